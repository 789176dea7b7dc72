using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>
/// The game without a mouse: 1, 2, 3 or Tab take a tray piece in hand, the arrow keys move it over the board
/// one cell at a time, Enter or Space let it go where it is, and Escape puts it back. The piece is taken and
/// let go through the play controller, exactly as a finger does, and it previews its landing cells and the
/// lines it would complete through its own per-frame preview: only where it sits comes from here. With a
/// booster armed, the arrows move a cursor over the board's cells and Enter strikes the cell under it.
/// A finger that presses while a piece is held by keys takes the piece over.
/// </summary>
public class KeyboardPlay : MonoHandler
{
    /// <summary>Shown over the game screen while the first piece is moved by keys on the hexagonal board.</summary>
    public GameObject hexaHint;
    /// <summary>The ring over the board cell an armed booster will strike, and its pictures for each kind of board.</summary>
    public SpriteRenderer cellCursor;
    public Sprite squareCursor, hexCursor;
    /// <summary>
    /// How far (world units) the held piece rides above its landing cells, so that they show under it and the
    /// piece reads as held, not placed; well inside the preview's claim radius.
    /// </summary>
    public float hover = 0.2f;

    /// <summary>
    /// The six directions of the hexagonal board: the arrow key, with or without shift, its step (rows, columns) on
    /// the lattice, the direction on screen in degrees and the name the hint card gives it. Left and right keep to
    /// the row; up and down go along one diagonal alone and along the other with shift.
    /// </summary>
    public static readonly (KeyCode key, bool shift, (int dx, int dy) step, float angle, string label)[] HexaMoves =
    {
        (KeyCode.Right, false, (0, 1), 0f, "→"),
        (KeyCode.Up, true, (1, 0), 60f, "Shift ↑"),
        (KeyCode.Up, false, (1, -1), 120f, "↑"),
        (KeyCode.Left, false, (0, -1), 180f, "←"),
        (KeyCode.Down, true, (-1, 0), 240f, "Shift ↓"),
        (KeyCode.Down, false, (-1, 1), 300f, "↓"),
    };

    /// <summary>The hint card's arrows: direction and key name.</summary>
    public static IEnumerable<(float angle, string label)> HexaKeys => HexaMoves.Select(m => (m.angle, m.label));

    static readonly (KeyCode key, (int dx, int dy) step)[] SquareMoves =
    {
        (KeyCode.Left, (0, -1)), (KeyCode.Right, (0, 1)), (KeyCode.Up, (1, 0)), (KeyCode.Down, (-1, 0)),
    };

    /// <summary>The piece the keys hold, or null.</summary>
    public Piece Held { get; private set; }
    /// <summary>The lattice cell (row, column) the held piece's origin sits on.</summary>
    public (int x, int y) Anchor { get; private set; }
    /// <summary>The cell the armed booster's cursor is on.</summary>
    public (int x, int y) Cursor { get; private set; }
    /// <summary>The tray slot the keys last took a piece from (Tab goes on from there).</summary>
    public int LastSlot { get; private set; } = -1;

    /// <summary>Asked to show a tray slot as the keyboard's focus (after a piece is put back with Escape).</summary>
    public event Action<int> FocusSlot;

    (int x, int y)? lastAnchor;
    bool cursorShown;

    static PlayingManager Play => PlayingManager.Instance;
    static PieceManager Dealer => PieceManager.Instance;
    KeyValueStore Store => scene.Store();

