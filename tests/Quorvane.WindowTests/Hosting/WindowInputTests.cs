/*
 * Sends key presses, clicks, minimise requests and size changes to a live game window and checks
 * what the engine reports frame by frame. Each test builds a host, subscribes to the static engine
 * events, then calls Run, which blocks until a frame callback calls Application.Quit or the time
 * limit in the options is reached. Input comes from xdotool processes started on a worker thread,
 * which trades flags and counters with the frame callbacks through Volatile reads and writes.
 * Assertions on the totals follow once the host is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Raylib_cs;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Hosting;

/// <summary>Real input and window changes sent to a real window: short presses, minimise and restore, many sizes.</summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public WindowInputTests(ITestOutputHelper output) => this.output = output;

    private static string Run(string file, string args)
    {
        // Reading ExitCode of a running process throws, so a tool that outlasts the 20 seconds is
        // reported as -1. The text is only logged: a failed xdotool call shows up in the test
        // through the missing presses.
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        p.WaitForExit(20000);
        return $"{file} {args}: exit {(p.HasExited ? p.ExitCode : -1)} {p.StandardError.ReadToEnd().Trim()}";
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own data
    /// folder, given up in Dispose.
    /// </summary>
    private readonly TempFolder data = new("quorvane-input-");

    public void Dispose() => data.Dispose();

    /// <summary>
    /// No frame count is set, so a run whose callback never quits is ended by the seconds given
    /// here.
    /// </summary>
    private EngineOptions Options(string scene, double seconds) => new()
    {
        DataDir = data.Path,
        WindowWidth = 360, WindowHeight = 640, Seconds = seconds, StartScene = scene,
    };

    [WindowFact(Needs = WindowTools.Mouse)]
    public void Presses_shorter_than_a_frame_are_all_seen()
    {
        Log.ToConsole = false;
        const int taps = 10;
        // The pointer starts at -1 so that it can't be taken for the awaited 180 before a frame
        // has reported a position.
        int keyPresses = 0, fingerDowns = 0, fingerUps = 0, pointerX = -1;
        bool ready = false, done = false;
        var options = Options("Placeholder", 40);
        var log = new List<string>();
        using (var host = new WindowHost(options))
        {
            // WasKeyPressed gives one yes or no per frame, so two presses within a frame would add
            // only one. The 50 ms pauses sent between presses, about three frames of 16 ms, keep
            // them apart.
            FrameScheduler.AfterLateUpdate += () =>
            {
                if (TouchInput.WasKeyPressed(Key.A)) keyPresses++;
                if (Time.FrameCount > 10) Volatile.Write(ref ready, true);
                Volatile.Write(ref pointerX, (int)TouchInput.PointerPosition.X);
                if (Volatile.Read(ref done)) Application.Quit();
            };
            TouchInput.FingerDown += _ => fingerDowns++;
            TouchInput.FingerUp += _ => fingerUps++;
            var sender = Task.Run(() =>
            {
                // One stopwatch covers both this wait and the pointer wait below, 20 seconds
                // together. On timeout the sender carries on, so the test ends with wrong counts
                // instead of hanging.
                var wait = Stopwatch.StartNew();
                while (!Volatile.Read(ref ready) && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
                // The position is relative to the window found, and 180 is half its width. The
                // clicks must wait until a frame has seen the pointer there, or they could land
                // outside the window.
                log.Add(Run("xdotool", "search --sync --name ^Quorvane$ mousemove --window %1 180 320"));
                while (Volatile.Read(ref pointerX) != 180 && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
                // Each press lasts 3 ms or nothing at all, far less than a 16 ms frame.
                string keys = string.Concat(Enumerable.Range(0, taps).Select(i => i % 2 == 0 ? "keydown a sleep 0.003 keyup a sleep 0.05 " : "keydown a keyup a sleep 0.05 "));
                // All ten presses go to a single xdotool process, so starting processes adds no
                // time between down and up. Even numbers hold the key for 3 ms and odd ones
                // release it at once, five of each.
                log.Add(Run("xdotool", keys));
                string clicks = string.Concat(Enumerable.Range(0, taps).Select(i => i % 2 == 0 ? "mousedown 1 sleep 0.003 mouseup 1 sleep 0.05 " : "mousedown 1 mouseup 1 sleep 0.05 "));
                log.Add(Run("xdotool", clicks));
                // until the frames have counted every press (a lost one keeps the count short)
                var counting = Stopwatch.StartNew();
                while ((Volatile.Read(ref keyPresses) < taps || Volatile.Read(ref fingerUps) < taps) && counting.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
                // Set even when the counts fell short, because only this flag makes the frame
                // callback quit before the time limit.
                Volatile.Write(ref done, true);
            });
            host.Run();
            // The log is a plain List filled by the sender, so the sender is waited for before the
            // list is read.
            sender.Wait(TimeSpan.FromSeconds(10));
        }
        foreach (var l in log) output.WriteLine(l);
        output.WriteLine($"mouse hook: {MouseButtonHookState()}");
        Assert.Equal(taps, keyPresses);
        Assert.Equal((taps, taps), (fingerDowns, fingerUps));
    }

    /// <summary>
    /// The hook is reached by reflection, so renaming the type or its Reason property still
    /// compiles and fails only here, at run time. The value is for the test output alone.
    /// </summary>
    private static string MouseButtonHookState() =>
        typeof(WindowHost).Assembly.GetType("Quorvane.Engine.Hosting.MouseButtonHook")!.GetProperty("Reason")!.GetValue(null)!.ToString();

    // The X window of the game (the library's own handle is not one).
    private static nint FindWindow()
    {
        var p = Process.Start(new ProcessStartInfo("xdotool", "search --name ^Quorvane$") { RedirectStandardOutput = true })!;
        // xdotool prints one id per line and the last one is taken. Trimming first matters, as the
        // final newline would otherwise leave an empty last entry. With no match the text is
        // empty, parsing fails and the result is 0.
        string id = p.StandardOutput.ReadToEnd().Trim().Split('\n').LastOrDefault();
        p.WaitForExit(5000);
        return long.TryParse(id, out long w) ? (nint)w : 0;
    }

    [WindowFact(Needs = WindowTools.Mouse)]
    public void Minimising_sends_the_pause_notice_and_restoring_the_resume()
    {
        Log.ToConsole = false;
        var notices = new List<bool>();
        var options = Options("Placeholder", 30);
        // The -1 stays if no resume notice comes, which the range check at the end would reject.
        long framesWhileMinimised = -1, framesAtMinimise = 0;
        using (var host = new WindowHost(options))
        {
            nint window = 0;
            // The restore uses the window variable when it runs, by which time frame 1 has filled
            // it in, as the minimise is sent only at frame 20.
            Application.PauseChanged += p =>
            {
                notices.Add(p);
                if (p)
                {
                    framesAtMinimise = Time.FrameCount;
                    // Restored half a second later, from another thread, as a desktop would.
                    Task.Delay(500).ContinueWith(_ => X11.SetWmState(window, X11.NormalState));
                }
                else framesWhileMinimised = Time.FrameCount - framesAtMinimise;
            };
            FrameScheduler.AfterLateUpdate += () =>
            {
                long f = Time.FrameCount;
                if (f == 1) window = FindWindow();
                // No window manager here: tell the window it is iconic the way one would.
                if (f == 20)
                {
                    Assert.NotEqual(0, window);
                    X11.SetWmState(window, X11.IconicState);
                }
                // The extra frames show the loop running again after the restore: with a pause
                // noted at frame 20, the earliest quit is frame 26.
                if (notices.Count == 2 && Time.FrameCount > framesAtMinimise + 5) Application.Quit();
            };
            host.Run();
        }
        // The order counts as well as the number. For the range below, half a second at 16 ms a
        // frame would be about 30 frames, so a loop that kept running goes far beyond 2.
        Assert.Equal(new[] { true, false }, notices);
        // While minimised the game does not run frames.
        Assert.InRange(framesWhileMinimised, 0, 2);
    }

    [WindowFact]
    public void Fifty_window_sizes_leave_resident_memory_where_it_was()
    {
        Log.ToConsole = false;
        // Sizes grow from 300 by 540 to 741 by 1275.
        var sizes = Enumerable.Range(0, 50).Select(i => (w: 300 + i * 9, h: 540 + i * 15)).ToList();
        long before = 0, after = 0, peak = 0;
        int step = -1;
        var options = Options(null, 120);
        try
        {
            using var host = new WindowHost(options);
            long returned = 0;
            FrameScheduler.AfterLateUpdate += () =>
            {
                long f = Time.FrameCount;
                // Frame 150 takes the baseline and switches the resizing on. From then on only
                // frames divisible by 4 act: the 50 sizes go out at frames 152 to 348, the first
                // size returns at 352, and the last measurement falls on frame 412, 60 frames
                // later.
                if (f == 150) { before = Rss(settle: true); step = 0; }
                if (step < 0 || f % 4 != 0) return;
                if (step < sizes.Count)
                {
                    var (w, h) = sizes[step++];
                    Raylib.SetWindowSize(w, h);
                    // The step has already moved on, so this samples after the 10th, 20th, 30th,
                    // 40th and 50th size. The peak is only reported, so no collection is forced
                    // for it.
                    if (step % 10 == 0) peak = Math.Max(peak, Rss(settle: false));
                }
                else if (returned == 0)
                {
                    Raylib.SetWindowSize(360, 640);
                    returned = f;
                }
                else if (f >= returned + 60 && after == 0)
                {
                    after = Rss(settle: true);
                    Application.Quit();
                }
            };
            host.Run();
        }
        finally
        {
            // This state is static and outlives the host, so it is put back even when the run
            // throws, for the tests that follow.
            Game.Reset();
            Root.SceneSteps = Root.DefaultSceneSteps();
        }
        output.WriteLine($"resident memory: {before / 1048576} MiB at the first size, {peak / 1048576} MiB at most while resizing, {after / 1048576} MiB back at the first size");
        // A zero means that the measuring frame was never reached or that no VmRSS line was found.
        Assert.True(before > 0 && after > 0, "the run did not get through the sizes");
        // Ten percent is allowed for noise: from 200 MiB, up to 220 MiB passes.
        Assert.True(after <= before * 1.10, $"resident memory grew from {before / 1048576} MiB to {after / 1048576} MiB");
    }

    private static long Rss(bool settle)
    {
        if (settle)
        {
            // CompactOnce applies to the next blocking full collection and then resets itself. The
            // second collection frees objects that the first one could only hand to their
            // finalizers.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, true, true);
        }
        // Linux gives the figure in kB as the second word of the line, so 204800 becomes 209715200
        // bytes, or 200 MiB.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }
}
