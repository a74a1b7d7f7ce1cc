/*
 * Gathers the user's consent for advertisements at startup and tells subscribers when the question
 * is settled, next to a version comparer and a helper that raises callback lists. Init sets two
 * options of the ad SDK, then GatherConsent asks the service for an update; OnConsentInfoUpdated
 * either finishes or has a form shown, and both ways end in OnConsentComplete, which raises
 * ConsentCallBackEvent through BundleEvents. Errors end there too, so the event does not mean that
 * consent was given; CanRequestAds tells that. Subscribe before calling Init, because it can raise
 * the event before it returns.
 */
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>Asks the consent service for the user's consent and raises <see cref="ConsentCallBackEvent"/> on every answer.</summary>
    public sealed class ConsentMgr : Bundles.Internal.Singleton<ConsentMgr>
    {
        private const string TAG = "ConsentMgr";
        private const string GatheringLine = "Gathering consent";

        public event Action? ConsentCallBackEvent;

        internal bool? _isInitialized;

        private static IConsentService Service => SdkPlatform.Consent;

        public bool CanRequestAds => Service.ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

        public void Init()
        {
            SdkPlatform.AdSdk.SetiOSAppPauseOnBackground(true);
            SdkPlatform.AdSdk.SetRaiseAdEventsOnMainThread(true);
            // When the service already reports a usable status, subscribers are told at once
            // instead of waiting for the update. The update still runs and raises the event again
            // when it completes, so handlers must bear repeated calls.
            if (CanRequestAds) ConsentCallBack();
            InitializeAdsConsent();
        }

        public static void InitializeAdsConsent()
        {
            TamselLog.Log(TAG, GatheringLine);
            Instance.GatherConsent();
        }

        public void GatherConsent()
        {
            TamselLog.Log(TAG, GatheringLine);
            Service.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);
        }

        public void OnConsentInfoUpdated(FormError? error)
        {
            if (error != null)
            {
                OnConsentComplete(error.Message);
                return;
            }
            if (CanRequestAds)
            {
                OnConsentComplete(null);
                return;
            }
            // Reached without an error but also without a usable status. A null formError gives a
            // null message, which OnConsentComplete takes as success.
            Service.LoadAndShowConsentFormIfRequired(formError => OnConsentComplete(formError?.Message));
        }

        public void OnConsentComplete(string? error)
        {
            if (error != null) EngineLog.Error("Failed to gather consent with error: " + error);
            else EngineLog.Debug("Consent status: " + Service.ConsentStatus);
            // Raised after a failure as well: the bundle's root script starts its services on this
            // event and would otherwise sit out its timeout.
            ConsentCallBack();
        }

        public void ConsentCallBack() => BundleEvents.Raise(ConsentCallBackEvent, nameof(ConsentCallBackEvent));

        public bool IsShowTime() => true;
    }

    public enum VersionComparisonResult { Lesser = -1, Equal = 0, Greater = 1 }

    /// <summary>The app-tracking permission facade; on this platform tracking is never allowed.</summary>
    public static class Tracking
    {
        public static event Action? callBackEvent;
        public static float coDelay;

        /// <summary>
        /// Returns without invoking the callback, so a caller must not wait for it.
        /// </summary>
        public static void RequestAuthorizationAppTrackingTransparency(Action<int> callback) { }
        public static void TryRequestTracking() { }
        public static void ATTCallback(int status) { }
        public static bool isTrackingAllow() => false;
        public static bool TryIsAdvertisingTracking() => false;

        /// <summary>Compares "1.2.3" style versions; a "-beta" version sorts below its release, betas by their number.</summary>
        public static VersionComparisonResult CompareVersions(string versionA, string versionB)
        {
            // Also settles two nulls; a single null goes on as empty text and counts as version 0.
            if (versionA == versionB) return VersionComparisonResult.Equal;
            var (baseA, betaA) = SplitBeta(versionA ?? "");
            var (baseB, betaB) = SplitBeta(versionB ?? "");
            // Beta numbers decide only between equal bases: "1.2.0-beta3" against "1.2.0-beta10"
            // compares 3 with 10 and gives Lesser. For "1.2.0-beta9" and "1.3.0" the numeric parts
            // below decide.
            if ((betaA != null || betaB != null) && baseA == baseB)
            {
                if (betaA == null) return VersionComparisonResult.Greater;
                if (betaB == null) return VersionComparisonResult.Lesser;
                return Sign(betaA.Value.CompareTo(betaB.Value));
            }
            var a = baseA.Split('.');
            var b = baseB.Split('.');
            for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
            {
                // A missing part counts as 0, so "1.2" equals "1.2.0". Parts compare as numbers,
                // so "1.10" is greater than "1.9".
                int x = i < a.Length ? Part(a[i]) : 0, y = i < b.Length ? Part(b[i]) : 0;
                if (x != y) return Sign(x.CompareTo(y));
            }
            return VersionComparisonResult.Equal;

            static int Part(string s) => int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;
            static VersionComparisonResult Sign(int c) => c < 0 ? VersionComparisonResult.Lesser : c > 0 ? VersionComparisonResult.Greater : VersionComparisonResult.Equal;
        }

        /// <summary>
        /// Cuts at the first "-beta", which is five characters long: "1.2.0-beta.3" gives "1.2.0"
        /// and 3. A suffix without a readable number gives 0, while null means no beta at all, and
        /// CompareVersions relies on that difference.
        /// </summary>
        private static (string, int?) SplitBeta(string v)
        {
            int i = v.IndexOf("-beta", StringComparison.Ordinal);
            if (i < 0) return (v, null);
            string rest = v[(i + 5)..].TrimStart('.', '-');
            return (v[..i], int.TryParse(rest, out int n) ? n : 0);
        }

        internal static void RaiseForTests() => callBackEvent?.Invoke();
    }

    /// <summary>Raises the bundle's callback lists: subscribers in order, one failing subscriber does not stop the others.</summary>
    internal static class BundleEvents
    {
        public static void Raise(Action? ev, string name)
        {
            if (ev == null) return;
            // The list is a snapshot, so a subscriber that adds or removes handlers while it runs
            // affects only later raises.
            foreach (Action a in ev.GetInvocationList())
            {
                try { a(); }
                catch (Exception e) { EngineLog.Error($"{name} subscriber failed: {e}"); }
            }
        }

        public static void Raise<T1, T2>(Action<T1, T2>? ev, T1 x, T2 y, string name)
        {
            if (ev == null) return;
            foreach (Action<T1, T2> a in ev.GetInvocationList())
            {
                try { a(x, y); }
                catch (Exception e) { EngineLog.Error($"{name} subscriber failed: {e}"); }
            }
        }
    }
}
