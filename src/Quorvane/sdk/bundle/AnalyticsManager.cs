/*
 * Routes the game's events to product analytics, a social app-event service and an attribution
 * service, which are reached through SdkPlatform. Initialize starts the social service and then
 * attribution, while InstantiateProductAnalytics starts product analytics on its own. Design,
 * progression and purchase events go straight to product analytics. Social events pass through
 * SocialEventsMgr, which stores them until its service is ready and sends them from InitCallback.
 * AttributionMgr subscribes to the paid events of AdsHandler and turns each payment into a revenue
 * record.
 */
using System.Globalization;
using System.Text;
using Quorvane.Engine.Core;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>Sends each kind of event to its service: product analytics, social app events, attribution, and a cloud channel that sends nothing.</summary>
    public static class AnalyticsManager
    {
        public const string TAG = "TamselGamesAnalytics";
        private const string ProductSuffix = " to product analytics";

        public static SDKBundleSettings? Settings;
        private static bool waitSetSocialTrack;

        // events read the same whatever the machine's language
        private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

        public static void Initialize(SDKBundleSettings? settings, bool consent)
        {
            Settings = settings;
            SocialEventsMgr.Instance.Init();
            TamselLog.Log(TamselLog.TAG, "Initializing social app events");
            AttributionMgr.Instance.Init();
            TamselLog.Log(TamselLog.TAG, "Initializing attribution");
        }

        public static void OnApplicationResume()
        {
            // On resume, once the start callback has run, Init activates the app again if the
            // service is ready, or tries to start it anew if the first start failed.
            if (SocialEventsMgr.Instance.isInit) SocialEventsMgr.Instance.Init();
        }

        public static void InstantiateProductAnalytics()
        {
            var service = SdkPlatform.ProductAnalytics;
            var found = SceneObject.FindComponentOfType<ProductAnalyticsComponent>(includeInactive: true);
            if (found == null)
            {
                var obj = new SceneObject(service.ObjectName);
                EngineObject.KeepAlive(obj);
                obj.AddComponent<ProductAnalyticsComponent>();
            }
            else found.SceneObject.Name = service.ObjectName;
            service.Initialize();
            TamselLog.Log(TamselLog.TAG, "Initializing product analytics");
        }

        /// <summary>The event text: the name, then ":" and each argument (numbers and dates in en-US, enumerations by name, null as an empty field).</summary>
        public static string FormatEvent(string eventName, object[] args)
        {
            var sb = new StringBuilder(eventName);
            foreach (var a in args)
            {
                // The separator precedes each argument, so no arguments give the bare name and a
                // null keeps its place: "e" with null and 3 becomes "e::3".
                sb.Append(':');
                // Enumerations come before IFormattable because they implement it too. The culture
                // applied is the invariant one, so 1.5 keeps its point on any machine.
                // "ad_aa_Total_Event" with "minutes_Ad_Interstitial" and 12 gives
                // "ad_aa_Total_Event:minutes_Ad_Interstitial:12".
                sb.Append(a switch
                {
                    null => "",
                    Enum e => e.ToString(),
                    IFormattable f => f.ToString(null, Invariant),
                    _ => a.ToString()
                });
            }
            return sb.ToString();
        }

        public static void TrackCustomEvent(string eventName, object[] args)
        {
            string text = FormatEvent(eventName, args);
            SdkPlatform.ProductAnalytics.NewDesignEvent(text);
            TamselLog.Log(TAG, "Sending event " + text + ProductSuffix);
        }

        public static void TrackCustomEvent(string eventName, Dictionary<string, object> parameters)
        {
            string last = eventName;
            if (parameters == null) SdkPlatform.ProductAnalytics.NewDesignEvent(eventName);
            else
                foreach (var kv in parameters)
                {
                    // Each entry becomes an event of its own: "shop" with item 5 and tab 2 sends
                    // "shop:item:5" and "shop:tab:2". An empty dictionary sends nothing, null
                    // sends the bare name, and the log line shows the last text only.
                    last = string.Format(Invariant, "{0}:{1}:{2}", eventName, kv.Key, kv.Value);
                    SdkPlatform.ProductAnalytics.NewDesignEvent(last);
                }
            TamselLog.Log(TAG, "Sending event " + last + ProductSuffix);
        }

        public static void TrackGameStarted(int level) =>
            SdkPlatform.ProductAnalytics.NewProgressionEvent(ProgressionStatus.Start, level.ToString(Invariant), null);

        public static void TrackGameFinished(bool levelComplete, int level, int score) =>
            SdkPlatform.ProductAnalytics.NewProgressionEvent(levelComplete ? ProgressionStatus.Complete : ProgressionStatus.Fail, level.ToString(Invariant), score);

        public static void TrackPurchaseEvent(string currency, int amount, string itemType, string itemId, string cartType)
        {
            // A missing item type is only logged, in a message that calls the type misconfigured
            // and points to IAPData; the event is still sent.
            if (string.IsNullOrEmpty(itemType)) EngineLog.Error("内购商品类型配置错误，检查IAPData");
            SdkPlatform.ProductAnalytics.NewBusinessEvent(currency, amount, itemType, itemId, "shopwindow");
            TamselLog.Log(TAG, "Sending purchase event " + itemType + ProductSuffix);
        }

        public static void TrackSocialCustomEvent(string eventName, Dictionary<string, object> parameters)
        {
            if (parameters != null && parameters.Count > 0) SocialEventsMgr.Instance.Log_Event(eventName, parameters);
            else SocialEventsMgr.Instance.Log_Event(eventName, null, null);
        }

        public static void TrackSocialCustomEvent(string eventName, string param, object value) =>
            SocialEventsMgr.Instance.Log_Event(eventName, param, value);

        public static void TrackSocialPurchaseEvent(float amount, string currency, Dictionary<string, object> parameters) =>
            SocialEventsMgr.Instance.Log_Purchase(amount, currency, parameters);

        public static void InitSocialAdvertiserTracking(bool isATTCallback)
        {
            var social = SdkPlatform.SocialAppEvents;
            if (social.IsInitialized)
            {
                // The permission is read only for a tracking callback, or for one left over from
                // before the service was ready. A call with true before readiness sets the flag;
                // the next call once ready, even with false, applies the permission and clears the
                // flag; a further false does nothing.
                if (isATTCallback || waitSetSocialTrack)
                {
                    waitSetSocialTrack = false;
                    social.AdvertiserTrackingEnabled = Tracking.TryIsAdvertisingTracking();
                }
            }
            else if (isATTCallback) waitSetSocialTrack = true;
        }

        public static void TrackCloudCustomEvent(string eventName, string? param, object? value)
        {
        }

        public static void TrackAttributionCustomEvent(string eventName, Dictionary<string, object>? parameters)
        {
            if (parameters != null) AttributionMgr.Instance.LogEvent(eventName, parameters);
            else AttributionMgr.Instance.LogEvent(eventName);
        }

        internal static void ResetForTests()
        {
            Settings = null;
            waitSetSocialTrack = false;
        }
    }

    /// <summary>The social network's app events; events made before the service is ready wait in order and go out once it is.</summary>
    public sealed class SocialEventsMgr : Bundles.Internal.Singleton<SocialEventsMgr>
    {
        public const string TAG = "[SocialEventsMgr]";

        /// <summary>
        /// Set when the start callback runs, even if the start failed; whether events can be sent
        /// is decided by Service.IsInitialized.
        /// </summary>
        public bool isInit;
        /// <summary>
        /// Holds names alone; the next list holds names with parameters. Order is kept within each
        /// list, but this one is sent first: a stored A with parameters followed by a plain B goes
        /// out as B, A.
        /// </summary>
        public readonly List<string> storedEvent = new();
        public readonly List<(string name, Dictionary<string, object> parameters)> storedComplexEvent = new();

        private static ISocialAppEventService Service => SdkPlatform.SocialAppEvents;

        public void Init()
        {
            // A service that is already up is only activated again. Otherwise InitCallback
            // finishes the work once the service answers, and sends the stored events.
            if (Service.IsInitialized)
            {
                Service.AutoLogAppEventsEnabled = false;
                Service.ActivateApp();
            }
            else Service.Init(InitCallback, OnHideGame);
        }

        public void InitCallback()
        {
            isInit = true;
            if (!Service.IsInitialized)
            {
                TamselLog.LogE(TAG, "Failed to initialize the social app-event service");
                return;
            }
            Service.AutoLogAppEventsEnabled = false;
            Service.ActivateApp();
            TrackStoredEvent();
            TamselLog.Log(TAG, "Social app-event service initialized");
        }

        /// <summary>
        /// The argument is true when the game is visible. Hiding stops game time, and coming back
        /// sets the scale to 1 whatever it was before.
        /// </summary>
        public void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1 : 0;

        public void TrackEvent(string eventName, Dictionary<string, object>? parameters)
        {
            if (Service.IsInitialized) Service.LogAppEvent(eventName, null, parameters);
            else if (parameters != null) storedComplexEvent.Add((eventName, parameters));
            else storedEvent.Add(eventName);
        }

        public void TrackStoredEvent()
        {
            // Loops over a copy, so a change to the list during sending cannot break the
            // enumeration. Clearing afterwards keeps a second start callback from sending the same
            // events again.
            foreach (var e in storedEvent.ToList()) Service.LogAppEvent(e, null, null);
            storedEvent.Clear();
            foreach (var (name, p) in storedComplexEvent.ToList()) Service.LogAppEvent(name, null, p);
            storedComplexEvent.Clear();
        }

        public void Log_Event(string eventName, string? param, object? value)
        {
            // A parameter needs both its name and its value; if either is null, the event goes out
            // without parameters.
            Dictionary<string, object>? map = param != null && value != null ? new() { [param] = value } : null;
            TrackEvent(eventName, map);
        }

        public void Log_Event(string eventName, Dictionary<string, object> parameters) => TrackEvent(eventName, parameters);

        public void Log_Purchase(float amount, string currency, Dictionary<string, object> parameters)
        {
            // Purchases have no store: one reported before the service is ready is not sent later.
            if (Service.IsInitialized) Service.LogPurchase(amount, currency, parameters);
        }
    }

    /// <summary>Named events and advertisement revenue to the attribution service.</summary>
    public sealed class AttributionMgr : Bundles.Internal.Singleton<AttributionMgr>
    {
        public const string TAG = "[AttributionMgr]";
        public const string RevenuePlatform = "Admob";

        /// <summary>The service's scene component; added on initialisation.</summary>
        public AttributionServiceComponent Component { get; private set; } = null!;

        private static IAttributionService Service => SdkPlatform.Attribution;

        public void Init()
        {
            // Has to run once only: another call would add a second component and subscribe again,
            // so each payment would be reported twice.
            var obj = new SceneObject(Service.ObjectName);
            EngineObject.KeepAlive(obj);
            Component = obj.AddComponent<AttributionServiceComponent>();
            var ads = AdsHandler.Instance;
            ads.OnRVPaidEvent += OnRewardPaidEvent;
            ads.OnInterPaidEvent += OnInterPaidEvent;
            ads.OnBannerPaidEvent += OnBannerPaidEvent;
            Service.SetGlobalProperty("app version", AppVersion, true);
            // The keys and the multiplier go into the component before Service.Initialize is
            // handed it, so they are there when the service starts.
            Component.apiKey = SDKBundle.GetAttributionAPIKey();
            Component.secret = SDKBundle.GetAttributionSecretKey();
            Component.socialAppId = SDKBundle.GetSocialAppID();
            Component.priceMultiplier = SDKBundle.PRICE_MUL;
            Service.Initialize(Component);
            TamselLog.Log(TAG, "Initializing attribution service");
        }

        /// <summary>The application's version text.</summary>
        public static string AppVersion => typeof(AttributionMgr).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

        public void LogEvent(string eventName) => Service.TrackEvent(eventName, null);

        public void LogEvent(string eventName, Dictionary<string, object> parameters) => Service.TrackEvent(eventName, parameters);

        public void OnInterPaidEvent(AdValue adValue, IAdObject ad) => OnPaid(adValue, ad, "interstitial");
        public void OnRewardPaidEvent(AdValue adValue, IAdObject ad) => OnPaid(adValue, ad, "rewarded");
        public void OnBannerPaidEvent(AdValue adValue, IAdObject ad) => OnPaid(adValue, ad, "banner");

        private void OnPaid(AdValue adValue, IAdObject ad, string kind)
        {
            // The network's name comes from the response information, so a payment without it, or
            // without an advertisement, is logged as an error and sends no revenue. The kind
            // serves only that message.
            var info = ad?.GetResponseInfo();
            if (info == null)
            {
                TamselLog.LogE(TAG, $"paid {kind} advertisement has no response information; no revenue sent");
                return;
            }
            HandleAdPaidEvent(info.MediationAdapterClassName, adValue);
        }

        public void HandleAdPaidEvent(string networkName, AdValue adValue)
        {
            // The value is taken as millionths of the currency unit: 2500000 gives 2.5. The
            // division is done in single precision and widened to double afterwards.
            double revenue = (float)adValue.Value / 1000000f;
            var record = new AdRevenueRecord(RevenuePlatform, adValue.CurrencyCode, revenue) { NetworkName = networkName };
            Service.TrackAdRevenue(record);
        }

        public void InitMsg() { }
        public void Clear() { }
        public void ClearMsg() { }
    }
}
