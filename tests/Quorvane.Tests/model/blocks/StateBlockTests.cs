/*
 * Checks the small state parts that entities are built from: unlocks, feature switches, levels,
 * resets, stars, daily times, progress, counters and random picks. Each test hangs the parts it
 * needs on a bare Owner in a fresh scene and calls them directly or through helpers such as
 * LevelHelper and ResetHelper, which also charge the wallet. The wallet starts with 100 money, and
 * many expected values follow from that. The last test pins the saved bytes of the parts, so it
 * also shows which members are left out of a save.
 */
namespace Quorvane.Tests.model.blocks;

[Collection("GameStatics")]
public class StateBlockTests : IDisposable
{
    public class Owner : Entity, IAwake { }

    private readonly ModelGame g = new(typeof(StateBlockTests));
    private readonly PlayerInfoComponent wallet;

    public StateBlockTests() { wallet = g.AddWallet(); }

    public void Dispose() => g.Dispose();

    private static CurrencyInfo Money(double v) => new(CurrencyType.Money, v, 0);

    [Fact]
    public void A_priced_unlock_checks_first_and_charges_once()
    {
        var owner = g.Scene.AddChild<Owner>();
        var unlock = owner.AddComponent<WrapUnlockComponent>();
        // 101 is one more than the wallet holds, so the unlock is refused and neither the flag nor
        // the money may change.
        Assert.False(unlock.Unlock(null, Money(101)));
        Assert.False(unlock.isUnlock);
        Assert.Equal(100, wallet.money);
        Assert.True(unlock.Unlock(null, Money(60)));
        Assert.Equal(40, wallet.money);
        // The wallet could pay 10 from its 40, so the refusal comes from the part being unlocked
        // already, and nothing is charged twice.
        Assert.False(unlock.Unlock(null, Money(10)));
        Assert.Equal(40, wallet.money);
    }

    [Fact]
    public void A_price_of_currency_None_passes_the_check_but_buys_nothing()
    {
        // a design row with CostType 0: the wallet cannot charge it, so nothing may happen
        var none = new CurrencyInfo(CurrencyType.None, 0, 0);
        var owner = g.Scene.AddChild<Owner>();

        var level = owner.AddComponent<WrapLevelComponent>();
        // The check lets this price through, but the purchase fails when the wallet is charged.
        // The state may change only after a successful charge, or the level would rise for
        // nothing.
        Assert.True(LevelHelper.CanLevelUp(level, none));
        Assert.False(LevelHelper.LevelUp(level, none));
        Assert.Equal(1, level.level);

        // A separate owner for each part keeps the reset from finding the level part made above.
        var reset = g.Scene.AddChild<Owner>().AddComponent<WrapResetComponent>();
        Assert.False(ResetHelper.Reset(reset, none));
        Assert.Equal(0, reset.reset);

        var unlock = g.Scene.AddChild<Owner>().AddComponent<WrapUnlockComponent>();
        Assert.False(unlock.Unlock(null, none));
        Assert.False(unlock.isUnlock);

        var build = g.Scene.AddChild<Owner>().AddComponent<AvailableComponent, int>(3);
        // Here the price is stored on the part itself, not passed to the helper.
        build.currencyInfo = new CurrencyInfo(CurrencyType.None, 0, 20);
        Assert.False(AvailableHelper.AvailableByCurrency(build));
        Assert.False(build.IsAvailable());

        Assert.Equal(100, wallet.money);
    }

    /// <summary>
    /// The row needs producer 1003 at level 5. The cases are both values met exactly, both
    /// exceeded, the producer one short and the level one short.
    /// </summary>
    [Theory]
    [InlineData(1003, 5, true)]
    [InlineData(1004, 9, true)]
    [InlineData(1002, 5, false)]
    [InlineData(1003, 4, false)]
    public void A_feature_switch_turns_on_at_its_producer_and_level_and_stays_on(int producer, int level, bool on)
    {
        var owner = g.Scene.AddChild<Owner>();
        var feature = WrapFeatureComponentFactory.NewComponent(owner, 2); // producer 1003, level 5
        Assert.False(feature.IsActivate());
        Assert.Equal(on, feature.Activate(producer, level));
        Assert.Equal(on, feature.IsActivate());
        // Producer 2000 at level 100 meets the row, so a switch that was still off turns on now
        // and returns true, while one already on returns false. The result means "turned on by
        // this call", not "is on".
        Assert.Equal(!on, feature.Activate(2000, 100)); // once on, nothing more to do
        Assert.True(feature.IsActivate());

        var child = WrapFeatureComponentFactory.NewChild(owner, 1);
        Assert.Equal(1, child.configId);
        // A switch made with NewChild is found by its entity Id among the owner's children, so an
        // owner can hold it beside the component made above.
        Assert.Same(child, owner.GetChild<WrapFeatureComponent>(child.Id));
    }

