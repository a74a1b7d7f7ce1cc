namespace Quorvane
{
    /// <summary>
    /// The game-side rules of advertisements, a component of the advertisement model made at game
    /// entry: rewarded requests (empty key, advertisements switched off, not-ready notice),
    /// interstitial and rating requests, and game time held still while an advertisement plays.
    /// </summary>
    [ComponentOf(typeof(AdComponent))]
    public class AdViewComponent : Entity, IAwake
    {
        /// <summary>An advertisement has started to play and has neither closed nor failed to show.</summary>
        public bool isAdPlaying;
    }

    [ObjectSystem]
    public class AdViewComponentAwakeSystem : AwakeSystem<AdViewComponent>
    {
        protected override void Awake(AdViewComponent self) => self.OnAwake();
    }

    public static class AdViewComponentSystem
    {
        public const string EmptyEventNameError = "ShowRewarded eventName 不可为空!!!!!!!!!!!!!!!!!!!!!!!";

        /// <summary>Subscribes the eight advertisement callbacks, once for the component's life.</summary>
        public static void OnAwake(this AdViewComponent self)
        {
            ADSdkWrapper.OnRewardShownEvent(self.OnRewardShownEvent);
            ADSdkWrapper.OnRewardLoadFailEvent(self.OnRewardLoadFailEvent);
            ADSdkWrapper.OnRewardFailedToShowEvent(self.OnRewardFailedToShowEvent);
            ADSdkWrapper.OnRewardCloseEvent(self.OnRewardCloseEvent);
            ADSdkWrapper.OnInterstitialShownEvent(self.OnInterstitialShownEvent);
            ADSdkWrapper.OnInterstitialLoadFailEvent(self.OnInterstitialLoadFailEvent);
            ADSdkWrapper.OnInterstitialFailedToShowEvent(self.OnInterstitialFailedToShowEvent);
            ADSdkWrapper.OnInterstitialCloseEvent(self.OnInterstitialCloseEvent);
        }

        /// <summary>
        /// Asks for a rewarded advertisement under the placement key. True only when the success
        /// action has already run (rewarded advertisements are switched off in the game and the
        /// caller wants the reward anyway). Otherwise false: an advertisement started (success runs
        /// after the reward, fail when it cannot be shown), or none was ready and the not-ready
        /// notice opened, or the key was empty.
        /// </summary>
        public static bool ShowRewarded(this AdViewComponent self, string eventName, Action successAction, Action? failAction = null,
            bool doActionIfAdRemoved = true, bool notAffectedByRemovingAds = false)
        {
            if (string.IsNullOrEmpty(eventName))
            {
                LogPrinter.Error(EmptyEventNameError);
                return false;
            }

            AdComponent? ad = self.GetParent<AdComponent>();
            if (ad != null && !ad.IsRewardAdEnable() && doActionIfAdRemoved && !notAffectedByRemovingAds)
            {
                successAction?.Invoke();
                return true;
            }

            if (ADSdkWrapper.IsRewardADReady())
            {
                ADSdkWrapper.ShowRewardAD(eventName, successAction, failAction);
                return false;
            }

            ShowWindowDetached(self, AdWindowTypes.UIAdNotReady);
            return false;
        }

        /// <summary>Hands a loaded interstitial to the advertisement manager (whose pacing may still skip it); false, and nothing else, when none is loaded.</summary>
        public static bool ShowInterstitial(this AdViewComponent self)
        {
            if (!ADSdkWrapper.IsInterstitialADReady()) return false;
            ADSdkWrapper.ShowInterstitialAD();
            return true;
        }

        /// <summary>Opens the store's rating dialog.</summary>
        public static void ShowRate(this AdViewComponent self) => TamselRateMgr.ShowRate();

        // ---- callbacks ----

        public static void OnRewardShownEvent(this AdViewComponent self) => self.OnAdStarted();
        public static void OnRewardLoadFailEvent(this AdViewComponent self) => self.OnLoadFailed();
        public static void OnRewardFailedToShowEvent(this AdViewComponent self) => self.OnAdEnded();
        public static void OnRewardCloseEvent(this AdViewComponent self) => self.OnAdEnded();
        public static void OnInterstitialShownEvent(this AdViewComponent self) => self.OnAdStarted();
        public static void OnInterstitialLoadFailEvent(this AdViewComponent self) => self.OnLoadFailed();
        public static void OnInterstitialFailedToShowEvent(this AdViewComponent self) => self.OnAdEnded();
        public static void OnInterstitialCloseEvent(this AdViewComponent self) => self.OnAdEnded();

        /// <summary>An advertisement plays: game time and the interstitial countdown stand still.</summary>
        private static void OnAdStarted(this AdViewComponent self)
        {
            if (self.IsDisposed) return;
            self.isAdPlaying = true;
            TimeScaleOf(self)?.Pause();
            AdComponent? ad = self.GetParent<AdComponent>();
            AdInterstitialModelLinks.StopLoop(ad);
            AdInterstitialModelLinks.ResetNoThanks(ad);
        }

        /// <summary>The advertisement closed or could not be shown: the game runs on.</summary>
        private static void OnAdEnded(this AdViewComponent self)
        {
            if (self.IsDisposed) return;
            self.isAdPlaying = false;
            self.ResumeGame();
        }

        /// <summary>
        /// A background load failed. While another advertisement plays, the game stays paused (a
        /// failed reload must not run the game under the advertisement); otherwise the game is put
        /// back into its running state.
        /// </summary>
        private static void OnLoadFailed(this AdViewComponent self)
        {
            if (self.IsDisposed || self.isAdPlaying) return;
            self.ResumeGame();
        }

        /// <summary>Game time runs, the interstitial countdown starts again from its full length and the 'no thanks' count is 0.</summary>
        internal static void ResumeGame(this Entity self)
        {
            TimeScaleOf(self)?.Restart();
            AdComponent? ad = self as AdComponent ?? self.GetParent<AdComponent>();
            AdInterstitialModelLinks.RestartLoop(ad);
            AdInterstitialModelLinks.ResetNoThanks(ad);
        }

        internal static TimeScaleComponent? TimeScaleOf(Entity self) => self.DomainScene()?.GetComponent<TimeScaleComponent>();

        /// <summary>Opens a window through the scene's window manager without waiting; nothing when the window or the manager is missing.</summary>
        internal static void ShowWindowDetached(Entity self, Type windowId)
        {
            UIComponent? ui = self.DomainScene()?.GetComponent<UIComponent>();
            if (ui == null || windowId == null) return;
            ui.ShowWindowVoid(windowId).Coroutine();
        }
    }
}
