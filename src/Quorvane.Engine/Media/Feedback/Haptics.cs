using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Feedback;

/// <summary>One haptic pulse as asked for.</summary>
public readonly record struct HapticPulse(float Amplitude, float Frequency, double RealTime);

/// <summary>
/// Haptic feedback. A desktop has no vibration motor: every pulse is recorded (tests read
/// <see cref="Pulses"/>) and, with a window, shown as a tiny nudge of the main camera for a
/// tenth of a second. The nudge is taken off again before the next frame's update, so game code
/// never sees the camera moved.
/// </summary>
public static class Haptics
{
    private const int MaxPulses = 1000;
    private static readonly List<HapticPulse> pulses = new();
    private static double nudgeStart = double.NegativeInfinity;
    private static HapticPulse lastPulse;
    private static Camera? nudged;
    private static Vector3 applied;

    /// <summary>Seconds a nudge lasts.</summary>
    public const float NudgeDuration = 0.12f;

    public static IReadOnlyList<HapticPulse> Pulses => pulses;

    public static event Action<HapticPulse>? Pulsed;

    /// <summary>Whether pulses nudge the screen (on with a window, off headless).</summary>
    public static bool ScreenNudgeEnabled { get; set; }

    /// <summary>The nudge applied in the last drawn frame, in screen pixels.</summary>
    public static Vector2 CurrentNudge { get; private set; }

    /// <summary>An emphasis pulse: amplitude and frequency from 0 to 1.</summary>
    public static void Emphasis(float amplitude, float frequency)
    {
        var p = new HapticPulse(Math.Clamp(amplitude, 0, 1), Math.Clamp(frequency, 0, 1), Time.RealtimeSinceStartup);
        if (pulses.Count >= MaxPulses) pulses.RemoveRange(0, MaxPulses / 4);
        pulses.Add(p);
        lastPulse = p;
        nudgeStart = Time.RealtimeSinceStartup;
        Pulsed?.Invoke(p);
    }

    public static void ClearPulses() => pulses.Clear();

    /// <summary>The nudge in pixels a pulse gives at a time after it began; zero once it is over.</summary>
    public static Vector2 NudgeAt(HapticPulse pulse, float seconds)
    {
        if (seconds < 0 || seconds >= NudgeDuration) return Vector2.Zero;
        float magnitude = 1.5f + pulse.Amplitude * 8f;
        float hz = 25f + pulse.Frequency * 35f;
        float fall = 1 - seconds / NudgeDuration;
        return new Vector2(MathF.Sin(seconds * hz * 2 * MathF.PI), 0.5f * MathF.Cos(seconds * hz * 2 * MathF.PI)) * magnitude * fall;
    }

    internal static void Reset()
    {
        pulses.Clear();
        Pulsed = null;
        nudgeStart = double.NegativeInfinity;
        nudged = null;
        applied = Vector3.Zero;
        CurrentNudge = Vector2.Zero;
        ScreenNudgeEnabled = !Application.IsHeadless;
        FrameScheduler.BeforeUpdate += Restore;
        FrameScheduler.AfterLateUpdate += ApplyNudge;
    }

    private static void Restore()
    {
        if (nudged.Alive()) nudged.Transform.Position -= applied;
        nudged = null;
        applied = Vector3.Zero;
    }

    private static void ApplyNudge()
    {
        CurrentNudge = Vector2.Zero;
        if (!ScreenNudgeEnabled) return;
        var offset = NudgeAt(lastPulse, (float)(Time.RealtimeSinceStartup - nudgeStart));
        if (offset == Vector2.Zero) return;
        var cam = Camera.Main;
        if (cam == null) return;
        CurrentNudge = offset;
        float unit = 1f / cam.PixelsPerUnit;
        applied = cam.Transform.Right * offset.X * unit + cam.Transform.Up * offset.Y * unit;
        cam.Transform.Position += applied;
        nudged = cam;
    }
}
