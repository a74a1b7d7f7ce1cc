using System.Diagnostics;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Runs the game in a desktop window through Raylib: the game screen is a letterboxed portrait
/// area of the window; the mouse's left button is finger 0; F12 writes a screenshot. The host
/// paces the frames itself (<see cref="EngineOptions.Fps"/>, 60 by default, 0 uncapped): between
/// two frames it sleeps, and the window's events are read once a frame, at its end. No press
/// is lost however short (the library queues keys, and the mouse buttons are heard as they
/// come), and a close request is kept until the loop has seen it. A minimised window sends the
/// pause notice, draws nothing and waits; restoring it sends the resume notice.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibGraphics graphics = new();
    private bool windowOpen;

    /// <summary>True when a display can be opened (opening a window without one kills the process).</summary>
    public static bool DisplayAvailable => NoDisplayReason() == null;

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? NoDisplayReason()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return "no display: DISPLAY is not set";
        return X11Display.CanOpen(x) ? null : $"no display: the display \"{x}\" cannot be opened";
    }

    /// <summary>
    /// Loads the window library ahead, on a worker while the start does other things (loading it
    /// costs the window's opening some milliseconds otherwise); one that cannot be loaded is left
    /// for the opening to report.
    /// </summary>
    public static void LoadLibraryAhead()
    {
        try { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return; }
        // and the functions the mouse buttons' callback is put in with
        MouseButtonHook.FindAhead();
    }

    /// <summary>
    /// Opens the window. The engine reads its content settings and starts reading ahead on a
    /// worker meanwhile; with <paramref name="startWhileOpening"/> (the game's own start) that
    /// worker also loads the first scene and runs the game's first frames, undrawn, until the
    /// window is open, so that the window's first frame can already show what the start built.
    /// </summary>
    public WindowHost(EngineOptions options, bool startWhileOpening = false)
    {
        if (NoDisplayReason() is string noDisplay)
            throw new InvalidOperationException($"{noDisplay}: set DISPLAY, run under xvfb-run, or use --headless");
        StartTimeline.Resume();
        // The engine's own set-up (its state, the content's settings) needs nothing of what the
        // window readies below: it begins on the worker at once, and the worker waits for those
        // preparations before it reads ahead. Nothing else touches the engine until it is joined.
        var starting = Task.Run(() => StartWhileOpening(options, startWhileOpening));
        // and those preparations are made on a thread of their own, while this one goes on to the window
        new Thread(PrepareReadAhead) { IsBackground = true, Name = "window preparation" }.Start();
        // The window opens at the asked size or the usual reference shape, with the usual title;
        // content settings that give another shape or title change it before the first frame.
        var usual = new ContentSettings();
        int w = options.WindowWidth > 0 ? options.WindowWidth : usual.ReferenceWidth;
        int h = options.WindowHeight > 0 ? options.WindowHeight : usual.ReferenceHeight;
        // the data folder, before the window opens from a folder of its own (see below)
        if (options.DataDir != null) DataFolders.Root = options.DataDir;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always run: a minimised window must not park the loop inside the library's event wait
            // (it would never notice the minimise). Uncapped runs (measurements) leave vsync off too.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            if (options.Fps > 0) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            StartTimeline.Mark("the window opens");
            OpenWindowWithOwnScreenshotFolder(w, h, usual.Title);
            windowOpen = true;
            StartTimeline.Mark("the window is open");
            readiedForReadAhead.Wait();
            StartUploadsAhead();
            StartTimeline.Mark("the upload context is made");
            if (!MouseButtonHook.TryInstall())
                Log.Info($"mouse buttons are read by polling: their press and release callbacks cannot be reached ({MouseButtonHook.Reason})");
            // Everything is drawn as flat quads, and a mirrored figure (a flipped sprite or skeleton)
            // turns its quads around: with back-face culling on, those would not be drawn at all.
            Rlgl.DisableBackfaceCulling();
            Raylib.SetExitKey(KeyboardKey.Null);
            // The host paces the frames itself (see Run).
            Raylib.SetTargetFPS(0);
            graphics.WarmDrawingStates(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            StartTimeline.Mark("the drawing states are readied");
        }
        catch
        {
            // the window could not open: the worker's frames stop, and what it met is not news
            windowReady = true;
            windowFailed = true;
            readiedForReadAhead.Wait();
            try { starting.Wait(); }
            catch (AggregateException) { }
            uploader?.Dispose();
            uploader = null;
            UploadAhead.Stop();
            throw;
        }
        windowReady = true;
        // the worker's frame in progress ends, and with it the worker
        try { starting.GetAwaiter().GetResult(); StartTimeline.Mark("the start's worker joined"); }
        catch
        {
            // the engine could not start, or its first frames failed: it stops and the window
            // closes, as when a frame fails later
            Dispose();
            throw;
        }
        if (HeadlessHost.ReadClockRecord() is DateTime ahead && ahead > DateTime.UtcNow.AddMinutes(1))
            Log.Warning(FormattableString.Invariant($"a fast-forwarded headless run on this data folder reached {ahead:yyyy-MM-dd HH:mm} UTC, later than the system clock: the times in its save lie in the future"));
        if (Engine.Settings.Title != usual.Title) Raylib.SetWindowTitle(Engine.Settings.Title);
        (w, h) = AskedSize(options);
        // A window larger than the monitor is shrunk to fit, keeping the portrait shape.
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (options.WindowHeight == 0 && mh > 0 && h > mh - 80)
        {
            h = mh - 80;
            w = (int)(h * (float)Screen.ReferenceWidth / Screen.ReferenceHeight);
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        UpdateScreen();
    }

    /// <summary>
    /// Shows a short message in a small window of its own, for a start that cannot go on
    /// (nothing of the game is loaded), until the player closes it; with
    /// <paramref name="seconds"/> above 0 it also closes by itself after that long.
    /// </summary>
    public static void ShowMessage(string title, IReadOnlyList<string> lines, double seconds = 0)
    {
        if (!DisplayAvailable) return;
        const int width = 560, margin = 20, titleSize = 24, size = 18;
        var wrapped = new List<(string text, int size)> { (title, titleSize) };
        foreach (string line in lines)
            foreach (string part in WrapText(line, (width - 2 * margin) / (size * 6 / 10))) wrapped.Add((part, size));
        int height = margin * 2 + wrapped.Sum(l => l.size + 8);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the window library writes its F12 pictures into the working folder of this moment: not the player's
        string working = Directory.GetCurrentDirectory();
        try { Directory.SetCurrentDirectory(Path.GetTempPath()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        GlEntryPoints.FillBeforeFirstWindow();
        try { Raylib.InitWindow(width, height, title); }
        finally
        {
            try { Directory.SetCurrentDirectory(working); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // a display that hung up on the library leaves no window to show it in (the caller has
        // said it on the error stream too)
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetTargetFPS(30);
        var shown = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested && (seconds <= 0 || shown.Elapsed.TotalSeconds < seconds))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(26, 31, 41, 255));
            int y = margin;
            foreach (var (text, textSize) in wrapped)
            {
                Raylib.DrawText(text, margin, y, textSize, textSize == titleSize ? new RlColor(255, 199, 107, 255) : new RlColor(240, 242, 247, 255));
                y += textSize + 8;
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    // Lines of at most about width characters, cut at spaces or slashes.
    private static IEnumerable<string> WrapText(string text, int width)
    {
        width = Math.Max(8, width);
        while (text.Length > width)
        {
            int cut = text.LastIndexOfAny(new[] { ' ', '/' }, width - 1);
            if (cut <= 0) cut = width - 1;
            yield return text[..(cut + 1)].TrimEnd();
            text = text[(cut + 1)..].TrimStart();
        }
        yield return text;
    }

    // set once the window is open (or could not be): the start's undrawn frames stop
    private volatile bool windowReady;
    // set once what the start's read-ahead uses is readied (see PrepareReadAhead); when the window
    // could not open meanwhile, the worker goes no further
    private readonly ManualResetEventSlim readiedForReadAhead = new(false);
    private volatile bool windowFailed;
    private bool startSceneLoaded, drawnUnseen;
    private int framesWhileOpening;

    // The window's size as the options ask, or the content's reference shape.
    private static (int w, int h) AskedSize(EngineOptions options) =>
        (options.WindowWidth > 0 ? options.WindowWidth : Screen.ReferenceWidth,
         options.WindowHeight > 0 ? options.WindowHeight : Screen.ReferenceHeight);

    // What the start's read-ahead uses (see the constructor): collections held off for the start,
    // the pictures decoded natively and their upload thread, which readies memory for them. A
    // failure only means that the main thread uploads them.
    private void PrepareReadAhead()
    {
        try
        {
            HoldCollectionsUntilStarted();
            // What every start reads and decodes is done on worker threads while the window opens.
            Assets.ImageLoading.NativeDecoding = true;
            UploadAhead.Expect();
            // its thread takes the pictures as they are decoded, and readies memory for them
            uploader = SharedContextUploader.Prepare();
            if (uploader != null) UploadAhead.Provide(uploader);
        }
        catch (Exception e)
        {
            Log.Info($"textures are uploaded on the main thread: their upload thread could not be set up ({e.Message})");
        }
        finally { readiedForReadAhead.Set(); }
    }

    // The worker's part of the start (see the constructor), the only thread on the engine meanwhile.
    private void StartWhileOpening(EngineOptions options, bool runFirstFrames)
    {
        Engine.Initialize(options);
        StartTimeline.Mark("the engine initialised");
        // the pictures' decoding and their way to the graphics card are set up first (see the constructor)
        readiedForReadAhead.Wait();
        if (windowFailed) return;
        Engine.StartPrefetching();
        StartTimeline.Mark("the read-ahead started");
        Media.Audio.AudioSystem.OpenAhead();
        if (!runFirstFrames) return;
        // the game screen the window will most likely have (the window itself says, once open)
        var (w, h) = AskedSize(options);
        var (_, _, sw, sh) = Screen.Letterbox(w, h);
        Screen.SetSize(sw, sh);
        Engine.LoadStartScene();
        StartTimeline.Mark("the first scene loaded");
        startSceneLoaded = true;
        // Nothing is drawn yet: the frames follow each other until the game's first screen is
        // built, then come at the asked rate (60 a second when uncapped: there is nothing to measure).
        double period = 1.0 / (options.Fps > 0 ? options.Fps : 60);
        double next = clock.Elapsed.TotalSeconds;
        while (!windowReady && !Application.QuitRequested)
        {
            double start = clock.Elapsed.TotalSeconds;
            float dt = lastFrameStart < 0 ? 1f / 60f : (float)Math.Min(start - lastFrameStart, 0.1);
            lastFrameStart = start;
            Engine.Frame(dt, null);
            framesWhileOpening++;
            StartTimeline.Mark(FormattableString.Invariant($"undrawn frame {framesWhileOpening} ran"));
            if (!Application.Started)
            {
                // back to back: the pace starts from the frame that follows the first screen
                next = clock.Elapsed.TotalSeconds;
                continue;
            }
            if (!drawnUnseen && !windowReady)
            {
                // the first screen, drawn where nobody sees it (see UnseenGraphics)
                drawnUnseen = true;
                RenderPipeline.RenderFrame(new UnseenGraphics());
                StartTimeline.Mark("the first screen drawn unseen");
            }
            next = Math.Max(next + period, clock.Elapsed.TotalSeconds - period);
            while (!windowReady && clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
        StartTimeline.Mark(FormattableString.Invariant($"the start's worker hands over: it compiled {System.Runtime.JitInfo.GetCompiledMethodCount(true)} methods in {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:F0} ms"));
    }

    public IGraphics Graphics => graphics;


    private SharedContextUploader? uploader;

    // The start's pictures, decoded on workers, are sent to the graphics card there too.
    private void StartUploadsAhead()
    {
        string reason = "the shared upload context is made on Linux (GLX) only";
        if (uploader != null && !uploader.Connect(out reason))
        {
            uploader.Dispose();
            uploader = null;
        }
        if (uploader == null)
        {
            Log.Info($"textures are uploaded on the main thread: {reason}");
            UploadAhead.Provide(null);
        }
        graphics.AheadUploader = uploader;
    }

    private string? requestedScreenshot;

    /// <summary>Writes the game screen of the frame being run (once it is drawn) to a PNG; tools and tests call it from the frame loop.</summary>
    public void CaptureThisFrame(string path) => requestedScreenshot = path;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameStart = -1;
    private long frame;
    private double elapsed;
    private bool wasFocused = true, wasMinimised;

    /// <summary>Seconds a frame was given last (capped at 0.1 after a stall).</summary>
    public float LastDelta { get; private set; }

    /// <summary>Drawing of each frame is also sent here (the window benchmark records a frame with it).</summary>
    public IGraphics? Tee { get; set; }

    public int Run()
    {
        var o = Engine.Options;
        if (!startSceneLoaded) Engine.LoadStartScene();
        double period = o.Fps > 0 ? 1.0 / o.Fps : 0;
        double next = clock.Elapsed.TotalSeconds;
        while (!CloseRequested && !Application.QuitRequested)
        {
            if (!CheckWindowState())
            {
                // Minimised: nothing to draw; look at the window a few times a second (the music goes on).
                Thread.Sleep(30);
                Media.Audio.AudioSystem.FeedStreams();
                Raylib.PollInputEvents();
                NoteCloseRequest();
                SampleInput();
                next = clock.Elapsed.TotalSeconds;
                lastFrameStart = -1;
                continue;
            }
            bool last = RunFrame();
            if (last) break;
            if (period > 0)
            {
                next += period;
                double now = clock.Elapsed.TotalSeconds;
                if (next < now - period) next = now; // far behind: do not race to catch up
                WaitUntil(next);
            }
        }
        return 0;
    }

    /// <summary>Sends the focus and pause notices on a change; false while the window is minimised.</summary>
    private bool CheckWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != wasFocused) { Application.NotifyFocus(focused); wasFocused = focused; }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != wasMinimised)
        {
            wasMinimised = minimised;
            Application.NotifyPause(minimised);
        }
        return !minimised;
    }

    /// <summary>
    /// True once the window was asked to close (its close button, the desktop's close, a
    /// logout). The library's own flag lasts only until its next event poll, so it is noted
    /// after every poll and kept here until the frame loop has seen it.
    /// </summary>
    public bool CloseRequested { get; private set; }

    private void NoteCloseRequest()
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
    }

    /// <summary>
    /// Waits for the next frame's time by sleeping. It wakes within a millisecond before
    /// <paramref name="when"/>: the frames keep their pace, as each one's time is counted from
    /// the one before it, not from when the wait ended. The window is not looked at meanwhile:
    /// what comes in is read at the frame's end (see <see cref="RunFrame"/>).
    /// </summary>
    public void WaitUntil(double when)
    {
        double left = when - clock.Elapsed.TotalSeconds;
        int ms = (int)(left * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }

    /// <summary>Seconds since the host started, on the clock that paces its frames (see <see cref="WaitUntil"/>).</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Runs and draws one frame; true when it was the last one the options ask for.</summary>
    public bool RunFrame()
    {
        var o = Engine.Options;
        double start = clock.Elapsed.TotalSeconds;
        float dt = lastFrameStart < 0 ? 1f / 60f : (float)Math.Min(start - lastFrameStart, 0.1);
        lastFrameStart = start;
        LastDelta = dt;
        UpdateScreen();
        SampleInput();
        elapsed += dt;
        frame++;
        bool last = (o.Frames > 0 && frame >= o.Frames) || (o.Seconds > 0 && elapsed >= o.Seconds);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        graphics.BeginFrame();
        graphics.Tee = Tee;
        MarkStartFrame("begins");
        Engine.Frame(dt, graphics);
        graphics.EndFrame();
        MarkStartFrame("submitted");
        Rlgl.DrawRenderBatchActive();
        MarkStartFrame("drawn");
        if (requestedScreenshot != null)
        {
            WriteScreenshot(requestedScreenshot);
            requestedScreenshot = null;
        }
        string? screenshot = null;
        if (last && o.ScreenshotPath != null) screenshot = o.ScreenshotPath;
        else if (TouchInput.WasKeyPressed(Key.F12))
            screenshot = Path.Combine(DataFolders.Root, "screenshots", FormattableString.Invariant($"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        if (screenshot != null) WriteScreenshot(screenshot);
        Raylib.EndDrawing(); // swaps and reads the window's events, the frame's one look at them
        MarkStartFrame("shown");
        NoteCloseRequest();
        LogStartMilestones(clock.Elapsed.TotalSeconds - start);
        DropLibraryScreenshot();
        SampleInput();
        return last;
    }

    private bool firstFrameLogged, startLogged;

    // The steps of the window's frames until the game's first screen, on the start's timeline.
    private void MarkStartFrame(string step)
    {
        if (!startLogged && frame <= StartFramesLogged) StartTimeline.Mark(FormattableString.Invariant($"window frame {frame} {step}"));
    }

    private const int StartFramesLogged = 600;

    // What the start allocates before the game's first screen (its tables, templates, scenes and
    // save: some tens of megabytes), with room to spare; past it collections come back as usual.
    private const long StartAllocationBudget = 48L * 1024 * 1024;
    private bool holdingCollections;

    // Nearly all the start allocates lives on: a collection in its middle copies it all while the
    // player waits for the first screen (some tens of milliseconds). None is made until then.
    private void HoldCollectionsUntilStarted()
    {
        try { holdingCollections = GC.TryStartNoGCRegion(StartAllocationBudget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { holdingCollections = false; }
    }

    private void ReleaseCollections()
    {
        if (!holdingCollections) return;
        holdingCollections = false;
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return; // the budget was spent
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // ended by a collection meanwhile
    }

    // How long the start took, in the log file (the start-up benchmark reads these lines).
    private void LogStartMilestones(double frameSeconds)
    {
        // each frame of the start, for the start-up benchmark; a start that never ends (the
        // error screen) stops after some seconds' worth rather than writing a line every frame
        if (!startLogged && frame <= StartFramesLogged) Log.Debug(FormattableString.Invariant($"start-up: frame {frame} took {frameSeconds * 1000:F1} ms"));
        if (!startLogged && frame == StartFramesLogged) Log.Debug(FormattableString.Invariant($"start-up: no first screen after {StartFramesLogged} frames: the frames' times are not logged any more"));
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            Log.Debug(FormattableString.Invariant($"start-up: the first frame was drawn {Application.SinceProcessStart.TotalMilliseconds:F0} ms after the process started{(startSceneLoaded ? $" ({framesWhileOpening} frames ran undrawn while the window opened)" : "")}"));
        }
        if (!startLogged && Application.Started)
        {
            startLogged = true;
            Log.Debug(FormattableString.Invariant($"start-up: the game's first screen was drawn {Application.SinceProcessStart.TotalMilliseconds:F0} ms after the process started ({GC.CollectionCount(0)} collections, {GC.CollectionCount(2)} of them full, {GC.GetTotalAllocatedBytes() / (1024.0 * 1024):F0} MiB allocated; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time, {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:F0} ms of it on this thread)"));
            if (uploader != null) Log.Debug($"start-up: {graphics.AheadUploads} of {graphics.FullUploads} pictures uploaded so far came ready from the upload worker");
            // the start's pictures are sent: the worker's context is let go
            uploader?.Retire();
            ReleaseCollections();
            StartTimeline.Finish();
            Application.NotifyFirstScreenShown();
        }
    }

    // The folder the window library writes its own F12 screenshot to: a folder of the game's,
    // or null when it could not be given one (its file then stays where the library put it).
    private string? libraryScreenshotFolder;
    private int libraryScreenshots;

    /// <summary>
    /// Opens the window. The window library writes a screenshot of its own whenever F12 is
    /// pressed (it cannot be turned off), into the working folder of the moment the window
    /// opens. The game keeps only its own, in the data folder's "screenshots": so the window
    /// opens from a folder of the game's cache, where the library's copies go and are removed
    /// again, and nothing is written into or removed from the player's working folder.
    /// </summary>
    private void OpenWindowWithOwnScreenshotFolder(int w, int h, string title)
    {
        string? working = null;
        try
        {
            string folder = DataFolders.Ensure(Path.Combine(DataFolders.Root, "cache", "window-library"));
            working = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(folder);
            libraryScreenshotFolder = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"the window library's own F12 screenshots go to the working folder: the game's cache folder cannot be used ({e.Message})");
        }
        try { InitWindowOrTryAgain(w, h, title); }
        finally
        {
            if (working != null) Directory.SetCurrentDirectory(working);
        }
    }

    // The library only logs a window it could not set up and goes on as if it were open: with no
    // graphics context its clock stands still (the first frame's wait would never end) and every
    // texture it makes and reads back is nothing (a read-back then hands over whatever memory its
    // buffer had). On a heavily loaded machine the display turns the library's connection away
    // once in a while, and a second try is made; a second failure is said plainly.
    private static void InitWindowOrTryAgain(int w, int h, string title)
    {
        GlEntryPoints.FillBeforeFirstWindow();
        Raylib.InitWindow(w, h, title);
        if (Raylib.IsWindowReady()) return;
        Log.Warning("the window did not open at the first try: trying once more");
        Thread.Sleep(500);
        RetryingOpenForTests?.Invoke();
        Raylib.InitWindow(w, h, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened: the graphics library could not start on this display");
    }

    /// <summary>Tests: called before the second try at opening the window (see <see cref="InitWindowOrTryAgain"/>).</summary>
    internal static Action? RetryingOpenForTests { get; set; }

    /// <summary>The library's own screenshot of this frame's F12, in the game's folder, is removed right after it was written.</summary>
    private void DropLibraryScreenshot()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12)) return;
        int n = libraryScreenshots++;
        if (libraryScreenshotFolder == null) return;
        string file = Path.Combine(libraryScreenshotFolder, FormattableString.Invariant($"screenshot{n:000}.png"));
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (IOException e) { Log.Warning($"the window library's screenshot {file} could not be removed: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"the window library's screenshot {file} could not be removed: {e.Message}"); }
    }

    /// <summary>Writes the game screen area of the current frame as a PNG.</summary>
    public void WriteScreenshot(string path)
    {
        try { DataFolders.Ensure(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (DataFolderException e)
        {
            // a picture that cannot be written never stops the game
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        var (x, y, w, h) = graphics.Viewport;
        var crop = new Rectangle(x, y, w, h);
        Raylib.ImageCrop(ref image, crop);
        bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot written to {path}");
        else Log.Error($"screenshot could not be written to {path}");
    }

    private void UpdateScreen()
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        var (x, y, w, h) = Screen.Letterbox(ww, wh);
        graphics.SetViewport(x, y, w, h);
        Screen.SetSize(w, h);
    }

    private readonly List<(int button, bool down)> buttonChanges = new();

    /// <summary>Where the right button's finger touches, beside the pointer.</summary>
    public static readonly Vector2 SecondFinger = new(40, 0);

    // Reads what the window library gathered at its last event poll. Called after every poll:
    // the library keeps a key queue, characters and the wheel only until the next one.
    private void SampleInput()
    {
        var (vx, vy, vw, vh) = graphics.Viewport;
        var m = Raylib.GetMousePosition();
        // Window pixels (top-left origin) to game-screen pixels (bottom-left origin).
        var p = new Vector2(m.X - vx, vh - (m.Y - vy));
        TouchInput.SetPointer(p);
        if (MouseButtonHook.Installed)
        {
            // Every press and release as it came, then the button's state now.
            MouseButtonHook.Drain(buttonChanges);
            foreach (var (button, down) in buttonChanges)
                if (button == 0) TouchInput.SetFinger(0, p, down);
                else if (button == 1) TouchInput.SetFinger(1, p + SecondFinger, down);
            buttonChanges.Clear();
        }
        TouchInput.SetFinger(0, p, Raylib.IsMouseButtonDown(MouseButton.Left));
        // The right button held down is a second finger a little beside the first (two-finger touches on a desktop).
        TouchInput.SetFinger(1, p + SecondFinger, Raylib.IsMouseButtonDown(MouseButton.Right));
        TouchInput.AddWheel(Raylib.GetMouseWheelMove());
        // Keys pressed since the last poll, even those already released again.
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            var key = pressed > 0 && pressed < KeyByRaylib.Length ? KeyByRaylib[pressed] : Key.None;
            if (key == Key.None) continue;
            if (Raylib.IsKeyDown((KeyboardKey)pressed)) TouchInput.SetKey(key, true);
            else TouchInput.TapKey(key);
        }
        foreach (var (key, rk) in KeyMap)
            TouchInput.SetKey(key, Raylib.IsKeyDown(rk));
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0) TouchInput.AddText(char.ConvertFromUtf32(ch));
    }

    // The window library's keys the game hears, each with the game's own, and the game's key by
    // the library's key number (None: one the game does not hear). Plain arrays filled by hand:
    // the window's first frame reads them first, and a dictionary or list of these enumerations
    // would have its code compiled then, while the player waits.
    private static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();

    private static readonly Key[] KeyByRaylib = IndexByRaylib(KeyMap);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        (Key, KeyboardKey)[] named =
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Delete, KeyboardKey.Delete), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.Grave, KeyboardKey.Grave), (Key.LeftControl, KeyboardKey.LeftControl), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightControl, KeyboardKey.RightControl), (Key.RightShift, KeyboardKey.RightShift),
        };
        var map = new (Key, KeyboardKey)[named.Length + 12 + 26 + 10];
        int n = 0;
        foreach (var k in named) map[n++] = k;
        for (int i = 0; i < 12; i++) map[n++] = (Key.F1 + i, KeyboardKey.F1 + i);
        for (int i = 0; i < 26; i++) map[n++] = (Key.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) map[n++] = (Key.D0 + i, KeyboardKey.Zero + i);
        return map;
    }

    private static Key[] IndexByRaylib((Key key, KeyboardKey raylib)[] map)
    {
        int top = 0;
        foreach (var (_, rk) in map) top = Math.Max(top, (int)rk);
        var byRaylib = new Key[top + 1];
        foreach (var (key, rk) in map) byRaylib[(int)rk] = key;
        return byRaylib;
    }

    /// <summary>Where the memory goes, for the log at quit (and the memory benchmark, which reads it there).</summary>
    public string MemoryReport()
    {
        var gc = GC.GetGCMemoryInfo();
        var (count, card, memory) = graphics.TextureUse();
        const double MiB = 1048576.0;
        return FormattableString.Invariant(
            $"memory: resident {Environment.WorkingSet / MiB:F0} MiB; managed heap {gc.HeapSizeBytes / MiB:F0} MiB, committed {gc.TotalCommittedBytes / MiB:F0} MiB, {GC.GetTotalAllocatedBytes() / MiB:F0} MiB allocated in all, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2); ") +
            FormattableString.Invariant($"textures {count}, {card / MiB:F1} MiB on the graphics card, {memory / MiB:F1} MiB of them also in memory");
    }

    public void Dispose()
    {
        readiedForReadAhead.Dispose();
        ReleaseCollections();
        if (windowOpen) Log.Info(MemoryReport());
        Engine.Shutdown();
        if (windowOpen)
        {
            graphics.ReleaseAll();
            uploader?.Dispose();
            uploader = null;
            UploadAhead.Stop();
            MouseButtonHook.Uninstall();
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}
