using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Media.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>
    /// Scene script on the entry object that relays finger notices to plain subscribers in the
    /// same frame (camera pan, manual fishing). Subscribers filter fingers by index themselves.
    /// The engine's touch input always tracks fingers and turns the mouse into finger 0, so there
    /// is nothing to switch on or off here.
    /// </summary>
    public class InputControl : Behaviour
    {
        public event Action<Finger>? OnFingerDown;
        public event Action<Finger>? OnFingerUp;
        public event Action<Finger>? OnFingerMove;

        private bool subscribed;

        protected override void Awake()
        {
            if (subscribed) return;
            subscribed = true;
            TouchInput.FingerDown += FingerDownRelay;
            TouchInput.FingerUp += FingerUpRelay;
            TouchInput.FingerMove += FingerMoveRelay;
        }

        protected override void OnDisable()
        {
            if (!subscribed) return;
            subscribed = false;
            TouchInput.FingerDown -= FingerDownRelay;
            TouchInput.FingerUp -= FingerUpRelay;
            TouchInput.FingerMove -= FingerMoveRelay;
        }

        public void FingerDownRelay(Finger finger) => OnFingerDown?.Invoke(finger);

        public void FingerMoveRelay(Finger finger) => OnFingerMove?.Invoke(finger);

        /// <summary>A release at an infinite position is dropped silently; a position that is not a number passes.</summary>
        public void FingerUpRelay(Finger finger)
        {
            if (InputViewComponentSystem.IsInfinite(finger.Position)) return;
            OnFingerUp?.Invoke(finger);
        }

        public IReadOnlyList<Finger> GetActiveFingers() => TouchInput.ActiveFingers;
    }

    /// <summary>Publishes every finger change once as a touch event on the root scene.</summary>
    [ComponentOf(typeof(EntityScene))]
    public class InputViewComponent : Entity, IAwake, IDestroy
    {
        public InputControl? inputControl;

        internal Action<Finger>? down, up, move;
    }

    [ObjectSystem]
    public class InputViewComponentAwakeSystem : AwakeSystem<InputViewComponent>
    {
        protected override void Awake(InputViewComponent self)
        {
            GlobalComponent global = GlobalComponent.Instance;
            self.inputControl = global?.Global?.inputControl as InputControl
                ?? (global?.Trans.Alive() == true ? global.Trans.SceneObject.GetComponent<InputControl>() : null);
            self.down = f => self.TouchOnFingerDown(f);
            self.up = f => self.TouchOnFingerUp(f);
            self.move = f => self.TouchOnFingerMove(f);
            TouchInput.FingerDown += self.down;
            TouchInput.FingerUp += self.up;
            TouchInput.FingerMove += self.move;
        }
    }

    [ObjectSystem]
    public class InputViewComponentDestroySystem : DestroySystem<InputViewComponent>
    {
        protected override void Destroy(InputViewComponent self)
        {
            TouchInput.FingerDown -= self.down;
            TouchInput.FingerUp -= self.up;
            TouchInput.FingerMove -= self.move;
            self.down = self.up = self.move = null;
        }
    }

    public static class InputViewComponentSystem
    {
        public static bool IsInfinite(Vector2 p) => float.IsInfinity(p.X) || float.IsInfinity(p.Y);

        public static void TouchOnFingerDown(this InputViewComponent self, Finger finger) =>
            EntityEventSystem.Instance.Publish(Root.Instance.EntityScene, new TouchFingerDownEvent { screenPosition = finger.Position, obj = finger });

        public static void TouchOnFingerMove(this InputViewComponent self, Finger finger) =>
            EntityEventSystem.Instance.Publish(Root.Instance.EntityScene, new TouchFingerMoveEvent { screenPosition = finger.Position, obj = finger });

        public static void TouchOnFingerUp(this InputViewComponent self, Finger finger)
        {
            if (IsInfinite(finger.Position))
            {
                EngineLog.Info("坐标非法");
                return;
            }
            EntityEventSystem.Instance.Publish(Root.Instance.EntityScene, new TouchFingerUpEvent { screenPosition = finger.Position, obj = finger });
        }
    }

    /// <summary>A ray pick of the world object under a tap (nothing uses its result yet).</summary>
    [ComponentOf(typeof(EntityScene))]
    public class PhysicsViewComponent : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public PointerEventData eventDataCurrentPosition = null!;
        public List<RaycastResult> results = null!;
    }

    [ObjectSystem]
    public class PhysicsViewComponentAwakeSystem : AwakeSystem<PhysicsViewComponent>
    {
        protected override void Awake(PhysicsViewComponent self)
        {
            self.eventDataCurrentPosition = new PointerEventData();
            self.results = new List<RaycastResult>(3);
        }
    }

    /// <summary>What the interface holds under a screen point.</summary>
    public static class InterfaceHits
    {
        /// <summary>
        /// True when an element of a window (a screen canvas) that catches pointers lies under the
        /// point: a press there is the window's, and the world behind it (the pond, the camera's
        /// drag) must not take it too.
        /// </summary>
        public static bool IsOverWindow(Vector2 screen)
        {
            // a screen canvas's hit comes before every world one's: the topmost tells
            RaycastResult top = Raycaster.FirstHit(screen);
            return top.IsValid && top.Canvas != null && top.Canvas.RootCanvas.IsScreenSpace;
        }
    }

    public static class PhysicsViewComponentSystem
    {
        /// <summary>Whether any interface element lies under the screen point.</summary>
        public static bool IsInteractiveUI(this PhysicsViewComponent self, Vector2 position)
        {
            self.eventDataCurrentPosition.Position = position;
            self.results.Clear();
            EventSystem? events = GlobalComponent.Instance?.EventSystem;
            if (events.Alive()) events.RaycastAll(self.eventDataCurrentPosition, self.results);
            else Raycaster.RaycastAll(position, self.results);
            return self.results.Count > 0;
        }

        public static void RayDetect(this PhysicsViewComponent? self, Vector2 position)
        {
            if (self == null) return;
            // The camera view holds the same main camera as the entry object.
            Camera? cam = GlobalComponent.Instance?.Global?.mainCam;
            if (!cam.Alive() || !cam.Enabled) return;
            if (self.IsInteractiveUI(position)) return;
            Ray ray = cam.ScreenPointToRay(position);
            int mask = 1 << Layers.NameToLayer(LayerName.raycastInteractive);
            RaycastHit2D hit = Physics2D.Raycast(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y), 200, mask);
            // What a tap on a world object does is not settled; the pick's result has no user yet.
            _ = hit;
        }
    }

    [Event]
    public class TouchFingerUpEventPhysicsRefresh : AEvent<TouchFingerUpEvent>
    {
        protected override async Quorvane.Engine.Tasks.GameTask Run(EntityScene scene, TouchFingerUpEvent a)
        {
            scene.GetComponent<PhysicsViewComponent>().RayDetect(a.screenPosition);
            await Quorvane.Engine.Tasks.GameTask.CompletedTask;
        }
    }
}
