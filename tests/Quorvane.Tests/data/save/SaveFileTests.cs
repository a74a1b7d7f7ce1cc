/*
 * Checks that a game's progress reaches SaveFile1.data and comes back from it, after clean runs,
 * failed writes and damaged files. The game tests build a SaveGame, whose Enter loads slot 1 or
 * creates and writes a new save; they then move the clock with Game.Step and save through g.IO,
 * the autosave timer or application events. Quitting saves as well, so a test that plants a file
 * must close the first game before writing it and opening a second SaveGame on the same folder.
 * The last tests need no running game and compare encoded bytes directly.
 */
using Quorvane.Engine.Platform;

namespace Quorvane.Tests.data.save;

/// <summary>
/// The game keeps static instances such as Root.Instance and DBComponent.Instance. Classes in one
/// xUnit collection do not run in parallel, so two games never share those statics at the same
/// time.
/// </summary>
[Collection("GameStatics")]
public class SaveFileTests
{
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Gives the eight bytes in the machine's own order; on a little-endian machine 9 becomes
    /// 0900000000000000, the form the hand-written images below use for an id.
    /// </summary>
    private static string HexOfLong(long value) => Hex(BitConverter.GetBytes(value));

    [Fact]
    public void A_new_game_is_written_at_once_as_the_new_game_fixture_file()
    {
        using var g = new SaveGame();
        var save = g.Enter();

        // Enter saves only when LoadOrRecover returned null, so the single write shows that the
        // game was created, not loaded.
        Assert.Equal(1, g.Store.Writes);
        Assert.Equal("SaveFile1.data", SaveIOComponentSystem.GetSaveFileName(1));
        Assert.Equal("SaveFile12.data", SaveIOComponentSystem.GetSaveFileName(12));
        Assert.True(g.IO.FileExist(1));
        byte[] written = File.ReadAllBytes(g.SavePath);

        // The whole image of a new game on the rule tables at the fixed start, byte for byte. A
        // deliberate change of the format or of a new game's state replaces the fixture with the
        // image this test keeps for that.
        string fixture = Fixtures.PathOf("saves", "new-game.data");
        // The existence test comes first, so a missing fixture ends in the message below instead
        // of an exception from ReadAllBytes.
        if (!File.Exists(fixture) || !written.AsSpan().SequenceEqual(File.ReadAllBytes(fixture)))
        {
            // The image goes outside g.Folder, because disposing the fixture deletes that folder
            // and the image must outlive the failed test.
            string now = Path.Combine(Path.GetTempPath(), "quorvane-new-game.data");
            File.WriteAllBytes(now, written);
            Assert.Fail($"a new game's save image is not {fixture}; the image written now is {now}");
        }
        // it starts as the format says: five members, slot 1, the save's id and the sixteen root components
        Assert.Equal("05" + "FFFFFFFF" + "01000000" + "FFFFFFFF" + HexOfLong(save.Id) + "10000000", Hex(written[..25]));
        Assert.NotEqual(0, save.Id);
    }

    [Fact]
    public void Every_write_stamps_the_last_login_time_and_a_restart_loads_the_saved_tree()
    {
        using var g = new SaveGame();
        var save = g.Enter();
        long saveId = save.Id;
        g.Game.Step(125_000);
        g.IO.SaveImmediate();
        // The clock counts milliseconds and lastLoginTime whole seconds, so the division drops the
        // fraction.
        long stamped = (TestGame.DefaultStart + 125_000) / 1000;
        Assert.Equal(stamped, g.Scene.GetComponent<RoleComponent>().lastLoginTime);

        // A second RoleComponent, held in the save database under id 77 and not attached to the
        // root scene, so it must come back through Query while the scene's own RoleComponent keeps
        // its separate time.
        var cached = new RoleComponent { Id = 77, lastLoginTime = 5 };
        DBComponent.Instance.Save(cached);
        g.IO.SaveImmediate();

        // Both fixtures use one folder. They are disposed in reverse order: next quits and deletes
        // the folder, then g, whose Game is already null, finds nothing left to do.
        using var next = g.Restart(); // quitting saves once more, at the same clock
        Assert.Equal(0, next.Store.Writes);
        var loaded = next.Enter();
        Assert.Equal(0, next.Store.Writes); // entering a loaded game writes nothing

        Assert.Equal(saveId, loaded.Id);
        Assert.Same(loaded, next.Current);
        Assert.Same(next.Slots, loaded.Parent);
        var role = next.Scene.GetComponent<RoleComponent>();
        Assert.Equal(stamped, role.lastLoginTime);
        Assert.False(role.IsDisposed);
        var db = next.Scene.GetComponent<DBComponent>();
        Assert.Same(db, DBComponent.Instance);
        var copy = db.Query<RoleComponent>(77);
        Assert.NotNull(copy);
        Assert.NotSame(cached, copy);
        Assert.Equal(5, copy.lastLoginTime);
        Assert.Null(db.Query<RoleComponent>(78));
        // Compares the order too: the loaded set must list the types in the sequence in which
        // Enter first added them.
        Assert.Equal(SaveGame.TopLevel, loaded.entities.Select(e => e.GetType()));

        // the top-level components belong to the root scene, not to the save
        loaded.Dispose();
        Assert.False(role.IsDisposed);
    }

