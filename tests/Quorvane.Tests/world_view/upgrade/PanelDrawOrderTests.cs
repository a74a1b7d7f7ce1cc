using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.world_view.upgrade;

/// <summary>
/// A spot's upgrade panel is drawn over the world: while it is open on the first spot of a
/// full line, the customers on the spots under it fish, land and carry their catches, and
/// nothing of the world (a figure, a fish, a bubble over a head, a floating amount) is drawn
/// over the panel.
/// </summary>
[Collection("GameStatics")]
public class PanelDrawOrderTests
{
    [Fact]
    public void Nothing_of_the_world_is_drawn_over_an_open_upgrade_panel()
    {
        using HeadlessGame game = GameStates.AWhileIn();
        GameStates.Frames(game, 30); // customers walk in and take the spots
        // the lowest spot of the first line whose button shows (a spot holding a rare fish hides it until the fish is taken)
        ProducerComponent spots = GameStates.FirstProducer(game.Scene).GetParent<ProducerComponent>();
        Producer first = spots.GetChildDict().dict.Values.OfType<Producer>().OrderBy(p => p.GetComponent<ConfigIdComponent>().configId)
            .First(p => p.GetComponent<ProducerView>().openUpgradeUIButton?.SceneObject.ActiveInHierarchy == true);
        ESProducerUpgradeInfo panel = GameStates.UpgradeControl(game).esProducerUpgradeInfo;
        game.Hand.TapHitArea(game, first.GetComponent<ProducerView>().openUpgradeUIButton, "the spot's upgrade button");
        GameStates.Frames(game, 0.3);
        Assert.True(panel.isShow && panel.data == first, "the tap opened no upgrade panel on the spot");
        Transform root = panel.View.uiTransform;

        var faults = new HashSet<string>();
        int looks = 0, customersUnder = 0;
        for (int step = 0; step < 40; step++)
        {
            GameStates.Frames(game, 0.25);
            if (!panel.isShow) break;
            RecordingGraphics frame = game.Hand.Draw();
            int at = frame.Commands.FindIndex(c => c.Kind == DrawKind.Quad && c.Drawer is Graphic g && g.Transform.IsChildOf(root));
            Assert.True(at >= 0, "the open panel is not drawn");
            // the panel's backdrop: its largest picture
            RectF box = frame.Commands.Where(c => c.Kind == DrawKind.Quad && c.Drawer is Graphic g && g.Transform.IsChildOf(root))
                .Select(c => c.Bounds).MaxBy(b => b.Width * b.Height);
            looks++;
            for (int i = 0; i < frame.Commands.Count; i++)
            {
                DrawCommand c = frame.Commands[i];
                if (c.Kind != DrawKind.Quad || c.Color.A <= 0.02f || !Meets(c.Bounds, box)) continue;
                bool world = c.Drawer == null || (c.Drawer is Graphic g && !g.Transform.IsChildOf(root) && g.Canvas?.RootCanvas.IsWorldSpace == true);
                if (!world) continue;
                if (i < at) customersUnder += c.Drawer == null && c.Texture?.Name == "customer_parts" ? 1 : 0;
                else faults.Add(c.Drawer is Graphic over ? over.Transform.Path : $"a picture of {c.Texture?.Name ?? "no texture"} at {c.Bounds.Center}");
            }
        }
        Assert.True(looks > 20, "the panel closed by itself");
        Assert.True(customersUnder > 0, "no customer fished under the panel: the look proves nothing");
        Assert.True(faults.Count == 0, "drawn over the open panel:\n" + string.Join("\n", faults.Take(20)));
    }

    private static bool Meets(RectF a, RectF b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 1 && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 1;
}
