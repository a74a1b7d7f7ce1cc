using System.Runtime.InteropServices;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// The C allocator's handling of large blocks while the game starts (GNU C library only; with
/// any other nothing changes). By default a block of some megabytes is mapped from the system
/// on its own and unmapped when freed, so the next one is fresh memory that must be faulted in
/// and cleared page by page. During the start, large blocks come from the allocator's own heaps
/// and what is freed there stays, so a block faulted in ahead on a thread (<see cref="Fault"/>)
/// and freed just before the graphics driver allocates on that thread is the memory the driver
/// gets. Once the start is over the free memory is given back and the thresholds are those the
/// allocator reaches by itself after freeing one of the start's pictures.
/// </summary>
internal static unsafe class NativeHeap
{
    // mallopt's parameters
    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;
    // the largest block the allocator's heaps hand out (the most it allows for the threshold)
    private const int HeapBlocksUpTo = 32 * 1024 * 1024;
    // after the start: a 2048×2048 picture's block, and twice that kept before trimming, as the
    // allocator sets them by itself once it frees such a block
    private const int MappedAfterStart = 16 * 1024 * 1024 + 4096, TrimAfterStart = 2 * MappedAfterStart;

    private static int keeping;

    /// <summary>Large blocks come from the heaps, and freed ones stay there, until <see cref="StartIsOver"/>.</summary>
    public static void KeepFreedBlocksForStart()
    {
        if (Interlocked.Exchange(ref keeping, 1) == 1) return;
        if (!Set(M_MMAP_THRESHOLD, HeapBlocksUpTo) || !Set(M_TRIM_THRESHOLD, int.MaxValue)) keeping = 0;
    }

    /// <summary>The start's memory handling ends: free memory goes back to the system (on a worker).</summary>
    public static void StartIsOver()
    {
        if (Interlocked.Exchange(ref keeping, 0) == 0) return;
        Set(M_MMAP_THRESHOLD, MappedAfterStart);
        Set(M_TRIM_THRESHOLD, TrimAfterStart);
        ThreadPool.UnsafeQueueUserWorkItem(_ => Trim(), null);
    }

    /// <summary>
    /// A block of <paramref name="bytes"/> from this thread's heap with every page faulted in,
    /// the faulting given up early when <paramref name="stop"/> says so; zero when the block would
    /// not come from a heap (not during the start, or too large) or cannot be had.
    /// </summary>
    public static IntPtr Fault(long bytes, Func<bool> stop)
    {
        if (Volatile.Read(ref keeping) == 0 || bytes > HeapBlocksUpTo) return IntPtr.Zero;
        byte* block = (byte*)NativeMemory.Alloc((nuint)bytes);
        const int Page = 4096, Step = 1 << 20;
        for (long at = 0; at < bytes; at += Step)
        {
            if (stop()) break;
            long end = Math.Min(bytes, at + Step);
            for (long p = at; p < end; p += Page) block[p] = 0;
        }
        return (IntPtr)block;
    }

    public static void Free(IntPtr block) => NativeMemory.Free((void*)block);

    private static bool Set(int parameter, int value)
    {
        try { return mallopt(parameter, value) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static void Trim()
    {
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc.so.6")] private static extern int mallopt(int parameter, int value);
    [DllImport("libc.so.6")] private static extern int malloc_trim(nuint pad);
}