    [Fact]
    public void The_money_copy_and_the_statistics_are_saved_only_as_top_level_components()
    {
        // like the save database they carry no saved marker: the root scene lists them in no saved set
        Assert.False(typeof(ISerializeToEntity).IsAssignableFrom(typeof(CurrencyComponent)));
        Assert.False(typeof(ISerializeToEntity).IsAssignableFrom(typeof(GameStatsComponent)));
        using var g = new SaveGame();
        g.Enter();
        var stats = g.Scene.GetComponent<GameStatsComponent>();
        // componentsDB may be null when the scene has no saved components; an empty set then
        // stands in, so the check still holds.
        Assert.DoesNotContain(stats, g.Scene.componentsDB ?? new HashSet<Entity>());
        Assert.DoesNotContain(g.Scene.GetComponent<CurrencyComponent>(), g.Scene.componentsDB ?? new HashSet<Entity>());
        // Nothing here saves these two changes explicitly; they reach the file through the save
        // that Restart causes by quitting.
        stats.SetBool(GameStatsType.HasManualFish);
        g.Scene.GetComponent<CurrencyComponent>().money = 321;

        using var next = g.Restart();
        next.Enter();
        Assert.True(next.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasManualFish));
        Assert.Equal(321, next.Scene.GetComponent<CurrencyComponent>().money);
    }

    [Fact]
    public void The_autosave_counts_only_running_unpaused_game_time()
    {
        using var g = new SaveGame();
        g.Enter();
        g.IO.StartSaveTimer();
        // The timer's id is what shows whether the second StartSaveTimer replaced it; a replaced
        // timer would begin its 60 seconds again.
        long first = g.IO.saveTimerId;
        g.IO.StartSaveTimer(); // a running timer is left alone
        Assert.Equal(first, g.IO.saveTimerId);
        int writes = g.Store.Writes;

        for (int i = 0; i < 59; i++) g.Game.Step(1000);
        Assert.Equal(writes, g.Store.Writes);

        var timeScale = g.Scene.GetComponent<TimeScaleComponent>();
        timeScale.Pause();
        // Two full periods pass while paused. If paused time counted, the autosave would fire
        // here, as only one second was missing.
        for (int i = 0; i < 120; i++) g.Game.Step(1000);
        Assert.Equal(writes, g.Store.Writes);
        timeScale.Restart();

        g.Game.Step(1000); // the sixtieth second of running time
        Assert.Equal(writes + 1, g.Store.Writes);
        // The stamp is read from the file and must match the clock at the autosave, in whole
        // seconds.
        Assert.Equal((g.Game.Clock.NowMilliseconds) / 1000, ReadRoleTime(g));
    }

    [Fact]
    public void A_save_now_moves_the_next_autosave_a_full_period_on()
    {
        using var g = new SaveGame();
        g.Enter();
        g.IO.StartSaveTimer();
        int writes = g.Store.Writes;
        for (int i = 0; i < 50; i++) g.Game.Step(1000);

        EntityEventSystem.Instance.Publish(g.Scene, new AppFocusEvent { isFocus = false });
        Assert.Equal(writes + 1, g.Store.Writes);
        Assert.True(g.IO.HasSaveTimer());

        // The period had 10 seconds left when focus was lost. An unmoved timer would fire on the
        // tenth of these steps, so 59 quiet ones prove that it started over.
        for (int i = 0; i < 59; i++) g.Game.Step(1000);
        Assert.Equal(writes + 1, g.Store.Writes);
        // Two steps reach 61 seconds after the focus loss, which leaves one step of slack around
        // the due time, and still only one write may follow.
        g.Game.Step(1000);
        g.Game.Step(1000);
        Assert.Equal(writes + 2, g.Store.Writes);
    }

    [Fact]
    public void Focus_loss_pause_and_quit_save_while_regaining_focus_and_resuming_do_not()
    {
        using var g = new SaveGame();
        EntityEventSystem.Instance.Publish(g.Scene, new AppFocusEvent { isFocus = false }); // before game entry: nothing to save
        g.IO.Save();
        Assert.Equal(0, g.Store.Writes);

        g.Enter();
        EntityEventSystem.Instance.Publish(g.Scene, new AppFocusEvent { isFocus = true });
        EntityEventSystem.Instance.Publish(g.Scene, new AppPauseEvent { isPause = false });
        // Still the one write made when Enter created the save; neither event added to it.
        Assert.Equal(1, g.Store.Writes);
        EntityEventSystem.Instance.Publish(g.Scene, new AppFocusEvent { isFocus = false });
        Assert.Equal(2, g.Store.Writes);
        EntityEventSystem.Instance.Publish(g.Scene, new AppPauseEvent { isPause = true });
        Assert.Equal(3, g.Store.Writes);
        Assert.False(g.IO.HasSaveTimer()); // a save now before the autosave started does not start it

        var store = g.Store;
        g.Game.Dispose();
        // Cleared because the fixture's Dispose would otherwise close the same game a second time.
        g.Game = null;
        Assert.Equal(4, store.Writes);
    }

    [Fact]
    public void A_failed_save_is_logged_raised_and_autosaving_goes_on()
    {
        using var g = new SaveGame();
        g.Enter();
        byte[] before = File.ReadAllBytes(g.SavePath);
        g.IO.StartSaveTimer();

        // The store now writes half of the bytes and throws before it counts, so Writes goes up
        // only for completed writes.
        g.Store.FailMidway = true;
        Assert.Throws<IOException>(() => g.IO.SaveImmediate());
        Assert.Contains(g.Game.Log.ErrorTexts, t => t.StartsWith("IO ", StringComparison.Ordinal));
        Assert.True(g.IO.HasSaveTimer());
        Assert.Equal(before, File.ReadAllBytes(g.SavePath)); // the file still holds the previous save
        // The folder must hold just the save: the half-written content may not stay behind under
        // another name.
        Assert.Equal(new[] { "SaveFile1.data" }, Directory.GetFiles(g.Folder).Select(Path.GetFileName));

        g.Store.FailMidway = false;
        int writes = g.Store.Writes;
        // The timer survived the failure, so 61 seconds contain exactly one due autosave, and with
        // the store working again it succeeds.
        for (int i = 0; i < 61; i++) g.Game.Step(1000);
        Assert.Equal(writes + 1, g.Store.Writes);
    }

    [Fact]
    public void A_write_killed_midway_leaves_the_previous_save_to_load()
    {
        using var g = new SaveGame();
        g.Enter();
        g.Game.Step(10_000);
        g.IO.Save();
        long saved = ReadRoleTime(g);
        // Moves the clock so that the killed write would carry a later time than the saved one;
        // otherwise the final comparison could not tell the two apart.
        g.Game.Step(10_000);
        g.Store.FailMidway = true;
        Assert.ThrowsAny<Exception>(() => g.IO.Save());

        g.Game.Dispose(); // the save at quit is killed too, and quitting goes on
        g.Game = null;
        Assert.Null(Root.Instance);
        // Restart cannot be used here, as it disposes Game, which is already null; the next run is
        // opened on the folder directly.
        using var next = new SaveGame(g.Folder);
        next.Enter();
        Assert.Equal(saved, next.Scene.GetComponent<RoleComponent>().lastLoginTime);
        // No load error means that the main file itself was intact and the backup was not needed.
        Assert.DoesNotContain(next.Game.Log.ErrorTexts, t => t.Contains("cannot be loaded"));
    }

    /// <summary>
    /// Each case is a label and a function from the good image to the damaged one. Functions are
    /// needed because the good image exists only once the test has run a game.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        yield return new object[] { "truncated", (Func<byte[], byte[]>)(good => good[..(good.Length - 5)]) };
        // The fixed seed gives the same bytes on each run. The first byte is set to the valid
        // member count 5, so that decoding gets past it and fails on what follows.
        yield return new object[] { "random", (Func<byte[], byte[]>)(_ => { var b = new byte[300]; new Random(7).NextBytes(b); b[0] = 5; return b; }) };
        yield return new object[] { "nested", (Func<byte[], byte[]>)(_ => NestedImage()) };
        // Claims six members where the format has five, which the decoder refuses.
        yield return new object[] { "newer", (Func<byte[], byte[]>)(good => { var b = (byte[])good.Clone(); b[0] = 6; return b; }) };
        yield return new object[] { "doubled", (Func<byte[], byte[]>)(good => DoubledComponent(good)) };
        yield return new object[] { "empty", (Func<byte[], byte[]>)(_ => Array.Empty<byte>()) };
        // decode, but are not slot 1's game: one byte 00 reads as a save of slot 0 with no members
        yield return new object[] { "slot 0", (Func<byte[], byte[]>)(_ => new byte[] { 0 }) };
        // Byte 5 is the low byte of the slot index, after one byte of member count and four for
        // the missing component set.
        yield return new object[] { "slot 2", (Func<byte[], byte[]>)(good => { var b = (byte[])good.Clone(); b[5] = 2; return b; }) };
        // A well-formed save of slot 1 with id 9 whose entity count is zero: it decodes, yet has
        // to be treated as damaged.
        yield return new object[] { "no components", (Func<byte[], byte[]>)(good => Convert.FromHexString("05" + "FFFFFFFF" + "01000000" + "FFFFFFFF" + "0900000000000000" + "00000000")) };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_logged_kept_aside_and_the_backup_loads(string name, Func<byte[], byte[]> damage)
    {
        using var g = new SaveGame();
        g.Enter();
        g.Game.Step(30_000);
        g.IO.SaveImmediate();
        long backupTime = (TestGame.DefaultStart + 30_000) / 1000; // quitting wrote the same state once more
        byte[] good = File.ReadAllBytes(g.SavePath);
        // Computed from the image read while the game still runs, but written only after it has
        // quit, since the save at quit would replace it.
        byte[] damaged = damage(good);
        g.Game.Dispose();
        g.Game = null;
        File.WriteAllBytes(g.SavePath, damaged);

        using var next = new SaveGame(g.Folder);
        next.Enter();

        Assert.Contains(next.Game.Log.ErrorTexts, t => t.Contains("cannot be loaded"));
        Assert.Equal(backupTime, next.Scene.GetComponent<RoleComponent>().lastLoginTime);
        var aside = Assert.Single(Directory.GetFiles(g.Folder, "SaveFile1.data.damaged-*"));
        // The file set aside must keep the damaged bytes unchanged.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The name only labels the case in the test results; the discard counts as its use.
        _ = name;
    }

    [Fact]
    public void A_save_without_a_save_in_its_slot_is_an_error_in_the_log()
    {
        using var g = new SaveGame();
        g.Enter();
        g.Slots.currentIndex = 2;
        g.IO.Save();
        Assert.Contains(g.Game.Log.ErrorTexts, t => t.Contains("save slot 2 holds no save"));
        Assert.Equal(1, g.Store.Writes);
        // Disposing the fixture saves once more, so the index goes back to the slot that holds the
        // save.
        g.Slots.currentIndex = 1;
    }

    [Fact]
    public void With_main_file_and_backup_damaged_a_new_game_starts_and_both_are_kept()
    {
        using var g = new SaveGame();
        g.Enter();
        g.IO.SaveImmediate();
        g.Game.Dispose();
        g.Game = null;
        // Announces five members but ends inside the four-byte field that follows, so it cannot be
        // decoded.
        File.WriteAllBytes(g.SavePath, new byte[] { 5, 1, 2 });
        File.WriteAllBytes(FileStore.BackupPathOf(g.SavePath), NestedImage());

        using var next = new SaveGame(g.Folder);
        var save = next.Enter();

        // One error for each file: the main file is tried, then the backup.
        Assert.Equal(2, next.Game.Log.ErrorTexts.Count(t => t.Contains("cannot be loaded")));
        Assert.Equal(1, next.Store.Writes); // the new game is written
        Assert.NotNull(next.Scene.GetComponent<RoleComponent>());
        Assert.Equal(SaveGame.TopLevel.Length, save.entities.Count);
        var kept = Directory.GetFiles(g.Folder, "*.damaged-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, b => b.SequenceEqual(new byte[] { 5, 1, 2 }));
    }

    [Fact]
    public void Loading_out_of_order_fails_before_any_file_is_touched()
    {
        using var g = new SaveGame();
        g.Enter();
        g.Game.Dispose();
        g.Game = null;
        byte[] good = File.ReadAllBytes(g.SavePath);

        using var next = new SaveGame(g.Folder);
        Assert.Throws<InvalidOperationException>(() => next.IO.LoadOrRecover(1)); // no slots yet
        next.Enter();
        Assert.Throws<InvalidOperationException>(() => next.IO.LoadOrRecover(1)); // slot 1 is loaded already

        // The order check has to come before the file is judged; a late one could set a good save
        // aside as damaged.
        Assert.Equal(good, File.ReadAllBytes(next.SavePath));
        Assert.Empty(Directory.GetFiles(g.Folder, "*.damaged-*"));
        Assert.DoesNotContain(next.Game.Log.ErrorTexts, t => t.Contains("cannot be loaded"));
    }

    [Fact]
    public void A_save_image_with_fewer_members_has_an_empty_set_and_one_with_more_fails()
    {
        // Four members stop after the id, so the entity set is absent from the bytes and must
        // still come out as an empty set, not null.
        var old = SerializeHelper.Deserialize<Save>(Convert.FromHexString("04" + "FFFFFFFF" + "01000000" + "FFFFFFFF" + "0900000000000000"));
        Assert.Equal(1, old.Index);
        Assert.Equal(9, old.Id);
        Assert.NotNull(old.entities);
        Assert.Empty(old.entities);

        Assert.Throws<SaveFormatException>(() => SerializeHelper.Deserialize<Save>(Convert.FromHexString("06" + "FFFFFFFF")));
    }

    [Fact]
    public void The_advertisement_switches_are_saved_with_their_tag_and_member_order()
    {
        // The two switches get opposite values, so swapping them in the byte order would show: the
        // first follows the missing component set, the second ends the image. The decoding below
        // reverses both values.
        var bytes = SaveCodec.Serialize<Entity>(new AdComponent { Id = 2, isRemoveInterstitial = true, isRemoveReward = false });
        Assert.Equal("FAB90B" + "05" + "FFFFFFFF" + "01" + "FFFFFFFF" + "0200000000000000" + "00", Hex(bytes));
        var back = Assert.IsType<AdComponent>(SaveCodec.Deserialize<Entity>(Convert.FromHexString("FAB90B" + "05" + "FFFFFFFF" + "00" + "FFFFFFFF" + "0200000000000000" + "01")));
        Assert.False(back.isRemoveInterstitial);
        Assert.True(back.isRemoveReward);
        Assert.False(back.IsRewardAdEnable());
    }

    [Fact]
    public void The_base_union_wraps_entity_values_with_tag_1()
    {
        var bytes = SaveCodec.Serialize<DisposableObject>(new RoleComponent { lastLoginTime = 3 });
        // The leading 01 is the base union's tag for an entity; the entity's own tag follows it. A
        // null value is the single byte FF, and the unknown tag 2 is refused.
        Assert.Equal("01FAD107", Hex(bytes[..4]));
        Assert.Equal(3, ((RoleComponent)SaveCodec.Deserialize<DisposableObject>(bytes)).lastLoginTime);
        Assert.Equal("FF", Hex(SaveCodec.Serialize<DisposableObject>(null)));
        Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<DisposableObject>(new byte[] { 2, 0 }));
    }

    private static long ReadRoleTime(SaveGame g)
    {
        // Decodes the file instead of asking the live component, so it proves what was written.
        // Single also fails if the save lists no RoleComponent or more than one.
        var save = SerializeHelper.Deserialize<Save>(File.ReadAllBytes(g.SavePath));
        return save.entities.OfType<RoleComponent>().Single().lastLoginTime;
    }

    // A save whose DBComponent holds a DBCollection child holding one, and so on, far too deep.
    private static byte[] NestedImage()
    {
        var head = Convert.FromHexString("05" + "FFFFFFFF" + "01000000" + "FFFFFFFF" + "0100000000000000" + "01000000");
        // Each level is 16 bytes and announces one child, which is the next level. With the
        // 25-byte head, 50,000 levels make 800,025 bytes, and the image ends with the deepest
        // level still expecting its child.
        var level = Convert.FromHexString("FA1227" + "05" + "FFFFFFFF" + "FFFFFFFF" + "01000000");
        return head.Concat(Enumerable.Repeat(level, 50_000).SelectMany(b => b)).ToArray();
    }

    // The save's set names the RoleComponent twice: it reads, but cannot be attached.
    private static byte[] DoubledComponent(byte[] good)
    {
        // Works on a decoded copy and adds a second, blank RoleComponent, so a save of 16
        // components becomes one of 17 that is valid as bytes.
        var save = SerializeHelper.Deserialize<Save>(good);
        save.entities.Add(new RoleComponent());
        return SerializeHelper.Serialize(save);
    }
}
