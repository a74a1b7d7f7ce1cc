using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture = Quorvane.Engine.Rendering.Texture;

namespace Quorvane.Benchmarks;

/// <summary>
/// The window measurements, each against a plain Raylib-cs program in the same conditions:
/// <list type="bullet">
/// <item><c>window</c>: the first world of an hour's save in the window, uncapped, with a player
/// tapping customers out and collecting, then the same recorded frame replayed with plain Raylib calls, in alternating blocks in one window; frame time and
/// CPU time per frame of both and their ratio (target at most 1.10), with the frame's quads,
/// textures and texture switches.</item>
/// <item><c>startup</c>: the game as it ships (out/desktop), a new process each time, to its
/// first frame and to the main screen with a save (the times its log gives), against a plain
/// Raylib window's first frame (target at most 1.5 times on a quiet machine).</item>
/// <item><c>memory</c>: resident memory of the window game as it ships (the published game in
/// out/desktop, with its own runtime settings) S seconds after its start, against the plain
/// program showing the game's recorded frame for as long (target at most 1.3 times); both read
/// from outside, by kind of mapping.</item>
/// </list>
/// Every one runs its windows in child processes; without a display they run under xvfb-run.
/// </summary>
public static class WindowBenchmark
{
    internal static string Self => typeof(WindowBenchmark).Assembly.Location;

    // ---- parents ----

    public static int Window(string[] args)
    {
        string dir = PrepareSave();
        var outp = Child("child-window", dir);
        Console.Write(outp);
        return 0;
    }

