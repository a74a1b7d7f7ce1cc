/*
 * Gives the game one static entry point for sending analytics events and for reading the bundle's
 * settings. The event methods build an event name or take one from the caller and hand it to
 * AnalyticsManager, where the method chosen sets the route: custom, social, cloud or attribution.
 * The settings getters read through SDKSettings, which loads the asset once and then serves the
 * cached object. They therefore also answer without the root script, which loads the settings for
 * itself and stops when there are none.
 */
using System.Globalization;
using Quorvane.Engine.Rendering;

namespace Quorvane
{
    /// <summary>The bundle's facade: every analytics event of the game and of the bundle, and read access to the settings.</summary>
    public static class SDKBundle
    {
        public const string Version = "1.5.0";
        public const float PRICE_MUL = 0.8f;
        public static string token = "";
        /// <summary>
        /// Read at each call, so a new value applies to the events that follow.
        /// </summary>
        public static int maxEventCount = 4;

        /// <summary>
        /// Caches the fallback as well as a loaded asset: once defaults are held here, an asset
        /// that appears later is not seen until the field is null again.
        /// </summary>
        private static SDKBundleSettings? settings;

        /// <summary>The settings asset, loaded on first use; the defaults when it is missing (the bundle then does not start).</summary>
        public static SDKBundleSettings SDKSettings => settings ??= SDKBundleSettings.Load() ?? new SDKBundleSettings();

        internal static void ResetForTests() => settings = null;

        // ---- events ----

        public static void TrackCustomEvent(string eventName, params object[] args)
        {
            // A caller can pass the array itself, and then it may be null; it is refused before
            // its length is read.
            ArgumentNullException.ThrowIfNull(args);
            // The limit only produces a log line. Five arguments against a limit of 4 log an
            // error, and the event still goes out with all five.
            if (args.Length > maxEventCount)
                TamselLog.LogE("Event Error", string.Format(CultureInfo.InvariantCulture, "More than  {0} events count, please use other methods!", maxEventCount));
            AnalyticsManager.TrackCustomEvent(eventName, args);
        }

        /// <summary>
        /// Chosen when the argument's static type is Dictionary&lt;string, object&gt;; the argument
        /// limit does not apply here. A variable typed as IDictionary would bind to the params
        /// overload and travel as one single argument.
        /// </summary>
        public static void TrackCustomEvent(string eventName, Dictionary<string, object> parameters) =>
            AnalyticsManager.TrackCustomEvent(eventName, parameters);

        /// <summary>
        /// Goes out on the attribution route, unlike the level events below, and carries no
        /// parameters.
        /// </summary>
        public static void LevelTotalEvent() => AnalyticsManager.TrackAttributionCustomEvent("level_Total_Count", null);

        /// <summary>
        /// World 2, level 7 gives "level:2:7". The numbers are part of the name, so each pair is an
        /// event name of its own; the invariant culture keeps the names equal on every device.
        /// </summary>
        public static void GameLevelEvent(int worldID, int level) =>
            AnalyticsManager.TrackCustomEvent(string.Format(CultureInfo.InvariantCulture, "level:{0}:{1}", worldID, level), Array.Empty<object>());

        public static void GameProductionEvent(int worldID, int index) =>
            AnalyticsManager.TrackCustomEvent(string.Format(CultureInfo.InvariantCulture, "production:{0}:{1}", worldID, index), Array.Empty<object>());

        public static void OnGameStarted(int level) => AnalyticsManager.TrackCustomEvent("GameStarted:" + level, Array.Empty<object>());

        /// <summary>
        /// Level 5 with score 1200 gives "GameSuccess:5:1200", so a different score also makes a
        /// different event name.
        /// </summary>
        public static void GameSuccess(int level, int score) =>
            AnalyticsManager.TrackCustomEvent(string.Format(CultureInfo.InvariantCulture, "GameSuccess:{0}:{1}", level, score), Array.Empty<object>());

        public static void GameFailed(int level, int score) =>
            AnalyticsManager.TrackCustomEvent(string.Format(CultureInfo.InvariantCulture, "GameFailed:{0}:{1}", level, score), Array.Empty<object>());

        public static void TrackSocialCustomEvent(string eventName, Dictionary<string, object> parameters) =>
            AnalyticsManager.TrackSocialCustomEvent(eventName, parameters);

        public static void TrackSocialCustomEvent(string eventName, string param, object value) =>
            AnalyticsManager.TrackSocialCustomEvent(eventName, param, value);

        /// <summary>
        /// Ends in the same purchase call that AnalyticsManager offers for the social route; the
        /// amount is passed unchanged, without PRICE_MUL.
        /// </summary>
        public static void TrackSocialFakePurchaseEvent(float amount, string currency, Dictionary<string, object> parameters) =>
            AnalyticsManager.TrackSocialPurchaseEvent(amount, currency, parameters);

        public static void TrackCloudCustomEvent(string eventName, string? param, object? value) =>
            AnalyticsManager.TrackCloudCustomEvent(eventName, param, value);

        public static void TrackAttributionCustomEvent(string eventName, Dictionary<string, object>? parameters) =>
            AnalyticsManager.TrackAttributionCustomEvent(eventName, parameters);

        // ---- settings ----

        public static float GetInterIntervalTime() => SDKSettings.interstitialIntervalTime;
        public static bool IsEnableOpenIntervalTime() => SDKSettings.enableOpenIntervalTime;
        public static float GetFirstOpenInterIntervalTime() => SDKSettings.firstOpenInterstitialIntervalTime;
        public static float GetOpenInterIntervalTime() => SDKSettings.OpenInterstitialIntervalTime;
        /// <summary>
        /// The settings fields can be overwritten with null, so the identifier and key getters turn
        /// null into an empty string and callers need no null check.
        /// </summary>
        public static string GetRewardUnitID() => SDKSettings.androidRewardAdUnitID ?? "";
        public static string GetInterUnitID() => SDKSettings.androidInterstitialAdUnitID ?? "";
        public static string GetBannerUnitID() => SDKSettings.androidBannerAdUnitID ?? "";
        public static string GetSocialAppID() => SDKSettings.socialAppId ?? "";
        public static string GetAttributionAPIKey() => SDKSettings.attributionAPIKey ?? "";
        public static string GetAttributionSecretKey() => SDKSettings.attributionSecretKey ?? "";
        public static bool IsEnableDevMode() => SDKSettings.enableDevMode;
        public static bool IsEnableAndroidBannerAd() => SDKSettings.enableBanner;
        public static bool IsEnableIOSBannerAd() => SDKSettings.enableIOSBanner;
        public static string GetSDKKey() => SDKSettings.mediationSDKKey ?? "";
        public static Color GetBannerBGColor() => SDKSettings.bannerBGColor;
        /// <summary>
        /// A constant: the enableMediationAdReview setting has no influence on the answer.
        /// </summary>
        public static bool IsEnableAdReview() => false;
    }
}
