/*
 * Tests a world's research: the page of items, the list of four shown for purchase, prices in
 * money and gems, the bonuses of bought items, the two feature switches, and saving. Research
 * starts switched off and refuses purchases, so tests that buy first call SwitchOn or Activate.
 * Nested handlers write events into the static Seen list, which tests clear before the step they
 * measure. Research, Page and Item look the objects up anew on each use, starting from the
 * fixture's first world.
 */
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.producer;

[Collection("GameStatics")]
public class ResearchTests : IDisposable
{
    /// <summary>
    /// Static because the event system runs the handlers on instances of their own, which cannot
    /// reach the test object.
    /// </summary>
    private static readonly List<string> Seen = new();
    private readonly WorldFixture f;

    public ResearchTests()
    {
        // The static list outlives the test object, so it still holds the previous test's events.
        Seen.Clear();
        // Passing this class makes the fixture pick up the nested event handlers below.
        f = new WorldFixture(typeof(ResearchTests));
    }

    public void Dispose() => f.Dispose();

    [Event] public class R1 : AEvent<ResearchUpgradeEvent> { protected override GameTask Run(EntityScene s, ResearchUpgradeEvent a) { Seen.Add($"Upgrade {a.data.configId}"); return GameTask.CompletedTask; } }
    [Event] public class R2 : AEvent<ResearchFeatureActivateEvent> { protected override GameTask Run(EntityScene s, ResearchFeatureActivateEvent a) { Seen.Add("Activate"); return GameTask.CompletedTask; } }
    [Event] public class R3 : AEvent<MoneyRefreshEvent> { protected override GameTask Run(EntityScene s, MoneyRefreshEvent a) { Seen.Add("Money"); return GameTask.CompletedTask; } }

    /// <summary>
    /// Read afresh on each use, so after a world reset this gives the new component and not the
    /// removed one.
    /// </summary>
    private ResearchComponent Research => f.First.GetComponent<ResearchComponent>();
    private ResearchPage Page => Research.GetPage(ResearchPageType.One);
    /// <summary>
    /// Searches the full list, not the shown one, so a bought item is still found; Single throws if
    /// an id is missing or doubled.
    /// </summary>
    private ResearchItem Item(int id) => Page.childList.Single(i => i.configId == id);
    /// <summary>
    /// These are the bare table prices, before the world multiplier.
    /// </summary>
    private static double[] Costs(IEnumerable<ResearchItem> items) => items.Select(i => i.DocData.Cost).ToArray();

    /// <summary>Research as a producer's level turns it on; nothing is bought before.</summary>
    private void SwitchOn() => Research.featureComponent.active = true;

