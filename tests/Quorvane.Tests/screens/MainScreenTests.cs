/*
 * Runs the main screen in a headless game and checks what entry puts on show, when the turntable
 * button appears, how the currency bar follows money and the income boost, and what hiding the
 * screen disposes. Each test starts its own game, sets component state directly, then publishes an
 * event, runs frames or calls the window, and reads the result from the view nodes. The game keeps
 * process-wide statics such as EntityEventSystem.Instance, so the class belongs to the GameStatics
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens;

using UIMain = Quorvane.UIMain;

[Collection("GameStatics")]
public class MainScreenTests
{
    [Fact]
    public void Game_entry_shows_the_main_screen_with_its_nodes_and_the_currency_bar()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();

        Assert.Empty(game.Log.ErrorTexts);
        Assert.True(ui.IsWindowInVisible(typeof(UIMain)));
        Assert.True(ui.IsWindowInVisible(typeof(UICurrencyBar)));
        UIWindow window = ui.GetWindow(typeof(UIMain));
        Assert.Equal(UIWindowType.Normal, window.WindowType);
        Assert.Same(ui.NormalRoot, window.UITransform.Parent);

        UIMain main = ui.GetWindow<UIMain>();
        // The one-argument Vector3 constructor fills all three components, so x, y and z must each
        // be 0.2.
        Assert.Equal(new System.Numerics.Vector3(0.2f), main.scale);
        UIMainViewComponent v = main.View;
        Assert.All(new object[]
        {
            v.ESSettingBtn.View.E_SettingButtonButton, v.EG_RightUpperBarRectTransform, v.ESSlewingBtn.View.E_SlewingButtonButton, v.ESPiggyBankBtn.View.E_PiggybanButtonButton,
            v.ESNewProductionLineUnlockInfoNode, v.ESAchievementBtnNode, v.ESResearchBtnNode, v.ESSaleBtnNode,
            v.EG_RightGroupRectTransform, v.ESSideBarAdDoubleSpeedNode, v.ESSideBarAdDoubleIncomeNode,
            v.ESPreWorldBtnNode, v.ESNextWorldBtnNode, v.ESNextNewWorldBtnNode, v.E_LeftGroupImage,
            v.ESFlyingObjectAutoCollectCountDownNode, v.ESFlyingObjectSpeedUpCountDownNode, v.ESFlyingObjectAutoBigNotesCountDownNode,
            v.ESTurnTableTipBtn.View.E_TurnTableTipBtnButton, v.ESResearchTipBtn.View.E_ResearchTipBtnButton,
            v.EG_DownBarAdRectTransform, v.ESIllustratedBtnNode,
        }, Assert.NotNull);
        // A null message gives a null bool here, and "== true" counts that as no match instead of
        // throwing.
        Assert.Contains(game.Log.Entries, e => e.Message?.ToString()?.Contains("auto-collect countdown bound") == true);

        // the offline popup had nothing to offer on a first start, and the advertisement filter knows the main screen
        Assert.False(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));
        Assert.Equal(typeof(UIMain), AdWindowTypes.UIMain);
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 99, false)]   // today's spins used up
    [InlineData(false, 0, false)]   // not unlocked, spins left
    public void The_turntable_button_shows_only_while_unlocked_with_spins_left(bool unlocked, int spins, bool shown)
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIMain main = scene.GetComponent<UIComponent>().GetWindow<UIMain>();
        TurntableComponent turntable = scene.GetComponent<TurntableComponent>();
        turntable.hasUnlock = unlocked;
        // Caps the row's 99 at the daily limit, so it means "all used" whatever that limit is;
        // were it 5, 99 would become 5, while 0 stays 0.
        turntable.dailyTimes = Math.Min(spins, turntable.DailyMaxTimes);

        // Published only after both values are set, so the button is judged on the whole row and
        // not on half of it.
        EntityEventSystem.Instance.Publish(scene, new TurntableUnlockEvent());
        Assert.Equal(shown, main.View.ESSlewingBtn.View.uiTransform.SceneObject.ActiveSelf);

        // the daily reset brings it back
        turntable.dailyTimes = 0;
        // The last row left the turntable locked, and a locked turntable keeps its button hidden
        // even with spins left, so the reset alone would not show it there.
        turntable.hasUnlock = true;
        EntityEventSystem.Instance.Publish(scene, new TurntableResetDailyTimesEvent());
        Assert.True(main.View.ESSlewingBtn.View.uiTransform.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Refresh_operations_without_the_window_do_nothing_and_the_bar_follows_money()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIMain none = null;
        // Calls on a null reference get as far as the method only for extension methods; turning
        // one of these four into an instance method would make this test throw.
        none.Refresh();
        none.RefreshTurntableBtn();
        none.RefreshIllustratedBtnRedDot();
        none.ClearSidebarInformation();

        UICurrencyBar bar = scene.GetComponent<UIComponent>().GetWindow<UICurrencyBar>();
        // Starting from zero makes the final text depend on the added amount alone: 12345 is
        // 12.345 thousand, shown as 12.3K.
        scene.GetComponent<PlayerInfoComponent>().Money = 0;
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 12345, 0));
        KitWidgetTests.Run(game, RollingAmount.CountSeconds + 0.1); // a rise counts up
        Assert.Equal("12.3K", bar.View.ESCurrencyBar.View.ESMoneyText.View.E_MoneyValueTextRichText.Text);
        Assert.Empty(game.Log.ErrorTexts);
    }

    [Fact]
    public void The_income_line_shows_the_double_income_mark_while_the_boost_runs()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        RichText line = scene.GetComponent<UIComponent>().GetWindow<UICurrencyBar>().View.ESCurrencyBar.View.ESTotalIncomePerSecondInfo.View.E_TotalIncomePerSecondTextRichText;
        SideBarAd boost = scene.GetComponent<SideBarAdComponent>().GetChild(ESideBarAdType.DoubleIncome);
        // Checked before the boost starts, so the mark found afterwards can only have come with
        // it.
        Assert.DoesNotContain("x2", line.Text);
        boost.StartAction();
        KitWidgetTests.Run(game, 0.1);
        Assert.EndsWith("x2</color>", line.Text);
        boost.FinishAction();
        KitWidgetTests.Run(game, 0.1);
        Assert.DoesNotContain("x2", line.Text);
    }

    [Fact]
    public void Hiding_the_main_screen_disposes_the_kept_bubbles_once_and_a_later_show_runs_again()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        UIMain main = ui.GetWindow<UIMain>();
        Entity kept = main.AddChild<UIMainBubbleProbe>();
        UIMainBubbleProbe tapped = main.AddChild<UIMainBubbleProbe>();
        main.esSideBarInformationList.Add(kept);
        main.esSideBarInformationList.Add(tapped);
        // The test does not take it out of the list, so the hide has to cope with a bubble already
        // disposed next to a live one.
        tapped.Dispose(); // a tapped bubble goes by itself

        ui.HideWindow(typeof(UIMain));
        Assert.True(kept.IsDisposed);
        Assert.Empty(main.esSideBarInformationList);
        Assert.False(ui.IsWindowInVisible(typeof(UIMain)));

        // Coroutine() does not wait for the task, so the next check holds only if the show
        // completes within this call.
        ui.ShowWindow(typeof(UIMain)).Coroutine();
        Assert.True(ui.IsWindowInVisible(typeof(UIMain)));
        // Hiding keeps the window's component: the same instance comes back, and a reference taken
        // before the hide stays usable.
        Assert.Same(main, ui.GetWindow<UIMain>());
    }
}

/// <summary>
/// A child entity with no state or behaviour of its own, so the test sees only what the hide does
/// to a listed entity.
/// </summary>
public class UIMainBubbleProbe : Entity, IAwake { }
