/*
 * Places children in a grid and reports the size that grid needs. Shape turns the child count and
 * the width inside the padding into columns and rows, and both Arrange and GetPreferredSize go
 * through it, so for the same width the measured size and the placement agree. Arrange then aligns
 * the grid as one block and fills it row by row.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>Children in cells of one size, row by row from the top-left corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;

    private (int cols, int rows) Shape(int count, float innerWidth)
    {
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            // The constraint is an upper limit on rows: 4 children with a limit of 3 give
            // ceil(4/3) = 2 columns, hence only 2 rows.
            case GridConstraint.FixedRowCount:
                cols = Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)));
                break;
            default:
                // With n columns there are n - 1 gaps, so one gap is added to the width before
                // dividing: (320 + 10) / (100 + 10) = 3. The small constant keeps a rounding error
                // from losing a column that fits exactly.
                cols = float.IsFinite(innerWidth)
                    ? Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 1e-3f) / MathF.Max(CellSize.X + Spacing.X, 1e-3f)))
                    : Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count)));
                break;
        }
        // Unused columns are dropped so that alignment sees the occupied width. At least one
        // remains, because Arrange divides by it.
        cols = Math.Max(1, Math.Min(cols, Math.Max(1, count)));
        int rows = count == 0 ? 0 : (int)Math.Ceiling(count / (double)cols);
        return (cols, rows);
    }

    public override void Arrange(Rect inner)
    {
        var children = LayoutChildren();
        var size = inner.Size;
        float innerW = size.X - Padding.Left - Padding.Right, innerH = size.Y - Padding.Top - Padding.Bottom;
        var (cols, rows) = Shape(children.Count, innerW);
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (innerW - blockW) * Anchors.Horizontal(ChildAlignment);
        float y0 = Padding.Top + (innerH - blockH) * Anchors.FromTop(ChildAlignment);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceChild(children[i], inner, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }

    public override Vector2 GetPreferredSize(float width)
    {
        var children = LayoutChildren();
        float innerW = float.IsFinite(width) ? width - Padding.Left - Padding.Right : float.PositiveInfinity;
        var (cols, rows) = Shape(children.Count, innerW);
        float w = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float h = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
