using Blockwise.Rules;
using Ormond.Level.Items;

/// <summary>
/// The board in play as the rules see it: its shape, which cells are taken (what a piece can land on and fit
/// into), which grid entries fill the lines, the cells with what stands on them as a <see cref="BoardState"/>,
/// and where a world point lies in the board's own space. The scene's cells and the grid stay the record of
/// the board; the rules answer from what is read here.
/// </summary>
public static class BoardView
{
    public static BoardShape ShapeOf(BoardContainer board) =>
        board.IsHexa ? BoardShape.Hexagon : board.width == BoardShape.Square9.Side ? BoardShape.Square9 : BoardShape.Square8;

    /// <summary>Positions a piece cannot take: cells that do not report free, and every position outside play.</summary>
    public static CellSet Taken(BoardContainer board, BoardShape shape) => board.Taken(shape);

    /// <summary>The taken positions read from the cells themselves.</summary>
    internal static CellSet ReadTaken(BoardContainer board, BoardShape shape)
    {
        var taken = shape.Inactive;
        var all = board.allBlocksInBoard;
        var cells = shape.ActiveCells;
        for (int k = 0; k < cells.Count; k++)
        {
            int i = cells[k];
            if (i >= all.Count || all[i] == null || !all[i].CanPlace) taken = taken.With(i);
        }
        return taken;
    }

    /// <summary>Positions that fill a line: a grid entry whose cell is taken, or a position outside play the grid holds.</summary>
    public static CellSet LineTaken(BlockBoard[,] grid, BoardShape shape)
    {
        var taken = CellSet.Empty;
        if (grid == null) return taken;
        int rows = Math.Min(grid.GetLength(0), shape.Side), columns = Math.Min(grid.GetLength(1), shape.Side);
        for (int x = 0; x < rows; x++)
            for (int y = 0; y < columns; y++)
            {
                var entry = grid[x, y];
                if (entry != null && (!entry.CanPlace || !entry.gameObject.activeSelf)) taken = taken.With(shape.Index(x, y));
            }
        return taken;
    }

    /// <summary>
    /// The cells of the board with their blocks and level items, for a clear or a fall to be worked out on.
    /// An item the rules cannot place as recorded (it reaches off the board, or overlaps another) stands as a
    /// one-cell item on each cell that holds it, so the cells stay taken as the board shows them.
    /// </summary>
    public static BoardState State(BoardContainer board, BoardShape shape)
    {
        var state = new BoardState(shape);
        var all = board.allBlocksInBoard;
        Dictionary<Item, LevelItem> items = null;
        foreach (int i in shape.ActiveCells)
        {
            var cell = i < all.Count ? all[i] : null;
            if (cell == null) continue;
            var item = cell.BlockItem;
            if (item == null)
            {
                if (cell.IsBlockShown) state.SetBlock(i, true);
                continue;
            }
            items ??= new Dictionary<Item, LevelItem>();
            if (items.ContainsKey(item) && state.ItemAt(i) != null) continue;
            var detail = item.itemDetail;
            var rules = RulesItem(item, false, detail?.itemWidth ?? 1, detail?.itemHeight ?? 1);
            int anchor = detail != null && shape.IsActive(detail.itemIndex) ? detail.itemIndex : i;
            if (!items.ContainsKey(item) && TryPut(state, rules, anchor)) { items[item] = rules; continue; }
            TryPut(state, RulesItem(item, false, 1, 1), i);
        }
        foreach (int i in shape.ActiveCells)
        {
            var overlay = i < all.Count ? all[i]?.OverlapItem : null;
            if (overlay != null) TryPut(state, RulesItem(overlay, true, 1, 1), i);
        }
        return state;
    }

    static LevelItem RulesItem(Item item, bool overlay, int width, int height) =>
        new(item.itemDetail?.itemName ?? "", Math.Max(1, item.step), Math.Max(0, item.layeredBlock?.currentLayer ?? 0), overlay,
            Math.Max(1, width), Math.Max(1, height));

    static bool TryPut(BoardState state, LevelItem item, int anchor)
    {
        try
        {
            state.Put(item, anchor);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A world point in the board's own space (one unit a cell).</summary>
    public static Vector2 Local(BoardContainer board, Vector3 world)
    {
        var p = board.transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A claiming distance in world units as a distance in the board's space (a scaled board brings its cells
    /// closer or further); kept under one lattice step, the farthest a claim reaches.
    /// </summary>
    public static float LocalRadius(BoardContainer board, float world)
    {
        float scale = MathF.Abs(board.transform.lossyScale.X);
        float local = scale > 0f ? world / scale : world;
        return MathF.Min(local, Landing.MAX_RADIUS - 1e-3f);
    }

    /// <summary>The cell at a position, or null.</summary>
    public static BlockBoard Cell(BoardContainer board, int index)
    {
        var all = board.allBlocksInBoard;
        return index >= 0 && index < all.Count ? all[index] : null;
    }
}