    public static int Startup(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 5;
        // One display for every run (as the memory benchmark): the game and the plain program meet the same server.
        if (!WindowHost.DisplayAvailable)
        {
            Console.Write(Run(new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1400x24", "dotnet", Self, "startup", runs.ToString(CultureInfo.InvariantCulture) } }));
            return 0;
        }
        string shipped = ShippedGame();
        string saved = PrepareSave();
        bool verbose = Environment.GetEnvironmentVariable("QUORVANE_BENCH_VERBOSE") == "1";
        var first = new List<double>(); var main = new List<double>(); var raw = new List<double>();
        double firstStart = 0;
        try
        {
            // Run 0 is the first start in a new data folder; like a player's, each later start
            // finds the compilation profile the one before it left in the folder's cache.
            for (int i = 0; i <= runs; i++)
            {
                // The game as it ships (./run.sh's build and runtime settings), on a fresh copy of the save each time.
                string dir = GameSession.CopyFolder(saved, Directory.CreateTempSubdirectory("quorvane-bench-startup-").FullName);
                try
                {
                    Run(new ProcessStartInfo("dotnet") { ArgumentList = { shipped, "--data", dir, "--size", "720x1280", "--fps", "0", "--frames", "300" } });
                    var log = File.ReadAllLines(Path.Combine(dir, "logs", "game.log"));
                    if (verbose)
                        foreach (var l in log.Where(l => l.Contains("start-up:", StringComparison.Ordinal))) Console.WriteLine("  " + l);
                    string cache = Path.Combine(dir, "cache");
                    if (Directory.Exists(cache)) GameSession.CopyFolder(cache, Directory.CreateDirectory(Path.Combine(saved, "cache")).FullName);
                    if (i == 0) { firstStart = Milestone(log, "the game's first screen was drawn "); continue; }
                    first.Add(Milestone(log, "the first frame was drawn "));
                    main.Add(Milestone(log, "the game's first screen was drawn "));
                }
                finally { Directory.Delete(dir, true); }
                raw.Add(Numbers(Run(new ProcessStartInfo("dotnet") { ArgumentList = { Self, "child-startup-raw" } }))[0]);
            }
        }
        finally { Directory.Delete(saved, true); }
        double f = Median(first), m = Median(main), rf = Median(raw);
        Console.WriteLine($"start-up (median of {runs} new processes of the game in out/desktop): first frame {f:F0} ms, main screen with a save {m:F0} ms; plain Raylib window's first frame {rf:F0} ms");
        Console.WriteLine($"(the first start in a new data folder, before the runtime's compilation profile is recorded: main screen {firstStart:F0} ms)");
        Console.WriteLine($"start-up to the main screen / plain first frame: {m / rf:F2} (target at most 1.5 on a quiet machine)");
        return 0;
    }

    // The milliseconds of a "start-up: ... N ms after the process started" line of the game's log.
    private static double Milestone(string[] log, string what)
    {
        string line = log.LastOrDefault(l => l.Contains("start-up: " + what, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the game's log has no line \"start-up: {what}...\" (did it reach its main screen in 300 frames?)");
        string rest = line[(line.IndexOf(what, StringComparison.Ordinal) + what.Length)..];
        return double.Parse(rest[..rest.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    public static int Memory(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 60;
        // The children are watched from here (their resident set read at the same moment of
        // their run), so this process needs the display itself rather than each child.
        if (!WindowHost.DisplayAvailable)
        {
            Console.Write(Run(new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1400x24", "dotnet", Self, "memory", seconds.ToString(CultureInfo.InvariantCulture) } }));
            return 0;
        }
        string shipped = ShippedGame();
        string dir = PrepareSave();
        try
        {
            string frame = Path.Combine(dir, "frame.bin");
            Child("child-frame", dir, frame);
            string run = (seconds + 5).ToString(CultureInfo.InvariantCulture);
            // The game as it ships (its own runtime settings), on the built-up save.
            var game = Watch(new ProcessStartInfo("dotnet") { ArgumentList = { shipped, "--data", dir, "--size", "720x1280", "--seconds", run } }, seconds);
            string report = File.ReadLines(Path.Combine(dir, "logs", "game.log")).LastOrDefault(l => l.Contains("memory: resident", StringComparison.Ordinal)) ?? "(no memory line in the game's log)";
            var plain = Watch(new ProcessStartInfo("dotnet") { ArgumentList = { Self, "child-rss-raw", frame, run } }, seconds);
            Console.WriteLine($"game (out/desktop): {game.Kinds}");
            Console.WriteLine($"  at quit: {report[(report.IndexOf("memory: ", StringComparison.Ordinal) + 8)..]}");
            Console.WriteLine($"plain: {plain.Kinds}");
            Console.Write(Details(plain.Output));
            Console.WriteLine($"resident memory {seconds} s after start: window game {game.Rss:F0} MiB, plain Raylib program showing its frame {plain.Rss:F0} MiB; ratio {game.Rss / plain.Rss:F2} (target at most 1.3)");
        }
        finally { Directory.Delete(dir, true); }
        return 0;
    }

    // The published game beside this program's own folder (scripts/bench.sh memory publishes it).
    private static string ShippedGame()
    {
        string repo = Path.GetDirectoryName(Path.GetFullPath(AssetStore.Root))!;
        string game = Path.Combine(repo, "out", "desktop", "Quorvane.Desktop.dll");
        if (!File.Exists(game)) throw new FileNotFoundException($"the published game is missing: {game} (scripts/bench.sh memory publishes it; ./run.sh does too)");
        return game;
    }

    private readonly record struct Footprint(double Rss, string Kinds, string Output);

    // Starts a window process, reads its resident set by kind after the given seconds, waits for its end.
    private static Footprint Watch(ProcessStartInfo psi, int seconds)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        if (p.HasExited) throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} ended early ({p.ExitCode}): {err.Result}");
        var (rss, kinds) = ResidentByKind(p.Id);
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new InvalidOperationException($"{psi.FileName} did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', psi.ArgumentList)} failed ({p.ExitCode}): {err.Result}");
        return new Footprint(rss, kinds, output.Result);
    }

    // The resident set of a process in MiB, and how it splits by what is mapped.
    internal static (double total, string kinds) ResidentByKind(int pid)
    {
        var kinds = new Dictionary<string, long>();
        string kind = "other";
        string runtime = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(typeof(object).Assembly.Location)))!; // …/dotnet/shared/Microsoft.NETCore.App/version
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (IsMappingLine(line))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string path = parts.Length > 5 ? parts[5].Trim() : "";
                kind = path switch
                {
                    "" => "anonymous",
                    "[heap]" => "native heap",
                    _ when path.Contains("doublemapper", StringComparison.Ordinal) => "compiled code",
                    _ when path.StartsWith(Path.GetDirectoryName(runtime)!, StringComparison.Ordinal) => "runtime",
                    _ when path.EndsWith(".dll", StringComparison.Ordinal) || path.Contains("/out/", StringComparison.Ordinal) => "program",
                    _ when path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal) || path.Contains("libGL", StringComparison.Ordinal) || path.Contains("libgallium", StringComparison.Ordinal) => "graphics driver",
                    _ when path.StartsWith('[') => "anonymous",
                    _ when path.StartsWith('/') => "other files",
                    _ => "other",
                };
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            long kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            kinds[kind] = kinds.GetValueOrDefault(kind) + kb;
        }
        long total = kinds.Values.Sum();
        string text = string.Join(", ", kinds.OrderByDescending(k => k.Value).Select(k => FormattableString.Invariant($"{k.Key} {k.Value / 1024.0:F1}")));
        return (total / 1024.0, FormattableString.Invariant($"{total / 1024.0:F0} MiB = {text}"));
    }

    private static readonly System.Buffers.SearchValues<char> AddressChars = System.Buffers.SearchValues.Create("0123456789abcdef-");

    // A mapping's first line: "start-end perms offset dev inode [path]"; its fields follow as "Name: value".
    private static bool IsMappingLine(string line)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return space > 0 && line.IndexOf('-', StringComparison.Ordinal) is int dash && dash > 0 && dash < space &&
               !line.AsSpan(0, space).ContainsAnyExcept(AddressChars);
    }

    // A data folder holding the save of an hour's play (made headless, written at quit), its
    // clock ending about now: the window game runs on the system clock, so the headless clock's
    // record goes.
    private static string PrepareSave()
    {
        string dir = GameSession.PrepareSave();
        File.Delete(Path.Combine(dir, HeadlessHost.ClockFileName));
        return dir;
    }

    private static string Child(params string[] args)
    {
        var psi = WindowHost.DisplayAvailable
            ? new ProcessStartInfo("dotnet") { ArgumentList = { Self } }
            : new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1400x24", "dotnet", Self } };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Run(psi);
    }

    internal static string Run(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', psi.ArgumentList)} failed ({p.ExitCode}): {err.Result}");
        return o;
    }

    private static string Details(string output) =>
        string.Concat(output.Split('\n').Where(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l + "\n"));

    private static double[] Numbers(string output) =>
        output.Split('\n').Where(l => l.StartsWith("= ", StringComparison.Ordinal)).Select(l => double.Parse(l[2..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    internal static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static void Print(double v) => Console.WriteLine("= " + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    // ---- children ----

    public static int ChildStartupRaw(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(720, 1280, "Quorvane");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.EndDrawing();
        Print(SinceProcessStart());
        Raylib.CloseWindow();
        return 0;
    }

    // After a resumed save the customers come back one a second, walk to their spots and fish
    // their share before the first of them waits to be tapped out: the frame is recorded once the
    // player has tapped a few out (the floor full and turning over), within two minutes.
    private const int FillTaps = 4;
    private const double FillSecondsAtMost = 120;

    // Opens the game on the save, plays until the shop floor is full again with the player
    // tapping, and gives back a recorded frame.
    private static (WindowHost host, RecordingGraphics frame, WindowTapper player) OpenGame(string dir, int fps = 0)
    {
        var host = Open(dir, fps);
        var player = new WindowTapper(host);
        var played = Stopwatch.StartNew();
        while (player.CustomersOut < FillTaps && played.Elapsed.TotalSeconds < FillSecondsAtMost)
        {
            player.BeforeFrame();
            host.RunFrame();
        }
        player.Reset();
        return (host, Record(host), player);
    }

    // The game on the save, at its main screen.
    private static WindowHost Open(string dir, int fps)
    {
        Log.ToConsole = false;
        GameAssembly.Register(); // as the game's program does
        var host = new WindowHost(new EngineOptions { DataDir = dir, Fps = fps, WindowWidth = 720, WindowHeight = 1280 });
        Quorvane.Engine.Hosting.Engine.LoadStartScene();
        for (int i = 0; i < 1000 && !(SaveIOComponent.Instance?.HasSaveTimer() ?? false); i++) host.RunFrame();
        return host;
    }

    private static RecordingGraphics Record(WindowHost host)
    {
        var rec = new RecordingGraphics();
        rec.BeginFrame();
        host.Tee = rec;
        host.RunFrame();
        host.Tee = null;
        return rec;
    }

    public static int ChildWindow(string[] args)
    {
        var (host, frame, player) = OpenGame(args[0]);
        var replay = new RawReplay(frame, ((RaylibGraphics)host.Graphics).Viewport);
        Console.WriteLine($"recorded frame: {replay.Quads} quads ({replay.GlyphQuads} glyphs) over {replay.Textures} textures, {replay.Switches} texture switches");
        const int block = 60, blocks = 20;
        var ratios = new List<double>();
        var gameTimes = new List<double>(); var rawTimes = new List<double>();
        double gameCpu = 0, rawCpu = 0;
        var self = Process.GetCurrentProcess();
        for (int b = 0; b < blocks; b++)
        {
            var g = new List<double>(); var r = new List<double>();
            var cpu0 = self.TotalProcessorTime;
            for (int i = 0; i < block; i++)
            {
                player.BeforeFrame();
                long t = Stopwatch.GetTimestamp();
                host.RunFrame();
                g.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            self.Refresh();
            var cpu1 = self.TotalProcessorTime;
            for (int i = 0; i < block; i++) { long t = Stopwatch.GetTimestamp(); replay.Frame(); r.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds); }
            self.Refresh();
            var cpu2 = self.TotalProcessorTime;
            if (b == 0) continue; // warm-up pair
            gameCpu += (cpu1 - cpu0).TotalMilliseconds / block;
            rawCpu += (cpu2 - cpu1).TotalMilliseconds / block;
            double gm = Median(g), rm = Median(r);
            gameTimes.Add(gm); rawTimes.Add(rm);
            ratios.Add(gm / rm);
        }
        Console.WriteLine($"window frame (uncapped, medians of {blocks - 1} pairs of {block}-frame blocks): game {Median(gameTimes):F2} ms, plain Raylib replay {Median(rawTimes):F2} ms");
        Console.WriteLine($"CPU time a frame (all threads): game {gameCpu / (blocks - 1):F2} ms, replay {rawCpu / (blocks - 1):F2} ms");
        Console.WriteLine($"window frame / plain replay: {Median(ratios):F2} (pairwise median; target at most 1.10)");
        Console.WriteLine($"the player tapped {player.Taps} times in the game's blocks ({player.CustomersOut} customers out, {player.Collects} collections at the counter)");
        // The main thread's CPU time a frame, uncapped and paced at 60 frames a second as the
        // game's own loop paces them (its wait between frames), in alternating blocks.
        const int paced = 300;
        var cpuRatios = new List<double>(); var uncappedCpu = new List<double>(); var pacedCpu = new List<double>();
        for (int b = 0; b < 3; b++)
        {
            double c0 = ThreadCpu.Milliseconds;
            for (int i = 0; i < paced; i++) { player.BeforeFrame(); host.RunFrame(); }
            double c1 = ThreadCpu.Milliseconds;
            double next = host.Now, period = 1.0 / 60;
            for (int i = 0; i < paced; i++)
            {
                player.BeforeFrame();
                host.RunFrame();
                next += period;
                double now = host.Now;
                if (next < now - period) next = now;
                host.WaitUntil(next);
            }
            double c2 = ThreadCpu.Milliseconds;
            uncappedCpu.Add((c1 - c0) / paced);
            pacedCpu.Add((c2 - c1) / paced);
            cpuRatios.Add((c2 - c1) / (c1 - c0));
        }
        Console.WriteLine($"main thread CPU time a frame: uncapped {Median(uncappedCpu):F2} ms, at 60 frames a second {Median(pacedCpu):F2} ms: " +
                          $"{Median(cpuRatios):F2} (median of 3 pairs of {paced}-frame blocks; target at most 1.10)");
        replay.Dispose();
        host.Dispose();
        return 0;
    }

    // The frame the plain program shows: the game on the save, its customers walking, one frame recorded.
    public static int ChildFrame(string[] args)
    {
        var (host, frame, _) = OpenGame(args[0]);
        RawReplay.Save(frame, args[1]);
        host.Dispose();
        return 0;
    }

    public static int ChildRssRaw(string[] args)
    {
        int seconds = int.Parse(args[1], CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(720, 1280, "Quorvane");
        Raylib.SetTargetFPS(60);
        var replay = RawReplay.Load(args[0]);
        // What reading the frame left behind goes, as the game gives back what its loading left.
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) replay.Frame();
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"  managed heap {gc.HeapSizeBytes / 1048576.0:F0} MiB, committed {gc.TotalCommittedBytes / 1048576.0:F0} MiB");
        // Textures go before the window: unloading them without its context crashes.
        replay.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>
/// The player of the window benchmark: every half second it taps out the customers who wait with
/// their catch and collects at the counter, one tap every other frame. A tap moves the window's
/// mouse onto the button and presses the left button there; the window reads the release at its
/// next look at the mouse, so the interface's own ray cast decides what is hit, as for a player.
/// </summary>
internal sealed class WindowTapper
{
    private readonly WindowHost host;
    private readonly Queue<(Quorvane.Engine.UI.Selectable Button, bool Customer)> due = new();
    private int frame, wait;

    public int Taps, CustomersOut, Collects;

    public WindowTapper(WindowHost host) => this.host = host;

    public void Reset() => Taps = CustomersOut = Collects = 0;

    public void BeforeFrame()
    {
        frame++;
        if (wait > 0) { wait--; return; }
        if (due.Count == 0)
        {
            if (frame % 30 != 0) return;
            World? first = Root.Instance.EntityScene.GetComponent<WorldComponent>()?.GetFirstChild();
            if (first == null || Quorvane.Pacing.GameProbe.Popups().Count > 0) return;
            foreach (CustomerView c in Quorvane.Pacing.GameProbe.Customers(first))
                if (c.customerExitBtn != null && Quorvane.Pacing.GameProbe.Shown(c.customerExitBtn)) due.Enqueue((c.customerExitBtn, true));
            CashierCounterView? counter = CashierCounterViewHelper.FirstCounterView(Root.Instance.EntityScene);
            if (counter?.collectButton != null && Quorvane.Pacing.GameProbe.Shown(counter.collectButton)) due.Enqueue((counter.collectButton, false));
            return;
        }
        var (button, customer) = due.Dequeue();
        if (!Quorvane.Pacing.GameProbe.Shown(button) || PlayerHand.ScreenPoint(button) is not { } p || !PlayerHand.OnScreen(p)) return;
        // game screen pixels (origin bottom-left) to the window's (origin top-left)
        var (vx, vy, _, vh) = ((RaylibGraphics)host.Graphics).Viewport;
        Raylib.SetMousePosition((int)MathF.Round(p.X + vx), (int)MathF.Round(vy + vh - p.Y));
        Quorvane.Engine.Input.TouchInput.SetPointer(p);
        Quorvane.Engine.Input.TouchInput.SetFinger(0, p, true);
        Taps++;
        if (customer) CustomersOut++; else Collects++;
        wait = 1;
    }
}

/// <summary>CPU time of the calling thread (the clock the kernel keeps for each thread).</summary>
internal static class ThreadCpu
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static double Milliseconds => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
}

/// <summary>A recorded frame drawn again with plain Raylib-cs calls and textures of its own.</summary>
internal sealed class RawReplay : IDisposable
{
    private readonly record struct Cmd(DrawKind Kind, int Texture, RectF Source, Vector2 BL, Vector2 BR, Vector2 TR, Vector2 TL, Quorvane.Engine.Rendering.Color Color, RectF Clip);

    private readonly List<Cmd> cmds = new();
    private readonly List<Texture2D> textures = new();
    private readonly List<(int w, int h)> sizes = new();
    private readonly (int x, int y, int w, int h) view;

    public int Quads { get; private set; }
    public int GlyphQuads { get; private set; }
    public int Textures => textures.Count;
    public int Switches { get; private set; }

    public RawReplay(RecordingGraphics frame, (int, int, int, int) viewport)
    {
        view = viewport;
        var index = new Dictionary<Texture, int>();
        int lastTexture = -2;
        foreach (var c in frame.Commands)
        {
            int t = -1;
            if (c.Kind == DrawKind.Quad)
            {
                var tex = c.Texture ?? Texture.White;
                if (!index.TryGetValue(tex, out t))
                {
                    index[tex] = t = textures.Count;
                    textures.Add(Upload(tex.Width, tex.Height, RaylibGraphics.PixelsOf(tex), tex.PointFilter));
                    sizes.Add((tex.Width, tex.Height));
                }
                Quads++;
                if (tex.Name?.StartsWith("glyphs-", StringComparison.Ordinal) == true) GlyphQuads++;
                if (t != lastTexture) { Switches++; lastTexture = t; }
            }
            cmds.Add(new Cmd(c.Kind, t, c.Source, c.BL, c.BR, c.TR, c.TL, c.Color, c.Clip));
        }
    }

    private RawReplay((int, int, int, int) viewport) => view = viewport;

    private static unsafe Texture2D Upload(int w, int h, byte[] rgba, bool point)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, point ? TextureFilter.Point : TextureFilter.Bilinear);
            return t;
        }
    }

    /// <summary>One frame: clear, every quad and clip in order, swap.</summary>
    public void Frame()
    {
        var (vx, vy, vw, vh) = view;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.BeginScissorMode(vx, vy, vw, vh);
        foreach (var c in cmds)
        {
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    Raylib.DrawRectangle(vx, vy, vw, vh, new RlColor(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8));
                    break;
                case DrawKind.Quad:
                {
                    var tex = textures[c.Texture];
                    var (tw, th) = sizes[c.Texture];
                    float u0 = c.Source.X / tw, u1 = c.Source.XMax / tw, v0 = c.Source.Y / th, v1 = c.Source.YMax / th;
                    if (c.Source.Width <= 0) { u0 = 0; u1 = 1; v0 = 0; v1 = 1; }
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8);
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(vx + c.TL.X, vy + vh - c.TL.Y);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(vx + c.BL.X, vy + vh - c.BL.Y);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(vx + c.BR.X, vy + vh - c.BR.Y);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(vx + c.TR.X, vy + vh - c.TR.Y);
                    Rlgl.End();
                    break;
                }
                case DrawKind.PushClip:
                    Rlgl.DrawRenderBatchActive();
                    Raylib.BeginScissorMode(vx + (int)c.Clip.X, vy + (int)(vh - c.Clip.YMax), (int)c.Clip.Width, (int)c.Clip.Height);
                    break;
                case DrawKind.PopClip:
                    Rlgl.DrawRenderBatchActive();
                    Raylib.BeginScissorMode(vx, vy, vw, vh);
                    break;
            }
        }
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    /// <summary>Writes the frame's textures and commands for a plain program in another process.</summary>
    public static void Save(RecordingGraphics frame, string file)
    {
        var index = new Dictionary<Texture, int>();
        var list = new List<Texture>();
        foreach (var c in frame.Commands)
            if (c.Kind == DrawKind.Quad && !index.ContainsKey(c.Texture ?? Texture.White)) { index[c.Texture ?? Texture.White] = list.Count; list.Add(c.Texture ?? Texture.White); }
        using var w = new BinaryWriter(File.Create(file));
        w.Write(list.Count);
        foreach (var t in list) { w.Write(t.Width); w.Write(t.Height); w.Write(t.PointFilter); w.Write(RaylibGraphics.PixelsOf(t)); }
        w.Write(frame.Commands.Count);
        foreach (var c in frame.Commands)
        {
            w.Write((int)c.Kind); w.Write(c.Kind == DrawKind.Quad ? index[c.Texture ?? Texture.White] : -1);
            foreach (var f in new[] { c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height, c.BL.X, c.BL.Y, c.BR.X, c.BR.Y, c.TR.X, c.TR.Y, c.TL.X, c.TL.Y, c.Clip.X, c.Clip.Y, c.Clip.Width, c.Clip.Height })
                w.Write(f);
            w.Write(c.Color.R8); w.Write(c.Color.G8); w.Write(c.Color.B8); w.Write(c.Color.A8);
        }
    }

    public static RawReplay Load(string file)
    {
        var r = new RawReplay((0, 0, 720, 1280));
        using var rd = new BinaryReader(File.OpenRead(file));
        int n = rd.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            int w = rd.ReadInt32(), h = rd.ReadInt32();
            bool point = rd.ReadBoolean();
            var data = rd.ReadBytes(w * h * 4);
            r.textures.Add(Upload(w, h, data, point));
            r.sizes.Add((w, h));
        }
        int m = rd.ReadInt32();
        for (int i = 0; i < m; i++)
        {
            var kind = (DrawKind)rd.ReadInt32();
            int t = rd.ReadInt32();
            var f = new float[16];
            for (int k = 0; k < 16; k++) f[k] = rd.ReadSingle();
            var color = Quorvane.Engine.Rendering.Color.FromBytes(rd.ReadByte(), rd.ReadByte(), rd.ReadByte(), rd.ReadByte());
            r.cmds.Add(new Cmd(kind, t, new RectF(f[0], f[1], f[2], f[3]), new(f[4], f[5]), new(f[6], f[7]), new(f[8], f[9]), new(f[10], f[11]), color, new RectF(f[12], f[13], f[14], f[15])));
        }
        return r;
    }

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
