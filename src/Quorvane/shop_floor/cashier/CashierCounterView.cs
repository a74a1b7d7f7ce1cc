/*
 * Holds the view state of the cashier and its counters, and binds a counter view to its scene
 * nodes. Load must run first: it finds the nodes, hooks the collect button, sets isReady and then
 * draws. Refresh can be repeated at will and redraws the button, money text and bill pile from the
 * parent CashierCounter's saleMoney and moneyCount. The destroy systems unhook the button and drop
 * the node references. The helper at the end finds the first world's counter view and the current
 * world's audio player.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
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
        /// <summary>
        /// Node names and paths like these are looked up literally in the scene, so renaming one
        /// here or in the scene alone breaks the lookup.
        /// </summary>
        public const string SignOrnamentNode = "研究装饰_招牌";
        public const string RodOrnamentNode = "研究装饰_渔竿";
        public const string TicketNode = "paizi/3DCanvas/E_Ticket";

        public Transform? templateObjTransform;
        public Transform? paibian;
        public Transform? zhuangshi;
        public RichText? ticketNum;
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
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public const string CanvasNode = "3DCanvas";
        /// <summary>
        /// Parent node of the sale button. RefreshCollectBtn switches this holder, which hides the
        /// button along with it.
        /// </summary>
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

        public Transform? templateObjTransform;
        public Transform? cashierBtnTransform;
        public Transform? cashierTransform;
        public Transform? moneyTextTransform;
        public Transform? moneyTransform;
        public RichText? moneyText;
        public Transform redPointTransform = null!;
        public Button? collectButton;
        public TaskCancellationToken cancellationToken1 = null!;
        /// <summary>
        /// Token of the latest purchase effect, replaced by each PlayVFX run that obtains an effect
        /// object.
        /// </summary>
        public TaskCancellationToken cancellationToken2 = null!;
        public TaskCancellationToken cancellationToken3 = null!;
        public List<Transform> transformQueue = new();
        public BeginnerGuideFingerView? beginnerGuideFingerView;
        public BeginnerGuideFingerView? beginnerGuideFingerView_GetMoney;
        public BeginnerGuideFingerView? beginnerGuideFingerView_GetMoney2;
        /// <summary>
        /// Set by Load and cleared on destroy. While it is false the collect button stays hidden,
        /// however much sale money there is.
        /// </summary>
        public bool isReady;
        public Transform cashierCounter = null!;
        public WrapCanvas? wrapCanvas;
        /// <summary>
        /// The exact delegate added to the collect button, kept because removing the listener needs
        /// the same instance.
        /// </summary>
        public Action? onCollect;
    }

    [ObjectSystem]
    public class CashierCounterComponentViewDestroySystem : DestroySystem<CashierCounterComponentView>
    {
        /// <summary>
        /// Drops the references only; the counter views in the dictionary are not disposed here.
        /// </summary>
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
        /// <summary>
        /// A new list on every awake keeps entries from an earlier life of the instance out of this
        /// one.
        /// </summary>
        protected override void Awake(CashierCounterView self) => self.transformQueue = new List<Transform>();
    }

    [ObjectSystem]
    public class CashierCounterViewDestroySystem : DestroySystem<CashierCounterView>
    {
        protected override void Destroy(CashierCounterView self)
        {
            // The button can be gone before the view, and onCollect is null when Load found no
            // button, so both are checked before unhooking.
            if (self.collectButton.Alive() && self.onCollect != null) self.collectButton.OnClick.RemoveListener(self.onCollect);
            self.onCollect = null;
            self.beginnerGuideFingerView_GetMoney = null;
            self.wrapCanvas = null;
            self.templateObjTransform = null;
            self.isReady = false;
        }
    }

    public static partial class CashierCounterViewSystem
    {
        private static EntityScene Scene(CashierCounterView self) => self.DomainScene();

        private static GameStatsComponent? Stats(CashierCounterView self) => Scene(self)?.GetComponent<GameStatsComponent>();

        public static CashierCounter Counter(this CashierCounterView self) => self.RequireParent<CashierCounter>();

        /// <summary>Binds the counter's node under the cashier node and starts in Ready.</summary>
        public static async GameTask Load(this CashierCounterView self, Transform transform)
        {
            CashierCounter? counter = self.Counter();
            string path = counter.DocData.PrefabPath;
            Transform? node = transform.Find(path);
            // The counter node is the one node the view cannot do without, so a wrong PrefabPath
            // stops the load here. The lookups below let a missing child through as null.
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
                // The lambda holds on to this view, so the button would keep calling it after its
                // end if destroy did not remove the listener.
                self.onCollect = () => self.ClearMoneyAndCount();
                self.collectButton.OnClick.AddListener(self.onCollect);
            }
            Canvas? canvas = node.Find(CashierCounterView.CanvasNode)?.SceneObject.GetComponent<Canvas>();
            if (canvas.Alive()) self.wrapCanvas = self.AddChild<WrapCanvas, Canvas>(canvas);
            // Has to precede the Refresh below, because RefreshCollectBtn reads it and would
            // otherwise hide the button even with money waiting.
            self.isReady = true;
            self.AddComponent<SkeletonViewComponent>().Load(node).Coroutine();
            self.AddComponent<TimeLineViewComponent>().Load(node).Coroutine();
            await self.LoadManualAvailableInfo();
            await self.LoadUnlockInfo();
            // The view may have been disposed during the awaits above, and its nodes must not be
            // touched then.
            if (self.IsDisposed) return;
            self.Refresh();
            self.RefreshGuideGetMoneyCashier();
        }

        public static GameTask LoadManualAvailableInfo(this CashierCounterView self) => GameTask.CompletedTask;

        public static GameTask LoadUnlockInfo(this CashierCounterView self) => GameTask.CompletedTask;

        public static void Refresh(this CashierCounterView self)
        {
            // Makes a refresh before Load has bound the node, or after destroy has cleared it, a
            // harmless no-op.
            if (self.IsDisposed || self.templateObjTransform == null) return;
            self.RefreshCollectBtn();
            self.RefreshInfo();
            self.RefreshMoney();
            self.RefreshMoneyText();
            self.RefreshGuideGetMoneyCashier();
        }

        public static void RefreshInfo(this CashierCounterView self) { }

        /// <summary>
        /// Both conditions are needed: a ready counter with saleMoney 0 shows no button, and
        /// neither does one with money that is not ready.
        /// </summary>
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
            // No thresholds means no stage can be reached, so the pile stays empty.
            if (thresholds == null || thresholds.Count == 0) return 0;
            int n = thresholds.Count;
            // Counts above the last threshold stay at the top stage, n - 1, so n thresholds give
            // the stages 0 to n - 1.
            if (count > thresholds[n - 1]) return n - 1;
            // Stage a covers counts above threshold a - 1 up to and including threshold a. With
            // thresholds 0, 5, 20: count 0 gives 0, counts 1 to 5 give 1, counts 6 to 20 give 2,
            // and 21 was already given 2 above. The ranges meet without gaps only if the
            // thresholds ascend.
            for (int a = n - 1; a >= 1; a--)
                if (thresholds[a - 1] < count && count <= thresholds[a]) return a;
            return 0;
        }

        public static void RefreshMoney(this CashierCounterView self)
        {
            List<int> t = ConfigTablesComponent.Instance.tables.TbCashierCounterConfig.MoneyState;
            // MoneyStage would give 0 here too; the separate branch exists to log the missing
            // configuration.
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
            Transform? pile = self.cashierTransform;
            if (pile == null) return;
            // Every child is set on each call, so the previous stage needs no clearing. With three
            // children, stage 2 shows only child 1, and stage 4 shows none, because no child
            // matches it.
            for (int i = 0; i < pile.ChildCount; i++) pile.GetChild(i).SetActive(stage == i + 1);
        }
    }

    public static class CashierCounterViewHelper
    {
        /// <summary>The view of counter 1 of the first world, where every payment of the game lands; null before the world view has loaded.</summary>
        public static CashierCounterView? FirstCounterView(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<CashierCounterComponent>()?.GetChild(1)?.GetComponent<CashierCounterView>();

        /// <summary>
        /// Follows the current world, unlike FirstCounterView, which stays with the first one. Null
        /// when there is no scene, world or loaded world view.
        /// </summary>
        public static AudioPlayerViewComponent? CurrentWorldAudio(EntityScene? scene) =>
            scene?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<WorldView>()?.audioPlayerViewComponent;
    }
}
