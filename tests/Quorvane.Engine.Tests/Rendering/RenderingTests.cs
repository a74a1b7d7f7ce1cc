/*
 * Checks camera mapping, draw order and sprite geometry by stepping the host and reading the quads
 * its graphics recorded. The tests build small scenes, call Host.Step to draw a frame, and then
 * look at Host.Graphics.Quads, whose order is the drawing order, back to front. Where several
 * sprites share one picture, the red channel of the colour tells them apart. The expected
 * positions rest on a screen of 720 by 1280 pixels with its origin at the bottom left.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public class RenderingTests : EngineTestBase
{
    /// <summary>
    /// The camera hangs under a root object so that a test can move it through its parent, and
    /// stands at z -10 looking along +Z at sprites near z 0.
    /// </summary>
    private Camera MakeCamera(float size = 5)
    {
        var root = new SceneObject("CameraRoot");
        var c = new SceneObject("Cam");
        c.Transform.SetParent(root.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = c.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Fact]
    public void Camera_maps_world_and_screen_both_ways()
    {
        var cam = MakeCamera(6.4f);
        // OrthographicSize is half the visible height, so 6.4 units cover 640 pixels, or 100
        // pixels per unit. World zero falls on the centre (360, 640), and (3.6, 6.4) on the top
        // right corner.
        Assert.Equal(new Vector2(360, 640), cam.WorldToScreen(Vector3.Zero));
        Assert.Equal(new Vector2(720, 1280), cam.WorldToScreen(new Vector3(3.6f, 6.4f, 0)));
        cam.Transform.Parent.Found().LocalPosition = new Vector3(1, 1, 0);
        var world = cam.ScreenToWorldOnPlane(new Vector2(0, 0));
        // The screen corner lies 3.6 left of and 6.4 below the camera, which its parent has moved
        // to (1, 1): 1 - 3.6 = -2.6 and 1 - 6.4 = -5.4.
        Assert.Equal(-2.6f, world.X, 4);
        Assert.Equal(-5.4f, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);
        var ray = cam.ScreenPointToRay(new Vector2(360, 640));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Sprites_draw_sorted_by_layer_order_and_group()
    {
        MakeCamera();
        var sprite = AssetStore.LoadOrThrow<Sprite>("sprites/placeholder/fish");
        SpriteRenderer Make(string name, string layer, int order, Transform? parent = null)
        {
            var o = new SceneObject(name);
            if (parent != null) o.Transform.SetParent(parent);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayer = layer;
            r.SortingOrder = order;
            // The order doubles as an identity in the red channel. Order 2 gives 51, while 5, 9
            // and 3 land on the halves 127.5, 229.5 and 76.5, which come out as the even
            // neighbours 128, 230 and 76.
            r.Color = new Color(order / 10f, 0, 0);
            return r;
        }
        Make("front", "Foreground", 0);
        Make("back", "Background", 5);
        var groupObj = new SceneObject("group");
        var g = groupObj.AddComponent<SortingGroup>();
        // The group takes its place among outside sprites with its own layer and order. The
        // children's Effects layer and their orders 2 and 9 count only inside the group, so both
        // still draw below the sprite of order 3.
        g.SortingOrder = 1;
        Make("in group high", "Effects", 9, groupObj.Transform);
        Make("in group low", "Effects", 2, groupObj.Transform);
        Make("default 3", "Default", 3);
        Host.Step();
        var order = Host.Graphics.Quads.Select(q => q.Color.R8).ToArray();
        // back(5) < group(Default,1: low 2 then high 9) < default 3 < front(0)
        Assert.Equal(new byte[] { 128, 51, 230, 76, 0 }, order);
    }

    /// <summary>
    /// Depth is the walker's height divided by 100, written to the figure's local z: a height of -2
    /// gives -0.02. A lower figure thus comes nearer to the camera and is drawn later. The steps
    /// change that height by moving the walker, moving an object above it, and giving the figure
    /// another parent.
    /// </summary>
    [Fact]
    public void A_figure_lower_on_the_screen_is_drawn_in_front_wherever_its_height_comes_from()
    {
        MakeCamera();
        var sprite = AssetStore.LoadOrThrow<Sprite>("sprites/placeholder/fish");
        var floor = new SceneObject("Floor").Transform;
        (Transform walker, Transform figure) Make(string name, float y, byte red)
        {
            var w = new SceneObject(name).Transform;
            w.SetParent(floor, false);
            w.LocalPosition = new Vector3(0, y, 0);
            var f = new SceneObject(name + " figure");
            f.Transform.SetParent(w, false);
            f.AddComponent<DepthFromHeight>();
            f.AddComponent<SpriteRenderer>().Sprite = sprite;
            f.GetComponent<SpriteRenderer>().Found().Color = new Color(red / 255f, 0, 0);
            return (w, f.Transform);
        }
        var a = Make("A", 1, 10);
        var b = Make("B", -1, 20);
        var c = Make("C", -10, 30);
        // C is there to lend its height of -10 later on. With its renderer off it adds no quad, so
        // the expected arrays hold just A and B.
        c.figure.SceneObject.GetComponent<SpriteRenderer>().Found().Enabled = false;
        byte[] Drawn()
        {
            Host.Step();
            return Host.Graphics.Quads.Select(q => q.Color.R8).ToArray();
        }
        Assert.Equal(new byte[] { 10, 20 }, Drawn());
        a.walker.LocalPosition = new Vector3(0, -2, 0);
        Assert.Equal(new byte[] { 20, 10 }, Drawn());
        Assert.Equal(-0.02f, a.figure.LocalPosition.Z);
        // the height changes from above: the floor under B alone moves down
        var lowered = new SceneObject("Lowered").Transform;
        lowered.SetParent(floor, false);
        b.walker.SetParent(lowered, false);
        lowered.LocalPosition = new Vector3(0, -3, 0);
        // B keeps its local height of -1 under an object at -3, so it stands at -4, now below A at
        // -2, and is drawn last.
        Assert.Equal(new byte[] { 10, 20 }, Drawn());
        Assert.Equal(-0.04f, b.figure.LocalPosition.Z, 6);
        // moved to another walker, it takes that one's height
        a.figure.SetParent(c.walker, false);
        Assert.Equal(new byte[] { 20, 10 }, Drawn());
        Assert.Equal(-0.1f, a.figure.LocalPosition.Z, 6);
        // switched off, it keeps its depth
        b.figure.SceneObject.GetComponent<DepthFromHeight>().Found().Enabled = false;
        lowered.LocalPosition = new Vector3(0, 50, 0);
        Assert.Equal(-0.04f, b.figure.LocalPosition.Z, 6);
    }

    [Fact]
    public void Sprite_quad_covers_its_world_size_at_the_transform()
    {
        var cam = MakeCamera(6.4f); // 100 pixels per unit on a 1280-high screen
        var o = new SceneObject("Fish");
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = AssetStore.LoadOrThrow<Sprite>("sprites/placeholder/fish");
        Host.Step();
        var q = Assert.Single(Host.Graphics.Quads);
        // The fish is centred at x 360 + 100 = 460 and y 640. Its quad reaches 64 pixels to either
        // side and 32 up and down, which makes the corners (396, 608) and (524, 672).
        Assert.Equal(new Vector2(396, 608), q.BL);
        Assert.Equal(new Vector2(524, 672), q.TR);
        r.FlipX = true;
        Host.Step();
        // Flipping swaps the quad's corners and not its place: the corner named BL moves to the
        // right edge, at 524.
        Assert.Equal(524, Host.Graphics.Quads.Single().BL.X, 3);
    }
}
