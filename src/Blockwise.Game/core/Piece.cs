using Blockwise.Rules;
using Blockwise.Engine;

/// <summary>One row of the 5 x 5 shape matrix of a piece: shapes[r] = 1 when column c has a block in row r.</summary>
public class PieceShape
{
    public int[] shapes = new int[5];
}

/// <summary>
/// A rigid group of blocks taken from the tray and dropped on the board. While held it shows where it would
/// land (each block's cell found by lattice arithmetic) and which lines it would complete; its fit test is a
/// mask test of its template on the board; a placement is run by the play controller.
/// </summary>
public class Piece : MonoHandler
{
    /// <summary>A dragged block claims a free cell whose centre lies this close.</summary>
    public const float PREVIEW_RADIUS = Landing.PREVIEW_RADIUS;
    /// <summary>The hidden copy claims a free cell whose centre lies this close.</summary>
    public const float FIT_RADIUS = Landing.FIT_RADIUS;
    /// <summary>A held piece is drawn this far above the finger.</summary>
    public const float LIFT = 2f;
    /// <summary>Where the hidden copy sits relative to a cell centre on the hexagonal board.</summary>
    public static readonly Vector3 HexaFitOffset = new(0.5f, 0.2f, 0f);
    public const float DRAG_FACTOR_HEXA = 0.82f;
    public const float DRAG_FACTOR = 0.98f;
    public const float TWEEN_TIME = 0.1f;

    public int pieceID;
    public PieceShape[] pieceShapes = new PieceShape[5];
    public List<BlockObj> blockObjs = new();
    public List<BlockBoard> blocksOnBoard = new();
    public List<BlockBoard> blocksOnBoardHightLight = new();
    public float originScale;
    public float dragingScale;
    public bool isUpdate;
    public Piece pieceCheckPlaceBoard;
    public BoxCollider2D collider2D;
    public List<float> dstList = new();
    public bool hexaBlock;
    public bool isClone;
    public bool CanHold;

    /// <summary>Block centres in the piece's own space (template data: one cell = 1 unit).</summary>
    public List<Vector2> blockPositions = new();
    /// <summary>
    /// Block i as a (column, row) step on the board lattice from the cell the piece is anchored on:
    /// anchored on cell (x, y), block i lands on cell (x + row, y + column). Template data.
    /// </summary>
    public List<Vector2> blockCells = new();

    public bool CanPlacePiece { get; set; }
    public bool CanSeleted { get; set; }
    public int PieceIndex { get; set; }
    public PieceItemList PieceItems { get; set; } = new();
    public int Score => blocksOnBoard.Count * (GameManager.Instance?.SCORE_ONE_BLOCK ?? 1);

    // Scratch for landing, so the per-frame preview and the fit test allocate nothing.
    [NotCopied] readonly List<int> claimed = new();
    [NotCopied] Vector2[] blockCentres = Array.Empty<Vector2>();
    // Cells of slanted lines the preview lit without listing them.
    [NotCopied] readonly List<BlockBoard> litSlanted = new();
    // The piece's own rules when the dealer's template set does not hold it (a piece made outside a deal).
    [NotCopied] TemplateSet ownRules;
    // The places last looked up, for the set and board shape they were looked up for.
    [NotCopied] Placements places;
    [NotCopied] TemplateSet placesSet;
    [NotCopied] BoardShape placesShape;
    /// <summary>The dealer that dealt the piece.</summary>
    [NotCopied] internal PieceManager dealer;

    PieceManager Dealer => dealer != null && !dealer.IsDestroyed ? dealer : PieceManager.Instance;

    static BoardContainer CurrentBoard => PlayingManager.Instance?.currentBoard;

    static bool GameIsOver => PlayingManager.Instance != null && PlayingManager.Instance.IsGameOver;

    public void Setup(bool blockVisible)
    {
        var picture = SpriteManager.Instance?.GetBlocksShow3D(0);
        if (picture != null)
            foreach (var b in blockObjs) b.SetBlockImage(picture);
        CanSeleted = true;
        originScale = transform.localScale.X;
        blocksOnBoard.Clear();
        VisibleBlocks(blockVisible);
        if (collider2D != null) collider2D.enabled = blockVisible;
        foreach (var b in blockObjs) b.Setup();
    }

    public void SetupPieceClone(Piece copy)
    {
        pieceCheckPlaceBoard = copy;
        if (copy == null) return;
        copy.isClone = true;
        copy.transform.localScale = Vector3.One;
    }

    public void SetSelected(bool selected)
    {
        if (GameIsOver) return;
        if (selected) PickUp();
        else LetGo();
    }

