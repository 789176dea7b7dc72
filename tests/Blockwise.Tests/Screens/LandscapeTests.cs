/*
 * Checks where things stand on screen when the window is wide or changes shape, by resizing the
 * headless display and running a few frames before reading positions. Board cells and pieces are
 * projected through the main camera and interface elements give their screen bounds, so both can
 * be compared in pixels with y running down. Tests of the board and tutorial start on a SceneRig,
 * while those of the surrounding pages and of a wide start go through the launch with an AppRig.
 * Several tests return to portrait and compare with the built positions, so that leftovers of the
 * landscape layout show up.
 */
using Blockwise.Tests.Core;
using Blockwise.Tests.Keyboard;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Screens;

/// <summary>The game screen in a window wider than it is tall, and a window that changes shape during play.</summary>
public class LandscapeTests
{
    /// <summary>
    /// Starts a classic game on board 1. The window is resized first, so the game begins in the
    /// shape under test, and the board is chosen before the mode is started.
    /// </summary>
    static SceneRig Classic9(int width = 540, int height = 960)
    {
        var rig = new SceneRig();
        rig.Scene.display.Resize(width, height);
        rig.Game.classicBoard = 1;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        return rig;
    }

    /// <summary>The screen rectangle (x, y top-left, y down) round the board's cells.</summary>
    static Rect BoardOnScreen(SceneRig rig)
    {
        var cam = Camera.main;
        // Half a unit is taken off and added to each cell's centre, giving two opposite corners: a
        // cell at (0, 0) yields (-0.5, -0.5) and (0.5, 0.5). Taking the minimum and maximum after
        // projection makes it irrelevant that y points up in the world and down on screen.
        var points = rig.Board.blocks.SelectMany(c => new[] { c.transform.position - new Vector3(0.5f, 0.5f, 0), c.transform.position + new Vector3(0.5f, 0.5f, 0) })
            .Select(p => cam.WorldToScreenPoint(p)).ToList();
        return Rect.MinMax(new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    }

    /// <summary>
    /// Uses the collider's centre, the same point the drag test presses to pick a piece up.
    /// </summary>
    static Vector2 OnScreen(Piece piece) => Camera.main.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 10 and one starting there give 10 &lt; 10, which is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 760)]
    public void AWideViewHasTheBoardLeftAsTallAsItCanBeAndTheTrayStackedRightUnderTheScore(int width, int height)
    {
        var rig = Classic9(width, height);
        var layout = Scene.Current.FindObjectOfType<LandscapeLayout>();
        Assert.True(layout.Landscape);
        var board = BoardOnScreen(rig);
        var view = new Rect(0, 0, width, height);
        Assert.True(board.x >= 0 && board.y >= 0 && board.x + board.width <= width && board.y + board.height <= height, $"board {board} is not all in view");
        Assert.True(board.x + board.width / 2 < width / 2f, "the board is on the left");
        // As large as the height allows, a margin round it (a stage only narrower than the window is smaller).
        float expected = width / (float)height >= LandscapeBuilder.WorldStage.width / LandscapeBuilder.WorldStage.height ? 0.8f : 0.6f;
        // In a window 760 high the looser share asks for 456 pixels and the stricter for 608.
        Assert.True(board.height >= expected * height, $"board {board.height:0} of {height} high");

        var tray = Enumerable.Range(0, 3).Select(rig.TrayPiece).Select(OnScreen).ToList();
        Assert.All(tray, p => Assert.True(p.X > board.x + board.width, "a tray piece is not right of the board"));
        // Screen y grows downwards, so the smaller value is the higher piece.
        Assert.True(tray[0].Y < tray[1].Y && tray[1].Y < tray[2].Y, "the tray is stacked top to bottom");
        Assert.True(tray.Max(p => p.X) - tray.Min(p => p.X) < 2f, "the tray pieces are not centred on one column");

        var screen = ScreenManager.Instance.GetScreenById(ScreenIds.Game).transform;
        // Finds an element of the game screen by its object name and throws if there is none, so
        // renaming one in the builder breaks this test.
        Rect Ui(string name) => screen.GetComponentsInChildren<RectTransform>().First(r => r.gameObject.name == name).ScreenBounds();
        var score = Ui("Score");
        Assert.InRange(score.center.X, tray[0].X - 30, tray[0].X + 30);
        Assert.True(score.center.Y < tray[0].Y, "the score is above the tray");
        Assert.True(Ui("BestScore").center.Y < score.center.Y, "the best is above the score");
        var boosters = BoosterManager.Instance.rectButtonsBooster.Select(b => b.GetComponent<RectTransform>().ScreenBounds()).ToList();
        Assert.All(boosters, b => Assert.True(b.x > tray.Max(p => p.X), "a booster is not right of the tray"));
        // Pairs each booster with the next one, so the centres must go strictly down the screen in
        // list order.
        Assert.True(boosters.Zip(boosters.Skip(1)).All(p => p.First.center.Y < p.Second.center.Y), "the boosters stand in a column");
        foreach (var name in new[] { "Score", "BestScore", "SettingsButton", GiftBoxBuilder.BarName })
        {
            var r = Ui(name);
            Assert.False(Overlap(r, board), $"{name} {r} lies over the board {board}");
            Assert.True(r.x >= 0 && r.x + r.width <= width && r.y >= 0, $"{name} {r} is outside the view");
        }
        Assert.All(boosters, b => Assert.True(b.y + b.height <= height, $"booster {b} is below the view"));

        // Played by the finger there as anywhere.
        var before = rig.ShownCells().Count;
        // The piece's cells at anchor (0, 0) are turned into x, y pairs for the rig, which makes
        // the move in the landscape view.
        rig.Place(0, KeyPlayer.Cells(rig.TrayPiece(0), (0, 0)).Select(c => (c.x, c.y)).ToArray());
        rig.Host.RunFor(0.3f);
        Assert.True(rig.ShownCells().Count > before);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TurningTheWindowWideMidDragKeepsTheHeldPieceAndTheBoardAndItLandsWhereItIsLetGo()
    {
        var rig = Classic9();
        var piece = rig.TrayPiece(0);
        var cam = Camera.main;
        // Copied into a set of its own, so later changes to the slot's list cannot alter what is
        // compared.
        var before = rig.Slot.blocksModeIndex.ToHashSet();
        rig.Host.PointerDown(cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0)));
        rig.Host.RunFor(0.2f);
        // The piece is drawn to the middle of the 540 wide window first, so that it is truly held
        // when the shape changes.
        rig.Host.PointerMove(new Vector2(270, 400));
        rig.Host.RunFrames(2);
        Assert.Same(piece, rig.Playing.selectedPiece);

        rig.Scene.display.Resize(1280, 800);
        rig.Host.RunFrames(3);
        Assert.True(Scene.Current.FindObjectOfType<LandscapeLayout>().Landscape);
        Assert.Same(piece, rig.Playing.selectedPiece);
        Assert.True(rig.Playing.IsDrag);
        Assert.Equal(before, rig.Slot.blocksModeIndex.ToHashSet());

        // Let go over cells of the board as it is drawn now.
        var cells = KeyPlayer.Fits().Where(f => f.slot == 0).Select(f => KeyPlayer.Cells(piece, f.anchor)).First();
        // Worked out after the resize, because the same cells now lie at other pixels.
        var target = FingerPlay.Over(cam, piece, cells);
        // Moves in fifths from the old pointer position, ending exactly on the target at i = 5.
        // The division must be by a float, or the first four steps would not move at all.
        for (int i = 1; i <= 5; i++) rig.Host.PointerMove(Vector2.Lerp(new Vector2(270, 400), target, i / 5f));
        rig.Host.RunFrames(1);
        rig.Host.PointerUp(target);
        rig.Host.RunFor(0.3f);
        Assert.False(piece.gameObject.activeSelf);
        // Placed there (a line it completed may have cleared since).
        Assert.Equal(before.Count + cells.Count, rig.Slot.dataPlacePieces[^1].blocksHideIndex.Count + before.Count);
        // The last recorded placement is the move just made. Sets are compared, as the order of
        // the cells does not matter.
        Assert.Equal(cells.Select(c => c.blockIndex).ToHashSet(), rig.Slot.dataPlacePieces[^1].blocksHideIndex.ToHashSet());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void APieceHeldByKeysAndAnOpenPopupOutliveTheWindowChangingShapeBothWays()
    {
        var rig = Classic9();
        var player = new KeyPlayer(rig.Host);
        var keys = Scene.Current.FindObjectOfType<KeyboardPlay>();
        player.Press(KeyCode.Alpha2);
        player.Press(KeyCode.Down);
        var piece = keys.Held;
        var anchor = keys.Anchor;
        rig.Host.RunFor(0.2f);
        // The landing is kept as block indices, which name cells of the board and do not depend on
        // how it is drawn.
        var landing = piece.blocksOnBoard.Select(c => c.blockIndex).ToHashSet();

        // From the portrait start this goes wide, back and wide again, so both directions are
        // crossed with the piece held.
        foreach (var (w, h) in new[] { (1280, 800), (540, 960), (1920, 1080) })
        {
            rig.Scene.display.Resize(w, h);
            rig.Host.RunFrames(3);
            Assert.Same(piece, keys.Held);
            Assert.Equal(anchor, keys.Anchor);
            Assert.Equal(landing, piece.blocksOnBoard.Select(c => c.blockIndex).ToHashSet());
        }

        player.Press(KeyCode.Escape);
        // The search includes inactive objects, since the popup is hidden until it is shown.
        var settings = Scene.Current.FindObjectOfType<SettingPopup>(true);
        settings.Show();
        rig.Host.RunFor(0.3f);
        var board = rig.ShownCells();
        // The window is still 1920 by 1080 here, so the open popup also goes through both changes.
        foreach (var (w, h) in new[] { (540, 960), (1280, 800) })
        {
            rig.Scene.display.Resize(w, h);
            rig.Host.RunFrames(3);
            Assert.True(settings.isShowing);
            Assert.True(settings.gameObject.activeSelf);
            Assert.Equal(board, rig.ShownCells());
        }

        // Back to the portrait arrangement exactly as it was built.
        rig.Scene.display.Resize(540, 960);
        rig.Host.RunFrames(2);
        // The positions are compared without a tolerance, so any drift left by the repeated
        // changes fails.
        Assert.Equal(GameSceneBuilder.TraySlots, PieceManager.Instance.pointsPlaceBlock.Select(s => s.position));
        Assert.Equal(ScreenIds.Game, ScreenManager.Instance.CurrentScreenId);
        Assert.Empty(rig.Errors);
    }
}

