using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.dormant;

/// <summary>The developer page of the kit widgets no screen hosts, and those widgets' own rules.</summary>
[Collection("GameStatics")]
public class DevWidgetsTests : IDisposable
{
    public void Dispose() => TimeHelper.Clock = null;

    private static void Hide<T>(HeadlessGame game) => game.Scene.GetComponent<UIComponent>().HideWindow(typeof(T));

    [Fact]
    public void The_widget_page_shows_each_widget_with_the_game_data_and_its_buttons_act()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIDevWidgets w = Windows.Show<UIDevWidgets>(game);
        var v = w.View;
        Assert.Equal("Widgets", v.uiTransform.Find("Panel/E_Title").SceneObject.GetComponent<RichText>().Text);

        // the special-offer button opens its offer
        Assert.True(Windows.On(v.ESSpecialAD.View.E_SpecialAdsBtnButton));
        game.Hand.Click(v.ESSpecialAD.View.E_SpecialAdsBtnButton);
        KitWidgetTests.Run(game, 0.1);
        Assert.True(Windows.Visible<UISpecialAd>(game));
        Assert.Same(v.ESSpecialAD.data, scene.GetComponent<UIComponent>().GetWindow<UISpecialAd>().data);
        Hide<UISpecialAd>(game);

        // the gem bank button opens the gem bank; the shop button and the toggle only show
        game.Hand.Click(v.ESDiamondPigBtn.View.E_DiamondPigButtonButton);
        KitWidgetTests.Run(game, 0.1);
        Assert.True(Windows.Visible<UIDiamondPig>(game));
        Hide<UIDiamondPig>(game);
        Assert.Equal("Shop", v.ESBpShopBtn.View.E_TextRichText.Text);
        Assert.Equal(("On", "Off"), (v.ESToggle1.View.E_ActiveTextRichText.Text, v.ESToggle1.View.E_NotActiveTextRichText.Text));

        // nothing is built in a new game: a note instead of the build panel
        Assert.False(Windows.On(v.ESUpgradePreparingInfo.View.uiTransform));
        Assert.True(Windows.On(v.E_NoBuildTextRichText));

        // the unlock panel offers the next spot at its price, grey while it cannot be paid
        Producer next = DevWidgetSamples.NextLockedProducer(scene);
        Assert.Same(next, v.ESUpgradeUnlock.data);
        string price = RichTextHelper.GetMoneyFormat(AmountText.ToUnit(next.GetUnlockCost().doubleValue));
        bool canPay = next.CanUnlock();
        Assert.Equal(canPay, Windows.On(v.ESUpgradeUnlock.View.ESMoneyBtn.View.E_MoneyButtonButton));
        Assert.Equal(!canPay, Windows.On(v.ESUpgradeUnlock.View.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton));
        Assert.Equal(price, canPay ? v.ESUpgradeUnlock.View.ESMoneyBtn.View.E_MoneyValueRichText.Text
            : v.ESUpgradeUnlock.View.ESMoneyGrayBtn.View.E_MoneyGrayValueRichText.Text);

        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 1e9, 0));
        Hide<UIDevWidgets>(game);
        Windows.Show<UIDevWidgets>(game);
        game.Hand.Click(v.ESUpgradeUnlock.View.ESMoneyBtn.View.E_MoneyButtonButton);
        Assert.True(next.IsUnlock());

        // shown again, the build panel follows the bought spot
        Hide<UIDevWidgets>(game);
        Windows.Show<UIDevWidgets>(game);
        Assert.Same(next, v.ESUpgradePreparingInfo.data);
        Assert.True(Windows.On(v.ESUpgradePreparingInfo.View.uiTransform));
        Assert.False(Windows.On(v.E_NoBuildTextRichText));
        Assert.NotEqual("", v.ESUpgradePreparingInfo.View.ESTimeText.View.E_TimeTextRichText.Text);

        // the world progress bar shows (without milestones: the game builds none)
        Assert.True(Windows.On(v.ESWorldProgressBar.View.uiTransform));
        Assert.Empty(v.ESWorldProgressBar.itemInfoList);

        game.Hand.Click(v.ESCloseBtn.View.E_CloseButtonButton);
        Assert.False(Windows.Visible<UIDevWidgets>(game));
        Assert.Empty(game.Log.ErrorTexts);
    }

    [Fact]
    public void Widgets_that_keep_themselves_hidden_do_so_on_their_own_refresh()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        var v = Windows.Show<UIDevWidgets>(game).View;

        // the gem bank button and the world progress bar hide whenever they are shown
        v.ESDiamondPigBtn.ShowWindow(scene.GetComponent<DiamondBankComponent>());
        Assert.False(Windows.On(v.ESDiamondPigBtn.View.uiTransform));
        v.ESWorldProgressBar.ShowWindow();
        Assert.False(Windows.On(v.ESWorldProgressBar.View.uiTransform));

        // an offer: hidden while the feature is off; during its cool-down all of it hides
        ESSpecialAD button = v.ESSpecialAD;
        SpecialAd offer = button.data;
        SpecialAdComponent owner = offer.GetParent<SpecialAdComponent>();
        owner.active = false;
        button.Refresh();
        Assert.False(Windows.On(button.View.uiTransform));
        owner.active = true;
        offer.isShow = true;
        button.Refresh();
        Assert.True(Windows.On(button.View.E_SpecialAdsBtnButton));
        Assert.False(Windows.On(button.View.E_SpecialAdsEffectImage));
        offer.StartAction();
        button.Refresh();
        Assert.False(Windows.On(button.View.E_SpecialAdsBtnButton));
        Assert.True(Windows.On(button.View.E_SpecialAdsEffectImage));
        KitWidgetTests.Run(game, 0.1);
        long left = offer.actionTimer.restTime / 1000; // minutes and seconds left, hours dropped
        Assert.Equal($"{left / 60 % 60:00}:{left % 60:00}", button.View.E_CountDownRichText.Text);
        offer.FinishAction();
        if (!offer.IsReappearing()) offer.StartReappear();
        button.Refresh();
        Assert.False(Windows.On(button.View.uiTransform));
        Assert.False(Windows.On(button.View.E_SpecialAdsBtnButton));
        Hide<UIDevWidgets>(game);
    }
}