    [Fact]
    public void Levels_are_bought_up_to_the_maximum_and_a_short_wallet_changes_nothing()
    {
        var level = g.Scene.AddChild<Owner>().AddComponent<WrapLevelComponent>();
        Assert.Equal((1, 100, 100f), (level.level, level.maxLevel, level.totalExp));
        level.SetMaxLevel(2);
        // The level is below its maximum here, so only the price of 500 against 100 can refuse it.
        Assert.False(LevelHelper.LevelUp(level, Money(500)));
        Assert.Equal(1, level.level);
        Assert.True(LevelHelper.LevelUp(level, Money(30)));
        Assert.Equal((2, 70.0), (level.level, wallet.money));
        Assert.True(level.IsMax());
        // A price of 0 can be paid, so this refusal is due to the maximum level alone.
        Assert.False(LevelHelper.LevelUp(level, Money(0)));
        Assert.False(level.LevelUp());
        // DoLevelUp does not check the maximum: the level goes to 3 with a maximum of 2. Callers
        // must check first.
        level.DoLevelUp();
        Assert.Equal(3, level.level);
        level.Reset();
        Assert.Equal(1, level.level);
        Assert.True(LevelHelper.LevelUp(level, Money(0))); // a price of 0 always passes
    }

    [Fact]
    public void Experience_levels_up_only_below_the_maximum()
    {
        var level = g.Scene.AddChild<Owner>().AddComponent<WrapLevelComponent>();
        level.SetMaxLevel(2);
        // A level takes 100 experience, so 150 pays for one level and the remaining 50 is kept.
        level.AddExp(150);
        Assert.True(level.CanLevelUpByAddExp(0));
        Assert.True(level.LevelUpByAddExp());
        Assert.Equal((2, 50f), (level.level, level.exp));
        level.AddExp(100); // at the maximum: no experience
        Assert.Equal(50f, level.exp);
        // 50 of the 100 needed gives 0.5.
        Assert.Equal(0.5f, level.GetProgress());
    }

    /// <summary>
    /// A maximum of 0 means no limit, so nine resets done still allow another. With a maximum of 3,
    /// two done allow one more and three done do not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 9, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void A_reset_needs_the_maximum_level_and_resets_left(int maxReset, int done, bool allowed)
    {
        var owner = g.Scene.AddChild<Owner>();
        var level = owner.AddComponent<WrapLevelComponent>();
        var reset = WrapResetComponentFactory.NewComponent(owner);
        reset.SetMaxReset(maxReset);
        reset.reset = done;
        level.SetMaxLevel(5);
        // Resets may be left, but the level is 1 of 5, and a reset needs the maximum level.
        Assert.False(reset.IsRequiredReset());
        level.level = 5;
        level.exp = 3;
        Assert.Equal(allowed, reset.IsRequiredReset());
        Assert.Equal(maxReset > 0 && done >= maxReset, reset.IsMax());
        Assert.Equal(allowed, ResetHelper.Reset(reset, Money(40)));
        // An allowed reset adds one to the count, puts the level back to 1 and experience to 0,
        // and charges 40 of 100. A refused one leaves all four values alone, the money included.
        Assert.Equal(allowed ? (done + 1, 1, 0f, 60.0) : (done, 5, 3f, 100.0), (reset.reset, level.level, level.exp, wallet.money));
    }

    [Fact]
    public void A_reset_without_a_level_only_counts_and_a_short_wallet_refuses()
    {
        var reset = WrapResetComponentFactory.NewComponent(g.Scene.AddChild<Owner>());
        Assert.True(reset.IsNeverReset());
        Assert.False(ResetHelper.Reset(reset, Money(101)));
        // Reset on the part itself takes no price; going through ResetHelper is what charges the
        // wallet. Without a level part on the owner there is no level condition to meet.
        Assert.True(reset.Reset());
        Assert.False(reset.IsNeverReset());
        Assert.Equal(1, reset.reset);
    }

    /// <summary>
    /// With an interval of 5, progress 4 + 1 reaches it, giving a star and progress 0, while 2 + 1
    /// only gives 3. Intervals of 1 and 0 both give a star on each call, so 0 does no harm as a
    /// setting.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true, 0)]
    [InlineData(5, 2, false, 3)]
    [InlineData(1, 0, true, 0)]
    [InlineData(0, 0, true, 0)]
    public void Stars_come_every_interval_of_level_ups(int interval, int progress, bool star, int after)
    {
        var stars = g.Scene.AddChild<Owner>().AddComponent<WrapStarComponent>();
        Assert.Equal((0, 0), (stars.star, stars.starProgress));
        stars.SetStarInterval(interval);
        stars.starProgress = progress;
        Assert.Equal(star, stars.AddStar());
        Assert.Equal((star ? 1 : 0, after), (stars.star, stars.starProgress));
        stars.Reset();
        // After a reset the progress is 1, not the 0 of a new part, so the first star comes one
        // level-up sooner.
        Assert.Equal((0, 1), (stars.star, stars.starProgress));
    }

