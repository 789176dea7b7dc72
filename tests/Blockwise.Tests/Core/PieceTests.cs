/*
 * Tests how a piece is set up, dragged, previewed, placed, held and tested for a fit. PieceRig
 * builds the game scene in code: Start begins a game with a known tray, Fill occupies cells, and
 * Drag plays the whole pointer gesture so that score, saved slot and step records change as in
 * play. PieceTests uses it for those full gestures, and a lighter BoardRig with Deal and HoldOver
 * where only the piece and the board matter. In both rigs a cell's x is its row and its y its
 * column, while a piece's own cells have the column in X and the row in Y.
 */
namespace Blockwise.Tests.Core;

/// <summary>
/// The game's objects as the scene has them, built with the board and template builders: camera,
/// sprites, sounds, the authored template sets, effects, flow controller, dealer, play controller,
/// the three boards and the plain modes. A game is started with <see cref="Start"/>.
/// </summary>
internal sealed class PieceRig
{
    public readonly HeadlessHost Host;
    public readonly GameManager Game;
    public readonly PieceManager Dealer;
    public readonly PlayingManager Play;
    public readonly TemplatesManager Templates;
    public readonly BoardContainer Board8, Board9, BoardHexa;
    /// <summary>
    /// Collects what the log sink gets at Error level or above, under a lock in case several
    /// threads log. Tests check at their end that it is empty, which catches failures that were
    /// logged instead of thrown.
    /// </summary>
    public readonly List<string> Errors = new();

    public Scene Scene => Host.Scene;
    public BoardContainer Board => Play.currentBoard;
    public DataMode Slot => Game.GetCurrentDataMode();

