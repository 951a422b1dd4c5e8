using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Places active children in rows of equal cells, filling each row before the next, starting at a chosen
/// corner; the block of cells is aligned inside the padded rectangle.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size given to every child.</summary>
    public Vector2 cellSize = new(100, 100);

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 spacing;

    /// <summary>The corner the first child goes to.</summary>
    public GridCorner startCorner = GridCorner.UpperLeft;

    /// <summary>How the number of columns is chosen.</summary>
    public GridConstraint constraint = GridConstraint.Flexible;

    /// <summary>Number of columns (or rows) for the fixed constraints.</summary>
    public int constraintCount = 2;

    /// <summary>Columns used for <paramref name="count"/> children at the current width.</summary>
    public int ColumnCount(int count)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, constraintCount);
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (int)MathF.Ceiling(count / (float)Math.Max(1, constraintCount)));
            default:
                var width = transform.rect.width - padding.horizontal;
                return Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
        }
    }

    /// <summary>Rows used for <paramref name="count"/> children.</summary>
    public int RowCount(int count) => count <= 0 ? 0 : (int)MathF.Ceiling(count / (float)ColumnCount(count));

    public override float preferredWidth
    {
        get
        {
            var n = ActiveChildCount();
            var cols = constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : ColumnCount(n);
            if (n > 0) cols = Math.Min(cols, n);
            return padding.horizontal + (n == 0 ? 0 : cols * cellSize.X + (cols - 1) * spacing.X);
        }
    }

    /// <summary>Height the content needs: padding plus its rows of cells and the spacing between them.</summary>
    public override float preferredHeight
    {
        get
        {
            var rows = RowCount(ActiveChildCount());
            return padding.vertical + (rows == 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y);
        }
    }

    protected override void Arrange()
    {
        var n = rectChildren.Count;
        if (n == 0) return;
        var perRow = ColumnCount(n);
        var columns = Math.Clamp(perRow, 1, n);
        var rows = (int)MathF.Ceiling(n / (float)perRow);
        var required = new Vector2(columns * cellSize.X + (columns - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var r = transform.rect;
        var available = new Vector2(r.width - padding.horizontal, r.height - padding.vertical);
        var align = AlignmentFactors();
        var startX = padding.left + (available.X - required.X) * align.X;
        var startY = padding.top + (available.Y - required.Y) * align.Y;
        var fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            var x = i % perRow;
            var y = i / perRow;
            if (fromRight) x = columns - 1 - x;
            if (fromBottom) y = rows - 1 - y;
            SetChildRect(rectChildren[i], startX + (cellSize.X + spacing.X) * x, startY + (cellSize.Y + spacing.Y) * y, cellSize.X, cellSize.Y);
        }
    }
}
