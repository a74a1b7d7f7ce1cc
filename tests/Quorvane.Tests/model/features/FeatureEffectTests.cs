/*
 * Raises producers level by level and looks at what each feature does once it is on: timers that
 * start, gifts that wait, the wheel that unlocks, events that are published. The constructor adds
 * the components that own these effects to the scene, opens the first line, gives money and clears
 * the events. One test uses only the first producer and the other buys the second, so between them
 * they show which rows need the higher id. Effects narrows the shared event list to the
 * announcements that matter here.
 */
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.features;

/// <summary>Producer progress turns on the advertisement, offer, gift, bank, catalogue and wheel features and runs each one's effect once.</summary>
[Collection("GameStatics")]
public class FeatureEffectTests : IDisposable
{
    private readonly WorldFixture f;
    private List<string> Events => WorldFixture.Events;

    /// <summary>
    /// Adds the piggy bank to the same list that the shared handlers write to, so its place among
    /// the other announcements can be checked.
    /// </summary>
    [Event] public class P1 : AEvent<PiggyBankSpawn> { protected override GameTask Run(EntityScene s, PiggyBankSpawn a) { WorldFixture.Events.Add("Piggy"); return GameTask.CompletedTask; } }

    public FeatureEffectTests()
    {
        // Both types are passed because the handlers are split between them: the shared ones and
        // the one nested here.
        f = new WorldFixture(typeof(FeatureEvents), typeof(FeatureEffectTests));
        EntityScene s = f.G.Scene;
        s.AddComponent<AdComponent>();
        s.AddComponent<SideBarInformationComponent>();
        s.AddComponent<FlyingObjectComponent>();
        s.AddComponent<TurntableComponent>();
        s.AddComponent<PiggyBankComponent>();
        f.First.UnlockFirstChild();
        f.Give(1_000_000_000);
        Events.Clear();
    }

    public void Dispose() => f.Dispose();

    private EntityScene S => f.G.Scene;
    private AdInterstitialLoopComponent Loop => S.GetComponent<AdComponent>().GetAdInterstitial().GetAdInterstitialLoop();
    private SideBarInformationComponent Offers => S.GetComponent<SideBarInformationComponent>();
    private FlyingObjectComponent Gifts => S.GetComponent<FlyingObjectComponent>();
    private TurntableComponent Wheel => S.GetComponent<TurntableComponent>();
    private PiggyBankComponent Bank => S.GetComponent<PiggyBankComponent>();
    private AchievementComponent Achievements => f.First.GetComponent<AchievementComponent>();
    private IllustratedComponent Catalogue => f.First.GetComponent<IllustratedComponent>();

    /// <summary>
    /// Levelling also raises other events, such as money. Only these four are kept, in the order
    /// they were published.
    /// </summary>
    private static readonly string[] Effect = { "AchievementActive", "IllustratedActive True", "TurntableUnlock", "Piggy" };
    private List<string> Effects => Events.Where(Effect.Contains).ToList();

    /// <summary>
    /// Single steps make every level pass the feature check, and a refused level-up fails the test
    /// instead of looping without end.
    /// </summary>
    private static void LevelTo(Producer p, int level)
    {
        while (p.GetComponent<WrapLevelComponent>().level < level) Assert.True(p.LevelUp());
    }

    /// <summary>
    /// The gifts that were turned on and are waiting to appear, by type.
    /// </summary>
    private List<EFlyingObjectType> Waiting => Gifts.tempFlyingObjects.Select(r => r.Type).ToList();

