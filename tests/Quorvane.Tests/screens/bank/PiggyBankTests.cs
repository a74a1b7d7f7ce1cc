/*
 * Opens the piggy bank window on a bank filled by hand and checks which buttons it offers and what
 * taking out by advertisement pays. The bank and the advertisement flag are set before the show,
 * and the bank is passed in as the window's context.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.bank;

[Collection("GameStatics")]
public class PiggyBankTests
{
    /// <summary>
    /// Each row gives the saves and the advertisement state, then the expected get, advertisement
    /// and gray buttons. An empty bank offers only the gray one, even with advertisements on.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false, true)]
    [InlineData(3, false, true, false, false)]
    [InlineData(3, true, true, true, false)]
    public void The_window_offers_the_buttons_of_the_bank_and_advertisement_state(int saves, bool adsOn, bool get, bool ad, bool gray)
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        scene.GetComponent<AdComponent>().isRemoveReward = !adsOn;
        PiggyBankComponent bank = scene.GetComponent<PiggyBankComponent>();
        bank.saveTimes = saves;
        // Money follows the saves: 3 saves hold 300, and an empty bank holds 0.
        bank.moneySaved = saves * 100;
        ui.ShowWindow(typeof(UIPiggyBank), bank).Coroutine();
        var v = ui.GetWindow<UIPiggyBank>().View;
        Assert.Equal(get, v.ESGetBtn.View.E_GetButtonButton.SceneObject.ActiveSelf);
        Assert.Equal(gray, v.ESGrayGetBtn.View.E_GetButtonButton.SceneObject.ActiveSelf);
        Assert.Equal(ad, v.ESAdCurrencyValueBtn.View.E_AdCurrencyValueButtonButton.SceneObject.ActiveSelf);
        // The full mark belongs to saveTimes at saveMaxTimes, so these rows need a limit above 3.
        Assert.False(v.E_Progress_MaxImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Taking_out_by_advertisement_pays_the_multiple_and_empties_the_bank()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        scene.GetComponent<AdComponent>().isRemoveReward = true; // the success runs at once
        PiggyBankComponent bank = scene.GetComponent<PiggyBankComponent>();
        bank.saveTimes = bank.saveMaxTimes;
        bank.moneySaved = 100;
        ui.ShowWindow(typeof(UIPiggyBank), bank).Coroutine();
        UIPiggyBank w = ui.GetWindow<UIPiggyBank>();
        Assert.True(w.View.E_Progress_MaxImage.SceneObject.ActiveSelf);
        double before = NumericHelper.GetMoney();
        w.OnAdGet();
        // Read from the table, so the expected payout follows the design data: a value of 2 would
        // pay 200 for the 100 saved.
        int mul = ConfigTablesComponent.Instance.tables.TbPiggyBankConfig.RewardValue;
        Assert.Equal(before + 100 * mul, NumericHelper.GetMoney());
        Assert.Equal(0, bank.saveTimes);
        Assert.False(ui.IsWindowInVisible(typeof(UIPiggyBank)));
    }
}
