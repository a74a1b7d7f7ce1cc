/*
 * Holds the helpers and view nodes shared by both bank windows, the main screen's piggy bank
 * button, and the piggy bank window itself. The button is given a PiggyBankComponent, shows its
 * fill level, and passes the same component as context when it opens the window. The window offers
 * two ways out, a plain one and one multiplied after a rewarded advertisement, and both end in
 * PayOut followed by OnClose. The bank object is shared by button and window, and neither copies
 * its figures into fields.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Shared pieces of the two bank windows.</summary>
    public static class BankWindowHelper
    {
        /// <summary>The localised text of the key, or null when the key is unknown (the label then keeps its authored text).</summary>
        public static void SetKnownTextL10N(RichText? label, string key)
        {
            if (label == null) return;
            string? text = L10NHelper.GetTextByLanguage(key);
            // An unknown key leaves the label untouched instead of blanking it.
            if (text != null) label.Text = text;
        }

        /// <summary>
        /// Answers true when there is no scene or AdComponent, so a missing component does not by
        /// itself hide the advertisement button.
        /// </summary>
        public static bool RewardAdEnabled(Entity self) =>
            self.DomainScene()?.GetComponent<AdComponent>()?.IsRewardAdEnable() ?? true;

        /// <summary>Coins or gems fly from the node to the currency bar, and the current world plays its money sound.</summary>
        public static void Celebrate(Entity self, Transform? from, int count, CurrencyType type)
        {
            EntityScene scene = self.DomainScene();
            if (scene == null) return;
            // A missing or destroyed start node drops just the flying currency; the sound below
            // still plays.
            if (from.Alive()) UIUtil.FlyCurrency(scene, from.Position, count, type);
            World? current = scene.GetComponent<WorldComponent>()?.GetCurrent();
            current?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayMoneySound();
        }
    }

    /// <summary>The nodes both bank windows have: buttons, fill bar, frame, title, picture and description.</summary>
    public abstract class BankWindowViewComponent : UIViewComponent
    {
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public ESGrayGetBtn? ESGrayGetBtn => Widget<ESGrayGetBtn, ESGrayGetBtnViewComponent>("Panel/ES_GrayGetBtn");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("Panel/ES_ProgressBar");
        public Image? E_Progress_MaxImage => Node<Image>("Panel/E_Progress_Max");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public Image? E_BigImageImage => Node<Image>("Panel/MiddleArea/E_BigImage");
        public RichText? E_DescRichText => Node<RichText>("Panel/MiddleArea/E_Desc");
    }

    /// <summary>The piggy bank button of the main screen: how full the bank is, and the way into it.</summary>
    public class ESPiggyBankBtn : UIWidget<ESPiggyBankBtnViewComponent>
    {
        /// <summary>
        /// Set by ShowWindow and null until then; Refresh does nothing without it, and
        /// FeatureActive reports false.
        /// </summary>
        public PiggyBankComponent? data;
        /// <summary>
        /// The finger view last returned by Toggle, handed back to it on the next refresh.
        /// </summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView;
    }

    public class ESPiggyBankBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_PiggybanButtonButton => Node<Button>("E_PiggybanButton");
        public Image? E_PiggybanButtonImage => Node<Image>("E_PiggybanButton");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("E_PiggybanButton/ES_ProgressBar");
        public Image? E_RedDotImage => Node<Image>("E_PiggybanButton/E_RedDot");
        public Image? E_Progress_MaxImage => Node<Image>("E_PiggybanButton/E_Progress_Max");
        public Transform? EG_GuideTransform => Node<Transform>("E_PiggybanButton/EG_Guide");
    }

    [ObjectSystem] public class ESPiggyBankBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESPiggyBankBtnViewComponent> { }
    [ObjectSystem] public class ESPiggyBankBtnViewComponentDestroySystem : ViewDestroySystem<ESPiggyBankBtnViewComponent> { }

    public static class ESPiggyBankBtnSystem
    {
        /// <summary>
        /// Missing stats count as not clicked.
        /// </summary>
        private static bool Clicked(Entity self) =>
            self.DomainScene()?.GetComponent<GameStatsComponent>()?.GetBool(GameStatsType.HasClickPiggyBankBtn) ?? false;

        /// <summary>
        /// A missing bank or feature counts as inactive, which hides the button in Refresh.
        /// </summary>
        private static bool FeatureActive(ESPiggyBankBtn self) => self.data?.GetFeature()?.active ?? false;

        public static void RegisterUIEvent(this ESPiggyBankBtn self) =>
            self.View?.E_PiggybanButtonButton?.OnClick.AddListener(() => self.OnBtn());

        public static void ShowWindow(this ESPiggyBankBtn self, Entity? contextData = null)
        {
            // Unlike the windows, a call without a bank returns before refreshing, so the button
            // keeps its present look.
            if (contextData is not PiggyBankComponent bank) return;
            self.data = bank;
            self.Refresh();
        }

        public static void Refresh(this ESPiggyBankBtn self)
        {
            PiggyBankComponent? bank = self.data;
            if (bank == null) return;
            ESPiggyBankBtnViewComponent? v = self.View;
            float fill = bank.GetFillAmount();
            v?.uiTransform?.SetActive(FeatureActive(self));
            v?.ESProgressBar?.SetFillAmount(fill);
            // The red dot and the full mark share one threshold: a fill of 0.99 shows neither, 1
            // shows both.
            v?.E_RedDotImage?.SetActive(fill >= 1f);
            v?.E_Progress_MaxImage?.SetActive(fill >= 1f);
            self.RefreshGuide();
        }

        public static void RefreshGuide(this ESPiggyBankBtn self)
        {
            // The flag is false just when the feature is active and the button has not been
            // clicked. An inactive feature gives true, as does an earlier click.
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView,
                !(FeatureActive(self) && !Clicked(self)), self.View?.EG_GuideTransform);
        }

        public static void OnBtn(this ESPiggyBankBtn self)
        {
            EntityScene scene = self.DomainScene();
            if (!Clicked(self))
            {
                // The stat must be set before RefreshGuide, which reads it again through Clicked.
                scene?.GetComponent<GameStatsComponent>()?.SetBool(GameStatsType.HasClickPiggyBankBtn);
                self.RefreshGuide();
            }
            // The bank travels as context data, from which the window's ShowWindowAsync takes it.
            scene?.GetComponent<UIComponent>()?.ShowWindowVoid(typeof(UIPiggyBank), self.data).Coroutine();
        }
    }

    /// <summary>The piggy bank window: the saved money, taken out plain or multiplied by an advertisement.</summary>
    public class UIPiggyBank : Entity, IAwake
    {
        /// <summary>
        /// Stays null until a show brings a bank, so the methods that use it check first.
        /// </summary>
        public PiggyBankComponent? data;

        public UIPiggyBankViewComponent? View => GetComponent<UIPiggyBankViewComponent>();
    }

    public class UIPiggyBankViewComponent : BankWindowViewComponent, IAwake
    {
        public ESAdCurrencyValueBtn? ESAdCurrencyValueBtn => Widget<ESAdCurrencyValueBtn, ESAdCurrencyValueBtnViewComponent>("Panel/ES_AdCurrencyValueBtn");
        public ESMoneyText? ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>("Panel/ES_MoneyText");
    }

    [ObjectSystem] public class UIPiggyBankViewComponentAwakeSystem : WindowViewAwakeSystem<UIPiggyBankViewComponent> { }
    [ObjectSystem] public class UIPiggyBankViewComponentDestroySystem : ViewDestroySystem<UIPiggyBankViewComponent> { }

    [AUIEvent(typeof(UIPiggyBank), "UI_PiggyBank")]
    public class UIPiggyBankEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIPiggyBank>().AddComponent<UIPiggyBankViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIPiggyBank>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIPiggyBank>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIPiggyBankSystem
    {
        public const string AdTextKey = "金猪界面/广告免费";
        /// <summary>
        /// The number of flying coins given to Celebrate, independent of the sum paid.
        /// </summary>
        public const int FlyCount = 10;

        /// <summary>
        /// Looked up again at each read, so the window holds no table object of its own.
        /// </summary>
        private static TbPiggyBankConfig Config => ConfigTablesComponent.Instance.tables.TbPiggyBankConfig;

        public static void RegisterUIEvent(this UIPiggyBank self)
        {
            UIPiggyBankViewComponent? v = self.View;
            v?.ESCloseBtn?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());
            v?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnGet());
            v?.ESAdCurrencyValueBtn?.View?.E_AdCurrencyValueButtonButton?.OnClick.AddListener(() => self.OnAdGet());
        }

        public static GameTask ShowWindowAsync(this UIPiggyBank self, Entity? contextData = null)
        {
            // Any other context, including null, leaves the earlier bank in place, and Refresh
            // then redraws that one.
            if (contextData is PiggyBankComponent bank) self.data = bank;
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void Refresh(this UIPiggyBank self)
        {
            PiggyBankComponent? bank = self.data;
            if (bank == null) return;
            UIPiggyBankViewComponent? v = self.View;
            float fill = bank.GetFillAmount();
            v?.ESProgressBar?.SetFillAmount(fill);
            v?.E_Progress_MaxImage?.SetActive(fill >= 1f);
            v?.ESMoneyText?.SetText(bank.moneySaved);
            // GetAdValue is also what OnAdGet pays, so label and payout come from the same
            // calculation. The multiplier beside it is read from the config.
            v?.ESAdCurrencyValueBtn?.SetText(bank.GetAdValue());
            v?.ESAdCurrencyValueBtn?.SetMulText(Config.RewardValue);
            if (v == null) return;
            BankWindowHelper.SetKnownTextL10N(v?.ESAdCurrencyValueBtn?.View?.E_AdTextRichText, AdTextKey);
            // With no deposits just the grey button shows. With one or more, the plain button
            // shows, joined by the advertisement button if rewarded advertisements are enabled.
            bool hasDeposits = bank.saveTimes > 0;
            v?.ESGetBtn?.SetActive(hasDeposits);
            v?.ESGrayGetBtn?.SetActive(!hasDeposits);
            v?.ESAdCurrencyValueBtn?.SetActive(BankWindowHelper.RewardAdEnabled(self) && hasDeposits);
        }

        /// <summary>Takes the savings out as they are.</summary>
        public static void OnGet(this UIPiggyBank self)
        {
            PiggyBankComponent? bank = self.data;
            if (bank == null) return;
            // The amount is passed by value before PayOut empties the bank, so the withdrawal
            // cannot change what is credited.
            self.PayOut(bank.moneySaved);
            self.OnClose();
        }

        /// <summary>Takes the savings out multiplied, once the advertisement has paid out.</summary>
        public static void OnAdGet(this UIPiggyBank self)
        {
            AdViewComponent? ads = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (ads == null || self.data == null) return;
            // The callback runs later, when the advertisement pays out; until then nothing is
            // credited or withdrawn.
            ads.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.PiggyBankAdReward, () =>
            {
                // The window may have been disposed while the advertisement played, so the checks
                // made before it are repeated here.
                if (self.IsDisposed || self.data == null) return;
                // The value is worked out now, not when the advertisement started, so it reflects
                // the bank's present savings.
                self.PayOut(self.data.GetAdValue());
                // Tracked after the payout, so an advertisement that does not pay out leaves no
                // event.
                ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.PiggyBankAd);
                self.OnClose();
            });
        }

        /// <summary>
        /// Shared end of both ways out; the caller chooses the sum and closes the window
        /// afterwards. Both callers check data for null first, so the exception marks a call that
        /// skipped that check.
        /// </summary>
        private static void PayOut(this UIPiggyBank self, double money)
        {
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, money, 0));
            (self.data ?? throw new InvalidOperationException("the piggy bank window shows no bank")).TakeOutMoney();
            // The progress bar's transform is where the coins start, so this belongs before
            // OnClose.
            BankWindowHelper.Celebrate(self, self.View?.ESProgressBar?.View?.uiTransform, FlyCount, CurrencyType.Money);
        }

        /// <summary>
        /// Hides the window by type and leaves data set, so a later show without context can still
        /// use it.
        /// </summary>
        public static void OnClose(this UIPiggyBank self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIPiggyBank));
    }
}
