/*
 * Turns the text of one level into a BlockLevel in one pass over its lines, followed by the checks
 * that need the whole text. Parse picks a helper by the first word of each line, and ReadGrid
 * takes the rows under 'board' or 'ice' and moves Parse's line index past them. Target lines and
 * grids are held until the pass ends, so fields may come in any order; AddTarget and BuildBoard
 * then resolve names and symbols through the ItemCatalogue. The helpers report to one shared
 * Reader and mostly carry on after a failure, since a single problem makes Parse return null
 * instead of the half-filled level.
 */
using System.Globalization;

namespace Ormond.Level
{
    /// <summary>
    /// Reads the text form of a level (content/levels/README.md describes it): fields one per line and the
    /// board drawn top row first, as the player sees it. The board is flipped here, so that row 0 of the
    /// record is the bottom row. Everything the game could not play is refused with the line it is on.
    /// </summary>
    public static class LevelFile
    {
        /// <summary>
        /// ItemCatalogue.From refuses this character and BLOCK as item symbols, so a grid character
        /// cannot mean both one of them and an item.
        /// </summary>
        public const char EMPTY = '.';
        public const char BLOCK = '#';
        /// <summary>
        /// Compared with a whole word of a 'pieces' line, not with grid characters.
        /// </summary>
        public const char RANDOM_PIECE = '-';
        /// <summary>
        /// Words drops everything from this mark on, in grid rows too, so a row may end in a
        /// remark.
        /// </summary>
        public const string COMMENT = "//";
        public const string BOARD = "board", ICE = "ice";
        /// <summary>The word the level's number follows.</summary>
        public const string LEVEL = "level";

        /// <summary>The board widths a level can have: the 8x8 and the 9x9 board.</summary>
        public static readonly int[] Widths = { GameManager.BOARD_8X8, GameManager.BOARD_10X10 };

        /// <summary>
        /// Gathers problems instead of throwing, so one run reports as many as it can. Line numbers
        /// start at 1; 0 marks a problem of the whole text, which is reported without a line.
        /// </summary>
        sealed class Reader
        {
            public readonly List<string> problems = new();
            readonly string source;
            public Reader(string source) { this.source = source; }
            public void Fail(int line, string text) => problems.Add(line > 0 ? $"{source} line {line}: {text}" : $"{source}: {text}");
        }

