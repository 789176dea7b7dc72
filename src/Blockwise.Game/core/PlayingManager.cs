using System.Collections;
using Blockwise.Engine;
using Blockwise.Rules;
using ScreenFrameWork;

/// <summary>
/// The hub of a game in progress: it sets the board up, owns the occupancy grid and runs a placement from
/// end to end (<see cref="PlacePiece"/>). The jobs around it are parts of their own: the input
/// (<see cref="PieceInput"/>), clearing and scoring (<see cref="LineClearing"/>) and the step history
/// (<see cref="StepHistory"/>); the rules themselves are asked of the rules core.
/// </summary>
public class PlayingManager : SingletonComponent<PlayingManager>
{
    public const string TAG_BLOCK = "Block";
    public const string TAG_PIECE = "Piece";
    /// <summary>Clears of this many cells or more get the heavy haptic.</summary>
    public const int HEAVY_HAPTIC_CELLS = LineClearing.HEAVY_HAPTIC_CELLS;
    /// <summary>A placement's lines clear this long after it.</summary>
    public const float CLEAR_DELAY = 0.02f;

    public BlockBoard[,] gridInGame = new BlockBoard[0, 0];
    public GameState currentGameState;
    public bool isInGame;
    public Piece selectedPiece;
    public BoardContainer boardClassic8x8;
    public BoardContainer boardClassic10x10;
    public BoardContainer boardHexa;
    public BoardContainer currentBoard;
    public List<BlockBoard> blocksDestroy = new();
    public int lengthX;
    public int lengthY;
    public List<IGameMode> gameModes = new();

    public bool IsDrag { get; set; }
    public IGameMode CurrentGameMode { get; set; }
    public int TotalBlocksDestroy { get; set; }
    public Transform LastPiece { get; set; }
    public bool CanClickPiece { get; set; }
    public bool IsGameOver { get; set; }
    public int ProtectStep { get; set; }

    /// <summary>Lines of the last clear: cleared cells / board width, to the nearest whole number (halves to even).</summary>
    public int TotalLineDestroy
    {
        get
        {
            int width = currentBoard != null ? currentBoard.width : 0;
            if (width <= 0) return 0;
            return (int)Math.Round((double)TotalBlocksDestroy / width, MidpointRounding.ToEven);
        }
    }

    public BoardContainer GetCurrentBoard => currentBoard;

    /// <summary>
    /// Blocks are falling, or their full rows are still to clear and the new board to be recorded: no piece
    /// can be taken until then, so that no landing cell of a piece in hand is ever taken for a block.
    /// </summary>
    public bool BlocksFalling => (currentBoard != null && currentBoard.IsFalling) || fallsToRecord > 0;

    Coroutine resumeRoutine;
    int fallsToRecord;
    [NotCopied] PieceInput input;
    [NotCopied] LineClearing clearing;
    [NotCopied] StepHistory history;

    /// <summary>Taking, dragging and letting go of pieces.</summary>
    public PieceInput PieceInput => input ??= new PieceInput(this);
    /// <summary>Clearing cells and scoring them.</summary>
    public LineClearing Clearing => clearing ??= new LineClearing(this);
    /// <summary>The undo steps of the slot in play.</summary>
    public StepHistory History => history ??= new StepHistory(this);

    static GameManager Game => GameManager.Instance;
    static PieceManager Dealer => PieceManager.Instance;
    DataMode Slot => Game?.GetCurrentDataMode();

    public override void Awake()
    {
        base.Awake();
        // The game asks for 60 frames per second; the engine's host sets the pace, so nothing to set here.
    }

    public override void Start()
    {
        currentGameState = GameState.NONE;
        var gm = Game;
        if (gm != null)
        {
            gm.SetupPlayGame += SetupPlayGame;
            gm.ReturnHome += ReturnHome;
        }
    }

