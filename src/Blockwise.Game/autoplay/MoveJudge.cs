using System.Numerics;
using Blockwise.Rules;
using Ormond.Level.Items;

/// <summary>
/// Weighs the bot's moves in a level by the board each one leaves once its lines have cleared. Lines count
/// most, and so do the items the clears take for the level's targets (and reaching its target score); then
/// the board must stay playable: the tray's other pieces keep a place, every piece keeps room somewhere, and
/// no free cell is left that only a single block could fill; then the move should sit snugly against blocks
/// and walls and fill lines around wanted items. The best moves are then weighed once more by the best the
/// tray's other pieces can do after them.
/// </summary>
public sealed class MoveJudge
{
    // The weights, set by playing every level with the checker (tools/Blockwise.LevelCheck): what wins most
    // levels in the fewest placements.
    const int LINE = 1000, TAKE = 200, REACHES_SCORE = 100000;
    const int STUCK = 4000, NO_ROOM = 100, ISOLATED = 120;
    const int CONTACT = 60, TOWARDS = 16, MOST_WANTED_IN_A_LINE = 3;
    /// <summary>How many of the best moves are weighed again with what follows them.</summary>
    public const int LOOKED_AHEAD = 10;

    /// <summary>A move's worth and the board it leaves.</summary>
    public readonly record struct Outcome(int value, CellSet after, CellSet stickyAfter);

    readonly BoardShape shape;
    readonly LevelGoals goals;
    readonly CellSet occupied;
    // Occupied cells a clear leaves occupied: under an overlay, or holding an item with more than one clear left.
    readonly CellSet sticky;
    // Cells whose overlay or item an open target of the level takes.
    readonly CellSet wanted;
    readonly List<Placements> everyPiece = new();
    readonly List<(Piece piece, Placements places)> tray = new();

    public MoveJudge(BoardContainer board, TemplateSet templates, IEnumerable<Piece> trayPieces, LevelGoals goals)
    {
        shape = board.width == BoardShape.Square9.Side ? BoardShape.Square9 : BoardShape.Square8;
        this.goals = goals;
        foreach (int i in shape.ActiveCells)
        {
            var cell = board.allBlocksInBoard[i];
            if (cell.CanPlace) continue;
            occupied = occupied.With(i);
            if (cell.OverlapItem != null || ClearsLeft(cell.BlockItem) > 1) sticky = sticky.With(i);
            // A clear hits the overlay first, else the item on the cell.
            if (cell.OverlapItem != null ? goals.Wants(cell.OverlapItem) : goals.Wants(cell.BlockItem)) wanted = wanted.With(i);
        }
        for (int id = 0; id < templates.Count; id++)
            everyPiece.Add(templates.On(shape, id));
        foreach (var p in trayPieces)
            tray.Add((p, templates.On(shape, p.pieceID)));
    }

    static int ClearsLeft(Item item)
    {
        if (item == null) return 0;
        var layers = item.layeredBlock?.currentLayer ?? 0;
        return layers > 0 ? layers : item.step;
    }

    /// <summary>What placing <paramref name="piece"/> on <paramref name="cells"/> (block i on cell i) is worth.</summary>
    public Outcome Judge(Piece piece, List<BlockBoard> cells)
    {
        CellSet placed = CellSet.Empty, carried = CellSet.Empty;
        for (int i = 0; i < cells.Count; i++)
        {
            int index = shape.Index(cells[i].x, cells[i].y);
            placed = placed.With(index);
            if (i < piece.blockObjs.Count && goals.Wants(piece.blockObjs[i].item)) carried = carried.With(index);
        }
        int value = Shape(occupied, sticky, placed, piece, null, out var after, out var full) - cells.Sum(c => c.x);
        if (goals.Any)
        {
            var wantedNow = wanted | carried;
            value += (full & wantedNow).Count * TAKE;
            // Lines this move fills without clearing them, around the items still wanted.
            uint through = 0;
            foreach (int c in placed) through |= shape.LinesThrough[c];
            for (; through != 0; through &= through - 1)
            {
                var line = shape.Lines[BitOperations.TrailingZeroCount(through)];
                if (full.Covers(line)) continue;
                int around = Math.Min((line & wantedNow).Count, MOST_WANTED_IN_A_LINE);
                value += around * (line & placed).Count * TOWARDS;
            }
            if (goals.ScoreToGo > 0 && cells.Count + full.Count >= goals.ScoreToGo) value += REACHES_SCORE;
        }
        return new Outcome(value, after, sticky & ~full & after);
    }

    /// <summary>The best that one of the tray's other pieces can do on the board a move leaves.</summary>
    public int FollowUp(Piece played, Outcome outcome)
    {
        int best = int.MinValue;
        foreach (var (piece, places) in tray)
        {
            if (piece == played) continue;
            foreach (int anchor in places.Anchors)
            {
                var cells = places.Masks[anchor];
                if (cells.Overlaps(outcome.after)) continue;
                best = Math.Max(best, Shape(outcome.after, outcome.stickyAfter, cells, played, piece, out _, out _));
            }
        }
        // When nothing of the tray fits any more, the move's own count of stuck pieces has said so.
        return best == int.MinValue ? 0 : best;
    }

    // Lines and contact of a placement, and what the board it leaves is worth: tray pieces left without a
    // place, pieces without room anywhere, free cells only a single block could fill.
    int Shape(CellSet before, CellSet stays, CellSet placed, Piece played, Piece alsoPlayed, out CellSet after, out CellSet full)
    {
        var filled = before | placed;
        uint lines = BoardRules.FullLinesThrough(shape, filled, placed);
        full = shape.CellsOf(lines);
        after = filled & ~(full & ~stays);
        int stuck = 0;
        foreach (var (piece, places) in tray)
            if (piece != played && piece != alsoPlayed && !places.FitsAnywhere(after)) stuck++;
        int noRoom = 0;
        foreach (var places in everyPiece)
            if (!places.FitsAnywhere(after)) noRoom++;
        var free = shape.Active & ~after;
        int isolated = 0;
        foreach (int c in free)
            if (!shape.GridNeighbours[c].Overlaps(free)) isolated++;
        int contact = 0;
        var others = before & ~placed;
        foreach (int c in placed) contact += shape.OffGridSides[c] + (shape.GridNeighbours[c] & others).Count;
        return BitOperations.PopCount(lines) * LINE + contact * CONTACT - stuck * STUCK - noRoom * NO_ROOM - isolated * ISOLATED;
    }
}
