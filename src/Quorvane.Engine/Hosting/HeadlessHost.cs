using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Runs the game with no window and no graphics card, on a stepped clock. Drawing goes to a
/// <see cref="RecordingGraphics"/> so tests can assert on what would have been drawn.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions options = null, int screenWidth = 0, int screenHeight = 0)
    {
        options ??= new EngineOptions();
        options.Headless = true;
        Engine.Initialize(options);
        Screen.SetSize(screenWidth > 0 ? screenWidth : Screen.ReferenceWidth, screenHeight > 0 ? screenHeight : Screen.ReferenceHeight);
        Delta = options.FixedDelta;
    }

    public RecordingGraphics Graphics { get; } = new();

    /// <summary>Seconds of one stepped frame.</summary>
    public float Delta { get; set; }

    /// <summary>When false frames are not drawn (faster for long simulations).</summary>
    public bool Draw { get; set; } = true;

    public void LoadStartScene() => Engine.LoadStartScene();

    /// <summary>Runs one frame (of <see cref="Delta"/> seconds unless given).</summary>
    public void Step(float? delta = null)
    {
        if (Draw) Graphics.BeginFrame();
        Engine.Frame(delta ?? Delta, Draw ? Graphics : null);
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

    public void Dispose() => Engine.Shutdown();
}
