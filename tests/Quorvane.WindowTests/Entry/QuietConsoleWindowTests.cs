namespace Quorvane.WindowTests.Entry;

/// <summary>What a player sees on the console while the game runs in its window.</summary>
[Collection(WindowCollection.Name)]
public class QuietConsoleWindowTests
{
    [WindowFact]
    public async Task A_few_seconds_of_play_print_a_few_lines_and_no_native_sound_chatter()
    {
        using var temp = new TempFolder("quorvane-console-");
        string data = temp.Path;
        var run = GameProgram.Start("--seconds", "4", "--data", data, "--size", "360x640");
        Task<string> errors = run.StandardError.ReadToEndAsync();
        string output = await run.StandardOutput.ReadToEndAsync();
        string stderr = await errors;
        Assert.True(run.WaitForExit(60_000));
        Assert.Equal(0, run.ExitCode);

        string[] lines = (output + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("", stderr.Trim());
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[warn]", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("TamselSDKBundle", StringComparison.Ordinal));
        Assert.InRange(lines.Length, 1, 6);

        // the detail is in the log file; a machine without sound says so once on the console
        string logFile = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        Assert.Contains("TamselSDKBundle", logFile);
        if (logFile.Contains("sound is off", StringComparison.Ordinal))
            Assert.Single(lines, l => l.Contains("sound is off", StringComparison.Ordinal));
    }
}