/// <summary>The pages around the board in a landscape window: their content in a centred portrait column over a full background.</summary>
public class LandscapePagesTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void HomeAndRecordsStandInACentredColumnAndTheirBackgroundFillsTheWindow(int width, int height)
    {
        using var app = new AppRig(width: width, height: height).RunToHome();
        // The column's width follows from the window's height alone; a wider window only adds
        // margin at the sides.
        float column = height * ScreenShape.ColumnAspect;
        void InColumn(Component c)
        {
            var r = c.GetComponent<RectTransform>().ScreenBounds();
            // The column is centred, so its edges are half the difference and half the sum of the
            // two widths: one 450 wide in a window of 1280 would span 415 to 865. One pixel is
            // allowed for rounding.
            Assert.True(r.x >= (width - column) / 2 - 1 && r.x + r.width <= (width + column) / 2 + 1, $"{c.name} {r} is outside the column");
        }
        var play = app.Menu.playButton.GetComponent<RectTransform>().ScreenBounds();
        Assert.InRange(play.center.X, width / 2f - 1, width / 2f + 1);
        foreach (var row in app.Menu.ruleSets) InColumn(row.button);
        for (int i = 0; i < 4; i++) InColumn(app.Tab(i));
        var background = app.Menu.transform.Find("Gradient").GetComponent<RectTransform>().ScreenBounds();
        // Unlike the content, the background must match the whole window and not the column.
        Assert.Equal(new Vector2(width, height), new Vector2(background.width, background.height));

        // Tab 0 leads to the records screen, which has to be open before its contents are
        // measured.
        app.Press(app.Tab(0));
        InColumn(app.Records.scoreToday);
        InColumn(Scene.Current.FindObjectOfType<ScoreHistoryChart>());
        Assert.Empty(app.Errors);
    }
}

