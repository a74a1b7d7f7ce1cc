using System.Runtime.InteropServices;

namespace Quorvane.Engine.Platform;

/// <summary>
/// A write past the file-size limit of the process (<c>ulimit -f</c>) ends the process at once
/// on Linux, before anything could be saved or said. Ignoring that signal turns it into the
/// write error a full disk gives, which the game reports and survives.
/// </summary>
public static class FileSizeLimit
{
    private const int SigXfsz = 25;
    private static readonly nint Ignore = 1;

    public static void WriteErrorsInsteadOfEnding()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = Signal(SigXfsz, Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            try { _ = SignalByPlainName(SigXfsz, Ignore); }
            catch (Exception again) when (again is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    // the C library by its full name (the plain one is looked for under several names first,
    // some milliseconds of every start), or by the plain one where it is called otherwise
    [DllImport("libc.so.6", EntryPoint = "signal")]
    private static extern nint Signal(int signal, nint handler);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint SignalByPlainName(int signal, nint handler);
}
