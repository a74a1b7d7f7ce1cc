/*
 * Runs the whole game headless on a controlled clock and compares model state with what the views
 * show on the screen. xUnit builds a new instance of the class for each test, so each gets its own
 * game from the constructor and gives it up in Dispose. Tests that need a bought spot or a
 * customer call OpenFirstPier first, then advance game time until the state they need is there.
 * The two event handlers at the end write window openings and closings into a static list, which
 * the world reset test reads to check their order.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.world_view;

/// <summary>
/// The seams of the main road on the whole headless game: a tapped spot opens the upgrade panel
/// beside it, a caught fish hangs in the customer's hand, coins leave from where they were earned,
/// one guide finger shows at a time, a world reset hides the main screen behind the loading window.
/// </summary>
[Collection("GameStatics")]
public class MainRoadJoinTests : IDisposable
{
    /// <summary>
    /// Owns the running game; the g property and the time helpers all go through it, so nothing
    /// here may be used after Dispose.
    /// </summary>
    private readonly ClockedGame run;
    private HeadlessGame g => run.Game;

    public MainRoadJoinTests()
    {
        // The list is static and outlives a test instance, so it is emptied before the new game
        // can publish its first window event.
        WindowEventsSeen.Clear();
        run = new ClockedGame(typeof(ShowWindowEventRecord), typeof(HideWindowEventRecord));
    }

    public void Dispose() => run.Dispose();

    private void Advance(double seconds) => run.Advance(seconds);

    private void AdvanceUntil(Func<bool> done, double limitSeconds, string what) => run.AdvanceUntil(done, limitSeconds, what);

    private World First => g.Scene.GetComponent<WorldComponent>().GetFirstChild();
    private UIComponent UI => g.Scene.GetComponent<UIComponent>();
    /// <summary>
    /// The index is a zero-based position in the enumeration of the first line's children, not a
    /// config id; ElementAt throws when there are too few spots.
    /// </summary>
    private Producer Spot(int index) =>
        First.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>().ElementAt(index);

    /// <summary>
    /// Brings the first world to the state where its first spot is bought. The unlock handler is
    /// called directly, and the window announcing the new spot is hidden after half a second so
    /// that it does not stay open over the world during the test.
    /// </summary>
    private void OpenFirstPier()
    {
        First.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        Advance(0.5);
        UI.HideWindow(typeof(UINewProducerUnlock));
    }

    [Fact]
    public void Tapping_a_bought_spot_opens_the_upgrade_panel_beside_it_on_screen_and_its_button_levels_the_spot_up()
    {
        OpenFirstPier();
        // the first customer's close-up is over: the camera is back over the whole shop
        AdvanceUntil(() => g.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasOverGuide) && Camera.Main.OrthographicSize > 14.9f, 40, "the overview");
        Producer spot = Spot(0);
        ProducerView view = spot.GetComponent<ProducerView>();
        ProducerUpgrade3DViewControl control = ProducerViewSystem.UpgradeControl(g.Scene.GetComponent<WorldComponent>());
        Assert.NotNull(control);

        // The handler is called directly here; the way from a finger to this panel is covered by
        // the red dot test.
        view.OnOpenUpgradeUI();
        ESProducerUpgradeInfo panel = control.esProducerUpgradeInfo;
        Assert.True(panel.isShow);
        Assert.Same(spot, panel.data);
        // the panel hangs at the spot's anchor "升级信息位置", and the whole of it is on the screen
        Assert.True(Vector3.Distance(view.upgradeInfoTransform.Position, control.templateObjTransform.Position) < 1e-4f);
        RectF box = UIRuntime.ScreenBounds((RectTransform)panel.View.uiTransform, Camera.Main);
        // Every edge is checked, since a panel anchored in the world can run off any side of the
        // screen.
        Assert.True(box.X >= 0 && box.XMax <= Screen.Width && box.Y >= 0 && box.YMax <= Screen.Height, $"panel at {box}");
        RectF spotBox = UIRuntime.ScreenBounds((RectTransform)view.upgradeBtnTransform, Camera.Main);
        // The panel must lie wholly above or wholly below the spot, with one pixel allowed for
        // rounding. With a spot from Y 300 to 380, a panel starting at 379 or ending at 301
        // passes, and one from 350 to 500 fails.
        Assert.True(box.Y >= spotBox.YMax - 1 || box.YMax <= spotBox.Y + 1, $"the panel {box} covers its spot {spotBox}");

        // it draws and takes taps over every panel of the world
        Assert.True(control.wrapCanvas.canvas.SortingOrder > 0);

        PlayerInfoComponent wallet = g.Scene.GetComponent<PlayerInfoComponent>();
        wallet.Money = 1e9;
        // The balance was written straight to the wallet, so the panel is refreshed by hand before
        // its upgrade is pressed.
        panel.Refresh();
        double before = wallet.Money;
        panel.OnUpgrade();
        // A newly opened spot stands at level 1, so a single paid upgrade must give exactly 2.
        Assert.Equal(2, spot.GetComponent<WrapLevelComponent>().level);
        Assert.True(wallet.Money < before);
    }

    [Fact]
    public void A_language_switch_changes_the_captions_of_the_shop_the_counter_and_the_open_upgrade_panel()
    {
        OpenFirstPier();
        ProducerView view = Spot(0).GetComponent<ProducerView>();
        view.OnOpenUpgradeUI();
        Advance(0.5);
        ESProducerUpgradeInfo panel = ProducerViewSystem.UpgradeControl(g.Scene.GetComponent<WorldComponent>()).esProducerUpgradeInfo;
        RichText level = panel.View.ESLevelText.View.E_LevelTextRichText;
        // Passing true also searches inactive children, so the caption is found even while the
        // collect button is hidden.
        RichText collect = CashierCounterViewHelper.FirstCounterView(g.Scene).collectButton.SceneObject.GetComponentInChildren<RichText>(true);
        // The caption is looked up by its localisation key, because its text is the very thing
        // that changes with the language.
        RichText nextPier = First.GetComponent<WorldView>().templateObjTransform.GetComponentsInChildren<RichText>(true)
            .First(t => t.SceneObject.GetComponent<TextL10NBinder>()?.key == "生产线/开放下一个码头");
        try
        {
            // Two languages in turn guarantee at least one real change, whichever was active at
            // the start. The words stand in the order level, collect, next pier, matching the
            // array built in the assertion.
            foreach (var (language, words) in new[]
            {
                (LanguageType.Cn, new[] { "等级 1", "收取", "开放下一个码头" }),
                (LanguageType.En, new[] { "Level 1", "Collect", "Open the next pier" }),
            })
            {
                LanguageSwitch.Switch(g.Scene, language);
                Advance(0.2);
                Assert.Equal(words, new[] { level.Text, collect.Text, nextPier.Text });
            }
        }
        finally { LanguageSwitch.Switch(g.Scene, LanguageType.En); }
    }

    [Fact]
    public void A_caught_fish_hangs_in_the_customers_hand_then_flies_to_the_basket()
    {
        OpenFirstPier();
        CustomerView fishing = null;
        Transform inHand = null;
        // The condition also captures its result: fishing and inHand are set only in the pass that
        // returns true, so they belong to the same customer and the same frame.
        AdvanceUntil(() =>
        {
            foreach (Customer c in First.GetComponent<CustomerComponent>().childDict.Values)
            {
                CustomerView v = c.GetComponent<CustomerView>();
                // A customer may have no view or no item yet; the null-conditional chain turns
                // either into a null transform, which the next check passes over.
                Transform t = v?.item?.GetComponent<ItemView>()?.templateObjTransform;
                if (t.Alive() && t.SceneObject.ActiveInHierarchy) { fishing = v; inHand = t; return true; }
            }
            return false;
        }, 60, "a fish is landed");
        // The right parent alone would still allow an offset, so the zero local position below
        // proves that the fish sits exactly on the hand's node.
        Assert.Same(fishing.templateObjTransform.Find("Root/Spine/Item/Offset"), inHand.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, inHand.LocalPosition);
        Assert.NotNull(inHand.Find("外形/产品").SceneObject.GetComponent<SpriteRenderer>().Sprite);

        // 0.8 of the bait later it is gone from the hand, and the basket shows the catch
        Item fish = fishing.item;
        // Waiting on the item captured above, not on fishing.item, keeps the condition on this
        // very fish even if the customer's view lets go of it.
        AdvanceUntil(() => fish.IsDisposed, 5, "the fish leaves the hand");
        Transform basket = CustomerProducerNodes.Basket(fishing.goProducer);
        AdvanceUntil(() => basket.GetChild(0).SceneObject.ActiveSelf, 3, "the basket shows it");
    }

    [Fact]
    public void A_position_of_the_world_maps_onto_the_window_layer_where_the_camera_shows_it()
    {
        // the window layers are overlay canvases: their world is the screen itself
        var bar = UI.GetWindow<UICurrencyBar>();
        var target = (RectTransform)bar.View.ESCurrencyBar.View.E_MoneyFlyImageImage.Transform;
        Transform counter = CashierCounterViewHelper.FirstCounterView(g.Scene).templateObjTransform;
        // Because the layer's world is the screen, the mapped X and Y can be compared directly
        // with the camera's pixel position; the depth is left out, and half a pixel of difference
        // is accepted.
        UIUtil.ObjectPositionMapToUICoordsFromEntity(bar, target, counter.Position, out Vector3 mapped);
        Vector2 seen = Camera.Main.WorldToScreen(counter.Position);
        Assert.True(Vector2.Distance(seen, new Vector2(mapped.X, mapped.Y)) < 0.5f, $"{mapped} is not where the counter is seen, {seen}");
    }

    [Fact]
    public void One_guide_finger_shows_at_a_time_the_newest_and_the_one_it_covered_comes_back()
    {
        OpenFirstPier();
        // the spot's upgrade finger and the counter's collect finger both have their reason now
        AdvanceUntil(() => GuideFingerArbiter.Live.Count(f => f.fingerSceneObject.Transform.Parent.SceneObject.ActiveInHierarchy) >= 2, 10, "two guides");
        // (a finger points only at what is on the screen: the first customer's close-up is over)
        AdvanceUntil(() => g.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasOverGuide) && Camera.Main.OrthographicSize > 14.9f, 40, "the overview");
        g.Host.Step();
        // Two flags matter here: an active parent means that a finger has a reason to show, while
        // the finger object's own ActiveSelf tells whether it was chosen. Several may have the
        // first, but one alone may have the second.
        var visible = GuideFingerArbiter.Live.Where(f => f.fingerSceneObject.ActiveSelf).ToList();
        Assert.Single(visible);
        // The highest serial among the candidates must win: with serials 3 and 5 both eligible, 5
        // is shown.
        Assert.Equal(GuideFingerArbiter.Live.Where(f => f.fingerSceneObject.Transform.Parent.SceneObject.ActiveInHierarchy).Max(f => f.serial), visible[0].serial);

        // The runner-up is picked before the visible finger is disposed, while both can still be
        // compared; in the example above this is 3.
        BeginnerGuideFingerView covered = GuideFingerArbiter.Live.Where(f => f != visible[0] && f.fingerSceneObject.Transform.Parent.SceneObject.ActiveInHierarchy)
            .OrderByDescending(f => f.serial).First();
        visible[0].Dispose();
        // The choice is read after a further frame, which gives the remaining fingers the chance
        // to be judged again.
        g.Host.Step();
        Assert.True(covered.fingerSceneObject.ActiveSelf);
        Assert.Single(GuideFingerArbiter.Live, f => f.fingerSceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_spots_red_dot_opens_its_upgrade_panel()
    {
        OpenFirstPier();
        AdvanceUntil(() => g.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasOverGuide) && Camera.Main.OrthographicSize > 14.9f, 40, "the overview");
        // Twice the level-up cost makes the upgrade clearly payable, which is what the red dot
        // waited for below announces.
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, Spot(0).GetLevelUpCost().doubleValue * 2, 0));
        ProducerView view = Spot(0).GetComponent<ProducerView>();
        AdvanceUntil(() => view.upgradeRedDotTransform.SceneObject.ActiveInHierarchy, 5, "the red dot of a level-up the player can pay");
        Vector2 dot = Camera.Main.WorldToScreen(view.upgradeRedDotTransform.Position);
        // Press and release fall in separate frames, so the input sees a finger go down and then
        // up at one point, as in a real tap.
        TouchInput.SetFinger(0, dot, true);
        g.Host.Step();
        TouchInput.SetFinger(0, dot, false);
        Advance(0.3);
        ESProducerUpgradeInfo panel = ProducerViewSystem.UpgradeControl(g.Scene.GetComponent<WorldComponent>()).esProducerUpgradeInfo;
        Assert.True(panel.isShow, "the tap on the red dot did nothing");
        Assert.Same(Spot(0), panel.data);
    }

    [Fact]
    public void A_guide_finger_under_a_panel_hides_until_the_panel_closes()
    {
        OpenFirstPier();
        AdvanceUntil(() => g.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasOverGuide) && Camera.Main.OrthographicSize > 14.9f, 40, "the overview");
        // money for the second spot: its buy button gets the guide's finger
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, Spot(1).GetUnlockCost().doubleValue, 0));
        ProducerView second = Spot(1).GetComponent<ProducerView>();
        AdvanceUntil(() => second.unlockGuideFingerView?.fingerSceneObject?.ActiveInHierarchy == true, 10, "the finger on the second spot's buy button");
        // The parent is kept as the pointed place, since the finger object itself is expected to
        // become inactive.
        Transform anchor = second.unlockGuideFingerView.fingerSceneObject.Transform.Parent;

        // the first spot's panel (past its own first-upgrade finger) opens over that button: the
        // finger may not point at what cannot be tapped
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, Spot(0).GetLevelUpCost().doubleValue, 0));
        Assert.True(Spot(0).LevelUp());
        Spot(0).GetComponent<ProducerView>().OnOpenUpgradeUI();
        ESProducerUpgradeInfo panel = ProducerViewSystem.UpgradeControl(g.Scene.GetComponent<WorldComponent>()).esProducerUpgradeInfo;
        Advance(1);
        RectF box = UIRuntime.ScreenBounds((RectTransform)panel.View.uiTransform, Camera.Main);
        Vector2 pointed = Camera.Main.WorldToScreen(anchor.Position);
        // Guards the test's own premise: if the panel did not cover the place, a hidden finger
        // would prove nothing about covering.
        Assert.True(box.Contains(pointed), $"the panel {box} does not lie over the finger's spot {pointed} (the case was not played)");
        Assert.False(second.unlockGuideFingerView.fingerSceneObject.ActiveInHierarchy, "the finger shows under the panel");

        ProducerUpgrade3DViewControl control = ProducerViewSystem.UpgradeControl(g.Scene.GetComponent<WorldComponent>());
        control.lastProducer = null;
        // The closing is started without being awaited; the second of game time that follows lets
        // it run to its end.
        panel.HideWindow().Coroutine();
        Advance(1);
        Assert.True(second.unlockGuideFingerView.fingerSceneObject.ActiveInHierarchy, "the finger did not come back when the panel closed");
    }

    [Fact]
    public void A_world_reset_hides_the_main_screen_behind_the_loading_window_and_brings_it_back()
    {
        // (before the pier opens: no customer stands in the world the reset rebuilds)
        World world = First;
        // Kept so that the end of the test can show that the world received a new view and that
        // this one was disposed.
        WorldView old = world.GetComponent<WorldView>();
        // as the model's reset does: fresh parts, then the event
        world.RemoveComponents();
        world.AddComponents();
        // Drops the window events of the game's start, leaving in the list only what the reset
        // causes.
        WindowEventsSeen.Clear();
        EntityEventSystem.Instance.PublishAsync(g.Scene, new WorldResetEvent { data = world }).Coroutine();
        Advance(2);
        Assert.True(UI.IsWindowInVisible(typeof(Quorvane.UIMain)));
        Assert.False(UI.IsWindowInVisible(typeof(Quorvane.UILoading)));
        // The order is the point: the main screen returns while the loading window is still up,
        // and only then does loading go. The filter leaves out events of other windows.
        Assert.Equal(new[] { "hide UIMain", "show UILoading", "show UIMain", "hide UILoading" },
            WindowEventsSeen.Where(e => e.EndsWith("UIMain", StringComparison.Ordinal) || e.EndsWith("UILoading", StringComparison.Ordinal)));
        Assert.NotSame(old, world.GetComponent<WorldView>());
        Assert.True(old.IsDisposed);
        Assert.True(world.GetComponent<WorldView>().isLoad);
    }

    /// <summary>
    /// Static and public because the event handlers below hold no reference to the test instance.
    /// Entries read "show" or "hide" followed by the window type's short name.
    /// </summary>
    public static readonly List<string> WindowEventsSeen = new();

}

[Event]
public class ShowWindowEventRecord : AEvent<ShowWindowEvent>
{
    /// <summary>
    /// Records synchronously and returns a finished task, so listening adds no wait to the opening
    /// of a window.
    /// </summary>
    protected override Quorvane.Engine.Tasks.GameTask Run(EntityScene scene, ShowWindowEvent a)
    {
        MainRoadJoinTests.WindowEventsSeen.Add("show " + a.data.WindowId.Name);
        return Quorvane.Engine.Tasks.GameTask.CompletedTask;
    }
}

[Event]
public class HideWindowEventRecord : AEvent<HideWindowEvent>
{
    protected override Quorvane.Engine.Tasks.GameTask Run(EntityScene scene, HideWindowEvent a)
    {
        // WindowId is a type, so Name gives it without its namespace, the form that the reset test
        // compares.
        MainRoadJoinTests.WindowEventsSeen.Add("hide " + a.data.WindowId.Name);
        return Quorvane.Engine.Tasks.GameTask.CompletedTask;
    }
}
