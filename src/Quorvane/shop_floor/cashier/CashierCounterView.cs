using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Media.Animation;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The view of a world's cashier: the ticket price over it, the two research ornaments and the
    /// views of its counters by config id.
    /// </summary>
    [ComponentOf(typeof(CashierCounterComponent))]
    public class CashierCounterComponentView : Entity, IAwake, IDestroy
    {
        public const string SignOrnamentNode = "研究装饰_招牌";
        public const string RodOrnamentNode = "研究装饰_渔竿";
        public const string TicketNode = "paizi/3DCanvas/E_Ticket";

        public Transform templateObjTransform;
        public Transform paibian;
        public Transform zhuangshi;
        public RichText ticketNum;
        public Dictionary<int, CashierCounterView> cashierCounterViewDict = new();
        public bool isUpSpeed;
    }

    /// <summary>
    /// The view of one counter: the bill pile, the collect button, the money text and the
    /// collection car. While the car is there (<see cref="isReady"/>) payments lie on the counter;
    /// while it is away they go straight into the wallet.
    /// </summary>
    [ComponentOf(typeof(CashierCounter))]
    public class CashierCounterView : Entity, IAwake, IDestroy
    {
        public const string CanvasNode = "3DCanvas";
        public const string CollectHolderNode = "3DCanvas/收银按钮";
        public const string BillPileNode = "收银台钞票状态";
        public const string MoneyTextHolderNode = "3DCanvas/ES_MoneyText";
        public const string SignNode = "paizi";
        public const string MoneyTextNode = "3DCanvas/ES_MoneyText/E_MoneyValueText";
        public const string CollectButtonNode = "3DCanvas/收银按钮/E_SaleButton";
        public const string GuideNode = "3DCanvas/新手引导";
        public const string IncomeTextKey = "弹钱文本信息";
        public const string MoneyEffectKey = "购买给钱特效";
        public const string CoinSprite = "TY_qian";
        public const string CarExitTimeline = "CarExitTimeline";
        public const string CarEnterTimeline = "CarEnterTimeline";

        public Transform templateObjTransform;
        public Transform cashierBtnTransform;
        public Transform cashierTransform;
        public Transform moneyTextTransform;
        public Transform moneyTransform;
        public RichText moneyText;
        public Transform redPointTransform;
        public Button collectButton;
        public TaskCancellationToken cancellationToken1;
        public TaskCancellationToken cancellationToken2;
        public TaskCancellationToken cancellationToken3;
        public List<Transform> transformQueue = new();
        public BeginnerGuideFingerView beginnerGuideFingerView;
        public BeginnerGuideFingerView beginnerGuideFingerView_GetMoney;
        public BeginnerGuideFingerView beginnerGuideFingerView_GetMoney2;
        public bool isReady;
        public Transform cashierCounter;
        public WrapCanvas wrapCanvas;
        public Action onCollect;
    }

    /// <summary>Plays authored sequences by asset key on the timeline player of one object.</summary>
    public class TimeLineViewComponent : Entity, IAwake, IDestroy
    {
        public TimelinePlayer timelinePlayer;
    }

    [ObjectSystem]
    public class CashierCounterComponentViewDestroySystem : DestroySystem<CashierCounterComponentView>
    {
        protected override void Destroy(CashierCounterComponentView self)
        {
            self.cashierCounterViewDict.Clear();
            self.templateObjTransform = null;
            self.paibian = null;
            self.zhuangshi = null;
            self.ticketNum = null;
        }
    }

    [ObjectSystem]
    public class CashierCounterViewAwakeSystem : AwakeSystem<CashierCounterView>
    {
        protected override void Awake(CashierCounterView self) => self.transformQueue = new List<Transform>();
    }

    [ObjectSystem]
    public class CashierCounterViewDestroySystem : DestroySystem<CashierCounterView>
    {
        protected override void Destroy(CashierCounterView self)
        {
            if (self.collectButton.Alive() && self.onCollect != null) self.collectButton.OnClick.RemoveListener(self.onCollect);
            self.onCollect = null;
            self.beginnerGuideFingerView_GetMoney = null;
            self.wrapCanvas = null;
            self.templateObjTransform = null;
            self.isReady = false;
        }
    }

    [ObjectSystem]
    public class TimeLineViewComponentDestroySystem : DestroySystem<TimeLineViewComponent>
    {
        protected override void Destroy(TimeLineViewComponent self) => self.timelinePlayer = null;
    }

    /// <summary>The cashier's handlers of game-model events.</summary>
    public static class ShopFloorCashierViewHandlers
    {
        internal static CashierCounterComponentView FirstWorldView(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<CashierCounterComponent>()?.GetComponent<CashierCounterComponentView>();

        [Event]
        public class MoneyRefreshEventCashierRefresh : AEvent<MoneyRefreshEvent>
        {
            protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a)
            {
                FirstWorldView(scene)?.Refresh().Coroutine();
                return GameTask.CompletedTask;
            }
        }

        [Event]
        public class CashierCounterShowEventRefreshCashierCounter : AEvent<CashierCounterShowEvent>
        {
            protected override GameTask Run(EntityScene scene, CashierCounterShowEvent a)
            {
                FirstWorldView(scene)?.Refresh().Coroutine();
                return GameTask.CompletedTask;
            }
        }

        [Event]
        public class CashierCounterUnlockEventRefreshCashierCounter : AEvent<CashierCounterUnlockEvent>
        {
            protected override async GameTask Run(EntityScene scene, CashierCounterUnlockEvent a)
            {
                if (a.data == null || a.data.DocData.Id != 1) return;
                CashierCounterComponentView view = FirstWorldView(scene);
                if (view != null) await view.Refresh();
            }
        }

        [Event]
        public class ResearchItemUpgradeEventOrnamentUnlock : AEvent<ResearchUpgradeEvent>
        {
            protected override GameTask Run(EntityScene scene, ResearchUpgradeEvent a)
            {
                if (a.data == null || a.data.DocData.Type != ResearchItemType.CustomerTicketCount) return GameTask.CompletedTask;
                FirstWorldView(scene)?.RefreshResearchOrnament().Coroutine();
                return GameTask.CompletedTask;
            }
        }
    }

    public static class CashierCounterComponentViewSystem
    {
        /// <summary>Binds the cashier node and loads a view for every counter (ids 1, 2, … without gaps).</summary>
        public static async GameTask Load(this CashierCounterComponentView self, Transform transform)
        {
            self.templateObjTransform = transform;
            CashierCounterComponent counters = self.GetParent<CashierCounterComponent>();
            int count = counters.GetChildDict().dict.Count;
            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            for (int id = 1; id - 1 < count; id++)
            {
                CashierCounter counter = counters.GetChild(id);
                if (counter == null)
                {
                    LogPrinter.Error($"the cashier counters are expected to run from 1 without gaps; counter {id} is missing");
                    break;
                }
                CashierCounterView view = counter.GetComponent<CashierCounterView>() ?? counter.AddComponent<CashierCounterView>();
                tasks.Add(view.Load(transform));
                self.cashierCounterViewDict[id] = view;
            }
            self.zhuangshi = transform.Find(CashierCounterComponentView.RodOrnamentNode);
            self.paibian = transform.Find(CashierCounterComponentView.SignOrnamentNode);
            self.ticketNum = transform.Find(CashierCounterComponentView.TicketNode)?.SceneObject.GetComponent<RichText>();
            await WorldViewSystem.WaitAllOrThrow(tasks);
            if (self.IsDisposed) return;
            self.RefreshNextUnlockChild();
            self.Refresh().Coroutine();
            self.RefreshResearchOrnament().Coroutine();
        }

        public static GameTask Refresh(this CashierCounterComponentView self)
        {
            if (self.IsDisposed) return GameTask.CompletedTask;
            self.SelfRefresh();
            foreach (CashierCounterView view in self.cashierCounterViewDict.Values.ToList())
            {
                if (view.IsDisposed) continue;
                view.RefreshInfo();
                view.Refresh();
            }
            return GameTask.CompletedTask;
        }

        /// <summary>The entry ticket's price followed by "/".</summary>
        public static void SelfRefresh(this CashierCounterComponentView self)
        {
            if (!self.ticketNum.Alive()) return;
            NumericalCalculationComponent numbers = NumericalCalculationComponent.Instance;
            double ticket = numbers == null ? 0 : numbers.GetCustomerTicket();
            self.ticketNum.Text = NumberUnitConversion.ToUnit(ticket, 1000, 3) + "/";
        }

        /// <summary>Shows the sign and rod ornaments of the bought ticket research; never hides them.</summary>
        public static GameTask RefreshResearchOrnament(this CashierCounterComponentView self)
        {
            if (self.IsDisposed) return GameTask.CompletedTask;
            ResearchComponent research = self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<ResearchComponent>();
            if (research == null) return GameTask.CompletedTask;
            foreach (ResearchPage page in research.researchPageDict.Values.ToList())
            foreach (ResearchItem item in page.childList.ToList())
            {
                DocResearchItem row = item.DocData;
                if (row.Type != ResearchItemType.CustomerTicketCount || !item.IsMax()) continue;
                if (row.Condition == 1) self.paibian.SetActive(true);
                else if (row.Condition == 2) self.zhuangshi.SetActive(true);
            }
            return GameTask.CompletedTask;
        }

        public static void RefreshNextUnlockChild(this CashierCounterComponentView self)
        {
            CashierCounter next = self.GetParent<CashierCounterComponent>().GetNextUnlockChild();
            next?.GetComponent<CashierCounterView>()?.Refresh();
        }
    }

    public static class CashierCounterViewSystem
    {
        private static EntityScene Scene(CashierCounterView self) => self.DomainScene();

        private static GameStatsComponent Stats(CashierCounterView self) => Scene(self)?.GetComponent<GameStatsComponent>();

        public static CashierCounter Counter(this CashierCounterView self) => self.GetParent<CashierCounter>();

        /// <summary>Binds the counter's node under the cashier node and starts in Ready.</summary>
        public static async GameTask Load(this CashierCounterView self, Transform transform)
        {
            CashierCounter counter = self.Counter();
            string path = counter.DocData.PrefabPath;
            Transform node = transform.Find(path);
            if (node == null)
                throw new InvalidOperationException($"the cashier node \"{transform.SceneObject.Name}\" has no counter node \"{path}\"");
            self.templateObjTransform = node;
            self.cashierBtnTransform = node.Find(CashierCounterView.CollectHolderNode);
            self.cashierTransform = node.Find(CashierCounterView.BillPileNode);
            self.moneyTextTransform = node.Find(CashierCounterView.MoneyTextHolderNode);
            self.moneyTransform = node.Find(CashierCounterView.SignNode);
            self.moneyText = node.Find(CashierCounterView.MoneyTextNode)?.SceneObject.GetComponent<RichText>();
            self.collectButton = node.Find(CashierCounterView.CollectButtonNode)?.SceneObject.GetComponent<Button>();
            if (self.collectButton.Alive())
            {
                self.onCollect = () => self.ClearMoneyAndCount();
                self.collectButton.OnClick.AddListener(self.onCollect);
            }
            Canvas canvas = node.Find(CashierCounterView.CanvasNode)?.SceneObject.GetComponent<Canvas>();
            if (canvas.Alive()) self.wrapCanvas = self.AddChild<WrapCanvas, Canvas>(canvas);
            self.isReady = true;
            self.AddComponent<SkeletonViewComponent>().Load(node).Coroutine();
            self.AddComponent<TimeLineViewComponent>().Load(node).Coroutine();
            await self.LoadManualAvailableInfo();
            await self.LoadUnlockInfo();
            if (self.IsDisposed) return;
            self.Refresh();
            self.RefreshGuideGetMoneyCashier();
        }

        public static GameTask LoadManualAvailableInfo(this CashierCounterView self) => GameTask.CompletedTask;

        public static GameTask LoadUnlockInfo(this CashierCounterView self) => GameTask.CompletedTask;

        public static void Refresh(this CashierCounterView self)
        {
            if (self.IsDisposed || self.templateObjTransform == null) return;
            self.RefreshCollectBtn();
            self.RefreshInfo();
            self.RefreshMoney();
            self.RefreshMoneyText();
            self.RefreshGuideGetMoneyCashier();
        }

        public static void RefreshInfo(this CashierCounterView self) { }

        public static void RefreshCollectBtn(this CashierCounterView self) =>
            self.cashierBtnTransform.SetActive(self.isReady && self.Counter().saleMoney > 0);

        public static void RefreshMoneyText(this CashierCounterView self)
        {
            if (self.moneyText.Alive())
                self.moneyText.Text = RichTextHelper.GetMoneyFormat(NumberUnitConversion.ToUnit(self.Counter().saleMoney, 1000, 3));
        }

        /// <summary>The pile's stage for a payment count against the ascending thresholds.</summary>
        public static int MoneyStage(IReadOnlyList<int> thresholds, int count)
        {
            int n = thresholds?.Count ?? 0;
            if (n == 0) return 0;
            if (count > thresholds[n - 1]) return n - 1;
            for (int a = n - 1; a >= 1; a--)
                if (thresholds[a - 1] < count && count <= thresholds[a]) return a;
            return 0;
        }

        public static void RefreshMoney(this CashierCounterView self)
        {
            List<int> t = ConfigTablesComponent.Instance.tables.TbCashierCounterConfig.MoneyState;
            if (t == null || t.Count == 0)
            {
                LogPrinter.Error("TbCashierCounterConfig.MoneyState holds no threshold; the bill pile stays empty");
                self.RefreshMoneyState(0);
                return;
            }
            self.RefreshMoneyState(MoneyStage(t, self.Counter().moneyCount));
        }

        /// <summary>Child i of the pile shows exactly at stage i + 1; stage 0 shows none.</summary>
        public static void RefreshMoneyState(this CashierCounterView self, int stage)
        {
            Transform pile = self.cashierTransform;
            if (pile == null) return;
            for (int i = 0; i < pile.ChildCount; i++) pile.GetChild(i).SetActive(stage == i + 1);
        }

        public static void AddCount(this CashierCounterView self, int n)
        {
            self.Counter().moneyCount += n;
            self.Refresh();
        }

        /// <summary>One payment: onto the counter while the car is there, else straight into the wallet.</summary>
        public static void AddMoney(this CashierCounterView self, double amount)
        {
            if (!self.isReady)
            {
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));
                return;
            }
            self.AddCount(1);
            self.Counter().saleMoney += amount;
            EntityEventSystem.Instance.Publish(Scene(self), new WorldSaleMoneyRefreshEvent());
            EntityEventSystem.Instance.Publish(Scene(self), new AddMoneyCheckAchievementEvent { data = amount });
            self.Refresh();
        }

        /// <summary>Moves the counter's money into the wallet with a floating "+" text.</summary>
        public static void ClearMoney(this CashierCounterView self)
        {
            CashierCounter counter = self.Counter();
            double amount = counter.saleMoney;
            counter.saleMoney = 0;
            PlayerInfoComponent wallet = Scene(self)?.GetComponent<PlayerInfoComponent>();
            if (wallet != null) wallet.Money = wallet.Money + amount;
            else NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));
            self.ShowIncomeText(amount).Coroutine();
            EntityEventSystem.Instance.Publish(Scene(self), new WorldSaleMoneyRefreshEvent());
        }

        /// <summary>Empties the pile with a burst of coins flying to the currency bar.</summary>
        public static void ClearCount(this CashierCounterView self)
        {
            self.Counter().moneyCount = 0;
            EntityScene scene = Scene(self);
            UICurrencyBar bar = scene?.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>();
            Image target = bar?.View?.ESCurrencyBar?.View?.E_MoneyFlyImageImage;
            if (target.Alive() && target.Transform is RectTransform rect)
            {
                UIUtil.ObjectPositionMapToUICoordsFromEntity(self, rect, self.templateObjTransform.Position, out Vector3 pos);
                UIUtil.ShowParticle(scene, typeof(UICurrencyBar), pos, target.Transform, 1, 15, CashierCounterView.CoinSprite, 1, 2, 3, 5).Coroutine();
            }
            else LogPrinter.Warning("the currency bar is not open: the collected coins have nowhere to fly");
            self.Refresh();
        }

        private static void FirstCollectionFlags(CashierCounterView self)
        {
            GameStatsComponent stats = Stats(self);
            if (stats == null || stats.GetBool(GameStatsType.HasOverFirstCashierGuide)) return;
            stats.SetBool(GameStatsType.HasClickCashier);
            stats.SetBool(GameStatsType.HasOverFirstCashierGuide);
            CashierCounterViewHelper.FirstCounterView(Scene(self))?.RefreshGuideGetMoneyCashier();
        }

        /// <summary>The collect button: collects what lies there, sends the car away and plays the money sound.</summary>
        public static void ClearMoneyAndCount(this CashierCounterView self)
        {
            if (self.IsDisposed) return;
            if (self.Counter().saleMoney > 0)
            {
                self.ClearMoney();
                self.ClearCount();
                FirstCollectionFlags(self);
                self.isReady = false;
                self.RefreshCollectBtn();
            }
            CashierCounterViewHelper.CurrentWorldAudio(Scene(self))?.PlayMoneySound();
            self.ReCar().Coroutine();
        }

        /// <summary>The auto-collect gift's tick: collects silently; a car away is not sent twice.</summary>
        public static void ClearMoneyAndCountByAuto(this CashierCounterView self)
        {
            if (self.IsDisposed || self.Counter().saleMoney <= 0) return;
            self.ClearMoney();
            self.ClearCount();
            FirstCollectionFlags(self);
            if (!self.isReady) return;
            self.isReady = false;
            self.moneyTextTransform.SetActive(false);
            self.moneyTransform.SetActive(false);
            self.RefreshCollectBtn();
            self.ReCar().Coroutine();
        }

        /// <summary>The car drives out and back in; then the counter is Ready again.</summary>
        public static async GameTask ReCar(this CashierCounterView self)
        {
            TimeLineViewComponent timeline = self.GetComponent<TimeLineViewComponent>();
            ScaleTimerComponent timer = TimeScaleComponent.Instance.ScaleTimerComponent;
            try
            {
                await timeline.PlayTimeLine(CashierCounterView.CarExitTimeline);
                await timer.WaitAsync(timeline.GetNowTimeLineDuration() * 1000);
                if (self.IsDisposed) return;
                await timeline.PlayTimeLine(CashierCounterView.CarEnterTimeline);
                await timer.WaitAsync(timeline.GetNowTimeLineDuration() * 1000);
            }
            finally
            {
                // the car always comes back, even when its timeline could not be played
                if (!self.IsDisposed)
                {
                    self.isReady = true;
                    self.moneyTransform.SetActive(true);
                    self.moneyTextTransform.SetActive(true);
                    self.RefreshMoneyText();
                    self.RefreshCollectBtn();
                }
            }
        }

        /// <summary>A pooled "+amount" text over the counter on the shared world canvas.</summary>
        public static async GameTask ShowIncomeText(this CashierCounterView self, double amount)
        {
            EntityScene scene = Scene(self);
            SceneObjectPoolContainer pools = scene?.GetComponent<SceneObjectPoolContainer>();
            Transform canvas = scene?.GetComponent<CanvasViewComponent>()?.threeDCanvasTrans;
            if (pools == null || !canvas.Alive() || !self.templateObjTransform.Alive()) return;
            Vector3 at = self.templateObjTransform.Position;
            await IncomeText.Show(pools, canvas, at, amount, new Vector3(1, 1, 1), t => self.cancellationToken2 = t);
        }

        public static void RefreshGuideGetMoneyCashier(this CashierCounterView self)
        {
            if (self.IsDisposed) return;
            GameStatsComponent stats = Stats(self);
            if (stats != null && stats.GetBool(GameStatsType.HasGotSaleMoney) && !stats.GetBool(GameStatsType.HasClickCashier))
            {
                if (self.beginnerGuideFingerView_GetMoney != null) return;
                Transform parent = self.templateObjTransform?.Find(CashierCounterView.GuideNode);
                BeginnerGuideFingerView finger = self.AddChild<BeginnerGuideFingerView>();
                self.beginnerGuideFingerView_GetMoney = finger;
                finger.Load(EBeginnerGuideFingerType.UI3D, parent).Coroutine();
            }
            else if (self.beginnerGuideFingerView_GetMoney != null)
            {
                self.beginnerGuideFingerView_GetMoney.Dispose();
                self.beginnerGuideFingerView_GetMoney = null;
            }
        }

        /// <summary>The purchase effect over the bill pile (no caller in the game).</summary>
        public static void PlayVFX(this CashierCounterView self) => PlayVFXAsync(self).Coroutine();

        private static async GameTask PlayVFXAsync(CashierCounterView self)
        {
            if (self == null || self.IsDisposed) return;
            SceneObjectPoolContainer pools = Scene(self)?.GetComponent<SceneObjectPoolContainer>();
            if (pools == null || !self.cashierTransform.Alive()) return;
            SceneObject obj = await pools.FetchAsync(CashierCounterView.MoneyEffectKey, self.cashierTransform);
            if (obj == null) return;
            obj.SetActive(true);
            var token = new TaskCancellationToken();
            self.cancellationToken2 = token;
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(1000, token);
            if (obj.Alive()) pools.Recycle(obj);
        }

        public static void PlayAnim(this CashierCounterView self, string name, bool loop) => self.GetComponent<SkeletonViewComponent>()?.PlayAnim(name, loop);

        public static void StopAnim(this CashierCounterView self, string name) => self.GetComponent<SkeletonViewComponent>()?.StopAnim(name);

        public static void SetAnimSpeed(this CashierCounterView self, float speed) => self.GetComponent<SkeletonViewComponent>()?.SetAnimSpeed(speed);

        public static bool Unlock(this CashierCounterView self) => self.Counter().Unlock();

        public static bool DoUnlock(this CashierCounterView self) => self.Counter().DoUnlock();

        public static void UnlockCashierCount(this CashierCounterView self)
        {
            self.Unlock();
            self.Refresh();
        }

        public static void RefreshCashierShow(this CashierCounterView self) { }

        public static void RefreshGuideUnlockCashier(this CashierCounterView self) { }

        public static void RefreshGuideGetMoneyCashierSecond(this CashierCounterView self) { }
    }

    public static class CashierCounterViewHelper
    {
        /// <summary>The view of counter 1 of the first world, where every payment of the game lands; null before the world view has loaded.</summary>
        public static CashierCounterView FirstCounterView(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<CashierCounterComponent>()?.GetChild(1)?.GetComponent<CashierCounterView>();

        public static AudioPlayerViewComponent CurrentWorldAudio(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<WorldView>()?.audioPlayerViewComponent;
    }

    /// <summary>The pooled floating "+amount" text shared by the counter and the pond.</summary>
    public static class IncomeText
    {
        public static async GameTask Show(SceneObjectPoolContainer pools, Transform canvas, Vector3 worldPosition, double amount, Vector3 scale,
            Action<TaskCancellationToken> keepToken)
        {
            SceneObject obj = await pools.FetchAsync(CashierCounterView.IncomeTextKey, canvas);
            if (obj == null) return;
            obj.SetActive(true);
            obj.Transform.LocalScale = scale;
            obj.Transform.Rotation = Quaternion.Identity;
            obj.Transform.LocalPosition = Vector3.Zero;
            RichText label = obj.GetComponentInChildren<RichText>(true);
            ShowIncomeText script = null;
            if (label != null)
            {
                label.Alpha = 1;
                label.Text = RichTextHelper.GetMoneyFormat("+" + NumberUnitConversion.ToUnit(amount, 1000, 3));
                script = label.SceneObject.GetComponent<ShowIncomeText>();
            }
            // the script sits on the label or on the text object itself
            script ??= obj.GetComponent<ShowIncomeText>();
            obj.Transform.Position = worldPosition;
            script?.ReStart();
            var token = new TaskCancellationToken();
            keepToken?.Invoke(token);
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync((double)(script?.lDuration ?? 0), token);
            if (!token.IsCancel) script?.ReWind();
            if (obj.Alive()) pools.Recycle(obj);
        }
    }

    public static class TimeLineViewComponentSystem
    {
        public static GameTask Load(this TimeLineViewComponent self, Transform transform)
        {
            self.timelinePlayer = transform.SceneObject.GetComponent<TimelinePlayer>() ?? transform.SceneObject.GetComponentInChildren<TimelinePlayer>(true);
            return GameTask.CompletedTask;
        }

        /// <summary>Loads the timeline by key and starts it; completes once playing has started.</summary>
        public static async GameTask PlayTimeLine(this TimeLineViewComponent self, string name)
        {
            TimelineAsset asset = await AssetManagementHelper.LoadAssetAsync<TimelineAsset>(self.DomainScene(), self.Id, name);
            if (!self.timelinePlayer.Alive())
                throw new InvalidOperationException($"the object has no timeline player to play \"{name}\"");
            if (asset == null) throw new InvalidOperationException($"the timeline \"{name}\" could not be loaded");
            self.timelinePlayer.Play(asset);
        }

        public static double GetNowTimeLineDuration(this TimeLineViewComponent self) =>
            self.timelinePlayer.Alive() ? self.timelinePlayer.Duration : 0;
    }
}
