/*
 * Checks where the UI layout code puts rectangles, by building small trees in a headless engine
 * and comparing corners, sizes and positions with values worked out by hand. Each test opens its
 * own UITestScene, adds rectangles, and then reads the geometry directly, forces a rebuild through
 * LayoutRebuilder, or steps the host so that the frame loop does the layout. On a screen canvas,
 * world positions are pixels counted from the bottom-left with y upwards. At the default 720 by
 * 1280 one canvas unit is one pixel, so a centred rectangle sits at (360, 640).
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. The screen size is static state, so
/// a test that resizes it must not overlap another test here.
/// </summary>
[Collection("Engine")]
public class LayoutTests
{
    /// <summary>
    /// The distance must be strictly below tol, in whatever units the caller passes, pixels or a
    /// rectangle's own. Exact equality would fail on the rounding that scaled corners pick up.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Both sizes have the same 9:16 shape, so the canvas stays 720 units wide and only the scale
    /// differs: k is 1 at 720 and 0.5 at 360.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void AnchorsAndPivotFollowTheScreenAtAnySize(int w, int h)
    {
        using var s = new UITestScene(w, h);
        var canvas = s.ScreenCanvas();
        float k = w / 720f;
        Assert.Equal(k, canvas.ScaleFactor, 3);
        // Top-right corner badge, 10 units in from both edges.
        var badge = UITestScene.Rect("Badge", canvas.Transform, new Vector2(100, 50), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10));
        // At 360 by 640 the top-right corner is (360 - 5, 640 - 5) = (355, 635). The 100 by 50
        // units cover 50 by 25 pixels there, so the bottom-left corner is (305, 610).
        var c = badge.GetWorldCorners();
        Near(new Vector2(w - 10 * k, h - 10 * k), new Vector2(c[2].X, c[2].Y));
        Near(new Vector2(w - 110 * k, h - 60 * k), new Vector2(c[0].X, c[0].Y));
        // Stretched child with margins follows the parent's size.
        var bar = UITestScene.Rect("Bar", canvas.Transform, new Vector2(-40, 80), null, null);
        // With the anchors apart on x, SizeDelta.X is added to the parent's width: 720 - 40 = 680.
        // On y the anchors meet, so 80 stays the height. The pivot in the middle of the bottom
        // edge splits the margin into 20 units on each side.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = Vector2.Zero;
        Assert.Equal(680, bar.Width, 2);
        var bc = bar.GetWorldCorners();
        Near(new Vector2(20 * k, 0), new Vector2(bc[0].X, bc[0].Y));
        Near(new Vector2(w - 20 * k, 80 * k), new Vector2(bc[2].X, bc[2].Y));
    }

    [Fact]
    public void ResizingTheScreenKeepsAnchoredPositions()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var badge = UITestScene.Rect("Badge", canvas.Transform, new Vector2(100, 50), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10));
        // Brings the scale to 0.5. No frame is stepped afterwards, so the corners must follow the
        // new size as soon as they are read: 360 - 10 * 0.5 = 355.
        Screen.SetSize(360, 640);
        Assert.Equal(new Vector2(-10, -10), badge.AnchoredPosition);
        Near(new Vector2(355, 635), new Vector2(badge.GetWorldCorners()[2].X, badge.GetWorldCorners()[2].Y));
        // A tween moving the local position moves the anchored position with it.
        badge.LocalPosition += new Vector3(-5, 0, 0);
        // The scale is still 0.5 here, yet the whole -5 arrives, because local positions count
        // canvas units and not pixels.
        Assert.Equal(new Vector2(-15, -10), badge.AnchoredPosition);
    }

    [Fact]
    public void WorldCornersMapBackIntoAnotherRectanglesSpace()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        // a's pivot is its centre, at (360 - 100, 640 + 200) = (260, 840) on screen, so its
        // corners lie 100 to either side and 50 above and below that point.
        var a = UITestScene.Rect("A", canvas.Transform, new Vector2(200, 100), pos: new Vector2(-100, 200));
        var b = UITestScene.Rect("B", canvas.Transform, new Vector2(300, 300), pivot: new Vector2(0, 0), pos: new Vector2(50, -50));
        b.LocalScale = new Vector3(2, 2, 1);
        var corners = a.GetWorldCorners();
        // Corners go bottom-left, top-left, top-right, bottom-right.
        Near(new Vector2(360 - 200, 640 + 150), new Vector2(corners[0].X, corners[0].Y));
        Near(new Vector2(360, 640 + 250), new Vector2(corners[2].X, corners[2].Y));
        // a's top-right corner in b's space: b's origin is at screen (410, 590), scaled by 2.
        var local = RectTransformUtility.WorldToLocal(b, corners[2]);
        // (-50, 300) pixels from b's origin halves to (-25, 150). The point lies outside b and is
        // still converted, not clamped.
        Near(new Vector2((360 - 410) / 2f, (890 - 590) / 2f), local);
        // No camera is passed, since positions on a screen canvas are pixels already. (430, 610)
        // is (20, 20) from b's origin, and b's scale of 2 makes that (10, 10).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(b, new Vector2(430, 610), null, out var lp));
        Near(new Vector2(10, 10), lp);
    }

    [Fact]
    public void ScreenPointMapsOntoAWorldSpaceRectangleThroughItsCamera()
    {
        using var s = new UITestScene();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 6.4f; // 100 pixels per unit at 1280 high
        var o = new SceneObject("3DCanvas", new RectTransform());
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(400, 200);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
        rt.Position = new Vector3(1, 2, 0);
        Assert.True(canvas.IsWorldSpace);
        // The point is (150, 250) pixels from the middle of the screen. At 100 pixels per unit,
        // with the camera centred on the origin, it meets the rectangle's plane at (1.5, 2.5).
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, new Vector2(360 + 150, 640 + 250), cam, out var world));
        Near(new Vector2(1.5f, 2.5f), new Vector2(world.X, world.Y), 0.001f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(360 + 150, 640 + 250), cam, out var local));
        // That is (0.5, 0.5) world units from the pivot at (1, 2), divided by the scale 0.01. The
        // division enlarges rounding errors a hundredfold, so the tolerance is wider than for the
        // world point.
        Near(new Vector2(50, 50), local, 0.05f);
    }

    [Fact]
    public void VerticalGroupStacksChildrenInSiblingOrderWithSpacing()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var content = UITestScene.Rect("Content", canvas.Transform, new Vector2(300, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectOffset { Top = 5, Left = 4, Right = 6 };
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => UITestScene.Rect($"Row{i}", content, new Vector2(50, 40 + i * 10))).ToList();
        // Makes sibling order differ from creation order, so placing rows in the order they were
        // made would fail the checks below.
        rows[2].SetAsFirstSibling();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Order now: Row2 (60), Row0 (40), Row1 (50).
        Assert.Equal(-5, TopOf(rows[2]), 2);
        Assert.Equal(-5 - 60 - 10, TopOf(rows[0]), 2);
        Assert.Equal(-5 - 60 - 10 - 40 - 10, TopOf(rows[1]), 2);
        // The content's 300 less the left padding of 4 and the right padding of 6. The rows' own
        // width of 50 is overridden.
        Assert.All(rows, r => Assert.Equal(290, r.Width, 2));
        // Top padding, three row heights and two gaps of 10 make 175. Spacing counts between rows
        // only, not after the last one.
        Assert.Equal(5 + 60 + 40 + 50 + 20, content.Height, 2);
        // Inactive children take no place.
        rows[0].SceneObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Row1 rises from -125 to -75, which is Row0's 40 and one gap of 10, so a hidden row takes
        // its spacing away too.
        Assert.Equal(-5 - 60 - 10, TopOf(rows[1]), 2);
    }

    /// <summary>
    /// Gives the top edge relative to the anchor, whatever the pivot. A row 60 high with a centre
    /// pivot at -35 has its top at -35 + 60 * 0.5 = -5.
    /// </summary>
    private static float TopOf(RectTransform r) => r.AnchoredPosition.Y + r.Height * (1 - r.Pivot.Y);

    [Fact]
    public void HorizontalAndGridGroupsPlaceChildren()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var row = UITestScene.Rect("Row", canvas.Transform, new Vector2(500, 100));
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var kids = Enumerable.Range(0, 3).Select(i => UITestScene.Rect($"K{i}", row, new Vector2(100, 50))).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // 340 wide in all, centred in 500: starts at 80 from the left edge (-250).
        var left = kids.Select(k => k.Position.X - 50 * k.LossyScale.X).ToList();
        Assert.Equal(360 - 250 + 80, left[0], 2);
        Assert.Equal(360 - 250 + 200, left[1], 2);
        Assert.Equal(360 - 250 + 320, left[2], 2);

        var grid = UITestScene.Rect("Grid", canvas.Transform, new Vector2(330, 400));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 5);
        var cells = Enumerable.Range(0, 5).Select(i => UITestScene.Rect($"C{i}", grid, new Vector2(1, 1))).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Three cells and two gaps take 320 of the 330 units; a fourth column would need 430.
        Assert.Equal(3, g.Columns);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 80), c.Size));
        // The grid's left and top edges, half of 330 and half of 400 from its centre. Cell 3 opens
        // the second row, one cell and one gap (85) below the first.
        var gx0 = grid.Position.X - 165;
        var gy1 = grid.Position.Y + 200;
        Assert.Equal(gx0 + 50, cells[0].Position.X, 2);
        Assert.Equal(gx0 + 110 + 50, cells[1].Position.X, 2);
        Assert.Equal(gx0 + 50, cells[3].Position.X, 2);
        Assert.Equal(gy1 - 40, cells[0].Position.Y, 2);
        Assert.Equal(gy1 - 85 - 40, cells[3].Position.Y, 2);
    }

    [Fact]
    public void Each_canvas_is_laid_out_again_after_a_change_below_it()
    {
        using var s = new UITestScene();
        // two canvases, each a vertical list whose height follows its rows
        (RectTransform list, List<RectTransform> rows) List(string name)
        {
            var canvas = s.ScreenCanvas(name);
            var list = UITestScene.Rect(name + "List", canvas.Transform, new Vector2(300, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            list.SceneObject.AddComponent<VerticalLayoutGroup>();
            list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            return (list, Enumerable.Range(0, 2).Select(i => UITestScene.Rect($"{name}{i}", list, new Vector2(50, 40))).ToList());
        }
        var (a, aRows) = List("A");
        var (b, bRows) = List("B");
        // Lets both lists settle first, so that the later checks measure the reaction to a change
        // and not the first layout.
        s.Host.Step(2);
        Assert.Equal(80, a.Height, 2);
        Assert.Equal(80, b.Height, 2);

        // a row added to A, and one of B's made taller: each list grows on the next frame
        UITestScene.Rect("A2", a, new Vector2(50, 40));
        bRows[0].SizeDelta = new Vector2(50, 100);
        // One step only: a canvas laid out a frame late fails here. A has three rows of 40, and B
        // has 100 + 40. Both canvases change in the same frame, so neither may hide the other's
        // change.
        s.Host.Step();
        Assert.Equal(120, a.Height, 2);
        Assert.Equal(140, b.Height, 2);
        // a row moved from A to B, once both have settled: both follow
        s.Host.Step(2);
        aRows[0].SetParent(b, false);
        // The moved row is 40 high, so A drops from 120 to 80 and B rises from 140 to 180. The old
        // parent has to be laid out again as well as the new one.
        s.Host.Step();
        Assert.Equal(80, a.Height, 2);
        Assert.Equal(180, b.Height, 2);
        // a row hidden in B, and A's list given a spacing
        bRows[1].SceneObject.SetActive(false);
        a.SceneObject.GetComponent<VerticalLayoutGroup>().Found().Spacing = 10;
        s.Host.Step();
        Assert.Equal(140, b.Height, 2);
        Assert.Equal(90, a.Height, 2);
    }
}
