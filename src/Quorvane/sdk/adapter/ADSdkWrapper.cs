namespace Quorvane
{
    /// <summary>
    /// The game's only door into the SDK bundle: readiness and show calls of the advertisement
    /// manager, subscriptions to the mediation handler's callbacks and analytics events. Every
    /// placement and design-event name is prefixed with the game's short name and "_". The
    /// bundle's managers create themselves on first use, so the game may ask and subscribe before
    /// the bundle has finished starting (nothing is ready until something has loaded).
    /// </summary>
    public static class ADSdkWrapper
    {
        /// <summary>The short name of the entry object, read at every call; empty when it is not set.</summary>
        public static string GameShortenedName
        {
            get
            {
                Global? global = GlobalComponent.Instance?.Global ?? Global.Instance;
                return global?.GameShortenedName ?? "";
            }
        }

        /// <summary>The short name, "_" and the caller's key.</summary>
        public static string PrefixedName(string key) => GameShortenedName + "_" + key;

        // ---- advertisements ----

        /// <summary>True when the bundle's remove-ads flag is set or a rewarded advertisement can be shown.</summary>
        public static bool IsRewardADReady() => AdManager.Instance.IsRewardADReady();

        /// <summary>Shows a rewarded advertisement; the success action runs after the reward, the fail action when it cannot be shown.</summary>
        public static void ShowRewardAD(string eventName, Action successAction, Action? failAction) =>
            AdManager.Instance.ShowRewardAD(PrefixedName(eventName), successAction, failAction);

        /// <summary>An interstitial is loaded and can be shown; the manager's pacing is not asked.</summary>
        public static bool IsInterstitialADReady() => AdManager.Instance.IsInterstitialADReady();

        /// <summary>Asks for an interstitial; the manager's pacing may skip it.</summary>
        public static void ShowInterstitialAD() => AdManager.Instance.ShowInterstitialAD();

        // ---- callbacks ----

        public static void OnRewardShownEvent(Action action) => AdsHandler.Instance.OnRVShownEvent += action;
        public static void OnRewardCloseEvent(Action action) => AdsHandler.Instance.OnRVCloseEvent += action;
        public static void OnRewardLoadFailEvent(Action action) => AdsHandler.Instance.OnRVLoadFailedEvent += action;
        public static void OnRewardFailedToShowEvent(Action action) => AdsHandler.Instance.OnRVFailedToShowEvent += action;

        public static void OnInterstitialShownEvent(Action action) => AdsHandler.Instance.OnInterShownEvent += action;
        public static void OnInterstitialCloseEvent(Action action) => AdsHandler.Instance.OnInterCloseEvent += action;
        public static void OnInterstitialLoadFailEvent(Action action) => AdsHandler.Instance.OnInterLoadFailEvent += action;
        public static void OnInterstitialFailedToShowEvent(Action action) => AdsHandler.Instance.OnInterFailedToShowEvent += action;

        // ---- analytics ----

        /// <summary>The attribution event "level_Total_Count".</summary>
        public static void LevelTotalEvent() => SDKBundle.LevelTotalEvent();

        /// <summary>A design event named short name, "_" and the key, followed by ":" and each argument.</summary>
        public static void TrackCustomEvent(string eventName, params object[] args) =>
            SDKBundle.TrackCustomEvent(PrefixedName(eventName), args);
    }

    /// <summary>In-app purchases are not sold in this game: every operation does nothing.</summary>
    public static class IAPWrapper
    {
        public static void Init(EntityScene domainScene) { }

        public static void AddIAPData() { }

        public static void Purchase(string productId) { }

        public static void RestorePurchase() { }
    }
}
