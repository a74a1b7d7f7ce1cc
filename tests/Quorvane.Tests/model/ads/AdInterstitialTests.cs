/*
 * Drives the interstitial countdown, its idle speed-up, the block keys and the no-thanks counter
 * through whole-second frames. Make writes the design numbers into the configuration rows, adds
 * the switches and returns the loop; a test then starts the loop, moves time with Seconds and
 * reads the rest time, the step and the number of shows. The countdown loses one step per tick,
 * 1000 by default, so lengths such as 2500 show what happens when a tick overshoots the end.
 * Settings must be in place before the component is added, because the loop reads them when it is
 * made.
 */
namespace Quorvane.Tests.model.ads;

[Collection("GameStatics")]
public class AdInterstitialTests : IDisposable
{
    private readonly ModelGame g = new(typeof(AdEvents));
    private AdComponent ads;

    public AdInterstitialTests() => AdEvents.Clear();

    public void Dispose() => g.Dispose();

    /// <summary>Adds the switches after setting the design numbers the loop reads when it is made.</summary>
    private AdInterstitialLoopComponent Make(long spawnMs = 2500, long idleMs = 100_000, int mul = 2, int noThanks = 3, bool on = true)
    {
        var row = Settings.Ad(g.Tables);
        DesignRows.Set(row, r => r.AdInterstitialLoopSpawnDuration, spawnMs);
        DesignRows.Set(row, r => r.AdInterstitialLoopIdleSpeedUpDuration, idleMs);
        DesignRows.Set(row, r => r.SpeedUpMulValue, mul);
        DesignRows.Set(row, r => r.NoThanksCount, noThanks);
        ads = g.Scene.AddComponent<AdComponent>();
        // Sets the flag directly instead of going through Activate, so the switch is on but no
        // countdown has started; tests call Start themselves.
        if (on) Inter.GetFeature().active = true;
        return Inter.GetAdInterstitialLoop();
    }

    /// <summary>
    /// Looked up through the ads field on each use, so it is valid only after Make and keeps
    /// pointing at the component made there, even when a test later adds a loaded one to the scene.
    /// </summary>
    private AdInterstitialComponent Inter => ads.GetAdInterstitial();

    private int Shows => AdEvents.Count("InterShow");

    [Fact]
    public void New_switches_hold_an_off_interstitial_switch_an_idle_loop_and_the_no_thanks_counter()
    {
        var loop = Make(on: false);
        Assert.Equal(g.Tables.TbAdConfig.AdInterstitialFeatureId, Inter.GetFeature().configId);
        Assert.False(Inter.GetFeature().IsActivate());
        Assert.Same(Inter.noThanksAdInterCounterComponent, Inter.Children.Values.Single());
        Assert.Equal((3, true), (Inter.noThanksAdInterCounterComponent.Counter().maxCount, Inter.noThanksAdInterCounterComponent.Counter().isResetAtMax));
        Assert.Equal((1000L, 1000L, 2), (loop.defaultDeltaTime, loop.dt, loop.GetIdleSpeedUp().speedUpMulValue));
        Assert.False(loop.spawnTimer.HasTimer());
        Assert.False(loop.GetIdleSpeedUp().IdleTimer().HasTimer());
    }

    [Fact]
    public void Producer_progress_turns_the_switch_on_once_and_only_the_turn_on_starts_the_loop()
    {
        var loop = Make(on: false);
        var row = g.Tables.TbFeature.Get(Inter.GetFeature().configId);
        // One short of the required value must leave the switch off; the next call reaches it
        // exactly.
        Inter.Activate(row.ActiveId, row.ActiveValue - 1);
        Assert.False(loop.spawnTimer.HasTimer());
        Inter.Activate(row.ActiveId, row.ActiveValue);
        Assert.True(loop.spawnTimer.HasTimer());
        Assert.True(loop.GetIdleSpeedUp().IdleTimer().HasTimer());
        g.Seconds(1);
        Inter.Activate(row.ActiveId, row.ActiveValue + 1); // already on: the running countdown goes on
        // 2500 less one tick of 1000. A restart by the second activation would have put it back to
        // 2500.
        Assert.Equal(1500, loop.spawnTimer.restTime);
    }

