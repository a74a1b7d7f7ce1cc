using System.Globalization;
using System.Text;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Tasks;

namespace Quorvane.Gallery;

/// <summary>
/// Writes screenshots of the running game into a folder: the first world with customers at
/// work, its upgrade panel, every window the window manager knows, and each later world as the
/// player reaches it, in each language. Next
/// to them an index lists what was written, what was skipped and why, and every text that does
/// not fit its box. Run it through scripts/gallery.sh.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Quorvane.Gallery OUT_DIR [--lang en|cn|both] [--only NAME,NAME...] [--tour] (NAME: a window such as UISetting, or Worlds for the later worlds)";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string outDir = Path.GetFullPath(args[0]);
        var languages = new List<LanguageType> { LanguageType.En, LanguageType.Cn };
        HashSet<string>? only = null;
        bool tour = false;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--lang" when value != null:
                    List<LanguageType>? picked = value switch
                    {
                        "en" => new() { LanguageType.En },
                        "cn" => new() { LanguageType.Cn },
                        "both" => languages,
                        _ => null,
                    };
                    if (picked == null) { Console.Error.WriteLine($"unknown language \"{value}\"; {Usage}"); return 2; }
                    languages = picked;
                    i++;
                    break;
                case "--tour":
                    tour = true;
                    break;
                case "--only" when value != null:
                    only = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unexpected argument \"{a}\"; {Usage}");
                    return 2;
            }
        }
        if (!WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("no display: run scripts/gallery.sh, which uses a virtual display");
            return 3;
        }
        Directory.CreateDirectory(outDir);
        // A fresh game in a folder of its own: the player's saves are never touched.
        string data = Directory.CreateTempSubdirectory("quorvane-gallery-").FullName;
        DataFolders.Root = data;
        Log.OpenFile(Path.Combine(outDir, tour ? $"tour-{languages[0].ToString().ToLowerInvariant()}.log" : "gallery.log"));
        _ = typeof(GameAssembly).Assembly;
        int status;
        try
        {
            var options = new EngineOptions { DataDir = data, WindowWidth = 720, WindowHeight = 1280 };
            using var host = new WindowHost(options);
            using var driver = new FrameDriver();
            // plays the run once the game scene has loaded, until it quits the game
            void Play(Func<GameTask> run)
            {
                void OnLoaded(Scene s)
                {
                    if (s.Name == Launcher.GameScene) run().Coroutine();
                }
                SceneManager.SceneLoaded += OnLoaded;
                host.Run();
                SceneManager.SceneLoaded -= OnLoaded;
            }
            if (tour)
            {
                // the tour plays one fresh game in the first language asked for
                var tourRun = new TourRun(host, driver, outDir, languages[0]);
                Play(tourRun.Run);
                status = tourRun.Failed ? 1 : 0;
                Console.WriteLine($"tour: {tourRun.Written} screenshots in {tourRun.Folder} (index: {Path.Combine(tourRun.Folder, "index.md")})");
            }
            else
            {
                var gallery = new GalleryRun(host, driver, outDir, languages, only);
                Play(gallery.Run);
                status = gallery.Failed ? 1 : 0;
                Console.WriteLine($"gallery: {gallery.Written} screenshots in {outDir} (index: {Path.Combine(outDir, "index.md")})");
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"gallery failed: {e}");
            status = 1;
        }
        finally
        {
            Log.CloseFile();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return status;
    }
}

/// <summary>The scripted visit of the gallery, run inside the game's frames.</summary>
public sealed partial class GalleryRun
{
    private readonly WindowHost host;
    private readonly FrameDriver driver;
    private readonly string outDir;
    private readonly List<LanguageType> languages;
    private readonly HashSet<string>? only;
    private readonly StringBuilder index = new();

    public int Written { get; private set; }
    public bool Failed { get; private set; }

    /// <summary>Windows that are on screen the whole game (they are in every picture).</summary>
    private static readonly HashSet<string> AlwaysShown = new() { nameof(UIMain), nameof(UICurrencyBar) };

    public GalleryRun(WindowHost host, FrameDriver driver, string outDir, List<LanguageType> languages, HashSet<string>? only)
    {
        this.host = host;
        this.driver = driver;
        this.outDir = outDir;
        this.languages = languages;
        this.only = only;
    }

    private static EntityScene Scene => Root.Instance.EntityScene;
    private static UIComponent UI => Scene.Require<UIComponent>();
    private static World FirstWorld => Scene.Require<WorldComponent>().GetFirstChild().Must("the first world");