    [Fact]
    public void A_world_has_one_page_of_unbought_items_and_both_switches_off()
    {
        Assert.Equal(1, Research.configId);
        // Asking for a page that was not made gives null and does not throw.
        Assert.Null(Research.GetPage(ResearchPageType.Two)); // only the first page is ever made
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Page.childList.Select(i => i.configId));
        Assert.All(Page.childList, i => Assert.False(i.IsMax()));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Page.childToUpgradeList.Select(i => i.configId));
        Assert.False(Research.featureComponent.active);
        Assert.False(Research.addOptionFeatureComponent.active);
        Assert.Equal(f.Tables().TbResearchConfig.ResearchFeatureId, Research.featureComponent.configId);
        Assert.Equal(f.Tables().TbResearchConfig.ResearchAddOptionFeatureId, Research.addOptionFeatureComponent.configId);
        Assert.False(Research.IsAllResearchItemMax());
    }

    [Fact]
    public void The_shown_list_is_the_four_cheapest_unbought_items_and_moves_on_after_a_purchase()
    {
        SwitchOn();
        // Indexed by id - 1, so item 2 costs 10, item 4 costs 20, item 3 costs 30 and item 5 costs
        // 40; items 1 and 6 are left out of the first four.
        double[] costs = { 50, 10, 30, 20, 40, 60 };
        for (int id = 1; id <= 6; id++) DesignRows.Set(f.Tables().TbResearchItem.Get(id), r => r.Cost, costs[id - 1]);
        // The shown list was built with the old prices and does not follow an edited row, so it
        // has to be filled again.
        Page.PopulateToUpgradeList();
        Assert.Equal(new double[] { 10, 20, 30, 40 }, Costs(Page.childToUpgradeList));

        f.Wallet.money = 10;
        Seen.Clear();
        Assert.True(Item(2).LevelUp(CurrencyType.Money));
        Assert.Equal(0, f.Wallet.money);
        Assert.Equal(new[] { "Money", "Upgrade 2" }, Seen); // the wallet refreshes first
        // Item 2 leaves the list and item 1, at 50, moves in as the next cheapest; the purchase
        // refills the list without a further call.
        Assert.Equal(new double[] { 20, 30, 40, 50 }, Costs(Page.childToUpgradeList));

        // a bought item is refused and nothing is charged
        f.Give(1000);
        Seen.Clear();
        Assert.False(Item(2).CanLevelUp(CurrencyType.Money));
        Assert.False(Item(2).LevelUp(CurrencyType.Money));
        Assert.Equal(1000, f.Wallet.money);
        Assert.Empty(Seen);
    }

    [Fact]
    public void With_every_item_bought_nothing_is_shown_or_marked()
    {
        SwitchOn();
        f.Give(1_000_000_000);
        // With money for everything, each of the four shown items earns a mark; the two unshown
        // ones do not count.
        Assert.Equal(4, Research.GetTotalRedDotCount());
        // DoLevelUp charges nothing and publishes per item. The loop walks a copy, so it does not
        // depend on what a purchase does to the lists.
        foreach (ResearchItem item in Page.childList.ToList()) item.DoLevelUp();
        Assert.Empty(Page.childToUpgradeList);
        Assert.Equal(0, Research.GetTotalRedDotCount());
        Assert.True(Research.IsAllResearchItemMax());
        Assert.False(Page.IsFirstChildCanLevelUp());

        // a free purchase of a bought item changes nothing
        Seen.Clear();
        Item(1).DoLevelUp();
        // An item starts at level 1 and counts as bought at level 2, its maximum, so another
        // purchase must leave it there.
        Assert.Equal(2, Item(1).GetComponent<WrapLevelComponent>().level);
        Assert.Empty(Seen);
    }

    [Fact]
    public void Money_prices_scale_with_the_world_multiplier_and_gem_prices_do_not()
    {
        SwitchOn();
        ResearchItem item = Item(1);
        Assert.Equal(1000 * WorldSystem.GetMulValue(f.First), item.GetCostValue(CurrencyType.Money).doubleValue);
        // A world reset raises the multiplier above 1; at 1 the test could not tell a scaled price
        // from a bare one.
        f.First.GetComponent<WrapResetComponent>().reset = 1;
        double w = WorldSystem.GetMulValue(f.First);
        Assert.True(w > 1);
        CurrencyInfo money = item.GetCostValue(CurrencyType.Money);
        Assert.Equal(CurrencyType.Money, money.type);
        Assert.Equal(1000 * w, money.doubleValue);
        CurrencyInfo gem = item.GetCostValue(CurrencyType.Gem);
        Assert.Equal((CurrencyType.Gem, 10), (gem.type, gem.value));
        // A currency that research has no price in gives a cost of type None, which the purchase
        // check refuses.
        Assert.Equal(CurrencyType.None, item.GetCostValue(CurrencyType.MusicalCoin).type);

        // Ten gems still suffice after the world reset and leave the wallet empty, so the gem
        // price is not scaled when it is charged either.
        f.Give(0, 10);
        Assert.True(item.LevelUp(CurrencyType.Gem));
        Assert.Equal(0, f.Wallet.gem);
    }

    [Fact]
    public void Nothing_is_bought_while_the_research_is_switched_off()
    {
        // Enough for both currencies, so the refusals below come from the switch and not from a
        // short wallet.
        f.Give(1_000_000, 100);
        (double, int) wallet = (f.Wallet.money, f.Wallet.gem);
        Seen.Clear();
        Assert.False(Item(1).CanLevelUp(CurrencyType.Money));
        Assert.False(Item(1).LevelUp(CurrencyType.Money));
        Assert.False(Item(1).LevelUp(CurrencyType.Gem));
        // Even the free purchase obeys the switch.
        Item(2).DoLevelUp();
        Assert.All(Page.childList, i => Assert.False(i.IsMax()));
        Assert.Equal(wallet, (f.Wallet.money, f.Wallet.gem));
        Assert.Equal(0, Research.GetTotalRedDotCount());
        Assert.Empty(Seen);

        DocFeature row = f.Tables().TbFeature.Get(Research.featureComponent.configId);
        Research.Activate(row.ActiveId, row.ActiveValue);
        // The same item and wallet as before; with the switch on the purchase now goes through.
        Assert.True(Item(1).LevelUp(CurrencyType.Money));
    }

    [Fact]
    public void A_price_without_a_currency_buys_nothing()
    {
        ResearchItem item = Item(1);
        Assert.False(item.CanLevelUp(CurrencyType.None));
        Assert.False(item.LevelUp(CurrencyType.MusicalCoin));
        Assert.False(item.IsMax());
    }

    [Fact]
    public void Bought_items_count_in_the_bonus_of_their_type_and_condition_only()
    {
        SwitchOn();
        f.First.UnlockFirstChild();
        Producer p = f.Producer(101, 1001);
        double income = f.Numbers.GetIncome(p);
        // The last argument is the item's condition, here the production line; with nothing bought
        // the sum is 0, which leaves the income as it was.
        Assert.Equal(0f, EconomyBonus.Research(f.First, ResearchItemType.ProductionLinePrice, 101));

        Item(1).DoLevelUp(); // line price, line 101, +0.1
        Assert.Equal(0.1f, EconomyBonus.Research(f.First, ResearchItemType.ProductionLinePrice, 101));
        Assert.Equal(0f, EconomyBonus.Research(f.First, ResearchItemType.ProductionLinePrice, 102));
        Assert.Equal(0f, EconomyBonus.Research(f.First, ResearchItemType.ProductionLineSpeed, 101));
        Assert.True(f.Numbers.GetIncome(p) > income);
        // A null world gives no bonus and does not throw.
        Assert.Equal(0f, EconomyBonus.Research(null, ResearchItemType.ProductionLinePrice, 101));

        Item(3).DoLevelUp(); // one more fish per customer
        Assert.Equal(1f, Research.GetTotalOneTypeSum(ResearchItemType.CustomerFishCount, 1));
        using ListComponent<ResearchItem> lineItems = Research.GetOneTypeResearchItemsByType(ResearchItemType.ProductionLinePrice);
        Assert.Equal(new[] { 1 }, lineItems.Select(i => i.configId));
    }

    [Fact]
    public void The_research_switch_turns_on_once_at_its_level_and_announces_it()
    {
        DocFeature row = f.Tables().TbFeature.Get(Research.featureComponent.configId);
        Seen.Clear();
        Research.Activate(row.ActiveId, row.ActiveValue - 1);
        Assert.False(Research.featureComponent.active);
        Assert.Empty(Seen);
        // The row's spot need not match exactly: a spot with the next higher id at the required
        // level turns the switch on too.
        Research.Activate(row.ActiveId + 1, row.ActiveValue);
        Assert.True(Research.featureComponent.active);
        // The switch is already on, so a higher level neither changes it nor announces it a second
        // time.
        Research.Activate(row.ActiveId + 1, row.ActiveValue + 5);
        Assert.Equal(new[] { "Activate" }, Seen);

        DocFeature add = f.Tables().TbFeature.Get(Research.addOptionFeatureComponent.configId);
        Research.ActivateAddOption(add.ActiveId, add.ActiveValue);
        Assert.True(Research.addOptionFeatureComponent.active);
        Assert.Equal(new[] { "Activate" }, Seen); // the extra offer is silent
    }

    [Fact]
    public void A_save_keeps_bought_items_and_switches_and_rebuilds_the_lists()
    {
        SwitchOn();
        f.Give(1_000_000);
        Item(1).LevelUp(CurrencyType.Money);
        Item(4).DoLevelUp();

        // Saved with items 1 and 4 bought, one paid for and one free, so both kinds of purchase
        // are checked after loading.
        WorldComponent loaded = ModelGame.RoundTrip(f.Worlds);
        f.G.Scene.RemoveComponent<WorldComponent>();
        f.G.Scene.AddComponent(loaded);
        ResearchComponent r = loaded.GetFirstChild().GetComponent<ResearchComponent>();
        ResearchPage page = r.GetPage(ResearchPageType.One);
        Assert.Equal(6, page.childList.Count);
        Assert.Equal(new[] { 1, 4 }, page.childList.Where(i => i.IsMax()).Select(i => i.configId).OrderBy(x => x));
        // The shown list is built again from the loaded levels: the bought items 1 and 4 are left
        // out and the four others fill it.
        Assert.Equal(new[] { 2, 3, 5, 6 }, page.childToUpgradeList.Select(i => i.configId));
        Assert.All(page.childList, i => Assert.Equal(2, i.GetComponent<WrapLevelComponent>().maxLevel));
        // both switch fields point at the switches the tree holds
        Assert.Same(r, r.featureComponent.Parent);
        Assert.Same(r, r.addOptionFeatureComponent.Parent);
        Assert.True(r.featureComponent.active);
        Assert.False(r.addOptionFeatureComponent.active);
        // The bonus is summed from the loaded items, so the 0.1 of item 1 shows that its level
        // counts again in the economy.
        Assert.Equal(0.1f, r.GetTotalOneTypeSum(ResearchItemType.ProductionLinePrice, 101));
    }

    [Fact]
    public void A_world_reset_replaces_its_research()
    {
        Item(1).DoLevelUp();
        f.First.RemoveComponents();
        Assert.Null(f.First.GetComponent<ResearchComponent>());
        f.First.AddComponents();
        Assert.False(Item(1).IsMax());
        Assert.Equal(0f, EconomyBonus.Research(f.First, ResearchItemType.ProductionLinePrice, 101));
    }
}
