using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;

namespace Quorvane.Desktop;

/// <summary>The game's executable: a window by default, or headless with --headless.</summary>
public static class Program
{
    /// <summary>The exit status of a start that found another game running on its data folder.</summary>
    public const int AlreadyRunning = 5;

    public static int Main(string[] args)
    {
        StartTimeline.Mark("the program began");
        // what every start needs whatever its options, set up on workers while the options and the log are read
        GameStartup.WarmUp();
        // a bad value or an unknown option: one line saying so and status 2; --help: the options
        EngineOptions? options = EngineOptions.FromCommandLine(args, out int status);
        if (options == null) return status;
        if (options.DataDir != null) DataFolders.Root = options.DataDir;
        StartTimeline.Mark("the options read");
        // a window's display is asked for on a worker while the folder is locked and the log opened
        var display = options.Headless ? null : new StartThread<string?>("display check", WindowHost.NoDisplayReason);
        // and the window library is loaded on another
        if (!options.Headless) new Thread(WindowHost.LoadLibraryAhead) { IsBackground = true, Name = "window library" }.Start();
        // one game at a time on a data folder: a second one leaves the folder as it found it
        using var folderLock = DataFolderLock.Take(DataFolders.Root);
        if (folderLock.HeldElsewhere)
        {
            string why = $"the game is already running with the data folder {DataFolders.Root}: close it first, or start this one with another --data folder";
            Console.Error.WriteLine(why);
            // started from a desktop, the player sees the window, not the error stream (a limited run closes it by itself)
            if (!options.Headless)
                WindowHost.ShowMessage("Quorvane is already running", new[] { $"The game is already running with the data folder {DataFolders.Root}.", "Close it first, or start this one with another --data folder.", "", "Close this window to quit." },
                    options.Seconds > 0 ? options.Seconds : options.Frames > 0 ? options.Frames / 60.0 : 0);
            return AlreadyRunning;
        }
        FileSizeLimit.WriteErrorsInsteadOfEnding();
        // (on a thread of its own: starting the profile costs some milliseconds)
        if (!options.Headless) new Thread(RecordStartProfile) { IsBackground = true, Name = "compilation profile" }.Start();
        // a log that cannot be written goes to the error stream instead (the log says so); it is
        // opened on a thread of its own, and what is logged meanwhile is written at its start
        Log.OpenFileAhead(Path.Combine(DataFolders.Logs, "game.log"), keepPrevious: "game.prev.log");
        if (folderLock.NotTaken != null) Log.Warning($"the data folder {DataFolders.Root} cannot be locked ({folderLock.NotTaken}): a second game on it would not be stopped");
        GameStartup.Register();
        StartTimeline.Mark("the game registered");
        // a logout, Ctrl+C or kill ends the game the way closing its window does: the save is
        // written at quit (set up on a worker: the first handler costs the start some milliseconds,
        // and until the game has loaded there is nothing to write)
        var onSignals = new StartThread<System.Runtime.InteropServices.PosixSignalRegistration[]>("quit on signals", QuitOnSignals);
        try
        {
            if (options.Headless)
            {
                using var host = new HeadlessHost(options);
                status = host.Run();
            }
            else
            {
                if (display!.Result is string noDisplay)
                {
                    Log.Error($"{noDisplay}: run under a desktop session or xvfb-run, or pass --headless");
                    return 3;
                }
                // a failed start-up keeps the window open on its error screen until it is closed;
                // the game starts on a worker while the window opens
                using var window = new WindowHost(options, startWhileOpening: true);
                status = window.Run();
            }
            return StartupStatus(status);
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            return 1;
        }
        finally
        {
            foreach (var registration in onSignals.Result) registration.Dispose();
            Log.CloseFile();
        }
    }

    private static System.Runtime.InteropServices.PosixSignalRegistration[] QuitOnSignals() => new[]
    {
        QuitOnSignal(System.Runtime.InteropServices.PosixSignal.SIGTERM),
        QuitOnSignal(System.Runtime.InteropServices.PosixSignal.SIGINT),
        QuitOnSignal(System.Runtime.InteropServices.PosixSignal.SIGHUP),
    };

