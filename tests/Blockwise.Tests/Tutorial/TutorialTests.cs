/*
 * Plays the tutorial in a headless scene: three prepared steps, drops off the target refused, a
 * hand that shows the move, and a return to the normal game. Tour holds the rig, starts a game on
 * the chosen board and turns a set of wanted cells into a drag. Simulated time advances through
 * RunFor and RunFrames, so the time run before a check decides which phase of a step it sees.
 * TutorialManager.Instance is shared static state that follows the rig built last, so tests finish
 * with one rig before they build another.
 */
using Blockwise.Tests.Core;
using PopUpFrameWork;

namespace Blockwise.Tests.Tutorial;

public class TutorialTests
{
    // ---- a rig that starts the first endless game of a new player ----

    sealed class Tour
    {
        public readonly SceneRig Rig;
        public readonly BoardType Board;
        public TutorialManager Manager => TutorialManager.Instance;
        /// <summary>
        /// The seed action is handed to the rig to fill the store, for tests that need a saved
        /// board before play starts.
        /// </summary>
        public Tour(BoardType board, Action<KeyValueStore> seed = null)
        {
            Board = board;
            Rig = new SceneRig(seed, tutorial: true);
        }

        public List<TutorialBoardData> Steps => Board switch
        {
            BoardType.Classic_8x8 => Manager.tutorialBoardDatasClassic,
            BoardType.Classic_10x10 => Manager.tutorialBoardDatasClassic10x10,
            _ => Manager.tutorialBoardDatasHexa,
        };

        /// <summary>
        /// Takes the way into a game that fits the board: Hexa goes straight through PlayEndless,
        /// the square boards through classic mode. The first step is on show when this returns,
        /// after 0.3 simulated seconds. It can be called again after GoHome.
        /// </summary>
        public void Start()
        {
            if (Board == BoardType.Hexa) Rig.Game.PlayEndless(GameMode.HEXA, BoardType.Hexa);
            else
            {
                // Set before the two calls that follow, because it picks the board they open: 0
                // for 8x8, 1 for 10x10.
                Rig.Game.classicBoard = Board == BoardType.Classic_8x8 ? 0 : 1;
                Rig.Game.OnPlayClassicMode();
                Rig.Game.PlayGame();
            }
            Rig.Host.RunFor(0.3f);
        }

        public TutorialBoardData Current => Manager.CurrentTutorialBoardData;

        /// <summary>
        /// Follows the current step, so it names another piece once the next step begins; tests
        /// that look at a piece after its drop keep it in a local.
        /// </summary>
        public Piece HandPiece => Rig.TrayPiece(Current.handSlot);

        /// <summary>Drags the step's piece onto its target cells.</summary>
        public void PlaceOnTarget() => PlaceAt(Current.blocksBoardCanPlace);

        /// <summary>
        /// Tries each board cell as the anchor and drops the piece at the first one where its
        /// blocks cover exactly the wanted cells, in whatever order those are given. It throws when
        /// no anchor fits, so a test cannot pass by dropping nothing. Whether the game accepts the
        /// drop is for the caller to check.
        /// </summary>
        public void PlaceAt(IEnumerable<BlockBoard> cells)
        {
            var piece = HandPiece;
            var wanted = cells.ToHashSet();
            // Block i must go onto the cell its lattice step names, so find the anchor that gives exactly these cells.
            var n = Rig.Board.width;
            foreach (var anchor in Rig.Board.allBlocksInBoard)
            {
                // The axes are swapped: a block's Y offset moves the board's x and its X offset
                // the board's y. From anchor (0, 5), a block at X = 2, Y = 0 lands on (0, 7).
                var targets = piece.blockCells.Select(b => (anchor.x + (int)b.Y, anchor.y + (int)b.X)).ToList();
                // Must come before the indexing, where a position past the edge would wrap into
                // the next row: with n = 8, (0, 8) gives index 8, which is cell (1, 0).
                if (targets.Any(t => t.Item1 < 0 || t.Item2 < 0 || t.Item1 >= n || t.Item2 >= n)) continue;
                // Kept as a list in block order, because Place needs to know which block goes
                // where; the set below serves only for comparing.
                var onCells = targets.Select(t => Rig.Board.allBlocksInBoard[t.Item1 * n + t.Item2]).ToList();
                if (!onCells.ToHashSet().SetEquals(wanted)) continue;
                Rig.Place(piece, onCells);
                return;
            }
            throw new InvalidOperationException("the step's piece cannot cover those cells");
        }