    public async GameTask Run()
    {
        try
        {
            index.AppendLine("# Gallery").AppendLine();
            if (!await driver.Until(() => Scene.GetComponent<UIComponent>() is { } ui && ui.IsWindowInVisible(typeof(UIMain)), 1200))
                throw new InvalidOperationException("the main screen did not appear");
            await Prepare();
            foreach (LanguageType language in languages)
            {
                LanguageSwitch.Switch(Scene, language);
                string dir = Path.Combine(outDir, language.ToString().ToLowerInvariant());
                Directory.CreateDirectory(dir);
                index.AppendLine(CultureInfo.InvariantCulture, $"## {language}").AppendLine();
                await driver.Frames(10);
                await Shot(dir, "World_Main", null);
                await ShotUpgradePanel(dir);
                await ShotAdvertisementStandIn(dir);
                foreach (Type type in UI.uiEventHandlers.Keys.OrderBy(t => t.Name))
                {
                    if (AlwaysShown.Contains(type.Name)) continue;
                    if (only != null && !only.Contains(type.Name)) continue;
                    await ShotWindow(dir, type);
                }
                index.AppendLine();
            }
            // the later worlds are bought one after the other: named "Worlds" in --only, or always without it
            if (only == null || only.Contains("Worlds")) await ShotOtherWorlds();
            // the panels' price states, in the world shown last: named "PanelStates" in --only, or always without it
            if (only == null || only.Contains("PanelStates")) await ShotPanelStates();
        }
        catch (Exception e)
        {
            Failed = true;
            index.AppendLine(CultureInfo.InvariantCulture, $"**failed:** {e.Message}");
            Log.Error($"gallery: {e}");
        }
        finally
        {
            File.WriteAllText(Path.Combine(outDir, "index.md"), index.ToString());
            Application.Quit();
        }
    }

    /// <summary>A game a little way in: the first pier open, money and gems to show, customers fishing.</summary>
    private async GameTask Prepare()
    {
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 25000, 0));
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, 120));
        World world = FirstWorld;
        WorldView view = world.Require<WorldView>();
        if (!FrameDriver.FirstLine(world).IsUnlock()) view.esUnlockFirstChild?.OnUnlock();
        await driver.Frames(20);
        UI.HideWindow(typeof(UINewProducerUnlock));
        // customers come one a second (real time) and sit down a few seconds later
        await driver.Until(() => FirstWorld.Require<CustomerComponent>().childDict.Values
            .Any(c => c.GetComponent<CustomerView>()?.fishingState is FishingState.Waiting or FishingState.Bait), 60 * 20);
        await driver.Frames(60);
    }

    /// <summary>
    /// Each later world as the player reaches it: bought through the new-world window, its first
    /// pier opened (no customers come to the later worlds); one picture per language.
    /// </summary>
    private async GameTask ShotOtherWorlds()
    {
        WorldComponent worlds = Scene.Require<WorldComponent>();
        index.AppendLine("## Worlds").AppendLine();
        for (World? next = worlds.GetCurrentNext(); next != null; next = worlds.GetCurrentNext())
        {
            string name = $"World_{next.Require<ConfigIdComponent>().configId}_{next.DocData.PrefabPath.Split('/')[^1].Replace("World_", "", StringComparison.Ordinal)}";
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, next.GetUnlockCost().doubleValue + 25000, 0));
            await UI.ShowWindow(typeof(UIWorldUnlock), next);
            await driver.Until(() => UI.IsWindowInVisible(typeof(UIWorldUnlock)), 180);
            UI.GetWindow(typeof(UIWorldUnlock))?.GetComponent<UIWorldUnlock>()?.OnMoneyBtn();
            if (worlds.GetCurrent() != next)
            {
                index.AppendLine(CultureInfo.InvariantCulture, $"- {name}: skipped (the new-world window did not switch to it)");
                UI.HideWindow(typeof(UIWorldUnlock));
                return;
            }
            await driver.Frames(60);
            WorldView? view = next.GetComponent<WorldView>();
            if (!FrameDriver.FirstLine(next).IsUnlock()) view?.esUnlockFirstChild?.OnUnlock();
            await driver.Frames(20);
            UI.HideWindow(typeof(UINewProducerUnlock));
            await CloseUpgradePanel();
            // customers come to the first world alone: nothing to wait for here
            await driver.Frames(60);
            foreach (LanguageType language in languages)
            {
                LanguageSwitch.Switch(Scene, language);
                await driver.Frames(10);
                await Shot(Path.Combine(outDir, language.ToString().ToLowerInvariant()), name, null);
            }
        }
        index.AppendLine();
    }

    private async GameTask ShotUpgradePanel(string dir)
    {
        Producer? producer = FrameDriver.FirstLine(FirstWorld).Require<ProducerComponent>().GetFirstChild();
        ProducerView? view = producer?.GetComponent<ProducerView>();
        if (view == null) { index.AppendLine("- World_UpgradePanel: skipped (the first producer has no view)"); return; }
        view.OnOpenUpgradeUI();
        await driver.Frames(40);
        await Shot(dir, "World_UpgradePanel", null);
        await CloseUpgradePanel();
    }

    /// <summary>Closes the world's upgrade panel, as a tap on the shop floor beside it does.</summary>
    private async GameTask CloseUpgradePanel()
    {
        ProducerUpgrade3DViewControl? upgrade = Scene.GetComponent<WorldComponent>()?.GetComponent<WorldComponentView>()?.GetComponent<ProducerUpgrade3DViewControl>();
        if (upgrade?.esProducerUpgradeInfo != null)
        {
            upgrade.lastProducer = null;
            await upgrade.esProducerUpgradeInfo.HideWindow();
        }
        await driver.Frames(20);
    }

    /// <summary>The desktop's full-screen advertisement panel, counting down and then with its close button.</summary>
    private async GameTask ShotAdvertisementStandIn(string dir)
    {
        AdStandIn.Presenter.Present(rewarded: true, seconds: 1f, closed: () => { });
        await driver.Frames(10);
        await Shot(dir, "Ad_StandIn", AdStandIn.Current?.SceneObject);
        await driver.Until(() => AdStandIn.Current?.CanClose == true, 180);
        await Shot(dir, "Ad_StandIn_Close", AdStandIn.Current?.SceneObject);
        AdStandIn.Current?.Close();
        await driver.Frames(4);
    }

    private async GameTask ShotWindow(string dir, Type type)
    {
        Entity? context = GalleryContexts.For(type.Name, Scene);
        if (context == null && GalleryContexts.Needs(type.Name))
        {
            index.AppendLine(CultureInfo.InvariantCulture, $"- {type.Name}: skipped (no {GalleryContexts.ContextName(type.Name)} to show in this game)");
            return;
        }
        await UI.ShowWindow(type, context);
        bool shown = await driver.Until(() => UI.IsWindowInVisible(type), 180);
        await driver.Frames(40);
        if (!shown && !UI.IsWindowInVisible(type))
            index.AppendLine(CultureInfo.InvariantCulture, $"- {type.Name}: not visible 3 s after it was asked for (it may hide itself at once)");
        await Shot(dir, type.Name, UI.GetWindow(type)?.UISceneObject);
        UI.HideWindow(type);
        await driver.Frames(8);
    }

    private async GameTask Shot(string dir, string name, SceneObject? texts)
    {
        string path = Path.Combine(dir, name + ".png");
        host.CaptureThisFrame(path);
        await driver.Frames(2);
        Written++;
        string rel = Path.GetRelativePath(outDir, path);
        index.AppendLine(CultureInfo.InvariantCulture, $"- [{name}]({rel})");
        var overflow = FrameDriver.OverflowingTexts(texts ?? UI.GetWindow(typeof(UIMain))?.UISceneObject);
        foreach (string o in overflow) index.AppendLine(CultureInfo.InvariantCulture, $"  - text does not fit: {o}");
    }
}

