using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.world_view;

using UIMain = Quorvane.UIMain;

/// <summary>
/// Every world a player switches to starts on its own ground with its next step on the screen,
/// wherever the camera was in the world before: worlds share one camera, and the later worlds
/// begin at their bottom while the player may be looking at the top of the last one.
/// </summary>
[Collection("GameStatics")]
public class WorldSwitchCameraTests
{
    private static CameraMove Camera(HeadlessGame game) => game.Scene.GetComponent<CameraViewComponent>().mainCameraRootCameraMove;

    internal static UIMainViewComponent MainView(HeadlessGame game) => game.Scene.GetComponent<UIComponent>().GetWindow<UIMain>().View;

    /// <summary>The player drags the world as far as it goes towards its top.</summary>
    private static void LookAtTheTop(HeadlessGame game)
    {
        CameraMove move = Camera(game);
        for (int i = 0; i < 6; i++)
        {
            float before = move.Trans.Position.Y;
            Vector2 from = game.Hand.FreeWorldPoint(new Vector2(Screen.Width / 2f, Screen.Height * 0.7f)) ?? throw new InvalidOperationException("no free point to drag the world from");
            game.Hand.Drag(from, new Vector2(0, -Screen.Height * 0.4f));
            GameStates.Frames(game, 1);
            if (move.Trans.Position.Y <= before + 0.01f) break;
        }
    }

    /// <summary>Buys the world after the last one bought through the main screen's offer and its window.</summary>
    internal static World BuyNextWorld(HeadlessGame game)
    {
        WorldComponent worlds = game.Scene.GetComponent<WorldComponent>();
        World next = worlds.GetNextUnlockChild();
        GameStates.SetMoney(game, next.GetUnlockCost().doubleValue * 2 + 1e6);
        MainView(game).ESNextNewWorldBtn.Refresh();
        game.Hand.Click(MainView(game).ESNextNewWorldBtn.View.E_NextWorldButtonButton, "the main screen's new-world offer");
        GameStates.Frames(game, 0.5);
        UIWorldUnlock window = game.Scene.GetComponent<UIComponent>().GetWindow<UIWorldUnlock>();
        game.Hand.Click(window.View.ESMoneyBtn.View.E_MoneyButtonButton, "the new-world window's price");
        GameStates.Frames(game, 1);
        Assert.Same(next, worlds.GetCurrent());
        return next;
    }

