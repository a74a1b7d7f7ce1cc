using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Media.Physics;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>A view's hold on a canvas: a world-space canvas picks through the main camera.</summary>
    public class WrapCanvas : Entity, IAwake<Canvas>
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public Canvas? canvas;
        public Transform trans = null!;
    }

    [ObjectSystem]
    public class WrapCanvasAwakeSystem : AwakeSystem<WrapCanvas, Canvas>
    {
        protected override void Awake(WrapCanvas self, Canvas canvas) => self.OnAwake(canvas);
    }

    public static class WrapCanvasSystem
    {
        public static void OnAwake(this WrapCanvas self, Canvas canvas)
        {
            if (!canvas.Alive()) throw new InvalidOperationException("WrapCanvas: the node has no Canvas");
            self.canvas = canvas;
            if (canvas.IsWorldSpace)
                canvas.WorldCamera = self.DomainScene()?.GetComponent<CameraViewComponent>()?.mainCamera;
            self.trans = canvas.Transform;
        }

        public static void SetActive(this WrapCanvas self, bool v) => self.canvas?.SetActive(v);
    }

    /// <summary>The one shared world-space canvas of the root scene (floating texts, world effects).</summary>
    [ComponentOf(typeof(EntityScene))]
    public class CanvasViewComponent : Entity, IAwake, IDestroy
    {
        public const string AssetKey = "3DCanvas";

        public Canvas? threeDCanvas;
        public Transform? threeDCanvasTrans;
    }

    [ObjectSystem]
    public class CanvasViewComponentDestroySystem : DestroySystem<CanvasViewComponent>
    {
        protected override void Destroy(CanvasViewComponent self)
        {
            if (self.threeDCanvasTrans.Alive()) AssetManagementHelper.ReleaseInstance(self.DomainScene(), self.threeDCanvasTrans.SceneObject);
            self.threeDCanvas = null;
            self.threeDCanvasTrans = null;
        }
    }

    public static class CanvasViewComponentSystem
    {
        public static async GameTask Load(this CanvasViewComponent self)
        {
            EntityScene scene = self.DomainScene();
            SceneObject obj = await AssetManagementHelper.InstantiateAsync(scene, CanvasViewComponent.AssetKey, null)
                ?? throw new InvalidOperationException($"no canvas template \"{CanvasViewComponent.AssetKey}\"");
            if (self.IsDisposed)
            {
                // The game closed meanwhile: nobody will release it later.
                AssetManagementHelper.ReleaseInstance(scene, obj);
                return;
            }
            EngineObject.KeepAlive(obj);
            Canvas? canvas = obj.GetComponent<Canvas>();
            if (canvas == null)
            {
                AssetManagementHelper.ReleaseInstance(scene, obj);
                throw new InvalidOperationException($"the asset \"{CanvasViewComponent.AssetKey}\" has no Canvas on its root object");
            }
            self.threeDCanvas = canvas;
            canvas.WorldCamera = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCamera
                ?? throw new InvalidOperationException("CameraViewComponent must be on the root scene before the shared canvas loads");
            self.threeDCanvasTrans = canvas.Transform;
        }
    }

    /// <summary>A floating text: its authored tweens restart together; the longest decides how long it shows.</summary>
    public class ShowIncomeText : Behaviour
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public List<TweenAnimation> tweenAnimations = null!;
        public float duration;
        public long lDuration;

        protected override void Awake() => Collect();

        public void Collect()
        {
            tweenAnimations = TweenAnimation.FindOn(SceneObject);
            foreach (TweenAnimation t in tweenAnimations)
            {
                float sum = t.Duration + t.Delay;
                if (sum > duration) duration = sum;
            }
            lDuration = (long)(duration * 1000f);
        }

        public void ReStart()
        {
            foreach (TweenAnimation t in tweenAnimations) t.Restart();
        }

        public void ReWind()
        {
            foreach (TweenAnimation t in tweenAnimations)
                if (t.Alive()) t.Rewind();
        }

        public long GetLDuration() => lDuration;
    }

    /// <summary>One afterimage: shows for the sum of its tweens, then goes back to the pool.</summary>
    public class SpriteGhost : Behaviour
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public List<TweenAnimation> fadeTweener = null!;
        public float fadeDuration;
        public float currentTime;
        public bool isShow;

        protected override void Awake()
        {
            fadeTweener = TweenAnimation.FindBelow(SceneObject);
            fadeDuration = 0;
            foreach (TweenAnimation t in fadeTweener) fadeDuration += t.Duration + t.Delay;
        }

        public void ShowGhost()
        {
            currentTime = 0;
            isShow = true;
        }

        protected override void Update() => Tick(Time.DeltaTime);

        public void Tick(float delta)
        {
            if (!isShow) return;
            currentTime += delta;
            if (currentTime <= fadeDuration) return;
            isShow = false;
            Root.Instance?.EntityScene.GetComponent<SceneObjectPoolContainer>()?.Recycle(SceneObject);
        }
    }

    /// <summary>Leaves afterimages of a moving sprite every <see cref="spawnDuration"/> seconds while active.</summary>
    public class SpriteGhostTail : Behaviour
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public static Transform ghostRoot = null!;

        public float spawnTime;
        public string ghostPrefabPath = null!;
        public bool isActive;
        public bool isRotateYDirection;
        public float spawnDuration = 1;

        protected override void Awake()
        {
            if (!ghostRoot.Alive()) ghostRoot = new SceneObject("GhostRoot").Transform;
            spawnTime = spawnDuration;
        }

        public void SetPrefab(string key) => ghostPrefabPath = key;

        protected override void Update() => Tick(Time.DeltaTime);

        public void Tick(float delta)
        {
            if (!isActive)
            {
                spawnTime = 0;
                return;
            }
            if (spawnTime > 0)
            {
                spawnTime -= delta;
                return;
            }
            spawnTime = spawnDuration;
            Spawn().Coroutine();
        }

        public async GameTask Spawn()
        {
            if (string.IsNullOrEmpty(ghostPrefabPath)) return;
            SceneObjectPoolContainer pools = Root.Instance.EntityScene.Require<SceneObjectPoolContainer>();
            SceneObject ghost = await pools.FetchRequiredAsync(ghostPrefabPath, ghostRoot);
            ghost.Transform.Position = Transform.Position;
            if (isRotateYDirection) ghost.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            ghost.SetActive(true);
            ghost.GetComponent<SpriteGhost>()?.ShowGhost();
        }
    }

    /// <summary>
    /// A 2D conveyor: every frame a collider stays in its trigger, the collider's body is pushed
    /// by <see cref="Force"/> (the direction at length one times the speed; none for a zero direction).
    /// </summary>
    public class Conveyor2D : Behaviour, ITriggerHandler2D
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public object _rigidbody2D = null!;
        public float speed = 2;
        public Vector2 direction = new(0, 1);

        public Vector2 Force
        {
            get
            {
                float len = direction.Length();
                return len > 0.00001f ? direction / len * speed : Vector2.Zero;
            }
        }

        /// <summary>Each frame a collider stays on the belt, its body is pushed along it; a collider without a body is left alone.</summary>
        public void OnTriggerStay2D(BoxCollider2D other) => other.SceneObject.GetComponent<Rigidbody2D>()?.AddForce(Force);
    }

    /// <summary>Raises <see cref="TriggerEnterAction"/> for colliders of the target layer entering the trigger.</summary>
    public class TriggerEnter2DRelay : Behaviour, ITriggerHandler2D
    {
        // Members set to null! here come from the scene file or are found on awake, before any use.
        public string TargetLayerName { get; set; } = null!;
        public event Action<BoxCollider2D>? TriggerEnterAction;

        /// <summary>Called when a collider enters this object's trigger.</summary>
        public void OnTriggerEnter2D(BoxCollider2D other)
        {
            if (!other.Alive() || other.SceneObject.Layer != Layers.NameToLayer(TargetLayerName)) return;
            TriggerEnterAction?.Invoke(other);
        }
    }

    /// <summary>A 3D preview inside the interface (kit member).</summary>
    public class WidgetShow3DViewComponent : Entity, IAwake, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public SceneObject templateObj = null!;
        public Transform templateTransform = null!;
        public Quorvane.Engine.Rendering.Camera? camera;
        public Transform? modelPoint;
    }

    [ObjectSystem]
    public class WidgetShow3DViewComponentDestroySystem : DestroySystem<WidgetShow3DViewComponent>
    {
        protected override void Destroy(WidgetShow3DViewComponent self) { }
    }

    public static class WidgetShow3DViewComponentSystem
    {
        public static void Load(this WidgetShow3DViewComponent self)
        {
            self.templateTransform = self.templateObj.Transform;
            self.camera = self.templateTransform.Find("Camera")?.SceneObject.GetComponent<Quorvane.Engine.Rendering.Camera>();
            self.modelPoint = self.templateTransform.Find("3DObjPoint");
        }

        public static void EnableCamera(this WidgetShow3DViewComponent self) { if (self.camera.Alive()) self.camera.Enabled = true; }

        public static void DisableCamera(this WidgetShow3DViewComponent self) { if (self.camera.Alive()) self.camera.Enabled = false; }
    }

    /// <summary>A fill bar that animates across level-ups (kit member).</summary>
    public class WidgetLevelUpProgressImage : Entity, IAwake<Image, int, float>
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public Image image = null!;
        public int currentLevel;
        public int targetLevel;
        public float progress;
        public float duration = 0.45f;
        public TaskCancellationToken? cancellationToken;
        public Action? oneLevelUpAction;
        public Tween? tweener;
    }

    [ObjectSystem]
    public class WidgetLevelUpProgressImageAwakeSystem : AwakeSystem<WidgetLevelUpProgressImage, Image, int, float>
    {
        protected override void Awake(WidgetLevelUpProgressImage self, Image image, int level, float progress)
        {
            self.image = image;
            self.currentLevel = self.targetLevel = level;
            self.progress = progress;
            image.FillAmount = progress;
            self.duration = 0.45f;
        }
    }

    public static class WidgetLevelUpProgressImageSystem
    {
        public static void RefreshProgress(this WidgetLevelUpProgressImage self, int targetLevelValue, float progressValue) =>
            self.Animate(targetLevelValue, progressValue).Coroutine();

        public static async GameTask Animate(this WidgetLevelUpProgressImage self, int target, float p)
        {
            self.targetLevel = target;
            self.progress = p;
            if (self.currentLevel < self.targetLevel)
            {
                while (self.currentLevel < self.targetLevel)
                {
                    bool done = await self.DoRefresh(1);
                    if (self.IsDisposed) return;
                    if (!done) continue;
                    self.image.FillAmount = 0;
                    self.currentLevel++;
                    self.oneLevelUpAction?.Invoke();
                }
                self.image.FillAmount = 0;
                await self.DoRefresh(self.progress);
            }
            else await self.DoRefresh(p);
        }

        public static async GameTask<bool> DoRefresh(this WidgetLevelUpProgressImage self, float progressValue)
        {
            self.tweener?.Pause();
            self.tweener = self.image.TweenFillAmount(progressValue, self.duration).SetIgnoreTimeScale();
            self.cancellationToken?.Cancel();
            var token = new TaskCancellationToken();
            self.cancellationToken = token;
            await TimeScaleComponent.Instance.UnscaleTimerComponent.WaitAsync((double)(self.duration * 1000f), token);
            return !self.cancellationToken.IsCancel;
        }
    }
}
