/*
 * Plays the jigsaw through the whole app: a rig with levels 1 to 9 won opens the first page's
 * puzzle, drags pieces with the pointer and reads the result from the screen, the puzzle and the
 * store. Puzzle numbers count from 1 while store keys and grid pages count from 0, so puzzle 1 is
 * stored under index 0. Positions are in cells from the picture's top-left corner, with a piece's
 * home at the centre of its cell. The tests cover finishing, dropping, scoring, pausing, and
 * resuming from whole and damaged records.
 */
using Jigsaw;

namespace Blockwise.Tests.Activity;

/// <summary>The jigsaw as a player meets it: from the grid's page to the jigsaw screen, played through the pointer.</summary>
public class JigsawPlayTests
{
    /// <summary>
    /// Follows one puzzle from the grid to its finish card and back. The order matters: score and
    /// analytics are read right after the last drop, the card only after a wait.
    /// </summary>
    [Fact]
    public void EveryPieceDraggedToItsPlaceFinishesThePuzzleAndStoresItsScoreAndTheGridMovesOn()
    {
        // Nine wins complete page 1, and that is what unlocks its jigsaw.
        using var rig = new ActivityRig(won: 9);
        rig.OpenJigsaw();
        Assert.Equal(1, rig.Jigsaws.CurrentNumber);
        Assert.Equal((3, 3, 9), (rig.Puzzle.config.columns, rig.Puzzle.config.rows, rig.Puzzle.Count));
        Assert.Equal(1, (int)AnalyticsLog.Instance.Last(AnalyticsEvents.JIGSAW_START).Parameters[AnalyticsParam.LEVEL_NAME]);
        Assert.False(rig.App.Tabbar.gameObject.activeSelf);
        // Strewn over the tray, small, none in its place.
        Assert.All(rig.Canvas.Pieces, v => Assert.True(rig.Puzzle.Position(v.index).Y > 3f && v.Scale < 1f));

        rig.Solve();
        Assert.True(rig.Puzzle.IsFinished);
        float score = rig.Store.GetFloat(StoreKeys.JigsawScore(0));
        Assert.True(score > 0f);
        Assert.Equal(rig.Puzzle.Score, score);
        // Finishing removes the record of the puzzle in progress, so only the score is left to say
        // that it was played.
        Assert.False(rig.Store.HasKey(StoreKeys.JigsawState(0)));
        Assert.Equal(1, (int)AnalyticsLog.Instance.Last(AnalyticsEvents.JIGSAW_FINISH).Parameters[AnalyticsParam.LEVEL_NAME]);
        // The card does not have to be there at once; frames run until it shows, for at most 2
        // seconds.
        Assert.True(rig.Host.RunUntil(() => rig.Canvas.finishPanel.activeSelf, 2f), "the finish card did not come");
        Assert.True(rig.Canvas.finishedPicture.gameObject.activeSelf);
        Assert.Equal(JigsawCanvas.NEW_BEST, rig.Canvas.finishBest.text);

        // Continue: back on the grid, which now opens on page 2.
        rig.App.Press(rig.Canvas.finishPanel.transform.Find("Card/Continue").GetComponent<Button>());
        Assert.Equal(ScreenIds.Activity, rig.App.Current);
        Assert.True(rig.App.Tabbar.gameObject.activeSelf);
        // Pages count from 0, so 1 is page 2. The stored score moved the grid on, since page 1's
        // jigsaw is now finished.
        Assert.Equal(1, rig.Grid.CurrentScene);
        rig.Grid.Prev();
        Assert.True(rig.JigsawButton.starRow.activeSelf);
        // The stars are worked out from the score and the piece count, here 9, so the button must
        // agree with the same calculation.
        Assert.Equal(JigsawScore.Stars(score, 9), rig.JigsawButton.stars.Count(s => s.activeSelf));
    }

