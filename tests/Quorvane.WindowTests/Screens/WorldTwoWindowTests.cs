using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using StbImageSharp;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>
/// The second world in the window game: once its unlock switch is on, the main screen offers it,
/// the purchase window buys it with the real mouse, and the bay is shown, looking unlike the lake;
/// the previous-world and next-world buttons lead back and forth, and the seconds the bay spent
/// hidden are paid onto its sale button.
/// </summary>
[Collection(WindowCollection.Name)]
public class WorldTwoWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public WorldTwoWindowTests(ITestOutputHelper output) => this.output = output;

    private static EntityScene Scene => Root.Instance?.EntityScene;
    private static UIComponent UI => Scene?.GetComponent<UIComponent>();
    private static WorldComponent Worlds => Scene.GetComponent<WorldComponent>();
    private static int CurrentId => Worlds.GetCurrent()?.GetComponent<ConfigIdComponent>().configId ?? 0;

    private static (int x, int y) Centre(Component c) => GameWindowRun.Centre(c, H);

    private static bool Shown(Component c) => c != null && c.SceneObject.ActiveInHierarchy;

    /// <summary>The window pixel at the centre of a control on the world's own canvas, seen by the main camera.</summary>
    private static (int x, int y) WorldCentre(Component c)
    {
        RectF r = UIRuntime.ScreenBounds((RectTransform)c.Transform, Camera.Main);
        return ((int)(r.X + r.Width / 2), H - (int)(r.Y + r.Height / 2));
    }

    /// <summary>The average colour of the middle of a screenshot, where the world's floor and water are.</summary>
    private static Vector3 MiddleColour(string png)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Vector3 sum = Vector3.Zero;
        int n = 0;
        for (int y = img.Height / 3; y < img.Height * 2 / 3; y += 4)
            for (int x = img.Width / 6; x < img.Width * 5 / 6; x += 4)
            {
                int i = (y * img.Width + x) * 3;
                sum += new Vector3(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
                n++;
            }
        return sum / n;
    }

    [WindowFact(Needs = WindowTools.Mouse | WindowTools.Screenshot)]
    public void The_second_world_is_bought_and_shown_and_the_player_can_go_back_and_forth()
    {
        using var temp = new TempFolder("quorvane-world2-");
        string dir = temp.Path;
        string lakeShot = Path.Combine(dir, "lake.png"), bayShot = Path.Combine(dir, "bay.png");
        var steps = new List<string>();

        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => UI?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            r.WaitCameraStill();
            r.Screenshot(lakeShot);
            // the money a player has saved by then, and the switch a third-line spot's level turns on
            r.OnMain(() =>
            {
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, Worlds.GetChild(2).GetUnlockCost().doubleValue * 2, 0));
                Assert.True(Worlds.WorldUnlockFeatureActivate(12, 50), "the second world's switch turned on");
            });
            ESNextNewWorldBtn offer = null;
            r.WaitUntil(() => Shown((offer = UI.GetWindow<UIMain>().View.ESNextNewWorldBtn)?.View.E_NextWorldButtonButton), 5, "the next-new-world button");
            (int x, int y) at = r.OnMain(() => Centre(offer.View.E_NextWorldButtonButton));
            r.Click(at.x, at.y);
            r.WaitUntil(() => UI.IsWindowInVisible(typeof(UIWorldUnlock)), 5, "the world purchase window");
            r.WaitSteady(() => GameWindowRun.Box(UI.GetWindow<UIWorldUnlock>().View.ESMoneyBtn.View.E_MoneyButtonButton, H), "the world purchase window");
            at = r.OnMain(() => Centre(UI.GetWindow<UIWorldUnlock>().View.ESMoneyBtn.View.E_MoneyButtonButton));
            r.Click(at.x, at.y);
            r.WaitUntil(() => CurrentId == 2 && !UI.IsWindowInVisible(typeof(UIWorldUnlock)), 5, "the second world bought and shown");
            steps.Add("bought");
            r.WaitCameraStill();
            r.Screenshot(bayShot);

            // the bay's first pier opened with the mouse: from now on the bay earns
            Func<Component> openPier = () => Worlds.GetChild(2).GetComponent<WorldView>().esUnlockFirstChild.View.E_UnlockBtnButton;
            r.WaitUntil(() => Shown(openPier()), 5, "the bay's open-the-pier button");
            at = r.OnMain(() => WorldCentre(openPier()));
            r.Click(at.x, at.y);
            Func<Producer> firstSpot = () => Worlds.GetChild(2).GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetFirstChild();
            r.WaitUntil(() => firstSpot().IsUnlock() && UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 10, "the bay's first pier bought, with its window");
            Thread.Sleep(400);
            at = r.OnMain(() => Centre(UI.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton));
            r.Click(at.x, at.y);
            r.WaitUntil(() => !UI.IsWindowInVisible(typeof(UINewProducerUnlock)) && NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(Worlds.GetChild(2)) > 0, 5, "the bay's first pier open and earning");
            steps.Add("opened");

            ESPreWorldBtn back = null;
            r.WaitUntil(() => Shown((back = UI.GetWindow<UIMain>().View.ESPreWorldBtn)?.View.E_PreWorldButtonButton), 5, "the previous-world button");
            at = r.OnMain(() => Centre(back.View.E_PreWorldButtonButton));
            r.Click(at.x, at.y);
            r.WaitUntil(() => CurrentId == 1, 5, "back in the first world");
            steps.Add("back");
            Thread.Sleep(2500); // the bay, hidden, counts its seconds

            ESNextWorldBtn on = null;
            r.WaitUntil(() => Shown((on = UI.GetWindow<UIMain>().View.ESNextWorldBtn)?.View.E_NextWorldButtonButton), 5, "the next-world button in the first world");
            at = r.OnMain(() => Centre(on.View.E_NextWorldButtonButton));
            r.Click(at.x, at.y);
            r.WaitUntil(() => CurrentId == 2, 5, "on to the second world again");
            steps.Add("on");

            // the seconds away were counted: whole seconds of the bay's income wait on the sale button,
            // and a click puts them in the wallet
            (double sale, double rate) = r.OnMain(() => (Worlds.GetChild(2).saleMoney, NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(Worlds.GetChild(2))));
            output.WriteLine($"sale money {sale} at {rate}/s");
            Assert.True(sale >= rate && Math.Abs(sale / rate - Math.Round(sale / rate)) < 1e-6, $"{sale} on the sale button is not whole seconds of {rate}/s");
            Button sell = null;
            r.WaitUntil(() => Shown(sell = UI.GetWindow<UIMain>().View.ESSaleBtn.View.E_SaleButtonButton), 5, "the sale button");
            double wallet = r.OnMain(() => NumericHelper.GetMoney());
            at = r.OnMain(() => Centre(sell));
            r.Click(at.x, at.y);
            r.WaitUntil(() => Worlds.GetChild(2).saleMoney == 0 && NumericHelper.GetMoney() >= wallet + sale - 1e-6, 5, "the sale money in the wallet");
            steps.Add("sold");
        }, 90);
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"screenshots in {dir}");

        Assert.Equal(new[] { "bought", "opened", "back", "on", "sold" }, steps);
        // the bay's warm sand and sea are not the lake's planks and water
        Vector3 lake = MiddleColour(lakeShot), bay = MiddleColour(bayShot);
        output.WriteLine($"middle colour: lake {lake}, bay {bay}");
        Assert.True(Vector3.Distance(lake, bay) > 25, $"the bay looks like the lake: {lake} against {bay}");
    }
}
