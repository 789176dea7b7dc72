using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Blockwise.Engine;
using Blockwise.Rules;

/// <summary>
/// The rules on the 9x9 board three ways, in one process: the game's scene objects (the pieces' fit tests, the
/// dealer's lost-game test, the bot's choice), the rules core alone, and a plain bitboard written here as the
/// floor. Fit test of a three-piece tray on an empty
/// board; the lost-game test on a board where nothing fits (every position tried); one decision of the
/// autoplay bot on a half-full board. Target: the game within 20x of the floor for the fit and lost-game tests.
/// </summary>
public static class RulesBench
{
    static readonly string[] FitTray = { "square3", "line5_h", "T_0" };
    static readonly string[] LostTray = { "square2", "line3_h", "L_0" };
    static readonly string[] BotTray = { "corner_big_0", "line4_v", "Z_1" };

    public static void Run()
    {
        var set = PieceTemplateBuilder.LoadSet(null, false);
        int Id(string name) => set.FindIndex(t => t.name == name);
        var templates = TemplateSet.FromAuthored(false, set.Select(t => t.blocks));
        var shape = BoardShape.Square9;

        var empty = CellSet.Empty;
        // Every other cell taken: no two free cells side by side, so no piece of two blocks or more fits.
        var checkers = CellSet.Of(shape.ActiveCells.Where(i => (shape.RowOf(i) + shape.ColumnOf(i)) % 2 == 0));
        var random = new Random(3);
        var halfFull = CellSet.Empty;
        foreach (int i in shape.ActiveCells)
            if (random.NextDouble() < 0.4) halfFull = halfFull.With(i);
        halfFull &= ~shape.CellsOf(BoardRules.FullLines(shape, halfFull));

        var rows = new List<(string what, double game, double core, double floor)>();
        rows.Add(Measure("fit test of a 3-piece tray, empty 9x9", templates, shape, empty, FitTray.Select(Id).ToArray(), Operation.Fit));
        rows.Add(Measure("lost-game test, every position tried", templates, shape, checkers, LostTray.Select(Id).ToArray(), Operation.Lost));
        rows.Add(Measure("autoplay bot, one decision", templates, shape, halfFull, BotTray.Select(Id).ToArray(), Operation.Bot));

        Console.WriteLine("rules on the 9x9 board (µs per operation; ratios to the plain bitboard of this run):");
        Console.WriteLine($"  {"operation",-40} {"the game",9} {"core",9} {"floor",9} {"game/floor",11} {"core/floor",11}");
        foreach (var (what, game, core, floor) in rows)
            Console.WriteLine($"  {what,-40} {game,9:0.000} {core,9:0.000} {floor,9:0.000} {game / floor,10:0}x {core / floor,10:0.0}x");
        Console.WriteLine("  target: game/floor at most 20x for the fit and lost-game tests");
    }

    enum Operation { Fit, Lost, Bot }

    static (string, double, double, double) Measure(string what, TemplateSet templates, BoardShape shape, CellSet board, int[] tray, Operation op)
    {
        var trayWithHold = tray.Append(TrayRules.EMPTY).ToArray();
        var floor = new PlainBitboard(templates, tray, board);

        // The answers must agree before the times mean anything.
        bool coreFits = tray.Any(id => templates.On(shape, id).FitsAnywhere(board));
        var best = MoveSearch.Best(templates, shape, board, trayWithHold);
        if (coreFits != floor.AnyFits() || best.Score != floor.BestScore())
            throw new InvalidOperationException($"{what}: the core and the floor disagree");

        var scene = new SceneAnswers(shape, board, tray);
        if (scene.Fits() != coreFits || (op == Operation.Bot && scene.BotScore() != best.Score))
            throw new InvalidOperationException($"{what}: the game and the core disagree");

        Func<bool> game = op switch
        {
            Operation.Fit => scene.Fits,
            Operation.Lost => () => !scene.Lost(),
            _ => () => scene.BotScore() > 0,
        };
        Func<bool> core = op switch
        {
            Operation.Fit => () =>
            {
                foreach (int id in tray)
                    if (templates.On(shape, id).FitsAnywhere(board)) return true;
                return false;
            },
            Operation.Lost => () => TrayRules.IsLost(templates, shape, board, trayWithHold),
            _ => () => MoveSearch.Best(templates, shape, board, trayWithHold).Found,
        };
        Func<bool> plain = op switch
        {
            Operation.Fit => floor.AnyFits,
            Operation.Lost => () => !floor.AnyFits(),
            _ => () => floor.BestScore() > int.MinValue,
        };
        return (what, Micros(game), Micros(core), Micros(plain));
    }

