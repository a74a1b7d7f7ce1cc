using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Pacing;
using PlaySession = Quorvane.Pacing.GameSession;

namespace Quorvane.Benchmarks;

/// <summary>
/// The real game, headless, as a player plays it (its clock moves with the frames, so the spawn
/// loop and every timer run at game speed however fast the frames are stepped). A save of an
/// hour's play is made once by <see cref="PrepareSave"/> (the pacing tool's player plays the
/// hour: the first world complete, every feature open, the second world bought); each
/// measurement resumes it in a folder of its own, where the player tends the shop floor through
/// the engine's touch input (<see cref="Serve"/>: customers tapped out, the counter collected,
/// the windows that open answered). <see cref="Crowd"/> seats several customers at every fishing
/// spot and spawns them as much faster, for crowds of real customers that walk in, sit, fish and pay.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly PlaySession play;
    public readonly ScriptedPlayer Player;
    public readonly string DataDir;
    private readonly bool ownDataDir;

    /// <summary>Game seconds between two decisions of the player (as in the pacing report).</summary>
    public const double DecisionSeconds = 0.5;

    private double nextDecision;

    private GameSession(PlaySession play, string dataDir, bool ownDataDir)
    {
        this.play = play;
        DataDir = dataDir;
        this.ownDataDir = ownDataDir;
        Player = new ScriptedPlayer(play) { TakeAds = false, BuyWorlds = false, RetryCovered = true };
        Host.Draw = false;
    }

    public HeadlessHost Host => play.Host;

    /// <summary>
    /// Resumes the save in <paramref name="savedDir"/> in a copy of the folder, on the clock where
    /// the save was left (no time away, so no offline offer covers the floor).
    /// </summary>
    public static GameSession Resume(string savedDir)
    {
        string dir = CopyFolder(savedDir, Directory.CreateTempSubdirectory("quorvane-bench-").FullName);
        DateTime clock = ReadClock(dir) ?? DateTime.UtcNow;
        return new GameSession(PlaySession.Start(dir, clock), dir, true);
    }

    /// <summary>
    /// A data folder holding the save of an hour's play by the pacing tool's player, back in the
    /// first world, with the customers fishing (written at quit). Its clock ends about now, so the
    /// window game (on the system clock) finds no time away either.
    /// </summary>
    public static string PrepareSave(double hours = 1)
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-bench-save-").FullName;
        RandomGenerator.Seed(14);
        var play = PlaySession.Start(dir, DateTime.UtcNow.AddHours(-hours).AddMinutes(-1));
        using (var s = new GameSession(play, dir, false))
        {
            var player = new ScriptedPlayer(play);
            double end = play.Seconds + hours * 3600, next = 0;
            while (play.Seconds < end)
            {
                if (play.Seconds >= next)
                {
                    player.Act();
                    next = play.Seconds + DecisionSeconds;
                }
                else s.Step();
            }
            s.GoHome();
            s.Serve(30);
            if (s.Scene.Require<WorldComponent>().GetCurrent() != s.FirstWorld)
                throw new InvalidOperationException("the player did not come back to the first world");
        }
        return dir;
    }

    public EntityScene Scene => Root.Instance.EntityScene;

    public World? FirstWorld => Scene.Require<WorldComponent>().GetFirstChild();

    /// <summary>Customers on the floor now (seated, walking and leaving).</summary>
    public int Customers => (FirstWorld ?? throw new InvalidOperationException("the game has no first world")).Require<CustomerComponent>().childDict.Count;

    public void Step() => Host.Step();

    /// <summary>Plays the given game seconds with the player tending the shop floor every half second.</summary>
    public void Serve(double seconds)
    {
        double end = play.Seconds + seconds;
        while (play.Seconds < end)
        {
            if (play.Seconds >= nextDecision)
            {
                Player.Serve();
                nextDecision = play.Seconds + DecisionSeconds;
            }
            else Step();
        }
    }

    /// <summary>Plays with the player until <paramref name="frames"/> frames have run (its taps step frames too).</summary>
    public void ServeFrames(int frames)
    {
        int done = 0;
        Action<long, long> count = (_, _) => done++;
        Host.FrameMeasured += count;
        try
        {
            while (done < frames)
            {
                if (play.Seconds >= nextDecision)
                {
                    Player.Serve();
                    nextDecision = play.Seconds + DecisionSeconds;
                }
                else Step();
            }
        }
        finally { Host.FrameMeasured -= count; }
    }

    /// <summary>
    /// Seats <paramref name="times"/> customers at every fishing spot of the first world and spawns
    /// them <paramref name="times"/> times as fast, then plays until the crowd has come in.
    /// </summary>
    public void Crowd(int times)
    {
        ProducerSystem.SeatsPerSpot = times;
        CustomerComponentViewSystem.SpawnIntervalMs = 1000 / times;
        CustomerHelper.StartFirstWorldGen(Scene);
        Serve(60);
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
            Serve(2);
            Thread.Sleep(250);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            still = now == last ? still + 1 : 0;
            last = now;
        }
    }

    // Back to the first world, through the previous-world button.
    private void GoHome()
    {
        var worlds = Scene.Require<WorldComponent>();
        for (int i = 0; i < 10 && worlds.GetCurrent() != worlds.GetFirstChild(); i++)
        {
            for (int k = 0; k < 600 && GameProbe.Popups().Count > 0; k++) Serve(DecisionSeconds);
            var button = GameProbe.Window<UIMain>()?.View?.ESPreWorldBtn?.View?.E_PreWorldButtonButton;
            if (button != null && GameProbe.Shown(button)) play.Tapper.Tap(button, "previous world");
            Serve(3);
        }
    }

    private static DateTime? ReadClock(string dir)
    {
        string path = Path.Combine(dir, HeadlessHost.ClockFileName);
        if (!File.Exists(path)) return null;
        return DateTime.Parse(File.ReadAllText(path).Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
    }

    internal static string CopyFolder(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), overwrite: true);
        return to;
    }

    public void Dispose()
    {
        play.Close();
        ProducerSystem.SeatsPerSpot = 1;
        CustomerComponentViewSystem.SpawnIntervalMs = 1000;
        if (ownDataDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A drawing target that only counts what it is given: the frame's drawing is submitted as to
/// the window (every quad worked out and handed over) without the headless recording's own cost.
/// </summary>
internal sealed class CountingGraphics : Quorvane.Engine.Rendering.IGraphics
{
    public long Quads;
    public int Width => Quorvane.Engine.Rendering.Screen.Width;
    public int Height => Quorvane.Engine.Rendering.Screen.Height;
    public void Clear(Quorvane.Engine.Rendering.Color color) { }
    public void DrawQuad(Quorvane.Engine.Rendering.Texture? texture, Quorvane.Engine.Rendering.RectF source, System.Numerics.Vector2 bl, System.Numerics.Vector2 br, System.Numerics.Vector2 tr, System.Numerics.Vector2 tl, Quorvane.Engine.Rendering.Color color) => Quads++;
    public void DrawDebugText(string text, System.Numerics.Vector2 topLeft, float size, Quorvane.Engine.Rendering.Color color) { }
    public void PushClip(Quorvane.Engine.Rendering.RectF screenRect) { }
    public void PopClip() { }
}
