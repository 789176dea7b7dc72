/*
 * Plays the game with key presses sent through a KeyPlayer and checks what the board, the score,
 * the boosters and the tutorial make of them. A test builds its own scene, either a GameFixture
 * with a fixed random seed or a SceneRig whose saved slot or tutorial sets the starting position,
 * then presses keys and lets game time run before it reads the result. The Keys properties look
 * KeyboardPlay up in the current scene at each use, so they need a scene that is already built.
 * Cells are written as (row, column) with row 0 at the bottom.
 */
using Blockwise.Tests.Core;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Keyboard;

/// <summary>Keyboard play: whole games by keys, the same preview as a drag, putting back, and mouse and keys mixed.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Runs once per board with the same seed, so a failing game can be played again move for move.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, GameMode.CLASSIC)]
    [InlineData(BoardType.Classic_10x10, GameMode.CLASSIC)]
    [InlineData(BoardType.Hexa, GameMode.HEXA)]
    public void AWholeGamePlayedByKeysAloneEndsInAGameOver(BoardType board, GameMode mode)
    {
        var game = new GameFixture(new GameLaunch { board = board, mode = mode }, seed: 11);
        var player = new KeyPlayer(game.Host);
        int scoreBefore = 0;
        // The cap of 400 moves keeps a game that never ends from hanging the run; it then fails at
        // the game-over check below the loop.
        for (int move = 0; move < 400 && !game.Play.IsGameOver; move++)
        {
            // PlaceFirstFit may return false only when the game is over, so a false in a live game
            // means the keys failed to place a piece.
            Assert.True(player.PlaceFirstFit() || game.Play.IsGameOver, "a piece that fits was not placed by keys");
            // The score must rise with each move, compared with the score after the move before; a
            // finished game is let off because its last pass may have placed nothing.
            Assert.True(game.Game.currentScore > scoreBefore || game.Play.IsGameOver, "a placement by keys scored nothing");
            scoreBefore = game.Game.currentScore;
            game.Host.RunFor(0.2f);
        }
        Assert.True(game.Play.IsGameOver, "the game did not end");
        // The popup comes some time after the game is lost, so the test polls for up to 10 seconds
        // instead of looking at once.
        Assert.True(game.Host.RunUntil(() => PopupManager.instance.activePopups.Count > 0, 10f), "no popup after the lost game");
        Assert.True(player.placements >= 8, $"only {player.placements} placements");
        // The best score must have followed the running score up to the end of the game.
        Assert.Equal(game.Game.bestScore, game.Game.currentScore);
        game.Dispose();
    }
}

/// <summary>What a piece held by keys shows and does, next to the same piece held by the finger.</summary>
public class KeyboardHoldTests
{
    /// <summary>
    /// Piece ids as the saved slot stores them, short names for the tray set up below.
    /// </summary>
    static readonly int SQUARE = SceneRig.SQUARE, SINGLE = SceneRig.SINGLE;

