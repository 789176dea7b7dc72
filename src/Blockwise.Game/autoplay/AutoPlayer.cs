using System.Collections;
using Blockwise.Rules;
using Ormond.Level;
using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>
/// Plays by itself through the same input a player uses: it presses on a tray piece, drags it over
/// the board and lets go where it fits, taps "play again" when a game is lost (replay or next when a
/// level ends), and on the home screen taps its play button. It picks the move that clears the most
/// lines, in a level the one whose clears take the items its targets ask for (or that reaches its
/// target score), then the one that fits most snugly against blocks and walls.
/// </summary>
public class AutoPlayer : MonoHandler
{
    public float thinkDelay = 0.2f;
    public int dragFrames = 10;
    public bool replayOnGameOver = true;

    public int placements { get; private set; }
    public int gamesFinished { get; private set; }
    public int pickUps { get; private set; }
    /// <summary>Games started from the home screen's play button.</summary>
    public int gamesStarted { get; private set; }

    sealed class Move
    {
        public Piece piece;
        public List<BlockBoard> cells;
        public int score;
        public MoveJudge.Outcome outcome;
    }

    public override void Start() => StartCoroutine(Loop());

    IEnumerator Loop()
    {
        while (true)
        {
            yield return new WaitForSeconds(thinkDelay);
            var play = PlayingManager.Instance;
            if (play == null || !play.isInGame)
            {
                yield return TryPlayFromHome();
                continue;
            }
            if (play.IsGameOver || NextButton() != null)
            {
                yield return TryGoOn();
                continue;
            }
            if (!play.CanClickPiece || play.IsDrag || play.selectedPiece != null) continue;
            var move = ChooseMove(play);
            if (move == null) continue;
            yield return Perform(move);
        }
    }

    /// <summary>On the home screen, with the launch over and no popup open: taps the play button.</summary>
    IEnumerator TryPlayFromHome()
    {
        // The privacy notice of a first start stands between the bot and the play button: it agrees.
        if (PopupManager.instance?.activePopups is { Count: > 0 } open && open[^1] is PrivacyPopup { isShowing: true } privacy
            && privacy.agreeButton != null)
        {
            yield return new WaitForSeconds(0.5f);
            yield return Press(privacy.agreeButton);
            yield break;
        }
        if (!OnHome(out var button)) yield break;
        yield return new WaitForSeconds(0.5f);
        if (!OnHome(out button)) yield break;
        yield return Press(button);
        gamesStarted++;
        yield return new WaitForSeconds(0.5f);
    }

    IEnumerator Press(Button button)
    {
        var at = button.GetComponent<RectTransform>().ScreenCenter();
        scene.input.PointerDown(at);
        yield return null;
        scene.input.PointerUp(at);
    }

    static bool OnHome(out Button play)
    {
        play = null;
        var screens = ScreenManager.Instance;
        if (screens == null || screens.currentScreen is not MenuScreen menu) return false;
        var page = SceneLoadingPage.Instance;
        if (page != null && !page.Finished) return false;
        var popups = PopupManager.instance;
        if (popups != null && popups.activePopups.Count > 0) return false;
        play = menu.playButton;
        return play != null && play.gameObject.activeInHierarchy && play.IsInteractable();
    }

    /// <summary>
    /// The button that carries on after a game or a level ends: "play again" on game over, replay on a lost
    /// level, next on a won one (home when it offers no next). Null while none of those popups is showing.
    /// </summary>
    static Button NextButton()
    {
        var popups = PopupManager.instance;
        if (popups == null) return null;
        if (popups.GetPopupById(PopupIds.GameOver) is GameOverPopup { isShowing: true } over) return over.replayButton;
        if (popups.GetPopupById(PopupIds.LevelFailed) is LevelFailedPopup { isShowing: true } failed) return failed.replayButton;
        if (popups.GetPopupById(PopupIds.LevelWin) is LevelWinPopup { isShowing: true } won)
            return won.nextButtonControl is { } next && next.gameObject.activeInHierarchy ? next : won.homeButton;
        return null;
    }

    IEnumerator TryGoOn()
    {
        if (!replayOnGameOver || NextButton() == null) yield break;
        yield return new WaitForSeconds(0.5f);
        var button = NextButton();
        if (button == null) yield break;
        yield return Press(button);
        gamesFinished++;
        yield return new WaitForSeconds(0.5f);
    }

