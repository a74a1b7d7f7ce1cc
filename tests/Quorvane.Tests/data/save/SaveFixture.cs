using Quorvane.Engine.Platform;

namespace Quorvane.Tests.data.save;

/// <summary>Counts the writes of the store and can fail them midway.</summary>
public sealed class TestStore : FileStore
{
    public int Writes;
    public bool FailMidway;

    public TestStore(string folder) : base(folder) { }

    protected override void WriteContent(Stream stream, ReadOnlySpan<byte> bytes)
    {
        if (FailMidway)
        {
            stream.Write(bytes[..(bytes.Length / 2)]);
            throw new IOException("killed in the middle of the write");
        }
        stream.Write(bytes);
        Writes++;
    }
}

/// <summary>
/// A headless game with the save components on the root scene, saving into a temporary
/// folder, and the game-entry steps that load or create the save.
/// </summary>
public sealed class SaveGame : IDisposable
{
    public readonly string Folder;
    public TestGame Game;
    public TestStore Store;
    public SaveIOComponent IO;
    public SaveComponent Slots;

    public SaveGame(string folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "quorvane-save-" + Guid.NewGuid().ToString("N"));
        Game = TestGame.Start();
        Store = new TestStore(Folder);
        var scene = Game.Scene;
        Quorvane.Tests.model.ModelGame.LoadRuleTables(scene);
        scene.AddComponent<TimeScaleComponent>();
        IO = scene.AddComponent<SaveIOComponent>();
        IO.store = Store;
        IO.storeSettings = Store.DefaultSettings;
    }

    public EntityScene Scene => Game.Scene;
    public string SavePath => Path.Combine(Folder, "SaveFile1.data");
    public Save Current => Slots.GetCurrent();

    /// <summary>The persistent root components that exist, in the save check's order.</summary>
    public static readonly Type[] TopLevel =
    {
        typeof(DBComponent), typeof(RoleComponent), typeof(SettingComponent), typeof(CurrencyComponent),
        typeof(PlayerInfoComponent), typeof(GameStatsComponent), typeof(AdComponent), typeof(SideBarAdComponent),
        typeof(SideBarInformationComponent), typeof(WorldComponent), typeof(TimeCycleComponent), typeof(RateComponent),
        typeof(FlyingObjectComponent), typeof(TurntableComponent), typeof(PiggyBankComponent), typeof(DiamondBankComponent),
    };

    /// <summary>Game entry's save steps: load (recovering from a damaged file) or create and write at once.</summary>
    public Save Enter()
    {
        Slots = Scene.AddComponent<SaveComponent>();
        IO.SaveComponent = Slots;
        var save = IO.LoadOrRecover(Slots.currentIndex);
        bool created = save == null;
        if (created) save = Slots.CreateSave(Slots.currentIndex);
        Ensure<DBComponent>(save);
        Ensure<RoleComponent>(save);
        Ensure<SettingComponent>(save);
        Ensure<CurrencyComponent>(save);
        Ensure<PlayerInfoComponent>(save);
        Ensure<GameStatsComponent>(save);
        Ensure<AdComponent>(save);
        Ensure<SideBarAdComponent>(save);
        Ensure<SideBarInformationComponent>(save);
        Ensure<WorldComponent>(save);
        Ensure<TimeCycleComponent>(save);
        Ensure<RateComponent>(save);
        Ensure<FlyingObjectComponent>(save);
        Ensure<TurntableComponent>(save);
        Ensure<PiggyBankComponent>(save);
        Ensure<DiamondBankComponent>(save);
        if (created) IO.SaveImmediate();
        return save;
    }

    private void Ensure<T>(Save save) where T : Entity, new()
    {
        if (Scene.GetComponent<T>() != null) return;
        SaveSystem.AddEntity(save, Scene.AddComponent<T>());
    }

    /// <summary>Closes this game (which saves, as quitting does) and starts the next run on the same folder.</summary>
    public SaveGame Restart()
    {
        Game.Dispose();
        Game = null;
        return new SaveGame(Folder);
    }

    public void Dispose()
    {
        NumberUnitConversion.UnitSource = null;
        Game?.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}