    /// <summary>
    /// µs per call: the median of five runs of about 0.2 s each, after half a second of warming up, so that
    /// every side runs its fully compiled code.
    /// </summary>
    static double Micros(Func<bool> op)
    {
        int sink = 0;
        var sw = Stopwatch.StartNew();
        long calls = 0;
        while (sw.Elapsed.TotalSeconds < 0.5) { sink += op() ? 1 : 0; calls++; }
        long batch = Math.Max(1, (long)(calls * 0.4));
        var runs = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            sw.Restart();
            for (long i = 0; i < batch; i++) sink += op() ? 1 : 0;
            sw.Stop();
            runs.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / batch);
        }
        GC.KeepAlive(sink);
        runs.Sort();
        return runs[2];
    }

    /// <summary>The game's scene with the board shown and the tray dealt: its pieces' fit tests, its lost-game test and its bot.</summary>
    sealed class SceneAnswers
    {
        readonly Piece[] pieces;
        readonly PlayingManager play;
        readonly Func<PlayingManager, object> chooseMove;
        readonly Func<bool> trayIsLost;

        public SceneAnswers(BoardShape shape, CellSet board, int[] tray)
        {
            CoreBench.NewGame(shape.Type, GameMode.CLASSIC, false);
            play = PlayingManager.Instance;
            var cells = play.GetCurrentBoard;
            foreach (int i in shape.ActiveCells)
            {
                var cell = cells.VisibleBlock(i, board.Contains(i));
                play.gridInGame[cell.x, cell.y] = board.Contains(i) ? cell : null;
            }
            PieceManager.Instance.Undo(tray.Append(TrayRules.EMPTY).ToArray());
            pieces = PieceManager.Instance.piecesInGame.Where(p => p != null).ToArray();
            var holder = new GameObject("Bot");
            holder.SetActive(false);
            var bot = holder.AddComponent<AutoPlayer>();
            chooseMove = typeof(AutoPlayer).GetMethod("ChooseMove", BindingFlags.NonPublic | BindingFlags.Instance)
                .CreateDelegate<Func<PlayingManager, object>>(bot);
            trayIsLost = typeof(PieceManager).GetMethod("TrayIsLost", BindingFlags.NonPublic | BindingFlags.Instance)
                .CreateDelegate<Func<bool>>(PieceManager.Instance);
        }

        /// <summary>The dealer's lost-game test after each piece's fit test, as its routine runs them.</summary>
        public bool Lost()
        {
            foreach (var p in pieces) p.CheckPieceCanPlaceBoard();
            return trayIsLost();
        }

        public bool Fits()
        {
            bool any = false;
            foreach (var p in pieces)
            {
                p.CheckPieceCanPlaceBoard();
                any |= p.CanSeleted;
            }
            return any;
        }

        public int BotScore()
        {
            var move = chooseMove(play);
            return move == null ? int.MinValue : (int)move.GetType().GetField("score").GetValue(move);
        }
    }

    /// <summary>
    /// The floor: a 9x9 board in one 128-bit integer, each piece a mask at the corner of its box shifted to
    /// every offset where the box lies on the board, the bot's worth counted with shifts and masks.
    /// </summary>
    sealed class PlainBitboard
    {
        const int N = 9;
        readonly UInt128[] masks;
        readonly int[][] offsets;
        readonly UInt128[] rowMasks = new UInt128[N], columnMasks = new UInt128[N];
        readonly UInt128 bottom, top, left, right;

        readonly UInt128 board;

        public PlainBitboard(TemplateSet templates, int[] tray, CellSet occupied)
        {
            foreach (int i in occupied) board |= UInt128.One << i;
            for (int r = 0; r < N; r++)
                for (int c = 0; c < N; c++)
                {
                    rowMasks[r] |= UInt128.One << (r * N + c);
                    columnMasks[c] |= UInt128.One << (r * N + c);
                }
            bottom = rowMasks[0]; top = rowMasks[N - 1]; left = columnMasks[0]; right = columnMasks[N - 1];
            masks = new UInt128[tray.Length];
            offsets = new int[tray.Length][];
            for (int s = 0; s < tray.Length; s++)
            {
                var blocks = templates[tray[s]].Authored;
                int c0 = blocks.Min(b => b.column), r0 = blocks.Min(b => b.row);
                int w = blocks.Max(b => b.column) - c0 + 1, h = blocks.Max(b => b.row) - r0 + 1;
                foreach (var (column, row) in blocks) masks[s] |= UInt128.One << ((row - r0) * N + column - c0);
                var list = new List<int>();
                for (int x = 0; x + h <= N; x++)
                    for (int y = 0; y + w <= N; y++) list.Add(x * N + y);
                offsets[s] = list.ToArray();
            }
        }

        public bool AnyFits()
        {
            for (int s = 0; s < masks.Length; s++)
                foreach (int off in offsets[s])
                    if ((board & (masks[s] << off)) == 0) return true;
            return false;
        }

        public int BestScore()
        {
            int best = int.MinValue;
            for (int s = 0; s < masks.Length; s++)
                foreach (int off in offsets[s])
                {
                    var placed = masks[s] << off;
                    if ((board & placed) != 0) continue;
                    var after = board | placed;
                    int lines = 0, height = 0;
                    for (int r = 0; r < N; r++)
                    {
                        var row = placed & rowMasks[r];
                        if (row == 0) continue;
                        height += r * Count(row);
                        if ((after & rowMasks[r]) == rowMasks[r]) lines++;
                    }
                    for (int c = 0; c < N; c++)
                        if ((placed & columnMasks[c]) != 0 && (after & columnMasks[c]) == columnMasks[c]) lines++;
                    int contact = Count(placed & bottom) + Count(placed & top) + Count(placed & left) + Count(placed & right)
                        + Count((placed << N) & board) + Count((placed >> N) & board)
                        + Count(((placed & ~right) << 1) & board) + Count(((placed & ~left) >> 1) & board);
                    int score = lines * 1000 + contact * 10 - height;
                    if (score > best) best = score;
                }
            return best;
        }

        static int Count(UInt128 v) => (int)UInt128.PopCount(v);
    }
}
