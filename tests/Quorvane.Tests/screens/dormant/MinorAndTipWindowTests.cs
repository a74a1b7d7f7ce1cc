/*
 * Covers the small popups, the random gift window with its reward item, and the tips that lead to
 * a feature window. Windows.Show opens a window, runs a tenth of a second and asserts that it is
 * visible; the hand then clicks its buttons. A window's data travels as the context entity given
 * to Show. Window and view references are kept across a hide and a second show, so the tests rely
 * on the same instance being shown again.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.dormant;

[Collection("GameStatics")]
public class MinorAndTipWindowTests : IDisposable
{
    /// <summary>
    /// The clock is static and would carry over into the next test, so it is cleared after each
    /// one.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void The_small_popups_show_their_texts_and_close_the_way_each_can()
    {
        using var game = HeadlessGame.StartGame();
        var notEnough = Windows.Show<UICurrencyNotEnough>(game);
        Assert.Equal("Not enough", notEnough.View.E_TitleRichText.Text);
        // Here the get button closes the popup, unlike in the two popups below, where it leaves
        // the window open and a tap on the black background closes it.
        game.Hand.Click(notEnough.View.ESGetBtn.View.E_GetButtonButton);
        Assert.False(Windows.Visible<UICurrencyNotEnough>(game));

        var clock = Windows.Show<UIGetClock>(game);
        Assert.Equal("A gift of time", clock.View.E_TitleRichText.Text);
        game.Hand.Click(clock.View.ESGetBtn.View.E_GetButtonButton); // wired to nothing
        Assert.True(Windows.Visible<UIGetClock>(game));
        game.Hand.Click(clock.View.E_BlackBGButton);
        Assert.False(Windows.Visible<UIGetClock>(game));

        var fans = Windows.Show<UIPopularityGift>(game);
        Assert.Equal("Fan gift", fans.View.E_TitleRichText.Text);
        game.Hand.Click(fans.View.ESGetBtn.View.E_GetButtonButton);
        Assert.True(Windows.Visible<UIPopularityGift>(game));
        game.Hand.Click(fans.View.E_BlackBGButton);
        Assert.False(Windows.Visible<UIPopularityGift>(game));
    }

    [Fact]
    public void The_random_gift_shows_one_pooled_reward_item_per_show_and_gives_it_back_on_hide()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        // The context carries the icon name and the count, and the window makes its reward item
        // from them. The item is read from the window afterwards, since Show returns only the
        // window.
        var w = Windows.Show<UIRandomGiftReward>(game, UIRandomRewardImportDataFactory.New(scene, "TY_zuanshi", 1000));
        ESRewardItem1 item = w.esRewardItem1;
        KitWidgetTests.Run(game, 0.1);
        Assert.Equal("x1000", item.View.E_RewardTextRichText.Text);
        Assert.Same(w.View.EG_RewardGroupRectTransform, item.itemObj.Transform.Parent);
        game.Hand.Click(w.View.ESCloseBtn2.View.E_CloseButtonButton);
        Assert.False(Windows.Visible<UIRandomGiftReward>(game));
        // Hiding disposes the item and clears the window's reference to it, so a later show cannot
        // reuse a disposed item. The window itself lives on and is shown again below.
        Assert.True(item.IsDisposed);
        Assert.Null(w.esRewardItem1);

        // without its data no item is made, and hiding has nothing to give back
        Windows.Show<UIRandomGiftReward>(game, scene);
        Assert.Null(w.esRewardItem1);
        scene.GetComponent<UIComponent>().HideWindow(typeof(UIRandomGiftReward));
    }

    /// <summary>
    /// Exactly 1000 is still written out, while 1500 becomes 1500 / 1000 = 1.5 with K, and
    /// 2,340,000 becomes 2.34 with M.
    /// </summary>
    [Theory]
    [InlineData(0, "x0")]
    [InlineData(1000, "x1000")]
    [InlineData(1500, "x1.5K")]
    [InlineData(2_340_000, "x2.34M")]
    public void Reward_counts_read_in_the_unit_form(int n, string text) => Assert.Equal(text, ESRewardItem1System.CountText(n));

    [Fact]
    public void A_doubled_reward_row_shows_twice_its_count()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        // The row needs a count above zero, because twice zero is still zero and would not show
        // the doubling.
        DocReward row = ConfigTablesComponent.Instance.tables.TbRewardRewardPack.DataList.SelectMany(p => p.Rewards).First(r => r.Count > 0);
        ESRewardItem1 item = scene.AddChild<ESRewardItem1>();
        // The last argument of New asks for the doubled count: a row of 500 has to read like 1000,
        // which is "x1000". Set runs as a coroutine, so some frames follow before the text is
        // read.
        item.Set(scene.GetComponent<UIComponent>().PopUpRoot, ESRewardItem1ImportDataFactory.New(scene, row, true)).Coroutine();
        KitWidgetTests.Run(game, 0.1);
        Assert.Equal(ESRewardItem1System.CountText(2 * row.Count), item.View.E_RewardTextRichText.Text);
        // The item was added straight to the scene and no window will give it back, so the test
        // disposes it.
        item.Dispose();
    }

    [Fact]
    public void The_tips_open_their_feature_window_or_only_close()
    {
        using var game = HeadlessGame.StartGame();
        var research = Windows.Show<UIGuideResearch>(game);
        Assert.Equal("Research", research.View.E_TitleRichText.Text);
        game.Hand.Click(research.View.ESCloseBtn1.View.E_CloseButtonButton);
        Assert.False(Windows.Visible<UIGuideResearch>(game));
        Assert.False(Windows.Visible<UIResearch>(game));
        // The close button has only hidden the tip, so it is shown again to try the other way out.
        // The view found earlier still belongs to it.
        Windows.Show<UIGuideResearch>(game);
        game.Hand.Click(research.View.ESGetBtn.View.E_GetButtonButton);
        KitWidgetTests.Run(game, 0.1);
        Assert.True(Windows.Visible<UIResearch>(game));
        Assert.False(Windows.Visible<UIGuideResearch>(game));

        var spin = Windows.Show<UIGuideSpin>(game);
        Assert.Equal("Lucky wheel", spin.View.E_TitleRichText.Text);
        game.Hand.Click(spin.View.ESGetBtn.View.E_GetButtonButton);
        KitWidgetTests.Run(game, 0.1);
        Assert.True(Windows.Visible<UILuckyTurntable>(game));
        Assert.False(Windows.Visible<UIGuideSpin>(game));
    }

    [Fact]
    public void The_timed_tip_buttons_open_the_tip_windows()
    {
        using var game = HeadlessGame.StartGame();
        global::Quorvane.UIMain main = game.Scene.GetComponent<UIComponent>().GetWindow<global::Quorvane.UIMain>();
        // The handlers are called directly, so the test does not depend on the timed buttons being
        // on screen in a new game.
        main.View.ESResearchTipBtn.OnBtn();
        main.View.ESTurnTableTipBtn.OnBtn();
        KitWidgetTests.Run(game, 0.1);
        // Both tips are visible together: opening the second does not hide the first.
        Assert.True(Windows.Visible<UIGuideResearch>(game));
        Assert.True(Windows.Visible<UIGuideSpin>(game));
    }
}
