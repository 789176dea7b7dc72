/*
 * Drives the play controller through whole games on a simulated scene: clearing, set-up, pointer
 * input, undo, second chance and leaving. A test builds a SceneRig, often with a seeded save slot,
 * starts a game through rig.Game, acts, then advances the simulated host so that deferred work can
 * finish before it checks results. The board exists in several forms that must agree: the blocks
 * shown, the occupancy grid, the cell list in the slot and the stored copy. Cells are numbered row
 * * width + column, so (5, 2) on the 8 x 8 board is 42. A tray is four piece ids, with -1 for an
 * empty position.
 */
namespace Blockwise.Tests.Core;

public class PlayControllerTests
{
    static readonly int ELL = SceneRig.ELL, SINGLE = SceneRig.SINGLE, SQUARE = SceneRig.SQUARE, LINE3 = SceneRig.LINE3;

    /// <summary>
    /// The exceptions are column numbers: Row(3, 8, 3, 4) yields row 3 at columns 0, 1, 2, 5, 6 and
    /// 7, leaving a gap for a piece to fill.
    /// </summary>
    static IEnumerable<(int, int)> Row(int row, int n, params int[] except) =>
        Enumerable.Range(0, n).Where(c => !except.Contains(c)).Select(c => (row, c));

    /// <summary>
    /// Here the exceptions are row numbers, and the column is the second half of the pair.
    /// </summary>
    static IEnumerable<(int, int)> Column(int col, int n, params int[] except) =>
        Enumerable.Range(0, n).Where(r => !except.Contains(r)).Select(r => (r, col));

