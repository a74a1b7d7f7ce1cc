/*
 * Checks how events reach their handlers and when timers and waits fire, in a test game whose
 * clock moves only when a test steps it. The nested handlers and the timer callback append to the
 * static Trace, and the tests compare that list with the expected order and times. Timers find
 * TraceTimer through the number 7101, which its attribute and the timer calls must share. Trace,
 * Victim and the component instances are static, so state carries between tests unless it is
 * reset.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests
{
    /// <summary>
    /// xUnit runs classes of one collection one after another, which keeps tests that use the same
    /// statics from overlapping.
    /// </summary>
    [Collection("GameStatics")]
    public class EventAndTimerTests
    {
        public static readonly List<string> Trace = new();

        public struct Ping { public int n; }
        public struct Lonely { }

        /// <summary>
        /// Stays unfinished for 1000 ms of game time, which is what lets the tests tell Publish,
        /// which does not wait, from PublishAsync, which does.
        /// </summary>
        [Event]
        public class H1Waits : AEvent<Ping>
        {
            protected override async GameTask Run(EntityScene scene, Ping a)
            {
                Trace.Add("h1 start " + a.n);
                a.n = 99; // the next handler still sees the publisher's value
                await TimerComponent.Instance.WaitAsync(1000);
                Trace.Add("h1 end");
            }
        }

        [Event]
        public class H2Throws : AEvent<Ping>
        {
            /// <summary>
            /// Not async, so the exception leaves the call itself and there is no task to carry it.
            /// H3Plain covers the other route, a failure inside an async body.
            /// </summary>
            protected override GameTask Run(EntityScene scene, Ping a)
            {
                Trace.Add("h2 " + a.n);
                throw new InvalidOperationException("h2 failed");
            }
        }

        [Event]
        public class H3Plain : AEvent<Ping>
        {
            protected override async GameTask Run(EntityScene scene, Ping a)
            {
                Trace.Add("h3 " + a.n + " " + (scene == null ? "no scene" : scene.SceneName));
                await GameTask.CompletedTask;
                throw new InvalidOperationException("h3 failed late");
            }
        }

        // inherits the attribute from H3Plain: indexed, but never registered for the event
        public class H4Inherits : H3Plain { }

        // valid handler base, no attribute at all
        public class H5NoAttribute : AEvent<Ping>
        {
            protected override GameTask Run(EntityScene scene, Ping a)
            {
                Trace.Add("h5");
                return GameTask.CompletedTask;
            }
        }

        public class Target : Entity { public string Name; }

        [Invoke(7101)]
        public class TraceTimer : ATimer<Target>
        {
            protected override void Run(Target t)
            {
                // Records the frame's time as an offset from the start, not the timer's deadline:
                // a timer due at 900 that runs in the frame at 1000 gives "D@1000".
                Trace.Add($"{t.Name}@{TimeHelper.ClientFrameTime() - TestGame.DefaultStart}");
                // Thrown after the trace entry, so a failing timer still shows that it ran.
                if (t.Name == "boom") throw new InvalidOperationException("timer failed");
                if (t.Name == "killer") TimerComponent.Instance.Remove(Victim);
            }
        }

        /// <summary>
        /// Id of the timer that the target named "killer" removes. A test must set it before the
        /// frame in which that target's timer runs.
        /// </summary>
        public static long Victim;

        /// <summary>
        /// xUnit builds a new instance for each test, so each one starts with an empty trace.
        /// </summary>
        public EventAndTimerTests() => Trace.Clear();

        [Fact]
        public void Publish_starts_every_handler_in_order_without_waiting()
        {
            using var game = TestGame.Start(typeof(EventAndTimerTests));
            EntityEventSystem.Instance.Publish(game.Scene, new Ping { n = 1 });
            // "h1 end" is missing because its wait is still pending, and a single h3 entry shows
            // that H4Inherits was not registered. The throw in h2 did not keep h3 from running.
            Assert.Equal(new[] { "h1 start 1", "h2 1", "h3 1 RootScene" }, Trace);
            Assert.Equal(new[] { "h2 failed", "h3 failed late" }, game.Log.ErrorTexts);
            Assert.IsType<InvalidOperationException>(game.Log.Errors.First()); // the exception itself
            game.Step(1000);
            Assert.Equal("h1 end", Trace.Last());

            // no handler: nothing happens; a null scene still reaches the handlers
            EntityEventSystem.Instance.Publish(game.Scene, new Lonely());
            Trace.Clear();
            EntityEventSystem.Instance.Publish(null, new Ping { n = 2 });
            Assert.Contains("h3 2 no scene", Trace);
            Assert.DoesNotContain("h5", Trace);
        }

        [Fact]
        public void PublishAsync_completes_when_every_handler_has_finished()
        {
            using var game = TestGame.Start(typeof(EventAndTimerTests));
            bool done = false;
            // Runs up to the first unfinished await and returns, leaving done false until h1's
            // wait ends after 500 + 500 ms. The two failing handlers do not stop the completion.
            Run().Coroutine();
            async GameTask Run()
            {
                await EntityEventSystem.Instance.PublishAsync(game.Scene, new Ping { n = 3 });
                done = true;
            }
            Assert.False(done);
            game.Step(500);
            Assert.False(done);
            game.Step(500);
            Assert.True(done);
            Assert.Equal("h1 end", Trace.Last());

            bool lonely = false;
            Lone().Coroutine();
            async GameTask Lone()
            {
                await EntityEventSystem.Instance.PublishAsync(game.Scene, new Lonely());
                lonely = true;
            }
            Assert.True(lonely);
        }

        private static Target T(TestGame game, string name)
        {
            var t = game.Scene.AddChild<Target>();
            t.Name = name;
            return t;
        }

        [Fact]
        public void Due_timers_run_by_deadline_then_by_order_added()
        {
            using var game = TestGame.Start(typeof(EventAndTimerTests));
            long start = TestGame.DefaultStart;
            var timers = TimerComponent.Instance;
            timers.NewOnceTimer(start + 1000, 7101, T(game, "A"));
            timers.NewOnceTimer(start + 1000, 7101, T(game, "B"));
            timers.NewOnceTimer(start + 1000, 7101, T(game, "C"));
            // Added last but due first, so it leads the trace; the other three share a deadline
            // and keep the order they were added.
            timers.NewOnceTimer(start + 900, 7101, T(game, "D"));
            game.FrameAt(start + 1000);
            Assert.Equal(new[] { "D@1000", "A@1000", "B@1000", "C@1000" }, Trace);
        }

        [Fact]
        public void A_timer_removed_by_an_earlier_handler_of_the_same_update_does_not_run()
        {
            using var game = TestGame.Start(typeof(EventAndTimerTests));
            long start = TestGame.DefaultStart;
            var timers = TimerComponent.Instance;
            // Must be added before the victim: with equal deadlines, the order added decides which
            // runs first.
            timers.NewOnceTimer(start + 1000, 7101, T(game, "killer"));
            Victim = timers.NewOnceTimer(start + 1000, 7101, T(game, "victim"));
            game.FrameAt(start + 1000);
            Assert.Equal(new[] { "killer@1000" }, Trace);
            Assert.False(timers.Remove(Victim));
        }

        [Fact]
        public void A_repeated_timer_counts_each_period_from_when_it_ran()
        {
            using var game = TestGame.Start(typeof(EventAndTimerTests));
            long start = TestGame.DefaultStart;
            // A refused timer returns 0, so 0 never stands for a running one here.
            Assert.Equal(0, TimerComponent.Instance.NewRepeatedTimer(99, 7101, T(game, "r")));
            Assert.Contains("time too small: 99", game.Log.ErrorTexts);
            long id = TimerComponent.Instance.NewRepeatedTimer(1000, 7101, T(game, "r"));
            Assert.NotEqual(0, id);
            // Due at 1000, it runs at 1010 and is next due at 2010. The frame at 2000 therefore
            // does nothing, though it would fire if periods were counted from the deadline.
            foreach (long t in new long[] { 990, 1010, 2000, 2020 }) game.FrameAt(start + t);
            Assert.Equal(new[] { "r@1010", "r@2020" }, Trace);
            Assert.True(TimerComponent.Instance.Remove(ref id));
            Assert.Equal(0, id);
        }

        [Fact]
        public void Waits_complete_at_once_next_update_or_on_cancel()
        {
            using var game = TestGame.Start(typeof(EventAndTimerTests));
            var timers = TimerComponent.Instance;
            var zero = timers.WaitAsync(0);
            Assert.True(zero.IsCompleted);

            bool negative = false;
            // Unlike a zero wait, a negative one is still pending on return and ends in the next
            // update, even one that advances no time.
            Wait(-5, null, () => negative = true).Coroutine();
            Assert.False(negative);
            game.Step(0);
            Assert.True(negative);

            bool till = false;
            Till().Coroutine();
            async GameTask Till() { await timers.WaitTillAsync(TimeHelper.ClientFrameTime()); till = true; }
            Assert.True(till);

            var token = new TaskCancellationToken();
            bool cancelled = false;
            Wait(10_000, token, () => cancelled = true).Coroutine();
            // Cancelling resumes the waiter inside this call, and the await returns normally
            // instead of throwing, so the callback after it runs.
            token.Cancel();
            Assert.True(cancelled);
            game.Step(20_000); // the removed timer does nothing
            Assert.Empty(game.Log.Errors);

            async GameTask Wait(long ms, TaskCancellationToken t, Action after)
            {
                await timers.WaitAsync(ms, t);
                after();
            }
        }

        [Fact]
        public void A_failing_timer_handler_ends_the_pass_and_the_rest_run_next_frame()
        {
            using var game = TestGame.Start(typeof(EventAndTimerTests));
            long start = TestGame.DefaultStart;
            var timers = TimerComponent.Instance;
            timers.NewOnceTimer(start + 100, 7101, T(game, "boom"));
            timers.NewOnceTimer(start + 100, 7101, T(game, "after"));
            timers.NewOnceTimer(start + 10, 9999, null); // no handler for this type
            game.FrameAt(start + 100);
            Assert.Equal(new[] { "Invoke error: TimerCallback 9999" }, game.Log.ErrorTexts);
            Assert.Empty(Trace);
            // The missing handler, due first at 10, ended the previous pass, so "boom" runs only
            // now. Its own failure ends this pass and leaves "after" for the frame at 132, where
            // "boom" does not run again.
            game.FrameAt(start + 116);
            Assert.Equal(new[] { "boom@116" }, Trace);
            game.FrameAt(start + 132);
            Assert.Equal(new[] { "boom@116", "after@132" }, Trace);
            Assert.Contains("timer failed", game.Log.ErrorTexts);
        }
    }
}
