/*
 * Plays the two side-bar boosts through claims, game time, the midnight event and a save and load,
 * and checks their state and the events they raise. Each test starts on a fresh ModelGame whose
 * scene gets an AdComponent and then a SideBarAdComponent; g.Seconds moves the clock, and AdEvents
 * records what is raised, in order. Tests that rebuild or load the bar must assign it to bar
 * again, because Income and Speed look their boost up there on each use.
 */
namespace Quorvane.Tests.model.ads;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these tests need because
/// AdEvents is static and shared.
/// </summary>
[Collection("GameStatics")]
public class SideBarAdTests : IDisposable
{
    private readonly ModelGame g = new(typeof(AdEvents));
    private readonly AdComponent ads;
    private SideBarAdComponent bar;

    public SideBarAdTests()
    {
        AdEvents.Clear();
        ads = g.Scene.AddComponent<AdComponent>();
        bar = g.Scene.AddComponent<SideBarAdComponent>();
    }

    public void Dispose() => g.Dispose();

    private SideBarAd Income => bar.GetChild(ESideBarAdType.DoubleIncome);
    private SideBarAd Speed => bar.GetChild(ESideBarAdType.DoubleSpeed);

    /// <summary>
    /// Rewrites the boost's own design row, in seconds, while the timers report milliseconds: a run
    /// of 3 reads as 3000. Call it before the claim whose length it should set.
    /// </summary>
    private SideBarAd Short(SideBarAd boost, int runSeconds, int coolDownSeconds)
    {
        DesignRows.Set(boost.DocData, r => r.RewardDuration, runSeconds);
        DesignRows.Set(boost.DocData, r => r.CoolDownDuration, coolDownSeconds);
        return boost;
    }

    [Fact]
    public void A_new_bar_holds_one_boost_per_row_keyed_by_type_with_its_placement_and_cap()
    {
        Assert.Equal(new[] { 1, 2 }, bar.GetChildDict().dict.Keys);
        Assert.Equal(g.Tables.TbAdEventConfig.DoubleIncomeReward, Income.adRewardEvent);
        Assert.Equal(g.Tables.TbAdEventConfig.DoubleSpeedReward, Speed.adRewardEvent);
        Assert.Equal(g.Tables.TbSideBarAd.Get(1).FeatureId, Income.featureComponent.configId);
        Assert.False(Income.featureComponent.IsActivate());
        Assert.Equal(g.Tables.TbAdConfig.RemoveAdCanWatchCount, Income.dailyTimes.maxTimes);
        Assert.Equal(1f, Income.GetValue());
        Assert.Null(bar.GetChild((ESideBarAdType)3));
    }

    [Fact]
    public void Producer_progress_turns_a_boost_on_once()
    {
        // One below the row's value raises nothing, the value itself switches the boost on, and a
        // higher value afterwards raises no second event.
        var row = g.Tables.TbFeature.Get(Income.featureComponent.configId);
        Income.Activate(row.ActiveId, row.ActiveValue - 1);
        Assert.Empty(AdEvents.Seen);
        Income.Activate(row.ActiveId, row.ActiveValue);
        Income.Activate(row.ActiveId, row.ActiveValue + 1);
        Assert.Equal(new[] { ("SideActivate", (Entity)Income) }, AdEvents.Seen.Select(e => (e.name, e.entity)));
    }

    [Fact]
    public void Claims_stack_on_a_run_whose_value_holds_until_the_tick_that_ends_it()
    {
        var boost = Short(Income, 3, 5);
        boost.ClaimAdReward();
        Assert.Equal(new[] { "SideStart" }, AdEvents.Names);
        Assert.Equal(boost.DocData.RewardValue, boost.GetValue());
        g.Seconds(1);
        boost.ClaimAdReward(); // 2 s left + 3 s
        // The first run has 3000 ms, one second passes and the second claim adds 3000 ms: 3000 -
        // 1000 + 3000 = 5000.
        Assert.Equal(5000, boost.actionTimer.restTime);
        Assert.Single(AdEvents.Seen);
        Assert.Equal(0, boost.dailyTimes.times); // an advertisement claim is not counted
        // After four of the five seconds the value still holds; the fifth ends the run, drops the
        // value to 1 and starts the cool-down in the same tick.
        g.Seconds(4);
        Assert.Equal(boost.DocData.RewardValue, boost.GetValue());
        g.Seconds(1);
        Assert.Equal(1f, boost.GetValue());
        Assert.Equal(0, boost.actionTimer.restTime);
        Assert.Equal(new[] { "SideStart", "SideStop" }, AdEvents.Names);
        Assert.True(boost.IsReappearing());

        // The cool-down of 5 s counts from the tick that ended the run, so it still holds after 4
        // s and is over after 5.
        g.Seconds(4);
        Assert.True(boost.IsReappearing());
        g.Seconds(1);
        Assert.False(boost.IsReappearing());
        g.Seconds(10); // the cool-down fires once
        Assert.Equal(new[] { "SideStart", "SideStop", "SideBack" }, AdEvents.Names);
    }

    [Fact]
    public void A_cool_down_of_zero_seconds_lasts_one_second()
    {
        var boost = Short(Speed, 1, 0);
        boost.ClaimAdReward();
        // This second ends the run. The boost is still cooling down although its row says 0, and
        // needs one more tick to come back.
        g.Seconds(1);
        Assert.True(boost.IsReappearing());
        g.Seconds(1);
        Assert.False(boost.IsReappearing());
        Assert.Equal(1, AdEvents.Count("SideBack"));
    }

