using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>
/// The camera as the real mouse meets it in the window: a click while the camera follows the
/// first customer lands on the button drawn under the pointer, a drag moves the world as far as
/// the pointer went, and a spot's upgrade panel opened and closed gives the view back.
/// </summary>
[Collection(WindowCollection.Name)]
public class CameraMoveWindowTests
{
    private const int W = 450, H = 800;
    private readonly ITestOutputHelper output;

    public CameraMoveWindowTests(ITestOutputHelper output) => this.output = output;

    private static EntityScene Scene => Root.Instance.EntityScene;
    private static UIComponent UI => Scene.GetComponent<UIComponent>();
    private static World First => Scene.GetComponent<WorldComponent>().GetFirstChild();
    private static CameraMove Mover => Scene.GetComponent<CameraViewComponent>().mainCameraRootCameraMove;
    private static Producer Spot(int index) =>
        First.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>()
            .OrderBy(p => p.GetComponent<ConfigIdComponent>().configId).ElementAt(index);

    /// <summary>The middle of an element on the screen, in window pixels (top-left origin).</summary>
    private static (int x, int y) Centre(Transform t) => GameWindowRun.DrawnCentre(t, H);

    /// <summary>Where a world point is drawn, in window pixels (top-left origin).</summary>
    private static Vector2 Drawn(Vector3 world)
    {
        Vector2 s = Camera.Main.WorldToScreen(world);
        return new Vector2(s.X, H - s.Y);
    }

    private static void WaitStill(GameWindowRun r)
    {
        Vector3 last = new(float.NaN);
        r.WaitUntil(() =>
        {
            Vector3 now = Camera.Main.Transform.Position + new Vector3(0, 0, Camera.Main.OrthographicSize);
            bool still = Vector3.Distance(now, last) < 1e-4f;
            last = now;
            return still;
        }, 10, "the camera to stand still");
    }