    void PickUp()
    {
        var board = CurrentBoard;
        float factor = GameManager.Instance?.GetGameMode() == GameMode.HEXA ? DRAG_FACTOR_HEXA : DRAG_FACTOR;
        float cell = board != null ? board.blockScale : 1f;
        float current = transform.localScale.X;
        dragingScale = originScale * (current != 0 ? cell / current : 1f) * factor;
        Tweens.Kill(transform, false, scene);
        transform.TweenScale(dragingScale, TWEEN_TIME);
        foreach (var b in blockObjs) b.SetSelected(true);
        isUpdate = true;
    }

    void LetGo()
    {
        Tweens.Kill(transform, false, scene);
        transform.TweenScale(originScale, TWEEN_TIME);
        foreach (var b in blockObjs) b.SetSelected(false);

        if (CanPlacePiece) PlacePiece();
        else
        {
            foreach (var cell in blocksOnBoard)
            {
                cell.VisibleBlock(false);
                SetGrid(cell, null);
            }
            // Forget these cells: the next pick-up must not undo a preview over cells that
            // other pieces may have filled since.
            blocksOnBoard.Clear();
            SoundManager.Instance?.SoundPlayOneShot(SoundIds.BlockMiss);
            BackToSlot();
        }
        isUpdate = false;
    }

    /// <summary>Puts the piece in hand back in its slot unplaced, its landing cells cleared (the board is about to change under it).</summary>
    public void Drop()
    {
        if (!isUpdate) return;
        Tweens.Kill(transform, false, scene);
        transform.TweenScale(originScale, TWEEN_TIME);
        foreach (var b in blockObjs) b.SetSelected(false);
        UndoPreview();
        BackToSlot();
        isUpdate = false;
    }

    void BackToSlot()
    {
        float slotScale = PieceManager.Instance != null ? PieceManager.Instance.scaleDefault : originScale;
        var offset = collider2D != null ? collider2D.offset : Vector2.Zero;
        transform.TweenLocalMove(new Vector3(-offset.X * slotScale, -offset.Y * slotScale, 0f), TWEEN_TIME);
    }

    public void SetSelectPosition(Vector3 position)
    {
        if (GameIsOver) return;
        transform.position = position + new Vector3(0f, LIFT, 0f);
    }

    public override void Update()
    {
        if (!isUpdate) return;
        Preview();
    }