    public override void OnDestroy()
    {
        var gm = Game;
        if (gm != null)
        {
            gm.SetupPlayGame -= SetupPlayGame;
            gm.ReturnHome -= ReturnHome;
        }
        base.OnDestroy();
    }

    public override void Update() => SelectedAndDragPiece();

    // ---- setting up a game ----

    public void SetupPlayGame()
    {
        var gm = Game;
        var boardType = gm != null ? gm.GetBoardType() : BoardType.Classic_8x8;

        currentBoard = boardClassic8x8;
        CanClickPiece = true;
        IsGameOver = false;
        isInGame = true;
        lengthX = lengthY = GameManager.BOARD_8X8;
        if (boardType == BoardType.Hexa)
        {
            lengthX = lengthY = GameManager.BOARD_HEXA;
            currentBoard = boardHexa;
        }
        else if (boardType == BoardType.Classic_10x10)
        {
            lengthX = lengthY = GameManager.BOARD_10X10;
            currentBoard = boardClassic10x10;
        }
        if (gm != null) gm.currentBoard = lengthX;

        gridInGame = new BlockBoard[lengthX, lengthY];
        if (currentBoard == null)
        {
            Debug.LogError($"no board object for {boardType}; the game cannot start");
            isInGame = false;
            return;
        }
        if (boardType == BoardType.Hexa)
        {
            // Positions outside the hexagon are occupied for good.
            var all = currentBoard.allBlocksInBoard;
            for (int i = 0; i < lengthX; i++)
                for (int j = 0; j < lengthY; j++)
                {
                    int index = i * lengthY + j;
                    if (index < all.Count && all[index] != null && !all[index].gameObject.activeSelf)
                        gridInGame[i, j] = all[index];
                }
        }

        currentBoard.Reset();
        fallsToRecord = 0;

        if (resumeRoutine != null) StopCoroutine(resumeRoutine);
        resumeRoutine = StartCoroutine(ShowSavedBoard(currentBoard));

        IsDrag = false;
        selectedPiece = null;

        var modeValue = gm != null ? gm.GetGameMode() : GameMode.CLASSIC;
        CurrentGameMode = gameModes.FirstOrDefault(m => m != null && m.GetGameMode() == modeValue);
        if (CurrentGameMode == null)
        {
            Debug.LogError($"no game mode registered for {modeValue}; the game cannot start");
            isInGame = false;
            return;
        }
        CurrentGameMode.Setup();

        var slot = Slot;
        if (slot == null) return;
        slot.piecesId = SavedTray.PadIds(slot.piecesId);
        if (!slot.piecesId.Take(SavedTray.SIZE).Any(id => id != SavedTray.EMPTY))
        {
            // A new game: its first tray is plain random, not assisted.
            for (int i = 0; i < SavedTray.SIZE; i++)
                slot.piecesId[i] = Dealer != null ? Dealer.GetRandomPieceId() : 0;
            slot.piecesId[SavedTray.HOLD_SLOT] = SavedTray.EMPTY;
        }
        SetNewPieces();
    }

    // The saved cells appear at the end of the frame, after the board's own reset.
    IEnumerator ShowSavedBoard(BoardContainer board)
    {
        yield return new WaitForEndOfFrame();
        resumeRoutine = null;
        var slot = Slot;
        if (slot?.blocksModeIndex == null || board != currentBoard) yield break;
        foreach (int index in slot.blocksModeIndex.ToArray())
        {
            if (CellAt(index) == null)
            {
                Debug.LogWarning($"saved cell {index} is not on the board; skipped");
                continue;
            }
            var cell = board.VisibleBlock(index, true);
            SetGridEntry(cell, cell);
        }
    }

    void SetNewPieces()
    {
        var gm = Game;
        if (gm != null && gm.TutorialMode) return;
        var slot = Slot;
        if (slot == null || Dealer == null) return;
        if (slot.piecesId == null || slot.piecesId.Length == 0)
            slot.piecesId = new[] { 0, 0, 0, SavedTray.EMPTY };
        Dealer.CreateNewPieces(false, slot.piecesId.ToArray(), false);
        Dealer.CheckPieceCanPlaceBoard();
    }

