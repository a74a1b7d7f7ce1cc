using System.Runtime.InteropServices;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// The C allocator's handling of large blocks while the game starts (GNU C library only; with
/// any other nothing changes). By default a block of some megabytes is mapped from the system
/// on its own and unmapped when freed, so the next one is fresh memory that must be faulted in
/// and cleared page by page. During the start, large blocks come from the allocator's heaps
/// instead, so a block faulted in ahead on a thread (<see cref="Fault"/>) and freed just before
/// the graphics driver allocates on that thread is the memory the driver gets. Each such block
/// is followed by a small fence block, so that freeing it never joins the free end of its heap,
/// which the allocator would give back to the system at once. Once the start is over, the
/// thresholds are those the allocator reaches by itself after freeing one of the start's
/// pictures, and the free memory of every heap is given back.
/// </summary>
internal static unsafe class NativeHeap
{
    // mallopt's parameters
    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;
    // the largest block the allocator's heaps hand out (the most it allows for the threshold)
    private const int HeapBlocksUpTo = 32 * 1024 * 1024;
    // after the start: a 2048×2048 picture's mapped block, and twice that kept free at a heap's
    // end, as the allocator sets them by itself once it unmaps such a block
    private const int MappedAfterStart = 16 * 1024 * 1024 + 4096, TrimAfterStart = 2 * MappedAfterStart;

    private static int largeFromHeaps;

    /// <summary>Large blocks come from the heaps until <see cref="StartIsOver"/>.</summary>
    public static void LargeBlocksFromHeapsForStart()
    {
        if (Interlocked.Exchange(ref largeFromHeaps, 1) == 1) return;
        if (!Set(M_MMAP_THRESHOLD, HeapBlocksUpTo)) largeFromHeaps = 0;
    }

    /// <summary>The start's handling of large blocks ends: free memory goes back to the system (on a worker).</summary>
    public static void StartIsOver()
    {
        if (Interlocked.Exchange(ref largeFromHeaps, 0) == 0) return;
        Set(M_MMAP_THRESHOLD, MappedAfterStart);
        Set(M_TRIM_THRESHOLD, TrimAfterStart);
        ThreadPool.UnsafeQueueUserWorkItem(_ => Trim(), null);
    }

    /// <summary>
    /// A block of <paramref name="bytes"/> from this thread's heap with every page faulted in (the
    /// faulting given up early when <paramref name="stop"/> says so), and the small fence block
    /// after it; zeros when the block would not come from a heap (not during the start, or too
    /// large). Free the block with <see cref="Free"/> and, once it has been taken again, the fence.
    /// </summary>
    public static (IntPtr block, IntPtr fence) Fault(long bytes, Func<bool> stop)
    {
        if (Volatile.Read(ref largeFromHeaps) == 0 || bytes > HeapBlocksUpTo) return (IntPtr.Zero, IntPtr.Zero);
        byte* block = (byte*)NativeMemory.Alloc((nuint)bytes);
        byte* fence = (byte*)NativeMemory.Alloc(64);
        const int Page = 4096, Step = 1 << 20;
        for (long at = 0; at < bytes; at += Step)
        {
            if (stop()) break;
            long end = Math.Min(bytes, at + Step);
            for (long p = at; p < end; p += Page) block[p] = 0;
        }
        return ((IntPtr)block, (IntPtr)fence);
    }

    public static void Free(IntPtr block)
    {
        if (block != IntPtr.Zero) NativeMemory.Free((void*)block);
    }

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
