using Quorvane.Engine.Tasks;
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.bonus;

/// <summary>A new game whose first producer is open, so that the shop has an income per second.</summary>
public sealed class BonusFixture : IDisposable
{
    public static readonly List<string> Events = new();

    public readonly WorldFixture W;

    public BonusFixture()
    {
        Events.Clear();
        W = new WorldFixture(typeof(BonusFixture));
        W.First.UnlockFirstChild();
        W.Producer(101, 1001).ManualAvailable();
        Events.Clear();
    }

    public ModelGame G => W.G;
    public EntityScene Scene => W.G.Scene;
    public Tables Tables => W.G.Tables;
    public double Income => W.Numbers.GetTotalIncomeInSecond();
    public double Money => W.Wallet.money;

    /// <summary>The row behind a one-row settings table, so a test can change a design number.</summary>
    public static T Row<T>(object table) =>
        (T)table.GetType().GetField("_data", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(table);

    /// <summary>Writes a root component, removes it and attaches the image read back, as a load does.</summary>
    public T Reload<T>(T component) where T : Entity
    {
        byte[] image = SaveCodec.Serialize<Entity>(component);
        Scene.RemoveComponent<T>();
        var loaded = (T)SaveCodec.Deserialize<Entity>(image);
        Scene.AddComponent(loaded);
        return loaded;
    }

    public int Count(string name) => Events.Count(e => e == name);

    private static GameTask Note(string name)
    {
        Events.Add(name);
        return GameTask.CompletedTask;
    }

    [Event] public class E1 : AEvent<PiggyBankSpawn> { protected override GameTask Run(EntityScene s, PiggyBankSpawn a) => Note("Piggy"); }
    [Event] public class E2 : AEvent<DiamondBankSpawn> { protected override GameTask Run(EntityScene s, DiamondBankSpawn a) => Note("Diamond"); }
    [Event] public class E3 : AEvent<FlyingObjectActionStartEvent> { protected override GameTask Run(EntityScene s, FlyingObjectActionStartEvent a) => Note($"Start {(int)a.data.Type}"); }
    [Event] public class E4 : AEvent<FlyingObjectActionStopEvent> { protected override GameTask Run(EntityScene s, FlyingObjectActionStopEvent a) => Note($"Stop {(int)a.data.Type}"); }
    [Event] public class E5 : AEvent<SideBarInformationSpawnEvent> { protected override GameTask Run(EntityScene s, SideBarInformationSpawnEvent a) => Note($"Offer {a.data.configId}"); }

    public void Dispose() => W.Dispose();
}
