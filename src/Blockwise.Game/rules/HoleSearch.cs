namespace Blockwise.Rules;

/// <summary>
/// The dealer's fitting-hole search: which square templates plug a hole of the board exactly, keyed by how
/// many sides of the hole are closed. The search reads the board as a side × side square of cells in the
/// order the board lists its cells in play, so on the hexagonal board the 61 cells fill the first 61
/// positions row by row and the positions past them count as occupied.
/// </summary>
public sealed class HoleSearch
{
    /// <summary>Template 0 of the square set, the single block, is offered only for a hole closed all round.</summary>
    public const int SINGLE_BLOCK = 0;
    public const int ALL_SIDES = 4;

    readonly TemplateSet squareTemplates;
    readonly Dictionary<int, Box[]> boxes = new();

    /// <summary>One template's shape box at every anchor of the scan: the masks the exact fit and the sides are read from.</summary>
    sealed class Box
    {
        public int width, height;
        public CellSet[] area, shape, below, above, right;
    }

    public HoleSearch(TemplateSet squareTemplates)
    {
        if (squareTemplates == null || squareTemplates.Hexagonal)
            throw new ArgumentException("the search looks at the square templates", nameof(squareTemplates));
        this.squareTemplates = squareTemplates;
    }

    /// <summary>The free cells as the search reads them.</summary>
    public static CellSet FreeView(BoardShape shape, CellSet occupied)
    {
        var free = shape.Active & ~occupied;
        if (!shape.IsHexagonal) return free;
        // Cell k of the board's list of cells in play goes to position k.
        var view = CellSet.Empty;
        var cells = shape.ActiveCells;
        for (int k = 0; k < cells.Count; k++)
            if (free.Contains(cells[k])) view = view.With(k);
        return view;
    }

    /// <summary>
    /// The accepted templates keyed by closed sides, each list in template order, for this deal. With
    /// <paramref name="pieceBetter"/> (a generous deal) a piece is offered for a hole closed on at least
    /// <paramref name="matchRate"/> sides or lying against two edges; otherwise only for a hole closed on at
    /// most <paramref name="matchRate"/> sides.
    /// </summary>
    public Dictionary<int, List<int>> Find(BoardShape shape, CellSet occupied, int matchRate, bool pieceBetter) =>
        Find(shape.Side, FreeView(shape, occupied), matchRate, pieceBetter);

    /// <summary>The same on a board read as a <paramref name="side"/> × <paramref name="side"/> square of free positions.</summary>
    public Dictionary<int, List<int>> Find(int side, CellSet freeView, int matchRate, bool pieceBetter)
    {
        var results = new Dictionary<int, List<int>>();
        for (int id = 0; id < squareTemplates.Count; id++)
        {
            var found = Analyse(side, freeView, id);
            if (found == null) continue;
            var (key, edges) = found.Value;
            if (!Accept(id, key, edges, matchRate, pieceBetter)) continue;
            if (!results.TryGetValue(key, out var list)) results[key] = list = new List<int>();
            list.Add(id);
        }
        return results;
    }

    public static bool Accept(int id, int key, int edges, int matchRate, bool pieceBetter)
    {
        if (pieceBetter)
        {
            // The single block would plug every one-cell gap; offer it only for a hole closed all round.
            if (id == SINGLE_BLOCK && key != ALL_SIDES) return false;
            return edges >= 2 || key >= matchRate;
        }
        if (id == SINGLE_BLOCK) return false;
        return key <= matchRate;
    }

    /// <summary>
    /// The closed and edge sides of the first anchor (row by row, left to right) where template
    /// <paramref name="id"/> fits a hole exactly (every free cell of its box is a block of it, every other
    /// cell of the box occupied), or null when it fits exactly nowhere.
    /// </summary>
    public (int key, int edges)? Analyse(int side, CellSet freeView, int id)
    {
        var box = BoxOf(side, id);
        int anchors = box.area.Length;
        for (int a = 0; a < anchors; a++)
        {
            if ((freeView & box.area[a]) != box.shape[a]) continue;
            int across = side - box.width + 1;
            int j = a / across, k = a % across;
            int key = 0, edges = 0;
            // The row before the box and the row after it: off the board they are closed edges.
            if (j == 0) { key++; edges++; }
            else if (!freeView.Overlaps(box.below[a])) key++;
            if (j + box.height == side) { key++; edges++; }
            else if (!freeView.Overlaps(box.above[a])) key++;
            // The left side: the box's own free first column keeps it open unless the board edge closes it.
            if (k == 0) { key++; edges++; }
            if (k + box.width == side) { key++; edges++; }
            else if (!freeView.Overlaps(box.right[a])) key++;
            return (key, edges);
        }
        return null;
    }

    Box BoxOf(int side, int id)
    {
        if (!boxes.TryGetValue(side, out var all))
            boxes[side] = all = new Box[squareTemplates.Count];
        return all[id] ??= MakeBox(side, squareTemplates[id]);
    }

    static Box MakeBox(int side, PieceTemplate template)
    {
        var blocks = template.Authored;
        int c0 = blocks.Min(b => b.column), c1 = blocks.Max(b => b.column);
        int r0 = blocks.Min(b => b.row), r1 = blocks.Max(b => b.row);
        int w = c1 - c0 + 1, h = r1 - r0 + 1;
        var box = new Box { width = w, height = h };
        int rows = Math.Max(0, side - h + 1), across = Math.Max(0, side - w + 1);
        int n = rows * across;
        box.area = new CellSet[n];
        box.shape = new CellSet[n];
        box.below = new CellSet[n];
        box.above = new CellSet[n];
        box.right = new CellSet[n];
        CellSet Row(int row, int from, int count)
        {
            var set = CellSet.Empty;
            if (row < 0 || row >= side) return set;
            for (int c = from; c < from + count && c < side; c++) set = set.With(row * side + c);
            return set;
        }
        for (int j = 0; j < rows; j++)
            for (int k = 0; k < across; k++)
            {
                int a = j * across + k;
                var area = CellSet.Empty;
                var right = CellSet.Empty;
                for (int r = 0; r < h; r++)
                {
                    area |= Row(j + r, k, w);
                    if (k + w < side) right = right.With((j + r) * side + k + w);
                }
                var shape = CellSet.Empty;
                foreach (var (column, row) in blocks) shape = shape.With((j + row - r0) * side + k + column - c0);
                box.area[a] = area;
                box.shape[a] = shape;
                box.below[a] = Row(j - 1, k, w);
                box.above[a] = Row(j + h, k, w);
                box.right[a] = right;
            }
        return box;
    }
}