    // ---- input ----

    public void SelectedAndDragPiece() => PieceInput.Update();

    /// <summary>Takes a tray piece in hand (the finger's pick-up); false when the game is over.</summary>
    public bool TakePiece(Piece piece, bool tutorialClick) => PieceInput.TakePiece(piece, tutorialClick);

    /// <summary>Lets the piece in hand go where it is: placed when it lands, otherwise back to its slot.</summary>
    public void LetGoPiece() => PieceInput.LetGoPiece();

    /// <summary>Puts the piece in hand, if any, back in its slot unplaced.</summary>
    public void DropPieceInHand() => PieceInput.DropPieceInHand();

    // ---- one placement ----

    /// <summary>
    /// Places a piece that landed on <see cref="Piece.blocksOnBoard"/>, from start to end: the blocks take
    /// their cells and the lines they complete are found; the step is recorded and the board saved; the
    /// blocks score; the dealer frees the slot (and deals when the tray is empty); the tray is saved; the
    /// lines clear a moment later; the score text will start from the piece, and lines may bring an ad break.
    /// </summary>
    public void PlacePiece(Piece piece)
    {
        var game = Game;
        var dealer = Dealer;
        var slot = Slot;
        if (slot != null) slot.blocksModeIndex ??= new List<int>();
        var boardBefore = slot != null ? new List<int>(slot.blocksModeIndex) : new List<int>();

        // The blocks take their cells (and the saved board), and the full lines are found.
        var lines = piece.TakeCells();
        var tray = dealer?.GetPiecesInGame;
        var record = History.Placement(piece.blocksOnBoard, boardBefore, lines.Count > 0, tray);
        if (slot != null) slot.AddDataPlacePiece(record);
        game?.SaveDataMode();

        game?.UpdateScore(piece.blocksOnBoard.Count * (game?.SCORE_ONE_BLOCK ?? 1));
        piece.Hide();
        dealer?.PlacePieceSuccess(piece, lines.Count > 0);
        if (slot != null) StepHistory.SaveTray(slot, dealer?.GetPiecesInGame, intoNewestStep: false);

        DestroyBlock(lines, false, true);
        LastPiece = piece.transform;
        BoosterManager.Instance?.VisibleButtonUndo();
        if (lines.Count > 0) game?.TryAdBreak();
    }

    // ---- clearing ----

    public void DestroyBlock(List<BlockBoard> cells, bool secondChance, bool updateAction)
    {
        // The caller's list is the piece's scratch list; clear what it holds now.
        var list = cells != null ? new List<BlockBoard>(cells) : new List<BlockBoard>();
        Timer.Schedule(this, CLEAR_DELAY, () => Clearing.Clear(list, secondChance, updateAction));
    }

    public void DestroyOneBlock(BlockBoard cell) => Clearing.DestroyOne(cell);

    public void SaveNewStepWhenUseBooster() => History.BoosterStep();

    // ---- blocks fall ----

    public void MagneticBlockFall() => currentBoard?.BlocksFall();

    public void OnDestroyBlocksWithAds() => AdManager.Instance?.ShowRewardBasedVideo(() => currentBoard?.BlocksFall());

    public void DestroyBlocksFall()
    {
        if (currentBoard == null) return;
        int width = Math.Min(currentBoard.width, Math.Min(lengthX, lengthY));
        var shape = BoardView.ShapeOf(currentBoard);
        var list = new List<BlockBoard>();
        foreach (int i in shape.CellsOf(BoardRules.FullRows(shape, GridOccupied(shape))))
            list.Add(BoardView.Cell(currentBoard, i));
        if (list.Count > 0)
        {
            var first = list[0];
            LastPiece = first.block != null ? first.block.transform : first.transform;
        }
        DestroyBlock(list, false, false);
        fallsToRecord++;
        Timer.Schedule(this, 0.1f, () => RecordBoardAfterFall(list, width));
    }

