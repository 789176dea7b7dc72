using Ormond.Level;

namespace Blockwise.LevelCheck;

/// <summary>
/// What a level record must hold for the game to play it and for a player to be able to win it, beyond
/// what the loader already refuses: footprints on the board, a start without full lines, a first tray
/// that fits, targets that can be reached, a goal in every level.
/// </summary>
public static class LevelRules
{
    /// <summary>Tray slots marked random get a piece id from 0 to this (the level slot builder's range).</summary>
    public const int LAST_RANDOM_PIECE = 30;

    /// <summary>Every problem of the record, in words; empty when it passes.</summary>
    public static List<string> Check(BlockLevel level, int number, LevelType type, IReadOnlyList<PieceTemplateData> pieces)
    {
        var problems = new List<string>();
        if (level.num != number) problems.Add($"the file says level {level.num}, it is loaded as level {number}");
        if (type == LevelType.DailyChallenge && level.levelType != LevelType.DailyChallenge)
            problems.Add("a daily record that does not report DailyChallenge");
        if (level.mode is not (GameMode.COLLECTION or GameMode.SCORETARGET))
            problems.Add($"mode {level.mode}: a level is played in COLLECTION or SCORETARGET mode only");
        if (level.width is not (GameManager.BOARD_8X8 or GameManager.BOARD_10X10))
        {
            problems.Add($"width {level.width}: a level board is 8 or 9 wide");
            return problems;
        }
        int n = level.width;
        if (level.Blocks == null || level.Blocks.Length != n * n)
        {
            problems.Add($"{level.Blocks?.Length ?? 0} cells for a {n}x{n} board (it needs {n * n})");
            return problems;
        }
        if (level.mode == GameMode.SCORETARGET)
        {
            if (level.targetScore <= 0) problems.Add($"a score level with target score {level.targetScore}");
            // The bar would end the level at its targets, before the score: a score level has none.
            if (level.targets.Count > 0) problems.Add("a score level with targets: it would be won by them, not by its score");
        }

        var occupied = Footprints(level, problems);
        FullLines(n, occupied, problems);
        FirstTray(level, occupied, pieces, problems);
        Targets(level, problems);
        return problems;
    }

    /// <summary>
    /// How roomy the starting board is: the places the piece shapes have on it, as a share of the places
    /// they have on an empty board of the same size.
    /// </summary>
    public static double Room(BlockLevel level, IReadOnlyList<PieceTemplateData> pieces)
    {
        if (level?.Blocks == null || level.Blocks.Length != level.width * level.width) return 0;
        int n = level.width;
        var occupied = Footprints(level, new List<string>());
        double open = pieces.Sum(p => Places(p, n, occupied)), empty = pieces.Sum(p => Places(p, n, new bool[n * n]));
        return empty == 0 ? 0 : open / empty;
    }

    static int Places(PieceTemplateData piece, int n, bool[] occupied)
    {
        int count = 0;
        for (int r0 = 0; r0 < n; r0++)
            for (int c0 = 0; c0 < n; c0++)
                if (piece.blocks.All(b => c0 + b[0] < n && r0 + b[1] < n && !occupied[(r0 + b[1]) * n + c0 + b[0]])) count++;
        return count;
    }

    /// <summary>The cells occupied at the start (blocks, items over their whole footprint, overlays).</summary>
    static bool[] Footprints(BlockLevel level, List<string> problems)
    {
        int n = level.width;
        var occupied = new bool[n * n];
        var owner = new int[n * n];
        Array.Fill(owner, -1);
        for (int i = 0; i < n * n; i++)
        {
            var cell = level.Blocks[i];
            int row = i / n, column = i % n;
            string where = $"row {n - row} from the top, column {column + 1}";
            switch (cell.type)
            {
                case BlocksTypes.None:
                case BlocksTypes.Square:
                    continue;
                case BlocksTypes.BaseBlock:
                    Claim(i, i, where);
                    continue;
                case BlocksTypes.Overlap:
                    if (cell.template == null || !cell.template.IsOverlay) problems.Add($"{where}: an overlay cell without an overlay");
                    Claim(i, i, where);
                    continue;
                case BlocksTypes.Item:
                    if (cell.template == null || cell.template.IsOverlay) { problems.Add($"{where}: an item cell without an item"); continue; }
                    if (cell.overlapBlockObject is { IsOverlay: false }) problems.Add($"{where}: an item under something that is no overlay");
                    if (cell.size.x < 1 || cell.size.y < 1) { problems.Add($"{where}: footprint {cell.size.x}x{cell.size.y}"); continue; }
                    // The anchor is the item's top-left cell; the footprint reaches right and down (row 0 is the bottom).
                    for (int dy = 0; dy < cell.size.y; dy++)
                        for (int dx = 0; dx < cell.size.x; dx++)
                        {
                            int r = row - dy, c = column + dx;
                            if (r < 0 || c >= n)
                            {
                                problems.Add($"{where}: the {cell.template.name}'s {cell.size.x}x{cell.size.y} footprint leaves the board");
                                dy = cell.size.y;
                                break;
                            }
                            int k = r * n + c;
                            if (k != i && level.Blocks[k].type is not (BlocksTypes.None or BlocksTypes.Square))
                                problems.Add($"{where}: the {cell.template.name}'s footprint covers a cell that holds something else");
                            Claim(k, i, where);
                        }
                    continue;
                default:
                    problems.Add($"{where}: unknown cell type {cell.type}");
                    continue;
            }
        }
        return occupied;

        void Claim(int k, int by, string where)
        {
            if (owner[k] >= 0 && owner[k] != by) problems.Add($"{where}: two things claim the same cell");
            owner[k] = by;
            occupied[k] = true;
        }
    }

