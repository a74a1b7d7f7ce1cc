using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests;

/// <summary>A fresh headless engine per test, with the log captured.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogEntry> Logged = new();
    private readonly Action<LogEntry> listener;
    protected readonly string TempDir;

    protected EngineTestBase()
    {
        TempDir = Directory.CreateTempSubdirectory("quorvane-test-").FullName;
        Log.ToConsole = false;
        listener = e => Logged.Add(e);
        Log.Written += listener;
        Host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(TempDir, "data") });
    }

    protected IEnumerable<string> Errors => Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Written -= listener;
        try { Directory.Delete(TempDir, true); } catch (IOException) { }
    }
}
