/*
 * Checks the countdown, once, wait and cool-down timers, and the build step that sits on top of a
 * countdown, by moving a simulated clock and reading the state afterwards. A test makes an Owner,
 * starts a timer with one of two ids, and g.Seconds then drives the matching handler, which writes
 * its results into the Owner's lists. CountdownTimer only ticks the countdown, while BuildTimer
 * refreshes the price before it ticks the build. Save tests send a component through the codec and
 * must attach the copy to a living owner before resuming it. An empty Service.timerActions is the
 * proof that no timer was left behind.
 */
namespace Quorvane.Tests.model.blocks;

/// <summary>
/// The tests reach the game through static instances such as TimeScaleComponent.Instance. xUnit
/// runs the classes of one collection one after another, so two games do not replace each other's
/// statics.
/// </summary>
[Collection("GameStatics")]
public class TimerAndBuildTests : IDisposable
{
    /// <summary>
    /// These ids tie a started timer to its handler: the id passed to Start must equal the one in
    /// the handler's Invoke attribute.
    /// </summary>
    private const int CountdownTick = 64101;
    private const int BuildTick = 64102;

    public class Owner : Entity, IAwake
    {
        /// <summary>
        /// CountdownTimer reads this field on each tick, so it must be set before a timer with
        /// CountdownTick runs. Owners from Building leave it null and are ticked with BuildTick
        /// only.
        /// </summary>
        public WrapRepeatedRestTimer countdown;
        public readonly List<bool> runs = new();
        public readonly List<int> prices = new();
        /// <summary>
        /// Number of the tick that finished the build, counted from 1; 0 means that no tick has
        /// finished it.
        /// </summary>
        public int builtTick;
    }

    [Invoke(CountdownTick)]
    public class CountdownTimer : ATimer<Owner>
    {
        /// <summary>
        /// The time left falls by 1000 ms a tick although 0 is passed, as 60000 becoming 40000 in
        /// twenty seconds shows. The recorded result is true only on the tick that ends the
        /// countdown.
        /// </summary>
        protected override void Run(Owner self) => self.runs.Add(self.countdown.Run(0));
    }

    // as a producer's build handler does: refresh the price, then tick
    [Invoke(BuildTick)]
    public class BuildTimer : ATimer<Owner>
    {
        protected override void Run(Owner self)
        {
            var build = self.GetComponent<AvailableComponent>();
            // Refreshing before Run means that tick n prices the time built up to tick n - 1.
            // Swapping the two would move each price drop one tick earlier.
            build.RefreshCurrencyCostByTime();
            self.prices.Add(build.currencyInfo.value);
            if (build.Run()) self.builtTick = self.prices.Count;
        }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own game,
    /// which Dispose ends.
    /// </summary>
    private readonly ModelGame g = new(typeof(TimerAndBuildTests));

    public void Dispose() => g.Dispose();

    private ScaleTimerComponent Service => TimeScaleComponent.Instance.UnscaleTimerComponent;

    private Owner NewOwner()
    {
        var owner = g.Scene.AddChild<Owner>();
        owner.countdown = WrapRepeatedRestTimerFactory.NewChild(owner);
        return owner;
    }

    /// <summary>
    /// 2500 ms needs three ticks: 2500, 1500, 500, then ended, so the countdown lasts 3 seconds of
    /// running time. The pause shows the two clocks apart: finishTime is a wall-clock moment and
    /// passes during the pause, while restTime only falls on ticks. The last three seconds bring
    /// two ticks, not three, because the ended countdown has no timer left.
    /// </summary>
    [Fact]
    public void A_countdown_ticks_each_second_of_running_time_and_ends_on_the_rounded_up_tick()
    {
        var o = NewOwner();
        Assert.True(o.countdown.Start(CountdownTick, 2500, o));
        Assert.Equal(TestGame.DefaultStart + 2500, o.countdown.finishTime);
        Assert.False(o.countdown.Start(CountdownTick, 9000, o)); // the first one is kept
        g.Seconds(1);
        g.Scene.GetComponent<TimeScaleComponent>().Pause();
        g.Seconds(10);
        Assert.Equal(new[] { false }, o.runs);
        Assert.True(o.countdown.IsExpired()); // the wall clock went on
        g.Scene.GetComponent<TimeScaleComponent>().Restart();
        g.Seconds(3);
        Assert.Equal(new[] { false, false, true }, o.runs);
        Assert.Equal(0, o.countdown.restTime);
        Assert.False(o.countdown.HasTimer());
        Assert.Empty(Service.timerActions);
    }

