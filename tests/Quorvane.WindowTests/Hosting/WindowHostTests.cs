/*
 * Runs the engine in a real window, in this process or as a separate game process, and judges each
 * run by its exit code, its exception or the PNG it leaves behind. Each test makes a temporary
 * folder for data and pictures, gives the host a small frame count so that Run returns by itself,
 * and decodes the picture only after the run is over. Pixel reads single colours from the decoded
 * bytes. Logging, the asset root and the raylib window are process-wide, so the tests share a
 * collection, which xUnit runs one test at a time.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using StbImageSharp;

namespace Quorvane.WindowTests.Hosting;

[Collection(WindowCollection.Name)]
public class WindowHostTests
{
    [WindowFact]
    public void Window_draws_the_placeholder_sprite_and_writes_a_screenshot()
    {
        using var temp = new TempFolder("quorvane-window-");
        string dir = temp.Path;
        string shot = Path.Combine(dir, "shot.png");
        Log.ToConsole = false;
        var options = new EngineOptions { Frames = 5, ScreenshotPath = shot, DataDir = dir, WindowWidth = 360, WindowHeight = 640, StartScene = "Placeholder" };
        // The host is disposed before the checks, so the picture is read from disk with the window
        // already gone.
        using (var host = new WindowHost(options))
            host.Run();

        Assert.True(File.Exists(shot));
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((360, 640), (img.Width, img.Height));
        // Background colour of the camera at a corner, the fish's orange body at the centre.
        var corner = Pixel(img, 5, 5);
        Assert.Equal((0x2E, 0x6F, 0x8E), corner);
        // This point lies 40 pixels left of and 8 above the exact centre (180, 320), at (140,
        // 312). The colour is checked by ranges here, while the flat background at the corner must
        // match exactly.
        var centre = Pixel(img, 180 - 40, 320 - 8);
        Assert.True(centre.r > 200 && centre.g is > 90 and < 170 && centre.b < 80, $"fish colour expected at the centre, got {centre}");
    }

    // The engine reads its settings on a worker while the window opens: a damaged settings file
    // still fails the start with the reader's error, and the window opened meanwhile is closed.
    [WindowFact]
    public void A_damaged_content_settings_file_fails_the_start_and_closes_the_window()
    {
        using var temp = new TempFolder("quorvane-window-");
        string dir = temp.Path;
        string content = Directory.CreateDirectory(Path.Combine(dir, "content")).FullName;
        // The bracket opens a YAML list that never ends, so the parser has to throw.
        File.WriteAllText(Path.Combine(content, "content.yaml"), "title: [not closed\n");
        Log.ToConsole = false;
        try
        {
            var bad = new EngineOptions { Frames = 1, DataDir = dir, ContentDir = content, WindowWidth = 360, WindowHeight = 640 };
            // The constructor itself throws, so there is no host to dispose, and raylib is asked
            // directly whether a window is left.
            Assert.ThrowsAny<YamlDotNet.Core.YamlException>(() => new WindowHost(bad, startWhileOpening: true));
            Assert.False(Raylib_cs.Raylib.IsWindowReady(), "the window of the failed start is still open");
        }
        finally { Quorvane.Engine.Assets.AssetStore.Root = null; }
        // and the next start opens its own window as usual
        var options = new EngineOptions { Frames = 2, DataDir = dir, WindowWidth = 360, WindowHeight = 640, StartScene = "Placeholder" };
        using (var host = new WindowHost(options)) Assert.Equal(0, host.Run());
    }

    [WindowFact]
    public void A_screenshot_asked_for_from_code_is_written_with_the_next_drawn_frame()
    {
        using var temp = new TempFolder("quorvane-window-");
        string dir = temp.Path;
        string shot = Path.Combine(dir, "asked.png");
        Log.ToConsole = false;
        var options = new EngineOptions { Frames = 3, DataDir = dir, WindowWidth = 360, WindowHeight = 640, StartScene = "Placeholder" };
        using (var host = new WindowHost(options))
        {
            // The options name no ScreenshotPath, so the file can only come from this request,
            // made before the first frame runs.
            host.CaptureThisFrame(shot);
            host.Run();
        }
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((360, 640), (img.Width, img.Height));
    }

    [WindowFact]
    public void Command_line_run_writes_a_non_blank_screenshot()
    {
        using var temp = new TempFolder("quorvane-cli-");
        string dir = temp.Path;
        string shot = Path.Combine(dir, "cli.png");
        using var p = Quorvane.WindowTests.Entry.GameProgram.Start("--frames", "10", "--data", dir, "--screenshot", shot);
        // ExitCode can be read only once the process has ended, so the wait is asserted first.
        Assert.True(p.WaitForExit(60_000), "the game did not quit after its frames");
        Assert.Equal(0, p.ExitCode);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < img.Height; y += 16)
            for (int x = 0; x < img.Width; x += 16)
                colours.Add(Pixel(img, x, y));
        // A picture of one flat colour would give a count of 1; at least four different colours
        // are required.
        Assert.True(colours.Count > 3, $"screenshot looks blank ({colours.Count} colours)");
    }

    private static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        // Rows follow one another from the top with four bytes a pixel, which holds because the
        // callers decode to RGBA. In a picture 360 wide, (5, 5) starts at byte (5 * 360 + 5) * 4 =
        // 7220.
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
