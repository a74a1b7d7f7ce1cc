namespace Quorvane.Engine.Logging;

/// <summary>Debug lines are detail for the log file only; the others also reach the console.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, Exception? Exception);

/// <summary>
/// The engine log: info, warning and error lines to the console and, once
/// <see cref="OpenFile"/> has been called, to a log file; debug lines go to the file only.
/// Listeners see every line (tests use them to observe what was logged).
/// <para>
/// A log that cannot be written never stops the game: when the file cannot be opened, or a
/// write to it fails (a full disk, a folder made read-only), the file is let go, the error
/// stream says so once, and the lines meant for the file go to the error stream from then on.
/// The file is kept bounded: past <see cref="MaxFileBytes"/> it is moved aside (the earlier
/// part of the run, one file kept) and a new one begins. A line that repeats the one before it
/// is written once, followed by how many times it came when another line comes.
/// </para>
/// </summary>
public static class Log
{
    private static StreamWriter? file;
    private static readonly object gate = new();

    // what the file has received, for the cap; the file's name and the name its earlier part gets
    private static long fileBytes;
    private static string? rotatedPath;

    // the lines meant for the file go to the error stream (the file failed or could not be opened)
    private static bool fileFailed;

    // the last line written and how many times it has come again since
    private static string? lastLine;
    private static LogLevel lastLevel;
    private static int repeats;
    private static DateTime lastRepeat;

    /// <summary>Raised for every line, after it is written.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>When false nothing goes to the console (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console and the file; listeners see everything.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    private static TextWriter? errorStream;

    /// <summary>The error stream: the console's unless another is given (tests read what it is told; null gives the console's back).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static TextWriter ErrorStream
    {
        get => errorStream ?? Console.Error;
        set => errorStream = value;
    }

    /// <summary>
    /// Size at which the file is moved aside and a new one begins (a game hour of active play
    /// writes about a megabyte; a run keeps at most twice this much).
    /// </summary>
    public static long MaxFileBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>The file being written, or null (none opened, or it could not be written); one being opened ahead is waited for.</summary>
    public static string? FilePath
    {
        get
        {
            WaitForOpening();
            return filePath;
        }
    }

    private static string? filePath;

    // the thread opening the file ahead (see OpenFileAhead), and the lines written meanwhile
    private static Thread? opening;
    private static List<HeldLine>? held;
    private const int MaxHeldLines = 1000;

    private sealed record HeldLine(LogLevel Level, string Text, bool OnErrorStream);

    /// <summary>
    /// As <see cref="OpenFile"/>, on a thread of its own (a file's first opening costs the start
    /// some milliseconds): the lines written meanwhile are kept and written at the file's start (or,
    /// when it cannot be opened, go to the error stream as any line meant for it), and whatever
    /// asks for the file (its path, opening another, closing it) waits until it is open.
    /// </summary>
    public static void OpenFileAhead(string path, string? keepPrevious = null)
    {
        WaitForOpening();
        lock (gate) held ??= new List<HeldLine>();
        var thread = new Thread(() => OpenFile(path, keepPrevious)) { IsBackground = true, Name = "log file" };
        opening = thread;
        thread.Start();
    }

    private static void WaitForOpening()
    {
        var thread = opening;
        if (thread != null && thread != Thread.CurrentThread) thread.Join();
    }

    /// <summary>
    /// Starts writing to the file, which is emptied first. With <paramref name="keepPrevious"/>
    /// (a file name in the same folder) the file of the run before is kept under that name.
    /// False when the file cannot be written: the error stream is told, and the log goes on there.
    /// </summary>
    public static bool OpenFile(string path, string? keepPrevious = null)
    {
        WaitForOpening();
        string? kept = null, failed = null;
        List<HeldLine>? heldLines;
        lock (gate)
        {
            CloseFile();
            heldLines = held;
            held = null;
            try
            {
                string full = Path.GetFullPath(path);
                string dir = Path.GetDirectoryName(full)!;
                Directory.CreateDirectory(dir);
                if (keepPrevious != null && File.Exists(full))
                {
                    try { File.Move(full, Path.Combine(dir, keepPrevious), overwrite: true); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = e.Message; }
                }
                file = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                filePath = full;
                rotatedPath = Path.Combine(dir, Path.GetFileNameWithoutExtension(full) + ".1" + Path.GetExtension(full));
                fileBytes = 0;
                fileFailed = false;
                // the lines written while it was being opened come first
                if (heldLines != null)
                    foreach (var line in heldLines) Emit(line.Level, line.Text, line.OnErrorStream);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failed = e.Message;
                fileFailed = true;
                TellErrorStream($"the log file {path} cannot be written ({failed}): the log goes to the error stream instead");
                // and so do the lines written while it was being opened
                if (heldLines != null)
                    foreach (var line in heldLines) Emit(line.Level, line.Text, line.OnErrorStream);
            }
        }
        if (failed != null) return false;
        if (kept != null) Warning($"the previous log could not be kept as {keepPrevious}: {kept}");
        return true;
    }

