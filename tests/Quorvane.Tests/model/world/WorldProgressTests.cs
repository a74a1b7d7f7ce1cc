/*
 * Tests milestone rewards on a world's progress counter and, separately, the arithmetic of a bar
 * that fills and overflows. WorldProgressTests writes a milestone list into the first world's
 * design row, adds the component that reads it and then moves the counter to see what gets
 * claimed. ProgressCounterTests needs no world: it puts a ProgressComponent on the scene and
 * checks its fills, its limit and the count kept in its ProgressCountComponent.
 */
namespace Quorvane.Tests.model.world;

[Collection("GameStatics")]
public class WorldProgressTests : IDisposable
{
    private readonly WorldFixture f = new();

    public void Dispose() => f.Dispose();

    private WrapProgressComponent Counter => f.First.GetComponent<WrapProgressComponent>();

    /// <summary>
    /// The list has to be in the row before the component is added, since the component builds its
    /// milestones from it at that moment.
    /// </summary>
    private WorldProgressComponent AddMilestones(params int[] ids)
    {
        DesignRows.Set(f.First.DocData, r => r.ProgressRewardIdList, ids.ToList());
        return Counter.AddComponent<WorldProgressComponent>();
    }

    [Fact]
    public void Milestones_follow_the_worlds_list_and_read_their_rows()
    {
        WorldProgressComponent c = AddMilestones(3, 1, 3, 2); // an id listed twice gives one milestone
        // Order follows the first time an id appears: 3, 1, 3, 2 gives 3, 1, 2.
        Assert.Equal(new[] { 3, 1, 2 }, c.childDict.Keys);
        Assert.Equal(3, c.Children.Count);
        Assert.All(c.childDict, kv => Assert.Equal(kv.Key, kv.Value.configId));
        Assert.All(c.childDict.Values, m => Assert.False(m.hasClaimed));

        WorldProgressRewardInfo first = c.childDict[1];
        Assert.Equal(10, first.GetRewardValue());
        Assert.Equal(0.25f, first.GetProgressPercentage()); // 25 of 100
        Assert.Equal(1f, c.childDict[3].GetProgressPercentage());
        first.GetReward();
        Assert.True(first.hasClaimed);

        // loading enters the milestones again
        c.childDict.Clear();
        // Fills childDict again from the child entities. The order may differ from the list, so
        // the keys are sorted for the comparison, and the same objects come back with their
        // claimed state.
        c.OnDeserialize();
        Assert.Equal(new[] { 1, 2, 3 }, c.childDict.Keys.Order());
        Assert.Same(first, c.childDict[1]);
    }

    /// <summary>
    /// The counter value is looked up as a key of childDict and is not compared with a milestone's
    /// position. A value of 2 claims milestone 2 alone, leaving milestone 1 unclaimed.
    /// </summary>
    [Fact]
    public void CheckReward_takes_the_counter_value_as_a_milestone_id()
    {
        WorldProgressComponent c = AddMilestones(1, 2, 3);
        Assert.False(c.CheckReward()); // counter 0: no milestone 0
        Counter.progress = 25; // the first milestone's position, but no milestone has the id 25
        Assert.False(c.CheckReward());
        Assert.DoesNotContain(c.childDict.Values, m => m.hasClaimed);

        Counter.progress = 2;
        Assert.True(c.CheckReward());
        // Still true for a milestone that is already claimed, so the result does not tell a new
        // claim from an old one.
        Assert.True(c.CheckReward());
        Assert.Equal(new[] { 2 }, c.childDict.Values.Where(m => m.hasClaimed).Select(m => m.configId));
    }

    [Fact]
    public void Milestones_are_no_saved_part_and_leave_the_worlds_image_as_it_was()
    {
        AddMilestones(1, 2, 3);
        Counter.progress = 7;
        // The milestone component hangs on the counter but is missing from the loaded parts, so
        // its claims are not in the image either.
        WrapProgressComponent loaded = ModelGame.RoundTrip(Counter);
        Assert.Equal((7, 100), (loaded.progress, loaded.endProgress));
        Assert.Equal(new[] { typeof(WrapFeatureComponent) }, loaded.componentsDB.Select(e => e.GetType()));
    }

    [Fact]
    public void A_world_without_milestones_claims_nothing()
    {
        WorldProgressComponent c = AddMilestones();
        // An empty list gives an empty map, not null, and the lookup simply finds nothing.
        Assert.Empty(c.childDict);
        Counter.progress = 1;
        Assert.False(c.CheckReward());
    }
}

