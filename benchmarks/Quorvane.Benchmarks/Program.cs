/*
 * Runs one benchmark per process, picked by the first command-line argument. Main looks that name
 * up in two tables, one for the benchmarks a user may ask for and one for the entry points that
 * benchmarks start in processes of their own. The chosen method gets the remaining arguments, and
 * the number it returns becomes the exit code, which a parent process or script can test.
 */
namespace Quorvane.Benchmarks;

/// <summary>
/// Benchmarks, chosen by the first argument: <c>dotnet run -c Release --project
/// benchmarks/Quorvane.Benchmarks -- save [entities]</c>. Add a new one to <see cref="benchmarks"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// About is the text the usage listing prints, and Run receives the arguments after the name.
    /// Keys match by exact case, so "Save" is not found and leads to the usage text.
    /// </summary>
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> benchmarks = new()
    {
        ["frames"] = ("run the start scene headless and time the frames, goal well under a second for 1000 [frames, default 1000]", FrameBenchmark.Run),
        ["save"] = ("write and read a save image with a few thousand entities [entities, default 5000]", SaveBenchmark.Run),
        ["logic"] = ("headless frames of an hour's save with a tapping player, today's customers and ten times as many real ones, without and with drawing, medians of runs [seconds, default 600] [runs, default 3] [1x or 10x: one of them in this process] [profile [10x]: time the frame's parts]", LogicBenchmark.Run),
        ["window"] = ("the built-up first world in the window against a plain Raylib replay of its frame (run under a display or it uses xvfb-run)", WindowBenchmark.Window),
        ["startup"] = ("a new process to its first frame and to the main screen with a save, against a plain Raylib window [runs, default 5]", WindowBenchmark.Startup),
        ["memory"] = ("resident memory of the window game against the plain program showing its frame [seconds, default 60]", WindowBenchmark.Memory),
        ["data"] = ("BenchmarkDotNet: table load, late-game save write and read", DataBenchmarks.Run),
        ["ui"] = ("lay out and draw interface elements headless, goal under 2 ms a frame [elements, default 200]", UIBenchmark.Run),
    };

    // The window benchmarks run their windows in child processes of this program.
    private static readonly Dictionary<string, Func<string[], int>> children = new()
    {
        ["child-window"] = WindowBenchmark.ChildWindow,
        ["child-startup-raw"] = WindowBenchmark.ChildStartupRaw,
        ["child-frame"] = WindowBenchmark.ChildFrame,
        ["child-rss-raw"] = WindowBenchmark.ChildRssRaw,
        ["child-logic"] = LogicBenchmark.Child,
    };

    public static int Main(string[] args)
    {
        // Child names are tried first and are not in the usage listing. The slice drops the name:
        // for "child-frame dir file" the method sees dir as args[0] and file as args[1].
        if (args.Length > 0 && children.TryGetValue(args[0], out var child)) return child(args[1..]);
        if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.WriteLine("usage: Quorvane.Benchmarks <name> [arguments]");
            foreach (var (name, (about, _)) in benchmarks) Console.WriteLine($"  {name,-10} {about}");
            // Asking for nothing is a plain request for help and succeeds; an unknown name returns
            // 1 so that a calling script notices.
            return args.Length == 0 ? 0 : 1;
        }
        return benchmark.Run(args[1..]);
    }
}
