/*
 * Checks pausing, scaled and real timers, and the typed waits of ObjectWait, on a clock that moves
 * only when a test steps it. Each test starts a TestGame, adds a TimeScaleComponent where it needs
 * one, and launches local async methods that run up to their first await and are resumed by later
 * steps, cancellations or notifications. Because these resumptions happen inside the call that
 * causes them, the tests can assert directly afterwards. The event probes and the timer handler
 * below are registered through Start and report into the static Trace.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class TimeScaleAndWaitTests
    {
        /// <summary>
        /// Static because the framework creates the probes and the handler; cleared by the
        /// constructor before each test.
        /// </summary>
        public static readonly List<string> Trace = new();

        [Event]
        public class RefreshProbe : AEvent<TimeScaleRefreshEvent>
        {
            protected override GameTask Run(EntityScene scene, TimeScaleRefreshEvent a) { Trace.Add("refresh"); return GameTask.CompletedTask; }
        }

        [Event]
        public class RestartProbe : AEvent<TimeScaleRestartEvent>
        {
            protected override GameTask Run(EntityScene scene, TimeScaleRestartEvent a) { Trace.Add("restart"); return GameTask.CompletedTask; }
        }

        public class Target : Entity { }

        /// <summary>
        /// The number links this handler to timers created with type 7201, so the two must be
        /// changed together. Each tick records its frame time relative to the start of the game.
        /// </summary>
        [Invoke(7201)]
        public class ScaledTick : ATimer<Target>
        {
            protected override void Run(Target t) => Trace.Add("tick@" + (TimeHelper.ClientFrameTime() - TestGame.DefaultStart));
        }

        public TimeScaleAndWaitTests() => Trace.Clear();

        /// <summary>
        /// The component is not part of the started scene, so each test that needs it adds it
        /// first.
        /// </summary>
        private static TimeScaleComponent AddTimeScale(TestGame game) => game.Scene.AddComponent<TimeScaleComponent>();

        [Fact]
        public void A_wait_started_while_paused_ends_one_second_after_restart_while_real_timers_keep_running()
        {
            using var game = TestGame.Start(typeof(TimeScaleAndWaitTests));
            var ts = AddTimeScale(game);
            ts.Pause();
            Assert.Equal(0f, Quorvane.Engine.Core.Time.TimeScale);
            Assert.True(ts.isTimePause);

            bool scaledDone = false, realDone = false;
            // Both waits are registered while the game is paused, before the first step.
            Scaled().Coroutine();
            Real().Coroutine();
            async GameTask Scaled() { await ts.ScaleTimerComponent.WaitAsync(1000); scaledDone = true; }
            async GameTask Real() { await TimerComponent.Instance.WaitAsync(1000); realDone = true; }

            // 5000 ms pass, five times the length of the wait. The timer on TimerComponent ends,
            // while the scaled one has not moved at all.
            for (int i = 0; i < 10; i++) game.Step(500);
            Assert.True(realDone);
            Assert.False(scaledDone);

            ts.RefreshTimeScale(); // paused: publishes nothing
            Assert.Empty(Trace);
            // Restart publishes the refresh before the restart event and sets the scale back to 1.
            ts.Restart();
            Assert.Equal(new[] { "refresh", "restart" }, Trace);
            Assert.Equal(1f, Quorvane.Engine.Core.Time.TimeScale);

            // The full 1000 ms is still to run after the restart: the first 500 must not end the
            // wait, the second 500 must.
            game.Step(500);
            Assert.False(scaledDone);
            game.Step(500);
            Assert.True(scaledDone);
        }

        [Fact]
        public void Cancellable_waits_end_at_their_time_or_at_once_when_cancelled_and_leave_no_callback_behind()
        {
            using var game = TestGame.Start(typeof(TimeScaleAndWaitTests));
            var timers = AddTimeScale(game).ScaleTimerComponent;
            var ended = new List<string>();
            // A cancelled wait returns normally instead of throwing, so the name is added in
            // either case.
            async GameTask Wait(string name, double ms, TaskCancellationToken token) { await timers.WaitAsync(ms, token); ended.Add(name); }

            var kept = new TaskCancellationToken();
            var cut = new TaskCancellationToken();
            Wait("full", 1000, kept).Coroutine();
            Wait("cut", 1000, cut).Coroutine();
            game.Step(500);
            // The cancelled wait ends inside Cancel, without a step, and removes its timer; the
            // one left belongs to "full".
            cut.Cancel();
            Assert.Equal(new[] { "cut" }, ended);
            Assert.Single(timers.timerActions);
            game.Step(500);
            Assert.Equal(new[] { "cut", "full" }, ended);
            Assert.Empty(timers.timerActions);

            // The token of a wait that ran out no longer reaches it, nor a wait that reuses its parts.
            Wait("next", 1000, new TaskCancellationToken()).Coroutine();
            // This token's wait has already ended. If it were still tied to a timer, cancelling
            // could remove the one now held by "next".
            kept.Cancel();
            Assert.Single(timers.timerActions);
            game.Step(1000);
            Assert.Equal(new[] { "cut", "full", "next" }, ended);

            // A token cancelled before the wait ends it at once.
            Wait("late", 1000, cut).Coroutine();
            // No step is made in between: the wait returns during the call and leaves no timer.
            Assert.Equal("late", ended[^1]);
            Assert.Empty(timers.timerActions);
        }

        [Fact]
        public void An_idle_service_rebases_its_clock_and_a_lone_repeated_timer_runs_per_period_of_running_time()
        {
            using var game = TestGame.Start(typeof(TimeScaleAndWaitTests));
            var ts = AddTimeScale(game);
            for (int i = 0; i < 60; i++) game.Step(10_000); // ten minutes idle

            bool done = false;
            // Had the ten idle minutes counted, this 1000 ms wait would end on the first step. It
            // must end at 900 + 100 ms, measured from its creation.
            Wait().Coroutine();
            async GameTask Wait() { await ts.UnscaleTimerComponent.WaitAsync(1000); done = true; }
            game.Step(900);
            Assert.False(done);
            game.Step(100);
            Assert.True(done);

            // A period this short is refused: the result is 0, an error is logged and no timer is
            // made, so the null target is not used.
            Assert.Equal(0, ts.UnscaleTimerComponent.NewRepeatedTimer(99.5, 7201, null));
            Assert.Contains("time too small: 99.5", game.Log.ErrorTexts);
            long startAt = TimeHelper.ClientFrameTime() - TestGame.DefaultStart;
            // Each loop of six steps adds 60,000 ms. The first tick comes at startAt + 60,000, the
            // paused minute adds nothing, and the second comes at startAt + 180,000 instead of +
            // 120,000. So pausing also holds back UnscaleTimerComponent.
            ts.UnscaleTimerComponent.NewRepeatedTimer(60_000, 7201, game.Scene.AddChild<Target>());
            for (int i = 0; i < 6; i++) game.Step(10_000);
            ts.Pause();
            for (int i = 0; i < 6; i++) game.Step(10_000);
            ts.Restart();
            for (int i = 0; i < 6; i++) game.Step(10_000);
            Assert.Equal(new[] { $"tick@{startAt + 60_000}", $"tick@{startAt + 180_000}" }, Trace.Where(t => t.StartsWith("tick", StringComparison.Ordinal)));
        }

        [Fact]
        public void Delta_getters_follow_the_frame_delta()
        {
            using var game = TestGame.Start(typeof(TimeScaleAndWaitTests));
            var ts = AddTimeScale(game);
            game.Step(16);
            // The two getters use different units for the same 16 ms frame: milliseconds here,
            // seconds in the next line.
            Assert.Equal(16, ts.GetDeltaTimeMS(), 3);
            Assert.Equal(0.016f, ts.GetUnscaleDeltaTime(), 5);
            Assert.Same(ts, TimeScaleComponent.Instance);
        }

        [Fact]
        public void A_notified_result_reaches_the_waiter_and_disposal_resumes_waiters_with_destroy()
        {
            using var game = TestGame.Start(typeof(TimeScaleAndWaitTests));
            var wait = game.Scene.GetComponent<ObjectWait>();

            // If this result were kept, the first wait in Flow would return at once and the list
            // below would not be empty.
            wait.Notify(new Wait_UIUINewProducerUnlockHide()); // nobody waits: not stored
            var results = new List<int>();
            Flow().Coroutine();
            async GameTask Flow()
            {
                var r = await wait.Wait<Wait_UIUINewProducerUnlockHide>();
                results.Add(r.Error);
                // a new wait of the same type right after resuming is registered normally
                r = await wait.Wait<Wait_UIUINewProducerUnlockHide>();
                results.Add(r.Error);
            }
            Assert.Empty(results);
            // Flow resumes inside Notify, records the 0 and registers its second wait before
            // Notify returns.
            wait.Notify(new Wait_UIUINewProducerUnlockHide { Error = WaitTypeError.Success });
            Assert.Equal(new[] { 0 }, results);

            var token = new TaskCancellationToken();
            var other = new List<int>();
            Timed().Coroutine();
            // Timed, Cancelled and Flow wait on three different types, so ending one leaves the
            // others waiting.
            async GameTask Timed() => other.Add((await wait.Wait<OtherWait>(5000)).Error);
            Cancelled().Coroutine();
            async GameTask Cancelled() => other.Add((await wait.Wait<ThirdWait>(token)).Error);
            token.Cancel();
            Assert.Equal(new[] { WaitTypeError.Cancel }, other);
            game.Step(5000);
            Assert.Equal(new[] { WaitTypeError.Cancel, WaitTypeError.Timeout }, other);

            // Only Flow's second wait is still open; disposing of the scene ends it with Destroy,
            // so it is not left hanging.
            game.Scene.Dispose();
            Assert.Equal(new[] { 0, WaitTypeError.Destroy }, results);
        }

        /// <summary>
        /// Error can be set through the interface, which lets a wait end with a cancel or timeout
        /// code when nobody supplies a result.
        /// </summary>
        public struct OtherWait : IWaitType { public int Error { get; set; } }
        public struct ThirdWait : IWaitType { public int Error { get; set; } }
    }
}
