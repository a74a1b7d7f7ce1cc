using Quorvane.Engine.Logging;

namespace Quorvane.Tests
{
    /// <summary>Tests that touch the framework's process-wide state run in this collection, one at a time.</summary>
    [CollectionDefinition("GameStatics", DisableParallelization = true)]
    public class GameStaticsCollection { }

    /// <summary>Collects the framework log for assertions.</summary>
    public sealed class CapturingLogOutput : ILogOutput
    {
        public readonly List<(LogLevel Level, object Message)> Entries = new();
        public void Info(object msg) => Entries.Add((LogLevel.Info, msg));
        public void Warning(object msg) => Entries.Add((LogLevel.Warning, msg));
        public void Error(object msg) => Entries.Add((LogLevel.Error, msg));

        public IEnumerable<object> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
        public IEnumerable<string> ErrorTexts => Errors.Select(e => e is Exception x ? x.Message : e?.ToString());
    }

    /// <summary>
    /// A headless game on a stepped clock: the framework singletons in start-up order, the game's
    /// types plus the nested types of the given test classes registered, and <see cref="Root"/>.
    /// Dispose closes everything and puts the statics back.
    /// </summary>
    public sealed class TestGame : IDisposable
    {
        /// <summary>2026-03-01 00:00:00 UTC.</summary>
        public const long DefaultStart = 1772323200000;

        public readonly ManualClockSource Clock;
        public readonly CapturingLogOutput Log = new();

        /// <summary>Seconds the next frames report as the engine's frame delta (before time scale).</summary>
        public float FrameDelta = 0.016f;

        private TestGame(ManualClockSource clock) { Clock = clock; }

        public static TestGame Start(params Type[] testClasses) => Start(DefaultStart, null, true, testClasses);

        public static TestGame Start(long startMs, TimeZoneInfo zone, bool withRoot, params Type[] testClasses)
        {
            Game.Reset();
            Root.SceneSteps = Root.DefaultSceneSteps();
            Quorvane.Engine.Core.Time.TimeScale = 1;
            var game = new TestGame(new ManualClockSource(startMs, zone ?? TimeZoneInfo.Utc));
            TimeHelper.Clock = game.Clock;
            LogPrinter.Setup(game.Log);
            TimeScaleComponentSystem.FrameDeltaSource = () => game.FrameDelta * Quorvane.Engine.Core.Time.TimeScale;

            Game.AddSingleton<TimeInfo>();
            Game.AddSingleton<ObjectPool>();
            Game.AddSingleton<IdGenerator>();
            Game.AddSingleton<EntityEventSystem>();
            Game.AddSingleton<TimerComponent>();
            EntityEventSystem.Instance.AddTypes(Types(testClasses));
            if (withRoot) Game.AddSingleton<Root>();
            return game;
        }

        /// <summary>The game's types, then the types nested in the given classes, each in declaration order.</summary>
        public static List<KeyValuePair<string, Type>> Types(params Type[] testClasses)
        {
            var list = EntityEventSystem.GameTypes(typeof(Entity).Assembly);
            foreach (Type c in testClasses)
                foreach (Type t in Quorvane.Engine.Core.DeclaredTypes.NestedIn(c))
                    list.Add(new(t.FullName, t));
            return list;
        }

        public EntityScene Scene => Root.Instance.EntityScene;

        /// <summary>Advances the clock and runs one frame and its after-frame pass.</summary>
        public void Step(long ms)
        {
            Clock.Advance(ms);
            FrameDelta = ms / 1000f;
            Game.Update();
            Game.LateUpdate();
        }

        /// <summary>Sets the clock to an absolute time and runs one frame.</summary>
        public void FrameAt(long ms)
        {
            long delta = ms - Clock.NowMilliseconds;
            Clock.NowMilliseconds = ms;
            FrameDelta = delta / 1000f;
            Game.Update();
            Game.LateUpdate();
        }

        public void Dispose()
        {
            Game.Reset();
            TimeHelper.Clock = null;
            LogPrinter.Setup(null);
            TimeScaleComponentSystem.FrameDeltaSource = null;
            Quorvane.Engine.Core.Time.TimeScale = 1;
        }
    }
}
