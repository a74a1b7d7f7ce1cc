using System.Diagnostics;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Entry;

/// <summary>
/// Closing the window quits the game whenever the close comes: in the middle of a frame or
/// between two, while playing (the save is written at quit) and on the start-up error screen.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowCloseWindowTests
{
    private readonly ITestOutputHelper output;

    public WindowCloseWindowTests(ITestOutputHelper output) => this.output = output;

    private sealed record Run(int Number, bool OnErrorScreen, string Data, Process Game, Task<string> Errors, Task<string> Output);

    [WindowFact]
    public async Task Every_close_request_quits_the_game_at_once()
    {
        // ten games being played and three on the error screen (a file where the save folder
        // should be), each closed once at a moment of its own; a few windows at a time
        const int playing = 10, failed = 3, together = 4;
        var random = new Random();
        var problems = new List<string>();
        var numbers = Enumerable.Range(0, playing + failed).ToList();
        foreach (var batch in numbers.Chunk(together))
            await Task.WhenAll(batch.Select(n => CloseOnce(n, n >= playing, random.Next(200, 1500), problems)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private async Task CloseOnce(int number, bool onErrorScreen, int delayMs, List<string> problems)
    {
        using var temp = new TempFolder("quorvane-close-");
        string data = temp.Path;
        string save = Path.Combine(data, "saves", "SaveFile1.data");
        string log = Path.Combine(data, "logs", "game.log");
        if (onErrorScreen) File.WriteAllText(Path.Combine(data, "saves"), "not a folder");
        string what = $"run {number} ({(onErrorScreen ? "error screen" : "playing")}, closed {delayMs} ms after its start)";
        var game = GameProgram.Start("--seconds", "300", "--data", data, "--size", "360x640");
        Task<string> errors = game.StandardError.ReadToEndAsync(), outputText = game.StandardOutput.ReadToEndAsync();
        try
        {
            // started: the new game's first save is written, or the error screen is up
            var waited = Stopwatch.StartNew();
            bool Started() => onErrorScreen
                ? File.Exists(log) && ReadShared(log).Contains("the game could not start", StringComparison.Ordinal)
                : File.Exists(save);
            while (!Started() && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            // what is tried here is the close: a start that ended before the game was up (a
            // crowded virtual display turning a connection away, status 3; the graphics driver
            // failing under a heavy load, status 139) is made again, and said in the output
            for (int again = 0; again < 2 && !Started() && game.HasExited; again++)
            {
                int status = game.ExitCode;
                string said = (await Finish(game, errors)).Split('\n')[0];
                lock (output) output.WriteLine($"{what}: the start ended before the game was up (status {status}: {said}); starting again");
                await outputText;
                game.Dispose();
                game = GameProgram.Start("--seconds", "300", "--data", data, "--size", "360x640");
                errors = game.StandardError.ReadToEndAsync();
                outputText = game.StandardOutput.ReadToEndAsync();
                waited.Restart();
                while (!Started() && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            }
            if (!Started()) { Fail($"{what}: did not start (exit {(game.HasExited ? game.ExitCode : -1)}): {await Finish(game, errors)}"); return; }
            await Task.Delay(delayMs);
            // the game starts on a worker while its window opens: the save may come before the window
            List<nint> windows = X11.WindowsOf(game.Id);
            while (windows.Count == 0 && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                await Task.Delay(50);
                windows = X11.WindowsOf(game.Id);
            }
            if (windows.Count == 0) { Fail($"{what}: no window found"); return; }
            DateTime savedBefore = onErrorScreen ? default : File.GetLastWriteTimeUtc(save);
            foreach (nint w in windows) X11.RequestClose(w);
            var closing = Stopwatch.StartNew();
            if (!await Exited(game, TimeSpan.FromSeconds(20))) { Fail($"{what}: still running 20 s after the close"); return; }
            string stderr = await Finish(game, errors);
            lock (output) output.WriteLine($"{what}: quit {closing.ElapsedMilliseconds} ms after the close, status {game.ExitCode}");
            if (onErrorScreen)
            {
                if (game.ExitCode != 4) Fail($"{what}: status {game.ExitCode}, 4 expected: {stderr}");
            }
            else
            {
                if (game.ExitCode != 0) Fail($"{what}: status {game.ExitCode}: {stderr}");
                if (File.GetLastWriteTimeUtc(save) <= savedBefore) Fail($"{what}: the save was not written at quit");
            }
        }
        finally
        {
            if (!game.HasExited) { game.Kill(); game.WaitForExit(5000); }
            await outputText;
        }

        void Fail(string problem)
        {
            lock (problems) problems.Add(problem);
        }
    }

    private static async Task<bool> Exited(Process p, TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        try { await p.WaitForExitAsync(timeout.Token); return true; }
        catch (OperationCanceledException) { return false; }
    }

    private static async Task<string> Finish(Process p, Task<string> errors)
    {
        if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); }
        return (await errors).Trim();
    }

    // the log while the game still writes it
    private static string ReadShared(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }
}
