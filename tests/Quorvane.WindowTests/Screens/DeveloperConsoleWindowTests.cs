/*
 * Types three console commands into the running game and checks their effect on the game's own
 * state: a window shown, the same window hidden, and money added. F1 is pressed once before the
 * first command and Escape once after the last. Each command is followed by a wait for its effect,
 * so the next is not typed before the last has worked.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>The developer console in the window game with "--devtools", typed into with the real keyboard.</summary>
[Collection(WindowCollection.Name)]
public class DeveloperConsoleWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public DeveloperConsoleWindowTests(ITestOutputHelper output) => this.output = output;

    private static UIComponent UI => Root.Instance?.EntityScene?.GetComponent<UIComponent>();

    [WindowFact(Needs = WindowTools.Mouse | WindowTools.Screenshot)]
    public void Typed_commands_open_a_window_nothing_else_opens_and_add_money()
    {
        using var temp = new TempFolder("quorvane-console-");
        string dir = temp.Path;
        double before = 0, after = 0;
        bool restShown = false, restHidden = false;
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => UI?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            r.WaitCameraStill();
            r.Key("F1");
            r.Type("showwindow UIRest");
            r.Key("Return");
            r.WaitUntil(() => UI.IsWindowInVisible(typeof(UIRest)), 5, "the rest window after \"showwindow UIRest\"");
            restShown = true;
            // The window counts as visible before it has come to rest, so the picture waits until
            // its box stays the same over several frames.
            r.WaitSteady(() => GameWindowRun.Box(UI.GetWindow<UIRest>().View.E_Bg2Image, H), "the rest window");
            r.Screenshot(Path.Combine(dir, "rest.png"));
            r.Type("hidewindow UIRest");
            r.Key("Return");
            r.WaitUntil(() => !UI.IsWindowInVisible(typeof(UIRest)), 5, "the rest window closing after \"hidewindow UIRest\"");
            restHidden = true;
            // Read just before the command, so that money earned earlier is not counted.
            before = r.OnMain(NumericHelper.GetMoney);
            r.Type("setmoney 12345");
            r.Key("Return");
            // Despite its name the command is expected to add: from 500 the balance must reach at
            // least 12845. The comparison is not exact because the game keeps running and may earn
            // meanwhile.
            r.WaitUntil(() => NumericHelper.GetMoney() >= before + 12345, 5, "the money of \"setmoney 12345\"");
            after = r.OnMain(NumericHelper.GetMoney);
            r.Key("Escape");
        }, devtools: true);
        foreach (string l in run.Log) output.WriteLine(l);

        Assert.True(restShown && restHidden);
        Assert.True(after >= before + 12345, $"money went from {before} to {after}");
    }
}
