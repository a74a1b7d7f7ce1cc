/*
 * Checks the two savings banks, which take a deposit per interval until a maximum count is
 * reached: the piggy bank saves money based on income, the diamond bank gems. The constructor
 * writes small design numbers into the settings rows, and the tests then switch a bank on, move
 * the clock and read its counters. Several tests also reload the bank, which replaces the
 * component, so the variable must be assigned again from Reload.
 */
namespace Quorvane.Tests.model.bonus;

[Collection("GameStatics")]
public class BankTests : IDisposable
{
    private readonly BonusFixture f = new();
    private readonly DocPiggyBankConfig config;
    /// <summary>
    /// Not readonly, because a reload removes the component and returns a new one.
    /// </summary>
    private PiggyBankComponent piggy;

    public BankTests()
    {
        config = BonusFixture.Row<DocPiggyBankConfig>(f.Tables.TbPiggyBankConfig);
        // Set before the component is added, since the bank takes its maximum from the row when it
        // is created or loaded.
        DesignRows.Set(config, r => r.PiggyBankMaxCount, 5);
        DesignRows.Set(config, r => r.PiggyBankInterval, 60);
        DesignRows.Set(config, r => r.Value, 30);
        DesignRows.Set(config, r => r.RewardValue, 3);
        piggy = f.Scene.AddComponent<PiggyBankComponent>();
        BonusFixture.Events.Clear();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Tries one below the required value first, to show that the switch has a threshold. It
    /// expects an empty event list, so call it before anything has been noted.
    /// </summary>
    private void SwitchOn()
    {
        DocFeature row = f.Tables.TbFeature.Get(piggy.GetFeature().configId);
        piggy.Activate(row.ActiveId, row.ActiveValue - 1);
        Assert.Empty(BonusFixture.Events);
        piggy.Activate(row.ActiveId, row.ActiveValue);
        Assert.True(piggy.GetFeature().IsActivate());
    }

    [Fact]
    public void A_switched_on_bank_fills_each_interval_up_to_its_maximum()
    {
        f.G.Seconds(120);
        Assert.Equal(0, piggy.saveTimes); // off: no deposits
        SwitchOn();
        Assert.Equal(1, f.Count("Piggy"));
        double income = f.Income;
        f.G.Seconds(59);
        Assert.Equal(0, piggy.saveTimes);
        f.G.Seconds(1);
        Assert.Equal(1, piggy.saveTimes);
        f.G.Seconds(240);
        Assert.Equal(5, piggy.saveTimes);
        // One deposit is the income per second times the row's Value of 30, and five deposits fit.
        Assert.Equal(income * 30 * 5, piggy.GetValue(), 6);
        Assert.Equal(1f, piggy.GetFillAmount());
        f.G.Seconds(600);
        Assert.Equal(5, piggy.saveTimes); // no sixth deposit
        Assert.False(piggy.CanSave());
    }

    /// <summary>
    /// Each deposit is computed when it is made and then added to moneySaved. Multiplying the count
    /// by the current income would wrongly reprice the first deposit.
    /// </summary>
    [Fact]
    public void A_rise_of_income_raises_only_later_deposits()
    {
        SwitchOn();
        double first = f.Income;
        f.G.Seconds(60);
        f.W.Give(1e9);
        f.W.Producer(101, 1001).LevelUp();
        double second = f.Income;
        Assert.True(second > first);
        f.G.Seconds(60);
        Assert.Equal(first * 30 + second * 30, piggy.moneySaved, 6);
    }

    [Fact]
    public void Emptying_after_an_advertisement_pays_the_multiple_and_refills_from_the_start()
    {
        SwitchOn();
        f.G.Seconds(300);
        double saved = piggy.moneySaved;
        Assert.Equal(saved * 3, piggy.GetAdValue());
        // Taking the money out also restarts a full bank, with a whole interval of 60 seconds
        // before the next deposit.
        piggy.TakeOutMoney();
        Assert.Equal((0, 0.0, 0f), (piggy.saveTimes, piggy.moneySaved, piggy.GetFillAmount()));
        f.G.Seconds(59);
        Assert.Equal(0, piggy.saveTimes);
        f.G.Seconds(1);
        Assert.Equal(1, piggy.saveTimes);
    }

    [Fact]
    public void A_load_resumes_filling_only_with_the_switch_on_and_below_the_maximum()
    {
        // switch off: no filling after the load
        piggy.saveTimes = 2;
        piggy = f.Reload(piggy);
        f.G.Seconds(120);
        Assert.Equal(2, piggy.saveTimes);

        SwitchOn();
        f.G.Seconds(30);
        piggy = f.Reload(piggy);
        Assert.Equal((2, 5), (piggy.saveTimes, piggy.saveMaxTimes));
        f.G.Seconds(59); // the interval starts afresh at the load
        Assert.Equal(2, piggy.saveTimes);
        f.G.Seconds(1);
        Assert.Equal(3, piggy.saveTimes);

        // A lowered maximum removes nothing: the 3 deposits stay, filling stops, and the fill
        // amount is 3 / 2 = 1.5, not capped at 1.
        DesignRows.Set(config, r => r.PiggyBankMaxCount, 2);
        piggy = f.Reload(piggy);
        f.G.Seconds(300);
        Assert.Equal(3, piggy.saveTimes);
        Assert.Equal(1.5f, piggy.GetFillAmount());
    }

    [Fact]
    public void An_interval_of_zero_deposits_every_second()
    {
        // Changed after the component was added and still effective, so the interval is read no
        // earlier than the switch-on. Zero acts as one second, giving 3 deposits in 3 seconds.
        DesignRows.Set(config, r => r.PiggyBankInterval, 0);
        SwitchOn();
        f.G.Seconds(3);
        Assert.Equal(3, piggy.saveTimes);
    }

    [Fact]
    public void The_diamond_bank_stays_locked_and_empty_and_fills_once_unlocked()
    {
        var common = BonusFixture.Row<CommonConfig>(f.Tables.TbCommonConfig);
        DesignRows.Set(common, r => r.DiamondBankInterval, 10);
        DesignRows.Set(common, r => r.DiamondBankMaxCount, 2);
        DesignRows.Set(common, r => r.DiamondBankAddGem, 5);
        var bank = f.Scene.AddComponent<DiamondBankComponent>();
        f.G.Seconds(3600);
        bank = f.Reload(bank);
        f.G.Seconds(3600);
        Assert.Equal((false, 0, 0), (bank.isUnlock, bank.gemSaved, bank.saveTimes));

        bank.Unlock();
        // Sixty seconds hold six intervals of 10, but the maximum of 2 stops it at 2 × 5 = 10
        // gems.
        f.G.Seconds(60);
        Assert.Equal((10, 2, 1f), (bank.gemSaved, bank.saveTimes, bank.GetFillAmount()));
    }
}
