/*
 * Arranges children in equal cells, by columns or rows that are fixed or fitted to the rectangle.
 * The two Calculate steps report the size the grid needs; SetLayoutHorizontal then sets anchors
 * and sizes, and SetLayoutVertical places the cells on both axes. The flexible vertical
 * calculation reads the rectangle's width, so the width must be settled before it runs.
 * RectChildren, the tracker and the alignment offsets come from the base group.
 */
using System.Numerics;

namespace tevro.engine;

/// <summary>
/// The values are used as numbers: the remainder by 2 tells right from left, the quotient tells
/// lower from upper. LowerLeft, 2, gives 0 and 1, so renumbering would break placement.
/// </summary>
public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays its children out in cells of one size, filling lines along the start axis from the start corner.
/// The horizontal step anchors every child at the top-left and gives it the cell size; the vertical step
/// places the cells (override it to place them differently).
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public GridCorner StartCorner { get => _startCorner; set => Set(ref _startCorner, value); }
    public GridAxis StartAxis { get => _startAxis; set => Set(ref _startAxis, value); }
    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }
    /// <summary>
    /// Zero and negative counts become 1, since the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows give 2.33, so 3 columns. The
                // small subtraction keeps float error on an exact quotient from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(RectChildren.Count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims for a near-square grid: 10 children have a root of 3.16, so 4 columns are
                // preferred, while the minimum stays at one.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(RectChildren.Count));
                break;
        }
        // A line of n cells has n - 1 gaps, so one spacing is taken back. Three 100-wide cells
        // with spacing 10 need 3 * 110 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(RectChildren.Count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                // One extra spacing makes up for the gap the last cell lacks: width 320 without
                // padding, cell 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps an
                // exact fit from being floored to 2.
                var columns = Math.Max(1, (int)MathF.Floor((Rect.Rect.width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(RectChildren.Count / (float)columns);
                break;
        }
        var space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        foreach (var child in RectChildren)
        {
            // The position is claimed here but set in SetLayoutVertical, because a cell's column
            // can depend on how many rows fit.
            Tracker.Add(child, DrivenProperties.Anchors | DrivenProperties.AnchoredPosition | DrivenProperties.SizeDelta);
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = _cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var count = RectChildren.Count;
        GetCellCounts(out var cellsX, out var cellsY);
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perLine, usedX, usedY;
        if (_startAxis == GridAxis.Horizontal)
        {
            perLine = cellsX;
            // Counts only the cells the children fill, so alignment works on the occupied block: 5
            // children with room for 3 by 4 use 3 by 2. It also brings an unlimited count down to
            // a usable size.
            usedX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            usedY = Math.Clamp(cellsY, 1, Math.Max(1, (int)Math.Ceiling(count / (double)perLine)));
        }
        else
        {
            perLine = cellsY;
            usedY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            usedX = Math.Clamp(cellsX, 1, Math.Max(1, (int)Math.Ceiling(count / (double)perLine)));
        }
        var required = new Vector2(usedX * _cellSize.X + (usedX - 1) * _spacing.X, usedY * _cellSize.Y + (usedY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x, y;
            // Child 4 with 3 per line lands at x 1, y 1.
            if (_startAxis == GridAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            // Mirrors within the used cells, so with 3 columns the first child goes to column 2
            // and a short last line stays on the start corner's side.
            if (cornerX == 1) x = usedX - 1 - x;
            if (cornerY == 1) y = usedY - 1 - y;
            SetChildAlongAxis(RectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }

    /// <summary>Cells per row and per column under the constraint; an axis whose cell plus spacing is not positive is unlimited.</summary>
    protected void GetCellCounts(out int columns, out int rows)
    {
        var count = RectChildren.Count;
        columns = rows = 1;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                // Integer division rounded up: 7 children in 3 columns give 2 full rows and 1
                // more. With no more children than columns, rows stays 1.
                if (count > columns) rows = count / columns + (count % columns > 0 ? 1 : 0);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                if (count > rows) columns = count / rows + (count % rows > 0 ? 1 : 0);
                break;
            default:
                var size = Rect.Rect.size;
                // A step of zero or less can't be divided by, so the count becomes unlimited and
                // SetLayoutVertical caps it by the child count. Otherwise at least one column
                // remains, even when the rectangle is narrower than a cell.
                columns = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }
    }
}