    public PieceRig(int seed = 11)
    {
        // The same seed goes to the scene here and to the dealer further down, so the pieces dealt
        // in a test are the same on each run.
        Host = new HeadlessHost(new SceneOptions
        {
            RandomSeed = seed,
            LogSink = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); },
        });
        var scene = Host.Scene;
        scene.SortingLayers.Define("Board", "Block", "Item", "Piece", "Effect");

        var cameraRig = new GameObject("CameraRig") { tag = "MainCamera" };
        cameraRig.transform.position = new Vector3(0, 0, -10);
        cameraRig.AddComponent<Camera>().orthographicSize = 9.12f;

        var sounds = new GameObject("SoundManager").AddComponent<SoundManager>();
        sounds.soundSource = sounds.gameObject.AddComponent<AudioSource>();
        foreach (var id in SoundIds.All) sounds.soundClipInfors.Add(new SoundClipInfor { id = id });

        var sprites = new GameObject("SpriteManager").AddComponent<SpriteManager>();
        for (int i = 0; i < 4; i++)
        {
            sprites.blocksContainer2D.Add(new Sprite { name = "placed" + i });
            sprites.blocksContainer3D.Add(new Sprite { name = "piece" + i });
        }
        // Runs once both sprite lists hold their four entries, so that it finds them complete.
        sprites.SetupImage();

        Templates = new GameObject("TemplatesManager").AddComponent<TemplatesManager>();
        Templates.scoreTextEffect = EffectBuilder.ScoreText(Templates.transform);
        Templates.piecesClassicTemplate = PieceTemplateBuilder.BuildSet(scene, Templates.transform, false, sprites.blocksContainer3D[0], sprites.blocksContainer3D[1]);
        Templates.piecesHexaTemplate = PieceTemplateBuilder.BuildSet(scene, Templates.transform, true, sprites.blocksContainer3D[2], sprites.blocksContainer3D[3]);
        new GameObject("EffectManager").AddComponent<EffectManager>();
        new GameObject("AnalyticsLog").AddComponent<AnalyticsLog>();

        Game = new GameObject("GameManager").AddComponent<GameManager>();
        Dealer = new GameObject("PieceManager").AddComponent<PieceManager>();
        Dealer.scaleDefault = 0.5f;
        // Three tray anchors, for slots 0 to 2. The hold place is separate and appears as index 3
        // in the dealer's pieces and in the saved ids.
        foreach (var x in new[] { -3.1f, 0f, 3.1f }) Dealer.pointsPlaceBlock.Add(Anchor("Slot", x));
        Dealer.pointsPlaceHoldBlock = Anchor("Hold", -6f);
        Dealer.pointsPlaceNextBlock = Anchor("Next", 6f);
        Dealer.SetRandom(new Random(seed));

        Play = new GameObject("PlayingManager").AddComponent<PlayingManager>();
        Board8 = BoardBuilder.Build(null, BoardType.Classic_8x8, new Vector3(0, 1.6f, 0));
        // The field is named Board9 but holds the board for Classic_10x10.
        Board9 = BoardBuilder.Build(null, BoardType.Classic_10x10, new Vector3(0, 1.6f, 0));
        BoardHexa = BoardBuilder.Build(null, BoardType.Hexa, new Vector3(0, 1.6f, 0));
        Play.boardClassic8x8 = Board8;
        Play.boardClassic10x10 = Board9;
        Play.boardHexa = BoardHexa;
        Game.boardPlaying = new[] { Board8.gameObject, Board9.gameObject, BoardHexa.gameObject };
        Game.HideAllBoard();

        foreach (var mode in new[] { GameMode.CLASSIC, GameMode.HEXA })
            new GameObject(mode + "Mode").AddComponent<EmptyMode>().gameMode = mode;

        // One frame lets the components start before a test touches them.
        Host.RunFrames(1);
    }

    static Transform Anchor(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, -4.6f, 0);
        return go.transform;
    }

    /// <summary>Starts a fresh endless game and deals the given tray (ids by template name).</summary>
    public void Start(GameMode mode, BoardType board, params string[] tray)
    {
        // The game has to be running before the tray is replaced: PlayEndless selects the mode and
        // board and deals a tray of its own, and the 0.3 s let that finish.
        Game.PlayEndless(mode, board);
        Host.RunFor(0.3f);
        var set = board == BoardType.Hexa ? Templates.piecesHexaTemplate : Templates.piecesClassicTemplate;
        // The four entries are the three tray slots and the hold slot, and -1 means empty.
        // Start(mode, board, "single") thus gives one piece in slot 0 and nothing in the others.
        var ids = new int[] { -1, -1, -1, -1 };
        // An id is the index of the template in its set. The added underscore makes the name match
        // from a whole part on: "L_0" finds a template ending in "_L_0", not one that merely ends
        // in the same letters.
        for (int i = 0; i < tray.Length; i++) ids[i] = set.FindIndex(p => p.name.EndsWith("_" + tray[i]));
        // FindIndex gives -1 for an unknown name, which the dealer would read as an empty slot.
        // Only the requested entries are checked, as the rest are -1 on purpose.
        Assert.DoesNotContain(ids.Take(tray.Length), id => id < 0);
        // Undo puts a given set of ids back into the tray, which makes it the way to deal chosen
        // pieces instead of random ones.
        Dealer.Undo(ids);
        Host.RunFor(0.3f);
    }

    /// <summary>
    /// Cells are stored row after row, so x is multiplied by the width: on the 8 x 8 board (4, 4)
    /// is 4 * 8 + 4 = 36 and (7, 7) is 63.
    /// </summary>
    public BlockBoard Cell(int x, int y) => Board.allBlocksInBoard[x * Board.width + y];

    /// <summary>Occupied cells as a placement leaves them: shown, in the grid and in the saved list.</summary>
    public void Fill(params (int x, int y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            // Three records must agree for a cell to count as occupied: the shown block, the play
            // controller's grid and the slot's saved list. The indices are added in the order
            // given, and tests compare the saved list in that order. No score or step is recorded.
            var cell = Board.VisibleBlock(x * Board.width + y, true);
            Play.gridInGame[x, y] = cell;
            Slot.blocksModeIndex.Add(cell.blockIndex);
        }
    }

    public Piece Tray(int slot) => Dealer.piecesInGame[slot];

    /// <summary>A hidden copy of a tray piece to try places with (the dealer deals none: its fit tests need none).</summary>
    public Piece CopyOf(Piece piece)
    {
        // The copy is made once and kept on the piece, so later calls return the same one. It
        // comes from the dealer's template with the piece's own id and therefore has the same
        // blocks in the same order.
        if (piece.pieceCheckPlaceBoard == null)
            piece.SetupPieceClone(Dealer.RegisterPiece(Dealer.piecesContainer[piece.pieceID], null, true));
        return piece.pieceCheckPlaceBoard;
    }

    /// <summary>The cells block i of the piece lands on when the piece is anchored on cell (x, y).</summary>
    public List<BlockBoard> CellsFor(Piece piece, int x, int y) =>
        piece.blockCells.Select(c => Cell(x + (int)c.Y, y + (int)c.X)).ToList();

    /// <summary>Presses on the piece, drags it so that block i lies over cells[i] and, with release, lets go.</summary>
    public void Drag(Piece piece, IReadOnlyList<BlockBoard> cells, bool release = true)
    {
        // The gesture follows the game's own path: press on the collider's centre, wait for the
        // piece to grow, move, then let go. Without release the piece stays held, with its preview
        // on the board.
        var cam = Camera.main;
        var start = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        Host.PointerDown(start);
        Assert.Same(piece, Play.selectedPiece);
        // The piece grows from tray size to drag size during this time; the target below is worked
        // out for the full drag scale.
        Host.RunFor(0.2f);
        // A held piece floats Piece.LIFT above the finger, so the finger has to go that much below
        // the place meant for the piece.
        var target = cam.WorldToScreenPoint(AlignedOrigin(piece, cells) - new Vector3(0, Piece.LIFT, 0));
        // Five moves at 0.2, 0.4 and so on up to 1.0 of the way imitate a finger, and the last one
        // ends exactly on the target.
        for (int i = 1; i <= 5; i++) Host.PointerMove(Vector2.Lerp(start, target, i / 5f));
        // The preview is worked out in the frame update, so frames must pass before the release
        // can find the landing cells.
        Host.RunFrames(2);
        if (release) Host.PointerUp(target);
    }

    /// <summary>Where the piece's origin goes (at its drag scale) for its blocks to lie over the cells, least squares.</summary>
    public static Vector3 AlignedOrigin(Piece piece, IReadOnlyList<BlockBoard> cells)
    {
        // Each block alone would ask for the origin at its cell minus its own scaled offset; the
        // mean of these has the smallest squared error. With cells 1 apart and a scale of 0.98,
        // two blocks at offsets 0 and 1 ask for 0 and 0.02, so the origin goes to 0.01 and each
        // block is 0.01 off. The list must not be empty and must follow the order of the blocks.
        var origin = Vector3.Zero;
        for (int i = 0; i < cells.Count; i++)
            origin += cells[i].transform.position - piece.blockObjs[i].transform.localPosition * piece.dragingScale;
        return origin / cells.Count;
    }

    /// <summary>
    /// Clip names of the one-shot sounds in the order played since the scene began; the list is not
    /// cleared between gestures.
    /// </summary>
    public List<string> Sounds() => Scene.Audio.History.Where(c => c.Kind == AudioCommandKind.OneShot).Select(c => c.Clip).ToList();
}

