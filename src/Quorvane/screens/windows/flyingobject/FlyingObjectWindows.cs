/*
 * Runs the two pop-ups of a flying gift, the first offer and the extension of an automatic
 * collection, and the main screen's countdown. The gift travels as the window's context data:
 * ShowWindowAsync stores it in data, and Refresh and the button handlers read it from there. A
 * reward is claimed on the gift itself, either directly by the get button or in the callback of a
 * rewarded advertisement. The button handlers and callbacks end in OnClose, which tells the gift's
 * owner to start the reappearance and then hides the window. The stop event of a collection opens
 * the extension window unless the gift has already been extended.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The offer of a tapped flying gift: free money or a timed automatic collection.</summary>
    public class UIFlyingObjectGift : Entity, IAwake
    {
        /// <summary>What the window shows; set when it is shown.</summary>
        public FlyingObject data = null!;
        public UIFlyingObjectGiftViewComponent? View => GetComponent<UIFlyingObjectGiftViewComponent>();
    }

    public class UIFlyingObjectGiftViewComponent : UIViewComponent, IAwake
    {
        /// <summary>
        /// This button and ESGetBtn take turns: Refresh shows one and hides the other.
        /// </summary>
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/ES_AdBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public ESNoThanksBtn? ESNothanksBtn => Widget<ESNoThanksBtn, ESNoThanksBtnViewComponent>("Panel/ES_NothanksBtn");
        public ESTimeImg? ESTimeImg => Widget<ESTimeImg, ESTimeImgViewComponent>("Panel/ES_TimeImg");
        /// <summary>
        /// The spelling E_UIIfnfo is part of the lookup path, so changing it here alone would
        /// search for a different node.
        /// </summary>
        public Image? E_BigImageImage => Node<Image>("Panel/MiddleArea/E_UIIfnfo/E_BigImage");
        public RichText? E_DescRichText => Node<RichText>("Panel/MiddleArea/E_UIIfnfo/E_DescBg/E_Desc");
        public RichText? E_MoneyValueTextRichText => Node<RichText>("Panel/MiddleArea/E_UIIfnfo/ES_MoneyText/E_MoneyValueText");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public Image? E_UIIfnfoImage => Node<Image>("Panel/MiddleArea/E_UIIfnfo");
    }

    [ObjectSystem] public class UIFlyingObjectGiftViewComponentAwakeSystem : WindowViewAwakeSystem<UIFlyingObjectGiftViewComponent> { }
    [ObjectSystem] public class UIFlyingObjectGiftViewComponentDestroySystem : ViewDestroySystem<UIFlyingObjectGiftViewComponent> { }

    [AUIEvent(typeof(UIFlyingObjectGift), "UI_FlyingObjectGift")]
    public class UIFlyingObjectGiftEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.PopUp;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view goes on the gift entity, because its View property searches that entity's
            // own components.
            uiWindow.AddComponent<UIFlyingObjectGift>().AddComponent<UIFlyingObjectGiftViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIFlyingObjectGift>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIFlyingObjectGift>().ShowWindowAsync(contextData);

        /// <summary>
        /// Nothing happens on hiding, because the reappearance is started in OnClose. A hide that
        /// does not go through OnClose does not start it.
        /// </summary>
        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    /// <summary>Shared by both gift windows.</summary>
    internal static class FlyingGiftWindows
    {
        /// <summary>
        /// A localisation key given to SetTextL10N, not the text shown; it has to match the entry
        /// in the language data.
        /// </summary>
        public const string AdTextKey = "飞行物界面/免费广告";
        /// <summary>
        /// Number of coins in the animation; the sum paid comes from the gift and is not tied to
        /// it.
        /// </summary>
        public const int FlyCount = 10;

        /// <summary>
        /// Null when the scene has no advertisement components; OnAd then does nothing and the
        /// window stays open.
        /// </summary>
        public static AdViewComponent? Ads(Entity self) => self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();

        /// <summary>
        /// Null for a missing gift or one whose parent is of another type, so callers skip the
        /// reappearance calls.
        /// </summary>
        public static FlyingObjectComponent? Owner(FlyingObject? gift) => gift?.Parent as FlyingObjectComponent;

        /// <summary>
        /// Failures are not caught here: they surface where Refresh awaits the task, after the
        /// labels have been filled in.
        /// </summary>
        public static async GameTask LoadPicture(Entity self, FlyingObject gift, Image? image)
        {
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), self.InstanceId, gift.DocData.SpritePath);
            // The window may be gone by the time the sprite arrives, so it is checked after the
            // await.
            if (!self.IsDisposed && image != null) image.Sprite = sprite;
        }
    }

    public static class UIFlyingObjectGiftSystem
    {
        public static void RegisterUIEvent(this UIFlyingObjectGift self)
        {
            UIFlyingObjectGiftViewComponent? v = self.View;
            v?.ESAdBtn?.View?.E_AdButtonButton?.OnClick.AddListener(() => self.OnAd());
            v?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnGet());
            // The decline button sets up its own events first; the listener added next makes it
            // return the gift through OnCloseBtn.
            v?.ESNothanksBtn?.RegisterUIEvent();
            v?.ESNothanksBtn?.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnCloseBtn());
        }

        public static GameTask ShowWindowAsync(this UIFlyingObjectGift self, Entity? contextData = null)
        {
            // Null or any other entity leaves the window with the data and texts it had.
            if (contextData is not FlyingObject gift) return GameTask.CompletedTask;
            // Must be set before Refresh, which reads the gift from here.
            self.data = gift;
            self.View?.ESNothanksBtn?.ShowWindow(self.GetParent<UIWindow>());
            // Not awaited, so the window opens without waiting for the picture.
            self.Refresh().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask Refresh(this UIFlyingObjectGift self)
        {
            FlyingObject gift = self.data;
            // A gift can be disposed while the window still refers to it, and its row and rewards
            // are then not read.
            if (gift == null || gift.IsDisposed) return;
            UIFlyingObjectGiftViewComponent? v = self.View;
            DocFlyingObject row = gift.DocData;

            v?.ESAdBtn?.View?.E_AdTextRichText?.SetTextL10N(FlyingGiftWindows.AdTextKey);
            // The advertisement is offered when reward ads are enabled and the gift's
            // firstTimeFreeAction is set. If either is false, the plain get button takes its
            // place, so one of the two can be pressed in each case.
            bool offerAd = AdButtonText.RewardAdEnabled(self) && gift.firstTimeFreeAction;
            v?.ESAdBtn?.SetActive(offerAd);
            v?.ESGetBtn?.SetActive(!offerAd);

            if (v == null) return;
            // Started before the labels and awaited at the end, so a slow picture does not delay
            // the texts.
            GameTask picture = FlyingGiftWindows.LoadPicture(self, gift, v.E_BigImageImage);
            v.E_DescRichText?.SetTextL10N(row.UIDesc);
            // A length has no meaning for free money, so that type hides the time and shows the
            // sum; the other types do the reverse.
            v?.ESTimeImg?.SetActive(row.Type != EFlyingObjectType.FreeMoney);

            // the action's length with its unit, as every window writes a length
            RichText? timeLabel = v?.ESTimeImg?.View?.ESTimeText?.View?.E_TimeTextRichText;
            if (timeLabel != null) timeLabel.Text = DurationText.Of(gift.GetActionDuration());

            double money = gift.firstTimeFreeAction ? gift.GetADReward() : gift.GetMoneyReward();
            RichText? moneyLabel = v?.E_MoneyValueTextRichText;
            if (moneyLabel != null)
            {
                // Converted to a display unit before formatting; the raw amount is not written as
                // it stands.
                moneyLabel.Text = RichTextHelper.GetMoneyFormat(AmountText.ToUnit(money));
                moneyLabel.SetActive(row.Type == EFlyingObjectType.FreeMoney);
            }
            await picture;
        }

        public static void OnGet(this UIFlyingObjectGift self)
        {
            // The claim comes before closing because its coin animation needs this window's button
            // as starting point. An unknown type throws here, and OnClose is then not reached.
            self.ClaimGetReward();
            self.OnClose();
        }

        public static void ClaimGetReward(this UIFlyingObjectGift self)
        {
            FlyingObject gift = self.data;
            EFlyingObjectType type = gift.DocData.Type;
            // Free money is paid at once and animated. Automatic collection is left to the gift's
            // own ClaimGetReward, a method of FlyingObject and not a call back into this
            // extension.
            switch (type)
            {
                case EFlyingObjectType.FreeMoney:
                    gift.ClaimMoneyReward();
                    self.FlyParticle();
                    break;
                case EFlyingObjectType.AutomaticCollection:
                    gift.ClaimGetReward();
                    break;
                default:
                    // A new gift type fails here until a case is added, and ClaimAdReward needs
                    // one as well.
                    throw new ArgumentOutOfRangeException(nameof(self), type, "unknown flying object type");
            }
        }

        public static void OnAd(this UIFlyingObjectGift self)
        {
            // Kept in a local so the callback can tell which gift the advertisement was started
            // for.
            FlyingObject gift = self.data;
            if (gift == null) return;
            FlyingGiftWindows.Ads(self)?.ShowRewarded(gift.adRewardEvent, () =>
            {
                // The callback runs later. If the window was disposed, or meanwhile shows gift B
                // after the advertisement began for gift A, nothing is claimed, tracked or closed.
                if (self.IsDisposed || self.data != gift) return;
                self.ClaimAdReward();
                // Tracked after the claim, so a claim that throws is not counted.
                ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.FlyingObjectAd, gift.DocData.Type.ToString());
                self.OnClose();
            });
        }

        public static void ClaimAdReward(this UIFlyingObjectGift self)
        {
            FlyingObject gift = self.data;
            EFlyingObjectType type = gift.DocData.Type;
            // Mirrors ClaimGetReward with the advertisement variants of the claims; both switches
            // have to know the same types.
            switch (type)
            {
                case EFlyingObjectType.FreeMoney:
                    gift.ClaimMoneyAdReward();
                    self.FlyParticle();
                    break;
                case EFlyingObjectType.AutomaticCollection:
                    gift.ClaimActionAdReward();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(self), type, "unknown flying object type");
            }
        }

        /// <summary>Ten coins from the advertisement button's place to the currency bar.</summary>
        public static void FlyParticle(this UIFlyingObjectGift self)
        {
            EntityScene scene = self.DomainScene();
            // The start is the advertisement button's place even when the get button was pressed.
            // Without a scene or a live button the animation is left out, and the reward already
            // paid is not affected.
            Transform? from = self.View?.ESAdBtn?.View?.uiTransform;
            if (scene == null || !from.Alive()) return;
            UIUtil.FlyCurrency(scene, from.Position, FlyingGiftWindows.FlyCount, CurrencyType.Money);
        }

        /// <summary>Declined: the gift waits to appear again.</summary>
        public static void OnCloseBtn(this UIFlyingObjectGift self)
        {
            FlyingObject gift = self.data;
            // Puts the gift back with its owner before OnClose starts the reappearance. The
            // claiming paths skip this step, so a claimed gift is not returned this way.
            if (gift != null) FlyingGiftWindows.Owner(gift)?.AddTemp(gift);
            self.OnClose();
        }

        /// <summary>
        /// Common end of claiming and declining. The owner is found through data, so data must
        /// still hold the gift here.
        /// </summary>
        public static void OnClose(this UIFlyingObjectGift self)
        {
            FlyingGiftWindows.Owner(self.data)?.StartReappear();
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIFlyingObjectGift));
        }
    }

    /// <summary>Offered once when an automatic collection ends: lengthen it.</summary>
    public class UIFlyingObjectGiftExtend : Entity, IAwake
    {
        /// <summary>What the window shows; set when it is shown.</summary>
        public FlyingObject data = null!;
        public UIFlyingObjectGiftExtendViewComponent? View => GetComponent<UIFlyingObjectGiftExtendViewComponent>();
    }

    public class UIFlyingObjectGiftExtendViewComponent : UIViewComponent, IAwake
    {
        /// <summary>
        /// Shown when reward ads are enabled; otherwise ESGetBtn stands in and grants the extension
        /// directly.
        /// </summary>
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/ES_AdBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public ESNoThanksBtn? ESNothanksBtn => Widget<ESNoThanksBtn, ESNoThanksBtnViewComponent>("Panel/ES_NothanksBtn");
        public ESTimeImg? ESTimeImg => Widget<ESTimeImg, ESTimeImgViewComponent>("Panel/ES_TimeImg");
        public Image? E_BigImageImage => Node<Image>("Panel/MiddleArea/E_UIIfnfo/E_BigImage");
        /// <summary>
        /// Lies directly under E_UIIfnfo here, while the first gift window has it under E_DescBg,
        /// so the two paths are not interchangeable.
        /// </summary>
        public RichText? E_DescRichText => Node<RichText>("Panel/MiddleArea/E_UIIfnfo/E_Desc");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public Image? E_UIIfnfoImage => Node<Image>("Panel/MiddleArea/E_UIIfnfo");
        public Image? E_AddTimeIconImage => Node<Image>("Panel/MiddleArea/E_AddTimeIcon");
    }

    [ObjectSystem] public class UIFlyingObjectGiftExtendViewComponentAwakeSystem : WindowViewAwakeSystem<UIFlyingObjectGiftExtendViewComponent> { }
    [ObjectSystem] public class UIFlyingObjectGiftExtendViewComponentDestroySystem : ViewDestroySystem<UIFlyingObjectGiftExtendViewComponent> { }

    [AUIEvent(typeof(UIFlyingObjectGiftExtend), "UI_FlyingObjectGiftExtend")]
    public class UIFlyingObjectGiftExtendEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.PopUp;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // Same nesting as in the first window: entity on the window, view on the entity, or
            // View would find nothing.
            uiWindow.AddComponent<UIFlyingObjectGiftExtend>().AddComponent<UIFlyingObjectGiftExtendViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIFlyingObjectGiftExtend>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIFlyingObjectGiftExtend>().ShowWindowAsync(contextData);

        /// <summary>
        /// As in the first window, closing work sits in OnClose and not here.
        /// </summary>
        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIFlyingObjectGiftExtendSystem
    {
        public static void RegisterUIEvent(this UIFlyingObjectGiftExtend self)
        {
            UIFlyingObjectGiftExtendViewComponent? v = self.View;
            v?.ESAdBtn?.View?.E_AdButtonButton?.OnClick.AddListener(() => self.OnAd());
            v?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnGet());
            v?.ESNothanksBtn?.RegisterUIEvent();
            v?.ESNothanksBtn?.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnCloseBtn());
        }

        public static GameTask ShowWindowAsync(this UIFlyingObjectGiftExtend self, Entity? contextData = null)
        {
            // Anything but a flying gift is ignored, and the window keeps its former data.
            if (contextData is not FlyingObject gift) return GameTask.CompletedTask;
            self.data = gift;
            self.View?.ESNothanksBtn?.ShowWindow(self.GetParent<UIWindow>());
            self.Refresh().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask Refresh(this UIFlyingObjectGiftExtend self)
        {
            FlyingObject gift = self.data;
            if (gift == null || gift.IsDisposed) return;
            UIFlyingObjectGiftExtendViewComponent? v = self.View;
            // The choice of button depends on reward ads alone; the gift's firstTimeFreeAction,
            // which also counts in the first window, plays no part.
            bool adOn = AdButtonText.RewardAdEnabled(self);
            v?.ESAdBtn?.SetActive(adOn);
            v?.ESGetBtn?.SetActive(!adOn);
            if (v == null) return;
            // Runs alongside the label updates and is awaited last, so the texts do not wait for
            // it.
            GameTask picture = FlyingGiftWindows.LoadPicture(self, gift, v.E_BigImageImage);
            v.E_DescRichText?.SetTextL10N(gift.DocData.UIExtendDesc);
            RichText? timeLabel = v?.ESTimeImg?.View?.ESTimeText?.View?.E_TimeTextRichText;
            // Shows the length of the extension, not that of the action that has just ended.
            if (timeLabel != null) timeLabel.Text = DurationText.Of(gift.GetActionExtendDuration());
            await picture;
        }

        public static void OnGet(this UIFlyingObjectGiftExtend self)
        {
            // Calls the same claim as the advertisement path, so the extension is equal with or
            // without an advertisement; this path tracks no event. Without a gift the window just
            // closes.
            self.data?.ClaimExtendAdReward();
            self.OnClose();
        }

        public static void OnAd(this UIFlyingObjectGiftExtend self)
        {
            FlyingObject gift = self.data;
            if (gift == null) return;
            // The extension has its own event on the gift, separate from the adRewardEvent used by
            // the first offer.
            FlyingGiftWindows.Ads(self)?.ShowRewarded(gift.adRewardExtendEvent, () =>
            {
                // A late callback counts for the gift it was started for; a disposed window or an
                // exchanged gift drops it.
                if (self.IsDisposed || self.data != gift) return;
                gift.ClaimExtendAdReward();
                ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.FlyingObjectExtendAd, gift.DocData.Type.ToString());
                self.OnClose();
            });
        }

        public static void OnCloseBtn(this UIFlyingObjectGiftExtend self)
        {
            FlyingObject gift = self.data;
            // A declined extension goes back to the owner first, in the same order as a declined
            // offer.
            if (gift != null) FlyingGiftWindows.Owner(gift)?.AddTemp(gift);
            self.OnClose();
        }

        public static void OnClose(this UIFlyingObjectGiftExtend self)
        {
            // Starts the reappearance before hiding; a gift without a FlyingObjectComponent as
            // parent skips this and the window still closes.
            FlyingGiftWindows.Owner(self.data)?.StartReappear();
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIFlyingObjectGiftExtend));
        }
    }

    /// <summary>An automatic collection that ends is offered its one extension.</summary>
    [Event]
    public class FlyingObjectActionStopEventUICheckShow : InstantEvent<FlyingObjectActionStopEvent>
    {
        /// <summary>
        /// Ignores an event without a gift. The alreadyExtendTime flag is what limits the offer: a
        /// collection that stops after being extended opens no window.
        /// </summary>
        protected override void On(EntityScene scene, FlyingObjectActionStopEvent a)
        {
            if (a.data != null && !a.data.alreadyExtendTime)
                scene.GetComponent<UIComponent>()?.ShowWindow(typeof(UIFlyingObjectGiftExtend), a.data).Coroutine();
        }
    }

    /// <summary>Opens the gift window for a tapped flying gift; the flying gift's world view calls it.</summary>
    public static class FlyingObjectGiftOpener
    {
        /// <summary>
        /// The gift becomes the context data that ShowWindowAsync expects. With no scene or no
        /// UIComponent the tap has no effect, and the opening is not awaited.
        /// </summary>
        public static void Open(EntityScene scene, FlyingObject gift) =>
            scene?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIFlyingObjectGift), gift).Coroutine();
    }

    /// <summary>The main screen's countdown of the running automatic collection.</summary>
    public class ESFlyingObjectCountDown : UIWidget<ESFlyingObjectCountDownViewComponent>, IUpdate
    {
        /// <summary>What the window shows; set when it is shown.</summary>
        public FlyingObject data = null!;
    }

    public class ESFlyingObjectCountDownViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// The countdown picture holds the time text below it, and Refresh switches both by way of
        /// the widget's root.
        /// </summary>
        public Image? E_CountDownImage => Node<Image>("E_CountDown");
        public RichText? E_TimeCountDownTextRichText => Node<RichText>("E_CountDown/E_TimeCountDownText");
    }

    [ObjectSystem] public class ESFlyingObjectCountDownViewComponentAwakeSystem : WidgetViewAwakeSystem<ESFlyingObjectCountDownViewComponent> { }
    [ObjectSystem] public class ESFlyingObjectCountDownViewComponentDestroySystem : ViewDestroySystem<ESFlyingObjectCountDownViewComponent> { }

    [ObjectSystem]
    public class ESFlyingObjectCountDownUpdateSystem : UpdateSystem<ESFlyingObjectCountDown>
    {
        /// <summary>
        /// Rewrites the text on each update while the timer runs. Visibility is left alone here; it
        /// changes in Refresh, so the widget needs a Refresh when the timer starts or stops.
        /// </summary>
        protected override void Update(ESFlyingObjectCountDown self)
        {
            FlyingObject gift = self.data;
            // These checks also protect RefreshTimeText, which reads the timer without testing it.
            if (gift == null || gift.IsDisposed || gift.actionTimer == null || !gift.actionTimer.hasTimer) return;
            self.RefreshTimeText();
        }
    }

    public static class ESFlyingObjectCountDownSystem
    {
        public static void RegisterUIEvent(this ESFlyingObjectCountDown self) { }

        public static void ShowWindow(this ESFlyingObjectCountDown self, Entity? contextData = null)
        {
            // Without a flying gift the countdown keeps the one it had and is not redrawn.
            if (contextData is not FlyingObject gift) return;
            self.data = gift;
            self.Refresh();
        }

        public static void Refresh(this ESFlyingObjectCountDown self)
        {
            FlyingObject gift = self.data;
            if (gift == null || gift.IsDisposed) return;
            // Visible exactly while the gift has an action timer that is running; a gift without a
            // timer hides the widget.
            self.View?.uiTransform?.SetActive(gift.actionTimer != null && gift.actionTimer.hasTimer);
        }

        /// <summary>
        /// Expects data and its actionTimer to be set; the update system tests both before calling.
        /// </summary>
        public static void RefreshTimeText(this ESFlyingObjectCountDown self)
        {
            RichText? label = self.View?.E_TimeCountDownTextRichText;
            if (label == null) return;
            // Dividing by 1000.0 keeps the fraction: a restTime of 12500 is passed on as 12.5,
            // where an integer division would lose the half.
            label.Text = TimeFormat.Translate(ETimeFormatType.Five, self.data.actionTimer.restTime / 1000.0);
        }
    }
}
