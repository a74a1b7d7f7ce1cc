/*
 * Shows research items as rows with an icon, texts and a group of buttons, and runs the
 * advertisement offer that reuses the same row. A list row gets its ResearchItem in
 * RefreshInScrollView, loads the icon in the background and then applies the money buttons; a
 * press leads to LevelUp and the upgrade sound. ESResearchItemAdditionOption owns one nested row,
 * shows it while its feature is active and the first listed item cannot be bought with money, and
 * pays out when the advertisement is rewarded. Icon loads compare the row's research field
 * afterwards and drop out if it changed.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>One research row: a list cell of the research window, or the advertisement offer's nested row.</summary>
    public class Scroll_ItemResearchInfo : UIViewComponent, IAwake, IUIScrollItem
    {
        public int index;
        /// <summary>
        /// The item the row stands for. It also serves as the token for pending icon loads, which
        /// give up when this no longer holds the item they started with.
        /// </summary>
        public ResearchItem? research;

        public Image? E_ResearchIconImage => Node<Image>("Panel/E_ResearchIcon");
        public RichText? E_ResearchNameRichText => Node<RichText>("Panel/MiddleArea/E_ResearchName");
        public RichText? E_ResearchDescRichText => Node<RichText>("Panel/MiddleArea/E_ResearchDesc");
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/ES_AdBtn");
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("Panel/ES_MoneyBtn");
        public ESMoneyGrayBtn? ESMoneyGrayBtn => Widget<ESMoneyGrayBtn, ESMoneyGrayBtnViewComponent>("Panel/ES_MoneyGrayBtn");
        public ESGemBtn? ESGemBtn => Widget<ESGemBtn, ESGemBtnViewComponent>("Panel/ES_GemBtn");
        public ESGemGrayBtn? ESGemGrayBtn => Widget<ESGemGrayBtn, ESGemGrayBtnViewComponent>("Panel/ES_GemGrayBtn");

        /// <summary>Binds the row to its object (a list cell or the offer's node); the bindings are looked up anew under it.</summary>
        public Scroll_ItemResearchInfo BindTrans(Transform? transform)
        {
            // Cached bindings are dropped only when the object changes; binding to the same
            // transform again keeps them. Without this a reused row would go on writing to its
            // former cell.
            if (uiTransform != transform) DestroyWidget();
            uiTransform = transform;
            return this;
        }
    }

    [ObjectSystem]
    public class Scroll_ItemResearchInfoDestroySystem : DestroySystem<Scroll_ItemResearchInfo>
    {
        protected override void Destroy(Scroll_ItemResearchInfo self)
        {
            self.DestroyWidget();
            // Clearing the item makes an icon load still in flight fail its comparison with
            // research and stop.
            self.research = null;
        }
    }

    public static class Scroll_ItemResearchInfoSystem
    {
        public const int AdFlyCount = 15;
        public const string AdTextPrefix = "Watch AD and get ";
        /// <summary>
        /// Inline sprite markup for rich text. The name inside the quotes is an asset lookup, so it
        /// must stay in step with the sprite asset and is not to be translated.
        /// </summary>
        public const string MoneySpriteTag = "<sprite name=\"T_钱\">";

        public static void RegisterUIEvent(this Scroll_ItemResearchInfo self)
        {
            // The handlers read research when pressed, so they act on whatever item the row holds
            // then, not on the one it had when wired.
            self.ESMoneyBtn?.AddListener(() => self.OnMoney());
            self.ESAdBtn?.AddListener(() => self.OnAd());
        }

        public static void RefreshInScrollView(this Scroll_ItemResearchInfo self, int index, List<ResearchItem> list)
        {
            // An index outside the list is ignored and the row keeps its content: with 3 items, 0
            // to 2 are accepted, while 3 or -1 return here.
            if (list == null || index < 0 || index >= list.Count) return;
            self.index = index;
            self.research = list[index];
            self.LoadAndRefresh(self.research).Coroutine();
        }

        private static async GameTask LoadAndRefresh(this Scroll_ItemResearchInfo self, ResearchItem research)
        {
            DocResearchItem row = research.DocData;
            Sprite? sprite = await ScreenSprites.Load(self.DomainScene(), self.InstanceId, row.IconPath);
            // a row released or re-bound while its icon loaded writes nothing
            if (self.IsDisposed || self.research != research) return;
            self.WriteTexts(sprite, row);
            self.RefreshMoneyPattern();
        }

        private static void WriteTexts(this Scroll_ItemResearchInfo self, Sprite? sprite, DocResearchItem row)
        {
            Image? icon = self.E_ResearchIconImage;
            if (icon != null && sprite != null) icon.Sprite = sprite;
            self.E_ResearchNameRichText?.SetTextL10N(row.Title);
            self.E_ResearchDescRichText?.SetTextL10N(row.Desc);
        }

        public static void RefreshMoneyPattern(this Scroll_ItemResearchInfo self)
        {
            if (self.research == null || self.research.IsDisposed) return;
            // CanLevelUp decides between the normal and the gray money button, while the price is
            // passed either way; SetGroupPattern then selects the money group among the row's
            // buttons.
            bool affordable = self.research.CanLevelUp(CurrencyType.Money);
            double price = self.research.GetCostValue(CurrencyType.Money).doubleValue;
            if (self.ESMoneyBtn != null && self.ESMoneyGrayBtn != null)
                UIButtonGroupHelper.SetMoneyBtnActive(self.ESMoneyBtn, self.ESMoneyGrayBtn, affordable, price);
            UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Money, null, self.ESMoneyBtn, self.ESMoneyGrayBtn,
                self.ESGemBtn, self.ESGemGrayBtn, self.ESAdBtn, null, null);
        }

        public static void OnMoney(this Scroll_ItemResearchInfo self)
        {
            ResearchItem? research = self.research;
            if (research == null || research.IsDisposed) return;
            // the purchase rebuilds the window's rows: this row may be gone when it returns
            EntityScene scene = self.DomainScene();
            if (!research.LevelUp(CurrencyType.Money)) return;
            PlayUpgradeSound(scene);
        }

        public static void OnGem(this Scroll_ItemResearchInfo self)
        {
            ResearchItem? research = self.research;
            if (research == null || research.IsDisposed) return;
            // Read before LevelUp for the same reason as in OnMoney: the row may be gone after the
            // rebuild.
            EntityScene scene = self.DomainScene();
            if (research.LevelUp(CurrencyType.Gem)) PlayUpgradeSound(scene);
        }

        public static void OnResearchUpgradeSuccess(this Scroll_ItemResearchInfo self) => PlayUpgradeSound(self.DomainScene());

        /// <summary>
        /// Takes the scene rather than the row so that it still works after the row is gone. A
        /// missing link in the chain means no sound, not an exception.
        /// </summary>
        private static void PlayUpgradeSound(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();

        /// <summary>The offer's payout: the first world's income per second times the research advertisement factor.</summary>
        public static double AdAmount(Entity self)
        {
            World? first = ResearchScreens.FirstWorld(self);
            // Without a world the rate counts as 0 and so does the payout. With 200 per second and
            // a factor of 300 the result would be 60,000.
            double perSecond = first == null ? 0 : NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(first);
            return perSecond * ConfigTablesComponent.Instance.tables.TbResearchConfig.ResearchAdMul;
        }

        public static void RefreshAdPattern(this Scroll_ItemResearchInfo self)
        {
            RichText? desc = self.E_ResearchDescRichText;
            // Only the description is written here; the offer keeps the icon and name already on
            // its node. The amount is a snapshot, since OnAdReward calculates it again when
            // paying.
            if (desc != null) desc.Text = AdTextPrefix + NumberUnitConversion.ToUnit(AdAmount(self), 1000, 3) + MoneySpriteTag;
            UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Ad, null, self.ESMoneyBtn, self.ESMoneyGrayBtn,
                self.ESGemBtn, self.ESGemGrayBtn, self.ESAdBtn, null, null);
            self.uiTransform?.SetActive(true);
        }

        public static void OnAd(this Scroll_ItemResearchInfo self)
        {
            EntityScene scene = self.DomainScene();
            AdViewComponent? ads = scene?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (ads == null) return;
            string placement = ConfigTablesComponent.Instance.tables.TbAdEventConfig.ResearchAdReward;
            ads.ShowRewarded(placement, () => self.OnAdReward(scene), null, true, false);
        }

        private static void OnAdReward(this Scroll_ItemResearchInfo self, EntityScene? scene)
        {
            if (self.IsDisposed) return;
            ResearchItem? research = self.research;
            // The item only supplies id and type for tracking; the payment below goes ahead
            // without one.
            if (research != null && !research.IsDisposed)
                ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.ResearchAd, research.DocData.Id, research.DocData.Type);
            // where the coins start, read before the payment rebuilds the window
            Transform? from = self.ESAdBtn?.View?.E_AdButtonButton?.Transform;
            System.Numerics.Vector3 start = from.Alive() ? from.Position : System.Numerics.Vector3.Zero;
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, AdAmount(self), 0));
            if (scene != null) UIUtil.FlyCurrency(scene, start, AdFlyCount, CurrencyType.Money, typeof(UIResearch));
            // This hides the row's own node, not the widget around it; RefreshAdPattern switches
            // it on again at the next offer. The disposed check is repeated because the payment
            // refreshes the window.
            if (!self.IsDisposed) self.uiTransform?.SetActive(false);
        }

        public static void RefreshGemPattern(this Scroll_ItemResearchInfo self)
        {
            if (self.research == null || self.research.IsDisposed) return;
            ResearchItem research = self.research;
            DocResearchItem row = research.DocData;
            RefreshGemPatternAsync(self, research, row).Coroutine();
        }

        private static async GameTask RefreshGemPatternAsync(Scroll_ItemResearchInfo self, ResearchItem research, DocResearchItem row)
        {
            // As in LoadAndRefresh, texts and buttons wait for the icon and are skipped if the row
            // has moved on. The gem price comes straight from the config row, whereas the money
            // price is asked of the item.
            Sprite? sprite = await ScreenSprites.Load(self.DomainScene(), self.InstanceId, row.IconPath);
            if (self.IsDisposed || self.research != research) return;
            self.WriteTexts(sprite, row);
            bool affordable = research.CanLevelUp(CurrencyType.Gem);
            if (self.ESGemBtn != null && self.ESGemGrayBtn != null)
                UIButtonGroupHelper.SetGemBtnActive(self.ESGemBtn, self.ESGemGrayBtn, affordable, row.CostGem);
            UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Gem, null, self.ESMoneyBtn, self.ESMoneyGrayBtn,
                self.ESGemBtn, self.ESGemGrayBtn, self.ESAdBtn, null, null);
        }

        public static void AdSuccess(this Scroll_ItemResearchInfo self)
        {
            ResearchItem? research = self.research;
            if (research == null || research.IsDisposed) return;
            EntityScene scene = self.DomainScene();
            ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.ResearchAd, research.DocData.Id, research.DocData.Type);
            // DoLevelUp is given no currency, as the advertisement stands in for the payment.
            // Tracking and the scene lookup come before it because the level-up can rebuild the
            // list and take this row with it.
            research.DoLevelUp();
            PlayUpgradeSound(scene);
        }
    }

    /// <summary>The advertisement offer under the research list: one more research row that pays money for an advertisement.</summary>
    public class ESResearchItemAdditionOption : UIWidget<ESResearchItemAdditionOptionViewComponent> { }

    public class ESResearchItemAdditionOptionViewComponent : UIViewComponent, IAwake<Transform>
    {
        public const string RowPath = "bg/Item_ResearchInfo";
        private Scroll_ItemResearchInfo? row;

        /// <summary>The nested row, created on first use on the node "bg/Item_ResearchInfo".</summary>
        public Scroll_ItemResearchInfo? Row
        {
            get
            {
                // No row is created before the widget is bound or after its node is gone; a
                // disposed row is replaced by a fresh one on the next access.
                if (!uiTransform.Alive()) return null;
                if (row != null && !row.IsDisposed) return row;
                Transform? t = UIFindHelper.FindDeepChild<Transform>(uiTransform.SceneObject, RowPath);
                row = AddChild<Scroll_ItemResearchInfo>();
                row.BindTrans(t);
                return row;
            }
        }

        public void DisposeRow()
        {
            row?.Dispose();
            row = null;
        }
    }

    [ObjectSystem] public class ESResearchItemAdditionOptionViewComponentAwakeSystem : WidgetViewAwakeSystem<ESResearchItemAdditionOptionViewComponent> { }

    [ObjectSystem]
    public class ESResearchItemAdditionOptionViewComponentDestroySystem : DestroySystem<ESResearchItemAdditionOptionViewComponent>
    {
        protected override void Destroy(ESResearchItemAdditionOptionViewComponent self)
        {
            // The row goes first, while the node its bindings hang under is still bound to this
            // widget.
            self.DisposeRow();
            self.DestroyWidget();
        }
    }

    public static class ESResearchItemAdditionOptionSystem
    {
        /// <summary>
        /// Reading Row creates the nested row if needed, so the listeners land on the same row that
        /// later refreshes fill.
        /// </summary>
        public static void RegisterUIEvent(this ESResearchItemAdditionOption self) => self.View?.Row?.RegisterUIEvent();

        public static void ShowWindow(this ESResearchItemAdditionOption self, Entity? contextData = null) => self.Refresh();

        /// <summary>
        /// Gate for the whole offer: a missing world, component or feature counts as inactive
        /// through the callers' "?? false".
        /// </summary>
        private static WrapFeatureComponent? Feature(Entity self) =>
            ResearchScreens.CurrentWorld(self)?.GetComponent<ResearchComponent>()?.addOptionFeatureComponent;

        public static void Refresh(this ESResearchItemAdditionOption self)
        {
            bool active = Feature(self)?.active ?? false;
            UIResearch? window = ResearchScreens.UI(self)?.GetWindow<UIResearch>();
            List<ResearchItem>? shown = window?.GetCurrentPage()?.childToUpgradeList;
            // The list runs cheapest first, so entry 0 is enough: if it costs 500 and the player
            // has 300, nothing is affordable and the offer appears; with 600 it is hidden.
            if (active && shown != null && shown.Count > 0 && !shown[0].CanLevelUp(CurrencyType.Money))
            {
                self.RefreshScrollItem(true, shown[0]);
                self.View?.uiTransform?.SetActive(true);
                return;
            }
            if (active) self.RefreshScrollItem(false, null);
            self.View?.uiTransform?.SetActive(false);
        }

        public static void RefreshScrollItem(this ESResearchItemAdditionOption self, bool show, ResearchItem? research)
        {
            bool active = Feature(self)?.active ?? false;
            self.View?.uiTransform?.SetActive(active && show);
            if (!show) return;
            Scroll_ItemResearchInfo? row = self.View?.Row;
            if (row == null) return;
            // Kept for the tracking event in OnAdReward; the offer's advertisement pays money and
            // does not raise this item's level.
            row.research = research;
            row.RefreshAdPattern();
        }
    }
}
