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
/// themselves: <see cref="MainScreenTemplateTests"/>); customers walk behind the counter's
/// signs, whose numbers stay readable.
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

    [Fact]
    public void A_customer_walking_past_the_counters_signs_is_drawn_behind_them()
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        SpriteRenderer[] signs = FloorRenderers().Where(r => r.Sprite?.Name == "cashier_sign").ToArray();
        Assert.Equal(2, signs.Length);
        SkeletonAnimation customer = FloorRenderers<SkeletonAnimation>().First(s => s.Transform.Path.Contains("/人群/", StringComparison.Ordinal) && s.IsValid);
        Texture skin = customer.Skeleton!.Slots.Select(s => (s.Attachment as RegionAttachment)?.Region.Texture).First(t => t != null)!;
        Transform walker = customer.Transform;
        while (walker.Parent != null && walker.Parent.Name != "客人出现位置" && !walker.Parent.Name.StartsWith("终点", StringComparison.Ordinal)) walker = walker.Parent;
        foreach (SpriteRenderer sign in signs)
        {
            // the customer stands on the sign's board, on its way to a seat
            RectF board = sign.WorldBounds;
            walker.Position = new Vector3(board.Center.X, board.Y + board.Height * 0.3f, walker.Position.Z);
            RecordingGraphics frame = game.Hand.Draw();
            RectF signBox = ScreenBoxOf(sign);
            bool Meets(DrawCommand c, Texture t) => c.Kind == DrawKind.Quad && c.Texture == t && Overlap(c.Bounds, signBox) > 1;
            int signAt = frame.Commands.FindIndex(c => Meets(c, sign.Sprite!.Texture) && c.Source == sign.Sprite.Rect);
            Assert.True(signAt >= 0, $"{sign.Transform.Path} is not drawn");
            Assert.True(frame.Commands.Any(c => Meets(c, skin)), $"the customer is not drawn at {sign.Transform.Path}'s place");
            int over = frame.Commands.Skip(signAt + 1).Count(c => Meets(c, skin));
            Assert.True(over == 0, $"{over} parts of the customer are drawn over {sign.Transform.Path}");
        }
    }

    // as with the second world bought and the first one shown (the offer of a new world takes the same place)
    private static void ShowWorldArrow(HeadlessGame game) =>
        game.Scene.GetComponent<UIComponent>().GetWindow<UIMain>().View.ESNextWorldBtn.View.uiTransform.SceneObject.SetActive(true);

    private static List<(string, RectF)> ScreenButtons(HeadlessGame game) =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).Where(r => r.Name == "Global")
            .SelectMany(r => r.GetComponentsInChildren<Button>(false))
            .Where(b => Seen(game, b))
            .Select(b => (b.Transform.Path, PlayerHand.ScreenBox(b)!.Value)).ToList();

    private static List<(string, RectF)> FloorControls(HeadlessGame game)
    {
        Transform floor = FirstWorldRoot();
        var controls = floor.GetComponentsInChildren<Button>(false).Where(b => Seen(game, b)).Cast<Component>().ToList();
        // the counter's money and the ticket's price
        controls.AddRange(floor.GetComponentsInChildren<RichText>(false)
            .Where(t => t.SceneObject.Name is "E_MoneyValueText" or "E_TicketText" || t.Transform.Parent?.Name == "E_Ticket"));
        return controls.Where(c => PlayerHand.ScreenBox(c) != null).Select(c => (c.Transform.Path, PlayerHand.ScreenBox(c)!.Value)).ToList();
    }

    private static List<(string, RectF)> FloorProps() =>
        FloorRenderers().Where(r => r.Sprite?.Name != null && Props.Contains(r.Sprite.Name.Split('/')[^1]))
            .Select(r => (r.Transform.Path, ScreenBoxOf(r)))
            .Where(p => Overlap(p.Item2, new RectF(0, 0, Screen.Width, Screen.Height)) > 0).ToList();

    // seen by a player, or only covered by something (that is what the test looks at)
    private static bool Seen(HeadlessGame game, Component c) =>
        game.Hand.WhyNotVisible(c) is not string why || why.Contains(" is covered by ", StringComparison.Ordinal);

    private static Transform FirstWorldRoot() =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).Single(r => r.Name == "World_Lake").Transform;

    private static IEnumerable<SpriteRenderer> FloorRenderers() => FloorRenderers<SpriteRenderer>();

    private static IEnumerable<T> FloorRenderers<T>() where T : Renderer =>
        FirstWorldRoot().GetComponentsInChildren<T>(false).Where(r => r.IsActiveAndEnabled);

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
