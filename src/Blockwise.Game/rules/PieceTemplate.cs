namespace Blockwise.Rules;

/// <summary>
/// One piece template as cell steps: anchored on board cell (x, y), block i lands on cell
/// (x + Cells[i].row, y + Cells[i].column). The anchor is the block box's middle on the square lattice and
/// the lattice point nearest the blocks' centre on the hexagonal one, so a piece dropped on a cell covers
/// the cells around it.
/// </summary>
public sealed class PieceTemplate
{
    public int Id { get; }
    public bool Hexagonal { get; }
    /// <summary>Block steps from the anchor cell, in block order.</summary>
    public IReadOnlyList<(int row, int column)> Cells { get; }
    /// <summary>The blocks as authored: (column, row) on the lattice.</summary>
    public IReadOnlyList<(int column, int row)> Authored { get; }
    public int BlockCount => Cells.Count;

    public PieceTemplate(int id, bool hexagonal, IReadOnlyList<(int column, int row)> authored)
    {
        if (authored == null || authored.Count == 0) throw new ArgumentException("a piece needs at least one block", nameof(authored));
        if (authored.Distinct().Count() != authored.Count) throw new ArgumentException("a piece has a block twice", nameof(authored));
        Id = id;
        Hexagonal = hexagonal;
        Authored = authored.ToArray();
        Cells = Anchored(authored, hexagonal).Select(c => (c.row, c.column)).ToArray();
    }

    /// <summary>Each block as a (column, row) step from the cell the piece is anchored on.</summary>
    public static List<(int column, int row)> Anchored(IReadOnlyList<(int column, int row)> blocks, bool hexagonal)
    {
        int c0, r0;
        if (hexagonal)
        {
            // The lattice point nearest the centre of the blocks.
            double q = blocks.Average(b => b.column), r = blocks.Average(b => b.row);
            (c0, r0) = BoardShape.HexRound(q, r);
        }
        else
        {
            c0 = (int)Math.Floor((blocks.Min(b => b.column) + blocks.Max(b => b.column)) / 2.0);
            r0 = (int)Math.Floor((blocks.Min(b => b.row) + blocks.Max(b => b.row)) / 2.0);
        }
        return blocks.Select(b => (b.column - c0, b.row - r0)).ToList();
    }

    /// <summary>
    /// The cells the piece covers anchored on <paramref name="anchor"/>, or the empty set when a block would
    /// fall off the grid.
    /// </summary>
    public CellSet CellsAt(BoardShape shape, int anchor)
    {
        int x = anchor / shape.Side, y = anchor % shape.Side;
        var cells = CellSet.Empty;
        foreach (var (row, column) in Cells)
        {
            if (!shape.OnGrid(x + row, y + column)) return CellSet.Empty;
            cells = cells.With(shape.Index(x + row, y + column));
        }
        return cells;
    }

    public override string ToString() => $"piece {Id}";
}

/// <summary>
/// A template set (square or hexagonal) with, for each board shape it is used on, the cells every template
/// covers at every anchor: a fit test is then one mask test.
/// </summary>
public sealed class TemplateSet
{
    public bool Hexagonal { get; }
    public IReadOnlyList<PieceTemplate> Templates { get; }
    public int Count => Templates.Count;
    public PieceTemplate this[int id] => Templates[id];

    readonly Dictionary<BoardShape, Placements[]> placements = new();
    // A game asks about one board for a long while.
    BoardShape lastShape;
    Placements[] lastTable;

    public TemplateSet(bool hexagonal, IEnumerable<IReadOnlyList<(int column, int row)>> blocks)
    {
        Hexagonal = hexagonal;
        Templates = blocks.Select((b, id) => new PieceTemplate(id, hexagonal, b)).ToArray();
        if (Templates.Count == 0) throw new ArgumentException("a template set needs at least one template", nameof(blocks));
    }

    /// <summary>From the authored form: per template its blocks as [column, row] pairs.</summary>
    public static TemplateSet FromAuthored(bool hexagonal, IEnumerable<int[][]> blocks) =>
        new(hexagonal, blocks.Select(t => (IReadOnlyList<(int, int)>)t.Select(b => (b[0], b[1])).ToArray()));

    /// <summary>Where template <paramref name="id"/> goes on a board of this shape.</summary>
    public Placements On(BoardShape shape, int id)
    {
        if (shape == lastShape) return lastTable[id];
        if (!placements.TryGetValue(shape, out var table))
        {
            if (shape.IsHexagonal != Hexagonal)
                throw new ArgumentException($"a {(Hexagonal ? "hexagonal" : "square")} template set on the {shape} board");
            table = Templates.Select(t => new Placements(shape, t)).ToArray();
            placements[shape] = table;
        }
        lastShape = shape;
        lastTable = table;
        return table[id];
    }
}

/// <summary>One template on one board shape: the cells it covers at each anchor, and the anchors in play where it lies wholly on the board.</summary>
public sealed class Placements
{
    public PieceTemplate Template { get; }
    public BoardShape Shape { get; }
    /// <summary>Per anchor position, the cells covered; empty where a block would be off the grid.</summary>
    public IReadOnlyList<CellSet> Masks => masks;
    /// <summary>The anchors worth trying, in board order: in play, every block on a cell in play.</summary>
    public IReadOnlyList<int> Anchors => anchors;

    readonly CellSet[] masks;
    readonly int[] anchors;

    internal Placements(BoardShape shape, PieceTemplate template)
    {
        Shape = shape;
        Template = template;
        masks = new CellSet[shape.Positions];
        var list = new List<int>();
        for (int a = 0; a < shape.Positions; a++)
        {
            masks[a] = template.CellsAt(shape, a);
            if (shape.Active.Contains(a) && !masks[a].IsEmpty && shape.Active.Covers(masks[a])) list.Add(a);
        }
        anchors = list.ToArray();
    }

    /// <summary>The piece goes on <paramref name="anchor"/>: every cell it covers is in play and free.</summary>
    public bool Fits(CellSet occupied, int anchor)
    {
        if (anchor < 0 || anchor >= masks.Length) return false;
        var mask = masks[anchor];
        return !mask.IsEmpty && !mask.Overlaps(occupied | Shape.Inactive);
    }

    /// <summary>The first anchor in board order where the piece goes, or −1.</summary>
    public int FirstFit(CellSet occupied)
    {
        foreach (int a in anchors)
            if (!masks[a].Overlaps(occupied)) return a;
        return -1;
    }

    public bool FitsAnywhere(CellSet occupied) => FirstFit(occupied) >= 0;

    /// <summary>Every anchor where the piece goes.</summary>
    public CellSet FittingAnchors(CellSet occupied)
    {
        var set = CellSet.Empty;
        foreach (int a in anchors)
            if (!masks[a].Overlaps(occupied)) set = set.With(a);
        return set;
    }
}