    [Fact]
    public void The_countdown_asks_on_the_tick_that_reaches_its_length_then_waits_for_a_restart()
    {
        var loop = Make(spawnMs: 2500);
        loop.ReStart(); // never started: nothing to restart
        Assert.False(loop.spawnTimer.HasTimer());

        loop.Start();
        g.Seconds(2);
        Assert.Equal((500L, 0), (loop.spawnTimer.restTime, Shows));
        // Only 500 is left and the tick takes 1000: the rest stops at 0 instead of going negative,
        // and the show is asked for on this same tick.
        g.Seconds(1);
        Assert.Equal((0L, 1), (loop.spawnTimer.restTime, Shows));
        g.Seconds(10);
        Assert.Equal(1, Shows); // expired: stays stopped

        loop.ReStart();
        Assert.Equal(2500, loop.spawnTimer.restTime);
        g.Seconds(3);
        Assert.Equal(2, Shows);
        loop.Start(); // a new full countdown after expiry too
        g.Seconds(1);
        Assert.Equal(1500, loop.spawnTimer.restTime);
    }

    [Fact]
    public void A_pause_holds_the_rest_time()
    {
        var loop = Make(spawnMs: 5000);
        loop.Start();
        g.Seconds(2);
        var time = g.Scene.GetComponent<TimeScaleComponent>();
        time.Pause();
        g.Seconds(10);
        // Two ticks took 2000 of the 5000 before the pause; the ten paused seconds take nothing.
        Assert.Equal((3000L, 0), (loop.spawnTimer.restTime, Shows));
        time.Restart();
        g.Seconds(2);
        Assert.Equal(1000, loop.spawnTimer.restTime);
        g.Seconds(1);
        Assert.Equal(1, Shows);
    }

    [Theory]
    [InlineData(0, 2000)]
    [InlineData(-1, 2000)]
    [InlineData(100_000, 0)]
    public void A_length_of_zero_or_less_never_runs(long spawnMs, long idleMs)
    {
        var loop = Make(spawnMs: spawnMs, idleMs: idleMs, mul: 4);
        loop.Start();
        // Each countdown depends on its own length alone: a spawn length of 0 or -1 still lets the
        // idle countdown run, and the reverse.
        Assert.Equal(spawnMs > 0, loop.spawnTimer.HasTimer());
        Assert.Equal(idleMs > 0, loop.GetIdleSpeedUp().IdleTimer().HasTimer());
        g.Seconds(5);
        Assert.Equal(0, Shows);
        // An idle length of 2000 runs out on the second tick and makes the step 1000 * 4 = 4000.
        // It fires once per start, so five seconds do not multiply it again.
        Assert.Equal(idleMs > 0 ? 4000 : 1000, loop.dt);
    }

    [Theory]
    [InlineData(4, 4000)]
    [InlineData(0, 1000)] // a step of 0 counts as 1000
    public void Idling_speeds_the_countdown_up_until_the_next_touch(int mul, long spedUpStep)
    {
        var loop = Make(spawnMs: 1_000_000, idleMs: 2500, mul: mul);
        var idle = loop.GetIdleSpeedUp();
        loop.Start();
        g.Seconds(3); // the idle countdown ran out on the third tick
        // With a factor of 0 the stored step really becomes 0; only the tick treats it as 1000,
        // which keeps the countdown from standing still.
        Assert.Equal(mul * 1000L, loop.dt);
        long rest = loop.spawnTimer.restTime;
        g.Seconds(1);
        Assert.Equal(rest - spedUpStep, loop.spawnTimer.restTime);

        idle.OnAction();
        Assert.Equal(1000, loop.dt);
        // A touch does two things: it puts the step back to 1000 and gives the idle countdown its
        // full length again.
        Assert.Equal(2500, idle.IdleTimer().restTime);
        rest = loop.spawnTimer.restTime;
        g.Seconds(1);
        Assert.Equal(rest - 1000, loop.spawnTimer.restTime);

        loop.Stop(); // stopping the countdown leaves the idle countdown running
        Assert.True(idle.IdleTimer().HasTimer());
    }

