/*
 * Checks when producer progress switches features on and in what order this is heard.
 * ManualAvailable and LevelUp publish events, the game's feature handlers compare the producer's
 * id and level with the feature rows, and the nested handlers here write what follows into the
 * static Seen list. A feature added later instead checks the present producers itself and turns on
 * without an event. Set-up opens the first line and gives enough money for the levels, then clears
 * Seen so each test starts from silence.
 */
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.features;

[Collection("GameStatics")]
public class FeatureActivationTests : IDisposable
{
    /// <summary>
    /// Static because the handlers are separate objects that have no reference to the test. Tests
    /// of one xUnit collection do not run in parallel, which keeps the classes that share this
    /// collection from mixing their entries.
    /// </summary>
    private static readonly List<string> Seen = new();
    private readonly WorldFixture f;

    public FeatureActivationTests()
    {
        Seen.Clear();
        f = new WorldFixture(typeof(FeatureActivationTests));
        f.G.Scene.AddComponent<SideBarAdComponent>();
        f.G.Scene.AddComponent<RateComponent>();
        f.First.UnlockFirstChild();
        f.Give(1_000_000_000);
        // Drops whatever the set-up itself caused, such as opening the line or receiving the
        // money.
        Seen.Clear();
    }

    public void Dispose() => f.Dispose();

    private RateComponent Rate => f.G.Scene.GetComponent<RateComponent>();
    private ResearchComponent Research => f.First.GetComponent<ResearchComponent>();

    [Event] public class F1 : AEvent<RateFeatureActivateEvent> { protected override GameTask Run(EntityScene s, RateFeatureActivateEvent a) { Seen.Add("Rate"); return GameTask.CompletedTask; } }
    [Event] public class F2 : AEvent<ResearchFeatureActivateEvent> { protected override GameTask Run(EntityScene s, ResearchFeatureActivateEvent a) { Seen.Add("Research"); return GameTask.CompletedTask; } }
    [Event] public class F3 : AEvent<WorldProgressFeatureActiveEvent> { protected override GameTask Run(EntityScene s, WorldProgressFeatureActiveEvent a) { Seen.Add("WorldProgress"); return GameTask.CompletedTask; } }
    [Event] public class F4 : AEvent<SideBarFeatureActivateEvent> { protected override GameTask Run(EntityScene s, SideBarFeatureActivateEvent a) { Seen.Add($"SideBar {a.data.Type}"); return GameTask.CompletedTask; } }

    /// <summary>A later handler of the level-up sees the switches already on.</summary>
    [Event]
    public class F5 : AEvent<ProducerLevelUpEvent>
    {
        protected override GameTask Run(EntityScene s, ProducerLevelUpEvent a)
        {
            // Adds an entry at every level-up while the rating switch is on, so its place in Seen
            // shows whether the switch came before this handler ran.
            if (s.GetComponent<RateComponent>() is { } rate && rate.IsActivate()) Seen.Add($"RateOnAt {a.data.GetComponent<WrapLevelComponent>().level}");
            return GameTask.CompletedTask;
        }
    }

    /// <summary>
    /// Goes up one level at a time, so the event is raised for each level on the way. The assertion
    /// also ends the loop if a level-up is refused, where it would otherwise run forever.
    /// </summary>
    private static void LevelTo(Producer p, int level)
    {
        while (p.GetComponent<WrapLevelComponent>().level < level) Assert.True(p.LevelUp());
    }

    /// <summary>
    /// Only buys the producer. Its first feature check comes later, with ManualAvailable or a
    /// level-up.
    /// </summary>
    private Producer Buy(int id)
    {
        Assert.True(f.Producers(101).UnlockChild(id));
        return f.Producer(101, id);
    }

    [Fact]
    public void Opening_and_levelling_the_first_producer_switches_its_features_on_once_each()
    {
        Producer p = f.Producer(101, 1001);
        p.ManualAvailable(); // world progress: producer 1001, level 1
        Assert.Equal(new[] { "WorldProgress" }, Seen);

        // One level short of the rare fish row, to pin the exact level at which it turns on.
        LevelTo(p, 2);
        Assert.False(f.Producers(101).IsProducerRareItemFeatureActivate());
        LevelTo(p, 3); // rare fish on every line of the current world, bought or not
        Assert.True(f.Producers(101).IsProducerRareItemFeatureActivate());
        Assert.True(f.Producers(102).IsProducerRareItemFeatureActivate());

        LevelTo(p, 20); // the double-income boost; the others need later producers
        Assert.Equal(new[] { "WorldProgress", "SideBar DoubleIncome" }, Seen);
        Assert.False(Rate.IsActivate());
        Assert.False(Research.featureComponent.active);
        LevelTo(p, 25);
        // Five more levels meet the same rows again and add nothing to Seen.
        Assert.Equal(2, Seen.Count);
    }

