using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Quorvane.Engine.Assets;

namespace Quorvane.Benchmarks;

/// <summary>
/// Micro-benchmarks of the data road, measured by BenchmarkDotNet: building the configuration
/// tables from their files, and writing and reading the save of a built-up first world (made
/// headless in the setup, the late-game save a player has after the first hour).
/// </summary>
[MemoryDiagnoser]
public class DataBenchmarks
{
    private List<TextAsset> tables = null!;
    private byte[] saveBytes = null!;
    private Save? save = null!;

    [GlobalSetup]
    public void Setup()
    {
        string dir = GameSession.PrepareSave();
        saveBytes = File.ReadAllBytes(Directory.GetFiles(dir, "SaveFile1.data", SearchOption.AllDirectories).Single());
        save = SerializeHelper.Deserialize<Save>(saveBytes);
        tables = AssetStore.LoadAll<TextAsset>("Configs");
        Directory.Delete(dir, true);
    }

    [Benchmark(Description = "tables: build all from their files")]
    public object LoadTables() => TableConfigHelper.CreateTables(tables);

    [Benchmark(Description = "late-game save: write")]
    public byte[] WriteSave() => SerializeHelper.Serialize(save);

    [Benchmark(Description = "late-game save: read")]
    public Save? ReadSave() => SerializeHelper.Deserialize<Save>(saveBytes);

    public static int Run(string[] args)
    {
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun).WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkRunner.Run<DataBenchmarks>(config, args);
        return 0;
    }
}
