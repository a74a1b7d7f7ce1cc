/*
 * Takes a fresh save through the world registry, its first world, and that world's production
 * lines and producers: purchases, unlock switches, hiding, the midnight reset and saving. xUnit
 * builds a new instance, and with it a new WorldFixture, for each test, and Dispose takes the
 * fixture down. Announcements from the game code arrive as strings in one static list, so a test
 * clears it just before a step whose exact sequence it compares. The save tests put a
 * round-tripped WorldComponent into the scene in place of the live one and then read from the
 * loaded object.
 */
namespace Quorvane.Tests.model.world;

[Collection("GameStatics")]
public class WorldTests : IDisposable
{
    private readonly WorldFixture f = new();
    /// <summary>
    /// Building the save already writes here ("WorldUnlock 1"), and the list is static, so an exact
    /// comparison without an earlier Clear would also see setup entries.
    /// </summary>
    private List<string> Events => WorldFixture.Events;

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_new_save_has_every_world_with_the_first_bought_and_current_and_its_lines_locked()
    {
        Assert.Equal(f.Tables().TbWorld.DataList.Count, f.Worlds.GetChildDict().GetValueCount());
        Assert.True(f.First.IsUnlock());
        Assert.Same(f.First, f.Worlds.GetCurrent());
        Assert.Contains("WorldUnlock 1", Events);
        Assert.Equal(100, f.Wallet.money); // the first world costs 0 here
        // Lines exist as children from the start; buying one adds it to the separate unlock list,
        // which is why that list is empty while the dictionary holds both ids.
        Assert.Equal(new[] { 101, 102 }, f.Lines.GetChildDict().dict.Keys);
        Assert.Empty(f.Lines.GetUnlockChildDict().list);
        Assert.Null(f.Lines.GetNextUnlockChild());
        // With no producer bought there is none that is not due, so the answer is true. The first
        // purchase turns it false until that producer gets AddDue.
        Assert.True(f.Lines.AllIsDue());
        Assert.Equal(0, f.Lines.GetAllProducerCount());
        Assert.False(f.Worlds.CanSwitchToNextWorld());
        Assert.Null(f.Worlds.GetNextUnlockChild());
        // World 1 is bought but has no switch of its own, so the answer is false, the same as for
        // a world whose switch is off.
        Assert.False(f.Worlds.IsWorldUnlockFeatureActivate(1));
        Assert.False(f.Worlds.IsWorldUnlockFeatureActivate(2));
        Assert.False(f.Worlds.UnlockChild(1)); // bought already
    }

    // The rule tables: the second world's switch is feature 10 (producer 1006, level 10), the
    // third world's feature 11 (producer 1006, level 50).
    [Fact]
    public void A_new_save_has_both_world_unlock_switches_off_and_producer_progress_turns_them_on_once()
    {
        WrapFeatureComponent second = f.Worlds.secondWorldUnlockFeatureComponent, third = f.Worlds.thirdWorldUnlockFeatureComponent;
        Assert.Equal((10, 11), (second.configId, third.configId));
        // The switches hang under the child dictionary, not the registry itself; the save test
        // finds them by filtering that dictionary's Children by type.
        Assert.Same(f.Worlds.GetChildDict(), second.Parent);
        Assert.Same(f.Worlds.GetChildDict(), third.Parent);
        Assert.False(second.active || third.active);

        // Producer and level must both match: 1006 is one level short here, and 1005 is at the
        // right level but is the wrong producer.
        Assert.False(f.Worlds.WorldUnlockFeatureActivate(1006, 9));
        Assert.False(f.Worlds.WorldUnlockFeatureActivate(1005, 10));
        Assert.False(f.Worlds.IsWorldUnlockFeatureActivate(2));
        Assert.True(f.Worlds.WorldUnlockFeatureActivate(1006, 10));
        Assert.True(f.Worlds.IsWorldUnlockFeatureActivate(2));
        Assert.False(f.Worlds.IsWorldUnlockFeatureActivate(3));
        Assert.Equal(new[] { "WorldUnlockFeature -" }, Events.Where(e => e.StartsWith("WorldUnlockFeature", StringComparison.Ordinal))); // this table set has no world 2
        Assert.False(f.Worlds.WorldUnlockFeatureActivate(1006, 10)); // on already: no second announcement
        // The second world's switch is already on, so this true can only come from the third
        // world's switch reaching its level of 50.
        Assert.True(f.Worlds.WorldUnlockFeatureActivate(1006, 50));
        Assert.True(f.Worlds.IsWorldUnlockFeatureActivate(3));
        Assert.False(f.Worlds.IsWorldUnlockFeatureActivate(4));
    }

