/*
 * Plays the boosters in a headless game scene and checks what each one does to the board, the
 * score, the stored counts and the recorded undo steps. A test builds a BoosterRig from a seeded
 * store, presses a booster button to arm it, taps a cell to use it, then runs the host on before
 * it looks at the result. The use is spent at the tap, while blocks, score and the undo step
 * change only after a delay, so the waits between the asserts are part of what is tested. The
 * managers are reached through static instances, so each test disposes its rig, which clears the
 * current scene. The first class runs with the ad networks off and pays rewards by direct calls;
 * the second has a sample ad do it.
 */
namespace Blockwise.Tests.Boosters;

public class BoosterTests
{
    /// <summary>
    /// One index serves the button, its use count, hintInfors, adsButton and textRoot alike. The
    /// loops below run over 0 to 4 and expect the results in this order, from the hammer to the
    /// refresh.
    /// </summary>
    const int HAMMER = BoosterManager.INDEX_HAMMER, ROW = BoosterManager.INDEX_HORIZONTAL, COLUMN = BoosterManager.INDEX_VERTICAL,
        BACK = BoosterManager.INDEX_BACK, REFRESH = BoosterManager.INDEX_REFRESH;

    /// <summary>About three cells in four occupied, irregularly, so every kind of line holds blocks and gaps.</summary>
    static List<int> Pattern(BoardType board)
    {
        int n = BoardBuilder.WidthOf(board);
        var cells = new List<int>();
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
            {
                // Indexes are counted on the full n by n grid for the hexagon too, so its missing
                // corners leave gaps in the numbering instead of shifting the cells after them.
                if (board == BoardType.Hexa && !BoardBuilder.InHexagon(x, y)) continue;
                // In row 0 the sum is 7y: 0, 7, 14, 21, 28, so cells 0 and 4 stay free and 1, 2
                // and 3 are filled. The tests rely on (0, 0) being free and (0, 1) holding a
                // block, so a changed formula has to keep both.
                if ((5 * x + 7 * y + x * y) % 4 != 0) cells.Add(x * n + y);
            }
        return cells;
    }

    /// <summary>
    /// The seed action runs on the store before the scene is built, so counts written there are the
    /// ones the game starts with.
    /// </summary>
    static BoosterRig WithBoard(BoardType board = BoardType.Classic_8x8, Action<KeyValueStore> seed = null) =>
        new(board, Pattern(board), seed);

    // ---- the hammer ----

    [Fact]
    public void TheHammerOnAFreeCellStaysArmedAndOnABlockRemovesItAQuarterSecondLater()
    {
        using var rig = WithBoard();
        var before = rig.Occupied();
        int score = rig.Game.currentScore;
        int steps = rig.Slot.dataPlacePieces.Count;

        rig.Press(HAMMER);
        // Time for the button to grow to its pressed scale before it is measured.
        rig.Host.RunFor(0.25f);
        Assert.Equal(BoosterType.ONE_BLOCK_DESTROY, rig.Boosters.boosterType);
        var button = rig.BoosterButton(HAMMER);
        Assert.Equal(BoosterManager.PRESSED_SCALE, button.transform.localScale.X, 3);
        Assert.True(button.transform.GetChild(0).gameObject.activeSelf, "the raised button shows its highlight");

        // The first tap goes to a free cell and must cost nothing: the hammer stays armed, the
        // count stays 1 and the board keeps its cells. The second tap then uses the same arming on
        // a block, without another press.
        var free = rig.Cell(0, 0);
        Assert.True(free.CanPlace);
        rig.TapCell(free);
        rig.Host.RunFor(0.5f);
        Assert.Equal(BoosterType.ONE_BLOCK_DESTROY, rig.Boosters.boosterType);
        Assert.Equal(1, rig.Boosters.GetBoosterCount(HAMMER));
        Assert.Equal(before, rig.Occupied());

        var block = rig.Cell(0, 1);
        Assert.False(block.CanPlace);
        rig.TapCell(block);
        // Used at the tap: disarmed and counted down at once, the block still there.
        Assert.Equal(BoosterType.NONE, rig.Boosters.boosterType);
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, rig.Store.GetInt("ONE_BLOCK_DESTROY", -1));
        Assert.True(rig.Boosters.hammerObj.activeSelf);
        // 0.18 s and then 0.1 s more bracket the blow at about 0.25 s. At the first stop the block
        // and the step count are unchanged, at 0.28 s both have changed.
        rig.Host.RunFor(0.18f);
        Assert.False(block.CanPlace);
        Assert.Equal(steps, rig.Slot.dataPlacePieces.Count);

