/*
 * Covers the rest break, which pays gems, and the window that swaps the fish of a production spot.
 * The rest test moves the countdown by calling Tick with parts of its duration and compares the
 * gem total after each payment. The swap test passes an offered Item as context, follows its id
 * into the spot's ProductionListComponent and then into the window that presents the new fish.
 * Closing, accepting and offering again run in that order, because the first accepted swap uses up
 * the free one.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.dormant;

[Collection("GameStatics")]
public class RestAndReplaceWindowTests : IDisposable
{
    /// <summary>
    /// Clears the static clock after each test, once the game inside the test has been disposed.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void The_rest_break_pays_its_gems_when_the_countdown_ends_and_keeps_a_partial_count_after_an_early_claim()
    {
        using var game = HeadlessGame.StartGame();
        TbAdConfig cfg = ConfigTablesComponent.Instance.tables.TbAdConfig;
        UIRest w = Windows.Show<UIRest>(game);
        var v = w.View;
        Assert.True(w.isStart);
        // The configured value is divided by 1000, so 30000 would give a duration of 30, the unit
        // that Tick also takes.
        Assert.Equal(cfg.HaveARestDuration / 1000f, w.duration);
        Assert.Equal("Take a break", v.E_TitleRichText.Text);
        Assert.True(Windows.On(v.ESGetBtn.View.E_GetButtonButton));
        // the desktop has no interstitial loaded: no open-advertisement button
        Assert.Equal(w.CanShowInterstitialAD(), Windows.On(v.E_OpenAdBtnButton));

        int gems = NumericHelper.GetGem();
        // Show has already run some frames, so the count need not be zero here; the expected value
        // starts from what has been counted and adds a quarter.
        float partial = w.countTime + w.duration / 4;
        w.Tick(w.duration / 4);
        game.Hand.Click(v.ESGetBtn.View.E_GetButtonButton);
        // A claim after about a quarter of the countdown pays the whole reward, not a share of it.
        Assert.Equal(gems + cfg.HaveARestRewardValue, NumericHelper.GetGem());
        Assert.False(Windows.Visible<UIRest>(game));
        // the count went on for the tap's two frames
        Assert.InRange(w.countTime, partial, partial + 0.05f);

        // shown again, it counts on from the partial count; the end pays and closes
        Windows.Show<UIRest>(game);
        // The count already stands past a quarter, so a full duration surely carries it over the
        // end. It is then reset to zero, and the second payment makes twice the reward in all.
        w.Tick(w.duration);
        Assert.Equal(0, w.countTime);
        Assert.False(w.isStart);
        Assert.Equal(gems + 2 * cfg.HaveARestRewardValue, NumericHelper.GetGem());
        Assert.False(Windows.Visible<UIRest>(game));
    }

    [Fact]
    public void The_first_switch_of_fish_is_free_and_presents_the_new_fish_later_ones_cost_an_advertisement()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        // The list that holds the spot's current fish belongs to a producer, so one is bought
        // before the offer is made.
        Producer producer = Windows.BoughtFirstProducer(game);
        ProductionListComponent list = producer.GetComponent<ProductionListComponent>();
        Item offered = DebugWindowCommands.OfferedFish(scene);

        UIReplaceItem w = Windows.Show<UIReplaceItem>(game, offered);
        var v = w.View;
        Assert.Equal(offered.configId, w.itemId);
        Assert.Equal("This fish is worth 20% more.", v.E_DescRichText.Text);
        Assert.True(Windows.On(v.ESGetBtn.View.E_GetButtonButton));
        Assert.False(Windows.On(v.ESAdBtn.View.E_AdButtonButton));

        // closing keeps the offered fish and the spot's fish
        int before = list.itemId;
        game.Hand.Click(v.ESCloseBtn1.View.E_CloseButtonButton);
        Assert.False(offered.IsDisposed);
        Assert.Equal(before, list.itemId);

        // The same item can be offered again because closing did not dispose it.
        Windows.Show<UIReplaceItem>(game, offered);
        game.Hand.Click(v.ESGetBtn.View.E_GetButtonButton);
        KitWidgetTests.Run(game, 0.1);
        Assert.Equal(offered.configId, list.itemId);
        // Accepting uses the item up: its id lives on in the spot's list and the entity is
        // disposed. The next offer therefore needs a new item.
        Assert.True(offered.IsDisposed);
        Assert.False(Windows.Visible<UIReplaceItem>(game));
        Assert.True(Windows.Visible<UIShowReplaceItem>(game));
        var show = scene.GetComponent<UIComponent>().GetWindow<UIShowReplaceItem>();
        // The presenting window is given the producer and not the item, so its text is compared
        // with the name of the fish now in the spot's list.
        Assert.Same(producer, show.data);
        Assert.Equal(L10NHelper.GetTextByLanguage(ConfigTablesComponent.Instance.tables.TbItem.Get(list.itemId).ItemName),
            show.View.E_ShowChosenItemTextRichText.Text);
        game.Hand.Click(show.View.ESCloseBtn1.View.E_CloseButtonButton);
        Assert.False(Windows.Visible<UIShowReplaceItem>(game));

        // the spot has switched once: the advertisement alone
        w = Windows.Show<UIReplaceItem>(game, DebugWindowCommands.OfferedFish(scene));
        Assert.True(Windows.On(v.ESAdBtn.View.E_AdButtonButton));
        Assert.False(Windows.On(v.ESGetBtn.View.E_GetButtonButton));
    }
}