    [Fact]
    public void Level_ups_reach_the_world_unlock_switches_through_feature_activation()
    {
        f.First.UnlockFirstChild();
        // Enough money that no later purchase or level-up in this test can fail on its price.
        f.Give(1e12);
        foreach (int id in new[] { 1002, 1003 }) f.Producers(101).UnlockChild(id);
        f.Lines.UnlockChild(102);
        // A bought second line starts with a build countdown, so it is made available and opened
        // by calls here instead of by waiting.
        f.Line(102).OnAdAvailable();
        f.Line(102).ManualAvailable();
        foreach (int id in new[] { 1004, 1005, 1006 }) f.Producers(102).UnlockChild(id);
        Producer last = f.Producer(102, 1006);
        // A bought producer stands at level 1, so these eight calls bring it to level 9, one short
        // of the switch. The ninth call below reaches 10.
        for (int level = 2; level < 10; level++) last.LevelUp();
        Assert.False(f.Worlds.IsWorldUnlockFeatureActivate(2));
        last.LevelUp();
        Assert.True(f.Worlds.IsWorldUnlockFeatureActivate(2));
    }

    [Fact]
    public void A_loaded_save_keeps_the_switches_and_one_without_them_gets_them_checked_against_its_producers()
    {
        f.Worlds.WorldUnlockFeatureActivate(1006, 10);
        WorldComponent loaded = ModelGame.RoundTrip(f.Worlds);
        // The live component leaves first, because the loaded one takes its place in the scene
        // under the same type.
        f.G.Scene.RemoveComponent<WorldComponent>();
        f.G.Scene.AddComponent(loaded);
        Assert.True(loaded.IsWorldUnlockFeatureActivate(2));
        Assert.False(loaded.IsWorldUnlockFeatureActivate(3));
        // Loading must reuse the saved switches; creating them again without looking would give
        // four.
        Assert.Equal(2, loaded.GetChildDict().Children.Values.OfType<WrapFeatureComponent>().Count());

        // a save written before the switches existed: its player already has producer 1006 at level 10
        f.G.Scene.RemoveComponent<WorldComponent>();
        WorldComponent fresh = f.G.Scene.AddComponent<WorldComponent>();
        fresh.GetFirstChild().UnlockFirstChild();
        f.Give(1e12);
        ProducerComponent line1 = fresh.GetFirstChild().GetComponent<ProductionLineComponent>().GetChild(101).GetComponent<ProducerComponent>();
        foreach (int id in new[] { 1002, 1003 }) line1.UnlockChild(id);
        ProductionLineComponent lines = fresh.GetFirstChild().GetComponent<ProductionLineComponent>();
        lines.UnlockChild(102);
        ProducerComponent line2 = lines.GetChild(102).GetComponent<ProducerComponent>();
        foreach (int id in new[] { 1004, 1005, 1006 }) line2.UnlockChild(id);
        // The level is written directly instead of through LevelUp, so no level-up turns a switch
        // on and only the check made on loading can do it.
        line2.GetChild(1006).GetComponent<WrapLevelComponent>().level = 12;
        // ToList copies the switches first, since disposing them may change the Children being
        // enumerated. Clearing both fields as well leaves a save with no trace of them.
        foreach (var sw in fresh.GetChildDict().Children.Values.OfType<WrapFeatureComponent>().ToList()) sw.Dispose();
        fresh.secondWorldUnlockFeatureComponent = fresh.thirdWorldUnlockFeatureComponent = null;

        WorldComponent old = ModelGame.RoundTrip(fresh);
        f.G.Scene.RemoveComponent<WorldComponent>();
        f.G.Scene.AddComponent(old);
        // Both switches are back after loading. Level 12 is past the second world's 10 but short
        // of the third world's 50, so only one of them comes on.
        Assert.Equal(new[] { 10, 11 }, old.GetChildDict().Children.Values.OfType<WrapFeatureComponent>().Select(s => s.configId).Order());
        Assert.True(old.IsWorldUnlockFeatureActivate(2)); // the new switch checked producer 1006 at level 12
        Assert.False(old.IsWorldUnlockFeatureActivate(3));
    }

