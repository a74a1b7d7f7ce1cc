using System.Diagnostics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// Game entry: attaches save slot 1, loads or creates its save, makes sure the sixteen
    /// persistent root components exist and belong to it, and starts the game in a fixed order.
    /// It keeps no state: everything lives on the root scene.
    /// </summary>
    public static class LoginHelper
    {
        /// <summary>
        /// Starts entry as a detached flow. A failure ends entry at that step; it goes to the
        /// log and to the start-up error screen, which names the step.
        /// </summary>
        public static void EnterGame(EntityScene scene)
        {
            // a save that fails from here on shows its notice over the game
            SaveFailureNoticeView.FollowNotice();
            EnterGameGuarded(scene).Coroutine();
        }

        private static async GameTask EnterGameGuarded(EntityScene scene)
        {
            string step = "attaching the save slot";
            try
            {
                await EnterGameAsync(scene, s => { step = s; StartTimeline.Mark("game entry: " + s); });
            }
            catch (Exception e)
            {
                // A half-entered game is not saved over the file: it keeps the last good save.
                SaveIOComponent? io = scene.GetComponent<SaveIOComponent>();
                if (io != null) io.SaveComponent = null;
                SaveFailureNotice.Hide();
                StartupFailure.Report($"game entry ({step})", e);
            }
        }

        private static async GameTask EnterGameAsync(EntityScene scene, Action<string> step)
        {
            StartTimeline.Mark("game entry begins");
            long started = Stopwatch.GetTimestamp();
            // 1. the save slots; from here on a save request writes slot 1
            SaveComponent slots = scene.AddComponent<SaveComponent>();
            scene.Require<SaveIOComponent>().SaveComponent = slots;

            // 2. the save, loaded or new
            step("loading the save");
            LoadData(scene);
            long saveLoaded = Stopwatch.GetTimestamp();

            // 3. the advertisement views, 4. purchases (none sold)
            step("starting the advertisement views");
            AdComponent ad = scene.Require<AdComponent>();
            ad.AddComponent<AdViewComponent>();
            ad.AddComponent<AdInterstitialViewComponent>();
            IAPWrapper.Init(scene);

            // 5. the economy, 6. offline income (computed on first request)
            step("adding the economy and the offline income");
            scene.AddComponent<NumericalCalculationComponent>();
            OfflineRevenueComponent offline = scene.AddComponent<OfflineRevenueComponent>();

            // 7. the views of every world, the current one shown
            step("loading the world views");
            long viewsStarted = Stopwatch.GetTimestamp();
            await scene.Require<WorldComponent>().AddComponent<WorldComponentView>().Load();
            long viewsBuilt = Stopwatch.GetTimestamp();

            // 8. the world is there: the loading window goes
            step("hiding the loading window");
            scene.GetComponent<UIComponent>()?.HideWindow(typeof(UILoading));

            // 9. game time, 10. a midnight passed while closed, 11. frame rate
            scene.GetComponent<TimeScaleComponent>()?.RefreshTimeScale();
            scene.GetComponent<TimeCycleComponent>()?.GetComponent<DailyMidnightCycleComponent>()?.CheckExpired();
            scene.GetComponent<DeviceViewComponent>()?.SetFrameRate();

            // 12. the main screen
            step("showing the main screen");
            UIComponent? ui = scene.GetComponent<UIComponent>();
            if (ui != null) await ui.ShowWindow(typeof(UIMain), null, false);
            long mainShown = Stopwatch.GetTimestamp();

            // 13. the money earned while away, offered once the main screen is there
            step("offering the offline income");
            OfflineRevenueViewComponent offlineView = offline.AddComponent<OfflineRevenueViewComponent>();
            await offlineView.ShowOfflineRevenue();

            // 14. the interstitial loop
            step("starting the interstitial loop and the autosave");
            ad.GetAdInterstitial()?.GetAdInterstitialLoop()?.Start();

            // 15. the autosave: every 60 s of running, unpaused game time
            scene.Require<SaveIOComponent>().StartSaveTimer();
            Quorvane.Engine.Core.Application.MarkStarted();
            Log.Debug(FormattableString.Invariant(
                $"start-up: game entry took {Milliseconds(started, Stopwatch.GetTimestamp()):F1} ms: the save read and attached in {Milliseconds(started, saveLoaded):F1} ms, the world views built in {Milliseconds(viewsStarted, viewsBuilt):F1} ms, the main screen shown in {Milliseconds(viewsBuilt, mainShown):F1} ms"));

            // 16. the music, not awaited: it starts at the next frame, so that opening its
            // stream (and waiting for the sound device opened on a worker) is not the main screen's first frame's work
            step("starting the music");
            AudioPlayerViewComponent audio = scene.AddComponent<AudioPlayerViewComponent>();
            StartMusicNextFrame(audio).Coroutine();

            // 17. what loading left behind goes back to the system, once the main screen is up
            MemoryUse.CompactSoon();

            // 18. what play meets later is compiled on a background thread after the first screen
            PlayWarmUp.AfterFirstScreen();
            await GameTask.CompletedTask;
        }

        private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

        private static async GameTask StartMusicNextFrame(AudioPlayerViewComponent audio)
        {
            await TimerComponent.Instance.WaitFrameAsync();
            if (audio.IsDisposed) return;
            await audio.PlayBgm(ConfigTablesComponent.Instance.tables.TbCommonConfig.BGM);
        }

        /// <summary>
        /// Loads the current slot's save, or creates a new one and writes it at once; then makes
        /// sure the persistent components exist. A file that cannot be read is logged and kept
        /// aside by the save component, and the game starts anew instead of stopping.
        /// </summary>
        public static void LoadData(EntityScene scene)
        {
            SaveComponent slots = scene.Require<SaveComponent>();
            SaveIOComponent io = scene.Require<SaveIOComponent>();
            int index = slots.currentIndex;

            Save? save = io.LoadOrRecover(index);
            if (save != null)
            {
                // a game that could not save would lose the whole session without a word
                io.CheckSaveFolder();
                LogPrinter.Info($"game entry: save slot {index} loaded");
                CheckSave(scene, save);
                return;
            }

            save = slots.CreateSave(index);
            CheckSave(scene, save);
            io.SaveImmediate();
            LogPrinter.Info($"game entry: new save written to {io.GetSaveFilePath(index)}");
        }

        /// <summary>The sixteen persistent root components, in this order: later awakes use earlier ones.</summary>
        public static void CheckSave(EntityScene scene, Save save)
        {
            CheckSaveEntity<DBComponent>(scene, save);
            CheckSaveEntity<RoleComponent>(scene, save);
            CheckSaveEntity<SettingComponent>(scene, save);
            CheckSaveEntity<CurrencyComponent>(scene, save);
            CheckSaveEntity<PlayerInfoComponent>(scene, save);
            CheckSaveEntity<GameStatsComponent>(scene, save);
            CheckSaveEntity<AdComponent>(scene, save);
            CheckSaveEntity<SideBarAdComponent>(scene, save);
            CheckSaveEntity<SideBarInformationComponent>(scene, save);
            CheckSaveEntity<WorldComponent>(scene, save);
            CheckSaveEntity<TimeCycleComponent>(scene, save);
            CheckSaveEntity<RateComponent>(scene, save);
            CheckSaveEntity<FlyingObjectComponent>(scene, save);
            CheckSaveEntity<TurntableComponent>(scene, save);
            CheckSaveEntity<PiggyBankComponent>(scene, save);
            CheckSaveEntity<DiamondBankComponent>(scene, save);
        }

        /// <summary>Creates the component when the scene lacks it (its awake runs) and lists it in the save; one from the file stays as it is.</summary>
        public static void CheckSaveEntity<T>(EntityScene scene, Save save) where T : Entity, new()
        {
            if (scene.GetComponent<T>() != null) return;
            T component = scene.AddComponent<T>();
            SaveSystem.AddEntity(save, component);
        }
    }
}
