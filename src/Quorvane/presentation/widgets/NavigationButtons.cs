/*
 * Holds small button widgets that a host places on its screen: a step back to the previous world,
 * the collection of sale money, the gem bank, a shop button and the two looks of a toggle. Each
 * pairs a widget with a view component that finds its nodes by path, and the buttons add a static
 * class with their behaviour. The host calls RegisterUIEvent to wire clicks and ShowWindow to fill
 * the widget in. Clicks then act on the scene's current world or open a window, and what the sale
 * button shows is read again from the world and the saved game marks.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Switches back to the previous world while that world is bought.</summary>
    public class ESPreWorldBtn : UIWidget<ESPreWorldBtnViewComponent> { }

    public class ESPreWorldBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_PreWorldButtonButton => Node<Button>("E_PreWorldButton");
        public Image? E_PreWorldButtonImage => Node<Image>("E_PreWorldButton");
    }

    /// <summary>
    /// Empty subclasses that tie the generic awake and destroy behaviour to this view type; the
    /// later views have the same pair.
    /// </summary>
    [ObjectSystem] public class ESPreWorldBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESPreWorldBtnViewComponent> { }
    [ObjectSystem] public class ESPreWorldBtnViewComponentDestroySystem : ViewDestroySystem<ESPreWorldBtnViewComponent> { }

    public static class ESPreWorldBtnSystem
    {
        /// <summary>
        /// Call it once per widget: listeners add up, so a second call would make one click run
        /// OnPreWorld twice.
        /// </summary>
        public static void RegisterUIEvent(this ESPreWorldBtn self) =>
            self.View?.E_PreWorldButtonButton?.OnClick.AddListener(() => self.OnPreWorld());

        public static void ShowWindow(this ESPreWorldBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESPreWorldBtn self)
        {
            // As an extension method this can be called on a null widget, so null is tested along
            // with disposal.
            if (self == null || self.IsDisposed) return;
            World? pre = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrentPre();
            // Hidden both when there is no previous world and when there is one that is not
            // unlocked.
            self.View?.E_PreWorldButtonButton?.SetActive(pre != null && pre.IsUnlock());
        }

        /// <summary>Hides the current world, makes the previous one current and shows it; nothing without a bought previous world.</summary>
        public static void OnPreWorld(this ESPreWorldBtn self)
        {
            WorldComponent? worlds = self.DomainScene()?.GetComponent<WorldComponent>();
            // Checked again at the click, so the switch does not rely on the button's visibility
            // being up to date.
            if (worlds == null || !worlds.CanSwitchToPreWorld()) return;
            // Must run before SetPreAsCurrent, because GetCurrent returns the other world
            // afterwards. Hide and Show are started without being awaited, so the switch does not
            // wait for the old view to finish hiding.
            worlds.GetCurrent()?.GetComponent<WorldView>()?.Hide().Coroutine();
            worlds.SetPreAsCurrent();
            worlds.GetCurrent()?.GetComponent<WorldView>()?.Show().Coroutine();
        }
    }

    /// <summary>Collects the current world's sale money, with first- and second-click guide fingers and three state marks.</summary>
    public class ESSaleBtn : UIWidget<ESSaleBtnViewComponent>
    {
        // Members set to null! here are set right after creation, before any use.
        public BeginnerGuideFingerView? beginnerGuideFingerView;
        /// <summary>
        /// The finger for the second click. Like the one for the first, it keeps what
        /// OnceGuideFinger.Refresh returned and is handed back on the next call.
        /// </summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView1 = null!;
    }

    public class ESSaleBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_SaleButtonButton => Node<Button>("E_SaleButton");
        public Image? E_SaleButtonImage => Node<Image>("E_SaleButton");
        public ESMoneyText? ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>("E_SaleButton/ES_MoneyText");
        public Image? E_StateOneImage => Node<Image>("E_SaleButton/E_StateOne");
        public Image? E_StateTwoImage => Node<Image>("E_SaleButton/E_StateTwo");
        public Image? E_StateThreeImage => Node<Image>("E_SaleButton/E_StateThree");
        /// <summary>Bound, never written.</summary>
        public RichText? E_GetTextRichText => Node<RichText>("E_SaleButton/E_GetText");
        /// <summary>
        /// Anchor for both guide fingers. It sits beside E_SaleButton and not under it, so hiding
        /// the button does not hide this node.
        /// </summary>
        public Image? E_GuideImage => Node<Image>("E_Guide");
    }

    [ObjectSystem] public class ESSaleBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESSaleBtnViewComponent> { }
    [ObjectSystem] public class ESSaleBtnViewComponentDestroySystem : ViewDestroySystem<ESSaleBtnViewComponent> { }

    [ObjectSystem]
    public class ESSaleBtnDestroySystem : DestroySystem<ESSaleBtn>
    {
        protected override void Destroy(ESSaleBtn self)
        {
            if (self.beginnerGuideFingerView != null && !self.beginnerGuideFingerView.IsDisposed) self.beginnerGuideFingerView.Dispose();
        }
    }

    public static class ESSaleBtnSystem
    {
        /// <summary>
        /// Handed to FlyCurrency for each collection; it is the same whatever amount was collected.
        /// </summary>
        public const int FlyCount = 5;

        private static World? Current(Entity self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();

        public static void RegisterUIEvent(this ESSaleBtn self) =>
            self.View?.E_SaleButtonButton?.OnClick.AddListener(() => self.OnSale());

        public static void ShowWindow(this ESSaleBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESSaleBtn self)
        {
            if (self == null || self.IsDisposed) return;
            // The button stays hidden until the HasGotMoney mark is set.
            self.View?.E_SaleButtonButton?.SetActive(GameStats.Has(self, GameStatsType.HasGotMoney));
            World? world = Current(self);
            // Without a current world the label keeps its last text, while the guides and marks
            // below treat the missing world as having no money and no sales.
            if (world != null) self.View?.ESMoneyText?.SetText(world.saleMoney);
            self.RefreshGuide();
            self.RefreshGuide1();
            self.RefreshState();
        }

        /// <summary>
        /// The first finger is wanted while money waits and the button has not been clicked yet.
        /// The result must be stored back, because the next call needs the finger now in use.
        /// </summary>
        public static void RefreshGuide(this ESSaleBtn self)
        {
            bool wanted = (Current(self)?.saleMoney ?? 0) > 0 && !GameStats.Has(self, GameStatsType.HasClickSaleBtn);
            self.beginnerGuideFingerView = OnceGuideFinger.Refresh(self, self.beginnerGuideFingerView, wanted, self.View?.E_GuideImage?.Transform);
        }

        /// <summary>
        /// Takes over once HasClickSaleBtn is set and ends with HasSecondClickSaleBtn. The two
        /// conditions demand opposite values of HasClickSaleBtn, so the two fingers are not wanted
        /// at the same time.
        /// </summary>
        public static void RefreshGuide1(this ESSaleBtn self)
        {
            bool wanted = (Current(self)?.saleMoney ?? 0) > 0 && GameStats.Has(self, GameStatsType.HasClickSaleBtn)
                && !GameStats.Has(self, GameStatsType.HasSecondClickSaleBtn);
            self.beginnerGuideFingerView1 = OnceGuideFinger.Refresh(self, self.beginnerGuideFingerView1, wanted, self.View?.E_GuideImage?.Transform);
        }

        /// <summary>Marks how many sales wait: one of three marks by the design's thresholds, or none below the first.</summary>
        public static void RefreshState(this ESSaleBtn self)
        {
            int times = Current(self)?.saleTimes ?? 0;
            TbCommonConfig c = ConfigTablesComponent.Instance.tables.TbCommonConfig;
            ESSaleBtnViewComponent? v = self.View;
            // Each range includes its lower threshold and excludes its upper one. With thresholds
            // of 1, 5 and 10, for example, 0 sales show no mark, 4 the first, 5 the second and 10
            // the third.
            bool one = c.SaleBtnStateOne <= times && times < c.SaleBtnStateTwo;
            bool two = !one && c.SaleBtnStateTwo <= times && times < c.SaleBtnStateThree;
            v?.E_StateOneImage?.SetActive(one);
            v?.E_StateTwoImage?.SetActive(two);
            // The tests of one and two keep a single mark lit even if the configured thresholds
            // are not in rising order.
            v?.E_StateThreeImage?.SetActive(!one && !two && times >= c.SaleBtnStateThree);
        }

        /// <summary>
        /// Records the click for the guides, empties the world's sale money and, if there was some,
        /// refreshes the button, plays the effects and reports the amount. Without stats or a
        /// current world nothing happens.
        /// </summary>
        public static void OnSale(this ESSaleBtn self)
        {
            GameStatsComponent? stats = GameStats.Of(self);
            EntityScene scene = self.DomainScene();
            World? world = Current(self);
            if (stats == null || world == null) return;
            // Has to be read before the next line sets the same mark; otherwise the first click
            // would count as the second too. Both marks are written before the amount is known, so
            // a click that collects nothing still moves the guide on.
            if (stats.GetBool(GameStatsType.HasClickSaleBtn)) stats.SetBool(GameStatsType.HasSecondClickSaleBtn);
            stats.SetBool(GameStatsType.HasClickSaleBtn);
            double amount = world.ClearMoney();
            // Nothing collected means no effects, no sound and no event.
            if (amount <= 0) return;
            // After ClearMoney, so that the label, the fingers and the state marks read what it
            // left behind.
            self.Refresh();
            Transform? at = self.View?.E_SaleButtonButton?.Transform;
            // Only the particles and the flying coins need a position; the sound and the event go
            // ahead without a live button.
            if (at.Alive())
            {
                ParticleUtil.PlayMoneyParticle1(scene, at);
                UIUtil.FlyCurrency(scene, at.Position, FlyCount, CurrencyType.Money);
            }
            CashierCounterViewHelper.CurrentWorldAudio(scene)?.PlayMoneySound();
            // Carries the amount just collected, not a balance.
            EntityEventSystem.Instance.Publish(scene, new AddMoneyCheckAchievementEvent { data = amount });
        }
    }

    /// <summary>The gem bank's button; it keeps itself hidden whatever the bank holds.</summary>
    public class ESDiamondPigBtn : UIWidget<ESDiamondPigBtnViewComponent>
    {
        // Members set to null! here are set right after creation, before any use.
        public DiamondBankComponent? data;
    }

    public class ESDiamondPigBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_DiamondPigButtonButton => Node<Button>("E_DiamondPigButton");
        public Image? E_DiamondPigButtonImage => Node<Image>("E_DiamondPigButton");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("E_DiamondPigButton/ES_ProgressBar");
        public Image? E_Progress_MaxImage => Node<Image>("E_DiamondPigButton/E_Progress_Max");
        public Image? E_RedDotImage => Node<Image>("E_DiamondPigButton/E_RedDot");
    }

    [ObjectSystem] public class ESDiamondPigBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESDiamondPigBtnViewComponent> { }
    [ObjectSystem] public class ESDiamondPigBtnViewComponentDestroySystem : ViewDestroySystem<ESDiamondPigBtnViewComponent> { }

    public static class ESDiamondPigBtnSystem
    {
        public static void RegisterUIEvent(this ESDiamondPigBtn self) =>
            self.View?.E_DiamondPigButtonButton?.OnClick.AddListener(() => self.OnBtn());

        public static void ShowWindow(this ESDiamondPigBtn self, Entity? contextData = null)
        {
            // A context that is not a DiamondBankComponent, null included, leaves both the stored
            // bank and the visibility as they were.
            if (contextData is not DiamondBankComponent bank) return;
            self.data = bank;
            self.Refresh();
        }

        public static void Refresh(this ESDiamondPigBtn self) => self.View?.uiTransform?.SetActive(false);

        /// <summary>
        /// Passes on the bank stored by ShowWindow, which is null if none has been given. The
        /// window opens without being awaited.
        /// </summary>
        public static void OnBtn(this ESDiamondPigBtn self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIDiamondPig), self.data).Coroutine();
    }

    /// <summary>A shop button; its click belongs to whoever hosts it.</summary>
    public class ESBpShopBtn : UIWidget<ESBpShopBtnViewComponent> { }

    public class ESBpShopBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_ShopButtonButton => Node<Button>("E_ShopButton");
        public Image? E_ShopButtonImage => Node<Image>("E_ShopButton");
        public RichText? E_TextRichText => Node<RichText>("E_ShopButton/E_Text");
        public Image? E_ShopIconImage => Node<Image>("E_ShopButton/E_ShopIcon");
    }

    [ObjectSystem] public class ESBpShopBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESBpShopBtnViewComponent> { }
    [ObjectSystem] public class ESBpShopBtnViewComponentDestroySystem : ViewDestroySystem<ESBpShopBtnViewComponent> { }

    public static class ESBpShopBtnSystem
    {
        public static void RegisterUIEvent(this ESBpShopBtn self) { }
        public static void ShowWindow(this ESBpShopBtn self, Entity? contextData = null) { }

        /// <summary>Adds a click callback beside those already there.</summary>
        public static void AddListener(this ESBpShopBtn self, Action action) => self.View?.E_ShopButtonButton?.OnClick.AddListener(action);
    }

    /// <summary>The two looks of a toggle, on and off, each with its caption; no behaviour of its own.</summary>
    public class ESToggle1 : UIWidget<ESToggle1ViewComponent> { }

    /// <summary>
    /// Each caption is a child of its look's image, so a host that switches one image on and the
    /// other off switches the captions with them.
    /// </summary>
    public class ESToggle1ViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_ToggleActiveImage => Node<Image>("E_ToggleActive");
        public RichText? E_ActiveTextRichText => Node<RichText>("E_ToggleActive/E_ActiveText");
        public Image? E_ToggleNotActiveImage => Node<Image>("E_ToggleNotActive");
        public RichText? E_NotActiveTextRichText => Node<RichText>("E_ToggleNotActive/E_NotActiveText");
    }

    [ObjectSystem] public class ESToggle1ViewComponentAwakeSystem : WidgetViewAwakeSystem<ESToggle1ViewComponent> { }
    [ObjectSystem] public class ESToggle1ViewComponentDestroySystem : ViewDestroySystem<ESToggle1ViewComponent> { }
}
