using System.Collections.Concurrent;
using System.Diagnostics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;

namespace Quorvane.WindowTests.Screens;

/// <summary>
/// The whole game in a real window, driven by a script on another thread the way a player
/// drives it: real mouse input through xdotool, screenshots of the window through ImageMagick,
/// and questions to the game asked on its own (main) thread between two frames.
/// </summary>
public sealed class GameWindowRun
{
    private readonly ConcurrentQueue<Action> onMain = new();
    private readonly EngineOptions options;
    private readonly List<string> log = new();
    private string windowId;

    private GameWindowRun(EngineOptions options) => this.options = options;

    public IReadOnlyList<string> Log => log;

    /// <summary>The window pixel (top-left origin) at the centre of an overlay control, in a window of that height.</summary>
    public static (int x, int y) Centre(Component c, int windowHeight)
    {
        System.Numerics.Vector3[] k = ((Quorvane.Engine.UI.RectTransform)c.Transform).GetWorldCorners();
        return ((int)((k[0].X + k[2].X) / 2), windowHeight - (int)((k[0].Y + k[2].Y) / 2));
    }

    /// <summary>
    /// The window pixel (top-left origin) at the middle of an element as it is drawn, in a window of
    /// that height: a world canvas's element through the main camera, an overlay's as it stands.
    /// </summary>
    public static (int x, int y) DrawnCentre(Component c, int windowHeight)
    {
        var rt = (Quorvane.Engine.UI.RectTransform)c.Transform;
        Quorvane.Engine.UI.Canvas canvas = rt.SceneObject.GetComponentInParent<Quorvane.Engine.UI.Canvas>(true);
        Quorvane.Engine.Rendering.Camera camera = canvas != null && !canvas.RootCanvas.IsScreenSpace ? Quorvane.Engine.Rendering.Camera.Main : null;
        Quorvane.Engine.Rendering.RectF r = Quorvane.Engine.UI.UIRuntime.ScreenBounds(rt, camera);
        return ((int)r.Center.X, windowHeight - (int)r.Center.Y);
    }

    /// <summary>The window box (top-left origin: x0, y0, x1, y1) of an overlay control, in a window of that height.</summary>
    public static (int x0, int y0, int x1, int y1) Box(Component c, int windowHeight)
    {
        System.Numerics.Vector3[] k = ((Quorvane.Engine.UI.RectTransform)c.Transform).GetWorldCorners();
        return ((int)k[0].X, windowHeight - (int)k[2].Y, (int)k[2].X, windowHeight - (int)k[0].Y);
    }

    /// <summary>Where the main camera looks and how far it is zoomed, to a thousandth.</summary>
    public static (int x, int y, int size) CameraAt()
    {
        var cam = Quorvane.Engine.Rendering.Camera.Main;
        if (cam == null) return default;
        System.Numerics.Vector3 p = cam.Transform.Position;
        return ((int)(p.X * 1000), (int)(p.Y * 1000), (int)(cam.OrthographicSize * 1000));
    }

    /// <summary>Waits until the camera's glide is over.</summary>
    public void WaitCameraStill(double seconds = 10) => WaitSteady(CameraAt, "the camera", seconds);

    private WindowHost host;

    /// <summary>Runs the game from the launcher in a window of the given size until the script has ended (or the safety limit).</summary>
    public static GameWindowRun Play(string dataDir, int width, int height, Action<GameWindowRun> script, double safetySeconds = 60,
        bool devtools = false)
    {
        var options = new EngineOptions { DataDir = dataDir, WindowWidth = width, WindowHeight = height, Seconds = safetySeconds };
        if (devtools) options.All["devtools"] = "true";
        var run = new GameWindowRun(options);
        Exception failure = null;
        void Drain()
        {
            while (run.onMain.TryDequeue(out Action a)) a();
        }
        try
        {
            using var host = new WindowHost(options);
            run.host = host;
            FrameScheduler.AfterLateUpdate += Drain; // the host's start has reset the scheduler
            var driver = Task.Run(() =>
            {
                try { script(run); }
                catch (Exception e) { failure = e; }
                finally { run.OnMain(() => Application.Quit()); }
            });
            host.Run();
            driver.Wait(TimeSpan.FromSeconds(10));
        }
        finally
        {
            FrameScheduler.AfterLateUpdate -= Drain;
            Game.Reset();
            Root.SceneSteps = Root.DefaultSceneSteps();
        }
        if (failure != null) throw new Xunit.Sdk.XunitException("the window script failed: " + failure);
        return run;
    }