    public static void CloseFile()
    {
        WaitForOpening();
        lock (gate)
        {
            FlushRepeats();
            LetGoOfFile();
            fileFailed = false;
            lastLine = null;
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
            DateTime now = Core.Clock.UtcNow;
            lock (gate)
            {
                if (text == lastLine && level == lastLevel)
                {
                    repeats++;
                    lastRepeat = now;
                }
                else
                {
                    FlushRepeats();
                    Emit(level, Stamp(now, level, text));
                    lastLine = text;
                    lastLevel = level;
                }
            }
        }
        Written?.Invoke(new LogEntry(level, text, exception));
    }

    private static string Stamp(DateTime utc, LogLevel level, string text) =>
        FormattableString.Invariant($"{utc.ToLocalTime():HH:mm:ss.fff} [{Tag(level)}] {text}");

    // Under the gate: the count of a line that came again, once another line comes.
    private static void FlushRepeats()
    {
        if (repeats == 0) return;
        int n = repeats;
        repeats = 0;
        Emit(lastLevel, Stamp(lastRepeat, lastLevel, FormattableString.Invariant($"(the line above came {n} more {(n == 1 ? "time" : "times")})")));
    }

    // Under the gate: one line to the console and the file (or in its place the error stream); a
    // line written while the file is being opened ahead is kept for it.
    private static void Emit(LogLevel level, string line)
    {
        bool onErrorStream = false;
        if (ToConsole && level != LogLevel.Debug)
        {
            if (level == LogLevel.Error) { WriteSafely(ErrorStream, line); onErrorStream = true; }
            else WriteSafely(Console.Out, line);
        }
        if (held != null)
        {
            if (held.Count < MaxHeldLines) held.Add(new HeldLine(level, line, onErrorStream));
            return;
        }
        Emit(level, line, onErrorStream);
    }

    // Under the gate: a line, already on the console, to the file (or in its place the error stream).
    private static void Emit(LogLevel level, string line, bool onErrorStream)
    {
        if (file != null)
        {
            try
            {
                if (fileBytes > MaxFileBytes) StartNextFile();
                file.WriteLine(line);
                fileBytes += line.Length + 1;
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                string path = filePath ?? "";
                LetGoOfFile();
                fileFailed = true;
                WriteSafely(ErrorStream, $"the log file {path} cannot be written any more ({e.Message}): the log goes on on the error stream");
            }
        }
        if (fileFailed && !onErrorStream && level != LogLevel.Debug) WriteSafely(ErrorStream, line);
    }

    // The file has reached its cap: it becomes the earlier part of the run and a new one begins.
    private static void StartNextFile()
    {
        string path = filePath!, earlier = rotatedPath!;
        file!.Dispose();
        file = null;
        File.Move(path, earlier, overwrite: true);
        file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        fileBytes = 0;
        string first = $"(the log goes on here; its earlier lines of this run are in {Path.GetFileName(earlier)})";
        file.WriteLine(first);
        fileBytes += first.Length + 1;
    }

    private static void LetGoOfFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // what was left unwritten is lost
        file = null;
        filePath = null;
    }

    private static void TellErrorStream(string text)
    {
        lock (gate) WriteSafely(ErrorStream, Stamp(Core.Clock.UtcNow, LogLevel.Error, text));
    }

    // The console itself may be gone (a closed terminal): the game goes on without it.
    private static void WriteSafely(TextWriter to, string line)
    {
        try { to.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error"
    };
}
