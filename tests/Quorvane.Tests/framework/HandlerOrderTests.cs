using Quorvane.Engine.Tasks;

namespace Quorvane.Tests
{
    /// <summary>
    /// Handlers of one event run in the order their classes are written (the build lists the
    /// game's folders from the model up, then each folder's files by path), never in the order of
    /// their names, so a rename cannot change what the game does.
    /// </summary>
    [Collection("GameStatics")]
    public class HandlerOrderTests
    {
        public static readonly List<string> Trace = new();

        public struct Knock { }

        // written first, named to sort last
        [Event]
        public class ZuluHandler : InstantEvent<Knock>
        {
            protected override void On(EntityScene scene, Knock a) => Trace.Add("first written");
        }

        [Event]
        public class AlphaHandler : InstantEvent<Knock>
        {
            protected override void On(EntityScene scene, Knock a) => Trace.Add("second written");
        }

        [Fact]
        public void Handlers_run_in_the_order_they_are_written_whatever_their_names()
        {
            Trace.Clear();
            using var game = TestGame.Start(typeof(HandlerOrderTests));
            EntityEventSystem.Instance.Publish(game.Scene, new Knock());
            Assert.Equal(new[] { "first written", "second written" }, Trace);
        }

        // Handlers that read what another handler of the same event changes: the one that
        // changes it must run first.
        public static TheoryData<Type, Type, Type> Dependent => new()
        {
            // a level-up switches features on before the counter, the pond and the main screen look at them
            { typeof(ProducerLevelUpEvent), typeof(ProducerLevelUpEventFeatureActivate), typeof(ShopFloorHandlers.ProducerLevelUpEventCashierUnlock) },
            { typeof(ProducerLevelUpEvent), typeof(ProducerLevelUpEventFeatureActivate), typeof(ShopFloorManualFishingHandlers.ProducerLevelUpEventManualFishingUnlock) },
            { typeof(ProducerLevelUpEvent), typeof(ProducerLevelUpEventFeatureActivate), typeof(ProducerLevelUpEventUIMainRefresh) },
            // opening a producer by hand does the same before the upgrade panel, the views and the currency bar
            { typeof(ProducerManualAvailableEvent), typeof(ProducerManualAvailableEventFeatureActive), typeof(ProducerManualAvailableEventUIUpgradeRefresh) },
            { typeof(ProducerManualAvailableEvent), typeof(ProducerManualAvailableEventFeatureActive), typeof(ProducerManualAvailableEventViewRefresh) },
            { typeof(ProducerManualAvailableEvent), typeof(ProducerManualAvailableEventFeatureActive), typeof(ProducerManualAvailableEventUICurrencyBarRefresh) },
            // a producer's star counts towards its world before the panels show the world's stars
            { typeof(ProducerStarEvent), typeof(ProducerStarEventWorldProgress), typeof(ProducerStarEventUIUpgradeRefresh) },
            { typeof(ProducerStarEvent), typeof(ProducerStarEventWorldProgress), typeof(ProducerStarEventProducerViewRefresh) },
            // the first money sets the flag that shows the currency bar's money before the bar refreshes
            { typeof(MoneyRefreshEvent), typeof(MoneyRefreshEventEventStatsRefresh), typeof(MoneyRefreshEventEventUIMainRefresh) },
        };

        // A window's start reads the classes' attributes on several threads, each taking every
        // n-th class: every class is read once, as on one thread.
        [Theory]
        [InlineData(2)]
        [InlineData(4)]
        [InlineData(7)]
        public void The_classes_attributes_read_on_several_threads_are_those_read_on_one(int threads)
        {
            var types = EntityEventSystem.GameTypes(typeof(Entity).Assembly).ToList();
            var one = EntityEventSystem.ScanAttributes(types);
            var several = EntityEventSystem.ScanAttributes(types, threads);
            Assert.Equal(one.Keys.OrderBy(t => t.FullName), several.Keys.OrderBy(t => t.FullName));
            foreach (var (type, attributes) in one)
                Assert.Equal(attributes.Select(a => a.GetType()), several[type].Select(a => a.GetType()));
        }

        [Theory]
        [MemberData(nameof(Dependent))]
        public void A_handler_that_changes_state_runs_before_the_handlers_that_read_it(Type evt, Type earlier, Type later)
        {
            var tables = EntityEventSystem.BuildTables(EntityEventSystem.GameTypes(typeof(Entity).Assembly));
            List<Type> order = tables.AllEvents[evt].Select(e => e.IEvent.GetType()).ToList();
            Assert.Contains(earlier, order);
            Assert.Contains(later, order);
            Assert.True(order.IndexOf(earlier) < order.IndexOf(later),
                $"{evt.Name}: {earlier.Name} must run before {later.Name}; order: {string.Join(", ", order.Select(t => t.Name))}");
        }
    }
}
