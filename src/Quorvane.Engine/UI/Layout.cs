using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>Something with minimum, preferred and flexible sizes for layout groups (negative: no say).</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Something that places or sizes rectangles in the layout pass.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Spacing inside a rectangle.</summary>
public sealed class RectOffset
{
    private int _left;
    public int Left { get => _left; set { _left = value; LayoutRebuilder.MarkDirty(); } }
    private int _right;
    public int Right { get => _right; set { _right = value; LayoutRebuilder.MarkDirty(); } }
    private int _top;
    public int Top { get => _top; set { _top = value; LayoutRebuilder.MarkDirty(); } }
    private int _bottom;
    public int Bottom { get => _bottom; set { _bottom = value; LayoutRebuilder.MarkDirty(); } }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Overrides the sizes a layout group reads for this element, or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private bool _ignoreLayout;
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; LayoutRebuilder.MarkDirty(); } }
    private float _minWidth = -1;
    public float MinWidth { get => _minWidth; set { _minWidth = value; LayoutRebuilder.MarkDirty(); } }
    private float _minHeight = -1;
    public float MinHeight { get => _minHeight; set { _minHeight = value; LayoutRebuilder.MarkDirty(); } }
    private float _preferredWidth = -1;
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; LayoutRebuilder.MarkDirty(); } }
    private float _preferredHeight = -1;
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; LayoutRebuilder.MarkDirty(); } }
    private float _flexibleWidth = -1;
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; LayoutRebuilder.MarkDirty(); } }
    private float _flexibleHeight = -1;
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; LayoutRebuilder.MarkDirty(); } }
    private int _layoutPriority = 1;
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; LayoutRebuilder.MarkDirty(); } }
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reading the layout sizes of a rectangle: the highest-priority element that has a say wins, else the largest.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.MinWidth, 0);
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(GetMinWidth(rt), Get(rt, e => e.PreferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.FlexibleWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.MinHeight, 0);
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(GetMinHeight(rt), Get(rt, e => e.PreferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.FlexibleHeight, 0);

    public static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        if (rt == null) return 0;
        float value = fallback;
        int priority = int.MinValue;
        foreach (var c in rt.SceneObject.components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.Enabled) continue;
            float v = read(e);
            if (v < 0) continue;
            if (e.LayoutPriority > priority) { priority = e.LayoutPriority; value = v; }
            else if (e.LayoutPriority == priority && v > value) value = v;
        }
        return value;
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le != null && le.IgnoreLayout;
    }
}

/// <summary>Runs the layout pass: sizes bottom-up, then placement top-down, first across, then down.</summary>
public static class LayoutRebuilder
{
    private static readonly List<SceneObject> postOrder = new();

    /// <summary>Lays out a rectangle's subtree now (after changing children in code).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root == null) return;
        Rebuild(root.SceneObject);
    }

    private static int changes = 1, passChanges, passVersion;
    private static readonly List<Canvas> roots = new();

    /// <summary>
    /// Tells the layout pass that a size or a layout setting changed. The pass runs after a
    /// frame in which this or a change of the hierarchy happened, until a pass changes nothing.
    /// </summary>
    public static void MarkDirty() => changes++;

    internal static void RebuildAll()
    {
        if (passChanges == changes && passVersion == HierarchyChanges.Version) return;
        // What the pass itself changes makes the next frame run it again, until it settles.
        passChanges = changes;
        passVersion = HierarchyChanges.Version;
        roots.Clear();
        roots.AddRange(Canvas.All);
        foreach (var c in roots)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) Rebuild(c.SceneObject);
        roots.Clear();
    }

    private static void Rebuild(SceneObject root)
    {
        postOrder.Clear();
        bool any = Collect(root);
        if (!any) return;
        var list = postOrder.ToArray();
        foreach (var o in list) ForEach<ILayoutElement>(o, e => e.CalculateLayoutInputHorizontal());
        for (int i = list.Length - 1; i >= 0; i--) ForEachController(list[i], c => c.SetLayoutHorizontal());
        foreach (var o in list) ForEach<ILayoutElement>(o, e => e.CalculateLayoutInputVertical());
        for (int i = list.Length - 1; i >= 0; i--) ForEachController(list[i], c => c.SetLayoutVertical());
    }

    // Post-order list of active objects; true when any of them has a layout controller.
    private static bool Collect(SceneObject o)
    {
        if (!o.ActiveSelf) return false;
        bool any = false;
        foreach (var child in o.Transform.children) any |= Collect(child.SceneObject);
        postOrder.Add(o);
        foreach (var c in o.components) if (c is ILayoutController) any = true;
        return any;
    }

    private static void ForEach<T>(SceneObject o, Action<T> a) where T : class
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.Enabled)) a(t);
    }

    // Self-sizing controllers (fitters) run before the groups that place children.
    private static void ForEachController(SceneObject o, Action<ILayoutController> a)
    {
        ForEach<ILayoutController>(o, c => { if (c is not LayoutGroup) a(c); });
        ForEach<ILayoutController>(o, c => { if (c is LayoutGroup) a(c); });
    }
}

