/*
 * Drives the producer reset window through its offers on a headless game: a free reset shown for
 * producer 1, then the advertisement, too few gems and enough gems for producer 2. The openings
 * for producer 2 share one window and one view, and the steps build on each other: the reset count
 * goes 0, 1, 1, 2 and the stage text follows it, so a step cannot be moved or removed alone.
 * FirstLine finds the producers and ToMaxLevel prepares them.
 */
using Quorvane.Engine.Hosting;
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.screens.reset;

[Collection("GameStatics")]
public class ProducerResetWindowTests : IDisposable
{
    /// <summary>
    /// Clears the static clock after the test, so that the next class in the collection does not
    /// inherit it.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    private static ProducerComponent FirstLine(EntityScene scene) =>
        scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<ProductionLineComponent>().GetFirstChild()
            .GetComponent<ProducerComponent>();

    /// <summary>
    /// Writes the level straight to its maximum, so no money is spent. A reset puts the level back
    /// to 1, which is why the test calls this again after the advertisement reset but not after the
    /// refused gem reset.
    /// </summary>
    private static void ToMaxLevel(Producer p)
    {
        WrapLevelComponent level = p.GetComponent<WrapLevelComponent>();
        level.level = level.maxLevel;
    }


    [Fact]
    public void The_upgrade_panel_opens_it_and_the_advertisement_then_the_gem_offer_reset_the_producer()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        // the free first reset belongs to producer 1; the paid road is shown on producer 2
        Producer first = FirstLine(scene).GetFirstChild();
        Assert.Equal(1, first.DocData.Id);
        ToMaxLevel(first);
        ui.ShowWindow(typeof(UIProducerReset), first).Coroutine();
        // The showing is started without being awaited; this short run of the game gives it time
        // to finish before the window is read.
        KitWidgetTests.Run(game, 0.1);
        var fv = ui.GetWindow<UIProducerReset>().View;
        game.Hand.AssertVisible(fv.ESGetBtn.View.E_GetButtonButton);
        game.Hand.AssertNotVisible(fv.ESAdBtn.View.E_AdButtonButton);
        game.Hand.AssertNotVisible(fv.ESGemBtn.View.E_GemButtonButton);
        Assert.Equal(0, first.GetResetCost().value);
        ui.GetWindow<UIProducerReset>().OnClose();

        Producer producer = FirstLine(scene).GetChild(2);
        WrapResetComponent reset = producer.GetComponent<WrapResetComponent>();
        ToMaxLevel(producer);

        // opened from the producer's in-world upgrade panel
        ESProducerUpgradeInfo panel = scene.GetComponent<WorldComponent>().GetComponent<WorldComponentView>()
            .GetComponent<ProducerUpgrade3DViewControl>().esProducerUpgradeInfo;
        // The panel is handed its producer directly instead of by a tap in the world;
        // OnOpenResetUI passes that same producer on, which the check on window.data confirms.
        panel.data = producer;
        panel.OnOpenResetUI();
        KitWidgetTests.Run(game, 0.1);
        Assert.True(ui.IsWindowInVisible(typeof(UIProducerReset)));
        UIProducerReset window = ui.GetWindow<UIProducerReset>();
        Assert.Same(producer, window.data);
        var v = window.View;

        int factor = NumericalCalculationComponent.Instance.ResetBottomNumber; // the design's reset factor, a whole number
        Assert.Equal("Stage 0", v.E_StageTextRichText.Text);
        Assert.Equal("Stage 1", v.E_NextStageTextRichText.Text);
        Assert.Equal("Income 100%", v.E_StageEffectTextRichText.Text);
        // Stage 0 is the plain 100%, and the next stage multiplies it by the factor: a factor of 3
        // would read "Income 300%".
        Assert.Equal("Income " + (factor * 100).ToString(CultureInfo.InvariantCulture) + "%", v.E_NextStageEffectTextRichText.Text);

        // advertisements on: the advertisement button alone; the reset waits for the reward
        game.Hand.AssertVisible(v.ESAdBtn.View.E_AdButtonButton);
        game.Hand.AssertNotVisible(v.ESGetBtn.View.E_GetButtonButton);
        game.Hand.AssertNotVisible(v.ESGemBtn.View.E_GemButtonButton);
        game.Hand.AssertNotVisible(v.ESGemGrayBtn.View.E_GemGrayButtonButton);
        game.Hand.Click(v.ESAdBtn.View.E_AdButtonButton);
        KitWidgetTests.Run(game, 0.1);
        Assert.Equal(0, reset.reset); // no reward yet: nothing changes and the window stays
        Assert.True(ui.IsWindowInVisible(typeof(UIProducerReset)));
        Assert.Same(producer, window.data);

        // with rewarded advertisements switched off the advertisement path pays at once
        scene.GetComponent<AdComponent>().isRemoveReward = true;
        // Called directly rather than clicked. With the flag set the reset is complete when the
        // call returns, as no frame runs before the checks.
        window.OnAd();
        Assert.Equal(1, reset.reset);
        Assert.Equal(1, producer.GetComponent<WrapLevelComponent>().level);
        Assert.False(ui.IsWindowInVisible(typeof(UIProducerReset)));
        Assert.Null(window.data);

        // advertisements off and too few gems: the gray twin with the price; its click does nothing
        ToMaxLevel(producer);
        PlayerInfoComponent wallet = scene.GetComponent<PlayerInfoComponent>();
        int price = ConfigTablesComponent.Instance.tables.TbProducerConfig.ResetGemCount;
        wallet.Gem = price - 1;
        ui.ShowWindow(typeof(UIProducerReset), producer).Coroutine();
        // The stage is the reset count, now 1 after the advertisement reset. The view taken at the
        // first opening is still the one on show.
        Assert.Equal("Stage 1", v.E_StageTextRichText.Text);
        game.Hand.AssertNotVisible(v.ESAdBtn.View.E_AdButtonButton);
        game.Hand.AssertNotVisible(v.ESGemBtn.View.E_GemButtonButton);
        game.Hand.AssertVisible(v.ESGemGrayBtn.View.E_GemGrayButtonButton);
        Assert.Equal("<sprite name=T_钻石> " + price.ToString(CultureInfo.InvariantCulture) + " ", v.ESGemGrayBtn.View.E_GemGrayValueRichText.Text); // a price below a thousand, written out
        game.Hand.Click(v.ESGemGrayBtn.View.E_GemGrayButtonButton);
        Assert.True(ui.IsWindowInVisible(typeof(UIProducerReset)));
        // triggered anyway, the model refuses and the window just closes
        window.OnGem();
        Assert.Equal(1, reset.reset);
        // A refusal must cost nothing, so the wallet still holds the one gem too few it was given.
        Assert.Equal(price - 1, wallet.gem);
        Assert.False(ui.IsWindowInVisible(typeof(UIProducerReset)));

        // enough gems: the live gem button pays and resets
        wallet.Gem = price + 5;
        ui.ShowWindow(typeof(UIProducerReset), producer).Coroutine();
        game.Hand.AssertVisible(v.ESGemBtn.View.E_GemButtonButton);
        game.Hand.AssertNotVisible(v.ESGemGrayBtn.View.E_GemGrayButtonButton);
        game.Hand.Click(v.ESGemBtn.View.E_GemButtonButton);
        Assert.Equal(2, reset.reset);
        // Exactly the price is taken: (price + 5) - price = 5, while the reset count goes from 1
        // to 2.
        Assert.Equal(5, wallet.gem);
        Assert.False(ui.IsWindowInVisible(typeof(UIProducerReset)));
        Assert.Empty(game.Log.ErrorTexts);
    }
}
