namespace Quorvane.Engine.Core;

/// <summary>
/// Frame time of the engine. The host advances it once per frame (a real clock in the
/// window, a stepped clock in the headless host); game code only reads it, apart from
/// <see cref="TimeScale"/>.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (<see cref="UnscaledDeltaTime"/> × <see cref="TimeScale"/>).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public static double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public static double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames begun since start (the first frame is 1).</summary>
    public static long FrameCount { get; private set; }

    /// <summary>The global time scale; 0 pauses scaled time. Negative values are clamped to 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        RealtimeSinceStartup += unscaledDelta;
        TimeSinceStart += DeltaTime;
    }

    /// <summary>Back to the state at process start (hosts call it when they start).</summary>
    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStart = RealtimeSinceStartup = 0;
        FrameCount = 0;
    }
}