    [Fact]
    public void The_first_producer_turns_on_achievements_side_bar_offers_and_the_free_money_gift_at_their_levels()
    {
        Producer p = f.Producer(101, 1001);
        p.ManualAvailable();
        // Each step stops one level early to show that the effect is still missing, then takes the
        // one level that brings it.
        LevelTo(p, 4);
        Assert.False(Achievements.IsActivate());
        LevelTo(p, 5); // achievements: producer 1001 at level 5
        Assert.True(Achievements.IsActivate());
        Assert.Equal(new[] { "AchievementActive" }, Effects);

        LevelTo(p, 9);
        Assert.False(Offers.GetFeature().active);
        LevelTo(p, 10); // side-bar offers: level 10
        Assert.True(Offers.GetFeature().active);
        // Turning the switch on must also start the spawning timer; the flag alone would bring no
        // offers.
        Assert.True(Offers.GetComponent<WrapRepeatedTimer>().HasTimer());

        LevelTo(p, 14);
        Assert.Empty(Waiting);
        LevelTo(p, 15); // the free-money gift: level 15
        Assert.Equal(new[] { EFlyingObjectType.FreeMoney }, Waiting);
        Assert.True(Gifts.reappearTimer.HasTimer());

        // nothing of the second producer's rows yet
        Assert.False(Loop.spawnTimer.HasTimer());
        Assert.False(Wheel.hasUnlock);
        Assert.False(Catalogue.IsActivate());
        Assert.False(Bank.GetFeature().active);
        // Level 30 is far above what the second producer's rows ask for, yet nothing is added, so
        // a high level does not make up for a lower id. The rows already met do not add their
        // effects again either.
        LevelTo(p, 30);
        Assert.Equal(new[] { "AchievementActive" }, Effects);
        Assert.Equal(new[] { EFlyingObjectType.FreeMoney }, Waiting);
    }

    [Fact]
    public void The_second_producer_turns_on_interstitials_the_wheel_the_catalogue_and_the_piggy_bank_once_each()
    {
        Assert.True(f.Producers(101).UnlockChild(1002));
        Producer p = f.Producer(101, 1002);
        Assert.False(Loop.spawnTimer.HasTimer()); // buying runs no check
        p.ManualAvailable(); // level 1: interstitials, the wheel, achievements (id above 1001)
        // The two timers belong to different parts of the interstitial loop, and the one switch
        // has to start both.
        Assert.True(Loop.spawnTimer.HasTimer());
        Assert.True(Loop.GetIdleSpeedUp().IdleTimer().HasTimer());
        Assert.True(Wheel.hasUnlock);
        // The achievements are not in the list yet: the id is high enough, but the level they need
        // is 5.
        Assert.Equal(new[] { "TurntableUnlock" }, Effects);

        LevelTo(p, 3); // the catalogue
        Assert.True(Catalogue.IsActivate());
        Assert.Equal(new[] { "TurntableUnlock", "IllustratedActive True" }, Effects);

        LevelTo(p, 5); // the piggy bank (filling starts), achievements, the auto-collect gift
        Assert.True(Bank.GetFeature().active);
        Assert.True(Bank.GetComponent<WrapRepeatedTimer>().HasTimer());
        // Achievements and the piggy bank both turn on at level 5, and the achievements are
        // announced first.
        Assert.Equal(new[] { "TurntableUnlock", "IllustratedActive True", "AchievementActive", "Piggy" }, Effects);
        // The free-money gift is missing because it needs level 15, though the id would do.
        Assert.Equal(new[] { EFlyingObjectType.AutomaticCollection }, Waiting);

        // Lets the timer run down a little, so a restart would show as a different rest time. No
        // game time is advanced during the levels that follow, so the value must stay exactly the
        // same.
        f.G.Seconds(2);
        long rest = Loop.spawnTimer.restTime;
        LevelTo(p, 12); // rows met again start nothing again
        Assert.Equal(rest, Loop.spawnTimer.restTime);
        // Counts the whole history and not just the last levels, so a second announcement at any
        // point would be found.
        Assert.Equal(1, Effects.Count(e => e == "TurntableUnlock"));
        Assert.Equal(1, Effects.Count(e => e == "IllustratedActive True"));
        Assert.Equal(1, Effects.Count(e => e == "Piggy"));
        Assert.Equal(new[] { EFlyingObjectType.AutomaticCollection }, Waiting);
    }
}
