/*
 * Plays the game in a window once per test and checks what single clicks or a two-finger touch do.
 * Each script given to GameWindowRun.Play first waits for the main screen, then brings the game
 * into the wanted state, acts with the mouse and waits for the result. FirstSpotReady and SetMoney
 * reach that state by writing to the game's components instead of playing up to it. Centre and Box
 * turn an element into window pixels, and Count checks a captured frame inside such a box.
 * WaitForMain has to come first, because Scene and UI can be null before it.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using StbImageSharp;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>
/// Buttons that once failed a player, clicked in the window with the real mouse: "No, thanks" of
/// the six offer windows, the upgrade panel's gray price and its Reset at the last level, and the
/// right button standing in for a second finger.
/// </summary>
[Collection(WindowCollection.Name)]
public class MouseButtonsWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public MouseButtonsWindowTests(ITestOutputHelper output) => this.output = output;

    private static EntityScene Scene => Root.Instance?.EntityScene;
    private static UIComponent UI => Scene?.GetComponent<UIComponent>();

    /// <summary>The window pixel (top-left origin) at the middle of an element, world panels through the main camera.</summary>
    private static (int x, int y) Centre(Component c) => GameWindowRun.DrawnCentre(c, H);

    /// <summary>
    /// Builds the box around the drawn centre from the element's screen size and pulls each side in
    /// by 2 pixels, which keeps the edge out of the count. A 100 by 40 element centred at (180,
    /// 320) gives (132, 302, 228, 338).
    /// </summary>
    private static (int x0, int y0, int x1, int y1) Box(Component c)
    {
        var (x, y) = Centre(c);
        var rt = (RectTransform)c.Transform;
        Canvas canvas = rt.SceneObject.GetComponentInParent<Canvas>(true);
        // Only an element on a world-space canvas is projected through the main camera; a
        // screen-space canvas, or none at all, passes null.
        RectF r = UIRuntime.ScreenBounds(rt, canvas != null && !canvas.RootCanvas.IsScreenSpace ? Camera.Main : null);
        return (x - (int)(r.Width / 2) + 2, y - (int)(r.Height / 2) + 2, x + (int)(r.Width / 2) - 2, y + (int)(r.Height / 2) - 2);
    }

    /// <summary>Pixels of the frame in the box that pass the test (every second one).</summary>
    private static int Count(string png, (int x0, int y0, int x1, int y1) b, Func<int, int, int, bool> test)
    {
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        int n = 0;
        // The box is clamped to the image, so a part outside the frame is skipped and a box wholly
        // outside counts 0. Stepping by two in both directions tests about a quarter of the area:
        // a 100 by 40 box gives 1000 samples, and the thresholds have to be read on that scale.
        for (int y = Math.Max(0, b.y0); y < Math.Min(img.Height, b.y1); y += 2)
            for (int x = Math.Max(0, b.x0); x < Math.Min(img.Width, b.x1); x += 2)
            {
                // Four bytes per pixel, row after row: in a frame 360 wide, the pixel at x 10, y 2
                // starts at byte (2 * 360 + 10) * 4 = 2920.
                int i = (y * img.Width + x) * 4;
                if (test(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
            }
        return n;
    }

    /// <summary>
    /// Grey means that the channels lie less than 24 apart and red is neither dark nor near white.
    /// (150, 155, 160) passes with a spread of 10; (240, 240, 240) fails on its brightness and
    /// (150, 120, 110) on its spread of 40.
    /// </summary>
    private static bool Grey(int r, int g, int b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 24 && r is > 90 and < 230;

    private static void WaitForMain(GameWindowRun r) =>
        r.WaitUntil(() => UI?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");

    /// <summary>The first pier open, its first spot bought, the beginner's camera follow off, so that the world stands still.</summary>
    private static Producer FirstSpotReady(GameWindowRun r) => r.OnMain(() =>
    {
        Scene.GetComponent<GameStatsComponent>().SetBool(GameStatsType.HasOverGuide);
        World world = Scene.GetComponent<WorldComponent>().GetFirstChild();
        // The pier is opened by calling its handler, not by a click, as this is only preparation
        // for the tests.
        world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        // Opening the pier brings up the new-spot window, which would otherwise be in the way of
        // the clicks that follow.
        UI.HideWindow(typeof(UINewProducerUnlock));
        return DebugWindowCommands.FirstProducer(Scene);
    });

    /// <summary>
    /// Writes the amount and then publishes the refresh event, so that whatever listens for it
    /// learns of the new sum.
    /// </summary>
    private static void SetMoney(GameWindowRun r, double v) => r.OnMain(() =>
    {
        Scene.GetComponent<PlayerInfoComponent>().money = v;
        EntityEventSystem.Instance.Publish(Scene, new MoneyRefreshEvent());
    });

    [WindowFact(Needs = WindowTools.Mouse)]
    public void A_mouse_click_on_no_thanks_closes_each_offer_window_without_an_advertisement_and_counts_the_refusal()
    {
        using var temp = new TempFolder("quorvane-nothanks-");
        string dir = temp.Path;
        var closed = new List<string>();
        Type[] windows =
        {
            typeof(UIOfflineRevenue), typeof(UISideBarInformation), typeof(UIFlyingObjectGift),
            typeof(UIFlyingObjectGiftExtend), typeof(UISpecialAd), typeof(UISpecialAdExtend),
        };
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            WaitForMain(r);
            FirstSpotReady(r);
            // The counter object itself is handed out of the main-thread call, so its count can be
            // read again before and after each click.
            WrapCounter refusals = r.OnMain(() =>
            {
                AdInterstitialComponent interstitial = Scene.GetComponent<AdComponent>().GetAdInterstitial();
                interstitial.GetFeature().active = true;
                WrapCounter counter = interstitial.noThanksAdInterCounterComponent.Counter();
                counter.maxCount = 1000; // no interstitial on the way
                return counter;
            });
            foreach (Type type in windows)
            {
                int before = r.OnMain(() => refusals.currentCount);
                r.OnMain(() =>
                {
                    // The offline window is opened through its own helper, after a reward of 1000
                    // is put in the cache; the early return keeps it from being opened a second
                    // time below.
                    if (type == typeof(UIOfflineRevenue))
                    {
                        Scene.GetComponent<OfflineRevenueComponent>().cacheRewardValue = 1000;
                        UIOfflineIncomeHelper.ShowOfflineIncome(Scene).Coroutine();
                        return;
                    }
                    // The side bar window gets a real offer from the game, other types get the
                    // context registered for them in DebugWindowCommands, and a type without one
                    // is opened with null.
                    Entity context = type == typeof(UISideBarInformation) ? SideBarOffer()
                        : DebugWindowCommands.Contexts.TryGetValue(type, out var make) ? make(Scene) : null;
                    UI.ShowWindow(type, context).Coroutine();
                });
                r.WaitUntil(() => UI.IsWindowInVisible(type), 5, type.Name + " open");
                // Single makes the lookup strict: no match or two matches throw, instead of a
                // wrong button being clicked. Inactive children are searched too, and the parent's
                // name is compared without regard to case.
                Button noThanks = r.OnMain(() => UI.GetWindow(type).UITransform.GetComponentsInChildren<Button>(true)
                    .Single(b => b.SceneObject.Name == "E_Button" && b.Transform.Parent.Name.Equals("ES_NoThanksBtn", StringComparison.OrdinalIgnoreCase)));
                // The window can be visible before its refusal button accepts input, and a click
                // in that time would do nothing.
                r.WaitUntil(() => noThanks.IsInteractable(), 5, type.Name + "'s No, thanks fading in");
                Thread.Sleep(200);
                (int x, int y) at = r.OnMain(() => Centre(noThanks));
                r.Click(at.x, at.y);
                r.WaitUntil(() => !UI.IsWindowInVisible(type), 3, type.Name + " closed by the click on No, thanks");
                Assert.Null(r.OnMain(() => AdStandIn.Current));
                // The count must rise by exactly one, so a click that is counted twice fails as
                // well as one that is not counted.
                Assert.Equal(before + 1, r.OnMain(() => refusals.currentCount));
                closed.Add(type.Name);
            }
        }, 90);
        foreach (string l in run.Log) output.WriteLine(l);
        // A name is added only after the checks for its window have passed, so this equality
        // proves that the loop went through the whole list in order.
        Assert.Equal(windows.Select(t => t.Name), closed);
    }

    /// <summary>
    /// Takes the offer already floating on the main screen, if there is one, and spawns one
    /// otherwise. If spawning adds nothing to the list, First throws. It reads live game objects
    /// and is therefore called from inside OnMain.
    /// </summary>
    private static SideBarInformation SideBarOffer()
    {
        UIMain main = UI.GetWindow<UIMain>();
        SideBarInformation floating = main.esSideBarInformationList.OfType<ESSideBarInformation>().FirstOrDefault()?.data;
        if (floating != null) return floating;
        Scene.GetComponent<SideBarInformationComponent>().Spawn();
        return main.esSideBarInformationList.OfType<ESSideBarInformation>().First().data;
    }

    [WindowFact(Needs = WindowTools.Mouse)]
    public void The_upgrade_panel_shows_an_unpayable_price_in_gray_and_at_the_last_level_its_Reset_opens_the_reset_window()
    {
        using var temp = new TempFolder("quorvane-upgrade-buttons-");
        string dir = temp.Path;
        string Shot(string name) => Path.Combine(dir, name + ".png");
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            WaitForMain(r);
            Producer spot = FirstSpotReady(r);
            // With a balance of zero, any price above zero is out of reach.
            SetMoney(r, 0);
            ESProducerUpgradeInfo panel = r.OnMain(() => Scene.GetComponent<WorldComponent>().GetComponent<WorldComponentView>()
                .GetComponent<ProducerUpgrade3DViewControl>().esProducerUpgradeInfo);
            Thread.Sleep(1000); // the camera settles on the opened pier

            // no money: the level's price in gray
            (int x, int y) open = r.OnMain(() => Centre(spot.GetComponent<ProducerView>().upgradeBtnTransform));
            r.Click(open.x, open.y);
            // Checking the panel's data as well as its visibility makes sure that it was opened
            // for this spot and not for another.
            r.WaitUntil(() => panel.isShow && panel.data == spot, 5, "the upgrade panel of the first spot");
            Thread.Sleep(600);
            r.Capture(Shot("gray"));
            Button gray = panel.View.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton;
            Assert.True(r.OnMain(() => gray.SceneObject.ActiveInHierarchy), "the gray price is not shown");
            Assert.False(r.OnMain(() => panel.View.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveInHierarchy));
            // The expected text is made from the spot's own cost with the game's formatter, so the
            // test holds no fixed price that a change of balance would break.
            Assert.Equal(r.OnMain(() => RichTextHelper.GetMoneyFormat(AmountText.ToUnit(spot.GetLevelUpCost().doubleValue))),
                r.OnMain(() => panel.View.ESMoneyGrayBtn.View.E_MoneyGrayValueRichText.Text));
            // The active flag and the text say nothing about drawing, so the captured frame is
            // searched for grey as well. More than 60 samples stand for roughly 240 pixels.
            int greyPixels = Count(Shot("gray"), r.OnMain(() => Box(gray)), Grey);
            output.WriteLine($"grey pixels on the gray price: {greyPixels}");
            Assert.True(greyPixels > 60, "the gray price is not drawn");

            // the last level with resets left: Reset in its place, and it opens the reset window
            r.OnMain(() =>
            {
                WrapLevelComponent level = spot.GetComponent<WrapLevelComponent>();
                // The level is written straight into the component, so the panel is refreshed by
                // hand to make it choose its buttons anew.
                level.level = level.maxLevel;
                panel.Refresh();
            });
            Thread.Sleep(300);
            Button reset = panel.View.ESResetBtn.View.E_RestButtonButton;
            Assert.True(r.OnMain(() => reset.SceneObject.ActiveInHierarchy), "Reset is not shown at the last level");
            Assert.False(r.OnMain(() => gray.SceneObject.ActiveInHierarchy));
            r.Capture(Shot("reset"));
            (int x, int y) at = r.OnMain(() => Centre(reset));
            r.Click(at.x, at.y);
            r.WaitUntil(() => UI.IsWindowInVisible(typeof(UIProducerReset)), 5, "the reset window opened by the click on Reset");
            // Compares references: the reset window must hold this very spot, not merely an equal
            // one.
            Assert.Same(spot, r.OnMain(() => UI.GetWindow<UIProducerReset>().data));
        }, 60);
        foreach (string l in run.Log) output.WriteLine(l);
    }

    [WindowFact(Needs = WindowTools.Mouse)]
    public void The_right_mouse_button_held_is_a_second_finger_and_opens_the_money_panel()
    {
        using var temp = new TempFolder("quorvane-two-fingers-");
        string dir = temp.Path;
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            WaitForMain(r);
            GameDebugConsole console = r.OnMain(() => SceneManager.FindByPath("/GameDebugConsole")?.GetComponent<GameDebugConsole>());
            Assert.NotNull(console);
            // Were the panel already up, the wait after the touch would succeed at once and prove
            // nothing.
            Assert.False(r.OnMain(() => console.SceneObject.ActiveInHierarchy), "the money panel is up before the touch");
            r.TwoFingerClick(W - 40, H / 2);
            r.WaitUntil(() => console.SceneObject.ActiveInHierarchy, 3, "the money panel shown by a two-finger touch");
        }, 40, devtools: true);
        foreach (string l in run.Log) output.WriteLine(l);
    }
}
