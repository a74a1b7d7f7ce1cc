/*
 * Drives three panels for a fishing spot: buying it, waiting for its build, and opening it by
 * hand. Each panel pairs a widget holding the Producer with a view component that finds nodes by
 * path and a static system with the logic. ShowWindow stores the producer, the refresh methods
 * turn its state into visible buttons and text, and the listeners from RegisterUIEvent act on it.
 * A purchase goes through the parent ProducerComponent, while ad rewards arrive later in a
 * callback, after which the producer has to be checked again.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The panel over a fishing spot not yet bought: its money price, or why it cannot be bought yet.</summary>
    public class ESProducerUnlockInfo : UIWidget<ESProducerUnlockInfoViewComponent>
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public Producer data = null!;
    }

    public class ESProducerUnlockInfoViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        /// <summary>
        /// These three buttons are alternatives for the same spot. Refresh passes all of them to
        /// UIButtonGroupHelper, so a new one has to be added to those calls too.
        /// </summary>
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("ES_MoneyBtn");
        public ESMoneyGrayBtn? ESMoneyGrayBtn => Widget<ESMoneyGrayBtn, ESMoneyGrayBtnViewComponent>("ES_MoneyGrayBtn");
        public ESCanNotUnlockBtn? ESCanNotUnlockBtn => Widget<ESCanNotUnlockBtn, ESCanNotUnlockBtnViewComponent>("ES_CanNotUnlockBtn");
    }

    [ObjectSystem] public class ESProducerUnlockInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESProducerUnlockInfoViewComponent> { }
    [ObjectSystem] public class ESProducerUnlockInfoViewComponentDestroySystem : ViewDestroySystem<ESProducerUnlockInfoViewComponent> { }

    public static class ESProducerUnlockInfoSystem
    {
        public static void RegisterUIEvent(this ESProducerUnlockInfo self) => self.View?.ESMoneyBtn?.AddListener(() => self.OnMoney());

        /// <summary>
        /// Anything other than a Producer is ignored and the earlier data stays. The data is set
        /// before Refresh, which returns early without it.
        /// </summary>
        public static void ShowWindow(this ESProducerUnlockInfo self, Entity? contextData = null)
        {
            if (contextData is not Producer producer) return;
            self.data = producer;
            self.Refresh();
        }

        /// <summary>
        /// Picks one of three states: already bought, blocked by the previous producer, or for
        /// sale. It can be called at any moment, since a missing view, a dead transform or a
        /// disposed producer ends it early.
        /// </summary>
        public static void Refresh(this ESProducerUnlockInfo self)
        {
            ESProducerUnlockInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive() || self.data == null || self.data.IsDisposed) return;
            Producer producer = self.data;
            // A bought spot needs no price panel. The branches below choose buttons but do not
            // switch the panel back on.
            if (producer.IsUnlock())
            {
                view.uiTransform.SetActive(false);
                return;
            }
            ProducerComponent? registry = producer.Parent as ProducerComponent;
            int id = producer.Require<ConfigIdComponent>().configId;
            // A spot is blocked while the one before it is unbought. With only the first of three
            // bought, the second shows its price and the third shows the blocked button. A spot
            // with no predecessor falls through to the price.
            if (registry?.GetChildDict().GetPre(id) is Producer pre && !pre.IsUnlock())
            {
                UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.CanNotUnlock, null, view.ESMoneyBtn, view.ESMoneyGrayBtn,
                    null, null, null, view.ESCanNotUnlockBtn, null);
                return;
            }
            // The pattern selects the money pair as a group; SetMoneyBtnActive below then chooses
            // between the normal and the gray button.
            UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Money, null, view.ESMoneyBtn, view.ESMoneyGrayBtn,
                null, null, null, view.ESCanNotUnlockBtn, null);
            // Without a ProducerComponent as parent the answer is false, which leads to the gray
            // button. The cost is passed in both cases.
            bool can = registry?.CanUnlockChild(id) ?? false;
            UIButtonGroupHelper.SetMoneyBtnActive(view.ESMoneyBtn, view.ESMoneyGrayBtn, can, producer.GetUnlockCost().doubleValue);
        }

        /// <summary>Buys the producer when it can still be bought; otherwise nothing happens.</summary>
        public static void OnMoney(this ESProducerUnlockInfo self)
        {
            Producer producer = self.data;
            // The parent is needed because the purchase is made by the ProducerComponent, not by
            // the producer itself.
            if (producer == null || producer.IsDisposed || producer.Parent is not ProducerComponent registry) return;
            int id = producer.Require<ConfigIdComponent>().configId;
            // UnlockChild decides again at click time, so the button's last drawn state is not
            // relied on. When it returns false, no flag, sound or follow-up step happens.
            if (!registry.UnlockChild(id)) return;
            GameStatsComponent? stats = self.DomainScene()?.GetComponent<GameStatsComponent>();
            // Written once, on the first successful purchase, and before the unlock guide is
            // refreshed below.
            if (stats != null && !stats.GetBool(GameStatsType.HasClickProducerUnlock)) stats.SetBool(GameStatsType.HasClickProducerUnlock);
            producer.GetComponent<ProducerView>()?.RefreshUnlockGuide();
            producer.GetWorld()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();
            // Runs last, after the purchase has succeeded, and just for producers that carry a
            // ManualAvailableComponent.
            producer.GetComponent<ManualAvailableComponent>()?.ManualAvailable();
        }
    }

    /// <summary>The build panel: the build timer with an advertisement skip or a gem payment. Nothing creates it yet.</summary>
    public class ESProducerAvailableInfo : UIWidget<ESProducerAvailableInfoViewComponent>
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public Producer data = null!;
    }

    public class ESProducerAvailableInfoViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        /// <summary>
        /// The buttons and the wait text lie under the Layout node, while the time text further
        /// down sits directly under the panel's root. Moving a node means changing its path here.
        /// </summary>
        public ESAdSkipBtn? ESAdSkipBtn => Widget<ESAdSkipBtn, ESAdSkipBtnViewComponent>("Layout/ES_AdSkipBtn");
        public ESGemBtn? ESGemBtn => Widget<ESGemBtn, ESGemBtnViewComponent>("Layout/ES_GemBtn");
        public ESGemGrayBtn? ESGemGrayBtn => Widget<ESGemGrayBtn, ESGemGrayBtnViewComponent>("Layout/ES_GemGrayBtn");
        public RichText? E_WaitTextRichText => Node<RichText>("Layout/E_WaitText");
        public ESTimeText? ESTimeText => Widget<ESTimeText, ESTimeTextViewComponent>("ES_TimeText");
    }

    [ObjectSystem] public class ESProducerAvailableInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESProducerAvailableInfoViewComponent> { }
    [ObjectSystem] public class ESProducerAvailableInfoViewComponentDestroySystem : ViewDestroySystem<ESProducerAvailableInfoViewComponent> { }

    [ObjectSystem]
    public class ESProducerAvailableInfoUpdateSystem : UpdateSystem<ESProducerAvailableInfo>
    {
        protected override void Update(ESProducerAvailableInfo self) { }
    }

    public static class ESProducerAvailableInfoSystem
    {
        /// <summary>
        /// Null when the scene has no AdComponent or that has no view; OnAd then does nothing.
        /// </summary>
        private static AdViewComponent? AdView(Entity self) => self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();

        public static void RegisterUIEvent(this ESProducerAvailableInfo self)
        {
            self.View?.ESAdSkipBtn?.AddListener(() => self.OnAd());
            self.View?.ESGemBtn?.AddListener(() => self.OnGem());
        }

        /// <summary>
        /// Stores the producer without drawing anything, unlike the other two panels, so the caller
        /// has to call Refresh itself.
        /// </summary>
        public static void ShowWindow(this ESProducerAvailableInfo self, Entity? contextData = null)
        {
            if (contextData is Producer producer) self.data = producer;
        }

        /// <summary>
        /// Decides whether the panel is visible, then which skip button it offers. The countdown is
        /// left to RefreshTimeText, so it can be updated without redoing the buttons.
        /// </summary>
        public static void Refresh(this ESProducerAvailableInfo self)
        {
            ESProducerAvailableInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive()) return;
            if (self.data == null || self.data.IsDisposed)
            {
                view.uiTransform.SetActive(false);
                return;
            }
            AvailableComponent? build = self.data.GetComponent<AvailableComponent>();
            bool building = build != null && build.HasTimer();
            // Both conditions matter: the spot must be bought and its build timer must be running.
            // A missing AvailableComponent counts as not building and hides the panel.
            view.uiTransform.SetActive(self.data.IsUnlock() && building);
            if (build == null) return;
            view.ESGemBtn?.SetText(build.currencyInfo.value);
            // With no AdComponent the ad choice is the default.
            bool adEnabled = self.DomainScene()?.GetComponent<AdComponent>()?.IsRewardAdEnable() ?? true;
            // The ad skip has priority: while it is enabled both gem buttons are hidden, whatever
            // the player can pay.
            if (adEnabled)
            {
                view.ESAdSkipBtn?.SetActive(true);
                view.ESGemBtn?.SetActive(false);
                view.ESGemGrayBtn?.SetActive(false);
            }
            else
            {
                view.ESAdSkipBtn?.SetActive(false);
                // Exactly one gem button is shown: the normal one when the build can be paid for,
                // the gray one otherwise.
                bool can = AvailableHelper.CanAvailableByCurrency(build);
                view.ESGemBtn?.SetActive(can);
                view.ESGemGrayBtn?.SetActive(!can);
            }
        }

        /// <summary>
        /// Does nothing once the timer is gone, so the last text stays until Refresh hides the
        /// panel.
        /// </summary>
        public static void RefreshTimeText(this ESProducerAvailableInfo self)
        {
            ESProducerAvailableInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive() || self.data == null || self.data.IsDisposed) return;
            AvailableComponent? build = self.data.GetComponent<AvailableComponent>();
            if (build == null || !build.HasTimer()) return;
            // Dividing by 1000.0 keeps the fraction: a rest time of 90500 is passed on as 90.5.
            view.ESTimeText?.SetText(ETimeFormatType.Five, build.actionTimer.restTime / 1000.0);
        }

        public static void OnAd(this ESProducerAvailableInfo self)
        {
            // Held in a local so the reward goes to the producer the ad was started for, even if
            // the panel shows another one by the time it ends.
            Producer producer = self.data;
            AdViewComponent? ad = AdView(self);
            if (producer == null || ad == null) return;
            ad.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.ProducerAvailableAdSkipReward, () =>
            {
                // The ad can outlast the producer, so it is checked again before the build is
                // completed.
                if (!producer.IsDisposed) producer.GetComponent<AvailableComponent>()?.Available();
            }, null, true, false);
        }

        public static void OnGem(this ESProducerAvailableInfo self)
        {
            // Reads the build at click time; with no producer or no AvailableComponent the click
            // is ignored. The payment itself is left to AvailableHelper.
            AvailableComponent? build = self.data?.GetComponent<AvailableComponent>();
            if (build != null) AvailableHelper.AvailableByCurrency(build);
        }
    }

    /// <summary>The manual-open panel of a built producer. Nothing creates it, and its refresh keeps it hidden.</summary>
    public class ESProducerManualAvailableInfo : UIWidget<ESProducerManualAvailableInfoViewComponent>
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public Producer data = null!;
        /// <summary>
        /// Grows by the frame's delta each time RefreshTimeText runs while the build timer is
        /// active.
        /// </summary>
        public float time;
        public float TotalTime = 100;
        public bool hasSetTime;
    }

    public class ESProducerManualAvailableInfoViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        public RichText? E_TitleRichText => Node<RichText>("E_Title");
        public RichText? E_BuildTimeRichText => Node<RichText>("E_BuildTime");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("ES_ProgressBar_ManualAvailable");
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("ES_AdBtnManualAvailable");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("ES_GetBtn_ManualAvaliable");
    }

    [ObjectSystem] public class ESProducerManualAvailableInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESProducerManualAvailableInfoViewComponent> { }
    [ObjectSystem] public class ESProducerManualAvailableInfoViewComponentDestroySystem : ViewDestroySystem<ESProducerManualAvailableInfoViewComponent> { }

    [ObjectSystem]
    public class ESProducerManualAvailableInfoUpdateSystem : UpdateSystem<ESProducerManualAvailableInfo>
    {
        protected override void Update(ESProducerManualAvailableInfo self) { }
    }

    public static class ESProducerManualAvailableInfoSystem
    {
        public static void RegisterUIEvent(this ESProducerManualAvailableInfo self)
        {
            self.View?.ESGetBtn?.AddListener(() => self.OnGet());
            self.View?.ESAdBtn?.AddListener(() => self.OnAdGet());
        }

        /// <summary>
        /// Refresh is called after the data is stored, and it switches the panel off.
        /// </summary>
        public static void ShowWindow(this ESProducerManualAvailableInfo self, Entity? contextData = null)
        {
            if (contextData is not Producer producer) return;
            self.data = producer;
            self.Refresh();
        }

        public static void Refresh(this ESProducerManualAvailableInfo self)
        {
            ESProducerManualAvailableInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive()) return;
            view.uiTransform.SetActive(false);
        }

        /// <summary>
        /// Updates the text and both buttons from the build timer, without changing whether the
        /// panel itself is visible. The producer must have an AvailableComponent and a
        /// ConfigIdComponent, since both are fetched with Require.
        /// </summary>
        public static void RefreshTimeText(this ESProducerManualAvailableInfo self)
        {
            ESProducerManualAvailableInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive() || self.data == null || self.data.IsDisposed) return;
            AvailableComponent build = self.data.Require<AvailableComponent>();
            bool building = build.HasTimer();
            RichText? text = view.E_BuildTimeRichText;
            if (building)
            {
                // Without a TimeScaleComponent the step is 0, so the counter stands still while
                // the text still follows the timer.
                self.time += TimeScaleComponent.Instance?.GetDeltaTime() ?? 0;
                if (text != null) text.Text = TimeFormat.Translate(ETimeFormatType.Five, build.actionTimer.restTime / 1000.0);
            }
            else if (text != null) text.Text = "00:00";
            // The get button waits for the timer to end, at the same moment the text changes to
            // 00:00.
            view.ESGetBtn?.SetActive(!building);
            int id = self.data.Require<ConfigIdComponent>().configId;
            // Building with id 3 shows the ad button, building with id 2 shows neither button, and
            // a finished build shows the get button alone for every id.
            view.ESAdBtn?.SetActive(building && id != 2);
        }

        public static void OnGet(this ESProducerManualAvailableInfo self) { }

        public static void OnAdGet(this ESProducerManualAvailableInfo self)
        {
            // As in OnAd, the local fixes which producer is rewarded while the ad runs.
            Producer producer = self.data;
            AdViewComponent? ad = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (producer == null || ad == null) return;
            ad.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.ProductionLineAvailableAdSkipReward, () =>
            {
                // Covers both calls below: a producer disposed during the ad gets neither.
                if (producer.IsDisposed) return;
                // The build action is finished first, then the producer is told that it is
                // available. The second call does not depend on the component being present.
                producer.GetComponent<AvailableComponent>()?.FinishAction();
                producer.FinishAvailable();
            }, null, true, false);
        }
    }
}
