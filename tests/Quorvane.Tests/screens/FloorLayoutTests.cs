using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens;

using UIMain = Quorvane.UIMain;

/// <summary>
/// The first world's floor as a player sees it where the camera starts, a while in with every
/// button of the main screen out: no button of the screen lies over a prop of the floor (the
/// car, the counter, the signs, the shelves, the entrance) or over a button or number of the
/// floor, and the floor's own buttons and numbers keep apart (the screen's buttons among
/// themselves: <see cref="MainScreenTemplateTests"/>); the customers' walks keep clear of the
/// counter's signs, numbers and button.
/// </summary>
[Collection("GameStatics")]
public class FloorLayoutTests
{
    /// <summary>The floor's pictures a button must leave in view, by sprite name.</summary>
    private static readonly string[] Props = { "car", "road", "counter", "cashier_sign", "shelf", "mat", "ornament_sign", "ornament_rod" };

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    public void No_button_of_the_screen_lies_over_a_prop_or_a_control_of_the_floor(int width, int height)
    {
        using HeadlessGame game = GameStates.AWhileIn();
        int w = Screen.Width, h = Screen.Height;
        Screen.SetSize(width, height);
        try
        {
            GameStates.Frames(game, 0.5);
            ShowWorldArrow(game);
            float scale = width / 720f;
            List<(string name, RectF box)> screen = ScreenButtons(game), floor = FloorControls(game), props = FloorProps();
            Assert.Contains(screen, b => b.name.Contains("ES_IllustratedBtn", StringComparison.Ordinal));
            Assert.Contains(screen, b => b.name.Contains("ES_NextWorldBtn", StringComparison.Ordinal));
            Assert.Contains(floor, c => c.name.EndsWith("E_SaleButton", StringComparison.Ordinal));
            Assert.Contains(floor, c => c.name.EndsWith("E_MoneyValueText", StringComparison.Ordinal));
            Assert.Contains(props, p => p.name.EndsWith("Car/Body", StringComparison.Ordinal));

            var faults = new List<string>();
            void Check(List<(string name, RectF box)> these, List<(string name, RectF box)> those, string what)
            {
                foreach (var a in these)
                    foreach (var b in those)
                        if (a.name != b.name && !Nested(a.name, b.name) && Overlap(a.box, b.box) > 2 * scale)
                            faults.Add($"{Short(a.name)} {Show(a.box)} lies over {what} {Short(b.name)} {Show(b.box)}");
            }
            Check(screen, props, "the prop");
            Check(screen, floor, "the floor's");
            for (int i = 0; i < floor.Count; i++) Check(floor.GetRange(i, 1), floor.GetRange(i + 1, floor.Count - i - 1), "the floor's");
            Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
        }
        finally { Screen.SetSize(w, h); }
    }

    /// <summary>
    /// A customer taken along every walk of the floor, in from the street to each seat and out
    /// from each seat to the street, never covers the counter's signs, its money, the ticket's
    /// price or the collect button: neither its figure on the way nor, where it stops on its way
    /// in to a seat as a queue does, the bubble over its head.
    /// </summary>
    [Fact]
    public void The_customers_walks_keep_clear_of_the_counters_signs_numbers_and_button()
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        Camera cam = Camera.Main!;
        Transform crowd = FirstWorldRoot().Find("人群")!;
        SkeletonAnimation customer = FloorRenderers<SkeletonAnimation>().First(s => s.Transform.IsChildOf(crowd) && s.IsValid);
        Transform walker = customer.Transform;
        while (walker.Parent != null && walker.Parent.Name != "客人出现位置") walker = walker.Parent;

