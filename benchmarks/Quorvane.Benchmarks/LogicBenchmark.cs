using System.Diagnostics;

namespace Quorvane.Benchmarks;

/// <summary>
/// Headless frame time and allocation per frame of the built-up first world, with today's
/// customers and with ten times as many (walkers added), drawing not recorded. Prints the
/// median frame time over blocks of frames, the bytes allocated per frame and the gen-0
/// collections during a minute of play. Targets: at most 50 µs a frame at 1×, at most three
/// times that at 10×, at most 1 KB a frame and no gen-0 collection in the minute.
/// </summary>
public static class LogicBenchmark
{
    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 60;
        using var game = GameSession.Start();
        game.BuildUpFirstWorld();
        // "profile" times the frame's parts instead (a developer's view, slower frames), with
        // ten times the customers when "10x" is given too.
        bool profile = args.Contains("profile");
        if (profile && args.Contains("10x")) game.AddWalkers(Math.Max(0, game.Customers * 9));
        if (profile) return Profile(game, seconds);
        var one = Measure(game, seconds, "1x");
        // "1x" measures today's customers only (for a profiler's trace of that frame).
        if (args.Contains("1x")) return 0;
        int extra = Math.Max(0, game.Customers * 9);
        game.AddWalkers(extra);
        game.Advance(5);
        var ten = Measure(game, seconds, "10x");
        double ratio = ten.median / one.median;
        Console.WriteLine($"logic 10x/1x: {ratio:F2} (target at most 3)");
        bool ok = one.median <= 50 && ratio <= 3 && one.bytesPerFrame <= 1024 && one.gen0 == 0;
        Console.WriteLine(ok ? "logic targets met" : "logic targets NOT met");
        return 0;
    }

    private static int Profile(GameSession game, int seconds)
    {
        game.Advance(10);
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

    internal static (double median, double bytesPerFrame, int gen0) Measure(GameSession game, int seconds, string label)
    {
        game.Advance(10); // warm: the hot code compiled again with full optimisation
        int frames = (int)(seconds / game.Host.Delta);
        const int block = 60;
        var times = new List<double>();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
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
        Console.WriteLine($"  behaviours {all.Count} ({all.Count(b => b.IsActiveAndEnabled)} active): with an update {all.Count(b => b.HasUpdate)}, a late update {all.Count(b => b.HasLateUpdate)}, routines {all.Count(b => b.HasRoutines)}; hierarchy changes in a frame {Quorvane.Engine.Core.HierarchyChanges.Version - v0}; tweens {Quorvane.Engine.Media.Tweening.TweenRunner.All.Count} ({Quorvane.Engine.Media.Tweening.TweenRunner.All.Count(t => t.IsPlaying)} playing)");
        int collections = GC.CollectionCount(0) - gen0;
        times.Sort();
        double median = times[times.Count / 2];
        double perFrame = allocated / (double)(times.Count * block);
        Console.WriteLine($"logic {label}: {game.Customers} customers, {median:F1} µs a frame (median of {times.Count} blocks of {block}), " +
                          $"{perFrame:F0} bytes allocated a frame, {collections} gen-0 collections in {seconds} s of play");
        return (median, perFrame, collections);
    }
}
