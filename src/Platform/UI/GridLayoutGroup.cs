/*
 * Reports the size the grid needs and then positions the children, one axis at a time.
 * CalculateAxis turns the child count and constraint into column or row counts and passes the
 * sizes to SetInput; SetChildren works out the grid again and gives each child its cell. In
 * flexible mode the column count comes from the current width, so the width must be settled before
 * rows are calculated.
 */
using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Places children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cell = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _count = 2;

    public Vector2 CellSize { get => _cell; set { _cell = value; LayoutSystem.SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; LayoutSystem.SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; LayoutSystem.SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the counts below divide by it.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); LayoutSystem.SetDirty(); } }

    protected override void CalculateAxis(int axis)
    {
        var n = Children.Count;
        int minCount, prefCount;
        if (axis == 0)
        {
            if (_constraint == GridConstraint.FixedColumnCount) minCount = prefCount = _count;
            else if (_constraint == GridConstraint.FixedRowCount) minCount = prefCount = (int)Math.Ceiling(n / (float)_count);
            else
            {
                minCount = 1;
                // Flexible mode can shrink to one column but prefers a roughly square grid: 7
                // children ask for 3 columns.
                prefCount = (int)Math.Ceiling(Math.Sqrt(n));
            }
            // Every column is counted with its spacing and the last one's is taken off again:
            // three cells of 100 with spacing 10 give 330 - 10 = 320, plus padding.
            SetInput(0, Padding.Horizontal + (_cell.X + _spacing.X) * minCount - _spacing.X,
                Padding.Horizontal + (_cell.X + _spacing.X) * prefCount - _spacing.X, -1);
            return;
        }
        int rows;
        if (_constraint == GridConstraint.FixedColumnCount) rows = (int)Math.Ceiling(n / (float)_count);
        else if (_constraint == GridConstraint.FixedRowCount) rows = _count;
        else rows = (int)Math.Ceiling(n / (float)ColumnsThatFit());
        var h = Padding.Vertical + (_cell.Y + _spacing.Y) * rows - _spacing.Y;
        SetInput(1, h, h, -1);
    }

    private int ColumnsThatFit()
    {
        var width = RectTransform.Rect.Width;
        // One spacing is added because the last column needs none: a width of 320 with cells of
        // 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps a rounding error from losing a
        // column that fits exactly, and at least one column is used however narrow the grid is.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
    }

    protected override void SetChildren(int axis)
    {
        var n = Children.Count;
        if (n == 0) return;
        int columns;
        if (_constraint == GridConstraint.FixedColumnCount) columns = _count;
        else if (_constraint == GridConstraint.FixedRowCount) columns = (int)Math.Ceiling(n / (float)_count);
        else columns = ColumnsThatFit();
        // No more columns than children, so alignment uses the width really filled: three children
        // with five fixed columns are placed as a block three wide.
        columns = Math.Max(1, Math.Min(columns, n));
        var rows = (int)Math.Ceiling(n / (float)columns);
        var requiredX = columns * _cell.X + (columns - 1) * _spacing.X;
        var requiredY = rows * _cell.Y + (rows - 1) * _spacing.Y;
        var startX = StartOffset(0, requiredX);
        var startY = StartOffset(1, requiredY);
        for (var i = 0; i < n; i++)
        {
            // Children fill a row before starting the next: with three columns, index 4 lands in
            // column 1 of row 1, counting from zero.
            var col = i % columns;
            var row = i / columns;
            if (axis == 0) SetChildAlongAxis(Children[i], 0, startX + (_cell.X + _spacing.X) * col, _cell.X);
            else SetChildAlongAxis(Children[i], 1, startY + (_cell.Y + _spacing.Y) * row, _cell.Y);
        }
    }
}