    IEnumerator Perform(Move move)
    {
        var cam = Camera.main;
        var piece = move.piece;
        var grab = piece.collider2D != null ? piece.collider2D.WorldCenter : new Vector2(piece.transform.position.X, piece.transform.position.Y);
        var start = cam.WorldToScreenPoint(new Vector3(grab, 0));
        scene.input.PointerDown(start);
        yield return null;
        if (PlayingManager.Instance.selectedPiece != piece) { scene.input.PointerUp(start); yield break; }
        pickUps++;

        // Where the piece's origin must go for each block to sit on its cell, at the scale it is dragged with.
        float scale = piece.dragingScale;
        var origin = Vector3.Zero;
        for (int i = 0; i < move.cells.Count && i < piece.blockObjs.Count; i++)
            origin += move.cells[i].transform.position - piece.blockObjs[i].transform.localPosition * scale;
        origin /= Math.Max(1, move.cells.Count);
        var target = cam.WorldToScreenPoint(origin - new Vector3(0, 2f, 0));

        for (int i = 1; i <= dragFrames; i++)
        {
            scene.input.PointerMove(Vector2.Lerp(start, target, i / (float)dragFrames));
            yield return null;
        }
        yield return null;
        scene.input.PointerUp(target);
        yield return null;
        if (!piece.gameObject.activeSelf) placements++;
    }

    /// <summary>
    /// The move to make: in the endless games the best placement the rules' move search finds; in a level every
    /// placement weighed by the level judge, the best few once more with what the rest of the tray can do after.
    /// </summary>
    Move ChooseMove(PlayingManager play)
    {
        var board = play.GetCurrentBoard;
        var dealer = PieceManager.Instance;
        var templates = dealer?.Rules;
        if (board == null || templates == null) return null;
        var shape = BoardView.ShapeOf(board);
        if (templates.Hexagonal != shape.IsHexagonal) return null;
        var taken = BoardView.Taken(board, shape);
        Span<int> tray = stackalloc int[TrayRules.SLOTS];
        for (int slot = 0; slot < TrayRules.SLOTS; slot++)
        {
            var piece = dealer.piecesInGame[slot];
            bool live = piece != null && piece.gameObject.activeInHierarchy && dealer.PlacementsOf(piece, shape) != null;
            tray[slot] = live ? piece.pieceID : TrayRules.EMPTY;
        }

        // In a level the bot plays to win it and looks ahead; the endless games keep the plain greedy play,
        // whose games end and start again within minutes.
        if (shape.IsHexagonal || GameManager.Instance is not { InLevel: true })
        {
            var best = MoveSearch.Best(templates, shape, taken, tray);
            return best.Found ? MoveOf(board, templates, shape, dealer.piecesInGame[best.Slot], best.Anchor, best.Score) : null;
        }

        var inTray = dealer.piecesInGame.Take(TrayRules.SLOTS).Where(p => p != null && p.gameObject.activeInHierarchy);
        var judge = new MoveJudge(board, templates, inTray, LevelGoals.Read());
        var moves = new List<Move>();
        for (int slot = 0; slot < TrayRules.SLOTS; slot++)
        {
            if (tray[slot] == TrayRules.EMPTY) continue;
            var places = templates.On(shape, tray[slot]);
            foreach (int anchor in places.Anchors)
            {
                if (places.Masks[anchor].Overlaps(taken)) continue;
                var move = MoveOf(board, templates, shape, dealer.piecesInGame[slot], anchor, 0);
                move.outcome = judge.Judge(move.piece, move.cells);
                move.score = move.outcome.value;
                moves.Add(move);
            }
        }
        Move chosen = null;
        foreach (var move in moves.OrderByDescending(m => m.score).Take(MoveJudge.LOOKED_AHEAD))
        {
            move.score += judge.FollowUp(move.piece, move.outcome);
            if (chosen == null || move.score > chosen.score) chosen = move;
        }
        return chosen;
    }

    /// <summary>The piece on that anchor, block i on cell i.</summary>
    static Move MoveOf(BoardContainer board, TemplateSet templates, BoardShape shape, Piece piece, int anchor, int score)
    {
        var cells = new List<BlockBoard>();
        foreach (var (row, column) in templates[piece.pieceID].Cells)
            cells.Add(BoardView.Cell(board, anchor + row * shape.Side + column));
        return new Move { piece = piece, cells = cells, score = score };
    }
}
