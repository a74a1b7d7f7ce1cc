using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    public enum FishingState
    {
        None = 0,
        HookSling = 1,
        Waiting = 2,
        Bait = 3,
        BaitRare = 4,
    }

    /// <summary>The view of one customer: its scene object and skeleton, its seat, its payments and its fishing state.</summary>
    public class CustomerView : Entity, IAwake, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public const string RareFishSlot = "闪光鱼";

        public Transform templateObjTransform = null!;
        public Transform? itemPlacePoint = null!;
        public object backSkeletonDataAsset = null!;
        public object frontSkeletonDataAsset = null!;
        public int canCarryCount;
        public int onceCarryCountRangeMin;
        public int onceCarryCountRangeMax;
        public CashierCounterView? cashierView;
        public int cashierCounterId;
        public Transform cashierCounterTransform = null!;
        public double saleValue;
        public int saleCount;
        public bool isPayOver;
        public bool isWait;
        public bool isTakeItem;
        public bool isQueue;
        public TaskCancellationToken cancellationToken1 = null!;
        public TaskCancellationToken cancellationToken2 = null!;
        public TaskCancellationToken cancellationToken3 = null!;
        public TaskCancellationToken cancellationToken4 = null!;
        public TaskCancellationToken cancellationToken5 = null!;
        public TaskCancellationToken cancellationTokenGoShopEnterPoint = null!;
        public TaskCancellationToken cancellationTokenGoShelfPoint = null!;
        public TaskCancellationToken cancellationToExit = null!;
        public List<Item> itemList = new();
        public int goProductionLineId;
        public int goProducerId;
        public FishingState fishingState;
        public int nowItemCount;
        public int itemMaxCount;
        public int rareItemPbl;
        public double allPrice;
        public double waitTime;
        public Producer? goProducer;
        public Item? item;
        public Transform? exitBtnTransform;
        public Button? customerExitBtn;
        public Transform? rareBtnTransform;
        public Transform? exitTipTransform;
        public Button? rareBtn;
        public WrapCanvas wrapCanvas = null!;
        public TaskCancellationToken? stateCancellationToken;
        public TaskCancellationToken rareCancellationToken = null!;
        public TaskCancellationToken fishingToken = null!;
        public BeginnerGuideFingerView? guide_CustomerClicked;
        public BeginnerGuideFingerView? guide_CustomerClickedRareFish;

        /// <summary>The view's own skeleton driver.</summary>
        public SkeletonViewComponent? Skeleton => GetComponent<SkeletonViewComponent>();

        /// <summary>The skeleton view a loaded customer has; an error when it is used before.</summary>
        public SkeletonViewComponent LoadedSkeleton => Skeleton ?? throw new InvalidOperationException("the customer view has no skeleton yet");
    }

    public class CustomerViewAwakeSystem : AwakeSystem<CustomerView>
    {
        protected override void Awake(CustomerView self) => self.itemList = new List<Item>();
    }

    public class CustomerViewDestroySystem : DestroySystem<CustomerView>
    {
        protected override void Destroy(CustomerView self)
        {
            foreach (TaskCancellationToken? t in new[]
                     {
                         self.cancellationToken1, self.cancellationToken2, self.cancellationToken3, self.cancellationToken4, self.cancellationToken5,
                         self.cancellationTokenGoShopEnterPoint, self.cancellationTokenGoShelfPoint, self.cancellationToExit,
                         // the fishing waits end with the customer too
                         self.stateCancellationToken, self.fishingToken,
                     })
                t?.Cancel();
            self.itemList.Clear();
            self.customerExitBtn?.OnClick.RemoveAllListeners();
            self.rareBtn?.OnClick.RemoveAllListeners();
            self.guide_CustomerClicked = null;
            self.guide_CustomerClickedRareFish = null;
            self.goProducer = null;
            self.item = null;
            self.cashierView = null;
        }
    }

    [Event]
    public class UnitMoveRouteOverOneEventChangeAnim : InstantEvent<UnitMoveRouteOverOne>
    {
        protected override void On(EntityScene scene, UnitMoveRouteOverOne a)
        {
            CustomerView? view = a.data?.GetComponent<Customer>()?.GetComponent<CustomerView>();
            if (view != null && a.target.Alive()) view.ChangeAnim(false, a.target.Position);
        }
    }

    public static class CustomerViewSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        public static Customer GetCustomer(this CustomerView self) => self.RequireParent<Customer>();

        public static Unit? GetUnit(this CustomerView self) => self.GetCustomer().GetUnit();

        private static GameStatsComponent? Stats(this CustomerView self) => self.DomainScene()?.GetComponent<GameStatsComponent>();

        public static async GameTask Load(this CustomerView self, Transform node)
        {
            self.RefreshInfoCountRange();
            self.templateObjTransform = node;
            self.itemPlacePoint = node.Alive() ? node.Find("物品放置点") : null;
            SkeletonViewComponent skeleton = self.AddComponent<SkeletonViewComponent>();
            Transform? root = node.Alive() ? node.Find("Root") : null;
            GameTask skeletonLoad = root.Alive() ? skeleton.Load(root) : GameTask.FromException(new InvalidOperationException("the customer's object has no child \"Root\""));
            await GameTask.WaitAll(new List<GameTask> { skeletonLoad, self.BindCashier(), self.LoadFishing() });
            if (self.IsDisposed) return;
            self.PutOnSkin();
            self.PlayAnim("walk", true);
            self.SetAnimSpeed(1.5f);
            self.Show();
        }

        // the skin the customer before this one came in
        private static string lastSkin = null!;

        // a look, not a game event: its draws leave the game's own random sequence alone
        private static readonly Random SkinDraw = new(29);

        /// <summary>
        /// Dresses the customer in one of the skeleton's skins, drawn at random but never the one the
        /// customer before wore, so that a queue shows its variety.
        /// </summary>
        public static void PutOnSkin(this CustomerView self)
        {
            SkeletonAnimation? anim = self.Skeleton?.skeletonAnimation;
            if (!anim.Alive() || anim.SkeletonData == null) return;
            List<string> skins = anim.SkeletonData.Skins.Select(s => s.Name).OfType<string>().Where(n => n != lastSkin).ToList();
            if (skins.Count == 0) return;
            lastSkin = skins[SkinDraw.Next(skins.Count)];
            // a customer made in a world not shown yet has no skeleton built: it is built here, wearing the skin
            anim.InitialSkin = lastSkin;
            if (!anim.IsValid) anim.Initialize(false);
            else self.LoadedSkeleton.SetSkin(lastSkin);
        }

        /// <summary>Counter 1 of the first world receives every payment.</summary>
        public static GameTask BindCashier(this CustomerView self)
        {
            self.cashierView = CashierCounterViewHelper.FirstCounterView(self.DomainScene());
            self.cashierCounterId = 1;
            return GameTask.CompletedTask;
        }

        public static void RefreshInfoCountRange(this CustomerView self) =>
            self.canCarryCount = NumericalCalculationComponent.Instance.GetCustomerCanCarryCount();

        public static void PlayAnim(this CustomerView self, string name, bool loop) => self.LoadedSkeleton.PlayAnim(name, loop);

        public static void SetAnimSpeed(this CustomerView self, float speed) => self.LoadedSkeleton.SetAnimSpeed(speed);

        public static void StopAnim(this CustomerView self, string name) => self.LoadedSkeleton.StopAnim(name);

        public static double GetAnimTime(this CustomerView self, string name) => self.LoadedSkeleton.GetAnimTime(name);

        /// <summary>Hangs the fish-atlas picture on the rare-fish slot; a missing picture leaves the slot as it was.</summary>
        public static void SetRareFishItems(this CustomerView self, string itemName, float scaleX, float scaleY)
        {
            SkeletonViewComponent? skeleton = self.Skeleton;
            if (skeleton?.fishSkeletonAtlasAsset?.Get(itemName) == null) return;
            skeleton.SetItem(CustomerView.RareFishSlot, itemName, scaleX, scaleY);
        }

        public static void ClearItems(this CustomerView self)
        {
            SkeletonViewComponent? skeleton = self.Skeleton;
            if (skeleton?.skeletonAnimation.Alive() != true) return;
            if (skeleton.skeletonAnimation?.Skeleton?.FindSlot(CustomerView.RareFishSlot) == null) return;
            skeleton.ClearItem(CustomerView.RareFishSlot);
        }

        /// <summary>Faces the customer towards the target: right when it lies to the right, left otherwise.</summary>
        public static void ChangeAnim(this CustomerView self, bool isBack, Vector3 target)
        {
            if (!self.templateObjTransform.Alive()) return;
            float d = target.X - self.templateObjTransform.Position.X;
            bool right = isBack ? d < 0 : d > 0;
            self.Skeleton?.FlipX(right);
        }

        /// <summary>A uniformly chosen free seat of the first world's unlocked lines, reserved at once; (−1, −1) when none is free.</summary>
        public static (int lineId, int producerId) GetShopPoint(this CustomerView self)
        {
            ProductionLineComponent? lines = CustomerHelper.FirstWorld(self)?.GetComponent<ProductionLineComponent>();
            if (lines == null) return (-1, -1);
            var free = new List<Producer>();
            foreach (Entity e in lines.GetUnlockChildDict().dict.Values)
            {
                if (e is not ProductionLine line) continue;
                ProducerComponent? producers = line.GetComponent<ProducerComponent>();
                if (producers == null) continue;
                foreach (Entity p in producers.GetUnlockChildDict().dict.Values)
                    if (p is Producer producer && !producer.isDue) free.Add(producer);
            }
            if (free.Count == 0) return (-1, -1);
            Producer chosen = free[RandomGenerator.RandomNumber(0, free.Count)];
            int lineId = chosen.RequireParent<ProducerComponent>().RequireParent<ProductionLine>().Require<ConfigIdComponent>().configId;
            int producerId = chosen.Require<ConfigIdComponent>().configId;
            lines.GetProducer(lineId, producerId).AddDue();
            return (lineId, producerId);
        }

        public static void SetShopPosition(this CustomerView self)
        {
            (int lineId, int producerId) = self.GetShopPoint();
            if (lineId == -1 || producerId == -1)
            {
                self.GetCustomer().notFoundPoint = true;
                return;
            }
            self.goProductionLineId = lineId;
            self.goProducerId = producerId;
        }

        /// <summary>
        /// The route group of the reserved seat. The world template numbers its routes by the producers'
        /// floor (1 to 6), not by their config ids.
        /// </summary>
        public static int RouteKey(this CustomerView self) =>
            ConfigTablesComponent.Instance.tables.TbProducer.GetOrDefault(self.goProducerId)?.Floor ?? self.goProducerId;

        /// <summary>Pays onto counter 1 with a floating "+" text; completes at once.</summary>
        public static GameTask Pay(this CustomerView self, double amount)
        {
            GameStatsComponent? stats = self.Stats();
            if (stats != null && !stats.GetBool(GameStatsType.HasGotSaleMoney)) stats.SetBool(GameStatsType.HasGotSaleMoney);
            CustomerPayment.AddMoney(self.DomainScene(), self.cashierView, amount);
            self.ShowIncomeText(amount).Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask ShowIncomeText(this CustomerView self, double amount)
        {
            EntityScene scene = self.DomainScene();
            Transform? canvas = scene?.GetComponent<CanvasViewComponent>()?.threeDCanvasTrans;
            if (!canvas.Alive() || !self.templateObjTransform.Alive()) return;
            if (scene == null) return;
            SceneObjectPoolContainer? pool = scene.GetComponent<SceneObjectPoolContainer>();
            if (pool == null) return;
            SceneObject? obj = await pool.FetchAsync(CustomerPayment.IncomeTextKey, canvas);
            if (obj == null) return;
            if (self.IsDisposed)
            {
                pool.Recycle(obj);
                return;
            }
            obj.SetActive(true);
            Transform t = obj.Transform;
            t.LocalScale = Vector3.One;
            t.LocalRotation = Quaternion.Identity;
            t.LocalPosition = Vector3.Zero;
            RichText? label = obj.GetComponentInChildren<RichText>(true);
            if (label != null)
            {
                label.Alpha = 1f;
                label.Text = "+" + RichTextHelper.GetMoneyFormat(NumberUnitConversion.ToUnit(amount, 1000, 3));
            }
            t.Position = self.templateObjTransform.Position;
            ShowIncomeText? text = obj.GetComponent<ShowIncomeText>();
            var token = new TaskCancellationToken();
            self.cancellationToken2 = token;
            text?.ReStart();
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(text?.lDuration ?? 0, token);
            if (!token.IsCancel) text?.ReWind();
            pool.Recycle(obj);
        }

        /// <summary>From the seat to the exit group, then to the exit point; then the customer goes away.</summary>
        public static async GameTask MoveToExit(this CustomerView self)
        {
            Unit? unit = self.GetUnit();
            if (unit == null) return;
            await unit.GetComponent<MoveRouteComponent>().MoveRoute(self.RouteKey(), 11, false);
            if (self.IsDisposed) return;
            Transform? exit = CustomerHelper.FirstWorldSpawner(self.DomainScene())?.customerExitPoint;
            if (exit.Alive()) await unit.Require<MoveComponent>().MoveToPos(exit.Position, new TaskCancellationToken());
            if (self.IsDisposed) return;
            self.ClearItems();
            self.itemList.Clear();
            self.GoDispose();
        }

        /// <summary>Removes the customer from the first world's registry and disposes its unit.</summary>
        public static void GoDispose(this CustomerView self)
        {
            Unit? unit = self.GetUnit();
            if (unit == null) return;
            CustomerHelper.FirstWorld(self)?.GetComponent<CustomerComponent>()?.Remove(unit.Id);
            unit.Dispose();
        }

        public static void Show(this CustomerView self) => self.templateObjTransform.SetActive(true);

        public static void Hide(this CustomerView self) => self.templateObjTransform.SetActive(false);

        public static void PlayFront(this CustomerView self) { }
        public static void PlayAnimWalkFront(this CustomerView self) { }
        public static void PlayBack(this CustomerView self) { }
        public static void PlayAnimWalkBack(this CustomerView self) { }
        public static void PlayAnimIdle(this CustomerView self) { }
        public static GameTask TryBuy(this CustomerView self) => GameTask.CompletedTask;
        public static GameTask GenTip(this CustomerView self) => GameTask.CompletedTask;
        public static int GetTipCount(this CustomerView self) => 1;

        public static void AddItem(this CustomerView self, Item item)
        {
            if (item != null) self.itemList.Add(item);
        }

        public static void ActiveItems(this CustomerView self) { }

        public static int GetItemsCount(this CustomerView self) => self.itemList.Count;
    }

    /// <summary>Payments of the shop floor onto a cashier counter.</summary>
    public static class CustomerPayment
    {
        public const string IncomeTextKey = "弹钱文本信息";

        /// <summary>
        /// One payment onto the counter's view, which sends it straight into the wallet while the
        /// collection car is away. A counter whose view has gone (or was never loaded) would lose the
        /// money, so then it goes into the wallet at once.
        /// </summary>
        public static void AddMoney(EntityScene scene, CashierCounterView? counter, double amount)
        {
            counter ??= CashierCounterViewHelper.FirstCounterView(scene);
            if (counter == null || counter.IsDisposed)
            {
                NumericHelper.AddCurrency(new CurrencyInfo { type = CurrencyType.Money, doubleValue = amount });
                return;
            }
            counter.AddMoney(amount);
        }
    }
}
