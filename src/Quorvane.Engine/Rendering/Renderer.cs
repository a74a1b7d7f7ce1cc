using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>The named sorting layers, drawn in their order ("Default" first unless the content file says otherwise).</summary>
public static class SortingLayers
{
    private static readonly List<string> names = new() { "Default" };

    /// <summary>Bumped by <see cref="Define"/> (renderers cache their layer's position).</summary>
    internal static int Version { get; private set; } = 1;

    public static void Define(IEnumerable<string> ordered)
    {
        names.Clear();
        names.AddRange(ordered);
        if (!names.Contains("Default")) names.Insert(0, "Default");
        Version++;
    }

    /// <summary>Position of the layer in the drawing order (unknown names sort as "Default").</summary>
    public static int IndexOf(string name)
    {
        int i = names.IndexOf(name ?? "Default");
        return i >= 0 ? i : names.IndexOf("Default");
    }

    public static IReadOnlyList<string> Names => names;
}

/// <summary>What a renderer draws with: the graphics target and the camera of the pass.</summary>
public readonly struct RenderContext
{
    public RenderContext(IGraphics graphics, Camera camera)
    {
        Graphics = graphics;
        Camera = camera;
    }

    public IGraphics Graphics { get; }
    public Camera Camera { get; }

    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreen(world);
}

/// <summary>
/// Something drawn by the cameras. Renderers sort by sorting layer, then sorting order, then
/// distance (farther first), then creation. Renderers below a <see cref="SortingGroup"/> sort
/// as one block at the group's place and among themselves inside it.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> all = new();
    private static long nextSerial;

    internal long serial;
    private SortingLayerName layer = new("Default");
    private SortingGroup? group;
    private int groupVersion;

    public string SortingLayer
    {
        get => layer.Name;
        set => layer.Name = value;
    }

    public int SortingOrder { get; set; }

    /// <summary>The position of <see cref="SortingLayer"/> in the drawing order, looked up once.</summary>
    internal int SortingLayerIndex => layer.Index;

    /// <summary>The sorting group at or above this renderer, found again after a hierarchy change.</summary>
    internal SortingGroup? Group
    {
        get
        {
            if (groupVersion != HierarchyChanges.Version)
            {
                group = SceneObject.GetComponentInParent<SortingGroup>(includeInactive: true);
                groupVersion = HierarchyChanges.Version;
            }
            return group;
        }
    }

    /// <summary>False to skip this renderer in camera passes (screen-space interface draws itself).</summary>
    public virtual bool DrawnByCameras => true;

    public static IReadOnlyList<Renderer> All => all;

    protected override void OnEnable()
    {
        if (serial == 0) serial = ++nextSerial;
        all.Add(this);
    }

    protected override void OnDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    public abstract void Render(in RenderContext context);
}

/// <summary>Makes the renderers below it sort together, at this group's layer and order.</summary>
public sealed class SortingGroup : Behaviour
{
    private SortingLayerName layer = new("Default");

    public string SortingLayer
    {
        get => layer.Name;
        set => layer.Name = value;
    }

    public int SortingOrder { get; set; }

    internal int SortingLayerIndex => layer.Index;
}

/// <summary>A sorting layer by name, with its position in the drawing order looked up once (and again when the layers change).</summary>
internal struct SortingLayerName
{
    private string name;
    private int index, version;

    public SortingLayerName(string name)
    {
        this.name = name;
        index = -1;
        version = 0;
    }

    public string Name
    {
        readonly get => name;
        set { name = value; index = -1; }
    }

    public int Index
    {
        get
        {
            if (index < 0 || version != SortingLayers.Version)
            {
                index = SortingLayers.IndexOf(name);
                version = SortingLayers.Version;
            }
            return index;
        }
    }
}

/// <summary>Draws a sprite at the transform, with colour, flips and sorting.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override void Render(in RenderContext context)
    {
        if (Sprite == null || Color.A <= 0) return;
        var s = Sprite;
        var size = s.Size;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        if (FlipX) (x0, x1) = (-x0, -x1);
        if (FlipY) (y0, y1) = (-y0, -y1);
        var m = Transform.WorldMatrix;
        var cam = context.Camera;
        Vector2 P(float x, float y) => cam.WorldToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
        context.Graphics.DrawQuad(s.Texture, s.Rect, P(x0, y0), P(x1, y0), P(x1, y1), P(x0, y1), Color);
    }

    /// <summary>The world-space bounds of the drawn sprite (axis-aligned).</summary>
    public RectF WorldBounds
    {
        get
        {
            if (Sprite == null) return new RectF(Transform.Position.X, Transform.Position.Y, 0, 0);
            var s = Sprite.Size;
            var m = Transform.WorldMatrix;
            float x0 = -Sprite.Pivot.X * s.X, y0 = -Sprite.Pivot.Y * s.Y;
            var pts = new[] { new Vector3(x0, y0, 0), new Vector3(x0 + s.X, y0, 0), new Vector3(x0 + s.X, y0 + s.Y, 0), new Vector3(x0, y0 + s.Y, 0) }
                .Select(p => Vector3.Transform(p, m)).ToArray();
            var min = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y));
            var max = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y));
            return RectF.FromMinMax(min, max);
        }
    }
}

/// <summary>A text drawn with the built-in font at a world position (placeholders and debugging).</summary>
public sealed class DebugLabel : Renderer
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;

    public override void Render(in RenderContext context)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var p = context.ToScreen(Transform.Position);
        context.Graphics.DrawDebugText(Text, p, FontSize, Color);
    }
}
