/*
 * Follows side-bar offers from a pool of config rows to the screen and back. SwitchOn activates
 * the feature, f.G.Seconds moves the game time on, and each full interval takes one row out of the
 * pool and shows it as a child, up to the maximum. Closing an offer returns its row to the pool.
 * The constructor sets a maximum of 3 and an interval of 20 seconds before it adds the component.
 */
namespace Quorvane.Tests.model.bonus;

[Collection("GameStatics")]
public class SideBarInformationTests : IDisposable
{
    private readonly BonusFixture f = new();
    private readonly DocSideBarInformationConfig config;
    /// <summary>
    /// Not readonly, because the load test replaces it with the component that comes back from the
    /// save.
    /// </summary>
    private SideBarInformationComponent offers;

    public SideBarInformationTests()
    {
        config = BonusFixture.Row<DocSideBarInformationConfig>(f.Tables.TbSideBarInformationConfig);
        DesignRows.Set(config, r => r.SideBarInformationMaxCount, 3);
        DesignRows.Set(config, r => r.SideBarInformationInterval, 20);
        offers = f.Scene.AddComponent<SideBarInformationComponent>();
    }

    public void Dispose() => f.Dispose();

    private void SwitchOn()
    {
        // Passing the row's own id and value meets the condition exactly, whatever the table
        // holds.
        DocFeature row = f.Tables.TbFeature.Get(offers.GetFeature().configId);
        offers.Activate(row.ActiveId, row.ActiveValue);
    }

    private List<int> Pool => offers.dict[1].Select(r => r.Id).ToList();
    private List<SideBarInformation> Shown => offers.Children.Values.OfType<SideBarInformation>().ToList();

    [Fact]
    public void A_new_component_pools_every_row_by_world_and_shows_nothing_until_switched_on()
    {
        Assert.Equal(new[] { 1, 2, 3 }, Pool);
        Assert.Empty(offers.existDict[1]);
        // Sixty seconds are three intervals, enough to show every row if the switch were on.
        f.G.Seconds(60);
        Assert.Empty(Shown);
    }

    [Fact]
    public void Offers_come_each_interval_up_to_the_maximum_and_a_closed_one_brings_the_next_an_interval_later()
    {
        SwitchOn();
        f.G.Seconds(19);
        Assert.Empty(Shown);
        f.G.Seconds(1);
        Assert.Single(Shown);
        // Two more intervals bring the third offer, which reaches the maximum and empties the pool
        // of three rows together.
        f.G.Seconds(40);
        Assert.Equal(3, Shown.Count);
        Assert.Empty(Pool);
        Assert.Equal(3, offers.existDict[1].Count);
        Assert.Equal(3, BonusFixture.Events.Count(e => e.StartsWith("Offer", StringComparison.Ordinal)));

        // Closing halfway through an interval tells the two possible timings apart: a beat that
        // ran on would bring an offer 10 seconds after the close, but the wait starts at the close
        // and takes the full 20.
        f.G.Seconds(10);
        SideBarInformation closed = Shown[1];
        int id = closed.configId;
        closed.Remove();
        closed.Remove(); // a second close changes nothing
        Assert.Equal(new[] { id }, Pool);
        Assert.DoesNotContain(offers.existDict[1], r => r.Id == id);
        f.G.Seconds(19);
        Assert.Equal(2, Shown.Count);
        f.G.Seconds(1);
        Assert.Equal(3, Shown.Count);
        Assert.Equal($"Offer {id}", BonusFixture.Events.Last()); // the only row left in the pool
    }

    [Fact]
    public void The_offer_pays_seconds_of_income_and_the_advertisement_its_multiple()
    {
        SwitchOn();
        f.G.Seconds(20);
        SideBarInformation offer = Shown.Single();
        Assert.Equal(f.Income * offer.DocData.Value, offer.GetRewardValue());
        Assert.Equal(f.Income * offer.DocData.Value * offer.DocData.RewardValue, offer.GetAdRewardValue());
    }

    [Fact]
    public void A_load_brings_the_pools_back_full_and_spawning_starts_over()
    {
        SwitchOn();
        f.G.Seconds(40);
        Assert.Equal(2, Shown.Count);
        offers = f.Reload(offers);
        Assert.True(offers.GetFeature().IsActivate());
        // Offers on screen are not restored. Their rows go back to the pool, so nothing is lost
        // from it.
        Assert.Empty(Shown);
        Assert.Equal(new[] { 1, 2, 3 }, Pool);
        Assert.True(offers.commonWrapRepeatedTimer.HasTimer());
        f.G.Seconds(20);
        Assert.Single(Shown);
    }

    [Fact]
    public void A_world_without_rows_shows_nothing_and_an_interval_of_zero_spawns_every_second()
    {
        DesignRows.Set(config, r => r.SideBarInformationInterval, 0);
        foreach (var row in f.Tables.TbSideBarInformation.DataList) DesignRows.Set(row, r => r.WorldId, 2);
        // The pools are built from the rows' world ids, so they must be rebuilt after the rows
        // change. With all rows in world 2, world 1 has nothing to draw from.
        offers.OnInit();
        SwitchOn();
        f.G.Seconds(3);
        Assert.Empty(Shown);

        foreach (var row in f.Tables.TbSideBarInformation.DataList) DesignRows.Set(row, r => r.WorldId, 1);
        offers.OnInit();
        // The switch is still on after the rebuild, so two seconds at one offer a second give two.
        f.G.Seconds(2);
        Assert.Equal(2, Shown.Count);
    }
}
