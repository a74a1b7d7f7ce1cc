using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>
/// The toolkit's frame work: sizes screen canvases to the screen, runs the layout pass after the
/// late update, draws world-space canvases after their camera and screen canvases on top.
/// Canvases hook it in when they are enabled.
/// </summary>
public static class UIRuntime
{
    private static readonly List<Canvas> order = new();
    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>Elements drawn in the last frame (statistics and tests).</summary>
    public static int LastDrawnGraphics { get; private set; }

    /// <summary>(Re)attaches the toolkit to the frame loop; harmless to call often.</summary>
    public static void Hook()
    {
        RenderPipeline.Overlay -= DrawOverlay;
        RenderPipeline.Overlay += DrawOverlay;
        RenderPipeline.AfterCamera -= DrawAfterCamera;
        RenderPipeline.AfterCamera += DrawAfterCamera;
        FrameScheduler.AfterLateUpdate -= LateFrame;
        FrameScheduler.AfterLateUpdate += LateFrame;
        Screen.Resized -= UpdateCanvases;
        Screen.Resized += UpdateCanvases;
    }

    private static void LateFrame()
    {
        UpdateCanvases();
        LayoutRebuilder.RebuildAll();
    }

    private static int canvasesVersion, canvasesWidth, canvasesHeight;

