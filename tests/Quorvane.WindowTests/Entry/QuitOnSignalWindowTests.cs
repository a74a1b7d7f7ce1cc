using System.Diagnostics;

namespace Quorvane.WindowTests.Entry;

/// <summary>A logout or a kill ends the window game as closing its window does, with the save written at quit.</summary>
[Collection(WindowCollection.Name)]
public class QuitOnSignalWindowTests
{
    // the log as the running game writes it
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [WindowFact]
    public async Task A_terminate_signal_quits_cleanly_and_writes_the_save()
    {
        using var temp = new TempFolder("quorvane-signal-");
        string data = temp.Path;
        string save = Path.Combine(data, "saves", "SaveFile1.data");
        string log = Path.Combine(data, "logs", "game.log");
        using var run = GameProgram.Start("--seconds", "120", "--data", data, "--size", "360x640");
        try
        {
            Task<string> errors = run.StandardError.ReadToEndAsync();
            Task<string> output = run.StandardOutput.ReadToEndAsync();

            // the new game's first save is written once its start is over
            var waited = Stopwatch.StartNew();
            while (!File.Exists(save) && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(100);
            Assert.True(File.Exists(save), "no save was written at the start");
            DateTime first = File.GetLastWriteTimeUtc(save);
            // and it plays: its first screen is drawn
            while (!(File.Exists(log) && ReadShared(log).Contains("the game's first screen was drawn", StringComparison.Ordinal)) && waited.Elapsed < TimeSpan.FromSeconds(60))
                await Task.Delay(100);

            using (var kill = Process.Start("kill", ["-TERM", run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            Assert.True(run.WaitForExit(30_000), "the game did not quit on the signal");
            await output;
            Assert.Equal("", (await errors).Trim());
            Assert.Equal(0, run.ExitCode);

            Assert.Contains("SIGTERM received: quitting", File.ReadAllText(log));
            Assert.True(File.GetLastWriteTimeUtc(save) > first, "the save was not written at quit");
        }
        finally
        {
            // a failed wait leaves the game playing: it must not write into the removed folder
            if (!run.HasExited) { run.Kill(); run.WaitForExit(10_000); }
        }
    }
}
