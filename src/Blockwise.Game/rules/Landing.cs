using System.Numerics;

namespace Blockwise.Rules;

/// <summary>
/// Where a held piece lands, by lattice arithmetic instead of measuring the distance to every free cell: each
/// block's centre (in the board's own space) is rounded to the nearest lattice point, and only that point and
/// its neighbours can lie within the claiming distance. Every block claims every free cell in play whose
/// centre lies within the radius, as claiming by distance does; the piece lands when every block claims
/// exactly one cell and no cell is claimed twice. (Counting the claims alone would let two blocks of a
/// hexagonal piece, drawn closer together than the cells while dragged, share a cell and land a five-block
/// piece on four cells.)
/// </summary>
public static class Landing
{
    /// <summary>A dragged block claims a free cell whose centre lies this close (cell units).</summary>
    public const float PREVIEW_RADIUS = 0.45f;
    /// <summary>The fit test's hidden copy claims a free cell whose centre lies this close.</summary>
    public const float FIT_RADIUS = 0.7f;
    /// <summary>Claims reach past a lattice point's neighbours from this radius on.</summary>
    public const float MAX_RADIUS = 1f;

    /// <summary>
    /// The cells the blocks claim, block by block and within a block in board order, written to
    /// <paramref name="claimed"/>; true when the piece lands: one cell for every block, each cell once.
    /// </summary>
    public static bool Claim(BoardShape shape, CellSet occupied, ReadOnlySpan<Vector2> blocks, float radius, List<int> claimed)
    {
        if (radius >= MAX_RADIUS) throw new ArgumentOutOfRangeException(nameof(radius), radius, "claims reach one lattice step at most");
        claimed.Clear();
        var free = shape.Active & ~occupied;
        float r2 = radius * radius;
        var near = shape.LatticeNeighbours;
        Span<int> found = stackalloc int[9];
        bool lands = true;
        var taken = CellSet.Empty;
        foreach (var p in blocks)
        {
            var (x, y) = shape.NearestPosition(p);
            int count = 0;
            Consider(shape, free, p, r2, x, y, found, ref count);
            foreach (var (dx, dy) in near) Consider(shape, free, p, r2, x + dx, y + dy, found, ref count);
            // Board order within a block, as a scan of the board's cells finds them.
            found[..count].Sort();
            foreach (int i in found[..count]) claimed.Add(i);
            if (count != 1 || taken.Contains(found[0])) lands = false;
            else taken = taken.With(found[0]);
        }
        return lands;
    }

    static void Consider(BoardShape shape, CellSet free, Vector2 p, float r2, int x, int y, Span<int> found, ref int count)
    {
        if (!shape.OnGrid(x, y)) return;
        int i = shape.Index(x, y);
        if (!free.Contains(i)) return;
        if (Vector2.DistanceSquared(p, shape.CellCentre(i)) > r2) return;
        found[count++] = i;
    }

    /// <summary>
    /// The anchor the held piece lands on: the cell on which <paramref name="piece"/>'s template covers
    /// exactly the cells the blocks claim, block i on its own cell; −1 when the piece does not land.
    /// </summary>
    public static int Anchor(Placements piece, CellSet occupied, ReadOnlySpan<Vector2> blocks, float radius, List<int> claimed)
    {
        var template = piece.Template;
        if (blocks.Length != template.BlockCount) throw new ArgumentException($"{blocks.Length} block centres for {template.BlockCount} blocks", nameof(blocks));
        if (!Claim(piece.Shape, occupied, blocks, radius, claimed)) return -1;
        var shape = piece.Shape;
        var (row0, column0) = template.Cells[0];
        int x = shape.RowOf(claimed[0]) - row0, y = shape.ColumnOf(claimed[0]) - column0;
        if (!shape.OnGrid(x, y)) return -1;
        for (int i = 0; i < claimed.Count; i++)
        {
            var (row, column) = template.Cells[i];
            if (!shape.OnGrid(x + row, y + column) || claimed[i] != shape.Index(x + row, y + column)) return -1;
        }
        return shape.Index(x, y);
    }
}
