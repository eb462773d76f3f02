/*
 * Places children in a grid of equally sized cells. Preferred measures the space the grid asks for
 * and Arrange positions the children; both take the column count from Columns, so they agree when
 * given the same width. Each gathers the children afresh, so neither relies on the other having
 * run.
 */
using System.Numerics;

namespace Rackside.Engine.UI;

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Cells of one size, filled row by row from the top-left (the shop catalogue).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    [NotCloned]
    private List<RectTransform>? _kids;

    private int Columns(float width, int count)
    {
        if (constraint == GridConstraint.FixedColumnCount) return Math.Max(1, constraintCount);
        if (constraint == GridConstraint.FixedRowCount) return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
        float inner = width - padding.horizontal;
        // A row of n cells has n - 1 gaps, so one spacing is added before dividing: 320 inside the
        // padding, cells of 100 and gaps of 10 give 330 / 110 = 3. The 0.001 keeps an exact fit
        // from rounding down.
        return Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    internal override Vector2 Preferred(RectTransform self, float width)
    {
        _kids ??= new List<RectTransform>();
        Children(self, _kids);
        int n = _kids.Count;
        int cols = Columns(width, n);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        // An empty grid still asks for one cell of width, but for no height beyond its padding.
        int usedCols = Math.Min(cols, Math.Max(n, 1));
        float w = padding.horizontal + usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float h = padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        return new Vector2(w, h);
    }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        _kids ??= new List<RectTransform>();
        Children(self, _kids);
        int n = _kids.Count;
        if (n == 0) return;
        int cols = Columns(size.X, n);
        int rows = (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Clamped at zero, so a block larger than the rect starts at the padding and overflows
        // right and down.
        float offX = MathF.Max(0, size.X - padding.horizontal - blockW) * AlignFactor(childAlignment, 0);
        float offY = MathF.Max(0, size.Y - padding.vertical - blockH) * AlignFactor(childAlignment, 1);
        for (int i = 0; i < n; i++)
        {
            int c = i % cols, r = i / cols;
            Place(_kids[i], padding.left + offX + c * (cellSize.X + spacing.X), padding.top + offY + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
