using Quorvane.Engine.Assets;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The game's start-up, run once when the code loader has created the root scene: the
    /// configuration tables, the text settings, the language, the window manager with the
    /// loading window, the view services and the shared world canvas; then game entry, which
    /// it starts without waiting for it.
    /// </summary>
    [Event]
    public class CodeLoadCompleteLoading : AEvent<CodeLoadCompleteEvent>
    {
        protected override async GameTask Run(EntityScene scene, CodeLoadCompleteEvent a)
        {
            StartupFailure.Clear();
            string step = "loading the design tables";
            try
            {
                await RunSteps(scene, s => step = s);
            }
            catch (Exception e)
            {
                // the sequence ends here: the player sees what failed instead of the loading window
                StartupFailure.Report(step, e);
            }
        }

        private static async GameTask RunSteps(EntityScene scene, Action<string> step)
        {
            // 1. the configuration tables, read through the root scene's resources
            ConfigTablesComponentSystem.LoadAllTextAssets = LoadTextAssetsThroughResources;
            ConfigTablesComponent config = scene.AddComponent<ConfigTablesComponent>();
            await config.Load(false);

            // 2. the text renderer's settings, before any window is built
            step("loading the text settings");
            TextSettings? textSettings = await AssetManagementHelper.LoadAssetAsync<TextSettings>(scene, scene.Id, ResourcesPathWrap.TextSettings, false);
            if (textSettings == null) LogPrinter.Warning($"no text settings under the asset key \"{ResourcesPathWrap.TextSettings}\": the renderer keeps its default");
            TextSettings.Install(textSettings);

            // 3. the language set on the entry object, so every window is built in it
            step("choosing the language");
            LanguageType language = GlobalComponent.Instance?.Global?.languageType ?? LanguageType.En;
            config.SwitchLanguage(language);

            // 4. the window manager, and 5. the loading window until entry hides it
            step("showing the loading window");
            UIComponent ui = scene.AddComponent<UIComponent>();
            await ui.ShowWindow(typeof(UILoading), null, false);

            // 6. the view services
            step("adding the view services");
            scene.AddComponent<TimeScaleComponent>();
            scene.AddComponent<DeviceViewComponent>();
            scene.AddComponent<VibrationViewComponent>();
            scene.AddComponent<ParticleViewComponent>();
            scene.AddComponent<InputViewComponent>();
            scene.AddComponent<AudioViewComponent>();
            scene.AddComponent<CameraViewComponent>();
            scene.AddComponent<UnitComponent>();

            // 7. the shared world-space canvas
            step("loading the world canvas");
            CanvasViewComponent canvas = scene.AddComponent<CanvasViewComponent>();
            await canvas.Load();

            // 8. game entry, not awaited
            LoginHelper.EnterGame(scene);
        }

        /// <summary>Kept for the platform SDK's own set-up; the SDK bundle starts by itself.</summary>
        public void InitSDK() { }

        /// <summary>
        /// The table loader's source: the text assets of a content folder through the root scene's
        /// resource component (the engine's asset store while there is none).
        /// </summary>
        public static void LoadTextAssetsThroughResources(string folder, Action<List<TextAsset>> callback)
        {
            ResourcesComponent? resources = Root.Instance?.EntityScene?.GetComponent<ResourcesComponent>();
            if (resources != null)
            {
                resources.LoadAll(folder, callback);
                return;
            }
            List<TextAsset> assets = AssetStore.LoadAll<TextAsset>(folder);
            callback(assets);
            foreach (TextAsset asset in assets) if (asset.Path != null) AssetStore.Release(asset.Path);
        }
    }
}