        /// <summary>
        /// The level in <paramref name="text"/>, or null when it has problems (all of them are listed).
        /// <paramref name="pieceNames"/> are the square piece templates by id.
        /// </summary>
        public static BlockLevel Parse(string text, string source, ItemCatalogue catalogue, IReadOnlyList<string> pieceNames,
            out List<string> problems, bool daily = false)
        {
            var r = new Reader(source);
            // The caller gets the reader's own list, so failures added further down still reach
            // it.
            problems = r.problems;
            var level = daily ? new DailyBlockLevel() : new BlockLevel();
            // Drops the default scores of the record: a level without a 'stars' line comes back
            // with stars null, not 100, 200, 300.
            level.stars = null;
            // Removing '\r' lets files with Windows line ends split the same way. Null text
            // becomes one empty line and fails below for having no level number and no board.
            var lines = (text ?? "").Replace("\r", "").Split('\n');
            List<(int line, string row)> board = null, ice = null;
            var targetLines = new List<(int line, string[] words)>();
            bool hasNum = false, hasScore = false, hasMode = false;

            for (int i = 0; i < lines.Length; i++)
            {
                // Taken before ReadGrid moves i, so a problem with the section word names its own
                // line and not its last row.
                int lineNo = i + 1;
                var words = Words(lines[i]);
                if (words.Length == 0) continue;
                string key = words[0].ToLowerInvariant();
                string[] args = words[1..];
                switch (key)
                {
                    case BOARD:
                    case ICE:
                        if (args.Length > 0) r.Fail(lineNo, $"'{key}' stands alone; its rows follow on the next lines");
                        // Rows are read even when the section word had extra words; otherwise each
                        // row would come back here as an unknown word.
                        var grid = ReadGrid(lines, ref i);
                        if (grid.Count == 0) r.Fail(lineNo, $"'{key}' has no rows under it");
                        if (key == BOARD) { if (board != null) r.Fail(lineNo, "a second board"); board = grid; }
                        else { if (ice != null) r.Fail(lineNo, "a second ice grid"); ice = grid; }
                        break;
                    case LEVEL:
                        hasNum = One(r, lineNo, key, args, out level.num, min: 1);
                        break;
                    case "mode":
                        hasMode = true;
                        if (args.Length != 1) { r.Fail(lineNo, "mode needs one word: collection or scoretarget"); break; }
                        if (args[0].Equals("collection", StringComparison.OrdinalIgnoreCase)) level.mode = GameMode.COLLECTION;
                        else if (args[0].Equals("scoretarget", StringComparison.OrdinalIgnoreCase)) level.mode = GameMode.SCORETARGET;
                        else r.Fail(lineNo, $"mode '{args[0]}': a level is played in collection or scoretarget mode only");
                        break;
                    case "score":
                        hasScore = One(r, lineNo, key, args, out level.targetScore, min: 1);
                        break;
                    case "moves":
                        One(r, lineNo, key, args, out level.moves, min: 0);
                        break;
                    case "colors":
                        One(r, lineNo, key, args, out level.colors, min: 1);
                        break;
                    case "stars":
                        // A fresh list per line, so a repeated 'stars' line replaces the earlier
                        // one. A bad entry is left out and so fails the count as well: 'stars 100
                        // x 300' gives two problems.
                        level.stars = new StarsArray();
                        foreach (var a in args)
                        {
                            if (TryNumber(a, out int v) && v >= 0) level.stars.Add(v);
                            else r.Fail(lineNo, $"stars: '{a}' is not a score");
                        }
                        if (level.stars.Count != 3) r.Fail(lineNo, "stars needs three scores (one, two and three stars)");
                        break;
                    case "pieces":
                        level.pieces = Pieces(r, lineNo, args, pieceNames);
                        break;
                    case "items-on-pieces":
                        level.generateFromPieceEnable = YesNo(r, lineNo, key, args);
                        break;
                    case "show-ad":
                        level.showAd = YesNo(r, lineNo, key, args);
                        break;
                    case "target":
                        targetLines.Add((lineNo, args));
                        break;
                    default:
                        r.Fail(lineNo, $"unknown word '{words[0]}'");
                        break;
                }
            }

            // Checks on missing or clashing fields wait until here, because 'score' may stand
            // before 'mode'. A 'score' line with a bad number leaves hasScore false, so a
            // scoretarget level then reports both problems.
            if (!hasNum) r.Fail(0, "no 'level' line (the level's number)");
            if (!hasMode) level.mode = GameMode.COLLECTION;
            if (level.mode == GameMode.SCORETARGET && !hasScore) r.Fail(0, "a scoretarget level needs 'score' above 0");
            if (level.mode == GameMode.COLLECTION && hasScore) r.Fail(0, "'score' belongs to scoretarget levels");
            foreach (var (lineNo, args) in targetLines)
                AddTarget(r, lineNo, args, catalogue, level);

            if (board == null) r.Fail(0, "no board");
            else BuildBoard(r, level, board, ice, catalogue);
            return r.problems.Count == 0 ? level : null;
        }

        static string[] Words(string line)
        {
            // The cut comes before the split, so a line holding only a remark has no words: Parse
            // skips it, and ReadGrid takes it as the end of the grid.
            int cut = line.IndexOf(COMMENT, StringComparison.Ordinal);
            if (cut >= 0) line = line[..cut];
            return line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        }

        /// <summary>The words a line of fields starts with.</summary>
        public static readonly string[] Keys =
            { LEVEL, "mode", "score", "moves", "colors", "stars", "pieces", "items-on-pieces", "show-ad", "target", BOARD, ICE };

        // The rows under a section word: every following line up to a blank one or the next field.
        static List<(int, string)> ReadGrid(string[] lines, ref int i)
        {
            var rows = new List<(int, string)>();
            while (i + 1 < lines.Length)
            {
                var words = Words(lines[i + 1]);
                // Keys must hold each word the switch in Parse handles. A field missing from it
                // would be swallowed as a grid row when it directly follows a grid.
                if (words.Length == 0 || Array.IndexOf(Keys, words[0].ToLowerInvariant()) >= 0) break;
                i++;
                // Joining the words lets rows be spaced out for reading: '# # .' becomes '##.',
                // three cells.
                rows.Add((i + 1, string.Concat(words)));
            }
            return rows;
        }

        /// <summary>
        /// The invariant culture makes a file read the same on every machine. A leading sign is
        /// accepted; '1,000', '2.5' and numbers too big for an int are not.
        /// </summary>
        static bool TryNumber(string text, out int value) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

