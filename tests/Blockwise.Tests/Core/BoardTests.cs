/*
 * Tests the board, its cells, items and falling blocks, the lines a piece finds full, and the
 * camera that frames the board. BoardRig builds a board and the play controller's grid; a test
 * fills cells, calls the method in question, runs the host where the effect takes time, and reads
 * cells and grid back. A taken cell has two sides, the block it shows and its entry in gridInGame,
 * and Fill and Clear change both together. Cells are addressed as row x and column y, with index x
 * * N + y.
 */
using Ormond.Level.Items;

namespace Blockwise.Tests.Core;

/// <summary>
/// A board on a headless host with a bare play controller holding the occupancy grid, as the play
/// controller's set-up leaves it (inactive hexagonal positions occupied). A flow controller is added
/// only when a test needs one.
/// </summary>
internal sealed class BoardRig
{
    public readonly HeadlessHost Host;
    public readonly BoardContainer Board;
    public readonly PlayingManager Play;
    public GameManager Game;

    public Scene Scene => Host.Scene;
    /// <summary>
    /// The side length in cells: 8 on Classic_8x8, 9 on Classic_10x10 and on Hexa.
    /// </summary>
    public int N => Board.width;

    public BoardRig(BoardType type, bool withGame = false, float boardScale = 1f)
    {
        // The fixed seed makes whatever draws on the scene's random source repeat from run to run.
        Host = new HeadlessHost(new SceneOptions { RandomSeed = 7 });
        Scene.SortingLayers.Define("Board", "Block", "Item", "Piece", "Effect");
        // The flow controller is created and told its board and mode before the play controller
        // and the board exist.
        if (withGame)
        {
            Game = new GameObject("Game").AddComponent<GameManager>();
            Game.SetBoardType(type);
            Game.SetGameMode(type == BoardType.Hexa ? GameMode.HEXA : GameMode.CLASSIC);
            // An empty save slot; the item test fills its blocksModeIndex to see which indices a
            // clear takes out.
            Game.currentDataMode = new DataMode();
        }
        Play = new GameObject("Play").AddComponent<PlayingManager>();
        Board = BoardBuilder.Build(null, type, new Vector3(0, 1.6f, 0));
        Board.transform.localScale = new Vector3(boardScale, boardScale, 1);
        Play.currentBoard = Board;
        if (type == BoardType.Hexa) Play.boardHexa = Board;
        else if (type == BoardType.Classic_8x8) Play.boardClassic8x8 = Board;
        else Play.boardClassic10x10 = Board;
        Play.lengthX = Play.lengthY = N;
        // A null entry means a free cell, so the new grid starts empty.
        Play.gridInGame = new BlockBoard[N, N];
        // Inactive positions of the hexagon hold themselves as entries. A row can then be full
        // once its active cells are taken, and no blocks can fall there.
        foreach (var cell in Board.allBlocksInBoard)
            if (!cell.gameObject.activeSelf) Play.gridInGame[cell.x, cell.y] = cell;
        Host.RunFrames(1);
        // After the first frame: the flow controller starts with a line length of 8.
        if (Game != null) Game.currentBoard = N;
    }

    /// <summary>
    /// The column is not checked: Cell(0, N) is index N and so gives the first cell of row 1.
    /// </summary>
    public BlockBoard Cell(int x, int y) => Board.allBlocksInBoard[x * N + y];

    /// <summary>Shows a placed block on the cell and writes its grid entry, as a placement does.</summary>
    public BlockBoard Fill(int x, int y)
    {
        var cell = Board.VisibleBlock(x * N + y, true);
        Play.gridInGame[x, y] = cell;
        return cell;
    }

    /// <summary>
    /// Undoes Fill on both sides; hiding the block alone would leave the grid entry set.
    /// </summary>
    public void Clear(int x, int y)
    {
        Board.VisibleBlock(x * N + y, false);
        Play.gridInGame[x, y] = null;
    }

    /// <summary>
    /// Hangs the item under the cell but does not attach it: the caller still has to set BlockItem
    /// or OverlapItem, or the cell knows nothing of it.
    /// </summary>
    public T AddItem<T>(BlockBoard cell, string name, int steps, int width = 1, int height = 1) where T : Item, new()
    {
        var item = new GameObject(name, cell.transform).AddComponent<T>();
        var detail = new BlockItemDetail { itemIndex = cell.blockIndex, step = steps, itemWidth = width, itemHeight = height };
        // An overlay's name goes into a field of its own and itemName is left unset, because
        // showing the block later writes "BaseBlock" there.
        if (item is OverlapItem) detail.overlayItemName = name;
        else detail.itemName = name;
        item.Setup(cell, steps, detail);
        return item;
    }
}