        rig.Host.RunFor(0.1f);
        Assert.True(block.CanPlace);
        Assert.Equal(score + 1, rig.Game.currentScore);
        var step = rig.Slot.dataPlacePieces[^1];
        Assert.Equal(steps + 1, rig.Slot.dataPlacePieces.Count);
        // The step names the removed cell under blocksShowIndex, the cell an undo has to show
        // again. The saved board must have lost it as well, or a reopened game would bring the
        // block back.
        Assert.Equal(new[] { block.blockIndex }, step.blocksShowIndex);
        Assert.DoesNotContain(block.blockIndex, rig.Slot.blocksModeIndex);
        before.Remove(block.blockIndex);
        Assert.Equal(before, rig.Occupied());

        // The hammer and the raised button outlast the blow, so they are checked only 0.58 s after
        // the tap.
        rig.Host.RunFor(0.3f);
        Assert.False(rig.Boosters.hammerObj.activeSelf);
        Assert.Equal(1f, button.transform.localScale.X, 3);
        Assert.False(button.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal("ONE_BLOCK_DESTROY", rig.Events("effect_booster").Last().Parameters["booster"]);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Arming alone spends nothing: the count drops only when a cell is used, so cancelling has
    /// nothing to give back and the count is still 1.
    /// </summary>
    [Fact]
    public void TouchingATrayPieceDisarmsWithoutUsingTheBooster()
    {
        using var rig = WithBoard();
        rig.Press(COLUMN);
        Assert.Equal(BoosterType.ONE_VERTICAL, rig.Boosters.boosterType);
        var piece = PieceManager.Instance.piecesInGame[0];
        rig.Host.TapWorld(piece.transform.position);
        rig.Host.RunFor(0.3f);
        Assert.Equal(BoosterType.NONE, rig.Boosters.boosterType);
        Assert.Equal(1, rig.Boosters.GetBoosterCount(COLUMN));
        Assert.Equal(1f, rig.BoosterButton(COLUMN).transform.localScale.X, 3);
    }

    // ---- the sweeps ----

    /// <summary>The cells on the line through (row, col): same board row, or same x for a column (half-cell tolerance).</summary>
    static HashSet<int> LineThrough(BoardType board, int row, int col, bool horizontal, HashSet<int> occupied)
    {
        // Works out the line from cell positions instead of index arithmetic, so one rule covers
        // square and hexagonal boards. An index is split back into row i / n and column i % n, the
        // reverse of how Pattern packs it.
        int n = BoardBuilder.WidthOf(board);
        var at = BoardBuilder.CellPosition(board, row, col);
        return occupied.Where(i =>
        {
            var p = BoardBuilder.CellPosition(board, i / n, i % n);
            return horizontal ? MathF.Abs(p.Y - at.Y) < 0.25f : MathF.Abs(p.X - at.X) < 0.25f;
        }).ToHashSet();
    }

    /// <summary>
    /// Pattern leaves (0, 0) and (8, 8) on the 10x10 board and (4, 4) on the hexagon free, so these
    /// rows also show that a sweep, unlike the hammer, needs no block under the tap.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, true, 3, 5)]
    [InlineData(BoardType.Classic_8x8, false, 3, 5)]
    [InlineData(BoardType.Classic_8x8, true, 7, 0)]
    [InlineData(BoardType.Classic_10x10, true, 0, 0)]
    [InlineData(BoardType.Classic_10x10, false, 8, 8)]
    [InlineData(BoardType.Hexa, true, 4, 4)]
    [InlineData(BoardType.Hexa, false, 4, 4)]
    [InlineData(BoardType.Hexa, false, 0, 6)]
    public void ASweepDestroysExactlyTheOccupiedCellsOfItsLineAndRecordsOneStep(BoardType board, bool horizontal, int row, int col)
    {
        using var rig = WithBoard(board);
        var before = rig.Occupied();
        var expected = LineThrough(board, row, col, horizontal, before);
        // Guards the case itself: the line must hold something to destroy, and blocks must remain
        // elsewhere, or a sweep that did nothing or cleared the whole board could pass.
        Assert.NotEmpty(expected);
        Assert.NotEqual(before.Count, expected.Count);
        int score = rig.Game.currentScore;
        int steps = rig.Slot.dataPlacePieces.Count;
        int index = horizontal ? ROW : COLUMN;

        rig.Press(index);
        rig.TapCell(rig.Cell(row, col));
        Assert.Equal(BoosterType.NONE, rig.Boosters.boosterType);
        Assert.Equal(0, rig.Store.GetInt(horizontal ? "ONE_HORIZONTAL" : "ONE_VERTICAL", -1));

        // Across the board well before the step is recorded at 0.8 s.
        rig.Host.RunFor(0.6f);
        // Board and score are already final at 0.6 s, one point for each destroyed block, while
        // the step is still to come. Reading the step count here pins that order.
        Assert.Equal(before.Except(expected).ToHashSet(), rig.Occupied());
        Assert.Equal(score + expected.Count, rig.Game.currentScore);
        Assert.Equal(steps, rig.Slot.dataPlacePieces.Count);

        rig.Host.RunFor(0.4f);
        Assert.Equal(steps + 1, rig.Slot.dataPlacePieces.Count);
        var step = rig.Slot.dataPlacePieces[^1];
        Assert.Equal(expected, step.blocksShowIndex.ToHashSet());
        // The set comparison above hides duplicates; the equal count rules out a cell being
        // recorded twice, for instance when the sweep passes it in two frames.
        Assert.Equal(expected.Count, step.blocksShowIndex.Count);
        Assert.Empty(step.blocksHideIndex);
        Assert.Equal(before.Except(expected).ToHashSet(), rig.Slot.blocksModeIndex.ToHashSet());
        // The list of blocks awaiting destruction must be drained once the sweep is over.
        Assert.Empty(rig.Play.blocksDestroy);

        // The sweep went back to its pool; one more sweep reuses it.
        var pool = horizontal ? EffectManager.Instance.ArrowsDestroy : EffectManager.Instance.swordsDestroy;
        Assert.False(Assert.Single(pool).gameObject.activeSelf);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Row 2 holds cells 16 to 23 except 20, the free cell that is tapped. The sweep therefore
    /// starts from the edge of the board and not from the tapped cell in the middle.
    /// </summary>
    [Fact]
    public void TheRowSweepReachesTheCellsFromLeftToRight()
    {
        using var rig = new BoosterRig(occupied: Enumerable.Range(0, 8).Where(c => c != 4).Select(c => 2 * 8 + c));
        rig.Press(ROW);
        rig.TapCell(rig.Cell(2, 4));
        var order = new List<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            // One frame at a time, so that the order can be seen. Cells freed within the same
            // frame are added in scan order, so the check fails when a cell further right goes in
            // an earlier frame, or when one is still there after 40 frames.
            rig.Host.RunFrames(1);
            foreach (int i in new[] { 16, 17, 18, 19, 21, 22, 23 })
                if (rig.Board.allBlocksInBoard[i].CanPlace && !order.Contains(i)) order.Add(i);
        }
        Assert.Equal(new[] { 16, 17, 18, 19, 21, 22, 23 }, order);
    }

    // ---- counts, ads and texts ----

    [Fact]
    public void ANewPlayerHasOneUseOfEachBoosterShownOnTheButtons()
    {
        using var rig = new BoosterRig();
        var b = rig.Boosters;
        // Nothing was seeded, so a missing key counts as one use. The hammer and the refresh show
        // the bare number, the other three put an x before it.
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, Enumerable.Range(0, 5).Select(b.GetBoosterCount));
        Assert.Equal("1", b.textBoosterOneBlock.text);
        Assert.Equal("x1", b.textBoosterOneHorizontal.text);
        Assert.Equal("x1", b.textBoosterOneVertical.text);
        Assert.Equal("x1", b.textBoosterBack.text);
        Assert.Equal("1", b.textBoosterPieceRefresh.text);
        Assert.True(b.textRoot[HAMMER].activeSelf);
        Assert.False(b.adsButton[HAMMER].gameObject.activeSelf);
        Assert.All(b.hintInfors, h => Assert.Equal(BoosterManager.maxAdsGetBoosterOneGame, h.adsCanGet));
        Assert.Equal(new[] { "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK", "REFRESH_PIECES" }, b.hintInfors.Select(h => h.StoreKey));
    }