/// <summary>Base of the layout groups: places the active children of its rectangle.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    protected readonly List<RectTransform> rectChildren = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;

    private RectOffset _padding = new();
    public RectOffset Padding { get => _padding; set { _padding = value; LayoutRebuilder.MarkDirty(); } }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; LayoutRebuilder.MarkDirty(); } }

    // layout components sit on rects
    public RectTransform RectTransform => (RectTransform)Transform;

    protected void CollectChildren()
    {
        rectChildren.Clear();
        foreach (var c in Transform.children)
            if (c is RectTransform rt && c.SceneObject.ActiveSelf && !LayoutUtility.Ignored(rt)) rectChildren.Add(rt);
    }

    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    public int LayoutPriority => 0;

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>0, 0.5 or 1: where the children sit along an axis when they do not fill it.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : 1f - (a / 3) * 0.5f;
    }

    /// <summary>Places a child along an axis: position from the start edge (left, or top going down) and size.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var pr = RectTransform.Size;
        if (axis == 0)
        {
            child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
            child.AnchorMax = new Vector2(0, child.AnchorMax.Y);
            child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size);
            var ap = child.AnchoredPosition;
            child.AnchoredPosition = new Vector2(pos + size * child.Pivot.X, ap.Y);
        }
        else
        {
            child.AnchorMin = new Vector2(child.AnchorMin.X, 1);
            child.AnchorMax = new Vector2(child.AnchorMax.X, 1);
            child.SetSizeWithCurrentAnchors(RectAxis.Vertical, size);
            var ap = child.AnchoredPosition;
            child.AnchoredPosition = new Vector2(ap.X, -pos - size * (1 - child.Pivot.Y));
        }
        _ = pr;
    }

    protected float Size(int axis) => axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
}

/// <summary>Lines children up along one axis with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    public float Spacing { get => _spacing; set { _spacing = value; LayoutRebuilder.MarkDirty(); } }
    private bool _childControlWidth;
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; LayoutRebuilder.MarkDirty(); } }
    private bool _childControlHeight;
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; LayoutRebuilder.MarkDirty(); } }
    private bool _childForceExpandWidth;
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; LayoutRebuilder.MarkDirty(); } }
    private bool _childForceExpandHeight;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; LayoutRebuilder.MarkDirty(); } }
    /// <summary>Places the children from the end (bottom or right) backwards.</summary>
    private bool _reverseArrangement;
    public bool ReverseArrangement { get => _reverseArrangement; set { _reverseArrangement = value; LayoutRebuilder.MarkDirty(); } }

    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private void ChildSizes(RectTransform c, int axis, out float min, out float pref, out float flex)
    {
        if (!Controls(axis))
        {
            float s = axis == 0 ? c.Size.X : c.Size.Y;
            min = s; pref = s; flex = 0;
        }
        else if (axis == 0)
        {
            min = LayoutUtility.GetMinWidth(c); pref = LayoutUtility.GetPreferredWidth(c); flex = LayoutUtility.GetFlexibleWidth(c);
        }
        else
        {
            min = LayoutUtility.GetMinHeight(c); pref = LayoutUtility.GetPreferredHeight(c); flex = LayoutUtility.GetFlexibleHeight(c);
        }
        if (Expands(axis)) flex = Math.Max(flex, 1);
    }

    protected void CalcAlongAxis(int axis)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool along = axis == MainAxis;
        float tMin = pad, tPref = pad, tFlex = 0;
        bool first = true;
        foreach (var c in rectChildren)
        {
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            if (along)
            {
                float sp = first ? 0 : Spacing;
                tMin += min + sp; tPref += pref + sp; tFlex += flex;
            }
            else
            {
                tMin = Math.Max(min + pad, tMin); tPref = Math.Max(pref + pad, tPref); tFlex = Math.Max(flex, tFlex);
            }
            first = false;
        }
        tPref = Math.Max(tMin, tPref);
        SetTotals(axis, tMin, tPref, tFlex);
    }

    protected void SetChildrenAlongAxis(int axis)
    {
        float size = Size(axis);
        float padStart = axis == 0 ? Padding.Left : Padding.Top;
        float padTotal = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float align = AlignmentOnAxis(axis);
        if (axis == 1) align = 1 - align; // measured from the top going down
        if (axis != MainAxis)
        {
            float inner = size - padTotal;
            foreach (var c in rectChildren)
            {
                ChildSizes(c, axis, out float min, out float pref, out float flex);
                float s;
                if (Controls(axis))
                {
                    float max = flex > 0 ? Math.Max(inner, min) : Math.Max(pref, min);
                    s = Math.Min(Math.Max(inner, min), max);
                }
                else s = axis == 0 ? c.Size.X : c.Size.Y;
                float offset = padStart + (inner - s) * align;
                SetChildAlongAxis(c, axis, offset, s);
            }
            return;
        }
        float totalPref = axis == 0 ? PreferredWidth : PreferredHeight;
        float totalFlex = axis == 0 ? FlexibleWidth : FlexibleHeight;
        float pos = padStart;
        float surplus = size - totalPref;
        if (totalFlex == 0 && surplus > 0) pos += surplus * align;
        float flexMul = totalFlex > 0 && surplus > 0 ? surplus / totalFlex : 0;
        var ordered = ReverseArrangement ? Enumerable.Reverse(rectChildren) : rectChildren;
        foreach (var c in ordered)
        {
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            float s = pref + flex * flexMul;
            if (!Controls(axis)) s = axis == 0 ? c.Size.X : c.Size.Y;
            SetChildAlongAxis(c, axis, pos, s);
            pos += s + Spacing;
        }
    }
}

