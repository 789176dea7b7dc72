namespace Blockwise.Rules;

/// <summary>
/// What a clear did: the cells it listed, the points they score, which cells it freed and which items it
/// used up or wore down.
/// </summary>
public sealed class ClearResult
{
    static readonly IReadOnlyList<LevelItem> None = Array.Empty<LevelItem>();

    /// <summary>The cells of the clear; a hexagonal row keeps its positions outside the hexagon, as the board lists them.</summary>
    public CellSet Listed { get; init; }
    /// <summary>Cells in play among them: each scores one point, whatever it held.</summary>
    public int Points { get; init; }
    /// <summary>Cells that held something and are free now (a box frees all its cells, listed or not).</summary>
    public CellSet Freed { get; init; }
    /// <summary>Items used up, in cell order: what the level's targets count.</summary>
    public IReadOnlyList<LevelItem> Destroyed { get; init; } = None;
    /// <summary>Items that took a clear and stay (a layer peeled, a snail woken, ice thinned).</summary>
    public IReadOnlyList<LevelItem> Worn { get; init; } = None;

    /// <summary>The number of listed cells (the play controller's count of the last clear).</summary>
    public int ListedCount => Listed.Count;

    /// <summary>Lines of a clear as the game counts them: listed cells / line length, to the nearest whole number, halves to even.</summary>
    public static int LinesOf(int listedCount, int lineLength) =>
        lineLength <= 0 ? 0 : (int)Math.Round((double)listedCount / lineLength, MidpointRounding.ToEven);

    public int Lines(int lineLength) => LinesOf(ListedCount, lineLength);
}

/// <summary>
/// One board in play: the placed blocks and the level items on its cells. A cell is occupied when it shows a
/// block or an item fills it; positions outside the hexagon are occupied for good. An overlay lies over a
/// block or a one-cell item and absorbs clears until it is used up.
/// </summary>
public sealed class BoardState
{
    public BoardShape Shape { get; }

    CellSet blocks;
    CellSet itemCells;
    CellSet overlayCells;
    // Allocated with the first item: endless games never pay for them.
    LevelItem[] itemAt;
    LevelItem[] overlayAt;

    public BoardState(BoardShape shape)
    {
        Shape = shape ?? throw new ArgumentNullException(nameof(shape));
    }

    /// <summary>A board with blocks on these cells.</summary>
    public BoardState(BoardShape shape, CellSet blocks) : this(shape)
    {
        if (!shape.Active.Covers(blocks)) throw new ArgumentException("blocks outside the cells in play", nameof(blocks));
        this.blocks = blocks;
    }

    /// <summary>Cells showing a placed block.</summary>
    public CellSet Blocks => blocks;
    /// <summary>Occupied positions, the inactive ones included: what the lines and fits are tested against.</summary>
    public CellSet Occupied => blocks | itemCells | Shape.Inactive;
    public bool IsFree(int index) => Shape.IsActive(index) && !(blocks | itemCells).Contains(index);

    public LevelItem ItemAt(int index) => itemAt?[index];
    public LevelItem OverlayAt(int index) => overlayAt?[index];

    /// <summary>Every item on the board, each once, in the order of its first cell.</summary>
    public IEnumerable<LevelItem> Items()
    {
        if (itemAt == null) yield break;
        var seen = new HashSet<LevelItem>();
        foreach (int i in itemCells | overlayCells)
        {
            if (itemAt[i] != null && seen.Add(itemAt[i])) yield return itemAt[i];
            if (overlayAt[i] != null && seen.Add(overlayAt[i])) yield return overlayAt[i];
        }
    }

    /// <summary>How many items of that name are on the board (a large item counts once).</summary>
    public int CountItems(string name) => Items().Count(i => i.Name == name);

    void Allocate()
    {
        itemAt ??= new LevelItem[Shape.Positions];
        overlayAt ??= new LevelItem[Shape.Positions];
    }

    // ---- changing cells directly (restoring a saved board, boosters, undo) ----

    /// <summary>Shows or hides the placed block of a cell in play; a cell an item fills shows no block.</summary>
    public void SetBlock(int index, bool shown)
    {
        if (!Shape.IsActive(index)) throw new ArgumentOutOfRangeException(nameof(index), index, $"not a cell in play on the {Shape} board");
        if (shown && !itemCells.Contains(index)) blocks = blocks.With(index);
        else blocks = blocks.Without(index);
    }

    /// <summary>
    /// Puts an item on the board anchored on <paramref name="anchor"/>. An item that fills cells takes their
    /// place (a block there goes); an overlay needs a block or a one-cell item under it.
    /// </summary>
    public void Put(LevelItem item, int anchor)
    {
        if (item == null) throw new ArgumentNullException(nameof(item));
        var cells = Footprint(anchor, item.Width, item.Height);
        Allocate();
        if (item.Overlay)
        {
            if (overlayCells.Contains(anchor)) throw new ArgumentException($"cell {anchor} already has an overlay");
            var under = itemAt[anchor];
            if (!blocks.Contains(anchor) && (under == null || under.Width * under.Height != 1))
                throw new ArgumentException($"an overlay needs a block or a one-cell item under it; cell {anchor} has neither");
            overlayCells = overlayCells.With(anchor);
            overlayAt[anchor] = item;
        }
        else
        {
            if (cells.Overlaps(itemCells)) throw new ArgumentException($"cells {cells & itemCells} already hold an item");
            itemCells |= cells;
            blocks &= ~cells;
            foreach (int i in cells) itemAt[i] = item;
        }
        item.Anchor = anchor;
    }

