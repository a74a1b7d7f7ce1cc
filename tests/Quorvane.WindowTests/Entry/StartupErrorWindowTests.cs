/*
 * Copies the repository's content folder, deletes one table file from the copy and runs the window
 * game on it inside the test process. The failure recorded by the start must name that file, and
 * the screenshot must show the error screen's colours.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using StbImageSharp;

namespace Quorvane.WindowTests.Entry;

/// <summary>A start-up that fails shows its error screen in the window instead of the loading window.</summary>
[Collection(WindowCollection.Name)]
public class StartupErrorWindowTests
{
    private static string RepoRoot()
    {
        // Climbs from the test's output folder; Parent is null above the drive's root, which ends
        // the loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "content.yaml"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    [WindowFact]
    public void A_missing_table_file_leaves_the_window_on_the_error_screen()
    {
        using var temp = new TempFolder("quorvane-startup-error-");
        string dir = temp.Path;
        string content = Path.Combine(dir, "content");
        string from = Path.Combine(RepoRoot(), "content");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(content, Path.GetRelativePath(from, file));
            // File.Copy does not make missing folders; CreateDirectory leaves one that exists as
            // it is.
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(file, to);
        }
        File.Delete(Path.Combine(content, "Configs", "tbproducer.bytes"));
        string shot = Path.Combine(dir, "error.png");
        Log.ToConsole = false;
        StartupFailure failure;
        try
        {
            var options = new EngineOptions { Frames = 20, ScreenshotPath = shot, DataDir = Path.Combine(dir, "data"), ContentDir = content, WindowWidth = 360, WindowHeight = 640 };
            using (var host = new WindowHost(options)) host.Run();
            // Read before the finally block, which clears the recorded failure along with the
            // other static state the run touched.
            failure = StartupFailure.Current;
        }
        finally
        {
            Game.Reset();
            Root.SceneSteps = Root.DefaultSceneSteps();
            StartupFailure.Clear();
            Quorvane.Engine.Assets.AssetStore.Root = null;
        }

        Assert.NotNull(failure);
        Assert.EndsWith(Path.Combine("Configs", "tbproducer.bytes"), failure.File);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // the screen's dark ground below the texts, and the amber title at the top left
        var ground = Pixel(img, 180, 600);
        // Each channel may be off by at most 3, so red passes from 23 to 29.
        Assert.True(Math.Abs(ground.r - 26) < 4 && Math.Abs(ground.g - 31) < 4 && Math.Abs(ground.b - 41) < 4, $"error screen ground expected, got {ground}");
        int amber = 0;
        // Scans 320 by 90 pixels, 28,800 in all, and counts matches so that no exact letter
        // position matters.
        for (int y = 20; y < 110; y++)
            for (int x = 20; x < 340; x++)
            {
                var p = Pixel(img, x, y);
                if (p.r > 230 && p.g > 170 && p.g < 225 && p.b < 140) amber++;
            }
        Assert.True(amber > 200, $"the title's amber text expected near the top, {amber} pixels found");
    }

    private static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        // Four bytes a pixel, row after row: in an image 360 wide, (180, 600) starts at (600 * 360
        // + 180) * 4 = 864,720.
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
