/*
 * Covers the flying gifts: how time texts read, how the wallet follows a money gift, and how gifts
 * are claimed, declined and extended. FlyingObjectGiftOpener.Open puts a gift into the
 * UIFlyingObjectGift window, whose buttons then act on that gift. A money gift pays at once, while
 * an automatic collection gift starts a timed action that can be extended. The gift entity
 * remembers its free claim and its extension, so the order of steps within a test matters.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.flyingobject;

[Collection("GameStatics")]
public class FlyingGiftWindowTests : IDisposable
{
    /// <summary>
    /// The static clock is cleared after each test so that it does not reach the next one.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    /// <summary>
    /// The values are milliseconds: 3,700,000 is 3700 seconds, or 61 minutes and 40 seconds, and
    /// dropping the full hour leaves "01:40".
    /// </summary>
    [Theory]
    [InlineData(65000, "01:05")]
    [InlineData(3700000, "01:40")]
    [InlineData(125000, "02:05")]
    public void Minute_second_texts_drop_whole_hours(long ms, string text) =>
        Assert.Equal(text, TimeFormat.Translate(ETimeFormatType.Five, ms / 1000.0));

    [Fact]
    public void The_wallet_counts_the_gift_up_when_its_coins_land_not_before()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        FlyingObject gift = scene.GetComponent<FlyingObjectComponent>().GetChild(EFlyingObjectType.FreeMoney);
        RichText wallet = ui.GetWindow<UICurrencyBar>().View.ESCurrencyBar.View.ESMoneyText.View.E_MoneyValueTextRichText;
        // an open pier gives the shop an income, of which the gift pays a share
        scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        KitWidgetTests.Run(game, 0.5);
        // The new producer's window is hidden and two more seconds are run before the wallet text
        // is read, so the reading is taken well after the unlock.
        ui.HideWindow(typeof(UINewProducerUnlock));
        KitWidgetTests.Run(game, 2.0);
        string before = wallet.Text;
        double won = gift.GetMoneyReward();
        // The gift has to be worth something, or the wallet text would have no reason to change
        // below.
        Assert.True(won > 0);

        FlyingObjectGiftOpener.Open(scene, gift);
        game.Hand.Click(ui.GetWindow<UIFlyingObjectGift>().View.ESGetBtn.View.E_GetButtonButton);
        // The claim has already added the money here, and only the text lags behind. After 0.3
        // seconds it is still the old text, after 1.0 it lies between old and new, and after 2.0
        // it matches this amount.
        double money = NumericHelper.GetMoney();
        KitWidgetTests.Run(game, 0.3);
        Assert.Equal(before, wallet.Text); // the coins are still on their way
        KitWidgetTests.Run(game, 0.7);
        Assert.NotEqual(before, wallet.Text); // counting up as they land
        Assert.NotEqual(AmountText.ToUnit(money), wallet.Text);
        KitWidgetTests.Run(game, 1.0);
        Assert.Equal(AmountText.ToUnit(money), wallet.Text);
    }

    [Fact]
    public void A_free_money_gift_pays_by_the_get_button_and_no_thanks_queues_it()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        FlyingObjectComponent gifts = scene.GetComponent<FlyingObjectComponent>();
        FlyingObject gift = gifts.GetChild(EFlyingObjectType.FreeMoney);
        // False means that the free claim is still unused, which is why the get button is expected
        // first and not the advertisement button.
        Assert.False(gift.firstTimeFreeAction);

        FlyingObjectGiftOpener.Open(scene, gift);
        Assert.True(ui.IsWindowInVisible(typeof(UIFlyingObjectGift)));
        UIFlyingObjectGift w = ui.GetWindow<UIFlyingObjectGift>();
        Assert.Same(gift, w.data);
        PlayerHand hand = game.Hand;
        hand.AssertVisible(w.View.ESGetBtn.View.E_GetButtonButton);
        hand.AssertNotVisible(w.View.ESAdBtn.View.E_AdButtonButton);
        // A first money gift pays at once, so the window shows no duration.
        hand.AssertNotVisible(w.View.ESTimeImg.View.uiTransform);

        double before = NumericHelper.GetMoney();
        // The reward is read before the tap, so the expected sum does not depend on anything that
        // the claim changes.
        double expected = gift.GetMoneyReward();
        hand.Click(w.View.ESGetBtn.View.E_GetButtonButton);
        Assert.Equal(before + expected, NumericHelper.GetMoney());
        Assert.True(gift.firstTimeFreeAction);
        Assert.False(ui.IsWindowInVisible(typeof(UIFlyingObjectGift)));

        // after the first claim, with advertisements on, the advertisement button is offered
        gifts.tempFlyingObjects.Clear();
        FlyingObjectGiftOpener.Open(scene, gift);
        Assert.True(w.View.ESAdBtn.View.E_AdButtonButton.SceneObject.ActiveSelf);
        Assert.False(w.View.ESGetBtn.View.E_GetButtonButton.SceneObject.ActiveSelf);
        Assert.Equal("Watch to claim", w.View.ESAdBtn.View.E_AdTextRichText.Text);
        Assert.Equal(DurationText.Of(gift.GetActionDuration()), w.View.ESTimeImg.View.ESTimeText.View.E_TimeTextRichText.Text);
        w.OnCloseBtn();
        Assert.Contains(gift.DocData, gifts.tempFlyingObjects);
        Assert.False(ui.IsWindowInVisible(typeof(UIFlyingObjectGift)));
    }

    [Fact]
    public void An_auto_collect_gift_starts_its_action_and_the_extension_is_offered_once()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        // With this flag set the gift is claimed by the get button, although no advertisement has
        // been watched.
        scene.GetComponent<AdComponent>().isRemoveReward = true;
        FlyingObject gift = scene.GetComponent<FlyingObjectComponent>().GetChild(EFlyingObjectType.AutomaticCollection);

        FlyingObjectGiftOpener.Open(scene, gift);
        UIFlyingObjectGift w = ui.GetWindow<UIFlyingObjectGift>();
        Assert.True(w.View.ESTimeImg.View.uiTransform.SceneObject.ActiveSelf);
        Assert.Equal(DurationText.Of(gift.GetActionDuration()), w.View.ESTimeImg.View.ESTimeText.View.E_TimeTextRichText.Text);
        game.Hand.Click(w.View.ESGetBtn.View.E_GetButtonButton);
        Assert.True(gift.actionTimer.hasTimer);

        // Ending the action by hand saves waiting for its timer. The extension window is visible
        // as soon as the call returns, with no frames run in between.
        gift.FinishAction();
        Assert.True(ui.IsWindowInVisible(typeof(UIFlyingObjectGiftExtend)));
        UIFlyingObjectGiftExtend ext = ui.GetWindow<UIFlyingObjectGiftExtend>();
        Assert.Equal(DurationText.Of(gift.GetActionExtendDuration()), ext.View.ESTimeImg.View.ESTimeText.View.E_TimeTextRichText.Text);
        Assert.Empty(game.Log.ErrorTexts);
        game.Hand.Click(ext.View.ESGetBtn.View.E_GetButtonButton);
        // This mark is set by the extension and lasts past the end of the action, so the second
        // FinishAction opens no window.
        Assert.True(gift.alreadyExtendTime);
        Assert.False(ui.IsWindowInVisible(typeof(UIFlyingObjectGiftExtend)));

        gift.FinishAction();
        Assert.False(ui.IsWindowInVisible(typeof(UIFlyingObjectGiftExtend)));
    }
}
