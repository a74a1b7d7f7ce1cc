using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>
/// A new world bought with the real mouse while the view is at the top of the first one starts
/// on its own ground: its "Open the pier" is drawn on the screen, and a click there opens the pier.
/// </summary>
[Collection(WindowCollection.Name)]
public class WorldSwitchWindowTests
{
    private const int W = 450, H = 800;
    private readonly ITestOutputHelper output;

    public WorldSwitchWindowTests(ITestOutputHelper output) => this.output = output;

    private static EntityScene Scene => Root.Instance.EntityScene;
    private static UIComponent UI => Scene.GetComponent<UIComponent>();
    private static WorldComponent Worlds => Scene.GetComponent<WorldComponent>();
    private static CameraMove Mover => Scene.GetComponent<CameraViewComponent>().mainCameraRootCameraMove;

    /// <summary>The middle of an element on the screen (a world canvas's through the main camera), in window pixels (top-left origin).</summary>
    private static (int x, int y) Centre(Transform t) => GameWindowRun.DrawnCentre(t, H);

    [WindowFact(Needs = WindowTools.Mouse)]
    public void A_world_bought_from_the_top_of_the_first_shows_its_pier_to_open_under_the_pointer()
    {
        using var temp = new TempFolder("quorvane-worlds-");
        string dir = temp.Path;
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => Root.Instance?.EntityScene?.GetComponent<UIComponent>()?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            // progress that takes a player an hour, given at once: the second world on offer and its price in the wallet
            World second = r.OnMain(() =>
            {
                World next = Worlds.GetNextUnlockChild();
                Worlds.secondWorldUnlockFeatureComponent.active = true;
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, next.GetUnlockCost().doubleValue * 2, 0));
                UI.GetWindow<UIMain>().View.ESNextNewWorldBtn.Refresh();
                return next;
            });
            r.WaitCameraStill();

            // the player looks at the top of the first world
            for (int i = 0; i < 3; i++)
            {
                r.Drag(W / 2 + 40, H / 4, W / 2 + 40, H * 3 / 4);
                r.WaitCameraStill();
            }
            float top = r.OnMain(() => Mover.Trans.Position.Y);
            output.WriteLine($"the camera at the top of the first world: {top}");
            Assert.True(top > 8, $"the drags did not take the view up (the camera stands at {top})");

            var offer = r.OnMain(() => Centre(UI.GetWindow<UIMain>().View.ESNextNewWorldBtn.View.E_NextWorldButtonButton.Transform));
            r.Click(offer.x, offer.y);
            r.WaitUntil(() => UI.IsWindowInVisible(typeof(UIWorldUnlock)), 10, "the new-world window");
            r.WaitSteady(() => Centre(UI.GetWindow<UIWorldUnlock>().View.ESMoneyBtn.View.E_MoneyButtonButton.Transform), "the new-world window");
            var pay = r.OnMain(() => Centre(UI.GetWindow<UIWorldUnlock>().View.ESMoneyBtn.View.E_MoneyButtonButton.Transform));
            r.Click(pay.x, pay.y);
            r.WaitUntil(() => Worlds.GetCurrent() == second && second.GetComponent<WorldView>().isLoad && !UI.IsWindowInVisible(typeof(UIWorldUnlock)), 15, "the second world shown");
            r.WaitCameraStill();
            r.Capture(Path.Combine(dir, "1-second-world.png"));

            var open = r.OnMain(() => Centre(second.GetComponent<WorldView>().esUnlockFirstChild.View.E_UnlockBtnButton.Transform));
            output.WriteLine($"the second world's \"Open the pier\" is drawn at {open}");
            Assert.InRange(open.x, 20, W - 20);
            Assert.InRange(open.y, 60, H - 60);
            r.Click(open.x, open.y);
            r.WaitUntil(() => second.GetComponent<ProductionLineComponent>().GetFirstChild().IsUnlock(), 5, "the click opens the second world's pier");
            r.Capture(Path.Combine(dir, "2-pier-open.png"));
        }, safetySeconds: 90);
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"screenshots in {dir}");
    }
}
