/*
 * Plays the upgrade window through one life in a headless game: never opened, shown, hidden but
 * still loaded, then closed twice by its button. The stages build on each other, as the same
 * window, close button and recorded flags carry over from one to the next, so their order matters.
 * Time moves in the Run calls between the checks. The game is disposed at the end of the test
 * method, before Dispose clears the shared clock.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.upgrade;

[Collection("GameStatics")]
public class UpgradeWindowTests : IDisposable
{
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void Handlers_refresh_the_star_total_while_loaded_even_hidden_and_closes_record_the_first_two_taps()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        GameStatsComponent stats = scene.GetComponent<GameStatsComponent>();
        World world = scene.GetComponent<WorldComponent>().GetCurrent();
        WrapStarComponent stars = world.GetComponent<WrapStarComponent>();

        // never opened: the handlers find no window and do nothing
        EntityEventSystem.Instance.Publish(scene, new MoneyRefreshEvent { newData = 1 });
        Assert.Null(ui.GetWindow<UIUpgrade>());

        stars.star = 3;
        ui.ShowWindow(typeof(UIUpgrade)).Coroutine();
        KitWidgetTests.Run(game, 0.1);
        Assert.True(ui.IsWindowInVisible(typeof(UIUpgrade)));
        UIUpgrade window = ui.GetWindow<UIUpgrade>();
        RichText total = window.View.E_StarCountValueRichText;
        Assert.Equal("3", total.Text);
        Assert.Null(window.beginnerGuideFingerView);
        Assert.Null(window.beginnerGuideFingerView1);
        Assert.Equal(0, window.View.E_ContentImage.Transform.ChildCount); // the list stays empty

        // loaded but hidden: still refreshed
        ui.HideWindow(typeof(UIUpgrade));
        stars.star = 7;
        // The event carries 1 but the text must become 7, so the total is read from the star
        // component and not from the event.
        EntityEventSystem.Instance.Publish(scene, new GemRefreshEvent { newData = 1 });
        Assert.Equal("7", total.Text);
        window.View.E_Get5StarsButton.Press(); // nothing hooked to it
        Assert.Equal("7", total.Text);

        // the first close records its flag and hides after 300 ms of game time
        ui.ShowWindow(typeof(UIUpgrade)).Coroutine();
        KitWidgetTests.Run(game, 0.1);
        Button close = window.View.ESCloseBtn.View.E_CloseButtonButton;
        game.Hand.Click(close);
        Assert.True(stats.GetBool(GameStatsType.HasClickCloseUpgradeBtn));
        Assert.False(stats.GetBool(GameStatsType.HasSecondClickCloseUpgradeBtn));
        KitWidgetTests.Run(game, 0.2);
        Assert.True(ui.IsWindowInVisible(typeof(UIUpgrade)));
        // 0.2 s after the tap is short of the 300 ms delay; another 0.2 s makes 0.4 s and passes
        // it.
        KitWidgetTests.Run(game, 0.2);
        Assert.False(ui.IsWindowInVisible(typeof(UIUpgrade)));

        // the second close records the second flag; while the game is paused the hide waits
        ui.ShowWindow(typeof(UIUpgrade)).Coroutine();
        KitWidgetTests.Run(game, 0.1);
        TimeScaleComponent timeScale = scene.GetComponent<TimeScaleComponent>();
        // Pausing before the tap puts the whole delay into paused time: a full second hides
        // nothing, and 0.5 s after the pause ends is enough for the 300 ms.
        timeScale.isTimePause = true;
        game.Hand.Click(close);
        Assert.True(stats.GetBool(GameStatsType.HasSecondClickCloseUpgradeBtn));
        KitWidgetTests.Run(game, 1);
        Assert.True(ui.IsWindowInVisible(typeof(UIUpgrade)));
        timeScale.isTimePause = false;
        KitWidgetTests.Run(game, 0.5);
        Assert.False(ui.IsWindowInVisible(typeof(UIUpgrade)));
        Assert.Empty(game.Log.ErrorTexts);
    }
}
