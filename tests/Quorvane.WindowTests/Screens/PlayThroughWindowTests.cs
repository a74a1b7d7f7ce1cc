/*
 * Plays one long session with the mouse, then starts the game again on the same folder with the
 * clock two hours ahead and checks what was kept. Most steps follow one pattern: wait for a game
 * state, wait until the picture stands still, capture a frame, and count colours or compare it
 * with an earlier frame. Box and OnScreen turn game positions into window pixels, ClickOn uses
 * them for the mouse, and Frame reads the captured images. The steps build on each other, so their
 * order matters, and savedMoney and savedLevel carry the end of the first run into the second.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using StbImageSharp;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>
/// The main road played with the real mouse in the window, as a new player meets it: open the
/// first pier, watch a customer walk in and fish, tap it out, collect at the counter, open the
/// spot's upgrade panel, level the spot up, buy the second spot; quit, start again and find the
/// same shop and the offline-income offer. Every step checks the game's state and the drawn frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class PlayThroughWindowTests
{
    private const int W = 450, H = 800;
    private readonly ITestOutputHelper output;

    public PlayThroughWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// No null checks here or in the helpers built on it, so they work only once the scene exists;
    /// the first wait of each run therefore spells out its own null-safe path.
    /// </summary>
    private static EntityScene Scene => Root.Instance.EntityScene;
    private static UIComponent UI => Scene.GetComponent<UIComponent>();
    private static World First => Scene.GetComponent<WorldComponent>().GetFirstChild();
    /// <summary>
    /// Sorts the spots by config id, because a dictionary promises no order; index 0 is the lowest
    /// id. An index past the last spot throws.
    /// </summary>
    private static Producer Spot(int index) =>
        First.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>()
            .OrderBy(p => p.GetComponent<ConfigIdComponent>().configId).ElementAt(index);
    private static int Level(Producer p) => p.GetComponent<WrapLevelComponent>().level;
    private static double Money => NumericHelper.GetMoney();

    /// <summary>The screen box of an element (world-space canvases through the main camera), in window pixels with the top-left origin.</summary>
    private static (int x0, int y0, int x1, int y1) Box(Transform t)
    {
        var rt = (RectTransform)t;
        Canvas canvas = rt.SceneObject.GetComponentInParent<Canvas>(true);
        Camera camera = canvas != null && !canvas.RootCanvas.IsScreenSpace ? Camera.Main : null;
        RectF r = UIRuntime.ScreenBounds(rt, camera);
        // Screen bounds count upwards from the bottom, while the mouse and the image count
        // downwards from the top, so the upper edge YMax becomes y0. With H = 800, bounds from 100
        // to 160 give y0 = 640 and y1 = 700.
        return ((int)r.X, H - (int)r.YMax, (int)r.XMax, H - (int)r.Y);
    }

    private static (int x, int y) Centre((int x0, int y0, int x1, int y1) b) => ((b.x0 + b.x1) / 2, (b.y0 + b.y1) / 2);

    private static (int x, int y) OnScreen(Vector3 world)
    {
        // The same flip for a single point: a height of 300 above the bottom becomes 500 from the
        // top.
        Vector2 s = Camera.Main.WorldToScreen(world);
        return ((int)s.X, H - (int)s.Y);
    }

    /// <summary>Waits until the camera and the element stand still, then clicks the middle of the element.</summary>
    private static (int x, int y) ClickOn(GameWindowRun r, Func<Transform> element)
    {
        // The element is passed as a function and looked up again after the wait, so the click
        // uses its position at that moment and not an earlier one.
        Steady(r, element, "the camera and the element");
        (int x, int y) at = r.OnMain(() => Centre(Box(element())));
        r.Click(at.x, at.y);
        return at;
    }

    /// <summary>Waits until the camera and the element's screen box stand still (a glide, an opening, a pop is over).</summary>
    private static void Steady(GameWindowRun r, Func<Transform> element, string what) =>
        r.WaitSteady(() => (GameWindowRun.CameraAt(), Box(element())), what);

    /// <summary>
    /// A captured frame decoded once into four bytes per pixel, whatever channels the file has, so
    /// that both methods can use the same index arithmetic.
    /// </summary>
    private sealed class Frame
    {
        private readonly ImageResult img;
        public Frame(string path) => img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

        /// <summary>Pixels in the box (every second one) that pass the test.</summary>
        public int Count((int x0, int y0, int x1, int y1) b, Func<int, int, int, bool> test)
        {
            int n = 0;
            // The box is clamped to the image, so one that lies outside counts 0 and fails the
            // "more than" checks built on it.
            for (int y = Math.Max(0, b.y0); y < Math.Min(img.Height, b.y1); y += 2)
                for (int x = Math.Max(0, b.x0); x < Math.Min(img.Width, b.x1); x += 2)
                {
                    int i = (y * img.Width + x) * 4;
                    if (test(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
                }
            return n;
        }

        /// <summary>
        /// Averages the absolute difference of red, green and blue over the box, on a scale from 0
        /// to 255; alpha is left out. If one of two pixels changes by 30 in red alone, the result
        /// is 30 / 6 = 5. The other frame is read at the same index, so both must have the same
        /// size.
        /// </summary>
        public double MeanDifference(Frame other, (int x0, int y0, int x1, int y1) b)
        {
            long sum = 0, n = 0;
            for (int y = Math.Max(0, b.y0); y < Math.Min(img.Height, b.y1); y++)
                for (int x = Math.Max(0, b.x0); x < Math.Min(img.Width, b.x1); x++)
                {
                    int i = (y * img.Width + x) * 4;
                    for (int c = 0; c < 3; c++) sum += Math.Abs(img.Data[i + c] - other.img.Data[i + c]);
                    n += 3;
                }
            // A box without pixels counts as unchanged, which also avoids dividing by zero.
            return n == 0 ? 0 : sum / (double)n;
        }
    }

    // colours of the art: the customer's orange shirt and blue trousers, the gold of a coin,
    // the accent green of the buttons, the cream of panels
    private static bool CustomerColour(int r, int g, int b) =>
        (r > 170 && g is > 85 and < 150 && b < 100 && r - g > 45) ||   // shirt
        (r < 90 && g < 100 && b > 100 && b - r > 40) ||               // trousers
        (g > 140 && r < 110 && b < 110 && g - r > 60);                // cap
    /// <summary>
    /// Gold and cream cannot both match, as gold needs green below 215 and cream above it. (245,
    /// 200, 60) is gold and (245, 225, 190) is cream.
    /// </summary>
    private static bool Gold(int r, int g, int b) => r > 225 && g is > 140 and < 215 && b < 90;
    /// <summary>
    /// Green must lead red by more than 50, which keeps yellowish tones out: (80, 200, 70) passes,
    /// while (149, 190, 70) fails with a lead of 41.
    /// </summary>
    private static bool Green(int r, int g, int b) => g > 150 && r < 150 && b < 120 && g - r > 50;
    private static bool Cream(int r, int g, int b) => r > 235 && g > 215 && b is > 160 and < 235;

    private static (int, int, int, int) Grow((int x0, int y0, int x1, int y1) b, int by) => (b.x0 - by, b.y0 - by, b.x1 + by, b.y1 + by);

    [WindowFact(Needs = WindowTools.Mouse)]
    public void A_new_player_plays_the_main_road_with_the_mouse_and_finds_the_shop_again_after_a_restart()
    {
        using var temp = new TempFolder("quorvane-playthrough-");
        string dir = temp.Path;
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // Declared outside the run, because the script fills it at its end and the second run
        // compares against it.
        double savedMoney = 0;
        int savedLevel = 0;

        GameWindowRun first = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => Root.Instance?.EntityScene?.GetComponent<UIComponent>()?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            // Confirms a new game: with a spot already bought, the steps below would not test the
            // opening of the first one.
            Assert.Equal(0, r.OnMain(() => First.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>()
                .GetChildDict().dict.Values.OfType<Producer>().Count(p => p.IsUnlock())));

            // the first pier's yellow button is drawn where the mouse clicks it
            Func<Transform> openPier = () => First.GetComponent<WorldView>().esUnlockFirstChild.View.E_UnlockBtnButton.Transform;
            Steady(r, openPier, "the first pier's button");
            r.Capture(Shot("1-start"));
            var pierButton = r.OnMain(() => Box(openPier()));
            // The colour is looked for only inside the button's own box, so yellow elsewhere in
            // the scene cannot satisfy the check.
            Assert.True(new Frame(Shot("1-start")).Count(pierButton, (R, G, B) => R > 230 && G > 190 && B < 160) > 40, "no 'open the pier' button drawn");
            ClickOn(r, openPier);
            r.WaitUntil(() => Spot(0).IsUnlock() && UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 10, "the pier opens with its window");
            Steady(r, () => UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Transform, "the new-pier window");
            r.Capture(Shot("2-new-pier"));
            // The 120 by 120 square in the middle gives 3600 samples, of which more than 200 have
            // to be cream.
            Assert.True(new Frame(Shot("2-new-pier")).Count((W / 2 - 60, H / 2 - 60, W / 2 + 60, H / 2 + 60), Cream) > 200, "the new-pier window is not drawn");
            ClickOn(r, () => UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Transform);
            r.WaitUntil(() => !UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 5, "the window closes");

            // a customer walks in, sits down at the spot and fishes: drawn inside the spot
            CustomerView customer = null;
            // The condition also stores the customer it finds, and the steps below follow that
            // same one. While nobody is fishing at the first spot, FirstOrDefault gives null and
            // the wait goes on.
            r.WaitUntil(() =>
            {
                customer = First.GetComponent<CustomerComponent>().childDict.Values.Select(c => c.GetComponent<CustomerView>())
                    .FirstOrDefault(v => v?.goProducer == Spot(0) && v.fishingState != FishingState.None);
                return customer != null;
            }, 30, "a customer fishing at the first spot");
            // The camera must rest first, or the positions read after the capture would not match
            // the captured frame.
            r.WaitCameraStill();
            r.Capture(Shot("3-fishing"));
            var (spotBox, seated) = r.OnMain(() => (Box(Spot(0).GetComponent<ProducerView>().upgradeBtnTransform), OnScreen(customer.templateObjTransform.Position)));
            output.WriteLine($"spot {spotBox}, customer at {seated}");
            // The customer must be within the spot's width, while 20 pixels of play are allowed
            // above and below.
            Assert.True(seated.x >= spotBox.x0 && seated.x <= spotBox.x1 && seated.y >= spotBox.y0 - 20 && seated.y <= spotBox.y1 + 20,
                $"the customer at {seated} is not at its spot {spotBox}");
            Assert.True(new Frame(Shot("3-fishing")).Count(Grow(spotBox, 10), CustomerColour) > 12, "no customer drawn at the spot");

            // its share full, it waits for a tap; the tap sends it out and its catch onto the counter
            r.WaitUntil(() => customer.exitBtnTransform.SceneObject.ActiveInHierarchy, 60, "the customer waits for its tap");
            CashierCounter counter = r.OnMain(() => CashierCounterViewHelper.FirstCounterView(Scene).GetParent<CashierCounter>());
            ClickOn(r, () => customer.exitBtnTransform);
            // A customer that is already disposed counts as gone too, so the wait does not depend
            // on catching it on its way out.
            r.WaitUntil(() => customer.IsDisposed || customer.goProducer == null, 5, "the customer leaves its seat");
            r.WaitUntil(() => counter.saleMoney > 0, 30, "the catch is paid onto the counter");
            Func<Transform> collect = () => CashierCounterViewHelper.FirstCounterView(Scene).collectButton.Transform;
            Steady(r, collect, "the collect button");
            r.Capture(Shot("4-paid"));
            var collectBox = r.OnMain(() => Box(collect()));
            Assert.True(new Frame(Shot("4-paid")).Count(collectBox, Green) > 60, "no collect button drawn over the counter");

            // collecting: the money goes into the wallet and coins fly from the counter to the currency bar
            double before = r.OnMain(() => Money);
            double onCounter = r.OnMain(() => counter.saleMoney);
            var (from, to) = r.OnMain(() => (Centre(Box(collect())),
                Centre(Box(UI.GetWindow<UICurrencyBar>().View.ESCurrencyBar.View.E_MoneyFlyImageImage.Transform))));
            // The strip between button and bar, 30 pixels wider on each side and 40 short at both
            // ends, so that gold on the bar or the button itself stays out. From (300, 600) to
            // (100, 40) it is (70, 80, 330, 560). It needs the bar to be above the counter on
            // screen; otherwise it is empty and counts 0.
            var band = (Math.Min(from.x, to.x) - 30, to.y + 40, Math.Max(from.x, to.x) + 30, from.y - 40);
            // Gold that belongs to the scene is counted first, so that only what is added to it
            // can pass as coins.
            int goldBefore = new Frame(Shot("4-paid")).Count(band, Gold);
            ClickOn(r, collect);
            int goldFlying = 0;
            // The coins are in the strip only for a short while, so several frames are taken a
            // little apart and the fullest one counts.
            for (int i = 0; i < 6; i++)
            {
                r.Capture(Shot("5-coins-" + i));
                goldFlying = Math.Max(goldFlying, new Frame(Shot("5-coins-" + i)).Count(band, Gold));
                r.WaitFrames(3);
            }
            // The tiny allowance absorbs rounding in the floating-point sum. The wallet may hold
            // more than expected, but the counter must be exactly empty.
            r.WaitUntil(() => Money >= before + onCounter - 1e-6 && counter.saleMoney == 0, 5, "the counter's money in the wallet");
            output.WriteLine($"gold between counter and bar: {goldBefore} before, {goldFlying} flying");
            Assert.True(goldFlying > goldBefore + 20, "no coins seen flying from the counter to the currency bar");

            // the bought spot opens its upgrade panel next to it; a level-up costs money and shows
            ProducerView spotView = r.OnMain(() => Spot(0).GetComponent<ProducerView>());
            ClickOn(r, () => spotView.upgradeBtnTransform);
            ESProducerUpgradeInfo panel = r.OnMain(() => ProducerViewSystem.UpgradeControl(Scene.GetComponent<WorldComponent>()).esProducerUpgradeInfo);
            r.WaitUntil(() => panel.isShow && panel.data == Spot(0), 5, "the upgrade panel of the first spot");
            Steady(r, () => panel.View.uiTransform, "the upgrade panel");
            r.Capture(Shot("6-panel"));
            var (panelBox, spotNow) = r.OnMain(() => (Box(panel.View.uiTransform), Box(spotView.upgradeBtnTransform)));
            output.WriteLine($"panel {panelBox}, spot {spotNow}");
            Assert.True(panelBox.x0 >= 0 && panelBox.x1 <= W && panelBox.y0 >= 0 && panelBox.y1 <= H, $"the panel {panelBox} is not all on the screen");
            // The vertical distance between panel and spot, or 0 when they overlap in height. A
            // panel from 100 to 300 and a spot from 350 to 420 are 50 apart, within the limit of
            // 800 / 6 = 133.
            int gap = Math.Max(0, Math.Max(panelBox.y0 - spotNow.y1, spotNow.y0 - panelBox.y1));
            Assert.True(gap < H / 6, $"the panel {panelBox} is far from its spot {spotNow}");
            Assert.True(new Frame(Shot("6-panel")).Count(panelBox, Cream) > 300, "the upgrade panel is not drawn");

            Assert.True(r.OnMain(() => DeveloperConsole.Execute("setmoney 100000")), "the developer money command");
            // Cost and balance are read after the money command and before the click: the command
            // changes the balance, and the level-up moves the cost on to the next level.
            double cost = r.OnMain(() => Spot(0).GetLevelUpCost().doubleValue);
            before = r.OnMain(() => Money);
            ClickOn(r, () => panel.View.ESMoneyBtn.View.E_MoneyButtonButton.Transform);
            r.WaitUntil(() => Level(Spot(0)) == 2, 5, "the first spot at level 2");
            // Compared to six decimals, as the sums are doubles.
            Assert.Equal(before - cost, r.OnMain(() => Money), 6);
            r.WaitUntil(() => panel.View.ESLevelText.View.E_LevelTextRichText.Text.Contains('2', StringComparison.Ordinal), 3, "the panel's level text says 2");
            Steady(r, () => panel.View.uiTransform, "the levelled panel");
            r.Capture(Shot("7-levelled"));
            // Both frames are compared in the box measured before the level-up. A mean of 0.5 is a
            // low bar, enough to show that something in the panel was redrawn.
            Assert.True(new Frame(Shot("7-levelled")).MeanDifference(new Frame(Shot("6-panel")), panelBox) > 0.5, "the panel did not change after the level-up");

            // the second spot, now affordable, is bought from its own button
            Producer second = r.OnMain(() => Spot(1));
            ProducerView secondView = r.OnMain(() => second.GetComponent<ProducerView>());
            r.Click(W - 20, H / 2); // away from the panel: it closes
            r.WaitUntil(() => !panel.isShow, 5, "the panel closes");
            Steady(r, () => secondView.esProducerUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton.Transform, "the second spot's price button");
            r.Capture(Shot("8-before-second"));
            var secondBox = r.OnMain(() => Box(secondView.esProducerUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton.Transform));
            Assert.True(new Frame(Shot("8-before-second")).Count(secondBox, (R, G, B) => R > 200 && G > 160) > 30, "the second spot's price button is not drawn");
            before = r.OnMain(() => Money);
            ClickOn(r, () => secondView.esProducerUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton.Transform);
            r.WaitUntil(() => second.IsUnlock(), 5, "the second spot is bought");
            Assert.True(r.OnMain(() => Money) < before);
            // The window may or may not appear for the second spot; it is dismissed if it is
            // there, and the wait below then holds in both cases.
            if (r.OnMain(() => UI.IsWindowInVisible(typeof(UINewProducerUnlock))))
                ClickOn(r, () => UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Transform);
            r.WaitUntil(() => !UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 5, "the new-spot window closes");
            Steady(r, () => secondView.upgradeBtnTransform, "the bought second spot");
            r.Capture(Shot("9-second"));
            // The area is 30 pixels larger on each side than the price button, so it also takes in
            // what appears around it once the spot is bought.
            Assert.True(new Frame(Shot("9-second")).MeanDifference(new Frame(Shot("8-before-second")), Grow(secondBox, 30)) > 4,
                "the second spot looks as it did before it was bought");

            // Read last, after the purchases, so that these are the values the restarted game has
            // to show.
            savedMoney = r.OnMain(() => Money);
            savedLevel = r.OnMain(() => Level(Spot(0)));
        }, safetySeconds: 150, devtools: true);
        foreach (string l in first.Log) output.WriteLine(l);

        // two hours later: the same shop, and the offer of what it earned meanwhile
        IClockSource clock = TimeHelper.Clock;
        // Set before the second run starts, so that the game already sees the later time while it
        // loads.
        TimeHelper.Clock = new LaterClock(TimeSpan.FromHours(2));
        try
        {
            // The same folder as before is what lets this run find the saved shop; a new one would
            // start a new game.
            GameWindowRun.Play(dir, W, H, r =>
            {
                r.WaitUntil(() => Root.Instance?.EntityScene?.GetComponent<UIComponent>()?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
                Assert.Equal(savedLevel, r.OnMain(() => Level(Spot(0))));
                Assert.True(r.OnMain(() => Spot(1).IsUnlock()), "the second spot is not bought after the restart");
                // Only a loss is an error here, so a larger balance after the restart passes.
                Assert.True(r.OnMain(() => Money) >= savedMoney - 1e-6, "money was lost over the restart");
                r.WaitUntil(() => UI.IsWindowInVisible(typeof(UIOfflineRevenue)), 10, "the offline-income offer");
                Steady(r, () => UI.GetWindow<UIOfflineRevenue>().View.E_Bg2Image.Transform, "the offline-income window");
                r.Capture(Shot("10-offline"));
                Assert.True(new Frame(Shot("10-offline")).Count((W / 2 - 80, H / 2 - 80, W / 2 + 80, H / 2 + 80), Cream) > 300, "the offline-income window is not drawn");
            });
        }
        finally { TimeHelper.Clock = clock; }
        output.WriteLine($"screenshots in {dir}");
    }

    /// <summary>The system clock moved on by a fixed time: the game was away that long.</summary>
    private sealed class LaterClock(TimeSpan later) : IClockSource
    {
        /// <summary>
        /// The offset is added at each reading, so time keeps running at its normal pace, only two
        /// hours ahead in this test.
        /// </summary>
        public DateTime UtcNow => SystemClockSource.Shared.UtcNow + later;
        public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
    }
}