    /// <summary>A classic game on the n x n board from a saved slot: occupied cells and tray.</summary>
    static SceneRig Classic(int n, IEnumerable<int> occupied, int[] tray, RecordingMode mode = null, Action<SceneRig> before = null)
    {
        // Any size other than 8 uses the CLASSIC_10X10 slot, which is also where the 9 x 9 board
        // keeps its game.
        var slot = n == 8 ? DataGameMode.CLASSIC_8X8 : DataGameMode.CLASSIC_10X10;
        // Read once into a list because the cells serve twice, as the seed and as the expected
        // result. The slot gets its own copy below, so play cannot alter the expectation.
        var cells = occupied.ToList();
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, slot, s =>
        {
            s.blocksModeIndex = new List<int>(cells);
            s.piecesId = tray;
        }));
        // Must happen before the game starts, since the mode is picked from this list during the
        // start. The recorded "Setup" call in the tests shows that the inserted mode was the one
        // picked.
        if (mode != null) rig.Playing.gameModes.Insert(0, mode);
        // Last chance to change settings: the hook runs after the mode is inserted and before the
        // board is chosen.
        before?.Invoke(rig);
        rig.Game.classicBoard = n == 8 ? 0 : 1;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        // Saved cells appear a frame after set-up, so time has to pass before the board can be
        // compared.
        rig.Host.RunFor(0.3f);
        // Checks the starting position itself, so a later failure points at the action under test
        // and not at the seeding.
        Assert.Equal(cells.ToHashSet(), rig.ShownCells());
        return rig;
    }

    // ---- clearing ----

    [Fact]
    public void ARowAndAColumnThroughOneCellClearFifteenCells()
    {
        // Twelve cells: row 3 without columns 3 and 4, and column 3 without rows 3 and 4. The
        // three cells of the ELL complete both lines at once.
        var prefilled = SceneRig.Cells(8, Row(3, 8, 3, 4).Concat(Column(3, 8, 3, 4)));
        var mode = new RecordingMode(GameMode.CLASSIC);
        var rig = Classic(8, prefilled, new[] { ELL, SINGLE, SINGLE, -1 }, mode);

        rig.Place(0, (3, 3), (3, 4), (4, 3));
        rig.Host.RunFor(0.1f);

        // Two lines of 8 share the cell (3, 3), which counts once: 8 + 8 - 1 = 15.
        Assert.Equal(15, rig.Playing.TotalBlocksDestroy);
        // Derived from the cell count and not from the lines found: 15 / 8 = 1.875, which rounds
        // to 2.
        Assert.Equal(2, rig.Playing.TotalLineDestroy);
        // Three points for the cells placed and one for each cell cleared.
        Assert.Equal(3 + 15, rig.Game.currentScore);
        Assert.Equal(new[] { HapticStrength.Light }, rig.Haptics);
        Assert.Empty(rig.ShownCells());
        Assert.Empty(rig.GridCells());
        Assert.Empty(rig.Slot.blocksModeIndex);
        // The mode hears of the clear before it is scored, then of the placement.
        Assert.Equal(new[] { "Setup", "ActionDestroyBlock:2", "ActionPlacePiece" }, mode.calls);
        // Reads the stored copy, which proves that the score was saved after the clear and not
        // merely held in memory.
        Assert.Equal(18, rig.StoredSlot(DataGameMode.CLASSIC_8X8).currentScore);

        // Single also fails if more than one score text was launched for the two lines.
        var text = EffectManager.Instance.scoresTextEffect.Single();
        Assert.Equal("15", text.GetComponent<WorldText>().text);
        Assert.Equal(rig.Sprites.textEffects[1].name, text.GetComponentInChildren<SpriteRenderer>().sprite.name);
        Assert.Equal(6f, text.GetComponent<Rigidbody2D>().gravityScale);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TwoRowsAndTwoColumnsOfTheNineByNineBoardClearThirtyTwoCells()
    {
        // Each line lacks the two cells where it meets the central 2 x 2 square, so 4 * 7 = 28
        // cells are filled and the SQUARE adds the last 4.
        var lines = Row(4, 9, 4, 5).Concat(Row(5, 9, 4, 5)).Concat(Column(4, 9, 4, 5)).Concat(Column(5, 9, 4, 5));
        var rig = Classic(9, SceneRig.Cells(9, lines), new[] { SQUARE, SINGLE, SINGLE, -1 });

        rig.Place(0, (4, 4), (4, 5), (5, 4), (5, 5));
        rig.Host.RunFor(0.1f);

        // Four lines of 9 cross in four shared cells: 36 - 4 = 32. The line count then follows
        // from 32 / 9 = 3.56, rounded to 4.
        Assert.Equal(32, rig.Playing.TotalBlocksDestroy);
        Assert.Equal(4, rig.Playing.TotalLineDestroy);
        Assert.Equal(4 + 32, rig.Game.currentScore);
        Assert.Equal(new[] { HapticStrength.Heavy }, rig.Haptics);
        Assert.Empty(rig.ShownCells());
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The two cases sit on either side of the threshold: 16 cells still give the light pulse, 17
    /// give the heavy one.
    /// </summary>
    [Theory]
    [InlineData(16, HapticStrength.Light)]
    [InlineData(17, HapticStrength.Heavy)]
    public void HeavyHapticsFromSeventeenClearedCells(int count, HapticStrength expected)
    {
        // Cells 0 to count - 1 fill row 0 and part of row 1. They need not form whole lines,
        // because the list goes straight to DestroyBlock, which clears what it is given.
        var cells = Enumerable.Range(0, count).ToList();
        var rig = Classic(9, cells, new[] { SINGLE, SINGLE, SINGLE, -1 });
        int score = rig.Game.currentScore;
        rig.Playing.DestroyBlock(cells.Select(i => rig.Board.allBlocksInBoard[i]).ToList(), false, true);
        rig.Host.RunFor(0.05f);
        Assert.Equal(new[] { expected }, rig.Haptics);
        // No piece was placed, so the gain is one point per cleared cell with no placement points
        // on top.
        Assert.Equal(score + count, rig.Game.currentScore);
        Assert.Empty(rig.ShownCells());
    }

    [Fact]
    public void TheSecondChanceClearScoresNothingAndLaunchesNoText()
    {
        var rig = Classic(8, new[] { 20, 21 }, new[] { SINGLE, SINGLE, SINGLE, -1 });
        // A last piece is set so that its absence cannot be the reason why no score text appears.
        rig.Playing.LastPiece = rig.Board.allBlocksInBoard[20].transform;
        // The second argument suppresses the score: the hexagon test passes false for both flags
        // and still scores, while true here leaves the score at 0.
        rig.Playing.DestroyBlock(new List<BlockBoard> { rig.Board.allBlocksInBoard[20], rig.Board.allBlocksInBoard[21] }, true, false);
        rig.Host.RunFor(0.05f);
        Assert.Empty(rig.ShownCells());
        Assert.Equal(0, rig.Game.currentScore);
        Assert.Empty(EffectManager.Instance.scoresTextEffect);
    }

    [Theory]
    [InlineData(8, 4, 0)]   // 0.5 goes to the even 0
    [InlineData(8, 12, 2)]  // 1.5 goes to 2
    [InlineData(8, 20, 2)]  // 2.5 goes to 2
    [InlineData(8, 15, 2)]
    [InlineData(9, 27, 3)]
    [InlineData(9, 0, 0)]
    public void TotalLineDestroyRoundsHalvesToEven(int width, int cells, int lines)
    {
        var rig = new SceneRig();
        // No game is started, so the board is set by hand. TotalLineDestroy needs its width as the
        // divisor for TotalBlocksDestroy.
        rig.Playing.currentBoard = width == 8 ? rig.Board8 : rig.Board9;
        rig.Playing.TotalBlocksDestroy = cells;
        Assert.Equal(lines, rig.Playing.TotalLineDestroy);
    }

    [Fact]
    public void AnEmptyClearStillReportsThePlacementAndSavesButScoresNothing()
    {
        var mode = new RecordingMode(GameMode.CLASSIC);
        var rig = Classic(8, new[] { 0, 1 }, new[] { SINGLE, SINGLE, SINGLE, -1 }, mode);
        // Lets the start-up work end first, so that neither its calls nor its routines are
        // mistaken for effects of the empty clear.
        rig.Host.RunFor(0.5f);
        mode.calls.Clear();
        // With the store emptied, finding the key again later proves that the clear itself wrote a
        // save.
        rig.Store.DeleteAll();
        int score = rig.Game.currentScore;

        rig.Playing.DestroyBlock(new List<BlockBoard>(), false, true);
        rig.Host.RunFrames(1);
        // The report is deferred: one frame after the call the mode has still heard nothing.
        Assert.Empty(mode.calls);
        rig.Host.RunFor(0.05f);

        Assert.Equal(new[] { "ActionPlacePiece" }, mode.calls);
        Assert.True(rig.Store.HasKey(StoreKeys.DATA_IN_GAME));
        Assert.Equal(score, rig.Game.currentScore);
        Assert.Equal(0, rig.Playing.TotalBlocksDestroy);
        Assert.Empty(rig.Haptics);
        // No fit test was started for it.
        Assert.Equal(0, rig.Dealer.RunningRoutineCount);
        Assert.Equal(new HashSet<int> { 0, 1 }, rig.ShownCells());
    }

    [Fact]
    public void InactiveHexagonPositionsAreSkippedWhenClearing()
    {
        var row0 = Enumerable.Range(4, 5).ToList(); // cells (0, 4) .. (0, 8) are the hexagon's bottom row
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.HEXA, s => s.blocksModeIndex = new List<int>(row0)));
        rig.Game.PlayEndless(GameMode.HEXA, BoardType.Hexa);
        rig.Host.RunFor(0.3f);
        int score = rig.Game.currentScore;
        // Takes the whole of row 0, including the four positions outside the hexagon, as a clear
        // of a full row would.
        var listed = Enumerable.Range(0, 9).Select(y => rig.Playing.gridInGame[0, y]).ToList();
        // None is null for two different reasons: positions 0 to 3 are permanently occupied, and 4
        // to 8 were seeded.
        Assert.All(listed, Assert.NotNull);

        rig.Playing.DestroyBlock(listed, false, false);
        rig.Host.RunFor(0.05f);

        // The total counts the nine listed entries, whereas the score below rises by 5, for the
        // active cells alone. The two numbers differ on purpose on this board.
        Assert.Equal(9, rig.Playing.TotalBlocksDestroy);
        Assert.Equal(score + 5, rig.Game.currentScore);
        Assert.Empty(rig.ShownCells());
        Assert.Empty(rig.Slot.blocksModeIndex);
        // The positions outside the hexagon stay occupied.
        for (int y = 0; y < 4; y++) Assert.NotNull(rig.Playing.gridInGame[0, y]);
        for (int y = 4; y < 9; y++) Assert.Null(rig.Playing.gridInGame[0, y]);
    }

    [Fact]
    public void TheHexagonalGridHoldsEveryPositionOutsideTheHexagon()
    {
        var rig = new SceneRig();
        rig.Game.PlayEndless(GameMode.HEXA, BoardType.Hexa);
        Assert.Equal(9, rig.Playing.lengthX);
        Assert.Equal(9, rig.Game.currentBoard);
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                var entry = rig.Playing.gridInGame[x, y];
                // A null entry means a free cell. Filling the positions outside the hexagon with
                // their own blocks makes them count as occupied, and the entry must be the block
                // at index x * 9 + y.
                if (SceneRig.InHexagon(x, y)) Assert.Null(entry);
                else Assert.Same(rig.BoardHexa.allBlocksInBoard[x * 9 + y], entry);
            }
        Assert.Same(rig.HexaMode, rig.Playing.CurrentGameMode);
    }

    // ---- setting up ----

    [Fact]
    public void ResumingASavedNineByNineGameShowsExactlyItsCellsOneFrameAfterSetUp()
    {
        // Covers the four corners, the centre 40 and its neighbour 41, where a mix-up of rows and
        // columns or a wrong width would show.
        var saved = new List<int> { 0, 8, 40, 41, 72, 80 };
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => s.blocksModeIndex = new List<int>(saved)));
        rig.Game.OnPlayClassicMode();
        // Left over from an earlier game on this board.
        foreach (int i in new[] { 3, 40, 77 }) rig.Board9.allBlocksInBoard[i].block.enabled = true;

        rig.Game.PlayGame();
        Assert.Same(rig.Board9, rig.Playing.GetCurrentBoard);
        // Set-up wipes the board within the call, including the blocks left lit above, but puts
        // the saved cells back a frame later. Code that reads the grid straight after PlayGame
        // sees it empty.
        Assert.Empty(rig.ShownCells());
        Assert.Empty(rig.GridCells());

        rig.Host.RunFrames(1);
        // Leftovers 3 and 77 stay dark, while 40 is lit again because it also belongs to the saved
        // game.
        Assert.Equal(saved.ToHashSet(), rig.ShownCells());
        Assert.Equal(saved.ToHashSet(), rig.GridCells());
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                var entry = rig.Playing.gridInGame[x, y];
                // A block must sit in the grid at its own coordinates; matching index sets alone
                // would not reveal swapped entries.
                if (entry != null) Assert.Equal((x, y), (entry.x, entry.y));
            }
    }

    [Fact]
    public void ANewGameDealsAPlainRandomTrayAndSavesIt()
    {
        // Four times -1 marks a slot with no tray to resume, which makes the start deal a new one.
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => s.piecesId = new[] { -1, -1, -1, -1 }));
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        var ids = rig.TrayIds();
        Assert.All(ids.Take(3), id => Assert.InRange(id, 0, rig.TemplateCount - 1));
        // A classic deal fills the first three positions and leaves the fourth empty.
        Assert.Equal(-1, ids[3]);
        Assert.Equal(ids.Take(3), rig.StoredSlot(DataGameMode.CLASSIC_10X10).piecesId.Take(3));
    }

    [Fact]
    public void ASavedTrayIsDealtAsSaved()
    {
        // One remaining piece is enough for the tray to count as saved, so the gap in the middle
        // is kept and not refilled.
        var rig = Classic(9, new int[0], new[] { LINE3, -1, SQUARE, -1 });
        Assert.Equal(new[] { LINE3, -1, SQUARE, -1 }, rig.TrayIds());
        Assert.True(rig.TrayPiece(0).CanSeleted);
    }

    [Fact]
    public void ARuleSetWithoutAModeCannotStart()
    {
        var rig = new SceneRig();
        // Removed before the start, because that is when the mode is looked up. The start then
        // stops with no current mode and logs an error naming the rule set.
        rig.Playing.gameModes.RemoveAll(m => m.GetGameMode() == GameMode.TIME);
        rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_8x8);
        Assert.False(rig.Playing.isInGame);
        Assert.Null(rig.Playing.CurrentGameMode);
        Assert.Contains(rig.Errors, e => e.Contains("TIME"));
    }

    // ---- input ----

    [Fact]
    public void AFingerDownOnEmptySpaceThatSlidesOverATrayPiecePicksItUp()
    {
        var rig = Classic(8, new int[0], new[] { SINGLE, ELL, SINGLE, -1 });
        var piece = rig.TrayPiece(1);
        var cam = Camera.main;
        // A point below the tray; the null selection after the press confirms that no piece lies
        // there.
        var empty = cam.WorldToScreenPoint(new Vector3(0, -7.8f, 0));
        var over = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));

        rig.Host.PointerDown(empty);
        // A press starts a drag even when it hits nothing, and that open drag is what lets the
        // later move pick up a piece.
        Assert.True(rig.Playing.IsDrag);
        Assert.Null(rig.Playing.selectedPiece);
        rig.Host.PointerMove(over);

        Assert.Same(piece, rig.Playing.selectedPiece);
        Assert.True(piece.isUpdate);
        // From the next frame on it floats two units above the finger.
        rig.Host.RunFrames(1);
        Assert.Equal(cam.ScreenToWorldPoint(over).Y + 2f, piece.transform.position.Y, 3);

        rig.Host.PointerUp(over);
        Assert.Null(rig.Playing.selectedPiece);
        Assert.False(rig.Playing.IsDrag);
        Assert.False(piece.isUpdate);
    }

    [Fact]
    public void APointerThatWasLiftedPicksNothingUpByHovering()
    {
        var rig = Classic(8, new int[0], new[] { SINGLE, SINGLE, SINGLE, -1 });
        var cam = Camera.main;
        var empty = cam.WorldToScreenPoint(new Vector3(0, -7.8f, 0));
        // A tap presses and releases, so the drag is over before the pointer moves across the
        // piece.
        rig.Host.Tap(empty);
        rig.Host.PointerMove(cam.WorldToScreenPoint(new Vector3(rig.TrayPiece(0).collider2D.WorldCenter, 0)));
        Assert.Null(rig.Playing.selectedPiece);
        Assert.False(rig.Playing.IsDrag);
    }

    /// <summary>
    /// Each case closes one gate and leaves the other open, which shows that either one alone
    /// blocks the pick-up.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void NoPieceIsTakenWhenTheGameIsOverOrInputIsOff(bool gameOver, bool inputOff)
    {
        var rig = Classic(8, new int[0], new[] { SINGLE, SINGLE, SINGLE, -1 });
        rig.Playing.IsGameOver = gameOver;
        rig.Playing.CanClickPiece = !inputOff;
        var piece = rig.TrayPiece(0);
        var at = Camera.main.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        rig.Host.PointerDown(at);
        // The move covers the second way to take a piece, sliding while pressed, as well as the
        // press itself.
        rig.Host.PointerMove(at + new Vector2(0, -30));
        Assert.Null(rig.Playing.selectedPiece);
        Assert.False(piece.isUpdate);
        rig.Host.PointerUp(at);
    }

    [Fact]
    public void InputIsIgnoredOutOfGame()
    {
        var rig = Classic(8, new int[0], new[] { SINGLE, SINGLE, SINGLE, -1 });
        var piece = rig.TrayPiece(0);
        rig.Playing.isInGame = false;
        rig.Host.PointerDown(Camera.main.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0)));
        // Out of game the press does not even open a drag, so a later slide has nothing to
        // continue.
        Assert.False(rig.Playing.IsDrag);
        Assert.Null(rig.Playing.selectedPiece);
    }

    // ---- undo ----

    [Fact]
    public void UndoAfterAClearingPlacementRestoresTheBoardAndTheTrayAndKeepsTheScore()
    {
        var prefilled = SceneRig.Cells(8, Row(3, 8, 3, 4).Concat(Column(3, 8, 3, 4)));
        var rig = Classic(8, prefilled, new[] { ELL, SINGLE, LINE3, -1 }, before: r => r.Game.gameSetting.tutorialClassic = false);
        // Nothing has been placed yet, so there is no recorded step to take back.
        Assert.False(rig.Playing.CanUndo());

        rig.Place(0, (3, 3), (3, 4), (4, 3));
        rig.Host.RunFor(0.3f);
        Assert.Empty(rig.ShownCells());
        // The used position turns to -1 and stays empty while other pieces remain in the tray.
        Assert.Equal(new[] { -1, SINGLE, LINE3, -1 }, rig.TrayIds());
        Assert.True(rig.Playing.CanUndo());

        rig.Playing.Undo();
        rig.Host.RunFor(0.3f);

        Assert.Equal(prefilled.ToHashSet(), rig.ShownCells());
        Assert.Equal(prefilled.ToHashSet(), rig.GridCells());
        Assert.Equal(prefilled.ToHashSet(), rig.Slot.blocksModeIndex.ToHashSet());
        Assert.Equal(new[] { ELL, SINGLE, LINE3, -1 }, rig.TrayIds());
        // Undo restores cells and tray but not points: the 3 + 15 earned by the placement remain.
        Assert.Equal(18, rig.Game.currentScore);
        Assert.Empty(rig.Slot.dataPlacePieces);
        Assert.False(rig.Playing.CanUndo());
        // Undo also writes the save, so a restart after it resumes the restored board and tray.
        var stored = rig.StoredSlot(DataGameMode.CLASSIC_8X8);
        Assert.Equal(new[] { ELL, SINGLE, LINE3, -1 }, stored.piecesId);
        Assert.Equal(prefilled.ToHashSet(), stored.blocksModeIndex.ToHashSet());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void UndoAfterAPlainPlacementTakesThePieceBack()
    {
        var rig = Classic(8, new[] { 0 }, new[] { SINGLE, LINE3, SINGLE, -1 });
        rig.Place(1, (5, 2), (5, 3), (5, 4));
        rig.Host.RunFor(0.3f);
        Assert.Equal(new HashSet<int> { 0, 42, 43, 44 }, rig.ShownCells());

        rig.Playing.Undo();
        // No time is advanced after Undo here: for a plain placement the blocks are taken off
        // within the call.
        Assert.Equal(new HashSet<int> { 0 }, rig.ShownCells());
        Assert.Equal(new HashSet<int> { 0 }, rig.GridCells());
        Assert.Equal(new[] { 0 }, rig.Slot.blocksModeIndex);
        Assert.Equal(new[] { SINGLE, LINE3, SINGLE, -1 }, rig.TrayIds());
        Assert.Equal(3, rig.Game.currentScore);
    }

    [Fact]
    public void UndoOfABoosterStepPutsTheBlocksBackAndKeepsTheTray()
    {
        var rig = Classic(8, new[] { 10, 11, 12 }, new[] { ELL, LINE3, SQUARE, -1 });
        var tray = rig.Dealer.piecesInGame.ToArray();

        // Destroyed blocks gather in blocksDestroy, one point each, until
        // SaveNewStepWhenUseBooster turns them into one undo step and empties the list. Without
        // that call there would be no step to undo.
        rig.Playing.DestroyOneBlock(rig.Board.allBlocksInBoard[10]);
        rig.Playing.DestroyOneBlock(rig.Board.allBlocksInBoard[12]);
        rig.Playing.SaveNewStepWhenUseBooster();
        Assert.Equal(new HashSet<int> { 11 }, rig.ShownCells());
        Assert.Equal(new[] { 11 }, rig.Slot.blocksModeIndex);
        Assert.Equal(2, rig.Game.currentScore);
        Assert.Empty(rig.Playing.blocksDestroy);
        var step = rig.Slot.dataPlacePieces.Single();
        // A step lists what undo must do: show cells 10 and 12 again and, as nothing was added,
        // hide none.
        Assert.Equal(new[] { 10, 12 }, step.blocksShowIndex);
        Assert.Empty(step.blocksHideIndex);

        rig.Playing.Undo();

        Assert.Equal(new HashSet<int> { 10, 11, 12 }, rig.ShownCells());
        Assert.Equal(new HashSet<int> { 10, 11, 12 }, rig.GridCells());
        Assert.Equal(new HashSet<int> { 10, 11, 12 }, rig.Slot.blocksModeIndex.ToHashSet());
        // Compares the pieces themselves, not just their ids: a booster step must leave the tray
        // untouched instead of dealing it again.
        Assert.Equal(tray, rig.Dealer.piecesInGame);
        Assert.Equal(new[] { ELL, LINE3, SQUARE, -1 }, rig.TrayIds());
        Assert.Empty(rig.Slot.dataPlacePieces);
        Assert.Equal(2, rig.Game.currentScore);
    }

    [Fact]
    public void DestroyOneBlockIgnoresAnInactivePosition()
    {
        var rig = new SceneRig();
        rig.Game.PlayEndless(GameMode.HEXA, BoardType.Hexa);
        // Index 0 is position (0, 0), outside the hexagon. Its grid entry must survive, or the
        // position would count as free.
        var outside = rig.BoardHexa.allBlocksInBoard[0];
        rig.Playing.DestroyOneBlock(outside);
        Assert.Empty(rig.Playing.blocksDestroy);
        Assert.Equal(0, rig.Game.currentScore);
        Assert.Same(outside, rig.Playing.gridInGame[0, 0]);
    }

    // ---- blocks fall and the second chance ----

    [Fact]
    public void AfterBlocksFellFullRowsClearAndTheNewBoardIsRecorded()
    {
        var row0 = SceneRig.Cells(8, Row(0, 8));
        // Row 0 is full, while 8, 9 and 20 lie in rows 1 and 2 and must remain where they are
        // after the clear.
        var rig = Classic(8, row0.Concat(new[] { 8, 9, 20 }), new[] { SINGLE, SINGLE, SINGLE, -1 });
        var tray = rig.Dealer.piecesInGame.ToArray();

        rig.Playing.DestroyBlocksFall();
        rig.Host.RunFor(0.2f);

        Assert.Equal(new HashSet<int> { 8, 9, 20 }, rig.ShownCells());
        Assert.Equal(8, rig.Game.currentScore);
        Assert.Equal(new HashSet<int> { 8, 9, 20 }, rig.Slot.blocksModeIndex.ToHashSet());
        var step = rig.Slot.dataPlacePieces.Single();
        // Unlike a placement, this step describes the whole board after the clear: 3 cells to show
        // and the other 61 to hide. Undoing it therefore gives this same board, not the row that
        // was cleared.
        Assert.Equal(new[] { 8, 9, 20 }, step.blocksShowIndex);
        Assert.Equal(64 - 3, step.blocksHideIndex.Count);
        Assert.False(step.DestroyLine);

        // The step holds no tray: undoing it keeps the tray in play.
        rig.Playing.Undo();
        Assert.Equal(new HashSet<int> { 8, 9, 20 }, rig.ShownCells());
        Assert.Equal(tray, rig.Dealer.piecesInGame);
        Assert.Equal(new[] { SINGLE, SINGLE, SINGLE, -1 }, rig.TrayIds());
        Assert.Empty(rig.Slot.dataPlacePieces);
    }

    [Fact]
    public void TheSecondChanceByClearingEmptiesTheMiddleRowsWithoutScore()
    {
        // Leaves out column 7, so no row is full: 56 cells, seven in each row.
        var all = Enumerable.Range(0, 64).Where(i => i % 8 != 7).ToList();
        var mode = new RecordingMode(GameMode.CLASSIC);
        var rig = Classic(8, all, new[] { SINGLE, SINGLE, SINGLE, -1 }, mode);
        rig.Playing.IsGameOver = true;
        rig.Playing.CanClickPiece = false;
        mode.calls.Clear();

        rig.Playing.DestroyBlockSecondChance();
        // Checked before time runs: the mode is reset and input returns within the call, while
        // IsGameOver drops later, once the clear has run its course.
        Assert.Equal(new[] { "Reset" }, mode.calls);
        Assert.True(rig.Playing.CanClickPiece);
        Assert.True(rig.Playing.IsGameOver);
        rig.Host.RunFor(0.5f);

        Assert.False(rig.Playing.IsGameOver);
        // Rows 2 to 5 are emptied, which leaves rows 0, 1, 6 and 7 with 4 * 7 = 28 cells.
        var left = all.Where(i => i / 8 < 2 || i / 8 > 5).ToHashSet();
        Assert.Equal(left, rig.ShownCells());
        Assert.Equal(0, rig.Game.currentScore);
        // The mode is told of a placement but not of a destroyed line, so a second chance cannot
        // count as a clear in its rules.
        Assert.DoesNotContain(mode.calls, c => c.StartsWith("ActionDestroyBlock"));
        Assert.Contains("ActionPlacePiece", mode.calls);
    }

    [Fact]
    public void TheSecondChanceWithANewTrayProtectsTheNextDeals()
    {
        var mode = new RecordingMode(GameMode.CLASSIC);
        var rig = Classic(8, new[] { 3, 4 }, new[] { SINGLE, SINGLE, SINGLE, -1 }, mode);
        var gameOver = rig.Sprites.blocksContainer2D[1];
        // Gives the blocks another sprite first; otherwise the later check for sprite 0 would not
        // show that the refresh restores it.
        foreach (var i in new[] { 3, 4 }) rig.Board.allBlocksInBoard[i].SetBlockImage(gameOver);
        // Copied before the refresh replaces the tray, so the old pieces can still be checked for
        // being switched off. The fourth position is skipped because it is empty.
        var old = rig.Dealer.piecesInGame.Take(3).ToArray();
        rig.Playing.IsGameOver = true;
        rig.Playing.CanClickPiece = false;

        rig.Playing.SecondChanceRefreshPieces();

        Assert.Equal(2, rig.Playing.ProtectStep);
        Assert.True(rig.Playing.CanClickPiece);
        // Input is open again while the game still counts as over; the flag clears within the half
        // second that follows.
        Assert.True(rig.Playing.IsGameOver);
        Assert.Contains("Reset", mode.calls);
        Assert.All(old, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(new[] { 3, 4 }, i => Assert.Same(rig.Sprites.blocksContainer2D[0], rig.Board.allBlocksInBoard[i].block.sprite));
        rig.Host.RunFor(0.5f);
        Assert.False(rig.Playing.IsGameOver);
        Assert.Equal(3, rig.TrayIds().Take(3).Count(id => id >= 0));
    }

    // ---- leaving ----

    [Fact]
    public void ReturnHomeTellsTheModeAndLeavesNoModeCurrent()
    {
        var mode = new RecordingMode(GameMode.CLASSIC);
        var rig = Classic(8, new int[0], new[] { SINGLE, SINGLE, SINGLE, -1 }, mode);
        rig.Playing.ClearData();
        rig.Game.GoHome();
        // The whole call list is compared, so the order matters: the mode is reset before it hears
        // of the return home, and nothing else reaches it.
        Assert.Equal(new[] { "Setup", "Reset", "ReturnHome" }, mode.calls);
        Assert.Null(rig.Playing.CurrentGameMode);
        Assert.False(rig.Playing.isInGame);
        Assert.False(rig.Playing.IsDrag);
    }
}
