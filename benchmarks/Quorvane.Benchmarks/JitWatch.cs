using System.Diagnostics.Tracing;

namespace Quorvane.Benchmarks;

/// <summary>
/// With QUORVANE_BENCH_JIT=1, lists the methods the runtime compiles on one thread while a
/// measured play runs (the frame thread's first-time compiles are the long frames a warm-up
/// did not reach).
/// </summary>
internal sealed class JitWatch : EventListener
{
    private readonly List<string> names = new();
    private bool on;
    private ulong osThread;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")] private static extern int GetTid();

    /// <summary>Starts watching the calling thread (the frame thread), or gives null when not asked for.</summary>
    public static JitWatch? Start()
    {
        if (Environment.GetEnvironmentVariable("QUORVANE_BENCH_JIT") != "1") return null;
        return new JitWatch { osThread = (ulong)GetTid(), on = true };
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the runtime's own events, its compiler's keyword (0x10), with the methods' names
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is not "MethodJittingStarted_V1" || e.Payload is null) return;
        if (osThread == 0 || (ulong)e.OSThreadId != osThread) return;
        string ns = e.Payload.Count > 4 ? e.Payload[4]?.ToString() ?? "" : "";
        string name = e.Payload.Count > 5 ? e.Payload[5]?.ToString() ?? "" : "";
        lock (names) names.Add(Exact(e.Payload[0]) ?? $"{ns}.{name}");
    }

    // The method with its type arguments, from the runtime's handle in the event (null when it cannot be found)
    private static string? Exact(object? id)
    {
        if (id is not ulong handle) return null;
        try
        {
            var m = System.Reflection.MethodBase.GetMethodFromHandle(RuntimeMethodHandle.FromIntPtr(new IntPtr(unchecked((long)handle))));
            if (m == null) return null;
            string args = m.IsGenericMethod ? "[" + string.Join(",", m.GetGenericArguments().Select(a => a.ToString())) + "]" : "";
            return $"{m.DeclaringType}.{m.Name}{args}";
        }
        catch (Exception) { return null; }
    }

    public void Report(string label)
    {
        System.Threading.Thread.Sleep(1500); // the runtime's events arrive a little after
        on = false;
        lock (names)
        {
            Console.WriteLine($"compiled on the frame thread during {label}: {names.Count}");
            foreach (var n in names.GroupBy(n => n).OrderByDescending(g => g.Count())) Console.WriteLine($"  {n.Count(),3} {n.Key}");
        }
        Dispose();
    }
}
