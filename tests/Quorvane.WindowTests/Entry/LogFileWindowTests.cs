/*
 * Runs the built game in a process of its own on a data folder where "logs" is a plain file, then
 * checks its exit status, error stream, screenshot and save.
 */
namespace Quorvane.WindowTests.Entry;

/// <summary>The window game whose log cannot be written plays on, the log on its error stream.</summary>
[Collection(WindowCollection.Name)]
public class LogFileWindowTests
{
    [WindowFact]
    public async Task A_log_folder_that_cannot_be_made_leaves_the_game_playing_in_its_window()
    {
        using var temp = new TempFolder("quorvane-nolog-window-");
        string data = temp.Path;
        // A file holding this name keeps a folder of the same name from being made, so
        // logs/game.log has nowhere to go.
        File.WriteAllText(Path.Combine(data, "logs"), "a file where the log folder should be");
        string shot = Path.Combine(data, "last.png");
        var run = GameProgram.Start("--seconds", "4", "--data", data, "--size", "360x640", "--screenshot", shot);
        // Started before standard output is awaited, so both pipes drain together and a full one
        // cannot stall the game.
        Task<string> errors = run.StandardError.ReadToEndAsync();
        await run.StandardOutput.ReadToEndAsync();
        string stderr = await errors;
        Assert.True(run.WaitForExit(60_000));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"the log file {Path.Combine(data, "logs", "game.log")} cannot be written", stderr);
        Assert.Contains("[info]", stderr);                 // the log goes on there
        Assert.True(File.Exists(shot), "the window drew its frames");
        Assert.True(File.Exists(Path.Combine(data, "saves", "SaveFile1.data")));
    }
}
