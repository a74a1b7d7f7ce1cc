using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Benchmarks;

/// <summary>
/// Headless frames of the game a player plays: the save of an hour's play, resumed, with the
/// scripted player tapping customers out and collecting at the counter through the engine's touch
/// input; then ten times as many real customers (ten seats a spot, spawned ten times as fast),
/// who walk in, sit, fish and pay as today's do. Every frame is timed on its own (also those the
/// player's taps step, never the player's own thinking), without and with the drawing
/// submitted (recorded headless), and each figure gives the median, the mean, the 99th
/// percentile and the worst frame, the bytes the frames allocate and the gen-0 collections.
/// Targets: at 1× at most 50 µs a frame on average and no frame over 2 ms other than a save's;
/// at 10× at most 3 times the 1× frame; at most 1 KB allocated a frame at 10× too; no gen-0
/// collection in a minute at 1×.
/// </summary>
public static class LogicBenchmark
{
    private const double SaveFrameMs = 2;

    /// <summary>
    /// "logic [S] [N]": N runs (default 3), each a new process playing S seconds (default 600) of
    /// every figure, and the medians over the runs. "logic S profile [10x]" times each part of the
    /// frame by type instead; "logic S spikes [10x]" shows each frame of a millisecond or more
    /// with what it did; "logic S 1x" plays today's customers only, in this process (for a
    /// profiler's trace of that frame; "10x" likewise).
    /// </summary>
    public static int Run(string[] args)
    {
        var numbers = args.Select(a => int.TryParse(a, out int n) ? n : -1).Where(n => n >= 0).ToList();
        int seconds = numbers.Count > 0 ? numbers[0] : 600;
        int runs = numbers.Count > 1 ? Math.Max(1, numbers[1]) : 3;
        Console.WriteLine($"load average before: {Load.Average}");
        Console.WriteLine("making the save of an hour's play (the pacing tool's player) ...");
        string save = GameSession.PrepareSave();
        try
        {
            if (args.Contains("spikes"))
            {
                using var game = GameSession.Resume(save);
                if (args.Contains("10x")) game.Crowd(10);
                return Spikes(game, seconds);
            }
            if (args.Contains("profile") || args.Contains("1x") || args.Contains("10x"))
                return RunHere(save, seconds, args.Contains("profile"), one: !args.Contains("10x"), ten: args.Contains("10x"));
            var all = new List<double[]>();
            for (int r = 0; r < runs; r++)
            {
                string output = WindowBenchmark.Run(new ProcessStartInfo("dotnet") { ArgumentList = { WindowBenchmark.Self, "child-logic", save, seconds.ToString(CultureInfo.InvariantCulture) } });
                Console.Write(string.Concat(output.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("= ", StringComparison.Ordinal)).Select(l => $"run {r + 1}: {l}\n")));
                all.Add(output.Split('\n').Where(l => l.StartsWith("= ", StringComparison.Ordinal)).Select(l => double.Parse(l[2..], CultureInfo.InvariantCulture)).ToArray());
            }
            double M(int i) => WindowBenchmark.Median(all.Select(v => v[i]).ToList());
            double Max(int i) => all.Max(v => v[i]);
            // the figures each run gives, in the order of Figures.Values
            double oneMean = M(0), tenMean = M(Figures.Count * 2), ratio = WindowBenchmark.Median(all.Select(v => v[Figures.Count * 2] / v[0]).ToList());
            double worst = Max(Figures.WorstNotSaveAt), tenBytes = M(Figures.Count * 2 + Figures.BytesAt);
            int gen0 = (int)Max(Figures.Gen0MinuteAt);
            Console.WriteLine($"logic over {runs} runs of {seconds} s (medians; worst frame and collections: the worst run):");
            foreach (var (label, at) in new[] { ("1x", 0), ("1x drawn", Figures.Count), ("10x", Figures.Count * 2), ("10x drawn", Figures.Count * 3) })
                Console.WriteLine($"  {label,-10} mean {M(at):F1} µs, median {M(at + 1):F1}, p99 {M(at + 2):F1}, worst {Max(at + 3) / 1000:F2} ms " +
                                  $"(not a save's {Max(at + Figures.WorstNotSaveAt) / 1000:F2} ms), {M(at + Figures.BytesAt):F0} bytes a frame");
            Console.WriteLine($"  10x/1x {ratio:F2} (each run's: {string.Join(" ", all.Select(v => (v[Figures.Count * 2] / v[0]).ToString("F2", CultureInfo.InvariantCulture)))}); " +
                              $"10x/1x drawn {WindowBenchmark.Median(all.Select(v => v[Figures.Count * 3] / v[Figures.Count]).ToList()):F2}; gen-0 collections in the first minute at 1x: at most {gen0}");
            Console.WriteLine($"load average after: {Load.Average}");
            static string Met(bool ok) => ok ? "met" : "NOT met";
            Console.WriteLine($"logic targets: 1x mean at most 50 µs: {Met(oneMean <= 50)}; no 1x frame over {SaveFrameMs} ms but a save's: {Met(worst <= SaveFrameMs * 1000)}; " +
                              $"10x at most 3 times the 1x frame: {Met(ratio <= 3)}; at most 1 KB a frame at 10x: {Met(tenBytes <= 1024)}; no gen-0 collection in a minute at 1x: {Met(gen0 == 0)}");
            return 0;
        }
        finally { Directory.Delete(save, true); }
    }

    /// <summary>"child-logic SAVE S": one run in this process; its figures, then "= " lines for the parent.</summary>
    internal static int Child(string[] args)
    {
        int seconds = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 600;
        return RunHere(args[0], seconds, false, true, true, values: true);
    }

    private static int RunHere(string save, int seconds, bool profile, bool one, bool ten, bool values = false)
    {
        using var game = GameSession.Resume(save);
        var figures = new List<Figures>();
        if (one)
        {
            if (profile) return Profile(game, seconds);
            figures.Add(Measure(game, seconds, "1x", draw: false));
            figures.Add(Measure(game, seconds, "1x drawn", draw: true));
        }
        if (ten)
        {
            game.Crowd(10);
            if (profile) return Profile(game, seconds);
            figures.Add(Measure(game, seconds, "10x", draw: false));
            figures.Add(Measure(game, seconds, "10x drawn", draw: true));
        }
        if (figures.Count == 4)
            Console.WriteLine($"logic 10x/1x: {figures[2].Mean / figures[0].Mean:F2} (drawn {figures[3].Mean / figures[1].Mean:F2})");
        if (values)
            foreach (var f in figures)
                foreach (double v in f.Values)
                    Console.WriteLine("= " + v.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    // A frame this much over the median frame counts as a spike in the profile.
    private const double SpikeTimes = 4;

    private static int Profile(GameSession game, int seconds)
    {
        game.WarmUp();
        int frames = (int)(seconds / game.Host.Delta);
        // every frame's sections on their own, added to the spikes' or the others' sums
        var sums = new[] { new Dictionary<string, (double us, double calls, double bytes)>(), new Dictionary<string, (double us, double calls, double bytes)>() };
        var totals = new Dictionary<string, (double us, double calls, double bytes)>();
        var counts = new int[2];
        var costs = new double[2];
        var recent = new List<double>();
        double tick = 1e6 / System.Diagnostics.Stopwatch.Frequency, median = double.MaxValue;
        void OnFrame(long ticks, long allocated)
        {
            double us = ticks * tick;
            recent.Add(us);
            if (recent.Count % 600 == 0) median = WindowBenchmark.Median(recent.TakeLast(600).ToList());
            int k = us > median * SpikeTimes ? 1 : 0;
            counts[k]++;
            costs[k] += us;
            // this frame's part of each section: the sums so far less those after the frame before
            foreach (var (name, t, calls, bytes) in Quorvane.Engine.Core.FrameProfile.Report(1))
            {
                var before = totals.GetValueOrDefault(name);
                totals[name] = (t, calls, bytes);
                if (calls == before.calls) continue;
                var old = sums[k].GetValueOrDefault(name);
                sums[k][name] = (old.us + t - before.us, old.calls + calls - before.calls, old.bytes + bytes - before.bytes);
            }
        }
        ServeProfiled(game, frames, OnFrame);
        Console.WriteLine($"logic profile: {game.Customers} customers, {frames} frames; µs, calls and bytes allocated a frame (sections nest); " +
                          $"entities in the update queue {EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.Update)}, the late update queue {EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.LateUpdate)}");
        for (int k = 0; k < 2; k++)
        {
            int n = Math.Max(1, counts[k]);
            Console.WriteLine(k == 0
                ? $"frames up to {SpikeTimes} times the median ({median:F1} µs): {counts[0]}, {costs[0] / n:F1} µs each (the profile's own cost included), {costs[0] / frames:F1} µs a frame of the run"
                : $"spikes, frames over {SpikeTimes} times the median: {counts[1]}, {costs[1] / n:F1} µs each, {costs[1] / frames:F1} µs a frame of the run");
            foreach (var (name, (us, calls, bytes)) in sums[k].OrderByDescending(e => e.Value.us).Take(k == 0 ? 30 : 40))
                Console.WriteLine($"  {us / n,8:F2} µs {calls / n,8:F2} calls {bytes / n,7:F0} B  {name}");
        }
        return 0;
    }

    // A frame at least this long is shown with what it did in the spike report.
    private const double SpikeReportUs = 1000;

    /// <summary>
    /// "logic S spikes [10x]": plays S seconds with the frame's sections timed, each frame on its
    /// own, and shows every frame of at least a millisecond with its costliest sections, the
    /// bytes it allocated, whether it wrote the save and the collectors' pause since the frame
    /// before (a pause in it makes the frame long however little the game did).
    /// </summary>
    private static int Spikes(GameSession game, int seconds)
    {
        game.WarmUp();
        int frames = (int)(seconds / game.Host.Delta), frame = 0, shown = 0, saves = 0;
        // as the figures start: what the start and the warm-up left alive is old already
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double tick = 1e6 / Stopwatch.Frequency;
        TimeSpan pause = GC.GetTotalPauseDuration();
        var times = new List<double>(frames);
        string saveFile = (SaveIOComponent.Instance ?? throw new InvalidOperationException("the game has no save I/O")).GetSaveFilePath(1);
        DateTime lastSave = File.Exists(saveFile) ? File.GetLastWriteTimeUtc(saveFile) : default;
        void OnFrame(long ticks, long allocated)
        {
            frame++;
            double us = ticks * tick;
            times.Add(us);
            TimeSpan now = GC.GetTotalPauseDuration();
            double pausedUs = (now - pause).TotalMicroseconds;
            pause = now;
            DateTime written = File.Exists(saveFile) ? File.GetLastWriteTimeUtc(saveFile) : default;
            bool saved = written != lastSave;
            lastSave = written;
            if (us >= SpikeReportUs && shown++ < 200)
            {
                if (saved) saves++;
                var top = Quorvane.Engine.Core.FrameProfile.Report(1).Take(8).Select(s => $"{s.name} {s.microseconds:F0}");
                string collection = "";
                if (pausedUs > 0)
                {
                    var gc = GC.GetGCMemoryInfo(GCKind.Any);
                    collection = $", collection pause {pausedUs:F0} µs (the last: generation {gc.Generation}{(gc.Concurrent ? " in the background" : "")}, " +
                                 $"{gc.PromotedBytes / 1024.0:F0} KiB kept, heap {gc.HeapSizeBytes / (1024.0 * 1024):F1} MiB)";
                }
                Console.WriteLine($"  {us,6:F0} µs frame {frame} ({frame * game.Host.Delta:F1} s){(saved ? ", wrote the save" : "")}, {allocated} B{collection}: {string.Join(", ", top)}");
            }
            Quorvane.Engine.Core.FrameProfile.Restart();
        }
        Console.WriteLine($"logic spikes: {game.Customers} customers, {frames} frames; frames of at least {SpikeReportUs / 1000:F0} ms (µs; sections nest):");
        ServeProfiled(game, frames, OnFrame);
        times.Sort();
        Console.WriteLine($"{shown} frames of at least {SpikeReportUs / 1000:F0} ms of {frames}, {saves} of them wrote the save; median {times[times.Count / 2]:F1} µs, worst {times[^1]:F0} µs; load {Load.Average}");
        return 0;
    }

    /// <summary>One figure: every frame's time (µs), and what the frames allocated.</summary>
    internal readonly record struct Figures(double Mean, double Median, double P99, double Worst, double WorstNotSave, double P10, double BytesPerFrame, double Gen0Minute, double Gen0All, double Saves)
    {
        public const int Count = 10, WorstNotSaveAt = 4, BytesAt = 6, Gen0MinuteAt = 7;
        public double[] Values => new[] { Mean, Median, P99, Worst, WorstNotSave, P10, BytesPerFrame, Gen0Minute, Gen0All, Saves };
    }

    /// <summary>Plays the frames with the frame profile on from a clean start, each frame's time and bytes handed to the callback.</summary>
    private static void ServeProfiled(GameSession game, int frames, Action<long, long> onFrame)
    {
        Quorvane.Engine.Core.FrameProfile.Clear();
        Quorvane.Engine.Core.FrameProfile.Enabled = true;
        game.Host.FrameMeasured += onFrame;
        try { game.ServeFrames(frames); }
        finally
        {
            Quorvane.Engine.Core.FrameProfile.Enabled = false;
            game.Host.FrameMeasured -= onFrame;
        }
    }

    internal static Figures Measure(GameSession game, int seconds, string label, bool draw)
    {
        var sink = new CountingGraphics();
        game.Host.Draw = draw;
        game.Host.DrawTarget = sink;
        game.WarmUp();
        int frames = (int)(seconds / game.Host.Delta);
        var times = new double[frames];
        long bytes = 0;
        int done = 0, gen0Minute = -1, saves = 0, slowOthers = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), compiledInSlow = 0;
        double worstNotSave = 0;
        int minute = (int)(60 / game.Host.Delta);
        string saveFile = (SaveIOComponent.Instance ?? throw new InvalidOperationException("the game has no save I/O")).GetSaveFilePath(1);
        DateTime lastSave = File.Exists(saveFile) ? File.GetLastWriteTimeUtc(saveFile) : default;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        int versionAtStart = Quorvane.Engine.Core.HierarchyChanges.Version;
        double tick = 1e6 / Stopwatch.Frequency;
        // the frame thread's account at each frame's end: a long frame's share since the frame
        // before (with the player's work between them) says whether it worked or waited
        var slowFrames = new List<string>();
        ThreadUsage? usage = ThreadUsage.Now();
        void OnFrame(long ticks, long allocated)
        {
            if (done >= frames) return;
            ThreadUsage? before = usage;
            usage = ThreadUsage.Now();
            double us = ticks * tick;
            times[done++] = us;
            bytes += allocated;
            if (done == minute) gen0Minute = GC.CollectionCount(0) - gen0;
            long compiledNow = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), compiledHere = compiledNow - compiled;
            compiled = compiledNow;
            if (us >= SpikeReportUs)
            {
                // a frame that wrote the save may take longer: the only one allowed to (a save
                // takes over a millisecond, so shorter frames need not look at the file)
                DateTime written = File.Exists(saveFile) ? File.GetLastWriteTimeUtc(saveFile) : default;
                if (written != lastSave) { lastSave = written; saves++; return; }
                slowOthers++;
                compiledInSlow += compiledHere;
                string account = usage is { } now && before is { } then
                    ? $", {(now - then).CpuUs / 1000:F2} ms of them on the processor, preempted {(now - then).Preempted} times, {(now - then).Faults} page faults"
                    : "";
                slowFrames.Add($"{us / 1000:F2} ms (compiling {compiledHere} methods{account})");
            }
            worstNotSave = Math.Max(worstNotSave, us);
        }
        sink.Quads = 0;
        game.Host.FrameMeasured += OnFrame;
        // the measured play's span on the monotonic clock (to cut a profiler's recording to it)
        if (Environment.GetEnvironmentVariable("QUORVANE_BENCH_SPANS") == "1") Console.WriteLine($"span {label} from {Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency:F6}");
        using var jit = JitWatch.Start();
        try { game.ServeFrames(frames); }
        finally { game.Host.FrameMeasured -= OnFrame; }
        jit?.Report(label);
        if (Environment.GetEnvironmentVariable("QUORVANE_BENCH_SPANS") == "1") Console.WriteLine($"span {label} to {Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency:F6}");
        int collections = GC.CollectionCount(0) - gen0;
        if (gen0Minute < 0) gen0Minute = collections;
        int changes = Quorvane.Engine.Core.HierarchyChanges.Version - versionAtStart;
        double quads = sink.Quads / (double)frames;
        double mean = times.Average();
        Array.Sort(times);
        double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
        var f = new Figures(mean, P(0.5), P(0.99), times[^1], worstNotSave, P(0.1), bytes / (double)frames, gen0Minute, collections, saves);
        Console.WriteLine($"logic {label}: {game.Customers} customers, {frames} frames: mean {f.Mean:F1} µs, median {f.Median:F1}, p99 {f.P99:F1}, worst {f.Worst / 1000:F2} ms " +
                          $"(not a save's {f.WorstNotSave / 1000:F2} ms; {saves} saves, {slowOthers} other frames of {SpikeReportUs / 1000:F0} ms or more, compiling {compiledInSlow} methods in them); {f.BytesPerFrame:F0} bytes allocated a frame, gen-0 collections {gen0Minute} in the first minute, {collections} in all; " +
                          $"{game.Player.CustomersOut} customers tapped out so far, hierarchy changes {changes / (double)frames:F2} a frame{(draw ? $", {quads:F0} quads drawn a frame" : "")}; load {Load.Average}");
        if (slowFrames.Count > 0) Console.WriteLine($"logic {label}: the frames of {SpikeReportUs / 1000:F0} ms or more that wrote no save: {string.Join("; ", slowFrames.Take(10))}");
        return f;
    }
}

/// <summary>The machine's load average (the benchmarks print it beside their figures).</summary>
internal static class Load
{
    public static string Average
    {
        get
        {
            try
            {
                string[] v = File.ReadAllText("/proc/loadavg").Split(' ');
                return $"{v[0]} {v[1]} {v[2]} on {Environment.ProcessorCount} cores";
            }
            catch (IOException) { return "unknown"; }
        }
    }
}