    // Row 0 is full but for columns 2 and 3: the square on (0..1, 2..3) completes it.
    static SceneRig RowAlmostFull()
    {
        // Leaves columns 0, 1, 4, 5, 6 and 7 occupied, six cells of the eight, so a piece two wide
        // at column 2 fills the row.
        var occupied = Enumerable.Range(0, 8).Where(c => c != 2 && c != 3).Select(c => (0, c));
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s =>
        {
            s.blocksModeIndex = SceneRig.Cells(8, occupied);
            // The order fixes the tray: slot 0 holds the square and slots 1 and 2 a single each,
            // which is what TrayPiece(0), TrayPiece(1) and the number keys rely on.
            s.piecesId = new[] { SQUARE, SINGLE, SINGLE, -1 };
        }));
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        return rig;
    }

    /// <summary>
    /// Looked up afresh at each use, because each test builds a new scene and a stored reference
    /// would point into the old one.
    /// </summary>
    static KeyboardPlay Keys => Scene.Current.FindObjectOfType<KeyboardPlay>();

    /// <summary>
    /// Reads the preview from what is drawn. A landing cell is a shown block at half opacity, which
    /// tells it from the solid blocks already there; lit cells carry the line highlight; litBlocks
    /// counts the blocks of the piece itself that show their line-clear look. Both ways of holding
    /// a piece are measured with this, so the results can be compared directly.
    /// </summary>
    static (HashSet<int> landing, HashSet<int> lit, int litBlocks) Preview(SceneRig rig, Piece piece) => (
        rig.Board.blocks.Where(c => c.IsBlockShown && c.block.color.a == 0.5f).Select(c => c.blockIndex).ToHashSet(),
        rig.Board.blocks.Where(c => c.IsHightLightShown).Select(c => c.blockIndex).ToHashSet(),
        piece.blockObjs.Count(b => b.blockDestroyLine.enabled));

    [Fact]
    public void KeysShowTheLandingCellsAndLineHighlightsADragShowsAndEscapePutsThePieceBack()
    {
        var rig = RowAlmostFull();
        var player = new KeyPlayer(rig.Host);
        var piece = rig.TrayPiece(0);
        // Taken before the piece is lifted, to prove later that the preview left nothing behind on
        // the board.
        var before = rig.ShownCells();

        player.Press(KeyCode.Alpha1);
        Assert.Same(piece, rig.Playing.selectedPiece);
        // Keys.Anchor is read once, before the first press, so the path runs from where the piece
        // was picked up to (0, 2) and is not worked out again as the piece moves.
        foreach (var (key, shift) in KeyPlayer.Path(piece, Keys.Anchor, (0, 2), hexa: false)) player.Press(key, shift);
        rig.Host.RunFor(0.2f);
        var byKeys = Preview(rig, piece);
        // A cell's index is row * 8 + column, so the square at (0, 2) covers 2 and 3 in row 0 and
        // 10 and 11 in row 1.
        Assert.Equal(new HashSet<int> { 2, 3, 10, 11 }, byKeys.landing);
        // The highlight covers the whole row that would clear, the six cells already filled as
        // well as the two the piece would fill.
        Assert.Equal(Enumerable.Range(0, 8).ToHashSet(), byKeys.lit);
        // Two of the square's four blocks lie in row 0; the upper two are in row 1, which does not
        // clear.
        Assert.Equal(2, byKeys.litBlocks);

        // Escape: back to its slot, the board as it was, and Escape goes no further (the game screen stays).
        player.Press(KeyCode.Escape);
        // Gives the piece time to return to its slot, since the finger has to find it there
        // further down.
        rig.Host.RunFor(0.3f);
        Assert.Null(rig.Playing.selectedPiece);
        Assert.Null(Keys.Held);
        Assert.Equal(before, rig.ShownCells());
        Assert.DoesNotContain(rig.Board.blocks, c => c.IsHightLightShown);
        Assert.Equal(ScreenIds.Game, ScreenManager.Instance.CurrentScreenId);
        // Focus goes back to the slot the piece came from, so the player can go on by keys from
        // the same place.
        Assert.Equal(0, Scene.Current.FindObjectOfType<KeyboardFocus>().TraySlot);

        // The finger at the same place shows the same.
        var cells = KeyPlayer.Cells(piece, (0, 2));
        var cam = Camera.main;
        // The pointer works in screen coordinates, so the centre of the piece's collider is
        // converted before the press.
        rig.Host.PointerDown(cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0)));
        rig.Host.RunFor(0.2f);
        rig.Host.PointerMove(FingerPlay.Over(cam, piece, cells));
        rig.Host.RunFrames(2);
        var byDrag = Preview(rig, piece);
        // The sets are compared by content, without order, and the message prints both previews so
        // a mismatch shows which part differs.
        Assert.True(byKeys.landing.SetEquals(byDrag.landing) && byKeys.lit.SetEquals(byDrag.lit) && byKeys.litBlocks == byDrag.litBlocks,
            $"keys {string.Join(",", byKeys.landing)} / {string.Join(",", byKeys.lit)} / {byKeys.litBlocks}; drag {string.Join(",", byDrag.landing)} / {string.Join(",", byDrag.lit)} / {byDrag.litBlocks}");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void EnterPlacesWhereThePieceSitsAndAPlaceThatDoesNotFitSendsItBack()
    {
        var rig = RowAlmostFull();
        var player = new KeyPlayer(rig.Host);
        var before = rig.ShownCells();

        // The single over an occupied cell of row 0: it does not fit and flies back.
        Assert.False(player.PlaceAt(1, (0, 0)));
        Assert.Equal(before, rig.ShownCells());
        Assert.True(rig.TrayPiece(1).gameObject.activeSelf);
        Assert.Null(rig.Playing.selectedPiece);

        // The square completes the row with Space: 4 placement points and 8 cleared.
        Assert.True(player.PlaceAt(0, (0, 2), KeyCode.Space));
        rig.Host.RunFor(0.3f);
        // The square filled 2, 3, 10 and 11; clearing row 0 takes 0 to 7 and leaves its upper
        // half.
        Assert.Equal(new HashSet<int> { 10, 11 }, rig.ShownCells());
        Assert.Equal(12, rig.Game.currentScore);
        // The saved slot must match the board after the clear, otherwise a resumed game would
        // bring back cleared blocks.
        Assert.Equal(new HashSet<int> { 10, 11 }, rig.StoredSlot(DataGameMode.CLASSIC_8X8).blocksModeIndex.ToHashSet());
    }

    [Fact]
    public void TheFingerTakesOverAPieceHeldByKeysAndKeysLeaveAPieceTheFingerHolds()
    {
        var rig = RowAlmostFull();
        var player = new KeyPlayer(rig.Host);
        var piece = rig.TrayPiece(0);
        var cam = Camera.main;

        player.Press(KeyCode.Alpha1);
        rig.Host.RunFor(0.2f);
        // A press anywhere, then a slide: the piece follows the finger and lands where it is let go.
        var cells = KeyPlayer.Cells(piece, (4, 4));
        var target = FingerPlay.Over(cam, piece, cells);
        // The press starts 60 units away from the target, so the piece lands right only if it
        // follows the slide and not just the press.
        rig.Host.Drag(target + new Vector2(0, 60), target, frames: 5);
        rig.Host.RunFor(0.3f);
        Assert.False(piece.gameObject.activeSelf);
        Assert.True(cells.All(c => c.IsBlockShown));
        // The keys must let go as the finger takes over, or both would claim a piece that has
        // already been placed.
        Assert.Null(Keys.Held);

        // Held by the finger, the keys take nothing and move nothing.
        var single = rig.TrayPiece(1);
        rig.Host.PointerDown(cam.WorldToScreenPoint(new Vector3(single.collider2D.WorldCenter, 0)));
        Assert.Same(single, rig.Playing.selectedPiece);
        // Noted after the pick-up, because lifting the piece may itself move it. The pointer stays
        // down through the key presses that follow.
        var at = single.transform.position;
        // The three keys would in turn take another piece, move the held one and place it; none
        // may act while the finger holds a piece.
        player.Press(KeyCode.Alpha3);
        player.Press(KeyCode.Left);
        player.Press(KeyCode.Return);
        Assert.Same(single, rig.Playing.selectedPiece);
        Assert.Equal(at, single.transform.position);
        Assert.Null(Keys.Held);
    }

    [Fact]
    public void AnArmedBoosterStrikesTheCellUnderTheKeysCursorAndEscapeDisarmsIt()
    {
        var rig = RowAlmostFull();
        var player = new KeyPlayer(rig.Host);
        var boosters = BoosterManager.Instance;
        boosters.AddHintFromGift(BoosterManager.INDEX_HAMMER, 2);
        // Counted after the gift, so the check below does not depend on how many the player starts
        // with. The gift of two leaves one for the second arming.
        int uses = boosters.GetBoosterCount(BoosterManager.INDEX_HAMMER);

        boosters.OnEventUseBooster(BoosterManager.INDEX_HAMMER);
        rig.Host.RunFrames(1);
        Assert.Equal(BoosterType.ONE_BLOCK_DESTROY, boosters.boosterType);
        // Armed, as the mouse arms it: no cursor until a key asks for one.
        Assert.False(Keys.cellCursor.enabled);
        // From the middle (3, 3) to the block at (0, 0); the first arrow brings the cursor.
        foreach (var key in new[] { KeyCode.Down, KeyCode.Down, KeyCode.Down, KeyCode.Left, KeyCode.Left, KeyCode.Left }) player.Press(key);
        Assert.True(Keys.cellCursor.enabled);
        // Three presses down and three left take (3, 3) to (0, 0), so the first arrow both shows
        // the cursor and moves it.
        Assert.Equal((0, 0), Keys.Cursor);
        Assert.Equal(rig.CellAt(0, 0).transform.position, Keys.cellCursor.transform.position);
        player.Press(KeyCode.Return);
        rig.Host.RunFor(1f);
        Assert.False(rig.CellAt(0, 0).IsBlockShown);
        // A strike costs one use and disarms the booster, so the next press of Enter cannot strike
        // again.
        Assert.Equal(uses - 1, boosters.GetBoosterCount(BoosterManager.INDEX_HAMMER));
        Assert.Equal(BoosterType.NONE, boosters.boosterType);
        Assert.False(Keys.cellCursor.enabled);

        boosters.OnEventUseBooster(BoosterManager.INDEX_HAMMER);
        rig.Host.RunFrames(1);
        Assert.Equal(BoosterType.ONE_BLOCK_DESTROY, boosters.boosterType);
        player.Press(KeyCode.Escape);
        Assert.Equal(BoosterType.NONE, boosters.boosterType);
        // Escape is used up by disarming; it must not also leave the game screen.
        Assert.Equal(ScreenIds.Game, ScreenManager.Instance.CurrentScreenId);
    }
}

