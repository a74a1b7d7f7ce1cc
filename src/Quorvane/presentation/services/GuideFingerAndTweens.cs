using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    public enum EBeginnerGuideFingerType
    {
        UI = 0,
        UI3D = 1,
    }

    /// <summary>One beginner's-guide finger, a child of the widget or view that shows the hint.</summary>
    public class BeginnerGuideFingerView : Entity, IAwake, IUpdate, IDestroy
    {
        public const string UIAsset = "GuideUI";
        public const string UI3DAsset = "GuideUIThreeD";

        public SceneObject? fingerSceneObject;

        /// <summary>Order of loading: among the fingers that could show, the newest is the one shown.</summary>
        public long serial;
    }

    /// <summary>
    /// The beginner's guide points at one thing at a time. Of all fingers whose guide node is on
    /// screen (its window shown, its world shown), one is visible: a finger of a window before a
    /// finger in the world (the window lies over the world), and among those the newest, the hint
    /// the player has just earned. When it goes, the one it covered comes back.
    /// </summary>
    public static class GuideFingerArbiter
    {
        // Members set to null! here are set right after creation, before any use.
        private static readonly List<BeginnerGuideFingerView> live = new();
        private static long nextSerial;
        private static long arbitratedFrame = -1;
        // What the last arbitration saw: which finger shows changes only with the fingers, the
        // hierarchy (anchors shown or hidden, windows made or closed) and the always-shown windows.
        private static int arbitratedVersion = -1;
        private static Transform? arbitratedMain, arbitratedBar;

        public static BeginnerGuideFingerView? Shown { get; private set; }

        internal static void Add(BeginnerGuideFingerView finger)
        {
            finger.serial = ++nextSerial;
            if (!live.Contains(finger)) live.Add(finger);
            Arbitrate();
        }

        internal static void Remove(BeginnerGuideFingerView finger)
        {
            live.Remove(finger);
            if (Shown == finger) Shown = null;
            arbitratedFrame = -1;
            arbitratedVersion = -1;
            arbitratedAtFrame = -ChangeFrames;
        }

        /// <summary>Once a frame at most, and only after a change: shows the one finger that should show and hides the rest.</summary>
        internal static void ArbitrateOncePerFrame()
        {
            long frame = Quorvane.Engine.Core.Time.FrameCount;
            if (arbitratedFrame == frame) return;
            arbitratedFrame = frame;
            UIComponent? ui = Root.Instance?.EntityScene?.GetComponent<UIComponent>();
            // what covers a guided spot also moves without the hierarchy changing (the camera, a sliding panel)
            bool recheck = frame % RecheckFrames == 0 && live.Count > 0;
            if (!recheck)
            {
                if (arbitratedMain != AlwaysShownRoot(ui, 0) || arbitratedBar != AlwaysShownRoot(ui, 1)) { Arbitrate(); return; }
                if (arbitratedVersion == HierarchyChanges.Version) return;
                // a busy floor changes the hierarchy every frame: each look casts a ray through
                // every canvas per finger, so a change is looked at within a few frames
                if (frame >= arbitratedAtFrame && frame - arbitratedAtFrame < ChangeFrames) return;
            }
            Arbitrate();
        }

        private static Transform? AlwaysShownRoot(UIComponent? ui, int which) => ui?.GetWindow(AlwaysShown[which])?.UITransform;

        public static void Arbitrate()
        {
            live.RemoveAll(f => f.IsDisposed || !f.fingerSceneObject.Alive());
            // The fingers shown in their place, best first; the first the player can tap is the
            // one (a look at what covers a spot casts a ray through every canvas: one or two, not all).
            candidates.Clear();
            foreach (BeginnerGuideFingerView f in live)
            {
                Transform? anchor = f.fingerSceneObject?.Transform.Parent;
                if (anchor == null || !anchor.SceneObject.ActiveInHierarchy) continue;
                candidates.Add((f, anchor, InWindowOverWorld(anchor) ? 1 : 0));
            }
            candidates.Sort(BestFirst);
            BeginnerGuideFingerView? best = null;
            foreach (var (f, anchor, _) in candidates)
                if (Tappable(anchor))
                {
                    best = f;
                    break;
                }
            candidates.Clear();
            foreach (BeginnerGuideFingerView f in live) f.fingerSceneObject?.SetActive(f == best);
            Shown = best;
            UIComponent? ui = Root.Instance?.EntityScene?.GetComponent<UIComponent>();
            arbitratedVersion = HierarchyChanges.Version;
            arbitratedAtFrame = Quorvane.Engine.Core.Time.FrameCount;
            arbitratedMain = AlwaysShownRoot(ui, 0);
            arbitratedBar = AlwaysShownRoot(ui, 1);
        }

        private static readonly Type[] AlwaysShown = { typeof(UIMain), typeof(UICurrencyBar) };

        private static readonly List<(BeginnerGuideFingerView finger, Transform anchor, int rank)> candidates = new();

        // A window's finger before the world's, then the newest.
        private static readonly Comparison<(BeginnerGuideFingerView finger, Transform anchor, int rank)> BestFirst = (a, b) =>
            a.rank != b.rank ? b.rank.CompareTo(a.rank) : b.finger.serial.CompareTo(a.finger.serial);

        /// <summary>Frames between two looks at what covers the guided spots.</summary>
        public const int RecheckFrames = 10;

        /// <summary>Frames at least between two looks after changes of the hierarchy (a finger added or gone, or a main window put back, is looked at at once).</summary>
        public const int ChangeFrames = RecheckFrames;

        private static long arbitratedAtFrame = -ChangeFrames;

        /// <summary>
        /// Whether the player can tap where the finger points now: the guide node is on the screen and
        /// nothing of another canvas (a window, its dimmed backdrop, a panel floating in the world)
        /// lies over it. A finger never points at something hidden under something else.
        /// </summary>
        public static bool Tappable(Transform anchor)
        {
            Canvas? canvas = anchor.SceneObject.GetComponentInParent<Canvas>(true);
            if (canvas == null) return true;
            Canvas root = canvas.RootCanvas;
            Vector3 at = anchor.Position;
            Camera? cam = canvas.EventCamera;
            Vector2 screen;
            if (cam != null) screen = cam.WorldToScreen(at);
            else if (canvas.IsWorldSpace) return true;
            else screen = new Vector2(at.X, at.Y);
            if (screen.X < 0 || screen.Y < 0 || screen.X > Screen.Width || screen.Y > Screen.Height) return false;
            RaycastResult top = Raycaster.FirstHit(screen);
            return !top.IsValid || top.Canvas == null || top.Canvas.RootCanvas == root;
        }

        /// <summary>
        /// A guide node in a window that lies over the world; the main screen and the currency
        /// bar are always there, so their fingers rank with those of the world.
        /// </summary>
        private static bool InWindowOverWorld(Transform anchor)
        {
            Canvas? canvas = anchor.SceneObject.GetComponentInParent<Canvas>(true);
            if (canvas == null || !canvas.IsScreenSpace) return false;
            UIComponent? ui = Root.Instance?.EntityScene?.GetComponent<UIComponent>();
            for (int i = 0; i < AlwaysShown.Length; i++)
            {
                Transform? root = AlwaysShownRoot(ui, i);
                if (root != null && anchor.IsChildOf(root)) return false;
            }
            return true;
        }

        /// <summary>Every finger that is loaded (shown or waiting), oldest first.</summary>
        public static IReadOnlyList<BeginnerGuideFingerView> Live => live;
    }

    [ObjectSystem]
    public class BeginnerGuideFingerViewUpdateSystem : UpdateSystem<BeginnerGuideFingerView>
    {
        protected override void Update(BeginnerGuideFingerView self) => GuideFingerArbiter.ArbitrateOncePerFrame();
    }

    [ObjectSystem]
    public class BeginnerGuideFingerViewDestroySystem : DestroySystem<BeginnerGuideFingerView>
    {
        protected override void Destroy(BeginnerGuideFingerView self)
        {
            GuideFingerArbiter.Remove(self);
            SceneObject? obj = self.fingerSceneObject;
            self.fingerSceneObject = null;
            // A finger whose load never finished has nothing to release.
            if (obj.Alive()) AssetManagementHelper.ReleaseInstance(self.DomainScene(), obj);
        }
    }

    /// <summary>
    /// A guide finger that is shown once in its owner's life: made when wanted and none was ever
    /// made, disposed when no longer wanted; the disposed finger stays in its field, so it never comes back.
    /// </summary>
    public static class OnceGuideFinger
    {
        public static BeginnerGuideFingerView? Refresh(Entity owner, BeginnerGuideFingerView? finger, bool wanted, Transform? anchor)
        {
            if (wanted)
            {
                if (finger != null || !anchor.Alive()) return finger;
                BeginnerGuideFingerView made = owner.AddChild<BeginnerGuideFingerView>();
                made.Load(EBeginnerGuideFingerType.UI, anchor).Coroutine();
                return made;
            }
            if (finger != null && !finger.IsDisposed) finger.Dispose();
            return finger;
        }
    }

    public static class BeginnerGuideFingerViewSystem
    {
        /// <summary>
        /// Keeps one finger of <paramref name="owner"/> in step with a guide: with <paramref name="done"/>
        /// the finger goes; otherwise one is made at <paramref name="anchor"/> unless it is already there.
        /// Returns the finger to keep (null when there is none).
        /// </summary>
        public static BeginnerGuideFingerView? Toggle(Entity owner, BeginnerGuideFingerView? finger, bool done, Transform? anchor,
            EBeginnerGuideFingerType type = EBeginnerGuideFingerType.UI)
        {
            if (done)
            {
                if (finger is { IsDisposed: false }) finger.Dispose();
                return null;
            }
            if (finger is { IsDisposed: false }) return finger;
            if (!anchor.Alive()) return null;
            BeginnerGuideFingerView made = owner.AddChild<BeginnerGuideFingerView>();
            made.Load(type, anchor).Coroutine();
            return made;
        }

        public static async GameTask Load(this BeginnerGuideFingerView self, EBeginnerGuideFingerType type, Transform? parent)
        {
            string key = type switch
            {
                EBeginnerGuideFingerType.UI => BeginnerGuideFingerView.UIAsset,
                EBeginnerGuideFingerType.UI3D => BeginnerGuideFingerView.UI3DAsset,
#pragma warning disable CA2208 // the name callers and logs know this argument by
                _ => throw new ArgumentOutOfRangeException("eBeginnerGuideFingerType", type, null),
#pragma warning restore CA2208
            };
            EntityScene scene = self.DomainScene();
            SceneObject? obj = await AssetManagementHelper.InstantiateAsync(scene, key, parent, false);
            if (obj == null) throw new InvalidOperationException($"no guide finger template \"{key}\"");
            if (self.IsDisposed)
            {
                // The hint ended while the finger was loading: it must not stay behind.
                AssetManagementHelper.ReleaseInstance(scene, obj);
                return;
            }
            self.fingerSceneObject = obj;
            if (type == EBeginnerGuideFingerType.UI3D) self.AddChild<WrapCanvas, Canvas>(obj.Require<Canvas>());
            GuideFingerArbiter.Add(self);
        }
    }

    /// <summary>Tweens that can be awaited on the game's pausable clock.</summary>
    public static class TweenWrap
    {
        public static async GameTask DoMoveWrap(this Transform self, Vector3 endValue, float duration, Ease ease, TaskCancellationToken? cancellationToken = null)
        {
            self.TweenPosition(endValue, duration).SetEase(ease);
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync((double)(duration * 1000f), cancellationToken);
        }

        public static async GameTask DoFadeWrap(this Graphic self, float endValue, float duration, TaskCancellationToken? cancellationToken = null)
        {
            self.TweenAlpha(endValue, duration);
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync((double)(duration * 1000f), cancellationToken);
        }
    }

    [Event]
    public class TimeScaleRefreshEventRefreshView : AEvent<TimeScaleRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, TimeScaleRefreshEvent a) => GameTask.CompletedTask;
    }
}
