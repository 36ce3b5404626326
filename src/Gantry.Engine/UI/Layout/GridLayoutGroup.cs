/*
 * Lays children out in equal cells in two steps per axis: the calculate methods report the sizes
 * the grid wants, then the set methods place the children. Both steps take the constraint through
 * EffectiveConstraint, so they agree on when it applies. Without a constraint, the height input
 * and the placement read the group's current rect, so the width must be set before the vertical
 * input is calculated. CellCounts gives the columns and rows, and SetCellsAlongAxis turns each
 * child's index into an offset along one axis.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// SetCellsAlongAxis computes with these numbers: odd values start at the right, values of 2 and up
/// at the bottom, so renumbering them would move the cells.
/// </summary>
public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>
/// Children in cells of one size, filled from <see cref="StartCorner"/> along
/// <see cref="StartAxis"/>. Without a constraint as many cells fit in a line as the group's size
/// allows; a fixed column or row count sets the line length instead. A constraint count of 0 or
/// less is taken as no constraint, with a warning. The block of cells is aligned inside the padding.
/// </summary>
[StoredType("GridLayoutGroup")]
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private GridConstraint constraint;
    private int constraintCount = 2;

    [Stored("cellSize")]
    public Vector2 CellSize
    {
        get => cellSize;
        set => SetProperty(ref cellSize, value);
    }

    /// <summary>Gaps between columns (x) and rows (y); negative gaps overlap the cells.</summary>
    [Stored("spacing")]
    public Vector2 Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    [Stored("startCorner")]
    public GridCorner StartCorner
    {
        get => startCorner;
        set => SetProperty(ref startCorner, value);
    }

    [Stored("startAxis")]
    public GridAxis StartAxis
    {
        get => startAxis;
        set => SetProperty(ref startAxis, value);
    }

    [Stored("constraint")]
    public GridConstraint Constraint
    {
        get => constraint;
        set => SetProperty(ref constraint, value);
    }

    [Stored("constraintCount")]
    public int ConstraintCount
    {
        get => constraintCount;
        set => SetProperty(ref constraintCount, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        if (constraint != GridConstraint.Flexible && constraintCount <= 0)
        {
            EngineLog.Warning($"Grid '{LayoutQuery.PathOf(Transform)}' has constraint count {constraintCount}; it is laid out without a constraint.", this);
        }
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (EffectiveConstraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = CeilDivide(count, constraintCount);
                break;
            default:
                minColumns = 1;
                // Aims for a roughly square block: 10 children have a square root of about 3.16,
                // which gives 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        var horizontal = Padding.Horizontal;
        SetLayoutInputForAxis(
            horizontal + LineLength(minColumns, cellSize.X, spacing.X),
            horizontal + LineLength(preferredColumns, cellSize.X, spacing.X),
            -1, RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        // Without a constraint the rows depend on the rect's current width: 7 children with room
        // for 3 columns need 3 rows.
        var rows = EffectiveConstraint switch
        {
            GridConstraint.FixedColumnCount => CeilDivide(count, constraintCount),
            GridConstraint.FixedRowCount => constraintCount,
            _ => CeilDivide(count, CellsThatFit(RectAxis.Horizontal)),
        };
        var height = Padding.Vertical + LineLength(rows, cellSize.Y, spacing.Y);
        SetLayoutInputForAxis(height, height, -1, RectAxis.Vertical);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(RectAxis.Horizontal);

    public override void SetLayoutVertical() => SetCellsAlongAxis(RectAxis.Vertical);

    /// <summary>
    /// Keeps a count of zero or less out of the divisions while leaving the stored constraint as it
    /// was set.
    /// </summary>
    private GridConstraint EffectiveConstraint => constraintCount > 0 ? constraint : GridConstraint.Flexible;

    private void SetCellsAlongAxis(RectAxis axis)
    {
        var children = RectChildren;
        // CellCounts needs at least one child, since Math.Clamp throws when its maximum of 0 is
        // below its minimum of 1.
        if (children.Count == 0) return;
        var (columns, rows) = CellCounts(children.Count);
        var cellsPerLine = startAxis == GridAxis.Horizontal ? columns : rows;
        var required = new Vector2(LineLength(columns, cellSize.X, spacing.X), LineLength(rows, cellSize.Y, spacing.Y));
        var start = GetStartOffset(axis, required.Get(axis));
        var cell = cellSize.Get(axis);
        var step = cell + spacing.Get(axis);
        var fromFarSide = axis == RectAxis.Horizontal ? (int)startCorner % 2 == 1 : (int)startCorner / 2 == 1;
        var cellsOnAxis = axis == RectAxis.Horizontal ? columns : rows;
        for (var i = 0; i < children.Count; i++)
        {
            var alongLine = i % cellsPerLine;
            var line = i / cellsPerLine;
            var index = (startAxis == GridAxis.Horizontal) == (axis == RectAxis.Horizontal) ? alongLine : line;
            // Counts from the opposite edge: of 3 columns, index 2 becomes 0.
            if (fromFarSide) index = cellsOnAxis - 1 - index;
            SetChildAlongAxis(children[i], axis, start + step * index, cell);
        }
    }

    // Columns and rows the children actually fill.
    private (int Columns, int Rows) CellCounts(int count)
    {
        int columns, rows;
        switch (EffectiveConstraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                rows = CeilDivide(count, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                columns = CeilDivide(count, rows);
                break;
            default:
                columns = CellsThatFit(RectAxis.Horizontal);
                rows = CellsThatFit(RectAxis.Vertical);
                break;
        }
        // The line length is capped first because the number of lines follows from it: 5 children
        // with room for 8 columns use 5 columns and 1 row, so alignment measures only those.
        if (startAxis == GridAxis.Horizontal)
        {
            columns = Math.Clamp(columns, 1, count);
            rows = Math.Clamp(rows, 1, CeilDivide(count, columns));
        }
        else
        {
            rows = Math.Clamp(rows, 1, count);
            columns = Math.Clamp(columns, 1, CeilDivide(count, rows));
        }
        return (columns, rows);
    }

    private int CellsThatFit(RectAxis axis)
    {
        var step = cellSize.Get(axis) + spacing.Get(axis);
        // Negative spacing can cancel out the cell size; this avoids dividing by zero, and callers
        // clamp the huge value or divide by it.
        if (step <= 0) return int.MaxValue;
        var inner = RectTransform.Rect.Size.Get(axis) - (axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical);
        // One gap is added because n cells have n - 1 gaps: 320 units hold 3 cells of 100 with
        // gaps of 10, as 330 / 110 = 3. The 0.001 absorbs rounding, and the result is 1 even when
        // no cell fits.
        return Math.Max(1, (int)MathF.Floor((inner + spacing.Get(axis) + 0.001f) / step));
    }

    private static float LineLength(int cells, float cell, float gap) => cells <= 0 ? 0 : cells * cell + (cells - 1) * gap;

    /// <summary>
    /// Subtracting before dividing avoids overflow when the divisor is int.MaxValue: 7 by 3 gives 6
    /// / 3 + 1 = 3.
    /// </summary>
    private static int CeilDivide(int count, int by) => count <= 0 ? 0 : by <= 0 ? count : (count - 1) / by + 1;
}
