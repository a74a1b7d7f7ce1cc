/*
 * Decides when advertisements may run and what follows them, while AdsHandler does the loading and
 * showing. Init restores the stored counters and flags, sets the opening cool-down, subscribes to
 * the handler and then starts it; until that start succeeds Update counts nothing. Update then
 * turns game time into the due flag isReadyInterTime, which ShowInterstitialAD needs and
 * ResetInterTime clears. ShowRewardAD parks the caller's two actions for the handler's callbacks
 * to run later. Two WaitLogEvent timers keep repeated not-loaded reports down.
 */
using System.Globalization;
using System.Collections;
using Quorvane.Engine.Core;
using Quorvane.Engine.Platform;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>Throttle of one kind's analytics events: at most one per 5 s of game time.</summary>
    public sealed class WaitLogEvent
    {
        public const float DELAY_TIME = 5.0f;

        public float waitTime;
        public RequestType m_requestType;

        public WaitLogEvent(RequestType type) => m_requestType = type;

        public void Update(float dt)
        {
            // Ends at or just below 0: 0.01 s left and a 0.02 s frame give -0.01, which is why
            // readiness tests for <= 0 and not for 0.
            if (waitTime > 0) waitTime -= dt;
        }

        public bool IsReadyLogEvent() => waitTime <= 0;
        public void AddDelayTime() => waitTime += DELAY_TIME;
        public void RemoveTime() => waitTime = 0;
        public RequestType CurType => m_requestType;
    }

    /// <summary>
    /// The bundle's advertisement policy over <see cref="AdsHandler"/>: an opening cool-down and
    /// an interval between interstitials, the pending rewarded request and its actions (the
    /// reward is handed over 0.1 s of game time after the network reports it), and the watched
    /// advertisement counters in the preferences.
    /// </summary>
    public sealed class AdManager : SingletonBehaviour<AdManager>
    {
        public const string TAG = "[AdManager]";
        public const string AD_TOTAL_EVENT = "ad_aa_Total_Event";

        /// <summary>
        /// Seconds counted towards interIntervalTime; it stands still while an interstitial is due,
        /// during the opening cool-down and once advertisements are removed.
        /// </summary>
        internal float curInterTime;
        public string? AdName;
        internal bool isReadyInterTime;
        private Action? rewardDoneCallBack;
        private Action? rewardFailedCallBack;
        /// <summary>Seconds of game time between the reward and the success action.</summary>
        internal float delayRewardTime = 0.1f;
        internal readonly WaitLogEvent interLogEvent = new(RequestType.Inter);
        internal readonly WaitLogEvent rewardLogEvent = new(RequestType.Reward);
        internal readonly List<int> adCountList = new() { 1, 5, 10, 15, 20 };
        public const string REWARD_AD_COUNT = "PLAYER_AD_COUNT";
        private int m_rewardAdCount;
        public const string INTERSTITIAL_AD_COUNT = "PLAYER_INTERSTITIAL_AD_COUNT";
        private int m_intertitialAdCount;
        public const string AD_IS_FIRST_OPEN = "AD_IS_FIRST_OPEN";
        private bool m_isFirstOpen;
        public const string REMOVE_AD_KEY = "REMOVE_NO_KEY";
        private bool m_isRemoveAD;
        internal bool isOpen;
        /// <summary>
        /// Holds the opening time during the cool-down; Update replaces it with the regular
        /// interval when that ends.
        /// </summary>
        internal float interIntervalTime;
        internal float cutdownOpenTime;
        private bool initDone;

        /// <summary>An advertisement was handed to the network and has not closed.</summary>
        public bool IsPlayingAD { get; private set; }

        public int RewardAdCount
        {
            get => m_rewardAdCount;
            set
            {
                LogAdCount("Reward", value);
                StoredPreference.Int(ref m_rewardAdCount, REWARD_AD_COUNT, value);
            }
        }

        public int InterstitialAdCount
        {
            get => m_intertitialAdCount;
            set
            {
                LogAdCount("Interstitial", value);
                StoredPreference.Int(ref m_intertitialAdCount, INTERSTITIAL_AD_COUNT, value);
            }
        }

        public bool IsFirstOpen
        {
            get => m_isFirstOpen;
            set
            {
                m_isFirstOpen = value;
                Preferences.SetInt(AD_IS_FIRST_OPEN, value ? 1 : -1);
            }
        }

        public bool IsRemoveAD
        {
            get => m_isRemoveAD;
            set
            {
                m_isRemoveAD = value;
                Preferences.SetInt(REMOVE_AD_KEY, value ? 1 : -1);
            }
        }

        private static AdsHandler Handler => AdsHandler.Instance;

        // ---- start ----

        public void Init()
        {
            // A second run would subscribe the callbacks again and count each reward twice.
            if (initDone) return;
            initDone = true;
            if (Transform.Parent == null) EngineObject.KeepAlive(SceneObject);
            // The count fields are set directly, because the property setters would report a
            // stored count such as 5 again at each start.
            m_rewardAdCount = Preferences.GetInt(REWARD_AD_COUNT, 0);
            m_intertitialAdCount = Preferences.GetInt(INTERSTITIAL_AD_COUNT, 0);
            m_isRemoveAD = Preferences.GetInt(REMOVE_AD_KEY, -1) == 1;
            // A missing key reads as 1, so a fresh install counts as a first open; the removal
            // flag above defaults to -1, meaning not removed.
            IsFirstOpen = Preferences.GetInt(AD_IS_FIRST_OPEN, 1) == 1;
            if (SDKBundle.IsEnableOpenIntervalTime())
            {
                interIntervalTime = cutdownOpenTime = m_isFirstOpen ? SDKBundle.GetFirstOpenInterIntervalTime() : SDKBundle.GetOpenInterIntervalTime();
                // Cleared after the flag has picked the opening time, and only on this branch:
                // with the opening interval disabled the flag keeps its value.
                IsFirstOpen = false;
                SavePreferences();
            }
            else interIntervalTime = SDKBundle.GetInterIntervalTime();
            // Starts full, so without a cool-down the first counted frame makes an interstitial
            // due. With one, the opening time counts as credit unless a reward resets it: opening
            // 30 s and regular 60 s leave about 30 s more after the cool-down, opening 60 s and
            // regular 30 s leave none.
            curInterTime = interIntervalTime;

            var h = Handler;
            h.OnInterCloseEvent += OnInterClose;
            h.OnRVCloseEvent += OnRVClose;
            h.OnRVRewardUserEvent += OnRVRewardUser;
            h.OnRVFailedToShowEvent += OnRVFailedToShow;
            // Comes last, so that a callback raised while the handler starts finds its subscriber.
            h.Init();
        }

        private static void SavePreferences()
        {
            try { Preferences.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"{TAG} preferences could not be written: {e.Message}");
            }
        }

        protected override void Update()
        {
            if (!initDone || !Handler.IsInitSuccess) return;
            float dt = Time.DeltaTime;
            interLogEvent.Update(dt);
            rewardLogEvent.Update(dt);
            // The log timers above have already been advanced, so they keep running down after
            // advertisements are removed or while an interstitial is due.
            if (m_isRemoveAD || isReadyInterTime) return;
            if (cutdownOpenTime > 0)
            {
                cutdownOpenTime -= dt;
                if (cutdownOpenTime > 0) return;
                cutdownOpenTime = 0;
                interIntervalTime = SDKBundle.GetInterIntervalTime();
            }
            curInterTime += dt;
            if (curInterTime >= interIntervalTime)
            {
                curInterTime = 0;
                isReadyInterTime = true;
            }
        }

        // ---- readiness ----

        public bool IsRewardADReady() => m_isRemoveAD || Handler.IsRewardADReady();

        public bool IsInterstitialADReady() => Handler.IsInterstitialADReady();

        /// <summary>
        /// Combines the tests ShowInterstitialAD makes one by one, so a caller can ask without a
        /// skipped request being logged.
        /// </summary>
        public bool IsInterstitialCanShow() => cutdownOpenTime <= 0 && !m_isRemoveAD && isReadyInterTime && IsInterstitialADReady();

        /// <summary>Seconds left of the opening cool-down.</summary>
        public float OpenCoolDownLeft => cutdownOpenTime;

        /// <summary>An interstitial is due by the pacing.</summary>
        public bool IsInterstitialDue => isReadyInterTime;

        // ---- interstitial ----

        public void ShowInterstitialAD()
        {
            if (cutdownOpenTime > 0)
            {
                TamselLog.Log(TAG, "Skip Inter, CutDown Open Time");
                return;
            }
            if (m_isRemoveAD || !isReadyInterTime)
            {
                TamselLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "Skip Inter, IsRemoveAD_{0}:InterTime_{1}", m_isRemoveAD ? "True" : "False", isReadyInterTime ? "True" : "False"));
                return;
            }
            // With nothing loaded the due flag stays set, so a later request can show an
            // interstitial as soon as one is loaded.
            if (IsInterstitialADReady())
            {
                Handler.ShowInterstitialAD();
                InterstitialAdCount = m_intertitialAdCount + 1;
                // Restarted here and again in OnInterClose, so the full interval is measured from
                // the close.
                ResetInterTime();
                IsPlayingAD = true;
            }
            else if (interLogEvent.waitTime <= 0)
            {
                interLogEvent.waitTime += WaitLogEvent.DELAY_TIME;
                Track("ad_Total_Interstitial_Not_Load");
            }
        }

        public void ResetInterTime()
        {
            curInterTime = 0;
            isReadyInterTime = false;
        }

        public void RemoveAds()
        {
            IsRemoveAD = true;
            TamselLog.Log(TAG, "Remove Inter AD Success!");
        }

        // ---- rewarded ----

        public void ShowRewardAD(string adName, Action doneCallBack, Action? failedCallBack)
        {
            // The timer is started in the not-loaded branch below, so this test must come first: a
            // press with nothing loaded sends three events, another 3 s later sends none, and one
            // after 5 s sends three again.
            if (rewardLogEvent.waitTime <= 0) Track("ad_" + adName + "_Reward_BtnClick");
            if (IsRewardADReady())
            {
                AdName = adName;
                rewardDoneCallBack = doneCallBack;
                rewardFailedCallBack = failedCallBack;
                Track("ad_" + adName + "_Reward_Showed");
                Track("ad_aa_Reward_Showed:ad_" + adName + "_Reward_Showed");
                Handler.ShowRewardAD();
                IsPlayingAD = true;
            }
            else if (rewardLogEvent.waitTime <= 0)
            {
                rewardLogEvent.waitTime += WaitLogEvent.DELAY_TIME;
                Track("ad_Total_Reward_Not_Load");
                Track("ad_" + adName + "_Reward_Not_Load");
            }
        }

        /// <summary>
        /// Runs the pending success action after the same delay, without raising the count or
        /// sending the done event.
        /// </summary>
        public void OnRewardDoneCallBack() => StartRoutine(DelayRewardRoutine());

        private void OnRVRewardUser()
        {
            RewardAdCount = m_rewardAdCount + 1;
            Track("ad_" + AdName + "_Reward_Done");
            AdName = null;
            StartRoutine(DelayRewardRoutine());
        }

        private IEnumerator DelayRewardRoutine()
        {
            // a fresh wait each time: a wait's end is fixed when it is made
            yield return new WaitSeconds(delayRewardTime);
            var done = rewardDoneCallBack;
            // Cleared before the call, so the action runs once and may itself ask for another
            // advertisement without its new action being lost.
            rewardDoneCallBack = null;
            // An exception is logged and goes no further, so the reset below still happens and a
            // reward pushes the next interstitial a full interval away.
            try { done?.Invoke(); }
            catch (Exception e) { EngineLog.Error($"{TAG} reward action failed: {e}"); }
            ResetInterTime();
        }

        private void OnRVFailedToShow()
        {
            Track("ad_" + AdName + "_Reward_FailedShow");
            var failed = rewardFailedCallBack;
            rewardFailedCallBack = null;
            failed?.Invoke();
        }

        private void OnRVClose() => IsPlayingAD = false;

        private void OnInterClose()
        {
            IsPlayingAD = false;
            ResetInterTime();
        }

        /// <summary>
        /// Sends a milestone to the cloud and attribution services when the new count is in
        /// adCountList: going from 4 to 5 rewards sends ad_Reward_Count_5, going on to 6 sends
        /// nothing.
        /// </summary>
        private void LogAdCount(string name, int count)
        {
            if (!adCountList.Contains(count)) return;
            string ev = string.Format(CultureInfo.InvariantCulture, "ad_{0}_Count_{1}", name, count);
            SDKBundle.TrackCloudCustomEvent(ev, null, null);
            SDKBundle.TrackAttributionCustomEvent(ev, null);
        }

        // ---- banner pass-throughs ----

        public bool IsBannerADReady() => Handler.IsBannerLoad;
        public void ShowBannerAD() => Handler.ShowBanner();
        public void HideBannerAD() => Handler.HideBanner();
        public void DestoryannerAD() => Handler.DestroyBanner();
        public float GetBannerHeigh() => Handler.GetBannerHeigh();

        /// <summary>
        /// Passes the text as an argument of the one event AD_TOTAL_EVENT, so the names built above
        /// are values and not event names.
        /// </summary>
        private static void Track(string text) => SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, text);
    }
}