    static readonly KeyCode[] SlotKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3 };
    static readonly KeyCode[] BoardKeys =
    {
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Tab, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
        KeyCode.Return, KeyCode.Space, KeyCode.Escape,
    };
    static readonly KeyCode[] Arrows = { KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down };

    static bool AnyKey(InputState input)
    {
        foreach (var key in BoardKeys)
            if (input.GetKeyDown(key)) return true;
        return false;
    }

    public override void Start()
    {
        if (hexaHint != null) hexaHint.SetActive(false);
        if (cellCursor != null) cellCursor.enabled = false;
    }

    /// <summary>Keys reach the board only on the game screen, when no popup that takes keys is open.</summary>
    public bool Listening
    {
        get
        {
            var play = Play;
            if (play == null || !play.isInGame) return false;
            if (ScreenManager.Instance?.CurrentScreenId != ScreenIds.Game) return false;
            return !KeyboardFocus.ModalOpen(scene);
        }
    }

    public override void Update()
    {
        var play = Play;
        if (Held != null && (play == null || play.selectedPiece != Held)) Held = null;
        // A player at the mouse costs nothing here: no key of the board's, nothing held by keys, no cursor shown.
        if (Held == null && !cursorShown && !(hexaHint != null && hexaHint.activeSelf) && !AnyKey(scene.input)) return;
        bool listening = Listening;
        if (!listening || play == null)
        {
            HideCursor();
            ShowHint(false);
            return;
        }
        var input = scene.input;

        for (int slot = 0; slot < SlotKeys.Length; slot++)
            if (input.Consume(SlotKeys[slot])) Take(slot);
        if (input.Consume(KeyCode.Tab)) Take(NextSlot(input.shiftHeld ? -1 : 1));

        if (Held != null && !play.IsDrag)
        {
            if (Direction(input, out var step)) MoveBy(step);
            if (input.Consume(KeyCode.Return) | input.Consume(KeyCode.Space)) Place();
            else if (input.Consume(KeyCode.Escape)) PutBack();
            if (Held != null) Follow();
        }
        else if (CellBoosterArmed && Held == null && !play.IsDrag)
        {
            // The cursor comes with the first arrow: a booster armed by the mouse shows none.
            bool moved = Direction(input, out var step);
            if (moved && !cursorShown) ShowCursor();
            if (moved) MoveCursor(step);
            if (input.Consume(KeyCode.Return) | input.Consume(KeyCode.Space)) Strike();
            else if (input.Consume(KeyCode.Escape)) BoosterManager.Instance?.DisarmBooster();
        }
        if (!CellBoosterArmed) HideCursor();
        else PlaceCursor();
        ShowHint(Held != null && IsHexa && !Store.HasKey(StoreKeys.KEYS_HEXA_HINT_SHOWN));
    }

    // ---- taking and letting go ----

    /// <summary>Takes the piece of a tray slot in hand (putting back one held by keys); false when it cannot be taken.</summary>
    public bool Take(int slot)
    {
        var play = Play;
        var dealer = Dealer;
        if (play == null || dealer == null || slot < 0 || slot >= PieceManager.HOLD_SLOT) return false;
        if (!play.CanClickPiece || play.IsGameOver || play.BlocksFalling || play.IsDrag) return false;
        var piece = dealer.piecesInGame[slot];
        if (!IsLive(piece)) return false;
        if (piece == Held) return true;
        if (play.selectedPiece != null)
        {
            if (play.selectedPiece != Held) return false;
            play.DropPieceInHand();
            Held = null;
        }
        var boosters = BoosterManager.Instance;
        if (boosters != null && boosters.boosterType != BoosterType.NONE) boosters.DisarmBooster();
        if (!play.TakePiece(piece, tutorialClick: true)) return false;
        Held = piece;
        LastSlot = slot;
        Anchor = NearestFit(piece, lastAnchor ?? Centre(piece));
        Follow();
        return true;
    }

    /// <summary>Lets the held piece go where it is: placed when it fits, back to its slot otherwise.</summary>
    public void Place()
    {
        var piece = Held;
        var play = Play;
        if (piece == null || play == null) return;
        bool fits = piece.CanPlacePiece;
        Held = null;
        play.LetGoPiece();
        if (!fits) return;
        lastAnchor = Anchor;
        if (IsHexa && !Store.HasKey(StoreKeys.KEYS_HEXA_HINT_SHOWN)) Store.SetInt(StoreKeys.KEYS_HEXA_HINT_SHOWN, 1);
    }

    /// <summary>Puts the held piece back in its slot unplaced; the slot keeps the keyboard's focus.</summary>
    public void PutBack()
    {
        var piece = Held;
        if (piece == null) return;
        Held = null;
        Play?.DropPieceInHand();
        FocusSlot?.Invoke(piece.PieceIndex);
    }

    int NextSlot(int direction)
    {
        var dealer = Dealer;
        if (dealer == null) return -1;
        const int n = PieceManager.HOLD_SLOT;
        int from = Held != null ? Held.PieceIndex : LastSlot;
        if (from < 0) from = direction > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            int slot = ((from + direction * k) % n + n) % n;
            if (IsLive(dealer.piecesInGame[slot])) return slot;
        }
        return -1;
    }

    static bool IsLive(Piece piece) => piece != null && !piece.IsDestroyed && piece.gameObject.activeInHierarchy;

    // ---- moving ----

    /// <summary>The arrow pressed this frame as a step (rows, columns) on the board's lattice, taken from the input.</summary>
    bool Direction(InputState input, out (int dx, int dy) step)
    {
        step = (0, 0);
        bool hexa = IsHexa;
        foreach (var key in Arrows)
        {
            if (!input.Consume(key)) continue;
            if (hexa)
            {
                bool shift = input.shiftHeld && key is KeyCode.Up or KeyCode.Down;
                step = HexaMoves.First(m => m.key == key && m.shift == shift).step;
            }
            else step = SquareMoves.First(m => m.key == key).step;
            return true;
        }
        return false;
    }

    /// <summary>Moves the held piece one step when all its blocks stay on the board.</summary>
    public bool MoveBy((int dx, int dy) step)
    {
        if (Held == null) return false;
        var next = (Anchor.x + step.dx, Anchor.y + step.dy);
        if (!OnBoard(Held, next)) return false;
        Anchor = next;
        Follow();
        return true;
    }

    /// <summary>Puts the held piece where its blocks sit on the cells of the anchor (the piece's own preview does the rest).</summary>
    void Follow()
    {
        var piece = Held;
        var board = Play?.currentBoard;
        if (piece == null || board == null) return;
        var root = piece.transform.position;
        var target = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < piece.blockObjs.Count && i < piece.blockCells.Count; i++)
        {
            var cell = CellOf(board, Anchor, piece.blockCells[i]);
            if (cell == null) continue;
            target += cell.transform.position - (piece.blockObjs[i].transform.position - root);
            n++;
        }
        if (n == 0) return;
        target /= n;
        piece.SetSelectPosition(new Vector3(target.X, target.Y + hover - Piece.LIFT, 0f));
    }

    static BlockBoard CellOf(BoardContainer board, (int x, int y) anchor, Vector2 step)
    {
        int x = anchor.x + (int)step.Y, y = anchor.y + (int)step.X;
        if (x < 0 || y < 0 || x >= board.height || y >= board.width) return null;
        var cell = board.allBlocksInBoard[x * board.width + y];
        return cell != null && cell.gameObject.activeSelf ? cell : null;
    }

    static bool OnBoard(Piece piece, (int x, int y) anchor)
    {
        var board = Play?.currentBoard;
        if (board == null) return false;
        foreach (var step in piece.blockCells)
            if (CellOf(board, anchor, step) == null) return false;
        return true;
    }

    /// <summary>The anchor that puts the middle of the piece on the middle of the board.</summary>
    static (int x, int y) Centre(Piece piece)
    {
        var board = Play?.currentBoard;
        int mid = board != null ? (board.width - 1) / 2 : 4;
        if (piece.blockCells.Count == 0) return (mid, mid);
        float rows = piece.blockCells.Average(c => c.Y), cols = piece.blockCells.Average(c => c.X);
        return (mid - (int)MathF.Round(rows), mid - (int)MathF.Round(cols));
    }

    /// <summary>The anchor nearest to <paramref name="wanted"/> (in lattice steps) that keeps the piece on the board.</summary>
    static (int x, int y) NearestFit(Piece piece, (int x, int y) wanted)
    {
        if (OnBoard(piece, wanted)) return wanted;
        var board = Play?.currentBoard;
        int n = board?.width ?? 9;
        (int, int) best = wanted;
        int bestDistance = int.MaxValue;
        for (int x = -n; x < 2 * n; x++)
            for (int y = -n; y < 2 * n; y++)
            {
                int d = Math.Abs(x - wanted.x) + Math.Abs(y - wanted.y);
                if (d >= bestDistance || !OnBoard(piece, (x, y))) continue;
                best = (x, y);
                bestDistance = d;
            }
        return best;
    }

    bool IsHexa => GameManager.Instance?.GetBoardType() == BoardType.Hexa;

    // ---- the armed booster ----

    static bool CellBoosterArmed => BoosterManager.Instance?.boosterType is BoosterType.ONE_BLOCK_DESTROY or BoosterType.ONE_HORIZONTAL or BoosterType.ONE_VERTICAL;

    void ShowCursor()
    {
        var board = Play?.currentBoard;
        if (board == null) return;
        int mid = (board.width - 1) / 2;
        Cursor = (mid, mid);
        cursorShown = true;
        PlaceCursor();
    }

    void MoveCursor((int dx, int dy) step)
    {
        var board = Play?.currentBoard;
        if (board == null) return;
        var next = (Cursor.x + step.dx, Cursor.y + step.dy);
        if (CellOf(board, next, Vector2.Zero) != null) Cursor = next;
        PlaceCursor();
    }

    void PlaceCursor()
    {
        if (!cursorShown || cellCursor == null) return;
        var wanted = IsHexa ? hexCursor : squareCursor;
        if (wanted != null && cellCursor.sprite != wanted) cellCursor.sprite = wanted;
        var board = Play?.currentBoard;
        var cell = board != null ? CellOf(board, Cursor, Vector2.Zero) : null;
        cellCursor.enabled = cell != null;
        if (cell != null) cellCursor.transform.position = cell.transform.position;
    }

    void HideCursor()
    {
        cursorShown = false;
        if (cellCursor != null) cellCursor.enabled = false;
    }

    /// <summary>The armed booster acts on the cell under the cursor, as on a tapped cell.</summary>
    void Strike()
    {
        var board = Play?.currentBoard;
        var boosters = BoosterManager.Instance;
        var cell = board != null ? CellOf(board, Cursor, Vector2.Zero) : null;
        if (cell == null || boosters == null) return;
        if (boosters.ActiveEffectBooster(cell)) boosters.CompleteUsedBooster(boosters.boosterType);
    }

    void ShowHint(bool on)
    {
        if (hexaHint != null && hexaHint.activeSelf != on) hexaHint.SetActive(on);
    }
}