    /// <summary>
    /// Progress is restTime divided by duration, and extending raises only restTime, so 10000 over
    /// 5000 gives 2 and a caller must be ready for values above 1. AddRestTime ignores an idle
    /// countdown. AddRestTimeAndCheckStart returns true only when it had to start one.
    /// </summary>
    [Fact]
    public void Stopping_keeps_the_time_left_extending_grows_a_running_countdown_or_starts_an_idle_one()
    {
        var o = NewOwner();
        o.countdown.AddRestTime(5000);
        Assert.Equal(0, o.countdown.restTime);
        Assert.True(o.countdown.AddRestTimeAndCheckStart(CountdownTick, 5000, o));
        Assert.Equal(1f, o.countdown.GetProgress());
        Assert.False(o.countdown.AddRestTimeAndCheckStart(CountdownTick, 5000, o));
        Assert.Equal((10000L, 5000L), (o.countdown.restTime, o.countdown.duration));
        Assert.Equal(2f, o.countdown.GetProgress());
        o.countdown.Stop();
        Assert.Equal(10000, o.countdown.restTime);
        Assert.Empty(Service.timerActions);
        // Start sets a new time and does not add to the 10000 ms kept by Stop.
        Assert.True(o.countdown.Start(CountdownTick, 3000, o));
        Assert.Equal(3000, o.countdown.restTime);
        Assert.True(o.countdown.ReStart(o));
        Assert.Single(Service.timerActions);
        Assert.True(o.countdown.Run(3000)); // reaching 0 counts as ended
        Assert.False(o.countdown.Start(CountdownTick, 0, o));
    }

    [Fact]
    public void A_loaded_countdown_resumes_from_its_saved_time_left_and_a_disposed_one_stops()
    {
        var o = NewOwner();
        o.countdown.Start(CountdownTick, 60000, o);
        g.Seconds(20);
        Assert.Equal(40000, o.countdown.restTime);

        var loaded = ModelGame.RoundTrip(o.countdown);
        // The time left, the duration and the hasTimer flag are saved, but timerId comes back as
        // 0, because it names a timer of the running service. A loaded countdown is therefore
        // silent until ContinueWithTarget gives it a new timer.
        Assert.Equal((40000L, true, 60000L, 0L), (loaded.restTime, loaded.hasTimer, loaded.duration, loaded.timerId));
        o.Dispose();
        Assert.Empty(Service.timerActions);

        var next = g.Scene.AddChild<Owner>();
        // Both steps are needed: the field is what the tick handler reads, and AddChild puts the
        // countdown into the new owner's tree.
        next.countdown = loaded;
        next.AddChild(loaded);
        Assert.True(loaded.ContinueWithTarget(CountdownTick, next));
        Assert.True(loaded.ContinueWithTarget(CountdownTick, next)); // resuming twice keeps one timer
        Assert.Single(Service.timerActions);
        // Resuming makes the time left the new duration: 40000 over 40000 is 1, where the saved
        // 60000 would have given about 0.67.
        Assert.Equal(1f, loaded.GetProgress());
        g.Seconds(39);
        Assert.DoesNotContain(true, next.runs);
        g.Seconds(1);
        Assert.Equal(40, next.runs.Count);
        Assert.True(next.runs.Last());

        // A time left is not enough to resume. With hasTimer false the countdown was stopped when
        // saved, and it stays stopped.
        var idle = ModelGame.RoundTrip(new WrapRepeatedRestTimer { restTime = 5 });
        Assert.False(idle.ContinueWithTarget(CountdownTick, next));
        Assert.Empty(Service.timerActions);
    }

