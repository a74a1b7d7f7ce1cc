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
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint Signal(int signal, nint handler);
}
