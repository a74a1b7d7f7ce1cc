/*
 * Covers the achievements of a world: a chain of three with targets of 1000, 50,000 and 1,000,000
 * collected. Collect publishes the money event on the scene, and once SwitchOn has run the current
 * world's component adds the amount to each achievement not yet reached. Reaching a target unlocks
 * the achievement, and LevelUp then claims it, which raises it from level 1 to 2 and adds its
 * reward to the income bonus. Later tests change config rows, rebuild the lists or reload the
 * world to see which state is kept and which is made again.
 */
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.features;

[Collection("GameStatics")]
public class AchievementTests : IDisposable
{
    private readonly WorldFixture f = new(typeof(FeatureEvents));
    private List<string> Events => WorldFixture.Events;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up on each use, so after a reload or a rebuild it gives the new component and not the
    /// one that was replaced.
    /// </summary>
    private AchievementComponent Achievements => f.G.Scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<AchievementComponent>();
    private Achievement A(int id) => Achievements.GetChildDict().Get<Achievement>(id);
    private void Collect(double money) => EntityEventSystem.Instance.Publish(f.G.Scene, new AddMoneyCheckAchievementEvent { data = money });

    // the achievement switch (feature row 4) needs a producer of id 1001 or above at level 5
    private void SwitchOn() => Assert.True(Achievements.Activate(1001, 5));

    [Fact]
    public void A_world_holds_its_chain_sorted_by_target_with_the_switch_off()
    {
        Assert.Equal(new[] { 1, 2, 3 }, Achievements.childList.Select(a => a.configId));
        Assert.Equal(new[] { 1, 2, 3 }, Achievements.childToUpradeList.Select(a => a.configId));
        Assert.Equal(new[] { 1000.0, 50_000, 1_000_000 }, Achievements.childList.Select(a => a.GetAchievementPoint()));
        Assert.Equal(f.G.Tables.TbAchievementConfig.AchievementFeatureId, Achievements.GetFeature().configId);
        Assert.False(Achievements.IsActivate());
        // One level lies between 1 and the maximum of 2, so each achievement can be claimed a
        // single time.
        Assert.All(Achievements.childList, a => Assert.Equal((1, 2, false), (a.GetComponent<WrapLevelComponent>().level, a.GetComponent<WrapLevelComponent>().maxLevel, a.IsUnlock())));
    }

    [Fact]
    public void Money_collected_before_the_switch_never_counts_and_after_it_counts_for_every_open_achievement()
    {
        // Twice the highest target, so any counting before the switch would show in all three
        // totals.
        Collect(2_000_000);
        Assert.All(Achievements.childList, a => Assert.Equal(0, a.totalAchievementPoint));

        Events.Clear();
        Assert.False(Achievements.Activate(1001, 4)); // level too low
        Assert.False(Achievements.Activate(1000, 50)); // id too low
        SwitchOn();
        Assert.False(Achievements.Activate(1003, 9)); // once only
        Assert.Equal(new[] { "AchievementActive" }, Events);

        Events.Clear();
        Collect(60_000); // reaches 1 and 2 in one call; only the zero payment of each is heard
        Assert.Equal(new[] { "Money", "Money" }, Events);
        Assert.Equal(new[] { true, true, false }, Achievements.childList.Select(a => a.IsUnlock()));
        Assert.Equal(new[] { 1, 2 }, Achievements.GetUnlockChildDict().list.Select(e => ((Achievement)e).configId));
        // Both reached achievements are still unclaimed, and each adds one to the count.
        Assert.Equal(2, Achievements.GetTotalRedDotCount());

        Collect(10); // reached ones stop counting
        // The first two stopped at 60,000 when they were reached, though this is above their
        // targets. Only the third takes the further 10.
        Assert.Equal(new[] { 60_000.0, 60_000, 60_010 }, Achievements.childList.Select(a => a.totalAchievementPoint));
    }

    [Fact]
    public void A_target_of_zero_is_reached_by_the_first_amount_counted_even_zero()
    {
        // The achievement exists already when its row changes, so the target has to be read at the
        // time of counting.
        DesignRows.Set(f.G.Tables.TbAchievement.Get(1), r => r.AchievementPoint, 0);
        SwitchOn();
        Collect(0);
        Assert.True(A(1).IsUnlock());
        Assert.False(A(2).IsUnlock());
    }

    [Fact]
    public void Claiming_needs_a_reached_achievement_pays_its_bonus_once_and_raises_income()
    {
        SwitchOn();
        Events.Clear();
        Assert.False(A(1).LevelUp()); // not reached: nothing to claim
        Assert.Empty(Events);

        Collect(1000);
        Assert.True(A(1).CanLevelUp());
        // Reaching the target gives no bonus yet; it comes with the claim.
        Assert.Equal(0f, EconomyBonus.Achievement());
        Assert.True(A(1).LevelUp());
        Assert.False(A(1).LevelUp());
        // Money events are filtered out because collecting and claiming can raise them too, and
        // only the claim matters here.
        Assert.Equal(new[] { "AchievementLevelUp" }, Events.Where(e => e != "Money"));
        Assert.True(A(1).IsMax());
        Assert.False(A(1).CanLevelUp());
        Assert.Equal(0, Achievements.GetTotalRedDotCount());
        Assert.Equal(3, Achievements.childToUpradeList.Count); // the claimed one stays shown

        // The sum depends on both arguments: the same type with 1 instead of 0 as the second, or
        // another type with 0, gives nothing.
        Assert.Equal(0.1f, Achievements.GetTotalOneTypeSum((int)AchievementItemType.ThePriceOfAllTheItems, 0));
        Assert.Equal(0f, Achievements.GetTotalOneTypeSum((int)AchievementItemType.CustomerIncrease, 0));
        Assert.Equal(0f, Achievements.GetTotalOneTypeSum((int)AchievementItemType.ThePriceOfAllTheItems, 1));
        Assert.Equal(0.1f, EconomyBonus.Achievement());

        f.First.UnlockFirstChild();
        Producer p = f.Producer(101, 1001);
        double withBonus = f.Numbers.GetIncome(p);
        // The achievement stays claimed but its reward becomes zero, so the next reading is the
        // income without the bonus. The earlier one must be 1 + 0.1 times as large, compared to
        // six decimals because the factor is a float.
        DesignRows.Set(f.G.Tables.TbAchievement.Get(1), r => r.RewardValue, 0);
        Assert.Equal(withBonus, f.Numbers.GetIncome(p) * 1.1f, 6);
    }

