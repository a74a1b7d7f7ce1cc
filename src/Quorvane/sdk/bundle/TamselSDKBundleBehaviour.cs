/*
 * Starts the SDK bundle and then runs its per-frame work: the consent timeout and the frame-rate
 * measurement. Awake claims the single instance, adds the routine host and the play-time counter
 * to the same object, subscribes to the consent event and begins the consent request. An answer,
 * or the timeout in Update, leads to InitSDK, which starts analytics and then advertisements once.
 * The overlay draws text that Update prepared, and pausing or quitting writes the preferences.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>Text style of the bundle's overlay.</summary>
    public readonly record struct BundleTextStyle(int FontSize, bool Bold, Color TextColor);

    /// <summary>
    /// The SDK bundle's root script, on a root object of the first scene. Its creation checks
    /// the placement, loads the settings asset, asks for consent and, once consent is answered
    /// (or after 60 s of game time without an answer), starts analytics and advertisements.
    /// It also starts the product-analytics service and draws the optional frame-rate overlay.
    /// </summary>
    public sealed class TamselSDKBundleBehaviour : Behaviour
    {
        public const string TAG = "TamselSDKBundle";

        private static TamselSDKBundleBehaviour? _instance;

        /// <summary>
        /// Stays null when Awake stops at the parent check or finds no settings; Update and
        /// OnOverlay test for that.
        /// </summary>
        internal SDKBundleSettings? _Settings;
        public TamselLogLevel TamselLogLevel = TamselLogLevel.DEBUG;
        /// <summary>
        /// Only HasValue is looked at: null means InitSDK has not run yet.
        /// </summary>
        internal bool? _isInitialized;
        internal bool isWaitCallBack;
        internal float curWaitCallBackTime;
        internal float waitCallBackTime = 60f;
        internal float fps;
        internal string fpsText = "";
        internal float frameMS;
        internal BundleTextStyle gUIStyle;
        internal Vector2 position = new(16, 16);
        internal float elapsedIntervalTime;
        internal int intervalFrameCount;
        internal float updateInterval = 0.5f;

        /// <summary>
        /// A destroyed component can still be referenced by the field, so it is checked and
        /// reported as null.
        /// </summary>
        public static TamselSDKBundleBehaviour? Instance => _instance.Alive() ? _instance : null;

        /// <summary>Analytics and advertisements have been started.</summary>
        public bool IsInitialized => _isInitialized.HasValue;

        protected override void Awake()
        {
            if (Transform.Parent != null)
            {
                EngineLog.Error("TamselSDKBundle prefab HAS to be at the ROOT level!");
                return;
            }
            _Settings = SDKBundleSettings.Load();
            if (_Settings == null)
            {
                EngineLog.Error("Can't find TamselSDKBundle Settings file.");
                return;
            }
            // Another live root already runs the bundle. The whole object goes, and this happens
            // before anything is subscribed or added, so there is nothing to undo.
            if (_instance.Alive())
            {
                EngineObject.Destroy(SceneObject);
                return;
            }
            _instance = this;
            SceneObject.AddComponent<TamselCoDelegator>();
            SceneObject.AddComponent<TamselSDKTime>();
            EngineObject.KeepAlive(SceneObject);
            gUIStyle = new BundleTextStyle(40, true, new Color(0, 1, 0, 1));

            TamselLog.Log(TAG, "Initializing GDPR");
            // The flag and the subscription must both precede Init. With consent already known,
            // Init raises the event synchronously and InitSDK clears the flag; setting it
            // afterwards would restart the wait, and subscribing afterwards would miss that first
            // call.
            isWaitCallBack = true;
            ConsentMgr.Instance.ConsentCallBackEvent += OnConsetnCallBack;
            ConsentMgr.Instance.Init();
            // Applies the level set on this component only now, so the lines logged during Init
            // still follow the previous level.
            TamselLog.Initialize(TamselLogLevel);
            AnalyticsManager.InstantiateProductAnalytics();
        }

        public void OnConsetnCallBack()
        {
            curWaitCallBackTime = 0;
            Tracking.callBackEvent += OnTrackCallBack;
            // TryIsAdvertisingTracking returns false on this platform, so InitSDK runs within the
            // same call.
            if (Tracking.TryIsAdvertisingTracking()) Tracking.TryRequestTracking();
            else InitSDK();
        }

        public void OnTrackCallBack() => InitSDK();

        public void InitSDK()
        {
            // Consent can be answered more than once, or only after the timeout has already
            // started the services; later calls end here. The flag is set before the work, so a
            // nested call returns as well.
            if (_isInitialized.HasValue) return;
            _isInitialized = true;
            isWaitCallBack = false;
            AnalyticsManager.Initialize(_Settings, false);
            TamselLog.Log(TAG, "Initializing Analytics");
            AdManager.Instance.Init();
            TamselLog.Log(TAG, "Initializing Ads");
        }

        protected override void Update()
        {
            if (isWaitCallBack)
            {
                // Counts scaled game time, so the 60 s do not advance while the game's time stands
                // still.
                curWaitCallBackTime += Time.DeltaTime;
                if (curWaitCallBackTime >= waitCallBackTime)
                {
                    isWaitCallBack = false;
                    curWaitCallBackTime = 0;
                    InitSDK();
                }
            }
            if (_Settings != null && _Settings.enableFPS)
            {
                intervalFrameCount++;
                // Unscaled time keeps the measurement true when the game is slowed or paused.
                // Thirty frames in 0.5 s give 30 / 0.5 = 60 FPS and 500 / 30 = 16.67 ms.
                elapsedIntervalTime += Time.UnscaledDeltaTime;
                if (elapsedIntervalTime >= updateInterval)
                {
                    fps = MathF.Round(GetIntervalFPS(), 2, MidpointRounding.ToEven);
                    frameMS = MathF.Round(GetIntervalFrameMS(), 2, MidpointRounding.ToEven);
                    // Reset only after both values are computed, since both divide using these two
                    // counters.
                    intervalFrameCount = 0;
                    elapsedIntervalTime = 0;
                    fpsText = string.Format(CultureInfo.InvariantCulture, "FPS: {0:.00} ({1:.00} ms)", fps, frameMS);
                }
            }
        }

        /// <summary>
        /// Needs elapsed time above zero. Update calls it only once updateInterval is reached;
        /// right after a reset, 0 / 0 gives NaN rather than an exception.
        /// </summary>
        public float GetIntervalFPS() => intervalFrameCount / elapsedIntervalTime;

        public float GetIntervalFrameMS() => elapsedIntervalTime * 1000f / intervalFrameCount;

        protected override void OnOverlay(IGraphics graphics)
        {
            // Either flag shows both lines. With only enableDevMode set, Update never fills
            // fpsText, so the first one is empty.
            if (_Settings == null || !(_Settings.enableFPS || _Settings.enableDevMode)) return;
            // the overlay's rectangles are measured from the top-left of the screen
            graphics.DrawDebugText(fpsText, new Vector2(40, graphics.Height - 0), gUIStyle.FontSize, gUIStyle.TextColor);
            graphics.DrawDebugText("Dev Test", new Vector2(40, graphics.Height - 60), gUIStyle.FontSize, gUIStyle.TextColor);
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) AnalyticsManager.OnApplicationResume();
            else SavePreferences();
        }

        protected override void OnApplicationQuit() => SavePreferences();

        // The bundle's counters live in the preferences; write them out when the game goes to the
        // background or quits, so a closed game keeps its play time and advertisement counts.
        private static void SavePreferences()
        {
            // Only file and access errors are logged and swallowed, so a full or locked disk does
            // not break pausing or quitting; other exceptions go on to the caller.
            try { Preferences.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"SDK bundle: preferences could not be written: {e.Message}");
            }
        }

        internal static void ResetForTests() => _instance = null;
    }
}
