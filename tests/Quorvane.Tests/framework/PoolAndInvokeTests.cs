/*
 * Checks the object pool, the pooled and multi-value collections, and the dispatch of invoke
 * handlers by argument type and integer. The nested types are test material: plain classes to
 * pool, handlers that the invoke test calls, and two groups of wrong registrations that are passed
 * to AddTypes separately and must be refused. Each test starts its own game first, because the
 * pool and the event system are used through static instances.
 */
namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class PoolAndInvokeTests
    {
        public class Thing { public int N; }
        public class DerivedThing : Thing { }

        public class Target : Entity { }

        [Invoke(7001)]
        public class TargetTimer : ATimer<Target>
        {
            /// <summary>
            /// Static, so entries outlive a test run; the invoke test clears it before use.
            /// </summary>
            public static readonly List<Target> Got = new();
            protected override void Run(Target t) => Got.Add(t);
        }

        public struct OtherArg { }

        [Invoke(5)]
        public class ReturningHandler : AInvokeHandler<OtherArg, int>
        {
            public override int Handle(OtherArg a) => 42;
        }

        // registration errors, registered on their own
        public static class Duplicates
        {
            [Invoke(9001)] public class First : ATimer<Target> { protected override void Run(Target t) { } }
            [Invoke(9001)] public class Second : ATimer<Target> { protected override void Run(Target t) { } }
        }

        public static class NotAHandler
        {
            [Invoke(1)] public class Plain { }
        }

        [Fact]
        public void Pool_is_fifo_per_exact_class_and_holds_at_most_1001()
        {
            using var game = TestGame.Start(typeof(PoolAndInvokeTests));
            var pool = ObjectPool.Instance;
            Assert.NotNull(pool.Fetch<Thing>());
            var a = new Thing { N = 1 };
            var b = new Thing { N = 2 };
            pool.Recycle(a);
            pool.Recycle(b);
            // A derived object goes into a queue of its own class and must not come back from a
            // fetch of the base class.
            pool.Recycle(new DerivedThing());
            Assert.Same(a, pool.Fetch<Thing>());
            Assert.Same(b, pool.Fetch<Thing>());
            Assert.Equal(1, pool.Count(typeof(DerivedThing)));

            // Both Things were fetched again, so the queue starts empty here. An object recycled
            // at a count of 1000 is still taken, making 1001; at 1001 the next one is dropped.
            for (int i = 0; i < 1000; i++) pool.Recycle(new Thing());
            Assert.Equal(1000, pool.Count(typeof(Thing)));
            pool.Recycle(new Thing());
            Assert.Equal(1001, pool.Count(typeof(Thing)));
            pool.Recycle(new Thing());
            Assert.Equal(1001, pool.Count(typeof(Thing)));
        }

        [Fact]
        public void Pooled_lists_and_multimaps_keep_their_orders()
        {
            using var game = TestGame.Start(typeof(PoolAndInvokeTests));
            var list = ListComponent<int>.Create();
            list.Add(3);
            list.Dispose();
            var again = ListComponent<int>.Create();
            // Dispose hands the list back to the pool, so the next Create returns the same
            // instance, emptied of its 3.
            Assert.Same(list, again);
            Assert.Empty(again);
            again.Dispose();

            var map = new MultiMap<long, long>();
            map.Add(30, 1);
            map.Add(10, 2);
            map.Add(20, 3);
            map.Add(10, 4);
            Assert.Equal(new long[] { 10, 20, 30 }, map.Keys);
            Assert.Equal(new long[] { 2, 4 }, map[10]);
            // A missing key reads as empty here, while the unordered map below gives null.
            Assert.Empty(map[99]);
            Assert.Empty(map.GetAll(99));
            Assert.Equal(2, map.GetOne(10));
            Assert.True(map.Remove(20, 3));
            // Removing the last value of a key removes the key too.
            Assert.False(map.ContainsKey(20));
            Assert.False(map.Remove(20, 3));

            var unordered = new UnOrderMultiMap<string, int>();
            Assert.Null(unordered["x"]);
            unordered.Add("x", 1);
            Assert.True(unordered.Contains("x", 1));

            var sets = new UnOrderMultiMapSet<string, int>();
            sets.Add("a", 2);
            sets.Add("a", 1);
            sets.Add("a", 2);
            sets.Add("b", 3);
            // Counts values over all keys, not keys: 2 and 1 under a, 3 under b. The repeated 2 is
            // not added.
            Assert.Equal(3, sets.Count);
            Assert.Equal(new[] { 2, 1 }, sets["a"]);
            // The set returned for a missing key is not stored in the map, so adding to it changes
            // nothing there.
            sets["z"].Add(5);
            Assert.False(sets.GetDictionary().ContainsKey("z"));
            sets.Remove("a", 2);
            // A plain HashSet would reuse the freed slot and list 2 first again; here the value
            // has to go to the end.
            sets.Add("a", 2);
            Assert.Equal(new[] { 1, 2 }, sets["a"]); // insertion order, whatever was removed
        }

        [Fact]
        public void Invoke_dispatches_by_argument_type_and_integer()
        {
            using var game = TestGame.Start(typeof(PoolAndInvokeTests));
            TargetTimer.Got.Clear();
            var target = game.Scene.AddChild<Target>();
            EntityEventSystem.Instance.Invoke(7001, new TimerCallback { Args = target });
            // An argument of the wrong class does not throw: the timer's Run is called with null.
            EntityEventSystem.Instance.Invoke(7001, new TimerCallback { Args = "not a target" });
            Assert.Equal(new[] { target, null }, TargetTimer.Got);
            Assert.Equal(42, EntityEventSystem.Instance.Invoke<OtherArg, int>(5, default));

            // The argument type is known but has no handler for this integer, so the message names
            // both.
            Assert.Equal("Invoke error: TimerCallback 7002",
                Assert.Throws<Exception>(() => EntityEventSystem.Instance.Invoke(7002, new TimerCallback())).Message);
            // Integer 5 is registered for this type, but its handler returns a value, so the call
            // without a result refuses it.
            Assert.Equal("Invoke error, not AInvokeHandler: OtherArg 5",
                Assert.Throws<Exception>(() => EntityEventSystem.Instance.Invoke(5, new OtherArg())).Message);
            // No handler takes this argument type at all, so the message leaves the integer out.
            Assert.Equal("Invoke error: DateTimeOffset",
                Assert.Throws<Exception>(() => EntityEventSystem.Instance.Invoke(1, new DateTimeOffset())).Message);
        }

        [Fact]
        public void Registration_refuses_duplicate_integers_and_non_handlers()
        {
            using var game = TestGame.Start(typeof(PoolAndInvokeTests));
            var e = Assert.Throws<Exception>(() => EntityEventSystem.Instance.AddTypes(TestGame.Types(typeof(Duplicates))));
            Assert.Equal("action type duplicate: TimerCallback 9001", e.Message);
            // The inner exception keeps the cause of the duplicate key, while the outer message
            // names the argument type and integer.
            Assert.IsType<ArgumentException>(e.InnerException);

            e = Assert.Throws<Exception>(() => EntityEventSystem.Instance.AddTypes(TestGame.Types(typeof(NotAHandler))));
            Assert.Equal("type not is callback: Plain", e.Message);
        }
    }
}