    [Fact]
    public void Achievements_of_another_world_get_nothing()
    {
        World other = f.G.Scene.AddChild<World, int>(1); // a second world outside the registry
        AchievementComponent otherAchievements = other.GetComponent<AchievementComponent>();
        // The other world is switched on as well, so its zero totals can only come from the event
        // reaching the current world alone.
        Assert.True(otherAchievements.Activate(1001, 5));
        SwitchOn();
        Collect(5000);
        Assert.True(A(1).IsUnlock());
        Assert.All(otherAchievements.childList, a => Assert.Equal(0, a.totalAchievementPoint));
    }

    [Fact]
    public void Equal_targets_sort_without_failing_and_the_shown_list_keeps_the_four_lowest()
    {
        foreach (DocAchievement row in f.G.Tables.TbAchievement.DataList)
        {
            // Target and unit are made the same in every row, which leaves the sort nothing but
            // ties to work with.
            DesignRows.Set(row, r => r.AchievementPoint, 1);
            DesignRows.Set(row, r => r.AchievementPointUnit, 2);
        }
        Achievements.PopulateToUnlockList();
        Assert.Equal(new[] { 1, 2, 3 }, Achievements.childToUpradeList.Select(a => a.configId));
        // Under the shared unit 7 is now above the 1 of the others, so the first achievement moves
        // to the end once the list is populated again.
        DesignRows.Set(f.G.Tables.TbAchievement.Get(1), r => r.AchievementPoint, 7);
        Achievements.PopulateToUnlockList();
        Assert.Equal(new[] { 2, 3, 1 }, Achievements.childToUpradeList.Select(a => a.configId));
    }

    [Fact]
    public void A_chain_that_comes_back_to_an_id_ends_with_an_error_instead_of_looping()
    {
        World owner = f.G.Scene.AddChild<World, int>(1);
        owner.RemoveComponent<AchievementComponent>();
        // The chain now runs 1, 2, 3 and back to 1. The loop is made only after the world was
        // built from the intact chain, so just the component added next meets it.
        DesignRows.Set(f.G.Tables.TbAchievement.Get(3), r => r.NextId, 1);
        AchievementComponent broken = owner.AddComponent<AchievementComponent, int>(1);
        Assert.NotEmpty(f.G.Game.Log.Errors);
        // The three achievements read before the repeated id are kept, but the component has no
        // feature, and IsActivate must answer false for that instead of failing.
        Assert.Equal(3, broken.GetChildDict().GetValueCount());
        Assert.Null(broken.GetFeature());
        Assert.False(broken.IsActivate());
    }

    [Fact]
    public void A_loaded_save_keeps_counts_and_claims_and_rebuilds_the_lists()
    {
        SwitchOn();
        Collect(1000);
        Assert.True(A(1).LevelUp());
        // The claimed achievement stays at 1000 while the two open ones go to 1100, which gives
        // the load three totals to bring back.
        Collect(100);

        FeatureEvents.ReloadWorlds(f);
        AchievementComponent loaded = Achievements;
        Assert.True(loaded.IsActivate());
        Assert.Equal(new[] { 1, 2, 3 }, loaded.childList.Select(a => a.configId));
        Assert.Equal(new[] { 1, 2, 3 }, loaded.childToUpradeList.Select(a => a.configId));
        // A claimed achievement still belongs to the unlocked entries, so the rebuilt list has to
        // include it.
        Assert.Equal(new[] { 1 }, loaded.GetUnlockChildDict().list.Select(e => ((Achievement)e).configId));
        Assert.Equal(new[] { 1000.0, 1100, 1100 }, loaded.childList.Select(a => a.totalAchievementPoint));
        Assert.All(loaded.childList, a => Assert.Equal(2, a.GetComponent<WrapLevelComponent>().maxLevel));
        Assert.True(loaded.childList[0].IsMax());
        Assert.Equal(0.1f, EconomyBonus.Achievement());
    }

    [Fact]
    public void Rebuilding_a_worlds_parts_starts_its_achievements_again()
    {
        SwitchOn();
        Collect(1000);
        // The parts must be removed before they are added again; the new component then starts
        // from the config with no progress.
        f.First.RemoveComponents();
        Assert.Null(f.First.GetComponent<AchievementComponent>());
        f.First.AddComponents();
        Assert.All(Achievements.childList, a => Assert.False(a.IsUnlock()));
    }
}
