/*
 * Tests the turntable feature on a fixture world: its opening, the daily and free spins, the
 * weighted pick, the payouts and a save round trip. Each test adds its own TurntableComponent
 * through NewTurntable, after the constructor has put an AdComponent in the scene, because the
 * free spins are worked out from that component when the turntable joins. Some tests edit design
 * rows in place to force a weight or a reward type. Events arrive in the static list filled by
 * FeatureEvents and are cleared before the step under test.
 */
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.features;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the shared static event list
/// and game singletons need.
/// </summary>
[Collection("GameStatics")]
public class TurntableTests : IDisposable
{
    private readonly WorldFixture f = new(typeof(FeatureEvents));
    private readonly AdComponent ads;
    private List<string> Events => WorldFixture.Events;

    public TurntableTests()
    {
        ads = f.G.Scene.AddComponent<AdComponent>();
    }

    public void Dispose() => f.Dispose();


    private TurntableComponent NewTurntable() => f.G.Scene.AddComponent<TurntableComponent>();

    /// <summary>
    /// Returns the table's own row, not a copy, so a later DesignRows.Set on it is what the payout
    /// code reads.
    /// </summary>
    private DocTurntableRewardProbability Slot(int index) => f.G.Tables.TbTurntableReward.Get(f.G.Tables.TbTurntableConfig.LuckyTurntableId).Rewards[index];

    [Fact]
    public void A_new_turntable_is_closed_with_its_wheels_and_the_free_spins_of_the_advertisement_setting()
    {
        TurntableComponent t = NewTurntable();
        TbTurntableConfig c = f.G.Tables.TbTurntableConfig;
        Assert.Equal((false, 0, c.DailyFreeTimes), (t.hasUnlock, t.dailyTimes, t.dailyFreeTimes));
        Assert.Equal(c.FeatureId, t.GetFeature().configId);
        Assert.Null(t.wrapFeatureComponent);
        Assert.Equal(c.LuckyTurntableId, t.GetComponent<LuckyTurntable>().configId);
        Assert.Equal(c.RedoubleTurntableId, t.GetComponent<RedoubleTurntable>().configId);
        Assert.True(t.CanUnlock());
        Assert.True(t.HasTimes());
        // dailyTimes counts the spins already used, so reaching the daily maximum leaves none.
        t.dailyTimes = c.DailyMaxTimes;
        Assert.False(t.HasTimes());
        Assert.Contains("TurntableFreeTimes", Events);

        // The free spins were fixed when the component was added; a fresh turntable is needed to
        // see the changed advertisement flag.
        f.G.Scene.RemoveComponent<TurntableComponent>();
        ads.isRemoveReward = true;
        Assert.Equal(c.DailyMaxTimes, NewTurntable().dailyFreeTimes); // every spin is free without rewarded advertisements
    }

    [Fact]
    public void The_switch_opens_the_turntable_once()
    {
        TurntableComponent t = NewTurntable();
        DocFeature row = f.G.Tables.TbFeature.Get(t.GetFeature().configId);
        // Creating the turntable already noted TurntableFreeTimes, which would spoil the exact
        // comparison below.
        Events.Clear();
        // One below the threshold is refused, the threshold itself opens, and any later offer
        // returns false because the turntable is already open.
        Assert.False(t.Activate(row.ActiveId, row.ActiveValue - 1));
        Assert.False(t.hasUnlock);
        Assert.True(t.Activate(row.ActiveId, row.ActiveValue));
        Assert.True(t.hasUnlock);
        Assert.False(t.Activate(row.ActiveId, row.ActiveValue + 10));
        Assert.False(t.Unlock());
        Assert.Equal(new[] { "TurntableUnlock" }, Events);
    }

    [Fact]
    public void A_switch_that_came_on_silently_opens_the_turntable_at_the_next_offer()
    {
        TurntableComponent t = NewTurntable();
        t.GetFeature().active = true; // as the load-time check leaves it, without the opening
        Events.Clear();
        // The switch is already on while hasUnlock is still false, so the offer has the opening
        // left to do and returns true for it.
        Assert.True(t.Activate(1001, 1));
        Assert.True(t.hasUnlock);
        Assert.Equal(new[] { "TurntableUnlock" }, Events);
    }

    [Fact]
    public void Midnight_starts_the_days_spins_again_and_leaves_the_free_spins()
    {
        TurntableComponent t = NewTurntable();
        t.dailyTimes = 3;
        // With this flag a recomputation would give DailyMaxTimes, so finding DailyFreeTimes after
        // midnight shows that the reset touches the used spins alone.
        ads.isRemoveReward = true;
        Events.Clear();
        EntityEventSystem.Instance.Publish(f.G.Scene, new DailyMidnightCycleEvent());
        Assert.Equal((0, f.G.Tables.TbTurntableConfig.DailyFreeTimes), (t.dailyTimes, t.dailyFreeTimes));
        Assert.Equal(new[] { "TurntableReset" }, Events);
    }

    [Fact]
    public void The_pick_follows_the_weights_and_never_lands_on_a_weight_of_zero()
    {
        DocTurntable wheel = NewTurntable().GetComponent<LuckyTurntable>().DocData;
        // Slots 2 and 4 share the whole weight equally. Over 200 draws the chance of missing one
        // of them is about 2 in 2^200, so the test does not depend on luck in practice.
        for (int i = 0; i < wheel.Rewards.Count; i++) DesignRows.Set(wheel.Rewards[i], r => r.Weight, i == 2 || i == 4 ? 1 : 0);
        var seen = new HashSet<int>();
        for (int n = 0; n < 200; n++)
        {
            var (index, slot) = TurntableHelper.GetRandomReward(wheel);
            Assert.Same(wheel.Rewards[index], slot);
            seen.Add(index);
        }
        // A HashSet promises no order, hence the sort before comparing.
        Assert.Equal(new[] { 2, 4 }, seen.Order());
    }