    /// <summary>Sizes every root screen-space canvas to the current screen (when the screen or the canvases changed).</summary>
    public static void UpdateCanvases()
    {
        if (canvasesVersion == HierarchyChanges.CanvasVersion && canvasesWidth == Screen.Width && canvasesHeight == Screen.Height) return;
        // the active roots are those of the drawing order (worked out for the same changes)
        var roots = DrawOrder();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            // world canvases keep their own size
            if (c.RenderMode != RenderMode.WorldSpace) c.UpdateScreenRect();
        }
        // Sizing a canvas is not a change of order: only a later change makes the next pass run.
        canvasesVersion = HierarchyChanges.CanvasVersion;
        canvasesWidth = Screen.Width;
        canvasesHeight = Screen.Height;
    }

    private static int orderVersion;

    // Canvases shown or hidden since the drawing order last looked (past the cap: not all known).
    private static readonly List<Canvas> touched = new();
    private static bool touchedLost;
    private const int TouchedCap = 512;
    private static readonly List<SceneObject> holders = new();
    private static readonly List<Canvas> retaken = new();

    /// <summary>A canvas shown or hidden: the drawing order takes it again.</summary>
    internal static void Touch(Canvas c)
    {
        if (touched.Count < TouchedCap) touched.Add(c);
        else touchedLost = true;
    }

    /// <summary>
    /// Root canvases (and nested ones that override sorting) in drawing order, made again only
    /// after a change of the hierarchy at or above a canvas, or of a canvas's settings. Read it by index: the list is
    /// the same object from frame to frame.
    /// </summary>
    internal static List<Canvas> DrawOrder()
    {
        int v = HierarchyChanges.CanvasVersion;
        if (v == orderVersion) return order;
        // Only the canvases a change concerns are taken out and put back in their places by
        // halving: those shown or hidden, and those at or below an object that moved, took or
        // lost a canvas, or changed a canvas's sorting. The others keep their order among
        // themselves (a move changes the places of the moved canvases only). When not every
        // such canvas is known (a change anywhere, or too many), the order is made again.
        bool known = HierarchyChanges.TakeCanvasHolders(holders) && !touchedLost;
        touchedLost = false;
        orderVersion = v;
        if (!known)
        {
            touched.Clear();
            Reorder();
            return order;
        }
        int stamp = ++orderStamp;
        retaken.Clear();
        for (int i = 0; i < holders.Count; i++)
        {
            var comps = holders[i].components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Canvas c) Retake(c, stamp);
        }
        for (int i = 0; i < touched.Count; i++) Retake(touched[i], stamp);
        touched.Clear();
        holders.Clear();
        for (int i = 0; i < retaken.Count; i++)
        {
            var c = retaken[i];
            if (!c.IsActiveAndEnabled || !c.DrawsAsRoot) continue;
            int lo = 0, hi = order.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (Canvas.CompareDrawOrder(order[mid], c) < 0) lo = mid + 1;
                else hi = mid;
            }
            order.Insert(lo, c);
            c.inOrder = true;
        }
        retaken.Clear();
        return order;
    }

    // Takes a canvas out of the order, to be put back where it now belongs.
    private static void Retake(Canvas c, int stamp)
    {
        if (c.orderStamp == stamp) return;
        c.orderStamp = stamp;
        if (c.inOrder)
        {
            order.Remove(c);
            c.inOrder = false;
        }
        retaken.Add(c);
    }

    // The order made again from every canvas: the order before, less what no longer draws as a
    // root, then the canvases new to it; it is left nearly sorted, and an insertion sort puts it
    // right with few comparisons (each walks the hierarchy). The order is total, so any sort
    // gives the same list.
    private static void Reorder()
    {
        int stamp = ++orderStamp, kept = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            c.inOrder = false;
            if (!c.IsActiveAndEnabled || !c.DrawsAsRoot) continue;
            c.orderStamp = stamp;
            order[kept++] = c;
        }
        order.RemoveRange(kept, order.Count - kept);
        foreach (var c in Canvas.All)
            if (c.orderStamp != stamp && c.IsActiveAndEnabled && c.DrawsAsRoot)
            {
                c.orderStamp = stamp;
                order.Add(c);
            }
        // each canvas's depth once, not twice a comparison
        foreach (var c in order)
        {
            c.orderDepth = Depth(c.Transform);
            c.inOrder = true;
        }
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && CompareDrawOrder(order[j], c) > 0)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
    }

    private static int orderStamp;

    // Canvas.CompareDrawOrder with the depths worked out before the sort.
    private static int CompareDrawOrder(Canvas a, Canvas b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : CompareHierarchy(a.Transform, a.orderDepth, b.Transform, b.orderDepth);
    }

    private static void DrawOverlay(IGraphics g)
    {
        LastDrawnGraphics = 0;
        var list = DrawOrder();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var root = c.RootCanvas;
            if (root.RenderMode == RenderMode.ScreenSpaceOverlay ||
                (root.RenderMode == RenderMode.ScreenSpaceCamera && !EngineObject.IsAlive(root.WorldCamera)))
                DrawCanvas(c, g, null);
        }
    }

    private static void DrawAfterCamera(Camera cam, IGraphics g)
    {
        var list = DrawOrder();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var root = c.RootCanvas;
            if (root.RenderMode == RenderMode.ScreenSpaceOverlay) continue;
            if (root.RenderMode == RenderMode.ScreenSpaceCamera)
            {
                if (root.WorldCamera == cam) DrawCanvas(c, g, null);
                continue;
            }
            if (root.WorldCamera != null ? root.WorldCamera != cam : (cam.CullingMask & (1 << c.SceneObject.Layer)) == 0) continue;
            DrawCanvas(c, g, cam);
        }
    }

    /// <summary>Draws one canvas's tree in hierarchy order.</summary>
    public static void DrawCanvas(Canvas canvas, IGraphics g, Camera? camera)
    {
        var ctx = new UIDrawContext { Graphics = g, Camera = camera, Alpha = 1f };
        DrawObject(canvas.SceneObject, ctx, canvas);
    }

    private static void DrawObject(SceneObject o, UIDrawContext ctx, Canvas drawing)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        bool clipped = false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas nested when nested != drawing && nested.Enabled && nested.OverrideSorting:
                    return; // drawn in its own pass
                case CanvasGroup group:
                    ctx.Alpha *= group.Alpha;
                    break;
                case RectMask2D mask when mask.Enabled && o.Transform is RectTransform mrt:
                    ctx.Graphics.PushClip(ScreenBounds(mrt, ctx.Camera));
                    clipped = true;
                    break;
            }
        }
        if (ctx.Alpha > 0)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed)
                {
                    // a recording (headless) target learns which element drew each quad
                    if (ctx.Graphics is RecordingGraphics recording) recording.Drawer = gr;
                    try { gr.Draw(ctx); }
                    catch (Exception e) { gr.ReportFailure("Draw", e); }
                    if (ctx.Graphics is RecordingGraphics done) done.Drawer = null;
                    LastDrawnGraphics++;
                }
            var children = o.Transform.children;
            for (int i = 0; i < children.Count; i++) DrawObject(children[i].SceneObject, ctx, drawing);
        }
        if (clipped) ctx.Graphics.PopClip();
    }

    /// <summary>The screen box of a rectangle seen through a camera (null: overlay).</summary>
    public static RectF ScreenBounds(RectTransform rt, Camera? camera)
    {
        lock (corners)
        {
            rt.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = camera == null ? new Vector2(c.X, c.Y) : camera.WorldToScreen(c);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Scene order of two objects: scene, then sibling indices from the root down (an ancestor comes first).</summary>
    public static int CompareHierarchy(Transform a, Transform b) => a == b ? 0 : CompareHierarchy(a, Depth(a), b, Depth(b));

    private static int CompareHierarchy(Transform a, int da, Transform b, int db)
    {
        if (a == b) return 0;
        var x = a;
        var y = b;
        // a deeper object has a parent at every level above the other's depth
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // one is the other's ancestor
        while (x.Parent != y.Parent)
        {
            x = x.Parent!; // equal depths: both have parents until the common one
            y = y.Parent!;
        }
        if (x.Parent == null)
        {
            int sx = SceneIndex(x), sy = SceneIndex(y);
            if (sx != sy) return sx.CompareTo(sy);
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int SceneIndex(Transform root)
    {
        var scene = root.SceneObject.Scene;
        return scene == null ? 0 : IndexOf(SceneManager.LoadedScenes, scene);
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene s)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i] == s) return i;
        return 0;
    }
}

/// <summary>Mappings between screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>A world point to screen pixels (an overlay canvas's world is the screen: null camera).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera == null ? new Vector2(world.X, world.Y) : camera.WorldToScreen(world);

    /// <summary>The ray through a screen point (straight into the screen without a camera).</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screen) =>
        camera == null ? new Ray(new Vector3(screen, -10000f), Vector3.UnitZ) : camera.ScreenPointToRay(screen);

    /// <summary>The world point on the rectangle's plane under a screen point; false when the ray runs along the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        var ray = ScreenPointToRay(camera, screen);
        var normal = rect.Forward;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) { world = default; return false; }
        float t = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
        world = ray.GetPoint(t);
        return true;
    }

    /// <summary>The point in the rectangle's local space (pivot at the origin) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world)) { local = default; return false; }
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.ContainsLocal(local);

    /// <summary>A world point in another rectangle's local space.</summary>
    public static Vector2 WorldToLocal(RectTransform rect, Vector3 world)
    {
        var l = rect.InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }
}
