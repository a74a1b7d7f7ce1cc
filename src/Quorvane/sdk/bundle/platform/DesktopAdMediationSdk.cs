using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;

namespace Quorvane
{
    /// <summary>One call the desktop advertisement network received (tests read them).</summary>
    public readonly record struct AdNetworkCall(string Kind, string? UnitId, double RealTime, double GameTime, long Frame);

    /// <summary>
    /// The advertisement network of the desktop game: nothing leaves the machine. A load answers
    /// after <see cref="LoadDelaySeconds"/> real seconds; a show opens in the next frame and pays;
    /// in a window it covers the screen with a stand-in panel that the player closes after a
    /// countdown, headless it ends after <see cref="ShowSeconds"/> real seconds; then it grants the
    /// reward (rewarded) and closes.
    /// The recent calls are kept (and all of them counted); failures can be injected for loads and shows.
    /// </summary>
    public sealed class DesktopAdMediationSdk : IAdMediationSdk
    {
        public float InitDelaySeconds = 0f;
        public float LoadDelaySeconds = 0.5f;
        public float ShowSeconds = 1f;
        /// <summary>Where a window shows the stand-in panel: its countdown before the close button, in real seconds.</summary>
        public float StandInSeconds = 3f;
        /// <summary>Shows the advertisement's stand-in on the screen; where it cannot (headless), a show ends after <see cref="ShowSeconds"/>.</summary>
        public IAdStandInPresenter Presenter = AdStandIn.Presenter;

        /// <summary>Every load fails while set.</summary>
        public bool FailAllLoads;
        /// <summary>The next this many loads fail.</summary>
        public int FailNextLoads;
        /// <summary>Loads of these unit identifiers always fail.</summary>
        public readonly HashSet<string> FailingUnits = new();
        public string LoadErrorMessage = "No fill.";
        /// <summary>The next this many shows fail.</summary>
        public int FailNextShows;
        public string ShowErrorMessage = "The advertisement could not be shown.";
        /// <summary>Rewarded advertisements close without granting the reward (the player left early).</summary>
        public bool CloseWithoutReward;
        /// <summary>Shows open but never close (an advertisement still on screen).</summary>
        public bool HoldOpen;
        public long PaidValueMicros = 1500;
        public string PaidCurrency = "USD";
        /// <summary>Null leaves the served advertisements without response information.</summary>
        public string AdapterClassName = "DesktopMediationAdapter";

        public bool Initialized { get; private set; }
        public bool PauseOnBackground { get; private set; }
        public bool EventsOnMainThread { get; private set; }

        public readonly RecentCalls<AdNetworkCall> Calls = new(c => c.Kind);

        public IEnumerable<AdNetworkCall> CallsOf(string kind) => Calls.Where(c => c.Kind == kind);

        private void Record(string kind, string? unitId = null) =>
            Calls.Add(new AdNetworkCall(kind, unitId, Time.RealtimeSinceStartup, Time.TimeSinceStart, Time.FrameCount));

        public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

        public void SetRaiseAdEventsOnMainThread(bool mainThread) => EventsOnMainThread = mainThread;

        public void Initialize(Action onComplete)
        {
            Record("Initialize");
            SdkMainThreadQueue.Post(InitDelaySeconds, () =>
            {
                Initialized = true;
                onComplete?.Invoke();
            });
        }

        public void LoadInterstitial(string unitId, Action<IFullScreenAd?, AdError?> onLoaded) => Load("LoadInterstitial", false, unitId, onLoaded);

        public void LoadRewarded(string unitId, Action<IFullScreenAd?, AdError?> onLoaded) => Load("LoadRewarded", true, unitId, onLoaded);

        private void Load(string kind, bool rewarded, string unitId, Action<IFullScreenAd?, AdError?> onLoaded)
        {
            Record(kind, unitId);
            Log.Debug($"desktop advertisement network: {kind} {SdkSecret.Mask(unitId)}");
            AdError? error = null;
            if (string.IsNullOrEmpty(unitId)) error = new AdError("Invalid ad unit id: empty.");
            else if (FailAllLoads || FailingUnits.Contains(unitId)) error = new AdError(LoadErrorMessage);
            else if (FailNextLoads > 0)
            {
                FailNextLoads--;
                error = new AdError(LoadErrorMessage);
            }
            var ad = error == null ? new FullScreenAd(this, unitId, rewarded) : null;
            SdkMainThreadQueue.Post(LoadDelaySeconds, () => onLoaded?.Invoke(ad, error));
        }