    [Fact]
    public void Daily_times_progress_and_counters_stop_or_wrap_at_their_maximum()
    {
        var owner = g.Scene.AddChild<Owner>();
        var daily = WrapDailyTimesFactory.NewComponent(owner, 3);
        // Four additions against a maximum of 3: the last one is ignored.
        for (int i = 0; i < 4; i++) daily.AddTimes();
        Assert.Equal(3, daily.times);
        Assert.True(daily.IsMax());
        daily.ResetTimes();
        Assert.Equal(0, daily.times);
        // A maximum of 0 is reached from the start, so such a part allows nothing.
        Assert.True(WrapDailyTimesFactory.NewChild(owner, 0).IsMax());

        var progress = owner.AddComponent<WrapProgressComponent>();
        // Until an end is set the progress counts as complete and cannot be added to.
        Assert.True(progress.IsMax());
        Assert.False(progress.AddProgress());
        progress.SetEndProgress(2);
        Assert.True(progress.AddProgress());
        Assert.Equal(0.5f, progress.GetProgressPercentage());

        // The true argument makes the counter wrap: reaching 3 returns true and sets it back to 0.
        var wrapping = owner.AddComponent<WrapCounter, int, bool>(3, true);
        Assert.Equal(new[] { false, false, true }, new[] { wrapping.AddCount(1), wrapping.AddCount(1), wrapping.AddCount(1) });
        Assert.Equal(0, wrapping.currentCount);
        // An overshoot is dropped, not carried over: 5 against 3 leaves 0, not 2.
        Assert.True(wrapping.AddCount(5));
        Assert.Equal(0, wrapping.currentCount);

        // With false the count goes on past its maximum to 4, and the calls from the third on
        // return true until ResetCount.
        var growing = g.Scene.AddChild<Owner>().AddComponent<WrapCounter, int, bool>(3, false);
        growing.AddCount(1);
        growing.AddCount(1);
        Assert.True(growing.AddCount(1));
        Assert.True(growing.AddCount(1));
        Assert.Equal(4, growing.currentCount);
        Assert.True(growing.IsMaxCount());
        growing.ResetCount();
        Assert.False(growing.IsMaxCount());
    }

    [Fact]
    public void Random_picks_are_uniform_over_the_entries_and_an_empty_list_gives_no_id()
    {
        var list = g.Scene.AddChild<Owner>().AddComponent<WrapRandomChooseList>();
        // An empty list gives 0 and logs an error instead of throwing, so callers must not take 0
        // for a real id.
        Assert.Equal(0, list.Choose());
        Assert.Contains(g.Game.Log.ErrorTexts, t => t.Contains("nothing to choose from"));

        list.OnInitialize(new[] { 1, 2 });
        // A second call adds to the list instead of replacing it, so both ids stand in it twice
        // and keep equal chances.
        list.OnInitialize(new[] { 1, 2 });
        Assert.Equal(new[] { 1, 2, 1, 2 }, list.list);
        RandomGenerator.Seed(11);
        var counts = Enumerable.Range(0, 4000).Select(_ => list.Choose()).GroupBy(x => x).ToDictionary(x => x.Key, x => x.Count());
        Assert.Equal(new[] { 1, 2 }, counts.Keys.OrderBy(k => k));
        // About 2000 of the 4000 draws should fall on each id. The margin of 200 is over six
        // standard deviations (about 32), and the seed keeps the result the same on each run.
        Assert.InRange(counts[1], 1800, 2200);
    }

    [Fact]
    public void The_state_parts_are_saved_with_their_tags_and_member_order()
    {
        string Hex(Entity e) => Convert.ToHexString(SaveCodec.Serialize<Entity>(e));
        const string sets = "FFFFFFFF";
        const string id = "0500000000000000";
        Assert.Equal("FAEB03" + "04" + sets + "01" + sets + id, Hex(new WrapUnlockComponent { Id = 5, isUnlock = true }));
        Assert.Equal("FAEE03" + "05" + sets + "02000000" + sets + id + "01", Hex(new WrapFeatureComponent { Id = 5, configId = 2, active = true }));
        // 1.5f is written as 0000C03F and level 7 as 07000000. The maximum of 9 appears nowhere in
        // the bytes, so it must be set again after a load; maxReset, interval and maxTimes are
        // left out in the same way.
        Assert.Equal("FAEF03" + "05" + sets + "0000C03F" + sets + id + "07000000", Hex(new WrapLevelComponent { Id = 5, exp = 1.5f, level = 7, maxLevel = 9 }));
        Assert.Equal("FAF403" + "04" + sets + "03000000" + sets + id, Hex(new WrapResetComponent { Id = 5, reset = 3, maxReset = 8 }));
        Assert.Equal("FAF103" + "05" + sets + "02000000" + sets + id + "04000000", Hex(new WrapStarComponent { Id = 5, star = 2, starProgress = 4, interval = 6 }));
        // Unlike those maximums, endProgress is saved: its 6 stands at the end.
        Assert.Equal("FAF003" + "05" + sets + "01000000" + sets + id + "06000000", Hex(new WrapProgressComponent { Id = 5, progress = 1, endProgress = 6 }));
        Assert.Equal("FAED03" + "04" + sets + "02000000" + sets + id, Hex(new WrapDailyTimes { Id = 5, times = 2, maxTimes = 10 }));
        Assert.Equal("FAEA03" + "04" + sets + "01" + sets + id, Hex(new ManualAvailableComponent { Id = 5, isManualAvailable = true }));
    }
}
