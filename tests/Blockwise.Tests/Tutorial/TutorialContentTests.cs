/*
 * Checks that the authored tutorial steps of three boards can be solved, and that a malformed step
 * is refused with a fitting reason. TutorialContent gets the template names and block offsets of
 * the piece set that belongs to the board, square or hexagonal, and yields either plans or a
 * problem text. Lines works out the rows, columns and slants from the board's width and shape, and
 * the first test uses them to judge each plan. Cell indices are x * width + y throughout.
 */
namespace Blockwise.Tests.Tutorial;

public class TutorialContentTests
{
    static List<PieceTemplateData> Set(bool hexa) => PieceTemplateBuilder.LoadSet(null, hexa);

    /// <summary>
    /// A name's position in this list is its template id, because CellsOf indexes the same set by
    /// id; both must be built with the same flag.
    /// </summary>
    static List<string> Names(bool hexa) => Set(hexa).Select(t => t.name).ToList();

    // A template's blocks as (row, column) steps from its anchor, as the built pieces have them.
    static Func<int, IReadOnlyList<(int row, int column)>> CellsOf(bool hexa)
    {
        // The set is loaded once and captured, so each call of the returned function only indexes
        // it; an unknown id throws.
        var set = Set(hexa);
        return id => PieceTemplateBuilder.AnchoredCells(set[id].blocks, hexa).Select(c => (c.row, c.column)).ToList();
    }

    static List<TutorialStepPlan> Load(BoardType board, Scene scene = null)
    {
        bool hexa = board == BoardType.Hexa;
        return TutorialContent.Load(scene, board, Names(hexa), CellsOf(hexa));
    }

    /// <summary>The lines of a board as lists of cell indices: rows and columns, or rows and both slants.</summary>
    static List<List<int>> Lines(BoardType board)
    {
        int n = BoardBuilder.WidthOf(board);
        bool hexa = board == BoardType.Hexa;
        bool Inside(int x, int y) => !hexa || BoardBuilder.InHexagon(x, y);
        var lines = new List<List<int>>();
        for (int k = 0; k < n; k++)
        {
            lines.Add(Enumerable.Range(0, n).Where(y => Inside(k, y)).Select(y => k * n + y).ToList());
            lines.Add(Enumerable.Range(0, n).Where(x => Inside(x, k)).Select(x => x * n + k).ToList());
        }
        // The cells of a slant share the sum x + y = s, which runs from 0 to 2(n - 1). With n = 9
        // and s = 8, x = 3 gives y = 5 and the index 3 * 9 + 5 = 32.
        if (hexa)
            for (int s = 0; s <= 2 * (n - 1); s++)
                lines.Add(Enumerable.Range(0, n).Where(x => s - x >= 0 && s - x < n && Inside(x, s - x)).Select(x => x * n + s - x).ToList());
        // Slants that miss the hexagon come out empty and must go: All is true for an empty list,
        // so such a line would count as full before any placement.
        return lines.Where(l => l.Count > 0).ToList();
    }

    public static TheoryData<BoardType> Boards => new() { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa };

    [Theory]
    [MemberData(nameof(Boards))]
    public void EveryAuthoredStepIsSoundAndItsPlacementClearsALine(BoardType board)
    {
        var errors = new List<string>();
        // Warnings and worse are collected, so a complaint logged while the steps load fails the
        // test together with its text.
        var host = new HeadlessHost(new SceneOptions { LogSink = (level, text) => { if (level >= LogLevel.Warning) errors.Add(text); } }, _ => { });
        var plans = Load(board, host.Scene);
        Assert.Empty(errors);
        Assert.Equal(3, plans.Count);
        var lines = Lines(board);
        foreach (var plan in plans)
        {
            var filled = Enumerable.Range(0, plan.filled.Length).Where(i => plan.filled[i]).ToHashSet();
            Assert.Empty(filled.Intersect(plan.targets));
            // No line is full before the placement, and at least one through the targets is after it.
            Assert.DoesNotContain(lines, l => l.All(filled.Contains));
            // Models the moment between the drop and the clearing, when a completed line is still
            // whole.
            var after = filled.Union(plan.targets).ToHashSet();
            Assert.Contains(lines, l => l.All(after.Contains) && l.Intersect(plan.targets).Any());
            Assert.InRange(plan.handSlot, 0, 2);
            Assert.True(plan.piecesID[plan.handSlot] >= 0);
        }
    }

    /// <summary>
    /// The tray holds one horizontal piece of three in its middle slot, so cases built with this
    /// differ in their rows alone.
    /// </summary>
    static TutorialStepRecord Square8(params string[] rows) => new()
    {
        name = "test",
        pieces = new[] { "", "line3_h", "" },
        rows = rows,
    };

    /// <summary>
    /// "#" is a filled cell, "o" a target and "." a free one. The last text is row 0: five filled
    /// cells and three targets make the full 8, and line3_h covers the targets exactly.
    /// </summary>
    static readonly string[] GoodRows =
    {
        "........", "........", "........", "........", "........", "........", "........", "#####ooo",
    };

    /// <summary>
    /// Each entry pairs a piece of the expected message with a step that breaks one rule and keeps
    /// the others. The row "####oooo", for example, has the right 8 positions, but its four targets
    /// are too many for a piece of three.
    /// </summary>
    public static TheoryData<string, TutorialStepRecord> Broken => new()
    {
        { "7 rows", Square8(GoodRows.Skip(1).ToArray()) },
        { "row 0 has 7 positions", Square8(GoodRows.Take(7).Append("#####oo").ToArray()) },
        { "'x' at (0, 0)", Square8(GoodRows.Take(7).Append("x####ooo").ToArray()) },
        { "no target cells", Square8(GoodRows.Take(7).Append("#####...").ToArray()) },
        { "no tray piece covers exactly", Square8(GoodRows.Take(7).Append("####oooo").ToArray()) },
        { "blank; write '.'", Square8(GoodRows.Take(7).Append("#### ooo").ToArray()) },
        { "no piece template 'wiggle'", new TutorialStepRecord { pieces = new[] { "wiggle", "", "" }, rows = GoodRows } },
        { "2 tray entries", new TutorialStepRecord { pieces = new[] { "", "line3_h" }, rows = GoodRows } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenStepIsRefusedWithItsReason(string reason, TutorialStepRecord step)
    {
        // A refusal comes back as a null plan with the reason in the out parameter, not as an
        // exception.
        var plan = TutorialContent.Check(step, BoardType.Classic_8x8, Names(false), CellsOf(false), out var problem);
        Assert.Null(plan);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void OnTheHexagonalBoardBlocksOutsideTheHexagonAreRefused()
    {
        var good = Load(BoardType.Hexa)[0];
        Assert.NotNull(good);
        // Row 8 (the first text row) has positions 0 to 4 inside; position 8 lies outside.
        var rows = new[] { ".....   #", "......   ", ".......  ", "#....... ", "######ooo", " ##......", "  ..#....", "   ......", "    ....." };
        var step = new TutorialStepRecord { pieces = new[] { "", "line3_row", "" }, rows = rows };
        Assert.Null(TutorialContent.Check(step, BoardType.Hexa, Names(true), CellsOf(true), out var problem));
        Assert.Contains("outside the board", problem);
        // The step shares this array, so emptying the one stray position changes the step as well;
        // that it is now accepted proves that the block outside was the only fault.
        rows[0] = ".....    ";
        Assert.NotNull(TutorialContent.Check(step, BoardType.Hexa, Names(true), CellsOf(true), out problem));
    }
}