    /// <summary>Shows where the held piece would land and which lines it would complete.</summary>
    void Preview()
    {
        dstList.Clear();
        UndoPreview();

        var board = CurrentBoard;
        if (board == null) return;
        var shape = BoardView.ShapeOf(board);
        var placements = Placements(shape);
        if (!Land(board, shape, placements, PREVIEW_RADIUS, out int anchor) || anchor < 0) return;

        if (GameManager.Instance != null && GameManager.Instance.TutorialMode)
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial != null && !tutorial.CanPlacePiece(blocksOnBoard)) return;
        }

        var placed = placements.Masks[anchor];
        uint full = FullLines(shape, placed);
        uint done = 0;
        foreach (var cell in blocksOnBoard)
        {
            cell.VisibleBlock(true);
            if (cell.block != null) cell.block.color = cell.block.color.WithAlpha(0.5f);
            SetGrid(cell, cell);
            // The slanted lines light up; they are found again when the piece is placed.
            done |= CollectLinesThrough(board, shape, cell.blockIndex, full, done, light: true, listSlanted: false);
        }
        CanPlacePiece = true;
    }

    // Takes back the last frame's preview: highlights off, the landing cells free again.
    void UndoPreview()
    {
        foreach (var cell in blocksOnBoardHightLight) cell.VisibleHightLight(false);
        blocksOnBoardHightLight.Clear();
        foreach (var cell in litSlanted) cell.VisibleHightLight(false);
        litSlanted.Clear();

        for (int i = 0; i < blocksOnBoard.Count; i++)
        {
            var cell = blocksOnBoard[i];
            if (i < blockObjs.Count) blockObjs[i].VisibleBlockDestroyLine(false);
            cell.VisibleBlock(false);
            SetGrid(cell, null);
        }
        blocksOnBoard.Clear();
        CanPlacePiece = false;
    }

    /// <summary>
    /// Where the piece's blocks land on the board as they lie now: every free cell each block claims goes into
    /// <see cref="blocksOnBoard"/>; true when each block claims exactly one cell and no cell is claimed twice,
    /// with <paramref name="anchor"/> the cell the piece's template covers them from (−1 when none does).
    /// </summary>
    bool Land(BoardContainer board, BoardShape shape, Placements placements, float radius, out int anchor)
    {
        anchor = -1;
        blocksOnBoard.Clear();
        int n = blockObjs.Count;
        if (blockCentres.Length != n) blockCentres = new Vector2[n];
        for (int i = 0; i < n; i++) blockCentres[i] = BoardView.Local(board, blockObjs[i].transform.position);
        bool lands = Landing.Claim(shape, BoardView.Taken(board, shape), blockCentres, BoardView.LocalRadius(board, radius), claimed);
        foreach (int index in claimed) blocksOnBoard.Add(BoardView.Cell(board, index));
        if (!lands) return false;
        for (int i = 0; i < n; i++) blocksOnBoard[i].BlockObj = blockObjs[i];
        if (placements != null) anchor = AnchorOf(shape, placements);
        return true;
    }

    // The anchor on which the template puts block i on claimed cell i, or −1.
    int AnchorOf(BoardShape shape, Placements placements)
    {
        var steps = placements.Template.Cells;
        if (steps.Count != claimed.Count) return -1;
        int x = shape.RowOf(claimed[0]) - steps[0].row, y = shape.ColumnOf(claimed[0]) - steps[0].column;
        if (!shape.OnGrid(x, y)) return -1;
        for (int i = 0; i < steps.Count; i++)
            if (!shape.OnGrid(x + steps[i].row, y + steps[i].column) || claimed[i] != shape.Index(x + steps[i].row, y + steps[i].column)) return -1;
        return shape.Index(x, y);
    }

    /// <summary>The lines that are full once <paramref name="placed"/> is on the board, as the grid fills them.</summary>
    static uint FullLines(BoardShape shape, CellSet placed) =>
        BoardRules.FullLinesThrough(shape, BoardView.LineTaken(PlayingManager.Instance?.gridInGame, shape) | placed, placed);

    /// <summary>
    /// Takes the full lines through a cell not taken yet (its row first, then its column or slanted lines): a
    /// row or column is lit and its cells listed in <see cref="blocksOnBoardHightLight"/> once each; a slanted
    /// line is lit and/or listed as asked. Returns the lines taken.
    /// </summary>
    uint CollectLinesThrough(BoardContainer board, BoardShape shape, int index, uint full, uint done, bool light, bool listSlanted)
    {
        uint lines = full & shape.LinesThrough[index] & ~done;
        for (uint rest = lines; rest != 0; rest &= rest - 1)
        {
            int line = System.Numerics.BitOperations.TrailingZeroCount(rest);
            bool slanted = shape.IsHexagonal && line >= shape.Side;
            foreach (int i in shape.Lines[line])
            {
                var cell = BoardView.Cell(board, i);
                if (cell == null) continue;
                if (!slanted) Highlight(cell);
                else if (listSlanted)
                {
                    if (light) cell.VisibleHightLight(true);
                    if (!blocksOnBoardHightLight.Contains(cell)) blocksOnBoardHightLight.Add(cell);
                }
                else if (light)
                {
                    cell.VisibleHightLight(true);
                    litSlanted.Add(cell);
                }
            }
        }
        return lines;
    }

    /// <summary>The template's places on a board of this shape: the dealer's set, or the piece's own.</summary>
    internal Placements Placements(BoardShape shape)
    {
        var dealer = Dealer;
        var set = dealer?.Rules;
        if (places != null && placesShape == shape && placesSet == set && set != null) return places;
        var dealt = dealer?.PlacementsOf(this, shape);
        if (dealt != null)
        {
            (places, placesSet, placesShape) = (dealt, set, shape);
            return dealt;
        }
        if (blockObjs.Count == 0) return null;
        if (ownRules == null || ownRules.Hexagonal != shape.IsHexagonal)
            ownRules = new TemplateSet(shape.IsHexagonal, new[] { PieceManager.CellSteps(this) });
        return ownRules.On(shape, 0);
    }

    /// <summary>Places the piece where it landed (the play controller runs the placement).</summary>
    public void PlacePiece()
    {
        var play = PlayingManager.Instance;
        if (play != null)
        {
            play.PlacePiece(this);
            return;
        }
        TakeCells();
        Hide();
    }

    /// <summary>
    /// The placement's part on the board: the blocks take their cells (a carried item goes to the game mode)
    /// and the full lines through them are collected in <see cref="blocksOnBoardHightLight"/>, each cell once;
    /// returns a copy of them, the cells to clear.
    /// </summary>
    internal List<BlockBoard> TakeCells()
    {
        SoundManager.Instance?.SoundPlayOneShot(SoundIds.BlockPlace);
        foreach (var cell in blocksOnBoardHightLight) cell.VisibleHightLight(false);
        blocksOnBoardHightLight.Clear();

        var board = CurrentBoard;
        var shape = board != null ? BoardView.ShapeOf(board) : null;
        var placed = CellSet.Empty;
        foreach (var cell in blocksOnBoard) placed = placed.With(cell.blockIndex);
        uint full = shape != null ? FullLines(shape, placed) : 0;
        uint done = 0;
        var slot = GameManager.Instance?.GetCurrentDataMode();
        foreach (var cell in blocksOnBoard)
        {
            if (cell.block != null) cell.block.color = Color.white;
            cell.InitItemFromPiece();
            SetGrid(cell, cell);
            if (shape != null) done |= CollectLinesThrough(board, shape, cell.blockIndex, full, done, light: false, listSlanted: true);
            slot?.blocksModeIndex?.Add(cell.blockIndex);
        }
        return new List<BlockBoard>(blocksOnBoardHightLight);
    }

    /// <summary>A placed piece and its hidden copy leave the tray.</summary>
    internal void Hide()
    {
        if (pieceCheckPlaceBoard != null) pieceCheckPlaceBoard.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>Whether the piece fits anywhere on the board (the fit test): one mask test per place.</summary>
    public void CheckPieceCanPlaceBoard()
    {
        var board = Dealer?.BoardInPlay ?? CurrentBoard;
        if (board == null)
        {
            CanSeleted = false;
            return;
        }
        var shape = BoardView.ShapeOf(board);
        var placements = Placements(shape);
        CanSeleted = placements != null && placements.FitsAnywhere(BoardView.Taken(board, shape));
    }

    /// <summary>On the hidden copy: every block claims exactly one free cell at the copy's current position, each cell once.</summary>
    public bool CanPlacePieceOnBoard()
    {
        blocksOnBoard.Clear();
        var board = CurrentBoard;
        if (board == null) return false;
        var shape = BoardView.ShapeOf(board);
        return Land(board, shape, null, FIT_RADIUS, out _);
    }

    public void GenerateItem(string itemName, int index)
    {
        PieceItems ??= new PieceItemList();
        PieceItems.itemList ??= new List<PieceItem>();
        int chosen = index;
        if (index == -1)
        {
            var unused = new List<int>();
            for (int i = 0; i < blockObjs.Count; i++)
                if (!PieceItems.itemList.Exists(it => it != null && it.index == i)) unused.Add(i);
            if (unused.Count == 0) return;
            chosen = unused[scene.Random.Next(unused.Count)];
        }
        if (chosen < 0 || chosen >= blockObjs.Count)
        {
            Debug.LogWarning($"piece {pieceID}: no block {chosen} to carry '{itemName}'");
            return;
        }
        blockObjs[chosen].GenerateItem(itemName);
        PieceItems.itemList.Add(new PieceItem { itemName = itemName ?? "", index = chosen });
    }

    /// <summary>Writes the tray into the mode slot and its newest step after a move to the hold slot.</summary>
    public void HoldPiece()
    {
        var game = GameManager.Instance;
        var slot = game?.GetCurrentDataMode();
        if (slot == null) return;
        StepHistory.SaveTray(slot, PieceManager.Instance?.GetPiecesInGame, intoNewestStep: true);
        game.SaveDataMode();
    }

    /// <summary>Row test: every position of the cell's row is occupied (inactive positions count as occupied).</summary>
    public bool FullBlockY(BlockBoard cell) => LineTest(cell, row: true);

    /// <summary>Column test (square boards): every cell of the cell's column is occupied.</summary>
    public bool FullBlockX(BlockBoard cell) => LineTest(cell, row: false);

    // A full line's cells are lit and listed once each.
    bool LineTest(BlockBoard cell, bool row)
    {
        var board = cell?.Board ?? CurrentBoard;
        if (board == null) return false;
        var shape = BoardView.ShapeOf(board);
        if (!row && shape.IsHexagonal) return false;
        if (cell.x < 0 || cell.y < 0 || cell.x >= shape.Side || cell.y >= shape.Side) return false;
        int line = row ? cell.x : shape.Side + cell.y;
        var taken = BoardView.LineTaken(PlayingManager.Instance?.gridInGame, shape) | shape.Inactive;
        if (!taken.Covers(shape.Lines[line])) return false;
        foreach (int i in shape.Lines[line]) Highlight(BoardView.Cell(board, i));
        return true;
    }

    void Highlight(BlockBoard cell)
    {
        if (cell == null) return;
        cell.VisibleHightLight(true);
        if (!blocksOnBoardHightLight.Contains(cell)) blocksOnBoardHightLight.Add(cell);
    }

    public void VisibleBlocks(bool visible)
    {
        foreach (var b in blockObjs) b.gameObject.SetActive(visible);
    }

    public void SetBlockImage(Sprite sprite)
    {
        foreach (var b in blockObjs) b.SetBlockImage(sprite);
    }

    static void SetGrid(BlockBoard cell, BlockBoard value)
    {
        var grid = PlayingManager.Instance?.gridInGame;
        if (grid == null) return;
        if (cell.x < 0 || cell.y < 0 || cell.x >= grid.GetLength(0) || cell.y >= grid.GetLength(1)) return;
        grid[cell.x, cell.y] = value;
    }
}
