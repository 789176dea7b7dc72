using System.Numerics;

namespace Blockwise.Rules;

/// <summary>
/// What never changes about one board type: its positions (row x, column y, index x × side + y), which of
/// them are in play, its lines as masks, the columns blocks fall along, and where each cell lies in the
/// board's own space. Three shapes exist; they are built once and shared.
/// </summary>
public sealed class BoardShape
{
    /// <summary>Positions per side of the array the hexagon sits in, and its centre.</summary>
    public const int HEX_SIDE = 9;
    public const int HEX_CENTRE = 4;
    /// <summary>Rows of the hexagonal board lie this far apart (pointy-top hexagons one unit wide).</summary>
    public const float HEX_ROW_PITCH = 0.866f;

    /// <summary>The four grid steps (rows and columns of the array, on the hexagonal board too); declared before the shapes, which read it as they are built.</summary>
    static readonly (int dx, int dy)[] GridSteps = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    public static readonly BoardShape Square8 = new(BoardType.Classic_8x8, 8);
    public static readonly BoardShape Square9 = new(BoardType.Classic_10x10, 9);
    public static readonly BoardShape Hexagon = new(BoardType.Hexa, HEX_SIDE);

    public static BoardShape Of(BoardType type) => type switch
    {
        BoardType.Classic_8x8 => Square8,
        BoardType.Classic_10x10 => Square9,
        BoardType.Hexa => Hexagon,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such board"),
    };

    public BoardType Type { get; }
    public bool IsHexagonal => Type == BoardType.Hexa;
    /// <summary>Positions per side; also the line length of the game (8 or 9).</summary>
    public int Side { get; }
    /// <summary>Positions in the array, in play or not (side × side).</summary>
    public int Positions => Side * Side;

    /// <summary>The positions in play.</summary>
    public CellSet Active { get; }
    /// <summary>The positions outside the hexagon: occupied for good, never part of play.</summary>
    public CellSet Inactive { get; }
    /// <summary>The positions in play in index order (the order the board lists its cells in).</summary>
    public IReadOnlyList<int> ActiveCells => activeCells;

    /// <summary>
    /// Every line: the rows (constant x) first, then the columns (square) or the two slanted directions
    /// (hexagonal: constant y, then constant x + y). A hexagonal row keeps its inactive positions, which are
    /// always occupied, so one mask test serves.
    /// </summary>
    public IReadOnlyList<CellSet> Lines => lines;
    /// <summary>Per position, the lines through it as bits of line indices (positions in play only).</summary>
    public IReadOnlyList<uint> LinesThrough => linesThrough;
    /// <summary>The rows as a bit mask of line indices.</summary>
    public uint RowLines { get; }
    /// <summary>Every line as a bit mask of line indices (27 at most).</summary>
    public uint AllLines { get; }

    /// <summary>
    /// The cells blocks fall along, one list per column, from row 0 (where they fall to) upward; on the
    /// hexagonal board only the cells in play, so a column is a slanted line of the hexagon.
    /// </summary>
    public IReadOnlyList<int[]> FallColumns => fallColumns;

    readonly int[] activeCells;
    readonly int[][] fallColumns;
    // The arrays behind the lists, for the rules' inner loops.
    internal readonly CellSet[] lines;
    internal readonly uint[] linesThrough;
    internal readonly CellSet[] gridNeighbours;
    internal readonly byte[] offGridSides;

    BoardShape(BoardType type, int side)
    {
        Type = type;
        Side = side;
        var active = CellSet.Empty;
        var list = new List<int>();
        for (int x = 0; x < side; x++)
            for (int y = 0; y < side; y++)
            {
                if (type == BoardType.Hexa && !InHexagon(x, y)) continue;
                active = active.With(x * side + y);
                list.Add(x * side + y);
            }
        Active = active;
        Inactive = CellSet.FirstN(side * side) & ~active;
        activeCells = list.ToArray();

        var lineList = new List<CellSet>();
        void Add(Func<int, int, bool> on)
        {
            var mask = CellSet.Empty;
            for (int x = 0; x < side; x++)
                for (int y = 0; y < side; y++)
                    if (on(x, y)) mask = mask.With(x * side + y);
            lineList.Add(mask);
        }
        for (int r = 0; r < side; r++) Add((x, _) => x == r);
        if (type == BoardType.Hexa)
        {
            // The slanted directions: constant column y, and constant x + y (4 to 12 inside the hexagon).
            for (int c = 0; c < side; c++) Add((x, y) => y == c && InHexagon(x, y));
            for (int s = HEX_CENTRE; s <= HEX_CENTRE + 2 * HEX_CENTRE; s++) Add((x, y) => x + y == s && InHexagon(x, y));
        }
        else
        {
            for (int c = 0; c < side; c++) Add((_, y) => y == c);
        }
        lines = lineList.ToArray();
        RowLines = (1u << side) - 1;
        AllLines = (1u << lines.Length) - 1;

        linesThrough = new uint[side * side];
        foreach (int cell in activeCells)
            for (int l = 0; l < lines.Length; l++)
                if (lines[l].Contains(cell)) linesThrough[cell] |= 1u << l;

        fallColumns = new int[side][];
        for (int y = 0; y < side; y++)
            fallColumns[y] = activeCells.Where(i => i % side == y).OrderBy(i => i / side).ToArray();

        gridNeighbours = new CellSet[side * side];
        offGridSides = new byte[side * side];
        for (int i = 0; i < side * side; i++)
            foreach (var (dx, dy) in GridSteps)
            {
                int x = i / side + dx, y = i % side + dy;
                if (OnGrid(x, y)) gridNeighbours[i] = gridNeighbours[i].With(Index(x, y));
                else offGridSides[i]++;
            }
    }

