/*
 * Checks the sale, upgrade and previous-world buttons in a headless game. The tests take the main
 * window from the scene's UIComponent, or open the developer page, and put the world into the
 * needed state by calling its methods or setting its fields. They then refresh a widget, click it
 * with the player's hand or call its handler, and read back money, statistics flags and
 * visibility.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.dormant;

[Collection("GameStatics")]
public class MainScreenButtonTests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes an instance for each test, so the static clock is cleared even when
    /// an assertion fails, and only after the test's own game has been disposed.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    private static global::Quorvane.UIMain MainWindow(HeadlessGame game) => game.Scene.GetComponent<UIComponent>().GetWindow<global::Quorvane.UIMain>();

    [Fact]
    public void The_sale_button_shows_only_with_a_use_and_a_tap_collects_the_world_sale_money_and_counts_the_two_first_clicks()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        PlayerHand hand = game.Hand;
        GameStatsComponent stats = scene.GetComponent<GameStatsComponent>();
        World world = scene.GetComponent<WorldComponent>().GetCurrent();
        global::Quorvane.UIMain main = MainWindow(game);
        ESSaleBtn sale = main.View.ESSaleBtn;
        // A spot that is still locked gets money added to pay for it. The half second of play
        // afterwards comes before HasGotMoney is checked, which rules out missing money as the
        // reason for the hidden button.
        Windows.BoughtFirstProducer(game);
        KitWidgetTests.Run(game, 0.5);

        // money has been had, but one world with nothing waiting: no "Sell 0" on the screen
        Assert.True(stats.GetBool(GameStatsType.HasGotMoney));
        main.Refresh();
        hand.AssertNotVisible(sale.View.E_SaleButtonButton);

        // Both the money and the number of sales are made non-zero, so the tap can be seen to
        // clear each of them.
        world.AddMoney(250);
        world.saleTimes = 3;
        hand.Click(sale.View.E_SaleButtonButton);
        Assert.True(stats.GetBool(GameStatsType.HasClickSaleBtn));
        Assert.Equal(0, world.saleMoney);
        Assert.Equal(0, world.saleTimes);
        hand.AssertNotVisible(sale.View.E_SaleButtonButton); // collected: no use left

        // a second world bought: the button stays, for the money the other world earns
        World second = scene.GetComponent<WorldComponent>().GetCurrentNext();
        // The flag is set directly, so no price is paid, and the refresh makes the button read it.
        // Nothing waits to be collected now, so the second world alone keeps the button visible.
        second.GetComponent<WrapUnlockComponent>().isUnlock = true;
        main.Refresh();
        hand.AssertVisible(sale.View.E_SaleButtonButton);
        double money = NumericHelper.GetMoney();
        hand.Click(sale.View.E_SaleButtonButton); // nothing waiting: the second flag and nothing else
        Assert.True(stats.GetBool(GameStatsType.HasSecondClickSaleBtn));
        Assert.Equal(money, NumericHelper.GetMoney());
    }

    [Fact]
    public void The_sale_marks_follow_the_count_of_waiting_sales()
    {
        using var game = HeadlessGame.StartGame();
        World world = game.Scene.GetComponent<WorldComponent>().GetCurrent();
        ESSaleBtn sale = MainWindow(game).View.ESSaleBtn;
        TbCommonConfig c = ConfigTablesComponent.Instance.tables.TbCommonConfig;
        // Each row gives a sale count and the marks expected for it. A mark comes on exactly at
        // its threshold and replaces the lower one; one below the first threshold shows none, and
        // the third stays on above its own. The rows need the configured thresholds to rise from
        // One to Three.
        foreach (var (times, one, two, three) in new[]
        {
            (c.SaleBtnStateOne - 1, false, false, false), (c.SaleBtnStateOne, true, false, false),
            (c.SaleBtnStateTwo, false, true, false), (c.SaleBtnStateThree, false, false, true), (c.SaleBtnStateThree + 5, false, false, true),
        })
        {
            world.saleTimes = times;
            sale.RefreshState();
            // ActiveSelf reads each mark's own switch, so the result does not depend on whether
            // the button around it is visible in a new game.
            Assert.Equal((one, two, three), (sale.View.E_StateOneImage.SceneObject.ActiveSelf,
                sale.View.E_StateTwoImage.SceneObject.ActiveSelf, sale.View.E_StateThreeImage.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void The_upgrade_window_button_lives_on_the_developer_page_only_and_opens_the_upgrade_window_there()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        GameStatsComponent stats = scene.GetComponent<GameStatsComponent>();
        // A null result means that the main window has no node at this path at all, which is
        // stronger than a hidden button.
        Assert.Null(MainWindow(game).View.uiTransform.Find("Panel/Bottom/ES_UpgradeBtn"));

        ESUpgradeBtn up = Windows.Show<UIDevWidgets>(game).View.ESUpgradeBtn;
        KitWidgetTests.Run(game, 0.5);
        game.Hand.Click(up.View.E_UpgradeBtnButton);
        KitWidgetTests.Run(game, 0.1);
        Assert.True(stats.GetBool(GameStatsType.HasClickOpenUpgradeBtn));
        Assert.True(Windows.Visible<UIUpgrade>(game));
    }

    [Fact]
    public void The_previous_world_button_hides_in_the_first_world()
    {
        using var game = HeadlessGame.StartGame();
        ESPreWorldBtn pre = MainWindow(game).View.ESPreWorldBtn;
        pre.Refresh();
        Assert.False(Windows.On(pre.View.E_PreWorldButtonButton));
        World current = game.Scene.GetComponent<WorldComponent>().GetCurrent();
        // The handler is called directly because a hidden button cannot be tapped.
        pre.OnPreWorld(); // no previous world: nothing changes
        Assert.Same(current, game.Scene.GetComponent<WorldComponent>().GetCurrent());
    }
}