    [Fact]
    public void Opening_the_first_line_buys_and_opens_it_and_buys_its_first_producer()
    {
        Events.Clear();
        f.First.UnlockFirstChild();
        Assert.Equal(new[] { "Money", "LineUnlock 101", "LineOpened 101", "Money", "ProducerAvailable 1001", "ProducerUnlock 1001", "UnlockFirstProducer 1001" }, Events);
        ProductionLine line = f.Line(101);
        Assert.True(FeatureGroup.IsManualAvailable(line));
        Assert.Equal(1, f.Lines.GetAllProducerCount());
        Assert.False(f.Lines.AllIsDue());
        f.Producer(101, 1001).AddDue();
        Assert.True(f.Lines.AllIsDue());

        Events.Clear();
        f.Lines.UnlockFirstChild(); // already bought: nothing but nothing new
        Assert.DoesNotContain(Events, e => e.StartsWith("UnlockFirstProducer", StringComparison.Ordinal) || e.StartsWith("LineUnlock", StringComparison.Ordinal));
        // The announcement is repeated on each call for as long as producer 1001 has not been
        // opened by hand; ManualAvailable below ends that.
        f.First.CheckFirstChildManual();
        f.First.CheckFirstChildManual();
        Assert.Equal(2, Events.Count(e => e == "UnlockFirstProducer 1001"));
        f.Producer(101, 1001).ManualAvailable();
        Events.Clear();
        f.First.CheckFirstChildManual();
        Assert.Empty(Events);
    }

    [Fact]
    public void The_second_line_waits_for_every_producer_of_the_first_and_builds_over_its_countdown()
    {
        f.First.UnlockFirstChild();
        f.Give(1_000_000, 100);
        ProductionLine second = f.Line(102);
        Assert.Equal(5000, second.GetUnlockCost().doubleValue); // 5 × 10^3
        Assert.False(f.Lines.CanUnlockChild(102));
        f.Producers(101).UnlockChild(1002);
        Assert.False(second.IsPreUnlock());
        f.Producers(101).UnlockChild(1003);
        Assert.True(second.IsPreUnlock());
        Events.Clear();
        Assert.True(f.Lines.UnlockChild(102));
        Assert.Equal(new[] { "Money", "LineUnlock 102" }, Events);
        Assert.True(second.GetComponent<AvailableComponent>().HasTimer());
        Assert.Same(second, f.Lines.GetLastUnlockChild());
        Assert.Null(f.Lines.GetNextUnlockChild());

        // the gem skip costs the price of the last refresh
        f.G.Seconds(61);
        Assert.Equal(18, second.GetComponent<AvailableComponent>().currencyInfo.value); // 20 less 2 for the first whole minute
        int gems = f.Wallet.gem;
        Events.Clear();
        second.OnGemAvailable();
        Assert.Equal(gems - 18, f.Wallet.gem);
        Assert.Equal(new[] { "Gem", "LineBuilt 102" }, Events);
        Assert.True(second.IsAvailable());
        Events.Clear();
        // The gem skip must also end the countdown; if it went on running, a second LineBuilt
        // could turn up here.
        f.G.Seconds(2);
        Assert.Empty(Events);
        Assert.False(f.Lines.AllUnlock()); // producers of line 102 not bought
    }

