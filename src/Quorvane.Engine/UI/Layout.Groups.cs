/*
 * Measures the children of a rectangle and assigns them positions and sizes, one axis at a time.
 * The horizontal calculation collects the children into rectChildren, which the later steps reuse;
 * each calculation stores totals that a parent group reads through the size properties and that
 * main-axis placement reads back. CalcAlongAxis and SetChildrenAlongAxis hold the shared row and
 * column logic, and the two sealed groups differ only in which axis is the main one. Property
 * setters mark the layout dirty rather than moving anything themselves. For a given axis,
 * calculation must come before placement.
 */
using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>Base of the layout groups: places the active children of its rectangle.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    protected readonly List<RectTransform> rectChildren = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;

    private RectOffset _padding = new();
    public RectOffset Padding { get => _padding; set { _padding = value; LayoutRebuilder.MarkDirty(this); } }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; LayoutRebuilder.MarkDirty(this); } }

    // layout components sit on rects
    public RectTransform RectTransform => (RectTransform)Transform;

    protected void CollectChildren()
    {
        // The list is rebuilt here only, so it is a snapshot for the rest of the pass. Inactive
        // children and those with IgnoreLayout set are left where they are.
        rectChildren.Clear();
        foreach (var c in Transform.children)
            if (c is RectTransform rt && c.SceneObject.ActiveSelf && !LayoutUtility.Ignored(rt)) rectChildren.Add(rt);
    }

    /// <summary>
    /// An override must call this before it reads rectChildren, or it works on the children of the
    /// previous pass.
    /// </summary>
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
    /// <summary>
    /// Lower than the default of 1 in LayoutElement, so explicit sizes on the same object override
    /// the computed ones.
    /// </summary>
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
        // MiddleRight is 5: horizontally 5 % 3 = 2 gives 1, vertically 5 / 3 = 1 gives 0.5.
        // Vertically 1 means top and 0 bottom.
        return axis == 0 ? (a % 3) * 0.5f : 1f - (a / 3) * 0.5f;
    }

    /// <summary>Places a child along an axis: position from the start edge (left, or top going down) and size.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var pr = RectTransform.Size;
        if (axis == 0)
        {
            // Both anchors go to the left edge first, because the size call below subtracts the
            // anchor span; with no span, the size no longer depends on the parent's width.
            child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
            child.AnchorMax = new Vector2(0, child.AnchorMax.Y);
            child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size);
            var ap = child.AnchoredPosition;
            // The anchored position locates the pivot, not the edge: position 10, size 100 and
            // pivot 0.5 give 60.
            child.AnchoredPosition = new Vector2(pos + size * child.Pivot.X, ap.Y);
        }
        else
        {
            child.AnchorMin = new Vector2(child.AnchorMin.X, 1);
            child.AnchorMax = new Vector2(child.AnchorMax.X, 1);
            child.SetSizeWithCurrentAnchors(RectAxis.Vertical, size);
            var ap = child.AnchoredPosition;
            // Y points up while pos counts down from the top, hence the signs: position 10, size
            // 40 and pivot 0.5 give -10 - 20 = -30.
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
    public float Spacing { get => _spacing; set { _spacing = value; LayoutRebuilder.MarkDirty(this); } }
    private bool _childControlWidth;
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; LayoutRebuilder.MarkDirty(this); } }
    private bool _childControlHeight;
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; LayoutRebuilder.MarkDirty(this); } }
    private bool _childForceExpandWidth;
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; LayoutRebuilder.MarkDirty(this); } }
    private bool _childForceExpandHeight;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; LayoutRebuilder.MarkDirty(this); } }
    /// <summary>Places the children from the end (bottom or right) backwards.</summary>
    private bool _reverseArrangement;
    public bool ReverseArrangement { get => _reverseArrangement; set { _reverseArrangement = value; LayoutRebuilder.MarkDirty(this); } }

    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private void ChildSizes(RectTransform c, int axis, out float min, out float pref, out float flex)
    {
        // A child whose size is not controlled reports its current size as both minimum and
        // preferred, so the totals still make room for it.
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
        // Forced expansion gives a child a flexible share of at least 1; a larger share of its own
        // is kept.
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
                // Spacing is counted before each child but the first. Children of 50 and 30 with
                // spacing 10 and total padding 10 add up to 10 + 50 + 10 + 30 = 100.
                float sp = first ? 0 : Spacing;
                tMin += min + sp; tPref += pref + sp; tFlex += flex;
            }
            else
            {
                // Across the main axis the children lie side by side, not end to end, so the
                // largest one plus padding sets the total.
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
        // AlignmentOnAxis returns 1 for top; after the flip, 0 leaves the children at the top and
        // 1 moves them to the bottom.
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
                    // A flexible child may fill the inner space, others stop at their preferred
                    // size, and neither goes below its minimum. With minimum 50 and preferred 120,
                    // an inner space of 200 gives 120, or 200 if flexible; an inner space of 30
                    // gives 50 when not flexible.
                    float max = flex > 0 ? Math.Max(inner, min) : Math.Max(pref, min);
                    s = Math.Min(Math.Max(inner, min), max);
                }
                else s = axis == 0 ? c.Size.X : c.Size.Y;
                float offset = padStart + (inner - s) * align;
                SetChildAlongAxis(c, axis, offset, s);
            }
            return;
        }
        // These totals come from CalcAlongAxis for the same axis and already include padding and
        // spacing, so the surplus below is purely free space.
        float totalPref = axis == 0 ? PreferredWidth : PreferredHeight;
        float totalFlex = axis == 0 ? FlexibleWidth : FlexibleHeight;
        float pos = padStart;
        float surplus = size - totalPref;
        // Alignment moves the row only when no child is flexible; otherwise the surplus is meant
        // for the flexible shares.
        if (totalFlex == 0 && surplus > 0) pos += surplus * align;
        // A surplus of 90 over shares of 1 and 2 gives 30 per unit, so those children grow by 30
        // and 60. Without a surplus the factor is 0 and controlled children keep their preferred
        // size.
        float flexMul = totalFlex > 0 && surplus > 0 ? surplus / totalFlex : 0;
        // Only the order is reversed: positions still run from the left or top, so the last
        // sibling comes first there. Enumerable.Reverse leaves rectChildren itself in sibling
        // order.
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
    /// <summary>
    /// The base call collects the children that CalcAlongAxis then measures, so it has to stay
    /// first. Width is the cross axis here, so the widest child decides it.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);
}

/// <summary>Lines children up from the left in sibling order.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// With axis 0 as the main one, widths add up with spacing and the tallest child decides the
    /// height.
    /// </summary>
    protected override int MainAxis => 0;
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);
}
