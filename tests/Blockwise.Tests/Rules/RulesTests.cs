using Blockwise.Rules;
using static Blockwise.Tests.Rules.BoardPicture;

namespace Blockwise.Tests.Rules;

/// <summary>The rules core on boards drawn as text: fits, lines, clears and points, the lost game, the fall, the hole search.</summary>
public class RulesTests
{
    const string Empty8 = "........\n........\n........\n........\n........\n........\n........\n........";

    const string EmptyHex = """
            . . . . .
           . . . . . .
          . . . . . . .
         . . . . . . . .
        . . . . . . . . .
         . . . . . . . .
          . . . . . . .
           . . . . . .
            . . . . .
        """;

    public static TheoryData<string, string, string, string> Fits => new()
    {
        // Board, piece, the board drawn with an 'o' on every anchor where the piece goes.
        {
            "8", """
            ########
            ########
            ########
            ########
            ########
            ########
            ..######
            ..######
            """, "square2", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            o.......
            """
        },
        {
            // The anchor of a bent piece is its box's middle, here a blocked cell; the piece still goes.
            "8", """
            ...#####
            ##.#####
            ##.#####
            ########
            ########
            ########
            ########
            ########
            """, "corner_big_2", """
            ........
            .o......
            ........
            ........
            ........
            ........
            ........
            ........
            """
        },
        {
            // A line of five needs five in a row: the gap of four in row 3 takes none.
            "8", """
            ########
            ########
            ########
            ........
            ####....
            ########
            ########
            ########
            """, "line5_h", """
            ........
            ........
            ........
            ..oooo..
            ........
            ........
            ........
            ........
            """
        },
        {
            // On the hexagon the rows shorten towards the top and bottom: a row line of five fits once in the
            // shortest rows, five times across the middle one.
            "hex", EmptyHex, "line5_row", """
                . . o . .
               . . o o . .
              . . o o o . .
             . . o o o o . .
            . . o o o o o . .
             . . o o o o . .
              . . o o o . .
               . . o o . .
                . . o . .
            """
        },
        {
            // Along the hexagon's upper-left side, a slanted line whose positions run on outside it.
            "hex", """
                # # # # #
               # # # # # #
              . # # # # # #
             . # # # # # # #
            . # # # # # # # #
             # # # # # # # #
              # # # # # # #
               # # # # # #
                # # # # #
            """, "line3_cross1", """
                . . . . .
               . . . . . .
              . . . . . . .
             o . . . . . . .
            . . . . . . . . .
             . . . . . . . .
              . . . . . . .
               . . . . . .
                . . . . .
            """
        },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void APieceGoesOnExactlyTheAnchorsWhereEveryCellItCoversIsFree(string board, string picture, string piece, string anchors)
    {
        var shape = Shape(board);
        var state = Board(shape, picture);
        var placements = Piece(shape, piece);
        var expected = Marked(shape, anchors, "o");
        Assert.Equal(expected, placements.FittingAnchors(state.Occupied));
        Assert.Equal(!expected.IsEmpty, placements.FitsAnywhere(state.Occupied));
        Assert.Equal(expected.First, placements.FirstFit(state.Occupied));
        foreach (int a in shape.ActiveCells) Assert.Equal(expected.Contains(a), placements.Fits(state.Occupied, a));
    }

    public static TheoryData<string, string, string, int, int, string, int, int, int> Placements => new()
    {
        // Board, piece, anchor (x, y), the board after the clear, points, listed cells, lines as the game counts them.
        {
            // A row and a column through the same cell: 15 cells, each once.
            "8", """
            .......#
            .......#
            .......#
            .......#
            .......#
            .......#
            ........
            ######..
            """, "corner_small_3", 0, 6, """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """, 3 + 15, 15, 2
        },
        {
            // Two rows and two columns of the 9x9 board: 32 cells, the four crossings once.
            "9", """
            .......##
            .......##
            .......##
            .......##
            .......##
            .......##
            .......##
            #######..
            #######..
            """, "square2", 0, 7, """
            .........
            .........
            .........
            .........
            .........
            .........
            .........
            .........
            .........
            """, 4 + 32, 32, 4
        },
        {
            // Nothing completed: only the placement scores.
            "8", Empty8, "T_0", 3, 3, """
            ........
            ........
            ........
            ..###...
            ...#....
            ........
            ........
            ........
            """, 4, 0, 0
        },
        {
            // The hexagon's bottom row is full once its five cells are: the row lists its nine positions,
            // the five in play score.
            "hex", """
                . . . . .
               . . . . . .
              . . . . . . .
             . . . . . . . .
            . . . . . . . . .
             . . . . . . . .
              . . . . . . .
               . . . . . .
                # # # # .
            """, "single", 0, 8, EmptyHex, 1 + 5, 9, 1
        },
        {
            // A slanted line (constant column) and the row through the placed cell at once; the cell they
            // share is listed once.
            "hex", """
                # . . . .
               # . . . . .
              # . . . . . .
             # . . . . . . .
            . # # # # # # # #
             . . . . . . . .
              . . . . . . .
               . . . . . .
                . . . . .
            """, "single", 4, 0, """
                . . . . .
               . . . . . .
              . . . . . . .
             . . . . . . . .
            . . . . . . . . .
             . . . . . . . .
              . . . . . . .
               . . . . . .
                . . . . .
            """, 1 + 9 + 4, 13, 1
        },
        {
            // The other slanted direction (constant x + y), from the top-right corner down to the middle row.
            "hex", """
                . # # # .
               . . . . . #
              . . . . . . #
             . . . . . . . #
            . . . . . . . . #
             . . . . . . . .
              . . . . . . .
               . . . . . .
                . . . . .
            """, "single", 8, 4, """
                . # # # .
               . . . . . .
              . . . . . . .
             . . . . . . . .
            . . . . . . . . .
             . . . . . . . .
              . . . . . . .
               . . . . . .
                . . . . .
            """, 1 + 5, 5, 1
        },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void APlacementClearsTheLinesItCompletesAndScoresEveryBlockAndEveryClearedCell(
        string board, string picture, string piece, int x, int y, string after, int points, int listed, int lines)
    {
        var shape = Shape(board);
        var state = Board(shape, picture);
        var result = BoardRules.Play(state, Piece(shape, piece), shape.Index(x, y));
        Assert.Equal(Normal(shape, after), Draw(state));
        Assert.Equal(points, result.Points);
        Assert.Equal(listed, result.Clear.ListedCount);
        Assert.Equal(lines, result.Clear.Lines(shape.Side));
        Assert.Equal(result.Clear.Points == 0, result.Lines == 0);
        Assert.Equal(0u, BoardRules.FullLines(shape, state.Occupied));
    }

    [Fact]
    public void APieceThatDoesNotFitIsNotPlaced()
    {
        var shape = BoardShape.Square8;
        var state = Board(shape, Empty8.Remove(0, 1).Insert(0, "#"));
        var square = Piece(shape, "square2");
        // Off the board to the right, and over the block in the top-left corner.
        Assert.Throws<InvalidOperationException>(() => state.Place(square, shape.Index(0, 7)));
        Assert.Throws<InvalidOperationException>(() => state.Place(square, shape.Index(6, 0)));
        Assert.Equal(CellSet.Of(shape.Index(7, 0)), state.Blocks);
    }

    public static TheoryData<string, string, string, string, string, string, string> ItemClears => new()
    {
        // Board, ice, rows cleared in turn (x values), the board and the ice after, items used up in order.
        {
            // Ice on a block takes the clear and goes; the block stays, then goes with the next clear.
            "8", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ###g####
            """, """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            1..2....
            """, "0", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            #..g....
            """, """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ...1....
            """, "Ice"
        },
        {
            // Two layers of ice over a gem: two clears for the ice, a third for the gem.
            "8", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ...g....
            """, """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ...2....
            """, "0 0 0", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """, Empty8, "Ice Gem"
        },
        {
            // A crate of three layers survives two clears; a snail wakes on the first and goes on the second.
            "8", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ...3s...
            """, Empty8, "0 0", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ...1....
            """, Empty8, "Snail"
        },
        {
            // A box takes a step for each of its cleared cells: a row through it twice, and it frees all
            // four cells, the two of the row never listed too.
            "8", """
            ........
            ........
            ........
            ........
            ........
            ........
            .BB.....
            #BB#####
            """, Empty8, "0 0", """
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """, Empty8, "Box"
        },
    };

    [Theory]
    [MemberData(nameof(ItemClears))]
    public void AClearWearsItemsDownAndFreesTheirCellsOnlyWhenTheyAreUsedUp(
        string board, string picture, string ice, string rows, string after, string iceAfter, string destroyed)
    {
        var shape = Shape(board);
        var state = Board(shape, picture, ice);
        var gone = new List<string>();
        foreach (var row in rows.Split(' ').Select(int.Parse))
        {
            var result = state.Clear(shape.Lines[row]);
            Assert.Equal(shape.Side, result.Points);
            gone.AddRange(result.Destroyed.Select(i => i.Name));
        }
        Assert.Equal(Normal(shape, after), Draw(state));
        Assert.Equal(Read(shape, iceAfter).OrderBy(c => c.Key), Ice(state).OrderBy(c => c.Key));
        Assert.Equal(destroyed.Split(' '), gone);
    }

    [Fact]
    public void ABoxAndASnailStayOccupiedUntilTheirLastStepAndTheBoxThenFreesAllItsCells()
    {
        var shape = BoardShape.Square8;
        var state = Board(shape, "........\n........\n........\n........\n........\n........\nBB......\nBBs.....");
        var box = state.ItemAt(0);
        var snail = state.ItemAt(2);
        var first = state.Clear(shape.Lines[0]);
        Assert.Equal(2, box.Steps);
        Assert.Equal(1, snail.Steps);
        Assert.Equal(new[] { box, snail }, first.Worn);
        Assert.Empty(first.Destroyed);
        Assert.False(state.IsFree(0));
        Assert.False(state.IsFree(2));
        Assert.Equal(shape.Index(1, 0), box.Anchor);
        Assert.Equal(1, state.CountItems("Box"));

        // The second clear of row 0 uses both up and frees the box's row 1 cells too, though they are not listed.
        var second = state.Clear(shape.Lines[0]);
        Assert.Equal(new[] { box, snail }, second.Destroyed);
        Assert.Equal(CellSet.Of(new[] { 0, 1, 2, 8, 9 }), second.Freed);
        Assert.Equal(0, state.CountItems("Box"));
        Assert.True(state.IsFree(9));
    }

    public static TheoryData<string, string, string, bool> LostGames => new()
    {
        // Board, tray (three slots and the hold slot, '-' for empty), lost.
        { "8", "########\n" + string.Concat(Enumerable.Repeat("#######.\n", 7)), "line3_h - - -", true },
        { "8", "########\n" + string.Concat(Enumerable.Repeat("#######.\n", 7)), "line3_h - - line3_v", false },
        { "8", "########\n" + string.Concat(Enumerable.Repeat("#######.\n", 7)), "square2 line3_v square2 -", false },
        // Nothing in the three slots: a deal is on its way, whatever the hold slot holds.
        { "8", string.Concat(Enumerable.Repeat("########\n", 8)), "- - - single", false },
        { "hex", EmptyHex.Replace('.', '#'), "single line2_row - -", true },
        { "hex", EmptyHex.Replace('.', '#').Remove(EmptyHex.LastIndexOf('.'), 1).Insert(EmptyHex.LastIndexOf('.'), "."), "line2_row single - -", false },
    };

    [Theory]
    [MemberData(nameof(LostGames))]
    public void TheGameIsLostWhenNoTrayPieceAndNotTheHeldOneGoesAnywhere(string board, string picture, string tray, bool lost)
    {
        var shape = Shape(board);
        var state = Board(shape, picture);
        var ids = tray.Split(' ').Select(n => n == "-" ? TrayRules.EMPTY : Id(shape.IsHexagonal, n)).ToArray();
        Assert.Equal(lost, TrayRules.IsLost(Templates(shape.IsHexagonal), shape, state.Occupied, ids));
    }

    public static TheoryData<string, string, string, string, int> Falls => new()
    {
        // Board, ice, the board after the fall and the clear of the rows it filled, points.
        {
            "8", """
            ...#....
            ........
            ........
            .#......
            .##.....
            ........
            ###.####
            ........
            """, Empty8, """
            ........
            ........
            ........
            ........
            ........
            .#......
            .##.....
            ........
            """, 8
        },
        {
            // Items stay where they are and blocks pass them by; a block under ice stays with its ice.
            "8", """
            ........
            #.#.....
            ........
            ........
            ..#.....
            ........
            #g......
            ...#....
            """, """
            ........
            ........
            ........
            ........
            ..1.....
            ........
            ........
            ........
            """, """
            ........
            ........
            ........
            ........
            ..#.....
            ........
            #g......
            #.##....
            """, 0
        },
        {
            // On the hexagon the blocks fall along a slanted line towards its lowest cell.
            "hex", """
                # . . . .
               . . . . . .
              . . . . . . .
             . . . . . . . .
            . . . . . . . . .
             . . . . . . . .
              . . . . . . .
               . . . . . .
                . . . . .
            """, EmptyHex, """
                . . . . .
               . . . . . .
              . . . . . . .
             . . . . . . . .
            # . . . . . . . .
             . . . . . . . .
              . . . . . . .
               . . . . . .
                . . . . .
            """, 0
        },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void BlocksFallToRowZeroAndTheRowsTheyFillClear(string board, string picture, string ice, string after, int points)
    {
        var shape = Shape(board);
        var state = Board(shape, picture, ice);
        int before = state.Blocks.Count;
        var result = BoardRules.FallAndClear(state);
        Assert.Equal(Normal(shape, after), Draw(state));
        Assert.Equal(points, result.Points);
        Assert.Equal(before - points, state.Blocks.Count);
    }

    public static TheoryData<string, string, string, int, int> Holes => new()
    {
        // Board, template, the key (closed sides) and edge sides of its first exact hole.
        {
            "8", """
            ########
            ########
            ########
            ########
            ########
            ########
            ..######
            ..######
            """, "square2", 4, 2
        },
        // An enclosed single hole in the middle: the left side stays open off the board edge.
        { "8", "########\n########\n########\n########\n###.####\n########\n########\n########", "single", 3, 0 },
        // Top-right corner: the row past the last one and the right edge, left open.
        { "8", "#######.\n########\n########\n########\n########\n########\n########\n########", "single", 3, 2 },
        {
            // Only the first hole in scan order (row 0 upward) counts: the one in the middle, not the one against the edge.
            "8", """
            ########
            ########
            .#######
            ########
            ########
            ####.###
            ########
            ########
            """, "single", 3, 0
        },
        {
            // The hexagonal board read as a 9 x 9 square of its cells in play: its two first cells are the
            // first two positions, closed above by the next ones and on the left by the edge.
            "hex", """
                # # # # #
               # # # # # #
              # # # # # # #
             # # # # # # # #
            # # # # # # # # #
             # # # # # # # #
              # # # # # # #
               # # # # # #
                . . # # #
            """, "line2_h", 4, 2
        },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void TheHoleSearchCountsTheClosedAndEdgeSidesOfTheFirstExactHole(string board, string picture, string piece, int key, int edges)
    {
        var shape = Shape(board);
        var state = Board(shape, picture);
        var search = new HoleSearch(Templates(false));
        Assert.Equal((key, edges), search.Analyse(shape.Side, HoleSearch.FreeView(shape, state.Occupied), Id(false, piece)));
    }

    [Fact]
    public void AGenerousDealOffersTheCornerSquareAndAStingyOneNeverOffersItOrTheSingleBlock()
    {
        var shape = BoardShape.Square8;
        var search = new HoleSearch(Templates(false));
        var corner = Board(shape, string.Concat(Enumerable.Repeat("########\n", 6)) + "..######\n..######");
        var generous = search.Find(shape, corner.Occupied, 2, true);
        // Closed on four sides: the 2x2 square alone.
        Assert.Equal(new[] { Id(false, "square2") }, generous[4]);
        Assert.Empty(search.Find(shape, corner.Occupied, 2, false).Where(kv => kv.Value.Contains(Id(false, "square2"))));

        var open = Board(shape, Empty8);
        Assert.All(search.Find(shape, open.Occupied, 2, false).Values, list => Assert.DoesNotContain(HoleSearch.SINGLE_BLOCK, list));
    }

    [Fact]
    public void TheBotTakesTheMoveThatClearsALineThenTheSnuggestOne()
    {
        var shape = BoardShape.Square8;
        var state = Board(shape, string.Concat(Enumerable.Repeat("........\n", 7)) + "#####...");
        var tray = new[] { Id(false, "single"), Id(false, "line3_h"), TrayRules.EMPTY, TrayRules.EMPTY };
        var move = MoveSearch.Best(Templates(false), shape, state.Occupied, tray);
        Assert.Equal(1, move.Slot);
        Assert.Equal(CellSet.Of(new[] { 5, 6, 7 }), move.Cells);

        // Without a line to clear, the corner between two walls and two blocks.
        var corner = Board(shape, string.Concat(Enumerable.Repeat("........\n", 6)) + "#.......\n.#......");
        var single = MoveSearch.Best(Templates(false), shape, corner.Occupied, new[] { Id(false, "single"), -1, -1, -1 });
        Assert.Equal(0, single.Anchor);
        Assert.False(MoveSearch.Best(Templates(false), shape, corner.Occupied, new[] { -1, -1, -1, Id(false, "single") }).Found);
    }

    [Theory]
    // Classic: early below 1200 points (no plain chance), behind under three quarters of the best.
    [InlineData(GameMode.CLASSIC, 1000, 5000, 0, 0, true)]
    [InlineData(GameMode.CLASSIC, 2000, 2400, 0, 3000, false)]
    [InlineData(GameMode.CLASSIC, 2000, 3000, 0, 2000, false)]
    [InlineData(GameMode.HEXA, 100, 5000, 0, 3000, false)]
    // A replayed collection level, and a score-target level until its third attempt.
    [InlineData(GameMode.COLLECTION, 0, 0, 1, 3000, false)]
    [InlineData(GameMode.COLLECTION, 0, 0, 2, 2000, false)]
    [InlineData(GameMode.SCORETARGET, 0, 0, 2, 2000, false)]
    [InlineData(GameMode.SCORETARGET, 0, 0, 3, 0, false)]
    public void ThePlainChanceOfADealtPieceFollowsTheScoreAndTheMode(GameMode mode, int score, int best, int playTimes, int threshold, bool early)
    {
        Assert.Equal((threshold, early), Dealing.PlainChance(mode, score, best, playTimes));
    }

    [Fact]
    public void AForcedDealTakesTheOffersClosestFirstAndUsesThemUp()
    {
        var offers = new Dictionary<int, List<int>> { [3] = new() { 7 }, [1] = new() { 9 } };
        var ids = Dealing.Deal(new Random(1), 37, offers, forceAssist: true, threshold: 3000, early: false);
        Assert.Equal(7, ids[0]);
        Assert.Equal(9, ids[1]);
        Assert.Empty(offers);
        // The third slot found nothing left: a random template.
        Assert.InRange(ids[2], 0, 36);
        Assert.True(Dealing.PieceBetter(GameMode.CLASSIC, 2000, true));
        Assert.False(Dealing.PieceBetter(GameMode.CLASSIC, 1501, false));
    }
}
