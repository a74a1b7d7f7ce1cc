using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests;

/// <summary>A fresh headless engine per test, with the log captured.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogEntry> Logged = new();
    private readonly Action<LogEntry> listener;
    private readonly TempFolder temp = new("quorvane-test-");
    protected readonly string TempDir;

    protected EngineTestBase()
    {
        Quorvane.TestSupport.TestContent.Use();
        TempDir = temp.Path;
        Log.ToConsole = false;
        listener = e => Logged.Add(e);
        Log.Written += listener;
        Host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(TempDir, "data") });
    }

    /// <summary>
    /// An empty folder searched for assets after the content folder, for files a test writes
    /// (tests never write into the game's content).
    /// </summary>
    protected string ScratchContent
    {
        get
        {
            if (scratch != null) return scratch;
            scratch = Directory.CreateDirectory(Path.Combine(TempDir, "scratch-content")).FullName;
            Quorvane.Engine.Assets.AssetStore.AddRoot(scratch);
            return scratch;
        }
    }

    private string? scratch;

    protected IEnumerable<string> Errors => Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public virtual void Dispose()
    {
        Host.Dispose();
        if (scratch != null) Quorvane.Engine.Assets.AssetStore.RemoveRoot(scratch);
        Log.Written -= listener;
        temp.Dispose();
    }
}
