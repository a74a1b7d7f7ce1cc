using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;
using EngineTime = Quorvane.Engine.Core.Time;

namespace Quorvane
{
    /// <summary>
    /// A flying gift's icon on the pop-up layer: it rises from below the bottom-left corner,
    /// wanders between six points of the screen on gently curved paths, and after its time leaves
    /// again and puts its gift back in the waiting list. A tap opens the gift window.
    /// </summary>
    public class FlyingObjectView : Entity, IAwake, IUpdate, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public Transform? templateObjTransform;
        public Transform? guideTransform;
        public BeginnerGuideFingerView? beginnerGuideFingerView;
        public float animTime = 4;
        public float waitTime = 3;
        public float rewardDisappearTime = 15;
        public Vector3 spawnPos = new(0.8f, -25, 12);
        public Vector3 repeatPos = new(0.8f, -25, 12);
        public Vector3 endPos = new(0, 0, 12);
        public Tween? moveTw;
        public Tween? repeatTw;
        public float startTime;
        public bool isRecycle = true;
        public int dir = 1;
        public int randomIndex = 99;
        public List<Vector3> posList = new();

        public float FlyingObjectSpeedMul => ConfigTablesComponent.Instance.tables.TbFlyingObjectConfig.FlyingObjectSpeedMul;

