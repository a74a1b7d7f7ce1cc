namespace Quorvane.Tests.Config;

/// <summary>
/// What the shipped design data must give a player: customers fish in the first world only, so
/// its spots carry every catalogue card; each world's research changes that world; every slot
/// of the lucky wheel pays.
/// </summary>
public class ShippedDesignTests
{
    private static readonly Tables T = new(ShippedTables.Loader(ShippedTables.Files()));

    private static int FirstWorld => T.TbCommonConfig.FirstWorldId;

    [Fact]
    public void Every_catalogue_card_can_be_caught_in_the_first_world_and_no_later_spot_keeps_a_rare_fish_nobody_catches()
    {
        var first = T.TbProducer.DataList.Where(p => p.WorldId == FirstWorld).ToList();
        var caught = first.SelectMany(p => p.ItemIdList.Concat(p.RareItemIdList)).Where(id => id > 0).ToHashSet();
        Assert.DoesNotContain(T.TbItem.DataList, i => !caught.Contains(i.Id));
        Assert.All(T.TbProducer.DataList.Where(p => p.WorldId != FirstWorld), p => Assert.DoesNotContain(p.RareItemIdList, id => id > 0));
        // the upgrade panel has three rare-fish slots
        Assert.All(first, p => Assert.InRange(p.RareItemIdList.Count, 1, 3));
    }

    [Fact]
    public void A_later_worlds_research_works_on_that_worlds_own_lines()
    {
        foreach (var w in T.TbWorld.DataList.Where(w => w.Id != FirstWorld))
        {
            DocResearchPage page = T.TbResearchPage.Get(T.TbResearch.Get(w.ResearchId).Page1Id);
            for (int id = page.ItemStartId; id <= page.ItemEndId; id++)
            {
                DocResearchItem row = T.TbResearchItem.Get(id);
                // customers, tickets and rare fish belong to the first world: research of them elsewhere does nothing
                Assert.True(row.Type is ResearchItemType.ProductionLinePrice or ResearchItemType.ProductionLineSpeed, $"research {id} of world {w.Id} is {row.Type}");
                Assert.Equal(w.Id, T.TbProductionLine.Get(row.Condition).WorldId);
            }
        }
    }

    [Fact]
    public void Every_slot_of_the_lucky_wheel_pays()
    {
        DocTurntable wheel = T.TbTurntableReward.Get(T.TbTurntableConfig.LuckyTurntableId);
        Assert.All(wheel.Rewards, r => Assert.True(r.Reward.Type is TurntableRewardType.Money or TurntableRewardType.Diamond && r.Reward.Count > 0 && r.Weight > 0,
            $"slot {r.Reward.Id}: {r.Reward.Type} {r.Reward.Count}, weight {r.Weight}"));
    }
}
