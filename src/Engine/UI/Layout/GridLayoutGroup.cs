/*
 * Arranges children in equal cells during the layout pass. CalculateAxis reports the size wanted
 * for a number of columns (x) or rows (y); SetLayout then works the counts out again and places
 * each child by its index. The x pass has to finish first, because a flexible grid derives its
 * rows from the width the rectangle has by then.
 */
using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>How a grid decides its column or row count.</summary>
public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>Lays its children out in cells of one size, row by row from the upper left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    [Field] private Vector2 cellSize = new(100, 100);
    [Field] private Vector2 spacing;
    [Field] private GridConstraint constraint;
    [Field] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }
    /// <summary>
    /// The floor of 1 keeps a count set here from dividing by zero in the passes.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    protected override void CalculateAxis(int axis)
    {
        var count = RectChildren.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = constraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    // Rounds up so leftover children get a column, while 0.001 absorbs float
                    // error: 6 children in 3 rows give 2 columns, 7 give 3.
                    minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                    break;
                default:
                    minColumns = 1;
                    // Prefers a roughly square grid: 5 children ask for 3 columns.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                    break;
            }
            SetLayoutInput(Span(0, minColumns), Span(0, preferredColumns), -1, 0);
            return;
        }
        int rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                break;
            default:
                rows = (int)MathF.Ceiling(count / (float)ColumnsThatFit() - 0.001f);
                break;
        }
        var space = Span(1, rows);
        SetLayoutInput(space, space, -1, 1);
    }

    public override void SetLayout(int axis)
    {
        var count = RectChildren.Count;
        if (count == 0) return;
        int columns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                columns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            default:
                columns = ColumnsThatFit();
                break;
        }
        // Empty columns must not widen the block being aligned: 3 children with a fixed count of 5
        // use 3 columns.
        columns = Math.Clamp(columns, 1, count);
        var rows = (int)MathF.Ceiling(count / (float)columns - 0.001f);
        var used = axis == 0 ? columns : rows;
        var required = used * cellSize[axis] + (used - 1) * spacing[axis];
        var start = StartOffset(axis, required);
        for (var i = 0; i < count; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1.
            var index = axis == 0 ? i % columns : i / columns;
            SetChildAlongAxis(RectChildren[i], axis, start + (cellSize[axis] + spacing[axis]) * index, cellSize[axis]);
        }
    }

    /// <summary>
    /// Every cell brings a gap and the last gap is taken back: 3 cells of 100, spacing 10 and
    /// padding 20 give 340.
    /// </summary>
    private float Span(int axis, int cells) => PaddingOn(axis) + (cellSize[axis] + spacing[axis]) * cells - spacing[axis];

    private int ColumnsThatFit()
    {
        var width = RectTransform.Rect.Width;
        // The extra spacing offsets the missing gap after the last cell: width 340, padding 20,
        // cells 100 and spacing 10 give 330 / 110, so 3 columns.
        return Math.Max(1, (int)MathF.Floor((width - PaddingOn(0) + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }
}