        /// <summary>
        /// Inactive board positions are left out, as no block can show there even if the step's
        /// data marks them.
        /// </summary>
        public HashSet<int> ExpectedCells(TutorialBoardData step) =>
            step.tutorialData.Select((on, i) => (on, i)).Where(p => p.on && Rig.Board.allBlocksInBoard[p.i].gameObject.activeSelf)
                .Select(p => p.i).ToHashSet();
    }

    public static TheoryData<BoardType> Boards => new() { BoardType.Classic_8x8, BoardType.Classic_10x10, BoardType.Hexa };

    // ---- the whole tutorial ----

    [Theory]
    [MemberData(nameof(Boards))]
    public void ThreeStepsAreShownOneAfterAnotherThenTheGameGoesOnWithAFreshTray(BoardType board)
    {
        var t = new Tour(board);
        t.Start();
        Assert.True(t.Rig.Game.TutorialMode);
        Assert.Equal(3, t.Steps.Count);
        // Both records are read before the first drop, so the comparisons in the loop catch a
        // write made by any of the three steps.
        string savedBefore = t.Rig.Store.GetString(StoreKeys.DATA_IN_GAME);
        string settingBefore = t.Rig.Store.GetString(StoreKeys.GAME_SETTING);
        var fade = t.Rig.Popups.GetPopupById(PopupIds.FadeTutorial);
        var buttons = t.Rig.Game.buttonsInGame;

        for (int k = 0; k < 3; k++)
        {
            var step = t.Steps[k];
            Assert.Same(step, t.Current);
            Assert.False(t.Manager.NextTutorial);
            Assert.True(fade.isShowing);
            // The dim is no dialog: the back key is not kept by it.
            Assert.DoesNotContain(fade, t.Rig.Popups.activePopups);
            Assert.True(t.Manager.handObject.activeSelf);
            Assert.All(buttons, b => Assert.False(b.interactable));
            // The prepared board and tray: only the step's cells, only the step's pieces.
            Assert.Equal(t.ExpectedCells(step), t.Rig.ShownCells());
            Assert.Equal(step.piecesID, t.Rig.TrayIds().Take(3).ToArray());
            Assert.All(step.blocksBoardCanPlace, c => Assert.Equal(TutorialBoardData.RAISED_LAYER, c.block.sortingLayerName));

            t.PlaceOnTarget();
            // Long enough for the drop to take effect, but well short of the second after which
            // the next step begins.
            t.Rig.Host.RunFor(0.1f);
            Assert.True(t.Manager.NextTutorial);
            Assert.False(fade.isShowing);
            // Every step's placement completes a line, which clears.
            Assert.All(step.blocksBoardCanPlace, c => Assert.True(c.CanPlace));
            // Nothing of the tutorial reaches the saved game.
            Assert.Equal(savedBefore, t.Rig.Store.GetString(StoreKeys.DATA_IN_GAME));
            Assert.Equal(settingBefore, t.Rig.Store.GetString(StoreKeys.GAME_SETTING));
            // A second later the next step (its hand shows 0.2 s after that); the cells are back in the board's layer.
            t.Rig.Host.RunFor(1.2f);
            // After the third step there is no current one, hence the empty list. Cells that the
            // new step raises as well are left out of the check, since they rightly stay in the
            // raised layer.
            var raisedNow = t.Rig.Game.TutorialMode ? t.Current.blocksBoardCanPlace : new List<BlockBoard>();
            Assert.All(step.blocksBoardCanPlace.Except(raisedNow), c => Assert.Equal("Board", c.block.sortingLayerName));
        }

        var game = t.Rig.Game;
        Assert.False(game.TutorialMode);
        bool hexa = board == BoardType.Hexa;
        var setting = SavedRecords.LoadSetting(t.Rig.Store.GetString(StoreKeys.GAME_SETTING), out _, out _);
        // A true flag means that this tutorial is still to come. Finishing a board clears its own
        // flag alone, so after a hexagonal run the classic one is still true, and the other way
        // round.
        Assert.Equal(hexa, setting.tutorialClassic);
        Assert.Equal(!hexa, setting.tutorialHexa);
        // The completion event is expected once for the square boards and not at all for the
        // hexagonal one.
        Assert.Equal(hexa ? 0 : 1, t.Rig.Analytics.Events.Count(e => e.Name == "tutorial_completion"));
        Assert.False(fade.isShowing);
        Assert.False(t.Manager.handObject.activeSelf);
        Assert.All(buttons.Where(b => b != null), b => Assert.True(b.interactable));
        // An empty slot has a negative id, so this asks for a full tray of three.
        Assert.Equal(3, t.Rig.TrayIds().Take(3).Count(id => id >= 0));

        // From here on the slot is the board on screen, with the new tray and no undoable tutorial steps.
        t.Rig.Host.RunFor(0.3f);
        var stored = t.Rig.StoredSlot(game.CurrentDataGameMode);
        Assert.Equal(t.Rig.ShownCells(), stored.blocksModeIndex.ToHashSet());
        Assert.Equal(t.Rig.TrayIds().Take(3), stored.piecesId.Take(3));
        Assert.Empty(stored.dataPlacePieces);
        Assert.Equal(t.Rig.ShownCells(), t.Rig.GridCells());
        Assert.Empty(t.Rig.Errors);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void APositionThatFitsButMissesTheTargetCellsIsRefused(BoardType board)
    {
        var t = new Tour(board);
        t.Start();
        var step = t.Current;
        int n = t.Rig.Board.width;
        var cells = t.Rig.Board.allBlocksInBoard;
        // The target cells moved by one position to where they are all free: the piece fits there.
        List<BlockBoard> elsewhere = null;
        // The shifts are tried in order and the first that keeps all cells on the board, active
        // and free is taken. Moving the cells together keeps the piece's shape, so PlaceAt can
        // find an anchor for them.
        foreach (var (dx, dy) in new[] { (1, 0), (0, -1), (-1, 0), (0, 1), (2, 0), (0, -2) })
        {
            var moved = step.blocksBoardCanPlace.Select(c => (c.x + dx, c.y + dy)).ToList();
            if (moved.Any(m => m.Item1 < 0 || m.Item2 < 0 || m.Item1 >= n || m.Item2 >= n)) continue;
            var list = moved.Select(m => cells[m.Item1 * n + m.Item2]).ToList();
            if (list.All(c => c.gameObject.activeSelf && c.CanPlace)) { elsewhere = list; break; }
        }
        // If no shift fits, there is no wrong but possible position to test, and the test fails
        // here instead of passing without a drop.
        Assert.NotNull(elsewhere);
        var piece = t.HandPiece;
        int score = t.Rig.Game.currentScore;

        t.PlaceAt(elsewhere);
        t.Rig.Host.RunFor(0.3f);

        // A refused piece stays active in the tray; the accepted drop at the end of the test
        // deactivates it.
        Assert.True(piece.gameObject.activeSelf);
        Assert.All(elsewhere, c => Assert.True(c.CanPlace));
        Assert.Equal(score, t.Rig.Game.currentScore);
        Assert.Same(step, t.Current);
        Assert.False(t.Manager.NextTutorial);

        // The refusal must leave the step playable: the same piece has to be accepted on the right
        // cells.
        t.PlaceOnTarget();
        t.Rig.Host.RunFor(0.1f);
        Assert.False(piece.gameObject.activeSelf);
        Assert.True(t.Manager.NextTutorial);
    }

    [Fact]
    public void LeavingInTheMiddleStartsTheTutorialAgainFromItsFirstStep()
    {
        var t = new Tour(BoardType.Classic_8x8);
        t.Start();
        var canvas = t.Manager.popupCanvas;
        Assert.Equal(t.Manager.layerPopupTutorial, canvas.sortingOrder);
        t.PlaceOnTarget();
        // Passes the one-second wait after a drop, so the game is left while the second step is on
        // show and has raised cells to restore.
        t.Rig.Host.RunFor(1.2f);
        var second = t.Steps[1];
        Assert.Same(second, t.Current);

        t.Rig.Game.GoHome();
        t.Rig.Host.RunFor(0.5f);
        Assert.False(t.Rig.Game.TutorialMode);
        Assert.Equal((0, 0), (t.Manager.classicIndex, t.Manager.hexaIndex));
        Assert.False(t.Rig.Popups.GetPopupById(PopupIds.FadeTutorial).isShowing);
        Assert.False(t.Manager.handObject.activeSelf);
        Assert.Equal(t.Manager.layerPopupOrigin, canvas.sortingOrder);
        // The raised cells are back in the board's layer and order.
        Assert.All(second.blocksBoardCanPlace, c =>
            Assert.Equal(("Board", BoardBuilder.ORDER_BLOCK, BoardBuilder.ORDER_EMPTY), (c.block.sortingLayerName, c.block.sortingOrder, c.blockEmpty.sortingOrder)));
        // A tutorial left halfway does not count as done, so its flag stays true and the next
        // start shows it again.
        Assert.True(t.Rig.Game.GetGameSetting().tutorialClassic);

        t.Start();
        Assert.True(t.Rig.Game.TutorialMode);
        Assert.Same(t.Steps[0], t.Current);
        // Already 1 while the first step is on show: the index counts the steps handed out and is
        // one ahead of the current one.
        Assert.Equal(1, t.Manager.classicIndex);
        Assert.Equal(t.ExpectedCells(t.Steps[0]), t.Rig.ShownCells());
        Assert.Equal(t.Steps[0].piecesID, t.Rig.TrayIds().Take(3).ToArray());
    }

    [Fact]
    public void ASavedBoardStaysInTheStoreAndIsNotShownUnderTheTutorial()
    {
        // Cell indices are x * 8 + y, so 10 is (1, 2) and 20 is (2, 4).
        var saved = new List<int> { 0, 1, 2, 10, 20 };
        var t = new Tour(BoardType.Classic_8x8, store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s =>
        {
            // The slot gets a copy, so a change to its list cannot alter the expected one.
            s.blocksModeIndex = new List<int>(saved);
            s.currentScore = 12;
        }));
        t.Start();
        t.Rig.Host.RunFrames(3);
        Assert.Equal(t.ExpectedCells(t.Steps[0]), t.Rig.ShownCells());
        t.PlaceOnTarget();
        t.Rig.Host.RunFor(0.5f);
        // Checked after a drop and not just after the start, because a placement is another moment
        // at which the slot could be overwritten.
        Assert.Equal(saved, t.Rig.StoredSlot(DataGameMode.CLASSIC_8X8).blocksModeIndex);
    }

