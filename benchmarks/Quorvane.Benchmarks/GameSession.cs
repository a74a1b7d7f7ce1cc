using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;

namespace Quorvane.Benchmarks;

/// <summary>
/// The real game, headless (its clock moves with the frames, so the spawn loop and every timer
/// run at game speed however fast the frames are stepped). <see cref="BuildUpFirstWorld"/>
/// opens every line and fishing spot of the first world and levels them, as a player does in
/// the first hour; <see cref="AddWalkers"/> adds customers that walk to and fro across the floor,
/// for crowds beyond the six seats.
/// </summary>
public sealed class GameSession : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataDir;
    private readonly bool ownDataDir;
    private readonly List<Unit> walkers = new();

    private GameSession(string dataDir, EngineOptions options)
    {
        ownDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("quorvane-bench-").FullName;
        Log.ToConsole = false;
        _ = typeof(GameAssembly).Assembly;
        options ??= new EngineOptions();
        options.DataDir = DataDir;
        Host = new HeadlessHost(options);
        Host.Draw = false;
    }

    /// <summary>Starts the game from the launcher and steps until game entry has started the autosave.</summary>
    public static GameSession Start(string dataDir = null, EngineOptions options = null)
    {
        var s = new GameSession(dataDir, options);
        s.Host.LoadStartScene();
        for (int i = 0; i < 120 && !(SaveIOComponent.Instance?.HasSaveTimer() ?? false); i++) s.Step();
        if (!(SaveIOComponent.Instance?.HasSaveTimer() ?? false)) throw new InvalidOperationException("the game did not reach its main screen");
        return s;
    }

    public EntityScene Scene => Root.Instance.EntityScene;

    public World FirstWorld => Scene.GetComponent<WorldComponent>().GetFirstChild();

    /// <summary>Customers on the floor now (seated, walking and leaving).</summary>
    public int Customers => FirstWorld.GetComponent<CustomerComponent>().childDict.Count + walkers.Count;

    public void Step() => Host.Step();

    public void Advance(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Host.Delta);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>
    /// Plays until the runtime has stopped compiling: the frame's hot code is then the fully
    /// optimised code a player's game runs after its first second or so. Headless play runs many
    /// game seconds in a few milliseconds, far less than the runtime waits before it recompiles
    /// what is called often, so without pauses the measured frames would be the start's code.
    /// A short play, then a pause for the runtime's background compiling, until the count of
    /// compiled methods holds still over two rounds (at most about ten seconds).
    /// </summary>
    public void WarmUp()
    {
        long last = -1;
        int still = 0;
        for (int round = 0; round < 40 && still < 2; round++)
        {
            Advance(2);
            Thread.Sleep(250);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            still = now == last ? still + 1 : 0;
            last = now;
        }
    }

    /// <summary>Every line and spot of the first world open, each spot a few levels up, customers seated.</summary>
    public void BuildUpFirstWorld(int levels = 10)
    {
        var player = Scene.GetComponent<PlayerInfoComponent>();
        player.money = 1e30;
        World world = FirstWorld;
        var lines = world.GetComponent<ProductionLineComponent>();
        ProductionLine first = lines.GetFirstChild();
        if (!first.IsUnlock()) world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        Advance(0.5);
        for (ProductionLine line = first; line != null; line = lines.GetChild(line.GetComponent<ConfigIdComponent>().nextConfigId))
        {
            if (!line.IsUnlock()) lines.UnlockChild(line.GetComponent<ConfigIdComponent>().configId);
            if (!line.IsAvailable()) line.OnAdAvailable();
            line.ManualAvailable();
            Advance(0.5);
            var producers = line.GetComponent<ProducerComponent>();
            foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().OrderBy(p => p.GetComponent<ConfigIdComponent>().configId).ToList())
            {
                if (!p.IsUnlock()) producers.UnlockChild(p.GetComponent<ConfigIdComponent>().configId);
                if (!p.GetComponent<AvailableComponent>().isAvailable) p.OnAdAvailable();
                p.ManualAvailable();
                for (int i = 0; i < levels; i++) p.LevelUp();
                Advance(0.2);
            }
        }
        player.money = 1e12;
        CustomerHelper.StartFirstWorldGen(Scene);
        // Long enough for every seat to fill and the first customers to fish and leave.
        Advance(40);
    }

    /// <summary>Adds customers that walk back and forth between the shop's entrance and its exit.</summary>
    public void AddWalkers(int count)
    {
        var spawner = CustomerHelper.FirstWorldSpawner(Scene);
        Tables t = ConfigTablesComponent.Instance.tables;
        for (int i = 0; i < count; i++)
        {
            Unit unit = UnitFactory.CreateUnit(Scene, new UnitCreateInfo { configId = t.TbUnitConfig.CustomerConfigId, unitType = UnitType.Customer });
            GameTask view = UnitViewHelper.CreateView(unit, spawner.customerGenPoint);
            Advance(0.05);
            if (!view.IsCompleted) throw new InvalidOperationException("a walker's view did not load");
            walkers.Add(unit);
            Walk(unit, spawner, i).Coroutine();
        }
        Advance(2);
    }

    private static async GameTask Walk(Unit unit, CustomerComponentView spawner, int seed)
    {
        var move = unit.GetComponent<MoveComponent>();
        var a = spawner.customerEnterPoint.Position;
        var b = spawner.customerExitPoint.Position;
        var side = new Vector3((seed % 7 - 3) * 0.4f, (seed % 5 - 2) * 0.3f, 0);
        bool there = (seed & 1) == 0;
        while (!unit.IsDisposed)
        {
            var view = unit.GetComponent<Customer>()?.GetComponent<CustomerView>();
            var target = (there ? a : b) + side;
            view?.ChangeAnim(false, target);
            await move.MoveToPos(target, new TaskCancellationToken());
            there = !there;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Game.Reset();
        if (ownDataDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
