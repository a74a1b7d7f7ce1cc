/*
 * Turns a side-bar offer into a tappable bubble in the world and then into a window where the
 * player takes or declines it. Load instantiates the bubble's template and wires its button; a tap
 * passes the offer to the window, releases the scene object and disposes the bubble. The window
 * keeps the offer in data, fills its texts and buttons in Refresh, and pays in the callback of a
 * rewarded advertisement. Accepting and declining both end in OnClose, which removes the offer
 * before hiding the window. A disposed offer therefore counts as used up, and the payment callback
 * checks for it.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>A side-bar offer floating in the first world as a tappable bubble; a child of the main screen.</summary>
    public class ESSideBarInformation : UIWidget<ESSideBarInformationViewComponent>, IDestroy
    {
        /// <summary>The bubble's scene object, released when the bubble goes.</summary>
        public SceneObject? obj;
        /// <summary>The offer shown.</summary>
        public SideBarInformation data = null!;
    }

    public class ESSideBarInformationViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_ButtonButton => Node<Button>("3DCanvas/E_Button");
        public Image? E_ButtonImage => Node<Image>("E_Button");
        public Canvas? ThreeDCanvas => Node<Canvas>("3DCanvas");
    }

    [ObjectSystem] public class ESSideBarInformationViewComponentAwakeSystem : WidgetViewAwakeSystem<ESSideBarInformationViewComponent> { }
    [ObjectSystem] public class ESSideBarInformationViewComponentDestroySystem : ViewDestroySystem<ESSideBarInformationViewComponent> { }

    /// <summary>
    /// Covers a bubble that is disposed without a tap. After a tap it runs too, but OnBtn has
    /// already cleared obj by then, so nothing is released twice.
    /// </summary>
    [ObjectSystem]
    public class ESSideBarInformationDestroySystem : DestroySystem<ESSideBarInformation>
    {
        protected override void Destroy(ESSideBarInformation self) => self.ReleaseObj();
    }

    public static class ESSideBarInformationSystem
    {
        /// <summary>Instantiates the offer's bubble template under the parent node and wires its tap.</summary>
        public static async GameTask Load(this ESSideBarInformation self, SideBarInformation data, Transform? parent)
        {
            self.data = data;
            // Taken before the wait, because the release below still needs the scene after the
            // bubble itself has been disposed.
            EntityScene scene = self.DomainScene();
            SceneObject? instance = await AssetManagementHelper.InstantiateAsync(scene, data.DocData.EsPrefabPath, parent);
            // Without an instance the bubble stays alive but has no view and no tap; obj stays
            // null, so ReleaseObj has nothing to do.
            if (instance == null) return;
            // a bubble that went while its template was on the way takes its instance with it
            if (self.IsDisposed)
            {
                if (instance.Alive()) AssetManagementHelper.ReleaseInstance(scene, instance);
                return;
            }
            // The order matters: obj must be set before a tap can release it, and the view must
            // exist before RegisterUIEvent, which finds the canvas and the button through View.
            self.obj = instance;
            self.AddComponent<ESSideBarInformationViewComponent, Transform>(instance.Transform);
            self.RegisterUIEvent();
        }

        public static void RegisterUIEvent(this ESSideBarInformation self)
        {
            Canvas? canvas = self.View?.ThreeDCanvas;
            if (canvas != null) self.AddChild<WrapCanvas, Canvas>(canvas);
            self.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnBtn());
        }

        public static void ShowWindow(this ESSideBarInformation self, Entity? contextData = null) { }

        /// <summary>The tap: opens the offer window, takes the bubble away and ends the bubble.</summary>
        public static void OnBtn(this ESSideBarInformation self)
        {
            if (self.IsDisposed) return;
            EntityScene scene = self.DomainScene();
            UIComponent? ui = scene?.GetComponent<UIComponent>();
            ui?.ShowWindow(typeof(UISideBarInformation), self.data).Coroutine();
            self.ReleaseObj();
            // Takes the bubble off the main screen's list before it is disposed, so the list keeps
            // no dead entry.
            ui?.GetWindow<UIMain>()?.esSideBarInformationList.Remove(self);
            self.Dispose();
        }

        /// <summary>Releases the bubble's scene object once; nothing when it was never loaded or is gone already.</summary>
        public static void ReleaseObj(this ESSideBarInformation self)
        {
            SceneObject? obj = self.obj;
            // Cleared before the release, so a second call finds null and returns at the Alive
            // check.
            self.obj = null;
            if (!obj.Alive()) return;
            EntityScene scene = self.DomainScene();
            if (scene == null) return;
            AssetManagementHelper.ReleaseInstance(scene, obj);
        }
    }

    /// <summary>The side-bar offer window: income times the offer's factor, multiplied by an advertisement.</summary>
    public class UISideBarInformation : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public SideBarInformation data = null!;

        public UISideBarInformationViewComponent? View => GetComponent<UISideBarInformationViewComponent>();
    }

    public class UISideBarInformationViewComponent : UIViewComponent, IAwake
    {
        /// <summary>
        /// The advertisement button and the money button stand in for each other: Refresh shows one
        /// of them and hides the other.
        /// </summary>
        public ESAdCurrencyValueBtn? ESAdCurrencyValueBtnInformation =>
            Widget<ESAdCurrencyValueBtn, ESAdCurrencyValueBtnViewComponent>("Panel/ES_AdCurrencyValueBtnInformation");
        public ESMoneyBtn? ESMoneyBtnInformation => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("Panel/ES_MoneyBtnInformation");
        public ESNoThanksBtn? ESNoThanksBtn => Widget<ESNoThanksBtn, ESNoThanksBtnViewComponent>("Panel/ES_NoThanksBtn");
        public ESMoneyText? ESMoneyTextInformation => Widget<ESMoneyText, ESMoneyTextViewComponent>("Panel/MiddleArea/ES_MoneyTextInformation");
        public Image? E_BigImageImage => Node<Image>("Panel/MiddleArea/E_BigImage");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public RichText? E_DescRichText => Node<RichText>("Panel/MiddleArea/E_Desc");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
    }

    [ObjectSystem] public class UISideBarInformationViewComponentAwakeSystem : WindowViewAwakeSystem<UISideBarInformationViewComponent> { }
    [ObjectSystem] public class UISideBarInformationViewComponentDestroySystem : ViewDestroySystem<UISideBarInformationViewComponent> { }

    [AUIEvent(typeof(UISideBarInformation), "UI_SideBarInformation")]
    public class UISideBarInformationEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view hangs on the logic entity, not on the window, because View looks it up with
            // GetComponent on that entity; RegisterUIEvent and ShowWindowAsync both depend on
            // this.
            uiWindow.AddComponent<UISideBarInformation>().AddComponent<UISideBarInformationViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UISideBarInformation>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UISideBarInformation>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UISideBarInformationSystem
    {
        /// <summary>
        /// Lookup key for SetTextL10N, not text to show; it has to match the key in the
        /// localisation data exactly.
        /// </summary>
        public const string AdTextKey = "讯息界面/免费广告按钮";
        public const int FlyCount = 10;

        public static void RegisterUIEvent(this UISideBarInformation self)
        {
            UISideBarInformationViewComponent? v = self.View;
            // Both paying buttons lead to the same handler, since Refresh shows just one of them
            // at a time. Calling this method again would add the listeners a second time.
            v?.ESAdCurrencyValueBtnInformation?.View?.E_AdCurrencyValueButtonButton?.OnClick.AddListener(() => self.OnGetAdReward());
            v?.ESMoneyBtnInformation?.View?.E_MoneyButtonButton?.OnClick.AddListener(() => self.OnGetAdReward());
            // the button's own close comes first, then the offer is consumed
            v?.ESNoThanksBtn?.RegisterUIEvent();
            v?.ESNoThanksBtn?.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnGetReward());
        }

        public static GameTask ShowWindowAsync(this UISideBarInformation self, Entity? contextData = null)
        {
            // Any other context, null included, leaves the previous offer and the previous
            // contents in place.
            if (contextData is not SideBarInformation offer) return GameTask.CompletedTask;
            self.data = offer;
            UISideBarInformationViewComponent? v = self.View;
            if (v == null) return GameTask.CompletedTask;
            // Clears the picture of the offer shown before, which would otherwise stay visible
            // until the new one has loaded.
            if (v.E_BigImageImage != null) v.E_BigImageImage.Sprite = null;
            v?.ESNoThanksBtn?.ShowWindow(self.GetParent<UIWindow>());
            self.Refresh().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask Refresh(this UISideBarInformation self)
        {
            SideBarInformation offer = self.data;
            if (offer == null || offer.IsDisposed) return;
            UISideBarInformationViewComponent? v = self.View;
            double b = offer.GetRewardValue();
            double a = offer.GetAdRewardValue();
            DocSideBarInformation row = offer.DocData;

            v?.ESAdCurrencyValueBtnInformation?.View?.E_AdTextRichText?.SetTextL10N(AdTextKey);
            // With advertisements on, the text shows the plain reward b and the advertisement
            // button shows a. With them off, the text and that button are hidden and the money
            // button shows a, the kind of reward OnGetAdReward pays.
            bool adOn = AdButtonText.RewardAdEnabled(self);
            v?.ESMoneyTextInformation?.SetActive(adOn);
            v?.ESAdCurrencyValueBtnInformation?.SetActive(adOn);
            v?.ESMoneyBtnInformation?.SetActive(!adOn);
            if (adOn)
            {
                v?.ESMoneyTextInformation?.SetText(b);
                v?.ESAdCurrencyValueBtnInformation?.SetText(a);
            }
            else v?.ESMoneyBtnInformation?.SetText(a);
            v?.ESAdCurrencyValueBtnInformation?.SetMulText(row.RewardValue);

            v?.E_TitleRichText?.SetTextL10N(row.Title);
            v?.E_DescRichText?.SetTextL10N(row.Desc);

            // Awaited last, so texts, amounts and buttons are filled without waiting for the
            // picture.
            Sprite? sprite = await offer.GetSprite();
            // If offer B was shown while the picture of offer A was loading, data is now B and A's
            // picture is dropped.
            if (self.IsDisposed || self.data != offer) return;
            if (v == null) return;
            if (v.E_BigImageImage != null) v.E_BigImageImage.Sprite = sprite;
        }

        /// <summary>The advertisement value button, and the money button while advertisements are off.</summary>
        public static void OnGetAdReward(this UISideBarInformation self)
        {
            AdViewComponent? ads = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (ads == null) return;
            ads.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.InformationAdReward, () =>
            {
                if (self.IsDisposed) return;
                SideBarInformation offer = self.data;
                if (offer == null || offer.IsDisposed) return; // consumed already: pays once
                EntityScene scene = self.DomainScene();
                Transform? from = self.View?.ESMoneyTextInformation?.View?.uiTransform;
                // Only the animation depends on the scene and a living text node; the payment
                // below goes ahead without them.
                if (scene != null && from.Alive()) UIUtil.FlyCurrency(scene, from.Position, FlyCount, CurrencyType.Money);
                // The value is computed again here, so the sum paid is that of this moment and not
                // the number written when the window opened.
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, offer.GetAdRewardValue(), 0));
                scene?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayMoneySound();
                // Reads the offer's row, so it has to come before OnClose removes the offer.
                ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.SideBarInformationAd, offer.DocData.Type.ToString());
                self.OnClose();
            });
        }

        /// <summary>After the no-thanks button has closed the window: nothing is paid.</summary>
        public static void OnGetReward(this UISideBarInformation self) => self.OnClose();

        /// <summary>Every way out consumes the offer, then hides the window.</summary>
        public static void OnClose(this UISideBarInformation self)
        {
            SideBarInformation offer = self.data;
            // A repeated close does not remove a disposed offer again, yet it still asks for the
            // window to be hidden.
            if (offer != null && !offer.IsDisposed) offer.Remove();
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UISideBarInformation));
        }
    }
}