    /// <summary>Runs the function on the game's thread between two frames and hands back its result.</summary>
    public T OnMain<T>(Func<T> f)
    {
        T result = default;
        Exception error = null;
        using var done = new ManualResetEventSlim();
        onMain.Enqueue(() =>
        {
            try { result = f(); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        if (!done.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("the game did not run a frame within 20 s");
        if (error != null) throw new InvalidOperationException("failed on the game's thread", error);
        return result;
    }

    public void OnMain(Action a) => OnMain(() => { a(); return 0; });

    /// <summary>Asks the game, frame after frame, until the condition holds.</summary>
    public void WaitUntil(Func<bool> condition, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!OnMain(condition))
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"not within {seconds} s: {what}");
            Thread.Sleep(20);
        }
    }

    /// <summary>The game window's X id.</summary>
    public nint WindowHandle => (nint)long.Parse(Window, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The frames the game has run so far.</summary>
    public long Frames => OnMain(() => Time.FrameCount);

    /// <summary>Waits until the game has run that many more frames.</summary>
    public void WaitFrames(int frames, double seconds = 10)
    {
        long until = Frames + frames;
        WaitUntil(() => Time.FrameCount >= until, seconds, $"{frames} more frames");
    }

    /// <summary>
    /// Waits until what the function reads on the game's thread stays the same over a few frames
    /// running: a window's opening, a glide of the camera, a pop of a button is over.
    /// </summary>
    public void WaitSteady<T>(Func<T> read, string what, double seconds = 10, int frames = 3)
    {
        T last = default;
        long lastFrame = -1;
        int same = 0;
        WaitUntil(() =>
        {
            long frame = Time.FrameCount;
            if (frame == lastFrame) return false;
            T now = read();
            same = lastFrame >= 0 && EqualityComparer<T>.Default.Equals(now, last) ? same + 1 : 0;
            last = now;
            lastFrame = frame;
            return same >= frames;
        }, seconds, what + " to stand still");
    }

    // The pointer and the left button as the game's frames see them (finger 0 is the mouse's left button).
    private static bool ButtonDown => Quorvane.Engine.Input.TouchInput.ActiveFingers.Any(f => f.Index == 0 && f.Phase != Quorvane.Engine.Input.TouchPhase.Ended);

    private static bool ButtonKnown => Quorvane.Engine.Input.TouchInput.ActiveFingers.Any(f => f.Index == 0);

    private System.Numerics.Vector2 Pointer => OnMain(() => Quorvane.Engine.Input.TouchInput.PointerPosition);

    // Moves the mouse and waits until the game has seen it move (a move to where it is changes nothing).
    private void MoveTo(int x, int y)
    {
        var before = Pointer;
        Exec("xdotool", $"mousemove --window {Window} {x} {y}");
        if (lastMove == (x, y)) return;
        lastMove = (x, y);
        WaitUntil(() => Quorvane.Engine.Input.TouchInput.PointerPosition != before, 5, $"the game sees the pointer move to {x}, {y}");
    }

    private (int, int)? lastMove;

    private string Window => windowId ??= Exec("xdotool", "search --sync --name ^Quorvane$").Split('\n')[0].Trim();

    /// <summary>A left click at a point of the window (pixels, top-left origin), held for at least a frame; returns once the game has seen the release.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Exec("xdotool", "mousedown 1");
        WaitUntil(() => ButtonDown, 5, "the game sees the button down");
        Exec("xdotool", "mouseup 1");
        WaitUntil(() => !ButtonKnown, 5, "the game sees the button up");
    }

    /// <summary>A left click while the right button is held down (the desktop's two-finger touch).</summary>
    public void TwoFingerClick(int x, int y)
    {
        Exec("xdotool", $"mousemove --window {Window} {x} {y}");
        Thread.Sleep(100);
        Exec("xdotool", "mousedown 3");
        Thread.Sleep(80);
        Exec("xdotool", "mousedown 1");
        Thread.Sleep(80);
        Exec("xdotool", "mouseup 1");
        Thread.Sleep(50);
        Exec("xdotool", "mouseup 3");
        Thread.Sleep(100);
    }

    /// <summary>
    /// Sits through the desktop's advertisement stand-in as a player does: waits for its close
    /// button after the countdown and clicks it.
    /// </summary>
    public void WatchAdvertisement(double seconds = 15)
    {
        WaitUntil(() => AdStandIn.Current?.CanClose == true, seconds, "the advertisement's close button");
        (int x, int y) at = OnMain(() =>
        {
            var box = Quorvane.Engine.UI.UIRuntime.ScreenBounds((Quorvane.Engine.UI.RectTransform)AdStandIn.Current.CloseButton.Transform, null);
            return ((int)box.Center.X, Quorvane.Engine.Rendering.Screen.Height - (int)box.Center.Y);
        });
        Click(at.x, at.y);
        WaitUntil(() => AdStandIn.Current == null, 5, "the advertisement closes");
    }

    /// <summary>A left-button drag between two points of the window, in steps.</summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 12)
    {
        MoveTo(x0, y0);
        Exec("xdotool", "mousedown 1");
        WaitUntil(() => ButtonDown, 5, "the game sees the button down");
        // a step a frame or two: the drag's speed is what the camera's inertia follows
        for (int i = 1; i <= steps; i++)
        {
            WaitFrames(2);
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        }
        WaitFrames(3);
        Exec("xdotool", "mouseup 1");
        WaitUntil(() => !ButtonKnown, 5, "the game sees the button up");
    }

    /// <summary>The next drawn frame of the game screen, read back by the window host, as a PNG at the path.</summary>
    public void Capture(string path)
    {
        File.Delete(path);
        OnMain(() => host.CaptureThisFrame(path));
        var clock = Stopwatch.StartNew();
        long size = -1;
        // written once its size stands still
        while (!File.Exists(path) || new FileInfo(path).Length == 0 || new FileInfo(path).Length != size)
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException($"no frame written to {path}");
            size = File.Exists(path) ? new FileInfo(path).Length : -1;
            Thread.Sleep(40);
        }
    }

    /// <summary>A key pressed and released on the keyboard (an X key name such as "F1" or "Return"), the window focused.</summary>
    public void Key(string name)
    {
        Exec("xdotool", $"windowfocus --sync {Window}");
        Exec("xdotool", $"key --delay 60 {name}");
        WaitFrames(3); // down one frame, up the next, then seen
    }

    /// <summary>Text typed on the keyboard, the window focused.</summary>
    public void Type(string text)
    {
        Exec("xdotool", $"windowfocus --sync {Window}");
        Exec("xdotool", $"type --delay 40 \"{text}\"");
        WaitFrames(3);
    }

    /// <summary>A PNG of the window as the display shows it.</summary>
    public void Screenshot(string path) => Exec("import", $"-window {Window} {path}");

    private string Exec(string file, string args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit(8000);
        lock (log) log.Add($"{file} {args}: exit {(p.HasExited ? p.ExitCode : -1)} {p.StandardError.ReadToEnd().Trim()}");
        return stdout;
    }
}