        /// <summary>
        /// Writes straight into the caller's field, even on failure: 'moves -3' leaves -3 there and
        /// a missing number leaves 0. The recorded problem is what keeps such a value from being
        /// used.
        /// </summary>
        static bool One(Reader r, int line, string key, string[] args, out int value, int min)
        {
            value = 0;
            if (args.Length == 1 && TryNumber(args[0], out value) && value >= min) return true;
            r.Fail(line, $"{key} needs one whole number of at least {min}");
            return false;
        }

        static bool YesNo(Reader r, int line, string key, string[] args)
        {
            if (args.Length == 1 && args[0].Equals("yes", StringComparison.OrdinalIgnoreCase)) return true;
            if (args.Length == 1 && args[0].Equals("no", StringComparison.OrdinalIgnoreCase)) return false;
            r.Fail(line, $"{key} is yes or no");
            // Only a value to return; the problem just recorded already refuses the level.
            return true;
        }

        /// <summary>
        /// A piece's id is its position in names, matched with case. With names Dot, Bar the line
        /// 'pieces Bar - Dot' gives 1, -1, 0. An unknown name also yields -1, the random piece, but
        /// is recorded as a problem.
        /// </summary>
        static int[] Pieces(Reader r, int line, string[] args, IReadOnlyList<string> names)
        {
            var ids = new[] { -1, -1, -1 };
            if (args.Length != 3) { r.Fail(line, "pieces names the three tray slots: a piece or '-' each"); return ids; }
            for (int s = 0; s < 3; s++)
            {
                if (args[s] == RANDOM_PIECE.ToString()) continue;
                int id = -1;
                for (int k = 0; k < names.Count; k++)
                    if (names[k] == args[s]) { id = k; break; }
                if (id < 0) r.Fail(line, $"no piece '{args[s]}'");
                ids[s] = id;
            }
            return ids;
        }

        // "target Gem 10" (the definition's one bar sprite) or "target Fruit Gem=4 Flower=2".
        static void AddTarget(Reader r, int line, string[] args, ItemCatalogue catalogue, BlockLevel level)
        {
            if (args.Length < 2) { r.Fail(line, "target needs a definition and a count"); return; }
            var definition = catalogue.TargetDefinition(args[0]);
            if (definition == null) { r.Fail(line, $"no target definition '{args[0]}'"); return; }
            // The index counts the targets accepted so far, so it follows the order of the target
            // lines.
            var target = new Target { index = level.targets.Count, target = definition };
            if (args.Length == 2 && TryNumber(args[1], out int plain))
            {
                // A bare number does not say which sprite it is for, so it is accepted only when
                // exactly one sprite is marked for the bar.
                var ui = definition.targetSprites.FindAll(s => s.uiSprite);
                if (ui.Count != 1) { r.Fail(line, $"'{definition.name}' has {ui.Count} bar sprites; say which: item=count"); return; }
                if (plain < 1) { r.Fail(line, "a target count is at least 1"); return; }
                // The amount goes to the sprite's position among all the definition's sprites, not
                // among the bar ones: if the bar sprite is third, values[2] is set.
                target.count.values[definition.targetSprites.IndexOf(ui[0])] = plain;
            }
            else
            {
                foreach (var pair in args[1..])
                {
                    var parts = pair.Split('=');
                    int at = parts.Length == 2 ? ItemCatalogue.SpriteIndex(definition, parts[0]) : -1;
                    // The order matters: at is 0 or more only when the pair split into exactly two
                    // parts, so parts[1] exists when it is read. 'Gem', 'Gem=0' and 'Gem=4=1' are
                    // all refused.
                    if (at < 0 || !TryNumber(parts[1], out int n) || n < 1)
                    {
                        r.Fail(line, $"'{pair}' is not item=count for a sprite of '{definition.name}'");
                        continue;
                    }
                    // Sprites the line leaves out keep the amount 0, and a sprite named twice
                    // keeps the last amount.
                    target.count.values[at] = n;
                }
            }
            level.targets.Add(target);
        }

