/*
 * Runs the widgets around upgrading: the main screen's upgrade button, a producer's build and
 * purchase panels, the world progress bar with its milestones, and the special offer button.
 * Widget entities hold the state, view components bind nodes and nested widgets by path, and
 * static extension methods act on both. RegisterUIEvent attaches the clicks, ShowWindow stores
 * what to show, and Refresh draws it. The two producer panels do not refresh themselves when
 * shown, so Refresh has to be called after ShowWindow has set their data. The build panel and the
 * offer button are also updated every frame by their update systems. Milestone items use pooled
 * objects, which the progress bar lists and returns when it is destroyed.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>What the upgrade widgets read of the current world.</summary>
    internal static class UpgradeWidgetModel
    {
        /// <summary>
        /// Any missing link on the way gives null, so callers have to choose their own default.
        /// </summary>
        public static World? CurrentWorld(Entity self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();

        /// <summary>The first producer of the first line of the current world.</summary>
        public static Producer? FirstProducer(Entity self) =>
            CurrentWorld(self)?.GetComponent<ProductionLineComponent>()?.GetFirstChild()?.GetComponent<ProducerComponent>()?.GetFirstChild();

    }

    /// <summary>The main screen's button that opens the upgrade window, with two one-time guide fingers.</summary>
    public class ESUpgradeBtn : UIWidget<ESUpgradeBtnViewComponent>
    {
        // Members set to null! here are set right after creation, before any use.
        public BeginnerGuideFingerView? beginnerGuideFingerView = null!;
        /// <summary>
        /// The finger for the second click, while the field above serves the first. Both use the
        /// same E_FingerGuide node, and their conditions exclude each other: one needs
        /// HasClickOpenUpgradeBtn unset, the other needs it set.
        /// </summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView1 = null!;
    }

    public class ESUpgradeBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_UpgradeBtnButton => Node<Button>("E_UpgradeBtn");
        public Image? E_UpgradeBtnImage => Node<Image>("E_UpgradeBtn");
        public Image? E_RedDotImageImage => Node<Image>("E_UpgradeBtn/E_RedDotImage");
        public RichText? E_RedDotTextRichText => Node<RichText>("E_UpgradeBtn/E_RedDotImage/E_RedDotText");
        public Image? E_IconImage => Node<Image>("E_UpgradeBtn/E_Icon");
        public Image? E_FingerGuideImage => Node<Image>("E_FingerGuide");
    }

    [ObjectSystem] public class ESUpgradeBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESUpgradeBtnViewComponent> { }
    [ObjectSystem] public class ESUpgradeBtnViewComponentDestroySystem : ViewDestroySystem<ESUpgradeBtnViewComponent> { }

    public static class ESUpgradeBtnSystem
    {
        /// <summary>
        /// No world, line or producer counts as "cannot level up".
        /// </summary>
        private static bool FirstCanLevelUp(ESUpgradeBtn self) => UpgradeWidgetModel.FirstProducer(self)?.CanLevelUp() ?? false;

        /// <summary>
        /// Adds a listener without removing earlier ones, so it should run once per bound button; a
        /// second run would make one click count as two.
        /// </summary>
        public static void RegisterUIEvent(this ESUpgradeBtn self) =>
            self.View?.E_UpgradeBtnButton?.OnClick.AddListener(() => self.OpenUpgrade());

        public static void ShowWindow(this ESUpgradeBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESUpgradeBtn self)
        {
            // An extension method can be called on null, so the null test does real work here.
            if (self == null || self.IsDisposed) return;
            // Before its first click the button needs both a sale click and a first producer that
            // can level up, so it can vanish again when levelling is no longer possible. Once
            // HasClickOpenUpgradeBtn is set it shows whatever the producer's state.
            bool show = GameStats.Has(self, GameStatsType.HasClickOpenUpgradeBtn)
                || (GameStats.Has(self, GameStatsType.HasClickSaleBtn) && FirstCanLevelUp(self));
            // Hides or shows the whole widget through its root. The red dot and the fingers below
            // are brought up to date in either case.
            self.View?.uiTransform?.SetActive(show);
            bool redDot = UpgradeWidgetModel.CurrentWorld(self)?.GetComponent<ProductionLineComponent>()?.HasRedDot() ?? false;
            self.View?.E_RedDotImageImage?.SetActive(redDot);
            self.RefreshGuide();
            self.RefreshGuide1();
        }

        /// <summary>
        /// Wanted until the first click is marked, and only while the first producer can level up.
        /// The helper takes the present finger and returns the one to keep, so the result must be
        /// stored for the next call.
        /// </summary>
        public static void RefreshGuide(this ESUpgradeBtn self)
        {
            bool wanted = FirstCanLevelUp(self) && !GameStats.Has(self, GameStatsType.HasClickOpenUpgradeBtn);
            self.beginnerGuideFingerView = OnceGuideFinger.Refresh(self, self.beginnerGuideFingerView, wanted, self.View?.E_FingerGuideImage?.Transform);
        }

        /// <summary>
        /// Wanted between the first and the second click, under the same levelling condition; the
        /// finger is handed over and stored back as in RefreshGuide.
        /// </summary>
        public static void RefreshGuide1(this ESUpgradeBtn self)
        {
            bool wanted = GameStats.Has(self, GameStatsType.HasClickOpenUpgradeBtn) && FirstCanLevelUp(self)
                && !GameStats.Has(self, GameStatsType.HasSecondClickOpenUpgradeBtn);
            self.beginnerGuideFingerView1 = OnceGuideFinger.Refresh(self, self.beginnerGuideFingerView1, wanted, self.View?.E_FingerGuideImage?.Transform);
        }

        /// <summary>
        /// One click marks at most one stat: the first sets HasClickOpenUpgradeBtn, the second
        /// HasSecondClickOpenUpgradeBtn, and later ones set nothing. The first click updates only
        /// the first finger, so the second finger waits for the next Refresh.
        /// </summary>
        public static void OpenUpgrade(this ESUpgradeBtn self)
        {
            if (!GameStats.Has(self, GameStatsType.HasClickOpenUpgradeBtn))
            {
                // Marked before the guide is refreshed, because RefreshGuide reads this stat to
                // decide that the finger is no longer wanted.
                GameStats.Mark(self, GameStatsType.HasClickOpenUpgradeBtn);
                self.RefreshGuide();
            }
            else if (!GameStats.Has(self, GameStatsType.HasSecondClickOpenUpgradeBtn))
            {
                GameStats.Mark(self, GameStatsType.HasSecondClickOpenUpgradeBtn);
                self.RefreshGuide1();
            }
            // Opens the window on each click, whatever the stats say, and does not wait for it.
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIUpgrade)).Coroutine();
        }
    }

    /// <summary>A producer's build progress: the time left, a bar, and the ways to finish the build.</summary>
    public class ESUpgradePreparingInfo : UIWidget<ESUpgradePreparingInfoViewComponent>, IUpdate
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public Producer data = null!;
        /// <summary>Seconds of the build counted by the panel.</summary>
        public float currentTime;
    }

    public class ESUpgradePreparingInfoViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Reading one of these getters creates the nested widget on first use, so even a call that
        /// only hides a button brings it into being. They give null while the view has no root.
        /// </summary>
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("BG/RightBtnArea/ES_AdBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("BG/RightBtnArea/ES_GetBtn");
        public ESGemBtn? ESGemBtn => Widget<ESGemBtn, ESGemBtnViewComponent>("BG/RightBtnArea/ES_GemBtn");
        public ESGemGrayBtn? ESGemGrayBtn => Widget<ESGemGrayBtn, ESGemGrayBtnViewComponent>("BG/RightBtnArea/ES_GemGrayBtn");
        public ESTimeText? ESTimeText => Widget<ESTimeText, ESTimeTextViewComponent>("BG/ES_TimeText");
        public ESProgressBar? ESProgressBarProducerUpgrade => Widget<ESProgressBar, ESProgressBarViewComponent>("BG/ES_ProgressBarProducerUpgrade");
        /// <summary>Bound, never written (the path has a blank before its second slash).</summary>
        public RichText? E_DescRichText => Node<RichText>("BG/DescBG /E_Desc");
    }

    [ObjectSystem] public class ESUpgradePreparingInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESUpgradePreparingInfoViewComponent> { }
    [ObjectSystem] public class ESUpgradePreparingInfoViewComponentDestroySystem : ViewDestroySystem<ESUpgradePreparingInfoViewComponent> { }

    [ObjectSystem]
    public class ESUpgradePreparingInfoUpdateSystem : UpdateSystem<ESUpgradePreparingInfo>
    {
        /// <summary>
        /// Without a TimeScaleComponent the delta is 0: the bar stands still, but the time left is
        /// still read from the timer.
        /// </summary>
        protected override void Update(ESUpgradePreparingInfo self) => self.RefreshTimeText(TimeScaleComponent.Instance?.GetDeltaTime() ?? 0f);
    }

    public static class ESUpgradePreparingInfoSystem
    {
        /// <summary>
        /// A key for SetTextL10N, not text to display, so it must stay exactly as the translations
        /// spell it.
        /// </summary>
        public const string AdSkipKey = "升级界面/跳过广告按钮";

        /// <summary>
        /// Reads data, so it may only be called once ShowWindow has set a producer.
        /// </summary>
        private static AvailableComponent Build(ESUpgradePreparingInfo self) => self.data.Require<AvailableComponent>();

        /// <summary>
        /// The grey gem button gets no listener, so clicking it starts nothing from here.
        /// </summary>
        public static void RegisterUIEvent(this ESUpgradePreparingInfo self)
        {
            ESUpgradePreparingInfoViewComponent? v = self.View;
            v?.ESAdBtn?.AddListener(() => self.OnAd());
            v?.ESGetBtn?.AddListener(() => self.OnGet());
            v?.ESGemBtn?.AddListener(() => self.OnGem());
        }

        public static GameTask ShowWindow(this ESUpgradePreparingInfo self, Entity? contextData = null)
        {
            // Without a producer the panel keeps what it showed before, and its time count is not
            // reset.
            if (contextData is not Producer producer) return GameTask.CompletedTask;
            self.data = producer;
            WrapRepeatedRestTimer timer = Build(self).actionTimer;
            // The timer counts in milliseconds and currentTime in seconds. With a duration of
            // 60000 and a restTime of 45000 the count starts at 15, so a panel opened in mid-build
            // does not start from an empty bar.
            self.currentTime = (timer.duration - timer.restTime) / 1000f;
            return GameTask.CompletedTask;
        }

        public static void Refresh(this ESUpgradePreparingInfo self)
        {
            Producer p = self.data;
            ESUpgradePreparingInfoViewComponent? v = self.View;
            // The panel is for the stretch between purchase and availability, so it hides both
            // before the producer is unlocked and once it is manually available.
            if (!p.IsUnlock() || FeatureGroup.IsManualAvailable(p))
            {
                v?.uiTransform?.SetActive(false);
                return;
            }
            v?.uiTransform?.SetActive(true);
            AvailableComponent build = Build(self);
            if (build == null) return;
            // Unlocked, not yet available and without a timer means the build is over and waits to
            // be collected, so the group is set to its Get pattern.
            if (!build.HasTimer())
            {
                UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Get, v?.ESGetBtn, null, null, v?.ESGemBtn, v?.ESGemGrayBtn, v?.ESAdBtn, null, null);
                return;
            }
            // From here on the build is still running: Get is hidden, and the ad and gem buttons
            // offer to shorten the wait.
            v?.ESGetBtn?.SetActive(false);
            v?.ESGemBtn?.SetText(build.currencyInfo.value);
            v?.ESAdBtn?.View?.E_AdTextRichText?.SetTextL10N(AdSkipKey);
            v?.ESAdBtn?.SetActive(AdButtonText.RewardAdEnabled(self));
            // Chooses between the normal and the grey gem button by whether the price can be paid
            // now.
            UIButtonGroupHelper.SetGemBtnActive(v?.ESGemBtn, v?.ESGemGrayBtn, AvailableHelper.CanAvailableByCurrency(build), build.currencyInfo.value);
            // Producers 1 and 2 offer no shortcut, so their build has to be waited out. This must
            // stay after the calls above, which may have switched the same buttons on.
            int id = p.DocData.Id;
            if (id == 1 || id == 2)
            {
                v?.ESGemBtn?.SetActive(false);
                v?.ESGemGrayBtn?.SetActive(false);
                v?.ESAdBtn?.SetActive(false);
            }
        }

        /// <summary>Every frame: the time left and the bar; a finished build shows zero and a full bar.</summary>
        public static void RefreshTimeText(this ESUpgradePreparingInfo self, float delta)
        {
            ESUpgradePreparingInfoViewComponent? v = self.View;
            // The update system can run before ShowWindow has set data and after the producer is
            // disposed, so both cases are passed over quietly.
            if (v?.uiTransform == null || self.data == null || self.data.IsDisposed) return;
            AvailableComponent build = Build(self);
            if (build == null) return;
            if (!build.HasTimer())
            {
                v?.ESTimeText?.SetText(ETimeFormatType.Five, 0);
                v?.ESProgressBarProducerUpgrade?.SetFillAmount(1);
                return;
            }
            WrapRepeatedRestTimer timer = build.actionTimer;
            // The bar follows this count of frame deltas, while the label reads the timer's
            // restTime. ShowWindow is what lines the two up.
            self.currentTime += delta;
            v?.ESTimeText?.SetText(ETimeFormatType.Five, timer.restTime / 1000.0);
            // Seconds are turned into milliseconds before dividing: 15 seconds of a 60000 duration
            // give 15000 / 60000 = 0.25. A duration of zero shows a full bar instead of dividing
            // by zero.
            v?.ESProgressBarProducerUpgrade?.SetFillAmount(timer.duration > 0 ? self.currentTime * 1000f / timer.duration : 1f);
            // Written to both gem buttons each frame, so a changed price shows without a Refresh,
            // whichever of the two is visible.
            v?.ESGemBtn?.SetText(build.currencyInfo.value);
            v?.ESGemGrayBtn?.SetText(build.currencyInfo.value);
        }

        public static void OnAd(this ESUpgradePreparingInfo self)
        {
            // Held in a local so that the reward goes to the producer the ad was started for, even
            // if the panel shows another one when the callback runs. Refresh then draws the
            // panel's current producer.
            Producer p = self.data;
            AdViewComponent? ads = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            // Without the ad components the click does nothing; the build is shortened only inside
            // the callback.
            ads?.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.ProducerAvailableAdSkipReward, () =>
            {
                p.OnAdAvailable();
                self.Refresh();
            });
        }

        public static void OnGem(this ESUpgradePreparingInfo self)
        {
            // The outcome is not looked at; Refresh reads the build's state again and draws
            // whatever is true by then.
            self.data.OnGemAvailable();
            self.Refresh();
        }

        /// <summary>
        /// Does not collect the build itself: it opens the UINewProducerUnlock window with the
        /// producer as its context.
        /// </summary>
        public static void OnGet(this ESUpgradePreparingInfo self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindow(typeof(UINewProducerUnlock), self.data).Coroutine();
    }

    /// <summary>A producer's purchase: the price on the money button, grey while it cannot be paid.</summary>
    public class ESUpgradeUnlock : UIWidget<ESUpgradeUnlockViewComponent>
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public Producer data = null!;
    }

    public class ESUpgradeUnlockViewComponent : UIViewComponent, IAwake<Transform>
    {
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("ES_MoneyBtn");
        public ESMoneyGrayBtn? ESMoneyGrayBtn => Widget<ESMoneyGrayBtn, ESMoneyGrayBtnViewComponent>("ES_MoneyGrayBtn");
        /// <summary>Bound, never written.</summary>
        public RichText? E_TextRichText => Node<RichText>("E_Text");
    }

    [ObjectSystem] public class ESUpgradeUnlockViewComponentAwakeSystem : WidgetViewAwakeSystem<ESUpgradeUnlockViewComponent> { }
    [ObjectSystem] public class ESUpgradeUnlockViewComponentDestroySystem : ViewDestroySystem<ESUpgradeUnlockViewComponent> { }

    public static class ESUpgradeUnlockSystem
    {
        public static void RegisterUIEvent(this ESUpgradeUnlock self) => self.View?.ESMoneyBtn?.AddListener(() => self.OnMoney());

        public static GameTask ShowWindow(this ESUpgradeUnlock self, Entity? contextData = null)
        {
            // Only stores the producer; drawing is left to Refresh. Another kind of context keeps
            // the earlier one.
            if (contextData is Producer producer) self.data = producer;
            return GameTask.CompletedTask;
        }

        public static void Refresh(this ESUpgradeUnlock self)
        {
            Producer p = self.data;
            ESUpgradeUnlockViewComponent? v = self.View;
            // A bought producer has nothing left to pay for, so the whole panel hides. Otherwise
            // CanUnlock decides whether the normal or the grey money button is shown with the
            // cost.
            if (p.IsUnlock())
            {
                v?.uiTransform?.SetActive(false);
                return;
            }
            v?.uiTransform?.SetActive(true);
            UIButtonGroupHelper.SetMoneyBtnActive(v?.ESMoneyBtn, v?.ESMoneyGrayBtn, p.CanUnlock(), p.GetUnlockCost().doubleValue);
        }

        public static void OnMoney(this ESUpgradeUnlock self)
        {
            Producer p = self.data;
            ProducerComponent? producers = p.GetParent<ProducerComponent>();
            // UnlockChild makes the purchase and tells whether it worked, so the sound plays only
            // for a purchase that went through. The panel is not redrawn here.
            if (producers == null || !producers.UnlockChild(p.DocData.Id)) return;
            p.GetWorld()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();
        }
    }

    /// <summary>A milestone's place on the world progress bar.</summary>
    public struct ESProgressBarItemInfo
    {
        /// <summary>
        /// Null when the pooled object's transform is not a RectTransform, and no longer alive once
        /// the object is gone, so users test Alive() first.
        /// </summary>
        public RectTransform? rectTrans;
        public WorldProgressRewardInfo progressRewardInfo;
    }

    /// <summary>The world progress bar with its milestone items; it keeps itself hidden.</summary>
    public class ESWorldProgressBar : UIWidget<ESWorldProgressBarViewComponent>, IDestroy
    {
        /// <summary>
        /// Set by ShowWindow; null when there is no current world or it has no such component.
        /// </summary>
        public WrapProgressComponent? data;
        /// <summary>
        /// The pooled items this bar must give back. CreateNewItem adds each one when its fetch
        /// ends, so the order is that of arrival, and ClearItems empties it.
        /// </summary>
        public List<ESProgressBarItemInfo> itemInfoList = new();
        public string itemPath = ESWorldProgressBarSystem.ItemKey;
    }

    public class ESWorldProgressBarViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RectTransform? EG_ItemStartPointRectTransform => Node<RectTransform>("EG_ItemStartPoint");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("ES_ProgressBar");
    }

    [ObjectSystem] public class ESWorldProgressBarViewComponentAwakeSystem : WidgetViewAwakeSystem<ESWorldProgressBarViewComponent> { }
    [ObjectSystem] public class ESWorldProgressBarViewComponentDestroySystem : ViewDestroySystem<ESWorldProgressBarViewComponent> { }

    [ObjectSystem]
    public class ESWorldProgressBarDestroySystem : DestroySystem<ESWorldProgressBar>
    {
        /// <summary>
        /// The list is the widget's own record of borrowed objects, so they are returned here and
        /// not by the view's destroy system.
        /// </summary>
        protected override void Destroy(ESWorldProgressBar self) => self.ClearItems();
    }

    public class ESWorldProgressBarItem : UIWidget<ESWorldProgressBarItemViewComponent> { }

    public class ESWorldProgressBarItemViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_TextRichText => Node<RichText>("Image/E_Text");
    }

    [ObjectSystem] public class ESWorldProgressBarItemViewComponentAwakeSystem : WidgetViewAwakeSystem<ESWorldProgressBarItemViewComponent> { }
    [ObjectSystem] public class ESWorldProgressBarItemViewComponentDestroySystem : ViewDestroySystem<ESWorldProgressBarItemViewComponent> { }

    public static class ESWorldProgressBarItemSystem
    {
        public static void SetText(this ESWorldProgressBarItem self, int v)
        {
            RichText? t = self.View?.E_TextRichText;
            if (t != null) t.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static class ESWorldProgressBarSystem
    {
        public const string ItemKey = "ES_WorldProgressBarItem";

        public static void RegisterUIEvent(this ESWorldProgressBar self) { }

        public static void ShowWindow(this ESWorldProgressBar self, Entity? contextData = null)
        {
            self.data = UpgradeWidgetModel.CurrentWorld(self)?.GetComponent<WrapProgressComponent>();
            self.Refresh(false);
        }

        /// <summary>
        /// Hides the bar whatever needSetupItem says, and does not start SetupItems.
        /// </summary>
        public static void Refresh(this ESWorldProgressBar self, bool needSetupItem) => self.View?.uiTransform?.SetActive(false);

        /// <summary>Creates an item per milestone, waits for them all, then places each along the bar.</summary>
        public static async GameTask SetupItems(this ESWorldProgressBar self)
        {
            WorldProgressComponent? milestones = UpgradeWidgetModel.CurrentWorld(self)?.GetComponent<WrapProgressComponent>()?.GetComponent<WorldProgressComponent>();
            if (milestones == null) return;
            var tasks = new List<GameTask>();
            // All fetches are started before the first one is awaited, so they overlap, and the
            // wait lasts about as long as the slowest one.
            foreach (WorldProgressRewardInfo info in milestones.childDict.Values) tasks.Add(self.CreateNewItem(info));
            foreach (GameTask t in tasks) await t;
            // The bar may have been disposed during the waits; its items were then returned
            // already, and there is nothing to place.
            if (self.IsDisposed) return;
            RectTransform? start = self.View?.EG_ItemStartPointRectTransform;
            RectTransform? bg = self.View?.ESProgressBar?.View?.uiTransform?.Find("E_ProgressBg") as RectTransform;
            // A missing background gives width 0, which puts each item at the start point.
            float width = bg?.Rect.Width ?? 0;
            foreach (ESProgressBarItemInfo item in self.itemInfoList)
            {
                if (!item.rectTrans.Alive() || start == null) continue;
                // Passing false keeps the item's local placement under the new parent, so the Y
                // read next is its own and only X is replaced.
                item.rectTrans.SetParent(start, false);
                Vector2 p = item.rectTrans.AnchoredPosition;
                // The percentage is used as a fraction of the bar: 0.25 on a bar 400 wide gives X
                // = 100.
                item.rectTrans.AnchoredPosition = new Vector2(item.progressRewardInfo.GetProgressPercentage() * width, p.Y);
            }
        }

        public static async GameTask CreateNewItem(this ESWorldProgressBar self, WorldProgressRewardInfo info)
        {
            // The child entity is made before the fetch, so disposing of the bar also disposes of
            // an item that is still waiting for its object.
            ESWorldProgressBarItem item = self.AddChild<ESWorldProgressBarItem>();
            SceneObjectPoolContainer? pool = self.DomainScene()?.GetComponent<SceneObjectPoolContainer>();
            if (pool == null) return;
            SceneObject? obj = await pool.FetchAsync(self.itemPath, self.View?.EG_ItemStartPointRectTransform);
            if (obj == null) return;
            // Either entity may have gone during the fetch. The object is not in itemInfoList yet,
            // so ClearItems could not have returned it and it goes back here.
            if (self.IsDisposed || item.IsDisposed)
            {
                pool.Recycle(obj);
                return;
            }
            obj.SetActive(true);
            item.AddComponent<ESWorldProgressBarItemViewComponent, Transform>(obj.Transform);
            item.SetText(info.GetRewardValue());
            self.itemInfoList.Add(new ESProgressBarItemInfo { rectTrans = obj.Transform as RectTransform, progressRewardInfo = info });
        }

        /// <summary>
        /// Returns the objects still alive, then empties the list, so a second call cannot give the
        /// same object back twice.
        /// </summary>
        public static void ClearItems(this ESWorldProgressBar self)
        {
            SceneObjectPoolContainer? pool = Root.Instance?.EntityScene?.GetComponent<SceneObjectPoolContainer>();
            foreach (ESProgressBarItemInfo item in self.itemInfoList)
                if (item.rectTrans.Alive()) pool?.Recycle(item.rectTrans.SceneObject);
            self.itemInfoList.Clear();
        }
    }

    /// <summary>A special offer's button: opens the offer, or counts down its running action.</summary>
    public class ESSpecialAD : UIWidget<ESSpecialADViewComponent>, IUpdate
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public SpecialAd data = null!;
        /// <summary>What the countdown label shows.</summary>
        public MinuteSecondText countDownText;
    }

    public class ESSpecialADViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_SpecialAdsBtnButton => Node<Button>("E_SpecialAdsBtn");
        public Image? E_SpecialAdsBtnImage => Node<Image>("E_SpecialAdsBtn");
        public Image? E_IconImage => Node<Image>("E_SpecialAdsBtn/E_Icon");
        public Image? E_SpecialAdsEffectImage => Node<Image>("E_SpecialAdsEffect");
        public RichText? E_CountDownRichText => Node<RichText>("E_SpecialAdsEffect/E_CountDown");
    }

    [ObjectSystem] public class ESSpecialADViewComponentAwakeSystem : WidgetViewAwakeSystem<ESSpecialADViewComponent> { }
    [ObjectSystem] public class ESSpecialADViewComponentDestroySystem : ViewDestroySystem<ESSpecialADViewComponent> { }

    [ObjectSystem]
    public class ESSpecialADUpdateSystem : UpdateSystem<ESSpecialAD>
    {
        /// <summary>
        /// Touches only the countdown text; which of the nodes are visible is decided in Refresh.
        /// </summary>
        protected override void Update(ESSpecialAD self) => self.RefreshTimeText();
    }

    public static class ESSpecialADSystem
    {
        /// <summary>
        /// Adds to the existing listeners, so a second run on the same button would open the offer
        /// twice per click.
        /// </summary>
        public static void RegisterUIEvent(this ESSpecialAD self) =>
            self.View?.E_SpecialAdsBtnButton?.OnClick.AddListener(() => self.OnBtn());

        public static void OnBtn(this ESSpecialAD self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindow(typeof(UISpecialAd), self.data).Coroutine();

        public static void ShowWindow(this ESSpecialAD self, Entity? contextData = null)
        {
            // Only an offer is accepted; with anything else the old offer stays and nothing is
            // redrawn.
            if (contextData is not SpecialAd offer) return;
            self.data = offer;
            self.Refresh();
        }

        /// <summary>
        /// Puts the view into its plain state: root and button on, effect off. Refresh starts from
        /// here and then changes what the offer's timers call for.
        /// </summary>
        public static void Spawn(this ESSpecialAD self)
        {
            ESSpecialADViewComponent? v = self.View;
            v?.E_SpecialAdsBtnButton?.SetActive(true);
            v?.E_SpecialAdsEffectImage?.SetActive(false);
            v?.uiTransform?.SetActive(true);
        }

        public static void Refresh(this ESSpecialAD self)
        {
            SpecialAd offer = self.data;
            ESSpecialADViewComponent? v = self.View;
            SpecialAdComponent? owner = offer.GetParent<SpecialAdComponent>();
            // An offer without a SpecialAdComponent above it leaves the view as it was.
            if (owner == null) return;
            if (owner == null || !owner.active || !offer.isShow)
            {
                v?.uiTransform?.SetActive(false);
                return;
            }
            self.Spawn();
            // The reappear timer is tested first and wins: while it runs everything is hidden,
            // even if an action timer exists. Without it, an idle offer shows the button, and a
            // running action shows the effect node that holds the countdown.
            if (offer.reappearTimer.HasTimer())
            {
                v?.E_SpecialAdsBtnButton?.SetActive(false);
                v?.E_SpecialAdsEffectImage?.SetActive(false);
                v?.uiTransform?.SetActive(false);
            }
            else if (!offer.actionTimer.hasTimer)
            {
                v?.E_SpecialAdsBtnButton?.SetActive(true);
                v?.E_SpecialAdsEffectImage?.SetActive(false);
            }
            else
            {
                v?.E_SpecialAdsBtnButton?.SetActive(false);
                v?.E_SpecialAdsEffectImage?.SetActive(true);
            }
        }

        public static void RefreshTimeText(this ESSpecialAD self)
        {
            SpecialAd offer = self.data;
            RichText? t = self.View?.E_CountDownRichText;
            // Runs every frame, so it has to put up with an offer not yet set, an offer already
            // disposed and a missing label.
            if (offer == null || offer.IsDisposed || t == null) return;
            // restTime is in milliseconds, so 90000 is passed on as 90 seconds. countDownText goes
            // by reference, so what the call stores there is still on the widget in the next
            // frame.
            TimeFormat.ShowMinuteSecond(t, offer.actionTimer.restTime / 1000.0, ref self.countDownText);
        }
    }
}