        public IBannerView CreateBannerView(string unitId)
        {
            Record("CreateBanner", unitId);
            return new BannerView(this, unitId);
        }

        private AdResponseInfo? Response() => AdapterClassName == null ? null : new AdResponseInfo(AdapterClassName);

        private sealed class FullScreenAd : IFullScreenAd
        {
            private readonly DesktopAdMediationSdk net;
            private readonly bool rewarded;
            private bool shown, destroyed;

            public FullScreenAd(DesktopAdMediationSdk net, string unitId, bool rewarded)
            {
                this.net = net;
                UnitId = unitId;
                this.rewarded = rewarded;
            }

            public string UnitId { get; }
            public event Action<AdValue>? OnAdPaid;
            public event Action? OnAdFullScreenContentOpened;
            public event Action? OnAdFullScreenContentClosed;
            public event Action<AdError>? OnAdFullScreenContentFailed;

            public AdResponseInfo? GetResponseInfo() => net.Response();

            public bool CanShowAd() => !shown && !destroyed;

            public void Show(Action? onUserEarnedReward = null)
            {
                net.Record(rewarded ? "ShowRewarded" : "ShowInterstitial", UnitId);
                if (!CanShowAd() || net.FailNextShows > 0)
                {
                    if (net.FailNextShows > 0 && CanShowAd()) net.FailNextShows--;
                    shown = true;
                    SdkMainThreadQueue.Post(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError(net.ShowErrorMessage)));
                    return;
                }
                shown = true;
                SdkMainThreadQueue.Post(0, () =>
                {
                    if (destroyed) return;
                    OnAdFullScreenContentOpened?.Invoke();
                    OnAdPaid?.Invoke(new AdValue(AdValue.PrecisionType.Estimated, net.PaidValueMicros, net.PaidCurrency));
                    if (net.HoldOpen) return;
                    void End()
                    {
                        if (rewarded && !net.CloseWithoutReward) onUserEarnedReward?.Invoke();
                        OnAdFullScreenContentClosed?.Invoke();
                    }
                    IAdStandInPresenter presenter = net.Presenter;
                    if (presenter != null && presenter.CanPresent) presenter.Present(rewarded, net.StandInSeconds, End);
                    else SdkMainThreadQueue.Post(net.ShowSeconds, End);
                });
            }

            public void Destroy()
            {
                if (destroyed) return;
                destroyed = true;
                net.Record("Destroy", UnitId);
            }
        }

        private sealed class BannerView : IBannerView
        {
            private readonly DesktopAdMediationSdk net;
            private bool destroyed;

            public BannerView(DesktopAdMediationSdk net, string unitId)
            {
                this.net = net;
                UnitId = unitId;
            }

            public string UnitId { get; }
            public bool Visible { get; private set; }
            public event Action? OnBannerAdLoaded;
            public event Action<AdError>? OnBannerAdLoadFailed;
            public event Action<AdValue>? OnAdPaid;
            public event Action? OnAdFullScreenContentOpened;
            public event Action? OnAdFullScreenContentClosed;

            public AdResponseInfo? GetResponseInfo() => net.Response();

            public void Load()
            {
                net.Record("LoadBanner", UnitId);
                bool fail = string.IsNullOrEmpty(UnitId) || net.FailAllLoads || net.FailNextLoads > 0;
                if (!string.IsNullOrEmpty(UnitId) && !net.FailAllLoads && net.FailNextLoads > 0) net.FailNextLoads--;
                SdkMainThreadQueue.Post(net.LoadDelaySeconds, () =>
                {
                    if (destroyed) return;
                    if (fail) OnBannerAdLoadFailed?.Invoke(new AdError(string.IsNullOrEmpty(UnitId) ? "Invalid ad unit id: empty." : net.LoadErrorMessage));
                    else
                    {
                        OnBannerAdLoaded?.Invoke();
                        OnAdPaid?.Invoke(new AdValue(AdValue.PrecisionType.Estimated, net.PaidValueMicros, net.PaidCurrency));
                    }
                });
            }

            public void Show() { net.Record("ShowBanner", UnitId); Visible = true; }
            public void Hide() { net.Record("HideBanner", UnitId); Visible = false; }

            public void Destroy()
            {
                if (destroyed) return;
                destroyed = true;
                net.Record("DestroyBanner", UnitId);
            }

            public float GetHeightInPixels() => 50f;

            // closing a clicked banner is not simulated on the desktop
            internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
            internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
        }
    }
}