    [Fact]
    public void Each_idle_expiry_multiplies_the_current_step()
    {
        var loop = Make(spawnMs: 1_000_000, idleMs: 1000, mul: 3);
        loop.Start();
        g.Seconds(2);
        // The first tick ends the idle countdown and triples the step; the second finds it
        // stopped, so the step stays at 3000.
        Assert.Equal(3000, loop.dt);
        loop.Start(); // the countdown runs on; the idle countdown starts again
        g.Seconds(2);
        // Start does not reset the step, so the next expiry multiplies the 3000 already reached:
        // 3000 * 3 = 9000.
        Assert.Equal(9000, loop.dt);
    }

    [Fact]
    public void A_touch_before_the_loop_ever_ran_only_resets_the_step()
    {
        var loop = Make();
        loop.SetDeltaTime(7);
        // With no countdown begun, the touch must not start one; it only replaces the 7 with the
        // default step.
        loop.GetIdleSpeedUp().OnAction();
        Assert.Equal(1000, loop.dt);
        Assert.False(loop.GetIdleSpeedUp().IdleTimer().HasTimer());
        Assert.False(loop.spawnTimer.HasTimer());
        loop.SetDeltaTime(5);
        loop.ResetDeltaTime();
        Assert.Equal(1000, loop.dt);
    }

    [Fact]
    public void With_the_switch_off_nothing_starts_or_counts()
    {
        var loop = Make(on: false);
        loop.Start();
        loop.ReStart();
        Assert.False(loop.spawnTimer.HasTimer());
        var counter = Inter.noThanksAdInterCounterComponent;
        // An off switch refuses the call before counting, unlike removed advertisements, where the
        // count goes on and only the answer is false.
        Assert.False(counter.Add());
        Assert.Equal(0, counter.Counter().currentCount);
    }

    [Fact]
    public void Every_third_no_thanks_asks_and_an_advertisement_in_between_starts_the_count_again()
    {
        Make(noThanks: 3);
        var counter = Inter.noThanksAdInterCounterComponent;
        Assert.Equal(new[] { false, false, true, false, false, true }, Enumerable.Range(0, 6).Select(_ => counter.Add()).ToArray());
        counter.Add();
        // Drops the one refusal just counted. Without this the next three calls would give false,
        // true, false.
        counter.Reset();
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(_ => counter.Add()).ToArray());
        Assert.Equal(0, Shows); // straight to the adapter, past the countdown

