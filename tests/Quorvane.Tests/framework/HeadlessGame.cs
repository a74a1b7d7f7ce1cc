using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests
{
    /// <summary>
    /// The real game headless: the host loads a scene of the content folder ("Launcher" by
    /// default, as the desktop game does) and frames are stepped by hand. Dispose quits the
    /// way the window does and puts the statics back. <see cref="Start"/> and
    /// <see cref="Prepare"/> stop after the framework (the game's start-up is left out, see <see cref="WithoutStartup"/>, so
    /// tests build the parts they need); <see cref="StartGame"/> runs the whole start-up and
    /// game entry as the desktop game does.
    /// </summary>
    /// <summary>
    /// Leaves the game's start-up out of a test run. The code loader registers the classes of
    /// its extra list after the game's own, a class replacing the game's class of the same full
    /// name; this one has the start-up handler's name but is no event handler, so the
    /// framework starts and nothing of the game is built. The shipped game has no such switch.
    /// </summary>
    public static class WithoutStartup
    {
        public static readonly Type Placeholder = Make();

        private static Type Make()
        {
            var assembly = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
                new System.Reflection.AssemblyName("Quorvane.Tests.WithoutStartup"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
            return assembly.DefineDynamicModule("WithoutStartup")
                .DefineType(typeof(CodeLoadCompleteLoading).FullName!, System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Sealed)
                .CreateType();
        }
    }

    public sealed class HeadlessGame : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CapturingLogOutput Log = new();
        public readonly string DataDir;
        private bool closed;
        private readonly bool keepDataDir;
        private readonly bool ownContent;

        private HeadlessGame(string scene, Type[] extraTypes, bool runStartup = false, string dataDir = null, bool devtools = false, DateTime? clockStart = null, double awaySeconds = 0, string contentDir = null)
        {
            Game.Reset();
            StartupFailure.Clear();
            Root.SceneSteps = Root.DefaultSceneSteps();
            CodeLoader.ExtraTypes.Clear();
            if (!runStartup) CodeLoader.ExtraTypes.Add(WithoutStartup.Placeholder);
            CodeLoader.ExtraTypes.AddRange(extraTypes);
            Quorvane.Engine.Logging.Log.ToConsole = false;
            LogPrinter.Setup(Log);
            DataDir = dataDir ?? Directory.CreateTempSubdirectory("quorvane-headless-").FullName;
            keepDataDir = dataDir != null;
            ownContent = contentDir != null;
            var options = new EngineOptions { DataDir = DataDir, StartScene = scene, ClockStart = clockStart, AwaySeconds = awaySeconds, ContentDir = contentDir };
            if (devtools) options.All["devtools"] = "true";
            Host = new HeadlessHost(options);
            Host.Draw = false;
        }

        /// <summary>Starts from the launcher scene and steps until the scene "Game" has been loaded.</summary>
        public static HeadlessGame Start(params Type[] extraTypes)
        {
            var g = new HeadlessGame(null, extraTypes);
            g.Host.LoadStartScene();
            for (int i = 0; i < 5 && SceneManager.ActiveScene.Name != Launcher.GameScene; i++) g.Host.Step();
            Assert.Equal(Launcher.GameScene, SceneManager.ActiveScene.Name);
            return g;
        }

        /// <summary>
        /// The whole game: from the launcher through the start-up and game entry, stepped until
        /// entry has started the autosave. With a data folder the folder is the caller's (it is
        /// kept at dispose), so a second game can start on the first one's save.
        /// </summary>
        public static HeadlessGame StartGame(string dataDir = null, params Type[] extraTypes) => StartWhole(dataDir, false, null, 0, extraTypes);

        /// <summary>
        /// The whole game with the host's stepped clock starting at <paramref name="clockStart"/>
        /// (default: where the last run on the folder stopped, or now), after
        /// <paramref name="awaySeconds"/> seconds away.
        /// </summary>
        public static HeadlessGame StartGame(string dataDir, DateTime? clockStart, double awaySeconds, params Type[] extraTypes) =>
            StartWhole(dataDir, false, clockStart, awaySeconds, extraTypes);

        /// <summary>The whole game on another content folder (a copy with a file missing or damaged).</summary>
        public static HeadlessGame StartGameOnContent(string contentDir, string dataDir = null)
        {
            var g = new HeadlessGame(null, Type.EmptyTypes, runStartup: true, dataDir, contentDir: contentDir);
            g.Host.LoadStartScene();
            for (int i = 0; i < 30 && !(SaveIOComponent.Instance?.HasSaveTimer() ?? false) && StartupFailure.Current == null; i++) g.Host.Step();
            return g;
        }

        /// <summary>The whole game as with "--devtools": the developer console and its commands are there.</summary>
        public static HeadlessGame StartGameWithDevtools() => StartWhole(null, true, null, 0, Type.EmptyTypes);

        private static HeadlessGame StartWhole(string dataDir, bool devtools, DateTime? clockStart, double awaySeconds, Type[] extraTypes)
        {
            var g = new HeadlessGame(null, extraTypes, runStartup: true, dataDir, devtools, clockStart, awaySeconds);
            g.Host.LoadStartScene();
            for (int i = 0; i < 30 && !(SaveIOComponent.Instance?.HasSaveTimer() ?? false); i++) g.Host.Step();
            Assert.Equal(Launcher.GameScene, SceneManager.ActiveScene.Name);
            return g;
        }

        /// <summary>A host that has not loaded a scene yet.</summary>
        public static HeadlessGame Prepare(string scene, params Type[] extraTypes) => new(scene, extraTypes);

        public EntityScene Scene => Root.Instance.EntityScene;

        private PlayerHand hand;

        /// <summary>The player's hand: taps through the engine's touch input and says what a player sees.</summary>
        public PlayerHand Hand => hand ??= new PlayerHand(Host);

        public ResourcesComponent Resources => Scene.GetComponent<ResourcesComponent>();

        public SceneObjectPoolContainer Pools => Scene.GetComponent<SceneObjectPoolContainer>();

        /// <summary>Quits as the window does (the engine's quit notice, then the scenes go).</summary>
        public void Close()
        {
            if (closed) return;
            closed = true;
            Host.Dispose();
        }

        public void Dispose()
        {
            Close();
            Game.Reset();
            Root.SceneSteps = Root.DefaultSceneSteps();
            CodeLoader.ExtraTypes.Clear();
            GameTask.ExceptionHandler -= LogPrinter.Error;
            LogPrinter.Setup(null);
            StartupFailure.Clear();
            if (ownContent) Quorvane.Engine.Assets.AssetStore.Root = null;   // back to the repository's content
            if (!keepDataDir)
                try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }
}
