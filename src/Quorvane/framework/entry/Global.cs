using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The entry script on the root object "Global" of the scene "Game". Its creation starts the
    /// framework; the engine then drives the frame loop through it. Its settings are authored
    /// in the scene file and read by the rest of the game.
    /// The object references below are set from the scene file when it loads, before any use.
    /// </summary>
    public class Global : SceneSingleton<Global>
    {
        /// <summary>The game's short name: the prefix of advertisement placements and analytics events.</summary>
        public string gameShortenedName = "";

        /// <summary>The language the configuration texts are switched to at start-up.</summary>
        public LanguageType languageType = LanguageType.En;

        /// <summary>The touch input script (the touch input view, camera controls, manual fishing).</summary>
        public Behaviour inputControl = null!;

        /// <summary>The device relay: focus, pause and keeping the screen awake.</summary>
        public DeviceControl deviceControl = null!;

        public Camera mainCam = null!;

        /// <summary>The camera mover script (the camera view).</summary>
        public Behaviour cameraMove = null!;

        public Camera uiCam = null!;

        /// <summary>The user-interface event dispatcher.</summary>
        public EventSystem eventSystem = null!;

        public Transform uiUnderRoot = null!;
        public Transform uiNormalRoot = null!;
        public Transform uiFixedRoot = null!;
        public Transform uiPopupRoot = null!;
        public Transform uiOtherRoot = null!;

        /// <summary>The asset key map handed to the resources component of the root scene.</summary>
        public ResourcesReferenceContainer resourcesReferenceContainer = null!;

        public string GameShortenedName
        {
            get
            {
                if (string.IsNullOrEmpty(gameShortenedName))
                    LogPrinter.Error(string.Format(CultureInfo.InvariantCulture, "游戏缩写名没有配置，{0}配置正式缩写名", GetType().FullName));
                return gameShortenedName;
            }
        }

        protected override void OnAwake()
        {
            // First of all: failures of tasks nobody awaits go to the log.
            GameTask.ExceptionHandler -= LogPrinter.Error;
            GameTask.ExceptionHandler += LogPrinter.Error;

            Game.AddSingleton<TimeInfo>();
            Game.AddSingleton<ObjectPool>();
            Game.AddSingleton<IdGenerator>();
            Game.AddSingleton<EntityEventSystem>();
            Game.AddSingleton<TimerComponent>();
            Game.AddSingleton<CodeLoader>().Start();
        }

        protected override void Update() => Game.Update();

        protected override void LateUpdate() => Game.LateUpdate();

        protected override void OnApplicationQuit() => Game.Close();
    }
}