/// <summary>The tutorial's hand shows the drag from where the tray is, whichever shape the window has.</summary>
public class LandscapeTutorialTests
{
    [Fact]
    public void TheHandStartsFromTheTrayPieceAfterTheWindowTurnsWide()
    {
        var rig = new SceneRig(tutorial: true);
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.5f);
        var tutorial = TutorialManager.Instance;
        // The slot's position is read afresh after the resize, so the hand is compared with where
        // the tray is at that moment.
        var slot = PieceManager.Instance.pointsPlaceBlock[tutorial.CurrentTutorialBoardData.handSlot];
        Assert.Equal(slot.position.X, tutorial.from.X, 2);

        rig.Scene.display.Resize(1280, 800);
        rig.Host.RunFrames(2);
        // Shows that the slot really moved to the landscape column; without it, a hand and tray
        // that both stayed put would pass. The last argument is the number of decimal places
        // compared.
        Assert.Equal(LandscapeBuilder.TrayX, slot.position.X, 2);
        Assert.Equal(slot.position.X, tutorial.from.X, 2);
        Assert.Equal(slot.position.Y, tutorial.from.Y, 2);
        // And the tutorial is played by the finger there as before.
        var step = tutorial.CurrentTutorialBoardData;
        var piece = rig.TrayPiece(step.handSlot);
        var target = step.blocksBoardCanPlace.ToHashSet();
        // Looks among the places where the hand's piece fits for the one covering exactly the
        // cells this step allows. Merely overlapping them is not enough, and First throws if no
        // place matches.
        var anchor = Keyboard.KeyPlayer.Fits().First(f => f.slot == step.handSlot && Keyboard.KeyPlayer.Cells(piece, f.anchor).ToHashSet().SetEquals(target)).anchor;
        rig.Place(piece, Keyboard.KeyPlayer.Cells(piece, anchor));
        rig.Host.RunFor(0.1f);
        Assert.True(tutorial.NextTutorial);
    }
}

