using System.Diagnostics;

namespace Quorvane.WindowTests.Entry;

/// <summary>A second game started on the data folder of one that runs: it says so in a window of its own and leaves the folder alone.</summary>
[Collection(WindowCollection.Name)]
public class SecondInstanceWindowTests
{
    [WindowFact]
    public async Task A_second_game_on_the_same_folder_shows_why_it_does_not_start_and_touches_nothing()
    {
        using var temp = new TempFolder("quorvane-second-");
        string data = temp.Path;
        string save = Path.Combine(data, "saves", "SaveFile1.data"), log = Path.Combine(data, "logs", "game.log");
        using var first = GameProgram.Start("--seconds", "120", "--data", data, "--size", "360x640");
        Task<string> firstOut = first.StandardOutput.ReadToEndAsync(), firstErrors = first.StandardError.ReadToEndAsync();
        try
        {
            var waited = Stopwatch.StartNew();
            while (!File.Exists(save) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            Assert.True(File.Exists(save), "the first game wrote its new save");
            await Task.Delay(1500);   // its start's other writes are done
            // (the first game saves when its window loses the focus to the second's: its save is left out)
            var before = Directory.GetFiles(data, "*", SearchOption.AllDirectories)
                .Where(f => f != log && !f.StartsWith(Path.GetDirectoryName(save)!, StringComparison.Ordinal)).ToDictionary(f => f, File.GetLastWriteTimeUtc);
            string logBefore = File.ReadAllText(log);

            using var second = GameProgram.Start("--seconds", "3", "--data", data, "--size", "360x640");
            Task<string> output = second.StandardOutput.ReadToEndAsync(), errors = second.StandardError.ReadToEndAsync();
            // its own window, named for what it says
            List<nint> windows = new();
            for (var w = Stopwatch.StartNew(); windows.Count == 0 && !second.HasExited && w.Elapsed < TimeSpan.FromSeconds(10); await Task.Delay(100))
                windows = X11.WindowsOf(second.Id);
            Assert.NotEmpty(windows);
            Assert.True(second.WaitForExit(30_000));
            await output;

            Assert.Equal(5, second.ExitCode);
            Assert.Contains($"the game is already running with the data folder {data}", await errors);
            Assert.StartsWith(logBefore, File.ReadAllText(log));   // the first game's log goes on where it was
            Assert.False(File.Exists(Path.Combine(data, "logs", "game.prev.log")));
            foreach (var (file, written) in before) Assert.True(written == File.GetLastWriteTimeUtc(file), $"{file} was written");
            Assert.False(first.HasExited, "the first game plays on");
        }
        finally
        {
            if (!first.HasExited) first.Kill();
            first.WaitForExit(10_000);
            await firstOut;
            await firstErrors;
        }
    }
}