/// <summary>
/// Tests on BoardRig set the piece's scale and position themselves and read the preview after one
/// frame. Tests on PieceRig go through the pointer, so dealer, score and saving take part as well.
/// </summary>
public class PieceTests
{
    /// <summary>One copy of a template of the authored set, in a tray slot at half scale, and its hidden copy.</summary>
    static (Piece piece, Piece copy) Deal(Scene scene, bool hexa, string name, Vector3 slot)
    {
        var set = PieceTemplateBuilder.BuildSet(scene, null, hexa, null, null);
        var template = set.First(p => p.name.EndsWith("_" + name));
        var anchor = new GameObject("Slot").transform;
        anchor.position = slot;
        var piece = Instantiator.Instantiate(template, anchor);
        piece.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        // The collider's offset is at full size, so it is halved like the piece. Moving the piece
        // back by it puts the collider's centre, not the piece's origin, on the slot.
        piece.transform.localPosition = -new Vector3(piece.collider2D.offset * 0.5f, 0);
        // Setup takes the current scale as the one to return to, so the scale of 0.5 has to be set
        // before it.
        piece.Setup(true);
        piece.gameObject.SetActive(true);
        var copy = Instantiator.Instantiate(template, null);
        copy.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        copy.Setup(false);
        copy.gameObject.SetActive(true);
        // Links the copy to the piece, whose fit test needs it. Once linked, the copy stands at
        // scale one, whatever scale it was given above.
        piece.SetupPieceClone(copy);
        return (piece, copy);
    }

    /// <summary>Puts the held piece (at its current scale) with block i over cells[i] and runs a frame of preview.</summary>
    static void HoldOver(BoardRig rig, Piece piece, IReadOnlyList<BlockBoard> cells, Vector3 nudge = default)
    {
        // The piece is not taken with the pointer here, so the offsets use its actual scale and
        // not dragingScale. Tests therefore set the scale before calling this.
        float s = piece.transform.localScale.X;
        var origin = Vector3.Zero;
        for (int i = 0; i < cells.Count; i++) origin += cells[i].transform.position - piece.blockObjs[i].transform.localPosition * s;
        piece.transform.position = origin / cells.Count + nudge;
        // The preview only runs while isUpdate is set; a press would set it, and here it is set by
        // hand.
        piece.isUpdate = true;
        rig.Host.RunFrames(1);
    }

    /// <summary>
    /// The cells under the piece when its origin lies on cell (x, y), in block order. A block's Y
    /// is added to the row and its X to the column.
    /// </summary>
    static List<BlockBoard> Anchored(BoardRig rig, Piece piece, int x, int y) =>
        piece.blockCells.Select(c => rig.Cell(x + (int)c.Y, y + (int)c.X)).ToList();

