using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Draws a frame: every enabled camera in depth order draws the renderers of its culling mask,
/// sorted; then the overlay passes (screen-space interface) and the behaviours' overlays.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<(Renderer r, int layer, int order, int inner, float depth)> batch = new();

    /// <summary>Passes run after each camera's renderers (world-space interface, effects).</summary>
    public static event Action<Camera, IGraphics>? AfterCamera;

    /// <summary>Passes run after all cameras, in screen space (screen-space interface canvases).</summary>
    public static event Action<IGraphics>? Overlay;

    /// <summary>Renderers drawn in the last frame (for statistics and tests).</summary>
    public static int LastDrawnRenderers { get; private set; }

    internal static void Reset()
    {
        AfterCamera = null;
        Overlay = null;
    }

    private static readonly List<Camera> cameras = new();

    public static void RenderFrame(IGraphics g)
    {
        // Enabled cameras by depth; equal depths keep their enabling order (a stable insertion sort).
        cameras.Clear();
        var all = Camera.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > c.Depth) at--;
            cameras.Insert(at, c);
        }
        bool cleared = false;
        LastDrawnRenderers = 0;
        foreach (var cam in cameras)
        {
            if (cam.ClearFlags == CameraClear.SolidColor || !cleared)
            {
                g.Clear(cam.ClearFlags == CameraClear.SolidColor ? cam.BackgroundColor : Color.Black);
                cleared = true;
            }
            DrawCamera(cam, g);
            AfterCamera?.Invoke(cam, g);
        }
        if (!cleared) g.Clear(Color.Black);
        Overlay?.Invoke(g);
        FrameScheduler.Overlay(g);
    }

    private static void DrawCamera(Camera cam, IGraphics g)
    {
        batch.Clear();
        var camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        // by index: an enumerator of the read-only list would be allocated for each camera
        var renderers = Renderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.DrawnByCameras || !r.IsActiveAndEnabled) continue;
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var group = r.Group;
            int layer, order, inner;
            if (group != null)
            {
                layer = group.SortingLayerIndex;
                order = group.SortingOrder;
                inner = r.SortingOrder;
            }
            else
            {
                layer = r.SortingLayerIndex;
                order = r.SortingOrder;
                inner = 0;
            }
            float depth = System.Numerics.Vector3.Dot(r.Transform.Position - camPos, forward);
            batch.Add((r, layer, order, inner, depth));
        }
        batch.Sort(DrawingOrder);
        var ctx = new RenderContext(g, cam);
        foreach (var item in batch)
        {
            var r = item.r;
            try { r.Render(ctx); }
            catch (Exception e) { r.ReportFailure("Render", e); }
            LastDrawnRenderers++;
        }
    }

    private static readonly Comparison<(Renderer r, int layer, int order, int inner, float depth)> DrawingOrder = (a, b) =>
        {
            int c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = a.inner.CompareTo(b.inner);
            if (c != 0) return c;
            c = b.depth.CompareTo(a.depth);
            if (c != 0) return c;
            return a.r.serial.CompareTo(b.r.serial);
        };
}
