using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Media.Tweening;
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
    public class BeginnerGuideFingerView : Entity, IAwake, IDestroy
    {
        public const string UIAsset = "GuideUI";
        public const string UI3DAsset = "GuideUIThreeD";

        public SceneObject fingerSceneObject;
    }

    [ObjectSystem]
    public class BeginnerGuideFingerViewDestroySystem : DestroySystem<BeginnerGuideFingerView>
    {
        protected override void Destroy(BeginnerGuideFingerView self)
        {
            SceneObject obj = self.fingerSceneObject;
            self.fingerSceneObject = null;
            // A finger whose load never finished has nothing to release.
            if (obj.Alive()) AssetManagementHelper.ReleaseInstance(self.DomainScene(), obj);
        }
    }

    public static class BeginnerGuideFingerViewSystem
    {
        /// <summary>
        /// Keeps one finger of <paramref name="owner"/> in step with a guide: with <paramref name="done"/>
        /// the finger goes; otherwise one is made at <paramref name="anchor"/> unless it is already there.
        /// Returns the finger to keep (null when there is none).
        /// </summary>
        public static BeginnerGuideFingerView Toggle(Entity owner, BeginnerGuideFingerView finger, bool done, Transform anchor,
            EBeginnerGuideFingerType type = EBeginnerGuideFingerType.UI)
        {
            bool shown = finger != null && !finger.IsDisposed;
            if (done)
            {
                if (shown) finger.Dispose();
                return null;
            }
            if (shown) return finger;
            if (anchor == null) return null;
            BeginnerGuideFingerView made = owner.AddChild<BeginnerGuideFingerView>();
            made.Load(type, anchor).Coroutine();
            return made;
        }

        public static async GameTask Load(this BeginnerGuideFingerView self, EBeginnerGuideFingerType type, Transform parent)
        {
            string key = type switch
            {
                EBeginnerGuideFingerType.UI => BeginnerGuideFingerView.UIAsset,
                EBeginnerGuideFingerType.UI3D => BeginnerGuideFingerView.UI3DAsset,
                _ => throw new ArgumentOutOfRangeException("eBeginnerGuideFingerType", type, null),
            };
            EntityScene scene = self.DomainScene();
            SceneObject obj = await AssetManagementHelper.InstantiateAsync(scene, key, parent, false);
            if (self.IsDisposed)
            {
                // The hint ended while the finger was loading: it must not stay behind.
                AssetManagementHelper.ReleaseInstance(scene, obj);
                return;
            }
            self.fingerSceneObject = obj;
            if (type == EBeginnerGuideFingerType.UI3D) self.AddChild<WrapCanvas, Canvas>(obj.GetComponent<Canvas>());
        }
    }

    /// <summary>Tweens that can be awaited on the game's pausable clock.</summary>
    public static class TweenWrap
    {
        public static void Init() { }

        public static async GameTask DoMoveWrap(this Transform self, Vector3 endValue, float duration, Ease ease, TaskCancellationToken cancellationToken = null)
        {
            self.TweenPosition(endValue, duration).SetEase(ease);
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync((double)(duration * 1000f), cancellationToken);
        }

        public static async GameTask DoFadeWrap(this Graphic self, float endValue, float duration, TaskCancellationToken cancellationToken = null)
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
