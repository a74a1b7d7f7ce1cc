using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.dormant;

[Collection("GameStatics")]
public class MainScreenButtonTests : IDisposable
{
    public void Dispose() => TimeHelper.Clock = null;

    private static global::Quorvane.UIMain MainWindow(HeadlessGame game) => game.Scene.GetComponent<UIComponent>().GetWindow<global::Quorvane.UIMain>();

    [Fact]
    public void The_sale_button_collects_the_world_sale_money_and_counts_the_two_first_clicks()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        GameStatsComponent stats = scene.GetComponent<GameStatsComponent>();
        World world = scene.GetComponent<WorldComponent>().GetCurrent();
        ESSaleBtn sale = MainWindow(game).View.ESSaleBtn;

        // nothing waiting: the click sets the first flag and nothing else
        world.saleMoney = 0;
        double money = NumericHelper.GetMoney();
        sale.View.E_SaleButtonButton.OnClick.Invoke();
        Assert.True(stats.GetBool(GameStatsType.HasClickSaleBtn));
        Assert.False(stats.GetBool(GameStatsType.HasSecondClickSaleBtn));
        Assert.Equal(money, NumericHelper.GetMoney());

        world.saleMoney = 250;
        world.saleTimes = 3;
        sale.View.E_SaleButtonButton.OnClick.Invoke();
        Assert.True(stats.GetBool(GameStatsType.HasSecondClickSaleBtn));
        Assert.Equal(money + 250, NumericHelper.GetMoney());
        Assert.Equal(0, world.saleMoney);
        Assert.Equal(0, world.saleTimes);
        Assert.True(sale.View.E_SaleButtonButton.SceneObject.ActiveSelf); // money has been had
    }

    [Fact]
    public void The_sale_marks_follow_the_count_of_waiting_sales()
    {
        using var game = HeadlessGame.StartGame();
        World world = game.Scene.GetComponent<WorldComponent>().GetCurrent();
        ESSaleBtn sale = MainWindow(game).View.ESSaleBtn;
        TbCommonConfig c = ConfigTablesComponent.Instance.tables.TbCommonConfig;
        foreach (var (times, one, two, three) in new[]
        {
            (c.SaleBtnStateOne - 1, false, false, false), (c.SaleBtnStateOne, true, false, false),
            (c.SaleBtnStateTwo, false, true, false), (c.SaleBtnStateThree, false, false, true), (c.SaleBtnStateThree + 5, false, false, true),
        })
        {
            world.saleTimes = times;
            sale.RefreshState();
            Assert.Equal((one, two, three), (sale.View.E_StateOneImage.SceneObject.ActiveSelf,
                sale.View.E_StateTwoImage.SceneObject.ActiveSelf, sale.View.E_StateThreeImage.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void The_upgrade_button_shows_after_the_first_sale_when_the_first_spot_can_level_and_opens_the_upgrade_window()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        GameStatsComponent stats = scene.GetComponent<GameStatsComponent>();
        ESUpgradeBtn up = MainWindow(game).View.ESUpgradeBtn;
        Windows.BoughtFirstProducer(game);
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 1e12, 0));
        up.Refresh();
        Assert.False(up.View.uiTransform.SceneObject.ActiveSelf);

        stats.SetBool(GameStatsType.HasClickSaleBtn);
        up.Refresh();
        Assert.True(up.View.uiTransform.SceneObject.ActiveSelf);
        Assert.NotNull(up.beginnerGuideFingerView);

        up.View.E_UpgradeBtnButton.OnClick.Invoke();
        KitWidgetTests.Run(game, 0.1);
        Assert.True(stats.GetBool(GameStatsType.HasClickOpenUpgradeBtn));
        Assert.True(up.beginnerGuideFingerView.IsDisposed);
        Assert.True(Windows.Visible<UIUpgrade>(game));
        scene.GetComponent<UIComponent>().HideWindow(typeof(UIUpgrade));
        up.View.E_UpgradeBtnButton.OnClick.Invoke();
        Assert.True(stats.GetBool(GameStatsType.HasSecondClickOpenUpgradeBtn));
    }

    [Fact]
    public void The_previous_world_button_hides_in_the_first_world()
    {
        using var game = HeadlessGame.StartGame();
        ESPreWorldBtn pre = MainWindow(game).View.ESPreWorldBtn;
        pre.Refresh();
        Assert.False(Windows.On(pre.View.E_PreWorldButtonButton));
        World current = game.Scene.GetComponent<WorldComponent>().GetCurrent();
        pre.OnPreWorld(); // no previous world: nothing changes
        Assert.Same(current, game.Scene.GetComponent<WorldComponent>().GetCurrent());
    }
}
