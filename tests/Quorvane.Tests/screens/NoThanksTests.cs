/*
 * Opens six offer windows one by one, waits until the refusal button can be tapped, clicks it
 * through the simulated hand, and checks the closed window, the refusal count and that no
 * advertisement is current. The offline popup opens through its own helper, the others through
 * GameStates.Show. NoThanksOf finds the button by node names, which lets one test body serve
 * windows that keep it in different places. A second test declines the extended special offer by
 * its corner X.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens;

/// <summary>"No, thanks" of the offer windows, tapped as a player taps it: it closes the window without an advertisement and counts the refusal.</summary>
[Collection("GameStatics")]
public class NoThanksTests
{
    [Theory]
    [InlineData(nameof(UIOfflineRevenue))]
    [InlineData(nameof(UISideBarInformation))]
    [InlineData(nameof(UIFlyingObjectGift))]
    [InlineData(nameof(UIFlyingObjectGiftExtend))]
    [InlineData(nameof(UISpecialAd))]
    [InlineData(nameof(UISpecialAdExtend))]
    public void A_tap_on_no_thanks_closes_the_offer_without_an_advertisement_and_counts_the_refusal(string name)
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        // Single throws when no registered window, or more than one, bears the row's name, so a
        // row cannot pass without its window.
        Type type = ui.uiEventHandlers.Keys.Single(t => t.Name == name);
        AdInterstitialComponent interstitial = scene.GetComponent<AdComponent>().GetAdInterstitial();
        interstitial.GetFeature().active = true;
        WrapCounter refusals = interstitial.noThanksAdInterCounterComponent.Counter();
        refusals.maxCount = 1000; // no interstitial is asked for on the way
        // Compared as a difference, so the test does not need the counter to stand at zero after
        // the start.
        int before = refusals.currentCount;

        if (type == typeof(UIOfflineRevenue))
        {
            // Set before the popup is asked for, so that there is an amount to offer.
            scene.GetComponent<OfflineRevenueComponent>().cacheRewardValue = 1000;
            UIOfflineIncomeHelper.ShowOfflineIncome(scene).Coroutine();
            GameStates.Frames(game, 0.5);
        }
        else Assert.NotNull(GameStates.Show(game, type));
        Assert.True(ui.IsWindowInVisible(type));

        Button noThanks = NoThanksOf(ui.GetWindow(type));
        GameStates.Frames(game, 2.6); // it fades in after two seconds
        game.Hand.Click(noThanks, name + " No, thanks");

        Assert.False(ui.IsWindowInVisible(type), name + " is still open");
        Assert.Equal(before + 1, refusals.currentCount);
        Assert.Null(AdStandIn.Current);
    }

    [Fact]
    public void The_special_offer_extensions_corner_X_declines_the_offer()
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        UIWindow window = GameStates.Show(game, typeof(UISpecialAdExtend));
        SpecialAd offer = window.GetComponent<UISpecialAdExtend>().data;
        // Shows that the offer was not waiting yet, so the wait found after the click comes from
        // declining.
        Assert.False(offer.IsReappearing());

        game.Hand.Click(window.GetComponent<UISpecialAdExtend>().View.ESCloseBtn.View.E_CloseButtonButton, "the X");
        Assert.False(ui.IsWindowInVisible(typeof(UISpecialAdExtend)));
        Assert.True(offer.IsReappearing(), "the declined offer waits before it comes back");
    }

    /// <summary>The window's "No, thanks" button, wherever the window keeps it.</summary>
    internal static Button NoThanksOf(UIWindow window) =>
        window.UITransform.GetComponentsInChildren<Button>(true)
            .Single(b => b.SceneObject.Name == "E_Button" && b.Transform.Parent.Name.Equals("ES_NoThanksBtn", StringComparison.OrdinalIgnoreCase));
}
