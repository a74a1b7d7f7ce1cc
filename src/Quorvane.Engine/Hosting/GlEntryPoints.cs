using System.Runtime.InteropServices;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// The window library's graphics entry points, filled before its first window opens. When the
/// display turns the library's connection away (a virtual display on a loaded machine does so
/// now and then), the library goes on into its graphics set-up without a context and calls
/// entry points it never filled: the process dies. Filled beforehand with the system library's
/// own entry points, which do nothing while no context is current, that set-up passes without
/// effect and the host tries the window again (see <see cref="WindowHost"/>); a window that
/// opens fills them again from its context. Linux (GLX) only; elsewhere nothing is done.
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static bool filled;
    private static byte* version;

    public static void FillBeforeFirstWindow()
    {
        if (filled || !OperatingSystem.IsLinux()) return;
        filled = true;
        try
        {
            // the loader reads the version first, and without a context there is none to read
            version = (byte*)NativeMemory.Alloc(8);
            "3.3.0\0"u8.CopyTo(new Span<byte>(version, 8));
            // the library finds no extensions without a context and says so: nothing to tell here
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
            Raylib_cs.Rlgl.LoadExtensions((delegate* unmanaged<sbyte*, void*>)&Lookup);
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning); // the host's level
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly]
    private static void* Lookup(sbyte* name)
    {
        if (MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)name).SequenceEqual("glGetString"u8)) return (delegate* unmanaged<int, byte*>)&GetString;
        return (void*)glXGetProcAddressARB((byte*)name);
    }

    [UnmanagedCallersOnly]
    private static byte* GetString(int name) => version;

    [DllImport("libGL.so.1")] private static extern IntPtr glXGetProcAddressARB(byte* name);
}
