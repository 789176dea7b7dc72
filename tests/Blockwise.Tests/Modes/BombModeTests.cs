/*
 * Tests the bomb mode on a seeded 8x8 board: when a bomb appears, how it counts down, how it is
 * defused, what an explosion ends and what is saved. Bomb() writes a slot to the store, starts the
 * game and returns a BombRig, whose Pass() runs one clearing pass without placing a piece. Tests
 * then compare three views that must agree: the bomb objects on the board, the records in the
 * current slot and the slot read back from the store. The pass count, countStep, decides when the
 * next bomb is due, while each bomb's own step decides when it goes off.
 */
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Modes;

public class BombModeTests
{
    static readonly int SINGLE = SceneRig.SINGLE;
    /// <summary>
    /// Cells are numbered row by row from row 0, so row r, column c is r * N + c; (3, 7) is 31.
    /// </summary>
    const int N = 8;
    const DataGameMode SLOT = DataGameMode.BOMB_8X8;

    sealed class BombRig
    {
        public SceneRig Rig;
        public BombMode Mode;
        public SceneRig.RecordingPopup SecondChance => Rig.Shown[PopupIds.SecondChance];

        /// <summary>
        /// The slot the running game works on; Stored below reads the saved copy, so a test can
        /// tell a change in memory from one that was written.
        /// </summary>
        public DataMode Slot => Rig.Slot;
        /// <summary>
        /// Filters out inactive bomb objects and returns a new list, so a result held by a test
        /// does not change with later passes.
        /// </summary>
        public List<BombItem> Armed => Mode.bombItems.Where(b => b.gameObject.activeSelf).ToList();
        public BlockBoard Cell(int index) => Rig.Board.allBlocksInBoard[index];
        public DataMode Stored => Rig.StoredSlot(SLOT);

        /// <summary>One clearing pass with nothing to clear, as after a placement that completes no line.</summary>
        public void Pass()
        {
            Rig.Playing.DestroyBlock(new List<BlockBoard>(), false, true);
            // Runs past the 0.06 s a newly due bomb needs to land, so bombs can be checked as soon
            // as Pass returns.
            Rig.Host.RunFor(0.1f);
        }

        public void Passes(int count)
        {
            for (int i = 0; i < count; i++) Pass();
        }
    }

