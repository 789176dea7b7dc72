/// <summary>
/// A square board (8 or 9 cells a side) as bits, so that the bot can try placements without touching
/// the scene: bit row x n + column is set for an occupied cell. Knows where a shape can go, which lines a
/// placement fills, and which free cells are left without a free neighbour.
/// </summary>
public sealed class BoardSketch
{
    public readonly int n;
    public readonly UInt128 all;
    readonly UInt128[] rows, columns;
    readonly UInt128 firstColumn, lastColumn, bottomRow, topRow;
    readonly Dictionary<int, UInt128[]> places = new();

    public BoardSketch(int n)
    {
        if (n < 1 || n * n > 128) throw new ArgumentOutOfRangeException(nameof(n), n, "a sketch holds up to 128 cells");
        this.n = n;
        rows = new UInt128[n];
        columns = new UInt128[n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                var bit = Bit(r, c);
                rows[r] |= bit;
                columns[c] |= bit;
                all |= bit;
            }
        firstColumn = columns[0];
        lastColumn = columns[n - 1];
        bottomRow = rows[0];
        topRow = rows[n - 1];
    }

    public UInt128 Bit(int row, int column) => UInt128.One << (row * n + column);

    /// <summary>
    /// Every placement of a piece template given as (column, row) steps from its anchor, as cell masks;
    /// computed once per template id.
    /// </summary>
    public UInt128[] Places(int id, IReadOnlyList<Vector2> steps)
    {
        if (places.TryGetValue(id, out var known)) return known;
        var found = new List<UInt128>();
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                UInt128 mask = 0;
                bool inside = true;
                foreach (var s in steps)
                {
                    int rr = r + (int)s.Y, cc = c + (int)s.X;
                    if (rr < 0 || cc < 0 || rr >= n || cc >= n) { inside = false; break; }
                    mask |= Bit(rr, cc);
                }
                if (inside) found.Add(mask);
            }
        return places[id] = found.ToArray();
    }

    public static bool Fits(UInt128[] placesOfShape, UInt128 occupied)
    {
        foreach (var p in placesOfShape)
            if ((p & occupied) == 0) return true;
        return false;
    }

    /// <summary>The cells of every full row and column.</summary>
    public UInt128 FullLines(UInt128 occupied, out int count)
    {
        UInt128 full = 0;
        count = 0;
        for (int i = 0; i < n; i++)
        {
            if ((occupied & rows[i]) == rows[i]) { full |= rows[i]; count++; }
            if ((occupied & columns[i]) == columns[i]) { full |= columns[i]; count++; }
        }
        return full;
    }

    /// <summary>Free cells none of whose four neighbours is free: only a single block can ever fill them.</summary>
    public int Isolated(UInt128 occupied)
    {
        var free = ~occupied & all;
        var right = (free >> 1) & ~lastColumn;
        var left = (free << 1) & ~firstColumn & all;
        var up = free >> n;
        var down = (free << n) & all;
        return (int)UInt128.PopCount(free & ~(right | left | up | down));
    }

    /// <summary>Sides of the placed cells that touch a wall or a cell occupied before them.</summary>
    public int Contact(UInt128 placed, UInt128 before)
    {
        var others = before & ~placed;
        return (int)(UInt128.PopCount(placed & ((others >> 1) | lastColumn))
            + UInt128.PopCount(placed & ((others << 1) | firstColumn))
            + UInt128.PopCount(placed & ((others >> n) | topRow))
            + UInt128.PopCount(placed & ((others << n) | bottomRow)));
    }

    /// <summary>The rows and columns that hold at least one of these cells.</summary>
    public IEnumerable<UInt128> LinesThrough(UInt128 cells)
    {
        for (int i = 0; i < n; i++)
        {
            if ((cells & rows[i]) != 0) yield return rows[i];
            if ((cells & columns[i]) != 0) yield return columns[i];
        }
    }
}
