using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Core;

/// <summary>
/// Pure data work started early on worker threads (reading and decoding files, warming caches)
/// while the window opens; the main thread takes each result where it would have done the work
/// itself. Only work that touches no scene object runs here: the scene stays single-threaded.
/// </summary>
public static class Prefetch
{
    // a plain dictionary under a lock: the concurrent one sets up event tracing on its first clear
    private static readonly Dictionary<string, Task<object?>> pending = new(StringComparer.Ordinal);

    /// <summary>Starts work whose result is taken once by <paramref name="key"/>; a key already started is left as it is.</summary>
    public static void Start(string key, Func<object?> work)
    {
        lock (pending)
            if (!pending.ContainsKey(key)) pending.Add(key, Task.Run(() => Timed(key, work)));
    }

    /// <summary>
    /// The result of the work started under the key, waited for; false when none was started
    /// (or it was taken). A failure of the work is thrown here, as if it had run on this thread.
    /// </summary>
    public static bool TryTake<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        Task<object?>? task;
        lock (pending)
            if (!pending.Remove(key, out task)) task = null;
        if (task == null)
        {
            value = default;
            return false;
        }
        long asked = Stopwatch.GetTimestamp();
        bool ready = task.IsCompleted;
        value = (T)task.GetAwaiter().GetResult()!;
        if (!ready) StartTimeline.Mark(FormattableString.Invariant($"waited {Stopwatch.GetElapsedTime(asked).TotalMilliseconds:F1} ms for the read-ahead of {key}"));
        return true;
    }

    /// <summary>Runs work that only fills caches; its failure is left for the real use to meet and report.</summary>
    public static void Warm(string what, Action work) => Task.Run(() => WarmHere(what, work));

    /// <summary>As <see cref="Warm"/>, on the calling thread (a thread of its own, started before the worker pool is).</summary>
    public static void WarmHere(string what, Action work)
    {
        try { Timed<object?>(what, () => { work(); return null; }); }
        catch (Exception e) { Log.Debug($"warming {what} failed: {e.Message}"); }
    }

    // Work of a noticeable length is noted on the start's timeline.
    private static T Timed<T>(string what, Func<T> work)
    {
        long started = Stopwatch.GetTimestamp();
        T result = work();
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (ms >= 10) StartTimeline.Mark(FormattableString.Invariant($"read ahead in {ms:F0} ms on a worker: {what}"));
        return result;
    }

    /// <summary>Forgets the results nobody took (the engine starts again, or the content folder changed).</summary>
    public static void Clear()
    {
        lock (pending) pending.Clear();
    }

    public static int PendingCount
    {
        get { lock (pending) return pending.Count; }
    }
}