    /// <summary>A bomb game on the 8x8 board from a saved slot; the classic tutorial is done unless said otherwise.</summary>
    static BombRig Bomb(IEnumerable<int> occupied = null, BombDetail[] bombs = null, int[] tray = null,
        bool tutorialDone = true, int seed = 7)
    {
        // Evaluated once here; the slot then gets its own copy of the list.
        var cells = (occupied ?? Enumerable.Empty<int>()).ToList();
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, SLOT, s =>
        {
            s.blocksModeIndex = new List<int>(cells);
            s.piecesId = tray ?? new[] { SINGLE, SINGLE, SINGLE, -1 };
            s.bombDetails = (bombs ?? Array.Empty<BombDetail>()).ToList();
        }), seed);
        // The flag must be set before PlayEndless, so that the mode starts with the tutorial state
        // the test asked for.
        rig.Game.gameSetting.tutorialClassic = !tutorialDone;
        rig.Game.PlayEndless(GameMode.BOMB, BoardType.Classic_8x8);
        rig.Host.RunFor(0.3f);
        var mode = rig.Scene.Index<BombMode>().Single();
        Assert.Same(mode, rig.Playing.CurrentGameMode);
        return new BombRig { Rig = rig, Mode = mode };
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a warning under a hidden bomb does not count as shown.
    /// </summary>
    static bool Warning(BombItem bomb) => bomb.eff_warning.gameObject.activeInHierarchy;

    /// <summary>Places the first tray piece that fits somewhere without completing a line, scanning from the bottom row.</summary>
    static void PlaceWithoutClearing(SceneRig rig)
    {
        for (int slot = 0; slot < 3; slot++)
        {
            var piece = rig.TrayPiece(slot);
            // Slots already played are empty or hold an inactive piece.
            if (piece == null || !piece.gameObject.activeSelf) continue;
            for (int row = 0; row < N; row++)
                for (int col = 0; col < N; col++)
                {
                    // The piece's own cell offsets are moved to the row and column tried. The
                    // bounds test comes next, so that CellAt is not asked for a cell off the
                    // board.
                    var cells = piece.blockCells.Select(b => (row: row + (int)b.Y, col: col + (int)b.X)).ToArray();
                    if (cells.Any(c => c.row < 0 || c.col < 0 || c.row >= N || c.col >= N)) continue;
                    if (cells.Any(c => !rig.CellAt(c.row, c.col).CanPlace)) continue;
                    // A cleared line would take blocks away and could defuse a bomb, which would
                    // blur the count under test.
                    if (CompletesALine(rig, cells)) continue;
                    rig.Place(slot, cells);
                    rig.Host.RunFor(0.05f);
                    return;
                }
        }
        // Fails loudly, since returning without a placement would leave the caller's pass count
        // one short.
        Assert.Fail("no tray piece fits without clearing");
    }

    static bool CompletesALine(SceneRig rig, (int row, int col)[] added)
    {
        // A cell counts as taken if the piece would fill it or nothing can be placed there now.
        // With columns 0 to 6 of row 0 occupied, adding (0, 7) completes the row.
        bool Taken(int r, int c) => added.Contains((r, c)) || !rig.CellAt(r, c).CanPlace;
        return added.Any(a => Enumerable.Range(0, N).All(c => Taken(a.row, c)) || Enumerable.Range(0, N).All(r => Taken(r, a.col)));
    }

    // ---- a bomb every fifth pass ----

    [Fact]
    public void PlacementsOneToFourPlaceNoBombAndTheFifthSchedulesOneWithNineSteps()
    {
        // The board starts empty, so the placed pieces themselves provide the cells a bomb can
        // stand in.
        var b = Bomb();
        for (int i = 1; i <= 4; i++)
        {
            PlaceWithoutClearing(b.Rig);
            b.Rig.Host.RunFor(0.1f);
            Assert.Empty(b.Mode.bombItems);
            Assert.Equal(i, b.Mode.countStep);
            // The count is saved at each pass, so a reloaded game would still have its bomb due on
            // time.
            Assert.Equal(i, b.Stored.stepBomb);
        }

        PlaceWithoutClearing(b.Rig);
        // The pass has run (0.02 s after the placement); the bomb lands 0.06 s after it.
        Assert.Equal(5, b.Mode.countStep);
        Assert.Empty(b.Mode.bombItems);
        b.Rig.Host.RunFor(0.1f);

        var bomb = Assert.Single(b.Armed);
        Assert.Equal(9, bomb.step);
        Assert.Equal("9", bomb.stepText.text);
        Assert.False(Warning(bomb));
        // The count starts again when the bomb lands; just before, with no bomb on the board yet,
        // it still read 5.
        Assert.Equal(0, b.Mode.countStep);
        var cell = bomb.blockBoard;
        Assert.Same(bomb, cell.BombItem);
        Assert.False(cell.CanPlace);
        Assert.NotEqual(b.Rig.Board.BlocksHasChild().Last(), cell);
        Assert.Equal(cell.transform.position, bomb.transform.position);
        Assert.Equal(cell.gameObject.name, bomb.gameObject.name);
        var record = Assert.Single(b.Stored.bombDetails);
        Assert.Equal((cell.blockIndex, 9), (record.bombIndex, record.stepBomb));
        Assert.Empty(b.Rig.Errors);
    }

    /// <summary>
    /// The seed varies the random choices, so taking cell 50 under one of the four would show up.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheLastOccupiedCellInBoardOrderNeverGetsTheBomb(int seed)
    {
        // Two occupied cells: the first is the only one a bomb may take.
        var b = Bomb(occupied: new[] { 9, 50 }, seed: seed);
        b.Passes(5);
        Assert.Equal(9, Assert.Single(b.Armed).blockBoard.blockIndex);
    }

    [Fact]
    public void ASingleOccupiedCellTakesTheBombAndAnEmptyBoardWaitsForTheNextPass()
    {
        var b = Bomb();
        b.Passes(5);
        // Nothing to stand on: no bomb, and the count stays due.
        Assert.Empty(b.Mode.bombItems);
        Assert.Equal(5, b.Mode.countStep);

        // Adds a block without a placement, so the pass that follows is the one to bring the
        // overdue bomb. Cell 30 is also the last occupied cell, but being the only one it may be
        // used.
        b.Rig.Board.VisibleBlock(30, true);
        b.Pass();
        Assert.Equal(30, Assert.Single(b.Armed).blockBoard.blockIndex);
        Assert.Equal(0, b.Mode.countStep);
    }

    // ---- counting down ----

    [Fact]
    public void ABombWarnsAtThreeAndExplodesOnTheNinthPassAfterItsOwn()
    {
        // Cell 40 is last and barred, which leaves 3 to 6: one for the first bomb and others for
        // the second.
        var b = Bomb(occupied: new[] { 3, 4, 5, 6, 40 });
        b.Passes(5);
        var first = Assert.Single(b.Armed);
        var cell = first.blockBoard;
        int score = b.Rig.Game.currentScore;

        for (int pass = 1; pass <= 8; pass++)
        {
            b.Pass();
            Assert.Equal(9 - pass, first.step);
            Assert.Equal((9 - pass).ToString(), first.stepText.text);
            Assert.Equal(9 - pass, b.Slot.bombDetails[0].stepBomb);
            // The warning comes on at three steps: pass 6 leaves 9 - 6 = 3.
            Assert.Equal(pass >= 6, Warning(first));
            Assert.False(b.Rig.Playing.IsGameOver);
        }
        // The next bomb came five passes after the first and counts on its own.
        var second = b.Armed.Single(x => x != first);
        // It landed with 9 on pass 5 and was lowered by passes 6, 7 and 8.
        Assert.Equal(6, second.step);
        Assert.NotSame(cell, second.blockBoard);

        b.Pass();

        // Gone off: its block is destroyed (one point), the game is lost, the other bomb keeps its steps.
        Assert.Equal(0, first.step);
        Assert.False(first.bugStandObj.activeSelf);
        Assert.True(cell.CanPlace);
        Assert.Null(cell.BombItem);
        Assert.DoesNotContain(cell.blockIndex, b.Slot.blocksModeIndex);
        Assert.DoesNotContain(cell.blockIndex, b.Rig.GridCells());
        Assert.Equal(score + 1, b.Rig.Game.currentScore);
        Assert.True(b.Rig.Playing.IsGameOver);
        Assert.All(b.Rig.Game.buttonsInGame, button => Assert.False(button.interactable));
        Assert.Equal(5, second.step);
        // Losing and showing the popup are separate moments: 0.1 s after the explosion the game is
        // over but nothing is shown.
        Assert.False(b.Rig.GameOverShown.Item1);
    }

    [Fact]
    public void ALostBombGameShowsGameOverAndTheSlotStartsAfresh()
    {
        var saved = new BombDetail { bombIndex = 12, stepBomb = 1 };
        var b = Bomb(occupied: new[] { 10, 11, 12, 13 }, bombs: new[] { saved });
        b.Rig.Game.UpdateScore(30);
        // Gives the count something to lose, so the zero read after the game is not merely its
        // starting value.
        b.Mode.countStep = 3;

        b.Pass();
        // A bomb goes off once: a pass before the game ends neither scores nor destroys again.
        b.Pass();
        Assert.Equal(31, b.Rig.Game.currentScore);
        b.Rig.Host.RunFor(0.4f);
        // The two passes took 0.2 s, so this is 0.6 s after the explosion and still too early; at
        // 1 s the popup is up.
        Assert.False(b.Rig.GameOverShown.Item1);
        b.Rig.Host.RunFor(0.4f);

        // The endless rule: the game-over popup, never the level one; the slot is cleared with its bombs.
        Assert.Equal((true, "31", "31"), b.Rig.GameOverShown);
        Assert.Empty(b.Rig.Shown[PopupIds.LevelFailed].shownWith);
        Assert.Empty(b.SecondChance.shownWith);
        var stored = b.Stored;
        // The score of 31 is 30 plus one point for the exploded block. The slot drops the current
        // score and keeps the best.
        Assert.Equal((0, 31), (stored.currentScore, stored.bestScore));
        Assert.Empty(stored.blocksModeIndex);
        Assert.Empty(stored.bombDetails);
        Assert.Equal(0, b.Mode.countStep);
        Assert.Empty(b.Mode.bombItems);
        Assert.All(EffectManager.Instance.bombItems, x => Assert.False(x.gameObject.activeSelf));

        // The exploded bomb's own removal comes later and must not touch the new game.
        b.Rig.GameOverPopup.replayButton.onClick.Invoke();
        b.Rig.Host.RunFor(2f);
        Assert.Equal(GameMode.BOMB, b.Rig.Game.gameMode);
        Assert.False(b.Rig.Playing.IsGameOver);
        Assert.Empty(b.Rig.ShownCells());
        Assert.Empty(b.Mode.bombItems);
        Assert.Equal(0, b.Rig.Game.currentScore);
        // Two blocks give the next bomb somewhere to stand. It comes on the fifth pass and not
        // sooner, which shows the new game counts from zero.
        b.Rig.Board.VisibleBlock(20, true);
        b.Rig.Board.VisibleBlock(21, true);
        b.Passes(4);
        Assert.Empty(b.Mode.bombItems);
        b.Pass();
        Assert.Single(b.Armed);
        Assert.Empty(b.Rig.Errors);
    }

    [Fact]
    public void AcceptingTheSecondChanceAfterAnExplosionClearsEveryBomb()
    {
        // The bomb on 11 has one step and goes off in the first pass. The one on 40 has steps to
        // spare and must go as well when the second chance is taken.
        var b = Bomb(occupied: new[] { 10, 11, 12, 40 },
            bombs: new[] { new BombDetail { bombIndex = 11, stepBomb = 1 }, new BombDetail { bombIndex = 40, stepBomb = 7 } });
        b.Mode.countStep = 2;
        b.Pass();
        Assert.True(b.Rig.Playing.IsGameOver);

        b.Rig.Playing.SecondChanceRefreshPieces();
        // Long enough for the exploded bomb's delayed removal and for the game-over popup's delay,
        // so anything still pending would have shown its effect.
        b.Rig.Host.RunFor(2f);

        Assert.Empty(b.Mode.bombItems);
        Assert.Equal(0, b.Mode.countStep);
        Assert.Empty(b.Stored.bombDetails);
        Assert.All(b.Rig.Board.allBlocksInBoard, c => Assert.Null(c.BombItem));
        Assert.False(b.Rig.Playing.IsGameOver);
    }

    // ---- defusing ----

    [Fact]
    public void ALineClearOverTheBombRemovesBombAndRecordInTheSamePass()
    {
        // Row 3 lacks its last cell; bomb A stands in it, bomb B elsewhere.
        var row3 = Enumerable.Range(0, 7).Select(c => 3 * N + c);
        // Row 3 holds cells 24 to 30, bomb A standing in 26; the gap is 31.
        var b = Bomb(occupied: row3.Append(50),
            bombs: new[] { new BombDetail { bombIndex = 3 * N + 2, stepBomb = 4 }, new BombDetail { bombIndex = 50, stepBomb = 6 } });
        // Both bombs are fetched before the clear, because the list then shrinks and its positions
        // shift.
        var (onLine, elsewhere) = (b.Mode.bombItems[0], b.Mode.bombItems[1]);

        b.Rig.Place(0, (3, 7));
        b.Rig.Host.RunFor(0.05f);

        Assert.False(onLine.gameObject.activeSelf);
        Assert.Null(b.Cell(3 * N + 2).BombItem);
        Assert.Equal(new[] { elsewhere }, b.Mode.bombItems);
        // Record 0 is now B's, lowered once by this pass; A's record is gone.
        var record = Assert.Single(b.Slot.bombDetails);
        // B goes from 6 to 5. Removing A's record moves B's to the front, and the pass must still
        // lower it exactly once.
        Assert.Equal((50, 5), (record.bombIndex, record.stepBomb));
        Assert.Equal(5, elsewhere.step);
        Assert.Equal((50, 5), (b.Stored.bombDetails.Single().bombIndex, b.Stored.bombDetails.Single().stepBomb));
        Assert.False(b.Rig.Playing.IsGameOver);
    }

    [Fact]
    public void AOneBlockDestroyerOnTheBombsCellRemovesTheBombAtOnce()
    {
        var b = Bomb(occupied: new[] { 20, 21 }, bombs: new[] { new BombDetail { bombIndex = 20, stepBomb = 5 } });
        var bomb = Assert.Single(b.Mode.bombItems);

        b.Rig.Playing.DestroyOneBlock(b.Cell(20));

        // Checked before the host runs another frame: the bomb, its record and the saved copy go
        // within the call itself.
        Assert.False(bomb.gameObject.activeSelf);
        Assert.Empty(b.Slot.bombDetails);
        Assert.Empty(b.Stored.bombDetails);
        Assert.Null(b.Cell(20).BombItem);
        b.Rig.Host.RunFor(2f);
        Assert.False(b.Rig.Playing.IsGameOver);
    }

    // ---- saved bombs ----

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void ASavedBombResumesWithoutTheWarningAndWarnsOnTheNextPass(int steps)
    {
        var b = Bomb(occupied: new[] { 33 }, bombs: new[] { new BombDetail { bombIndex = 33, stepBomb = steps } });

        var bomb = Assert.Single(b.Mode.bombItems);
        Assert.Same(b.Cell(33), bomb.blockBoard);
        Assert.Same(bomb, b.Cell(33).BombItem);
        Assert.Equal(steps.ToString(), bomb.stepText.text);
        // Three steps would warn during a countdown, but a bomb restored from the slot waits for
        // its next pass.
        Assert.False(Warning(bomb));
        Assert.True(bomb.bugStandObj.activeSelf);

        b.Pass();

        Assert.Equal((steps - 1).ToString(), bomb.stepText.text);
        Assert.True(Warning(bomb));
        Assert.Equal(steps - 1, b.Stored.bombDetails.Single().stepBomb);
    }

    [Fact]
    public void LeavingHidesTheBombsAndTheNextGameInTheModeBringsThemBack()
    {
        var b = Bomb(occupied: new[] { 14, 15 }, bombs: new[] { new BombDetail { bombIndex = 14, stepBomb = 6 } });
        var bomb = Assert.Single(b.Mode.bombItems);
        // Lowers the bomb from 6 to 5, so its return at 5 proves that the saved step is used and
        // not the seeded one.
        b.Pass();

        b.Rig.Game.GoHome();
        Assert.False(bomb.gameObject.activeSelf);
        Assert.Empty(b.Mode.bombItems);
        Assert.Null(b.Cell(14).BombItem);
        // Leaving removes the bomb from the board but keeps its record, which the next game in the
        // mode reads.
        Assert.Equal(5, b.Stored.bombDetails.Single().stepBomb);

        b.Rig.Game.PlayEndless(GameMode.BOMB, BoardType.Classic_8x8);
        b.Rig.Host.RunFor(0.3f);
        var back = Assert.Single(b.Mode.bombItems);
        Assert.Equal(("5", 14), (back.stepText.text, back.blockBoard.blockIndex));
    }

    [Fact]
    public void ASavedBombOffTheBoardIsDroppedAndTheOthersKeepTheirRecords()
    {
        // The 8x8 board has cells 0 to 63, so 64 is the first index outside it.
        var b = Bomb(occupied: new[] { 7 },
            bombs: new[] { new BombDetail { bombIndex = 64, stepBomb = 4 }, new BombDetail { bombIndex = 7, stepBomb = 8 } });
        var bomb = Assert.Single(b.Mode.bombItems);
        Assert.Equal(7, bomb.blockBoard.blockIndex);

        b.Pass();
        // The dropped record stood first, so the remaining bomb must be matched with its own
        // record: both go from 8 to 7.
        Assert.Equal((7, 7), (b.Slot.bombDetails.Single().bombIndex, b.Slot.bombDetails.Single().stepBomb));
        Assert.Equal(7, bomb.step);
    }

    [Fact]
    public void BeforeTheTutorialIsDoneSavedBombsShowButNothingCounts()
    {
        var b = Bomb(occupied: new[] { 5, 6 }, bombs: new[] { new BombDetail { bombIndex = 5, stepBomb = 4 } }, tutorialDone: false);
        var bomb = Assert.Single(b.Mode.bombItems);
        // Six passes would be enough for a bomb with four steps to go off and for a new one to
        // land, if passes counted during the tutorial.
        b.Passes(6);
        Assert.Equal(("4", 4), (bomb.stepText.text, b.Stored.bombDetails.Single().stepBomb));
        Assert.Single(b.Mode.bombItems);
        Assert.Equal(0, b.Mode.countStep);
    }

    // ---- blocks fall ----

    [Fact]
    public void TheMagnetFallRunsAPassThatDefusesCountsDownAndCountsTowardsTheNextBomb()
    {
        // Row 0 lacks column 7, whose block sits at row 3 and falls into the gap; columns 3 and 5 stand
        // on row 0 and keep their upper blocks where they are.
        var cells = Enumerable.Range(0, 7).Append(3 * N + 7).Append(1 * N + 3).Append(1 * N + 5).Append(2 * N + 5).ToList();
        var b = Bomb(occupied: cells, bombs: new[]
        {
            new BombDetail { bombIndex = 2, stepBomb = 9 },       // on row 0, cleared by the fall's pass
            new BombDetail { bombIndex = 1 * N + 3, stepBomb = 9 }, // stays above the cleared row
        });
        var above = b.Mode.bombItems[1];
        // Brings the count to 4, one short of due, and the upper bomb from 9 to 5.
        b.Passes(4);
        Assert.Equal(4, b.Mode.countStep);
        Assert.Equal(5, above.step);

        b.Rig.Playing.MagneticBlockFall();
        b.Rig.Host.RunFor(1.5f);

        // The bomb on row 0 went with its row (its pooled object has since been reused for the new bomb).
        Assert.Equal(new[] { 1 * N + 3, 1 * N + 5, 2 * N + 5 }, b.Rig.ShownCells().OrderBy(i => i));
        // The block from (3, 7) falls to (0, 7) and completes row 0, which clears and takes this
        // bomb with it.
        Assert.Null(b.Cell(2).BombItem);
        Assert.DoesNotContain(b.Armed, x => x.blockBoard.blockIndex == 2);
        Assert.Equal(4, above.step);
        Assert.Equal("4", above.stepText.text);
        // The fall's pass was the fifth: a new bomb landed (left of the last block, off the armed cell)
        // and the count started again.
        Assert.Equal(2, b.Armed.Count);
        // Of the three cells left, 21 is the last and 11 already has a bomb, so 13 is the one
        // place for the new one.
        Assert.Equal(1 * N + 5, b.Armed[1].blockBoard.blockIndex);
        Assert.Equal(0, b.Mode.countStep);
        Assert.Equal(new[] { (1 * N + 3, 4), (1 * N + 5, 9) },
            b.Stored.bombDetails.Select(d => (d.bombIndex, d.stepBomb)).ToArray());
    }
}