/// <summary>A game that starts in a landscape window and is made portrait later.</summary>
public class LandscapeStartTests
{
    [Fact]
    public void AGameStartedWideComesBackToThePortraitArrangementAsBuilt()
    {
        using var app = new AppRig(width: 1280, height: 800).RunToHome();
        app.PlayFromHome();
        app.Host.RunFor(0.3f);
        var cam = Camera.main;
        // Taking off the camera's own z leaves only x and y, so this says the landscape camera is
        // shifted off the centre. Without it, the later return to (0, 0, -10) would prove nothing.
        Assert.NotEqual(Vector3.Zero, cam.transform.position - new Vector3(0, 0, cam.transform.position.Z));

        app.Scene.display.Resize(540, 960);
        app.Host.RunFrames(2);
        // The camera and the tray have to come back to their portrait places although this game
        // has never been shown in portrait before.
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        Assert.Equal(GameSceneBuilder.TraySlots, PieceManager.Instance.pointsPlaceBlock.Select(s => s.position));
        // The next game is fitted as a portrait one is.
        app.Host.PressBack();
        // Home is given time to settle before a second game is started from it; that start must
        // not bring back the landscape camera position.
        app.Host.RunFor(0.4f);
        app.PlayFromHome();
        app.Host.RunFor(0.3f);
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        Assert.Empty(app.Errors);
    }
}