    static void FullLines(int n, bool[] occupied, List<string> problems)
    {
        for (int r = 0; r < n; r++)
            if (Enumerable.Range(0, n).All(c => occupied[r * n + c])) problems.Add($"row {n - r} from the top is full at the start");
        for (int c = 0; c < n; c++)
            if (Enumerable.Range(0, n).All(r => occupied[r * n + c])) problems.Add($"column {c + 1} is full at the start");
    }

    /// <summary>Whether a piece template has a place on the board, given the occupied cells.</summary>
    public static bool Fits(PieceTemplateData piece, int n, bool[] occupied)
    {
        for (int r0 = 0; r0 < n; r0++)
            for (int c0 = 0; c0 < n; c0++)
            {
                bool fits = true;
                foreach (var b in piece.blocks)
                {
                    int c = c0 + b[0], r = r0 + b[1];
                    if (c >= n || r >= n || occupied[r * n + c]) { fits = false; break; }
                }
                if (fits) return true;
            }
        return false;
    }

    // Every piece of the first tray must have a place: a named one, and for a random slot every piece of its
    // range (a piece with no place at the start is a dead slot the player can do nothing about).
    static void FirstTray(BlockLevel level, bool[] occupied, IReadOnlyList<PieceTemplateData> pieces, List<string> problems)
    {
        int n = level.width;
        List<string> misfits = null;
        for (int slot = 0; slot < level.pieces.Length; slot++)
        {
            int id = level.pieces[slot];
            if (id >= pieces.Count) { problems.Add($"tray slot {slot + 1}: no piece {id}"); continue; }
            if (id >= 0)
            {
                if (!Fits(pieces[id], n, occupied)) problems.Add($"tray slot {slot + 1}: {pieces[id].name} has no place on the starting board");
                continue;
            }
            misfits ??= pieces.Take(LAST_RANDOM_PIECE + 1).Where(p => !Fits(p, n, occupied)).Select(p => p.name).ToList();
            if (misfits.Count > 0)
                problems.Add($"tray slot {slot + 1} is random and may deal {string.Join(", ", misfits)}, which has no place on the starting board; name its piece");
        }
    }

    static void Targets(BlockLevel level, List<string> problems)
    {
        int countdowns = 0;
        foreach (var target in level.targets)
        {
            var definition = target.target;
            if (definition == null) { problems.Add($"target {target.index + 1} has no definition"); continue; }
            foreach (var (sprites, count) in Descriptions(definition, target.count))
            {
                string name = sprites[0];
                if (definition.action == TargetActions.Collect)
                {
                    problems.Add($"target {name} counts up (Collect): it never holds the level open; ask for a countdown");
                    continue;
                }
                if (count <= 0) continue;
                countdowns++;
                if (PiecesBring(level, definition, sprites)) continue;
                int onBoard = OnBoard(level, sprites);
                if (onBoard < count)
                    problems.Add($"target {name} asks for {count}, the board holds {onBoard} and pieces bring none");
            }
        }
        if (level.mode == GameMode.COLLECTION && countdowns == 0)
            problems.Add("a collection level without a countdown target is won at once");
    }

    /// <summary>
    /// The bar entries a target yields, as the level controller builds them: one per counted bar sprite,
    /// with the names of every sprite whose items count for it (the bar sprite first).
    /// </summary>
    public static List<(List<string> sprites, int count)> Descriptions(TargetScriptable definition, CountArray counts)
    {
        var result = new List<(List<string>, int)>();
        var extra = definition.targetSprites.Where(s => !s.uiSprite).Select(s => s.icon?.name ?? "").ToList();
        for (int i = 0; i < definition.targetSprites.Count && i < counts.values.Length; i++)
        {
            var entry = definition.targetSprites[i];
            if (!entry.uiSprite || (counts.values[i] == 0 && !definition.countFromField)) continue;
            var sprites = new List<string> { entry.icon?.name ?? "" };
            sprites.AddRange(extra);
            result.Add((sprites, counts.values[i]));
        }
        return result;
    }

    /// <summary>Whether dealt pieces carry items for this target in this level.</summary>
    public static bool PiecesBring(BlockLevel level, TargetScriptable definition, List<string> sprites) =>
        level.mode == GameMode.COLLECTION && level.generateFromPieceEnable && definition.generateFromPiece
        && sprites.Contains(definition.itemName);

    /// <summary>How many items on the starting board count for a target with these sprites.</summary>
    public static int OnBoard(BlockLevel level, IReadOnlyCollection<string> sprites)
    {
        int count = 0;
        foreach (var cell in level.Blocks)
        {
            if (cell.type is BlocksTypes.Item or BlocksTypes.Overlap && cell.template != null && sprites.Contains(cell.template.name)) count++;
            if (cell.type == BlocksTypes.Item && cell.overlapBlockObject != null && sprites.Contains(cell.overlapBlockObject.name)) count++;
        }
        return count;
    }
}