    /// <summary>The cells an item of that size anchored there covers: columns rightward, rows towards row 0.</summary>
    public CellSet Footprint(int anchor, int width, int height)
    {
        if (!Shape.IsActive(anchor)) throw new ArgumentOutOfRangeException(nameof(anchor), anchor, $"not a cell in play on the {Shape} board");
        int x = Shape.RowOf(anchor), y = Shape.ColumnOf(anchor);
        var cells = CellSet.Empty;
        for (int r = 0; r < height; r++)
            for (int k = 0; k < width; k++)
            {
                int i = Shape.Index(x - r, y + k);
                if (!Shape.OnGrid(x - r, y + k) || !Shape.IsActive(i))
                    throw new ArgumentException($"a {width}x{height} item on cell {anchor} reaches off the board");
                cells = cells.With(i);
            }
        return cells;
    }

    // ---- placing and clearing ----

    /// <summary>Places a piece: its blocks show on the cells it covers. The cells must be free.</summary>
    public CellSet Place(Placements piece, int anchor)
    {
        if (piece.Shape != Shape) throw new ArgumentException($"a placement for the {piece.Shape} board on the {Shape} board");
        if (!piece.Fits(Occupied, anchor)) throw new InvalidOperationException($"{piece.Template} does not fit on cell {anchor}");
        var cells = piece.Masks[anchor];
        blocks |= cells;
        return cells;
    }

    /// <summary>
    /// Clears the listed cells, each once: an overlay takes the clear and the cell keeps what lies under it; an
    /// item takes a step (a used-up item frees every cell it covers); otherwise the block goes. Positions
    /// outside play are skipped. Every listed cell in play scores a point.
    /// </summary>
    public ClearResult Clear(CellSet listed)
    {
        var inPlay = listed & Shape.Active;
        var before = blocks | itemCells;
        if (itemAt == null || !inPlay.Overlaps(itemCells | overlayCells))
        {
            blocks &= ~inPlay;
            return new ClearResult { Listed = listed, Points = inPlay.Count, Freed = before & inPlay };
        }

        List<LevelItem> destroyed = null, worn = null;
        void Record(LevelItem item, bool gone)
        {
            if (gone) (destroyed ??= new()).Add(item);
            else if (!(worn ??= new()).Contains(item)) worn.Add(item);
        }

        foreach (int i in inPlay)
        {
            var overlay = overlayAt[i];
            if (overlay != null)
            {
                bool gone = overlay.Hit();
                if (gone)
                {
                    overlayAt[i] = null;
                    overlayCells = overlayCells.Without(i);
                }
                Record(overlay, gone);
                continue;
            }
            var item = itemAt[i];
            if (item != null)
            {
                bool gone = item.Hit();
                if (gone) Remove(item);
                Record(item, gone);
                continue;
            }
            blocks = blocks.Without(i);
        }
        if (destroyed != null) worn?.RemoveAll(destroyed.Contains);
        return new ClearResult
        {
            Listed = listed,
            Points = inPlay.Count,
            Freed = before & ~(blocks | itemCells),
            Destroyed = (IReadOnlyList<LevelItem>)destroyed ?? Array.Empty<LevelItem>(),
            Worn = (IReadOnlyList<LevelItem>)worn ?? Array.Empty<LevelItem>(),
        };
    }

    void Remove(LevelItem item)
    {
        var cells = Footprint(item.Anchor, item.Width, item.Height);
        itemCells &= ~cells;
        blocks &= ~cells;
        foreach (int i in cells)
            if (itemAt[i] == item) itemAt[i] = null;
    }

    /// <summary>
    /// Blocks fall towards row 0 along every column (the magnet): the plain blocks of a column move to its
    /// lowest cells, keeping their count. Cells an item fills, and blocks under an overlay, stay where they
    /// are and the falling blocks pass them by. Returns the cells that changed.
    /// </summary>
    public CellSet Fall()
    {
        var before = blocks;
        var fixedCells = itemCells | overlayCells;
        foreach (var column in Shape.FallColumns)
        {
            int count = 0;
            foreach (int i in column)
                if (blocks.Contains(i) && !fixedCells.Contains(i))
                {
                    count++;
                    blocks = blocks.Without(i);
                }
            foreach (int i in column)
            {
                if (count == 0) break;
                if (fixedCells.Contains(i)) continue;
                blocks = blocks.With(i);
                count--;
            }
        }
        return before ^ blocks;
    }
}
