using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Runs the game with no window and no graphics card, on a stepped clock. Drawing goes to a
/// <see cref="RecordingGraphics"/> so tests can assert on what would have been drawn.
/// <para>
/// The calendar clock (<see cref="Clock"/>) is stepped too: it moves with the frames, so timers,
/// daily cycles and time away run at the speed of the frames, not of the wall clock. It starts
/// at <see cref="EngineOptions.ClockStart"/> when given; otherwise at the later of the system
/// time and where the last headless run on the same data folder stopped (kept in the file
/// <see cref="ClockFileName"/>), so that a save written by a fast-forwarded run never lies in
/// the future of the next run's clock. <see cref="EngineOptions.AwaySeconds"/> is added on top.
/// </para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The data folder's record of where the stepped clock last stood.</summary>
    public const string ClockFileName = "headless-clock.txt";

    /// <summary>Game seconds between two writes of the clock record while frames run.</summary>
    private const double ClockRecordInterval = 60;

    private double nextClockRecord = ClockRecordInterval;
    private bool disposed;

    public HeadlessHost(EngineOptions? options = null, int screenWidth = 0, int screenHeight = 0)
    {
        options ??= new EngineOptions();
        options.Headless = true;
        Engine.Initialize(options);
        Screen.SetSize(screenWidth > 0 ? screenWidth : Screen.ReferenceWidth, screenHeight > 0 ? screenHeight : Screen.ReferenceHeight);
        Delta = options.FixedDelta;
        DateTime start = (options.ClockStart ?? ResumeInstant()).AddSeconds(options.AwaySeconds);
        Clock.UseStepped(start);
        Log.Info($"headless clock starts at {start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC and moves with the frames");
    }

    /// <summary>The later of the system time and the clock record of the current data folder.</summary>
    public static DateTime ResumeInstant()
    {
        DateTime now = DateTime.UtcNow;
        DateTime? last = ReadClockRecord();
        return last is DateTime t && t > now ? t : now;
    }

    /// <summary>
    /// How far past the machine's clock a record is believed: fast-forwarded runs, and runs
    /// given a start some years ahead (tests of a known calendar), stay well within ten years.
    /// </summary>
    public static readonly TimeSpan MaxRecordAhead = TimeSpan.FromDays(3653);

    /// <summary>
    /// Where the last headless run on the current data folder stopped, or null. Only the file's
    /// first line is read (a short one); a record that is not a date-time, or lies more than
    /// <see cref="MaxRecordAhead"/> past the machine's clock, is ignored with a warning naming the file.
    /// </summary>
    public static DateTime? ReadClockRecord()
    {
        string path = Path.Combine(DataFolders.Root, ClockFileName);
        try
        {
            if (!File.Exists(path)) return null;
            string text = FirstLine(path);
            if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            {
                string shown = text.Length > 40 ? text[..40] + "..." : text;
                Log.Warning($"the headless clock record {path} holds \"{shown}\", which is not a date-time; it is ignored");
                return null;
            }
            t = DateTime.SpecifyKind(t, DateTimeKind.Utc);
            if (t - DateTime.UtcNow > MaxRecordAhead)
            {
                Log.Warning(FormattableString.Invariant($"the headless clock record {path} says {t:yyyy-MM-dd HH:mm} UTC, more than ten years past the machine's clock; it is ignored and the clock starts from the machine's"));
                return null;
            }
            return t;
        }
        catch (IOException e) { Log.Warning($"the headless clock record {path} cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"the headless clock record {path} cannot be read: {e.Message}"); }
        return null;
    }

    // The record is one short line: at most that much of the file is read, however large it is.
    private static string FirstLine(string path)
    {
        using var reader = new StreamReader(path);
        var buffer = new char[100];
        int n = reader.ReadBlock(buffer, 0, buffer.Length);
        string text = new(buffer, 0, n);
        int end = text.AsSpan().IndexOfAny('\n', '\r');
        return (end >= 0 ? text[..end] : text).Trim();
    }

    /// <summary>Writes where the clock stands now (whole or not at all).</summary>
    public static void WriteClockRecord()
    {
        string path = Path.Combine(DataFolders.Root, ClockFileName);
        try
        {
            Directory.CreateDirectory(DataFolders.Root);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            File.Move(tmp, path, true);
        }
        catch (IOException e) { Log.Warning($"the headless clock record {path} cannot be written: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"the headless clock record {path} cannot be written: {e.Message}"); }
    }

    public RecordingGraphics Graphics { get; } = new();

    /// <summary>Where the frames are drawn while <see cref="Draw"/> is on: <see cref="Graphics"/> unless set.</summary>
    public IGraphics? DrawTarget { get; set; }

    /// <summary>Seconds of one stepped frame.</summary>
    public float Delta { get; set; }

    /// <summary>When false frames are not drawn (faster for long simulations).</summary>
    public bool Draw { get; set; } = true;

    public void LoadStartScene() => Engine.LoadStartScene();

    /// <summary>
    /// Called after each frame with its own cost: the stopwatch ticks it took and the bytes it
    /// allocated on this thread (the benchmarks time every frame, also those a tapping player steps).
    /// </summary>
    public Action<long, long>? FrameMeasured { get; set; }

    /// <summary>Runs one frame (of <see cref="Delta"/> seconds unless given).</summary>
    public void Step(float? delta = null)
    {
        Action<long, long>? measured = FrameMeasured;
        long bytes = measured != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long start = measured != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        IGraphics? target = Draw ? DrawTarget ?? Graphics : null;
        if (target is RecordingGraphics recording) recording.BeginFrame();
        Engine.Frame(delta ?? Delta, target);
        if (measured != null)
        {
            long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
            measured(ticks, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        if (Core.Application.Started) Core.Application.NotifyFirstScreenShown();
        if (Time.RealtimeSinceStartup >= nextClockRecord)
        {
            nextClockRecord = Time.RealtimeSinceStartup + ClockRecordInterval;
            WriteClockRecord();
        }
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Fast-forwards the given seconds of frame time in frames of <see cref="Delta"/>.</summary>
    public void Advance(double seconds)
    {
        while (seconds > 1e-9)
        {
            float d = (float)Math.Min(Delta, seconds);
            Step(d);
            seconds -= d;
        }
    }

    /// <summary>The command-line road: runs the given frames or seconds (default 600 frames).</summary>
    public int Run()
    {
        var o = Engine.Options;
        if (o.ScreenshotPath != null)
            Log.Warning($"headless runs draw nothing: no screenshot is written to {o.ScreenshotPath} (run without --headless)");
        // Nobody reads the recorded drawing of a command-line run: skip it (tests step with it on).
        Draw = false;
        LoadStartScene();
        long frames = o.Frames > 0 ? o.Frames : o.Seconds > 0 ? (long)Math.Ceiling(o.Seconds / Delta) : 600;
        long ran = 0;
        while (ran < frames && !Core.Application.QuitRequested)
        {
            Step();
            ran++;
        }
        Log.Info($"headless run ended after {ran} frames");
        return 0;
    }

    /// <summary>Quits (the game saves on the stepped clock), records where the clock stopped and gives the system clock back.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { Engine.Shutdown(); }
        finally
        {
            WriteClockRecord();
            Clock.UseSystem();
        }
    }
}
