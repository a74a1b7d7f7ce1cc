/*
 * Stocks a pond with swimming fish, turns swipes across it into paid catches and tops the stock up
 * on a repeating countdown. Load binds the scene node, subscribes the touch handlers and gathers
 * the swim points before any stocking, because placing a fish needs a point. Stocking adds Fish
 * children to the pond, and their FishView fetches a pooled object and swims in legs, with the
 * update system starting the next leg once isMove is clear. The fishList ties both ends together:
 * stocking appends to it and a catch takes from its front.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Media.Physics;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The pond as the player sees it: fish swimming between the swim points of the unlocked
    /// lines, the swipe that catches them and the restock countdown.
    /// </summary>
    [ComponentOf(typeof(ManualFishing))]
    public class ManualFishingView : Entity, IAwake, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public const string FishSchoolNode = "鱼群";
        public const string SwimPointsNode = "游动点/{0}";
        public const string LandingNode = "飞鱼点";
        public const string GuideNode = "新手引导";
        public const string FishKey = "Fish";

        /// <summary>
        /// Root of the pond's scene node, set by Load; the swim points, the landing point and the
        /// guide are looked up by path beneath it.
        /// </summary>
        public Transform? templeteTransform;
        /// <summary>
        /// World-space box copied from the collider once, in Load; touches are converted to world
        /// space before they are tested against it.
        /// </summary>
        public Bounds bounds;
        public Transform trans = null!;
        /// <summary>
        /// Screen position from which the swipe distance is measured. It is set on a press inside
        /// the pond and moved forward at each catch, so it is also where the last catch happened.
        /// </summary>
        public Vector2 _pointDownPos;
        public Vector3 _currentPos;
        public WrapRepeatedRestTimer? actionTimer;
        public Transform? fish;
        public List<Transform> swimmingPoints = new();
        /// <summary>
        /// Uncaught fish in order of creation, including those whose object is still loading. The
        /// entities themselves are children of the pond, not of this view.
        /// </summary>
        public List<Fish> fishList = new();
        public TaskCancellationToken cancellationToken2 = null!;

        public InputControl? input;
        /// <summary>
        /// Kept in a field because unsubscribing needs the same delegate instance that was
        /// subscribed.
        /// </summary>
        public Action<Finger> onDown = null!;
        /// <summary>The finger went down on a window: its swipe is the window's, not the pond's.</summary>
        public bool pressOnWindow;
        public Action<Finger> onMove = null!;
    }

    /// <summary>The view of one fish: its pooled object and skeleton, swimming leg after leg.</summary>
    [ComponentOf(typeof(Fish))]
    public class FishView : Entity, IAwake, IUpdate, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public Transform? templateTransform;
        /// <summary>
        /// True while a leg is running or the fish is not ready to swim; the update system starts a
        /// leg only when it is false.
        /// </summary>
        public bool isMove;
        public TaskCancellationToken moveToken = null!;
        public SkeletonViewComponent? skeletonViewComponent;
        /// <summary>
        /// The running alpha tween, kept so that the next leg or the destroy step can stop it.
        /// </summary>
        public Tween? fadeTween;
    }

    [ObjectSystem]
    public class ManualFishingViewAwakeSystem : AwakeSystem<ManualFishingView>
    {
        protected override void Awake(ManualFishingView self)
        {
            self.swimmingPoints = new List<Transform>();
            self.fishList = new List<Fish>();
        }
    }

    [ObjectSystem]
    public class ManualFishingViewDestroySystem : DestroySystem<ManualFishingView>
    {
        protected override void Destroy(ManualFishingView self)
        {
            // The input is null when Load has not run or found none; the handlers were then not
            // assigned, so there is nothing to unsubscribe.
            if (self.input != null)
            {
                self.input.OnFingerDown -= self.onDown;
                self.input.OnFingerMove -= self.onMove;
            }
            self.input = null;
            self.actionTimer?.Stop();
            self.actionTimer = null;
            self.swimmingPoints.Clear();
            self.fishList.Clear();
            self.templeteTransform = null;
        }
    }

    [ObjectSystem]
    public class FishViewAwakeSystem : AwakeSystem<FishView>
    {
        /// <summary>
        /// Starts as true so that Update leaves the fish alone while its object and skeleton load;
        /// GenFish starts the first leg itself.
        /// </summary>
        protected override void Awake(FishView self) => self.isMove = true;
    }

    [ObjectSystem]
    public class FishViewUpdateSystem : UpdateSystem<FishView>
    {
        protected override void Update(FishView self)
        {
            if (self.isMove || self.templateTransform == null) return;
            // Set before the leg starts, so the next frame's Update does not start a second one
            // that would compete for the same transform.
            self.isMove = true;
            self.Move().Coroutine();
        }
    }

    [ObjectSystem]
    public class FishViewDestroySystem : DestroySystem<FishView>
    {
        protected override void Destroy(FishView self)
        {
            self.isMove = false;
            self.fadeTween?.Kill();
            self.fadeTween = null;
            // The field is cleared before the object is handed back, so code that resumes later
            // from an await finds null instead of an object that may already belong to another
            // fish.
            Transform? t = self.templateTransform;
            self.templateTransform = null;
            if (!t.Alive()) return;
            // The position tween of an unfinished leg would otherwise go on dragging the object
            // after it has returned to the pool.
            t.KillTweens();
            // the pooled fish goes back to its pool (hidden there), ready for the next one
            SceneObjectPoolContainer? pools = Root.Instance?.EntityScene.GetComponent<SceneObjectPoolContainer>();
            // An object without the pool tag is not given to the pool; it is just hidden.
            if (pools != null && t.SceneObject.GetComponent<PoolObjectTag>() != null) pools.Recycle(t.SceneObject);
            else t.SetActive(false);
        }
    }

    public static class ManualFishingViewSystem
    {
        public static ManualFishing Pond(this ManualFishingView self) => self.RequireParent<ManualFishing>();

        private static Camera? MainCamera => Global.Instance?.mainCam;

        /// <summary>Binds the pond node, its collider box and the touch handlers, and gathers the swim points.</summary>
        public static GameTask Load(this ManualFishingView self, Transform transform)
        {
            self.templeteTransform = transform;
            self.fish = transform.Find(ManualFishingView.FishSchoolNode);
            BoxCollider2D? box = transform.SceneObject.GetComponent<BoxCollider2D>();
            if (box == null) LogPrinter.Error($"the pond \"{transform.SceneObject.Name}\" has no BoxCollider2D: no swipe can catch a fish");
            else self.bounds = box.Bounds;

            CameraMove? move = self.DomainScene()?.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            // The camera's movement limits become the pond's box; without a collider they stay as
            // they were.
            if (move != null && box != null) move.bounds = self.bounds;

            self.input = EntryInput.Find();
            if (self.input != null)
            {
                // The lambdas are stored first and then subscribed, so that the destroy system can
                // remove exactly these instances.
                self.onDown = f => self.MaunalFishingTouchOnFingerDown(f);
                self.onMove = f => self.MaunalFishingTouchOnFingerMove(f);
                self.input.OnFingerDown += self.onDown;
                self.input.OnFingerMove += self.onMove;
            }

            self.actionTimer = self.AddChild<WrapRepeatedRestTimer>();
            // Must come before the stocking below: GenFish drops a fish again when there is no
            // swim point to place it at.
            self.LoadPoint();

            // a pond unlocked in an earlier session is stocked again and its countdown restarted
            if (self.Pond().isUnlock && ReferenceEquals(MaunlFishingSystem.FirstWorldPond(self.DomainScene()), self.Pond()))
            {
                self.StartGenFish().Coroutine();
                self.StartRefreshFish();
            }
            // Runs for a locked pond too, where it hides the guide; the unlock rule calls it again
            // once the pond opens.
            self.Guide().Coroutine();
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Appends the children of the line's node without checking for duplicates, so adding the
        /// same line twice would double the weight of its points in the draw. Load adds the lines
        /// already unlocked, and the production line event adds later ones.
        /// </summary>
        public static void AddPoint(this ManualFishingView self, int productionLineId)
        {
            Transform? group = self.templeteTransform?.Find(string.Format(CultureInfo.InvariantCulture, ManualFishingView.SwimPointsNode, productionLineId));
            if (group == null)
            {
                LogPrinter.Warning($"the pond has no swim points \"{string.Format(CultureInfo.InvariantCulture, ManualFishingView.SwimPointsNode, productionLineId)}\"");
                return;
            }
            for (int i = 0; i < group.ChildCount; i++) self.swimmingPoints.Add(group.GetChild(i));
        }

        public static void LoadPoint(this ManualFishingView self)
        {
            ProductionLineComponent? lines = self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<ProductionLineComponent>();
            ConfigIdUnlockChildDictComponent? unlocked = lines?.GetUnlockChildDict();
            if (unlocked == null) return;
            // Goes through a copy of the list, so a change to the unlocked lines during the loop
            // cannot break the enumeration.
            foreach (Entity line in unlocked.list.ToList())
                self.AddPoint(line.Require<ConfigIdComponent>().configId);
        }

        /// <summary>A uniformly drawn swim point; null (with an error) when the pond has none.</summary>
        public static Transform? GetSwimmingPoint(this ManualFishingView self)
        {
            // Points whose transform is gone are dropped at the time of the draw. The draw is
            // uniform over points, not lines: with 6 points from one line and 2 from another, the
            // first line is picked 6 times in 8.
            self.swimmingPoints.RemoveAll(p => !p.Alive());
            if (self.swimmingPoints.Count == 0)
            {
                LogPrinter.Error("the pond has no swim point: a fish cannot be placed or moved");
                return null;
            }
            return self.swimmingPoints[RandomGenerator.RandomNumber(0, self.swimmingPoints.Count)];
        }

        /// <summary>Tops the stock up to a random count when at most the minimum is left.</summary>
        public static GameTask StartGenFish(this ManualFishingView self)
        {
            ManualFishing? pond = self.Pond();
            // The count is taken before the loop because GenFish appends to the list as it runs; a
            // loop bound to the live count would shift under it.
            int c = self.fishList.Count;
            if (c > pond.minCount) return GameTask.CompletedTask;
            // The upper bound of the draw is exclusive, so the + 1 makes the maximum reachable.
            // With a minimum of 3 and a maximum of 8, 2 fish left and a draw of 6 add 4; 3 left
            // and a draw of 3 add none; 4 left returns above without a draw.
            int t = RandomGenerator.RandomNumber(pond.minCount, pond.maxCount + 1);
            for (int i = c; i < t; i++) self.GenFish().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask GenFish(this ManualFishingView self)
        {
            Fish fish = self.Pond().AddChild<Fish>();
            // Listed before the load is awaited, so a restock meanwhile counts this fish and a
            // swipe can already catch it.
            self.fishList.Add(fish);
            FishView view = fish.AddComponent<FishView>();
            Transform? point = self.GetSwimmingPoint();
            if (point == null)
            {
                // With no point to appear at, the fish is taken off the list and disposed, so the
                // stock count does not include a fish nobody can see.
                self.fishList.Remove(fish);
                fish.Dispose();
                return;
            }
            await view.Load(point);
            // The fish may have been caught while its object was loading; it must not start
            // swimming then.
            if (view.IsDisposed || view.templateTransform == null) return;
            view.Move().Coroutine();
        }

        public static void StartRefreshFish(this ManualFishingView self)
        {
            self.actionTimer ??= self.AddChild<WrapRepeatedRestTimer>();
            // The table value is multiplied by 1000, so 30 becomes 30000; the long literal keeps a
            // large value from overflowing int. When the countdown has run out, the FishRefresh
            // handler calls FinishRefreshFish.
            self.actionTimer.Start(TimerInvokeType.FishRefresh, self.Pond().refreshTime * 1000L, self);
        }

        public static void FinishRefreshFish(this ManualFishingView self)
        {
            // Restocks first and then starts the countdown anew, which is what keeps the cycle
            // going. The countdown restarts even when the pond was full enough to need no fish.
            self.StartGenFish().Coroutine();
            self.StartRefreshFish();
        }

        /// <summary>
        /// "新手引导" shows while the player has never caught a fish, once the pond is open: a
        /// finger over a locked pond would point at nothing the player can do.
        /// </summary>
        public static GameTask Guide(this ManualFishingView self)
        {
            GameStatsComponent? stats = self.DomainScene()?.GetComponent<GameStatsComponent>();
            // Without a stats component the player counts as not having caught a fish, so an open
            // pond shows the guide.
            bool caught = stats != null && stats.GetBool(GameStatsType.HasManualFish);
            bool open = self.GetParent<ManualFishing>()?.isUnlock == true;
            self.templeteTransform?.Find(ManualFishingView.GuideNode).SetActive(open && !caught);
            return GameTask.CompletedTask;
        }

        public static Vector3 GetMouseWorldPosition(this ManualFishingView self, Vector2 screen)
        {
            Camera? cam = MainCamera;
            if (!cam.Alive()) return Vector3.Zero;
            Vector3 w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
            // The depth is flattened to 0, so the bounds test and the income text do not depend on
            // the camera's own depth. Without a live camera the result is the world origin.
            return new Vector3(w.X, w.Y, 0);
        }

        /// <summary>
        /// Gives the same world position as GetMouseWorldPosition; no conversion to interface
        /// coordinates takes place here.
        /// </summary>
        public static Vector3 GetMouseUIPosition(this ManualFishingView self, Vector2 screen) => self.GetMouseWorldPosition(screen);

        public static void MaunalFishingTouchOnFingerDown(this ManualFishingView self, Finger finger)
        {
            // Recorded before the other checks, so each press of the first finger refreshes the
            // flag, even on a locked pond or outside its box. The move handler relies on it for
            // the rest of the swipe.
            if (finger.Index == 0) self.pressOnWindow = InterfaceHits.IsOverWindow(finger.Position);
            if (self.IsDisposed || !self.Pond().isUnlock || finger.Index != 0 || self.pressOnWindow) return;
            if (!self.bounds.Contains(self.GetMouseWorldPosition(finger.Position))) return;
            self._pointDownPos = finger.Position;
        }

        public static void MaunalFishingTouchOnFingerMove(this ManualFishingView self, Finger finger)
        {
            if (self.IsDisposed || !self.Pond().isUnlock || finger.Index != 0 || self.pressOnWindow) return;
            if (!self.bounds.Contains(self.GetMouseWorldPosition(finger.Position))) return;
            // Measured in screen units and strictly: with a distance of 100, exactly 100 catches
            // nothing.
            if (Vector2.Distance(finger.Position, self._pointDownPos) <= self.Pond().distance) return;
            // The start moves to the current position, so one long swipe can catch several fish.
            // With a distance of 100, a catch at 101 means the next one needs a position beyond
            // 201 along the same line. GetFish also reads this as the place of the catch.
            self._pointDownPos = finger.Position;
            self.GetFish();
        }

        /// <summary>Catches the oldest fish and pays the first world's income per second times the factor onto counter 1.</summary>
        public static void GetFish(this ManualFishingView self)
        {
            // Checked before the statistic is set, so a swipe through an empty pond neither pays
            // nor ends the guide.
            if (self.fishList.Count == 0) return;
            EntityScene scene = self.DomainScene();
            GameStatsComponent? stats = scene.GetComponent<GameStatsComponent>();
            if (stats != null && !stats.GetBool(GameStatsType.HasManualFish))
            {
                stats.SetBool(GameStatsType.HasManualFish);
                self.Guide().Coroutine();
            }
            Fish fish = self.fishList[0];
            // Taken off the list before it is disposed, so the list does not hold on to a dead
            // fish. The fish view's destroy step then returns the object to its pool.
            self.fishList.RemoveAt(0);
            fish.Dispose();

            // The drawn id decides just the picture that flies. An empty pool gives 0, and an id
            // missing from the item table costs the picture but not the money.
            int fishId = self.Pond().GetRandomFishId();
            DocItem item = ConfigTablesComponent.Instance.tables.TbItem.GetOrDefault(fishId);
            if (item == null) LogPrinter.Warning($"the pond drew fish id {fishId}, which the item table does not hold; no picture flies");
            World? first = scene.GetComponent<WorldComponent>()?.GetFirstChild();
            double perSecond = first == null ? 0 : NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(first);
            // Income of 50 per second with a factor of 10 pays 500, whichever id was drawn.
            // Without a first world the income, and so the payment, is 0.
            double amount = perSecond * self.Pond().priceMul;

            CashierCounterView? counter = first?.GetComponent<CashierCounterComponent>()?.GetFirstChild()?.GetComponent<CashierCounterView>();
            // The payment goes through the counter's view when there is one; otherwise it is added
            // to the currency directly, so the catch is still paid.
            if (counter != null) counter.AddMoney(amount);
            else NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));

            scene.GetComponent<VibrationViewComponent>()?.Play();
            Vector3 p = self.GetMouseWorldPosition(self._pointDownPos);
            self.ShowIncomeText(amount, p).Coroutine();

            UIComponent? ui = scene.GetComponent<UIComponent>();
            Type mainType = typeof(UIMain);
            UIWindow? main = ui?.GetWindow(mainType);
            Transform? landing = self.templeteTransform?.Find(ManualFishingView.LandingNode);
            if (main?.UITransform is RectTransform rect && rect.Alive() && landing != null && item != null)
            {
                UIUtil.ObjectPositionMapToUICoordsFromEntity(self, rect, p, out Vector3 mapped);
                UIUtil.ShowParticle(scene, mainType, mapped, landing, 1, 1, item.SpritePath, 1, 2, 3, 5).Coroutine();
            }
        }

        public static async GameTask ShowIncomeText(this ManualFishingView self, double amount, Vector3 position)
        {
            EntityScene scene = self.DomainScene();
            SceneObjectPoolContainer? pools = scene?.GetComponent<SceneObjectPoolContainer>();
            Transform? canvas = scene?.GetComponent<CanvasViewComponent>()?.threeDCanvasTrans;
            // Returns quietly without a pool or canvas; the money has already been paid by then,
            // and just the floating text is missing.
            if (pools == null || !canvas.Alive()) return;
            await IncomeText.Show(pools, canvas, position, amount, new Vector3(1, 1, 0), t => self.cancellationToken2 = t);
        }

        /// <summary>Plays "walk" once on every skeleton of the school (no caller in the game).</summary>
        public static void PlayFishSkeletonAnim(this ManualFishingView self)
        {
            Transform? school = self.fish;
            if (school == null) return;
            for (int i = 0; i < school.ChildCount; i++)
                school.GetChild(i).SceneObject.GetComponent<SkeletonAnimation>()?.AnimationState?.SetAnimation(0, "walk", false);
        }
    }

    public static class FishViewSystem
    {
        /// <summary>
        /// Climbs from the fish to its pond and across to the pond's view. Any missing link gives
        /// null, and Move then has no target and starts no leg.
        /// </summary>
        public static ManualFishingView? PondView(this FishView self) =>
            self.GetParent<Fish>()?.GetParent<ManualFishing>()?.GetComponent<ManualFishingView>();

        public static async GameTask Load(this FishView self, Transform transform)
        {
            EntityScene scene = self.DomainScene();
            SceneObjectPoolContainer pools = scene.GetComponent<SceneObjectPoolContainer>()
                ?? throw new InvalidOperationException("the scene has no SceneObjectPoolContainer");
            SceneObject? obj = await pools.FetchAsync(ManualFishingView.FishKey, transform);
            if (obj == null) throw new InvalidOperationException($"the pooled \"{ManualFishingView.FishKey}\" could not be made");
            if (self.IsDisposed)
            {
                // The fish was disposed during the fetch, when templateTransform was still null,
                // so its destroy step had nothing to recycle. The object has to be given back here
                // or it would be left in the scene.
                pools.Recycle(obj);
                return;
            }
            // Assigned before the skeleton load is awaited, so if the fish is disposed during that
            // wait, its destroy step can find the object and return it.
            self.templateTransform = obj.Transform;
            SkeletonViewComponent skeleton = self.GetComponent<SkeletonViewComponent>() ?? self.AddComponent<SkeletonViewComponent>();
            await skeleton.Load(obj.Transform);
            self.skeletonViewComponent = skeleton;
        }

        /// <summary>The signed angle in degrees from the world up axis to a direction, about the forward axis (positive to the left).</summary>
        public static float SignedAngleFromUp(Vector3 direction)
        {
            if (direction.X == 0 && direction.Y == 0) return 0;
            // A direction to the right (1, 0) gives -90, one to the left (-1, 0) gives 90 and
            // straight up gives 0. Depth is ignored.
            return MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;
        }

        /// <summary>One swim leg to a random point, fading in or out on the way.</summary>
        public static async GameTask Move(this FishView self)
        {
            if (self.IsDisposed || !self.templateTransform.Alive()) return;
            self.moveToken = new TaskCancellationToken();
            Transform? target = self.PondView()?.GetSwimmingPoint();
            // The draw may return the point the fish is already at; the direction is then zero,
            // the angle 0, and the fish stays in place for that leg.
            if (target == null) return;
            Transform t = self.templateTransform;
            float angle = SignedAngleFromUp(target.Position - t.Position);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            // The time does not depend on the distance, so speed varies from leg to leg: 10 units
            // in 5 seconds is 2 per second, while 2 units in the same time is 0.4.
            float duration = RandomGenerator.RandFloat(3, 8, 100000);
            t.TweenPosition(target.Position, duration);
            self.Transparency(duration).Coroutine();
            // Waits as long as the tween runs, converted from seconds to milliseconds, on the
            // scaled timer.
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync((double)(duration * 1000f));
            if (self.IsDisposed) return;
            // Hands control back to the update system, which starts the next leg. A fish disposed
            // during the wait returns above instead.
            self.isMove = false;
        }

        /// <summary>Alternates between faint and fully visible from leg to leg.</summary>
        public static GameTask Transparency(this FishView self, float time)
        {
            // Stops the previous leg's fade first, so two tweens do not write the same alpha.
            self.fadeTween?.Kill();
            self.fadeTween = null;
            SkeletonAnimation? anim = self.skeletonViewComponent?.skeletonAnimation;
            if (!anim.Alive() || !anim.IsValid) return GameTask.CompletedTask;
            float alpha = anim.Skeleton.Color.A;
            // Exactly 1 counts as fully visible and fades to between 0.1 and 0.3; anything else
            // returns to 1. A fish therefore goes 1, 0.2, 1 over its legs, and one whose fade was
            // cut short at 0.9 first finishes brightening.
            float end = alpha == 1f ? RandomGenerator.RandFloat(0.1f, 0.3f, 100000) : 1f;
            self.fadeTween = anim.TweenAlpha(end, time);
            return GameTask.CompletedTask;
        }
    }
}
