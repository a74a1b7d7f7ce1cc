using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Engine.Logging;
using Raylib_cs;

namespace Quorvane.Engine.Media.Audio;

/// <summary>
/// Keeps the native sound libraries' own messages off the console while the device opens: the
/// Linux sound library prints a dozen error lines to stderr when a machine has no sound card,
/// and the window library adds its own warning. Their detail goes to the log file at debug
/// level; the sound system says once, in its own words, that sound is off.
/// </summary>
internal static unsafe class NativeSoundLog
{
    private const string AlsaLibrary = "libasound.so.2";
    private static nint setHandler;

    /// <summary>Opens the sound device with the native chatter routed to the log file.</summary>
    public static void Quietly(Action open)
    {
        // the handler is in place only while the device opens: nothing native calls back into
        // this runtime later (at exit, say)
        bool routed = SetAlsaHandler(&OnAlsaError);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { open(); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (routed) SetAlsaHandler(null);
        }
    }

    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (setHandler == 0)
            {
                if (!NativeLibrary.TryLoad(AlsaLibrary, out nint lib)) return false;
                if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out setHandler)) return false;
            }
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
            return set(handler) == 0;
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException)
        {
            Log.Debug($"sound library messages stay on stderr: {e.Message}");
            return false;
        }
    }

    // The library's handler is variadic (a printf format follows); the fixed arguments are read
    // and the format's arguments left alone, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(nint file, int line, nint function, int error, nint format)
    {
        try
        {
            Log.Debug(FormattableString.Invariant(
                $"sound library: {Marshal.PtrToStringUTF8(function)} ({Marshal.PtrToStringUTF8(file)}:{line}) error {error}: {Marshal.PtrToStringUTF8(format)}"));
        }
        catch (Exception)
        {
            // nothing may leave a native callback
        }
    }
}
