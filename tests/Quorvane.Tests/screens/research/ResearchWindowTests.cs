/*
 * Opens the research window on a headless game, buys the first listed item through its row, and
 * checks that the item then leaves the page's upgrade list. Hiding the window must also make it
 * let go of its world and its rows.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.research;

[Collection("GameStatics")]
public class ResearchWindowTests : IDisposable
{
    /// <summary>
    /// The clock is static and would outlive the test; xUnit calls this after each test, passed or
    /// failed.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void The_window_lists_the_shown_research_rows_and_buying_one_rebuilds_the_list()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        World world = scene.GetComponent<WorldComponent>().GetCurrent();
        ResearchPage page = world.GetComponent<ResearchComponent>().GetPage(ResearchPageType.One);
        Assert.NotNull(page);
        world.GetComponent<ResearchComponent>().featureComponent.active = true;   // the research button is shown

        ui.ShowWindow(typeof(UIResearch)).Coroutine();
        game.Host.Step();
        UIResearch window = ui.GetWindow<UIResearch>();
        Assert.True(window.isShow);
        Assert.Same(world, window.world);
        int n = page.childToUpgradeList.Count;
        Assert.True(n > 0);
        Assert.Equal(n, window.scrollItemResearchInfos.Count);

        // money enough for the cheapest: the row's money button buys it
        ResearchItem first = page.childToUpgradeList[0];
        // Added on top of what the wallet already holds, so the total is above the price even from
        // an empty wallet: 0 + (cost + 1).
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, first.GetCostValue(CurrencyType.Money).doubleValue + 1, 0));
        Scroll_ItemResearchInfo row = window.scrollItemResearchInfos[0];
        Assert.Same(first, row.research);
        row.OnMoney();
        Assert.True(first.IsMax());
        Assert.DoesNotContain(first, page.childToUpgradeList);

        ui.HideWindow(typeof(UIResearch));
        Assert.False(window.isShow);
        Assert.Null(window.world);
        Assert.Null(window.scrollItemResearchInfos);
    }
}
