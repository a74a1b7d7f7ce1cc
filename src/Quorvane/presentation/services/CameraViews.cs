using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Media.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>Pan settings of the camera root. The corners are relative to the start until <see cref="Init"/> makes them absolute.</summary>
    public class CameraMoveData : DataAsset
    {
        public Vector3 startPosition = new(0, 0, -10);
        public float speed = 4;
        public float offsetDelta = 10;
        public Vector3 xDirection = new(-1, 0, 0);
        public Vector3 yDirection = new(0, 0, -1);
        public Vector3 offsetMinRange = new(-10, 0, -10);
        public Vector3 offsetMaxRange = new(10, 0, 10);
        /// <summary>
        /// A drag pans by what the finger travelled as the camera sees it (the ground under the
        /// finger stays under it, at any camera size) instead of <see cref="offsetDelta"/> a screen.
        /// </summary>
        public bool followFinger;

        public void Init()
        {
            offsetMinRange += startPosition;
            offsetMaxRange += startPosition;
        }

        public CameraMoveData Copy() => (CameraMoveData)MemberwiseClone();
    }

    /// <summary>
    /// The camera root: a one-finger drag pans it inside the allowed box, it glides to its target
    /// every frame, follows an object on request and tweens the camera's size.
    /// </summary>
    public class CameraMove : Behaviour
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public const float SameSqr = 9.99999944e-11f;

        public Camera cam = null!;
        public Transform trans = null!;
        public Vector2 _pointDownPos;
        public Vector3 _targetPos;
        public Vector3 _currentPos;
        public Bounds bounds;
        /// <summary>
        /// The ground the camera must keep showing (the shown world's): a drag never pans the view past
        /// its edges, and centres the view on an axis where the ground is narrower than the view.
        /// Zero extents set no such limit.
        /// </summary>
        public Bounds viewBounds;
        /// <summary>
        /// Shares of the screen's height at the top and the bottom that the interface covers: the
        /// view may reach that far past the ground, so that what stands at the ground's edge can be
        /// brought out from under the bars and tapped.
        /// </summary>
        public float coveredTop, coveredBottom;
        public float deceleration = 5;
        public float decelerationDistance = 0.01f;
        public CameraMoveData? _instanceData;
        /// <summary>The settings as they were first set up (in <see cref="Begin"/>).</summary>
        public CameraMoveData _originInstanceData = null!;
        public CameraMoveData? originCameraMoveData;
        public bool isFollow;
        public SceneObject? target;
        public bool canMove = true;

        private InputControl? subscribed;
        private bool started;

        public Transform Trans => trans;
        /// <summary>The working pan settings; set up on first use, which may come before this script's first frame.</summary>
        public CameraMoveData InstanceData
        {
            get
            {
                if (_instanceData == null) Begin();
                return Data;
            }
        }

        private CameraMoveData Data => _instanceData ?? throw new InvalidOperationException("the camera mover is used before its pan settings are set");
        public bool CanMove { get => canMove; set => canMove = value; }
        public float Speed => InstanceData.speed;
        public float OffsetDelta => InstanceData.offsetDelta;
        public Vector3 TargetPos { get => _targetPos; set => _targetPos = value; }

        /// <summary>The main camera the drags are measured through (the entry object's); tests may set it.</summary>
        public Camera? pointerCamera;

        protected override void Start() => Begin();

        /// <summary>What happens before the first frame; safe to call more than once.</summary>
        public void Begin()
        {
            if (started) return;
            started = true;
            CameraMoveData copy = originCameraMoveData != null ? originCameraMoveData.Copy() : new CameraMoveData();
            copy.Init();
            _originInstanceData = copy;
            SetData(copy);
            if (EntryInput.Find() is InputControl input)
            {
                subscribed = input;
                input.OnFingerDown += TouchOnFingerDown;
                input.OnFingerMove += TouchOnFingerMove;
            }
        }

        protected override void OnDestroy()
        {
            if (subscribed == null) return;
            subscribed.OnFingerDown -= TouchOnFingerDown;
            subscribed.OnFingerMove -= TouchOnFingerMove;
            subscribed = null;
        }

        public void SetData(CameraMoveData data)
        {
            _instanceData = data;
            if (trans.Alive()) trans.Position = data.startPosition;
            _targetPos = data.startPosition;
        }

        public void SetOriginData() => SetData(_originInstanceData);

        public void InitEvent(InputControl inputControl) { }

        private bool Accept(Finger finger)
        {
            if (!trans.Alive() || !canMove) return false;
            Camera? c = pointerCamera ?? Global.Instance?.mainCam;
            if (c.Alive())
            {
                Vector3 w = c.ScreenToWorldPoint(new Vector3(finger.Position, 0));
                if (InBounds(new Vector3(w.X, w.Y, 0))) return false;
            }
            return finger.Index == 0;
        }

        // a press on a window (an element of a screen canvas) is the window's: it never drags the world behind it
        private bool pressOnWindow;

        public void TouchOnFingerDown(Finger finger)
        {
            if (finger.Index == 0) pressOnWindow = InterfaceHits.IsOverWindow(finger.Position);
            if (pressOnWindow || !Accept(finger)) return;
            _pointDownPos = finger.Position;
            _currentPos = trans.Position;
        }

        public void TouchOnFingerMove(Finger finger)
        {
            if (pressOnWindow || !Accept(finger)) return;
            // world units a screen's width and height: the setting's, or the view's own when the drag follows the finger
            bool follow = Data.followFinger && cam.Alive();
            float across = follow ? 2 * cam.HalfWidth : Data.offsetDelta;
            float along = follow ? 2 * cam.OrthographicSize : Data.offsetDelta;
            float dx = (finger.Position.X - _pointDownPos.X) / Screen.Width * across;
            if (float.IsInfinity(dx) || float.IsNaN(dx)) return;
            float dy = (finger.Position.Y - _pointDownPos.Y) / Screen.Height * along;
            if (float.IsInfinity(dy) || float.IsNaN(dy)) return;
            _targetPos = _currentPos + Unit(Data.xDirection) * dx + Unit(Data.yDirection) * dy;
            Move();
        }

        private static Vector3 Unit(Vector3 v)
        {
            float len = v.Length();
            return len > 0.00001f ? v / len : Vector3.Zero;
        }

        /// <summary>Clamps the target into the allowed box, then keeps the view on the ground.</summary>
        public void Move() => _targetPos = KeepInView(Clamp(_targetPos, Data.offsetMinRange, Data.offsetMaxRange));

        public void SetViewBounds(Bounds ground) => viewBounds = ground;

        /// <summary>
        /// The root position nearest to the given one at which the camera's view lies on the ground
        /// (<see cref="viewBounds"/>) on each axis; on an axis where the view is the wider, the view's
        /// centre sits on the ground's centre. The view's size follows the camera's size and the screen.
        /// </summary>
        public Vector3 KeepInView(Vector3 root) => KeepInView(root, true);

        /// <summary>
        /// The same; without <paramref name="underBars"/> the view keeps to the ground itself, not
        /// reaching under the interface's bars (a close-up shows no backdrop past the ground's edge).
        /// </summary>
        public Vector3 KeepInView(Vector3 root, bool underBars)
        {
            if (viewBounds.Extents.LengthSquared() < SameSqr || !cam.Alive() || !trans.Alive()) return root;
            Vector3 offset = cam.Transform.Position - trans.Position;
            Vector3 min = viewBounds.Min, max = viewBounds.Max;
            float x = OnGround(root.X + offset.X, min.X, max.X, cam.HalfWidth) - offset.X;
            float height = 2 * cam.OrthographicSize;
            float below = underBars ? coveredBottom * height : 0, above = underBars ? coveredTop * height : 0;
            float y = OnGround(root.Y + offset.Y, min.Y - below, max.Y + above, cam.OrthographicSize) - offset.Y;
            return new Vector3(x, y, root.Z);

            static float OnGround(float centre, float lo, float hi, float half) =>
                hi - lo <= 2 * half ? (lo + hi) / 2 : Math.Clamp(centre, lo + half, hi - half);
        }

        /// <summary>Per axis: below the minimum gives the minimum, else above the maximum gives the maximum.</summary>
        public static Vector3 Clamp(Vector3 v, Vector3 min, Vector3 max)
        {
            static float One(float x, float lo, float hi) => x < lo ? lo : (x > hi ? hi : x);
            return new Vector3(One(v.X, min.X, max.X), One(v.Y, min.Y, max.Y), One(v.Z, min.Z, max.Z));
        }

        public bool InBounds(Vector3 position)
        {
            if (bounds.Extents.LengthSquared() < SameSqr) return false;
            return bounds.Contains(position);
        }

        public void BoundEntity(SceneObject obj)
        {
            target = obj;
            isFollow = true;
        }

        public void CancelBoundEntity()
        {
            if (trans.Alive()) trans.Position = Data.startPosition;
            target = null;
            isFollow = false;
            _targetPos = Data.startPosition;
        }

        public void SetPositionImmediate(Vector3 position)
        {
            _targetPos = position;
            if (trans.Alive()) trans.Position = position;
        }

        public void ResetY()
        {
            if (trans.Alive()) trans.Position = new Vector3(_targetPos.X, 0, _targetPos.Z);
            _targetPos.Y = 0;
        }

        public void CameraSetSize(float size, float time)
        {
            if (!cam.Alive()) return;
            cam.TweenOrthographicSize(size, time);
        }

        protected override void Update() => Glide(Time.DeltaTime);

        /// <summary>One frame of the glide with the given (scaled) frame delta.</summary>
        public void Glide(float delta)
        {
            if (!trans.Alive()) return;
            if (isFollow)
            {
                // A followed object that has gone leaves nothing to follow until the follow is cancelled.
                if (!target.Alive()) return;
                // the close-up keeps to the ground too: what stands at its edge is followed up to it
                _targetPos = KeepInView(target.Transform.Position, false);
            }
            else
            {
                if (!canMove || float.IsNaN(_targetPos.X) || float.IsNaN(_targetPos.Y) || float.IsNaN(_targetPos.Z)) return;
                if (Vector3.DistanceSquared(trans.Position, _targetPos) < SameSqr) return;
            }
            Vector3 root = trans.Position;
            float d = Vector3.Distance(root, _targetPos);
            float f = d < decelerationDistance ? Data.speed : deceleration;
            float t = Math.Clamp(delta * f, 0f, 1f);
            trans.Position = root + (_targetPos - root) * t;
        }
    }

    /// <summary>Root-scene holder of the main camera, the interface camera and the camera root's mover.</summary>
    [ComponentOf(typeof(EntityScene))]
    public class CameraViewComponent : Entity, IAwake, IUpdate
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public CameraMove? mainCameraRootCameraMove;
        public Camera mainCamera = null!;
        public Camera uiCamera = null!;

        public CameraMoveData? CameraCameraInstanceMoveData => mainCameraRootCameraMove?.InstanceData;
    }

    [ObjectSystem]
    public class CameraViewComponentAwakeSystem : AwakeSystem<CameraViewComponent>
    {
        protected override void Awake(CameraViewComponent self)
        {
            Global? g = Global.Instance;
            if (g == null) return;
            self.mainCameraRootCameraMove = g.cameraMove as CameraMove;
            self.mainCamera = g.mainCam;
            self.uiCamera = g.uiCam;
        }
    }

    [ObjectSystem]
    public class CameraViewComponentUpdateSystem : UpdateSystem<CameraViewComponent>
    {
        protected override void Update(CameraViewComponent self) { }
    }

    public static class EntryInput
    {
        /// <summary>The entry object's touch relay: its setting, or the script on the entry object.</summary>
        public static InputControl? Find()
        {
            Global? g = Global.Instance;
            if (g == null) return null;
            return g.inputControl as InputControl ?? g.SceneObject.GetComponent<InputControl>();
        }
    }

    public static class CameraHelper
    {
        public static void SetPosition(EntityScene scene, Vector3 position)
        {
            Camera? cam = scene.GetComponent<CameraViewComponent>()?.mainCamera;
            if (!cam.Alive()) return;
            cam.Transform.Position = new Vector3(position.X, position.Y, cam.Transform.Position.Z);
        }

        public static void MovePosition(EntityScene scene, Vector3 position, float duration)
        {
            Camera? cam = scene.GetComponent<CameraViewComponent>()?.mainCamera;
            if (!cam.Alive()) return;
            cam.Transform.TweenPosition(new Vector3(position.X, position.Y, cam.Transform.Position.Z), duration);
        }
    }

    [Event]
    public class TouchFingerDownEventCameraRefresh : AEvent<TouchFingerDownEvent>
    {
        protected override GameTask Run(EntityScene scene, TouchFingerDownEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class TouchFingerMoveEventCameraRefresh : AEvent<TouchFingerMoveEvent>
    {
        protected override GameTask Run(EntityScene scene, TouchFingerMoveEvent a) => GameTask.CompletedTask;
    }

    public enum ZoomMode { Fov = 0, Position = 1, OrthoSize = 2 }

    /// <summary>A pinch-zoom script of the kit (three or more fingers); no scene places it yet.</summary>
    public class CameraControl : Behaviour
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public Camera cam = null!;
        public ZoomMode zoomMode = ZoomMode.OrthoSize;
        public float fov = 60, targetFov, minFov = 30, maxFov = 90, fovZoomSpeed = 10;
        public float orthoSize = 5, targetOrthoSize, minOrthoSize = 2, maxOrthoSize = 10, orthoZoomSpeed = 3;
        public float _lastPinchDistance;

        private InputControl? input;

        /// <summary>The active fingers; the entry object's touch input unless a test sets it.</summary>
        public Func<IReadOnlyList<Finger>>? fingers;

        private IReadOnlyList<Finger> Fingers => fingers?.Invoke() ?? input?.GetActiveFingers() ?? TouchInput.ActiveFingers;

        protected override void Start()
        {
            input = EntryInput.Find();
            if (input == null) return;
            input.OnFingerDown += OnFingerDown;
            input.OnFingerMove += OnFingerMove;
        }

        protected override void OnDestroy()
        {
            if (input == null) return;
            input.OnFingerDown -= OnFingerDown;
            input.OnFingerMove -= OnFingerMove;
        }

        public bool CheckPinchFingerCount() => Fingers.Count > 2;

        public float GetFingerDistance()
        {
            var f = Fingers;
            return Vector2.Distance(f[0].Position, f[1].Position);
        }

        public void OnFingerDown(Finger finger) => OnFingerDownPinch(finger);

        public void OnFingerDownPinch(Finger finger)
        {
            if (CheckPinchFingerCount()) _lastPinchDistance = GetFingerDistance();
        }

        public void OnFingerMove(Finger finger) => OnFingerMovePinch(finger);

        public void OnFingerMovePinch(Finger finger)
        {
            if (CheckPinchFingerCount()) PinchZoom();
        }

        public void PinchZoom()
        {
            float delta = _lastPinchDistance - GetFingerDistance();
            if (delta != 0) Zoom(Math.Abs(delta));
        }

        public void Zoom(float z)
        {
            if (z == 0) return;
            if (zoomMode == ZoomMode.OrthoSize) ZoomOrthoSize(z);
            else if (zoomMode == ZoomMode.Fov) ZoomFov(z);
        }

        public void ZoomFov(float z) => targetFov = Math.Clamp(fov + z, minFov, maxFov);

        public void ZoomOrthoSize(float z) => targetOrthoSize = Math.Clamp(orthoSize + z, minOrthoSize, maxOrthoSize);

        public void ZoomPosition(float z) { }

        protected override void Update() => ZoomUpdate(Time.DeltaTime);

        public void ZoomUpdate(float delta)
        {
            if (zoomMode == ZoomMode.OrthoSize) ZoomUpdateOrthoSize(delta);
            else if (zoomMode == ZoomMode.Fov) ZoomUpdateFov(delta);
        }

        public void ZoomUpdateOrthoSize(float delta)
        {
            if (!cam.Alive()) return;
            float s = cam.OrthographicSize;
            orthoSize = s;
            float step = orthoZoomSpeed * delta;
            cam.OrthographicSize = Math.Abs(targetOrthoSize - s) <= step ? targetOrthoSize : s + Math.Sign(targetOrthoSize - s) * step;
        }

        /// <summary>The engine's cameras are orthographic; the field of view is kept on the script.</summary>
        public void ZoomUpdateFov(float delta)
        {
            float s = fov;
            float step = fovZoomSpeed * delta;
            fov = Math.Abs(targetFov - s) <= step ? targetFov : s + Math.Sign(targetFov - s) * step;
        }
    }
}
