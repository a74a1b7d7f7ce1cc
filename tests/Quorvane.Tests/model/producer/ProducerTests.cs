/*
 * Follows producers through their life: buying in chain order, levelling, stars, resets, rare
 * fish, replacing the fish and a save round trip. Most tests start from OpenFirst, which leaves
 * producer 1001 bought, opened and the event list empty. Money and gems come from f.Give or are
 * set on the wallet, and levels or resets are written straight into the components to reach a
 * limit quickly. Exact event lists check order as well as content, so a step that publishes must
 * come after the Clear it is measured from.
 */
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.producer;

[Collection("GameStatics")]
public class ProducerTests : IDisposable
{
    private readonly WorldFixture f = new();
    private List<string> Events => WorldFixture.Events;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Unlocking the first line buys producer 1001 but leaves it closed; ManualAvailable opens it.
    /// The events of both steps are dropped, so tests see their own alone.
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
    public void Buying_pays_then_builds_then_announces_and_an_exact_wallet_is_enough()
    {
        OpenFirst();
        f.Wallet.money = 0;
        Producer p = f.Producer(101, 1002);
        // One short of the price of 600: the purchase is refused and the wallet must keep all 599.
        f.Give(599);
        Assert.False(f.Producers(101).UnlockChild(1002));
        Assert.Equal(599, f.Wallet.money);
        // Giving money publishes an event of its own, so the check looks for producer events
        // instead of an empty list.
        Assert.DoesNotContain(Events, e => e.StartsWith("Producer", StringComparison.Ordinal));
        f.Give(1);
        Events.Clear();
        Assert.True(f.Producers(101).UnlockChild(1002));
        Assert.Equal(0, f.Wallet.money);
        // The order is part of the rule: payment first, then the building state, then the
        // announcement.
        Assert.Equal(new[] { "Money", "ProducerAvailable 1002", "ProducerUnlock 1002" }, Events);
        Assert.Equal(2, p.GetComponent<ProductionListComponent>().itemId); // first fish of its list
        Assert.False(p.GetComponent<AvailableComponent>().isAvailable); // building for 60 s
        Assert.Same(p, f.Producers(101).GetLastUnlockChild());
        Assert.Equal(1003, f.Producers(101).GetNextUnlockChild().DocData.Id);
    }

    [Fact]
    public void Producers_are_bought_in_chain_order_and_the_previous_one_only_needs_to_be_bought()
    {
        OpenFirst();
        f.Give(1_000_000);
        ProducerComponent reg = f.Producers(101);
        Assert.Equal(new[] { 1001, 1002, 1003 }, reg.GetChildDict().dict.Keys);
        // 1003 is refused although money is plentiful, because 1002 before it in the chain is not
        // bought yet.
        Assert.False(reg.CanUnlockChild(1003));
        Assert.True(reg.UnlockChild(1002));
        Assert.False(f.Producer(101, 1002).GetComponent<AvailableComponent>().isAvailable);
        Assert.True(reg.UnlockChild(1003));
        Assert.Null(reg.GetNextUnlockChild());
        Assert.False(reg.UnlockChild(1003)); // twice
    }

    [Fact]
    public void Levelling_to_the_star_interval_earns_a_star_with_its_gems_and_the_world_counts_it()
    {
        Producer p = OpenFirst();
        f.Give(100_000);
        int gems = f.Wallet.gem;
        // Eight upgrades from level 1 to 9, one short of the first star; starProgress already
        // starts at 1 on level 1, so it reads 9.
        for (int level = 2; level <= 9; level++) Assert.True(p.LevelUp());
        Assert.Equal(0, p.GetStar());
        Assert.Equal(9, p.GetComponent<WrapStarComponent>().starProgress);
        Events.Clear();
        Assert.True(p.LevelUp()); // level 10
        // The star comes from the same LevelUp call, after the level itself: its gems are paid
        // before the star is announced.
        Assert.Equal(new[] { "Money", "ProducerLevelUp 1001", "Gem", "ProducerStar 1001" }, Events);
        Assert.Equal(1, p.GetStar());
        // The next star needs 15 levels instead of 10, so the interval grows as stars are earned.
        Assert.Equal(15, p.GetComponent<WrapStarComponent>().interval);
        Assert.Equal(gems + 5, f.Wallet.gem);
        Assert.Equal(1, f.First.GetTotalStar());
    }

