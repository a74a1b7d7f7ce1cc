/*
 * Tests the log's file handling on real files: opening it directly or ahead on another thread,
 * falling back to the error stream when the file fails, moving it aside at its size cap and
 * keeping the log of the run before. Log is static, so the constructor redirects its error stream
 * and silences the console, and Dispose puts the settings back. Each test works in a temporary
 * folder of its own.
 */
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quorvane-log-").FullName;

    private readonly StringWriter errors = new();
    /// <summary>
    /// Read before the constructor body changes anything, so Dispose can restore the values found.
    /// </summary>
    private readonly bool usualConsole = Log.ToConsole;
    private readonly long usualCap = Log.MaxFileBytes;

    public LogFileTests()
    {
        Log.ErrorStream = errors;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        // The file is closed first, since an open file can keep the folder from being deleted on
        // some systems.
        Log.CloseFile();
        Log.ErrorStream = null;
        Log.ToConsole = usualConsole;
        Log.MaxFileBytes = usualCap;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Splitting at the line feed alone leaves a carriage return on Windows, which is why the tests
    /// trim the ends of these lines.
    /// </summary>
    private string[] ErrorLines => errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_log_file_that_cannot_be_opened_sends_the_log_to_the_error_stream_and_says_so_once()
    {
        // A file named "logs" makes it impossible to create the folder "logs", which fails the
        // opening on any system without changing permissions.
        File.WriteAllText(Path.Combine(dir, "logs"), "a file where the folder should be");
        Assert.False(Log.OpenFile(Path.Combine(dir, "logs", "game.log"), keepPrevious: "game.prev.log"));
        Assert.Null(Log.FilePath);
        Log.Info("first");
        Log.Warning("second");
        Log.Debug("detail for the file only");

        string[] lines = ErrorLines;
        // One notice, then the info and the warning. The debug line is meant for the file only and
        // is dropped.
        Assert.Equal(3, lines.Length);
        Assert.Contains($"the log file {Path.Combine(dir, "logs", "game.log")} cannot be written", lines[0]);
        Assert.EndsWith("[info] first", lines[1].TrimEnd());
        Assert.EndsWith("[warn] second", lines[2].TrimEnd());
    }

    // The game opens its log on a thread of its own while the start goes on: nothing written
    // meanwhile is lost, whichever comes first, the opening or the line.
    [Fact]
    public void A_file_opened_ahead_gets_the_lines_written_meanwhile_first_and_one_that_cannot_be_opened_sends_them_to_the_error_stream()
    {
        string log = Path.Combine(dir, "game.log");
        File.WriteAllText(log, "the run before\n");
        Log.OpenFileAhead(log, keepPrevious: "game.prev.log");
        Log.Info("written while it opens");
        Log.Debug("detail while it opens");
        // The test itself does not wait for the opening, yet FilePath must already give its
        // outcome: the full path here, null for the failed opening below.
        Assert.Equal(Path.GetFullPath(log), Log.FilePath);
        Log.Warning("written once open");
        Log.CloseFile();
        string[] lines = File.ReadAllLines(log);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] written while it opens", lines[0]);
        Assert.EndsWith("[debug] detail while it opens", lines[1]);
        Assert.EndsWith("[warn] written once open", lines[2]);
        // The old content must be moved away before the waiting lines are written, or it would be
        // mixed with them or lost.
        Assert.Equal("the run before", File.ReadAllText(Path.Combine(dir, "game.prev.log")).Trim());

        File.WriteAllText(Path.Combine(dir, "logs"), "a file where the folder should be");
        Log.OpenFileAhead(Path.Combine(dir, "logs", "game.log"));
        Log.Info("meant for a file that cannot be opened");
        Log.Debug("detail for the file only");
        Assert.Null(Log.FilePath);
        Log.Info("after");
        lines = ErrorLines;
        // The error text builds up over the whole test, so three lines also prove that the
        // successful opening above wrote nothing there.
        Assert.Equal(3, lines.Length);
        Assert.Contains("cannot be written", lines[0]);
        Assert.EndsWith("[info] meant for a file that cannot be opened", lines[1].TrimEnd());
        Assert.EndsWith("[info] after", lines[2].TrimEnd());
    }

    [Fact]
    public void A_write_that_fails_midway_lets_the_file_go_and_the_log_goes_on_on_the_error_stream()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device plays the full disk
        // Opening /dev/full succeeds; only writing to it fails, so the failure comes with the
        // first line.
        Assert.True(Log.OpenFile("/dev/full"));
        Log.Info("lost to the full disk");
        Log.Info("after");
        Log.Error("an error");
        Assert.Null(Log.FilePath);

        string[] lines = ErrorLines;
        // The notice comes once, then the line whose write failed, so it is not lost, then the two
        // later ones.
        Assert.Equal(4, lines.Length);
        Assert.Contains("the log file /dev/full cannot be written any more", lines[0]);
        Assert.EndsWith("lost to the full disk", lines[1].TrimEnd());
        Assert.EndsWith("[info] after", lines[2].TrimEnd());
        Assert.EndsWith("[error] an error", lines[3].TrimEnd());
    }

    [Fact]
    public void The_file_is_moved_aside_at_its_cap_and_repeated_lines_are_written_once_with_their_count()
    {
        string log = Path.Combine(dir, "game.log"), earlier = Path.Combine(dir, "game.1.log");
        Log.MaxFileBytes = 2000;
        Log.OpenFile(log);
        for (int i = 0; i < 3; i++) Log.Info("the same line");
        Log.Info("another line");
        Log.Info("the same line");
        // These lines hold over 8,000 bytes, more than four times the cap, so the file is moved
        // aside repeatedly and the earliest lines drop out.
        for (int i = 0; i < 200; i++) Log.Info($"line {i} with some words to fill the file up");
        for (int i = 0; i < 5000; i++) Log.Warning("every frame");
        Log.CloseFile();

        string first = File.ReadAllText(earlier), last = File.ReadAllText(log);
        // The 200 bytes above the cap leave room for the line that crosses it.
        Assert.True(new FileInfo(log).Length < 2200 && new FileInfo(earlier).Length < 2200, "both files stay near the cap");
        Assert.Contains("(the log goes on here; its earlier lines of this run are in game.1.log)", last);
        // Of 5,000 equal warnings the first is written and the other 4,999 are counted. The count
        // has to be in the file once it is closed, though no different line followed.
        Assert.EndsWith("[warn] (the line above came 4999 more times)", last.TrimEnd());
        Assert.Single(last.Split('\n'), l => l.EndsWith("[warn] every frame", StringComparison.Ordinal));
        Assert.Contains("line 199 with", last);
        Assert.DoesNotContain("line 0 with", first + last); // two files are kept, the oldest lines go
    }

    [Fact]
    public void Each_start_keeps_the_log_of_the_run_before_and_only_that_one()
    {
        string log = Path.Combine(dir, "game.log"), previous = Path.Combine(dir, "game.prev.log");
        Log.OpenFile(log, keepPrevious: "game.prev.log");
        Assert.False(File.Exists(previous)); // a first run has nothing to keep
        Log.CloseFile();
        File.WriteAllText(log, "run one\n");

        Log.OpenFile(log, keepPrevious: "game.prev.log");
        Log.CloseFile();
        Assert.Equal("run one\n", File.ReadAllText(previous));
        File.WriteAllText(log, "run two\n");

        Log.OpenFile(log, keepPrevious: "game.prev.log");
        Log.CloseFile();
        Assert.Equal("run two\n", File.ReadAllText(previous));
        // The third opening moved "run two" aside and nothing was logged since, so the new file is
        // empty.
        Assert.Equal("", File.ReadAllText(log));
    }
}
