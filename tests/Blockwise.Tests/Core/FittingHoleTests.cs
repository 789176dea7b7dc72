using ScreenFrameWork;

namespace Blockwise.Tests.Core;

/// <summary>
/// A minimal board-game scene: flow and play controllers, a square board of plain cells and a template
/// set. No frame runs unless a test asks for it.
/// </summary>
sealed class CoreRig
{
    public readonly HeadlessHost Host;
    public readonly GameManager Game;
    public readonly PlayingManager Playing;
    public readonly TemplatesManager Templates;
    public BoardContainer Board;

    public CoreRig(int n = 8)
    {
        Host = new HeadlessHost { FrameStep = 1f / 60f };
        Game = new GameObject("GameManager").AddComponent<GameManager>();
        Templates = new GameObject("TemplatesManager").AddComponent<TemplatesManager>();
        Playing = new GameObject("PlayingManager").AddComponent<PlayingManager>();
        UseBoard(n, new string('.', n * n));
    }

    public Scene Scene => Host.Scene;

    /// <summary>
    /// A square board (8 or 9 cells a side) from a map: one string per board row, row 0 (the bottom row)
    /// first, '.' free and '#' occupied. A single string of n x n characters is accepted too.
    /// </summary>
    public BoardContainer UseBoard(int n, params string[] rows)
    {
        string map = string.Concat(rows);
        Assert.Equal(n * n, map.Length);
        var board = UseBoard(n == 8 ? BoardType.Classic_8x8 : BoardType.Classic_10x10);
        for (int i = 0; i < n * n; i++)
            board.blocks[i].VisibleBlock(map[i] == '#');
        return board;
    }

    /// <summary>A fresh empty board of the type, made the board in play (the previous one is put away).</summary>
    public BoardContainer UseBoard(BoardType type)
    {
        Board?.gameObject.SetActive(false);
        var board = BoardBuilder.Build(null, type, Vector3.Zero);
        Board = board;
        Playing.currentBoard = board;
        Game.currentBoard = board.width;
        Game.SetBoardType(type);
        return board;
    }

    /// <summary>Sets the square template set from shapes (see <see cref="Template"/>).</summary>
    public List<Piece> SetTemplates(params string[][] shapes)
    {
        var list = new List<Piece>();
        for (int id = 0; id < shapes.Length; id++)
            list.Add(Template(id, shapes[id]));
        Templates.piecesClassicTemplate = list;
        return list;
    }

    /// <summary>
    /// A piece template from its shape: one string per matrix row, row 0 first, '#' a block in that
    /// column. Blocks sit one unit apart; the collider centres the blocks' box (at least 3 x 3 cells).
    /// </summary>
    public static Piece Template(int id, params string[] rows)
    {
        var go = new GameObject("Piece" + id) { tag = "Piece" };
        go.SetActive(false);
        var piece = go.AddComponent<Piece>();
        piece.pieceID = id;
        piece.pieceShapes = new PieceShape[5];
        for (int c = 0; c < 5; c++) piece.pieceShapes[c] = new PieceShape();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != '#') continue;
                piece.pieceShapes[c].shapes[r] = 1;
                var block = new GameObject("Block" + piece.blockObjs.Count, go.transform).AddComponent<BlockObj>();
                block.transform.localPosition = new Vector3(c, r, 0);
                block.block = block.gameObject.AddComponent<SpriteRenderer>();
                block.blockDestroyLine = new GameObject("destroyLine", block.transform).AddComponent<SpriteRenderer>();
                block.blockDestroyLine.enabled = false;
                piece.blockObjs.Add(block);
                piece.blockPositions.Add(new Vector2(c, r));
                minX = Math.Min(minX, c); maxX = Math.Max(maxX, c);
                minY = Math.Min(minY, r); maxY = Math.Max(maxY, r);
            }
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
        box.size = new Vector2(Math.Max(3f, maxX - minX + 2f), Math.Max(3f, maxY - minY + 2f));
        piece.collider2D = box;
        return piece;
    }

    public static readonly string[] Single = { "#" };
    public static readonly string[] Square2 = { "##", "##" };
    public static readonly string[] Line2 = { "##" };
    public static readonly string[] Column2 = { "#", "#" };
    public static readonly string[] Line3 = { "###" };
    public static readonly string[] Ell = { "#.", "##" };
}

public class FittingHoleTests
{
    static PieceGenerateHelper Helper => PieceGenerateHelper.Instance;

    // 8x8, every cell occupied except the listed (row, column) ones.
    static string[] FullExcept(int n, params (int row, int col)[] free)
    {
        var map = Enumerable.Repeat('#', n * n).ToArray();
        foreach (var (row, col) in free) map[row * n + col] = '.';
        return new[] { new string(map) };
    }