/// <summary>The hexagonal board's six directions, and the card that shows them the first time.</summary>
public class KeyboardHexaTests
{
    /// <summary>
    /// A null store starts from nothing saved; passing the same store twice lets a second game see
    /// what the first one saved.
    /// </summary>
    static GameFixture Hexa(KeyValueStore store = null) => new(new GameLaunch { board = BoardType.Hexa, mode = GameMode.HEXA }, store, seed: 5);

    static KeyboardPlay Keys => Scene.Current.FindObjectOfType<KeyboardPlay>();

    /// <summary>
    /// The cases come from the table the game itself uses, so a direction added there is tested
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> Moves() => KeyboardPlay.HexaMoves.Select(m => new object[] { m.key, m.shift, m.angle });

    [Theory]
    [MemberData(nameof(Moves))]
    public void EachKeyMovesThePieceToTheNeighbourCellInItsDirection(KeyCode key, bool shift, float angle)
    {
        var game = Hexa();
        var player = new KeyPlayer(game.Host);
        player.Press(KeyCode.Alpha1);
        var piece = Keys.Held;
        // Lets the pick-up finish first, so that the distance measured below comes from the key
        // press alone.
        game.Host.RunFor(0.2f);
        var from = piece.blockObjs[0].transform.position;
        var anchor = Keys.Anchor;
        player.Press(key, shift);
        Assert.NotEqual(anchor, Keys.Anchor);
        var moved = piece.blockObjs[0].transform.position - from;
        // One cell (one unit) away, on the side the card shows.
        Assert.Equal(1f, new Vector2(moved.X, moved.Y).Length(), 2);
        // The table holds degrees and the maths functions take radians. An angle of 60, for
        // example, would ask for a move of (0.50, 0.87).
        float a = angle * MathF.PI / 180f;
        Assert.Equal(MathF.Cos(a), moved.X, 2);
        Assert.Equal(MathF.Sin(a), moved.Y, 2);
        game.Dispose();
    }

