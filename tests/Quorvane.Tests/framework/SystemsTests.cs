/*
 * Checks how the framework drives entity systems and singletons frame by frame, and in which order
 * it closes them. Each test starts a TestGame that registers the types nested in this class, so
 * the small entities and systems below are picked up like the game's own. Systems write to the
 * static Trace, and the tests compare that list after stepping the clock. Singletons are added by
 * hand after start-up and keep their own counters or closing records.
 */
namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class SystemsTests
    {
        /// <summary>
        /// Static because the framework creates the system objects, which have no reference to the
        /// test instance. The constructor empties it before each test.
        /// </summary>
        public static readonly List<string> Trace = new();

        /// <summary>
        /// Ticker carries only the IUpdate marker, yet the traces expect its late-update system to
        /// run as well.
        /// </summary>
        public class Ticker : Entity, IUpdate { public string Name; public bool Throw; }
        public class Spawner : Entity, IUpdate { }

        public class TickerUpdate : UpdateSystem<Ticker>
        {
            protected override void Update(Ticker self)
            {
                // Recorded before the throw, so a failing run still leaves its entry.
                Trace.Add("u:" + self.Name);
                if (self.Throw) throw new InvalidOperationException("boom " + self.Name);
            }
        }

        /// <summary>
        /// A second update system for the same entity type. The traces expect it after
        /// TickerUpdate, which matches the declaration order in which TestGame.Types lists nested
        /// types; keep that order when moving these classes.
        /// </summary>
        public class TickerUpdate2 : UpdateSystem<Ticker>
        {
            protected override void Update(Ticker self) => Trace.Add("u2:" + self.Name);
        }

        public class TickerLate : LateUpdateSystem<Ticker>
        {
            protected override void LateUpdate(Ticker self) => Trace.Add("late:" + self.Name);
        }

        public class SpawnerUpdate : UpdateSystem<Spawner>
        {
            protected override void Update(Spawner self)
            {
                Trace.Add("spawn");
                // The guard limits each spawner to a single child, however many frames run. The
                // name is set after AddChild returns, which is early enough because the child
                // first updates in the next pass.
                if (self.Children.Count == 0) self.AddChild<Ticker>().Name = "new";
            }
        }

        public class ThrowingSingleton : Singleton<ThrowingSingleton>, ISingletonUpdate
        {
            public int Calls;
            /// <summary>
            /// The count goes up before the throw, so the test can tell that a failed singleton is
            /// called again in the next frame.
            /// </summary>
            public void Update() { Calls++; throw new InvalidOperationException("singleton boom"); }
        }

        public class AfterSingleton : Singleton<AfterSingleton>, ISingletonUpdate
        {
            public int Calls;
            public void Update() => Calls++;
        }

        public SystemsTests() => Trace.Clear();

        [Fact]
        public void Update_queue_runs_systems_in_order_logs_failures_and_drops_disposed_entities_lazily()
        {
            using var game = TestGame.Start(typeof(SystemsTests));
            var a = game.Scene.AddChild<Ticker>();
            a.Name = "a";
            a.Throw = true;
            var b = game.Scene.AddChild<Ticker>();
            b.Name = "b";

            game.Step(16);
            // The exception in u:a must not stop u2:a, the next entity or the late pass. Both
            // systems of one entity run before the next entity's turn.
            Assert.Equal(new[] { "u:a", "u2:a", "u:b", "u2:b", "late:a", "late:b" }, Trace);
            Assert.Single(game.Log.ErrorTexts, "boom a");

            Trace.Clear();
            a.Dispose();
            // Dispose leaves the queue entry in place, so the count is still 2. The next pass
            // skips the dead entity and removes it, which brings the count to 1.
            Assert.Equal(2, EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.Update)); // dropped by the next pass
            game.Step(16);
            Assert.Equal(new[] { "u:b", "u2:b", "late:b" }, Trace);
            Assert.Equal(1, EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.Update));
        }

        [Fact]
        public void An_entity_taken_again_from_the_pool_runs_its_systems_once_a_frame()
        {
            // Passing true takes the entity from the pool. No frame runs between Dispose and the
            // second AddChild, so the first life's queue entry has not been cleared by a pass when
            // the same object is registered again; it must still run only once.
            using var game = TestGame.Start(typeof(SystemsTests));
            var a = game.Scene.AddChild<Ticker>(true);
            a.Name = "a";
            a.Dispose();
            var again = game.Scene.AddChild<Ticker>(true);
            // Needed for the test to mean anything: a different object could not be confused with
            // the old entry.
            Assert.Same(a, again);
            again.Name = "again";
            game.Step(16);
            Assert.Equal(new[] { "u:again", "u2:again", "late:again" }, Trace);
        }

        [Fact]
        public void An_entity_registered_during_an_update_first_runs_in_the_next_pass_right_behind_the_one_that_made_it()
        {
            using var game = TestGame.Start(typeof(SystemsTests));
            game.Scene.AddChild<Spawner>();
            game.Scene.AddChild<Ticker>().Name = "b";
            game.Step(16);
            // The new ticker is absent from the pass that created it. Late entries are filtered
            // out, so this test says nothing about their order.
            Assert.Equal(new[] { "spawn", "u:b", "u2:b" }, Trace.Where(t => t.StartsWith('u') || t == "spawn"));
            Trace.Clear();
            game.Step(16);
            // "new" comes before "b" although "b" was registered earlier, because it is placed
            // directly behind its spawner instead of at the end.
            Assert.Equal(new[] { "spawn", "u:new", "u2:new", "u:b", "u2:b" }, Trace.Where(t => !t.StartsWith("late", StringComparison.Ordinal)));
        }

        [Fact]
        public void Types_without_update_systems_stay_off_the_queues()
        {
            using var game = TestGame.Start(typeof(SystemsTests));
            // Comparing with the count from before makes the check independent of whatever the
            // scene has already queued.
            int before = EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.Update);
            game.Scene.AddChild<EntityTests.Plain>();
            Assert.Equal(before, EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.Update));
        }

        [EnableClass]
        public class Enabled { }

        [Fact]
        public void A_kind_no_game_class_carries_is_indexed_for_the_classes_that_carry_it()
        {
            using var game = TestGame.Start(typeof(SystemsTests));
            // Exactly one type is expected, so giving the attribute to a game class or to another
            // nested class here would break this test.
            Assert.Equal(new[] { typeof(Enabled) }, EntityEventSystem.Instance.GetTypes(typeof(EnableClassAttribute)));

            // Built from the game's types alone, the table must still have an entry for the
            // attribute, only an empty one, so that a lookup does not fail for an unused kind.
            var gameOnly = EntityEventSystem.BuildTables(EntityEventSystem.GameTypes(typeof(Entity).Assembly));
            Assert.Empty(gameOnly.Types[typeof(EnableClassAttribute)]);
        }

        [Fact]
        public void Singletons_exist_in_start_up_order_close_in_reverse_and_a_failing_update_is_logged()
        {
            using var game = TestGame.Start(typeof(SystemsTests));
            var throwing = Game.AddSingleton<ThrowingSingleton>();
            var after = Game.AddSingleton<AfterSingleton>();
            // Assert.Throws accepts only Exception itself, not a derived type, so both the type
            // and the text are fixed here.
            Assert.Equal("already exist singleton: AfterSingleton", Assert.Throws<Exception>(() => Game.AddSingleton(new AfterSingleton())).Message);

            game.Step(16);
            game.Step(16);
            // Two frames give two calls each: the failure is logged once per frame, does not
            // remove the singleton and does not keep the one after it from running.
            Assert.Equal(2, throwing.Calls);
            Assert.Equal(2, after.Calls);
            Assert.Equal(2, game.Log.ErrorTexts.Count(t => t == "singleton boom"));

            Assert.NotNull(TimeInfo.Instance);
            Assert.NotNull(Root.Instance);
            // The using block resets the game again when the test ends, so a reset must also work
            // after Close.
            Game.Close();
            Assert.Null(TimeInfo.Instance);
            Assert.Null(ObjectPool.Instance);
            Assert.Null(IdGenerator.Instance);
            Assert.Null(EntityEventSystem.Instance);
            Assert.Null(TimerComponent.Instance);
            Assert.Null(Root.Instance);
            Assert.True(throwing.IsDisposed());
        }

        /// <summary>
        /// Dispose notes what is still alive at that moment. "probe:False:True" reads as Root not
        /// yet null and TimeInfo still present.
        /// </summary>
        public class OrderProbe : Singleton<OrderProbe>
        {
            public static readonly List<string> Closed = new();
            public string Name;
            public override void Dispose() => Closed.Add(Name + ":" + (Root.Instance == null) + ":" + (TimeInfo.Instance != null));
        }

        public class SecondProbe : Singleton<SecondProbe>
        {
            public override void Dispose() => OrderProbe.Closed.Add("second:" + (OrderProbe.Instance != null));
        }

        public class ThirdProbe : Singleton<ThirdProbe>
        {
            public override void Dispose() => OrderProbe.Closed.Add("third:" + (SecondProbe.Instance != null));
        }

        [Fact]
        public void Close_destroys_the_last_created_first()
        {
            using var game = TestGame.Start(typeof(SystemsTests));
            // The constructor clears only Trace, so this static list has to be emptied here.
            OrderProbe.Closed.Clear();
            Game.AddSingleton(new OrderProbe { Name = "probe" });
            Game.AddSingleton<SecondProbe>();
            Game.AddSingleton<ThirdProbe>();
            // Fetched before Close, because closing clears the static Instance, as the previous
            // test checks for the framework's singletons.
            var second = SecondProbe.Instance;
            Game.Close();
            // reverse order of creation: each closes while the ones made before it are alive;
            // the first probe came after Root, so it closes before Root, with every framework singleton alive
            Assert.Equal(new[] { "third:True", "second:True", "probe:False:True" }, OrderProbe.Closed);
            second.Destroy(); // twice: nothing
            Assert.Equal(3, OrderProbe.Closed.Count);
        }
    }
}