/// <summary>Stacks children from the top down in sibling order.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);
}

/// <summary>Lines children up from the left in sibling order.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; LayoutRebuilder.MarkDirty(); } }
    private Vector2 _spacing;
    public Vector2 Spacing { get => _spacing; set { _spacing = value; LayoutRebuilder.MarkDirty(); } }
    private GridConstraint _constraint;
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; LayoutRebuilder.MarkDirty(); } }
    private int _constraintCount = 2;
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = value; LayoutRebuilder.MarkDirty(); } }

    public int Columns
    {
        get
        {
            int n = Math.Max(1, rectChildren.Count);
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
                case GridConstraint.FixedRowCount: return (int)Math.Ceiling(n / (float)Math.Max(1, ConstraintCount));
                default:
                    float w = Size(0) - Padding.Horizontal + Spacing.X + 0.001f;
                    return Math.Max(1, (int)MathF.Floor(w / (CellSize.X + Spacing.X)));
            }
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int cols = Constraint == GridConstraint.Flexible ? 1 : Columns;
        float w = Padding.Horizontal + cols * CellSize.X + (cols - 1) * Spacing.X;
        SetTotals(0, w, w, -1);
    }

    public override void CalculateLayoutInputVertical()
    {
        int cols = Columns;
        int rows = (int)Math.Ceiling(rectChildren.Count / (float)cols);
        float h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        SetTotals(1, h, h, -1);
    }

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        int cols = Columns;
        int rows = Math.Max(1, (int)Math.Ceiling(rectChildren.Count / (float)cols));
        int usedCols = Math.Min(cols, Math.Max(1, rectChildren.Count));
        float usedW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = Padding.Left + (Size(0) - Padding.Horizontal - usedW) * AlignmentOnAxis(0);
        float startY = Padding.Top + (Size(1) - Padding.Vertical - usedH) * (1 - AlignmentOnAxis(1));
        for (int i = 0; i < rectChildren.Count; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, startX + col * (CellSize.X + Spacing.X), CellSize.X);
            else SetChildAlongAxis(rectChildren[i], 1, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its layout size (a list content growing with its rows).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    private FitMode _horizontalFit;
    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; LayoutRebuilder.MarkDirty(); } }
    private FitMode _verticalFit;
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; LayoutRebuilder.MarkDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float v = axis == 0
            ? (mode == FitMode.MinSize ? LayoutUtility.GetMinWidth(rt) : LayoutUtility.GetPreferredWidth(rt))
            : (mode == FitMode.MinSize ? LayoutUtility.GetMinHeight(rt) : LayoutUtility.GetPreferredHeight(rt));
        float cur = axis == 0 ? rt.Size.X : rt.Size.Y;
        if (MathF.Abs(cur - v) > 0.001f) rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, v);
    }
}