    [Fact]
    public void No_level_past_the_maximum_and_resets_cost_gems_until_they_run_out()
    {
        Producer p = OpenFirst();
        f.Give(1_000_000);
        Events.Clear();
        // Written directly, which publishes nothing and earns no stars; the event list stays empty
        // for the check below.
        p.GetComponent<WrapLevelComponent>().level = 50;
        Assert.False(p.LevelUp());
        // Returns nothing to assert on, so the empty event list and the unchanged level show that
        // it did nothing.
        p.AdUpgradeLevel();
        Assert.Empty(Events);
        Assert.Equal(50, p.GetComponent<WrapLevelComponent>().level);

        Assert.True(p.IsRequiredReset());
        Assert.Equal(50, p.GetResetCost().value);
        Assert.False(p.Reset()); // no gems
        f.Give(0, 50);
        Assert.True(p.Reset());
        // A reset spends all 50 gems, counts itself and sends the level back to 1.
        Assert.Equal((1, 1, 0), (p.GetReset(), p.GetComponent<WrapLevelComponent>().level, f.Wallet.gem));
        Assert.Contains("ProducerReset 1001", Events);

        // A producer is finished when both limits are met, level 50 and three resets. A maxReset
        // of 0 lifts the second limit, so it can be reset again.
        p.GetComponent<WrapResetComponent>().reset = 3;
        p.GetComponent<WrapLevelComponent>().level = 50;
        Assert.True(p.IsMax());
        p.GetComponent<WrapResetComponent>().maxReset = 0; // no limit
        Assert.False(p.IsMax());
        Assert.True(p.IsRequiredReset());
    }

    [Fact]
    public void Rare_fish_are_recorded_once_and_the_last_one_completes_the_collection()
    {
        OpenFirst();
        f.Give(1_000_000);
        f.Producers(101).UnlockChild(1002);
        Producer p = f.Producer(101, 1002); // rare list 101|102
        p.AddRareFish(101);
        // A duplicate must not count towards the collection, or the two ids of the list would seem
        // complete after one fish. The second 102 likewise must not announce completion again.
        p.AddRareFish(101);
        Assert.DoesNotContain("AllRareFish 1002", Events);
        p.AddRareFish(102);
        p.AddRareFish(102);
        Assert.Single(Events, "AllRareFish 1002");
        Assert.Equal(new[] { 101, 102 }, p.haveRareFish);

        // Ten is the cap of the kept count: adding one more leaves it at 10.
        p.rareFishCount = 10;
        p.AddHaveRareFishCount();
        Assert.Equal(10, p.rareFishCount);
    }

    [Fact]
    public void Fish_are_rare_only_with_the_line_switch_on_and_carry_the_income_of_their_moment()
    {
        Producer p = OpenFirst();
        for (int i = 0; i < 50; i++) Assert.False(p.GenProductionItem().IsRare()); // switch off
        Item a = p.GenItem();
        Assert.Contains(a.configId, new[] { 1, 2 });
        Assert.Same(p, a.parentProducer);
        Assert.Same(a, p.productionItem);
        Assert.Equal(3, a.price);
        p.GetComponent<WrapLevelComponent>().level = 2;
        Item b = p.GenRareItem();
        Assert.True(b.IsRare());
        Assert.Equal(101, b.configId);
        Assert.Equal(3.5, b.price);
        // The first fish keeps its price of 3 after the level rose, so the price is fixed when the
        // fish is made.
        Assert.Equal(3, a.price);

        f.Producers(101).producerRareItemFeatureComponent.active = true;
        p.GetComponent<ProducerRareItemComponent>().rareItemRandomChooseList.list[0] = 0; // a list of id 0 never yields rare fish
        // At probability 1 each draw goes for a rare fish, so the outcome depends on the list
        // alone: id 0 gives ordinary fish, 101 gives a rare one.
        NumericalCalculationComponent.Instance.rareItemRandom = 1f;
        for (int i = 0; i < 50; i++) Assert.False(p.GenProductionItem().IsRare());
        p.GetComponent<ProducerRareItemComponent>().rareItemRandomChooseList.list[0] = 101;
        Assert.True(p.GenProductionItem().IsRare());
    }

