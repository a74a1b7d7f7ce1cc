/*
 * Runs the rest break window. Showing it stops the interstitial loop, and Refresh sets the
 * countdown length and starts it; the update system then feeds Tick each frame. The Get button
 * calls OnGet, while the advertisement button and the end of the countdown go through OnOpenAd,
 * which also ends in OnGet. OnGet credits the gems and calls OnClose, which restarts the loop and
 * hides the window, so Stop and ReStart stay paired along these paths.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// A rest break: while it is open the interstitial loop waits and a countdown runs; the gems
    /// come by the Get button, by the open-advertisement button or when the countdown ends.
    /// </summary>
    public class UIRest : Entity, IAwake, IUpdate
    {
        /// <summary>Cancelled on close when set; nothing sets it.</summary>
        public TaskCancellationToken? cancellationToken;
        /// <summary>Countdown length in seconds.</summary>
        public float duration;
        /// <summary>Seconds counted so far; kept across an early claim.</summary>
        public float countTime;
        /// <summary>
        /// Gate for Tick: set by Refresh and cleared by OnOpenAd and OnGet, so a claim by button
        /// also stops the countdown from claiming again.
        /// </summary>
        public bool isStart;

        public UIRestViewComponent? View => GetComponent<UIRestViewComponent>();
    }

    public class UIRestViewComponent : UIViewComponent, IAwake
    {
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public Button? E_OpenAdBtnButton => Node<Button>("Panel/E_OpenAdBtn");
        public Image? E_OpenAdBtnImage => Node<Image>("Panel/E_OpenAdBtn");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public Image? E_RewardIconImage => Node<Image>("Panel/E_RewardIcon");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public RichText? E_GemCountRichText => Node<RichText>("Panel/E_RewardIcon/E_GemCount");
        public RichText? E_DescRichText => Node<RichText>("Panel/E_Desc");
    }

    [ObjectSystem] public class UIRestViewComponentAwakeSystem : WindowViewAwakeSystem<UIRestViewComponent> { }
    [ObjectSystem] public class UIRestViewComponentDestroySystem : ViewDestroySystem<UIRestViewComponent> { }

    [ObjectSystem]
    public class UIRestUpdateSystem : UpdateSystem<UIRest>
    {
        /// <summary>
        /// Without a time scale component the delta is 0, which leaves countTime where it is.
        /// </summary>
        protected override void Update(UIRest self) => self.Tick(TimeScaleComponent.Instance?.GetDeltaTime() ?? 0f);
    }

    [AUIEvent(typeof(UIRest), "UI_Rest")]
    public class UIRestEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.PopUp;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIRest>().AddComponent<UIRestViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIRest>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIRest>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIRestSystem
    {
        /// <summary>
        /// Goes to the flying effect alone; the gems credited come from HaveARestRewardValue.
        /// </summary>
        public const int FlyCount = 5;

        private static AdComponent? Ads(UIRest self) => self.DomainScene()?.GetComponent<AdComponent>();

        /// <summary>
        /// Null when any link of the chain is missing; Stop and ReStart are then skipped and the
        /// window works without the loop.
        /// </summary>
        private static AdInterstitialLoopComponent? Loop(UIRest self) => Ads(self)?.GetAdInterstitial()?.GetAdInterstitialLoop();

        public static void RegisterUIEvent(this UIRest self)
        {
            self.View?.ESGetBtn?.AddListener(() => self.OnGet());
            self.View?.E_OpenAdBtnButton?.OnClick.AddListener(() => self.OnOpenAd());
        }

        /// <summary>
        /// Stops the loop before the countdown starts. contextData is not used.
        /// </summary>
        public static GameTask ShowWindowAsync(this UIRest self, Entity? contextData = null)
        {
            Loop(self)?.Stop();
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void Refresh(this UIRest self)
        {
            self.View?.E_OpenAdBtnButton?.SetActive(self.CanShowInterstitialAD());
            // The setting is in milliseconds; dividing by a float keeps fractions, so 2500 gives
            // 2.5 seconds.
            self.duration = ConfigTablesComponent.Instance.tables.TbAdConfig.HaveARestDuration / 1000f;
            self.isStart = true;
        }

        /// <summary>
        /// Needs both a loaded interstitial and the component's own switch; without an AdComponent
        /// the answer is false.
        /// </summary>
        public static bool CanShowInterstitialAD(this UIRest self) =>
            ADSdkWrapper.IsInterstitialADReady() && (Ads(self)?.IsInterstitialAdEnable() ?? false);

        /// <summary>One frame of the countdown; its end shows an interstitial when it can and grants the gems.</summary>
        public static void Tick(this UIRest self, float delta)
        {
            if (!self.isStart) return;
            // Counting goes on from the kept value: with a duration of 30 and a claim by button at
            // 20, the next showing of this component ends after 10 seconds.
            self.countTime += delta;
            if (self.countTime < self.duration) return;
            // Cleared before the claim, so the next showing counts from zero; any overshoot of the
            // last frame is dropped.
            self.countTime = 0;
            self.View?.E_OpenAdBtnButton?.SetActive(false);
            self.OnOpenAd();
        }

        /// <summary>
        /// Asks again whether an interstitial can be shown, since that may have changed since
        /// Refresh. The gems are granted either way, without waiting for the advertisement.
        /// </summary>
        public static void OnOpenAd(this UIRest self)
        {
            self.isStart = false;
            if (self.CanShowInterstitialAD())
                Ads(self)?.GetComponent<AdInterstitialViewComponent>()?.RealShowInterstitial();
            self.OnGet();
        }

        public static void OnGet(this UIRest self)
        {
            self.isStart = false;
            EntityScene scene = self.DomainScene();
            // Credited first and without conditions, so a missing view or scene costs the player
            // the effect but not the gems.
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, ConfigTablesComponent.Instance.tables.TbAdConfig.HaveARestRewardValue));
            // The gems fly from the Get button even when the claim came from the countdown or the
            // other button.
            Transform? from = self.View?.ESGetBtn?.View?.uiTransform;
            if (scene != null && from.Alive()) UIUtil.FlyCurrency(scene, from.Position, FlyCount, CurrencyType.Gem);
            CashierCounterViewHelper.CurrentWorldAudio(scene)?.PlayMoneySound();
            self.OnClose();
        }

        /// <summary>
        /// Restarts the loop that ShowWindowAsync stopped; leaving this out would keep the
        /// interstitial loop waiting after the break.
        /// </summary>
        public static void OnClose(this UIRest self)
        {
            self.cancellationToken?.Cancel();
            Loop(self)?.ReStart();
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIRest));
        }
    }
}