        // the figure's box and its bubbles' around the point it stands on
        Texture skin = customer.Skeleton!.Slots.Select(s => (s.Attachment as RegionAttachment)?.Region.Texture).First(t => t != null)!;
        RecordingGraphics frame = game.Hand.Draw();
        Vector2 feet = cam.WorldToScreen(walker.Position);
        static RectF Union(IEnumerable<RectF> boxes) => boxes.Aggregate((a, b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        List<RectF> figure = frame.Commands.Where(c => c.Kind == DrawKind.Quad && c.Texture == skin).Select(c => c.Bounds).ToList();
        Assert.NotEmpty(figure);
        List<RectF> bubbles = walker.GetComponentsInChildren<Graphic>(true)
            .Where(g => g.Color.A > 0.1f && PlayerHand.ScreenBox(g) != null).Select(g => PlayerHand.ScreenBox(g)!.Value).ToList();
        RectF walking = Union(figure), waiting = Union(figure.Concat(bubbles));

        List<(string name, RectF box)> kept = FloorControls(game).Where(c => c.name.Contains("/收银/", StringComparison.Ordinal)).ToList();
        kept.AddRange(FloorProps().Where(p => p.name.EndsWith("/paizi", StringComparison.Ordinal)));
        Assert.Equal(2, kept.Count(k => k.name.EndsWith("/paizi", StringComparison.Ordinal)));
        Assert.Contains(kept, k => k.name.EndsWith("E_SaleButton", StringComparison.Ordinal));

        var faults = new SortedSet<string>();
        foreach ((Vector3[] walk, int queue) in Walks(crowd))
            for (int i = 1; i < walk.Length; i++)
                for (float t = 0; t <= 1; t += 0.05f)
                {
                    Vector2 at = cam.WorldToScreen(Vector3.Lerp(walk[i - 1], walk[i], t));
                    RectF seen = t is 0 && i - 1 >= queue ? waiting : walking;
                    RectF body = RectF.FromMinMax(at + seen.Min - feet, at + seen.Max - feet);
                    foreach (var (name, box) in kept)
                        if (Overlap(body, box) > 2) faults.Add($"{Short(name)} {Show(box)}, by a customer at {Show(body)} walking {walk[i - 1]} to {walk[i]}");
                }
        Assert.True(faults.Count == 0, "a customer covers\n" + string.Join("\n", faults.Take(12)));
    }

    /// <summary>
    /// The counter's collect button keeps clear of the screen's side buttons wherever the view is
    /// dragged: with the floor dragged up as far as it goes, it passes beside the boosts, not under them.
    /// </summary>
    [Fact]
    public void The_counters_button_passes_beside_the_side_buttons_when_the_view_is_dragged_up()
    {
        using HeadlessGame game = GameStates.AWhileIn();
        Button collect = FirstWorldRoot().GetComponentsInChildren<Button>(false).Single(b => b.SceneObject.Name == "E_SaleButton");
        RectF before = PlayerHand.ScreenBox(collect)!.Value;
        Vector2 from = game.Hand.FreeWorldPoint(new Vector2(Screen.Width / 2f, Screen.Height * 0.6f))!.Value;
        game.Hand.Drag(from, new Vector2(0, Screen.Height * 0.3f));
        GameStates.Frames(game, 1);
        RectF after = PlayerHand.ScreenBox(collect)!.Value;
        Assert.True(after.Y > before.Y + 100, $"the drag moved the counter's button from {Show(before)} only to {Show(after)}");
        List<string> over = ScreenButtons(game).Where(b => Overlap(b.box, after) > 2).Select(b => $"{Short(b.name)} {Show(b.box)}").ToList();
        Assert.True(over.Count == 0, $"the counter's button {Show(after)} lies under\n" + string.Join("\n", over));
    }

    /// <summary>At the start the closed first pier and its Open button lie clear of the counter (its desk, sign and car).</summary>
    [Fact]
    public void At_the_start_the_closed_first_pier_and_its_button_lie_clear_of_the_counter()
    {
        using HeadlessGame game = HeadlessGame.StartGame();
        GameStates.Frames(game, 0.5);
        AssertClosedPierClearOfTheCounter("World_Lake", "ShengChanXian1");
    }

    /// <summary>
    /// A world's closed first pier and its Open button lie clear of its counter (desk, sign and car)
    /// as the world is shown; the later worlds are checked where the world-switch test buys them.
    /// </summary>
    internal static void AssertClosedPierClearOfTheCounter(string world, string pier)
    {
        SpriteRenderer closed = FloorRenderers<SpriteRenderer>(world).Single(r => r.Sprite?.Name == "locked" && r.Transform.Path.Contains($"/{pier}/", StringComparison.Ordinal));
        Button open = WorldRoot(world).GetComponentsInChildren<Button>(false).Single(b => b.Transform.Path.Contains("ES_UnlockFirstChild", StringComparison.Ordinal));
        List<(string name, RectF box)> counter = FloorProps(world).Where(p => p.name.Contains("/收银", StringComparison.Ordinal)).ToList();
        Assert.Contains(counter, p => p.name.EndsWith("Car/Body", StringComparison.Ordinal));
        var faults = new List<string>();
        foreach ((string what, RectF box) in new[] { ("the closed pier", ScreenBoxOf(closed)), ("its Open button", PlayerHand.ScreenBox(open)!.Value) })
            foreach (var p in counter.Where(p => Overlap(p.box, box) > 2))
                faults.Add($"{world}: {what} {Show(box)} lies over {Short(p.name)} {Show(p.box)}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>While a line is being built, its building works stand clear of its panel (the time left, the bar, the skip).</summary>
    [Fact]
    public void A_line_being_built_shows_its_building_works_clear_of_its_panel()
    {
        using HeadlessGame game = GameStates.Line(LineState.Building, out ProductionLine line);
        ProductionLineView view = line.GetComponent<ProductionLineView>();
        SpriteRenderer works = view.availableWaitTransform!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.True(works.IsActiveAndEnabled, "the line's building works do not show while it is built");
        Transform panel = view.esProductionLineAvailableInfo.View.uiTransform;
        RectF box = ScreenBoxOf(works);
        List<string> over = game.Hand.Draw().Commands
            .Where(c => c.Kind == DrawKind.Quad && c.Color.A > 0.02f && c.Drawer is Graphic g && g.Transform.IsChildOf(panel) && Overlap(c.Bounds, box) > 2)
            .Select(c => ((Graphic)c.Drawer!).Transform.Path).Distinct().ToList();
        Assert.True(over.Count == 0, $"the building works {Show(box)} lie under\n" + string.Join("\n", over));
    }

    /// <summary>
    /// The floor's walks: from where customers appear through the entrance along the route to each
    /// seat, and from each seat along its way out to where they leave; with each, the first of its
    /// points where a customer may stand and wait (none on the way out).
    /// </summary>
    private static List<(Vector3[] walk, int queue)> Walks(Transform crowd)
    {
        Vector3 Point(string name) => crowd.Find(name)!.Position;
        Vector3[] Route(Transform r) => r.Children.Select(c => c.Position).ToArray();
        Transform routes = crowd.Find("路线")!;
        Transform[] inward = routes.Find("起点0")!.Children.Where(r => r.Children.Any()).ToArray();
        Assert.NotEmpty(inward);
        var walks = new List<(Vector3[], int)>();
        foreach (Transform r in inward)
        {
            Vector3[] way = Route(r);
            walks.Add((new[] { Point("客人出现位置"), Point("客人进店位置") }.Concat(way).ToArray(), 2));
            // out from the seat this route ends at
            int seat = int.Parse(r.Name["终点".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Transform from = routes.Find("起点" + seat);
            foreach (Transform o in from?.Children.Where(x => x.Children.Any()) ?? Enumerable.Empty<Transform>())
                walks.Add((new[] { way[^1] }.Concat(Route(o)).Append(Point("客人退出位置")).ToArray(), int.MaxValue));
        }
        return walks;
    }

    // as with the second world bought and the first one shown (the offer of a new world takes the same place)
    private static void ShowWorldArrow(HeadlessGame game) =>
        game.Scene.GetComponent<UIComponent>().GetWindow<UIMain>().View.ESNextWorldBtn.View.uiTransform.SceneObject.SetActive(true);

    private static List<(string name, RectF box)> ScreenButtons(HeadlessGame game) =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).Where(r => r.Name == "Global")
            .SelectMany(r => r.GetComponentsInChildren<Button>(false))
            .Where(b => Seen(game, b))
            .Select(b => (b.Transform.Path, PlayerHand.ScreenBox(b)!.Value)).ToList();

    private static List<(string name, RectF box)> FloorControls(HeadlessGame game)
    {
        Transform floor = FirstWorldRoot();
        var controls = floor.GetComponentsInChildren<Button>(false).Where(b => Seen(game, b)).Cast<Component>().ToList();
        // the counter's money and the ticket's price
        controls.AddRange(floor.GetComponentsInChildren<RichText>(false)
            .Where(t => t.SceneObject.Name is "E_MoneyValueText" or "E_TicketText" || t.Transform.Parent?.Name == "E_Ticket"));
        return controls.Where(c => PlayerHand.ScreenBox(c) != null).Select(c => (c.Transform.Path, PlayerHand.ScreenBox(c)!.Value)).ToList();
    }

    private static List<(string name, RectF box)> FloorProps(string world = "World_Lake") =>
        FloorRenderers<SpriteRenderer>(world).Where(r => r.Sprite?.Name != null && Props.Contains(r.Sprite.Name.Split('/')[^1]))
            .Select(r => (r.Transform.Path, ScreenBoxOf(r)))
            .Where(p => Overlap(p.Item2, new RectF(0, 0, Screen.Width, Screen.Height)) > 0).ToList();

    // seen by a player, or only covered by something (that is what the test looks at)
    private static bool Seen(HeadlessGame game, Component c) =>
        game.Hand.WhyNotVisible(c) is not string why || why.Contains(" is covered by ", StringComparison.Ordinal);

    private static Transform FirstWorldRoot() => WorldRoot("World_Lake");

    private static Transform WorldRoot(string world) =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).Single(r => r.Name == world).Transform;

    private static IEnumerable<SpriteRenderer> FloorRenderers() => FloorRenderers<SpriteRenderer>();

    private static IEnumerable<T> FloorRenderers<T>(string world = "World_Lake") where T : Renderer =>
        WorldRoot(world).GetComponentsInChildren<T>(false).Where(r => r.IsActiveAndEnabled);

    private static RectF ScreenBoxOf(SpriteRenderer r)
    {
        RectF wb = r.WorldBounds;
        Camera cam = Camera.Main!;
        Vector2 a = cam.WorldToScreen(new Vector3(wb.X, wb.Y, 0)), b = cam.WorldToScreen(new Vector3(wb.XMax, wb.YMax, 0));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The smaller side of the two boxes' common part (0 when they do not meet).</summary>
    private static float Overlap(RectF a, RectF b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w <= 0 || h <= 0 ? 0 : MathF.Min(w, h);
    }

    private static bool Nested(string a, string b) => a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal);

    private static string Short(string path)
    {
        string[] parts = path.Split('/');
        return string.Join("/", parts.Skip(Math.Max(0, parts.Length - 3)));
    }

    private static string Show(RectF r) => $"[{r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0}]";
}
