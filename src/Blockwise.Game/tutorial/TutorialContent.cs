using Blockwise.Engine;

/// <summary>The authored tutorial of one board family (content/tutorial/*.json).</summary>
public class TutorialStepSet
{
    /// <summary>"8x8", "9x9" or "hexa".</summary>
    public string board = "";
    public List<TutorialStepRecord> steps = new();
}

/// <summary>
/// One authored step. <see cref="rows"/> draw the board as the player sees it, top row first, one character
/// per position: '#' a block, 'o' a cell the piece must cover, '.' an empty cell, ' ' a position outside the
/// hexagon. <see cref="pieces"/> names the template in each of the three tray slots ("" for none).
/// </summary>
public class TutorialStepRecord
{
    public string name = "";
    public string[] pieces = Array.Empty<string>();
    public string[] rows = Array.Empty<string>();
}

/// <summary>A step read from the content, checked against its board and template set.</summary>
public sealed class TutorialStepPlan
{
    public string name = "";
    /// <summary>Per cell index (row x board width + column): starts with a block.</summary>
    public bool[] filled = Array.Empty<bool>();
    /// <summary>Cell indices the piece must cover.</summary>
    public List<int> targets = new();
    public int[] piecesID = { -1, -1, -1 };
    /// <summary>The tray slot whose piece covers the targets.</summary>
    public int handSlot = -1;
}

/// <summary>Reads and checks the tutorial content. A broken step is logged and left out; the others stay.</summary>
public static class TutorialContent
{
    public const string CLASSIC_8_PATH = "tutorial/classic8";
    public const string CLASSIC_9_PATH = "tutorial/classic9";
    public const string HEXA_PATH = "tutorial/hexa";
    public const int TRAY_SLOTS = 3;

    public static string PathFor(BoardType board) => board switch
    {
        BoardType.Classic_8x8 => CLASSIC_8_PATH,
        BoardType.Classic_10x10 => CLASSIC_9_PATH,
        _ => HEXA_PATH,
    };

    static string BoardWord(BoardType board) => board switch
    {
        BoardType.Classic_8x8 => "8x8",
        BoardType.Classic_10x10 => "9x9",
        _ => "hexa",
    };

    /// <summary>
    /// The steps for a board: <paramref name="names"/> are the template names by id and
    /// <paramref name="cellsOf"/> gives a template's blocks as (row, column) steps from its anchor cell.
    /// </summary>
    public static List<TutorialStepPlan> Load(Scene scene, BoardType board, IReadOnlyList<string> names,
        Func<int, IReadOnlyList<(int row, int column)>> cellsOf)
    {
        string path = PathFor(board);
        var log = scene?.Log;
        var set = (scene?.Resources() ?? new ResourceLoader(null, log)).Load<TutorialStepSet>(path);
        var plans = new List<TutorialStepPlan>();
        if (set == null)
        {
            log?.Error($"tutorial '{path}' is missing or unreadable; that board has no tutorial");
            return plans;
        }
        if (!string.IsNullOrEmpty(set.board) && set.board != BoardWord(board))
            log?.Error($"tutorial '{path}' is for the {set.board} board, not {BoardWord(board)}");
        for (int i = 0; i < set.steps.Count; i++)
        {
            var plan = Check(set.steps[i], board, names, cellsOf, out string problem);
            if (plan == null)
            {
                log?.Error($"tutorial step {i} of '{path}' is left out: {problem}");
                continue;
            }
            plans.Add(plan);
        }
        return plans;
    }

    /// <summary>The step as a plan, or null with the reason.</summary>
    public static TutorialStepPlan Check(TutorialStepRecord step, BoardType board, IReadOnlyList<string> names,
        Func<int, IReadOnlyList<(int row, int column)>> cellsOf, out string problem)
    {
        problem = null;
        if (step == null) { problem = "no record"; return null; }
        int n = BoardBuilder.WidthOf(board);
        bool hexa = board == BoardType.Hexa;
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < n && y < n && (!hexa || BoardBuilder.InHexagon(x, y));

        var rows = step.rows ?? Array.Empty<string>();
        if (rows.Length != n) { problem = $"{rows.Length} rows, the board has {n}"; return null; }
        var plan = new TutorialStepPlan { name = step.name ?? "", filled = new bool[n * n] };
        for (int i = 0; i < n; i++)
        {
            var text = rows[i] ?? "";
            int x = n - 1 - i;
            if (text.Length != n) { problem = $"row {x} has {text.Length} positions, not {n}"; return null; }
            for (int y = 0; y < n; y++)
            {
                char c = text[y];
                if (c == ' ')
                {
                    if (Inside(x, y)) { problem = $"cell ({x}, {y}) is blank; write '.' for an empty cell"; return null; }
                    continue;
                }
                if (c != '#' && c != 'o' && c != '.') { problem = $"'{c}' at ({x}, {y}) is not one of # o . or a blank"; return null; }
                if (!Inside(x, y))
                {
                    if (c == '.') continue;
                    problem = $"({x}, {y}) is outside the board";
                    return null;
                }
                if (c == '#') plan.filled[x * n + y] = true;
                if (c == 'o') plan.targets.Add(x * n + y);
            }
        }
        if (plan.targets.Count == 0) { problem = "no target cells ('o')"; return null; }

        var pieces = step.pieces ?? Array.Empty<string>();
        if (pieces.Length != TRAY_SLOTS) { problem = $"{pieces.Length} tray entries, not {TRAY_SLOTS}"; return null; }
        for (int s = 0; s < TRAY_SLOTS; s++)
        {
            var name = pieces[s] ?? "";
            if (name.Length == 0) continue;
            int id = -1;
            for (int k = 0; k < names.Count; k++)
                if (names[k] == name) { id = k; break; }
            if (id < 0) { problem = $"no piece template '{name}'"; return null; }
            plan.piecesID[s] = id;
        }

        var wanted = new HashSet<int>(plan.targets);
        for (int s = 0; s < TRAY_SLOTS && plan.handSlot < 0; s++)
        {
            int id = plan.piecesID[s];
            if (id < 0) continue;
            if (CoversExactly(cellsOf(id), wanted, n, Inside)) plan.handSlot = s;
        }
        if (plan.handSlot < 0) { problem = "no tray piece covers exactly the target cells"; return null; }
        return plan;
    }

    /// <summary>Whether the piece, anchored on some cell, covers exactly the wanted cells.</summary>
    public static bool CoversExactly(IReadOnlyList<(int row, int column)> blocks, HashSet<int> wanted, int n, Func<int, int, bool> inside)
    {
        if (blocks == null || blocks.Count != wanted.Count) return false;
        for (int ax = 0; ax < n; ax++)
            for (int ay = 0; ay < n; ay++)
            {
                bool all = true;
                foreach (var (row, column) in blocks)
                {
                    int x = ax + row, y = ay + column;
                    if (!inside(x, y) || !wanted.Contains(x * n + y)) { all = false; break; }
                }
                if (all) return true;
            }
        return false;
    }
}