    /// <summary>
    /// Writes explicit zeros, because a key left out would give the player one free use.
    /// </summary>
    static void NoUses(KeyValueStore store)
    {
        foreach (var key in new[] { "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK", "REFRESH_PIECES" }) store.SetInt(key, 0);
    }

    [Fact]
    public void RewardsCountDownTheAdsOfTheGameAndTheTextsFollow()
    {
        // Follows the row booster through a whole game: each AddHint takes one from its three ads,
        // so adsCanGet goes 3, 2, 1, 0 while every use gained is swept away again. The hammer is
        // paid once with two uses and keeps them for the check after the replay.
        using var rig = WithBoard(seed: NoUses);
        var b = rig.Boosters;
        Assert.Equal("AD + 3", b.textBoosterOneHorizontal.text);
        Assert.Equal("AD + 3", b.textBoosterBack.text);
        Assert.True(b.adsButton[HAMMER].gameObject.activeSelf);
        Assert.False(b.textRoot[HAMMER].activeSelf);
        Assert.True(b.adsButton[REFRESH].gameObject.activeSelf);

        // What a watched ad pays: one use in the button, two through an ad button.
        b.AddHint(ROW, BoosterManager.REWARD_IN_BUTTON);
        Assert.Equal("x1", b.textBoosterOneHorizontal.text);
        Assert.Equal(2, b.hintInfors[ROW].adsCanGet);
        Assert.Equal(1, rig.Store.GetInt("ONE_HORIZONTAL", -1));
        b.AddHint(HAMMER, BoosterManager.REWARD_AD_BUTTON);
        Assert.Equal("2", b.textBoosterOneBlock.text);
        Assert.True(b.textRoot[HAMMER].activeSelf);
        Assert.False(b.adsButton[HAMMER].gameObject.activeSelf);

        // Used up again: the text offers the two ads left.
        rig.Press(ROW);
        rig.TapCell(rig.Cell(0, 0));
        // A full second lets the sweep finish and record its step, which happens at 0.8 s, before
        // the next one is armed.
        rig.Host.RunFor(1f);
        Assert.Equal("AD + 2", b.textBoosterOneHorizontal.text);
        Assert.Equal(2, b.hintInfors[ROW].adsCanGet);

        // Three rewards in a game at most: with none left and no uses, the button does nothing.
        b.AddHint(ROW, 1); rig.Press(ROW); rig.TapCell(rig.Cell(0, 0)); rig.Host.RunFor(1f);
        // Row 0 was emptied by the first sweep, so these later ones pass over free cells only and
        // still cost their use.
        b.AddHint(ROW, 1); rig.Press(ROW); rig.TapCell(rig.Cell(0, 0)); rig.Host.RunFor(1f);
        Assert.Equal(0, b.hintInfors[ROW].adsCanGet);
        Assert.Equal("AD + 0", b.textBoosterOneHorizontal.text);
        rig.Press(ROW);
        Assert.Equal(BoosterType.NONE, b.boosterType);

        // A gift spends no ad; the next game gives the three ads back and reads the stored counts.
        b.AddHintFromGift(REFRESH, 1);
        Assert.Equal(3, b.hintInfors[REFRESH].adsCanGet);
        rig.Game.ReplayGame();
        rig.Host.RunFor(0.3f);
        Assert.All(b.hintInfors, h => Assert.Equal(3, h.adsCanGet));
        // The hammer keeps the two uses from its ad and the refresh the one from the gift, since
        // counts live in the store. Only the number of ads on offer starts afresh with a game.
        Assert.Equal(new[] { 2, 0, 0, 0, 1 }, Enumerable.Range(0, 5).Select(b.GetBoosterCount));
        Assert.Equal("AD + 3", b.textBoosterOneHorizontal.text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheAdButtonGivesNothingOnceTheGamesAdsAreSpent()
    {
        using var rig = WithBoard(seed: NoUses);
        var b = rig.Boosters;
        for (int i = 0; i < 3; i++) b.AddHint(HAMMER, 2);
        // Three rewards of two leave six uses and no ads. Setting the count directly skips six
        // hammer blows, but does not touch the texts, hence the explicit update on the next line.
        b.hintInfors[HAMMER].current = 0;
        b.UpdateTexNumberBooster();
        Assert.False(b.adsButton[HAMMER].gameObject.activeSelf, "no ad offered when none is left");
        Assert.False(b.textRoot[HAMMER].activeSelf);
        b.GetBoosterFromAds(HAMMER);
        Assert.Equal(0, b.GetBoosterCount(HAMMER));
        Assert.Equal(0, b.hintInfors[HAMMER].adsCanGet);
    }

    [Fact]
    public void UndoWithNothingToUndoUsesNothingAndWithAStepUndoesIt()
    {
        using var rig = WithBoard();
        rig.Game.GetGameSetting().tutorialClassic = false;
        Assert.Empty(rig.Slot.dataPlacePieces);
        // Calls the handler directly instead of tapping, since the undo button is not interactable
        // while there is no step to take back.
        rig.Boosters.OnEventUseBooster(BACK);
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, rig.Boosters.GetBoosterCount(BACK));
        Assert.Equal(BoosterType.NONE, rig.Boosters.boosterType);

        // A hammer blow is a step; undo puts the block back and spends the undo 0.06 s later.
        var block = rig.Cell(0, 1);
        rig.Press(HAMMER);
        rig.TapCell(block);
        // Undo needs a recorded step, and the hammer records one only when its blow lands, so the
        // test waits past 0.25 s first.
        rig.Host.RunFor(0.4f);
        Assert.True(block.CanPlace);
        Assert.True(rig.Boosters.btnUndo.interactable, "a booster step can be undone");
        rig.Press(BACK);
        // The block is back at the press, but the booster stays set to BACK until the use is spent
        // 0.06 s later; the 0.1 s run covers that.
        Assert.False(block.CanPlace);
        Assert.Equal(BoosterType.BACK, rig.Boosters.boosterType);
        rig.Host.RunFor(0.1f);
        Assert.Equal(BoosterType.NONE, rig.Boosters.boosterType);
        Assert.Equal(0, rig.Store.GetInt("BACK", -1));
        Assert.False(rig.Boosters.btnUndo.interactable);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void RefreshDealsANewTrayAndSpendsOneUse()
    {
        using var rig = WithBoard();
        var dealer = PieceManager.Instance;
        // ToArray copies the three pieces now. Left as a query, Take would read the tray only when
        // compared, and find the new pieces.
        var before = dealer.piecesInGame.Take(3).ToArray();
        rig.Press(REFRESH);
        Assert.Equal(BoosterType.REFRESH_PIECES, rig.Boosters.boosterType);
        rig.Host.RunFor(0.2f);
        Assert.Equal(BoosterType.NONE, rig.Boosters.boosterType);
        Assert.Equal(0, rig.Store.GetInt("REFRESH_PIECES", -1));
        var after = dealer.piecesInGame.Take(3).ToArray();
        Assert.All(after, p => Assert.True(p != null && p.gameObject.activeSelf));
        Assert.All(before, p => Assert.DoesNotContain(p, after));
        // The new tray is saved with the spent use: a restart does not bring the old one back.
        var stored = SavedRecords.LoadDataInGame(rig.Store.GetString(StoreKeys.DATA_IN_GAME, "")).FindDataMode(DataGameMode.CLASSIC_8X8);
        Assert.Equal(after.Select(p => p.pieceID), stored.piecesId.Take(3));
        // With none left the button does nothing.
        rig.Press(REFRESH);
        rig.Host.RunFor(0.2f);
        Assert.Equal(after, dealer.piecesInGame.Take(3).ToArray());
    }

    [Fact]
    public void ARefreshedTrayThatFitsNowhereLosesTheGame()
    {
        // A checkerboard: only single blocks fit.
        using var rig = new BoosterRig(BoardType.Classic_8x8, Enumerable.Range(0, 64).Where(i => (i / 8 + i % 8) % 2 == 1));
        int square = Core.SceneRig.SQUARE;
        // After the press the refresh is still pending, as the test above shows, so the tray put
        // in by Undo is the one the game judges when it looks for a possible move. The -1 leaves
        // the fourth slot empty.
        rig.Press(REFRESH);
        // The new tray is dealt with help, which does not make sure it fits: here three squares.
        PieceManager.Instance.Undo(new[] { square, square, square, -1 });
        Assert.True(rig.Host.RunUntil(() => PlayingManager.Instance.IsGameOver, 2f), "the game waited for a move that cannot be made");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void WithNoAdsEveryBoosterWithoutUsesOffersNothingAndTheGameGoesOn()
    {
        // Covers each way to ask for a use with no ad network running: the five buttons, the two
        // ad buttons and the magnet. None may arm a booster, add a use or leave the game waiting.
        using var rig = WithBoard(seed: NoUses);
        var b = rig.Boosters;
        for (int i = 0; i < 5; i++)
        {
            rig.Press(i);
            rig.Host.RunFor(0.3f);
            Assert.Equal(BoosterType.NONE, b.boosterType);
        }
        rig.Host.TapUI(b.adsButton[HAMMER]);
        rig.Host.TapUI(b.adsButton[REFRESH]);
        rig.Magnet.GetMagnetic();
        // Long enough for a request that waits for an ad to give up, so that a late reward or a
        // stuck screen would show in the checks below.
        rig.Host.RunFor(8f);
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, Enumerable.Range(0, 5).Select(b.GetBoosterCount));
        Assert.Equal(0, rig.Magnet.magneticCount);
        Assert.False(rig.Magnet.adButton.gameObject.activeSelf);

        // The game goes on: a tray piece can still be put on a free cell.
        int score = rig.Game.currentScore;
        var piece = PieceManager.Instance.piecesInGame[0];
        var free = rig.Cell(0, 0);
        rig.Host.PointerDown(rig.Host.WorldToScreen(piece.transform.position));
        rig.Host.RunFor(0.2f);
        // A dragged piece rides above the pointer, so the pointer goes two units below the cell
        // the piece should land on.
        var target = free.transform.position - new Vector3(0, 2f, 0);
        rig.Host.PointerMove(rig.Host.WorldToScreen(target));
        // The move needs frames of its own before the release, or the piece would be dropped where
        // it was last seen.
        rig.Host.RunFrames(2);
        rig.Host.PointerUp(rig.Host.WorldToScreen(target));
        rig.Host.RunFor(0.3f);
        Assert.False(free.CanPlace);
        Assert.True(rig.Game.currentScore > score);
        Assert.Empty(rig.Errors);
    }
}

public class BoosterRewardTests
{
    /// <summary>
    /// Both networks fill every request after a short delay and ask for no consent, so the wait for
    /// a loaded ad does not depend on chance.
    /// </summary>
    static AdSettings AlwaysFilled => AdSettings.Default with
    {
        consentForm = false, primaryFillRate = 1f, secondaryFillRate = 1f, primaryLatency = 0.2f, secondaryLatency = 0.2f, startLatency = 0.1f,
    };

    [Fact]
    public void AWatchedAdGivesABoosterWithNoUsesOneMoreAndSpendsOneOfTheGamesAds()
    {
        using var rig = new BoosterRig(seed: s => s.SetInt("ONE_HORIZONTAL", 0), ads: AlwaysFilled);
        var b = rig.Boosters;
        Assert.Equal("AD + 3", b.textBoosterOneHorizontal.text);
        // The ad must be loaded before the press, because a button without uses can only offer an
        // ad that is ready.
        Assert.True(rig.Host.RunUntil(() => AdManager.Instance.CheckRewardBasedVideo(), 10f));
        rig.Press(BoosterManager.INDEX_HORIZONTAL);
        Assert.Equal(BoosterType.NONE, b.boosterType);
        // The press shows the ad instead of arming the booster. The use arrives when the ad has
        // run, so the test waits for the count and then expects 3 - 1 = 2 ads left.
        Assert.True(rig.Host.RunUntil(() => b.GetBoosterCount(BoosterManager.INDEX_HORIZONTAL) == 1, 15f), "the watched ad pays");
        Assert.Equal("x1", b.textBoosterOneHorizontal.text);
        Assert.Equal(2, b.hintInfors[BoosterManager.INDEX_HORIZONTAL].adsCanGet);
        Assert.Equal(1, rig.Store.GetInt("ONE_HORIZONTAL"));
        Assert.Empty(rig.Errors);
    }
}