    [Fact]
    public void TheBottomLeftSquareHoleIsClosedOnFourSidesWithTwoEdges()
    {
        var rig = new CoreRig();
        var templates = rig.SetTemplates(CoreRig.Single, CoreRig.Square2);
        rig.UseBoard(8, FullExcept(8, (0, 0), (0, 1), (1, 0), (1, 1)));

        Assert.Equal((4, 2), PieceGenerateHelper.Analyse(templates[1], rig.Board.blocks, 8));

        var generous = Helper.FindPiecesForMerge(2, true);
        Assert.Equal(new[] { 4 }, generous.Keys.ToArray());
        Assert.Equal(new[] { 1 }, generous[4]);

        // Closed on four sides is more than the stingy search offers (at most two).
        Assert.Empty(Helper.FindPiecesForMerge(2, false));
    }

    [Theory]
    // An enclosed single hole in the middle: the left side stays open off the board edge.
    [InlineData(3, 3, 3, 0)]
    // The same hole in the first column: the left edge closes it.
    [InlineData(3, 0, 4, 1)]
    // Last column: the right side is the edge.
    [InlineData(3, 7, 3, 1)]
    // Bottom-left corner: the row below the board and the left edge.
    [InlineData(0, 0, 4, 2)]
    // Top-right corner: the row past the last one and the right edge, left open.
    [InlineData(7, 7, 3, 2)]
    public void SidesOfASingleHole(int row, int col, int key, int edges)
    {
        var rig = new CoreRig();
        var templates = rig.SetTemplates(CoreRig.Single);
        rig.UseBoard(8, FullExcept(8, (row, col)));
        Assert.Equal((key, edges), PieceGenerateHelper.Analyse(templates[0], rig.Board.blocks, 8));
    }

    [Fact]
    public void AnOpenNeighbourCellLeavesThatSideOpen()
    {
        var rig = new CoreRig();
        var templates = rig.SetTemplates(CoreRig.Line2);
        // The two-cell hole at row 3, columns 2-3, with a free cell just above column 3 and one right of it.
        rig.UseBoard(8, FullExcept(8, (3, 2), (3, 3), (4, 3), (3, 4)));
        // Below closed; above open (one free cell is enough); left open (not the edge); right open.
        Assert.Equal((1, 0), PieceGenerateHelper.Analyse(templates[0], rig.Board.blocks, 8));
    }

    [Fact]
    public void OnlyExactFitsCount()
    {
        var rig = new CoreRig();
        var templates = rig.SetTemplates(CoreRig.Single, CoreRig.Ell, CoreRig.Square2);
        // A 2x2 free square: the L leaves a free cell inside its box, so it is no exact fit anywhere.
        rig.UseBoard(8, FullExcept(8, (3, 3), (3, 4), (4, 3), (4, 4)));
        Assert.Null(PieceGenerateHelper.Analyse(templates[1], rig.Board.blocks, 8));
        Assert.NotNull(PieceGenerateHelper.Analyse(templates[2], rig.Board.blocks, 8));

        // An L-shaped hole takes the L; its box's fourth cell is occupied.
        rig.UseBoard(8, FullExcept(8, (3, 3), (4, 3), (4, 4)));
        Assert.Equal((3, 0), PieceGenerateHelper.Analyse(templates[1], rig.Board.blocks, 8));
        Assert.Null(PieceGenerateHelper.Analyse(templates[2], rig.Board.blocks, 8));
    }

    [Fact]
    public void OnlyTheFirstExactFitInScanOrderIsJudged()
    {
        var rig = new CoreRig();
        var templates = rig.SetTemplates(CoreRig.Single);
        // Row 0 is scanned first: its hole (key 3) hides the enclosed first-column hole (key 4) higher up.
        rig.UseBoard(8, FullExcept(8, (0, 5), (3, 0)));
        Assert.Equal((3, 1), PieceGenerateHelper.Analyse(templates[0], rig.Board.blocks, 8));
        Assert.Empty(Helper.FindPiecesForMerge(2, true));

        // Without the first hole the enclosed one is judged, and the single block is offered for it.
        rig.UseBoard(8, FullExcept(8, (3, 0)));
        var found = Helper.FindPiecesForMerge(2, true);
        Assert.Equal(new[] { 0 }, found[4]);
    }

