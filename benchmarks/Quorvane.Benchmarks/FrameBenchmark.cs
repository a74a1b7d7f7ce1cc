using System.Globalization;
using System.Diagnostics;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;

namespace Quorvane.Benchmarks;

/// <summary>Runs the real start scene headless for a number of frames and reports the wall time.</summary>
public static class FrameBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        string data = Directory.CreateTempSubdirectory("quorvane-bench-").FullName;
        Log.ToConsole = false;
        using var host = new HeadlessHost(new EngineOptions { DataDir = data });
        host.LoadStartScene();
        host.Step(10); // into the game scene, first frames warm
        foreach (bool draw in new[] { true, false })
        {
            host.Draw = draw;
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            Console.WriteLine($"{frames} headless frames of the game ({(draw ? "drawing recorded" : "not drawn")}): {sw.Elapsed.TotalMilliseconds:F1} ms, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs a frame");
        }
        Directory.Delete(data, true);
        return 0;
    }
}
