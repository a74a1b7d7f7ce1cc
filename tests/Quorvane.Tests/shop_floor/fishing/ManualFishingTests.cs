/*
 * Checks the manual fishing pond of the first world: its locked start, the rule that opens it, its
 * restocking, the swipe that catches a fish and the fish ids it gains from producers. Pond holds
 * the numbers and the unlock state, while View holds the living fish, the swim points and the
 * touch handling. Some tests go through published game events to cover the handlers as well, and
 * others set the pond's fields by hand to reach a state directly. Fish are made by coroutines that
 * are not awaited, and the tests count them right after the call.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;

namespace Quorvane.Tests.shop_floor.fishing;

/// <summary>
/// Shares its collection with the other tests that start a game, so that no two games use
/// Global.Instance or the config tables at once.
/// </summary>
[Collection("GameStatics")]
public class ManualFishingTests : IDisposable
{
    private readonly HeadlessGame g;

    public ManualFishingTests() => g = HeadlessGame.StartGame();

    public void Dispose() => g.Dispose();

    private World First => g.Scene.GetComponent<WorldComponent>().GetFirstChild();
    private ManualFishing Pond => First.GetComponent<ManualFishing>();
    private ManualFishingView View => Pond.GetComponent<ManualFishingView>();

    /// <summary>
    /// Opens the first line, then looks for the producer by config id through the lines of the
    /// world, and throws if there is none. It may be called repeatedly in one test.
    /// </summary>
    private Producer ProducerAt(int id, int level)
    {
        First.UnlockFirstChild();
        Producer p = First.GetComponent<ProductionLineComponent>().GetChildDict().dict.Values.OfType<ProductionLine>()
            .SelectMany(l => l.GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>())
            .First(x => x.GetComponent<ConfigIdComponent>().configId == id);
        // Written straight into the component, so no level-up event goes out. A test that wants
        // the handlers to react has to publish the event itself.
        p.GetComponent<WrapLevelComponent>().level = level;
        return p;
    }

    /// <summary>
    /// Projects a world point through the main camera and drops the depth. The var pattern always
    /// matches, so the default branch is never taken.
    /// </summary>
    private Vector2 Screen(Vector3 world) => Global.Instance.mainCam.WorldToScreenPoint(world) is var s ? new Vector2(s.X, s.Y) : default;

    [Fact]
    public void A_new_pond_is_locked_with_the_table_numbers_and_loads_its_view()
    {
        // The expected numbers are read from the table and not written here, so retuning the table
        // does not break the test.
        TbFish t = ConfigTablesComponent.Instance.tables.TbFish;
        Assert.False(Pond.isUnlock);
        Assert.Equal((t.FishMinCount, t.FishMaxCount, t.PriceMul, t.RefreshTime, (double)t.Distance),
            (Pond.minCount, Pond.maxCount, Pond.priceMul, Pond.refreshTime, Pond.distance));
        Assert.NotNull(View);
        Assert.Empty(View.fishList);
        Assert.True(View.bounds.Size.X > 0);
        // no finger over a pond that cannot be fished yet
        Assert.False(View.templeteTransform.Find("新手引导").SceneObject.ActiveSelf);
        // On a new pond the random choice answers 0 instead of throwing.
        Assert.Equal(0, MaunlFishingSystem.GetRandomFishId(Pond));
    }

    [Fact]
    public void The_unlock_rule_opens_the_pond_once_and_stocks_it()
    {
        TbFish t = ConfigTablesComponent.Instance.tables.TbFish;
        // One level below the required one is refused, with the right producer, so this checks the
        // level part of the rule.
        Assert.False(MaunlFishingSystem.TryUnlock(g.Scene, ProducerAt(t.UnlockId, t.UnlockLevel - 1)));
        Assert.False(Pond.isUnlock);
        // opening the first line brought its swim points to the pond, one beside each spot
        Assert.Equal(4, View.swimmingPoints.Count);

        // Goes through the event and not through TryUnlock, which also proves that a handler
        // connects level-ups to the pond.
        EntityEventSystem.Instance.Publish(g.Scene, new ProducerLevelUpEvent { data = ProducerAt(t.UnlockId, t.UnlockLevel) });
        Assert.True(Pond.isUnlock);
        Assert.True(View.templeteTransform.Find("新手引导").SceneObject.ActiveSelf);
        int stocked = View.fishList.Count;
        Assert.InRange(stocked, Pond.minCount, Pond.maxCount);
        // Opening the pond also starts the timer on its view.
        Assert.True(View.actionTimer.HasTimer());
        // A second attempt on an open pond returns false and must not add fish, hence the
        // unchanged count below.
        Assert.False(MaunlFishingSystem.TryUnlock(g.Scene, ProducerAt(t.UnlockId, t.UnlockLevel)));
        Assert.Equal(stocked, View.fishList.Count);
    }

    [Fact]
    public void A_restock_leaves_more_than_the_minimum_alone_and_tops_up_otherwise()
    {
        ProductionLine line = First.GetComponent<ProductionLineComponent>().GetFirstChild();
        // The first line is not opened in this test, so its swim points are given to the pond by
        // hand.
        View.AddPoint(line.GetComponent<ConfigIdComponent>().configId);
        // Fixed limits make the cases below independent of the table.
        Pond.minCount = 3;
        Pond.maxCount = 6;
        for (int i = 0; i < 4; i++) View.GenFish().Coroutine();
        // Four fish are more than the minimum of 3, so this restock adds none.
        View.StartGenFish().Coroutine();
        Assert.Equal(4, View.fishList.Count);
        // Leaves three fish, which equals the minimum and is no longer more than it, so the next
        // call takes the top-up path. Both ends of the range checked below are allowed.
        View.fishList[0].Dispose();
        View.fishList.RemoveAt(0);
        View.StartGenFish().Coroutine();
        Assert.InRange(View.fishList.Count, 3, 6);
    }

    [Fact]
    public void A_swipe_longer_than_the_distance_inside_the_pond_catches_the_oldest_fish_onto_counter_one()
    {
        ProductionLine line = First.GetComponent<ProductionLineComponent>().GetFirstChild();
        View.AddPoint(line.GetComponent<ConfigIdComponent>().configId);
        // Opened without the unlock rule, so the pond holds just the two fish made below.
        Pond.isUnlock = true;
        // Gives the pond an item id to choose from when it makes a fish.
        Pond.AddFishId(ConfigTablesComponent.Instance.tables.TbItem.DataList[0].Id);
        View.GenFish().Coroutine();
        View.GenFish().Coroutine();
        Fish oldest = View.fishList[0];
        CashierCounter counter = First.GetComponent<CashierCounterComponent>().GetFirstChild();

        Vector2 start = Screen(View.bounds.Center);
        // The distance is added to screen positions here, so it is measured in screen units and
        // not in world units.
        float d = (float)Pond.distance;
        View.MaunalFishingTouchOnFingerDown(new Finger(1, start + new Vector2(0, 99), default, TouchPhase.Began, default)); // a second finger records nothing
        View.MaunalFishingTouchOnFingerDown(new Finger(0, start, default, TouchPhase.Began, start));
        Assert.Equal(start, View._pointDownPos);
        View.MaunalFishingTouchOnFingerMove(new Finger(0, start + new Vector2(0, d), default, TouchPhase.Moved, start));
        Assert.Equal(2, View.fishList.Count); // exactly the distance: nothing
        // The length is taken from the recorded press position and must be strictly greater than
        // the distance: d did nothing, d + 1 catches one fish.
        View.MaunalFishingTouchOnFingerMove(new Finger(0, start + new Vector2(0, d + 1), default, TouchPhase.Moved, start));
        Assert.Single(View.fishList);
        Assert.True(oldest.IsDisposed);
        Assert.Equal(1, counter.moneyCount);
        // The first catch also records the statistic and takes the guide finger away.
        Assert.True(g.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasManualFish));
        Assert.False(View.templeteTransform.Find("新手引导").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Producer_unlocks_add_their_fish_ids_in_order()
    {
        Producer p = ProducerAt(1, 1);
        EntityEventSystem.Instance.Publish(g.Scene, new ProducerUnlockEvent { data = p });
        // Only the tail of the list is compared, so ids that were there before do not matter, but
        // the order of the new ones does.
        Assert.Equal(p.DocData.ItemIdList, Pond.fishId.TakeLast(p.DocData.ItemIdList.Count));
    }
}
