/*
 * Tests the time mode: a bar that drains while playing, gains a tenth for each cleared line and
 * bursts at the top, making the blocks fall. TimeGame seeds the settings, which hold the bar's
 * value, and the slot with board and tray, then starts the game. Tests place pieces or call
 * UpdateProcessFill directly and compare the bar on screen with the value read back from the
 * store. Timed checks allow for the drain of 1/500 per second. Further tests cover the tray's
 * conveyor, the value carried between games, the second chance and the tutorial.
 */
using Blockwise.Tests.Core;
using static Blockwise.Tests.Core.SceneRig;

namespace Blockwise.Tests.Modes;

public class TimeModeTests
{
    // ---- rig ----

    static IEnumerable<(int, int)> Row(int row, params int[] except) =>
        Enumerable.Range(0, 8).Where(c => !except.Contains(c)).Select(c => (row, c));

    /// <summary>
    /// Starts from the default settings and changes two fields, then saves the text where the game
    /// looks for it. It must run before the game is created.
    /// </summary>
    static void SeedSetting(KeyValueStore store, float fillTimer, bool tutorial)
    {
        var setting = SavedRecords.DefaultSetting();
        setting.tutorialClassic = tutorial;
        setting.fillTimer = fillTimer;
        store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(setting));
    }

    /// <summary>A time game on the 8x8 board from a saved slot, with the bar's stored value and the tutorial flag.</summary>
    static SceneRig TimeGame(float fillTimer, bool tutorial = false, IEnumerable<(int, int)> occupied = null, int[] tray = null)
    {
        var cells = Cells(8, occupied ?? Enumerable.Empty<(int, int)>());
        var rig = new SceneRig(store =>
        {
            SeedSetting(store, fillTimer, tutorial);
            SeedSlot(store, DataGameMode.TIME_8X8, s =>
            {
                s.blocksModeIndex = new List<int>(cells);
                s.piecesId = tray ?? new[] { SINGLE, SINGLE, SINGLE, -1 };
            });
        });
        rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_8x8);
        rig.Host.RunFor(0.3f);
        // Makes sure the seeded board was loaded as given, so a later test cannot pass on a board
        // that is not the one it describes.
        Assert.Equal(cells.ToHashSet(), rig.ShownCells());
        return rig;
    }

    static TimeMode Mode(SceneRig rig) => rig.Scene.Index<TimeMode>().Single();

    static float StoredFill(SceneRig rig) => StoredFill(rig.Store);

    /// <summary>
    /// Parses the saved settings text afresh, so it shows what was written and not the settings
    /// object in memory.
    /// </summary>
    static float StoredFill(KeyValueStore store) =>
        SavedRecords.LoadSetting(store.GetString(StoreKeys.GAME_SETTING, ""), out _).fillTimer;

    /// <summary>
    /// Counts over the whole history, so a later check that still finds 1 also rules out a second
    /// burst.
    /// </summary>
    static int Explosions(SceneRig rig) => rig.Scene.Audio.History.Count(c => c.Clip == SoundIds.Explosion);

    /// <summary>
    /// The effect list can hold inactive objects; the active ones are the flights under way.
    /// </summary>
    static List<EffectObj> Flying(SceneRig rig) => EffectManager.Instance.effectsTime.Where(e => e.gameObject.activeSelf).ToList();

    // Rows 0 and 1 lack their first two cells (the square fills them); row 5 lacks column 3, which
    // only the block at (7, 3) makes up once every column has fallen.
    static readonly (int, int)[] TwoLinesAndAFall = Row(0, 0, 1).Concat(Row(1, 0, 1)).Concat(Row(5, 3)).Append((7, 3)).ToArray();

    // ---- the mode and its display ----

    [Fact]
    public void TheModeRegistersAndShowsItsBarOnlyWhileItIsCurrent()
    {
        var rig = new SceneRig();
        var mode = Mode(rig);
        Assert.Contains(mode, rig.Playing.gameModes);
        Assert.Equal(GameMode.TIME, mode.GetGameMode());
        var bar = Assert.Single(mode.objsUsedInMode);
        Assert.False(bar.activeSelf);
        // The bar is a direct child of the game screen and is hidden until the mode is played.
        Assert.Same(rig.Scene.FindByPath("Canvas/" + GameScreenBuilder.GameScreenName).transform, bar.transform.parent);

        rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_8x8);
        rig.Host.RunFor(0.3f);
        Assert.Same(mode, rig.Playing.CurrentGameMode);
        Assert.True(bar.activeInHierarchy);
        Assert.True(mode.isUpdate);
        // What one cleared line adds: a tenth of the bar.
        Assert.Equal(0.1f, mode.fill, 5);

        rig.Game.GoHome();
        Assert.False(bar.activeSelf);
        Assert.False(mode.isUpdate);

        rig.Game.PlayEndless(GameMode.CLASSIC, BoardType.Classic_8x8);
        rig.Host.RunFor(0.3f);
        Assert.False(bar.activeSelf);
    }

    [Fact]
    public void TheBarStandsInTheMarginLeftOfTheBoardWithTheClockAtItsTop()
    {
        var rig = TimeGame(0.5f);
        var mode = Mode(rig);
        var cam = Camera.main;
        var canvas = mode.processTime.canvas;
        var bar = canvas.CanvasToScreen(mode.processTime.rectTransform.CanvasRect.center);
        var clock = canvas.CanvasToScreen(mode.iconTime.GetComponent<RectTransform>().CanvasRect.center);
        // The 8x8 board is centred on its position with cells one unit wide, so its edges lie 4
        // units away.
        var boardLeft = cam.WorldToScreenPoint(rig.Board.transform.position - new Vector3(4f, 0, 0));
        var boardTop = cam.WorldToScreenPoint(rig.Board.transform.position + new Vector3(0, 4f, 0));

        Assert.InRange(bar.X, 1, boardLeft.X - 1);
        Assert.InRange(clock.X, bar.X - 1, bar.X + 1);
        Assert.InRange(clock.Y, boardTop.Y - 2, boardTop.Y + 2);
        Assert.Equal(FillMethod.Vertical, mode.processTime.fillMethod);
        // Two decimals leave room for the little that drained during the start, 0.3 / 500 =
        // 0.0006.
        Assert.Equal(0.5f, mode.processTime.fillAmount, 2);
    }

    /// <summary>
    /// An empty bar is below the danger mark too, yet keeps its normal colour.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.15f, true)]
    [InlineData(0f, false)]
    public void TheFillShowsTheDangerColourWhenTimeRunsLow(float stored, bool danger)
    {
        var rig = TimeGame(stored);
        rig.Host.RunFrames(1);
        var fill = Mode(rig).processTime;
        Assert.Equal(danger ? Palette.Danger : TimeModeBuilder.FillColor, fill.color);
    }

    // ---- the conveyor ----

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AfterAPlacementThePiecesMoveLeftAndOneNewIsAppended(int placed)
    {
        var rig = TimeGame(0f, tray: new[] { SINGLE, ELL, LINE3, -1 });
        // True means the conveyor is on; during the tutorial the same call returns false.
        Assert.True(Mode(rig).NextPiece());
        var before = Enumerable.Range(0, 3).Select(rig.TrayPiece).ToList();
        rig.Place(placed, placed == 1 ? new[] { (3, 3), (3, 4), (4, 3) } : placed == 0 ? new[] { (3, 3) } : new[] { (3, 3), (3, 4), (3, 5) });
        rig.Host.RunFor(0.3f);

        // The two pieces left keep their order, and both must be the same objects, moved and not
        // dealt again.
        var remaining = before.Where((_, i) => i != placed).ToList();
        Assert.Same(remaining[0], rig.TrayPiece(0));
        Assert.Same(remaining[1], rig.TrayPiece(1));
        var entering = rig.TrayPiece(2);
        Assert.NotNull(entering);
        Assert.DoesNotContain(entering, before);
        Assert.True(entering.gameObject.activeSelf);
        for (int slot = 0; slot < 3; slot++)
        {
            var piece = rig.TrayPiece(slot);
            Assert.Equal(slot, piece.PieceIndex);
            Assert.Same(rig.Dealer.pointsPlaceBlock[slot], piece.transform.parent);
            // A piece is shifted by the negative of its scaled collider offset, which centres its
            // shape on the slot point.
            var offset = piece.collider2D.offset * rig.Dealer.scaleDefault;
            Assert.True(Vector3.Distance(new Vector3(-offset.X, -offset.Y, 0), piece.transform.localPosition) < 1e-3f);
        }
        Assert.Equal(new[] { remaining[0].pieceID, remaining[1].pieceID, entering.pieceID, -1 }, rig.TrayIds());
    }

    // ---- filling and bursting ----

    [Fact]
    public void TwoLinesAtEightyFiveHundredthsReachTheTopOnTheSecondEffectAndBurst()
    {
        // The first line takes the bar to 0.95 and the second past 1, so the burst falls on the
        // second arrival.
        var rig = TimeGame(0.85f, occupied: TwoLinesAndAFall, tray: new[] { SQUARE, SINGLE, SINGLE, -1 });
        var mode = Mode(rig);
        var rest = rig.Board.transform.localPosition;

        rig.Place(0, (0, 0), (0, 1), (1, 0), (1, 1));
        rig.Host.RunFor(0.1f);
        // Both rows cleared; the two effects are on their way to the clock, the bar not yet moved.
        Assert.DoesNotContain(0, rig.ShownCells());
        var flying = Flying(rig);
        Assert.Equal(2, flying.Count);
        Assert.InRange(mode.Bar, 0.847f, 0.8501f);
        foreach (var effect in flying)
        {
            // The last point of the flight's curve. It must lie beyond the board's left edge, near
            // the top, where the clock stands.
            var p2 = effect.GetCurveMove.p2;
            Assert.True(p2.X < rig.Board.transform.position.X - 4f, $"the flight ends left of the board, at {p2}");
            Assert.InRange(p2.Y, rig.Board.transform.position.Y + 3.5f, rig.Board.transform.position.Y + 4.5f);
        }

        // The flight stays in view all the way to the clock.
        var offScreen = new List<Vector2>();
        // The condition does two jobs: at each poll it records any effect outside the display, and
        // it ends the wait when the first one raises the bar.
        Assert.True(rig.Host.RunUntil(() =>
        {
            foreach (var effect in Flying(rig))
            {
                var at = Camera.main.WorldToScreenPoint(effect.transform.position);
                if (at.X < 0 || at.Y < 0 || at.X > rig.Scene.display.width || at.Y > rig.Scene.display.height) offScreen.Add(at);
            }
            return mode.Bar > 0.9f;
        }, 2f));
        Assert.Empty(offScreen);
        float first = rig.Scene.time.time;
        Assert.InRange(mode.Bar, 0.945f, 0.9501f);
        // One effect has landed and the other is still flying, which shows that each adds its
        // tenth on its own arrival.
        Assert.Single(Flying(rig));
        Assert.Equal(0, Explosions(rig));

        Assert.True(rig.Host.RunUntil(() => mode.Bar < 0.5f, 1f));
        // The second effect follows the first by a short delay; both landing in one frame would
        // fail the lower limit.
        Assert.InRange(rig.Scene.time.time - first, 0.02f, 0.1f);
        // The burst empties the bar completely and does not carry over the 0.05 above the top.
        Assert.Equal(0f, mode.Bar);
        Assert.Equal(0f, rig.Game.GetGameSetting().fillTimer);
        Assert.Equal(0f, StoredFill(rig));
        Assert.Equal(1, Explosions(rig));
        Assert.Empty(Flying(rig));

        // The board shakes and comes back to rest.
        float shake = 0f;
        // Takes the largest sideways shift over ten frames, since a single frame could catch the
        // board near its rest position.
        for (int i = 0; i < 10; i++)
        {
            rig.Host.RunFrames(1);
            shake = Math.Max(shake, Math.Abs(rig.Board.transform.localPosition.X - rest.X));
        }
        Assert.True(shake > 0.05f, $"shake {shake}");

        // Every column falls to row 0, which is then full and clears like a line; that feeds nothing back.
        int score = rig.Game.currentScore;
        rig.Host.RunFor(1f);
        Assert.Equal(rest, rig.Board.transform.localPosition);
        Assert.Empty(rig.ShownCells());
        Assert.Empty(rig.GridCells());
        // The seven blocks of row 5 and the one from (7, 3) land in row 0 and fill it; eight
        // blocks score eight points.
        Assert.Equal(score + 8, rig.Game.currentScore);
        Assert.Empty(Flying(rig));
        // The row cleared by the fall starts no effect; otherwise the bar would now stand near
        // 0.1.
        Assert.Equal(0f, mode.Bar);
        Assert.Equal(1, Explosions(rig));
    }

    [Fact]
    public void APlacementThatClearsNoLineStartsNoEffect()
    {
        var rig = TimeGame(0.5f, occupied: Row(0, 0, 1));
        var mode = Mode(rig);
        // The clock is read before the placement, so the drain expected below covers the time the
        // placement itself takes.
        var (bar, time) = (mode.Bar, rig.Scene.time.time);
        rig.Place(0, (4, 4));
        rig.Host.RunFor(1f);
        Assert.Empty(EffectManager.Instance.effectsTime);
        Assert.Equal(bar - (rig.Scene.time.time - time) / TimeMode.DRAIN_SECONDS, mode.Bar, 4);
    }

    /// <summary>
    /// A sum below zero stops at 0, 0.5 + 0.3 gives 0.8, and reaching 1 exactly bursts just as
    /// overshooting does. NaN is ignored and leaves the bar alone.
    /// </summary>
    [Theory]
    // start, change, bar after, bursts
    [InlineData(0.5f, -2f, 0f, false)]
    [InlineData(0.5f, 0.3f, 0.8f, false)]
    [InlineData(0.5f, 0.5f, 0f, true)]
    [InlineData(0.95f, 3f, 0f, true)]
    [InlineData(0.2f, float.NaN, 0.2f, false)]
    public void UpdatingTheBarClampsItAndBurstsAtTheTop(float start, float change, float after, bool bursts)
    {
        var rig = TimeGame(start);
        var mode = Mode(rig);
        // Stops the drain, and the bar is then set by hand because it has already lost a little
        // since the game began.
        mode.isUpdate = false;
        mode.processTime.fillAmount = start;
        mode.UpdateProcessFill(change);
        Assert.Equal(after, mode.Bar, 4);
        Assert.Equal(bursts ? 1 : 0, Explosions(rig));
        if (!float.IsNaN(change) && after > 0f) Assert.Equal(after, StoredFill(rig), 4);
        if (bursts) Assert.Equal(0f, StoredFill(rig));
    }

    [Fact]
    public void TenTenthsFromEmptyFillTheBarExactlyAndBurst()
    {
        var rig = TimeGame(0f);
        var mode = Mode(rig);
        mode.isUpdate = false;
        // Nine tenths must not burst and the tenth must. Adding 0.1f over and over is not exact,
        // so this also checks that rounding does not keep the bar just short of the top.
        for (int i = 0; i < 9; i++) mode.UpdateProcessFill(mode.fill);
        Assert.Equal(0, Explosions(rig));
        mode.UpdateProcessFill(mode.fill);
        Assert.Equal(1, Explosions(rig));
    }

    // ---- draining and the stored value ----

    [Fact]
    public void TheBarDrainsAFiveHundredthPerSecondOfGameTime()
    {
        var rig = TimeGame(0.5f);
        var mode = Mode(rig);
        float start = mode.Bar;
        rig.Host.RunFor(10f);
        // 10 s at 1/500 per second is 0.02.
        Assert.Equal(start - 0.02f, mode.Bar, 3);
        // The store keeps up with the drain while playing, without waiting for the game to be
        // left.
        Assert.Equal(mode.Bar, StoredFill(rig), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void TheBarNeverGoesBelowZeroAndDrainingAtZeroStoresNothing(float stored)
    {
        var rig = TimeGame(stored);
        var mode = Mode(rig);
        float lowest = 1f;
        // Two seconds at 60 frames a second; 0.001 is used up after half a second.
        for (int i = 0; i < 60 * 2; i++)
        {
            rig.Host.RunFrames(1);
            // Followed frame by frame, since a dip below zero corrected one frame later would not
            // show in the final value.
            lowest = Math.Min(lowest, mode.Bar);
        }
        Assert.Equal(0f, mode.Bar);
        Assert.Equal(0f, lowest);

        // A marker in place of the settings text shows whether anything writes them now.
        rig.Store.SetString(StoreKeys.GAME_SETTING, "marker");
        rig.Host.RunFor(2f);
        Assert.Equal("marker", rig.Store.GetString(StoreKeys.GAME_SETTING, ""));
        Assert.Equal(0f, mode.Bar);
    }

    [Fact]
    public void TheStoredValueCarriesOverToTheNextGameAndOnlyResetEmptiesIt()
    {
        var rig = TimeGame(0.3f);
        var mode = Mode(rig);
        Assert.InRange(mode.Bar, 0.299f, 0.3f);

        // Leaving the game stops the drain; the next game in this mode starts where the bar was.
        rig.Game.GoHome();
        float left = mode.Bar;
        rig.Host.RunFor(5f);
        // Five more seconds of draining would have cost 0.01, far more than this comparison
        // allows.
        Assert.Equal(left, StoredFill(rig), 5);
        rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_8x8);
        rig.Host.RunFrames(1);
        Assert.InRange(mode.Bar, left - 0.0002f, left);

        // A fresh game (replay) resets the bar.
        rig.Game.ReplayGame();
        rig.Host.RunFrames(1);
        Assert.Equal(0f, mode.Bar);
        Assert.Equal(0f, StoredFill(rig));
    }

    [Fact]
    public void TheStoredValueSurvivesTheAppBeingClosed()
    {
        var store = KeyValueStore.InMemory();
        SeedSetting(store, 0.3f, false);
        var launch = new GameLaunch { mode = GameMode.TIME, board = BoardType.Classic_8x8 };
        float left;
        // Both launches share one store. The first is disposed before the second starts, so the
        // store is the only thing that links them.
        using (var first = new GameFixture(launch, store))
        {
            first.Host.RunFor(10f);
            left = first.Scene.Index<TimeMode>().Single().Bar;
            Assert.InRange(left, 0.277f, 0.281f);
        }
        using var second = new GameFixture(launch, store);
        // The lower limit allows for one second of drain during the second start.
        Assert.InRange(second.Scene.Index<TimeMode>().Single().Bar, left - 0.002f, left);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.4f)]
    [InlineData(7f)]
    public void ADamagedStoredValueStartsTheBarEmpty(float stored)
    {
        var rig = TimeGame(0f);
        var mode = Mode(rig);
        // Changed in the settings in memory, then the mode is left and entered again so that it
        // reads the value anew.
        rig.Game.GetGameSetting().fillTimer = stored;
        rig.Game.GoHome();
        rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_8x8);
        rig.Host.RunFor(0.2f);
        // A value of 7 counts as damaged and gives an empty bar; cutting it down to 1 would have
        // started the game with a burst.
        Assert.Equal(0f, mode.Bar);
        Assert.Equal(0, Explosions(rig));
    }

    [Fact]
    public void AfterTheSecondChanceTheBarStaysEmptyUntilALineIsClearedAndThenNoLongerDrains()
    {
        var rig = TimeGame(0.6f);
        var mode = Mode(rig);
        // Called directly, without the popup. It empties both the bar and the stored value.
        rig.Playing.SecondChanceRefreshPieces();
        Assert.Equal(0f, mode.Bar);
        Assert.Equal(0f, StoredFill(rig));
        rig.Host.RunFor(3f);
        Assert.Equal(0f, mode.Bar);

        mode.UpdateProcessFill(mode.fill);
        rig.Host.RunFor(5f);
        // One line's tenth is still whole after 5 s, in which a draining bar would have lost 0.01.
        Assert.Equal(0.1f, mode.Bar, 5);
    }

    // ---- while the classic tutorial is not finished ----

    [Fact]
    public void DuringTheTutorialLinesAddNothingAndTheTrayRefillsOnlyWhenEmptyButTheStoredValueStillDrains()
    {
        // The same two rows start two effects in a normal game, so the empty effect list below is
        // due to the tutorial flag.
        var rig = TimeGame(0.4f, tutorial: true, occupied: Row(0, 0, 1).Concat(Row(1, 0, 1)), tray: new[] { SQUARE, SINGLE, SINGLE, -1 });
        var mode = Mode(rig);
        Assert.False(mode.NextPiece());
        Assert.InRange(mode.Bar, 0.399f, 0.4f);
        var (second, third) = (rig.TrayPiece(1), rig.TrayPiece(2));
        var (bar, time) = (mode.Bar, rig.Scene.time.time);

        rig.Place(0, (0, 0), (0, 1), (1, 0), (1, 1));
        rig.Host.RunFor(2f);
        Assert.Empty(rig.ShownCells());
        Assert.Empty(EffectManager.Instance.effectsTime);
        // Neither line adds its tenth, so the drain alone explains the new value.
        Assert.Equal(bar - (rig.Scene.time.time - time) / TimeMode.DRAIN_SECONDS, mode.Bar, 4);
        Assert.Equal(mode.Bar, StoredFill(rig), 5);

        // No conveyor: the gap stays until the tray is empty.
        Assert.Equal(new[] { -1, SINGLE, SINGLE, -1 }, rig.TrayIds());
        Assert.Same(second, rig.TrayPiece(1));
        Assert.Same(third, rig.TrayPiece(2));
    }
}
