/*
 * Checks how running side-bar boosts change the economy figures. The constructor adds the
 * SideBarAdComponent that holds the boosts and unlocks the first line, so that producer 1001 is
 * bought and has an income to double. Each boost is started with StartAction and ended by
 * finishing its actionTimer, and the figures are compared with baselines read before any boost
 * ran.
 */
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.producer;

/// <summary>The side-bar boosts in the economy: income, fish speed and walking speed while a run is on.</summary>
[Collection("GameStatics")]
public class BoostBonusTests : IDisposable
{
    private readonly WorldFixture f = new();

    public BoostBonusTests()
    {
        f.G.Scene.AddComponent<SideBarAdComponent>();
        f.First.UnlockFirstChild();
    }

    public void Dispose() => f.Dispose();

    private SideBarAd Boost(ESideBarAdType type) => f.G.Scene.GetComponent<SideBarAdComponent>().GetChild(type);

    [Fact]
    public void A_running_double_income_boost_doubles_income_and_a_running_double_speed_boost_doubles_the_speeds()
    {
        Producer p = f.Producer(101, 1001);
        double income = f.Numbers.GetIncome(p);
        // Doubling a floating-point number is exact, so the checks against 2 * walk and 2 * income
        // need no tolerance.
        float walk = f.Numbers.GetCustomerSpeedBounds();
        Assert.Equal(1f, f.Numbers.GetItemSpeedMul());

        Boost(ESideBarAdType.DoubleIncome).StartAction();
        Assert.Equal(2 * income, f.Numbers.GetIncome(p));
        Assert.Equal(1f, f.Numbers.GetItemSpeedMul());
        Assert.Equal(walk, f.Numbers.GetCustomerSpeedBounds());

        Boost(ESideBarAdType.DoubleSpeed).StartAction();
        Assert.Equal(2f, f.Numbers.GetItemSpeedMul());
        Assert.Equal(2 * walk, f.Numbers.GetCustomerSpeedBounds());

        // a run that ended counts no more
        Boost(ESideBarAdType.DoubleIncome).actionTimer.Finish();
        Boost(ESideBarAdType.DoubleSpeed).actionTimer.Finish();
        Assert.Equal(income, f.Numbers.GetIncome(p));
        Assert.Equal(1f, f.Numbers.GetItemSpeedMul());
        Assert.Equal(walk, f.Numbers.GetCustomerSpeedBounds());
    }

    [Fact]
    public void Without_the_boosts_the_factors_are_one()
    {
        // Without the component there is no boost to look up; the factor must then be 1, since 0
        // would wipe out the income it multiplies.
        f.G.Scene.RemoveComponent<SideBarAdComponent>();
        Assert.Equal(1f, EconomyBonus.BoostValue(ESideBarAdType.DoubleIncome));
        Assert.False(EconomyBonus.BoostRunning(ESideBarAdType.DoubleSpeed));
    }
}