[Collection("GameStatics")]
public class ProgressCounterTests : IDisposable
{
    private readonly ModelGame g = new();

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Removes the bar of an earlier call first, so one test can build several. The
    /// ProgressCountComponent comes with the bar and is not added here.
    /// </summary>
    private ProgressComponent Bar(int max, int current, int countMax = 3, int count = 0)
    {
        g.Scene.RemoveComponent<ProgressComponent>();
        var bar = g.Scene.AddComponent<ProgressComponent>();
        bar.max = max;
        bar.current = current;
        var c = bar.GetComponent<ProgressCountComponent>();
        c.max = countMax;
        c.current = count;
        return bar;
    }

    /// <summary>
    /// The last pair is what the bar shows at the end; the pairs before it are completed fills. In
    /// the second row 4 + 25 = 29 makes two fills of 10 and leaves 9, hence (10, 10), (10, 10), (9,
    /// 10).
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int[]> Adds => new()
    {
        // max, current, add, checkCount before, leftMaxCount, expected current, records (target, need) flattened
        { 10, 4, 6, 0, 5, 0, new[] { 10, 10, 0, 10 } },
        { 10, 4, 25, 0, 5, 9, new[] { 10, 10, 10, 10, 9, 10 } },
        { 10, 4, 3, 0, 5, 7, new[] { 7, 10 } },
        { 10, 4, 25, 4, 5, 0, new[] { 10, 10, 10, 10, 0, 10 } }, // the limit is reached by the fills: the rest is dropped
        { 10, 4, 3, 5, 5, 4, new[] { 4, 10 } }, // at the limit already: nothing added
        { 10, 0, 0, 0, 5, 0, new[] { 0, 10 } },
    };

    [Theory]
    [MemberData(nameof(Adds))]
    public void Add_reports_each_completed_fill_and_keeps_the_rest_only_below_the_limit(int max, int current, int add, int checkBefore, int left, int expected, int[] records)
    {
        ProgressComponent bar = Bar(max, current);
        var infos = new List<ProgressAddInfo>();
        int check = checkBefore;
        bar.Add(add, left, ref check, infos);
        Assert.Equal(expected, bar.current);
        // One pair is the closing state and not a fill, so three pairs raise the counter by two.
        // Starting at 4 it ends at 6, past the limit of 5: the limit drops the rest but does not
        // cut fills from the same call.
        Assert.Equal(checkBefore + records.Length / 2 - 1, check);
        Assert.Equal(records, infos.SelectMany(i => new[] { i.targetCount, i.needCount }));
        Assert.Equal(0, bar.GetComponent<ProgressCountComponent>().current); // fills are reported, not counted
    }

    [Fact]
    public void Add_refuses_a_bar_that_can_never_fill()
    {
        int check = 0;
        var infos = new List<ProgressAddInfo>();
        // No number of fills of size 0 or -3 can use up the added 5, so Add throws before it
        // changes the bar, the counter or the list.
        foreach (int max in new[] { 0, -3 })
        {
            ProgressComponent bar = Bar(max, 0);
            Assert.Throws<InvalidOperationException>(() => bar.Add(5, 10, ref check, infos));
            Assert.Equal(0, bar.current);
        }
        Assert.Equal(0, check);
        Assert.Empty(infos);
    }

    [Fact]
    public void The_count_is_spent_one_by_one_compared_with_its_maximum_and_cleared()
    {
        // IsMax is about the count, 2 of 2, and not about the bar, which stands at 6 of 10.
        ProgressComponent bar = Bar(10, 6, countMax: 2, count: 2);
        ProgressCountComponent count = bar.GetComponent<ProgressCountComponent>();
        Assert.True(bar.IsMax());
        Assert.True(bar.HasCount());
        // The bar and its count component spend from the same counter: one call on each takes it
        // from 2 to 0. A further call returns false and leaves it at 0.
        Assert.True(bar.ReduceCount());
        Assert.False(bar.IsMax());
        Assert.True(count.ReduceCount());
        Assert.False(bar.HasCount());
        Assert.False(bar.ReduceCount());
        Assert.Equal(0, count.current);

        count.current = 2;
        count.RefreshMax();
        Assert.Equal(2, count.max);
        // Empties the bar and the count together.
        bar.Clear();
        Assert.Equal((0, 0), (bar.current, count.current));
    }
}
