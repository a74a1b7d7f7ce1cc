/*
 * Pins the economy formulas to the numbers of the test tables: rounding, unlock and level-up
 * prices, income, waiting time and fixed factors. Tests set levels, resets and stars directly on a
 * producer's components and then ask f.Numbers again, which works each figure out from the current
 * state. Expected values repeat the single-precision steps of the calculation where these matter,
 * because the comparisons are exact.
 */
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.producer;

[Collection("GameStatics")]
public class EconomyTests : IDisposable
{
    private readonly WorldFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Adding 0.5 and taking the floor would fail here: 0.49999999999999994 + 0.5 rounds up to 1 in
    /// double precision, and past 2^52 an odd number plus 0.5 lands on the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.4999, 2)]
    [InlineData(2.5001, 3)]
    [InlineData(-2.5, -2)]
    [InlineData(-3.5, -4)]
    [InlineData(0.49999999999999994, 0)]
    [InlineData(4503599627370497.0, 4503599627370497.0)] // odd whole number past 2^52 stays itself
    public void Prices_round_to_the_nearest_whole_number_with_halves_to_even(double x, double expected) =>
        Assert.Equal(expected, MoneyRounding.Round(x));

    [Fact]
    public void Producer_prices_income_and_wait_follow_the_tables()
    {
        f.First.UnlockFirstChild();
        Producer p = f.Producer(101, 1002);
        // 10^3 × 0.5 × (0.2 × 1 + 1) in single precision, rounded
        Assert.Equal(600, f.Numbers.GetProducerUnlockCost(p));
        Assert.Equal(600, p.GetUnlockCost().doubleValue);
        Assert.Equal(0, f.Producer(101, 1001).GetUnlockCost().doubleValue); // the first producer of the current world is free
        Assert.Equal(40, f.Numbers.GetProducerLevelUpCost(p)); // 2^2 × 2 × 1 × 5
        Assert.Equal(0, f.Numbers.GetIncome(p)); // not bought yet: it earns nothing
        Assert.Equal(0, f.Numbers.GetProducerIncome(p));
        // Exactly the unlock price, so the purchase succeeds with nothing left over.
        f.Give(600);
        Assert.True(f.Producers(101).UnlockChild(1002));
        Assert.Equal(9, f.Numbers.GetIncome(p)); // 3^1 × 3 × 1
        Assert.Equal(6.0, NumericalCalculationComponentCustomerSystem.GetCustomerWaitTime(f.Numbers, p));
        p.GetComponent<WrapLevelComponent>().level = 3;
        // Each level adds 0.5 to the base and the result is multiplied by the level: (3 + 0.5 × 2)
        // × 3 = 12.
        Assert.Equal(3 * 4.0, f.Numbers.GetIncome(p)); // base 3 + 0.5 × 2
        // The level is a plain factor in the price: 2^2 × 2 × 3 × 5 = 120, against 40 at level 1.
        Assert.Equal(120, f.Numbers.GetProducerLevelUpCost(p));

        // a reset doubles both at a given level
        p.GetComponent<WrapResetComponent>().reset = 1;
        Assert.Equal(2 * 12.0, f.Numbers.GetIncome(p));
        Assert.Equal(240, f.Numbers.GetProducerLevelUpCost(p));
        // This is the factor after one more reset: 2 at the present reset, 4 at the next.
        Assert.Equal(4, f.Numbers.GetProducerNextResetMulValue(p));

        // stars shorten the wait by 5 % each, in single precision
        p.GetComponent<WrapStarComponent>().star = 2;
        // Two stars take 10 % off the 6 seconds, about 5.4. The product is formed in float and
        // widened last; computing it in double would give a slightly different number.
        Assert.Equal((double)((1f - 10 * 0.01f) * 6), NumericalCalculationComponentCustomerSystem.GetCustomerWaitTime(f.Numbers, p));
    }

    [Fact]
    public void Income_per_second_counts_only_opened_producers_and_rare_fish_kept_raise_income()
    {
        Assert.Equal(0, f.Numbers.GetTotalIncomeInSecondPerWorld(f.First));
        f.First.UnlockFirstChild(); // line 101 opened, producer 1001 bought but not opened
        Producer p = f.Producer(101, 1001);
        // A bought producer still earns nothing per second until ManualAvailable opens it.
        Assert.Equal(0, f.Numbers.GetTotalIncomeInSecond());
        p.ManualAvailable();
        // Income 3 for each wait of 5 seconds.
        Assert.Equal(3.0 / 5.0, f.Numbers.GetTotalIncomeInSecondPerWorld(f.First));
        Assert.Equal(3.0 / 5.0, f.Numbers.GetTotalIncomeInSecond());
        p.rareFishCount = 2;
        // Each rare fish kept adds a tenth: 3 × 1.2 = 3.6, with the factor computed in float
        // before it is widened.
        Assert.Equal(3.0 * (double)(0.1f * 2 + 1f), f.Numbers.GetIncome(p));
    }

    [Fact]
    public void Settings_and_fixed_factors()
    {
        // Not the same float as 0.05f: neighbouring floats are about 3.7e-9 apart here, so
        // shortening this literal would break the exact comparison.
        Assert.Equal(0.0500000119f, NumericalCalculationComponentCustomerSystem.LeastWaitFactor);
        Assert.Equal(0.05f, f.Numbers.GetRareItemProbability());
        Assert.Equal(3, f.Numbers.GetCustomerCanCarryCount());
        Assert.Equal(5.0, f.Numbers.GetCustomerTicket());
        Assert.Equal(1f, f.Numbers.GetCustomerSpeedBounds());
        Assert.Equal(1f, f.Numbers.GetItemSpeedMul());
        Assert.Equal(300, f.Numbers.GetFeatureFirstFreeTime());
        Assert.Same(f.Numbers, NumericalCalculationComponent.Instance);
        Assert.Equal(1, WorldSystem.GetMulValue(f.First));
        // The operations nothing calls: fixed answers and one world setting.
        Assert.Equal(ConfigTablesComponent.Instance.tables.TbWorldConfig.MaxRareItem, f.Numbers.GetMaxRareItem(null));
        Assert.Equal(0, f.Numbers.GetResearchAddCustomer());
        Assert.Equal(0f, NumericalCalculationComponentProducerSystem.GetCustomerSpeed(f.Numbers));
        Assert.Equal(1f, NumericalCalculationComponentCustomerSystem.GetCustomerSpeed(f.Numbers));
    }
}