    [Fact]
    public void SetupRemembersTheTrayScaleAndTheHiddenCopyStaysHiddenAtScaleOne()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var (piece, copy) = Deal(rig.Scene, false, "L_0", new Vector3(0, -4.6f, 0));
        Assert.Equal(0.5f, piece.originScale);
        Assert.True(piece.CanSeleted);
        Assert.True(piece.collider2D.enabled);
        Assert.All(piece.blockObjs, b => Assert.True(b.gameObject.activeSelf));
        Assert.All(piece.blockObjs, b => Assert.Equal(10, b.sortingOrder));
        Assert.False(copy.collider2D.enabled);
        Assert.All(copy.blockObjs, b => Assert.False(b.gameObject.activeSelf));
        Assert.Same(copy, piece.pieceCheckPlaceBoard);
        Assert.Equal(Vector3.One, copy.transform.localScale);
        Assert.True(copy.isClone);
        // The slot centre is the centre of the blocks.
        var centre = piece.blockObjs.Aggregate(Vector3.Zero, (a, b) => a + b.transform.position) / piece.blockObjs.Count;
        Assert.Equal(0f, piece.collider2D.WorldCenter.X, 3);
        // Only a range is checked, because an L has more blocks on one side and the mean of its
        // blocks need not be the collider's centre.
        Assert.InRange(Math.Abs(centre.X), 0, 0.5f);
    }

    /// <summary>
    /// Follows one press, move and release on each board. The last value is the drag scale expected
    /// there, smaller on the hexagonal board.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, GameMode.CLASSIC, "T_0", 0.98f)]
    [InlineData(BoardType.Classic_10x10, GameMode.CLASSIC, "square2", 0.98f)]
    [InlineData(BoardType.Hexa, GameMode.HEXA, "triangle_up", 0.82f)]
    public void APieceTakenFromTheTrayGrowsToTheBoardAndFloatsAboveTheFinger(BoardType board, GameMode mode, string name, float scale)
    {
        var rig = new PieceRig();
        rig.Start(mode, board, name, name, name);
        var piece = rig.Tray(0);
        var cam = Camera.main;
        var grab = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        rig.Host.PointerDown(grab);
        Assert.Same(piece, rig.Play.selectedPiece);
        Assert.True(piece.isUpdate);
        rig.Host.RunFor(0.2f);
        Assert.Equal(scale, piece.dragingScale, 4);
        Assert.Equal(scale, piece.transform.localScale.X, 4);
        Assert.All(piece.blockObjs, b => Assert.Equal(30, b.block.sortingOrder));
        Assert.All(piece.blockObjs, b => Assert.Equal(31, b.blockDestroyLine.sortingOrder));

        // A point away from the board, so the release has no landing cells. The move takes effect
        // at once, and the position is read without running a frame.
        var finger = cam.WorldToScreenPoint(new Vector3(-8, -8, 0));
        rig.Host.PointerMove(finger);
        var world = cam.ScreenToWorldPoint(finger);
        Assert.Equal(world.X, piece.transform.position.X, 3);
        // The 2 units are the lift above the finger; X has no such shift.
        Assert.Equal(world.Y + 2f, piece.transform.position.Y, 3);

        // Let go away from the board: back to the slot, the board untouched.
        rig.Host.PointerUp(finger);
        Assert.False(piece.isUpdate);
        Assert.Contains("block_miss", rig.Sounds());
        rig.Host.RunFor(0.2f);
        // After the 0.2 s way back, the scale is the 0.5 of the tray again and the position is the
        // slot's centre, by the same collider offset as when it was dealt.
        Assert.Equal(0.5f, piece.transform.localScale.X, 4);
        var slotCentre = -new Vector3(piece.collider2D.offset * 0.5f, 0);
        Assert.True(Vector3.Distance(slotCentre, piece.transform.localPosition) < 1e-3f);
        Assert.All(piece.blockObjs, b => Assert.Equal(10, b.block.sortingOrder));
        Assert.All(rig.Board.blocks, c => Assert.True(c.CanPlace));
        Assert.Empty(piece.blocksOnBoard);
        Assert.True(piece.gameObject.activeSelf);
        Assert.Empty(rig.Errors);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AfterTheGameIsLostAPieceCanNeitherBeTakenNorMoved()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var (piece, _) = Deal(rig.Scene, false, "single", new Vector3(0, -4.6f, 0));
        // With this flag set, both ways of moving a piece must do nothing: selecting it does not
        // start the preview, and giving it a position leaves it where it was.
        rig.Play.IsGameOver = true;
        var before = piece.transform.position;
        piece.SetSelected(true);
        Assert.False(piece.isUpdate);
        piece.SetSelectPosition(new Vector3(1, 1, 0));
        Assert.Equal(before, piece.transform.position);

        rig.Play.IsGameOver = false;
        piece.SetSelectPosition(new Vector3(1, 1, 0));
        // The finger at (1, 1) puts the piece at (1, 3), the lift of 2 added. The same call was
        // ignored while the game was lost, so the flag alone makes the difference.
        Assert.Equal(new Vector3(1, 3, 0), piece.transform.position);
    }

    [Fact]
    public void ThePreviewShowsTheLandingCellsHalfTransparentAndUndoesItselfEveryFrame()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var (piece, _) = Deal(rig.Scene, false, "L_0", new Vector3(0, -4.6f, 0));
        // The drag scale of the 8 x 8 board, set by hand as no press takes place.
        piece.transform.localScale = new Vector3(0.98f, 0.98f, 1);
        var cells = Anchored(rig, piece, 3, 3);

        HoldOver(rig, piece, cells);
        Assert.True(piece.CanPlacePiece);
        // The order counts too: entry i is the cell under block i, which the loop below relies on.
        Assert.Equal(cells, piece.blocksOnBoard);
        Assert.Equal(4, piece.Score);
        foreach (var (cell, i) in cells.Select((c, i) => (c, i)))
        {
            Assert.True(cell.IsBlockShown);
            Assert.Equal(0.5f, cell.block.color.a);
            // The preview really enters the cell into the grid. It must therefore take its cells
            // out again before the next frame's search, or the piece would be blocked by its own
            // shadow.
            Assert.Same(cell, rig.Play.gridInGame[cell.x, cell.y]);
            Assert.Same(piece.blockObjs[i], cell.BlockObj);
        }
        Assert.Empty(piece.blocksOnBoardHightLight);

        // Off the board: the cells are free again and nothing fits.
        piece.transform.position = new Vector3(20, 20, 0);
        // One frame is enough to withdraw the old preview and find no cells at the new place.
        rig.Host.RunFrames(1);
        Assert.False(piece.CanPlacePiece);
        Assert.Empty(piece.blocksOnBoard);
        Assert.All(cells, c => Assert.True(c.CanPlace));
        Assert.All(cells, c => Assert.Null(rig.Play.gridInGame[c.x, c.y]));
    }

    [Fact]
    public void APieceBetweenTwoCellsClaimsTooManyAndShowsNothing()
    {
        // Cells 0.85 apart: a block midway lies within 0.45 of both neighbours.
        var rig = new BoardRig(BoardType.Classic_8x8, boardScale: 0.85f);
        var (piece, _) = Deal(rig.Scene, false, "line2_h", new Vector3(0, -4.6f, 0));
        piece.transform.localScale = new Vector3(0.85f, 0.85f, 1);
        var cells = new[] { rig.Cell(3, 2), rig.Cell(3, 3) };
        // Half of 0.85 is 0.425, which is less than 0.45, so each block reaches the cell on its
        // left and the one on its right.
        HoldOver(rig, piece, cells, nudge: new Vector3(0.425f, 0, 0));

        // Two blocks with two cells each make four claims. A piece fits only if the claims match
        // its blocks, so neither the board nor the grid may show anything.
        Assert.Equal(4, piece.blocksOnBoard.Count);
        Assert.False(piece.CanPlacePiece);
        Assert.All(rig.Board.blocks, c => Assert.False(c.IsBlockShown));
        Assert.All(rig.Board.blocks, c => Assert.Null(rig.Play.gridInGame[c.x, c.y]));

        // Aligned, the same piece claims its two cells.
        HoldOver(rig, piece, cells);
        Assert.True(piece.CanPlacePiece);
        Assert.Equal(cells, piece.blocksOnBoard);
    }

    [Fact]
    public void ThePreviewHighlightsTheRowItWouldCompleteAndTheBlocksThatWouldVanish()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        // Row 0 is filled but for column 7. The vertical piece covers (0, 7) and (1, 7), so it
        // completes row 0 with one block while the other lies outside it.
        for (int y = 0; y < 7; y++) rig.Fill(0, y);
        var (piece, _) = Deal(rig.Scene, false, "line2_v", new Vector3(0, -4.6f, 0));
        piece.transform.localScale = new Vector3(0.98f, 0.98f, 1);
        var cells = Anchored(rig, piece, 0, 7);
        HoldOver(rig, piece, cells);

        Assert.True(piece.CanPlacePiece);
        // The seven filled cells and the one under the piece: the list holds the whole row, the
        // landing cell included.
        Assert.Equal(8, piece.blocksOnBoardHightLight.Count);
        Assert.All(Enumerable.Range(0, 8), y => Assert.True(rig.Cell(0, y).IsHightLightShown));
        // Landing cells and blocks share their index, so the position of the row 0 cell in the
        // list names the block above it.
        var onRow = piece.blockObjs[cells.FindIndex(c => c.x == 0)];
        var above = piece.blockObjs[cells.FindIndex(c => c.x == 1)];
        Assert.True(onRow.blockDestroyLine.enabled);
        // A block that would vanish swaps its normal sprite for the destroy-line sprite; the other
        // block of the piece keeps its own.
        Assert.False(onRow.block.enabled);
        Assert.False(above.blockDestroyLine.enabled);

        piece.transform.position = new Vector3(20, 20, 0);
        rig.Host.RunFrames(1);
        Assert.Empty(piece.blocksOnBoardHightLight);
        Assert.All(Enumerable.Range(0, 8), y => Assert.False(rig.Cell(0, y).IsHightLightShown));
        Assert.False(onRow.blockDestroyLine.enabled);
        Assert.True(onRow.block.enabled);
    }

    [Fact]
    public void OnTheHexagonalBoardThePreviewLightsACompletedSlantedLineThroughTheDroppedCell()
    {
        var rig = new BoardRig(BoardType.Hexa);
        var target = rig.Cell(4, 4);
        // Fills one slanted line except for the target, so a single block completes exactly that
        // line.
        foreach (var c in target.blocksBoardCross1.Where(c => c != target)) rig.Fill(c.x, c.y);
        var (piece, _) = Deal(rig.Scene, true, "single", new Vector3(0, -4.6f, 0));
        piece.transform.localScale = new Vector3(0.82f, 0.82f, 1);
        HoldOver(rig, piece, new[] { target });

        Assert.True(piece.CanPlacePiece);
        Assert.Equal(new[] { target }, piece.blocksOnBoard);
        // The slanted line is lit, the dropped cell included, though its other lines are open.
        Assert.All(target.blocksBoardCross1, c => Assert.True(c.IsHightLightShown));
        // The target is left out because it also belongs to this second line and is lit for the
        // first.
        Assert.All(target.blocksBoardCross2.Where(c => c != target), c => Assert.False(c.IsHightLightShown));
        Assert.True(piece.blockObjs[0].blockDestroyLine.enabled);
        // Only rows go into the list; slanted lines are found again when the piece is placed.
        Assert.Empty(piece.blocksOnBoardHightLight);

        piece.transform.position = new Vector3(20, 20, 0);
        rig.Host.RunFrames(1);
        Assert.All(rig.Board.blocks, c => Assert.False(c.IsHightLightShown));
    }

    [Fact]
    public void TheFitTestFindsAPlaceOrReportsThatThereIsNone()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var (piece, copy) = Deal(rig.Scene, false, "square2", new Vector3(0, -4.6f, 0));
        // The fit test moves the hidden copy, not the piece, and leaves its answer in CanSeleted:
        // a piece without a place cannot be picked up.
        piece.CheckPieceCanPlaceBoard();
        Assert.True(piece.CanSeleted);

        // A chequered board has no 2 x 2 hole.
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
                if ((x + y) % 2 == 0) rig.Fill(x, y);
        piece.CheckPieceCanPlaceBoard();
        Assert.False(piece.CanSeleted);

        // One hole opens in the top right corner.
        rig.Clear(7, 7);
        // Both cleared cells have an even sum and were filled. With (6, 7) and (7, 6), empty from
        // the start, they make the one 2 x 2 hole.
        rig.Clear(6, 6);
        piece.CheckPieceCanPlaceBoard();
        Assert.True(piece.CanSeleted);
        // The hidden copy, put on that corner, covers it.
        copy.transform.position = rig.Cell(6, 6).transform.position;
        // Fills the copy's blocksOnBoard with the cells it would take, without showing anything on
        // the board.
        Assert.True(copy.CanPlacePieceOnBoard());
        Assert.Equal(new[] { (6, 6), (6, 7), (7, 6), (7, 7) }, copy.blocksOnBoard.Select(c => (c.x, c.y)).OrderBy(p => p));
        // Nothing on the board changed.
        Assert.Equal(30, rig.Board.BlocksHasChild().Count);
    }

    [Fact]
    public void ARandomItemNeverLandsOnABlockThatAlreadyCarriesOne()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var rig = new BoardRig(BoardType.Classic_8x8);
            var (piece, _) = Deal(rig.Scene, false, "line3_h", new Vector3(0, -4.6f, 0));
            // Block 2 gets its item directly, so of the three blocks only 0 and 1 are left for the
            // random ones.
            piece.PieceItems.itemList.Add(new PieceItem { itemName = "Gem", index = 2 });
            // An index of -1 asks for a random block among those without an item. Two calls must
            // therefore use 0 and 1, in either order.
            piece.GenerateItem("Gem", -1);
            piece.GenerateItem("Gem", -1);
            var used = piece.PieceItems.itemList.Select(i => i.index).ToList();
            Assert.Equal(new[] { 0, 1, 2 }, used.OrderBy(i => i));
            // Every block carries one: a further random item has nowhere to go.
            piece.GenerateItem("Gem", -1);
            // With no free block left the call returns without adding a fourth item or searching
            // on for ever.
            Assert.Equal(3, piece.PieceItems.itemList.Count);
        }
    }

    [Fact]
    public void AnItemOnAChosenBlockIsRecordedWithThatBlock()
    {
        var rig = new BoardRig(BoardType.Classic_8x8);
        var (piece, _) = Deal(rig.Scene, false, "line3_h", new Vector3(0, -4.6f, 0));
        piece.GenerateItem("Gem", 1);
        Assert.Single(piece.PieceItems.itemList);
        Assert.Equal(("Gem", 1), (piece.PieceItems.itemList[0].itemName, piece.PieceItems.itemList[0].index));
        // The piece has three blocks, 0 to 2, so index 5 is ignored and the list keeps its one
        // entry.
        piece.GenerateItem("Gem", 5); // no such block
        Assert.Single(piece.PieceItems.itemList);
    }

    [Fact]
    public void PlacingAFiveBlockPieceAddsFivePointsAndRecordsAStepWithoutLines()
    {
        var rig = new PieceRig();
        rig.Start(GameMode.CLASSIC, BoardType.Classic_8x8, "line5_h", "single", "single");
        var slot = rig.Slot;
        // Two cells in opposite corners, with indices 0 and 63, which complete no line with the
        // piece.
        rig.Fill((0, 0), (7, 7));
        int score = rig.Game.currentScore;
        var piece = rig.Tray(0);
        var cells = rig.CellsFor(piece, 4, 3);

        rig.Drag(piece, cells);
        Assert.False(piece.gameObject.activeSelf);
        // One point for each block, added at the release itself.
        Assert.Equal(score + 5, rig.Game.currentScore);
        Assert.Contains("block_place", rig.Sounds());
        Assert.All(cells, c => Assert.True(c.IsBlockShown));
        Assert.All(cells, c => Assert.Equal(Color.white, c.block.color));
        Assert.All(cells, c => Assert.Same(c, rig.Play.gridInGame[c.x, c.y]));

        // The newest step is the last in the list. Its blocksHideIndex has the cells just placed,
        // in block order; blocksShowIndex stays empty because no line was cleared.
        var step = slot.dataPlacePieces[^1];
        Assert.False(step.DestroyLine);
        Assert.Empty(step.blocksShowIndex);
        Assert.Equal(cells.Select(c => c.blockIndex), step.blocksHideIndex);
        // The placed cells are appended behind those already there, so the saved list is 0, 63 and
        // then the five new ones.
        Assert.Equal(new[] { 0, 63 }.Concat(cells.Select(c => c.blockIndex)), slot.blocksModeIndex);
        Assert.Same(piece.transform, rig.Play.LastPiece);
        rig.Host.RunFor(0.3f);
        // Checked again after a pause, since points for cleared lines come later and none are due
        // here.
        Assert.Equal(score + 5, rig.Game.currentScore);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void APlacementThatCompletesARowAndAColumnListsTheirCrossingOnce()
    {
        var rig = new PieceRig();
        rig.Start(GameMode.CLASSIC, BoardType.Classic_8x8, "line3_v", "single", "single");
        // Row 3 and column 5 lack only the cells of a vertical line of three at rows 2..4, column 5.
        rig.Fill(Enumerable.Range(0, 8).Where(y => y != 5).Select(y => (3, y)).ToArray());
        // Seven cells in row 3 and five in column 5 make twelve, and the three blocks of the piece
        // bring them to fifteen.
        rig.Fill(new[] { 0, 1, 5, 6, 7 }.Select(x => (x, 5)).ToArray());
        // A copy, because the placement changes the slot's own list.
        var before = new List<int>(rig.Slot.blocksModeIndex);
        int score = rig.Game.currentScore;
        var piece = rig.Tray(0);
        // This piece is anchored on its middle block, so an anchor in row 3 covers rows 2, 3 and
        // 4.
        var cells = rig.CellsFor(piece, 3, 5);
        Assert.Equal(new[] { (2, 5), (3, 5), (4, 5) }, cells.Select(c => (c.x, c.y)).OrderBy(p => p));

        rig.Drag(piece, cells);
        // Row and column have 8 + 8 = 16 cells, but (3, 5) belongs to both and is collected once,
        // leaving 15.
        Assert.Equal(15, piece.blocksOnBoardHightLight.Count);
        Assert.Equal(15, piece.blocksOnBoardHightLight.Distinct().Count());
        Assert.Single(piece.blocksOnBoardHightLight, rig.Cell(3, 5));

        var step = rig.Slot.dataPlacePieces[^1];
        Assert.True(step.DestroyLine);
        // All twelve cells filled before are cleared by the two lines, and the step lists them;
        // the three placed cells are kept apart in blocksHideIndex.
        Assert.Equal(before, step.blocksShowIndex);
        Assert.Equal(cells.Select(c => c.blockIndex), step.blocksHideIndex);

        rig.Host.RunFor(0.5f);
        // 3 points for the placed blocks and 15 for the cleared cells, 18 in all. A crossing
        // counted twice would give 19.
        Assert.Equal(score + 3 + 15, rig.Game.currentScore);
        Assert.Equal(15, rig.Play.TotalBlocksDestroy);
        Assert.Equal(2, rig.Play.TotalLineDestroy);
        Assert.All(rig.Board.blocks, c => Assert.True(c.CanPlace));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheStepRecordKeepsTheTrayFromBeforeThePlacementAndTheSlotTheRest()
    {
        var rig = new PieceRig();
        rig.Start(GameMode.CLASSIC, BoardType.Classic_8x8, "single", "square2", "L_1");
        // The ids are read before the drag, because the placed piece leaves the tray.
        var ids = Enumerable.Range(0, 3).Select(i => rig.Tray(i).pieceID).ToArray();
        var middle = rig.Tray(1);
        rig.Drag(middle, rig.CellsFor(middle, 2, 2));
        Assert.False(middle.gameObject.activeSelf);

        var step = rig.Slot.dataPlacePieces[^1];
        // The step has the full tray from before the placement, while the slot below has -1 where
        // the middle piece was. The fourth entry is the empty hold slot.
        Assert.Equal(new[] { ids[0], ids[1], ids[2], -1 }, step.pieces);
        Assert.Equal(new[] { ids[0], -1, ids[2], -1 }, rig.Slot.piecesId);
        Assert.All(step.pieceItems, list => Assert.Empty(list.itemList));

        // What is stored once the clear has run (0.02 s later) is the same.
        rig.Host.RunFor(0.1f);
        // Reads the saved text back from the store, so this checks what was written and not the
        // objects in memory.
        var stored = SavedRecords.LoadDataInGame(rig.Scene.Store().GetString(StoreKeys.DATA_IN_GAME, "")).FindDataMode(DataGameMode.CLASSIC_8X8);
        Assert.Equal(new[] { ids[0], -1, ids[2], -1 }, stored.piecesId);
        Assert.Equal(new[] { ids[0], ids[1], ids[2], -1 }, stored.dataPlacePieces[^1].pieces);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void OnTheHexagonalBoardAPlacementCollectsTheCompletedSlantedLine()
    {
        var rig = new PieceRig();
        rig.Start(GameMode.HEXA, BoardType.Hexa, "single", "single", "single");
        var target = rig.Cell(4, 4);
        var line = target.blocksBoardCross2;
        rig.Fill(line.Where(c => c != target).Select(c => (c.x, c.y)).ToArray());
        int score = rig.Game.currentScore;

        var piece = rig.Tray(0);
        rig.Drag(piece, new[] { target });
        Assert.False(piece.gameObject.activeSelf);
        // Both sides are sorted, as the test is about which cells are collected and not their
        // order.
        Assert.Equal(line.OrderBy(c => c.blockIndex), piece.blocksOnBoardHightLight.OrderBy(c => c.blockIndex));
        rig.Host.RunFor(0.5f);
        // One point for the placed block and one for each cell of the line; the target counts in
        // both.
        Assert.Equal(score + 1 + line.Count, rig.Game.currentScore);
        Assert.All(line, c => Assert.True(c.CanPlace));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void HoldingAPieceWritesTheTrayIntoTheSlotAndTheNewestStep()
    {
        var rig = new PieceRig();
        rig.Start(GameMode.CLASSIC, BoardType.Classic_8x8, "single", "square2", "T_2");
        var ids = Enumerable.Range(0, 3).Select(i => rig.Tray(i).pieceID).ToArray();
        // A placement comes first so that there is a step to update. At that moment the step has
        // all three ids and an empty hold slot.
        rig.Drag(rig.Tray(0), rig.CellsFor(rig.Tray(0), 0, 0));
        rig.Host.RunFor(0.3f);

        // The dealer moved the T to the hold slot.
        var held = rig.Tray(2);
        // The dealer's array is changed before HoldPiece is called, since that method writes the
        // tray as it finds it.
        rig.Dealer.piecesInGame[3] = held;
        rig.Dealer.piecesInGame[2] = null;
        held.HoldPiece();

        Assert.Equal(new[] { -1, ids[1], -1, ids[2] }, rig.Slot.piecesId);
        // The newest step no longer has the tray from before the placement: it now matches the
        // slot, with slot 0 used, slot 2 empty and the last id in the hold slot.
        Assert.Equal(new[] { -1, ids[1], -1, ids[2] }, rig.Slot.dataPlacePieces[^1].pieces);
        // No frame has run since HoldPiece, so the call itself has saved the tray.
        var stored = SavedRecords.LoadDataInGame(rig.Scene.Store().GetString(StoreKeys.DATA_IN_GAME, "")).FindDataMode(DataGameMode.CLASSIC_8X8);
        Assert.Equal(new[] { -1, ids[1], -1, ids[2] }, stored.piecesId);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void LettingGoWhereThePieceDoesNotFitLeavesTheBoardAsItWas()
    {
        var rig = new PieceRig();
        rig.Start(GameMode.CLASSIC, BoardType.Classic_8x8, "square2", "single", "single");
        rig.Fill((4, 4));
        var piece = rig.Tray(0);
        var over = rig.CellsFor(piece, 3, 3);
        Assert.Contains(rig.Cell(4, 4), over);
        rig.Drag(piece, over);
        Assert.True(piece.gameObject.activeSelf);
        // The only block left is the one filled before, at 4 * 8 + 4 = 36. The three free cells
        // under the piece show nothing.
        Assert.Equal(new[] { 36 }, rig.Board.BlocksHasChild().Select(c => c.blockIndex));
        Assert.Empty(rig.Slot.dataPlacePieces);
        Assert.Contains("block_miss", rig.Sounds());

        // Another piece fills the cells the first one hovered over; taking the first again must not undo them.
        var single = rig.Tray(1);
        // This fills (3, 3), one of the cells the square hovered over.
        rig.Drag(single, new[] { rig.Cell(3, 3) });
        Assert.True(rig.Cell(3, 3).IsBlockShown);
        var cam = Camera.main;
        // Taking the square again starts its preview, which first withdraws the cells remembered
        // from before. That list must be empty by now, or the block just placed on (3, 3) would
        // vanish from the board and the grid.
        rig.Host.PointerDown(cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0)));
        rig.Host.RunFrames(2);
        Assert.True(rig.Cell(3, 3).IsBlockShown);
        Assert.Same(rig.Cell(3, 3), rig.Play.gridInGame[3, 3]);
        Assert.Empty(rig.Errors);
    }
    [Fact]
    public void TheCameraFollowsTheBoardOfEveryGameThatStarts()
    {
        var rig = new PieceRig();
        var cam = Camera.main;
        var fit = cam.gameObject.AddComponent<CameraSize>();
        fit.cameraObj = cam;
        fit.sizeCamera = 4;
        rig.Host.RunFrames(1);
        // Moved off centre, so that the next check shows the game start bringing it back.
        cam.transform.position = new Vector3(1, 1, -10);

        rig.Game.PlayEndless(GameMode.CLASSIC, BoardType.Classic_8x8);
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        // 1 + 4 * 1.78 = 8.12 on the square board; the hexagonal one below gets 2 + 4 * 1.78 =
        // 9.12. Both are read without running a frame, so starting a game sets the size at once.
        Assert.Equal(1f + 4f * 1.78f, cam.orthographicSize, 3);
        rig.Game.PlayEndless(GameMode.HEXA, BoardType.Hexa);
        Assert.Equal(2f + 4f * 1.78f, cam.orthographicSize, 3);
        Assert.Empty(rig.Errors);
    }
    [Theory]
    [InlineData(GameMode.CLASSIC, BoardType.Classic_8x8)]
    [InlineData(GameMode.CLASSIC, BoardType.Classic_10x10)]
    [InlineData(GameMode.HEXA, BoardType.Hexa)]
    public void TheAuthoredPiecesPlayThroughTheFingerOnEveryBoard(GameMode mode, BoardType board)
    {
        // Plays up to fifteen real drags on each board with the pieces the dealer gives, and
        // checks score and saved board after each one.
        var rig = new PieceRig();
        rig.Game.PlayEndless(mode, board);
        rig.Host.RunFor(0.3f);
        // On the hexagonal board the hidden copy is tried at a fixed offset from the cell's
        // centre, on the square boards right on it.
        var shift = mode == GameMode.HEXA ? Piece.HexaFitOffset : Vector3.Zero;
        int placements = 0;
        while (placements < 15 && !rig.Play.IsGameOver)
        {
            // The first tray piece with a place, where its hidden copy says it fits.
            Piece piece = null;
            List<BlockBoard> cells = null;
            for (int slot = 0; slot < 3 && piece == null; slot++)
            {
                var p = rig.Tray(slot);
                // A used slot is null or has a hidden piece.
                if (p == null || !p.gameObject.activeSelf) continue;
                var copy = rig.CopyOf(p);
                foreach (var cell in rig.Board.blocks)
                {
                    // Cells are tried in board order and the first that fits wins, so the choice
                    // is the same on each run.
                    copy.transform.position = cell.transform.position + shift;
                    if (!copy.CanPlacePieceOnBoard()) continue;
                    piece = p;
                    // The list is copied because the hidden copy's own list changes with the next
                    // fit test.
                    cells = new List<BlockBoard>(copy.blocksOnBoard);
                    break;
                }
            }
            // No piece fits any more. The loop ends here, and the check after it then demands that
            // the game has been declared lost.
            if (piece == null) break;
            int score = rig.Game.currentScore;
            rig.Drag(piece, cells);
            Assert.False(piece.gameObject.activeSelf, $"{piece.name} was not placed on {string.Join(" ", cells.Select(c => (c.x, c.y)))}");
            // Read right after the release, when only the placed blocks have counted; points for
            // cleared lines follow during the 0.4 s below.
            Assert.Equal(score + cells.Count, rig.Game.currentScore);
            placements++;
            rig.Host.RunFor(0.4f);
            var shown = rig.Board.blocks.Where(c => c.IsBlockShown).Select(c => c.blockIndex).OrderBy(i => i);
            // After clears and new deals, the saved list must name exactly the cells that show a
            // block.
            Assert.Equal(shown, rig.Slot.blocksModeIndex.OrderBy(i => i));
        }
        Assert.True(placements >= 15 || rig.Play.IsGameOver, $"{placements} placements");
        Assert.Empty(rig.Errors);
    }
}