    [Fact]
    public void Repeated_handles_seconds_counters_and_cool_downs_run_on_the_pausable_clock()
    {
        var owner = g.Scene.AddChild<Owner>();
        var seconds = owner.AddComponent<AccumulateSecondComponent>();
        seconds.Start();
        Assert.False(seconds.actionTimer.Start(TimerInvokeType.AccumulateSecond, 5000)); // the first period stays
        g.Seconds(90);
        seconds.Stop();
        g.Seconds(5);
        Assert.Equal(90, seconds.seconds);
        Assert.False(seconds.actionTimer.HasTimer());
        seconds.Reset();
        Assert.Equal(0, seconds.seconds);

        var cool = owner.AddComponent<WrapCoolDownComponent>();
        cool.StartAction(3000);
        Assert.True(cool.isCoolDown);
        g.Seconds(2);
        Assert.True(cool.isCoolDown);
        g.Seconds(1);
        Assert.False(cool.isCoolDown);

        var handle = WrapRepeatedTimerFactory.NewComponent(owner);
        // Start returns true even though no timer came of it, so HasTimer is the check to rely on
        // after a period that may be too short.
        Assert.True(handle.Start(TimerInvokeType.AccumulateSecond, 50)); // refused by the service, logged
        Assert.False(handle.HasTimer());
        Assert.Contains(g.Game.Log.ErrorTexts, t => t == "time too small: 50");
    }

    /// <summary>
    /// The once timer takes an absolute timestamp, the wait timer a length in milliseconds. No time
    /// passes in this test: it checks that a second start is refused, that Stop frees the handle,
    /// and that stopping a wait completes its task, so whoever awaits it is not left hanging.
    /// </summary>
    [Fact]
    public void A_once_handle_fires_at_its_wall_clock_time_and_a_wait_can_be_stopped()
    {
        var owner = g.Scene.AddChild<Owner>();
        owner.countdown = WrapRepeatedRestTimerFactory.NewChild(owner);
        owner.countdown.Start(CountdownTick, 100000, owner);
        var once = WrapOnceTimerFactory.NewComponent(owner);
        Assert.True(once.Start(TimerInvokeType.AccumulateSecond, TestGame.DefaultStart + 2000));
        Assert.False(once.Start(TimerInvokeType.AccumulateSecond, TestGame.DefaultStart + 9000));
        once.Stop();
        Assert.True(once.CanStart());

        var wait = owner.AddComponent<WrapWaitTimer>();
        var task = wait.Start(60000);
        Assert.True(wait.hasTimer);
        wait.Stop();
        Assert.True(task.IsCompleted);
        Assert.False(wait.hasTimer);
    }

    /// <summary>
    /// Makes an owner with all three steps that FeatureGroup reads: unlocked, not yet built, and
    /// not yet opened by hand.
    /// </summary>
    private Owner Building(int availableId)
    {
        var owner = g.Scene.AddChild<Owner>();
        owner.AddComponent<WrapUnlockComponent>().isUnlock = true;
        owner.AddComponent<AvailableComponent, int>(availableId);
        owner.AddComponent<ManualAvailableComponent>();
        return owner;
    }

