using Blockwise.Engine;

/// <summary>
/// The play controller's input: each frame the finger (or the mouse) takes a tray piece, drags it over the
/// board and lets it go; a press on a cell with a booster armed goes to the booster. Keyboard play takes and
/// lets go of pieces through the same <see cref="TakePiece"/> and <see cref="LetGoPiece"/>.
/// </summary>
public sealed class PieceInput
{
    readonly PlayingManager play;

    public PieceInput(PlayingManager play) => this.play = play;

    Scene Scene => play.scene;

    /// <summary>One frame of input: take, drag, let go.</summary>
    public void Update()
    {
        if (!play.isInGame) return;
        var cam = Camera.main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(Scene.input.pointerPosition);
        // What lies under the finger is looked up only when a press or an empty drag needs it (once a frame).
        Collider2D hit = null;
        bool looked = false;
        Collider2D Hit()
        {
            if (!looked) (hit, looked) = (Physics2D.OverlapPoint(new Vector2(world.X, world.Y)), true);
            return hit;
        }
        if (!play.CanClickPiece) return;
        if (play.BlocksFalling)
        {
            // Nothing is taken while the blocks move, and a finger that went down meanwhile takes nothing later.
            DropPieceInHand();
            play.IsDrag = false;
            return;
        }

        var boosters = BoosterManager.Instance;
        bool boosterArmed = boosters != null && boosters.boosterType != BoosterType.NONE;

        // A press that lands on the UI (a popup's panel or dim, a button) belongs to the UI: it neither takes
        // a piece nor arms a drag that could pick one up later.
        if (Input.GetMouseButtonDown(0) && Scene.EventSystem.PressStartedOnUI) return;

        if (Input.GetMouseButtonDown(0))
        {
            play.IsDrag = true;
            if (play.selectedPiece != null) return;
            if (boosterArmed && Hit() != null && hit.CompareTag(PlayingManager.TAG_BLOCK))
            {
                var cell = hit.GetComponent<BlockBoard>() ?? hit.GetComponentInParent<BlockBoard>();
                if (cell != null && boosters.ActiveEffectBooster(cell))
                    boosters.CompleteUsedBooster(boosters.boosterType);
                return;
            }
            var piece = PieceUnder(Hit());
            if (piece != null)
            {
                if (boosterArmed) boosters.DisarmBooster();
                if (!TakePiece(piece, tutorialClick: true)) return;
            }
        }

        if (play.IsDrag)
        {
            var held = play.selectedPiece;
            if (held != null)
            {
                held.transform.position = new Vector3(world.X, world.Y, 0);
                held.SetSelectPosition(held.transform.position);
            }
            else
            {
                // A finger that went down on empty space picks up the piece it slides onto.
                var piece = PieceUnder(Hit());
                if (piece != null)
                {
                    if (boosterArmed && boosters.boosterType != BoosterType.NONE) boosters.DisarmBooster();
                    TakePiece(piece, tutorialClick: false);
                }
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            LetGoPiece();
            // Lifted without a piece too: a later hover must not pick one up.
            play.IsDrag = false;
        }
    }

    /// <summary>
    /// Takes a tray piece in hand and lifts it (the finger's pick-up; keyboard play takes pieces the same way).
    /// False when it was dropped again because the game is over.
    /// </summary>
    public bool TakePiece(Piece piece, bool tutorialClick)
    {
        play.selectedPiece = piece;
        if (play.IsGameOver)
        {
            play.selectedPiece = null;
            return false;
        }
        if (tutorialClick) TutorialManager.Instance?.Clicked(true);
        SoundManager.Instance?.SoundPlayOneShot(SoundIds.BlockSelected);
        piece.SetSelected(true);
        piece.SetSelectPosition(piece.transform.position);
        return true;
    }

    /// <summary>Lets the piece in hand go where it is: placed when it lands, otherwise back to its slot.</summary>
    public void LetGoPiece()
    {
        var piece = play.selectedPiece;
        if (piece == null) return;
        TutorialManager.Instance?.Clicked(false);
        play.selectedPiece = null;
        piece.SetSelected(false);
    }

    /// <summary>Puts the piece in hand, if any, back in its slot unplaced.</summary>
    public void DropPieceInHand()
    {
        var piece = play.selectedPiece;
        if (piece == null) return;
        play.selectedPiece = null;
        play.IsDrag = false;
        TutorialManager.Instance?.Clicked(false);
        piece.Drop();
    }

    static Piece PieceUnder(Collider2D hit)
    {
        if (hit == null || !hit.CompareTag(PlayingManager.TAG_PIECE)) return null;
        return hit.GetComponent<Piece>() ?? hit.GetComponentInParent<Piece>();
    }
}
