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
/// area of the window; the mouse's left button is finger 0; F12 writes a screenshot.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibGraphics graphics = new();
    private bool windowOpen;

    /// <summary>True when a display can be opened (opening a window without one kills the process).</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public WindowHost(EngineOptions options)
    {
        if (!DisplayAvailable)
            throw new InvalidOperationException("no display: set DISPLAY, run under xvfb-run, or use --headless");
        Engine.Initialize(options);
        if (HeadlessHost.ReadClockRecord() is DateTime ahead && ahead > DateTime.UtcNow.AddMinutes(1))
            Log.Warning(FormattableString.Invariant($"a fast-forwarded headless run on this data folder reached {ahead:yyyy-MM-dd HH:mm} UTC, later than the system clock: the times in its save lie in the future"));
        int w = options.WindowWidth > 0 ? options.WindowWidth : Screen.ReferenceWidth;
        int h = options.WindowHeight > 0 ? options.WindowHeight : Screen.ReferenceHeight;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(w, h, Engine.Settings.Title);
        windowOpen = true;
        // Everything is drawn as flat quads, and a mirrored figure (a flipped sprite or skeleton)
        // turns its quads around: with back-face culling on, those would not be drawn at all.
        Rlgl.DisableBackfaceCulling();
        // A window larger than the monitor is shrunk to fit, keeping the portrait shape.
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (options.WindowHeight == 0 && mh > 0 && h > mh - 80)
        {
            h = mh - 80;
            w = (int)(h * (float)Screen.ReferenceWidth / Screen.ReferenceHeight);
            Raylib.SetWindowSize(w, h);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        UpdateScreen();
    }

    public IGraphics Graphics => graphics;

    private string requestedScreenshot;

    /// <summary>Writes the game screen of the frame being run (once it is drawn) to a PNG; tools and tests call it from the frame loop.</summary>
    public void CaptureThisFrame(string path) => requestedScreenshot = path;

    public int Run()
    {
        var o = Engine.Options;
        Engine.LoadStartScene();
        long frame = 0;
        double elapsed = 0;
        bool wasFocused = true, wasMinimised = false;
        string screenshot = null;
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            bool focused = Raylib.IsWindowFocused();
            if (focused != wasFocused) { Application.NotifyFocus(focused); wasFocused = focused; }
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != wasMinimised) { Application.NotifyPause(minimised); wasMinimised = minimised; }

            UpdateScreen();
            PollInput();
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            elapsed += dt;
            frame++;
            bool last = (o.Frames > 0 && frame >= o.Frames) || (o.Seconds > 0 && elapsed >= o.Seconds);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            graphics.BeginFrame();
            Engine.Frame(dt, graphics);
            graphics.EndFrame();
            Rlgl.DrawRenderBatchActive();
            if (requestedScreenshot != null)
            {
                WriteScreenshot(requestedScreenshot);
                requestedScreenshot = null;
            }
            if (last && o.ScreenshotPath != null) screenshot = o.ScreenshotPath;
            else if (TouchInput.WasKeyPressed(Key.F12))
                screenshot = Path.Combine(DataFolders.Ensure(Path.Combine(DataFolders.Root, "screenshots")), FormattableString.Invariant($"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
            if (screenshot != null)
            {
                WriteScreenshot(screenshot);
                screenshot = null;
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        return 0;
    }

    /// <summary>Writes the game screen area of the current frame as a PNG.</summary>
    public void WriteScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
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

    private void PollInput()
    {
        var (vx, vy, vw, vh) = graphics.Viewport;
        var m = Raylib.GetMousePosition();
        // Window pixels (top-left origin) to game-screen pixels (bottom-left origin).
        var p = new Vector2(m.X - vx, vh - (m.Y - vy));
        TouchInput.SetPointer(p);
        TouchInput.SetFinger(0, p, Raylib.IsMouseButtonDown(MouseButton.Left));
        // The right button is a second finger a little beside the first (two-finger touches on a desktop).
        TouchInput.SetFinger(1, p + new Vector2(40, 0), Raylib.IsMouseButtonDown(MouseButton.Right));
        TouchInput.AddWheel(Raylib.GetMouseWheelMove());
        foreach (var (key, rk) in KeyMap)
            TouchInput.SetKey(key, Raylib.IsKeyDown(rk));
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0) TouchInput.AddText(char.ConvertFromUtf32(ch));
    }

    private static readonly (Key, KeyboardKey)[] KeyMap = BuildKeyMap();

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Delete, KeyboardKey.Delete), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.Grave, KeyboardKey.Grave), (Key.LeftControl, KeyboardKey.LeftControl), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightControl, KeyboardKey.RightControl), (Key.RightShift, KeyboardKey.RightShift),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (windowOpen)
        {
            graphics.ReleaseAll();
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}
