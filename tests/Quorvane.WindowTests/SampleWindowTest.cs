/*
 * Plays one purchase click through a real window and compares the final frame with a stored
 * picture. The test swaps in a scene reader that builds the sample window, then Run drives the
 * frames while a worker task moves, presses and releases the mouse through xdotool. Each frame
 * publishes whether the game is ready, where the pointer is and whether a finger is down, and the
 * worker waits for each of these before its next step. The click changes the price text and sets
 * the frame at which the run ends, so the screenshot shows the state after the click.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using Quorvane.Engine.UI;
using StbImageSharp;
using Xunit.Abstractions;

namespace Quorvane.WindowTests;

/// <summary>
/// Opens a real window, shows the sample window template, clicks its button with real mouse
/// input (xdotool) and compares the last frame with the committed reference picture.
/// Regenerate the reference with:
/// QUORVANE_UPDATE_REFERENCE=1 xvfb-run -a -s '-screen 0 1280x1400x24' dotnet test tests/Quorvane.WindowTests -c Release
/// </summary>
[Collection(WindowCollection.Name)]
public class SampleWindowTest
{
    private readonly ITestOutputHelper output;

    public SampleWindowTest(ITestOutputHelper output) => this.output = output;

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until a parent holds content/content.yaml.
        // The parent of the topmost folder is null, which ends the loop and leads to the
        // exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "content.yaml"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    [WindowFact(Needs = WindowTools.Mouse)]
    public void SampleWindowRendersAndItsButtonTakesARealClick()
    {
        string root = RepoRoot();
        using var temp = new TempFolder("quorvane-sample-");
        string shot = Path.Combine(temp.Path, "sample_window.png");
        string reference = Path.Combine(root, "tests", "Quorvane.WindowTests", "Reference", "sample_window.png");
        int clicks = 0;
        bool ready = false, down = false;
        int pointerX = -1;
        // Filled by the worker and read by the test. A bag keeps no order, so the lines may be
        // printed in a different order from the steps.
        var log = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Set while the scene is built and used later by the click listener, which can only run
        // after that.
        RichText price = null;

        var options = new EngineOptions
        {
            ContentDir = Path.Combine(root, "content"), DataDir = Path.Combine(temp.Path, "data"),
            WindowWidth = 360, WindowHeight = 640,
            // A safety limit only: the run ends a few frames after the click arrives.
            Seconds = 30, ScreenshotPath = shot, StartScene = "UISample",
        };
        using (var host = new WindowHost(options))
        {
            // The earlier reader is kept so that other scene names still load through it. The swap
            // has to come before Run for the sample scene to be built here.
            var reader = SceneManager.SceneReader;
            SceneManager.SceneReader = (name, scene) =>
            {
                if (name != "UISample") { reader(name, scene); return; }
                var cam = new SceneObject("Main Camera").AddComponent<Camera>();
                cam.IsMain = true;
                cam.BackgroundColor = new Color(0.18f, 0.43f, 0.56f);
                new SceneObject("EventSystem").AddComponent<EventSystem>();
                var win = AssetStore.LoadOrThrow<Template>("ui/SampleWindow").Instantiate();
                var button = win.Transform.Find("E_BlackBG/Panel/E_BuyButton").SceneObject.GetComponent<Button>();
                price = win.Transform.Find("E_BlackBG/Panel/E_BuyButton/E_Price").SceneObject.GetComponent<RichText>();
                FrameScheduler.AfterLateUpdate += () =>
                {
                    if (Time.FrameCount > 10) Volatile.Write(ref ready, true);
                    Volatile.Write(ref pointerX, (int)TouchInput.PointerPosition.X);
                    // True from the first frame that sees the press until the finger ends, which
                    // tells the worker that the button may be released.
                    Volatile.Write(ref down, TouchInput.ActiveFingers.Any(f => f.Index == 0 && f.Phase != TouchPhase.Ended));
                };
                button.OnClick.AddListener(() =>
                {
                    clicks++;
                    // The limit moves while the game is running: a click at frame 40 sets it to
                    // 55. The frames in between let the new text be drawn before the screenshot.
                    options.Frames = Time.FrameCount + 15;
                    price.Text = "已购买 Bought <sprite name=T_钻石> 1 ";
                });
            };
            // The button's centre: 180, 150 in the 360x640 window (top-left origin).
            var clicker = Task.Run(() =>
            {
                // Click once the window has drawn a few frames, however slow the machine.
                var wait = Stopwatch.StartNew();
                while (!Volatile.Read(ref ready) && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
                log.Add(Run("xdotool", "search --sync --name ^Quorvane$ mousemove --window %1 180 150"));
                // each step once the frames have seen the one before
                while (Volatile.Read(ref pointerX) != 180 && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
                // Press and release are separate calls with a wait between them, so the press is
                // seen by at least one frame before it ends. The waits share one 20-second
                // stopwatch, which stays within the 30-second limit of the run.
                log.Add(Run("xdotool", "mousedown 1"));
                while (!Volatile.Read(ref down) && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
                log.Add(Run("xdotool", "mouseup 1"));
            });
            host.Run();
            clicker.Wait(TimeSpan.FromSeconds(10));
        }

        foreach (var l in log) output.WriteLine(l);
        // Exactly one: a missed click and a doubled one both fail.
        Assert.Equal(1, clicks);
        Assert.True(File.Exists(shot), "the window host wrote no screenshot");
        // Comes after the checks on the click and the file, so a run whose click went missing
        // can't replace the reference. It returns without comparing, as the two pictures would be
        // the same.
        if (Environment.GetEnvironmentVariable("QUORVANE_UPDATE_REFERENCE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(shot, reference, overwrite: true);
            output.WriteLine($"reference written to {reference}");
            return;
        }
        Assert.True(File.Exists(reference), $"no reference picture at {reference}; regenerate it (see the class comment)");
        var a = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var b = ImageResult.FromMemory(File.ReadAllBytes(reference), ColorComponents.RedGreenBlueAlpha);
        // The loop below uses one index for both pictures, so their sizes must match first.
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        long total = 0;
        int far = 0;
        for (int i = 0; i < a.Data.Length; i += 4)
        {
            // Adds up the red, green and blue differences, from 0 to 765, and leaves out alpha.
            // For (200, 100, 50) against (180, 110, 90) it is 20 + 10 + 40 = 70, which counts as
            // far off.
            int d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
            total += d;
            if (d > 60) far++;
        }
        // The two measures catch different faults. Of the 230400 pixels, a block of 50 by 50 that
        // is completely wrong moves the mean by at most 2.8, below the limit of 4, but is 1.09% of
        // the picture and fails the far share. A slight tint over the whole frame has no far
        // pixels and is caught by the mean.
        double mean = total / (a.Width * a.Height * 3.0);
        double farShare = far / (double)(a.Width * a.Height);
        output.WriteLine($"mean difference {mean:F2} per channel, {farShare:P2} of pixels far off");
        Assert.True(mean < 4 && farShare < 0.01, $"frame differs from the reference: mean {mean:F2}, {farShare:P2} far off (QUORVANE_KEEP_SHOTS=1 keeps {shot})");
    }

    private static string Run(string file, string args)
    {
        // Waits up to 8 seconds and reports -1 for a tool still running then, since its exit code
        // can't be read yet. Nothing is thrown for a failing exit code; the click count decides
        // the test.
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true });
        p!.WaitForExit(8000);
        return $"{file} {args}: exit {(p.HasExited ? p.ExitCode : -1)} {p.StandardError.ReadToEnd().Trim()}";
    }
}
