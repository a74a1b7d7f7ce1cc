using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// Draws a sprite (or a plain colour) over its rectangle: whole, nine-sliced by the sprite's
/// border, or filled to <see cref="FillAmount"/> along an axis (progress bars).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    private Sprite? sprite;

    /// <summary>The sprite drawn; its pixel size is the image's preferred size in layouts.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            LayoutRebuilder.MarkDirty(this);
        }
    }

    /// <summary>Simple, sliced or filled (named so because templates reserve "type").</summary>
    public ImageType ImageType { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>The filled fraction, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Draws the centre of a sliced sprite (off for frames).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sprite pixels per canvas unit (1: one reference pixel per sprite pixel).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || RectTransform == null) return;
        RectTransform.SetSize(new Vector2(Sprite.Rect.Width, Sprite.Rect.Height));
    }

    protected internal override void Draw(in UIDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var color = EffectiveColor(ctx);
        if (color.A <= 0) return;
        var r = rt.Rect;
        var m = Transform.WorldMatrix;
        var tex = Sprite?.Texture;
        var src = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        switch (ImageType)
        {
            case ImageType.Sliced when Sprite != null && Sprite.IsSliced:
                DrawSliced(ctx, m, r, color);
                break;
            // a nine-slice sprite keeps its ends: the filled part is drawn sliced
            case ImageType.Filled when Sprite != null && Sprite.IsSliced:
                if (fillAmount > 0) DrawSliced(ctx, m, FilledPart(r), color);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, m, r, tex, src, color);
                break;
            default:
                if (PreserveAspect && Sprite != null) r = Fit(r, Sprite.Rect.Width / Sprite.Rect.Height);
                DrawLocalQuad(ctx, m, tex, src, r.X, r.Y, r.XMax, r.YMax, color);
                break;
        }
    }

    private static RectF Fit(RectF r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>The part of the rectangle the fill amount covers, from the fill's origin.</summary>
    private RectF FilledPart(RectF r)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
            return FillOrigin == 0 ? new RectF(r.X, r.Y, r.Width * f, r.Height) : new RectF(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height);
        return FillOrigin == 0 ? new RectF(r.X, r.Y, r.Width, r.Height * f) : new RectF(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
    }

    private void DrawFilled(in UIDrawContext ctx, in Matrix4x4 m, RectF r, Texture? tex, RectF src, Color color)
    {
        float f = fillAmount;
        if (f <= 0) return;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        // Texture rows run top-down: the source's Y is the top of the region.
        float sx0 = src.X, sx1 = src.XMax, sTop = src.Y, sBottom = src.YMax;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 0) { x1 = x0 + r.Width * f; sx1 = sx0 + src.Width * f; }
            else { x0 = x1 - r.Width * f; sx0 = sx1 - src.Width * f; }
        }
        else
        {
            if (FillOrigin == 0) { y1 = y0 + r.Height * f; sTop = sBottom - src.Height * f; }
            else { y0 = y1 - r.Height * f; sBottom = sTop + src.Height * f; }
        }
        DrawLocalQuad(ctx, m, tex, new RectF(sx0, sTop, sx1 - sx0, sBottom - sTop), x0, y0, x1, y1, color);
    }

    private void DrawSliced(in UIDrawContext ctx, in Matrix4x4 m, RectF r, Color color)
    {
        var s = Sprite!; // drawn sliced only with a sliced sprite
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float k = 1f / Math.Max(0.0001f, PixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Shrink the borders when the rectangle is smaller than both together.
        if (l + ri > r.Width && l + ri > 0) { float q = r.Width / (l + ri); l *= q; ri *= q; }
        if (bo + t > r.Height && bo + t > 0) { float q = r.Height / (bo + t); bo *= q; t *= q; }
        // On the stack: a sliced image is drawn every frame.
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        var sr = s.Rect;
        Span<float> us = stackalloc float[] { sr.X, sr.X + b.X, sr.XMax - b.Z, sr.XMax };
        Span<float> vs = stackalloc float[] { sr.YMax, sr.YMax - b.Y, sr.Y + b.W, sr.Y }; // bottom to top in texture rows
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !FillCenter) continue;
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                var src = new RectF(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
                DrawLocalQuad(ctx, m, s.Texture, src, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], color);
            }
    }

    // An image's preferred size is its sprite's pixel size.
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => Sprite?.Rect.Width ?? 0;
    public float PreferredHeight => Sprite?.Rect.Height ?? 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
