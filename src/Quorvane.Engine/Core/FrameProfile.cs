using System.Diagnostics;

namespace Quorvane.Engine.Core;

/// <summary>
/// A developer's timing of the frame, off unless <see cref="Enabled"/> is set: the frame loop's
/// steps, each behaviour's update and late update by class, the frame hooks one by one, and
/// whatever the game times with <see cref="Begin"/> and <see cref="End(string, Type, long)"/>.
/// Sections nest (a behaviour's update holds what it runs), so times add up only within one level.
/// Section names are compared as references: pass literals.
/// </summary>
public static class FrameProfile
{
    /// <summary>Times sections while true (costs two clock reads and a lookup per section).</summary>
    public static bool Enabled;

    private sealed class Section
    {
        public long Ticks, Calls, Bytes;
    }

    // Bytes allocated when each open section began (sections nest).
    private static readonly Stack<long> openBytes = new();

    private static readonly Dictionary<string, Dictionary<Type, Section>> sections = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, Section> plain = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clock at the start of a section, or 0 when timing is off.</summary>
    public static long Begin()
    {
        if (!Enabled) return 0;
        openBytes.Push(GC.GetAllocatedBytesForCurrentThread());
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since <paramref name="start"/> to the section named so (nothing when timing is off).</summary>
    public static void End(string section, long start)
    {
        if (start == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (!plain.TryGetValue(section, out var s)) plain[section] = s = new Section();
        Add(s, now - start);
    }

    /// <summary>Adds the time since <paramref name="start"/> to the section of the given kind and class.</summary>
    public static void End(string section, Type type, long start)
    {
        if (start == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (!sections.TryGetValue(section, out var byType)) sections[section] = byType = new Dictionary<Type, Section>();
        if (!byType.TryGetValue(type, out var s)) byType[type] = s = new Section();
        Add(s, now - start);
    }

    private static void Add(Section s, long ticks)
    {
        s.Ticks += ticks;
        s.Calls++;
        if (openBytes.Count > 0) s.Bytes += GC.GetAllocatedBytesForCurrentThread() - openBytes.Pop();
    }

    /// <summary>Sets every section's counts back to nothing, keeping the sections (allocates nothing: once a frame, for one frame's report).</summary>
    public static void Restart()
    {
        foreach (var s in plain.Values) s.Ticks = s.Calls = s.Bytes = 0;
        foreach (var byType in sections.Values)
            foreach (var s in byType.Values) s.Ticks = s.Calls = s.Bytes = 0;
    }

    public static void Clear()
    {
        sections.Clear();
        plain.Clear();
        openBytes.Clear();
    }

    /// <summary>The sections, costliest first, as microseconds, calls and bytes allocated a frame over the given frames.</summary>
    public static List<(string name, double microseconds, double calls, double bytes)> Report(int frames)
    {
        var list = new List<(string, double, double, double)>();
        void Add(string name, Section s) => list.Add((name, s.Ticks * 1e6 / Stopwatch.Frequency / frames, s.Calls / (double)frames, s.Bytes / (double)frames));
        foreach (var (name, s) in plain) if (s.Calls > 0) Add(name, s);
        foreach (var (name, byType) in sections)
            foreach (var (type, s) in byType) if (s.Calls > 0) Add($"{name} {type.Name}", s);
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }
}