public class BoardTests
{
    [Theory]
    [InlineData(BoardType.Classic_8x8, 8, 64)]
    [InlineData(BoardType.Classic_10x10, 9, 81)]
    [InlineData(BoardType.Hexa, 9, 61)]
    public void CellsAreAddressedByRowAndColumn(BoardType type, int width, int playable)
    {
        var rig = new BoardRig(type);
        var board = rig.Board;
        Assert.Equal(width, board.width);
        Assert.Equal(type, board.boardType);
        Assert.Equal(width * width, board.allBlocksInBoard.Count);
        // blocks lists the playable cells and allBlocksInBoard the whole square, so the hexagon
        // has 61 of 81.
        Assert.Equal(playable, board.blocks.Count);
        for (int i = 0; i < board.allBlocksInBoard.Count; i++)
        {
            var cell = board.allBlocksInBoard[i];
            Assert.Equal(i, cell.blockIndex);
            // On a board 8 wide, index 26 is row 26 / 8 = 3 and column 26 % 8 = 2.
            Assert.Equal(i / width, cell.x);
            Assert.Equal(i % width, cell.y);
            Assert.Equal("Block", cell.tag);
            Assert.Equal(Vector2.One, cell.GetComponent<BoxCollider2D>().size);
            Assert.True(cell.CanPlace);
            Assert.False(cell.IsBlockShown);
            Assert.False(cell.IsHightLightShown);
            // From back to front: the empty cell, the block, the highlight.
            Assert.Equal((4, 5, 6), (cell.blockEmpty.sortingOrder, cell.block.sortingOrder, cell.blockHightLight.sortingOrder));
            Assert.All(new[] { cell.blockEmpty, cell.block, cell.blockHightLight }, r => Assert.Equal("Board", r.sortingLayerName));
            Assert.Same(board, cell.Board);
        }
        // blocks keeps index order.
        Assert.Equal(board.blocks.OrderBy(c => c.blockIndex), board.blocks);
        Assert.Equal(new Vector3(0, 1.6f, 0), board.transform.position);
        Assert.Equal(1f, board.blockScale);
    }

    [Theory]
    [InlineData(BoardType.Classic_8x8, 0, 0, -3.5f, -3.5f)]
    [InlineData(BoardType.Classic_8x8, 7, 2, -1.5f, 3.5f)]
    [InlineData(BoardType.Classic_10x10, 4, 4, 0f, 0f)]
    [InlineData(BoardType.Classic_10x10, 0, 8, 4f, -4f)]
    [InlineData(BoardType.Hexa, 4, 4, 0f, 0f)]
    [InlineData(BoardType.Hexa, 0, 4, -2f, -3.464f)]
    [InlineData(BoardType.Hexa, 8, 0, -2f, 3.464f)]
    public void CellCentresFollowTheLayout(BoardType type, int x, int y, float localX, float localY)
    {
        var rig = new BoardRig(type);
        // Cells are one unit apart around the board's centre, with row 0 at the bottom: row 7,
        // column 2 of the 8 x 8 board lies at (2 - 3.5, 7 - 3.5). On the hexagon rows are 0.866
        // apart and each lies half a unit further right than the one below, so row 0, column 4
        // lies at (-2, -3.464).
        var p = rig.Cell(x, y).transform.localPosition;
        Assert.Equal(localX, p.X, 3);
        Assert.Equal(localY, p.Y, 3);
    }

