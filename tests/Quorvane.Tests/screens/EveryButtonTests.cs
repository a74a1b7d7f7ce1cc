using System.Numerics;
using System.Reflection;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;
using Xunit.Abstractions;

namespace Quorvane.Tests.screens;

/// <summary>
/// Every button a player sees works: each window the window manager can open is shown in a game
/// a little way in, and every button of it that is seen and can be pressed is tapped through the
/// touch input, each in a fresh copy of that game. A tap must change something a player sees or
/// the game holds: a window opened or closed, an advertisement, the model, a panel or text on the
/// screen, the camera. What changes by itself in the same frames (countdowns, money coming in,
/// customers) is watched first and not counted.
/// </summary>
[Collection("GameStatics")]
public class EveryButtonTests
{
    private readonly ITestOutputHelper output;

    public EveryButtonTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Buttons that do nothing on purpose, with why, by the widget or node they are (any window)
    /// or by their window and node. Keep it short.
    /// </summary>
    private static readonly Dictionary<string, string> Inert = new()
    {
        ["ES_MoneyGrayBtn"] = "the gray price of what cannot be paid yet: the kit's gray buttons carry no action",
        ["ES_GrayGetBtn"] = "the gray claim button of what cannot be claimed yet: no action",
        ["ES_CanNotUnlockBtn"] = "the next line's \"fill the pier first\": a notice shaped as a button, with no action",
        ["ES_MaxBtn"] = "the upgrade panel's sign of a spot at its very end: no action",
        ["UIGetClock/Panel/ES_GetBtn/E_GetButton"] = "a dormant popup of the developer console whose button is never bound",
        ["UIPopularityGift/Panel/ES_GetBtn/E_GetButton"] = "a dormant popup of the developer console whose button is never bound",
        ["UIUpgrade/Panel/E_StarCount/E_Get5Stars"] = "the upgrade window's star button has no action; the window is on the developer page only",
        ["UIDevWidgets/Panel/ES_BpShopBtn/E_ShopButton"] = "the shop button's click belongs to its host; the developer page only writes to the log",
    };

    private static string InertWhy(string window, string path)
    {
        string at = path[..path.LastIndexOf('#')];
        if (Inert.TryGetValue(window + "/" + at, out string why)) return why;
        foreach (string node in at.Split('/'))
            if (Inert.TryGetValue(node, out why)) return why;
        return null;
    }

    /// <summary>Windows left out, with why.</summary>
    private static readonly Dictionary<string, string> NotCrawled = new()
    {
        [nameof(UILoading)] = "the start-up's loading screen: it has no button and hides itself when the game is in",
        [nameof(UIAdNotReady)] = "a notice with no button that hides itself",
        [nameof(UIAdInterstitialTip)] = "a notice with no button that hides itself",
    };