        ads.isRemoveInterstitial = true;
        Assert.Equal(new[] { false, false, false }, Enumerable.Range(0, 3).Select(_ => counter.Add()).ToArray());
        Assert.Equal(0, counter.Counter().currentCount); // the count still wraps
    }

    [Fact]
    public void A_key_held_twice_needs_two_releases()
    {
        var loop = Make();
        loop.Start();
        loop.AddBlockKey(9);
        Assert.False(loop.spawnTimer.HasTimer());
        loop.AddBlockKey(9);
        loop.RemoveBlockKey(9);
        // Keys are counted, not merely remembered: two adds and one release leave one hold, so
        // even ReStart cannot start the countdown.
        Assert.True(loop.HasBlockKey());
        Assert.False(loop.spawnTimer.HasTimer());
        loop.ReStart();
        Assert.False(loop.spawnTimer.HasTimer());
        // The last release starts the countdown by itself, with no call to Start.
        loop.RemoveBlockKey(9);
        Assert.True(loop.spawnTimer.HasTimer());
        Assert.Equal(2500, loop.spawnTimer.restTime);
    }

    [Fact]
    public void Switching_advertisements_off_stops_the_countdown_and_switching_on_restarts_it()
    {
        var loop = Make(spawnMs: 2500);
        loop.Start();
        g.Seconds(1);
        // The loop reacts to a reward removal as well, so the countdown stops although
        // interstitials are still enabled.
        ads.RemoveRewardAd(); // interstitials stay on, the countdown stops all the same
        Assert.True(ads.IsInterstitialAdEnable());
        Assert.False(loop.spawnTimer.HasTimer());
        g.Seconds(5);
        Assert.Equal(0, Shows);

        ads.EnableAllAds();
        Assert.Equal(2500, loop.spawnTimer.restTime);
        Assert.True(loop.spawnTimer.HasTimer());
        ads.RemoveAllAdsPermanently(); // two stops; the second finds nothing running
        Assert.False(loop.spawnTimer.HasTimer());
        ads.EnableAllAds();
        Assert.True(loop.spawnTimer.HasTimer()); // flags stay set; the adapter then shows nothing
        Assert.False(ads.IsInterstitialAdEnable());
        g.Seconds(3);
        // The loop does not check the removal flag before asking: three ticks use up the 2500 and
        // one request is counted.
        Assert.Equal(1, Shows);
    }

    [Fact]
    public void Only_the_switch_is_saved_and_a_load_starts_with_a_fresh_loop()
    {
        var loop = Make(spawnMs: 2500, on: true);
        loop.Start();
        // Changes the step and the counter away from their defaults, so the checks after loading
        // can tell a fresh loop and counter from saved ones.
        loop.SetDeltaTime(4000);
        Inter.noThanksAdInterCounterComponent.Add();

        var loaded = ModelGame.RoundTrip(ads);
        // The old component leaves the scene first, making room for the loaded one of the same
        // type.
        g.Scene.RemoveComponent<AdComponent>();
        g.Scene.AddComponent(loaded);
        var inter = loaded.GetAdInterstitial();
        Assert.True(inter.GetFeature().IsActivate());
        Assert.Equal(0, inter.noThanksAdInterCounterComponent.Counter().currentCount);
        var fresh = inter.GetAdInterstitialLoop();
        Assert.Equal(1000, fresh.dt);
        Assert.False(fresh.spawnTimer.HasTimer());
        fresh.Start();
        g.Seconds(3);
        Assert.Equal(1, Shows);
    }

    [Fact]
    public void Older_or_damaged_saves_get_the_missing_interstitial_parts_back_with_a_log_line()
    {
        // Reads the log anew at each call, so lines written after this declaration are found too.
        IEnumerable<string> lines() => g.Game.Log.Entries.Select(e => e.Message?.ToString());
        // An entity made with new and never added to a scene has no interstitial part, so saving
        // it gives the older form. The part must come back with its switch off, while the saved
        // reward flag is kept.
        var old = (AdComponent)SaveCodec.Deserialize<Entity>(SaveCodec.Serialize<Entity>(new AdComponent { isRemoveReward = true }));
        g.Scene.AddComponent(old);
        Assert.NotNull(old.GetAdInterstitial()?.GetAdInterstitialLoop());
        Assert.False(old.GetAdInterstitial().GetFeature().IsActivate());
        Assert.False(old.IsRewardAdEnable());
        Assert.Contains(lines(), l => l.Contains("without their interstitial part"));
        g.Scene.RemoveComponent<AdComponent>();

        Make();
        // Here the interstitial part itself is saved but lacks its switch, a different gap from
        // the one above, and it is logged with its own message.
        Inter.RemoveComponent<WrapFeatureComponent>();
        var damaged = ModelGame.RoundTrip(ads);
        g.Scene.RemoveComponent<AdComponent>();
        g.Scene.AddComponent(damaged);
        Assert.NotNull(damaged.GetAdInterstitial().GetFeature());
        Assert.NotNull(damaged.GetAdInterstitial().GetAdInterstitialLoop());
        Assert.Contains(lines(), l => l.Contains("without their feature switch"));
    }
}
