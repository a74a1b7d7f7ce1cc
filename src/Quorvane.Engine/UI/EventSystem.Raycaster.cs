using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>
/// Finds interface elements under a screen point. Each canvas keeps the list of its elements
/// that can be hit (in drawing order, with the masks that clip them), made again only after a
/// change below it (or of what blocks rays there); a ray then tests only those.
/// </summary>
public static class Raycaster
{
    private static int currentRank;
    private static Ray ray;

    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        int rank = 0;
        Camera? rayCamera = null, main = null;
        bool haveRay = false, haveMain = false;
        var order = UIRuntime.DrawOrder();
        for (int ci = 0; ci < order.Count; ci++)
        {
            var c = order[ci];
            currentRank = rank++;
            var targets = Targets(c);
            if (targets.Targets.Count == 0) continue;
            var root = c.RootCanvas;
            if (!root.Raycast) continue;
            var cam = Canvas.EventCameraOf(root, ref haveMain, ref main);
            if (root.RenderMode == RenderMode.WorldSpace && cam == null) continue;
            int group = root.RenderMode == RenderMode.WorldSpace ? 0 : 1;
            // one ray for the canvases of a camera: every element's plane is met along it
            if (!haveRay || cam != rayCamera)
            {
                ray = RectTransformUtility.ScreenPointToRay(cam, screen);
                rayCamera = cam;
                haveRay = true;
            }
            Test(targets, c, cam, screen, results, group);
        }
        results.Sort(TopFirst);
    }

    // Topmost first: screen canvases before world ones; among world canvases the nearer camera's,
    // the higher sorting, the nearer element, then the canvas drawn later; within a canvas the
    // element drawn later. A total order: any way of finding the first finds the same one.
    private static readonly Comparison<RaycastResult> TopFirst = (a, b) =>
    {
        int x = b.group.CompareTo(a.group);
        if (x != 0) return x;
        if (a.rank != b.rank)
        {
            if (a.group == 0)
            {
                x = b.cameraDepth.CompareTo(a.cameraDepth);
                if (x != 0) return x;
                x = b.sortingOrder.CompareTo(a.sortingOrder);
                if (x != 0) return x;
                x = a.Distance.CompareTo(b.Distance);
                if (x != 0) return x;
            }
            return b.rank.CompareTo(a.rank);
        }
        return b.drawIndex.CompareTo(a.drawIndex);
    };

    private static readonly List<RaycastResult> found = new();

    /// <summary>
    /// The topmost element under a screen point: the first of <see cref="RaycastAll"/>'s list
    /// (not valid when there is none). Screen canvases are looked at from the last drawn down,
    /// and the first with a hit holds it (the world's canvases beneath are not looked at);
    /// otherwise the world canvases' hits are compared without a sort.
    /// </summary>
    public static RaycastResult FirstHit(Vector2 screen)
    {
        var order = UIRuntime.DrawOrder();
        SortByGroup(order);
        Camera? main = null, rayCamera = null;
        bool haveMain = false, haveRay = false;
        found.Clear();
        // screen canvases from the top down, then the world's in drawing order
        for (int k = screenCanvases.Count - 1; k >= 0; k--)
            if (TestCanvas(order, screenCanvases[k], 1, screen, ref haveMain, ref main, ref haveRay, ref rayCamera) && found.Count > 0) return Top(found);
        for (int k = 0; k < worldCanvases.Count; k++)
            TestCanvas(order, worldCanvases[k], 0, screen, ref haveMain, ref main, ref haveRay, ref rayCamera);
        return found.Count > 0 ? Top(found) : default;
    }

    // One canvas of the drawing order for FirstHit; false when it is passed over.
    private static bool TestCanvas(List<Canvas> order, int ci, int pass, Vector2 screen, ref bool haveMain, ref Camera? main, ref bool haveRay, ref Camera? rayCamera)
    {
        var c = order[ci];
        var root = c.RootCanvas;
        if (!root.Raycast) return false;
        var targets = Targets(c);
        if (targets.Targets.Count == 0) return false;
        var cam = Canvas.EventCameraOf(root, ref haveMain, ref main);
        if (pass == 0 && cam == null) return false;
        // the ray RaycastAll casts for this camera (worked out the same way, so the same),
        // once for the canvases of a camera
        if (!haveRay || cam != rayCamera)
        {
            ray = RectTransformUtility.ScreenPointToRay(cam, screen);
            rayCamera = cam;
            haveRay = true;
        }
        currentRank = ci;
        Test(targets, c, cam, screen, found, pass);
        return true;
    }

    // The places in the drawing order of the canvases under a screen canvas and of those under a
    // world one, made again with the drawing order (a canvas's root and its mode change only with
    // a change that makes the order again): a ray looks only at the canvases of the group it tests.
    private static readonly List<int> screenCanvases = new(), worldCanvases = new();
    private static int groupsVersion = -1, groupsEverywhere = -1;
    private static List<Canvas>? groupsOrder;

    private static void SortByGroup(List<Canvas> order)
    {
        int v = HierarchyChanges.CanvasVersion, everywhere = HierarchyChanges.EverywhereVersion;
        if (v == groupsVersion && everywhere == groupsEverywhere && groupsOrder == order) return;
        screenCanvases.Clear();
        worldCanvases.Clear();
        for (int i = 0; i < order.Count; i++)
            (order[i].RootCanvas.RenderMode == RenderMode.WorldSpace ? worldCanvases : screenCanvases).Add(i);
        groupsVersion = v;
        groupsEverywhere = everywhere;
        groupsOrder = order;
    }

    private static RaycastResult Top(List<RaycastResult> hits)
    {
        var top = hits[0];
        for (int i = 1; i < hits.Count; i++)
            if (TopFirst(hits[i], top) < 0) top = hits[i];
        hits.Clear();
        return top;
    }

    /// <summary>A canvas's elements that can be hit, and the masks over them.</summary>
    internal sealed class CanvasTargets
    {
        public int Version = -1;
        public readonly List<Target> Targets = new();
        public readonly List<Mask> Masks = new();
    }

    /// <summary>An element with its place in the drawing order and its innermost mask (-1: none).</summary>
    internal readonly record struct Target(SceneObject Object, Graphic Graphic, RectTransform Rect, int DrawIndex, int Mask);

    /// <summary>A clipping rectangle and the one around it (-1: none).</summary>
    internal readonly record struct Mask(RectTransform Rect, int Outer);

    private static int drawCounter;

    internal static CanvasTargets Targets(Canvas c)
    {
        var t = c.rayTargets ??= new CanvasTargets();
        int v = HierarchyChanges.RaySubtreeVersion(c.SceneObject);
        if (t.Version == v) return t;
        t.Targets.Clear();
        t.Masks.Clear();
        drawCounter = 0;
        Collect(c.SceneObject, t, -1, true);
        t.Version = v;
        return t;
    }

    // The walk of the drawing order: what it skips (inactive objects, subtrees that do not block
    // rays, nested canvases drawn on their own, elements that catch no rays) changes the
    // hierarchy when it changes.
    private static void Collect(SceneObject o, CanvasTargets t, int mask, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        bool graphics = false;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isRoot && nested.Enabled && nested.OverrideSorting:
                    return;
                case CanvasGroup g when !g.BlocksRaycasts:
                    return;
                case RectMask2D m when m.Enabled && o.Transform is RectTransform mrt:
                    t.Masks.Add(new Mask(mrt, mask));
                    mask = t.Masks.Count - 1;
                    break;
                case Graphic:
                    graphics = true;
                    break;
            }
        }
        if (graphics)
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
                drawCounter++;
                if (gr.RaycastTarget && gr.RectTransform is { } rt) t.Targets.Add(new Target(o, gr, rt, drawCounter, mask));
            }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, t, mask, false);
    }

    private static void Test(CanvasTargets t, Canvas canvas, Camera? cam, Vector2 screen, List<RaycastResult> results, int group)
    {
        var targets = t.Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            var (o, gr, rt, drawIndex, mask) = targets[i];
            // where the canvas's ray meets the element's plane
            var normal = rt.Forward;
            float denom = Vector3.Dot(normal, ray.Direction);
            if (MathF.Abs(denom) < 1e-6f) continue;
            var m = rt.WorldMatrix;
            var world = ray.GetPoint(Vector3.Dot(m.Translation - ray.Origin, normal) / denom);
            // most elements lie far from the point: they are passed over before the exact test
            if (ClearlyOutside(rt.Rect, m, world)) continue;
            var l = rt.InverseTransformPoint(world);
            if (!gr.IsRaycastLocationValid(new Vector2(l.X, l.Y))) continue;
            if (!InsideMasks(t.Masks, mask, screen, cam)) continue;
            float dist = cam == null ? 0 : Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
            if (cam != null && dist < 0) continue;
            results.Add(new RaycastResult
            {
                SceneObject = o, Graphic = gr, Canvas = canvas, ScreenPosition = screen, WorldPosition = world, Distance = dist,
                group = group, rank = currentRank, sortingOrder = canvas.SortingOrder, drawIndex = drawIndex, cameraDepth = cam?.Depth ?? 0,
            });
        }
    }

    /// <summary>
    /// True when a world point lies well outside a rectangle of local space placed by a world
    /// matrix: its local point, worked out roughly (without the full inverse), is outside the
    /// rectangle by more than the rounding of either way of working it out. False whenever it is
    /// near or inside, or the matrix is flat, skewed or not a placement (the exact test decides then).
    /// </summary>
    internal static bool ClearlyOutside(RectF r, in Matrix4x4 m, Vector3 world)
    {
        if (m.M14 != 0 || m.M24 != 0 || m.M34 != 0 || m.M44 != 1) return false;
        // the local point's x and y: the point less the translation, times the 3x3 inverse's
        // first two columns (cofactors over the determinant)
        float c11 = m.M22 * m.M33 - m.M23 * m.M32, c21 = m.M13 * m.M32 - m.M12 * m.M33, c31 = m.M12 * m.M23 - m.M13 * m.M22;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33, c22 = m.M11 * m.M33 - m.M13 * m.M31, c32 = m.M13 * m.M21 - m.M11 * m.M23;
        float det = m.M11 * c11 + m.M21 * c21 + m.M31 * c31;
        // Only a placement whose axes are far from flat or skewed, and whose scales lie within
        // a thousand times of each other: then both ways round off far less than the margin.
        float n1 = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, n2 = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
            n3 = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float least = MathF.Min(n1, MathF.Min(n2, n3)), most = MathF.Max(n1, MathF.Max(n2, n3));
        if (!(det * det > 1e-6f * n1 * n2 * n3 && most <= 1e6f * least && least > 1e-30f)) return false;
        float dx = world.X - m.M41, dy = world.Y - m.M42, dz = world.Z - m.M43;
        float x = (dx * c11 + dy * c12 + dz * (m.M21 * m.M32 - m.M22 * m.M31)) / det;
        float y = (dx * c21 + dy * c22 + dz * (m.M12 * m.M31 - m.M11 * m.M32)) / det;
        // a wide margin: a thousandth of the rectangle and of the point's distances
        float slack = 1e-3f * (r.Width + r.Height + MathF.Abs(x) + MathF.Abs(y)) + 1e-4f;
        return x < r.X - slack || x > r.XMax + slack || y < r.Y - slack || y > r.YMax + slack;
    }

    private static bool InsideMasks(List<Mask> masks, int mask, Vector2 screen, Camera? cam)
    {
        for (int m = mask; m >= 0; m = masks[m].Outer)
            if (!RectTransformUtility.RectangleContainsScreenPoint(masks[m].Rect, screen, cam)) return false;
        return true;
    }
}