    public static IEnumerable<object[]> WindowNames() =>
        typeof(UIComponent).Assembly.GetTypes()
            .Select(t => t.GetCustomAttribute<AUIEventAttribute>())
            .Where(a => a != null)
            .Select(a => a.WindowID.Name)
            .Where(n => !NotCrawled.ContainsKey(n))
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(WindowNames))]
    public void Every_button_a_player_sees_in_the_window_does_something(string window) => CrawlWindow(window, GameStates.LittleWayIn);

    /// <summary>The windows whose buttons buy and claim, a while in: prices payable, claims ready.</summary>
    [Theory]
    [InlineData(nameof(UIResearch))]
    [InlineData(nameof(UIAchievement))]
    [InlineData(nameof(UIWorldUnlock))]
    [InlineData(nameof(UIProducerReset))]
    [InlineData(nameof(UILuckyTurntable))]
    public void Every_button_a_player_sees_in_the_window_a_while_in_does_something(string window) => CrawlWindow(window, GameStates.AWhileIn);

    private void CrawlWindow(string window, Func<HeadlessGame> start)
    {
        List<string> buttons;
        var faults = new List<string>();
        using (HeadlessGame game = Open(window, start, out UIWindow shown))
        {
            buttons = Pressable(game, shown).Select(b => RelativePath(shown, b)).ToList();
        }
        output.WriteLine($"{window}: {buttons.Count} buttons: {string.Join(", ", buttons)}");
        foreach (string path in buttons)
        {
            using HeadlessGame game = Open(window, start, out UIWindow shown);
            Button button = Find(shown, path);
            string name = $"{window}/{path}";
            if (button == null || !button.IsInteractable())
            {
                faults.Add($"{name}: not there in a fresh copy of the same state");
                continue;
            }
            string unseen = game.Hand.WhyNotVisible(button);
            if (unseen != null)
            {
                faults.Add($"{name}: drawn but not seen: {unseen}");
                continue;
            }
            string effect = TapAndSee(game, button, out string why);
            string inert = InertWhy(window, path);
            if (why != null) faults.Add($"{name}: {why}");
            else if (effect == null && inert == null) faults.Add($"{name}: a tap on it changes nothing");
            else output.WriteLine($"  {path}: {effect ?? "inert: " + inert}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The main screen a while in, its feature buttons switched on: every button seen does something.</summary>
    [Fact]
    public void Every_button_a_player_sees_on_the_main_screen_a_while_in_does_something()
    {
        List<string> buttons;
        var faults = new List<string>();
        using (HeadlessGame game = OpenMainAWhileIn(out UIWindow shown))
            buttons = Pressable(game, shown).Select(b => RelativePath(shown, b)).ToList();
        output.WriteLine($"UIMain a while in: {buttons.Count} buttons: {string.Join(", ", buttons)}");
        Assert.True(buttons.Count > 4, "the main screen a while in shows few buttons");
        foreach (string path in buttons)
        {
            using HeadlessGame game = OpenMainAWhileIn(out UIWindow shown);
            Button button = Find(shown, path);
            string name = $"UIMain/{path}";
            string unseen = button == null ? "not there in a fresh copy of the same state" : game.Hand.WhyNotVisible(button);
            if (unseen != null)
            {
                faults.Add($"{name}: {unseen}");
                continue;
            }
            string effect = TapAndSee(game, button, out string why);
            string inert = InertWhy(nameof(UIMain), path);
            if (why != null) faults.Add($"{name}: {why}");
            else if (effect == null && inert == null) faults.Add($"{name}: a tap on it changes nothing");
            else output.WriteLine($"  {path}: {effect ?? "inert: " + inert}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static HeadlessGame OpenMainAWhileIn(out UIWindow shown)
    {
        HeadlessGame game = GameStates.AWhileIn();
        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        shown = ui.GetWindow(typeof(global::Quorvane.UIMain));
        Assert.True(shown?.UITransform != null && ui.IsWindowInVisible(typeof(global::Quorvane.UIMain)),
            "the main screen is not shown a while in; open: " + string.Join(", ", ui.uiEventHandlers.Keys.Where(ui.IsWindowInVisible).Select(t => t.Name)) + "; errors: " + string.Join(" | ", game.Log.ErrorTexts.Take(3)));
        return game;
    }

    public static IEnumerable<object[]> PanelStates() =>
        Enum.GetNames<SpotState>().Select(n => "spot " + n).Concat(Enum.GetNames<LineState>().Select(n => "line " + n))
            .Select(n => new object[] { n });

    /// <summary>The world's panels in each state of a fishing spot and of the next line: every button of the panel that is seen does something.</summary>
    [Theory]
    [MemberData(nameof(PanelStates))]
    public void Every_button_a_player_sees_on_a_world_panel_does_something(string state)
    {
        List<string> buttons;
        var faults = new List<string>();
        using (HeadlessGame game = OpenPanel(state, out Transform[] roots))
            buttons = roots.SelectMany(r => r.GetComponentsInChildren<Button>(false))
                .Where(b => b.IsInteractable() && CoveredAtMost(game.Hand.WhyNotVisible(b))).Select(b => b.Transform.Path).ToList();
        output.WriteLine($"{state}: {buttons.Count} buttons: {string.Join(", ", buttons)}");
        Assert.NotEmpty(buttons);
        foreach (string path in buttons)
        {
            using HeadlessGame game = OpenPanel(state, out Transform[] roots);
            Button button = roots.SelectMany(r => r.GetComponentsInChildren<Button>(false)).FirstOrDefault(b => b.Transform.Path == path);
            string at = path[(path.IndexOf("/3DCanvas/", StringComparison.Ordinal) + "/3DCanvas/".Length)..];
            string name = $"{state}: {at}";
            string unseen = button == null ? "not there in a fresh copy of the same state" : game.Hand.WhyNotVisible(button);
            if (unseen != null)
            {
                faults.Add($"{name}: {unseen}");
                continue;
            }
            string effect = TapAndSee(game, button, out string why);
            string inert = InertWhy("world", at + "#0");
            if (why != null) faults.Add($"{name}: {why}");
            else if (effect == null && inert == null) faults.Add($"{name}: a tap on it changes nothing");
            else output.WriteLine($"  {at}: {effect ?? "inert: " + inert}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static HeadlessGame OpenPanel(string state, out Transform[] roots)
    {
        string[] kind = state.Split(' ');
        if (kind[0] == "spot")
        {
            HeadlessGame game = GameStates.Spot(Enum.Parse<SpotState>(kind[1]), out ESProducerUpgradeInfo panel);
            roots = new[] { panel.View.uiTransform };
            return game;
        }
        HeadlessGame g = GameStates.Line(Enum.Parse<LineState>(kind[1]), out ProductionLine line);
        ProductionLineView view = line.GetComponent<ProductionLineView>();
        roots = new[] { view.esProductionLineUnlockInfo.View.uiTransform, view.esProductionLineAvailableInfo.View.uiTransform };
        return g;
    }

    /// <summary>A fresh game a little way in with the window shown and settled (a no-thanks button has faded in).</summary>
    private static HeadlessGame Open(string window, Func<HeadlessGame> start, out UIWindow shown)
    {
        HeadlessGame game = start();
        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        Type type = ui.uiEventHandlers.Keys.Single(t => t.Name == window);
        if (type == typeof(UIOfflineRevenue))
        {
            game.Scene.GetComponent<OfflineRevenueComponent>().cacheRewardValue = 1000;
            UIOfflineIncomeHelper.ShowOfflineIncome(game.Scene).Coroutine();
        }
        else if (!ui.IsWindowInVisible(type)) ui.ShowWindow(type, GameStates.ContextFor(type, game.Scene)).Coroutine();
        GameStates.Frames(game, 3);
        shown = ui.IsWindowInVisible(type) ? ui.GetWindow(type) : null;
        if (shown == null) game.Dispose();
        Assert.True(shown != null, $"{window} does not show in the game's state");
        return game;
    }

    /// <summary>
    /// The window's buttons that a player would see and could press now: switched on, able to be
    /// pressed, drawn on the screen, including those that something else covers (a fault).
    /// </summary>
    private static List<Button> Pressable(HeadlessGame game, UIWindow window) =>
        window.UITransform.GetComponentsInChildren<Button>(false)
            .Where(b => b.IsInteractable() && CoveredAtMost(game.Hand.WhyNotVisible(b)))
            .ToList();

    private static bool CoveredAtMost(string why) => why == null || why.Contains(" is covered by ", StringComparison.Ordinal);

    private static string RelativePath(UIWindow window, Button b)
    {
        var names = new List<string>();
        for (Transform t = b.Transform; t != null && t != window.UITransform; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        // siblings of one name are told apart by their place
        return string.Join("/", names) + "#" + window.UITransform.GetComponentsInChildren<Button>(false).Where(o => o.Transform.Path == b.Transform.Path).ToList().IndexOf(b);
    }

    private static Button Find(UIWindow window, string path)
    {
        int hash = path.LastIndexOf('#');
        string at = path[..hash];
        int index = int.Parse(path[(hash + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        string full = window.UITransform.Path + "/" + at;
        List<Button> same = window.UITransform.GetComponentsInChildren<Button>(false).Where(o => o.Transform.Path == full).ToList();
        return index < same.Count ? same[index] : null;
    }

    // When the effects are looked at after a tap (frames): at once, after a window's opening,
    // after an advertisement's stand-in has passed.
    private static readonly int[] LookAt = { 20, 60, 240 };

    /// <summary>
    /// Taps the button and says what changed (null: nothing). What changes without a tap over the
    /// same frames is watched first, from the same state, and left out.
    /// </summary>
    private static string TapAndSee(HeadlessGame game, Button button, out string why)
    {
        why = null;
        Look start = Look.Take(game);
        var drifting = new List<HashSet<string>>();
        int stepped = 0;
        foreach (int at in LookAt)
        {
            game.Host.Step(at - stepped + 2);
            stepped = at + 2;
            drifting.Add(start.Differences(Look.Take(game)));
        }
        Look idle = Look.Take(game);
        TapResult r = game.Hand.Tap(button);
        if (r != TapResult.Tapped)
        {
            why = $"the tap did not reach it ({r}{(r == TapResult.Blocked ? " by " + game.Hand.LastBlocker : "")})";
            return null;
        }
        stepped = 0;
        for (int i = 0; i < LookAt.Length; i++)
        {
            game.Host.Step(LookAt[i] - stepped);
            stepped = LookAt[i];
            List<string> changed = idle.Differences(Look.Take(game)).Where(d => !drifting[i].Contains(d)).ToList();
            if (changed.Count > 0) return string.Join("; ", changed.Take(3));
        }
        return null;
    }

    /// <summary>What a player sees and the game holds, in comparable pieces.</summary>
    private sealed class Look
    {
        private readonly Dictionary<string, string> pieces = new();

        public static Look Take(HeadlessGame game)
        {
            var look = new Look();
            EntityScene scene = game.Scene;
            UIComponent ui = scene.GetComponent<UIComponent>();
            foreach (Type t in ui.uiEventHandlers.Keys)
                look.pieces["window " + t.Name] = ui.IsWindowInVisible(t) ? "open" : "closed";
            look.pieces["advertisement"] = AdStandIn.Current != null ? "showing" : "none";
            CameraMove move = scene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (move != null) look.pieces["camera"] = Round(move.TargetPos) + " size " + Math.Round(Global.Instance?.mainCam?.OrthographicSize ?? 0, 1);
            foreach (Canvas canvas in Canvas.All.ToList())
            {
                if (!canvas.Alive() || !canvas.SceneObject.ActiveInHierarchy || canvas.RootCanvas != canvas) continue;
                foreach (Transform t in canvas.Transform.GetComponentsInChildren<Transform>(false))
                {
                    look.pieces["shown " + t.Path] = "";
                    if (t.SceneObject.GetComponent<RichText>() is { } text && text.Enabled) look.pieces["text " + t.Path] = text.Text;
                }
            }
            Save save = scene.GetComponent<SaveComponent>()?.GetCurrent();
            if (save != null)
                foreach (Entity e in save.entities)
                    if (!e.IsDisposed) look.pieces["model " + e.GetType().Name] = Convert.ToBase64String(Bytes(e));
            return look;
        }

        private static byte[] Bytes(Entity e)
        {
            var writer = new SaveWriter();
            SaveTypes.CodecFor(e.GetType()).Write(writer, e);
            return writer.ToArray();
        }

        private static string Round(Vector3 v) => $"{Math.Round(v.X, 2)},{Math.Round(v.Y, 2)}";

        /// <summary>The pieces that differ between two looks (appeared, gone or changed).</summary>
        public HashSet<string> Differences(Look other)
        {
            var d = new HashSet<string>();
            foreach (var (k, v) in pieces)
                if (!other.pieces.TryGetValue(k, out string w) || w != v) d.Add(k);
            foreach (string k in other.pieces.Keys)
                if (!pieces.ContainsKey(k)) d.Add(k);
            return d;
        }
    }
}
