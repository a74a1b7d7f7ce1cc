using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvane.WindowTests;

/// <summary>What a desktop's window manager does to a window, sent through the X display the tests run on.</summary>
internal static class X11
{
    public const long NormalState = 1, IconicState = 3;

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern nint XInternAtom(nint display, byte[] nulTerminatedName, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, long[] data, int elements);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nint window, bool propagate, long eventMask, long[] xevent);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);

    /// <summary>Sets a window's WM_STATE property as a window manager does when it iconifies or restores it.</summary>
    public static void SetWmState(nint window, long state) => WithDisplay(d =>
    {
        nint atom = XInternAtom(d, "WM_STATE\0"u8.ToArray(), false);
        _ = XChangeProperty(d, window, atom, atom, 32, 0, new[] { state, 0L }, 2);
    });

    /// <summary>Asks a window to close, as its close button or a window manager's "close" does (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(nint window) => WithDisplay(d =>
    {
        nint protocols = XInternAtom(d, "WM_PROTOCOLS\0"u8.ToArray(), false);
        nint delete = XInternAtom(d, "WM_DELETE_WINDOW\0"u8.ToArray(), false);
        // an XClientMessageEvent in the 24 longs of an XEvent: type, serial, send_event,
        // display, window, message_type, format, then its data (the protocol and a time)
        var e = new long[24];
        e[0] = 33; // ClientMessage
        e[2] = 1;
        e[3] = d;
        e[4] = window;
        e[5] = protocols;
        e[6] = 32;
        e[7] = delete;
        _ = XSendEvent(d, window, false, 0, e);
    });

    /// <summary>The windows that the process <paramref name="pid"/> has opened (as it names itself on them), none while it has not.</summary>
    public static List<nint> WindowsOf(int pid)
    {
        var psi = new ProcessStartInfo("xdotool", $"search --pid {pid}") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => long.TryParse(l.Trim(), out long w) ? (nint)w : 0).Where(w => w != 0).ToList();
    }

    private static void WithDisplay(Action<nint> act)
    {
        nint d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("no X display");
        try
        {
            act(d);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }
}
