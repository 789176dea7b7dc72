using System.Numerics;

namespace Blockwise.Rules;

/// <summary>A move the bot chose: the tray slot, the anchor, the cells the piece covers and the move's worth.</summary>
public readonly record struct BotMove(int Slot, int Anchor, CellSet Cells, int Score)
{
    public static readonly BotMove None = new(-1, -1, CellSet.Empty, int.MinValue);
    public bool Found => Slot >= 0;
}

/// <summary>
/// The autoplay bot's choice on occupancy sets: every placement of every tray piece (slots 0 … 2) is
/// worth its completed lines most, then its contact with blocks and walls, so the board stays compact, then
/// how low it lies. The first best placement in slot and board order wins.
/// </summary>
public static class MoveSearch
{
    public const int LINE_WORTH = 1000;
    public const int CONTACT_WORTH = 10;

    public static BotMove Best(TemplateSet templates, BoardShape shape, CellSet occupied, ReadOnlySpan<int> tray)
    {
        occupied |= shape.Inactive;
        var best = BotMove.None;
        for (int slot = 0; slot < TrayRules.SLOTS && slot < tray.Length; slot++)
        {
            if (tray[slot] == TrayRules.EMPTY) continue;
            var piece = templates.On(shape, tray[slot]);
            var masks = piece.Masks;
            foreach (int anchor in piece.Anchors)
            {
                var cells = masks[anchor];
                if (cells.Overlaps(occupied)) continue;
                int score = Worth(shape, occupied, cells);
                if (score > best.Score) best = new BotMove(slot, anchor, cells, score);
            }
        }
        return best;
    }

    /// <summary>
    /// What a placement of <paramref name="cells"/> on <paramref name="occupied"/> (the inactive positions
    /// included) is worth. Lines count once each, except that a slanted line of the hexagonal board counts
    /// once for every placed cell on it.
    /// </summary>
    public static int Worth(BoardShape shape, CellSet occupied, CellSet cells)
    {
        var after = occupied | cells;
        var through = shape.linesThrough;
        uint full = BoardRules.FullLinesThrough(shape, after, cells);
        int lines = shape.IsHexagonal ? BitOperations.PopCount(full & shape.RowLines) : BitOperations.PopCount(full);
        int contact = 0, height = 0;
        var neighbours = shape.gridNeighbours;
        var offGrid = shape.offGridSides;
        foreach (int c in cells)
        {
            if (shape.IsHexagonal) lines += BitOperations.PopCount(through[c] & full & ~shape.RowLines);
            contact += offGrid[c] + (neighbours[c] & occupied).Count;
            height += c / shape.Side;
        }
        return lines * LINE_WORTH + contact * CONTACT_WORTH - height;
    }
}
