/*
 * Works out how many columns and rows the children need, reports the resulting size, then places
 * each child in its cell. The calls build on each other: widths are reported and applied first,
 * because the flexible row count depends on the final width of the rectangle. SetLayoutHorizontal
 * gives children their size and anchors, and SetLayoutVertical computes the grid again and sets
 * positions on both axes. The constraint fixes columns, rows or neither; in the last case
 * CellsThatFit decides from the available space.
 */
using System.Numerics;

namespace Corvane.Engine.UI;

/// <summary>Places children in cells of one size, row by row or column by column from a chosen corner.</summary>
[SceneComponent("GridLayoutGroup", typeof(UiComponents), nameof(UiComponents.ReadGrid))]
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => Set(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => Set(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        // The count is used as a divisor in the row and column calculations, so it is kept at 1 or
        // more.
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so that a partly filled column counts: 7 children in 3 rows need 3
                // columns. The 0.001 keeps a quotient that should be whole from gaining a column
                // through float error; 6 in 3 rows stays at 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                // With no constraint the grid can shrink to one column but prefers a roughly
                // square shape: 10 children have a root of about 3.16, so 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column is counted with a gap, and the one after the last column is taken off again:
        // 3 columns of 100 with spacing 10 give 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                // Reads the actual width, so the horizontal layout must have been applied by now.
                // If 3 columns fit, 5 children need 2 rows.
                var columns = CellsThatFit(RectTransform.Rect.Width, Padding.Horizontal, _cellSize.X, _spacing.X);
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        var space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    /// <summary>The horizontal pass only sizes the cells; positions need both axes and come in the vertical pass.</summary>
    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Both anchors sit at the parent's top-left corner, which makes SizeDelta the cell
            // size itself, whatever the parent's size.
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = _cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var count = children.Count;
        if (count == 0)
            return;
        var rect = RectTransform.Rect;
        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = (int)MathF.Ceiling(count / (float)columns - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = (int)MathF.Ceiling(count / (float)rows - 0.001f);
                break;
            default:
                columns = CellsThatFit(rect.Width, Padding.Horizontal, _cellSize.X, _spacing.X);
                rows = CellsThatFit(rect.Height, Padding.Vertical, _cellSize.Y, _spacing.Y);
                break;
        }

        // Splits the corner into two flags, cornerX 1 for right and cornerY 1 for lower. LowerLeft
        // has value 2, giving 2 % 2 = 0 and 2 / 2 = 1.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, actualColumns, actualRows;
        if (_startAxis == GridAxis.Horizontal)
        {
            // Children fill a row of perMainAxis cells before the next begins. The actual counts
            // cover the cells in use, so 2 children in a grid of 5 columns are aligned as a block
            // 2 wide, not 5.
            perMainAxis = columns;
            actualColumns = Math.Clamp(columns, 1, count);
            actualRows = Math.Clamp(rows, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            // Here a column is filled first, so rows set the length of a run and the number of
            // columns follows from the child count.
            perMainAxis = rows;
            actualRows = Math.Clamp(rows, 1, count);
            actualColumns = Math.Clamp(columns, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }

        // Size of the used block without padding; n cells have n - 1 gaps between them.
        // GetStartOffset turns it into the position of the first cell.
        var requiredX = actualColumns * _cellSize.X + (actualColumns - 1) * _spacing.X;
        var requiredY = actualRows * _cellSize.Y + (actualRows - 1) * _spacing.Y;
        var startX = GetStartOffset(0, requiredX);
        var startY = GetStartOffset(1, requiredY);
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal)
            {
                // With 3 cells per row, child 4 lands at x = 1, y = 1; the vertical axis swaps
                // division and remainder.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors the index for a right or lower start: among 3 used columns, x = 0 becomes 2.
            // Using the actual counts keeps the mirrored cells next to the block's edge.
            if (cornerX == 1)
                x = actualColumns - 1 - x;
            if (cornerY == 1)
                y = actualRows - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }

    /// <summary>
    /// Spacing is added to the space because the last cell needs no gap: a width of 320 with cells
    /// of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 stops float error from losing a cell
    /// that just fits. At least one cell is returned even when none fits, and a step of zero or
    /// less gives int.MaxValue in place of a division, which SetLayoutVertical clamps to the child
    /// count.
    /// </summary>
    private static int CellsThatFit(float space, int padding, float cell, float spacing)
        => cell + spacing <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((space - padding + spacing + 0.001f) / (cell + spacing)));
}

/// <summary>
/// SetLayoutVertical does arithmetic on these values, so the order of the members must stay: odd
/// values are right corners, and the last two are lower ones.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