        public FlyingObject? Gift => GetParent<FlyingObject>();
    }

    [ObjectSystem]
    public class FlyingObjectViewUpdateSystem : UpdateSystem<FlyingObjectView>
    {
        protected override void Update(FlyingObjectView self) => self.CheckTimeUp((float)EngineTime.TimeSinceStart);
    }

    [ObjectSystem]
    public class FlyingObjectViewDestroySystem : DestroySystem<FlyingObjectView>
    {
        protected override void Destroy(FlyingObjectView self)
        {
            self.StopAnim();
            Transform? icon = self.templateObjTransform;
            self.templateObjTransform = null;
            if (icon.Alive()) AssetManagementHelper.ReleaseInstance(Root.Instance?.EntityScene, icon.SceneObject);
        }
    }

    public static class FlyingObjectViewSystem
    {
        public const string GuideNode = "Gift/Button/E_Guide";
        public const int PathPoints = 5;

        private static EntityScene Scene(FlyingObjectView self) => self.DomainScene();

        private static bool Flag(FlyingObjectView self) =>
            Scene(self)?.GetComponent<GameStatsComponent>()?.GetBool(GameStatsType.HasClickFlyingObjectBtn) ?? false;

        /// <summary>Creates the icon from its asset key under the pop-up layer, wires its tap and makes it appear.</summary>
        public static async GameTask Load(this FlyingObjectView self, string key)
        {
            EntityScene scene = Scene(self);
            Transform? popUp = scene?.GetComponent<UIComponent>()?.PopUpRoot;
            SceneObject obj = await AssetManagementHelper.InstantiateAsync(scene, key, popUp, false)
                ?? throw new InvalidOperationException($"no flying gift template \"{key}\"");
            if (self.IsDisposed)
            {
                AssetManagementHelper.ReleaseInstance(scene, obj);
                return;
            }
            self.templateObjTransform = obj.Transform;
            self.guideTransform = obj.Transform.Find(GuideNode);
            TbCommonConfig c = ConfigTablesComponent.Instance.tables.TbCommonConfig;
            self.animTime = c.FlyingObjectMoveDuration;
            self.waitTime = c.FlyingObjectWaitTime;
            self.rewardDisappearTime = c.FlyingObjectTotalTime;
            obj.GetComponentInChildren<Button>()?.OnClick.AddListener(() => self.OnFlyButton());
            self.SetPoints();
        }

        /// <summary>Six targets in two columns and three rows, and the spawn point below the bottom-left corner.</summary>
        public static void SetPoints(this FlyingObjectView self)
        {
            EntityScene scene = Scene(self);
            float w = Screen.Width, h = Screen.Height;
            var screenPoints = new[]
            {
                new Vector2(w / 6, 5 * h / 6), new Vector2(5 * w / 6, 5 * h / 6),
                new Vector2(w / 6, h / 2), new Vector2(5 * w / 6, h / 2),
                new Vector2(w / 6, h / 6), new Vector2(5 * w / 6, h / 6),
            };
            var points = new List<Vector3>();
            foreach (Vector2 sp in screenPoints)
            {
                UIUtil.ScreenPointToLocalPointInRectangle(scene, sp, out Vector2 local);
                points.Add(new Vector3(local, 0));
            }
            UIUtil.ScreenPointToLocalPointInRectangle(scene, Vector2.Zero, out Vector2 origin);
            self.spawnPos = new Vector3(origin.X, origin.Y - 200, 0);
            self.posList = points;
            self.Appear();
        }

        /// <summary>Puts the icon at its spawn point and starts it; an earlier appearance's movements are stopped first.</summary>
        public static void Appear(this FlyingObjectView self)
        {
            Transform? icon = self.templateObjTransform;
            if (!icon.Alive()) return;
            self.StopAnim();
            if (icon is RectTransform rt) rt.AnchoredPosition = new Vector2(self.spawnPos.X, self.spawnPos.Y);
            else icon.LocalPosition = new Vector3(self.spawnPos.X, self.spawnPos.Y, icon.LocalPosition.Z);
            icon.SceneObject.SetActive(true);
            self.RefreshGuide();
            self.Reset();
        }

        public static void Reset(this FlyingObjectView self)
        {
            self.RandomPos();
            self.isRecycle = false;
            self.startTime = (float)EngineTime.TimeSinceStart;
            self.dir = 1;
            self.moveTw = self.templateObjTransform?.TweenLocalPosition(self.repeatPos, 2f).SetEase(Ease.InOutQuad)
                .OnComplete(() => self.RepeatMove());
        }

        /// <summary>Draws the next target: another point, in the other column.</summary>
        public static void RandomPos(this FlyingObjectView self)
        {
            if (self.posList.Count == 0) return;
            int previous = self.randomIndex;
            // Two columns guarantee an answer; the bound only guards a damaged point list.
            for (int tries = 0; tries < 1000; tries++)
            {
                int i = RandomGenerator.RandomNumber(0, self.posList.Count);
                if (i == previous || self.posList[i].X == self.repeatPos.X) continue;
                self.randomIndex = i;
                self.repeatPos = self.posList[i];
                return;
            }
        }

        public static void RepeatMove(this FlyingObjectView self)
        {
            if (self.IsDisposed || !self.templateObjTransform.Alive()) return;
            self.RandomPos();
            self.dir = -self.dir;
            List<Vector3> path = GetMovePath(self.templateObjTransform.LocalPosition, self.repeatPos, PathPoints);
            self.repeatTw = self.templateObjTransform.TweenLocalPath(path, self.animTime, 10).SetEase(Ease.InOutQuad)
                .OnComplete(() => self.CoRepeatMove().Coroutine());
        }

        /// <summary>The pause after a leg, in whole seconds; then the next leg, unless the time is up.</summary>
        public static async GameTask CoRepeatMove(this FlyingObjectView self)
        {
            await WaitPause(self);
            if (self.IsDisposed) return;
            if (self.isRecycle) self.StopAnim();
            else self.RepeatMove();
        }

        public static long PauseMs(float waitTime) => (long)Math.Truncate(waitTime) * 1000;

        private static GameTask WaitPause(FlyingObjectView self) =>
            TimeScaleComponent.Instance.UnscaleTimerComponent.WaitAsync(PauseMs(self.waitTime));

        /// <summary>n points from start to end: the start raised a little, inner points with a small alternating jitter, then the end.</summary>
        public static List<Vector3> GetMovePath(Vector3 start, Vector3 end, int n)
        {
            var points = new List<Vector3>(n) { new(start.X, 1.2f * start.Y, start.Z) };
            for (int i = 1; i < n; i++)
                points.Add(new Vector3(points[i - 1].X + (end.X - start.X) / n, 1.2f * start.Y + GetRandomLength(i), 12));
            points[n - 1] = end;
            return points;
        }

        public static float GetRandomLength(int i) =>
            i % 2 == 1 ? RandomGenerator.RandFloat(0.05f, 0.15f, 1000) : -RandomGenerator.RandFloat(0.05f, 0.15f, 1000);

        /// <summary>Every frame: when the gift's time is up it starts leaving.</summary>
        public static void CheckTimeUp(this FlyingObjectView self, float now)
        {
            if (self.isRecycle || now - self.startTime < self.rewardDisappearTime) return;
            self.isRecycle = true;
            self.Recycle().Coroutine();
        }

        public static async GameTask Recycle(this FlyingObjectView self)
        {
            self.StopAnim();
            if (self.templateObjTransform.Alive()) self.templateObjTransform.TweenLocalPosition(self.endPos, 1f);
            await WaitPause(self);
            if (self.IsDisposed) return;
            self.RecycleMove();
        }

        /// <summary>The exit flight below the corner of the side it is on; then the gift waits to appear again.</summary>
        public static void RecycleMove(this FlyingObjectView self)
        {
            Transform? icon = self.templateObjTransform;
            if (!icon.Alive() || !icon.SceneObject.ActiveSelf) return;
            var exit = new Vector3(self.spawnPos.X * self.dir, self.spawnPos.Y, self.spawnPos.Z);
            List<Vector3> path = GetMovePath(icon.LocalPosition, exit, PathPoints);
            self.repeatTw = icon.TweenLocalPath(path, self.animTime, 10).SetEase(Ease.InOutQuad).OnComplete(() =>
            {
                if (self.IsDisposed) return;
                self.Hide();
                FlyingObject? gift = self.Gift;
                FlyingObjectComponent? owner = gift?.Parent as FlyingObjectComponent;
                if (owner != null && gift != null)
                {
                    owner.AddTemp(gift);
                    owner.StartReappear();
                }
                self.Dispose();
            });
        }

        /// <summary>The tap: hides the icon and opens the gift window for its gift.</summary>
        public static void OnFlyButton(this FlyingObjectView self)
        {
            if (self.IsDisposed) return;
            EntityScene scene = Scene(self);
            GameStatsComponent? stats = scene?.GetComponent<GameStatsComponent>();
            if (stats != null && !stats.GetBool(GameStatsType.HasClickFlyingObjectBtn))
            {
                stats.SetBool(GameStatsType.HasClickFlyingObjectBtn);
                self.RefreshGuide();
            }
            self.Hide();
            self.isRecycle = true;
            scene?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIFlyingObjectGift), self.Gift).Coroutine();
            self.Dispose();
        }

        public static void RefreshGuide(this FlyingObjectView self)
        {
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView, Flag(self), self.guideTransform);
        }

        public static void Hide(this FlyingObjectView self)
        {
            self.templateObjTransform?.SceneObject?.SetActive(false);
            self.StopAnim();
        }

        /// <summary>Kills the running moves without completing them.</summary>
        public static void StopAnim(this FlyingObjectView self)
        {
            self.moveTw?.Kill(false);
            self.repeatTw?.Kill(false);
            self.moveTw = null;
            self.repeatTw = null;
        }
    }
}
