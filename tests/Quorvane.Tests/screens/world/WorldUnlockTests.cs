/*
 * Checks the main window's world buttons and the window that sells a world, each test on its own
 * headless game. The purchase test walks one world through unaffordable, foreign context and
 * affordable, carrying the money and the window's kept world from step to step. Two tests write
 * into design table rows, so each saves the old values first and puts them back in a finally
 * block, even when an assertion fails.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.world;

using UIMain = Quorvane.UIMain;

[Collection("GameStatics")]
public class WorldUnlockTests
{
    [Fact]
    public void With_a_single_world_both_world_buttons_stay_hidden_and_the_next_world_tap_changes_nothing()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIMainViewComponent v = scene.GetComponent<UIComponent>().GetWindow<UIMain>().View;
        WorldComponent worlds = scene.GetComponent<WorldComponent>();
        World current = worlds.GetCurrent();

        v.ESNextWorldBtn.Refresh();
        v.ESNextNewWorldBtn.Refresh();
        Assert.False(v.ESNextWorldBtn.View.uiTransform.SceneObject.ActiveSelf);
        Assert.False(v.ESNextNewWorldBtn.View.uiTransform.SceneObject.ActiveSelf);
        Assert.False(v.ESNextNewWorldBtn.isShow);
        Assert.NotNull(v.ESNextWorldBtn.View.E_NextWorldButtonButton);
        Assert.NotNull(v.ESNextNewWorldBtn.View.E_NextWorldButtonButton);

        // Called directly, because a hidden button cannot be tapped by hand; with no further world
        // the handler must leave the current one.
        v.ESNextWorldBtn.OnNextWorld();
        Assert.Same(current, worlds.GetCurrent());
        Assert.Empty(game.Log.ErrorTexts);
    }

    [Fact]
    public void The_window_shows_the_worlds_picture_and_price_and_a_purchase_makes_it_the_shown_world()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        PlayerInfoComponent wallet = scene.GetComponent<PlayerInfoComponent>();
        World world = scene.GetComponent<WorldComponent>().GetFirstChild();
        // offer the first world again as if it were not bought, at a price of 5 * 10^2
        world.GetComponent<WrapUnlockComponent>().isUnlock = false;
        var row = world.DocData;
        (int cost, int unit) = (row.UnlockCost, row.UnlockCostUnit);
        try
        {
        DesignRows.Set(row, r => r.UnlockCost, 5);
        DesignRows.Set(row, r => r.UnlockCostUnit, 2);
        double price = world.GetUnlockCost().doubleValue;
        Assert.Equal(500, price);
        // 499 against a price of 500, so the player is one short of affording the world.
        wallet.money = price - 1;

        ui.ShowWindow(typeof(UIWorldUnlock), world).Coroutine();
        // No frame runs between the show and this read, so the window has to be built within the
        // ShowWindow call.
        UIWorldUnlock w = ui.GetWindow<UIWorldUnlock>();
        Assert.Equal(UIWindowType.Other, ui.GetWindow(typeof(UIWorldUnlock)).WindowType);
        UIWorldUnlockViewComponent v = w.View;
        Transform[] pictures = v.EG_UnlockUIRectTransform.Children.ToArray();
        // With a single picture the loop below could not show that the others are switched off.
        Assert.True(pictures.Length > 1);
        for (int i = 0; i < pictures.Length; i++)
            Assert.Equal(i == world.DocData.UnlockUIIndex, pictures[i].SceneObject.ActiveSelf);

        // cannot pay: the gray button with the price, and a tap on the money button changes nothing
        game.Hand.AssertNotVisible(v.ESMoneyBtn.View.E_MoneyButtonButton);
        game.Hand.AssertVisible(v.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton);
        Assert.Contains("500", v.ESMoneyGrayBtn.View.E_MoneyGrayValueRichText.Text);
        // The handler is called past its hidden button, so it has to compare money and price
        // itself: 499 < 500 leaves world, wallet and window as they were.
        w.OnMoneyBtn();
        Assert.False(world.IsUnlock());
        Assert.Equal(price - 1, wallet.money);
        Assert.True(ui.IsWindowInVisible(typeof(UIWorldUnlock)));

        // other context data keeps the world shown before
        wallet.money = price;
        ui.HideWindow(typeof(UIWorldUnlock));
        // The wallet is not a world, so the window keeps its data and does not recompute the
        // buttons: gray stays although the money now covers the price.
        ui.ShowWindow(typeof(UIWorldUnlock), wallet).Coroutine();
        Assert.Same(world, w.data);
        game.Hand.AssertVisible(v.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton);
        ui.HideWindow(typeof(UIWorldUnlock));
        ui.ShowWindow(typeof(UIWorldUnlock), world).Coroutine();
        // Passing the world again recomputes them; 500 against 500 counts as enough.
        game.Hand.AssertVisible(v.ESMoneyBtn.View.E_MoneyButtonButton);
        game.Hand.AssertNotVisible(v.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton);
        game.Hand.AssertVisible(v.ESMoneyBtn.View.E_MoneyButtonButton);
        game.Hand.AssertNotVisible(v.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton);

        v.ESMoneyBtn.View.E_MoneyButtonButton.OnClick.Invoke();
        // No frame runs after the click: the unlock, the payment of 500 - 500 = 0, the change of
        // current world and the closing all happen inside it.
        Assert.True(world.IsUnlock());
        Assert.Equal(0, wallet.money);
        Assert.Same(world, scene.GetComponent<WorldComponent>().GetCurrent());
        Assert.Same(world, scene.GetComponent<WorldComponent>().GetLastUnlockChild());
        Assert.False(ui.IsWindowInVisible(typeof(UIWorldUnlock)));
        Assert.True(world.GetComponent<WorldView>().templateObjTransform.SceneObject.ActiveSelf);
        Assert.Empty(game.Log.ErrorTexts);
        }
        finally
        {
            DesignRows.Set(row, r => r.UnlockCost, cost);
            DesignRows.Set(row, r => r.UnlockCostUnit, unit);
        }
    }

    [Fact]
    public void An_index_beyond_the_last_picture_shows_none()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        World world = scene.GetComponent<WorldComponent>().GetFirstChild();
        int saved = world.DocData.UnlockUIIndex;
        try
        {
            // 99 lies past the last child, so no picture's index equals it; opening must still
            // work.
            DesignRows.Set(world.DocData, r => r.UnlockUIIndex, 99);
            ui.ShowWindow(typeof(UIWorldUnlock), world).Coroutine();
            Assert.All(ui.GetWindow<UIWorldUnlock>().View.EG_UnlockUIRectTransform.Children,
                c => Assert.False(c.SceneObject.ActiveSelf));
        }
        finally { DesignRows.Set(world.DocData, r => r.UnlockUIIndex, saved); }
    }
}