        static void BuildBoard(Reader r, BlockLevel level, List<(int line, string row)> board, List<(int line, string row)> ice,
            ItemCatalogue catalogue)
        {
            // One number serves as both height and width, as boards are square. The shape checks
            // return at once, because the loops below index rows and columns up to n without
            // checking again.
            int n = board.Count;
            if (Array.IndexOf(Widths, n) < 0) { r.Fail(board[0].line, $"the board has {n} rows; a level board is 8 or 9 rows of 8 or 9 cells"); return; }
            foreach (var (line, row) in board)
                if (row.Length != n) { r.Fail(line, $"{row.Length} cells in this row, the board is {n} wide"); return; }
            if (ice != null)
            {
                if (ice.Count != n) { r.Fail(ice[0].line, $"the ice grid has {ice.Count} rows, the board {n}"); return; }
                foreach (var (line, row) in ice)
                    if (row.Length != n) { r.Fail(line, $"{row.Length} cells in this ice row, the board is {n} wide"); return; }
            }

            level.width = n;
            level.Blocks = BlockLevel.NewBlocks(n * n);
            // File line i (from the top) is row n - 1 - i of the record.
            int Index(int fileRow, int column) => (n - 1 - fileRow) * n + column;
            // Marks, by record index, the cells a large item reaches beyond its anchor. They keep
            // type None and no template, so the item is stored once, on the anchor.
            var covered = new bool[n * n];

            for (int i = 0; i < n; i++)
            {
                var (line, row) = board[i];
                for (int c = 0; c < n; c++)
                {
                    char symbol = row[c];
                    var cell = level.Blocks[Index(i, c)];
                    // The scan runs from the top left, so the anchor is met first; without the
                    // covered test the item's other cells would each start another large item.
                    if (symbol == EMPTY || covered[Index(i, c)]) continue;
                    if (symbol == BLOCK) { cell.type = BlocksTypes.BaseBlock; continue; }
                    var item = catalogue.BySymbol(symbol, overlay: false, out int layers);
                    if (item == null) { r.Fail(line, $"'{symbol}' in column {c + 1} is no item (see the legend)"); continue; }
                    cell.type = BlocksTypes.Item;
                    cell.template = item;
                    // For a layered item with symbols 'abc', 'b' gives 2; kinds without layers get
                    // 0.
                    cell.layer = layers;
                    cell.size = new IntPair(item.width, item.height);
                    if (item.width == 1 && item.height == 1) continue;
                    // A large item is drawn whole; it is anchored on its top-left cell and reaches right and down.
                    for (int dy = 0; dy < item.height; dy++)
                        for (int dx = 0; dx < item.width; dx++)
                        {
                            int fr = i + dy, fc = c + dx;
                            // The edge tests come first, so the row and column exist when the
                            // symbol is read. The covered test stops two large items of the same
                            // symbol from sharing a cell.
                            if (fr >= n || fc >= n || board[fr].row[fc] != symbol || covered[Index(fr, fc)])
                            {
                                r.Fail(line, $"the {item.name} at column {c + 1} needs a whole {item.width}x{item.height} square of '{symbol}'");
                                // The break leaves only the inner loop; this ends the outer one
                                // too, so an anchor reports at most one problem.
                                dy = item.height;
                                break;
                            }
                            if (dx > 0 || dy > 0) covered[Index(fr, fc)] = true;
                        }
                }
            }

            if (ice == null) return;
            // Runs after the whole board is placed, because the cell's type decides where the
            // overlay is stored.
            for (int i = 0; i < n; i++)
            {
                var (line, row) = ice[i];
                for (int c = 0; c < n; c++)
                {
                    char symbol = row[c];
                    if (symbol == EMPTY) continue;
                    // Only overlays are searched here, and the catalogue keeps their symbols apart
                    // from item symbols, so one character may mean an item on the board and an
                    // overlay in this grid.
                    var overlay = catalogue.BySymbol(symbol, overlay: true, out int layers);
                    if (overlay == null) { r.Fail(line, $"'{symbol}' in column {c + 1} of the ice grid is no overlay"); continue; }
                    int index = Index(i, c);
                    var cell = level.Blocks[index];
                    // On a plain block the overlay takes the template field and the type becomes
                    // Overlap; on an item, template keeps the item and the overlay goes to
                    // overlapBlockObject. Both put the layer count in overlapLayer. Cells covered
                    // by a large item still have type None and are refused.
                    if (cell.type == BlocksTypes.BaseBlock)
                    {
                        cell.type = BlocksTypes.Overlap;
                        cell.template = overlay;
                        cell.overlapLayer = layers;
                    }
                    else if (cell.type == BlocksTypes.Item && cell.size.x == 1 && cell.size.y == 1)
                    {
                        cell.overlapBlockObject = overlay;
                        cell.overlapLayer = layers;
                    }
                    else r.Fail(line, $"{overlay.name} in column {c + 1} lies on a block '#' or a one-cell item, not on {(covered[index] || cell.size.x > 1 ? "a large item" : "an empty cell")}");
                }
            }
        }
    }
}
