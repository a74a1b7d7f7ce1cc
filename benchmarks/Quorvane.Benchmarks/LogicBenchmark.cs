using System.Diagnostics;

namespace Quorvane.Benchmarks;

/// <summary>
/// Headless frame time and allocation per frame of the built-up first world, with today's
/// customers and with ten times as many (walkers added), drawing not recorded. Prints the
/// median frame time over blocks of frames, the bytes allocated per frame and the gen-0
/// collections during a minute of play, for each of several runs and their medians. Targets:
/// at most 50 µs a frame at 1×, at most three times that at 10×, at most 1 KB a frame and no
/// gen-0 collection in the minute.
/// </summary>
public static class LogicBenchmark
{
    /// <summary>
    /// "logic [S] [N]": N runs (default 5), each a new process playing S seconds (default 60), and
    /// the medians over the runs: on a machine shared with other work one run's figures move
    /// with the load, the median of several much less.
    /// </summary>
    public static int Run(string[] args)
    {
        var numbers = args.Select(a => int.TryParse(a, out int n) ? n : -1).Where(n => n >= 0).ToList();
        int seconds = numbers.Count > 0 ? numbers[0] : 60;
        int runs = numbers.Count > 1 ? Math.Max(1, numbers[1]) : 5;
        // "profile" times the frame's parts instead (a developer's view, slower frames), with ten
        // times the customers when "10x" is given too; "1x" measures today's customers only, in
        // this process (for a profiler's trace of that frame).
        if (args.Contains("profile") || args.Contains("1x")) return RunHere(seconds, args.Contains("profile"), args.Contains("10x"), args.Contains("1x"));
        var one = new List<double>();
        var ten = new List<double>();
        var ratios = new List<double>();
        var bytes = new List<double>();
        var fastRatios = new List<double>();
        int gen0 = 0;
        for (int r = 0; r < runs; r++)
        {
            string output = WindowBenchmark.Run(new ProcessStartInfo("dotnet") { ArgumentList = { WindowBenchmark.Self, "child-logic", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) } });
            Console.Write(string.Concat(output.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("= ", StringComparison.Ordinal)).Select(l => $"run {r + 1}: {l}\n")));
            var v = output.Split('\n').Where(l => l.StartsWith("= ", StringComparison.Ordinal))
                .Select(l => double.Parse(l[2..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            one.Add(v[0]);
            ten.Add(v[1]);
            ratios.Add(v[1] / v[0]);
            bytes.Add(v[2]);
            gen0 = Math.Max(gen0, (int)v[3]);
            fastRatios.Add(v[5] / v[4]);
        }
        double oneMedian = WindowBenchmark.Median(one), tenMedian = WindowBenchmark.Median(ten), ratio = WindowBenchmark.Median(ratios);
        double bytesMedian = WindowBenchmark.Median(bytes);
        Console.WriteLine($"logic over {runs} runs (medians): 1x {oneMedian:F1} µs a frame, 10x {tenMedian:F1} µs, 10x/1x {ratio:F2} " +
                          $"(each run's: {string.Join(" ", ratios.Select(x => x.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}), " +
                          $"{bytesMedian:F0} bytes allocated a frame at 1x, at most {gen0} gen-0 collections in a run's {seconds} s at 1x");
        Console.WriteLine($"the fastest tenth of the blocks, less moved by the machine's load: 10x/1x {WindowBenchmark.Median(fastRatios):F2} (median over the runs)");
        // "at most 50 µs a frame, and at most 3 times that with 10 times the customers": 3 times
        // the 50 µs budget; the ratio to today's 1x frame, a stricter reading, is shown beside it
        static string Met(bool ok) => ok ? "met" : "NOT met";
        Console.WriteLine($"logic targets: 1x at most 50 µs: {Met(oneMedian <= 50)}; 10x at most 3 × 50 = 150 µs: {Met(tenMedian <= 150)}; " +
                          $"at most 1 KB a frame: {Met(bytesMedian <= 1024)}; no gen-0 collection: {Met(gen0 == 0)}; " +
                          $"(stricter: 10x at most 3 times today's 1x frame: {Met(ratio <= 3)})");
        return 0;
    }

    /// <summary>One run in this process: prints its figures, then "= " lines for the parent (1x and 10x µs, 1x bytes, 1x gen-0).</summary>
    internal static int Child(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 60;
        return RunHere(seconds, false, false, false);
    }

    private static int RunHere(int seconds, bool profile, bool tenTimes, bool oneOnly)
    {
        using var game = GameSession.Start();
        game.BuildUpFirstWorld();
        if (profile && tenTimes) game.AddWalkers(Math.Max(0, game.Customers * 9));
        if (profile) return Profile(game, seconds);
        var one = Measure(game, seconds, "1x");
        if (oneOnly) return 0;
        int extra = Math.Max(0, game.Customers * 9);
        game.AddWalkers(extra);
        game.Advance(5);
        var ten = Measure(game, seconds, "10x");
        Console.WriteLine($"logic 10x/1x: {ten.median / one.median:F2} (fastest tenth of the blocks: {ten.fast / one.fast:F2})");
        foreach (double v in new[] { one.median, ten.median, one.bytesPerFrame, one.gen0, one.fast, ten.fast })
            Console.WriteLine("= " + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static int Profile(GameSession game, int seconds)
    {
        game.WarmUp();
        int frames = (int)(seconds / game.Host.Delta);
        Quorvane.Engine.Core.FrameProfile.Clear();
        Quorvane.Engine.Core.FrameProfile.Enabled = true;
        try { for (int i = 0; i < frames; i++) game.Step(); }
        finally { Quorvane.Engine.Core.FrameProfile.Enabled = false; }
        Console.WriteLine($"logic profile: {game.Customers} customers, {frames} frames; µs, calls and bytes allocated a frame (sections nest); " +
                          $"entities in the update queue {EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.Update)}, the late update queue {EntityEventSystem.Instance.QueueCount(InstanceQueueIndex.LateUpdate)}");
        foreach (var (name, us, calls, bytes) in Quorvane.Engine.Core.FrameProfile.Report(frames).Take(60))
            Console.WriteLine($"  {us,8:F2} µs {calls,8:F2} calls {bytes,7:F0} B  {name}");
        return 0;
    }

    internal static (double median, double fast, double bytesPerFrame, int gen0) Measure(GameSession game, int seconds, string label)
    {
        game.WarmUp();
        int frames = (int)(seconds / game.Host.Delta);
        const int block = 60;
        var times = new List<double>();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int versionAtStart = Quorvane.Engine.Core.HierarchyChanges.Version;
        var sw = new Stopwatch();
        for (int done = 0; done < frames; done += block)
        {
            sw.Restart();
            for (int i = 0; i < block; i++) game.Step();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds * 1000 / block);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int v0 = Quorvane.Engine.Core.HierarchyChanges.Version;
        game.Step();
        var all = Quorvane.Engine.Core.FrameScheduler.Behaviours;
        Console.WriteLine($"  behaviours {all.Count} ({all.Count(b => b.IsActiveAndEnabled)} active): with an update {all.Count(b => b.HasUpdate)}, a late update {all.Count(b => b.HasLateUpdate)}, routines {all.Count(b => b.HasRoutines)}; hierarchy changes in the last frame {Quorvane.Engine.Core.HierarchyChanges.Version - v0}, {(v0 - versionAtStart) / (double)(times.Count * block):F2} a frame in the measured ones; tweens {Quorvane.Engine.Media.Tweening.TweenRunner.All.Count} ({Quorvane.Engine.Media.Tweening.TweenRunner.All.Count(t => t.IsPlaying)} playing), glides {Quorvane.Engine.Media.Tweening.Glides.Count}");
        int collections = GC.CollectionCount(0) - gen0;
        times.Sort();
        double median = times[times.Count / 2];
        // a block that ran while the machine was busy with other work is slower, never faster:
        // the fastest tenth shows the frame's own cost on a shared machine
        double fast = times[times.Count / 10];
        double perFrame = allocated / (double)(times.Count * block);
        Console.WriteLine($"logic {label}: {game.Customers} customers, {median:F1} µs a frame (median of {times.Count} blocks of {block}; fastest tenth {fast:F1}), " +
                          $"{perFrame:F0} bytes allocated a frame, {collections} gen-0 collections in {seconds} s of play");
        return (median, fast, perFrame, collections);
    }
}
