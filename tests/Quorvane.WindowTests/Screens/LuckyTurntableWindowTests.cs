/*
 * Opens the turntable window twice in a running game and clicks its close button in three
 * situations: idle, during a spin and after it. Inside the script given to GameWindowRun.Play,
 * Show opens the window and waits until it stands still, and Locate then reads where the two
 * buttons are. The script notes each outcome in a list that outlives the run, and the list is
 * compared as a whole at the end. Show has to come before Locate, since the buttons are read from
 * the open window.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>The lucky turntable in the window game, closed and spun with the real mouse.</summary>
[Collection(WindowCollection.Name)]
public class LuckyTurntableWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public LuckyTurntableWindowTests(ITestOutputHelper output) => this.output = output;

    private static UIComponent UI => Root.Instance?.EntityScene?.GetComponent<UIComponent>();
    /// <summary>
    /// Has no null check, so it can be used only once the wait for the main screen has succeeded.
    /// </summary>
    private static bool Open => UI.IsWindowInVisible(typeof(UILuckyTurntable));

    private static (int x, int y) Centre(Component c) => GameWindowRun.Centre(c, H);

    [WindowFact(Needs = WindowTools.Mouse | WindowTools.Screenshot)]
    public void Its_close_button_closes_it_when_no_spin_runs_and_a_spin_ends_with_the_window_closable()
    {
        using var temp = new TempFolder("quorvane-turntable-");
        string dir = temp.Path;
        var seen = new List<string>();
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => UI?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            void Show()
            {
                r.OnMain(() => UI.ShowWindow(typeof(UILuckyTurntable)).Coroutine());
                r.WaitUntil(() => Open, 5, "the turntable");
                // A visible window may still be moving, and a centre read too early would send the
                // click beside the button.
                r.WaitSteady(() => GameWindowRun.Box(UI.GetWindow<UILuckyTurntable>().View.ESCloseBtn.View.E_CloseButtonButton, H), "the turntable window");
            }
            (int, int) close = default, spin = default;
            void Locate() => (close, spin) = r.OnMain(() =>
            {
                var v = UI.GetWindow<UILuckyTurntable>().View;
                return (Centre(v.ESCloseBtn.View.E_CloseButtonButton), Centre(v.ESGetBtn.View.E_GetButtonButton));
            });

            Show();
            Locate();
            r.Screenshot(Path.Combine(dir, "open.png"));
            r.Click(close.Item1, close.Item2);
            r.WaitUntil(() => !Open, 3, "the close button closes the idle window");
            seen.Add("closed when idle");

            // The centres found at the first opening are used again here, which relies on the
            // window opening in the same place.
            Show();
            r.Click(spin.Item1, spin.Item2);
            // The spin must be under way before the next click, or that click would only repeat
            // the idle case.
            r.WaitUntil(() => UI.GetWindow<UILuckyTurntable>().isRunning, 3, "the free spin starts");
            r.Click(close.Item1, close.Item2);
            r.WaitFrames(10); // a close would have begun by now
            // If the window did close, nothing is added, so the list compared at the end lacks its
            // middle entry.
            if (r.OnMain(() => Open)) seen.Add("kept open while spinning");
            r.Screenshot(Path.Combine(dir, "spinning.png"));
            r.WaitUntil(() => !UI.GetWindow<UILuckyTurntable>().isRunning, 15, "the spin pays and ends");
            r.Click(close.Item1, close.Item2);
            r.WaitUntil(() => !Open, 3, "the close button closes it after the spin");
            seen.Add("closed after the spin");
        });
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"screenshots in {dir}");
        Assert.Equal(new[] { "closed when idle", "kept open while spinning", "closed after the spin" }, seen);
    }
}
