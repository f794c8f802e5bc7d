/*
 * Places children in equal cells inside the group's padded rectangle. Arrange settles the column
 * count from the constraint, derives the rows, aligns the block as a whole and hands each child
 * its cell through Place. The setters store a value and invalidate the layout; positions are
 * computed only in Arrange.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Lays children out in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set { _cellSize = value; UILayout.Invalidate(); }
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set { _spacing = value; UILayout.Invalidate(); }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set { _constraint = value; UILayout.Invalidate(); }
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        set { _constraintCount = Math.Max(1, value); UILayout.Invalidate(); }
    }

    internal override void Arrange(RectTransform self)
    {
        var children = CollectChildren();
        if (children.Count == 0) return;
        var rect = self.Rect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        // A flexible grid counts one extra spacing because n cells have n - 1 gaps: width 320,
        // cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from losing an
        // exact fit.
        var columns = _constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => (children.Count + _constraintCount - 1) / _constraintCount,
            _ => Math.Max(1, (int)MathF.Floor((inner.X + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X))),
        };
        // Unused columns would widen the block and shift its alignment, so there are never more
        // columns than children.
        columns = Math.Clamp(columns, 1, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var block = new Vector2(columns * _cellSize.X + (columns - 1) * _spacing.X, rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        // Offsets run down from the top, hence the inverted vertical factor.
        var start = new Vector2(
            Padding.Left + (inner.X - block.X) * TextAnchorMath.Horizontal(ChildAlignment),
            Padding.Top + (inner.Y - block.Y) * (1f - TextAnchorMath.Vertical(ChildAlignment)));
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var topLeft = start + new Vector2(column * (_cellSize.X + _spacing.X), row * (_cellSize.Y + _spacing.Y));
            Place(children[i], topLeft, _cellSize, true, true);
        }
    }
}
