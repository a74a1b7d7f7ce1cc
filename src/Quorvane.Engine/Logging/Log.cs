namespace Quorvane.Engine.Logging;

/// <summary>Debug lines are detail for the log file only; the others also reach the console.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, Exception? Exception);

/// <summary>
/// The engine log: info, warning and error lines to the console and, once
/// <see cref="OpenFile"/> has been called, to a log file; debug lines go to the file only.
/// Listeners see every line (tests use them to observe what was logged).
/// </summary>
public static class Log
{
    private static StreamWriter? file;
    private static readonly object gate = new();

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>When false nothing goes to the console (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console and the file; listeners see everything.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static string? FilePath { get; private set; }

    /// <summary>
    /// Starts writing to the file, which is emptied first. With <paramref name="keepPrevious"/>
    /// (a file name in the same folder) the file of the run before is kept under that name.
    /// </summary>
    public static void OpenFile(string path, string? keepPrevious = null)
    {
        string? kept = null;
        lock (gate)
        {
            CloseFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (keepPrevious != null && File.Exists(path))
            {
                string previous = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, keepPrevious);
                try { File.Move(path, previous, overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = e.Message; }
            }
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        if (kept != null) Warning($"the previous log could not be kept as {keepPrevious}: {kept}");
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    /// <summary>Detail for the log file (per-call chatter of stand-in services and the like); never on the console.</summary>
    public static void Debug(object message) => Write(LogLevel.Debug, message);
    public static void Info(object message) => Write(LogLevel.Info, message);
    public static void Warning(object message) => Write(LogLevel.Warning, message);
    public static void Error(object message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, object message)
    {
        var exception = message as Exception;
        string text = message switch
        {
            null => "null",
            Exception e => e.ToString(),
            _ => message.ToString() ?? ""
        };
        if (level >= MinimumLevel)
        {
            string line = FormattableString.Invariant($"{Core.Clock.UtcNow.ToLocalTime():HH:mm:ss.fff} [{Tag(level)}] {text}");
            lock (gate)
            {
                if (ToConsole && level != LogLevel.Debug)
                {
                    if (level == LogLevel.Error) Console.Error.WriteLine(line);
                    else Console.WriteLine(line);
                }
                file?.WriteLine(line);
            }
        }
        Written?.Invoke(new LogEntry(level, text, exception));
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error"
    };
}