    [Fact]
    public void The_first_world_counts_no_hidden_seconds_its_shop_floor_earns_them()
    {
        f.First.UnlockFirstChild();
        f.Producer(101, 1001).ManualAvailable(); // 3 every 5 s
        Assert.False(f.First.CountsHiddenSeconds());
        Events.Clear();
        f.First.Hide();
        Assert.False(f.First.isShow);
        // At 3 every 5 s these 90 seconds would be worth 54, so a sale total of zero shows that
        // hidden time was not counted.
        f.G.Seconds(90);
        f.First.Show();
        Assert.True(f.First.isShow);
        Assert.Equal((0.0, 0), (f.First.saleMoney, f.First.saleTimes));
        // Hide 1 is filtered out, so this holds that nothing but the return was announced over the
        // whole hidden spell.
        Assert.Equal(new[] { "Show 1" }, Events.Where(e => e != "Hide 1"));
        double money = f.Wallet.money;
        Assert.Equal(0, f.First.ClearMoney());
        Assert.Equal(money, f.Wallet.money);
    }

    [Fact]
    public void Midnight_clears_every_worlds_star_advertisement_counter()
    {
        f.First.starDailyTimes.times = 3;
        Assert.Equal(10, f.First.starDailyTimes.maxTimes);
        // Publishing the event directly tests the reset without moving the clock to midnight.
        EntityEventSystem.Instance.Publish(f.G.Scene, new DailyMidnightCycleEvent());
        Assert.Equal(0, f.First.starDailyTimes.times);
    }

    [Fact]
    public void A_loaded_registry_keeps_what_was_bought_and_makes_the_first_world_current()
    {
        f.First.UnlockFirstChild();
        f.Give(1_000_000);
        f.Producers(101).UnlockChild(1002);
        f.Producers(101).UnlockChild(1003);
        f.Lines.UnlockChild(102);
        f.G.Seconds(10); // 290 s of the line's build left
        f.First.starDailyTimes.times = 4;
        // Fish 3 is added twice, yet the loaded list holds it once, so a repeated add leaves no
        // duplicate.
        f.Lines.AddFish(3);
        f.Lines.AddFish(3);
        f.Lines.GemFish(3);
        f.First.AddMoney(10);

        WorldComponent loaded = ModelGame.RoundTrip(f.Worlds);
        f.G.Scene.RemoveComponent<WorldComponent>();
        f.G.Scene.AddComponent(loaded);
        World w = loaded.GetFirstChild();
        Assert.Same(w, loaded.GetCurrent());
        Assert.Same(w, loaded.GetLastUnlockChild());
        var lines = w.GetComponent<ProductionLineComponent>();
        // The list is compared in order: lines and producers must come back in the order they were
        // bought, with 102 as the last line.
        Assert.Equal(new[] { 101, 102 }, lines.GetUnlockChildDict().list.Select(l => l.GetComponent<ConfigIdComponent>().configId));
        Assert.Equal(102, lines.GetLastUnlockChild().DocData.Id);
        Assert.Equal(new[] { 1001, 1002, 1003 }, lines.GetChild(101).GetComponent<ProducerComponent>().GetUnlockChildDict().list.Select(p => ((Producer)p).DocData.Id));
        // The rest time is in milliseconds: 290 s left of the build gives 290,000.
        Assert.Equal(290_000, lines.GetChild(102).GetComponent<AvailableComponent>().actionTimer.restTime);
        Assert.Equal(new[] { 3 }, lines.IsGetFishList);
        Assert.True(lines.CheckGemFish(3));
        Assert.False(lines.CheckGemFish(4));
        Assert.Equal((4, 10), (w.starDailyTimes.times, w.starDailyTimes.maxTimes));
        Assert.Equal((0.0, 0), (w.saleMoney, w.saleTimes));
        Assert.NotNull(w.GetComponent<AccumulateSecondComponent>());
        Assert.NotNull(lines.GetChild(101).GetComponent<ProducerComponent>().producerRareItemFeatureComponent);

        // the loaded build goes on
        f.G.Seconds(290);
        // The countdown resumes instead of starting over: with the 10 s spent before the save, 290
        // s is just enough to finish it.
        Assert.True(lines.GetChild(102).IsAvailable());
        Assert.Contains("LineBuilt 102", Events);
    }
}

internal static class WorldFixtureTables
{
    /// <summary>
    /// Reads the tables from the ConfigTablesComponent singleton, so it works only while a fixture
    /// has them loaded.
    /// </summary>
    public static Tables Tables(this WorldFixture f) => ConfigTablesComponent.Instance.tables;
}
