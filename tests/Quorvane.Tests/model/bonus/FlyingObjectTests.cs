/*
 * Checks the flying gifts, of which one gives money and the other runs a timed automatic
 * collection. A gift that may appear is put on a waiting list, and a shared reappear timer takes
 * it off again when its time is up. Claims pay out or start an action, and free ones count towards
 * a daily cap that decides whether the gift is queued again. The tests follow this through the
 * waiting list, the counters, the two timers and the events noted by BonusFixture, also across a
 * reload and a midnight.
 */
namespace Quorvane.Tests.model.bonus;

[Collection("GameStatics")]
public class FlyingObjectTests : IDisposable
{
    private readonly BonusFixture f = new();
    private FlyingObjectComponent gifts;

    public FlyingObjectTests()
    {
        // The rows are changed before the component is added, because each gift copies the cap
        // into dailyTimes.maxTimes. The values give a cap of 2, a reappear time of 10 seconds and
        // a first free action of 30 seconds.
        DesignRows.Set(BonusFixture.Row<DocAdConfig>(f.Tables.TbAdConfig), r => r.RemoveAdCanWatchCount, 2);
        DesignRows.Set(BonusFixture.Row<DocFlyingObjectConfig>(f.Tables.TbFlyingObjectConfig), r => r.FlyingObjectSpawnDuration, 10_000);
        DesignRows.Set(BonusFixture.Row<CommonConfig>(f.Tables.TbCommonConfig), r => r.FeatureFirstFreeTime, 30);
        gifts = f.Scene.AddComponent<FlyingObjectComponent>();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// These look the gift up on each use, so they follow gifts when a reload replaces it. A gift
    /// held in a local variable would be the old one.
    /// </summary>
    private FlyingObject Money => gifts.GetChild(EFlyingObjectType.FreeMoney);
    private FlyingObject Collect => gifts.GetChild(EFlyingObjectType.AutomaticCollection);
    private List<EFlyingObjectType> Waiting => gifts.tempFlyingObjects.Select(r => r.Type).ToList();

    /// <summary>
    /// Passes exactly the value that the gift's own feature row asks for, which is enough to turn
    /// it on.
    /// </summary>
    private void SwitchOn(FlyingObject gift)
    {
        DocFeature row = f.Tables.TbFeature.Get(gift.featureComponent.configId);
        gift.Activate(row.ActiveId, row.ActiveValue);
    }

    [Fact]
    public void A_new_component_holds_one_gift_per_row_with_its_placements_and_cap()
    {
        Assert.Equal(new[] { 1, 2 }, gifts.GetChildDict().dict.Keys);
        var keys = f.Tables.TbAdEventConfig;
        Assert.Equal((keys.FlyingObjectFreeMoneyAdReward, keys.FlyingObjectFreeMoneyAdRewardExtend), (Money.adRewardEvent, Money.adRewardExtendEvent));
        Assert.Equal((keys.FlyingObjectAutomaticCollectionAdReward, keys.FlyingObjectAutomaticCollectionAdRewardExtend), (Collect.adRewardEvent, Collect.adRewardExtendEvent));
        Assert.Equal(2, Collect.dailyTimes.maxTimes);
        Assert.False(Money.featureComponent.IsActivate());
        Assert.Empty(Waiting);
        Assert.False(gifts.reappearTimer.HasTimer());
    }

    /// <summary>
    /// The waiting list holds a gift once at most, whether it is queued twice by the switch or by
    /// AddTemp. AddTemp alone fills the list and does not start the reappear timer.
    /// </summary>
    [Fact]
    public void A_switch_turning_on_queues_the_gift_and_the_reappear_tick_takes_it_from_the_list()
    {
        SwitchOn(Money);
        SwitchOn(Money); // already on: nothing more
        Assert.Equal(new[] { EFlyingObjectType.FreeMoney }, Waiting);
        Assert.True(gifts.reappearTimer.HasTimer());
        f.G.Seconds(9);
        Assert.Single(Waiting);
        f.G.Seconds(1);
        Assert.Empty(Waiting);
        Assert.False(gifts.reappearTimer.HasTimer()); // stays stopped until the next queueing
        gifts.AddTemp(Money);
        gifts.AddTemp(Money);
        Assert.Single(Waiting);
    }

    /// <summary>
    /// The fraction goes before the conversion to milliseconds: 12.7 becomes 12 and then 12000, and
    /// 0.9 becomes 0. Infinity has no whole number of seconds and gives 0.
    /// </summary>
    [Theory]
    [InlineData(12.7f, 12_000)]
    [InlineData(0.9f, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Durations_drop_their_fraction(float seconds, long ms) => Assert.Equal(ms, FlyingObjectSystem.ToMilliseconds(seconds));

    [Fact]
    public void The_first_free_collection_runs_the_first_free_time_uncounted_and_later_ones_count()
    {
        // The fraction makes this duration tell itself apart from the first free time: the first
        // claim must ignore it and run 30000 ms, the next must run 12000.
        DesignRows.Set(Collect.DocData, r => r.RewardDuration, 12.7f);
        Collect.ClaimGetReward();
        Assert.Equal((30_000L, 0, true), (Collect.actionTimer.restTime, Collect.dailyTimes.times, Collect.firstTimeFreeAction));
        Assert.Equal(new[] { "Start 2" }, BonusFixture.Events);
        f.G.Seconds(30);
        Assert.Equal(new[] { "Start 2", "Stop 2" }, BonusFixture.Events);
        Assert.Empty(Waiting); // not extended: the extension window follows instead

        Collect.ClaimGetReward();
        Assert.Equal((12_000L, 1), (Collect.actionTimer.restTime, Collect.dailyTimes.times));
        f.G.Seconds(2);
        Collect.ClaimActionAdReward(); // adds to the running countdown, not counted
        // Two seconds after the 12000 start 10000 remain, and the advertisement adds another
        // 12000. The running action continues, so no further start event is published.
        Assert.Equal((22_000L, 1), (Collect.actionTimer.restTime, Collect.dailyTimes.times));
        Assert.Equal(2, BonusFixture.Events.Count(e => e == "Start 2"));
    }

    [Fact]
    public void Free_money_claims_stop_queueing_at_the_cap_and_advertisement_claims_always_queue()
    {
        double income = f.Income;
        double before = f.Money;
        Money.ClaimMoneyReward(); // the first free claim is not counted
        Money.ClaimMoneyReward();
        Assert.Equal(1, Money.dailyTimes.times);
        Assert.Equal(new[] { EFlyingObjectType.FreeMoney }, Waiting);
        // Removed by hand, because an entry left here would hide whether the next claim queues the
        // gift.
        gifts.RemoveTemp(Money);
        Money.ClaimMoneyReward(); // reaches the cap: pays, not queued
        Assert.Equal(2, Money.dailyTimes.times);
        Assert.Empty(Waiting);
        Assert.True(f.Money > before);
        Assert.Equal(income * f.Tables.TbFlyingObjectConfig.FreeMoneyFirstTimeMul, Money.GetMoneyReward());

        double mid = f.Money;
        Money.ClaimMoneyAdReward();
        Assert.Equal(new[] { EFlyingObjectType.FreeMoney }, Waiting);
        Assert.Equal(2, Money.dailyTimes.times);
        // The wallet rounds the new total to a whole number, with halves going to the even one, so
        // the sum is rounded here and not the reward alone.
        Assert.Equal(Math.Round(mid + income * Money.DocData.RewardValue, MidpointRounding.ToEven), f.Money);
    }

    [Fact]
    public void An_extended_action_requeues_below_the_cap_and_survives_a_load()
    {
        SwitchOn(Collect);
        // Switching on has queued the gift; it is taken off so that a later entry can only come
        // from the end of the action.
        gifts.RemoveTemp(Collect);
        Collect.ClaimActionAdReward();
        f.G.Seconds(30);
        Collect.ClaimExtendAdReward();
        Assert.Equal(Collect.DocData.ExtendDuration * 1000, Collect.actionTimer.restTime);
        f.G.Seconds(20);
        long rest = Collect.actionTimer.restTime;
        // One below the cap of 2, so the end of the extended action is allowed to queue the gift
        // again.
        Collect.dailyTimes.times = 1;

        BonusFixture.Events.Clear();
        gifts = f.Reload(gifts);
        Assert.Equal(new[] { "Start 2" }, BonusFixture.Events);
        Assert.Empty(Waiting); // its action resumes instead
        // The loaded gift must use the very timer that hangs in its tree, not a second copy with
        // its own state.
        Assert.Same(Collect.actionTimer, Collect.Children[Collect.actionTimer.Id]);
        Assert.Equal((rest, true, 1, 2), (Collect.actionTimer.restTime, Collect.alreadyExtendTime, Collect.dailyTimes.times, Collect.dailyTimes.maxTimes));
        Assert.Equal(f.Tables.TbAdEventConfig.FlyingObjectAutomaticCollectionAdReward, Collect.adRewardEvent);

        // The rest is a whole number of seconds here, so this runs exactly to the end. An extended
        // action has no extension window to follow, so the gift goes straight back to the list.
        f.G.Seconds((int)(rest / 1000));
        Assert.Equal("Stop 2", BonusFixture.Events.Last());
        Assert.Equal(new[] { EFlyingObjectType.AutomaticCollection }, Waiting); // queued, no reappear start
        Assert.False(gifts.reappearTimer.HasTimer());
    }

    [Fact]
    public void A_load_queues_every_active_idle_gift_and_starts_the_reappear_timer()
    {
        // The flag is written directly, not through Activate, which would queue the gift already
        // before the reload.
        Money.featureComponent.active = true;
        gifts = f.Reload(gifts);
        Assert.Equal(new[] { EFlyingObjectType.FreeMoney }, Waiting);
        Assert.True(gifts.reappearTimer.HasTimer());
    }

    [Fact]
    public void Midnight_clears_the_counts_and_queues_the_active_gifts()
    {
        SwitchOn(Collect);
        // Undoes what the switch did, so the list and timer seen below are the work of the
        // midnight event. The money gift stays off: its count is cleared, but it is not queued.
        gifts.tempFlyingObjects.Clear();
        gifts.reappearTimer.Stop();
        Collect.dailyTimes.times = 2;
        Money.dailyTimes.times = 2;
        EntityEventSystem.Instance.Publish(f.Scene, new DailyMidnightCycleEvent());
        Assert.Equal((0, 0), (Collect.dailyTimes.times, Money.dailyTimes.times));
        Assert.Equal(new[] { EFlyingObjectType.AutomaticCollection }, Waiting);
        Assert.True(gifts.reappearTimer.HasTimer());
    }

    [Fact]
    public void An_empty_waiting_list_lets_the_tick_end_without_a_gift()
    {
        Collect.ClaimActionAdReward();
        Money.ClaimActionAdReward();
        // Called directly in place of the timer's tick. With nothing waiting it must neither fail
        // nor start another round.
        gifts.FinishReappear();
        Assert.False(gifts.reappearTimer.HasTimer());
        Assert.Empty(Waiting);
    }
}