    [Fact]
    public void TheHexagonHasRowsOfFiveToNineAndTheRestStaysInactive()
    {
        var rig = new BoardRig(BoardType.Hexa);
        var rows = Enumerable.Range(0, 9).Select(x => rig.Board.blocks.Count(c => c.x == x)).ToArray();
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 8, 7, 6, 5 }, rows);
        foreach (var cell in rig.Board.allBlocksInBoard)
        {
            // A cell is inside when its row, its column and their sum are each at most 4 from the
            // centre's 4, 4 and 8. In row 0, column 4 gives 0, 4 and 4 and is in; column 3 gives
            // 1, 4 and 5 and is out.
            bool inside = Math.Max(Math.Abs(cell.y - 4), Math.Max(Math.Abs(cell.x - 4), Math.Abs(cell.x + cell.y - 8))) <= 4;
            Assert.Equal(inside, cell.gameObject.activeSelf);
            Assert.Equal(inside, rig.Board.blocks.Contains(cell));
        }
        // Neighbouring cells of the hexagon are one unit apart.
        var a = rig.Cell(4, 4).transform.position;
        // The six neighbours keep the row, the column or the sum of both. The cell at (5, 5) is
        // not among them, because its sum changes by 2.
        foreach (var (x, y) in new[] { (4, 5), (4, 3), (5, 4), (3, 4), (5, 3), (3, 5) })
            Assert.Equal(1f, Vector3.Distance(a, rig.Cell(x, y).transform.position), 2);
    }

    [Fact]
    public void TheSlantedListsAndTheRowAreTheThreeLineDirectionsOfTheHexagon()
    {
        var rig = new BoardRig(BoardType.Hexa);
        var directions = new List<Vector2>();
        foreach (var cell in rig.Board.blocks)
        {
            // Needs no sorting, since blocks keeps index order and so runs by column within a row.
            var row = rig.Board.blocks.Where(c => c.x == cell.x).ToList();
            foreach (var line in new[] { row, cell.blocksBoardCross1, cell.blocksBoardCross2 })
            {
                Assert.Contains(cell, line);
                Assert.All(line, c => Assert.True(c.gameObject.activeSelf));
                // Consecutive cells are neighbours along one straight direction.
                var step = (Vector2)Flat(line[1 % line.Count].transform.position - line[0].transform.position);
                // Each step has to repeat the first one, so a gap or a wrong order within a line
                // fails here.
                for (int i = 1; i < line.Count; i++)
                {
                    var d = Flat(line[i].transform.position - line[i - 1].transform.position);
                    Assert.Equal(1f, d.Length(), 2);
                    Assert.Equal(step.X, d.X, 2);
                    Assert.Equal(step.Y, d.Y, 2);
                }
                // A line running backwards would count as a new direction. The total of three
                // below therefore also proves that lines of one kind run the same way from
                // whichever cell they are read.
                if (line.Count > 1 && !directions.Any(v => Vector2.Distance(v, step) < 0.01f)) directions.Add(step);
            }
            // The two slanted lines of a cell meet in that cell alone.
            Assert.Empty(cell.blocksBoardCross1.Intersect(cell.blocksBoardCross2).Except(new[] { cell }));
            // The first slanted line keeps the column, the second the sum of row and column.
            Assert.All(cell.blocksBoardCross1, c => Assert.Equal(cell.y, c.y));
            Assert.All(cell.blocksBoardCross2, c => Assert.Equal(cell.x + cell.y, c.x + c.y));
            // A line of the hexagon runs edge to edge: 9 - distance of the line from the centre.
            Assert.Equal(9 - Math.Abs(cell.y - 4), cell.blocksBoardCross1.Count);
            // For the corner at row 0, column 4 the first line has 9 - 0 = 9 cells and the second
            // 9 - |4 - 8| = 5.
            Assert.Equal(9 - Math.Abs(cell.x + cell.y - 8), cell.blocksBoardCross2.Count);
        }
        Assert.Equal(3, directions.Count);

        static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    }

    [Fact]
    public void SquareCellsHaveNoSlantedLines()
    {
        var rig = new BoardRig(BoardType.Classic_10x10);
        Assert.All(rig.Board.blocks, c => Assert.Empty(c.blocksBoardCross1));
        Assert.All(rig.Board.blocks, c => Assert.Empty(c.blocksBoardCross2));
    }

    [Fact]
    public void AHexagonalRowWithInactivePositionsIsFullOnceItsCellsAreTaken()
    {
        var rig = new BoardRig(BoardType.Hexa);
        // The line tests belong to Piece, so a bare one without blocks is enough; it gathers the
        // cells of full lines in blocksOnBoardHightLight.
        var tester = new GameObject("tester").AddComponent<Piece>();
        var row = rig.Board.blocks.Where(c => c.x == 0).ToList();
        Assert.Equal(5, row.Count);
        // Four of the five cells are taken, and the missing one has to keep the list empty.
        foreach (var c in row.Skip(1)) rig.Fill(c.x, c.y);
        Assert.False(tester.FullBlockY(row[1]));
        Assert.Empty(tester.blocksOnBoardHightLight);

        rig.Fill(row[0].x, row[0].y);
        Assert.True(tester.FullBlockY(row[0]));
        Assert.All(row, c => Assert.True(c.IsHightLightShown));
        // Every position of the row is listed once; the clear skips the inactive ones.
        Assert.Equal(9, tester.blocksOnBoardHightLight.Count);
        Assert.Equal(9, tester.blocksOnBoardHightLight.Distinct().Count());
        // Asking again through another cell of the same row must not list the nine positions
        // twice.
        Assert.True(tester.FullBlockY(row[2]));
        Assert.Equal(9, tester.blocksOnBoardHightLight.Count);
    }

    [Fact]
    public void TheColumnTestNeedsEveryCellAndAFreeOneStopsIt()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var tester = new GameObject("tester").AddComponent<Piece>();
        for (int x = 0; x < 8; x++) rig.Fill(x, 3);
        // FullBlockX runs along x and so tests a column; FullBlockY tests the row, in which the
        // cell at column 3 is the single one taken.
        Assert.True(tester.FullBlockX(rig.Cell(5, 3)));
        Assert.Equal(8, tester.blocksOnBoardHightLight.Count);
        Assert.False(tester.FullBlockY(rig.Cell(5, 3)));

        // A grid entry whose cell reports free does not count.
        rig.Cell(2, 3).VisibleBlock(false);
        // A new piece is asked, since the first already holds the eight cells of this column.
        Assert.False(new GameObject("t2").AddComponent<Piece>().FullBlockX(rig.Cell(5, 3)));
    }

    [Fact]
    public void SlantedLinesAreFullWhenNoCellIsFree()
    {
        var rig = new BoardRig(BoardType.Hexa);
        var cell = rig.Cell(4, 4);
        foreach (var c in cell.blocksBoardCross1) rig.Fill(c.x, c.y);
        Assert.True(cell.FullBlockCross1());
        Assert.False(cell.FullBlockCross2());
        var destroy = cell.GetBlocksCrossDestroy();
        // The caller gets the cell's own list and not a copy.
        Assert.Same(cell.blocksDestroy, destroy);
        Assert.Equal(cell.blocksBoardCross1, destroy);

        foreach (var c in cell.blocksBoardCross2) rig.Fill(c.x, c.y);
        destroy = cell.GetBlocksCrossDestroy();
        // Both lines, the crossing cell on each.
        Assert.Equal(cell.blocksBoardCross1.Count + cell.blocksBoardCross2.Count, destroy.Count);
        // The 18 entries stand for 17 cells, so whoever walks the list meets the crossing cell
        // twice.
        Assert.Equal(2, destroy.Count(c => c == cell));
    }

    [Fact]
    public void ShowingCrossLinesLightsEveryCellOfAFullLineIncludingTheCrossing()
    {
        var rig = new BoardRig(BoardType.Hexa);
        var cell = rig.Cell(4, 4);
        foreach (var c in cell.blocksBoardCross1) rig.Fill(c.x, c.y);
        var exclude = new List<BlockBoard>();
        Assert.True(cell.ShowBlocksCrossCanDestroy(exclude));
        // The crossing cell lies on the full line and on a line that is not full: it stays lit.
        Assert.All(cell.blocksBoardCross1, c => Assert.True(c.IsHightLightShown));
        Assert.All(cell.blocksBoardCross2.Where(c => c != cell), c => Assert.False(c.IsHightLightShown));

        // Another cell's line that is not full passes through a cell of the full line: it stays lit.
        var crossing = rig.Cell(2, 4);
        // The cells (3, 3) and (2, 4) both have the sum 6, so they share the second slanted line,
        // while their columns differ.
        var other = rig.Cell(3, 3);
        Assert.Contains(crossing, other.blocksBoardCross2);
        Assert.DoesNotContain(crossing, other.blocksBoardCross1);
        Assert.False(other.ShowBlocksCrossCanDestroy(exclude));
        Assert.All(cell.blocksBoardCross1, c => Assert.True(c.IsHightLightShown));

        // Once the line opens up its cells go dark; excluded cells are left alone.
        rig.Clear(cell.x, cell.y);
        // The last cell of the line is excluded before the second call, so it can be told from the
        // eight that go dark.
        exclude.Add(cell.blocksBoardCross1[^1]);
        Assert.False(cell.ShowBlocksCrossCanDestroy(exclude));
        Assert.All(cell.blocksBoardCross1.Take(cell.blocksBoardCross1.Count - 1), c => Assert.False(c.IsHightLightShown));
        Assert.True(exclude[0].IsHightLightShown);
    }

    [Fact]
    public void ShowingABlockFollowsItsItems()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var plain = rig.Cell(0, 0);
        // Lit before the block is shown, so that hiding the block can be seen to put out the
        // highlight as well.
        plain.VisibleHightLight(true);
        plain.VisibleBlock(true);
        Assert.True(plain.IsBlockShown);
        Assert.False(plain.CanPlace);
        plain.VisibleBlock(false);
        Assert.False(plain.IsBlockShown);
        Assert.False(plain.IsHightLightShown);
        Assert.True(plain.CanRemove);

        // A block item replaces the block picture and occupies the cell.
        var held = rig.Cell(0, 1);
        // Attached before the block is shown, because VisibleBlock looks at the cell's items to
        // decide what to draw.
        held.BlockItem = rig.AddItem<Item>(held, "Stone", 1);
        held.VisibleBlock(true);
        Assert.False(held.IsBlockShown);
        Assert.False(held.CanPlace);
        Assert.False(held.CanRemove);

        // An overlay on a shown block becomes a base-block overlay and keeps the block shown.
        var iced = rig.Cell(0, 2);
        iced.OverlapItem = rig.AddItem<OverlapItem>(iced, "Ice", 1);
        iced.VisibleBlock(true);
        // AddItem left this name unset, so it can come from showing the block alone.
        Assert.Equal("BaseBlock", iced.OverlapItem.itemDetail.itemName);
        Assert.True(iced.IsBlockShown);
        Assert.False(iced.CanRemove);
    }

    [Fact]
    public void HighlightShowsTheDestroyLineOfTheBlockOverTheCellAndItemsDrawTheirOwn()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var cell = rig.Cell(3, 3);
        var pieceBlock = new GameObject("b").AddComponent<BlockObj>();
        pieceBlock.block = new GameObject("s", pieceBlock.transform).AddComponent<SpriteRenderer>();
        pieceBlock.blockDestroyLine = new GameObject("d", pieceBlock.transform).AddComponent<SpriteRenderer>();
        pieceBlock.blockDestroyLine.enabled = false;
        // Stands for the piece's block held over the cell; highlighting the cell also changes the
        // look of this block.
        cell.BlockObj = pieceBlock;

        cell.VisibleHightLight(true);
        Assert.True(cell.IsHightLightShown);
        Assert.True(cell.HighLight);
        Assert.True(pieceBlock.blockDestroyLine.enabled);
        Assert.False(pieceBlock.block.enabled);
        cell.VisibleHightLight(false);
        Assert.False(cell.HighLight);
        // Switching the highlight off leaves the piece block's look to the piece.
        Assert.True(pieceBlock.blockDestroyLine.enabled);

        var item = rig.AddItem<Item>(cell, "Stone", 1);
        cell.BlockItem = item;
        cell.VisibleHightLight(true);
        // With an item on the cell the item lights up in place of the cell's own picture, so
        // HighLight is the property that covers both cases.
        Assert.False(cell.IsHightLightShown);
        Assert.True(item.HightLight);
        Assert.True(cell.HighLight);
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("item", false)]    // a level item shows instead of the block
    [InlineData("overlay", true)]  // an overlay lies on a block
    public void ThePieceBlockLeavesTheDestroyLineLook(string carried, bool blockShown)
    {
        // The rig is built for its scene, in which the objects below are created; its board is not
        // used.
        _ = new BoardRig(BoardType.Classic_8x8);
        var b = new GameObject("b").AddComponent<BlockObj>();
        b.block = new GameObject("s", b.transform).AddComponent<SpriteRenderer>();
        b.blockDestroyLine = new GameObject("d", b.transform).AddComponent<SpriteRenderer>();
        // An OverlapItem is an Item too and fits the same field, so the block has to tell the two
        // apart by type when its normal look returns.
        b.item = carried switch
        {
            "item" => new GameObject("i").AddComponent<Item>(),
            "overlay" => new GameObject("o").AddComponent<OverlapItem>(),
            _ => null,
        };
        b.VisibleBlockDestroyLine(true);
        Assert.True(b.blockDestroyLine.enabled);
        Assert.False(b.block.enabled);
        b.VisibleBlockDestroyLine(false);
        Assert.False(b.blockDestroyLine.enabled);
        Assert.Equal(blockShown, b.block.enabled);
    }

    [Fact]
    public void SelectingAPieceBlockRaisesItsOrderByTwentyAndLettingGoRestoresIt()
    {
        _ = new BoardRig(BoardType.Classic_8x8);
        var b = new GameObject("b").AddComponent<BlockObj>();
        b.block = new GameObject("s", b.transform).AddComponent<SpriteRenderer>();
        b.blockDestroyLine = new GameObject("d", b.transform).AddComponent<SpriteRenderer>();
        b.block.sortingOrder = 10;
        b.Setup();
        b.SetSelected(true);
        // The destroy line stays one above its block: 10 + 20 and 11 + 20.
        Assert.Equal((30, 31), (b.block.sortingOrder, b.blockDestroyLine.sortingOrder));
        b.SetSelected(false);
        // Letting go twice must give 10 again. Taking 20 off at each release would end at -10.
        b.SetSelected(false);
        Assert.Equal((10, 11), (b.block.sortingOrder, b.blockDestroyLine.sortingOrder));
    }

    [Fact]
    public void AnOverlayOfOneStepAbsorbsTheClearAndTheBlockStays()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var cell = rig.Cell(2, 2);
        cell.OverlapItem = rig.AddItem<OverlapItem>(cell, "Ice", 1);
        // Filled after the overlay is attached, so that showing the block turns it into a
        // base-block overlay.
        rig.Fill(2, 2);
        var overlay = cell.OverlapItem;

        cell.DestroyAnimation(true);
        Assert.Null(cell.OverlapItem);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.True(cell.IsBlockShown);
        // CanRemove is what tells a caller whether the cell became free. Here the overlay took the
        // clear, so the grid entry has to stay.
        Assert.False(cell.CanRemove);
        Assert.Same(cell, rig.Play.gridInGame[2, 2]);

        // The next clear takes the block.
        cell.DestroyAnimation(true);
        Assert.False(cell.IsBlockShown);
        Assert.True(cell.CanRemove);
    }

    [Fact]
    public void AnOverlayOfTwoStepsLosesOneStepPerClear()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var cell = rig.Cell(2, 2);
        cell.OverlapItem = rig.AddItem<OverlapItem>(cell, "Ice", 2);
        rig.Fill(2, 2);
        cell.DestroyAnimation(true);
        Assert.NotNull(cell.OverlapItem);
        // One step is left after the first clear, so the overlay stays attached and the block
        // below it is untouched.
        Assert.Equal(1, cell.OverlapItem.step);
        Assert.True(cell.IsBlockShown);
    }

    [Fact]
    public void ABlockItemOfTwoStepsSurvivesTheFirstClear()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var cell = rig.Cell(4, 4);
        var item = rig.AddItem<Item>(cell, "Stone", 2);
        cell.BlockItem = item;
        rig.Fill(4, 4);
        cell.DestroyAnimation(true);
        // The item keeps the cell until its steps are used up: 2 becomes 1 here, and the second
        // clear detaches it.
        Assert.Same(item, cell.BlockItem);
        Assert.False(cell.CanRemove);
        cell.DestroyAnimation(true);
        Assert.Null(cell.BlockItem);
        Assert.True(cell.CanRemove);
        Assert.False(item.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0, 0)] // the clear comes through the anchor
    [InlineData(1, 1)] // or through another cell the item covers
    public void ATwoByTwoItemFreesAllFourCells(int di, int dj)
    {
        // The flow controller is needed because freeing the covered cells also takes their indices
        // out of its save slot.
        var rig = new BoardRig(BoardType.Classic_8x8, withGame: true);
        int n = rig.N;
        var anchor = rig.Cell(3, 2);
        var item = rig.AddItem<Item>(anchor, "Crate", 1, width: 2, height: 2);
        // The item reaches from its anchor one column to the right and one row down: the anchor at
        // row 3, column 2 is index 26, and the item covers 26, 27, 18 and 19.
        var covered = new[] { anchor.blockIndex, anchor.blockIndex + 1, anchor.blockIndex - n, anchor.blockIndex - n + 1 }
            .Select(i => rig.Board.allBlocksInBoard[i]).ToList();
        var slot = rig.Game.currentDataMode;
        foreach (var c in covered)
        {
            c.BlockItem = item;
            rig.Play.gridInGame[c.x, c.y] = c;
            slot.blocksModeIndex.Add(c.blockIndex);
        }
        // An index the item does not cover; it has to survive the clear.
        slot.blocksModeIndex.Add(0);

        // Steps down by di and right by dj, so (1, 1) leads to row 2, column 3, the corner
        // opposite the anchor.
        var through = rig.Cell(anchor.x - di, anchor.y + dj);
        through.DestroyAnimation(true);

        Assert.All(covered, c => Assert.Null(c.BlockItem));
        Assert.All(covered, c => Assert.True(c.CanRemove));
        Assert.True(through.CanRemove);
        // The other three cells are freed here; the cleared cell itself is left to the caller.
        foreach (var c in covered.Where(c => c != through))
        {
            Assert.Null(rig.Play.gridInGame[c.x, c.y]);
            Assert.DoesNotContain(c.blockIndex, slot.blocksModeIndex);
        }
        // DestroyAnimation leaves the index of its own cell in the slot, so a caller that clears a
        // cell has to remove that one itself.
        Assert.Contains(through.blockIndex, slot.blocksModeIndex);
        Assert.Contains(0, slot.blocksModeIndex);
    }

    [Fact]
    public void ABombOnTheCellIsDefusedAndDetached()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var cell = rig.Fill(1, 1);
        var bomb = new GameObject("bomb").AddComponent<BombItem>();
        cell.BombItem = bomb;
        cell.DestroyAnimation(false);
        Assert.Null(cell.BombItem);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.True(cell.CanRemove);
    }

    [Fact]
    public void BlocksFallToRowZeroInEveryColumn()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        // The blocks in rows 1, 4 and 6 of column 3 come to rest in rows 0, 1 and 2. The one in
        // row 7 of column 0 shows that each column falls by itself.
        foreach (var x in new[] { 1, 4, 6 }) rig.Fill(x, 3);
        rig.Fill(7, 0);
        rig.Board.BlocksFall();
        rig.Host.RunFor(0.2f);
        // The fall counts as running before anything moves: after 0.2 seconds the block of row 4
        // is still shown in its place.
        Assert.True(rig.Board.IsFalling);
        Assert.True(rig.Cell(4, 3).IsBlockShown);
        rig.Host.RunFor(1.5f);
        Assert.False(rig.Board.IsFalling);
        for (int x = 0; x < 8; x++)
        {
            bool expected = x <= 2;
            Assert.Equal(expected, rig.Cell(x, 3).IsBlockShown);
            // The grid has to follow the picture, with the cell itself where a block landed and
            // null where one left.
            Assert.Equal(expected ? rig.Cell(x, 3) : null, rig.Play.gridInGame[x, 3]);
            Assert.Equal(x == 0, rig.Cell(x, 0).IsBlockShown);
        }
        Assert.Equal(Color.white, rig.Cell(2, 3).block.color);
        // Four blocks before and four after, so none is lost or doubled.
        Assert.Equal(4, rig.Board.BlocksHasChild().Count);
    }

    [Fact]
    public void OnTheHexagonalBoardBlocksFallToTheLowestCellOfTheColumnAndTheOutsideStaysOccupied()
    {
        var rig = new BoardRig(BoardType.Hexa);
        // Column 0 holds the cells of rows 4..8.
        var column = rig.Board.ColumnCells(0);
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, column.Select(c => c.x));
        // Column 0 begins at row 4, so the blocks from rows 6 and 8 land in rows 4 and 5.
        rig.Fill(6, 0);
        rig.Fill(8, 0);
        rig.Board.BlocksFall();
        rig.Host.RunFor(1.5f);
        Assert.Equal(new[] { true, true, false, false, false }, column.Select(c => c.IsBlockShown));
        for (int x = 0; x < 4; x++)
        {
            Assert.False(rig.Cell(x, 0).gameObject.activeSelf);
            // These entries must outlast the fall; without them the positions outside the hexagon
            // would count as free.
            Assert.Same(rig.Cell(x, 0), rig.Play.gridInGame[x, 0]);
        }
    }

    [Fact]
    public void AFallKeepsItemsOnTheirCellsAndMakesNoBlockOfThem()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var held = rig.Cell(5, 1);
        held.BlockItem = rig.AddItem<Item>(held, "Stone", 1);
        // Written by hand, because AddItem touches neither the cell's BlockItem nor the grid.
        rig.Play.gridInGame[5, 1] = held;
        rig.Fill(6, 1);
        rig.Board.BlocksFall();
        rig.Host.RunFor(1.5f);
        // The one block of the column falls past the item to row 0; the item's cell stays taken, and no block appears from it.
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 8).Where(x => rig.Cell(x, 1).IsBlockShown));
        Assert.NotNull(held.BlockItem);
        Assert.Same(held, rig.Play.gridInGame[5, 1]);
        Assert.Null(rig.Play.gridInGame[6, 1]);
    }

    [Fact]
    public void ResetFreesEveryCellAndMeasuresTheCellScale()
    {
        var rig = new BoardRig(BoardType.Classic_10x10, boardScale: 0.85f);
        var sprites = new GameObject("Sprites").AddComponent<SpriteManager>();
        var placed = new Sprite { name = "placed" };
        // The order of the list matters: the first sprite is the look of a placed block, the
        // second the look at game over.
        sprites.blockShow2D.Add(placed);
        sprites.blockShow2D.Add(new Sprite { name = "over" });
        rig.Fill(3, 3).VisibleHightLight(true);
        // Given a scale other than 1 so that the measured value differs both from the starting 1
        // and from the board's own scale.
        rig.Board.templateBlock.localScale = new Vector3(1.2f, 1.2f, 1);

        rig.Board.Reset();
        Assert.All(rig.Board.blocks, c => Assert.True(c.CanPlace));
        Assert.All(rig.Board.blocks, c => Assert.False(c.IsHightLightShown));
        Assert.All(rig.Board.blocks, c => Assert.Same(placed, c.block.sprite));
        Assert.Equal(1f, rig.Board.blockScale); // measured 0.04 s later
        rig.Host.RunFor(0.1f);
        Assert.Same(rig.Board.marker, rig.Board.templateBlock.parent);
        // The template's scale times the board's, 1.2 x 0.85 = 1.02.
        Assert.Equal(1.2f * 0.85f, rig.Board.blockScale, 4);
    }

    [Fact]
    public void TheGameOverPictureCoversEveryPlacedBlockThenHandsOver()
    {
        var rig = new BoardRig(BoardType.Classic_8x8, withGame: true);
        var sprites = new GameObject("Sprites").AddComponent<SpriteManager>();
        var over = new Sprite { name = "over" };
        sprites.blockShow2D.AddRange(new[] { new Sprite { name = "placed" }, over });
        var taken = new[] { (0, 0), (0, 1), (5, 5), (7, 7) }.Select(p => rig.Fill(p.Item1, p.Item2)).ToList();
        rig.Play.IsGameOver = true;
        var button = new GameObject("Undo").AddComponent<Button>();
        // Buttons in this list are switched off as the game-over picture starts.
        rig.Game.buttonsInGame.Add(button);

        rig.Board.GameOver();
        rig.Host.RunFor(0.03f);
        Assert.False(button.interactable);
        // After 0.03 seconds some but not all of the four blocks have changed, which shows that
        // they are covered one after another.
        Assert.InRange(taken.Count(c => c.block.sprite == over), 1, 3);
        rig.Host.RunFor(0.2f);
        Assert.All(taken, c => Assert.Same(over, c.block.sprite));
        Assert.All(rig.Board.blocks.Except(taken), c => Assert.NotSame(over, c.block.sprite));
        rig.Host.RunFor(0.5f);
        // The routine has to end by itself once the picture is complete.
        Assert.Equal(0, rig.Board.RunningRoutineCount);
        Assert.DoesNotContain(rig.Scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NotImplemented"));
    }

    [Fact]
    public void TheTutorialLayerRaisesAndLowersTheDrawingOrders()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var cell = rig.Cell(0, 0);
        cell.SetLayer(true);
        // The empty cell's picture is lifted too, from 4 to 20, and the block from 5 to 10.
        Assert.Equal((10, 20), (cell.block.sortingOrder, cell.blockEmpty.sortingOrder));
        cell.SetLayer(false);
        Assert.Equal((5, 4), (cell.block.sortingOrder, cell.blockEmpty.sortingOrder));
        // Lowering a second time must change nothing, so a caller need not know whether the cell
        // was raised.
        cell.SetLayer(false);
        Assert.Equal((5, 4), (cell.block.sortingOrder, cell.blockEmpty.sortingOrder));
    }

    [Fact]
    public void ItemsAreFoundByNameAndAnItemOverSeveralCellsCountsOnce()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var a = rig.Cell(1, 1);
        var crate = rig.AddItem<Item>(a, "Crate", 1, 2, 1);
        a.BlockItem = crate;
        // The same item object is set on two cells, as for an item two columns wide; GetItems has
        // to return it once.
        rig.Cell(1, 2).BlockItem = crate;
        var b = rig.Cell(5, 5);
        b.BlockItem = rig.AddItem<Item>(b, "Stone", 1);
        var c = rig.Cell(6, 6);
        var ice = rig.AddItem<OverlapItem>(c, "Ice", 1);
        c.OverlapItem = ice;

        Assert.Equal(new Item[] { crate }, rig.Board.GetItems("Crate"));
        Assert.Equal(new Item[] { ice }, rig.Board.GetItems("Ice"));
        Assert.Empty(rig.Board.GetItems("Gem"));
        // The two searches use different names: GetItems finds the overlay by its own name,
        // GetOverlapItems by itemName, which is still unset here.
        Assert.Empty(rig.Board.GetOverlapItems("Ice"));
        ice.itemDetail.itemName = "BaseBlock";
        Assert.Equal(new[] { ice }, rig.Board.GetOverlapItems("BaseBlock"));
        // Indices 9, 10 and 45, in board order. The crate's two cells both appear, while the cell
        // with nothing but an overlay does not.
        Assert.Equal(new[] { rig.Cell(1, 1), rig.Cell(1, 2), b }, rig.Board.BlocksHasChild());
    }

    [Fact]
    public void SetBlockImageChangesOnlyTheTakenCells()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var taken = rig.Fill(2, 6);
        var picture = new Sprite { name = "x" };
        rig.Board.SetBlockImage(picture);
        Assert.Same(picture, taken.block.sprite);
        // One cell in 64 has the new picture, so the free cells keep theirs.
        Assert.Equal(1, rig.Board.blocks.Count(c => c.block.sprite == picture));
    }

    [Fact]
    public void VisibleBlockByIndexShowsOpaqueAndRefusesUnknownIndices()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        rig.Cell(0, 3).ShowPlaceBlock(false);
        // The preview of a landing cell is half transparent, and showing the block for real has to
        // undo that.
        Assert.Equal(0.5f, rig.Cell(0, 3).block.color.a);
        var cell = rig.Board.VisibleBlock(3, true);
        Assert.Same(rig.Cell(0, 3), cell);
        Assert.Equal(Color.white, cell.block.color);
        // Valid indices run from 0 to 63 here. One past either end gives null and no exception, so
        // callers have to check the result.
        Assert.Null(rig.Board.VisibleBlock(64, true));
        Assert.Null(rig.Board.VisibleBlock(-1, true));
    }

    [Fact]
    public void AShakeWithoutAnAnimationEndsWhereItBegan()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var rest = rig.Board.transform.localPosition;
        rig.Board.ShakeBoard();
        rig.Host.RunFor(0.05f);
        Assert.NotEqual(rest, rig.Board.transform.localPosition);
        rig.Board.ShakeBoard(); // a second shake while the first runs
        rig.Host.RunFor(0.5f);
        // The second shake starts while the board is displaced. Taking that place as its rest
        // position would leave the board shifted, so the end is compared with the place before the
        // first shake.
        Assert.Equal(rest, rig.Board.transform.localPosition);
    }

    [Theory]
    [InlineData(1000, 1300, BoardType.Classic_8x8, 7.5f)]          // 1 + (4 + 1.3 + 0.5 - 0.8) x 1.3
    [InlineData(540, 960, BoardType.Classic_10x10, 9.12f)]          // aspect 1.78: s stays 4
    [InlineData(540, 960, BoardType.Hexa, 9.12f)]
    [InlineData(1000, 1000, BoardType.Classic_8x8, 8.5f)]           // 1 + (4 + 1 + 0.5 + 2) x 1
    [InlineData(800, 900, BoardType.Classic_8x8, 6.3984f)]          // 1.125 goes to 1.12
    [InlineData(200, 227, BoardType.Classic_8x8, 6.5176f)]          // 1.135 goes to 1.14
    [InlineData(1000, 1500, BoardType.Classic_10x10, 9.8f)]         // 2 + (4 + 1.5 + 0.5 - 0.8) x 1.5
    public void TheCameraFitsTheWindowAndTheBoard(int width, int height, BoardType type, float expected)
    {
        var rig = new BoardRig(type, withGame: true);
        // The window gets its size before the camera rig exists, so the fit sees the final aspect.
        rig.Scene.display.Resize(width, height);
        var rigGo = new GameObject("CameraRig");
        rigGo.transform.position = new Vector3(0, 0, -10);
        var cam = rigGo.AddComponent<Camera>();
        var fit = rigGo.AddComponent<CameraSize>();
        fit.cameraObj = cam;
        fit.sizeCamera = 4;
        rig.Host.RunFrames(1);
        // The starting place is noted during the first frame, which therefore has to run before
        // the test moves the camera away.
        Assert.Equal(new Vector3(0, 0, -10), fit.originPosition);

        rigGo.transform.position = new Vector3(3, 3, -10);
        // Puts the camera back to the noted place and then sets its size from window and board.
        fit.SetupPlayGame();
        Assert.Equal(new Vector3(0, 0, -10), rigGo.transform.position);
        Assert.Equal(type == BoardType.Classic_8x8 ? 1f : 2f, fit.sizeCameraInBoard10x10);
        // Worked for 800 x 900: 900 / 800 = 1.125 is rounded to 1.12, and 1 + (4 + 1.12 + 0.5 -
        // 0.8) x 1.12 = 6.3984. For 540 x 960 it is 2 + 4 x 1.78 = 9.12. The leading 1 or 2 is the
        // board's share checked above, and halves round to the even digit, as 1.135 to 1.14 shows.
        Assert.Equal(expected, cam.orthographicSize, 3);
    }
}
