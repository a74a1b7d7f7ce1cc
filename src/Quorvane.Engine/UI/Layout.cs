/*
 * Defines the contracts of the layout pass and the helpers that read sizes through them. Elements
 * report sizes, controllers apply them, and LayoutUtility merges what several elements on one
 * object report into a single number per question. LayoutElement supplies fixed numbers to that
 * merge, and ContentSizeFitter takes the merged result and writes it to its own rectangle. Setters
 * only store the value and mark the layout dirty, so a new value takes effect when LayoutRebuilder
 * next runs.
 */
using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>Something with minimum, preferred and flexible sizes for layout groups (negative: no say).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// LayoutRebuilder calls this on children before parents, so a parent can read finished child
    /// widths. Widths are then applied before any height is calculated, so a height may depend on
    /// the final width.
    /// </summary>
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
    /// <summary>
    /// Runs on parents before children, so a controller sees the size its parent has just given it.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Spacing inside a rectangle.</summary>
public sealed class RectOffset
{
    private int _left;
    /// <summary>
    /// An offset holds no reference to the group using it, so a change here marks all canvases
    /// dirty instead of one.
    /// </summary>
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

/// <summary>
/// The order is relied on: layout code takes value % 3 as the column and value / 3 as the row, so
/// reordering or inserting members breaks alignment.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Overrides the sizes a layout group reads for this element, or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private bool _ignoreLayout;
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; LayoutRebuilder.MarkDirty(this); } }
    /// <summary>
    /// Negative means unset: LayoutUtility.Get skips it and lets other elements on the object
    /// answer. Zero is a real answer.
    /// </summary>
    private float _minWidth = -1;
    public float MinWidth { get => _minWidth; set { _minWidth = value; LayoutRebuilder.MarkDirty(this); } }
    private float _minHeight = -1;
    public float MinHeight { get => _minHeight; set { _minHeight = value; LayoutRebuilder.MarkDirty(this); } }
    private float _preferredWidth = -1;
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; LayoutRebuilder.MarkDirty(this); } }
    private float _preferredHeight = -1;
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; LayoutRebuilder.MarkDirty(this); } }
    private float _flexibleWidth = -1;
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; LayoutRebuilder.MarkDirty(this); } }
    private float _flexibleHeight = -1;
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; LayoutRebuilder.MarkDirty(this); } }
    private int _layoutPriority = 1;
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; LayoutRebuilder.MarkDirty(this); } }
    /// <summary>
    /// The sizes are set directly through the properties, so there is nothing to calculate.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reading the layout sizes of a rectangle: the highest-priority element that has a say wins, else the largest.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.MinWidth, 0);
    /// <summary>
    /// The preferred size is raised to the minimum if it is smaller: minimum 80 and preferred 50
    /// give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(GetMinWidth(rt), Get(rt, e => e.PreferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.FlexibleWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.MinHeight, 0);
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(GetMinHeight(rt), Get(rt, e => e.PreferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.FlexibleHeight, 0);

    public static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        // A null rectangle yields 0 whatever the fallback; the fallback is for a rectangle on
        // which no element answers.
        if (rt == null) return 0;
        float value = fallback;
        int priority = int.MinValue;
        foreach (var c in rt.SceneObject.components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed) continue;
            // Only a Behaviour can be disabled. LayoutElement is a plain Component, so it passes
            // this check.
            if (c is Behaviour b && !b.Enabled) continue;
            float v = read(e);
            if (v < 0) continue;
            // A group with priority 0 and width 300 beside a LayoutElement with priority 1 and
            // width 120 gives 120. If the latter is -1, it was skipped above and 300 stands. Equal
            // priorities take the larger value.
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

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its layout size (a list content growing with its rows).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    private FitMode _horizontalFit;
    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; LayoutRebuilder.MarkDirty(this); } }
    private FitMode _verticalFit;
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; LayoutRebuilder.MarkDirty(this); } }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        // The size is read from the elements on this same object, such as a layout group beside
        // the fitter. LayoutRebuilder runs fitters before groups, so the group then places its
        // children in the new size.
        float v = axis == 0
            ? (mode == FitMode.MinSize ? LayoutUtility.GetMinWidth(rt) : LayoutUtility.GetPreferredWidth(rt))
            : (mode == FitMode.MinSize ? LayoutUtility.GetMinHeight(rt) : LayoutUtility.GetPreferredHeight(rt));
        float cur = axis == 0 ? rt.Size.X : rt.Size.Y;
        // Writing a size marks the layout dirty and causes another pass; ignoring differences up
        // to 0.001 lets rounding noise settle instead of triggering passes again.
        if (MathF.Abs(cur - v) > 0.001f) rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, v);
    }
}
