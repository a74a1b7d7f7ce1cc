/*
 * Sets up and tears down the static world the SDK tests run in. The constructor writes the content
 * files, installs the recording services, resets the bundle's singletons, builds the host, reloads
 * the preferences and only then runs the caller's beforeStart. A test then starts the bundle,
 * moves time with Step or Advance, and reads what the services and the log collected. Dispose puts
 * the static state back and deletes both folders, so a harness belongs in a using statement and
 * two must not be alive at once.
 */
using System.Globalization;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;

namespace Quorvane.Tests
{
    /// <summary>
    /// A headless engine with its own content folder (holding the bundle's settings asset) and data
    /// folder, fresh desktop stand-ins of every platform service and the bundle's statics reset.
    /// Frames are 0.1 s.
    /// </summary>
    public sealed class SdkHarness : IDisposable
    {
        /// <summary>
        /// The quotes around socialAppId make YAML read it as text and not as a number. The
        /// attribution test compares these values literally.
        /// </summary>
        public const string DefaultSettings = """
            androidRewardAdUnitID: unit-rewarded
            androidInterstitialAdUnitID: unit-interstitial
            androidBannerAdUnitID: unit-banner
            attributionAPIKey: words_of_key_0123abcd
            attributionSecretKey: 0123456789abcdef0123456789abcdef
            socialAppId: "123456"
            """;

        public readonly HeadlessHost Host;
        /// <summary>
        /// Loads finish without added delay and a shown advertisement lasts 0.5 s, which is five
        /// frames. Tests can change the settings of these services until the bundle uses them.
        /// </summary>
        public readonly DesktopAdMediationSdk Ads = new() { LoadDelaySeconds = 0, ShowSeconds = 0.5f };
        public readonly DesktopConsentService Consent = new();
        public readonly DesktopProductAnalytics Product = new();
        public readonly DesktopSocialAppEvents Social = new();
        public readonly DesktopAttribution Attribution = new();
        public readonly DesktopAndroidBridge Bridge = new();
        public readonly List<LogEntry> Logs = new();
        /// <summary>
        /// The calendar time the play-time counter sees. Running frames does not move it, so a test
        /// stays on 10 March unless it assigns another value.
        /// </summary>
        public DateTime Now = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
        private readonly string contentDir, dataDir;
        /// <summary>
        /// Captured by field initialisers, before the constructor body can change anything, so
        /// Dispose restores what the test runner had.
        /// </summary>
        private readonly CultureInfo culture = CultureInfo.CurrentCulture, uiCulture = CultureInfo.CurrentUICulture;

        public SdkHarness(string settingsYaml = DefaultSettings, Action<SdkHarness> beforeStart = null, bool writeSettings = true)
        {
            contentDir = Directory.CreateTempSubdirectory("quorvane-sdk-content-").FullName;
            dataDir = Directory.CreateTempSubdirectory("quorvane-sdk-data-").FullName;
            File.WriteAllText(Path.Combine(contentDir, "content.yaml"), "title: sdk tests\n");
            // Passing false leaves the settings asset out, for cases where the bundle finds none.
            if (writeSettings)
            {
                Directory.CreateDirectory(Path.Combine(contentDir, "SDKBundle"));
                File.WriteAllText(Path.Combine(contentDir, "SDKBundle", "Settings.asset.yaml"), settingsYaml);
            }
            SdkPlatform.AdSdk = Ads;
            SdkPlatform.Consent = Consent;
            SdkPlatform.ProductAnalytics = Product;
            SdkPlatform.SocialAppEvents = Social;
            SdkPlatform.Attribution = Attribution;
            SdkPlatform.AndroidBridge = Bridge;
            // The singletons are dropped after the new services are in place, so an instance
            // created from here on meets this harness's services and not those of an earlier test.
            ConsentMgr.ResetInstance();
            SocialEventsMgr.ResetInstance();
            AttributionMgr.ResetInstance();
            TamselLog.ResetForTests();
            SDKBundle.ResetForTests();
            AnalyticsManager.ResetForTests();
            TamselSDKBundleBehaviour.ResetForTests();
            // The lambda reads Now on each call, so a test can change the date after construction.
            TamselSDKTime.UtcClock = () => Now;
            Log.ToConsole = false;
            Log.Written += Logs.Add;
            Host = new HeadlessHost(new EngineOptions { ContentDir = contentDir, DataDir = dataDir, FixedDelta = 0.1f });
            Host.Draw = false;
            // Reloaded once the host exists with the new data folder, which discards values held
            // from an earlier test. It must precede beforeStart, or the preferences seeded there
            // would be lost.
            Preferences.Reload();
            beforeStart?.Invoke(this);
        }

        /// <summary>The bundle's root object, as the first scene has it.</summary>
        public TamselSDKBundleBehaviour StartBundle(string name = "TamselSDKBundle") =>
            new SceneObject(name).AddComponent<TamselSDKBundleBehaviour>();

        /// <summary>Starts the bundle and runs frames until both advertisements are loaded.</summary>
        public TamselSDKBundleBehaviour StartLoaded()
        {
            var b = StartBundle();
            // Readiness is checked before each frame, and 100 frames (10 s) is the limit, so a
            // load that never ends fails the assertion below and does not hang the run.
            for (int i = 0; i < 100 && !(AdsHandler.Instance.IsRewardADReady() && AdsHandler.Instance.IsInterstitialADReady()); i++) Host.Step();
            Assert.True(AdsHandler.Instance.IsRewardADReady() && AdsHandler.Instance.IsInterstitialADReady());
            return b;
        }

        public void Step(int frames = 1) => Host.Step(frames);

        public void Advance(double seconds) => Host.Advance(seconds);

        /// <summary>The texts of the design events sent so far.</summary>
        public List<string> Design => Product.Texts("design").ToList();

        /// <summary>The advertisement totals sent so far, without the "ad_aa_Total_Event:" prefix.</summary>
        public List<string> Totals => Design.Where(t => t.StartsWith("ad_aa_Total_Event:", StringComparison.Ordinal)).Select(t => t["ad_aa_Total_Event:".Length..]).ToList();

        /// <summary>
        /// Builds a new list on each read, so a count or list taken earlier does not change as more
        /// events arrive.
        /// </summary>
        public List<string> AttributionEvents => Attribution.Texts("event").ToList();

        /// <summary>
        /// Evaluated lazily: each enumeration goes through Logs again and also sees lines written
        /// since the call.
        /// </summary>
        public IEnumerable<string> Lines(LogLevel level) => Logs.Where(l => l.Level == level).Select(l => l.Text);

        public void Dispose()
        {
            // The host goes first, while the log hook and the services are still in place for
            // anything it does on closing.
            Host.Dispose();
            Log.Written -= Logs.Add;
            SdkPlatform.UseDesktop();
            // Replaces the lambda that reads this harness's Now, which would otherwise freeze the
            // date for later tests.
            TamselSDKTime.UtcClock = () => Quorvane.Engine.Core.Clock.UtcNow;
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
            CultureInfo.DefaultThreadCurrentCulture = null;
            CultureInfo.DefaultThreadCurrentUICulture = null;
            AssetStore.Root = null;
            DataFolders.Root = null;
            // Comes after the data folder is unset, so no value from this test's folder stays in
            // memory.
            Preferences.Reload();
            // A file still held open must not fail a test that has passed. Each folder has its own
            // try, so trouble with one does not keep the other from being deleted.
            try { Directory.Delete(contentDir, true); } catch (IOException) { }
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