    /// <summary>
    /// The last case sums to 4, so a check of the total alone would let it through; the negative
    /// weight has to be found slot by slot.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "no slot")]
    [InlineData(new[] { 0, 0 }, "no slot")]
    [InlineData(new[] { 5, -1 }, "negative")]
    public void A_damaged_wheel_fails_with_a_clear_error(int[] weights, string text)
    {
        DocTurntable wheel = NewTurntable().GetComponent<LuckyTurntable>().DocData;
        List<DocTurntableRewardProbability> slots = wheel.Rewards.Take(weights.Length).ToList();
        for (int i = 0; i < weights.Length; i++) DesignRows.Set(slots[i], r => r.Weight, weights[i]);
        // The shortened list replaces the wheel's own, so the pick sees just the slots whose
        // weights were set; for the empty case it sees none.
        DesignRows.Set(wheel, r => r.Rewards, slots);
        var e = Assert.Throws<InvalidOperationException>(() => TurntableHelper.GetRandomReward(wheel));
        Assert.Contains(text, e.Message);
    }

    [Fact]
    public void Payouts_by_slot_type()
    {
        NewTurntable();
        DocTurntableRewardProbability slot = Slot(0);
        // One reward row is re-typed for each block below, so the blocks depend on their order and
        // on the wallet left by the one before.
        DocTurntableReward r = slot.Reward;
        double money = f.Wallet.money;

        DesignRows.Set(r, x => x.Type, TurntableRewardType.Money);
        DesignRows.Set(r, x => x.Count, 60);
        Assert.Equal(0, TurntableHelper.AddReward(f.G.Scene, slot, 1)); // no opened producer yet
        f.First.UnlockFirstChild();
        f.Producer(101, 1001).ManualAvailable();
        double perSecond = f.Numbers.GetTotalIncomeInSecondPerWorld(f.First);
        Assert.True(perSecond > 0);
        double paid = TurntableHelper.AddReward(f.G.Scene, slot, 2);
        // For money, Count means seconds of the world's income: the income per second times 60,
        // times the multiplier 2.
        Assert.Equal(perSecond * 60 * 2, paid);
        money = f.Wallet.money;

        DesignRows.Set(r, x => x.Type, TurntableRewardType.Diamond);
        DesignRows.Set(r, x => x.Count, 5.9f);
        Assert.Equal(5, TurntableHelper.AddReward(f.G.Scene, slot, 1));
        // The multiplier is applied before the fraction is cut: 5.9 × 2 = 11.8 gives 11, whereas
        // cutting first would give 10. With the 5 paid above the wallet holds 16.
        Assert.Equal(11, TurntableHelper.AddReward(f.G.Scene, slot, 2)); // 11.8
        Assert.Equal(16, f.Wallet.gem);

        foreach (TurntableRewardType nothing in new[] { TurntableRewardType.None, TurntableRewardType.Prop })
        {
            DesignRows.Set(r, x => x.Type, nothing);
            Assert.Equal(0, TurntableHelper.AddReward(f.G.Scene, slot, 3));
        }
        DesignRows.Set(r, x => x.Type, TurntableRewardType.Redouble);
        DesignRows.Set(r, x => x.Count, 2.7f);
        // Redouble returns its own count cut to a whole number, 2.7 to 2, and ignores the
        // multiplier 5. It credits nothing, as the unchanged wallet below shows.
        Assert.Equal(2, TurntableHelper.AddReward(f.G.Scene, slot, 5));
        Assert.Equal((money, 16), (f.Wallet.money, f.Wallet.gem));

        // A type outside the handled ones throws instead of quietly paying zero.
        DesignRows.Set(r, x => x.Type, (TurntableRewardType)9);
        Assert.Throws<ArgumentOutOfRangeException>(() => TurntableHelper.AddReward(f.G.Scene, slot, 1));
        Assert.Throws<ArgumentNullException>(() => TurntableHelper.AddReward(f.G.Scene, null, 1));
    }

    [Fact]
    public void A_loaded_turntable_keeps_its_opening_and_spins_and_recomputes_the_free_spins()
    {
        TurntableComponent t = NewTurntable();
        t.Unlock();
        t.dailyTimes = 2;
        TurntableComponent loaded = ModelGame.RoundTrip(t);
        f.G.Scene.RemoveComponent<TurntableComponent>();
        // Set between saving and loading, so that a free-spin count taken from the save would
        // differ from a recomputed one.
        ads.isRemoveReward = true;
        f.G.Scene.AddComponent(loaded);
        Assert.Equal((true, 2, f.G.Tables.TbTurntableConfig.DailyMaxTimes), (loaded.hasUnlock, loaded.dailyTimes, loaded.dailyFreeTimes));
        Assert.Null(loaded.wrapFeatureComponent);
        Assert.Equal(f.G.Tables.TbTurntableConfig.FeatureId, loaded.GetFeature().configId);
        Assert.Equal(f.G.Tables.TbTurntableConfig.LuckyTurntableId, loaded.GetComponent<LuckyTurntable>().configId);
        Assert.Equal(f.G.Tables.TbTurntableConfig.RedoubleTurntableId, loaded.GetComponent<RedoubleTurntable>().configId);
    }
}
