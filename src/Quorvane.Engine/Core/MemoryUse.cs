using System.Runtime;

namespace Quorvane.Engine.Core;

/// <summary>
/// Gives back what loading left behind. Reading files, templates and tables leaves tens of
/// megabytes of dead objects, many of them large arrays the collector only frees in a full
/// collection, and the freed memory stays reserved for the process. Once a loading phase is
/// over, <see cref="CompactSoon"/> asks for one full compacting collection a moment later (so
/// it does not delay the first frames of the new screen), which also returns the free memory
/// to the system. Headless runs skip it: they are short and start the game many times.
/// </summary>
public static class MemoryUse
{
    private static double due = -1;

    /// <summary>Times a compaction ran (statistics).</summary>
    public static int Compactions { get; private set; }

    /// <summary>Compacts the memory after the given seconds of real time.</summary>
    public static void CompactSoon(float seconds = 1f)
    {
        if (Application.IsHeadless) return;
        due = Time.RealtimeSinceStartup + Math.Max(0, seconds);
    }

    /// <summary>Called once a frame by the frame loop.</summary>
    internal static void Tick()
    {
        if (due < 0 || Time.RealtimeSinceStartup < due) return;
        due = -1;
        Compact();
    }

    /// <summary>A full collection now, large objects compacted too, free memory returned.</summary>
    public static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Compactions++;
    }

    internal static void Reset() => due = -1;
}