    [Fact]
    public void TakingThePieceHidesTheHandAndLettingItGoShowsItAgainAtItsStart()
    {
        var t = new Tour(BoardType.Classic_10x10);
        t.Start();
        var hand = t.Manager.handObject;
        // Gives the hand time to leave its start; otherwise its return there after the release
        // would prove nothing.
        t.Rig.Host.RunFor(0.5f);
        Assert.True(hand.activeSelf);
        Assert.NotEqual(t.Manager.from, hand.transform.position);

        var piece = t.HandPiece;
        // The pointer works in screen positions, so the centre of the piece's collider is
        // converted, which makes the press hit the piece.
        var at = Camera.main.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        t.Rig.Host.PointerDown(at);
        Assert.Same(piece, t.Rig.Playing.selectedPiece);
        Assert.False(hand.activeSelf);
        // Released where it was pressed, away from the target cells, so the piece is let go
        // without being placed.
        t.Rig.Host.PointerUp(at);
        Assert.Null(t.Rig.Playing.selectedPiece);
        Assert.True(hand.activeSelf);
        // Compared before another frame runs, since the next one would already move the hand on.
        Assert.Equal(t.Manager.from, hand.transform.position);
        Assert.True(piece.gameObject.activeSelf);
    }

    [Fact]
    public void TheHandFollowsCriticallyDampedSmoothingAndStartsOverNearItsEnd()
    {
        var t = new Tour(BoardType.Classic_8x8);
        t.Start();
        var m = t.Manager;
        var hand = m.handObject.transform;
        t.Rig.Host.RunFrames(1);
        Assert.True(m.isUpdate);
        var from = m.from;
        var to = m.to;
        // The step's hand path: from the tray piece to where the piece it carries lies on the target cells.
        Assert.Equal(t.Rig.Dealer.pointsPlaceBlock[t.Current.handSlot].position.X, from.X, 3);

        // From here the test repeats the motion by itself: position and velocity start from the
        // hand's present state and are advanced with the same speed and frame time.
        var p = hand.position;
        var v = m.velocity;
        bool startedOver = false;
        float last = Vector3.Distance(p, to);
        // The limit of 400 frames makes a hand that never arrives fail the final check instead of
        // looping forever.
        for (int i = 0; i < 400 && !startedOver; i++)
        {
            t.Rig.Host.RunFrames(1);
            // Read after the frame has run, so that it is the time step the hand's own movement
            // used.
            float dt = t.Rig.Scene.time.deltaTime;
            var expected = Mathf.SmoothDamp(p, to, ref v, m.smoothSpeed, dt);
            // Close to its goal the hand jumps back within the same frame, so the start replaces
            // the smoothed position as the expected one.
            if (Vector3.Distance(expected, to) <= TutorialManager.HAND_LOOP_DISTANCE)
            {
                expected = from;
                startedOver = true;
            }
            Assert.True(Vector3.Distance(expected, hand.position) < 1e-3f, $"frame {i}: {hand.position} instead of {expected}");
            if (!startedOver)
            {
                float d = Vector3.Distance(hand.position, to);
                // Critically damped smoothing nears its goal without overshooting, so the distance
                // must shrink on each frame. The jump back is exempt, because the distance grows
                // there.
                Assert.True(d < last);
                last = d;
            }
            // Taken from the hand and not from the expected value, so small rounding differences
            // do not add up over the frames.
            p = hand.position;
        }
        Assert.True(startedOver);
    }

