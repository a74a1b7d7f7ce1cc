using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>What a graphic draws with: the target, the camera (null on overlay canvases) and the inherited alpha.</summary>
public struct UIDrawContext
{
    public IGraphics Graphics;
    public Camera? Camera;
    public float Alpha;

    public readonly Vector2 ToScreen(Vector3 world) => Camera == null ? new Vector2(world.X, world.Y) : Camera.WorldToScreen(world);
}

/// <summary>
/// Base of visible interface elements: a colour and whether it catches pointer rays. Its
/// rectangle is its object's <see cref="RectTransform"/>. Selectables tint it through
/// <see cref="TintColor"/> so the authored colour stays.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;

    public Color Color { get => color; set => color = value; }

    /// <summary>Shorthand for the colour's alpha.</summary>
    public float Alpha { get => color.A; set => color = color with { A = value }; }

    private bool raycastTarget = true;

    /// <summary>When set, a pointer over the rectangle hits this element (and blocks what lies beneath).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        // the canvas's list of what a ray can hit hears of a change
        set { if (raycastTarget != value) { raycastTarget = value; HierarchyChanges.Bump(SceneObject); } }
    }

    /// <summary>Multiplied into the colour when drawing (button states).</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    internal Color EffectiveColor(in UIDrawContext ctx)
    {
        var c = color * TintColor;
        return c with { A = c.A * ctx.Alpha };
    }

    /// <summary>Emits the element's quads.</summary>
    protected internal abstract void Draw(in UIDrawContext ctx);

    /// <summary>Whether a local point counts as a hit (the rectangle by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => RectTransform?.ContainsLocal(localPoint) ?? false;

    /// <summary>Draws a rectangle of local coordinates with a texture region.</summary>
    protected static void DrawLocalQuad(in UIDrawContext ctx, in Matrix4x4 m, Texture? texture, RectF source,
        float x0, float y0, float x1, float y1, Color color)
    {
        var bl = ctx.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var br = ctx.ToScreen(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var tr = ctx.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0), m));
        var tl = ctx.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m));
        ctx.Graphics.DrawQuad(texture, source, bl, br, tr, tl, color);
    }

    /// <summary>Screen pixels per canvas unit at this element (for sharp text).</summary>
    protected float PixelsPerUnit(in UIDrawContext ctx)
    {
        var m = Transform.WorldMatrix;
        var a = ctx.ToScreen(Vector3.Transform(Vector3.Zero, m));
        var b = ctx.ToScreen(Vector3.Transform(Vector3.UnitY, m));
        return Vector2.Distance(a, b);
    }
}
