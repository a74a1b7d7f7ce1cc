using System.Diagnostics;
using System.Globalization;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Core;

/// <summary>
/// What the start did when, on which thread: steps noted from any thread while the game starts,
/// written to the log (debug level) once its first screen is drawn, so that a slow start shows
/// where its time went. Noting a step costs a clock read and a list entry; after the start it
/// costs nothing.
/// </summary>
public static class StartTimeline
{
    private readonly record struct Step(long Timestamp, int Thread, string What);

    private static readonly object gate = new();
    // a plain array: a list of this struct would have its methods compiled on the first step,
    // which is the program's first line (the runtime's precompiled code has no list of it)
    private static Step[]? steps = new Step[MaxSteps];
    private static int count;
    // the process's start on the stopwatch's clock, read when the steps are written (reading it
    // costs the start some milliseconds: the process's record and the local time zone)
    private static long processStart = -1;
    // a start that never reaches its first screen (a headless test's) notes no more than this
    private const int MaxSteps = 400;

    /// <summary>Notes that the start has just reached <paramref name="what"/>.</summary>
    public static void Mark(string what)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (steps == null || count >= steps.Length) return;
            steps[count++] = new Step(now, Environment.CurrentManagedThreadId, what);
        }
    }

    private static double Milliseconds(long timestamp) => (timestamp - processStart) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The steps noted so far, each "at N ms (thread T) what", in the order they happened.</summary>
    public static IReadOnlyList<string> Lines()
    {
        lock (gate)
        {
            if (steps == null) return Array.Empty<string>();
            if (processStart < 0) processStart = Stopwatch.GetTimestamp() - (long)(Application.SinceProcessStart.TotalSeconds * Stopwatch.Frequency);
            return steps.Take(count).OrderBy(s => s.Timestamp)
                .Select(s => string.Create(CultureInfo.InvariantCulture, $"at {Milliseconds(s.Timestamp),5:F0} ms (thread {s.Thread,2}) {s.What}"))
                .ToList();
        }
    }

    /// <summary>
    /// Notes steps again after an earlier start in this process finished (a window opened again:
    /// tools and tests); the steps of a start not yet finished are kept.
    /// </summary>
    public static void Resume()
    {
        lock (gate)
            if (steps == null)
            {
                steps = new Step[MaxSteps];
                count = 0;
            }
    }

    /// <summary>Writes the steps to the log and stops noting them (the start is over).</summary>
    public static void Finish()
    {
        foreach (string line in Lines()) Log.Debug("start-up: " + line);
        lock (gate)
        {
            steps = null;
            count = 0;
        }
    }
}