    [Fact]
    public void TheCardOfTheSixDirectionsShowsUntilAPieceIsPlacedByKeysAndNeverAgain()
    {
        // Shared by both games below, so the saved game and the note that the card was shown carry
        // over to the second.
        var store = KeyValueStore.InMemory();
        var game = Hexa(store);
        var player = new KeyPlayer(game.Host);
        var hint = Keys.hexaHint;
        Assert.False(hint.activeSelf);
        player.Press(KeyCode.Alpha1);
        Assert.True(hint.activeSelf, "the card shows while the first piece is held by keys");
        player.Press(KeyCode.Escape);
        Assert.False(hint.activeSelf);
        // Putting the piece back hides the card without recording it as shown; the key is written
        // once a piece is placed.
        Assert.False(store.HasKey(StoreKeys.KEYS_HEXA_HINT_SHOWN));

        Assert.True(player.PlaceFirstFit());
        Assert.Equal(1, store.GetInt(StoreKeys.KEYS_HEXA_HINT_SHOWN));
        game.Dispose();

        var again = Hexa(store);
        // The game goes on where it was left, its placed piece's slot empty: Tab takes the first piece there is.
        new KeyPlayer(again.Host).Press(KeyCode.Tab);
        // Checked first, because a hidden card would prove nothing if no piece were held.
        Assert.NotNull(Keys.Held);
        Assert.False(Keys.hexaHint.activeSelf);
        again.Dispose();
    }
}

/// <summary>The tutorial takes its moves from the keys as it does from the finger.</summary>
public class KeyboardTutorialTests
{
    [Fact]
    public void TheTutorialRefusesAPlaceOffItsCellsAndTakesItsMoveByKeys()
    {
        var rig = new SceneRig(tutorial: true);
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        var tutorial = TutorialManager.Instance;
        Assert.True(rig.Game.TutorialMode);
        var step = tutorial.CurrentTutorialBoardData;
        int slot = step.handSlot;
        var piece = rig.TrayPiece(slot);
        // A set, because the covered cells are compared without regard to order.
        var target = step.blocksBoardCanPlace.ToHashSet();
        var player = new KeyPlayer(rig.Host);

        // A place where the piece fits the board but covers other cells than the step asks for, so
        // a refusal can come only from the tutorial.
        var elsewhere = KeyPlayer.Fits().First(f => f.slot == slot && !KeyPlayer.Cells(piece, f.anchor).ToHashSet().SetEquals(target));
        Assert.False(player.PlaceAt(slot, elsewhere.anchor));
        Assert.False(tutorial.NextTutorial);
        Assert.True(tutorial.handObject.activeSelf, "the hand shows again when the piece goes back");

        var onTarget = KeyPlayer.Fits().First(f => f.slot == slot && KeyPlayer.Cells(piece, f.anchor).ToHashSet().SetEquals(target));
        Assert.True(player.PlaceAt(slot, onTarget.anchor));
        rig.Host.RunFor(0.1f);
        // The tutorial moves on only now; the refused place above left this flag false.
        Assert.True(tutorial.NextTutorial);
        Assert.Empty(rig.Errors);
    }
}
