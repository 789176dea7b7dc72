using System.Numerics;

namespace Blockwise.Rules;

/// <summary>What one placement did: the cells its blocks took, the lines it completed and their clear.</summary>
public sealed class PlacementResult
{
    public int Anchor { get; init; }
    /// <summary>The cells the piece's blocks took.</summary>
    public CellSet Placed { get; init; }
    /// <summary>The completed lines as bits of the shape's line indices.</summary>
    public uint Lines { get; init; }
    /// <summary>The clear of those lines (nothing listed when none was completed).</summary>
    public ClearResult Clear { get; init; }
    /// <summary>One point per placed block (at one point a block), before the clear's points.</summary>
    public int PlacementPoints { get; init; }
    public int Points => PlacementPoints + Clear.Points;
}

/// <summary>The line rules of the board, on occupancy sets.</summary>
public static class BoardRules
{
    /// <summary>The lines through <paramref name="placed"/> that are full on <paramref name="occupied"/>, as bits of line indices.</summary>
    public static uint FullLinesThrough(BoardShape shape, CellSet occupied, CellSet placed)
    {
        occupied |= shape.Inactive;
        uint candidates = 0;
        var through = shape.linesThrough;
        foreach (int i in placed) candidates |= through[i];
        return FullAmong(shape, occupied, candidates);
    }

    /// <summary>Every full line of the board.</summary>
    public static uint FullLines(BoardShape shape, CellSet occupied) =>
        FullAmong(shape, occupied | shape.Inactive, shape.AllLines);

    /// <summary>The full rows (what the fall of the blocks clears).</summary>
    public static uint FullRows(BoardShape shape, CellSet occupied) =>
        FullAmong(shape, occupied | shape.Inactive, shape.RowLines);

    static uint FullAmong(BoardShape shape, CellSet occupied, uint candidates)
    {
        uint full = 0;
        var lines = shape.lines;
        while (candidates != 0)
        {
            int l = BitOperations.TrailingZeroCount(candidates);
            candidates &= candidates - 1;
            if (occupied.Covers(lines[l])) full |= 1u << l;
        }
        return full;
    }

    /// <summary>
    /// Places the piece and clears what it completes, as the game does one move: the blocks score one point
    /// each (<paramref name="pointsPerBlock"/>), every cell in play of the completed lines one more.
    /// </summary>
    public static PlacementResult Play(BoardState board, Placements piece, int anchor, int pointsPerBlock = 1)
    {
        var placed = board.Place(piece, anchor);
        uint lines = FullLinesThrough(board.Shape, board.Occupied, placed);
        var clear = board.Clear(board.Shape.CellsOf(lines));
        return new PlacementResult
        {
            Anchor = anchor,
            Placed = placed,
            Lines = lines,
            Clear = clear,
            PlacementPoints = placed.Count * pointsPerBlock,
        };
    }

    /// <summary>Lets the blocks fall and clears the rows that became full, as the magnet does.</summary>
    public static ClearResult FallAndClear(BoardState board)
    {
        board.Fall();
        return board.Clear(board.Shape.CellsOf(FullRows(board.Shape, board.Occupied)));
    }
}

/// <summary>The tray's rules: three slots and the hold slot, as template ids with −1 for an empty slot.</summary>
public static class TrayRules
{
    public const int SLOTS = 3;
    public const int HOLD_SLOT = 3;
    public const int EMPTY = -1;

    /// <summary>
    /// The lost-game test: no piece of slots 0 … 2 goes anywhere and the held one does not either. A tray
    /// whose three slots are empty is not lost: a deal is on its way.
    /// </summary>
    public static bool IsLost(TemplateSet templates, BoardShape shape, CellSet occupied, ReadOnlySpan<int> tray)
    {
        Span<bool> fits = stackalloc bool[SLOTS + 1];
        for (int s = 0; s <= HOLD_SLOT; s++)
        {
            int id = s < tray.Length ? tray[s] : EMPTY;
            fits[s] = id != EMPTY && templates.On(shape, id).FitsAnywhere(occupied);
        }
        return IsLost(tray, fits);
    }

    /// <summary>The same test on the answers of each slot's fit test (<paramref name="fits"/>, by slot).</summary>
    public static bool IsLost(ReadOnlySpan<int> tray, ReadOnlySpan<bool> fits)
    {
        int empty = 0;
        for (int s = 0; s < SLOTS; s++)
        {
            int id = s < tray.Length ? tray[s] : EMPTY;
            if (id == EMPTY) { empty++; continue; }
            if (fits[s]) return false;
        }
        if (empty == SLOTS) return false;
        int held = tray.Length > HOLD_SLOT ? tray[HOLD_SLOT] : EMPTY;
        return held == EMPTY || !fits[HOLD_SLOT];
    }
}