    /// <summary>Progress that takes a player a while, given at once: every pier of the world but its last bought, built and open, with all their spots.</summary>
    private static ProductionLine OpenAllButTheLastPier(HeadlessGame game, World world)
    {
        GameStates.SetMoney(game, 1e30);
        ProductionLineComponent lines = world.GetComponent<ProductionLineComponent>();
        ProductionLine line = lines.GetFirstChild();
        for (ProductionLine next; (next = lines.GetChild(line.GetComponent<ConfigIdComponent>().nextConfigId)) != null; line = next)
        {
            if (!line.IsUnlock()) Assert.True(lines.UnlockChild(line.GetComponent<ConfigIdComponent>().configId));
            if (!line.IsAvailable()) line.OnAdAvailable();
            line.ManualAvailable();
            ProducerComponent producers = line.GetComponent<ProducerComponent>();
            foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().OrderBy(p => p.GetComponent<ConfigIdComponent>().configId).ToList())
                if (!p.IsUnlock()) Assert.True(producers.UnlockChild(p.GetComponent<ConfigIdComponent>().configId));
        }
        GameStates.Frames(game, 1);
        game.Scene.GetComponent<UIComponent>().HideWindow(typeof(UINewProducerUnlock));
        GameStates.Frames(game, 0.5);
        return line;
    }

    private static Button OpenThePier(World world) => world.GetComponent<WorldView>().esUnlockFirstChild.View.E_UnlockBtnButton;

    [Fact]
    public void A_world_switched_to_shows_its_pier_to_open_or_its_next_price_wherever_the_camera_was()
    {
        using HeadlessGame game = GameStates.AWhileIn();
        WorldComponent worlds = game.Scene.GetComponent<WorldComponent>();
        CameraMove move = Camera(game);
        // a player this far has tapped a spot and the counter long ago: no guide finger is left in the world
        GameStatsComponent stats = game.Scene.GetComponent<GameStatsComponent>();
        stats.SetBool(GameStatsType.HasClickProducer);
        stats.SetBool(GameStatsType.HasClickCashier);

        LookAtTheTop(game);
        float top = move.Trans.Position.Y;
        Assert.True(top > 10, $"the first world's top is far above its start (the camera stands at {top})");

        World second = BuyNextWorld(game);
        game.Hand.AssertVisible(OpenThePier(second), "the second world's \"Open the pier\"");
        screens.FloorLayoutTests.AssertClosedPierClearOfTheCounter("World_Bay", "ShengChanXian4");
        game.Hand.Click(OpenThePier(second), "the second world's \"Open the pier\"");
        GameStates.Frames(game, 1);
        game.Scene.GetComponent<UIComponent>().HideWindow(typeof(UINewProducerUnlock));
        GameStates.Frames(game, 0.5);

        // the third world's offer comes once the second world has come far enough
        worlds.thirdWorldUnlockFeatureComponent.active = true;
        LookAtTheTop(game);
        World third = BuyNextWorld(game);
        game.Hand.AssertVisible(OpenThePier(third), "the third world's \"Open the pier\"");
        screens.FloorLayoutTests.AssertClosedPierClearOfTheCounter("World_Fjord", "ShengChanXian7");

        // back in the second world its first pier is open: the next spot's price is what shows
        LookAtTheTop(game);
        game.Hand.Click(MainView(game).ESPreWorldBtn.View.E_PreWorldButtonButton, "the previous-world button");
        GameStates.Frames(game, 1);
        Assert.Same(second, worlds.GetCurrent());
        ProducerComponent firstPier = second.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>();
        Producer nextSpot = firstPier.GetChildDict().dict.Values.OfType<Producer>().First(p => !p.IsUnlock());
        game.Hand.AssertVisible(nextSpot.GetComponent<ProducerView>().esProducerUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton, "the second world's next spot's price");

        // every pier of the second world but the last bought and open: its price, at the top, shows
        ProductionLine last = OpenAllButTheLastPier(game, second);
        game.Hand.Click(MainView(game).ESNextWorldBtn.View.E_NextWorldButtonButton, "the next-world button");
        GameStates.Frames(game, 1);
        Assert.Same(third, worlds.GetCurrent());
        game.Hand.Click(MainView(game).ESPreWorldBtn.View.E_PreWorldButtonButton, "the previous-world button");
        GameStates.Frames(game, 1);
        Assert.Same(second, worlds.GetCurrent());
        game.Hand.AssertVisible(last.GetComponent<ProductionLineView>().esProductionLineUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton, "the second world's last pier's price");
        Assert.True(move.Trans.Position.Y > 5, $"the view went up to the last pier (the camera stands at {move.Trans.Position.Y})");

        // and the first world, all bought, starts where the camera starts: on its counter
        game.Hand.Click(MainView(game).ESPreWorldBtn.View.E_PreWorldButtonButton, "the previous-world button");
        GameStates.Frames(game, 1);
        Assert.Same(worlds.GetFirstChild(), worlds.GetCurrent());
        Assert.True(move.Trans.Position.Y < top - 10, $"the first world starts at its bottom again (the camera stands at {move.Trans.Position.Y})");
        Assert.Empty(game.Log.ErrorTexts);
    }
    [Fact]
    public void The_upgrade_panel_of_a_later_worlds_bottom_spot_pans_no_backdrop_into_view()
    {
        using HeadlessGame game = GameStates.AWhileIn();
        game.Scene.GetComponent<GameStatsComponent>().SetBool(GameStatsType.HasClickProducer);
        World second = BuyNextWorld(game);
        game.Hand.Click(OpenThePier(second), "the second world's \"Open the pier\"");
        GameStates.Frames(game, 1);
        game.Scene.GetComponent<UIComponent>().HideWindow(typeof(UINewProducerUnlock));
        GameStates.Frames(game, 0.5);

        // the spot lies low, so the panel's pan (to 5 above it) points below the ground's edge
        Producer spot = second.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetFirstChild();
        game.Hand.TapHitArea(game, spot.GetComponent<ProducerView>().openUpgradeUIButton, "the second world's first spot");
        GameStates.Frames(game, 2);
        ESProducerUpgradeInfo panel = GameStates.UpgradeControl(game).esProducerUpgradeInfo;
        Assert.True(panel.isShow && panel.data == spot, "the tap opened the spot's panel");
        game.Hand.AssertVisible(panel.View.ESLevelText.View.E_LevelTextRichText, "the panel's level");

        Camera cam = Camera(game).cam;
        float viewBottom = cam.Transform.Position.Y - cam.OrthographicSize;
        float ground = second.GetComponent<WorldView>().GetShopBounds().Min.Y;
        Assert.True(viewBottom >= ground - 0.01f, $"the view reaches {ground - viewBottom:0.00} units past the ground's bottom edge");
        Assert.Empty(game.Log.ErrorTexts);
    }
}
