using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// One booster button of the main screen's right-hand group (double income or double speed):
    /// its cool-down, availability, running time and today's claim count.
    /// </summary>
    public class ESSideBarAd : UIWidget<ESSideBarAdViewComponent>, IUpdate
    {
        /// <summary>Kept for a rest timer of the button; nothing drives it.</summary>
        public WrapRepeatedRestTimer timer = null!;
        /// <summary>The boost shown.</summary>
        public SideBarAd data = null!;
        /// <summary>What the running time label shows.</summary>
        public MinuteSecondText timeText;
    }

    public class ESSideBarAdViewComponent : UIViewComponent, IAwake<Transform>
    {
        public ESAdCountBtn1? ESAdCountBtn1 => Widget<ESAdCountBtn1, ESAdCountBtn1ViewComponent>("ES_AdCountBtn1");
        public RectTransform? EG_TimeInfoRectTransform => Node<RectTransform>("EG_TimeInfo");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("EG_TimeInfo/Bg/ES_ProgressBar");
        public RichText? E_TimeTextRichText => Node<RichText>("EG_TimeInfo/Bg/ES_TimeText/E_TimeText");
        public Image? E_IconImage => Node<Image>("EG_TimeInfo/Bg/E_Icon");
    }

    [ObjectSystem] public class ESSideBarAdViewComponentAwakeSystem : WidgetViewAwakeSystem<ESSideBarAdViewComponent> { }
    [ObjectSystem] public class ESSideBarAdViewComponentDestroySystem : ViewDestroySystem<ESSideBarAdViewComponent> { }

    [ObjectSystem]
    public class ESSideBarAdUpdateSystem : UpdateSystem<ESSideBarAd>
    {
        protected override void Update(ESSideBarAd self) => self.RefreshTimeText();
    }

    public static class ESSideBarAdSystem
    {
        private static bool RewardAdEnabled(Entity self) => AdButtonText.RewardAdEnabled(self);

        /// <summary>The button's click starts or lengthens the boost; the count button's other listeners stay.</summary>
        public static void RegisterUIEvent(this ESSideBarAd self) =>
            self.View?.ESAdCountBtn1?.View?.E_AdCountButtonButton?.OnClick.AddListener(() => self.OnAdDouble());

        public static void ShowWindow(this ESSideBarAd self, Entity? contextData = null)
        {
            if (contextData is not SideBarAd ad) return;
            self.data = ad;
            self.Refresh();
        }

        /// <summary>Lays the button out from the boost's feature switch, cool-down, running time and daily count.</summary>
        public static void Refresh(this ESSideBarAd self)
        {
            SideBarAd ad = self.data;
            if (ad == null || ad.IsDisposed) return;
            ESSideBarAdViewComponent? v = self.View;
            Transform? root = v?.uiTransform;
            if (ad.featureComponent?.IsActivate() != true)
            {
                root.SetActive(false);
                return;
            }

            bool rootShown;
            if (ad.reappearTimer != null && ad.reappearTimer.HasTimer())
            {
                v?.ESAdCountBtn1?.SetActive(false);
                rootShown = false;
            }
            else
            {
                // a template without the count label keeps the button as it is
                if (v?.ESAdCountBtn1?.View?.E_AdCountTextRichText != null) v.ESAdCountBtn1.Refresh(ad.dailyTimes?.times ?? 0);
                rootShown = true;
            }

            v?.ESProgressBar?.SetActive(false);
            v?.EG_TimeInfoRectTransform?.SetActive(false);
            root.SetActive(rootShown);

            if (ad.actionTimer != null && ad.actionTimer.hasTimer)
            {
                v?.ESAdCountBtn1?.SetActive(false);
                v?.ESProgressBar?.SetActive(true);
                v?.EG_TimeInfoRectTransform?.SetActive(true);
                root.SetActive(true);
            }

            v?.ESAdCountBtn1?.SetAdImgActive(RewardAdEnabled(self));
        }

        /// <summary>By advertisement while rewarded advertisements are on (not counted), else a counted free claim within today's cap.</summary>
        public static void OnAdDouble(this ESSideBarAd self)
        {
            SideBarAd ad = self.data;
            if (ad == null || ad.IsDisposed) return;
            if (RewardAdEnabled(self))
            {
                AdViewComponent? ads = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
                if (ads == null) return;
                ads.ShowRewarded(ad.adRewardEvent, () =>
                {
                    if (self.IsDisposed || ad.IsDisposed) return;
                    ad.ClaimAdReward();
                    ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.SideBarAd, ad.DocData.Type.ToString());
                    self.Refresh();
                });
                return;
            }
            ad.ClaimReward();
            self.Refresh();
        }

        /// <summary>Minutes and seconds left of the boost, written every frame while a boost is bound.</summary>
        public static void RefreshTimeText(this ESSideBarAd self)
        {
            SideBarAd ad = self.data;
            if (ad == null || ad.IsDisposed || ad.actionTimer == null) return;
            RichText? label = self.View?.E_TimeTextRichText;
            if (label == null) return;
            TimeFormat.ShowMinuteSecond(label, ad.actionTimer.restTime / 1000.0, ref self.timeText);
        }
    }
}
