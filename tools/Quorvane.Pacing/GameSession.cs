using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;

namespace Quorvane.Pacing;

/// <summary>
/// The real game, headless, from the launcher scene through game entry, on the host's stepped
/// clock: the same start-up, save, timers and views as the desktop game. Collects what the game
/// logs (warnings and errors) and closes the way the window does (the quit saves).
/// </summary>
public sealed class GameSession : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Tapper Tapper;
    public readonly string DataDir;
    public readonly DateTime ClockStart;
    public readonly List<LogEntry> Errors = new();
    public readonly List<LogEntry> Warnings = new();

    /// <summary>Errors and warnings logged (the lists keep only the first <see cref="KeptEntries"/> of each, for long plays).</summary>
    public int ErrorCount, WarningCount;

    public const int KeptEntries = 200;

    /// <summary>Errors by their first line, with how often each came (a hundred kinds at most).</summary>
    public readonly Dictionary<string, int> ErrorKinds = new();
    private readonly Action<LogEntry> listener;
    private bool closed;

    private GameSession(string dataDir, DateTime? clockStart, double awaySeconds, float delta)
    {
        _ = typeof(GameAssembly).Assembly;
        DataDir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(DataDir);
        Log.ToConsole = false;
        listener = e =>
        {
            if (e.Level == LogLevel.Error)
            {
                string kind = e.Text.Split('\n')[0];
                if (ErrorKinds.Count < 100 || ErrorKinds.ContainsKey(kind)) ErrorKinds[kind] = ErrorKinds.GetValueOrDefault(kind) + 1;
            }
            if (e.Level == LogLevel.Error && ErrorCount++ < KeptEntries) Errors.Add(e);
            else if (e.Level == LogLevel.Warning && WarningCount++ < KeptEntries) Warnings.Add(e);
        };
        Log.Written += listener;
        Log.OpenFile(Path.Combine(DataDir, "logs", "game.log"));
        Game.Reset();
        LogPrinter.Setup(null);
        Host = new HeadlessHost(new EngineOptions { DataDir = DataDir, ClockStart = clockStart, AwaySeconds = awaySeconds, FixedDelta = delta });
        Host.Draw = false;
        ClockStart = Clock.UtcNow;
        Tapper = new Tapper(Host);
    }

    /// <summary>Starts the game and steps until game entry has run (the autosave is armed).</summary>
    public static GameSession Start(string dataDir, DateTime? clockStart = null, double awaySeconds = 0, float delta = 1f / 60f)
    {
        var s = new GameSession(dataDir, clockStart, awaySeconds, delta);
        s.Host.LoadStartScene();
        for (int i = 0; i < 600 && !(SaveIOComponent.Instance?.HasSaveTimer() ?? false); i++) s.Host.Step();
        if (!(SaveIOComponent.Instance?.HasSaveTimer() ?? false))
            throw new InvalidOperationException("the game did not reach game entry within 600 frames: " + string.Join("; ", s.Errors.Select(e => e.Text)));
        return s;
    }

    public EntityScene Scene => Root.Instance.EntityScene;

    /// <summary>Game seconds since this session's clock started.</summary>
    public double Seconds => (Clock.UtcNow - ClockStart).TotalSeconds;

    /// <summary>Quits as the window does: the quit notice (which saves), then the scenes go.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        try { Host.Dispose(); }
        finally
        {
            Game.Reset();
            GameTask.ExceptionHandler -= LogPrinter.Error;
            Log.Written -= listener;
            Log.CloseFile();
        }
    }

    public void Dispose() => Close();
}