    void RecordBoardAfterFall(List<BlockBoard> cleared, int width)
    {
        fallsToRecord = Math.Max(0, fallsToRecord - 1);
        History.FallStep(cleared, width);
    }

    // ---- second chance ----

    public void SecondChanceRefreshPieces()
    {
        Dealer?.RefreshPiecesInGame();
        Timer.Schedule(this, 0.4f, ResumeAfterSecondChance);
        CanClickPiece = true;
        ProtectStep = 2;
        Game?.VisibleButton(true);
        RestoreBlockPictures();
        CurrentGameMode?.Reset();
        // The new tray is the game now, whatever the rule set's reset writes: a game continued later
        // must not bring back the lost one.
        Game?.SaveDataMode();
    }

    public void DestroyBlockSecondChance()
    {
        Timer.Schedule(this, 0.4f, ResumeAfterSecondChance);
        CanClickPiece = true;
        Game?.VisibleButton(true);
        int a = (int)Math.Floor(lengthX * 0.25);
        var list = new List<BlockBoard>();
        for (int r = a; r < lengthX - a; r++)
            for (int c = 0; c < lengthY; c++)
                if (gridInGame[r, c] != null) list.Add(gridInGame[r, c]);
        DestroyBlock(list, true, false);
        RestoreBlockPictures();
        CurrentGameMode?.Reset();
    }

    // Play goes on, and the tray it goes on with is tested like any other: the new pieces are assisted, not
    // sure to fit, and a tray that fits nowhere must end the game rather than leave it waiting for a move.
    void ResumeAfterSecondChance()
    {
        IsGameOver = false;
        Dealer?.CheckPieceCanPlaceBoard();
    }

    // The lost game switched the blocks to the game-over picture.
    void RestoreBlockPictures()
    {
        var sprite = SpriteManager.Instance?.GetBlockShow2D(0);
        if (sprite != null) currentBoard?.SetBlockImage(sprite);
    }

    // ---- undo ----

    public bool CanUndo() => History.CanUndo();

    public void Undo() => History.Undo();

    // ---- leaving ----

    public void ReturnHome()
    {
        isInGame = false;
        IsDrag = false;
        selectedPiece = null;
        CurrentGameMode?.ReturnHome();
        CurrentGameMode = null;
    }

    public void ClearData() => CurrentGameMode?.Reset();

    public void AddGameMode(IGameMode mode)
    {
        if (mode == null) throw new ArgumentNullException(nameof(mode));
        gameModes.Add(mode);
    }

    // ---- grid helpers ----

    /// <summary>The positions the grid holds (a fall's rows are full when the grid holds each of their positions).</summary>
    CellSet GridOccupied(BoardShape shape)
    {
        var held = CellSet.Empty;
        int rows = Math.Min(gridInGame.GetLength(0), shape.Side), columns = Math.Min(gridInGame.GetLength(1), shape.Side);
        for (int x = 0; x < rows; x++)
            for (int y = 0; y < columns; y++)
                if (gridInGame[x, y] != null) held = held.With(shape.Index(x, y));
        return held;
    }

    /// <summary>The position of the current board with that index, or null when there is none.</summary>
    BlockBoard CellAt(int index)
    {
        var all = currentBoard?.allBlocksInBoard;
        if (all == null || index < 0 || index >= all.Count) return null;
        return all[index];
    }

    /// <summary>Writes a cell's grid entry (the cell when taken, null when free).</summary>
    public void SetGridEntry(BlockBoard cell, BlockBoard value)
    {
        if (cell == null) return;
        if (cell.x < 0 || cell.y < 0 || cell.x >= gridInGame.GetLength(0) || cell.y >= gridInGame.GetLength(1)) return;
        gridInGame[cell.x, cell.y] = value;
    }
}
