/*
 * Checks the flag statistics, the settings and the short name of the game model, first in memory
 * and then across a restart. ProfileTests works on a ModelGame that xUnit builds anew for each
 * test, while ProfileSaveTests changes one SaveGame, saves it and reads the values back from a
 * second one. Both classes join the "GameStatics" collection, so xUnit does not run them in
 * parallel while they use shared state such as EntityEventSystem.Instance.
 */
namespace Quorvane.Tests.model.role;

[Collection("GameStatics")]
public class ProfileTests : IDisposable
{
    private readonly ModelGame g = new();

    public void Dispose() => g.Dispose();

    [Fact]
    public void Flags_are_added_when_touched_set_once_and_cleared_only_on_request()
    {
        var stats = g.Scene.AddComponent<GameStatsComponent>();
        Assert.False(stats.GetBool(GameStatsType.HasClickCustomer));
        Assert.Empty(stats.boolDict); // reading adds nothing

        // A value of 0 still creates the entry, as false. The 3 then turns it on, and the later -4
        // does not turn it off.
        stats.CheckValue(GameStatsType.HasGotMoney, 0);
        Assert.False(stats.boolDict[(int)GameStatsType.HasGotMoney]);
        stats.CheckValue(GameStatsType.HasGotMoney, 3);
        stats.CheckValue(GameStatsType.HasGotMoney, -4);
        Assert.True(stats.GetBool(GameStatsType.HasGotMoney));

        Assert.True(stats.TryAdd(GameStatsType.HasClickCustomer));
        // TryAdd returns true just when the key was missing, and it stores false, so the flag
        // still has to be set afterwards.
        Assert.False(stats.TryAdd(GameStatsType.HasClickCustomer));
        stats.SetBool(GameStatsType.HasClickCustomer);
        stats.SetBoolFalse(GameStatsType.HasClickCustomer);
        Assert.False(stats.GetBool(GameStatsType.HasClickCustomer));
        stats.SetBool((GameStatsType)99); // outside the table: stored like any other
        Assert.True(stats.GetBool((GameStatsType)99));
    }

    [Fact]
    public void The_money_handler_marks_the_first_money()
    {
        var stats = g.Scene.AddComponent<GameStatsComponent>();
        EntityEventSystem.Instance.Publish(g.Scene, new MoneyRefreshEvent { newData = 5 });
        Assert.True(stats.GetBool(GameStatsType.HasGotMoney));
    }

    [Fact]
    public void Statistics_and_settings_keep_their_values_and_member_order_through_a_save()
    {
        var stats = new GameStatsComponent { Id = 4 };
        stats.SetBool(GameStatsType.HasOverGuide);
        stats.TryAdd(GameStatsType.HasGotGem);
        var back = ModelGame.RoundTrip(stats);
        // The entry that TryAdd made survives as false instead of being dropped from the image.
        Assert.Equal(new Dictionary<int, bool> { [28] = true, [1] = false }, back.boolDict);
        // Members are written in this order without names, so moving one would make existing saves
        // load into the wrong member.
        Assert.Equal(new[] { "componentsDB", "boolDict", "childrenDB", "Id" }, SaveTypes.Get(typeof(GameStatsComponent)).MemberNames);

        // an image that stops before the map still gets one
        var old = (GameStatsComponent)SaveCodec.Deserialize<Entity>(Convert.FromHexString("FA2923" + "01" + "FFFFFFFF"));
        // The image holds one member, componentsDB, so the map cannot come from it.
        Assert.NotNull(old.boolDict);
        old.SetBool(GameStatsType.HasRate);

        var setting = g.Scene.AddComponent<SettingComponent>();
        Assert.Equal(LanguageType.En, setting.LanguageType);
        Assert.True(setting.musicOn && setting.soundOn && setting.vibrationOn);
        setting.soundOn = false;
        // After the tag, 07 counts the members: two absent collections, an Id of 0, music 01,
        // sound 00, vibration 01 and the language as a four-byte 2.
        Assert.Equal("FA2F23" + "07" + "FFFFFFFF" + "FFFFFFFF" + "0000000000000000" + "01" + "00" + "01" + "02000000",
            Convert.ToHexString(SaveCodec.Serialize<Entity>(setting)));
    }

    [Fact]
    public void The_short_name_comes_from_the_common_settings()
    {
        Assert.Equal("QV", GameInfo.GetGameShortenedName());
        Assert.Empty(g.Game.Log.ErrorTexts);
    }
}

[Collection("GameStatics")]
public class ProfileSaveTests
{
    [Fact]
    public void Settings_wallet_flags_and_the_cycle_come_back_after_a_restart()
    {
        using var g = new Quorvane.Tests.data.save.SaveGame();
        g.Enter();
        g.Scene.GetComponent<SettingComponent>().soundOn = false;
        g.Scene.GetComponent<PlayerInfoComponent>().Gem = 12;
        g.Scene.GetComponent<GameStatsComponent>().SetBool(GameStatsType.HasManualFish);
        long midnight = g.Scene.GetComponent<TimeCycleComponent>().GetDailyMidnightCycle().expiredTimestamp;
        // The restarted game reads what was stored, so this has to come after the changes and
        // before Restart.
        g.IO.SaveImmediate();

        using var next = g.Restart();
        next.Enter();
        // Entering a loaded game writes nothing by itself.
        Assert.Equal(0, next.Store.Writes);
        Assert.False(next.Scene.GetComponent<SettingComponent>().soundOn);
        Assert.True(next.Scene.GetComponent<SettingComponent>().musicOn);
        Assert.Equal(12, next.Scene.GetComponent<PlayerInfoComponent>().gem);
        Assert.Equal(100, next.Scene.GetComponent<PlayerInfoComponent>().money);
        Assert.True(next.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasManualFish));
        // No line here sets this flag directly: assigning 12 through the Gem property raised it.
        Assert.True(next.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasGotGem));
        Assert.Equal(midnight, next.Scene.GetComponent<TimeCycleComponent>().GetDailyMidnightCycle().expiredTimestamp);
    }
}
