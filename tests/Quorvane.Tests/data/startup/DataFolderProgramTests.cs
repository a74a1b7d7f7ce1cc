/*
 * Runs the built desktop program as a separate process and judges it by its exit status, its
 * output and the files it leaves. Start launches it with both output streams redirected, and
 * Finish reads them to the end and returns the status with the texts. Each test works in its own
 * temporary data folder and deletes it at the end, after the processes using it have ended.
 */
using System.Diagnostics;

namespace Quorvane.Tests.data.startup;

/// <summary>The program on a data folder it cannot use as it would like: it says so and never loses what is there.</summary>
public class DataFolderProgramTests
{
    /// <summary>
    /// Walks up from the test's own output folder until a parent contains the Release build. A
    /// Debug build is not found, so the solution must be built in Release first.
    /// </summary>
    private static string Program()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string p = Path.Combine(d.FullName, "src", "Quorvane.Desktop", "bin", "Release", "net10.0", "Quorvane.Desktop.dll");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("build the solution first: Quorvane.Desktop.dll");
    }

    private static Process Start(params string[] args)
    {
        // Whoever calls Start has to read both redirected streams, or the program can block once a
        // pipe is full.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // no debugger pipes in the temporary folder: a game the test kills could not remove them
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add(Program());
        // Arguments are passed one by one, so a data path with spaces needs no quoting.
        foreach (string a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static async Task<(int status, string errors, string output)> Finish(Process p)
    {
        // The error stream is read while the output is awaited; reading one after the other could
        // deadlock when the program fills the second pipe.
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        string text = await errors;
        // The streams can close shortly before the process is gone, and ExitCode may be read only
        // after it has exited.
        Assert.True(p.WaitForExit(60_000), "the program ended");
        return (p.ExitCode, text, output);
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_says_so_and_leaves_the_folder_alone()
    {
        string data = Directory.CreateTempSubdirectory("quorvane-two-").FullName;
        string log = Path.Combine(data, "logs", "game.log"), save = Path.Combine(data, "saves", "SaveFile1.data");
        // The frame count is far more than the test needs, so this game is still running when the
        // second one starts; the finally block kills it.
        using var first = Start("--headless", "--frames", "100000000", "--data", data);
        Task<string> firstOut = first.StandardOutput.ReadToEndAsync(), firstErrors = first.StandardError.ReadToEndAsync();
        try
        {
            var waited = Stopwatch.StartNew();
            while (!File.Exists(save) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
            Assert.True(File.Exists(save), "the first game wrote its new save");
            // Paths and write times before the second start, against which the folder is compared
            // afterwards.
            var before = Directory.GetFiles(data, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

            var (status, errors, _) = await Finish(Start("--headless", "--frames", "10", "--data", data));

            Assert.Equal(5, status);
            Assert.Contains($"the game is already running with the data folder {data}", errors);
            Assert.False(File.Exists(Path.Combine(data, "logs", "game.prev.log")), "the first game's log was not moved aside");
            // The log is left out because the first game is still running and may add to it.
            foreach (var (file, written) in before)
                if (file != log) Assert.Equal(written, File.GetLastWriteTimeUtc(file));
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).Order());
        }
        finally
        {
            // The process must be gone and its pipes drained before the folder is deleted, as open
            // files can prevent the deletion.
            if (!first.HasExited) first.Kill();
            first.WaitForExit(10_000);
            await firstOut;
            await firstErrors;
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task A_bad_command_line_ends_the_program_with_one_line_and_help_starts_nothing()
    {
        string data = Directory.CreateTempSubdirectory("quorvane-args-").FullName;
        try
        {
            var (status, errors, _) = await Finish(Start("--headless", "--data", data, "--frame", "10"));
            Assert.Equal(2, status);
            // Comparing the whole trimmed error text proves that the message is the only line.
            Assert.Equal("Unrecognized command or argument '--frame'. (--help lists the options)", errors.Trim());

            (status, _, string output) = await Finish(Start("--help", "--data", data));
            Assert.Equal(0, status);
            Assert.Contains("--frames <N>", output);
            // Both runs were given this folder, so its emptiness also shows that the refused
            // command line wrote nothing.
            Assert.Empty(Directory.GetFileSystemEntries(data));   // nothing was started or written
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public async Task A_log_that_cannot_be_written_does_not_stop_the_game()
    {
        string data = Directory.CreateTempSubdirectory("quorvane-nolog-").FullName;
        try
        {
            // A file in the place of the folder makes logging fail whatever rights the user has.
            File.WriteAllText(Path.Combine(data, "logs"), "a file where the log folder should be");
            var (status, errors, _) = await Finish(Start("--headless", "--frames", "30", "--data", data));
            Assert.Equal(0, status);
            Assert.Contains($"the log file {Path.Combine(data, "logs", "game.log")} cannot be written", errors);
            Assert.Contains("headless run ended after 30 frames", errors);
            // The save does not depend on the log, so it must exist even in this run.
            Assert.True(File.Exists(Path.Combine(data, "saves", "SaveFile1.data")));
        }
        finally { Directory.Delete(data, true); }
    }
}
