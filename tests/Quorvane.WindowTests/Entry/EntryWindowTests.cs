using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using StbImageSharp;

namespace Quorvane.WindowTests.Entry;

[Collection(WindowCollection.Name)]
public class EntryWindowTests
{
    // The game's own start (true) loads the launcher and runs the first frames on a worker while
    // the window opens; the same scenes follow, once each, and the window then draws what they built.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_game_runs_from_the_launcher_into_Game_and_closing_saves(bool startWhileOpening)
    {
        using var temp = new TempFolder("quorvane-entry-");
        string dir = temp.Path;
        string shot = Path.Combine(dir, "entry.png");
        Log.ToConsole = false;
        var lines = new List<string>();
        void Collect(LogEntry e) { lock (lines) lines.Add(e.Text); }
        string saveFile = null;
        var scenes = new List<string>();
        void OnLoaded(Scene s)
        {
            scenes.Add(s.Name);
            if (s.Name != "Game") return;
            // the game's entry has attached slot 1 by the time the scene is loaded
            Assert.NotNull(SaveIOComponent.Instance.SaveComponent);
            saveFile = SaveIOComponent.Instance.GetSaveFilePath(1);
        }
        Log.Written += Collect;
        SceneManager.SceneLoaded += OnLoaded;
        GameAssembly.Register(); // as the game's program does: the window's start readies the save codecs on a worker
        try
        {
            var options = new EngineOptions { Frames = 20, ScreenshotPath = shot, DataDir = dir, WindowWidth = 360, WindowHeight = 640 };
            using (var host = new WindowHost(options, startWhileOpening))
            {
                host.Run();
                Assert.Equal(new[] { "Launcher", "Game" }, scenes); // the start scene of content.yaml, then Game
                Assert.True(Global.Instance.Alive());
                Assert.NotNull(Root.Instance);
            }
        }
        finally
        {
            Log.Written -= Collect;
            SceneManager.SceneLoaded -= OnLoaded;
            Game.Reset();
            Root.SceneSteps = Root.DefaultSceneSteps();
        }

        Assert.Contains(lines, l => l.Contains("launcher: loading scene \"Game\""));
        // the log tells how long the start took, up to the first frame and to the game's first screen
        string firstFrame = Assert.Single(lines, l => l.StartsWith("start-up: the first frame was drawn ", StringComparison.Ordinal));
        Assert.Equal(startWhileOpening, firstFrame.Contains("frames ran undrawn while the window opened", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("start-up: the game's first screen was drawn ", StringComparison.Ordinal));
        // and where the time went: the start's steps on each thread, the window's and the game entry's among them
        Assert.Contains(lines, l => l.StartsWith("start-up: at ", StringComparison.Ordinal) && l.EndsWith(" the window is open", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("start-up: at ", StringComparison.Ordinal) && l.EndsWith(" game entry: showing the main screen", StringComparison.Ordinal));
        // closing ran Game.Close: every singleton is gone, the root saved first
        Assert.Null(Root.Instance);
        Assert.Null(TimeInfo.Instance);
        Assert.NotNull(saveFile);
        Assert.True(File.Exists(saveFile), "closing the window writes the save");
        Assert.DoesNotContain(lines, l => l.Contains("failed"));

        // the first world is on screen: its pond along the left edge, its plank floor on the right
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var pond = Pixel(img, 5, 320);
        Assert.True(pond.b > 150 && pond.b > pond.r + 60, $"pond water expected at the left edge, got {pond}");
        var floor = Pixel(img, 250, 40);
        Assert.True(floor.r > floor.b + 40, $"plank floor expected at the top right, got {floor}");
    }

    private static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
