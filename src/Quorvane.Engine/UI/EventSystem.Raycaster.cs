using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>Finds interface elements under a screen point.</summary>
public static class Raycaster
{
    private static readonly List<(RectTransform rt, Camera? cam)> maskStack = new();
    private static int drawCounter, currentRank;
    private static Ray ray;

    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        int rank = 0;
        var order = UIRuntime.DrawOrder();
        for (int ci = 0; ci < order.Count; ci++)
        {
            var c = order[ci];
            currentRank = rank++;
            var root = c.RootCanvas;
            if (!root.Raycast) continue;
            var cam = c.EventCamera;
            if (root.RenderMode == RenderMode.WorldSpace && cam == null) continue;
            int group = root.RenderMode == RenderMode.WorldSpace ? 0 : 1;
            maskStack.Clear();
            drawCounter = 0;
            // one ray for the whole canvas: every element's plane is met along it
            ray = RectTransformUtility.ScreenPointToRay(cam, screen);
            Visit(c.SceneObject, c, cam, screen, results, group, true);
        }
        results.Sort((a, b) =>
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
        });
    }

    private static void Visit(SceneObject o, Canvas canvas, Camera? cam, Vector2 screen, List<RaycastResult> results, int group, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        int masks = maskStack.Count;
        bool blocks = true, graphics = false;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isRoot && nested.Enabled && nested.OverrideSorting:
                    maskStack.RemoveRange(masks, maskStack.Count - masks);
                    return;
                case CanvasGroup g when !g.BlocksRaycasts:
                    blocks = false;
                    break;
                case RectMask2D m when m.Enabled && o.Transform is RectTransform mrt:
                    maskStack.Add((mrt, cam));
                    break;
                case Graphic:
                    graphics = true;
                    break;
            }
        }
        if (!blocks) { maskStack.RemoveRange(masks, maskStack.Count - masks); return; }
        if (graphics)
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
                drawCounter++;
                if (!gr.RaycastTarget || gr.RectTransform is not { } rt) continue;
                // where the canvas's ray meets the element's plane
                var normal = rt.Forward;
                float denom = Vector3.Dot(normal, ray.Direction);
                if (MathF.Abs(denom) < 1e-6f) continue;
                var world = ray.GetPoint(Vector3.Dot(rt.Position - ray.Origin, normal) / denom);
                var l = rt.InverseTransformPoint(world);
                if (!gr.IsRaycastLocationValid(new Vector2(l.X, l.Y))) continue;
                if (!InsideMasks(screen)) continue;
                float dist = cam == null ? 0 : Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
                if (cam != null && dist < 0) continue;
                results.Add(new RaycastResult
                {
                    SceneObject = o, Graphic = gr, Canvas = canvas, ScreenPosition = screen, WorldPosition = world, Distance = dist,
                    group = group, rank = currentRank, sortingOrder = canvas.SortingOrder, drawIndex = drawCounter, cameraDepth = cam?.Depth ?? 0,
                });
            }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, canvas, cam, screen, results, group, false);
        maskStack.RemoveRange(masks, maskStack.Count - masks);
    }

    private static bool InsideMasks(Vector2 screen)
    {
        foreach (var (rt, cam) in maskStack)
            if (!RectTransformUtility.RectangleContainsScreenPoint(rt, screen, cam)) return false;
        return true;
    }
}