    // ---- when there is no tutorial ----

    [Fact]
    public void TheTimeAndBombGamesAndASceneWithoutStepsPlayPlainGames()
    {
        // This rig has the tutorial switched on, so its absence below is due to the TIME and BOMB
        // modes.
        var t = new Tour(BoardType.Classic_8x8);
        t.Rig.Game.PlayEndless(GameMode.TIME, BoardType.Classic_8x8);
        t.Rig.Host.RunFor(0.3f);
        Assert.False(t.Rig.Game.TutorialMode);
        Assert.Equal(3, t.Rig.TrayIds().Take(3).Count(id => id >= 0));
        t.Rig.Game.GoHome();
        t.Rig.Game.PlayEndless(GameMode.BOMB, BoardType.Classic_10x10);
        t.Rig.Host.RunFor(0.3f);
        Assert.False(t.Rig.Game.TutorialMode);

        // Built without the tutorial option; the shared instance now belongs to this rig and has
        // no steps for the boards asked about.
        var plain = new SceneRig();
        Assert.False(TutorialManager.Instance.HasSteps(BoardType.Classic_8x8));
        Assert.False(TutorialManager.Instance.HasSteps(BoardType.Hexa));
        plain.Game.PlayGame();
        plain.Host.RunFor(0.3f);
        Assert.False(plain.Game.TutorialMode);
        // Playing without steps does not count as finishing the tutorial, so the flag stays set.
        Assert.True(plain.Game.GetGameSetting().tutorialClassic);
        // The play controller's check after a clear finds no tutorial to start.
        plain.Playing.DestroyBlock(new List<BlockBoard>(), false, true);
        plain.Host.RunFor(1.2f);
        // The 1.2 seconds before this check outlast the one-second wait after which a next step
        // would begin, so a late start would be noticed.
        Assert.False(plain.Game.TutorialMode);
        Assert.Equal(0, TutorialManager.Instance.classicIndex);
    }
}