    [WindowFact(Needs = WindowTools.Mouse)]
    public void Clicks_during_the_follow_land_drags_move_the_world_one_to_one_and_a_closed_panel_gives_the_view_back()
    {
        using var temp = new TempFolder("quorvane-camera-");
        string dir = temp.Path;
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => Root.Instance?.EntityScene?.GetComponent<UIComponent>()?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            // money for the second spot, so that its buy button can be clicked while the camera follows
            r.OnMain(() => NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 500, 0)));
            WaitStill(r);
            var open = r.OnMain(() => Centre(First.GetComponent<WorldView>().esUnlockFirstChild.View.E_UnlockBtnButton.Transform));
            r.Click(open.x, open.y);
            r.WaitUntil(() => UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 10, "the new pier's window");
            r.WaitSteady(() => Centre(UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Transform), "the new pier's window");
            var great = r.OnMain(() => Centre(UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Transform));
            r.Click(great.x, great.y);
            r.WaitUntil(() => !UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 5, "the window closes");

            // 1. the camera follows the first customer in its close-up: a click lands on the button under the pointer
            Assert.True(r.OnMain(() => Mover.isFollow), "the camera does not follow the first customer");
            Producer second = r.OnMain(() => Spot(1));
            Func<(int x, int y)> buyButton = () => Centre(second.GetComponent<ProducerView>().esProducerUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton.Transform);
            // the close-up glides after the customer: once the button is well inside the view
            r.WaitUntil(() => !Mover.isFollow || buyButton() is var b && b.x > 40 && b.x < W - 40 && b.y > 120 && b.y < H - 120, 10, "the buy button in the close-up");
            var buy = r.OnMain(buyButton);
            r.Capture(Path.Combine(dir, "1-follow.png"));
            r.Click(buy.x, buy.y);
            bool followed = r.OnMain(() => Mover.isFollow);
            output.WriteLine($"clicked the second spot's buy button at {buy}; still following: {followed}");
            Assert.True(followed, "the follow ended before the click came: the case was not played");
            r.WaitUntil(() => second.IsUnlock(), 3, "the click during the follow buys the second spot");
            if (r.OnMain(() => UI.IsWindowInVisible(typeof(UINewProducerUnlock))))
            {
                var again = r.OnMain(() => Centre(UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Transform));
                r.Click(again.x, again.y);
            }
            r.WaitUntil(() => !Mover.isFollow && !UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 20, "the follow ends");
            r.WaitCameraStill(); // the camera's size comes back

            // the third spot, whose panel pans the camera
            r.OnMain(() =>
            {
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 5000, 0));
                Spot(2).GetComponent<ProducerView>().esProducerUnlockInfo.OnMoney();
            });
            r.WaitUntil(() => Spot(2).IsUnlock(), 5, "the third spot bought");
            if (r.OnMain(() => UI.IsWindowInVisible(typeof(UINewProducerUnlock))))
            {
                var ok = r.OnMain(() => Centre(UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Transform));
                r.Click(ok.x, ok.y);
                r.WaitUntil(() => !UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 5, "the new spot's window closes");
            }
            WaitStill(r);
            // 2. a drag of 200 pixels moves the world 200 pixels
            Vector3 mark = r.OnMain(() => Spot(0).GetComponent<ProducerView>().templateObjTransform.Position);
            Vector2 before = r.OnMain(() => Drawn(mark));
            var from = (x: W / 2 + 60, y: H / 2 - 120);
            r.Drag(from.x, from.y, from.x, from.y + 200);
            WaitStill(r);
            Vector2 after = r.OnMain(() => Drawn(mark));
            output.WriteLine($"a drag of 200 px down: the first spot from {before} to {after}");
            Assert.InRange(after.Y - before.Y, 197f, 203f);
            Assert.InRange(after.X - before.X, -2f, 2f);

            // the view back down most of the way: the bottom spots clear of the bars, with room for a panel to pan the view
            r.Drag(from.x, from.y + 200, from.x, from.y + 120);
            WaitStill(r);

            // 3. a spot's panel that pans the camera gives the view back when it closes
            Vector3 rest = r.OnMain(() => Mover.Trans.Position);
            var third = r.OnMain(() => Centre(Spot(2).GetComponent<ProducerView>().upgradeBtnTransform));
            r.Capture(Path.Combine(dir, "2-third.png"));
            output.WriteLine($"the third spot's upgrade button at {third}");
            r.Click(third.x, third.y);
            ESProducerUpgradeInfo panel = r.OnMain(() => ProducerViewSystem.UpgradeControl(Scene.GetComponent<WorldComponent>()).esProducerUpgradeInfo);
            r.WaitUntil(() => panel.isShow, 5, "the third spot's panel opens");
            WaitStill(r);
            Vector3 panned = r.OnMain(() => Mover.Trans.Position);
            r.Capture(Path.Combine(dir, "3-panel.png"));
            output.WriteLine($"the camera rests at {rest}, with the panel open at {panned}");
            Assert.True(Vector3.Distance(rest, panned) > 0.2f, "the third spot's panel did not pan the camera (the case was not played)");
            // a click on bare floor away from the panel closes it
            var floor = r.OnMain(() =>
            {
                var hits = new List<RaycastResult>();
                for (int y = H - 140; y > 140; y -= 20)
                    for (int x = 20; x < W - 20; x += 20)
                    {
                        Raycaster.RaycastAll(new Vector2(x, H - y), hits);
                        if (hits.Count == 0) return (x, y);
                    }
                return (-1, -1);
            });
            Assert.True(floor.Item1 >= 0, "no bare floor to click");
            r.Click(floor.Item1, floor.Item2);
            r.WaitUntil(() => !panel.isShow, 5, "the panel closes");
            WaitStill(r);
            Vector3 back = r.OnMain(() => Mover.Trans.Position);
            output.WriteLine($"after the panel closed the camera rests at {back}");
            Assert.True(Vector3.Distance(rest, back) < 0.02f, $"the view did not come back: {rest} before the panel, {back} after");
        }, safetySeconds: 120);
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"screenshots in {dir}");
    }
}
