/*
 * Keeps one interstitial and one rewarded advertisement loaded through the network SDK, with a
 * banner on request, and turns the SDK's callbacks into C# events and analytics. Init fills the
 * unit identifiers and one WaitRequest per kind, and Update counts those waits down. A load call
 * starts a routine that idles until IsReadyRequest lets its kind through, sends the request and
 * makes the other kinds wait. The load callback then stores the advertisement or, on failure,
 * starts the next load and lengthens that kind's wait. Closing a full-screen advertisement, or
 * failing to show it, also leads to a new load.
 */
using System.Collections;
using Quorvane.Engine.Core;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    public enum RequestType { Inter = 0, Reward = 1, Banner = 2 }

    /// <summary>The spacing of one advertisement kind's load requests: a wait, and the failures since the last success.</summary>
    public sealed class WaitRequest
    {
        public const float DELAY_TIME = 1.0f;

        /// <summary>
        /// Time left before this kind may send a request. It can end slightly below zero, because
        /// Update subtracts the whole frame time from the last positive rest: 0.01 less 0.016
        /// leaves -0.006, which still counts as ready.
        /// </summary>
        public float waitTime;
        public int RequestCount;
        public RequestType m_requestType;

        public WaitRequest(RequestType type) => m_requestType = type;

        public void Update(float dt)
        {
            if (waitTime > 0) waitTime -= dt;
        }

        public bool IsReadyRequest() => waitTime <= 0;

        public void AddDelayTime() => waitTime += DELAY_TIME;

        public void AddFailTime()
        {
            // The first failure adds nothing and, from the third on, the addition doubles: counts
            // 0, 1, 2, 3 and 4 add 0, 1, 2, 4 and 8. The case for 0 is needed because Pow(2, -1)
            // would add 0.5. The count rises only afterwards, so the power uses the failures
            // before this one.
            waitTime += RequestCount == 0 ? 0 : MathF.Pow(2, RequestCount - 1);
            RequestCount++;
        }

        public void RemoveFailTime()
        {
            // Clears the whole wait, including any delay that requests of other kinds have added.
            waitTime = 0;
            RequestCount = 0;
        }

        public RequestType CurType => m_requestType;
    }

    /// <summary>
    /// The bundle's only contact with the advertisement network: loads one rewarded advertisement
    /// and one interstitial (a banner on request), shows them, spaces load requests with a wait
    /// per kind and a growing back-off after failures, reloads after every close, sends the
    /// advertisement analytics and raises the network's callbacks as its own events.
    /// </summary>
    public sealed class AdsHandler : SingletonBehaviour<AdsHandler>
    {
        public const string TAG = "[AdsHandler]";
        public const string SDK_NAME = "Admob";
        public const string AD_TOTAL_EVENT = "ad_aa_Total_Event";

        // sample unit identifiers of the network; never used
        public const string rewardTestId = "sample-rewarded";
        public const string interTestId = "sample-interstitial";
        public const string bannerTestId = "sample-banner";

        public string rewardId = "";
        public string interId = "";
        public string bannerId = "";

        public event Action? OnADInitEvent;
        public event Action? OnInterLoadFailEvent;
        public event Action? OnInterLoadSucceedEvent;
        public event Action? OnInterShownEvent;
#pragma warning disable CS0067 // declared for subscribers; the network never reports it
        public event Action? OnInterSucceedShownEvent;
#pragma warning restore CS0067
        public event Action? OnInterFailedToShowEvent;
        public event Action? OnInterCloseEvent;
        public event Action<AdValue, IAdObject>? OnInterPaidEvent;
        public event Action? OnRVLoadSucceedEvent;
        public event Action? OnRVLoadFailedEvent;
        public event Action? OnRVShownEvent;
        public event Action? OnRVCloseEvent;
        public event Action? OnRVRewardUserEvent;
        public event Action? OnRVFailedToShowEvent;
        public event Action<AdValue, IAdObject>? OnRVPaidEvent;
        public event Action? OnBannerLoadEvent;
        public event Action? OnBannerLoadFailEvent;
        public event Action? OnBannerClickEvent;
        public event Action? OnBannerShownEvent;
        public event Action? OnBannerCloseEvent;
        public event Action? OnBannerAdHideEvent;
        public event Action<AdValue, IAdObject>? OnBannerPaidEvent;

        public bool IsBannerLoad { get; private set; }
        public bool IsInitSuccess { get; private set; }
        public bool isBannerShow;

        public readonly List<WaitRequest> waitRequestList = new();

        /// <summary>
        /// A filled slot means that a load of that kind is under way, and further load calls return
        /// at once. The interstitial and rewarded slots stay filled until the network answers, the
        /// banner's only until its request is sent.
        /// </summary>
        internal Routine? CoLoadReward, CoLoadInter, CoLoadBanner;
        internal IFullScreenAd? rewardedAd, interAd;
        internal IBannerView? bannerAD;
        private bool initStarted;

        private static IAdMediationSdk Sdk => SdkPlatform.AdSdk;

        // ---- start ----

        public void Init()
        {
            // The flag is set on entry, so a repeated call cannot add a second set of wait entries
            // or initialise the SDK again.
            if (initStarted) return;
            initStarted = true;
            if (Transform.Parent == null) EngineObject.KeepAlive(SceneObject);
            Sdk.Initialize(() =>
            {
                TamselLog.Log(TAG, "Advertisement SDK initialized");
                LoadInterAD();
                LoadRewardAD();
            });
            // The identifiers have to be set before the wait entries are added. If the callback
            // above runs at once, its load routines idle because the list is still empty; an entry
            // is what lets them go on and read their identifier.
            rewardId = SDKBundle.GetRewardUnitID();
            interId = SDKBundle.GetInterUnitID();
            bannerId = SDKBundle.GetBannerUnitID();
            waitRequestList.Add(new WaitRequest(RequestType.Inter));
            waitRequestList.Add(new WaitRequest(RequestType.Reward));
            waitRequestList.Add(new WaitRequest(RequestType.Banner));
            Raise(OnADInitEvent, nameof(OnADInitEvent));
            TamselLog.Log(TAG, "Ads Initialized");
            IsInitSuccess = true;
        }

        protected override void Update()
        {
            if (!IsInitSuccess) return;
            float dt = Time.DeltaTime;
            foreach (var w in waitRequestList) w.Update(dt);
        }

        // ---- readiness and show ----

        [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(rewardedAd))]
        public bool IsRewardADReady() => rewardedAd != null && rewardedAd.CanShowAd();

        [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(interAd))]
        public bool IsInterstitialADReady() => interAd != null && interAd.CanShowAd();

        public void ShowRewardAD()
        {
            // Shows only what is already loaded. Otherwise the call just starts a load, and
            // nothing is shown when that load ends, so the caller has to ask again.
            if (IsRewardADReady()) rewardedAd.Show(HandleUserEarnedReward);
            else LoadRewardAD();
        }

        public void ShowInterstitialAD()
        {
            if (IsInterstitialADReady()) interAd.Show();
            else LoadInterAD();
        }

        // ---- loading ----

        public void LoadInterAD()
        {
            // A load already under way absorbs the call. There is no test for a ready
            // advertisement: calling this while one is held makes the routine destroy it and fetch
            // another.
            if (CoLoadInter != null) return;
            CoLoadInter = TamselCoDelegator.Instance.RunRoutine(LoadInterRoutine());
        }

        public void LoadRewardAD()
        {
            if (CoLoadReward != null) return;
            CoLoadReward = TamselCoDelegator.Instance.RunRoutine(LoadRewardRoutine());
        }

        public void LoadBenner()
        {
            if (CoLoadBanner != null) return;
            // The routine goes into a local first because one that needs no wait can end inside
            // RunRoutine. Storing it after that would leave a finished routine in CoLoadBanner,
            // and each later call would return early.
            var r = TamselCoDelegator.Instance.RunRoutine(LoadBannerRoutine());
            // the banner's slot is freed as soon as its request is out
            if (!r.Done) CoLoadBanner = r;
        }

        private IEnumerator LoadInterRoutine()
        {
            while (!IsReadyRequest(RequestType.Inter)) yield return null;
            // The old advertisement is released only when the request may go out, so it stays
            // available during the wait. From here until a load succeeds, IsInterstitialADReady is
            // false.
            interAd?.Destroy();
            interAd = null;
            Sdk.LoadInterstitial(interId, OnInterstitialLoaded);
            Total("ad_Total_Interstitial_Request");
            AddRequestDelayTime(RequestType.Inter);
            TamselLog.Log(TAG, "OnInterLoadEvent");
        }

        private IEnumerator LoadRewardRoutine()
        {
            while (!IsReadyRequest(RequestType.Reward)) yield return null;
            rewardedAd?.Destroy();
            rewardedAd = null;
            Sdk.LoadRewarded(rewardId, OnRewardedLoaded);
            Total("ad_Total_Reward_Request");
            AddRequestDelayTime(RequestType.Reward);
            TamselLog.Log(TAG, "LoadRewardedAd");
        }

        private IEnumerator LoadBannerRoutine()
        {
            while (!IsReadyRequest(RequestType.Banner)) yield return null;
            // The view is created on the first load, or after DestroyBanner, and reused by later
            // loads, so its handlers are attached once per view.
            if (bannerAD == null) CreateBannerView();
            IsBannerLoad = false;
            bannerAD.Load();
            AddRequestDelayTime(RequestType.Banner);
            TamselLog.Log(TAG, "OnBannerLoadEvent");
            CoLoadBanner = null;
        }

        private void OnInterstitialLoaded(IFullScreenAd? ad, AdError? error)
        {
            if (ad == null || error != null)
            {
                // The slot is freed before the handler runs, because the handler calls
                // LoadInterAD, which returns at once while the slot is filled.
                CoLoadInter = null;
                HandleOnAdFailedToLoad(error);
                return;
            }
            interAd = ad;
            SdkPlatform.ProductAnalytics.TrackAdImpressions(ad, interId);
            CoLoadInter = null;
            HandleOnAdLoaded();
            ad.OnAdPaid += v => HandleInterAdPaid(v, ad);
            ad.OnAdFullScreenContentOpened += HandleOnAdOpened;
            ad.OnAdFullScreenContentClosed += HandleOnAdClosed;
            ad.OnAdFullScreenContentFailed += HandleOnAdFailedToShow;
        }

        private void OnRewardedLoaded(IFullScreenAd? ad, AdError? error)
        {
            if (ad == null || error != null)
            {
                CoLoadReward = null;
                HandleRewardedAdFailedToLoad(error);
                return;
            }
            rewardedAd = ad;
            SdkPlatform.ProductAnalytics.TrackAdImpressions(ad, rewardId);
            CoLoadReward = null;
            HandleRewardedAdLoaded();
            ad.OnAdPaid += v => HandleRewardedAdPaid(v, ad);
            ad.OnAdFullScreenContentOpened += HandleRewardedAdOpening;
            ad.OnAdFullScreenContentClosed += HandleRewardedAdClosed;
            ad.OnAdFullScreenContentFailed += HandleRewardedAdFailedToShow;
        }

        // ---- request spacing ----

        public bool IsReadyRequest(RequestType type)
        {
            // No entry means not ready, which holds back loads started before Init has filled the
            // list. Should a kind be listed twice, the last entry decides, as in GetWaitRequest.
            WaitRequest? found = null;
            foreach (var w in waitRequestList)
                if (w.CurType == type) found = w;
            return found != null && found.IsReadyRequest();
        }

        public void AddRequestDelayTime(RequestType type)
        {
            // The kinds other than the one given get the delay: after an interstitial request,
            // rewarded and banner requests wait 1.0 longer, while the interstitial's own wait is
            // unchanged. This keeps loads started together from going out at the same moment.
            foreach (var w in waitRequestList)
                if (w.CurType != type) w.AddDelayTime();
        }

        public void AddRequestFailTime(RequestType type)
        {
            foreach (var w in waitRequestList)
                if (w.CurType == type) w.AddFailTime();
        }

        public void RemoveRequestFailTime(RequestType type)
        {
            foreach (var w in waitRequestList)
                if (w.CurType == type) w.RemoveFailTime();
        }

        public WaitRequest? GetWaitRequest(RequestType type) => waitRequestList.LastOrDefault(w => w.CurType == type);

        // ---- interstitial callbacks ----

        private void HandleOnAdLoaded()
        {
            Raise(OnInterLoadSucceedEvent, nameof(OnInterLoadSucceedEvent));
            TamselLog.Log(TAG, "OnInterLoadSucceedEvent");
            Total("ad_Total_Interstitial_Loaded");
            RemoveRequestFailTime(RequestType.Inter);
        }

        private void HandleOnAdFailedToLoad(AdError? error)
        {
            // The error can be null here, since a missing advertisement alone is treated as
            // failure; the analytics then get an empty text.
            string message = error?.Message ?? "";
            Raise(OnInterLoadFailEvent, nameof(OnInterLoadFailEvent));
            Total("ad_Total_Interstitial_LoadFailed", message);
            TamselLog.Log(TAG, "OnInterstitiaLoadlFailedEvent:" + message);
            LoadInterAD();
            AddRequestFailTime(RequestType.Inter);
        }

        private void HandleOnAdOpened()
        {
            int minutes = PlayedMinutes;
            // The minute event is sent only for counts up to 50, which bounds the number of
            // distinct event texts; from 51 on, only the events below go out.
            if (minutes <= 50) Total("minutes_Ad_Interstitial", minutes);
            Total("ad_Total_Interstitial_Showed");
            SdkPlatform.ProductAnalytics.NewAdEvent(AnalyticsAdAction.Show, AnalyticsAdType.Interstitial, SDK_NAME, "ad_Total_Interstitial_Showed");
            SDKBundle.TrackCloudCustomEvent("ad_Total_Interstitial_Showed", null, null);
            SDKBundle.TrackAttributionCustomEvent("ad_Total_Interstitial_Showed", null);
            TamselLog.Log(TAG, "OnInterSucceedShownEvent");
            Raise(OnInterShownEvent, nameof(OnInterShownEvent));
        }

        private void HandleOnAdFailedToShow(AdError error)
        {
            Raise(OnInterFailedToShowEvent, nameof(OnInterFailedToShowEvent));
            Total("ad_Total_Interstitial_FailedShow", error?.Message ?? "");
            // Loads a replacement for the one that would not show. This does not raise the failure
            // count, as the back-off counts failed loads only.
            LoadInterAD();
        }

        private void HandleOnAdClosed()
        {
            Raise(OnInterCloseEvent, nameof(OnInterCloseEvent));
            TamselLog.Log(TAG, "OnInterClosedEvent");
            LoadInterAD();
        }

        // the advertisement that paid goes with its value, even when a reload has replaced the held one
        private void HandleInterAdPaid(AdValue value, IAdObject ad) => BundleEvents.Raise(OnInterPaidEvent, value, ad, nameof(OnInterPaidEvent));

        // ---- rewarded callbacks ----

        private void HandleRewardedAdLoaded()
        {
            Raise(OnRVLoadSucceedEvent, nameof(OnRVLoadSucceedEvent));
            TamselLog.Log(TAG, "OnRewardedAdLoadedEvent");
            Total("ad_Total_Reward_Loaded");
            RemoveRequestFailTime(RequestType.Reward);
        }

        private void HandleRewardedAdFailedToLoad(AdError? error)
        {
            string message = error?.Message ?? "";
            Raise(OnRVLoadFailedEvent, nameof(OnRVLoadFailedEvent));
            Total("ad_Total_Reward_LoadFailed", message);
            TamselLog.Log(TAG, "OnRewardedAdFailedEvent:" + message);
            LoadRewardAD();
            AddRequestFailTime(RequestType.Reward);
        }

        private void HandleRewardedAdOpening()
        {
            Raise(OnRVShownEvent, nameof(OnRVShownEvent));
            int minutes = PlayedMinutes;
            if (minutes <= 50) Total("minutes_Ad_Reward", minutes);
            Total("ad_Total_Reward_Showed");
            SdkPlatform.ProductAnalytics.NewAdEvent(AnalyticsAdAction.Show, AnalyticsAdType.RewardedVideo, SDK_NAME, "ad_Total_Reward_Showed");
            SDKBundle.TrackCloudCustomEvent("ad_Total_Reward_Showed", null, null);
            SDKBundle.TrackAttributionCustomEvent("ad_Total_Reward_Showed", null);
            TamselLog.Log(TAG, "OnRewardedAdDisplayedEvent");
        }

        private void HandleRewardedAdFailedToShow(AdError error)
        {
            Raise(OnRVFailedToShowEvent, nameof(OnRVFailedToShowEvent));
            Total("ad_Total_Reward_FailedShow", error?.Message ?? "");
            LoadRewardAD();
        }

        private void HandleRewardedAdClosed()
        {
            // Raised whether or not the reward was earned. A subscriber that grants rewards has to
            // use OnRVRewardUserEvent instead.
            Raise(OnRVCloseEvent, nameof(OnRVCloseEvent));
            TamselLog.Log(TAG, "OnRewardedAdClosed");
            LoadRewardAD();
        }

        private void HandleUserEarnedReward()
        {
            // Reached through the callback that ShowRewardAD hands to Show, not through a
            // subscription, so a rewarded advertisement shown in another way would raise no reward
            // event.
            Raise(OnRVRewardUserEvent, nameof(OnRVRewardUserEvent));
            TamselLog.Log(TAG, "OnRewardedAdReceivedRewardEvent");
            Total("ad_Total_Reward_Done");
        }

        private void HandleRewardedAdPaid(AdValue value, IAdObject ad) => BundleEvents.Raise(OnRVPaidEvent, value, ad, nameof(OnRVPaidEvent));

        // ---- banner ----

        [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(bannerAD))]
        public void CreateBannerView()
        {
            bannerAD?.Destroy();
            bannerAD = Sdk.CreateBannerView(bannerId);
            SdkPlatform.ProductAnalytics.TrackAdImpressions(bannerAD, bannerId);
            // The paid handler captures this local rather than the field, so a payment is reported
            // with the view that earned it even after bannerAD has been replaced or cleared.
            var view = bannerAD;
            view.OnAdPaid += v => HandleBannerPaid(v, view);
            view.OnBannerAdLoaded += HandleBannerAdLoaded;
            view.OnBannerAdLoadFailed += HandleBannerAdFailedToLoad;
            view.OnAdFullScreenContentOpened += HandleBannerAdOpened;
            view.OnAdFullScreenContentClosed += HandleBannerAdClosed;
        }

        public void ShowBanner()
        {
            if (isBannerShow) return;
            // Without a loaded banner the call only starts a load. HandleBannerAdLoaded later sets
            // the flag and raises the shown event, so neither needs a second call.
            if (!IsBannerLoad || bannerAD == null)
            {
                isBannerShow = false;
                LoadBenner();
                return;
            }
            bannerAD.Show();
            isBannerShow = true;
            TamselLog.Log(TAG, "bannerAD show");
            Raise(OnBannerShownEvent, nameof(OnBannerShownEvent));
        }

        public void HideBanner()
        {
            // The view and IsBannerLoad are kept, so ShowBanner can show the same banner without a
            // new request. The event goes out even when there was no banner to hide.
            bannerAD?.Hide();
            isBannerShow = false;
            Raise(OnBannerAdHideEvent, nameof(OnBannerAdHideEvent));
        }

        public void DestroyBanner()
        {
            bannerAD?.Destroy();
            bannerAD = null;
        }

        public float GetBannerHeigh() => bannerAD?.GetHeightInPixels() ?? 50f;

        private void HandleBannerAdLoaded()
        {
            // A finished load counts as the banner being shown. The test keeps a reload of a
            // visible banner from raising OnBannerShownEvent a second time.
            if (!isBannerShow)
            {
                isBannerShow = true;
                TamselLog.Log(TAG, "bannerAD show");
                Raise(OnBannerShownEvent, nameof(OnBannerShownEvent));
            }
            IsBannerLoad = true;
            Raise(OnBannerLoadEvent, nameof(OnBannerLoadEvent));
            Total("ad_Total_Banner_Loaded");
            TamselLog.Log(TAG, "OnBannerAdLoadedEvent");
        }

        private void HandleBannerAdFailedToLoad(AdError error)
        {
            string message = error?.Message ?? "";
            Raise(OnBannerLoadFailEvent, nameof(OnBannerLoadFailEvent));
            TamselLog.Log(TAG, "OnBannerAdLoadFailedEvent:" + message);
            Total("ad_Total_Banner_LoadFailed", message);
            LoadBenner();
            AddRequestFailTime(RequestType.Banner);
        }

        private void HandleBannerAdOpened()
        {
            Raise(OnBannerClickEvent, nameof(OnBannerClickEvent));
            TamselLog.Log(TAG, "OnBannerAdOpened");
        }

        /// <summary>
        /// Runs when the full-screen content opened from the banner closes, not when the banner is
        /// hidden. The banner then counts as unloaded and is requested again.
        /// </summary>
        private void HandleBannerAdClosed()
        {
            Raise(OnBannerCloseEvent, nameof(OnBannerCloseEvent));
            IsBannerLoad = false;
            TamselLog.Log(TAG, "OnBannerAdClosed");
            LoadBenner();
        }

        private void HandleBannerPaid(AdValue value, IAdObject view)
        {
            BundleEvents.Raise(OnBannerPaidEvent, value, view, nameof(OnBannerPaidEvent));
            // The banner's Show event for product analytics is sent on payment, whereas the
            // full-screen kinds send theirs on opening.
            SdkPlatform.ProductAnalytics.NewAdEvent(AnalyticsAdAction.Show, AnalyticsAdType.Banner, SDK_NAME, "ad_Total_Banner_Showed");
            EngineLog.Info("OnBannerAdShow event");
        }

        // ---- helpers ----

        private static int PlayedMinutes => TamselSDKTime.Instance.CountMinutes;

        /// <summary>
        /// The first argument names the counter and the rest are its details, such as an error text
        /// or a minute count; AD_TOTAL_EVENT is the event name shared by all of them.
        /// </summary>
        private static void Total(params object[] args) => SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, args);

        private static void Raise(Action? ev, string name) => BundleEvents.Raise(ev, name);
    }
}
