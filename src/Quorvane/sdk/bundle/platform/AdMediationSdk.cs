namespace Quorvane
{
    /// <summary>Paid value of an advertisement: millionths of the currency unit.</summary>
    public readonly record struct AdValue(AdValue.PrecisionType Precision, long Value, string CurrencyCode)
    {
        public enum PrecisionType { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }
    }

    public sealed record AdError(string Message);

    /// <summary>Who served an advertisement: the class name of the mediation adapter.</summary>
    public sealed record AdResponseInfo(string MediationAdapterClassName);

    /// <summary>Anything the network serves (full-screen advertisements and banner views).</summary>
    public interface IAdObject
    {
        string UnitId { get; }
        /// <summary>Null when the network gave none.</summary>
        AdResponseInfo? GetResponseInfo();
    }

    /// <summary>A loaded interstitial or rewarded advertisement.</summary>
    public interface IFullScreenAd : IAdObject
    {
        bool CanShowAd();
        /// <summary>Shows it; a rewarded advertisement calls <paramref name="onUserEarnedReward"/> when the reward is earned.</summary>
        void Show(Action? onUserEarnedReward = null);
        void Destroy();
        event Action<AdValue> OnAdPaid;
        event Action OnAdFullScreenContentOpened;
        event Action OnAdFullScreenContentClosed;
        event Action<AdError> OnAdFullScreenContentFailed;
    }

    /// <summary>A banner view at the bottom of the screen, adaptive at full width.</summary>
    public interface IBannerView : IAdObject
    {
        void Load();
        void Show();
        void Hide();
        void Destroy();
        float GetHeightInPixels();
        event Action OnBannerAdLoaded;
        event Action<AdError> OnBannerAdLoadFailed;
        event Action<AdValue> OnAdPaid;
        event Action OnAdFullScreenContentOpened;
        event Action OnAdFullScreenContentClosed;
    }

    /// <summary>
    /// The advertisement mediation network. Every answer (initialisation, loads, show callbacks)
    /// comes later on the main thread, never inside the call that asked for it.
    /// </summary>
    public interface IAdMediationSdk
    {
        void SetiOSAppPauseOnBackground(bool pause);
        void SetRaiseAdEventsOnMainThread(bool mainThread);
        void Initialize(Action onComplete);
        /// <summary>Answers with the advertisement, or null and an error.</summary>
        void LoadInterstitial(string unitId, Action<IFullScreenAd?, AdError?> onLoaded);
        void LoadRewarded(string unitId, Action<IFullScreenAd?, AdError?> onLoaded);
        IBannerView CreateBannerView(string unitId);
    }
}