    /// <summary>A terminate, interrupt or hang-up signal quits the game as closing its window does (the save is written).</summary>
    private static System.Runtime.InteropServices.PosixSignalRegistration QuitOnSignal(System.Runtime.InteropServices.PosixSignal signal) =>
        System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            Log.Info($"{context.Signal} received: quitting");
            Quorvane.Engine.Core.Application.Quit();
        });

    /// <summary>
    /// The runtime notes which methods the start compiles and, at the next start, compiles them
    /// on worker threads before the game asks for them (the profile lives in the data folder's
    /// cache; a missing, damaged or outdated one only means this start records a new one).
    /// </summary>
    private static void RecordStartProfile()
    {
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(DataFolders.Ensure(Path.Combine(DataFolders.Root, "cache")));
            System.Runtime.ProfileOptimization.StartProfile("window-start.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a start without the profile is only slower
        }
    }

    /// <summary>The host's status, or the failure status when the game could not start (told on the error stream too).</summary>
    private static int StartupStatus(int status)
    {
        var failure = StartupFailure.Current;
        if (failure == null) return status;
        Console.Error.WriteLine($"the game could not start: {failure.What} failed: {failure.Error}");
        if (failure.File != null) Console.Error.WriteLine($"file: {failure.File}");
        if (failure.LogFile != null) Console.Error.WriteLine($"log: {failure.LogFile}");
        return StartupFailure.ExitCode;
    }
}

/// <summary>Connects the game's assembly to the engine before the first scene loads.</summary>
internal static class GameStartup
{
    /// <summary>
    /// Starts on workers what every start needs and no option changes: the YAML reader, the local
    /// time zone (the log's clock), and the lists of the component classes and of the game's
    /// classes with their systems and handlers. A thread of its own hands them out: setting up
    /// the worker pool costs some milliseconds, which the main thread spends reading the options.
    /// The YAML reader has a thread of its own from the first line: the engine's first step reads
    /// the content's settings with it and waits for it.
    /// </summary>
    public static void WarmUp()
    {
        new Thread(() => Prefetch.WarmHere("the YAML reader", Quorvane.Engine.Templates.YamlText.Warm)) { IsBackground = true, Name = "YAML warm-up" }.Start();
        new Thread(WarmFiles) { IsBackground = true, Name = "file warm-up" }.Start();
        var starter = new Thread(() =>
        {
            // the game's classes first: the start waits for their tables soonest
            Quorvane.CodeLoader.ListTypesAhead();
            Quorvane.Engine.Templates.TemplateLoader.ListComponentTypesAhead();
            Prefetch.Warm("the local time zone", () => _ = TimeZoneInfo.Local);
            // the culture's data (the system's language library is loaded for it), which the log's
            // times and the numbers of the options and the content need soon
            _ = System.Globalization.CultureInfo.CurrentCulture.NumberFormat;
        }) { IsBackground = true, Name = "start warm-up" };
        starter.Start();
    }

    // The file code the main thread runs next (the folder's lock, the log), readied on a file
    // of the program's own while the options are read: its first use costs some milliseconds.
    private static void WarmFiles()
    {
        try
        {
            string own = Path.Combine(AppContext.BaseDirectory, "Quorvane.Desktop.deps.json");
            Directory.CreateDirectory(AppContext.BaseDirectory);
            using var stream = new FileStream(own, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var writer = new StreamWriter(Stream.Null) { AutoFlush = true };
            _ = File.Exists(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void Register()
    {
        // Loading the game's assembly lets templates name its component classes.
        Quorvane.GameAssembly.Register();
    }
}

/// <summary>
/// A step of the start run on a thread of its own rather than the worker pool, which the warm-up's
/// thread is still setting up meanwhile (asking it for a worker then costs the main thread some
/// milliseconds). Its result, or its failure as it was thrown, is taken once it is needed.
/// </summary>
internal sealed class StartThread<T>
{
    private readonly Thread thread;
    private T? result;
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

    public StartThread(string name, Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>The step's result, waited for.</summary>
    public T Result
    {
        get
        {
            thread.Join();
            failure?.Throw();
            return result!;
        }
    }
}