    /// <summary>
    /// Covers the three fates of a drop: too far to snap, near enough to snap, and a drag of a
    /// piece that is already locked.
    /// </summary>
    [Fact]
    public void APieceDroppedAwayFromItsPlaceStaysWhereItWasDroppedAndCanBeMovedAgain()
    {
        using var rig = new ActivityRig(won: 9);
        rig.OpenJigsaw();
        var home = rig.Puzzle.Home(4);
        // Piece 4 is the middle of the 3 x 3, at home on (1.5, 1.5). The spot is (2.5, 1.9), more
        // than a cell away and so out of snapping reach.
        var spot = home + new Vector2(1f, 0.4f);
        rig.Drag(4, spot);
        Assert.False(rig.Puzzle.IsPlaced(4));
        // The point goes from cells to the screen and back again, so a small rounding difference
        // is allowed.
        Assert.True(Vector2.Distance(spot, rig.Puzzle.Position(4)) < 0.02f, $"dropped at {spot}, lies at {rig.Puzzle.Position(4)}");
        Assert.True(Vector2.Distance(rig.Canvas.CellToLocal(spot), rig.View(4).Position) < 1f);
        // A piece in the tray is drawn smaller than 1; once dropped on the board it has its full
        // size.
        Assert.Equal(1f, rig.View(4).Scale, 2);

        // About 0.18 of a cell from home, which is near enough to snap. The view must then sit on
        // the home point exactly, not where the pointer let go.
        rig.Drag(4, home + new Vector2(0.15f, 0.1f));
        Assert.True(rig.Puzzle.IsPlaced(4));
        Assert.Equal(rig.Canvas.CellToLocal(home), rig.View(4).Position);
        // A placed piece is locked: a drag leaves it where it is.
        rig.Drag(4, home + new Vector2(-1f, 1f));
        Assert.Equal(rig.Canvas.CellToLocal(home), rig.View(4).Position);
    }

    /// <summary>
    /// The two stored scores lie on either side of what this solve earns: 50 is beaten, a million
    /// is not. The store must end with the higher one, and the card may speak of a new best only
    /// when the score was replaced.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(1e6f, false)]
    public void ABetterScoreReplacesTheStoredOneAndAWorseOneDoesNot(float stored, bool replaced)
    {
        using var rig = new ActivityRig(won: 9, seed: s => s.SetFloat(StoreKeys.JigsawScore(0), stored));
        // The finished jigsaw's page is one back from the page the grid opens on.
        rig.OpenActivity();
        rig.App.Press(rig.Grid.arrows[0].GetComponent<Button>());
        rig.OpenJigsaw();
        rig.Solve();
        float score = rig.Puzzle.Score;
        Assert.Equal(replaced ? score : stored, rig.Store.GetFloat(StoreKeys.JigsawScore(0)));
        Assert.True(rig.Host.RunUntil(() => rig.Canvas.finishPanel.activeSelf, 2f));
        Assert.Equal(replaced, rig.Canvas.finishBest.text == JigsawCanvas.NEW_BEST);
    }

    /// <summary>
    /// Pausing must hold the clock without losing it, while starting again must reset the clock,
    /// the placed pieces and the layout.
    /// </summary>
    [Fact]
    public void PauseStopsTheClockAndHidesThePiecesAndStartAgainScattersThemAnew()
    {
        using var rig = new ActivityRig(won: 9);
        rig.OpenJigsaw();
        // One piece is placed first, so that a count of 0 after the restart proves something.
        rig.Drag(0, rig.Puzzle.Home(0));
        rig.Host.RunFor(2f);
        float before = rig.Puzzle.elapsed;
        Assert.True(before > 2f, $"the clock reads {before}");
        Assert.Equal(JigsawCanvas.ClockText(before), rig.Canvas.clockText.text);

        rig.App.Press(rig.Canvas.pauseButton);
        rig.Host.RunFor(3f);
        Assert.True(rig.Canvas.Paused && rig.Canvas.pausePanel.activeSelf);
        // Three seconds have passed while paused; a running clock would be far outside the one
        // decimal compared here.
        Assert.Equal(before, rig.Puzzle.elapsed, 1);
        rig.App.Press(rig.Canvas.resumeButton);
        Assert.False(rig.Canvas.pausePanel.activeSelf);

        // Copied out before the restart, so the old layout is still there to compare with the new
        // one.
        var strewn = rig.Puzzle.ToRecord().pieces.Select(p => (p.x, p.y)).ToList();
        // This button only brings up the panel with the restart title; the button on the panel
        // does the restart.
        rig.App.Press(rig.Canvas.restartButton);
        Assert.Equal(JigsawCanvas.RESTART_TITLE, rig.Canvas.pauseTitle.text);
        rig.App.Press(rig.Canvas.pauseRestartButton);
        // The attempt goes from 0 to 1, and the scatter depends on the attempt, so the pieces land
        // in new spots.
        Assert.Equal((0, 1), (rig.Puzzle.PlacedCount, rig.Puzzle.attempt));
        Assert.True(rig.Puzzle.elapsed < 0.5f);
        Assert.NotEqual(strewn, rig.Puzzle.ToRecord().pieces.Select(p => (p.x, p.y)).ToList());
    }

