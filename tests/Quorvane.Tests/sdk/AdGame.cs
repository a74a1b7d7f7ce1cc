/*
 * Builds the headless game that the advertisement tests run on, with SDK services replaced by
 * desktop ones and window traffic written to a list. The AdGame constructor swaps the services in,
 * resets the SDK singletons and the shared window state, loads the start scene and adds the scene
 * components one by one. The window handlers, both the sample ones and the recorders around the
 * game's own, add their shows and hides to the one list in AdTestWindows. Dispose ends the game
 * before it sets the services and cultures back.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model;

namespace Quorvane.Tests
{
    // Stand-ins of the other windows the advertisement adapter lets pass; each loads the kit's sample window object.
    public class UIMain : Entity, IAwake { }
    public class UIAdOther : Entity, IAwake { }
    public class UIAdOtherTwo : Entity, IAwake { }

    public abstract class AdTestWindowHandler<T> : IAUIEventHandler where T : Entity, new()
    {
        /// <summary>
        /// A static field of a generic class exists once per T, but each copy points to the same
        /// list, so entries of different windows keep their common order.
        /// </summary>
        public static readonly List<string> Calls = AdTestWindows.Calls;

        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The flag is shared by the handlers and cleared before the throw, so one load fails,
            // whichever window comes first, and the next is let through.
            if (AdTestWindows.FailNextLoad)
            {
                AdTestWindows.FailNextLoad = false;
                throw new InvalidOperationException("the window could not be built");
            }
            uiWindow.AddComponent<T>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) { }

        public GameTask OnShowWindowAsync(UIWindow uiWindow, Entity contextData = null)
        {
            Calls.Add("show " + typeof(T).Name);
            return GameTask.CompletedTask;
        }

        public void OnHideWindow(UIWindow uiWindow) => Calls.Add("hide " + typeof(T).Name);

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    [AUIEvent(typeof(UIMain), "UI_KitSample")] public class UIMainEventHandler : AdTestWindowHandler<UIMain> { }
    [AUIEvent(typeof(UIAdOther), "UI_KitSample")] public class UIAdOtherEventHandler : AdTestWindowHandler<UIAdOther> { }
    [AUIEvent(typeof(UIAdOtherTwo), "UI_KitSample")] public class UIAdOtherTwoEventHandler : AdTestWindowHandler<UIAdOtherTwo> { }

    public static class AdTestWindows
    {
        public static readonly List<string> Calls = new();
        public static bool FailNextLoad;

        /// <summary>
        /// A further sample window needs both its entity and its handler in this list, which AdGame
        /// passes to HeadlessGame.Prepare.
        /// </summary>
        public static readonly Type[] All =
        {
            typeof(UIMain), typeof(UIAdOther), typeof(UIAdOtherTwo),
            typeof(UIMainEventHandler), typeof(UIAdOtherEventHandler), typeof(UIAdOtherTwoEventHandler),
        };

        /// <summary>Puts a recorder around the game's own handlers of the two advertisement windows.</summary>
        public static void Record(UIComponent ui)
        {
            // The game's handlers have to be registered already, since each is looked up and
            // replaced. A second call on the same component would wrap the recorder again and
            // write each show and hide twice.
            foreach (Type t in new[] { typeof(Quorvane.UIAdNotReady), typeof(Quorvane.UIAdInterstitialTip) })
                ui.uiEventHandlers[t] = new RecordingHandler(t.Name, ui.uiEventHandlers[t]);
        }

        /// <summary>The real window handler, with its shows and hides written down and a load that can be made to fail.</summary>
        private sealed class RecordingHandler : IAUIEventHandler
        {
            private readonly string name;
            private readonly IAUIEventHandler real;

            public RecordingHandler(string name, IAUIEventHandler real)
            {
                this.name = name;
                this.real = real;
            }

            public void OnInitWindowData(UIWindow uiWindow) => real.OnInitWindowData(uiWindow);

            public GameTask OnInitComponentAsync(UIWindow uiWindow)
            {
                // Thrown before the real handler is reached, so none of the window's content is
                // built.
                if (FailNextLoad)
                {
                    FailNextLoad = false;
                    throw new InvalidOperationException("the window could not be built");
                }
                return real.OnInitComponentAsync(uiWindow);
            }

            public void OnRegisterUIEvent(UIWindow uiWindow) => real.OnRegisterUIEvent(uiWindow);

            public GameTask OnShowWindowAsync(UIWindow uiWindow, Entity contextData = null)
            {
                // Written before the real call, so the entry stays even if that call throws.
                Calls.Add("show " + name);
                return real.OnShowWindowAsync(uiWindow, contextData);
            }

            public void OnHideWindow(UIWindow uiWindow)
            {
                Calls.Add("hide " + name);
                real.OnHideWindow(uiWindow);
            }

            public void BeforeUnload(UIWindow uiWindow) => real.BeforeUnload(uiWindow);
        }
    }

    /// <summary>
    /// The real game headless with the SDK bundle on desktop stand-ins (loads answer at once, a
    /// show lasts 0.5 s) and the root scene as game entry leaves it for advertisements: tables,
    /// time scale, window manager and the advertisement model with the adapter and the gate.
    /// </summary>
    public sealed class AdGame : IDisposable
    {
        public readonly DesktopAdMediationSdk Ads = new() { LoadDelaySeconds = 0, ShowSeconds = 0.5f };
        public readonly DesktopProductAnalytics Product = new();
        public readonly HeadlessGame Game;
        public readonly UIComponent UI;
        public readonly TimeScaleComponent TimeScale;
        public readonly AdComponent Ad;
        public readonly AdViewComponent View;
        public readonly AdInterstitialViewComponent Gate;
        /// <summary>
        /// Field initialisers run before the constructor body, so these are the cultures from
        /// before the game starts.
        /// </summary>
        private readonly CultureInfo culture = CultureInfo.CurrentCulture, uiCulture = CultureInfo.CurrentUICulture;

        public AdGame(bool waitForAds = true, string shortName = "QV")
        {
            // The services are in place before the scene loads, and the resets below drop
            // instances that an earlier test may have left.
            SdkPlatform.AdSdk = Ads;
            SdkPlatform.Consent = new DesktopConsentService();
            SdkPlatform.ProductAnalytics = Product;
            SdkPlatform.SocialAppEvents = new DesktopSocialAppEvents();
            SdkPlatform.Attribution = new DesktopAttribution();
            SdkPlatform.AndroidBridge = new DesktopAndroidBridge();
            ConsentMgr.ResetInstance();
            SocialEventsMgr.ResetInstance();
            AttributionMgr.ResetInstance();
            TamselLog.ResetForTests();
            SDKBundle.ResetForTests();
            AnalyticsManager.ResetForTests();
            TamselSDKBundleBehaviour.ResetForTests();
            AdTestWindows.Calls.Clear();
            AdTestWindows.FailNextLoad = false;

            Game = HeadlessGame.Prepare(null, AdTestWindows.All);
            Preferences.Reload();
            Game.Host.LoadStartScene();
            // At most five frames, so a scene that never arrives cannot hang the test.
            for (int i = 0; i < 5 && SceneManager.ActiveScene.Name != Launcher.GameScene; i++) Game.Host.Step();
            // The name goes into event texts: QV gives QV_ProducerLevelUp, for instance.
            Global.Instance.gameShortenedName = shortName;

            EntityScene scene = Game.Scene;
            ModelGame.LoadRuleTables(scene);
            TimeScale = scene.AddComponent<TimeScaleComponent>();
            UI = scene.AddComponent<UIComponent>();
            // Wrapped before the advertisement components exist, so no notice they open goes
            // unrecorded.
            AdTestWindows.Record(UI);
            Ad = scene.AddComponent<AdComponent>();
            View = Ad.AddComponent<AdViewComponent>();
            Gate = Ad.AddComponent<AdInterstitialViewComponent>();

            if (waitForAds)
            {
                // Waits at most 600 frames for both kinds; the assertion after the loop turns a
                // timeout into a failure here instead of in the test's own checks.
                for (int i = 0; i < 600 && !(AdsHandler.Instance.IsRewardADReady() && AdsHandler.Instance.IsInterstitialADReady()); i++) Game.Host.Step();
                Assert.True(AdsHandler.Instance.IsRewardADReady() && AdsHandler.Instance.IsInterstitialADReady());
            }
        }

        /// <summary>Lets the advertisement manager's pacing pass the next interstitial.</summary>
        public void InterstitialDue()
        {
            // Two waits can hold an interstitial back: the cool-down after the launch and the
            // interval after an earlier advertisement. Both are ended here.
            AdManager.Instance.cutdownOpenTime = 0;
            AdManager.Instance.isReadyInterTime = true;
        }

        public void Advance(double seconds) => Game.Host.Advance(seconds);

        public void Step(int frames = 1) => Game.Host.Step(frames);

        public int Shows(string kind) => Ads.CallsOf(kind).Count();

        /// <summary>
        /// A new list on each read, so one taken earlier does not grow with later events.
        /// </summary>
        public List<string> Design => Product.Texts("design").ToList();

        public void Dispose()
        {
            Game.Dispose();
            SdkPlatform.UseDesktop();
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
            // Null hands new threads back to the system culture.
            CultureInfo.DefaultThreadCurrentCulture = null;
            CultureInfo.DefaultThreadCurrentUICulture = null;
            Preferences.Reload();
        }
    }
}
