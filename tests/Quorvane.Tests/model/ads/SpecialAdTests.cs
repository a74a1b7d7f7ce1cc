/*
 * Checks the special offers: how their chain is built, how claims, extensions and cool-downs run,
 * and how offers move between the waiting pool and the shown set. The constructor shortens the
 * design durations first and only then creates the SpecialAdComponent, which follows the rows from
 * id 1. Tests reach offers through Offer, compare Waiting and Shown to see where they are, and
 * move time with g.Seconds. AdEvents is shared static state, so it is cleared before use and again
 * where a load is to be observed alone.
 */
namespace Quorvane.Tests.model.ads;

[Collection("GameStatics")]
public class SpecialAdTests : IDisposable
{
    private readonly ModelGame g = new(typeof(AdEvents));
    private readonly AdComponent ads;
    private SpecialAdComponent offers;

    public SpecialAdTests()
    {
        AdEvents.Clear();
        // A fixed seed makes the spawn draws repeatable from run to run.
        RandomGenerator.Seed(7);
        ads = g.Scene.AddComponent<AdComponent>();
        // short design numbers: free run 3 s, paid run 5 s, extension 2 s, cool-down 4 s, a spawn every 10 s
        DesignRows.Set(Settings.Common(g.Tables), r => r.FeatureFirstFreeTime, 3);
        // This duration is in milliseconds, unlike the others set here, which are in seconds.
        DesignRows.Set(Settings.Ad(g.Tables), r => r.SpecialAdSpawnDuration, 10_000);
        foreach (var row in g.Tables.TbSpecialAd.DataList)
        {
            DesignRows.Set(row, r => r.RewardDuration, 5);
            DesignRows.Set(row, r => r.ExtendDuration, 2);
            DesignRows.Set(row, r => r.CoolDownDuration, 4);
        }
        offers = g.Scene.AddChild<SpecialAdComponent, int>(1);
    }

    public void Dispose() => g.Dispose();

    private SpecialAd Offer(int id) => offers.GetChild(id);

    /// <summary>
    /// Ids of the offers that can still be drawn, in pool order.
    /// </summary>
    private int[] Waiting => offers.tempSpecialAdIdList.Select(r => r.Id).ToArray();

    /// <summary>
    /// Ids of the offers now on show. They are sorted because draws enter them in random order.
    /// </summary>
    private int[] Shown => offers.configIdChildDictNotSerializeComponent.configIdChildDictComponent.dict.Keys.Order().ToArray();

    [Fact]
    public void The_chain_builds_every_offer_in_order_waiting_with_its_placements()
    {
        Assert.Equal(new[] { 1, 2, 3, 4 }, offers.GetChildDict().dict.Keys);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Waiting);
        Assert.Equal(g.Tables.TbAdEventConfig.SpecialAdEasyLike, Offer(2).adRewardEvent);
        Assert.Equal(g.Tables.TbAdEventConfig.SpecialAdSeniorConductorExtend, Offer(4).adRewardExtendEvent);
        Assert.Same(Offer(3), offers.GetChildByType(ESpecialAdType.HotLive));
        Assert.False(offers.IsActivate());
        Assert.False(offers.IsSpawning());

