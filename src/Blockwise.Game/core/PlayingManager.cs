using System.Collections;
using Blockwise.Engine;
using Blockwise.Rules;
using ScreenFrameWork;

/// <summary>The hub of a game in progress: the occupancy grid, input, clearing, boosters' steps and undo.</summary>
public class PlayingManager : SingletonComponent<PlayingManager>
{
    public const string TAG_BLOCK = "Block";
    public const string TAG_PIECE = "Piece";
    /// <summary>Clears of this many cells or more get the heavy haptic.</summary>
    public const int HEAVY_HAPTIC_CELLS = 17;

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

    static GameManager Game => GameManager.Instance;
    static PieceManager Dealer => PieceManager.Instance;
    DataMode Slot => Game?.GetCurrentDataMode();
    bool HexaMode => Game != null && Game.GetGameMode() == GameMode.HEXA;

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
            SetGrid(cell, cell);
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

    public void SelectedAndDragPiece()
    {
        if (!isInGame) return;
        var cam = Camera.main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(scene.input.pointerPosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (!CanClickPiece) return;
        if (BlocksFalling)
        {
            // Nothing is taken while the blocks move, and a finger that went down meanwhile takes nothing later.
            DropPieceInHand();
            IsDrag = false;
            return;
        }

        var boosters = BoosterManager.Instance;
        bool boosterArmed = boosters != null && boosters.boosterType != BoosterType.NONE;

        // A press that lands on the UI (a popup's panel or dim, a button) belongs to the UI: it neither takes
        // a piece nor arms a drag that could pick one up later.
        if (Input.GetMouseButtonDown(0) && scene.EventSystem.PressStartedOnUI) return;

        if (Input.GetMouseButtonDown(0))
        {
            IsDrag = true;
            if (selectedPiece != null) return;
            if (boosterArmed && hit != null && hit.CompareTag(TAG_BLOCK))
            {
                var cell = hit.GetComponent<BlockBoard>() ?? hit.GetComponentInParent<BlockBoard>();
                if (cell != null && boosters.ActiveEffectBooster(cell))
                    boosters.CompleteUsedBooster(boosters.boosterType);
                return;
            }
            var piece = PieceUnder(hit);
            if (piece != null)
            {
                if (boosterArmed) boosters.DisarmBooster();
                if (!TakePiece(piece, tutorialClick: true)) return;
            }
        }

        if (IsDrag)
        {
            if (selectedPiece != null)
            {
                selectedPiece.transform.position = new Vector3(world.X, world.Y, 0);
                selectedPiece.SetSelectPosition(selectedPiece.transform.position);
            }
            else
            {
                // A finger that went down on empty space picks up the piece it slides onto.
                var piece = PieceUnder(hit);
                if (piece != null)
                {
                    if (boosterArmed && boosters.boosterType != BoosterType.NONE) boosters.DisarmBooster();
                    TakePiece(piece, tutorialClick: false);
                }
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            if (selectedPiece != null)
            {
                TutorialManager.Instance?.Clicked(false);
                var piece = selectedPiece;
                selectedPiece = null;
                piece.SetSelected(false);
            }
            // Lifted without a piece too: a later hover must not pick one up.
            IsDrag = false;
        }
    }

    /// <summary>Puts the piece in hand, if any, back in its slot unplaced.</summary>
    public void DropPieceInHand()
    {
        var piece = selectedPiece;
        if (piece == null) return;
        selectedPiece = null;
        IsDrag = false;
        TutorialManager.Instance?.Clicked(false);
        piece.Drop();
    }

    static Piece PieceUnder(Collider2D hit)
    {
        if (hit == null || !hit.CompareTag(TAG_PIECE)) return null;
        return hit.GetComponent<Piece>() ?? hit.GetComponentInParent<Piece>();
    }

    // False when the piece was dropped again because the game is over.
    bool TakePiece(Piece piece, bool tutorialClick)
    {
        selectedPiece = piece;
        if (IsGameOver)
        {
            selectedPiece = null;
            return false;
        }
        if (tutorialClick) TutorialManager.Instance?.Clicked(true);
        SoundManager.Instance?.SoundPlayOneShot(SoundIds.BlockSelected);
        piece.SetSelected(true);
        piece.SetSelectPosition(piece.transform.position);
        return true;
    }

    // ---- clearing ----

    public void DestroyBlock(List<BlockBoard> cells, bool secondChance, bool updateAction)
    {
        // The caller's list is the piece's scratch list; clear what it holds now.
        var list = cells != null ? new List<BlockBoard>(cells) : new List<BlockBoard>();
        Timer.Schedule(this, 0.02f, () => ClearCells(list, secondChance, updateAction));
    }

    void ClearCells(List<BlockBoard> cells, bool secondChance, bool updateAction)
    {
        var gm = Game;
        var slot = Slot;
        TotalBlocksDestroy = cells.Count;
        var clear = ClearOnBoard(cells);
        int count = 0;
        foreach (var cell in cells)
        {
            if (cell == null || cell.IsDestroyed || !cell.gameObject.activeSelf) continue;
            count++;
            var effect = TakeDestroyEffect();
            cell.DestroyAnimation(true);
            PlayEffectAt(effect, cell, -2f);
        }
        if (clear != null)
        {
            count = clear.Points;
            foreach (int i in clear.Freed)
            {
                slot?.blocksModeIndex.Remove(i);
                SetGrid(BoardView.Cell(currentBoard, i), null);
            }
        }

        if (cells.Count > 0)
        {
            scene.Service<Haptics>().Play(cells.Count >= HEAVY_HAPTIC_CELLS ? HapticStrength.Heavy : HapticStrength.Light);
            if (updateAction) CurrentGameMode?.ActionDestroyBlock();
            if (!secondChance)
            {
                if (LastPiece != null && !LastPiece.IsDestroyed) LaunchScoreText(LastPiece.position, count);
                gm?.UpdateScore(count);
            }
            Dealer?.CheckPieceCanPlaceBoard();
            SoundManager.Instance?.SoundPlayOneShot(HexaMode ? SoundIds.DestroyHexa : SoundIds.DestroySquare);
        }

        if (gm != null && gm.TutorialMode) TutorialManager.Instance?.EndStep();
        Timer.Schedule(this, 1f, TutorialStartCheck);

        CurrentGameMode?.ActionPlacePiece();
        gm?.SaveDataMode();
    }

    /// <summary>
    /// What clearing the listed cells does, worked out by the rules on the board as it is: the points, and the
    /// cells left free (a used-up item frees every cell it covered). Null without a board.
    /// </summary>
    ClearResult ClearOnBoard(List<BlockBoard> cells)
    {
        var board = currentBoard;
        if (board == null) return null;
        var shape = BoardView.ShapeOf(board);
        var listed = CellSet.Empty;
        foreach (var cell in cells)
            if (cell != null && !cell.IsDestroyed && cell.gameObject.activeSelf && shape.IsActive(cell.blockIndex) && BoardView.Cell(board, cell.blockIndex) == cell)
                listed = listed.With(cell.blockIndex);
        return BoardView.State(board, shape).Clear(listed);
    }

    void TutorialStartCheck()
    {
        var gm = Game;
        var setting = gm?.GetGameSetting();
        if (setting == null) return;
        if (gm.GetBoardType() == BoardType.Hexa)
        {
            if (setting.tutorialHexa) TutorialManager.Instance?.StartTutorialHexa();
        }
        else if (setting.tutorialClassic && gm.GetGameMode() == GameMode.CLASSIC)
        {
            TutorialManager.Instance?.StartTutorialClassic();
        }
    }

    EffectObj TakeDestroyEffect()
    {
        var effects = EffectManager.Instance;
        if (effects == null) return null;
        return HexaMode ? effects.RegisterEffectDestroyBlockHexa() : effects.RegisterEffectDestroyBlock();
    }

    static void PlayEffectAt(EffectObj effect, BlockBoard cell, float z)
    {
        if (effect == null) return;
        var p = cell.transform.position;
        effect.transform.position = new Vector3(p.X, p.Y, z);
        if (cell.block != null && cell.block.sprite != null) effect.SetColor(cell.block.sprite.color);
        effect.Play();
    }

    void LaunchScoreText(Vector3 from, int count)
    {
        var body = EffectManager.Instance?.RegisterScoreTextEffect();
        if (body == null) return;
        body.transform.position = from;
        body.gravityScale = 6f;
        body.AddForce(new Vector2(Range(-2f, 2f), Range(22f, 23f)), ForceMode2D.Impulse);
        body.AddTorque(Range(-0.1f, 0.1f), ForceMode2D.Impulse);
        var text = body.GetComponent<WorldText>() ?? body.GetComponentInChildren<WorldText>();
        if (text != null) text.text = count.ToString();
        var picture = body.GetComponentInChildren<SpriteRenderer>();
        if (picture != null)
            SpriteManager.Instance?.ShowTextEffect(picture, TotalLineDestroy - 1, picture.transform.position);
    }

    float Range(float min, float max) => min + (float)scene.Random.NextDouble() * (max - min);

    public void DestroyOneBlock(BlockBoard cell)
    {
        if (cell == null || cell.IsDestroyed || !cell.gameObject.activeSelf) return;
        var effect = TakeDestroyEffect();
        var clear = ClearOnBoard(new List<BlockBoard> { cell });
        cell.DestroyAnimation(false);
        PlayEffectAt(effect, cell, cell.transform.position.Z);
        // The saved occupied list follows with the booster's step record.
        if (clear != null)
            foreach (int i in clear.Freed) SetGrid(BoardView.Cell(currentBoard, i), null);
        else if (cell.CanRemove) SetGrid(cell, null);
        var gm = Game;
        gm?.UpdateScore(gm.SCORE_DESTROY_ONE_BLOCK);
        blocksDestroy.Add(cell);
        SoundManager.Instance?.SoundPlayOneShot(HexaMode ? SoundIds.DestroyHexa : SoundIds.DestroySquare);
    }

    public void SaveNewStepWhenUseBooster()
    {
        var slot = Slot;
        if (slot == null) { blocksDestroy.Clear(); return; }
        var record = new DataPlacePiece();
        foreach (var cell in blocksDestroy)
        {
            if (cell == null) continue;
            if (slot.blocksModeIndex.Remove(cell.blockIndex))
                record.blocksShowIndex.Add(cell.blockIndex);
        }
        slot.AddDataPlacePiece(record);
        Game?.SaveDataMode();
        blocksDestroy.Clear();
    }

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
        var slot = Slot;
        if (slot == null) return;
        var record = new DataPlacePiece();
        for (int r = 0; r < width; r++)
            for (int c = 0; c < width; c++)
            {
                var entry = gridInGame[r, c];
                // Positions outside the hexagon are not cells of the game.
                if (entry != null && !entry.gameObject.activeSelf) continue;
                int index = r * width + c;
                if (entry == null) record.blocksHideIndex.Add(index);
                else record.blocksShowIndex.Add(index);
            }
        foreach (var cell in cleared)
        {
            if (cell == null || !slot.blocksModeIndex.Contains(cell.blockIndex)) continue;
            slot.blocksModeIndex.Remove(cell.blockIndex);
            if (!record.blocksShowIndex.Contains(cell.blockIndex)) record.blocksShowIndex.Add(cell.blockIndex);
        }
        slot.blocksModeIndex = new List<int>(record.blocksShowIndex);
        slot.AddDataPlacePiece(record);
        Game?.SaveDataMode();
    }

    // ---- second chance ----

    public void SecondChanceRefreshPieces()
    {
        Dealer?.RefreshPiecesInGame();
        Timer.Schedule(this, 0.4f, () => IsGameOver = false);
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
        Timer.Schedule(this, 0.4f, () => IsGameOver = false);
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

    // The lost game switched the blocks to the game-over picture.
    void RestoreBlockPictures()
    {
        var sprite = SpriteManager.Instance?.GetBlockShow2D(0);
        if (sprite != null) currentBoard?.SetBlockImage(sprite);
    }

    // ---- undo ----

    public bool CanUndo()
    {
        var setting = Game?.GetGameSetting();
        var slot = Slot;
        return setting != null && !setting.tutorialClassic && slot?.dataPlacePieces != null && slot.dataPlacePieces.Count > 0;
    }

    public void Undo()
    {
        var slot = Slot;
        if (slot?.dataPlacePieces == null || slot.dataPlacePieces.Count == 0 || currentBoard == null) return;
        var record = slot.dataPlacePieces[^1];

        if (IsBoardOnlyStep(record))
        {
            // A booster or fall step holds no tray: put its board back and keep the tray in play.
            foreach (int index in record.blocksHideIndex) HideCell(slot, index);
            foreach (int index in record.blocksShowIndex) ShowCell(slot, index);
        }
        else
        {
            if (record.DestroyLine)
            {
                slot.blocksModeIndex.Clear();
                foreach (int index in record.blocksHideIndex) HideCell(slot, index);
                foreach (int index in record.blocksShowIndex) ShowCell(slot, index);
            }
            else
            {
                foreach (int index in record.blocksHideIndex) HideCell(slot, index);
            }
            var ids = SavedTray.PadIds(record.pieces).Take(SavedTray.SIZE).ToArray();
            var items = SavedTray.PadItems(record.pieceItems);
            slot.piecesId = ids.ToArray();
            slot.pieceItems = new PieceItemList[SavedTray.SIZE];
            for (int i = 0; i < SavedTray.SIZE; i++)
            {
                slot.pieceItems[i] = new PieceItemList();
                slot.pieceItems[i].Clone(items[i]);
            }
            Dealer?.Undo(ids);
        }

        slot.dataPlacePieces.RemoveAt(slot.dataPlacePieces.Count - 1);
        Game?.SaveDataMode();
    }

    // Booster and fall steps carry no tray: all four ids are 0 (a placement's hold entry is -1 or a real piece).
    static bool IsBoardOnlyStep(DataPlacePiece record)
    {
        if (record.DestroyLine || record.pieces == null || record.pieces.Length < SavedTray.SIZE) return false;
        for (int i = 0; i < SavedTray.SIZE; i++)
            if (record.pieces[i] != 0) return false;
        return true;
    }

    void HideCell(DataMode slot, int index)
    {
        slot.blocksModeIndex.RemoveAll(i => i == index);
        var cell = CellAt(index);
        if (cell == null) return;
        currentBoard.VisibleBlock(index, false);
        SetGrid(cell, null);
    }

    void ShowCell(DataMode slot, int index)
    {
        var cell = CellAt(index);
        if (cell == null) return;
        currentBoard.VisibleBlock(index, true);
        if (!slot.blocksModeIndex.Contains(index)) slot.blocksModeIndex.Add(index);
        SetGrid(cell, cell);
    }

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

    void SetGrid(BlockBoard cell, BlockBoard value)
    {
        if (cell == null) return;
        if (cell.x < 0 || cell.y < 0 || cell.x >= gridInGame.GetLength(0) || cell.y >= gridInGame.GetLength(1)) return;
        gridInGame[cell.x, cell.y] = value;
    }
}
