using Ormond.Level.Items;

/// <summary>
/// Weighs the bot's moves on a square board by the board each one leaves once its lines have cleared.
/// Lines count most, and in a level so do the items the clears take for its targets (and reaching its
/// target score); then the board must stay playable: the tray's other pieces keep a place, every piece
/// keeps room somewhere, and no free cell is left that only a single block could fill; then the move
/// should sit snugly against blocks and walls and fill lines around wanted items. The best moves are
/// then weighed once more by the best the tray's other pieces can do after them.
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
    public readonly record struct Outcome(int value, UInt128 after, UInt128 stickyAfter);

    readonly BoardSketch sketch;
    readonly LevelGoals goals;
    readonly UInt128 occupied;
    // Occupied cells a clear leaves occupied: under an overlay, or holding an item with more than one clear left.
    readonly UInt128 sticky;
    // Cells whose overlay or item an open target of the level takes.
    readonly UInt128 wanted;
    readonly List<UInt128[]> everyPiece = new();
    readonly List<(Piece piece, UInt128[] places)> tray = new();

    public MoveJudge(BoardSketch sketch, BoardContainer board, IEnumerable<Piece> trayPieces, IReadOnlyList<Piece> templates, LevelGoals goals)
    {
        this.sketch = sketch;
        this.goals = goals;
        int n = sketch.n;
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                var cell = board.allBlocksInBoard[r * n + c];
                if (cell.CanPlace) continue;
                var bit = sketch.Bit(r, c);
                occupied |= bit;
                if (cell.OverlapItem != null || ClearsLeft(cell.BlockItem) > 1) sticky |= bit;
                // A clear hits the overlay first, else the item on the cell.
                if (cell.OverlapItem != null ? goals.Wants(cell.OverlapItem) : goals.Wants(cell.BlockItem)) wanted |= bit;
            }
        for (int id = 0; id < templates.Count; id++)
            everyPiece.Add(sketch.Places(id, templates[id].blockCells));
        foreach (var p in trayPieces)
            tray.Add((p, sketch.Places(p.pieceID, p.blockCells)));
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
        UInt128 placedBits = 0, carried = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var bit = sketch.Bit(cells[i].x, cells[i].y);
            placedBits |= bit;
            if (i < piece.blockObjs.Count && goals.Wants(piece.blockObjs[i].item)) carried |= bit;
        }
        int value = Shape(occupied, sticky, placedBits, piece, null, out var after, out var full) - cells.Sum(c => c.x);
        if (goals.Any)
        {
            var wantedNow = wanted | carried;
            value += (int)UInt128.PopCount(full & wantedNow) * TAKE;
            // Lines this move fills without clearing them, around the items still wanted.
            foreach (var line in sketch.LinesThrough(placedBits))
            {
                if ((line & full) == line) continue;
                int around = Math.Min((int)UInt128.PopCount(line & wantedNow), MOST_WANTED_IN_A_LINE);
                value += around * (int)UInt128.PopCount(line & placedBits) * TOWARDS;
            }
            int points = cells.Count + (int)UInt128.PopCount(full);
            if (goals.ScoreToGo > 0 && points >= goals.ScoreToGo) value += REACHES_SCORE;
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
            foreach (var place in places)
            {
                if ((place & outcome.after) != 0) continue;
                best = Math.Max(best, Shape(outcome.after, outcome.stickyAfter, place, played, piece, out _, out _));
            }
        }
        // When nothing of the tray fits any more, the move's own count of stuck pieces has said so.
        return best == int.MinValue ? 0 : best;
    }

    // Lines and contact of a placement, and what the board it leaves is worth: tray pieces left without a
    // place, pieces without room anywhere, free cells only a single block could fill.
    int Shape(UInt128 before, UInt128 stays, UInt128 placedBits, Piece played, Piece alsoPlayed, out UInt128 after, out UInt128 full)
    {
        var filled = before | placedBits;
        full = sketch.FullLines(filled, out int lines);
        var left = filled & ~(full & ~stays);
        after = left;
        int stuck = 0;
        foreach (var (piece, places) in tray)
            if (piece != played && piece != alsoPlayed && !BoardSketch.Fits(places, left)) stuck++;
        int noRoom = 0;
        foreach (var places in everyPiece)
            if (!BoardSketch.Fits(places, left)) noRoom++;
        return lines * LINE + sketch.Contact(placedBits, before) * CONTACT
            - stuck * STUCK - noRoom * NO_ROOM - sketch.Isolated(left) * ISOLATED;
    }
}
