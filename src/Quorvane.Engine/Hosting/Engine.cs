using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// The frame loop shared by the window and headless hosts: start-up, one frame, shut-down.
/// A frame: time, pending scene loads, input, update (with routines), late update, drawing,
/// then the destroys queued during the frame.
/// </summary>
public static class Engine
{
    // set by Initialize, before anything reads them
    public static EngineOptions Options { get; private set; } = null!;
    public static ContentSettings Settings { get; private set; } = null!;
    public static bool Running { get; private set; }

    /// <summary>Hooks run once at start-up, before the first scene loads (the game and toolkits register here).</summary>
    public static event Action? Starting;

    /// <summary>Resets the engine's state and reads the content settings. Does not load a scene.</summary>
    public static void Initialize(EngineOptions options)
    {
        Options = options;
        if (options.ContentDir != null) AssetStore.Root = options.ContentDir;
        if (options.DataDir != null) DataFolders.Root = options.DataDir;
        Application.IsHeadless = options.Headless;
        Application.Options = options.All;
        ResetState();
        Settings = ContentSettings.Load();
        Screen.SetReference(Settings.ReferenceWidth, Settings.ReferenceHeight);
        TemplateLoader.Install();
        Running = true;
    }

    /// <summary>
    /// Hooks run when a window starts, before it opens: each starts pure data work on worker
    /// threads (see <see cref="Prefetch"/>) that the start would otherwise do on the main thread.
    /// </summary>
    public static event Action? Prefetching;

    /// <summary>
    /// Starts the work a start needs on worker threads: the pictures, sheets, templates and scenes the
    /// content names, the component classes templates name, the preferences' reader, and the
    /// game's own hooks.
    /// </summary>
    public static void StartPrefetching()
    {
        // Roughly in the order the start needs them: the workers may all be busy (a loaded
        // machine), and then what is queued first starts first. The preferences' reader is wanted
        // by the first scene; the pictures (the longest work) by the loading window's sprites.
        Prefetch.Warm("the preferences' reader and writer", Preferences.Warm);
        Assets.ImageLoading.PrefetchPictures(Settings.Preload.Where(IsPicture));
        TemplateLoader.PrefetchComponentTypes();
        YamlText.PrefetchDocuments(Settings.Preload.Where(p => IsDocument(p) && Assets.AssetPath.IsSafe(p)).Select(AssetStore.FullPath));
        TemplateLoader.PrefetchFiles(Settings.Preload.Where(p => p.EndsWith(".yaml", StringComparison.Ordinal) && !p.EndsWith(".sheet.yaml", StringComparison.Ordinal) && !p.EndsWith(Media.Skeletal.SkeletonDataLoader.Extension, StringComparison.Ordinal) && !IsDocument(p)));
        Prefetching?.Invoke();
        Assets.ImageLoading.PrefetchSheets(Settings.Preload.Where(p => p.EndsWith(".sheet.yaml", StringComparison.Ordinal)));
        Media.Skeletal.SkeletonDataLoader.PrefetchFiles(Settings.Preload.Where(p => p.EndsWith(Media.Skeletal.SkeletonDataLoader.Extension, StringComparison.Ordinal)));
    }

    // the small YAML files read whole by their asset's reader: data assets, fonts, text sprites and text settings
    private static bool IsDocument(string path) =>
        path.EndsWith(".asset.yaml", StringComparison.Ordinal) || path.EndsWith(".font.yaml", StringComparison.Ordinal) ||
        path.EndsWith(".textsprites.yaml", StringComparison.Ordinal) || path.EndsWith(".textsettings.yaml", StringComparison.Ordinal);

    private static bool IsPicture(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Loads the first scene (and runs the start-up hooks once).</summary>
    public static void LoadStartScene()
    {
        Starting?.Invoke();
        string scene = Options.StartScene ?? Settings.StartScene;
        Log.Info($"loading scene \"{scene}\"");
        SceneManager.LoadScene(scene);
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds; draws when a target is given.</summary>
    public static void Frame(float delta, IGraphics? graphics)
    {
        long t = FrameProfile.Begin();
        Time.BeginFrame(delta);
        SceneManager.RunPendingLoads();
        TouchInput.BeginFrame();
        FrameProfile.End("frame start", t);
        FrameScheduler.Update();
        FrameScheduler.LateUpdate();
        t = FrameProfile.Begin();
        if (graphics != null) RenderPipeline.RenderFrame(graphics);
        FrameProfile.End("drawing", t);
        t = FrameProfile.Begin();
        FrameScheduler.EndOfFrame();
        MemoryUse.Tick();
        CompileAhead.Tick();
        FrameProfile.End("frame end", t);
    }

    /// <summary>Sends the quit notice and destroys every scene.</summary>
    public static void Shutdown()
    {
        if (!Running) return;
        Running = false;
        try { Application.NotifyQuit(); }
        catch (Exception e) { Log.Error(e); }
        SceneManager.Reset();
        FrameScheduler.EndOfFrame();
    }

    private static void ResetState()
    {
        Prefetch.Clear();
        SceneManager.Reset();
        FrameScheduler.Reset();
        Camera.ResetAll();
        Renderer.ResetAll();
        RenderPipeline.Reset();
        TouchInput.Reset();
        Application.Reset();
        Time.Reset();
        Clock.UseSystem();
        Layers.Reset();
        MemoryUse.Reset();
        Media.MediaRuntime.Install();
    }
}