    [Fact]
    public void A_build_price_drops_each_whole_minute_and_the_last_tick_finishes_it()
    {
        var o = Building(3); // 5 minutes, 20 gems, 2 off per minute
        var build = o.GetComponent<AvailableComponent>();
        Assert.Equal(new CurrencyInfo(CurrencyType.Gem, 0, 20), build.currencyInfo);
        build.StartAction(BuildTick);
        build.StartAction(BuildTick);
        Assert.True(build.HasTimer());
        // 300 seconds giving exactly 300 prices also shows that the second StartAction added no
        // second timer.
        g.Seconds(300);
        Assert.Equal(300, o.prices.Count);
        Assert.All(o.prices.Take(60), p => Assert.Equal(20, p));
        // Index 60 is the 61st tick, which sees 60 seconds built and takes off one step of 2.
        // Index 299 sees 299 seconds, which is 4 whole minutes, so 20 - 8 = 12.
        Assert.Equal(18, o.prices[60]);
        Assert.Equal(12, o.prices[299]);
        Assert.Equal(300, o.builtTick);
        Assert.True(build.IsAvailable());
        Assert.True(FeatureGroup.IsAvailable(o));
        Assert.False(FeatureGroup.IsManualAvailable(o));
        Assert.True(o.GetComponent<ManualAvailableComponent>().ManualAvailable());
        Assert.False(o.GetComponent<ManualAvailableComponent>().ManualAvailable());
        Assert.True(FeatureGroup.IsManualAvailable(o));
    }

    /// <summary>
    /// With 19 gems the first try at price 20 fails and leaves the build running. After 62 ticks
    /// one whole minute counts, the price is 18, and paying it leaves 1 gem and stops the timer.
    /// </summary>
    [Fact]
    public void A_gem_skip_pays_the_price_shown_at_that_moment()
    {
        var wallet = g.AddWallet();
        wallet.gem = 19;
        var o = Building(3);
        var build = o.GetComponent<AvailableComponent>();
        build.StartAction(BuildTick);
        Assert.False(AvailableHelper.AvailableByCurrency(build));
        g.Seconds(62);
        Assert.Equal(18, build.currencyInfo.value);
        Assert.True(AvailableHelper.AvailableByCurrency(build));
        Assert.Equal(1, wallet.gem);
        Assert.False(build.HasTimer());
        Assert.False(AvailableHelper.AvailableByCurrency(build)); // finished: nothing more to pay
        Assert.Equal(1, wallet.gem);
    }

    /// <summary>
    /// Without a duration there is no tick to finish the build, so StartAction and ContinueAction
    /// must each do it themselves. Being built is still separate from being available to the
    /// player, which also needs the unlock.
    /// </summary>
    [Fact]
    public void A_build_time_of_zero_finishes_at_once_also_after_a_load()
    {
        var o = Building(1);
        var build = o.GetComponent<AvailableComponent>();
        build.StartAction(BuildTick);
        Assert.True(build.IsAvailable());
        Assert.False(build.HasTimer());

        var locked = g.Scene.AddChild<Owner>();
        locked.AddComponent<WrapUnlockComponent>();
        var loaded = ModelGame.RoundTrip(new AvailableComponent { configId = 1 });
        locked.AddComponent(loaded);
        loaded.ContinueAction(BuildTick);
        Assert.True(loaded.IsAvailable());
        Assert.False(FeatureGroup.IsAvailable(locked)); // still locked
    }

