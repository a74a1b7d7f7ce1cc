using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Whether an X display can really be opened. The window library does not stop at a display it
/// cannot reach (it goes on into its graphics set-up without a context, see
/// <see cref="GlEntryPoints"/>), so the host asks first, until one connection succeeds for each
/// display name. That connection stays open: a
/// display server closing a connection just before the window opens its own was seen to hold the
/// window back by some 40 ms (a virtual display; an idle connection costs the server nothing).
/// </summary>
internal static class X11Display
{
    private static readonly ConcurrentDictionary<string, nint> opened = new();

    // A display server that many programs reach at once can turn a connection away (seen on a
    // loaded machine with a virtual display): it is asked again for about a second.
    private const int Tries = 20;
    private const int PauseMs = 50;

    public static bool CanOpen(string name)
    {
        if (opened.ContainsKey(name)) return true;
        try
        {
            for (int i = 0; i < Tries; i++)
            {
                nint display = XOpenDisplay(name);
                if (display != 0)
                {
                    // another thread that opened one meanwhile keeps its own: this one goes
                    if (!opened.TryAdd(name, display)) _ = XCloseDisplay(display); // it always returns 0
                    return true;
                }
                Thread.Sleep(PauseMs);
            }
            return false;
        }
        // without the X library there is nothing to ask: the window library says what it finds
        catch (DllNotFoundException) { return true; }
        catch (EntryPointNotFoundException) { return true; }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