    [Fact]
    public void TemplateZeroIsNeverOfferedByTheStingySearch()
    {
        var rig = new CoreRig();
        rig.SetTemplates(CoreRig.Single, CoreRig.Line2, CoreRig.Column2, CoreRig.Square2, CoreRig.Line3);
        var boards = new[]
        {
            FullExcept(8, (3, 0)),
            FullExcept(8, (3, 3)),
            FullExcept(8, (0, 0), (0, 1)),
            FullExcept(8, (0, 3), (1, 3), (0, 4)),
            new[] { new string('.', 64) },
            new[] { new string('#', 32) + new string('.', 32) },
        };
        foreach (var board in boards)
        {
            rig.UseBoard(8, board);
            foreach (var ids in Helper.FindPiecesForMerge(2, false).Values)
                Assert.DoesNotContain(0, ids);
        }
    }

    [Fact]
    public void StingySearchKeepsHolesClosedOnAtMostTwoSides()
    {
        var rig = new CoreRig();
        rig.SetTemplates(CoreRig.Single, CoreRig.Line2, CoreRig.Column2);
        // The bottom-left corner with open cells next to it: each pair is closed only by the two board edges.
        rig.UseBoard(8, FullExcept(8, (0, 0), (0, 1), (1, 0), (1, 1), (0, 2), (2, 0)));
        var stingy = Helper.FindPiecesForMerge(2, false);
        Assert.Equal(new[] { 1, 2 }, stingy[2]);
        Assert.Equal(2, Helper.matchRate);
        Assert.False(Helper.pieceBetter);
    }

    [Fact]
    public void TwoEdgesAreEnoughForTheGenerousSearchWhateverTheMatchRate()
    {
        var rig = new CoreRig();
        var templates = rig.SetTemplates(CoreRig.Single, CoreRig.Line2);
        // The bottom-left pair with free cells above and to the right: closed only by the two edges.
        rig.UseBoard(8, FullExcept(8, (0, 0), (0, 1), (1, 0), (1, 1), (0, 2)));
        Assert.Equal((2, 2), PieceGenerateHelper.Analyse(templates[1], rig.Board.blocks, 8));
        Assert.Equal(new[] { 1 }, Helper.FindPiecesForMerge(3, true)[2]);

        // The same pair off the edges, closed below and above only: under a match rate of 3 it is not offered.
        rig.UseBoard(8, FullExcept(8, (3, 3), (3, 4), (3, 2), (3, 5)));
        Assert.Equal((2, 0), PieceGenerateHelper.Analyse(templates[1], rig.Board.blocks, 8));
        Assert.Empty(Helper.FindPiecesForMerge(3, true));
    }

    [Fact]
    public void ResultsAreFreshForEverySearchAndKeyedBySides()
    {
        var rig = new CoreRig();
        rig.SetTemplates(CoreRig.Single, CoreRig.Square2, CoreRig.Line2);
        rig.UseBoard(8, FullExcept(8, (0, 0), (0, 1), (1, 0), (1, 1)));
        var first = Helper.FindPiecesForMerge(2, true);
        // The square fills the hole (closed all round); the pair fits its bottom row, open above.
        Assert.Equal(new[] { 3, 4 }, first.Keys.OrderBy(k => k).ToArray());
        Assert.Equal(new[] { 1 }, first[4]);
        Assert.Equal(new[] { 2 }, first[3]);

        rig.UseBoard(8, FullExcept(8, (3, 3), (3, 4)));
        var second = Helper.FindPiecesForMerge(2, true);
        Assert.NotSame(first, second);
        Assert.Equal(new[] { 1 }, first[4]);
        Assert.Equal(new[] { 3 }, second.Keys.ToArray());
        Assert.Equal(new[] { 2 }, second[3]);
    }

    [Fact]
    public void TheHexagonalCellListIsReadAsASquareWithoutFailing()
    {
        var rig = new CoreRig();
        var templates = rig.SetTemplates(CoreRig.Single, CoreRig.Line2);
        var board = rig.UseBoard(BoardType.Hexa);
        Assert.Equal(61, board.blocks.Count);
        foreach (var cell in board.blocks) cell.VisibleBlock(true);
        // Read as a 9 x 9 square, list entries 59 and 60 are "row 6, columns 5 and 6"; row 7 (68, 69)
        // and column 7 (61) lie past the list's end and count as occupied.
        board.blocks[59].VisibleBlock(false);
        board.blocks[60].VisibleBlock(false);
        Assert.Equal((3, 0), PieceGenerateHelper.Analyse(templates[1], board.blocks, 9));
        var found = Helper.FindPiecesForMerge(2, true);
        Assert.Equal(new[] { 3 }, found.Keys.ToArray());
        Assert.Equal(new[] { 1 }, found[3]);
    }
}
