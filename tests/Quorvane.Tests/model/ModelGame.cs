using Quorvane.Engine.Assets;
using Quorvane.Tests.Config;

namespace Quorvane.Tests.model;

/// <summary>
/// A headless game for model tests: the fixed rule tables (<see cref="RuleTables"/>), the time-scale
/// component with its pausable clocks, and the wallet with its statistics on the root scene.
/// </summary>
public sealed class ModelGame : IDisposable
{
    public readonly TestGame Game;

    public ModelGame(params Type[] testClasses) : this(TestGame.DefaultStart, null, testClasses) { }

    public ModelGame(long startMs, TimeZoneInfo zone, params Type[] testClasses)
    {
        Game = TestGame.Start(startMs, zone, true, testClasses);
        LoadRuleTables(Scene);
        Scene.AddComponent<TimeScaleComponent>();
    }

    /// <summary>Adds the configuration component with the fixed rule tables to a scene.</summary>
    public static ConfigTablesComponent LoadRuleTables(EntityScene scene)
    {
        var config = scene.AddComponent<ConfigTablesComponent>();
        config.LoadText(RuleTables.Files().Select(kv => new TextAsset(kv.Key, kv.Value)).ToList());
        return config;
    }

    /// <summary>Adds the configuration component with the shipped tables to a scene.</summary>
    public static ConfigTablesComponent LoadShippedTables(EntityScene scene)
    {
        var config = scene.AddComponent<ConfigTablesComponent>();
        config.LoadText(ShippedTables.Files().Select(kv => new TextAsset(kv.Key, kv.Value)).ToList());
        return config;
    }

    public EntityScene Scene => Game.Scene;
    public Tables Tables => ConfigTablesComponent.Instance.tables;

    /// <summary>Adds the wallet and its statistics, as the save check does for a new game.</summary>
    public PlayerInfoComponent AddWallet()
    {
        var wallet = Scene.AddComponent<PlayerInfoComponent>();
        Scene.AddComponent<GameStatsComponent>();
        return wallet;
    }

    public GameStatsComponent Stats => Scene.GetComponent<GameStatsComponent>();

    /// <summary>Runs whole-second frames.</summary>
    public void Seconds(int count)
    {
        for (int i = 0; i < count; i++) Game.Step(1000);
    }

    /// <summary>Writes an entity as a saved part and reads it back as a new, not yet attached entity.</summary>
    public static T RoundTrip<T>(T entity) where T : Entity => (T)SaveCodec.Deserialize<Entity>(SaveCodec.Serialize<Entity>(entity));

    public void Dispose()
    {
        NumberUnitConversion.UnitSource = null;
        Game.Dispose();
    }
}