    [Fact]
    public void A_loaded_build_resumes_with_its_saved_time_and_prices_by_the_time_built_since_its_start()
    {
        var o = Building(3);
        var build = o.GetComponent<AvailableComponent>();
        build.StartAction(BuildTick);
        g.Seconds(175);
        Assert.Equal(125000, build.actionTimer.restTime);
        // Serialized as Entity so that the image carries the type tag which Deserialize needs to
        // pick the class again.
        var image = SaveCodec.Serialize<Entity>(build);
        o.Dispose();
        Assert.Empty(Service.timerActions);

        var next = g.Scene.AddChild<Owner>();
        next.AddComponent<WrapUnlockComponent>().isUnlock = true;
        var loaded = (AvailableComponent)SaveCodec.Deserialize<Entity>(image);
        next.AddComponent(loaded);
        // Loading does not refresh the price: it shows the full 20 until the first tick computes
        // it.
        Assert.Equal(20, loaded.currencyInfo.value);
        Assert.NotSame(loaded.actionTimer, loaded.Children.Values.Single()); // the in-place copy is the one in use
        loaded.ContinueAction(BuildTick);
        g.Seconds(1);
        // The time built is the configured 300 seconds less the 125 still left, so 175 seconds or
        // 2 whole minutes, and 20 - 4 = 16. Counting from the load instead would give 20.
        Assert.Equal(16, next.prices.Single());
        Assert.Equal(124000, loaded.actionTimer.restTime);
        g.Seconds(124);
        Assert.Equal(125, next.builtTick);

        // The finished build has cleared its flag, and ContinueWithTarget refuses a countdown
        // whose hasTimer is false, so the flag is set by hand.
        loaded.actionTimer.hasTimer = true;
        loaded.actionTimer.ContinueWithTarget(BuildTick, next);
        next.Dispose(); // the in-place copy is stopped with its owner
        Assert.Empty(Service.timerActions);
    }

    /// <summary>
    /// A time left of -600000 ms on a one-minute build reads as 660 seconds built, or 11 minutes. 5
    /// - 11 would be -6, and the price is held at 0.
    /// </summary>
    [Fact]
    public void The_skip_price_never_drops_below_zero()
    {
        var o = Building(2); // 1 minute, 5 gems, 1 off per minute
        var build = o.GetComponent<AvailableComponent>();
        build.actionTimer.restTime = -600000;
        build.RefreshCurrencyCostByTime();
        Assert.Equal(0, build.currencyInfo.value);
    }

    /// <summary>
    /// IsManualAvailable lets a missing unlock or build step pass, but one that is present must be
    /// done. IsAvailable, in contrast, is false without a build step.
    /// </summary>
    [Fact]
    public void Opening_and_building_are_read_together()
    {
        var bare = g.Scene.AddChild<Owner>();
        Assert.False(FeatureGroup.IsAvailable(bare)); // no build step: never available
        bare.AddComponent<ManualAvailableComponent>().ManualAvailable();
        Assert.True(FeatureGroup.IsManualAvailable(bare));

        var o = Building(3);
        o.GetComponent<ManualAvailableComponent>().ManualAvailable();
        Assert.False(FeatureGroup.IsManualAvailable(o)); // opened but not built
        o.GetComponent<AvailableComponent>().Available();
        Assert.True(FeatureGroup.IsManualAvailable(o));
        o.GetComponent<WrapUnlockComponent>().isUnlock = false;
        Assert.False(FeatureGroup.IsManualAvailable(o));
        Assert.False(FeatureGroup.IsAvailable(o));
    }

    /// <summary>
    /// Pins the byte layout of a save. The small values differ from each other, so exchanging two
    /// of these members changes the image. The timer's text is the same inside the component and
    /// alone; only the lone one, written as Entity, has a tag in front.
    /// </summary>
    [Fact]
    public void The_build_step_writes_its_countdown_twice()
    {
        var image = Convert.ToHexString(SaveCodec.Serialize<Entity>(new AvailableComponent
        {
            Id = 5, configId = 3, isAvailable = true,
            actionTimer = new WrapRepeatedRestTimer { restTime = 7, finishTime = 8, hasTimer = true, duration = 9 },
        }));
        const string timer = "07" + "FFFFFFFF" + "0700000000000000" + "FFFFFFFF" + "0000000000000000" + "0800000000000000" + "01" + "0900000000000000";
        Assert.Equal("FAE903" + "06" + "FFFFFFFF" + "03000000" + "FFFFFFFF" + "0500000000000000" + "01" + timer, image);
        Assert.Equal("FAF303" + timer, Convert.ToHexString(SaveCodec.Serialize<Entity>(new WrapRepeatedRestTimer { restTime = 7, finishTime = 8, hasTimer = true, duration = 9 })));
    }
}
