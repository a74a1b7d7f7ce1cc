using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.hint;

using UIMain = Quorvane.UIMain;

[Collection("GameStatics")]
public class NextLineHintTests
{
    [Fact]
    public void The_hint_follows_whether_the_last_bought_lines_first_producer_is_affordable_and_a_tap_records_it_once()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIMain main = scene.GetComponent<UIComponent>().GetWindow<UIMain>();
        ESNewProductionLineUnlockInfo hint = main.View.ESNewProductionLineUnlockInfo;
        Transform root = hint.View.uiTransform;
        PlayerInfoComponent wallet = scene.GetComponent<PlayerInfoComponent>();
        GameStatsComponent stats = scene.GetComponent<GameStatsComponent>();

        ProductionLineComponent lines = scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<ProductionLineComponent>();
        // enter the next line as bought (its first producer has a price), so that it is the line bought last
        if (lines.GetLastUnlockChild() == null)
        {
            wallet.money = lines.GetFirstChild().GetUnlockCost().doubleValue;
            Assert.True(lines.UnlockChild(lines.GetFirstChild().GetComponent<ConfigIdComponent>().configId));
        }
        ProductionLine next = lines.GetNextUnlockChild();
        Assert.NotNull(next);
        Assert.True(next.GetComponent<WrapUnlockComponent>().Unlock(lines));
        ProductionLine line = lines.GetLastUnlockChild();
        Assert.Same(next, line);
        Producer first = line.GetComponent<ProducerComponent>().GetFirstChild();
        first.GetComponent<WrapUnlockComponent>().isUnlock = false;
        double price = first.GetUnlockCost().doubleValue;
        Assert.True(price > 0);

        // not affordable, then affordable, then spent again
        wallet.money = price - 1;
        main.RefreshNewProductionLineUnlock();
        Assert.False(root.SceneObject.ActiveSelf);
        wallet.money = price;
        main.RefreshNewProductionLineUnlock();
        game.Hand.AssertVisible(root);

        // the tap on the label hides it and sets the beginner flag; later taps keep the flag as it is
        Assert.False(stats.GetBool(GameStatsType.HasClickUnlockProductionLineBtn));
        game.Hand.Click(hint.View.E_NewProductionLineUnlockInfoButtonButton);
        game.Hand.AssertNotVisible(root);
        Assert.True(stats.GetBool(GameStatsType.HasClickUnlockProductionLineBtn));
        main.Refresh();
        Assert.True(root.SceneObject.ActiveSelf);
        hint.OnNew();
        Assert.True(stats.GetBool(GameStatsType.HasClickUnlockProductionLineBtn));

        wallet.money = 0;
        main.Refresh();
        Assert.False(root.SceneObject.ActiveSelf);

        // an already bought first producer shows nothing, however rich the player is
        first.GetComponent<WrapUnlockComponent>().isUnlock = true;
        wallet.money = price * 10;
        main.Refresh();
        Assert.False(root.SceneObject.ActiveSelf);
        Assert.Empty(game.Log.ErrorTexts);
    }
}
