/*
 * Checks how time away turns into an offer of money and what the two claims do with it. The
 * constructor sets the config row to units of 60 seconds, a cap of 7200 seconds, a multiple of 10
 * and an advertisement multiple of 2. Away then moves the last login, GetRewardValue turns the gap
 * into an amount, and ClaimReward or ClaimAdReward pays it out. A positive offer is held until it
 * is claimed, so a test has to set the gap before it first asks for the value.
 */
namespace Quorvane.Tests.model.bonus;

[Collection("GameStatics")]
public class OfflineRevenueTests : IDisposable
{
    private readonly BonusFixture f = new();
    private readonly RoleComponent role;
    private readonly OfflineRevenueComponent offline;

    public OfflineRevenueTests()
    {
        role = f.Scene.AddComponent<RoleComponent>();
        offline = f.Scene.AddComponent<OfflineRevenueComponent>();
        var config = BonusFixture.Row<OfflineRevenueConfig>(f.Tables.TbOfflineRevenueConfig);
        DesignRows.Set(config, r => r.OfflineRevenueCalDuration, 60);
        DesignRows.Set(config, r => r.OfflineRevenueMaxDuration, 7200);
        DesignRows.Set(config, r => r.OfflineRevenueMul, 10);
        DesignRows.Set(config, r => r.OfflineRevenueAdMul, 2);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A negative argument puts the last login in the future, which is how a clock set back looks
    /// to the component.
    /// </summary>
    private void Away(long seconds) => role.lastLoginTime = TimeHelper.ClientNowSeconds() - seconds;

    /// <summary>
    /// Units are the capped gap divided by 60 with the rest dropped: 3599 gives 59, and 36000 is
    /// cut to 7200, which gives 120. The cap limits only the upper side, so -600 gives -10.
    /// </summary>
    [Theory]
    [InlineData(59, 0)]
    [InlineData(60, 1)]
    [InlineData(3599, 59)]
    [InlineData(36000, 120)] // ten hours count up to the cap only
    [InlineData(-600, -10)] // a clock set back
    public void The_offer_pays_whole_units_of_time_away_up_to_the_cap(long seconds, long units)
    {
        // With no income every expected amount would be zero and the rows could not be told apart.
        Assert.True(f.Income > 0);
        Away(seconds);
        Assert.Equal(f.Income * 10 * units, offline.GetRewardValue());
    }

    [Fact]
    public void A_unit_length_of_zero_offers_nothing()
    {
        // The row changes after the component was added, so this relies on the unit length being
        // read when the offer is computed.
        DesignRows.Set(BonusFixture.Row<OfflineRevenueConfig>(f.Tables.TbOfflineRevenueConfig), r => r.OfflineRevenueCalDuration, 0);
        Away(3600);
        Assert.Equal(0, offline.GetRewardValue());
    }

    [Fact]
    public void The_advertisement_claim_pays_the_multiple_once_and_clears_the_offer()
    {
        Away(600);
        double offer = offline.GetRewardValue();
        double before = f.Money;
        Assert.Equal(offer * 2, offline.GetAdRewardValue());
        offline.ClaimAdReward();
        // The wallet holds whole amounts after a payment: the sum is rounded, halves to the even
        // number, not the offer alone.
        Assert.Equal(Math.Round(before + offer * 2, MidpointRounding.ToEven), f.Money);
        Assert.Equal(0, offline.cacheRewardValue);
        double after = f.Money;
        offline.ClaimAdReward();
        offline.ClaimReward();
        Assert.Equal(after, f.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_ends_the_time_away_so_a_second_offer_in_the_run_pays_nothing(bool withAd)
    {
        Away(3600);
        Assert.True(offline.GetRewardValue() > 0);
        if (withAd) offline.ClaimAdReward(); else offline.ClaimReward();
        Assert.Equal(TimeHelper.ClientNowSeconds(), role.lastLoginTime);
        double after = f.Money;

        // the app regains focus later in the same run: the offer counts from the claim
        f.G.Seconds(30);
        // Only 30 seconds have passed since the claim moved the last login, half a unit, so the
        // whole units are zero.
        Assert.Equal(0, offline.GetRewardValue());
        offline.ClaimReward();
        Assert.Equal(after, f.Money);
    }

    [Fact]
    public void An_unclaimed_offer_stays_the_same_however_time_and_income_change()
    {
        Away(600);
        double offer = offline.GetRewardValue();
        f.G.Seconds(120);
        f.W.Give(1e9);
        f.W.Producer(101, 1001).LevelUp();
        // 600 seconds are 10 units, times the multiple of 10. The inequality proves that income
        // really changed, so the next line can pass only with the held value.
        Assert.NotEqual(offer, f.W.Numbers.GetTotalIncomeInSecond() * 10 * 10);
        Assert.Equal(offer, offline.GetRewardValue());
        double before = f.Money;
        offline.ClaimReward();
        Assert.Equal(Math.Round(before + offer, MidpointRounding.ToEven), f.Money);
    }

    [Fact]
    public void A_negative_offer_takes_no_money_and_is_computed_again_next_time()
    {
        // Money in the wallet makes a deduction visible if a negative offer were ever paid.
        f.W.Give(500);
        double before = f.Money;
        Away(-3600);
        Assert.True(offline.GetRewardValue() < 0);
        offline.ClaimReward();
        Assert.Equal(before, f.Money);
        Away(-3600);
        offline.GetRewardValue();
        offline.ClaimAdReward();
        Assert.Equal(before, f.Money);
        Away(120);
        // 120 seconds are 2 units. Getting exactly that shows that the negative amount was not
        // held over.
        Assert.Equal(f.Income * 10 * 2, offline.GetRewardValue());
    }

    [Fact]
    public void Without_a_wallet_nothing_is_computed()
    {
        Away(600);
        f.Scene.RemoveComponent<PlayerInfoComponent>();
        Assert.Equal(0, offline.GetRewardValue());
    }
}
