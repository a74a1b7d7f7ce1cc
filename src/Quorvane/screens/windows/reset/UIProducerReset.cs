/*
 * Runs the window that resets one producer. The event handler builds the window's two components,
 * registers the listeners and passes the producer on to ShowWindowAsync, which stores it in data,
 * starts the icon loads and calls Refresh. Refresh writes the stage and income texts and picks one
 * of three button patterns: free, advertisement or gems. The button handlers read data again when
 * clicked, reset the producer and finish in OnClose, which clears data and hides the window.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// Offers the reset of a producer at its top level: the current and the next stage with their
    /// income multiples, and one button — free for the first spot's first reset, an advertisement
    /// while those are on, gems otherwise.
    /// </summary>
    public class UIProducerReset : Entity, IAwake
    {
        /// <summary>The producer shown; cleared when an action closes the window.</summary>
        /// <summary>What the window shows; set when it is shown.</summary>
        /// <summary>What the window shows; set when it is shown.</summary>
        public Producer? data;

        /// <summary>
        /// Null when the view component is absent, so callers use null-conditional access or test
        /// it first.
        /// </summary>
        public UIProducerResetViewComponent? View => GetComponent<UIProducerResetViewComponent>();
    }

    /// <summary>
    /// Nodes are found by their path from the window root, so a path here must match the hierarchy
    /// of the UI template. The members are nullable, and callers skip a node that is not there.
    /// </summary>
    public class UIProducerResetViewComponent : UIViewComponent, IAwake
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        /// <summary>
        /// Refresh hands this button, the advertisement button and both gem buttons to
        /// UIButtonGroupHelper as one group, and the pattern says which kind is on offer.
        /// </summary>
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/DownBarArea/ES_GetBtn");
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/DownBarArea/ES_AdBtn");
        public ESGemBtn? ESGemBtn => Widget<ESGemBtn, ESGemBtnViewComponent>("Panel/DownBarArea/ES_GemBtn");
        public ESGemGrayBtn? ESGemGrayBtn => Widget<ESGemGrayBtn, ESGemGrayBtnViewComponent>("Panel/DownBarArea/ES_GemGrayBtn");
        /// <summary>Nothing asks for it; made only on request and disposed with the view.</summary>
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("Panel/DownBarArea/ES_MoneyBtn");
        public RichText? E_StageTextRichText => Node<RichText>("Panel/MiddleArea/E_Stage/E_StageText");
        public RichText? E_NextStageTextRichText => Node<RichText>("Panel/MiddleArea/E_NextStage/E_NextStageText");
        public RichText? E_StageEffectTextRichText => Node<RichText>("Panel/MiddleArea/E_Stage/E_StageEffectText");
        public RichText? E_NextStageEffectTextRichText => Node<RichText>("Panel/MiddleArea/E_NextStage/E_NextStageEffectText");
        /// <summary>
        /// LoadIconsAsync fills this image; until its sprite has loaded it keeps the picture it
        /// had.
        /// </summary>
        public Image? E_NowImage => Node<Image>("Panel/MiddleArea/E_Stage/E_Now");
        public Image? E_NextImage => Node<Image>("Panel/MiddleArea/E_NextStage/E_Next");
        public RectTransform? EG_StageIconRectTransform => Node<RectTransform>("Panel/MiddleArea/E_Stage/EG_StageIcon");
        public RectTransform? EG_NextStageIconRectTransform => Node<RectTransform>("Panel/MiddleArea/E_NextStage/EG_NextStageIcon");
    }

    [ObjectSystem] public class UIProducerResetViewComponentAwakeSystem : WindowViewAwakeSystem<UIProducerResetViewComponent> { }
    [ObjectSystem] public class UIProducerResetViewComponentDestroySystem : ViewDestroySystem<UIProducerResetViewComponent> { }

    /// <summary>
    /// Ties the window type to its UI name. OnClose hides the window by the same type.
    /// </summary>
    [AUIEvent(typeof(UIProducerReset), "UI_ProducerReset")]
    public class UIProducerResetEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view is added to UIProducerReset, not to the window, because the View property
            // looks for it there. UIProducerReset sits directly on the window, which
            // GetParent<UIWindow> relies on when the close button is armed.
            uiWindow.AddComponent<UIProducerReset>().AddComponent<UIProducerResetViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIProducerReset>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIProducerReset>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    /// <summary>The window is not refreshed by gem changes while it is open.</summary>
    [Event]
    public class DiamondRefreshEventUIProducerResetRefresh : AEvent<GemRefreshEvent>
    {
        /// <summary>
        /// Completes without touching the window, so a gem button laid out by Refresh keeps its
        /// state until Refresh runs again.
        /// </summary>
        protected override GameTask Run(EntityScene scene, GemRefreshEvent a) => GameTask.CompletedTask;
    }

    public static class UIProducerResetSystem
    {
        /// <summary>
        /// Key for SetTextL10N, not text to display; Refresh passes the current reset count as its
        /// argument.
        /// </summary>
        public const string StageKey = "生产者重置/当前重置等级";
        public const string NextStageKey = "生产者重置/下个重置等级";
        /// <summary>
        /// Shared by the current and the next effect label; the argument is the multiple already
        /// turned into percent.
        /// </summary>
        public const string EffectKey = "生产者重置/收益倍数";
        public const string AdButtonKey = "生产者重置/广告按钮";

        /// <summary>
        /// The listeners capture the window, not a producer, and the handlers read data when
        /// clicked. They therefore serve whichever producer was shown last, and can be registered
        /// before data is set.
        /// </summary>
        public static void RegisterUIEvent(this UIProducerReset self)
        {
            UIProducerResetViewComponent? v = self.View;
            v?.ESCloseBtn?.RegisterUIEvent();
            v?.ESAdBtn?.AddListener(() => self.OnAd());
            v?.ESGemBtn?.AddListener(() => self.OnGem());
            v?.ESGetBtn?.AddListener(() => self.OnGet());
            v?.ESGemGrayBtn?.RegisterUIEvent();
        }

        /// <summary>Shows the producer given; any other context leaves the window as it was.</summary>
        public static GameTask ShowWindowAsync(this UIProducerReset self, Entity? contextData = null)
        {
            // Done before the context is tested, so the close button is armed even when no
            // producer was passed.
            self.View?.ESCloseBtn?.ShowWindow(self.GetParent<UIWindow>());
            if (contextData is Producer producer)
            {
                self.data = producer;
                // Started without waiting, so the texts and buttons below are laid out at once and
                // the icons follow when loaded. data is set first because Refresh takes the
                // producer from there.
                self.LoadIconsAsync(producer).Coroutine();
                self.Refresh();
            }
            return GameTask.CompletedTask;
        }

        /// <summary>The icons of stage r + 1 (now) and r + 2 (next); a missing row leaves its image as it is.</summary>
        private static async GameTask LoadIconsAsync(this UIProducerReset self, Producer producer)
        {
            // Stage rows are numbered one above the reset count: a producer never reset has r = 0
            // and loads rows 1 and 2, while the labels in Refresh show 0 and 1.
            int r = producer.Require<WrapResetComponent>().reset;
            TbProducerReset table = ConfigTablesComponent.Instance.tables.TbProducerReset;
            EntityScene scene = self.DomainScene();
            DocProducerReset now = table.GetOrDefault(r + 1);
            DocProducerReset next = table.GetOrDefault(r + 2);
            // One warning covers both rows; when both are missing it names r + 1.
            if (now == null || next == null)
                LogPrinter.Warning($"producer reset window: no reset stage row {(now == null ? r + 1 : r + 2)}; its icon is left as it is");
            if (now != null)
            {
                // The window can be disposed during the wait, so IsDisposed is tested before the
                // view is touched. The view is looked up after the wait for the same reason.
                Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.Id, now.ResetIconPath);
                if (self.IsDisposed) return;
                Image? image = self.View?.E_NowImage;
                if (image != null && sprite != null) image.Sprite = sprite;
            }
            if (next != null)
            {
                // Starts after the first icon is done, and needs its own disposal test because it
                // waits again.
                Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.Id, next.ResetIconPath);
                if (self.IsDisposed) return;
                Image? image = self.View?.E_NextImage;
                if (image != null && sprite != null) image.Sprite = sprite;
            }
        }

        /// <summary>A multiple in percent, at most 15 significant digits (1.1 × 100 reads 110).</summary>
        public static string Percent(double mul) => (mul * 100).ToString("G15", CultureInfo.InvariantCulture);

        /// <summary>
        /// Lays out texts and buttons from data, and returns early when no live producer is bound.
        /// The free button is tested first, so it wins even while advertisements are on. With
        /// producer Id 1, r = 0 and a reset due, the Get pattern is chosen; once r is 1, the choice
        /// is between Ad and Gem.
        /// </summary>
        public static void Refresh(this UIProducerReset self)
        {
            Producer? producer = self.data;
            if (producer == null || producer.IsDisposed) return;
            UIProducerResetViewComponent? v = self.View;
            int r = producer.Require<WrapResetComponent>().reset;
            NumericalCalculationComponent numeric = NumericalCalculationComponent.Instance;

            v?.E_StageTextRichText?.SetTextL10N(StageKey, r.ToString(CultureInfo.InvariantCulture));
            v?.E_NextStageTextRichText?.SetTextL10N(NextStageKey, (r + 1).ToString(CultureInfo.InvariantCulture));
            // Percent turns the multiple into a readable number: 1.5 becomes "150". The next label
            // takes its multiple from a separate call that looks one reset ahead.
            v?.E_StageEffectTextRichText?.SetTextL10N(EffectKey, Percent(numeric.GetProducerResetMulValue(producer)));
            v?.E_NextStageEffectTextRichText?.SetTextL10N(EffectKey, Percent(numeric.GetProducerNextResetMulValue(producer)));
            v?.ESAdBtn?.View?.E_AdTextRichText?.SetTextL10N(AdButtonKey);

            bool canReset = producer.CanReset();
            // The texts above tolerate a missing view, but the group calls below dereference v
            // directly.
            if (v == null) return;
            if (canReset && r == 0 && producer.DocData.Id == 1)
                UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Get, v.ESGetBtn, null, null, v.ESGemBtn, v.ESGemGrayBtn, v.ESAdBtn, null, null);
            else if (self.DomainScene()?.GetComponent<AdComponent>()?.IsRewardAdEnable() ?? true)
                UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Ad, v.ESGetBtn, null, null, v.ESGemBtn, v.ESGemGrayBtn, v.ESAdBtn, null, null);
            else
            {
                if (v == null) return;
                UIButtonGroupHelper.SetGroupPattern(EUIButtonGroupPattern.Gem, v.ESGetBtn, null, null, v.ESGemBtn, v.ESGemGrayBtn, v.ESAdBtn, null, null);
                // Called after the group pattern, so what it sets on the two gem buttons has the
                // last word. It receives both whether a reset is due and the price.
                UIButtonGroupHelper.SetGemBtnActive(v.ESGemBtn, v.ESGemGrayBtn, canReset, producer.GetResetCost().value); // a gem price is held in the whole-number amount
            }
        }

        /// <summary>The free first reset; the model refuses it when no reset is due.</summary>
        public static void OnGet(this UIProducerReset self)
        {
            // The reset must come before OnClose, which clears data. The window closes whether or
            // not the reset was accepted.
            if (self.data != null && !self.data.IsDisposed) self.data.Reset();
            self.OnClose();
        }

        /// <summary>The gem reset; the model refuses it when the gems are short or no reset is due.</summary>
        public static void OnGem(this UIProducerReset self)
        {
            // The same call as in OnGet: no price is passed, so the charge is left to Reset.
            if (self.data != null && !self.data.IsDisposed) self.data.Reset();
            self.OnClose();
        }

        /// <summary>Resets after a rewarded advertisement; a refused one leaves the window open.</summary>
        public static void OnAd(this UIProducerReset self)
        {
            // Held in a local so that the callback resets the producer the advertisement was
            // started for, even if data has changed or been cleared by then.
            Producer? producer = self.data;
            if (producer == null || producer.IsDisposed) return;
            AdViewComponent? ad = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (ad == null)
            {
                LogPrinter.Error("producer reset window: no advertisement service");
                return;
            }
            // The reset happens inside the reward callback, so nothing changes on the producer
            // when the callback is not run.
            ad.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.ProducerResetReward, () =>
            {
                // the producer may have gone while the advertisement played
                if (producer.IsDisposed || self.IsDisposed) return;
                // Calls DoReset directly, where the Get and Gem buttons go through Reset.
                producer.DoReset();
                self.OnClose();
            });
        }

        /// <summary>
        /// With data cleared, a later click or Refresh finds no producer and does nothing to one.
        /// </summary>
        public static void OnClose(this UIProducerReset self)
        {
            self.data = null;
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIProducerReset));
        }
    }
}