    /// <summary>
    /// Two rigs in turn share one backend, as two runs of the app share the device's storage. What
    /// the second one sees can only have come through that backend.
    /// </summary>
    [Fact]
    public void AKillWithAHalfDonePuzzleLeftForTheGridLosesNothingOfThePuzzleTheLevelsOrThePeriod()
    {
        var backend = new MemoryKeyValueBackend();
        List<(float, float, bool)> left;
        float clock;
        string periodEnd;
        using (var rig = new ActivityRig(won: 9, store: new KeyValueStore(backend)))
        {
            rig.OpenJigsaw();
            for (int i = 0; i < 4; i++) rig.Drag(i, rig.Puzzle.Home(i));
            // Piece 6 belongs at (0.5, 2.5), so it stays loose here. The record must keep such a
            // position as well as the placed pieces.
            rig.Drag(6, new Vector2(1.4f, 1.7f));
            left = rig.Puzzle.ToRecord().pieces.Select(p => (p.x, p.y, p.placed)).ToList();
            clock = rig.Puzzle.elapsed;
            // Back to the grid, and killed there: whatever the last frame committed is all there is.
            rig.App.Press(JigsawScreen().backButton);
            Assert.Equal(ScreenIds.Activity, rig.App.Current);
            periodEnd = rig.Store.GetString(StoreKeys.ACTIVITY_TIMER + StoreKeys.END_TICK);
        }
        // No levels are asked for, so this rig writes no wins itself and the nine read below are
        // the first rig's.
        using var again = new ActivityRig(store: new KeyValueStore(backend));
        Assert.All(Enumerable.Range(1, 9), n => Assert.Equal(3, LevelProgressStars(again.Store, n)));
        Assert.Equal(periodEnd, again.Store.GetString(StoreKeys.ACTIVITY_TIMER + StoreKeys.END_TICK));
        again.OpenActivity();
        // Page 1 again, because its jigsaw is begun but not finished.
        Assert.Equal(0, again.Grid.CurrentScene);
        Assert.True(again.Grid.jigsawBtn.activeSelf);
        again.OpenJigsaw();
        Assert.Equal(left, again.Puzzle.ToRecord().pieces.Select(p => (p.x, p.y, p.placed)).ToList());
        Assert.Equal(4, again.Puzzle.PlacedCount);
        // The clock as of the moment the puzzle was left.
        Assert.InRange(again.Puzzle.elapsed, clock, clock + 0.5f);
        Assert.True(again.View(2).Placed);
        Assert.Empty(again.App.Errors);
        again.Solve();
        Assert.True(again.Store.GetFloat(StoreKeys.JigsawScore(0)) > 0f);
    }

    static JigsawScreen JigsawScreen() => (JigsawScreen)ScreenFrameWork.ScreenManager.Instance.GetScreenById(ScreenIds.Jigsaw);

    static int LevelProgressStars(KeyValueStore store, int level) =>
        store.GetInt(string.Format(System.Globalization.CultureInfo.InvariantCulture, StoreKeys.LEVEL_STARS, level));

    /// <summary>
    /// An unreadable record must not block the puzzle: the error is logged, the text is copied to
    /// another key, and play starts with nothing placed.
    /// </summary>
    [Fact]
    public void ADamagedPuzzleInProgressIsKeptAsACopyAndThePuzzleStartsAfresh()
    {
        // The text breaks off inside the first piece, so it begins like a real record but cannot
        // be parsed.
        using var rig = new ActivityRig(won: 9, seed: s => s.SetString(StoreKeys.JigsawState(0), "{\"number\":1,\"columns\":3,\"rows\":3,\"seed\":1103,\"pieces\":[{\"x\":"));
        rig.OpenJigsaw();
        Assert.Equal(0, rig.Puzzle.PlacedCount);
        Assert.Contains(rig.App.Errors, e => e.Contains(StoreKeys.JigsawState(0)) && e.Contains("cannot be resumed"));
        Assert.StartsWith("{\"number\":1", rig.Store.GetString(StoreKeys.DamagedCopy(StoreKeys.JigsawState(0), 1)));
        Assert.Equal(3, LevelProgressStars(rig.Store, 9));
        // The fresh start is what is kept from now on.
        rig.Drag(0, rig.Puzzle.Home(0));
        rig.Host.RunFrames(1);
        // Read back through the serializer, which shows that a whole record has taken the damaged
        // one's place under the same key.
        Assert.True(JsonRecordSerializer.TryDeserialize<JigsawProgress>(rig.Store.GetString(StoreKeys.JigsawState(0)), out var saved, out _));
        Assert.True(saved.pieces[0].placed);
    }
}
