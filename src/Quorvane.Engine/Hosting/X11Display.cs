using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Whether an X display can really be opened. The window library does not survive a display it
/// cannot reach (it goes on into the graphics set-up and the process dies), so the host asks
/// first, once for each display name.
/// </summary>
internal static class X11Display
{
    private static readonly ConcurrentDictionary<string, bool> opened = new();

    public static bool CanOpen(string name) => opened.GetOrAdd(name, static n =>
    {
        try
        {
            nint display = XOpenDisplay(n);
            if (display == 0) return false;
            _ = XCloseDisplay(display); // it always returns 0
            return true;
        }
        // without the X library there is nothing to ask: the window library says what it finds
        catch (DllNotFoundException) { return true; }
        catch (EntryPointNotFoundException) { return true; }
    });

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
