using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quorvane-log-").FullName;

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(dir, true);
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
        Assert.Equal("", File.ReadAllText(log));
    }
}