    [Fact]
    public void With_rewarded_advertisements_off_free_claims_are_capped_per_day_and_the_capped_boost_skips_its_cool_down()
    {
        ads.isRemoveReward = true;
        // The row is changed before the bar is rebuilt, so that the new boosts take the cap of 2.
        DesignRows.Set(Settings.Ad(g.Tables), r => r.RemoveAdCanWatchCount, 2);
        g.Scene.RemoveComponent<SideBarAdComponent>();
        bar = g.Scene.AddComponent<SideBarAdComponent>();
        var boost = Short(Income, 2, 60);

        Assert.True(boost.ClaimReward());
        Assert.True(boost.ClaimReward());
        // Two free claims of 2 s stack to 4000 ms. The third is refused and must leave both the
        // count and the remaining time as they were.
        Assert.Equal(4000, boost.actionTimer.restTime);
        Assert.False(boost.ClaimReward());
        Assert.Equal(2, boost.dailyTimes.times);
        Assert.Equal(4000, boost.actionTimer.restTime);

        // The run ends here. A normal cool-down would last 60 s, but a boost at its cap gets none,
        // even though a further claim is still refused.
        g.Seconds(4);
        Assert.False(boost.actionTimer.hasTimer);
        Assert.False(boost.IsReappearing()); // offered again at once
        Assert.False(boost.ClaimReward());

        // The midnight event sets the count back, so the boost that was refused just above can be
        // claimed again on the same day's object.
        EntityEventSystem.Instance.Publish(g.Scene, new DailyMidnightCycleEvent());
        Assert.Equal(new[] { Income, Speed }, AdEvents.Seen.Where(e => e.name == "SideDaily").Select(e => e.entity));
        Assert.True(boost.ClaimReward());
    }

    [Fact]
    public void The_midnight_reset_announces_every_boost_even_at_zero()
    {
        // Only Income has a count to clear; Speed stands at 0 and is announced all the same.
        Income.dailyTimes.times = 4;
        EntityEventSystem.Instance.Publish(g.Scene, new DailyMidnightCycleEvent());
        Assert.Equal(new Entity[] { Income, Speed }, AdEvents.Seen.Select(e => e.entity));
        Assert.Equal(0, Income.dailyTimes.times);
    }

    [Fact]
    public void A_loaded_run_goes_on_from_its_saved_rest_time_and_the_count_keeps_its_value()
    {
        // The switch is set by hand because a saved run is resumed only when its feature is
        // active.
        Income.featureComponent.active = true;
        Short(Income, 20, 5).ClaimAdReward();
        g.Seconds(7);
        Assert.Equal(13_000, Income.actionTimer.restTime);
        Speed.dailyTimes.times = 3;
        // Starts a cool-down just before saving, to show that the loaded boost comes back without
        // it.
        Speed.StartReappear();
        byte[] image = SaveCodec.Serialize<Entity>(bar);

        g.Scene.RemoveComponent<SideBarAdComponent>();
        // Cleared after the old bar is removed, so the list holds only what the load raises. The
        // cap is changed between save and load: the loaded count of 3 comes from the image, the
        // maximum of 8 from the row.
        AdEvents.Clear();
        DesignRows.Set(Settings.Ad(g.Tables), r => r.RemoveAdCanWatchCount, 8);
        bar = (SideBarAdComponent)SaveCodec.Deserialize<Entity>(image);
        g.Scene.AddComponent(bar);

        Assert.Equal(new[] { ("SideStart", (Entity)Income) }, AdEvents.Seen.Select(e => (e.name, e.entity)));
        // The timer and the switch must be the very objects held among the children; a second copy
        // would let the two drift apart.
        Assert.Same(Income.actionTimer, Income.Children[Income.actionTimer.Id]);
        Assert.Same(Income.featureComponent, Income.Children[Income.featureComponent.Id]);
        Assert.Equal((3, 8), (Speed.dailyTimes.times, Speed.dailyTimes.maxTimes));
        Assert.False(Speed.IsReappearing()); // a cool-down is not saved
        Assert.Equal(g.Tables.TbAdEventConfig.DoubleSpeedReward, Speed.adRewardEvent);

        // 20 s less the 7 s played before the save leaves 13: the timer still runs after 12 and
        // ends on the next second.
        g.Seconds(12);
        Assert.True(Income.actionTimer.hasTimer);
        g.Seconds(1);
        Assert.False(Income.actionTimer.hasTimer);
        Assert.Equal("SideStop", AdEvents.Names.Last());
    }

    [Fact]
    public void A_run_saved_before_the_switch_turned_on_is_not_resumed()
    {
        // The claim starts a run although the feature was never activated, which gives a save with
        // a run but an inactive switch.
        Income.ClaimAdReward();
        var loaded = ModelGame.RoundTrip(bar);
        g.Scene.RemoveComponent<SideBarAdComponent>();
        AdEvents.Clear();
        g.Scene.AddComponent(loaded);
        Assert.Empty(AdEvents.Seen);
    }

    [Fact]
    public void A_row_of_unknown_type_is_refused_with_an_error()
    {
        var boost = Income;
        // The id is changed on a boost that is already registered, so the error comes from
        // SetAdRewardEvent itself and not from building the bar.
        boost.GetComponent<ConfigIdComponent>().configId = 9;
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.SetAdRewardEvent(boost));
    }
}
