using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// The placement of an interface element inside its parent rectangle: anchors (fractions of
/// the parent rectangle), a pivot (fraction of the own rectangle), the anchored position
/// (from the anchor point to the pivot) and the size delta (size beyond the anchors' span).
/// The local position of the transform follows from these; moving the local position (a tween)
/// moves the anchored position with it. Units are canvas units (reference pixels on screen canvases).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector3 appliedLocal;
    private bool applied;

    // Sizes depend on every ancestor; one global counter invalidates all cached sizes.
    private static int sizeVersion = 1;
    private int cachedVersion;
    private Vector2 cachedSize;

    /// <summary>Raised after the rectangle's size changed (layout groups and scroll views listen).</summary>
    public event Action? SizeChanged;

    public Vector2 AnchorMin { get => anchorMin; set => Change(() => anchorMin = value); }
    public Vector2 AnchorMax { get => anchorMax; set => Change(() => anchorMax = value); }
    public Vector2 Pivot { get => pivot; set => Change(() => pivot = value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Change(() => sizeDelta = value); }

    /// <summary>From the anchor reference point to the pivot, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { anchoredPosition = value; Apply(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { Sync(); return new Vector3(anchoredPosition, LocalPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); Apply(value.Z); }
    }

    /// <summary>Bottom-left corner of the own rectangle relative to the anchor span's minimum corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            Change(() => { sizeDelta -= d; anchoredPosition += d * (Vector2.One - pivot); });
        }
    }

    /// <summary>Top-right corner of the own rectangle relative to the anchor span's maximum corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            Change(() => { sizeDelta += d; anchoredPosition += d * pivot; });
        }
    }

    /// <summary>The size of the rectangle (width, height).</summary>
    public Vector2 Size
    {
        get
        {
            if (cachedVersion == sizeVersion) return cachedSize;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            cachedSize = parentSize * (anchorMax - anchorMin) + sizeDelta;
            cachedVersion = sizeVersion;
            return cachedSize;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The parent's rect transform, or null under a plain transform or at the root.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var sd = sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - parentSize * (anchorMax - anchorMin);
    }

    /// <summary>Fills the parent rectangle (anchors at its corners, no offsets).</summary>
    public void StretchToParent()
    {
        Change(() =>
        {
            anchorMin = Vector2.Zero;
            anchorMax = Vector2.One;
            sizeDelta = Vector2.Zero;
            anchoredPosition = Vector2.Zero;
        });
    }

    /// <summary>Pins the rectangle to one edge of the parent with an inset and a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        bool end = edge is RectEdge.Right or RectEdge.Top;
        float a = end ? 1 : 0;
        Change(() =>
        {
            if (horizontal)
            {
                anchorMin.X = anchorMax.X = a;
                sizeDelta.X = size;
                anchoredPosition.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X;
            }
            else
            {
                anchorMin.Y = anchorMax.Y = a;
                sizeDelta.Y = size;
                anchoredPosition.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y;
            }
        });
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = WorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>True when the local point lies inside the rectangle.</summary>
    public bool ContainsLocal(Vector2 local) => Rect.Contains(local);

    // ---- keeping the local position and the anchored position in step ----

    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.Rect;
        var a = new Vector2(MathUtil.Lerp(anchorMin.X, anchorMax.X, pivot.X), MathUtil.Lerp(anchorMin.Y, anchorMax.Y, pivot.Y));
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    /// <summary>Takes over a local position that was set directly (tweens, templates, keep-world reparenting).</summary>
    private void Sync()
    {
        var lp = LocalPosition;
        if (applied && lp.X == appliedLocal.X && lp.Y == appliedLocal.Y) return;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        appliedLocal = lp;
        applied = true;
    }

    private void Apply(float? z = null)
    {
        var r = AnchorReference() + anchoredPosition;
        var lp = new Vector3(r.X, r.Y, z ?? LocalPosition.Z);
        appliedLocal = lp;
        applied = true;
        if (lp != LocalPosition) LocalPosition = lp;
    }

    private void Change(Action change)
    {
        var before = Size;
        SyncTree(this);
        var (amin, amax, pv, sd, ap) = (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);
        change();
        if (amin != anchorMin || amax != anchorMax || pv != pivot || sd != sizeDelta || ap != anchoredPosition) LayoutRebuilder.MarkDirty(this);
        sizeVersion++;
        ApplyTree(this);
        if (Size != before) RaiseSizeChanged(this);
    }

    private static void SyncTree(RectTransform t)
    {
        t.Sync();
        foreach (var c in t.children)
            if (c is RectTransform rc) SyncTree(rc);
    }

    private static void ApplyTree(RectTransform t)
    {
        t.Apply();
        foreach (var c in t.children)
            if (c is RectTransform rc) ApplyTree(rc);
    }

    private static void RaiseSizeChanged(RectTransform t)
    {
        t.SizeChanged?.Invoke();
        foreach (var c in t.children)
            if (c is RectTransform rc && (rc.anchorMin != rc.anchorMax)) RaiseSizeChanged(rc);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        Sync();
    }

    protected override void OnTransformParentChanged()
    {
        sizeVersion++;
        var lp = LocalPosition;
        if (applied && (lp.X != appliedLocal.X || lp.Y != appliedLocal.Y)) Sync();
        else Apply();
    }
}
