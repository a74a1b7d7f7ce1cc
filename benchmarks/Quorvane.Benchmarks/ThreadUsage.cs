using System.Runtime.InteropServices;

namespace Quorvane.Benchmarks;

/// <summary>
/// The calling thread's own account from the system (Linux): time on the processor, times it
/// was taken off the processor for another thread, and page faults. Between two frames it tells
/// a long frame that worked from one that waited for the processor while others ran.
/// </summary>
internal readonly record struct ThreadUsage(double CpuUs, long Preempted, long Faults)
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, SharedRss, DataRss, StackRss, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut,
            MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanos;
    }

    [DllImport("libc", EntryPoint = "getrusage")] private static extern int GetRUsage(int who, out RUsage usage);

    // the account's own times count whole clock ticks (4 ms); this clock counts nanoseconds
    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int GetClock(int clock, out TimeSpec time);

    private const int OfThisThread = 1, ThreadCpuClock = 3;
    private static bool unavailable;

    /// <summary>The thread's account now, or null where the system does not keep one.</summary>
    public static ThreadUsage? Now()
    {
        if (unavailable) return null;
        try
        {
            if (GetRUsage(OfThisThread, out RUsage u) != 0 || GetClock(ThreadCpuClock, out TimeSpec cpu) != 0) return null;
            return new ThreadUsage(cpu.Seconds * 1e6 + cpu.Nanos / 1e3, u.InvoluntarySwitches, u.MinorFaults + u.MajorFaults);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    public static ThreadUsage operator -(ThreadUsage a, ThreadUsage b) => new(a.CpuUs - b.CpuUs, a.Preempted - b.Preempted, a.Faults - b.Faults);
}
