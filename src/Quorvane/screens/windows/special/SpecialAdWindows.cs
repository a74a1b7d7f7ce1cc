/*
 * Runs two windows for a special offer: one starts its timed action, the other lengthens it once
 * the action has ended. Both follow the same path: the event handler builds the entity and its
 * view, ShowWindowAsync stores the SpecialAd, Refresh picks the buttons and texts, and a button
 * acts on the offer and hides the window. The offer itself carries the state between them, in
 * firstTimeFreeAction and alreadyExtendTime. The event class at the end opens the second window
 * when an action stops, and SpecialAdWindows holds steps that both windows use.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>A special offer: starts its timed action, free the first time, later by an advertisement.</summary>
    public class UISpecialAd : Entity, IAwake
    {
        /// <summary>
        /// Null until ShowWindowAsync receives an offer; the button handlers below cope with that.
        /// </summary>
        public SpecialAd? data;
        public UISpecialAdViewComponent? View => GetComponent<UISpecialAdViewComponent>();
    }

    public class UISpecialAdViewComponent : UIViewComponent, IAwake
    {
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/ES_AdBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        /// <summary>
        /// The path is spelled ES_NothanksBtn here but ES_NoThanksBtn in the extension window;
        /// paths are plain strings, so the compiler will not notice a mismatch with the prefab.
        /// </summary>
        public ESNoThanksBtn? ESNothanksBtn => Widget<ESNoThanksBtn, ESNoThanksBtnViewComponent>("Panel/ES_NothanksBtn");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public RichText? E_DescRichText => Node<RichText>("Panel/MiddleArea/E_Desc");
        public Image? E_BigImageImage => Node<Image>("Panel/MiddleArea/E_BigImage");
        public RichText? E_TimeTextRichText => Node<RichText>("Panel/MiddleArea/E_Time/E_TimeText");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public Image? E_TimeImage => Node<Image>("Panel/MiddleArea/E_Time");
        public Image? E_AddTimeIconImage => Node<Image>("Panel/MiddleArea/E_AddTimeIcon");
    }

    [ObjectSystem] public class UISpecialAdViewComponentAwakeSystem : WindowViewAwakeSystem<UISpecialAdViewComponent> { }
    [ObjectSystem] public class UISpecialAdViewComponentDestroySystem : ViewDestroySystem<UISpecialAdViewComponent> { }

    [AUIEvent(typeof(UISpecialAd), "UI_SpecialAD")]
    public class UISpecialAdEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view is added to the logic entity, where View searches for it, and the logic
            // entity to the window, which ShowWindowAsync gets back through GetParent.
            uiWindow.AddComponent<UISpecialAd>().AddComponent<UISpecialAdViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UISpecialAd>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UISpecialAd>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    /// <summary>What both offer windows share.</summary>
    internal static class SpecialAdWindows
    {
        /// <summary>
        /// Localisation keys, one for each window, looked up by SetTextL10N; they are not shown as
        /// they stand.
        /// </summary>
        public const string AdTextKey = "特殊广告界面/广告按钮";
        public const string ExtendAdTextKey = "续时界面/广告按钮";

        /// <summary>
        /// Null when the scene or either component is missing. Callers then start no advertisement,
        /// claim nothing and leave the window open.
        /// </summary>
        public static AdViewComponent? Ads(Entity self) => self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();

        /// <summary>Loads the offer's picture, then writes the action length (the length waits for the picture).</summary>
        public static async GameTask PictureAndLength(Entity self, SpecialAd offer, Image? picture, RichText? length, double seconds)
        {
            // The caller worked out seconds before this wait, so the text shows the length as it
            // was when Refresh ran.
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), self.InstanceId, offer.DocData.SpritePath);
            if (self.IsDisposed) return;
            // A picture that came back null leaves the current one in place; the length is still
            // written.
            if (picture != null && sprite != null) picture.Sprite = sprite;
            if (length != null) length.Text = DurationText.Of(seconds);
        }

        /// <summary>
        /// Reports the event together with the offer's type as text.
        /// </summary>
        public static void Track(string key, SpecialAd offer) => ADSdkWrapper.TrackCustomEvent(key, offer.DocData.Type.ToString());
    }

    public static class UISpecialAdSystem
    {
        /// <summary>
        /// Listeners are added on every call, so this belongs to the set-up of the window and not
        /// to each showing.
        /// </summary>
        public static void RegisterUIEvent(this UISpecialAd self)
        {
            UISpecialAdViewComponent? v = self.View;
            v?.ESAdBtn?.AddListener(() => self.OnAd());
            v?.ESGetBtn?.AddListener(() => self.OnGet());
            v?.ESNothanksBtn?.RegisterUIEvent();
            v?.ESNothanksBtn?.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnCloseBtn());
        }

        public static GameTask ShowWindowAsync(this UISpecialAd self, Entity? contextData = null)
        {
            // Context of another type is ignored: data and the contents stay as they were.
            if (contextData is not SpecialAd offer) return GameTask.CompletedTask;
            self.data = offer;
            self.View?.ESNothanksBtn?.ShowWindow(self.GetParent<UIWindow>());
            self.Refresh().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask Refresh(this UISpecialAd self)
        {
            SpecialAd? offer = self.data;
            if (offer == null || offer.IsDisposed) return;
            UISpecialAdViewComponent? v = self.View;
            bool adsOn = AdButtonText.RewardAdEnabled(self);
            // True once the free first use is gone, despite what the name suggests: OnGet takes
            // the free claim while it is false.
            bool freeTaken = offer.firstTimeFreeAction;
            v?.ESAdBtn?.View?.E_AdTextRichText?.SetTextL10N(SpecialAdWindows.AdTextKey);
            // Exactly one button shows. Advertisements on and free use gone gives the
            // advertisement button; advertisements on with the free use left gives the get button;
            // advertisements off gives the get button in both cases.
            v?.ESAdBtn?.SetActive(adsOn && freeTaken);
            v?.ESGetBtn?.SetActive(!(adsOn && freeTaken));
            DocSpecialAd row = offer.DocData;
            v?.E_TitleRichText?.SetTextL10N(row.Title);
            v?.E_DescRichText?.SetTextL10N(row.Desc);
            // The texts above skip a missing view by themselves, but the call below reads v's
            // nodes directly.
            if (v == null) return;
            await SpecialAdWindows.PictureAndLength(self, offer, v.E_BigImageImage, v.E_TimeTextRichText, offer.GetActionDuration());
        }

        /// <summary>The free first use, or a direct claim while rewarded advertisements are off (refused at the daily cap).</summary>
        public static void OnGet(this UISpecialAd self)
        {
            SpecialAd? offer = self.data;
            if (offer == null) return;
            // Two cases reach this button: a true flag means a later use with advertisements off,
            // a false one the free first use, which has its own claim method.
            if (offer.firstTimeFreeAction) offer.ClaimReward();
            else offer.ClaimGetReward();
            self.OnClose();
        }

        public static void OnAd(this UISpecialAd self)
        {
            // The callback uses this local, so the claim goes to the offer the advertisement was
            // started for, even if data has changed meanwhile.
            SpecialAd? offer = self.data;
            if (offer == null) return;
            SpecialAdWindows.Ads(self)?.ShowRewarded(offer.adRewardEvent, () =>
            {
                offer.ClaimAdReward();
                SpecialAdWindows.Track(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.SpecialAd, offer);
                self.OnClose();
            });
        }

        /// <summary>Declined: the offer cools down before it comes back.</summary>
        public static void OnCloseBtn(this UISpecialAd self)
        {
            // Only declining calls StartReappear here; OnGet and OnAd close without it.
            self.data?.StartReappear();
            self.OnClose();
        }

        /// <summary>
        /// Hides by window type, so it needs no reference to the window and does nothing when the
        /// scene or its UI component is missing.
        /// </summary>
        public static void OnClose(this UISpecialAd self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UISpecialAd));
    }

    /// <summary>Offered once when a special offer's action ends: lengthen it.</summary>
    public class UISpecialAdExtend : Entity, IAwake
    {
        public SpecialAd? data;
        public UISpecialAdExtendViewComponent? View => GetComponent<UISpecialAdExtendViewComponent>();
    }

    public class UISpecialAdExtendViewComponent : UIViewComponent, IAwake
    {
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/ES_AdBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public ESNoThanksBtn? ESNoThanksBtn => Widget<ESNoThanksBtn, ESNoThanksBtnViewComponent>("Panel/ES_NoThanksBtn");
        /// <summary>The corner X: it declines the offer as "No, thanks" does.</summary>
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public RichText? E_DescRichText => Node<RichText>("Panel/MiddleArea/E_Desc");
        public Image? E_BigImageImage => Node<Image>("Panel/MiddleArea/E_BigImage");
        /// <summary>
        /// The length is written into E_Text here, whereas the first window uses E_TimeText.
        /// </summary>
        public RichText? E_TextRichText => Node<RichText>("Panel/MiddleArea/E_Time/E_Text");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public Image? E_TimeImage => Node<Image>("Panel/MiddleArea/E_Time");
        public Image? E_AddTimeIconImage => Node<Image>("Panel/MiddleArea/E_AddTimeIcon");
    }

    [ObjectSystem] public class UISpecialAdExtendViewComponentAwakeSystem : WindowViewAwakeSystem<UISpecialAdExtendViewComponent> { }
    [ObjectSystem] public class UISpecialAdExtendViewComponentDestroySystem : ViewDestroySystem<UISpecialAdExtendViewComponent> { }

    [AUIEvent(typeof(UISpecialAdExtend), "UI_SpecialAdExtend")]
    public class UISpecialAdExtendEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.PopUp;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UISpecialAdExtend>().AddComponent<UISpecialAdExtendViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UISpecialAdExtend>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UISpecialAdExtend>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UISpecialAdExtendSystem
    {
        public static void RegisterUIEvent(this UISpecialAdExtend self)
        {
            UISpecialAdExtendViewComponent? v = self.View;
            v?.ESAdBtn?.AddListener(() => self.OnAd());
            v?.ESGetBtn?.AddListener(() => self.OnGet());
            v?.ESNoThanksBtn?.RegisterUIEvent();
            v?.ESNoThanksBtn?.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnCloseBtn());
            // the corner X declines the offer too, without counting a refusal
            v?.ESCloseBtn?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnCloseBtn());
        }

        public static GameTask ShowWindowAsync(this UISpecialAdExtend self, Entity? contextData = null)
        {
            if (contextData is not SpecialAd offer) return GameTask.CompletedTask;
            self.data = offer;
            self.View?.ESNoThanksBtn?.ShowWindow(self.GetParent<UIWindow>());
            self.Refresh().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask Refresh(this UISpecialAdExtend self)
        {
            SpecialAd? offer = self.data;
            if (offer == null || offer.IsDisposed) return;
            UISpecialAdExtendViewComponent? v = self.View;
            // This window has no free use, so the advertisement switch alone decides: on shows the
            // advertisement button, off the get button.
            bool adsOn = AdButtonText.RewardAdEnabled(self);
            v?.ESAdBtn?.View?.E_AdTextRichText?.SetTextL10N(SpecialAdWindows.ExtendAdTextKey);
            v?.ESAdBtn?.SetActive(adsOn);
            v?.ESGetBtn?.SetActive(!adsOn);
            DocSpecialAd row = offer.DocData;
            v?.E_TitleRichText?.SetTextL10N(row.Title);
            // Title and picture come from the same columns as in the first window; only the
            // description has a column of its own for the extension.
            v?.E_DescRichText?.SetTextL10N(row.UIExtendDesc);
            if (v == null) return;
            // Passes the length of the extension, not that of the action the first window shows.
            await SpecialAdWindows.PictureAndLength(self, offer, v.E_BigImageImage, v.E_TextRichText, offer.GetActionExtendDuration());
        }

        public static void OnGet(this UISpecialAdExtend self)
        {
            if (self.data == null) return;
            // The same claim as after an advertisement; OnGet reaches it directly because Refresh
            // shows its button only while advertisements are off.
            self.data.ClaimExtendReward();
            self.OnClose();
        }

        public static void OnAd(this UISpecialAdExtend self)
        {
            SpecialAd? offer = self.data;
            if (offer == null) return;
            // The extension has its own advertisement event and its own tracking key, apart from
            // those of the first window.
            SpecialAdWindows.Ads(self)?.ShowRewarded(offer.adRewardExtendEvent, () =>
            {
                offer.ClaimExtendReward();
                SpecialAdWindows.Track(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.SpecialExtendAd, offer);
                self.OnClose();
            });
        }

        public static void OnCloseBtn(this UISpecialAdExtend self)
        {
            // Declining the extension starts the same cool-down as declining the offer itself.
            self.data?.StartReappear();
            self.OnClose();
        }

        public static void OnClose(this UISpecialAdExtend self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UISpecialAdExtend));
    }

    /// <summary>An offer's action has ended: offer to extend it, unless it was extended already.</summary>
    [Event]
    public class SpecialAdActionStopEventUICheckShow : InstantEvent<SpecialAdActionStopEvent>
    {
        protected override void On(EntityScene scene, SpecialAdActionStopEvent a)
        {
            // An action that was not extended has alreadyExtendTime false and opens the window;
            // when the flag is true nothing opens. The offer goes along as context data, which
            // ShowWindowAsync needs in order to set data.
            if (a.data != null && !a.data.alreadyExtendTime)
                scene.GetComponent<UIComponent>()?.ShowWindow(typeof(UISpecialAdExtend), a.data).Coroutine();
        }
    }
}
