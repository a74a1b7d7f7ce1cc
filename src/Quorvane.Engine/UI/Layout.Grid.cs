/*
 * Computes a grid's total size and puts the children into its cells. The column count drives
 * everything: Columns derives it from the constraint, the child count or the current width, and
 * the rows follow from it. The base class collects the children in the horizontal calculation, so
 * that must run before the other three steps. Both placement steps share Place, which works out
 * the whole grid but writes one axis per call.
 */
using System.Numerics;

namespace Quorvane.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; LayoutRebuilder.MarkDirty(this); } }
    private Vector2 _spacing;
    public Vector2 Spacing { get => _spacing; set { _spacing = value; LayoutRebuilder.MarkDirty(this); } }
    private GridConstraint _constraint;
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; LayoutRebuilder.MarkDirty(this); } }
    private int _constraintCount = 2;
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = value; LayoutRebuilder.MarkDirty(this); } }

    public int Columns
    {
        get
        {
            int n = Math.Max(1, rectChildren.Count);
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
                // Seven children in three fixed rows need ceil(7 / 3) = 3 columns.
                case GridConstraint.FixedRowCount: return (int)Math.Ceiling(n / (float)Math.Max(1, ConstraintCount));
                default:
                    // One spacing is added because n columns have only n - 1 gaps: width 320,
                    // cells 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps
                    // rounding from losing a column that fits exactly.
                    float w = Size(0) - Padding.Horizontal + Spacing.X + 0.001f;
                    return Math.Max(1, (int)MathF.Floor(w / (CellSize.X + Spacing.X)));
            }
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // A flexible grid's column count depends on a width not yet assigned in this step, so it
        // asks for a single column.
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
        // With fewer children than columns, only the occupied columns are aligned: two children in
        // a four-column grid are centred as a block of two.
        int usedCols = Math.Min(cols, Math.Max(1, rectChildren.Count));
        float usedW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = Padding.Left + (Size(0) - Padding.Horizontal - usedW) * AlignmentOnAxis(0);
        // Vertical alignment is 1 at the top, while this offset grows downwards, hence the
        // inversion.
        float startY = Padding.Top + (Size(1) - Padding.Vertical - usedH) * (1 - AlignmentOnAxis(1));
        for (int i = 0; i < rectChildren.Count; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, startX + col * (CellSize.X + Spacing.X), CellSize.X);
            else SetChildAlongAxis(rectChildren[i], 1, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
