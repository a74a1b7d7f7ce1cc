namespace Quorvane.Engine.Core;

/// <summary>
/// The calendar clock every clock of the game reads (its frame clock, timers, daily cycles, time
/// away, play-time counters, log lines). In the window it is the system clock. The headless host
/// steps it: it starts at a given instant and moves only with the frames, by their unscaled
/// length, so that an hour of play takes as long as the machine needs to run its frames.
/// </summary>
public static class Clock
{
    private static DateTime? steppedStart;

    /// <summary>Now, in UTC.</summary>
    public static DateTime UtcNow => steppedStart is DateTime start
        ? start.AddTicks((long)Math.Round(Time.RealtimeSinceStartup * TimeSpan.TicksPerSecond))
        : DateTime.UtcNow;

    /// <summary>True while the clock moves with the frames instead of the system clock.</summary>
    public static bool IsStepped => steppedStart != null;

    /// <summary>The instant at which the stepped clock started (null on the system clock).</summary>
    public static DateTime? SteppedStart => steppedStart;

    /// <summary>From now on the clock reads <paramref name="startUtc"/> plus the unscaled frame time since the engine started.</summary>
    public static void UseStepped(DateTime startUtc)
    {
        DateTime utc = startUtc.Kind == DateTimeKind.Local ? startUtc.ToUniversalTime() : DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        steppedStart = utc.AddTicks(-(long)Math.Round(Time.RealtimeSinceStartup * TimeSpan.TicksPerSecond));
    }

    /// <summary>Back to the system clock.</summary>
    public static void UseSystem() => steppedStart = null;
}
