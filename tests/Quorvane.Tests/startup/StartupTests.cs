/*
 * Checks how the game starts, saves and starts again: the order in which the scene gets its
 * components, the loading window, the first save file, the autosave period, and starts from a
 * complete, an incomplete or a damaged save. Each test starts its own headless game, and closing
 * one saves it, so a second game on the same directory stands for a restart. A probe handler
 * records the state of the scene at the moment the loading window is requested. For the timing
 * tests the save store is exchanged for one that counts its writes.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;
using Quorvane.Tests.data.save;

namespace Quorvane.Tests.startup;

/// <summary>
/// There is no shared game in a constructor, because the tests need different directories and
/// probes and several start two games in a row.
/// </summary>
[Collection("GameStatics")]
public class StartupTests
{
    /// <summary>What the scene held when the loading window was asked for.</summary>
    public static class LoadingShowRecord
    {
        /// <summary>
        /// Static because the game creates the probe from its type. It keeps its value between
        /// tests, so a test sets it to 0 before starting the game.
        /// </summary>
        public static int Shows;
        public static bool TimeScaleThere;
        public static LanguageType Language;
    }

    [Event]
    public class LoadingShowProbe : AEvent<ShowWindowEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWindowEvent a)
        {
            // The event is raised for other windows too, so those are passed over.
            if (a.data.WindowId != typeof(UILoading)) return GameTask.CompletedTask;
            LoadingShowRecord.Shows++;
            // TimeScaleComponent comes directly after UIComponent in the start-up order. Its
            // absence therefore shows that the window was requested before start-up went on.
            LoadingShowRecord.TimeScaleThere = scene.GetComponent<TimeScaleComponent>() != null;
            LoadingShowRecord.Language = ConfigTablesComponent.CurrentLanguageType;
            return GameTask.CompletedTask;
        }
    }

    /// <summary>
    /// Compared item by item with the scene's component keys, so adding or moving a start-up
    /// component means changing this list too.
    /// </summary>
    private static readonly Type[] StartupOrder =
    {
        typeof(GlobalComponent), typeof(ResourcesComponent), typeof(ObjectWait), typeof(SceneObjectPoolContainer), typeof(SaveIOComponent),
        typeof(ConfigTablesComponent), typeof(UIComponent),
        typeof(TimeScaleComponent), typeof(DeviceViewComponent), typeof(VibrationViewComponent), typeof(ParticleViewComponent),
        typeof(InputViewComponent), typeof(AudioViewComponent), typeof(CameraViewComponent), typeof(UnitComponent), typeof(CanvasViewComponent),
        typeof(SaveComponent),
    };

    /// <summary>
    /// These come after the saved components in the scene and are not part of the save's entity
    /// list.
    /// </summary>
    private static readonly Type[] EntryRuntime =
        { typeof(NumericalCalculationComponent), typeof(OfflineRevenueComponent), typeof(AudioPlayerViewComponent) };

    private static string NewTempDir() => Directory.CreateTempSubdirectory("quorvane-startup-").FullName;

    /// <summary>
    /// Replaces the store of the running game with a counting one on the same path. Call it after
    /// the start, so that writes made during start-up are not counted.
    /// </summary>
    private static TestStore CountWrites(HeadlessGame game)
    {
        var io = SaveIOComponent.Instance;
        var store = new TestStore(io.storeSettings.DefaultPath);
        io.store = store;
        return store;
    }

    [Fact]
    public void The_shipped_start_up_has_no_switch_and_tests_leave_it_out_from_outside()
    {
        const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Reflection finds neither a static field nor a static property, public or not, so a
        // global flag added to this class would fail the test.
        Assert.Empty(typeof(CodeLoadCompleteLoading).GetFields(statics));
        Assert.Empty(typeof(CodeLoadCompleteLoading).GetProperties(statics));

        // Start brings up the framework alone, whereas StartGame in the other tests also runs the
        // game's own start-up.
        using var game = HeadlessGame.Start();
        Assert.NotNull(game.Scene.GetComponent<SaveIOComponent>());   // the framework is there
        Assert.Null(game.Scene.GetComponent<ConfigTablesComponent>());   // the game's start-up is not
        Assert.Null(StartupFailure.Current);
    }

    [Fact]
    public void A_first_start_builds_the_game_in_order_and_writes_a_new_save_with_the_sixteen_components()
    {
        LoadingShowRecord.Shows = 0;
        using var game = HeadlessGame.StartGame(null, typeof(LoadingShowProbe));
        EntityScene scene = game.Scene;

        Assert.Empty(game.Log.ErrorTexts);
        // The sequence is exact: the start-up parts, then the saved components, then the three
        // runtime parts.
        Assert.Equal(StartupOrder.Concat(SaveGame.TopLevel).Concat(EntryRuntime), scene.Components.Keys);
        Assert.True(scene.GetComponent<ConfigTablesComponent>().hasLoaded);
        // Each ChangeExtension call with null strips one extension, so a name ending in two of
        // them is reduced to its bare path.
        Assert.Equal("ui/TextSettings", Path.ChangeExtension(Path.ChangeExtension(TextSettings.Active.Path, null), null));

        // the loading window came right after the window manager, in the configured language, and is gone again
        Assert.Equal(1, LoadingShowRecord.Shows);
        Assert.False(LoadingShowRecord.TimeScaleThere);
        Assert.Equal(LanguageType.En, LoadingShowRecord.Language);
        UIComponent ui = scene.GetComponent<UIComponent>();
        Assert.False(ui.IsWindowInVisible(typeof(UILoading)));
        Assert.False(ui.GetWindow<UILoading>().isShow);

        // a new save on disk that lists the sixteen in the save check's order
        Save save = scene.GetComponent<SaveComponent>().GetCurrent();
        // The save writer must hold the very component of the scene, or it would save a different
        // object from the one being played.
        Assert.Same(scene.GetComponent<SaveComponent>(), SaveIOComponent.Instance.SaveComponent);
        Assert.Equal(SaveGame.TopLevel, save.entities.Select(e => e.GetType()));
        string file = Path.Combine(game.DataDir, "saves", "SaveFile1.data");
        Assert.Equal(file, SaveIOComponent.Instance.GetSaveFilePath(1));
        Assert.True(File.Exists(file));
        // The file is read back as well, since a correct list in memory does not prove that the
        // same list reached the disk.
        Assert.Equal(SaveGame.TopLevel, SerializeHelper.Deserialize<Save>(File.ReadAllBytes(file)).entities.Select(e => e.GetType()));

        // entry's runtime parts
        AdComponent ad = scene.GetComponent<AdComponent>();
        Assert.NotNull(ad.GetComponent<AdViewComponent>());
        Assert.NotNull(ad.GetComponent<AdInterstitialViewComponent>());
        Assert.Same(scene.GetComponent<NumericalCalculationComponent>(), NumericalCalculationComponent.Instance);
        Assert.True(SaveIOComponent.Instance.HasSaveTimer());
        Assert.Same(Global.Instance.deviceControl, scene.GetComponent<DeviceViewComponent>().deviceControl);
    }

    [Fact]
    public void The_autosave_comes_every_60_seconds_of_unpaused_time_and_focus_loss_and_pause_save_at_once()
    {
        using var game = HeadlessGame.StartGame();
        // Exchanged after the start, so the save a new game writes at once is not in the counts
        // below.
        TestStore store = CountWrites(game);
        var timeScale = game.Scene.GetComponent<TimeScaleComponent>();

        game.Host.Advance(59);
        Assert.Equal(0, store.Writes);
        // 59 + 1.5 = 60.5 s, which passes the 60 s mark with half a second to spare for step
        // rounding.
        game.Host.Advance(1.5);
        Assert.Equal(1, store.Writes);

        // paused game time (an advertisement) holds the autosave back
        timeScale.Pause();
        // 90 s is longer than a whole period, so an autosave that ignored the pause would show
        // here.
        game.Host.Advance(90);
        Assert.Equal(1, store.Writes);
        timeScale.Restart();

        // 50 s into the period: a focus loss writes at once and the next autosave is a full period later
        game.Host.Advance(50);
        Application.NotifyFocus(false);
        Assert.Equal(2, store.Writes);
        // The save on focus loss also stamps the role's last login time with the current second.
        Assert.Equal(TimeHelper.ClientNowSeconds(), game.Scene.GetComponent<RoleComponent>().lastLoginTime);
        // Coming back, by focus or from a pause, writes nothing. Only leaving does.
        Application.NotifyFocus(true);
        Application.NotifyPause(false);
        Assert.Equal(2, store.Writes);
        Application.NotifyPause(true);
        Assert.Equal(3, store.Writes);
        // Had the old period gone on, its autosave would have come about 9.5 s into this stretch.
        // No write in 59 s shows that the period began again.
        game.Host.Advance(59);
        Assert.Equal(3, store.Writes);
        game.Host.Advance(1.5);
        Assert.Equal(4, store.Writes);

        // quitting writes once more
        game.Close();
        // Close has to write by itself, though the last autosave was only moments ago.
        Assert.Equal(5, store.Writes);
    }

    [Fact]
    public void A_save_with_the_first_line_open_loads_and_shows_its_world()
    {
        string dir = NewTempDir();
        try
        {
            // The block ends the first game before the second reads its file.
            using (var first = HeadlessGame.StartGame(dir))
            {
                World world = first.Scene.GetComponent<WorldComponent>().GetFirstChild();
                world.UnlockFirstChild();
                ProductionLine line = world.GetComponent<ProductionLineComponent>().GetFirstChild() as ProductionLine;
                Assert.True(line.IsUnlock());
            } // quitting saves

            // the world view sets the camera's pan range for the open line before the camera's first frame
            using var second = HeadlessGame.StartGame(dir);
            Assert.Empty(second.Log.ErrorTexts);
            World again = second.Scene.GetComponent<WorldComponent>().GetFirstChild();
            Assert.True((again.GetComponent<ProductionLineComponent>().GetFirstChild() as ProductionLine).IsUnlock());
            Assert.NotNull(again.GetComponent<WorldView>());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_next_start_loads_the_save_without_writing_and_a_component_missing_from_it_is_added()
    {
        string dir = NewTempDir();
        try
        {
            double money;
            using (var first = HeadlessGame.StartGame(dir))
            {
                var wallet = first.Scene.GetComponent<PlayerInfoComponent>();
                // Added to whatever a new game starts with, and the total is kept for comparison
                // after the restart.
                wallet.Money += 1234;
                money = wallet.Money;
                // an older save without the diamond bank
                var bank = first.Scene.GetComponent<DiamondBankComponent>();
                // Taken out of both the save's list and the scene, so the file written on quitting
                // lacks it.
                first.Scene.GetComponent<SaveComponent>().GetCurrent().entities.Remove(bank);
                first.Scene.RemoveComponent<DiamondBankComponent>();
            } // quitting saves

            string file = Path.Combine(dir, "saves", "SaveFile1.data");
            // Read after the first game has closed, so the time is that of its last write.
            DateTime written = File.GetLastWriteTimeUtc(file);
            using var second = HeadlessGame.StartGame(dir);
            Assert.Empty(second.Log.ErrorTexts);
            // Must be checked while the second game is open, because closing it saves again.
            Assert.Equal(written, File.GetLastWriteTimeUtc(file)); // entry wrote nothing
            Assert.Equal(money, second.Scene.GetComponent<PlayerInfoComponent>().Money);

            // only the missing component was made, and it joins the save at the end
            Save save = second.Scene.GetComponent<SaveComponent>().GetCurrent();
            Assert.Equal(SaveGame.TopLevel, save.entities.Select(e => e.GetType()));
            // The added component goes to the end of the list, yet the order above still equals
            // TopLevel. Both hold only while TopLevel ends with DiamondBankComponent, so a type
            // placed after it means removing that one in this test instead.
            Assert.Same(second.Scene.GetComponent<DiamondBankComponent>(), save.entities.Last());
            Assert.True(SaveIOComponent.Instance.HasSaveTimer());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_damaged_save_is_logged_and_kept_aside_and_a_new_game_starts(string damage)
    {
        string dir = NewTempDir();
        try
        {
            string saves = Path.Combine(dir, "saves");
            string file = Path.Combine(saves, "SaveFile1.data");
            byte[] bad;
            // Garbage needs no earlier game, so here the damaged file is the first thing in the
            // directory. The truncated case starts and closes a real game and keeps the first half
            // of its save.
            if (damage == "garbage") bad = "not a save at all"u8.ToArray();
            else
            {
                using (HeadlessGame.StartGame(dir)) { }
                byte[] good = File.ReadAllBytes(file);
                bad = good[..(good.Length / 2)];
                // Removes the backup beside the save, so no whole copy is left for the start to
                // use. Delete does not complain if the file is absent.
                File.Delete(file + ".bak");
            }
            // Needed for the garbage case, where no game has made the directory yet. It does
            // nothing if the directory exists.
            Directory.CreateDirectory(saves);
            File.WriteAllBytes(file, bad);

            using var game = HeadlessGame.StartGame(dir);
            Assert.Contains(game.Log.ErrorTexts, t => t.Contains("cannot be loaded"));
            // Single fails unless exactly one file matches, and it returns that file. The pattern
            // leaves the end of the name open.
            string kept = Assert.Single(Directory.GetFiles(saves, "SaveFile1.data.damaged-*"));
            // The damaged bytes are kept unchanged, so nothing of the player's file is lost when
            // the new save takes its name.
            Assert.Equal(bad, File.ReadAllBytes(kept));

            // a new game, written at once, with all sixteen
            Save save = game.Scene.GetComponent<SaveComponent>().GetCurrent();
            Assert.Equal(SaveGame.TopLevel, save.entities.Select(e => e.GetType()));
            // Read while the game still runs, so this is the save written at the start and not the
            // one from closing.
            Assert.Equal(SaveGame.TopLevel, SerializeHelper.Deserialize<Save>(File.ReadAllBytes(file)).entities.Select(e => e.GetType()));
            Assert.True(SaveIOComponent.Instance.HasSaveTimer());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_device_view_stops_relaying_when_it_goes()
    {
        using var game = HeadlessGame.StartGame();
        TestStore store = CountWrites(game);
        // In the autosave test each of the two notifications below causes a write. Without this
        // component neither may reach the save code.
        game.Scene.RemoveComponent<DeviceViewComponent>();
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        // Checked before the game is disposed, since closing it writes a save of its own.
        Assert.Equal(0, store.Writes);
    }
}
