/*
 * Pins down how the player's wallet starts, rounds, charges, announces and saves money, gems and
 * musical coins. Tests change balances through NumericHelper or the wallet's properties, and the
 * nested handlers append the resulting events to one static list, which is then compared in order.
 * Writing a lower-case field such as wallet.gem skips the event, so tests use that to set up a
 * balance silently. The constructor empties the list and builds a new game and wallet for each
 * test.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.model.wallet;

[Collection("GameStatics")]
public class WalletTests : IDisposable
{
    /// <summary>
    /// Static because the event system, not the test, creates the handlers that fill it. It
    /// outlives a test, hence the Clear in the constructor.
    /// </summary>
    private static readonly List<object> events = new();

    /// <summary>
    /// Registered through the typeof(WalletTests) passed to ModelGame. The three handlers share one
    /// list, so the order across currencies can be checked too.
    /// </summary>
    [Event]
    public class MoneySeen : AEvent<MoneyRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a) { events.Add(a); return GameTask.CompletedTask; }
    }

    [Event]
    public class GemSeen : AEvent<GemRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, GemRefreshEvent a) { events.Add(a); return GameTask.CompletedTask; }
    }

    [Event]
    public class CoinSeen : AEvent<MusicalCoinRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, MusicalCoinRefreshEvent a) { events.Add(a); return GameTask.CompletedTask; }
    }

    private readonly ModelGame g;
    private readonly PlayerInfoComponent wallet;

    public WalletTests()
    {
        // Cleared before the wallet is added, so an event raised during setup would stay in the
        // list and fail the test that expects none.
        events.Clear();
        g = new ModelGame(typeof(WalletTests));
        wallet = g.AddWallet();
    }

    public void Dispose() => g.Dispose();

    /// <summary>
    /// CurrencyInfo takes money as the double in second place and gems or coins as the int in third
    /// place; the other amount stays 0.
    /// </summary>
    private static CurrencyInfo Money(double v) => new(CurrencyType.Money, v, 0);
    private static CurrencyInfo Gems(int v) => new(CurrencyType.Gem, 0, v);

    [Fact]
    public void A_new_wallet_holds_the_start_money_and_announces_nothing()
    {
        Assert.Equal(g.Tables.TbCommonConfig.OriginMoney, wallet.money);
        Assert.Equal(100, NumericHelper.GetMoney());
        Assert.Equal(0, NumericHelper.GetGem());
        Assert.Equal(0, NumericHelper.GetMusicalCoin());
        Assert.Equal(LanguageType.En, wallet.LanguageType);
        Assert.Equal(TestGame.DefaultStart / 1000, wallet.lastLoginTime);
        Assert.True(wallet.musicOn && wallet.soundOn && wallet.vibrationOn);
        Assert.False(wallet.hasRate);
        Assert.Empty(events);
        // The start money does not count as money earned: the flag waits for a change made through
        // the Money property.
        Assert.False(g.Stats.GetBool(GameStatsType.HasGotMoney));
        Assert.Equal(100, g.Scene.AddComponent<CurrencyComponent>().money);
    }

    /// <summary>
    /// Rounding comes before the stop at zero, and the event carries the rounded value from between
    /// the two steps. So 2.5 gives 2 and 3.5 gives 4, while -3.5 is announced as -4 but stored as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, 0)]
    [InlineData(1.5, 2, 2)]
    [InlineData(2.5, 2, 2)]
    [InlineData(3.5, 4, 4)]
    [InlineData(2.4, 2, 2)]
    [InlineData(-2.5, 0, -2)]
    [InlineData(-3.5, 0, -4)]
    public void Money_is_rounded_half_to_even_and_stops_at_zero(double request, double stored, double announced)
    {
        // Written to the field, so the start money disappears without an event and the single
        // event below comes from the property.
        wallet.money = 0;
        wallet.Money = request;
        Assert.Equal(stored, wallet.money);
        Assert.Equal(new object[] { new MoneyRefreshEvent { newData = announced } }, events);
        Assert.Equal(stored > 0, g.Stats.GetBool(GameStatsType.HasGotMoney));
        // The entry exists even when the result is 0; it is then false.
        Assert.True(g.Stats.boolDict.ContainsKey((int)GameStatsType.HasGotMoney));
    }

    [Fact]
    public void Paying_the_whole_balance_leaves_zero_and_the_first_money_flag_stays()
    {
        // 100.4 rounds back to 100, yet the assignment still raises the first-money flag.
        NumericHelper.AddCurrency(Money(0.4));
        Assert.Equal(100, wallet.money);
        Assert.True(g.Stats.GetBool(GameStatsType.HasGotMoney));
        Assert.True(NumericHelper.CostCurrency(Money(100)));
        Assert.Equal(0, wallet.money);
        Assert.True(g.Stats.GetBool(GameStatsType.HasGotMoney));
        Assert.False(NumericHelper.CanCurrencyCost(Money(1)));
        Assert.False(NumericHelper.CostCurrency(Money(1)));
    }

    [Fact]
    public void A_charge_the_wallet_cannot_pay_changes_nothing_and_announces_nothing()
    {
        wallet.gem = 100;
        wallet.musicalCoin = 3;
        Assert.False(NumericHelper.CanCurrencyCost(Gems(101)));
        Assert.False(NumericHelper.CostCurrency(Gems(101)));
        Assert.False(wallet.Cost(new CurrencyInfo(CurrencyType.MusicalCoin, 0, 4)));
        Assert.Equal(100, wallet.gem);
        Assert.Empty(events);

        Assert.True(NumericHelper.CostCurrency(Gems(100)));
        Assert.True(wallet.Cost(new CurrencyInfo(CurrencyType.MusicalCoin, 0, 3)));
        // The two refused charges left no trace: the list holds just the paid ones, in the order
        // they were made.
        Assert.Equal(new object[] { new GemRefreshEvent { newData = 0 }, new MusicalCoinRefreshEvent { newData = 0 } }, events);
    }

    [Fact]
    public void An_unknown_currency_passes_the_check_but_is_never_charged_or_added()
    {
        // Both amounts are 5, so the refusal comes from the type and not from an empty amount. A
        // true from CanCurrencyCost is therefore no promise that CostCurrency will charge.
        var none = new CurrencyInfo(CurrencyType.None, 5, 5);
        Assert.True(NumericHelper.CanCurrencyCost(none));
        Assert.False(NumericHelper.CostCurrency(none));
        Assert.False(wallet.AddCurrency(none));
        NumericHelper.AddCurrency(none);
        Assert.Equal(100, wallet.money);
        Assert.Empty(events);
    }

    [Fact]
    public void Gems_and_coins_stop_at_zero_and_announce_the_requested_value()
    {
        wallet.Gem = -5;
        Assert.Equal(0, wallet.gem);
        wallet.AddCurrency(new CurrencyInfo(CurrencyType.MusicalCoin, 0, 7));
        Assert.Equal(7, wallet.musicalCoin);
        Assert.Equal(new object[] { new GemRefreshEvent { newData = -5 }, new MusicalCoinRefreshEvent { newData = 7 } }, events);
        // The flag looks at the announced -5, which is not above zero, while the coin gain of 7
        // sets its own flag.
        Assert.False(g.Stats.GetBool(GameStatsType.HasGotGem));
        Assert.True(g.Stats.GetBool(GameStatsType.HasGotMusicalCoin));
        wallet.Gem = 0;
        Assert.Equal(2, events.OfType<GemRefreshEvent>().Count()); // announced even when nothing changes
    }

    [Fact]
    public void A_huge_gem_reward_stops_at_the_largest_count_instead_of_wiping_the_balance()
    {
        // Adding 10 in plain int arithmetic would wrap to a negative number, which the stop at
        // zero would then turn into an empty balance.
        wallet.gem = int.MaxValue - 1;
        NumericHelper.AddCurrency(Gems(10));
        Assert.Equal(int.MaxValue, wallet.gem);
    }

    [Fact]
    public void Money_that_is_not_a_number_is_refused_and_the_balance_kept()
    {
        // Comparisons with NaN are false, so a plain "below zero" or "too expensive" test would
        // let it through. It is refused with a logged error, before the balance or an event is
        // touched.
        NumericHelper.AddCurrency(Money(double.NaN));
        Assert.Equal(100, wallet.money);
        Assert.False(NumericHelper.CostCurrency(Money(double.NaN)));
        Assert.Equal(100, wallet.money);
        Assert.Empty(events);
        Assert.Contains(g.Game.Log.ErrorTexts, t => t.Contains("NaN"));
    }

    [Fact]
    public void The_wallets_are_saved_with_their_tags_and_member_order()
    {
        var w = new PlayerInfoComponent
        {
            Id = 2, money = 3, gem = 4, musicalCoin = 5, languageType = 1, lastLoginTime = 6,
            hasRate = true, musicOn = false, soundOn = true, vibrationOn = false,
        };
        // After the tag, 0C counts twelve members: two absent collections, Id, money as a double,
        // gem, coin, language, login time, then the rate, music, sound and vibration flags.
        // Numbers are little-endian, so 0000000000000840 is 3.0.
        Assert.Equal("FA2E23" + "0C" + "FFFFFFFF" + "FFFFFFFF" + "0200000000000000" + "0000000000000840"
                     + "04000000" + "05000000" + "01000000" + "0600000000000000" + "01" + "00" + "01" + "00",
            Convert.ToHexString(SaveCodec.Serialize<Entity>(w)));
        var back = ModelGame.RoundTrip(w);
        Assert.Equal((3.0, 4, 5, LanguageType.Cn, 6L, true, false, true, false),
            (back.money, back.gem, back.musicalCoin, back.LanguageType, back.lastLoginTime, back.HasRate, back.musicOn, back.soundOn, back.vibrationOn));

        // Four members here: two absent collections, Id 9 and money 5.0.
        Assert.Equal("FAD207" + "04" + "FFFFFFFF" + "FFFFFFFF" + "0900000000000000" + "0000000000001440",
            Convert.ToHexString(SaveCodec.Serialize<Entity>(new CurrencyComponent { Id = 9, money = 5 })));
    }

    [Fact]
    public void The_currency_component_money_follows_the_wallet_rules()
    {
        var c = g.Scene.AddComponent<CurrencyComponent>();
        // -1.5 rounds to the even -2, which is announced, and 0 is stored.
        c.Money = -1.5;
        Assert.Equal(0, c.money);
        Assert.Equal(new object[] { new MoneyRefreshEvent { newData = -2 } }, events);
    }
}