        // Starting at id 3 follows the chain from there, so the rows before it get no offer.
        var shorter = g.Scene.AddChild<SpecialAdComponent, int>(3);
        Assert.Equal(new[] { 3, 4 }, shorter.GetChildDict().dict.Keys);
    }

    [Fact]
    public void A_chain_that_loops_ends_with_an_error_instead_of_running_forever()
    {
        // Row 2 now points back to row 1. The walk goes 1, 2, then meets 1 again and stops with a
        // logged error, keeping the two offers already built.
        DesignRows.Set(g.Tables.TbSpecialAd.Get(2), r => r.NextId, 1);
        var looped = g.Scene.AddChild<SpecialAdComponent, int>(1);
        Assert.Equal(new[] { 1, 2 }, looped.GetChildDict().dict.Keys);
        Assert.Contains(g.Game.Log.ErrorTexts, t => t.Contains("loops back"));
    }

    [Fact]
    public void The_free_first_claim_runs_the_trial_time_and_later_claims_the_reward_time()
    {
        var offer = Offer(1);
        offer.ClaimAdReward(); // before the free claim: still the trial time
        Assert.Equal(3000, offer.actionTimer.restTime);
        // Ends the run without raising SpecialStop, which is why the event list below has two
        // starts before its first stop.
        offer.actionTimer.Finish();
        offer.ClaimGetReward();
        Assert.Equal(3000, offer.actionTimer.restTime);
        Assert.True(offer.firstTimeFreeAction);
        g.Seconds(3);
        Assert.True(offer.ClaimReward());
        Assert.Equal(5000, offer.actionTimer.restTime);
        // Three claims were made but two are counted: the advertisement claim and ClaimReward. The
        // free ClaimGetReward does not use up the daily count.
        Assert.Equal(2, offer.dailyTimes.times);
        Assert.Equal(new[] { "SpecialStart", "SpecialStart", "SpecialStop", "SpecialStart" }, AdEvents.Names);
    }

    [Fact]
    public void An_extension_lengthens_a_run_silently_or_starts_a_counted_run_after_it()
    {
        var offer = Offer(3);
        offer.ClaimGetReward();
        // Within a run the extension only adds time: 3000 + 2000 = 5000 ms, with no count and no
        // second start event.
        offer.ClaimExtendReward();
        Assert.Equal(5000, offer.actionTimer.restTime);
        Assert.Equal(0, offer.dailyTimes.times);
        Assert.Single(AdEvents.Seen);

        g.Seconds(5);
        Assert.Equal("SpecialStop", AdEvents.Names.Last());
        // extended once: the end of a run starts the cool-down by itself
        Assert.True(offer.IsReappearing());
        // With no run left to lengthen, the same call starts a new one of 2 s, counts it and
        // raises SpecialStart, even though the cool-down has begun.
        offer.ClaimExtendReward();
        Assert.Equal(2000, offer.actionTimer.restTime);
        Assert.Equal(1, offer.dailyTimes.times);
        Assert.Equal("SpecialStart", AdEvents.Names.Last());
    }

    [Fact]
    public void A_run_that_was_never_extended_leaves_the_cool_down_to_the_window()
    {
        var offer = Offer(1);
        offer.ClaimGetReward();
        // The free run is over after 3 s. As it was never extended, no cool-down begins until
        // StartReappear is called.
        g.Seconds(3);
        Assert.False(offer.IsReappearing());
        offer.StartReappear();
        Assert.Equal("SpecialCoolDown", AdEvents.Names.Last());
    }

    [Fact]
    public void An_easy_like_run_reports_its_truncated_value_on_every_tick_including_the_last()
    {
        var offer = Offer(2);
        // The event carries a whole number, and 2.9 tells truncation from rounding: 2 is expected,
        // not 3.
        DesignRows.Set(offer.DocData, r => r.RewardValue, 2.9f);
        offer.ClaimGetReward();
        // The free run lasts 3 s, so there are three reports, the one on the ending tick included;
        // the two further seconds add none.
        g.Seconds(5);
        var likes = AdEvents.Seen.Where(e => e.name == "SpecialEasyLike").ToList();
        Assert.Equal(3, likes.Count);
        Assert.All(likes, e => Assert.Equal((offer, 2), ((SpecialAd)e.entity, e.value)));

        Offer(1).ClaimGetReward();
        g.Seconds(3);
        Assert.Equal(3, AdEvents.Count("SpecialEasyLike")); // other kinds report nothing
    }

    [Fact]
    public void Spawning_draws_up_to_the_maximum_and_keeps_its_period()
    {
        offers.Activate();
        Assert.True(offers.IsSpawning());
        // The spawn period is 10 s, so nothing is drawn at 9 s; the draws come at 10 s and 20 s.
        g.Seconds(9);
        Assert.Empty(AdEvents.Seen);
        g.Seconds(1);
        g.Seconds(10);
        var spawned = AdEvents.Seen.Where(e => e.name == "SpecialSpawn").Select(e => (SpecialAd)e.entity).ToList();
        Assert.Equal(g.Tables.TbAdConfig.SpecialAdMaxCount, spawned.Count);
        Assert.All(spawned, o => Assert.True(o.isShow));
        Assert.Equal(spawned.Select(o => o.ConfigId).Order(), Shown);
        // A drawn offer leaves the pool, so the four offers are split between the shown and the
        // waiting ones.
        Assert.Equal(4 - spawned.Count, Waiting.Length);

        // Three more periods pass with the maximum on show. They draw nothing, yet the timer must
        // keep going so that a later vacancy can be filled.
        g.Seconds(30);
        Assert.Equal(2, AdEvents.Count("SpecialSpawn")); // full: nothing drawn
        Assert.True(offers.IsSpawning());

        // a drawn offer whose cool-down ends goes back to the pool
        var back = spawned[0];
        back.StartReappear();
        // The 4 s cool-down ends 54 s after activation. The next spawn is due at 60 s, so
        // SpecialBack is still the last event.
        g.Seconds(4);
        Assert.False(back.isShow);
        Assert.Contains(back.ConfigId, Waiting);
        Assert.DoesNotContain(back.ConfigId, Shown);
        Assert.Equal("SpecialBack", AdEvents.Names.Last());
    }

    [Fact]
    public void The_popup_counter_draws_an_offer_every_so_many_counts_while_active()
    {
        int every = g.Tables.TbCommonConfig.PopupSpecialAdMaxInterval;
        // A full round of counts before activation must leave no trace; otherwise the counts after
        // Activate would draw too early.
        for (int i = 0; i < every; i++) offers.AddCount();
        Assert.Empty(AdEvents.Seen); // not active: nothing counted
        offers.Activate();
        for (int i = 0; i < every - 1; i++) offers.AddCount();
        Assert.Empty(AdEvents.Seen);
        offers.AddCount();
        Assert.Equal(new[] { "SpecialPopup" }, AdEvents.Names);
        Assert.Single(Shown);
    }

    [Fact]
    public void With_rewarded_advertisements_off_a_capped_offer_never_leaves_its_cool_down()
    {
        ads.isRemoveReward = true;
        var offer = Offer(4);
        // Puts the offer on show by hand, without a draw, so that the test can see whether it is
        // taken away later.
        offers.Add(offer);
        offer.dailyTimes.times = offer.dailyTimes.maxTimes;
        // At the cap the three ways to claim start no run, and the refused extension must not mark
        // the offer as extended.
        Assert.False(offer.ClaimReward());
        offer.ClaimAdReward();
        offer.ClaimExtendReward();
        Assert.False(offer.actionTimer.hasTimer);
        Assert.False(offer.alreadyExtendTime);

        offer.StartReappear();
        // Ten times the normal 4 s cool-down: the offer stays on show and cooling down, and is not
        // returned to the pool.
        g.Seconds(40);
        Assert.True(offer.IsReappearing());
        Assert.True(offer.isShow);
        Assert.Equal(0, AdEvents.Count("SpecialBack"));
    }

    [Fact]
    public void After_a_load_every_offer_waits_except_a_running_one_which_is_shown_and_runs_on()
    {
        offers.Activate();
        var running = Offer(2);
        running.ClaimGetReward();
        // Uses one of the free run's 3 s, leaving 2000 ms in the save.
        g.Seconds(1);
        Offer(3).dailyTimes.times = 2;
        Offer(3).alreadyExtendTime = true;
        byte[] image = SaveCodec.Serialize<Entity>(offers);

        offers.Dispose();
        // Cleared after the old component is disposed, so the single SpecialStart below can only
        // come from the resumed run.
        AdEvents.Clear();
        offers = (SpecialAdComponent)SaveCodec.Deserialize<Entity>(image);
        g.Scene.AddChild(offers);

        Assert.True(offers.active);
        Assert.True(offers.IsSpawning());
        // Which offers are shown is worked out again on loading: the running offer is shown and
        // the other three wait.
        Assert.Equal(new[] { 2 }, Shown);
        Assert.Equal(new[] { 1, 3, 4 }, Waiting);
        Assert.True(Offer(2).isShow);
        Assert.True(Offer(2).firstTimeFreeAction);
        Assert.Equal(2000, Offer(2).actionTimer.restTime);
        Assert.Equal((2, true), (Offer(3).dailyTimes.times, Offer(3).alreadyExtendTime));
        Assert.Equal(g.Tables.TbAdConfig.RemoveAdCanWatchCount, Offer(3).dailyTimes.maxTimes);
        Assert.Equal(g.Tables.TbAdEventConfig.SpecialAdHotLiveExtend, Offer(3).adRewardExtendEvent);
        Assert.Equal(new[] { "SpecialStart" }, AdEvents.Names);

        // The two remaining seconds give one report each; the report made before the save was
        // cleared from the list.
        g.Seconds(2);
        Assert.False(Offer(2).actionTimer.hasTimer);
        Assert.Equal(2, AdEvents.Count("SpecialEasyLike"));
    }

    [Fact]
    public void The_saved_blocks_keep_their_tags()
    {
        // Eight hex digits are the first four bytes of the block. A change in them means that the
        // saved format has changed.
        Assert.Equal("FABF0B04", Convert.ToHexString(SaveCodec.Serialize<Entity>(offers))[..8]);
        Assert.Equal("FABE0B07", Convert.ToHexString(SaveCodec.Serialize<Entity>(Offer(1)))[..8]);
    }
}
