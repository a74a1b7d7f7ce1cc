namespace Quorvane.Benchmarks;

/// <summary>
/// Benchmarks, chosen by the first argument: <c>dotnet run -c Release --project
/// benchmarks/Quorvane.Benchmarks -- save [entities]</c>. Add a new one to <see cref="benchmarks"/>.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> benchmarks = new()
    {
        ["frames"] = ("run the start scene headless and time the frames, goal well under a second for 1000 [frames, default 1000]", FrameBenchmark.Run),
        ["save"] = ("write and read a save image with a few thousand entities [entities, default 5000]", SaveBenchmark.Run),
        ["logic"] = ("headless frame time and allocation of the built-up first world at 1x and 10x customers [seconds, default 60]", LogicBenchmark.Run),
        ["ui"] = ("lay out and draw interface elements headless, goal under 2 ms a frame [elements, default 200]", UIBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.WriteLine("usage: Quorvane.Benchmarks <name> [arguments]");
            foreach (var (name, (about, _)) in benchmarks) Console.WriteLine($"  {name,-10} {about}");
            return args.Length == 0 ? 0 : 1;
        }
        return benchmark.Run(args[1..]);
    }
}