    /// <summary>Per position, its neighbours one grid step away (rows and columns of the array).</summary>
    public IReadOnlyList<CellSet> GridNeighbours => gridNeighbours;
    /// <summary>Per position, how many of its four grid steps leave the array.</summary>
    public IReadOnlyList<byte> OffGridSides => offGridSides;

    /// <summary>Inside the hexagon: axial distance from the centre at most 4 (column q = y, row r = x).</summary>
    public static bool InHexagon(int x, int y)
    {
        int q = y - HEX_CENTRE, r = x - HEX_CENTRE;
        return Math.Max(Math.Abs(q), Math.Max(Math.Abs(r), Math.Abs(q + r))) <= HEX_CENTRE;
    }

    public int Index(int x, int y) => x * Side + y;
    public int RowOf(int index) => index / Side;
    public int ColumnOf(int index) => index % Side;
    public bool OnGrid(int x, int y) => x >= 0 && y >= 0 && x < Side && y < Side;
    public bool IsActive(int index) => index >= 0 && index < Positions && Active.Contains(index);

    /// <summary>The cells of the lines in <paramref name="lineBits"/> (bits of line indices).</summary>
    public CellSet CellsOf(uint lineBits)
    {
        var cells = CellSet.Empty;
        while (lineBits != 0)
        {
            cells |= lines[BitOperations.TrailingZeroCount(lineBits)];
            lineBits &= lineBits - 1;
        }
        return cells;
    }

    // ---- geometry: where cells lie in the board's own space (one unit between neighbours) ----

    /// <summary>Board-space centre of cell (row x, column y): square cells one unit apart around the middle, row 0 at the bottom; pointy-top hexagons one unit wide.</summary>
    public static Vector2 CellCentre(BoardType type, int x, int y)
    {
        if (type == BoardType.Hexa)
            return new Vector2((y - HEX_CENTRE) + (x - HEX_CENTRE) / 2f, (x - HEX_CENTRE) * HEX_ROW_PITCH);
        float mid = (Of(type).Side - 1) / 2f;
        return new Vector2(y - mid, x - mid);
    }

    public Vector2 CellCentre(int index) => CellCentre(Type, index / Side, index % Side);

    /// <summary>
    /// The lattice position whose centre is nearest to a board-space point, by lattice arithmetic (rounding on
    /// the square grid, cube rounding on the hexagonal one). It may lie off the grid: check <see cref="OnGrid"/>.
    /// </summary>
    public (int x, int y) NearestPosition(Vector2 point)
    {
        if (!IsHexagonal)
        {
            float mid = (Side - 1) / 2f;
            return ((int)MathF.Floor(point.Y + mid + 0.5f), (int)MathF.Floor(point.X + mid + 0.5f));
        }
        double r = point.Y / (double)HEX_ROW_PITCH;
        double q = point.X - r / 2;
        var (rq, rr) = HexRound(q, r);
        return (rr + HEX_CENTRE, rq + HEX_CENTRE);
    }

    /// <summary>The lattice point (q, r) nearest to fractional axial coordinates: cube rounding.</summary>
    public static (int q, int r) HexRound(double q, double r)
    {
        double s = -q - r;
        double rq = Math.Round(q), rr = Math.Round(r), rs = Math.Round(s);
        double dq = Math.Abs(rq - q), dr = Math.Abs(rr - r), ds = Math.Abs(rs - s);
        if (dq > dr && dq > ds) rq = -rr - rs;
        else if (dr > ds) rr = -rq - rs;
        return ((int)rq, (int)rr);
    }

    /// <summary>The grid steps (dx, dy) to the lattice neighbours of a position: 8 around a square cell, 6 around a hexagon.</summary>
    internal static readonly (int dx, int dy)[] SquareNeighbours = { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };
    internal static readonly (int dx, int dy)[] HexNeighbours = { (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0) };
    internal (int dx, int dy)[] LatticeNeighbours => IsHexagonal ? HexNeighbours : SquareNeighbours;

    public override string ToString() => Type.ToString();
}
