/*
 * Offers the income earned while away in a popup and pays it out through the scene's
 * OfflineRevenueComponent. Two openers lead to it, ShowOfflineRevenue at game entry and
 * ShowOfflineIncome on regained focus, and both go on only when the reward is above 0.
 * UIOfflineRevenueEventHandler then adds the popup entity and its view, connects the buttons and
 * fills the texts. The popup stores no amount: showing and claiming both ask the component afresh.
 * Whether rewarded advertisements are enabled decides which large button appears and which amount
 * the no-thanks button claims.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Carries the game-entry opener of the offline income popup; on the offline-income component.</summary>
    [ComponentOf(typeof(OfflineRevenueComponent))]
    public class OfflineRevenueViewComponent : Entity, IAwake
    {
    }

    public static class OfflineRevenueViewComponentSystem
    {
        /// <summary>
        /// At game entry: a popup left open by an earlier focus is hidden, then the popup is shown
        /// again with fresh texts when there is anything to hand over.
        /// </summary>
        public static async GameTask ShowOfflineRevenue(this OfflineRevenueViewComponent self)
        {
            EntityScene scene = self.DomainScene();
            UIComponent? ui = scene?.GetComponent<UIComponent>();
            if (ui == null) return;
            // The hide comes before the reward check, so a popup left open goes away even when the
            // reward is now 0.
            if (ui.IsWindowInVisible(typeof(UIOfflineRevenue))) ui.HideWindow(typeof(UIOfflineRevenue));
            // The reward comes from the parent, since this component is attached to the
            // offline-income component itself.
            OfflineRevenueComponent? offline = self.GetParent<OfflineRevenueComponent>();
            if (offline == null || offline.GetRewardValue() <= 0) return;
            await ui.ShowWindow(typeof(UIOfflineRevenue));
        }
    }

    public static class UIOfflineIncomeHelper
    {
        /// <summary>Shows the popup when the scene has offline income above 0; an open popup stays as it is.</summary>
        public static async GameTask ShowOfflineIncome(EntityScene scene)
        {
            OfflineRevenueComponent? offline = scene?.GetComponent<OfflineRevenueComponent>();
            // A missing component counts as nothing to offer, and so does a reward of exactly 0.
            if (scene == null || offline == null || offline.GetRewardValue() <= 0) return;
            UIComponent? ui = scene.GetComponent<UIComponent>();
            if (ui == null) return;
            await ui.ShowWindow(typeof(UIOfflineRevenue));
        }
    }

    /// <summary>Regaining focus offers what was earned while away.</summary>
    [Event]
    public class AppFocusEventOfflineIncomeShow : AEvent<AppFocusEvent>
    {
        protected override async GameTask Run(EntityScene scene, AppFocusEvent a)
        {
            // The event also reports loss of focus, with isFocus false; only the return may open
            // the popup.
            if (!a.isFocus) return;
            await UIOfflineIncomeHelper.ShowOfflineIncome(scene);
        }
    }

    /// <summary>The offline income popup: the amount earned while away, multiplied by an advertisement or plain.</summary>
    public class UIOfflineRevenue : Entity, IAwake
    {
        /// <summary>
        /// Looked up on each access and null until OnInitComponentAsync has added the view, hence
        /// the null-conditional calls throughout.
        /// </summary>
        public UIOfflineRevenueViewComponent? View => GetComponent<UIOfflineRevenueViewComponent>();
    }

    /// <summary>
    /// Finds the popup's nodes and nested widgets by path from the window's root. The strings must
    /// match the window's hierarchy exactly, so renaming or moving a node there means changing its
    /// path here.
    /// </summary>
    public class UIOfflineRevenueViewComponent : UIViewComponent, IAwake
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public Image? E_BigImageImage => Node<Image>("Panel/MiddleArea/E_BigImage");
        public Image? E_ParklingImage => Node<Image>("Panel/MiddleArea/E_Parkling");
        public RichText? E_PlainAmountRichText => Node<RichText>("Panel/MiddleArea/E_PlainAmount");
        public ESMoneyText? ESMoneyText_OfflineRevenue =>
            Widget<ESMoneyText, ESMoneyTextViewComponent>("Panel/MiddleArea/Reward/ES_MoneyText_OfflineRevenue");
        public ESAdCurrencyValueBtn? ESAdCurrencyValueBtnOfflineRevenue =>
            Widget<ESAdCurrencyValueBtn, ESAdCurrencyValueBtnViewComponent>("Panel/ES_AdCurrencyValueBtnOfflineRevenue");
        public ESMoneyBtn? ESMoneyBtnOffline => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("Panel/ES_MoneyBtnOffline");
        public ESNoThanksBtn? ESNothanksBtn => Widget<ESNoThanksBtn, ESNoThanksBtnViewComponent>("Panel/ES_NothanksBtn");
    }

    [ObjectSystem] public class UIOfflineRevenueViewComponentAwakeSystem : WindowViewAwakeSystem<UIOfflineRevenueViewComponent> { }
    [ObjectSystem] public class UIOfflineRevenueViewComponentDestroySystem : ViewDestroySystem<UIOfflineRevenueViewComponent> { }

    [AUIEvent(typeof(UIOfflineRevenue), "UI_OfflineRevenue")]
    public class UIOfflineRevenueEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view is chained onto the UIOfflineRevenue entity, not onto the window, because
            // the View property searches that entity's own components.
            uiWindow.AddComponent<UIOfflineRevenue>().AddComponent<UIOfflineRevenueViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIOfflineRevenue>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIOfflineRevenue>().ShowWindowAsync(contextData);

        /// <summary>
        /// Hiding claims nothing by itself; only the button handlers claim, so an amount left
        /// unclaimed can be offered again by either opener.
        /// </summary>
        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIOfflineRevenueSystem
    {
        /// <summary>
        /// Localisation key for the advertisement button's caption, resolved by SetTextL10N at each
        /// show.
        /// </summary>
        public const string AdTextKey = "离线收益界面/广告";
        public const int FlyCount = 10;

        private static OfflineRevenueComponent? Offline(UIOfflineRevenue self) =>
            self.DomainScene()?.GetComponent<OfflineRevenueComponent>();

        /// <summary>
        /// Without a scene or an advertisement component the answer is true, which shows the
        /// advertisement button and lets no-thanks claim the plain amount.
        /// </summary>
        private static bool RewardAdEnabled(UIOfflineRevenue self) =>
            self.DomainScene()?.GetComponent<AdComponent>()?.IsRewardAdEnable() ?? true;

        /// <summary>
        /// Adds listeners without removing earlier ones, so it must run once per window; a second
        /// run would make a single tap run its handler twice.
        /// </summary>
        public static void RegisterUIEvent(this UIOfflineRevenue self)
        {
            UIOfflineRevenueViewComponent? v = self.View;
            v?.ESAdCurrencyValueBtnOfflineRevenue?.View?.E_AdCurrencyValueButtonButton?.OnClick.AddListener(() => self.OnGetAdReward());
            v?.ESMoneyBtnOffline?.AddListener(() => self.OnGet());
            // the button's own close comes first, then the payment
            v?.ESNothanksBtn?.RegisterUIEvent();
            v?.ESNothanksBtn?.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnGetReward());
        }

        /// <summary>
        /// Ignores contextData and finishes synchronously; the figures come from the scene's
        /// component at the moment of showing.
        /// </summary>
        public static GameTask ShowWindowAsync(this UIOfflineRevenue self, Entity? contextData = null)
        {
            UIOfflineRevenueViewComponent? v = self.View;
            v?.ESNothanksBtn?.ShowWindow(self.GetParent<UIWindow>());
            v?.ESAdCurrencyValueBtnOfflineRevenue?.View?.E_AdTextRichText?.SetTextL10N(AdTextKey);

            bool adOn = RewardAdEnabled(self);
            // Exactly one of the two buttons is active: the advertisement button when adOn is
            // true, the money button when it is false.
            v?.ESAdCurrencyValueBtnOfflineRevenue?.SetActive(adOn);
            v?.ESMoneyBtnOffline?.SetActive(!adOn);

            OfflineRevenueComponent? offline = Offline(self);
            // the plain amount under the picture, the multiplied one on the advertisement's button
            RichText? plain = v?.E_PlainAmountRichText;
            // Without an offline-income component the text shows a formatted 0 instead of keeping
            // the figure of an earlier showing.
            if (plain != null) plain.Text = RichTextHelper.GetMoneyFormat(AmountText.ToUnit(offline?.GetRewardValue() ?? 0));
            // Both buttons carry this same figure because both end in ClaimAdReward; only the
            // route to it differs.
            double adValue = offline?.GetAdRewardValue() ?? 0;
            v?.ESMoneyBtnOffline?.SetText(adValue);
            v?.ESAdCurrencyValueBtnOfflineRevenue?.SetText(adValue);
            v?.ESAdCurrencyValueBtnOfflineRevenue?.SetMulText(offline?.GetOfflineAdMul() ?? 0);
            return GameTask.CompletedTask;
        }

        /// <summary>The advertisement button: the multiplied amount once the advertisement has paid out.</summary>
        public static void OnGetAdReward(this UIOfflineRevenue self)
        {
            AdViewComponent? ads = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            // Without an advertisement view the tap does nothing and the popup stays open, leaving
            // the other button usable.
            if (ads == null) return;
            string placement = ConfigTablesComponent.Instance.tables.TbAdEventConfig.OfflineRevenueReward;
            ads.ShowRewarded(placement, () =>
            {
                // The callback runs later, when the popup may already be disposed; its scene and
                // view can't be relied on then, so nothing is claimed.
                if (self.IsDisposed) return;
                Offline(self)?.ClaimAdReward();
                // The coins start before OnClose, while the button they fly from is still on
                // screen.
                self.Celebrate(self.View?.ESNothanksBtn?.View?.uiTransform);
                self.OnClose();
            });
        }

        /// <summary>The money button (rewarded advertisements off): the multiplied amount at once.</summary>
        public static void OnGet(this UIOfflineRevenue self)
        {
            // The same claim as after an advertisement, made directly because this button is shown
            // only while advertisements are off.
            Offline(self)?.ClaimAdReward();
            self.Celebrate(self.View?.ESMoneyBtnOffline?.View?.uiTransform);
            self.OnClose();
        }

        /// <summary>After the no-thanks button has closed the popup: the plain amount, or the multiplied one while advertisements are off.</summary>
        public static void OnGetReward(this UIOfflineRevenue self)
        {
            OfflineRevenueComponent? offline = Offline(self);
            // The switch is read again at the tap, not remembered from the showing, so a change in
            // between decides the amount claimed.
            if (RewardAdEnabled(self)) offline?.ClaimReward();
            else offline?.ClaimAdReward();
            // No OnClose follows, unlike in OnGet: the button's own listener ran first and has
            // already hidden the window.
            self.Celebrate(self.View?.ESMoneyBtnOffline?.View?.uiTransform);
        }

        public static void OnClose(this UIOfflineRevenue self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIOfflineRevenue));

        /// <summary>Flies coins from the money button; nothing calls it.</summary>
        public static void FlyParticle(this UIOfflineRevenue self) => self.Fly(self.View?.ESMoneyBtnOffline?.View?.uiTransform);

        /// <summary>The current world's money sound and a flight of coins to the currency bar.</summary>
        private static void Celebrate(this UIOfflineRevenue self, Transform? from)
        {
            EntityScene scene = self.DomainScene();
            // The sound belongs to the world being shown; with no current world it is skipped, but
            // the coins still fly.
            World? current = scene?.GetComponent<WorldComponent>()?.GetCurrent();
            current?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayMoneySound();
            self.Fly(from);
        }

        private static void Fly(this UIOfflineRevenue self, Transform? from)
        {
            EntityScene scene = self.DomainScene();
            // A missing or destroyed start point only drops the animation; the callers have made
            // their claim before this.
            if (scene == null || !from.Alive()) return;
            UIUtil.FlyCurrency(scene, from.Position, FlyCount, CurrencyType.Money);
        }
    }
}
