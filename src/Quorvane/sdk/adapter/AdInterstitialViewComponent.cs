using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// Decides when a due interstitial may really appear: never over another window, and only
    /// after the tip window has counted down. A component of the advertisement model made at game
    /// entry, right after <see cref="AdViewComponent"/>.
    /// </summary>
    [ComponentOf(typeof(AdComponent))]
    public class AdInterstitialViewComponent : Entity, IAwake
    {
        /// <summary>An interstitial is wanted; cleared when one is handed to the advertisement layer.</summary>
        public bool prepareToShow;

        /// <summary>Windows shown since game entry and not hidden since, other than the filtered ones; no duplicates.</summary>
        public List<Type> openedOtherUIList = new();

        /// <summary>Windows that never hold an interstitial back.</summary>
        public List<Type> filterUIList = new();

        /// <summary>A tip countdown runs.</summary>
        public bool isCountering;

        /// <summary>The token of the latest countdown; replaced by each countdown.</summary>
        public TaskCancellationToken? counteringCancellationToken;

        /// <summary>Milliseconds of the tip countdown; the tip window reads it for its bar and seconds.</summary>
        public int uiTipDuration;
    }

    [ObjectSystem]
    public class AdInterstitialViewComponentAwakeSystem : AwakeSystem<AdInterstitialViewComponent>
    {
        protected override void Awake(AdInterstitialViewComponent self) => self.OnAwake();
    }

    public static class AdInterstitialViewComponentSystem
    {
        public static void OnAwake(this AdInterstitialViewComponent self)
        {
            self.uiTipDuration = ConfigTablesComponent.Instance.tables.TbAdConfig.AdInterstitialUITipDuration;
            self.prepareToShow = false;
            self.isCountering = false;
            self.openedOtherUIList.Clear();
            self.filterUIList.Clear();
            // A window that does not exist yet cannot be shown, so it needs no place in the list.
            foreach (Type t in new[] { AdWindowTypes.UIMain, AdWindowTypes.UIAdInterstitialTip, AdWindowTypes.UICurrencyBar })
                if (t != null) self.filterUIList.Add(t);
        }

        public static void AddFilterUI(this AdInterstitialViewComponent self, Type type) => self.filterUIList.Add(type);

        /// <summary>Records a shown window and cancels a running tip countdown; filtered windows change nothing.</summary>
        public static void AddOpenedUI(this AdInterstitialViewComponent self, Type? windowId)
        {
            if (windowId == null || self.filterUIList.Contains(windowId)) return;
            if (!self.openedOtherUIList.Contains(windowId)) self.openedOtherUIList.Add(windowId);
            self.counteringCancellationToken?.Cancel();
        }

        /// <summary>Forgets a hidden window and lets a wanted interstitial through when nothing else holds it back.</summary>
        public static void RemoveOpenedUI(this AdInterstitialViewComponent self, Type? windowId)
        {
            if (windowId == null || !self.openedOtherUIList.Remove(windowId)) return;
            self.RealShow();
        }

        public static bool CheckHasOpenUI(this AdInterstitialViewComponent self) => self.openedOtherUIList.Count > 0;

        public static void SetShow(this AdInterstitialViewComponent self) => self.prepareToShow = true;

        /// <summary>Starts the tip countdown without waiting for it.</summary>
        public static void Show(this AdInterstitialViewComponent self) => self.ShowAsync().Coroutine();

        /// <summary>
        /// The tip countdown: the tip window, then the tip's duration on the pausable clock, then
        /// the interstitial. A window shown meanwhile cancels it and hides the tip; the wanted
        /// interstitial then waits for the last other window to be hidden.
        /// </summary>
        public static async GameTask ShowAsync(this AdInterstitialViewComponent self)
        {
            AdComponent? ad = self.GetParent<AdComponent>();
            if (ad == null || !ad.IsInterstitialAdEnable() || !self.prepareToShow || self.CheckHasOpenUI() || self.isCountering) return;

            self.isCountering = true;
            // Cleared whatever happens, so that a failure does not block every later countdown.
            try
            {
                UIComponent? ui = self.DomainScene()?.GetComponent<UIComponent>();
                Type tip = AdWindowTypes.UIAdInterstitialTip;
                if (ui != null && tip != null) await ui.ShowWindow(tip);
                if (self.IsDisposed) return;

                var token = new TaskCancellationToken();
                self.counteringCancellationToken = token;
                // A window shown while the tip was loading holds the interstitial back as well.
                if (!self.CheckHasOpenUI())
                {
                    ScaleTimerComponent? clock = AdViewComponentSystem.TimeScaleOf(self)?.UnscaleTimerComponent;
                    if (clock != null) await clock.WaitAsync(self.uiTipDuration, token);
                }
                if (self.IsDisposed) return;

                if (token.IsCancel || self.CheckHasOpenUI())
                {
                    if (ui != null && tip != null) ui.HideWindow(tip);
                }
                else self.RealShow();
            }
            finally
            {
                self.isCountering = false;
            }
        }

        /// <summary>Hands a wanted interstitial to the advertisement layer when no window holds it back.</summary>
        public static void RealShow(this AdInterstitialViewComponent self)
        {
            AdComponent? ad = self.GetParent<AdComponent>();
            if (self.CheckHasOpenUI() || !self.prepareToShow || ad == null || !ad.IsInterstitialAdEnable()) return;
            AdInterstitialModelLinks.StopLoop(ad);
            AdInterstitialModelLinks.RestartLoop(ad);
            self.RealShowInterstitial();
            self.prepareToShow = false;
        }

        /// <summary>Shows a loaded interstitial (the manager's pacing may still skip it); with none loaded the game is put back into its running state.</summary>
        public static void RealShowInterstitial(this AdInterstitialViewComponent self)
        {
            if (ADSdkWrapper.IsInterstitialADReady())
            {
                ADSdkWrapper.ShowInterstitialAD();
                return;
            }
            AdComponent? ad = self.GetParent<AdComponent>();
            AdViewComponentSystem.TimeScaleOf(self)?.Restart();
            AdInterstitialModelLinks.RestartLoop(ad);
            AdInterstitialModelLinks.ResetNoThanks(ad);
        }

        internal static AdInterstitialViewComponent? Of(EntityScene scene) =>
            scene?.GetComponent<AdComponent>()?.GetComponent<AdInterstitialViewComponent>();
    }

    /// <summary>The interstitial loop says one is due.</summary>
    [Event]
    public class AdInterstitialShowEventRefresh : AEvent<AdInterstitialShowEvent>
    {
        protected override GameTask Run(EntityScene scene, AdInterstitialShowEvent a)
        {
            AdInterstitialViewComponent? gate = AdInterstitialViewComponentSystem.Of(scene);
            if (gate == null) return GameTask.CompletedTask;
            gate.prepareToShow = true;
            gate.Show();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ShowWindowEventEventAdInterstitialShow : InstantEvent<ShowWindowEvent>
    {
        protected override void On(EntityScene scene, ShowWindowEvent a) => AdInterstitialViewComponentSystem.Of(scene)?.AddOpenedUI(a.data?.WindowId);
    }

    [Event]
    public class HideWindowEventAdInterstitialShow : InstantEvent<HideWindowEvent>
    {
        protected override void On(EntityScene scene, HideWindowEvent a) => AdInterstitialViewComponentSystem.Of(scene)?.RemoveOpenedUI(a.data?.WindowId);
    }

    /// <summary>Every touch tells the interstitial loop that the player is there.</summary>
    [Event]
    public class TouchFingerDownEventAdInterstitialRefresh : InstantEvent<TouchFingerDownEvent>
    {
        protected override void On(EntityScene scene, TouchFingerDownEvent a)
        {
            AdComponent? ad = scene?.GetComponent<AdComponent>();
            if (ad != null) AdInterstitialModelLinks.PlayerActed(ad);
        }
    }
}