/// <summary>
/// What each window is shown with (its context data), taken from the running game: the entries
/// here, else the developer console's (<see cref="DebugWindowCommands.Contexts"/>). Windows in
/// neither are shown without context. Add the windows that need one here or there.
/// </summary>
public static class GalleryContexts
{
    private static readonly Dictionary<string, Func<EntityScene, Entity?>> contexts = new()
    {
        [nameof(UINewProducerUnlock)] = FirstProducer,
        [nameof(UIProducerReset)] = FirstProducer,
        [nameof(UIGetRareFish)] = s => s.Require<WorldComponent>().GetFirstChild().Must("the first world").Require<CustomerComponent>().childDict.Values
            .Select(c => c.GetComponent<CustomerView>()).FirstOrDefault(v => v != null),
        [nameof(UIDiamondPig)] = s => FrameDriver.Find<DiamondBankComponent>(s),
        [nameof(UIPiggyBank)] = s => FrameDriver.Find<PiggyBankComponent>(s),
        [nameof(UISideBarInformation)] = s => FrameDriver.Find<SideBarInformation>(s),
        [nameof(UIWorldUnlock)] = s => s.Require<WorldComponent>().GetCurrentNext(),
    };

    private static readonly Dictionary<string, string> contextNames = new()
    {
        [nameof(UINewProducerUnlock)] = "producer",
        [nameof(UIProducerReset)] = "producer",
        [nameof(UIGetRareFish)] = "customer",
        [nameof(UIDiamondPig)] = "gem bank",
        [nameof(UIPiggyBank)] = "piggy bank",
        [nameof(UIFlyingObjectGift)] = "flying gift",
        [nameof(UIFlyingObjectGiftExtend)] = "flying gift",
        [nameof(UISideBarInformation)] = "side-bar offer",
        [nameof(UIWorldUnlock)] = "next world",
        [nameof(UISpecialAd)] = "special offer",
        [nameof(UISpecialAdExtend)] = "special offer",
        [nameof(UIReplaceItem)] = "offered fish",
        [nameof(UIShowReplaceItem)] = "producer",
        [nameof(UIRandomGiftReward)] = "reward",
    };

    private static Func<EntityScene, Entity?>? Maker(string window) =>
        contexts.TryGetValue(window, out var make) ? make
        : DebugWindowCommands.Contexts.FirstOrDefault(kv => kv.Key.Name == window).Value;

    public static bool Needs(string window) => Maker(window) != null;

    public static string ContextName(string window) => contextNames.GetValueOrDefault(window, "context");

    public static Entity? For(string window, EntityScene scene) => Maker(window)?.Invoke(scene);

    private static Producer? FirstProducer(EntityScene s) =>
        FrameDriver.FirstLine(s.Require<WorldComponent>().GetFirstChild().Must("the first world")).Require<ProducerComponent>().GetFirstChild();
}
