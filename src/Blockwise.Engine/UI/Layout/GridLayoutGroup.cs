/*
 * Arranges children in equal cells, ignoring their own sizes. Arrange settles how many cells lie
 * along each axis, works out how many of them the children occupy, aligns that block, then turns
 * each sibling index into a column and row for SetChild. GetPreferredSize answers the same
 * counting question for parents and size fitters without moving anything. In flexible mode the
 * counts come from the current rectangle, so its width must be settled before its height is asked
 * for.
 */
namespace Blockwise.Engine;

/// <summary>
/// Puts children in cells of <see cref="cellSize"/>, filling rows (or columns, by <see cref="startAxis"/>) from
/// <see cref="startCorner"/>. The column or row count is fixed by <see cref="constraint"/> or follows the rectangle's size.
/// The block of cells is aligned inside the padding by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>Columns or rows for the fixed constraints; below 1 counts as 1.</summary>
    public int constraintCount = 2;

    int Count => Math.Max(1, constraintCount);

    public override float GetPreferredSize(int axis)
    {
        int n = LayoutChildren().Count;
        int cols, rows;
        if (axis == 0)
        {
            // Flexible width has no rectangle to respect yet, so it aims for a near-square block:
            // 10 children give ceil(3.16) = 4 columns.
            cols = constraint switch
            {
                Constraint.FixedColumnCount => Count,
                Constraint.FixedRowCount => Ceil(n, Count),
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return padding.horizontal + Span(cols, cellSize.X, spacing.X);
        }
        // Flexible height depends on how many columns fit the present width, which is why callers
        // handle axis 0 first.
        rows = constraint switch
        {
            Constraint.FixedColumnCount => Ceil(n, Count),
            Constraint.FixedRowCount => Count,
            _ => Ceil(n, FlexibleCount(0)),
        };
        return padding.vertical + Span(rows, cellSize.Y, spacing.Y);
    }

    protected override void Arrange()
    {
        var children = LayoutChildren();
        int n = children.Count;
        // Beyond saving work, this protects the clamps below: with no children their maximum would
        // be 0, under the minimum of 1, and Math.Clamp would throw.
        if (n == 0) return;
        int cellsX, cellsY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: cellsX = Count; cellsY = Ceil(n, cellsX); break;
            case Constraint.FixedRowCount: cellsY = Count; cellsX = Ceil(n, cellsY); break;
            default: cellsX = FlexibleCount(0); cellsY = FlexibleCount(1); break;
        }
        int perLine, usedX, usedY;
        if (startAxis == Axis.Horizontal)
        {
            perLine = cellsX;
            // Alignment uses occupied cells, not available ones: 2 children in a 3-column grid
            // give usedX 2, so the pair is centred as a pair.
            usedX = Math.Clamp(cellsX, 1, n);
            usedY = Math.Clamp(cellsY, 1, Ceil(n, perLine));
        }
        else
        {
            perLine = cellsY;
            usedY = Math.Clamp(cellsY, 1, n);
            usedX = Math.Clamp(cellsX, 1, Ceil(n, perLine));
        }
        float startX = GetStartOffset(0, Span(usedX, cellSize.X, spacing.X));
        float startY = GetStartOffset(1, Span(usedY, cellSize.Y, spacing.Y));
        bool fromRight = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            // With 3 per line in rows, child 4 lands at x = 1, y = 1. Row 0 is the top one, since
            // SetChild measures down.
            int x = startAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int y = startAxis == Axis.Horizontal ? i / perLine : i % perLine;
            // Mirrors within the occupied block: with usedX 3, column 0 becomes 2.
            if (fromRight) x = usedX - 1 - x;
            if (fromBottom) y = usedY - 1 - y;
            SetChild(children[i], 0, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChild(children[i], 1, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }

    /// <summary>How many cells fit across the rectangle on an axis (at least one).</summary>
    int FlexibleCount(int axis)
    {
        // Reads the live rectangle instead of layoutSize, which is refreshed only by SetLayout and
        // may be stale when a preferred size is requested.
        float size = axis == 0 ? rectTransform.size.X - padding.horizontal : rectTransform.size.Y - padding.vertical;
        float step = axis == 0 ? cellSize.X + spacing.X : cellSize.Y + spacing.Y;
        float gap = axis == 0 ? spacing.X : spacing.Y;
        // A step of zero or less would make the division meaningless, so the line counts as
        // unlimited.
        if (step <= 0) return int.MaxValue;
        // The extra gap makes up for the last cell having none after it: width 320, cells 100,
        // spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing an exact fit.
        return Math.Max(1, (int)MathF.Floor((size + gap + 0.001f) / step));
    }

    /// <summary>
    /// Rounds up, 7 over 3 giving 3. The long sum cannot overflow when b is int.MaxValue from
    /// FlexibleCount.
    /// </summary>
    static int Ceil(int a, int b) => b <= 0 ? a : (int)((a + (long)b - 1) / b);
    static float Span(int cells, float cell, float gap) => cells <= 0 ? 0 : cells * cell + (cells - 1) * gap;
}