    [Fact]
    public void A_later_producer_meets_earlier_rows_and_every_feature_reacts_before_other_handlers()
    {
        Buy(1002);
        Producer p = Buy(1003);
        Seen.Clear();
        p.ManualAvailable(); // extra research offer: producer 1003, level 1; world progress needs only id >= 1001
        Assert.True(Research.addOptionFeatureComponent.active);
        Assert.False(Research.featureComponent.active);
        Assert.Equal(new[] { "WorldProgress" }, Seen);

        LevelTo(p, 4);
        Assert.False(Rate.IsActivate());
        LevelTo(p, 5);
        // Both entries come from the one level-up to 5. Rate stands before RateOnAt 5, so the
        // feature handler had finished when the later handler looked.
        Assert.Equal(new[] { "WorldProgress", "Rate", "RateOnAt 5" }, Seen);
        LevelTo(p, 10); // the boost and research rows of 1002 at level 10, in the fixed order
        Assert.True(Research.featureComponent.active);
        // Levels 5 to 10 each leave a RateOnAt entry, which is filtered out. Skip(2) then passes
        // over WorldProgress and Rate, leaving the two features that level 10 turned on.
        Assert.Equal(new[] { "SideBar DoubleSpeed", "Research" }, Seen.Where(e => !e.StartsWith("RateOnAt", StringComparison.Ordinal)).Skip(2));
        Assert.Equal(1, Seen.Count(e => e == "Rate"));
    }

    [Fact]
    public void A_switch_made_after_its_producer_got_there_turns_on_silently()
    {
        Buy(1002);
        Producer p = Buy(1003);
        // With the component gone, levelling to 4 has no rating switch to act on, and the new
        // component must judge the state it finds.
        f.G.Scene.RemoveComponent<RateComponent>();
        LevelTo(p, 4);
        f.G.Scene.AddComponent<RateComponent>();
        Assert.False(Rate.IsActivate()); // level 4 is short of 5

        LevelTo(p, 5);
        // The level stays at 5 when the component is replaced, so the new one turns on from its
        // own check as it is added. No level-up happens at that point, and Seen was cleared just
        // before.
        f.G.Scene.RemoveComponent<RateComponent>();
        Seen.Clear();
        f.G.Scene.AddComponent<RateComponent>();
        Assert.True(Rate.IsActivate());
        LevelTo(p, 8);
        Assert.DoesNotContain("Rate", Seen);
    }

    [Fact]
    public void The_self_check_needs_the_named_producer_bought_in_a_bought_line()
    {
        // producer 1003 at a high level but not bought: the switch stays off
        Producer p = f.Producer(101, 1003);
        // Writes the level directly, which raises no event and does not buy the producer. The
        // level condition is met and only the purchase is missing.
        p.GetComponent<WrapLevelComponent>().level = 30;
        f.G.Scene.RemoveComponent<RateComponent>();
        f.G.Scene.AddComponent<RateComponent>();
        Assert.False(Rate.IsActivate());

        // a switch whose producer is in a locked line
        var feature = WrapFeatureComponentFactory.NewChild(f.G.Scene, 19); // producer 1004 on line 102, level 3
        // Producer 1004 gets its purchase and level first, so the locked line is the only thing
        // left that can refuse. Opening the line then lets the same feature pass.
        f.Producer(102, 1004).GetComponent<WrapUnlockComponent>().isUnlock = true;
        f.Producer(102, 1004).GetComponent<WrapLevelComponent>().level = 3;
        Assert.False(FeatureContext.SelfCheckActivate(feature));
        f.Line(102).GetComponent<WrapUnlockComponent>().isUnlock = true;
        Assert.True(FeatureContext.SelfCheckActivate(feature));
        Assert.False(FeatureContext.SelfCheckActivate(feature)); // on already
    }

    [Fact]
    public void The_rating_switch_survives_a_save_as_the_child_the_tree_holds()
    {
        Buy(1002);
        Producer p = Buy(1003);
        LevelTo(p, 5);
        Assert.True(Rate.IsActivate());
        // Saves and loads the component alone. The old one is removed before the loaded one takes
        // its place on the scene.
        RateComponent loaded = ModelGame.RoundTrip(Rate);
        f.G.Scene.RemoveComponent<RateComponent>();
        f.G.Scene.AddComponent(loaded);
        Assert.True(loaded.IsActivate());
        // The field and the tree must refer to one object: a parent equal to the loaded component
        // and a single child rule out a second copy made on loading.
        Assert.Same(loaded, loaded.featureComponent.Parent);
        Assert.Single(loaded.Children);
    }

    [Fact]
    public void The_feature_handlers_come_first_among_the_game_handlers_of_their_events()
    {
        // Walks the types of the assembly that holds Entity, in the order GameTypes gives them,
        // and takes the first marked handler for the event. The handlers in this test assembly are
        // left out. Placing another handler for the same event ahead of the feature one would
        // break the test.
        static string First<E>() where E : struct => EntityEventSystem.GameTypes(typeof(Entity).Assembly)
            .Select(kv => kv.Value)
            .Where(t => t.GetCustomAttributes(typeof(EventAttribute), false).Length > 0 && typeof(AEvent<E>).IsAssignableFrom(t))
            .Select(t => t.Name)
            .First();

        Assert.Equal(nameof(ProducerLevelUpEventFeatureActivate), First<ProducerLevelUpEvent>());
        Assert.Equal(nameof(ProducerManualAvailableEventFeatureActive), First<ProducerManualAvailableEvent>());
    }
}