    [Fact]
    public void Replacing_the_fish_raises_the_price_factor_and_costs_more_each_time()
    {
        Producer p = OpenFirst();
        // With no gems left, the first replacement must be free; the second is then refused by
        // CanReplace.
        f.Wallet.gem = 0;
        ProductionListComponent list = p.GetComponent<ProductionListComponent>();
        double before = f.Numbers.GetIncome(p);
        Assert.True(list.CanReplace());
        list.Replace(2);
        Assert.Equal((2, 1, 1.2f), (list.itemId, list.replaceTimes, list.itemReplacePriceIncrease));
        Assert.False(list.CanReplace());
        // The advertisement path goes through where CanReplace has just refused, and raises the
        // price factor in the same way.
        list.AdReplace(1);
        Assert.Equal(4, list.GetReplaceCost().value);
        // Written as a sum because in single precision 1.2f + 0.2f gives 1.4000001, which is not
        // equal to 1.4f.
        Assert.Equal(1.2f + 0.2f, list.itemReplacePriceIncrease);
        Assert.Equal(before * (double)(1.2f + 0.2f), f.Numbers.GetIncome(p));
    }

    [Fact]
    public void A_loaded_producer_keeps_its_progress_and_rebuilds_what_is_not_saved()
    {
        Producer p = OpenFirst();
        f.Give(100_000);
        // Ten upgrades reach level 11 and pass the star at level 10. Progress restarts there, so
        // one star with progress 1 and interval 15 is expected after loading.
        for (int i = 0; i < 10; i++) p.LevelUp();
        p.AddRareFish(101);
        p.rareFishCount = 2;
        // Sets a flag that must not survive the save; the loaded producer has isDue false.
        p.AddDue();
        p.GetComponent<ProductionListComponent>().AdReplace(2);

        Producer q = ModelGame.RoundTrip(p);
        var holder = f.G.Scene.AddChild<ProducerHolder>();
        // The loaded producer is checked after it has joined the scene tree, where the limits,
        // lists and timer that the save lacks are filled in again.
        holder.AddChild(q);
        Assert.Equal(11, q.GetComponent<WrapLevelComponent>().level);
        Assert.Equal(50, q.GetComponent<WrapLevelComponent>().maxLevel);
        Assert.Equal(3, q.GetComponent<WrapResetComponent>().maxReset);
        Assert.Equal((1, 1, 15), (q.GetStar(), q.GetComponent<WrapStarComponent>().starProgress, q.GetComponent<WrapStarComponent>().interval));
        Assert.True(q.IsUnlock());
        Assert.True(q.GetComponent<AvailableComponent>().isAvailable);
        Assert.True(q.GetComponent<ManualAvailableComponent>().isManualAvailable);
        Assert.False(q.isDue);
        Assert.Equal(2, q.rareFishCount);
        Assert.Equal(new[] { 101 }, q.haveRareFish);
        Assert.Equal((2, 1, 1.2f), (q.GetComponent<ProductionListComponent>().itemId, q.GetComponent<ProductionListComponent>().replaceTimes, q.GetComponent<ProductionListComponent>().itemReplacePriceIncrease));
        Assert.Equal(new[] { 1, 2 }, q.GetComponent<ProducerRareItemComponent>().itemRandomChooseList.list);
        Assert.NotNull(q.fiveUpgradeAdTimer);
    }

    /// <summary>
    /// A bare parent, so the loaded producer can join the scene without replacing the live one in
    /// its own line.
    /// </summary>
    public class ProducerHolder : Entity, IAwake { }
}
