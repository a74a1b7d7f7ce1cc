/*
 * Covers the fish catalogue of a world, which has one entry for each item row. An entry unlocks
 * when a producer is given that fish or through UnlockChild, and GetReward then pays its gems a
 * single time. The catalogue's own switch is separate: entries unlock while it is off. The last
 * tests reload the worlds to see that unlocks and rewards are kept and that a missing catalogue is
 * created.
 */
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.features;

[Collection("GameStatics")]
public class CatalogueTests : IDisposable
{
    private readonly WorldFixture f = new(typeof(FeatureEvents));
    private List<string> Events => WorldFixture.Events;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up on each use, so after a reload it gives the loaded catalogue and not the old one.
    /// </summary>
    private IllustratedComponent Catalogue => f.G.Scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<IllustratedComponent>();

    /// <summary>
    /// Opens the first producer for tests that go on to change its fish. The events are cleared
    /// last, so a test hears only what it causes itself.
    /// </summary>
    private Producer OpenFirst()
    {
        f.First.UnlockFirstChild();
        Producer p = f.Producer(101, 1001);
        p.ManualAvailable();
        Events.Clear();
        return p;
    }

    [Fact]
    public void A_catalogue_has_an_entry_per_fish_in_file_order_with_its_switch_off()
    {
        Assert.Equal(f.G.Tables.TbItem.DataList.Select(r => r.Id), Catalogue.GetChildDict().dict.Keys);
        Assert.Equal(1, Catalogue.GetChildDict().firstConfigId);
        Assert.All(Catalogue.GetChildDict().dict.Values, e => Assert.False(((Illustrated)e).IsUnlock()));
        Assert.Equal("Carp", Catalogue.GetChild(1).DocData.ItemName);
        // An id without an entry gives null and no exception.
        Assert.Null(Catalogue.GetChild(999));
        Assert.Equal(IllustratedComponentSystem.FeatureConfigId, Catalogue.GetFeature().configId);
        Assert.False(Catalogue.IsActivate());
        Assert.False(Catalogue.HasRedDot());
    }

    [Fact]
    public void The_switch_turns_on_once_and_announces_the_catalogue()
    {
        DocFeature row = f.G.Tables.TbFeature.Get(IllustratedComponentSystem.FeatureConfigId);
        Events.Clear();
        // One short of the needed value, with the right id, is refused.
        Assert.False(Catalogue.Activate(row.ActiveId, row.ActiveValue - 1));
        Assert.True(Catalogue.Activate(row.ActiveId, row.ActiveValue));
        // Both numbers are above what the row asks for, so the refusal can only come from the
        // switch being on already.
        Assert.False(Catalogue.Activate(row.ActiveId + 5, row.ActiveValue + 5));
        Assert.Equal(new[] { "IllustratedActive True" }, Events);
        Assert.True(Catalogue.IsActivate());
    }

    [Fact]
    public void Choosing_a_fish_unlocks_its_entry_in_the_current_world_only_and_once()
    {
        World other = f.G.Scene.AddChild<World, int>(1); // a second world outside the registry
        OpenFirst();
        // Replacing the producer's fish leads to the unlock; the test does not call the catalogue
        // itself. The second world has the same entries, and its entry 2 must stay locked.
        f.Producer(101, 1001).GetComponent<ProductionListComponent>().AdReplace(2);
        Assert.Equal(new[] { "Money", "IllustratedUnlock 2" }, Events); // the free unlock pays 0
        Assert.True(Catalogue.GetChild(2).IsUnlock()); // the switch is still off
        Assert.False(Catalogue.IsActivate());
        Assert.Equal(new[] { 2 }, Catalogue.GetUnlockChildDict().list.Select(e => e.GetComponent<ConfigIdComponent>().configId));
        Assert.False(other.GetComponent<IllustratedComponent>().GetChild(2).IsUnlock());

        Events.Clear();
        // The same fish again, first through the producer and then directly: the entry is open, so
        // neither way raises an event.
        f.Producer(101, 1001).GetComponent<ProductionListComponent>().AdReplace(2);
        Assert.False(Catalogue.UnlockChild(2));
        Assert.Empty(Events);

        f.Producer(101, 1001).GetComponent<ProductionListComponent>().AdReplace(999); // no such fish
        // The list still holds only fish 2, so the unknown id neither failed nor added an entry.
        Assert.Single(Catalogue.GetUnlockChildDict().list);
    }

    [Fact]
    public void The_reward_of_an_unlocked_entry_pays_its_gems_once()
    {
        Illustrated carp = Catalogue.GetChild(1);
        Assert.False(carp.GetReward()); // still locked: nothing to take
        Assert.Equal(0, f.Wallet.gem);

        Assert.True(Catalogue.UnlockChild(1));
        // The red dot is lit by an entry that is unlocked with its reward not yet taken, and goes
        // out when the reward is paid.
        Assert.True(Catalogue.HasRedDot());
        Events.Clear();
        Assert.True(carp.GetReward());
        Assert.False(carp.GetReward());
        Assert.Equal(f.G.Tables.TbWorldConfig.IllustratedGemReward, f.Wallet.gem);
        Assert.Equal(new[] { "Gem", "IllustratedReward 1" }, Events);
        Assert.True(carp.IsGetReward());
        Assert.True(Catalogue.IsIllustratedHasGetRewardById(1));
        Assert.False(Catalogue.HasRedDot());
    }

    [Fact]
    public void A_loaded_save_keeps_unlocks_and_rewards_and_rebuilds_the_unlocked_entries()
    {
        Catalogue.UnlockChild(3);
        Catalogue.UnlockChild(101);
        // Only entry 3 takes its reward. Entry 101 stays unlocked without it, so after the load
        // the two differ and the red dot must still be lit.
        Catalogue.GetChild(3).GetReward();
        Catalogue.Activate(1006, 50);

        FeatureEvents.ReloadWorlds(f);
        IllustratedComponent loaded = Catalogue;
        Assert.Equal(ConfigTablesComponent.Instance.tables.TbItem.DataList.Count, loaded.GetChildDict().GetValueCount());
        // Sorted before comparing, because the order of the rebuilt list is not part of what is
        // checked.
        Assert.Equal(new[] { 3, 101 }, loaded.GetUnlockChildDict().list.Select(e => e.GetComponent<ConfigIdComponent>().configId).Order());
        Assert.True(loaded.GetChild(3).HasGetReward);
        Assert.False(loaded.GetChild(101).HasGetReward);
        Assert.True(loaded.HasRedDot());
        Assert.True(loaded.IsActivate());
    }

    [Fact]
    public void A_world_saved_before_it_had_a_catalogue_or_achievements_gets_them_fresh_on_loading()
    {
        // Taking both components off before the reload gives a save without them, so the loading
        // code has to add them.
        f.First.RemoveComponent<IllustratedComponent>();
        f.First.RemoveComponent<AchievementComponent>();
        FeatureEvents.ReloadWorlds(f);
        Assert.Equal(ConfigTablesComponent.Instance.tables.TbItem.DataList.Count, Catalogue.GetChildDict().GetValueCount());
        Assert.Equal(3, f.G.Scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<AchievementComponent>().childList.Count);
    }
}
