/*
 * Defines the contracts for product analytics, social app events and attribution, with a desktop
 * implementation of each. The desktop classes derive from RecordingService: their event methods
 * turn the arguments into one line of text and pass it to Record, which keeps it in Sent and
 * writes it to the debug log. Game code reaches the current instances through SdkPlatform, and
 * tests read Sent, Texts and the public state afterwards. Only the social service's Init answers
 * through a callback, posted to SdkMainThreadQueue; the other calls finish their work before
 * returning.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;

namespace Quorvane
{
    /// <summary>
    /// The desktop records write these member names as text, so renaming one changes what Texts
    /// returns.
    /// </summary>
    public enum ProgressionStatus { Start, Complete, Fail }
    public enum AnalyticsAdAction { Show }
    public enum AnalyticsAdType { Interstitial, RewardedVideo, Banner }

    /// <summary>The product-analytics service: design, progression, business and advertisement events, impression tracking.</summary>
    public interface IProductAnalyticsService
    {
        /// <summary>The name of the service's scene object.</summary>
        string ObjectName { get; }
        void Initialize();
        void NewDesignEvent(string eventId);
        /// <summary>
        /// A null score means the event carries none, which differs from a score of 0.
        /// </summary>
        void NewProgressionEvent(ProgressionStatus status, string level, int? score);
        void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);
        void NewAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string network, string placement);
        /// <summary>Tracks impressions and revenue of a loaded advertisement or banner view.</summary>
        void TrackAdImpressions(IAdObject ad, string unitId);
    }

    /// <summary>The social network's app-event service.</summary>
    public interface ISocialAppEventService
    {
        bool IsInitialized { get; }
        /// <summary>
        /// onInitComplete carries no result, so the caller must read IsInitialized inside it to
        /// learn whether initialisation worked.
        /// </summary>
        void Init(Action onInitComplete, Action<bool> onHideGame);
        bool AutoLogAppEventsEnabled { set; }
        bool AdvertiserTrackingEnabled { set; }
        void ActivateApp();
        void LogAppEvent(string name, float? valueToSum, Dictionary<string, object>? parameters);
        void LogPurchase(float amount, string currency, Dictionary<string, object> parameters);
    }

    /// <summary>A revenue record of the attribution service.</summary>
    public sealed record AdRevenueRecord(string Platform, string Currency, double Revenue)
    {
        /// <summary>
        /// Set separately from the constructor values; it may stay null, and as a property of the
        /// record it still counts in equality.
        /// </summary>
        public string? NetworkName { get; set; }
    }

    /// <summary>The attribution service's scene component: its keys are set before it is initialised.</summary>
    public sealed class AttributionServiceComponent : Component
    {
        // The keys are set by the attribution manager when it adds the component.
        public string apiKey = null!;
        public string secret = null!;
        public string socialAppId = null!;
        public float priceMultiplier;
    }

    /// <summary>The attribution and advertisement-revenue service.</summary>
    public interface IAttributionService
    {
        string ObjectName { get; }
        void SetGlobalProperty(string key, string value, bool overrideExisting);
        void Initialize(AttributionServiceComponent config);
        /// <summary>A named event; <paramref name="parameters"/> null for one without.</summary>
        void TrackEvent(string name, Dictionary<string, object>? parameters);
        void TrackAdRevenue(AdRevenueRecord record);
    }

    /// <summary>The product-analytics service's scene component (a marker the bundle finds or creates).</summary>
    public sealed class ProductAnalyticsComponent : Component
    {
    }

    /// <summary>What a desktop analytics stand-in would have sent.</summary>
    public sealed record SentRecord(string Service, string Kind, string Text, IReadOnlyDictionary<string, object>? Parameters = null, double Value = 0);

    /// <summary>Writes what it would send to the log file and keeps the recent sends for tests.</summary>
    public abstract class RecordingService
    {
        public readonly RecentCalls<SentRecord> Sent = new(s => s.Kind);
        protected abstract string ServiceName { get; }

        /// <summary>
        /// The query is lazy: it reads Sent when enumerated, so sends made after this call but
        /// before the enumeration are included. The kind must match exactly, for example "ad
        /// revenue".
        /// </summary>
        public IEnumerable<string> Texts(string kind) => Sent.Where(s => s.Kind == kind).Select(s => s.Text);

        /// <summary>
        /// Stores the parameters reference as given, so callers that receive a mutable dictionary
        /// copy it first. The value goes into the record but not into the log line.
        /// </summary>
        protected void Record(string kind, string text, IReadOnlyDictionary<string, object>? parameters = null, double value = 0)
        {
            Sent.Add(new SentRecord(ServiceName, kind, text, parameters, value));
            // Null and empty parameters both add nothing. Otherwise level=3 and rate=1.5 give "
            // {level=3, rate=1.5}", with a decimal point whatever the machine's culture.
            string p = parameters == null || parameters.Count == 0 ? "" : " {" + string.Join(", ", parameters.Select(kv => FormattableString.Invariant($"{kv.Key}={kv.Value}"))) + "}";
            Log.Debug($"[{ServiceName}, not sent on the desktop] {kind}: {text}{p}");
        }
    }

    public sealed class DesktopProductAnalytics : RecordingService, IProductAnalyticsService
    {
        protected override string ServiceName => "product analytics";
        public string ObjectName => "ProductAnalytics";
        public bool Initialized { get; private set; }
        /// <summary>
        /// Holds the full unit identifier beside the advertisement, whereas the matching Sent
        /// record has only the masked one.
        /// </summary>
        public readonly RecentCalls<(IAdObject ad, string unitId)> TrackedAds = new();

        public void Initialize() { Initialized = true; Record("initialize", ""); }
        public void NewDesignEvent(string eventId) => Record("design", eventId);
        /// <summary>
        /// Complete, "5" and 120 give "Complete:5:120"; with a null score the last part is dropped,
        /// giving "Complete:5".
        /// </summary>
        public void NewProgressionEvent(ProgressionStatus status, string level, int? score) =>
            Record("progression", score is { } s ? $"{status}:{level}:{s}" : $"{status}:{level}");
        public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
            Record("business", $"{currency}:{amount}:{itemType}:{itemId}:{cartType}");
        public void NewAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string network, string placement) =>
            Record("ad", $"{action}:{type}:{network}:{placement}");
        public void TrackAdImpressions(IAdObject ad, string unitId)
        {
            TrackedAds.Add((ad, unitId));
            Record("impressions", SdkSecret.Mask(unitId));
        }
    }

    public sealed class DesktopSocialAppEvents : RecordingService, ISocialAppEventService
    {
        protected override string ServiceName => "social app events";
        /// <summary>Whether initialisation succeeds when it answers.</summary>
        public bool InitSucceeds = true;
        /// <summary>
        /// Read when Init is called, whereas InitSucceeds is read when the answer runs and can
        /// still be changed in between.
        /// </summary>
        public float InitDelaySeconds = 0f;
        public int InitCalls { get; private set; }
        public int Activations { get; private set; }
        /// <summary>
        /// Null until the bundle sets it, so a test can tell "never set" from "set to false".
        /// </summary>
        public bool? AutoLog { get; private set; }
        public bool? AdvertiserTracking { get; private set; }
        public Action<bool>? HideGameCallback { get; private set; }

        public bool IsInitialized { get; private set; }
        public bool AutoLogAppEventsEnabled { set => AutoLog = value; }
        public bool AdvertiserTrackingEnabled { set => AdvertiserTracking = value; }

        /// <summary>
        /// The callback runs on failure too, with IsInitialized left as it was; on success the flag
        /// is set first so that the callback sees it. A later failed Init does not clear an earlier
        /// success. onHideGame is only kept in HideGameCallback, for a test to invoke.
        /// </summary>
        public void Init(Action onInitComplete, Action<bool> onHideGame)
        {
            InitCalls++;
            HideGameCallback = onHideGame;
            SdkMainThreadQueue.Post(InitDelaySeconds, () =>
            {
                if (InitSucceeds) IsInitialized = true;
                onInitComplete?.Invoke();
            });
        }

        /// <summary>
        /// Only counted; it leaves no entry in Sent.
        /// </summary>
        public void ActivateApp() => Activations++;

        /// <summary>
        /// The copy keeps the record unchanged if the caller later reuses or clears its dictionary.
        /// It is shallow: the values themselves are shared.
        /// </summary>
        public void LogAppEvent(string name, float? valueToSum, Dictionary<string, object>? parameters) =>
            Record("app event", name, parameters == null ? null : new Dictionary<string, object>(parameters));

        /// <summary>
        /// The amount is in both the text and Value. Widening float to double shows its rounding:
        /// 4.99 reads "4.99:USD" in the text but about 4.9899998 in Value, so compare with a
        /// tolerance.
        /// </summary>
        public void LogPurchase(float amount, string currency, Dictionary<string, object> parameters) =>
            Record("purchase", FormattableString.Invariant($"{amount}:{currency}"), parameters == null ? null : new Dictionary<string, object>(parameters), amount);
    }

    public sealed class DesktopAttribution : RecordingService, IAttributionService
    {
        protected override string ServiceName => "attribution";
        public string ObjectName => "AttributionService";
        public AttributionServiceComponent? Config { get; private set; }
        public readonly Dictionary<string, string> GlobalProperties = new();
        public readonly RecentCalls<AdRevenueRecord> Revenues = new();

        /// <summary>
        /// With overrideExisting false the first value wins: setting "a" to "1" and then to "2"
        /// leaves "1". With true the result is "2".
        /// </summary>
        public void SetGlobalProperty(string key, string value, bool overrideExisting)
        {
            if (overrideExisting || !GlobalProperties.ContainsKey(key)) GlobalProperties[key] = value;
        }

        /// <summary>
        /// The component's fields must be filled before this call, because the text is built from
        /// them here. Config keeps the same component, so later changes show there but not in the
        /// record. Keys are masked before they reach Sent and the log.
        /// </summary>
        public void Initialize(AttributionServiceComponent config)
        {
            Config = config;
            Record("initialize", FormattableString.Invariant($"key {SdkSecret.Mask(config.apiKey)}, secret {SdkSecret.Mask(config.secret)}, social app {SdkSecret.Mask(config.socialAppId)}, price ×{config.priceMultiplier}"));
        }

        public void TrackEvent(string name, Dictionary<string, object>? parameters) =>
            Record("event", name, parameters == null ? null : new Dictionary<string, object>(parameters));

        /// <summary>
        /// NetworkName must be set before this call to appear in the text; a null one leaves an
        /// empty part, as in "platform::USD". The revenue goes into the record's Value, not its
        /// text.
        /// </summary>
        public void TrackAdRevenue(AdRevenueRecord record)
        {
            Revenues.Add(record);
            Record("ad revenue", $"{record.Platform}:{record.NetworkName}:{record.Currency}", null, record.Revenue);
        }
    }
}
