/*
 * Computes a uniform grid inside the padded area: the column count is settled first, rows follow
 * from it, and the block is then aligned as a whole before each child is placed by its list index.
 * Every child gets CellSize, and nothing shrinks to fit.
 */
using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    internal override void Arrange(Vector2 size, List<RectTransform> children)
    {
        int n = children.Count;
        float innerWidth = size.X - Padding.Horizontal;
        float innerHeight = size.Y - Padding.Vertical;
        // Flexible counts one extra spacing because the last column has none after it: width 320,
        // cell 100, spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing a column
        // that just fits.
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => (n + constraintCount - 1) / constraintCount,
            _ => CellSize.X + Spacing.X > 0f ? (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)) : n,
        };
        // At least 1 keeps the divisions below valid with no children; at most n stops empty
        // columns from shifting the aligned block.
        columns = Math.Clamp(columns, 1, Math.Max(1, n));
        int rows = (n + columns - 1) / columns;
        float blockWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        float blockHeight = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = Padding.Left + (innerWidth - blockWidth) * AlignX(ChildAlignment);
        float startY = Padding.Top + (innerHeight - blockHeight) * AlignDown(ChildAlignment);
        for (int i = 0; i < n; i++)
        {
            int column = i % columns;
            int row = i / columns;
            Place(children[i], startX + column * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y),
                CellSize.X, CellSize.Y);
        }
    }
}
