namespace Quorvane.Engine.Core;

/// <summary>Application notices (focus, pause, quit) and the quit request.</summary>
public static class Application
{
    public static bool HasFocus { get; private set; } = true;
    public static bool IsPaused { get; private set; }
    // set from a signal handler's thread too, read by the frame loop
    private static volatile bool quitRequested;
    public static bool QuitRequested { get => quitRequested; private set => quitRequested = value; }

    /// <summary>True in a headless run (no window, no drawing, no sound device).</summary>
    public static bool IsHeadless { get; internal set; }

    /// <summary>Command-line options given to the host (name without dashes to value; flags map to "true").</summary>
    public static IReadOnlyDictionary<string, string> Options { get; internal set; } = new Dictionary<string, string>();

    /// <summary>Keep the screen from sleeping (honoured by hosts that can).</summary>
    public static bool KeepScreenOn { get; set; }

    public static event Action<bool>? FocusChanged;
    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;

    public static void Quit() => QuitRequested = true;

    /// <summary>True once the game has told that its start is over (its main screen is up).</summary>
    public static bool Started { get; private set; }

    /// <summary>
    /// The game tells that its start is over: the window logs when it has drawn that screen, and
    /// what the start read ahead and nobody took is let go.
    /// </summary>
    public static void MarkStarted()
    {
        Started = true;
        Prefetch.Clear();
    }

    /// <summary>
    /// Sent once a start by the host, after the first frame that showed the started game (drawn,
    /// in a window): work that must not slow the start begins here.
    /// </summary>
    public static event Action? FirstScreenShown;
    private static bool firstScreenShown;

    internal static void NotifyFirstScreenShown()
    {
        if (firstScreenShown || !Started) return;
        firstScreenShown = true;
        FirstScreenShown?.Invoke();
    }

    /// <summary>Time since the operating system started this process.</summary>
    public static TimeSpan SinceProcessStart => DateTime.Now - ProcessStart;

    // The process's start; a launcher script that builds first and then replaces itself by the
    // game (keeping its process) says when it did so in QUORVANE_LAUNCHED (ms since 1970), so
    // the build is not counted. A value from before this process began (inherited) is ignored.
    private static DateTime ProcessStart
    {
        get
        {
            DateTime started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            if (long.TryParse(Environment.GetEnvironmentVariable("QUORVANE_LAUNCHED"), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out long ms))
            {
                DateTime launched = DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime;
                if (launched > started && launched <= DateTime.Now) return launched;
            }
            return started;
        }
    }

    /// <summary>Sent by the hosts when the window gains or loses focus.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
        FrameScheduler.Broadcast(b => b.SendFocus(hasFocus));
    }

    /// <summary>Sent by the hosts when the window is minimised (paused) or restored.</summary>
    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
        FrameScheduler.Broadcast(b => b.SendPause(paused));
    }

    internal static void NotifyQuit()
    {
        Quitting?.Invoke();
        FrameScheduler.Broadcast(b => b.SendQuit());
    }

    internal static void Reset()
    {
        HasFocus = true;
        IsPaused = false;
        QuitRequested = false;
        Started = false;
        firstScreenShown = false;
        FirstScreenShown = null;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
    }
}
