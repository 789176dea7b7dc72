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

    Move ChooseMove(PlayingManager play)
    {
        var board = play.GetCurrentBoard;
        var dealer = PieceManager.Instance;
        if (board == null || dealer == null) return null;
        bool hexa = GameManager.Instance?.GetGameMode() == GameMode.HEXA;
        var shift = hexa ? new Vector3(0.5f, 0.2f, 0) : Vector3.Zero;

        // The board once per decision: cell centres, and the free cells in unit buckets.
        var cells = board.blocks;
        var centres = new Vector3[cells.Count];
        var buckets = new Dictionary<(int, int), List<int>>();
        for (int k = 0; k < cells.Count; k++)
        {
            centres[k] = cells[k].transform.position;
            if (!cells[k].CanPlace || !cells[k].gameObject.activeInHierarchy) continue;
            var key = ((int)MathF.Floor(centres[k].X), (int)MathF.Floor(centres[k].Y));
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<int>();
            list.Add(k);
        }

        // In a level the bot plays to win it and looks ahead; the endless games keep the plain greedy play,
        // whose games end and start again within minutes.
        MoveJudge judge = null;
        if (!hexa && GameManager.Instance is { InLevel: true })
        {
            var tray = dealer.piecesInGame.Take(3).Where(p => p != null && p.gameObject.activeInHierarchy);
            judge = new MoveJudge(board, SquareTemplates(), tray, LevelGoals.Read());
        }
        var moves = new List<Move>();
        for (int slot = 0; slot < 3; slot++)
        {
            var piece = dealer.piecesInGame[slot];
            if (piece == null || !piece.gameObject.activeInHierarchy || piece.pieceCheckPlaceBoard == null) continue;
            // Where each block sits from the hidden copy's origin, as the game's own fit test places it.
            var copy = piece.pieceCheckPlaceBoard;
            var offsets = copy.blockObjs.Select(b => b.transform.position - copy.transform.position).ToArray();
            for (int c = 0; c < cells.Count; c++)
            {
                if (!cells[c].gameObject.activeInHierarchy) continue;
                var claimed = Claim(centres[c] + shift, offsets, centres, buckets);
                if (claimed == null) continue;
                var chosen = claimed.Select(k => cells[k]).ToList();
                var move = new Move { piece = piece, cells = chosen };
                if (judge != null)
                {
                    move.outcome = judge.Judge(piece, chosen);
                    move.score = move.outcome.value;
                }
                else move.score = Evaluate(board, chosen, hexa);
                moves.Add(move);
            }
        }
        if (judge == null) return moves.MaxBy(m => m.score);
        // The best few once more, with the best the rest of the tray can do after each.
        Move best = null;
        foreach (var move in moves.OrderByDescending(m => m.score).Take(MoveJudge.LOOKED_AHEAD))
        {
            move.score += judge.FollowUp(move.piece, move.outcome);
            if (best == null || move.score > best.score) best = move;
        }
        return best;
    }

    /// <summary>The free cell within reach of each block (0.7, as the fit test), or null when a block has none or several.</summary>
    static List<int> Claim(Vector3 origin, Vector3[] offsets, Vector3[] centres, Dictionary<(int, int), List<int>> buckets)
    {
        const float reach = 0.7f;
        var claimed = new List<int>(offsets.Length);
        foreach (var offset in offsets)
        {
            var p = origin + offset;
            int found = -1, hits = 0;
            int bx = (int)MathF.Floor(p.X), by = (int)MathF.Floor(p.Y);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (!buckets.TryGetValue((bx + dx, by + dy), out var list)) continue;
                    foreach (var k in list)
                        if (Vector3.DistanceSquared(centres[k], p) <= reach * reach) { found = k; hits++; }
                }
            if (hits != 1 || claimed.Contains(found)) return null;
            claimed.Add(found);
        }
        return claimed;
    }

    // The square pieces as the rules see them, with their places on each board worked out once.
    TemplateSet squareTemplates;
    TemplateSet SquareTemplates() =>
        squareTemplates ??= TemplateSet.FromAuthored(false, PieceTemplateBuilder.LoadSet(scene, false).Select(t => t.blocks));

    /// <summary>The endless games: lines cleared count most; then contact with blocks and walls, so the board stays compact.</summary>
    static int Evaluate(BoardContainer board, List<BlockBoard> cells, bool hexa)
    {
        var placed = new HashSet<BlockBoard>(cells);
        bool Occupied(BlockBoard c) => c == null || placed.Contains(c) || !c.CanPlace || !c.gameObject.activeSelf;
        int n = board.width;
        int lines = 0;
        var rows = new HashSet<int>(); var cols = new HashSet<int>();
        foreach (var c in cells) { rows.Add(c.x); cols.Add(c.y); }
        foreach (var r in rows)
        {
            bool full = true;
            for (int y = 0; y < n && full; y++) full = Occupied(board.allBlocksInBoard[r * n + y]);
            if (full) lines++;
        }
        if (hexa)
        {
            foreach (var c in cells)
            {
                if (c.blocksBoardCross1.All(Occupied)) lines++;
                if (c.blocksBoardCross2.All(Occupied)) lines++;
            }
        }
        else
        {
            foreach (var col in cols)
            {
                bool full = true;
                for (int x = 0; x < n && full; x++) full = Occupied(board.allBlocksInBoard[x * n + col]);
                if (full) lines++;
            }
        }
        int contact = 0;
        foreach (var c in cells)
        {
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int x = c.x + dx, y = c.y + dy;
                if (x < 0 || y < 0 || x >= n || y >= n) { contact++; continue; }
                var neighbour = board.allBlocksInBoard[x * n + y];
                if (!placed.Contains(neighbour) && Occupied(neighbour)) contact++;
            }
        }
        return lines * 1000 + contact * 10 - cells.Sum(c => c.x);
    }
}
