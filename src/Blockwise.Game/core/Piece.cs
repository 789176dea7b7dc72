using Blockwise.Rules;
using Blockwise.Engine;

/// <summary>One row of the 5 x 5 shape matrix of a piece: shapes[r] = 1 when column c has a block in row r.</summary>
public class PieceShape
{
    public int[] shapes = new int[5];
}

/// <summary>A rigid group of blocks taken from the tray and dropped on the board.</summary>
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
    public const int SLOT_COUNT = 4;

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

    // Scratch for claiming, so the per-frame preview and the fit test allocate nothing.
    [NotCopied] Vector3[] blockWorld = Array.Empty<Vector3>();
    [NotCopied] Vector3[] cellWorld = Array.Empty<Vector3>();
    [NotCopied] bool[] cellFree = Array.Empty<bool>();
    [NotCopied] Vector3[] blockOffsets = Array.Empty<Vector3>();
    [NotCopied] FreeCellBuckets buckets;

    static BoardContainer CurrentBoard => PlayingManager.Instance?.currentBoard;

    static bool GameIsOver => PlayingManager.Instance != null && PlayingManager.Instance.IsGameOver;

    /// <summary>The hexagonal rules: the game mode says so; a scene without a flow controller asks the board.</summary>
    static bool HexaMode(BoardContainer board) =>
        GameManager.Instance != null ? GameManager.Instance.GetGameMode() == GameMode.HEXA : board != null && board.IsHexa;

    static bool HexaBoard(BoardContainer board)
    {
        if (board == null) return GameManager.Instance?.GetBoardType() == BoardType.Hexa;
        return board.IsHexa || (PlayingManager.Instance != null && PlayingManager.Instance.boardHexa == board);
    }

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
        ClaimAtCurrentPosition(board, PREVIEW_RADIUS);
        if (blocksOnBoard.Count != blockObjs.Count) return;

        if (GameManager.Instance != null && GameManager.Instance.TutorialMode)
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial != null && !tutorial.CanPlacePiece(blocksOnBoard)) return;
        }

        bool hexa = HexaBoard(board);
        foreach (var cell in blocksOnBoard)
        {
            cell.VisibleBlock(true);
            if (cell.block != null) cell.block.color = cell.block.color.WithAlpha(0.5f);
            SetGrid(cell, cell);
            FullBlockY(cell);
            if (hexa) cell.ShowBlocksCrossCanDestroy(blocksOnBoardHightLight);
            else FullBlockX(cell);
        }
        CanPlacePiece = true;
    }

    // Takes back the last frame's preview: highlights off, the landing cells free again.
    void UndoPreview()
    {
        foreach (var cell in blocksOnBoardHightLight) cell.VisibleHightLight(false);
        blocksOnBoardHightLight.Clear();

        for (int i = 0; i < blocksOnBoard.Count; i++)
        {
            var cell = blocksOnBoard[i];
            if (i < blockObjs.Count) blockObjs[i].VisibleBlockDestroyLine(false);
            cell.VisibleBlock(false);
            cell.ShowBlocksCrossCanDestroy(blocksOnBoardHightLight);
            SetGrid(cell, null);
        }
        blocksOnBoard.Clear();
        CanPlacePiece = false;
    }

    public void PlacePiece()
    {
        SoundManager.Instance?.SoundPlayOneShot(SoundIds.BlockPlace);
        foreach (var cell in blocksOnBoardHightLight) cell.VisibleHightLight(false);
        blocksOnBoardHightLight.Clear();

        var game = GameManager.Instance;
        var play = PlayingManager.Instance;
        var dealer = PieceManager.Instance;
        var slot = game?.GetCurrentDataMode();
        if (slot != null) slot.blocksModeIndex ??= new List<int>();
        var record = new DataPlacePiece();
        var before = slot != null ? new List<int>(slot.blocksModeIndex) : new List<int>();

        bool hexa = HexaBoard(CurrentBoard);
        foreach (var cell in blocksOnBoard)
        {
            if (cell.block != null) cell.block.color = Color.white;
            cell.InitItemFromPiece();
            SetGrid(cell, cell);
            FullBlockY(cell);
            if (hexa)
            {
                foreach (var crossed in cell.GetBlocksCrossDestroy())
                    if (!blocksOnBoardHightLight.Contains(crossed)) blocksOnBoardHightLight.Add(crossed);
            }
            else FullBlockX(cell);
            slot?.blocksModeIndex.Add(cell.blockIndex);
            record.blocksHideIndex.Add(cell.blockIndex);
        }

        var tray = dealer?.GetPiecesInGame;
        WriteTray(tray, record.pieces, record.pieceItems);

        bool lines = blocksOnBoardHightLight.Count > 0;
        if (lines)
        {
            record.blocksShowIndex = before;
            record.DestroyLine = true;
        }

        if (slot != null) slot.AddDataPlacePiece(record);
        game?.SaveDataMode();

        game?.UpdateScore(blocksOnBoard.Count * (game?.SCORE_ONE_BLOCK ?? 1));

        if (pieceCheckPlaceBoard != null) pieceCheckPlaceBoard.gameObject.SetActive(false);
        gameObject.SetActive(false);

        dealer?.PlacePieceSuccess(this, lines);

        if (slot != null)
        {
            slot.piecesId = SavedTray.PadIds(slot.piecesId);
            slot.pieceItems = SavedTray.PadItems(slot.pieceItems);
            WriteTray(dealer?.GetPiecesInGame, slot.piecesId, slot.pieceItems);
        }

        play?.DestroyBlock(new List<BlockBoard>(blocksOnBoardHightLight), false, true);

        if (play != null) play.LastPiece = transform;
        BoosterManager.Instance?.VisibleButtonUndo();

        if (lines) game?.TryAdBreak();
    }

    /// <summary>Each slot's piece id and a copy of its items, or -1 and an empty list.</summary>
    static void WriteTray(Piece[] tray, int[] ids, PieceItemList[] items)
    {
        for (int s = 0; s < SLOT_COUNT && s < ids.Length; s++)
        {
            var piece = tray != null && s < tray.Length ? tray[s] : null;
            var list = new PieceItemList();
            if (piece != null)
            {
                ids[s] = piece.pieceID;
                list.Clone(piece.PieceItems);
            }
            else ids[s] = SavedTray.EMPTY;
            if (s < items.Length) items[s] = list;
        }
    }

    /// <summary>Whether the piece fits anywhere on the board, tried cell by cell with the hidden copy.</summary>
    public void CheckPieceCanPlaceBoard()
    {
        var copy = pieceCheckPlaceBoard;
        var board = CurrentBoard;
        if (copy == null || board == null)
        {
            CanSeleted = false;
            return;
        }
        var cells = board.blocks;
        int n = cells.Count;
        // Cell centres and free flags do not change during the test; take them once, and sort the
        // free cells into unit buckets so that each block only looks at the cells near it.
        if (cellWorld.Length < n) { cellWorld = new Vector3[n]; cellFree = new bool[n]; }
        for (int k = 0; k < n; k++)
        {
            cellWorld[k] = cells[k].transform.position;
            cellFree[k] = cells[k].CanPlace;
        }
        buckets ??= new FreeCellBuckets();
        buckets.Build(cellWorld, cellFree, n, 1f);

        var shift = HexaMode(board) ? HexaFitOffset : Vector3.Zero;
        int blocksCount = copy.blockObjs.Count;
        if (copy.blockWorld.Length < blocksCount) copy.blockWorld = new Vector3[blocksCount];
        if (blockOffsets.Length < blocksCount) blockOffsets = new Vector3[blocksCount];
        copy.transform.position = Vector3.Zero;
        var root = copy.transform.position;
        for (int i = 0; i < blocksCount; i++) blockOffsets[i] = copy.blockObjs[i].transform.position - root;

        for (int k = 0; k < n; k++)
        {
            var at = cellWorld[k] + shift;
            copy.transform.position = at;
            for (int i = 0; i < blocksCount; i++) copy.blockWorld[i] = at + blockOffsets[i];
            copy.blocksOnBoard.Clear();
            copy.ClaimNear(blocksCount, cells, cellWorld, buckets, FIT_RADIUS);
            if (copy.blocksOnBoard.Count == blocksCount)
            {
                CanSeleted = true;
                return;
            }
            CanSeleted = false;
        }
    }

    /// <summary>On the hidden copy: every block claims a free cell at the copy's current position.</summary>
    public bool CanPlacePieceOnBoard()
    {
        blocksOnBoard.Clear();
        var board = CurrentBoard;
        if (board == null) return false;
        ClaimAtCurrentPosition(board, FIT_RADIUS);
        return blocksOnBoard.Count == blockObjs.Count;
    }

    void ClaimAtCurrentPosition(BoardContainer board, float radius)
    {
        var cells = board.blocks;
        int n = cells.Count;
        if (cellWorld.Length < n) { cellWorld = new Vector3[n]; cellFree = new bool[n]; }
        for (int k = 0; k < n; k++)
        {
            cellFree[k] = cells[k].CanPlace;
            if (cellFree[k]) cellWorld[k] = cells[k].transform.position;
        }
        int count = blockObjs.Count;
        if (blockWorld.Length < count) blockWorld = new Vector3[count];
        for (int i = 0; i < count; i++) blockWorld[i] = blockObjs[i].transform.position;
        Claim(count, cells, cellWorld, cellFree, radius);
    }

    /// <summary>
    /// Every block, in order, claims every free cell (in list order) whose centre lies within
    /// <paramref name="radius"/> of the block's centre (3D distance); the scan never stops early.
    /// </summary>
    void Claim(int count, List<BlockBoard> cells, Vector3[] centres, bool[] free, float radius)
    {
        float r2 = radius * radius;
        int n = cells.Count;
        for (int i = 0; i < count; i++)
        {
            var at = blockWorld[i];
            for (int k = 0; k < n; k++)
            {
                if (!free[k]) continue;
                if (Vector3.DistanceSquared(at, centres[k]) > r2) continue;
                cells[k].BlockObj = blockObjs[i];
                blocksOnBoard.Add(cells[k]);
            }
        }
    }

    /// <summary>The same claim as <see cref="Claim"/>, looking only at the free cells in the buckets near each block.</summary>
    void ClaimNear(int count, List<BlockBoard> cells, Vector3[] centres, FreeCellBuckets near, float radius)
    {
        float r2 = radius * radius;
        for (int i = 0; i < count; i++)
        {
            var at = blockWorld[i];
            foreach (int k in near.Near(at, radius))
            {
                if (Vector3.DistanceSquared(at, centres[k]) > r2) continue;
                cells[k].BlockObj = blockObjs[i];
                blocksOnBoard.Add(cells[k]);
            }
        }
    }

    /// <summary>Free cell centres sorted into square buckets; a query lists the cells in list order.</summary>
    sealed class FreeCellBuckets
    {
        float minX, minY, size = 1f;
        int cols, rows;
        int[] head = Array.Empty<int>(), next = Array.Empty<int>();
        readonly List<int> found = new();

        public void Build(Vector3[] centres, bool[] free, int n, float bucketSize)
        {
            size = bucketSize;
            float maxX = float.MinValue, maxY = float.MinValue;
            minX = minY = float.MaxValue;
            for (int k = 0; k < n; k++)
            {
                if (!free[k]) continue;
                minX = MathF.Min(minX, centres[k].X); maxX = MathF.Max(maxX, centres[k].X);
                minY = MathF.Min(minY, centres[k].Y); maxY = MathF.Max(maxY, centres[k].Y);
            }
            if (maxX < minX) { cols = rows = 0; return; }
            cols = (int)((maxX - minX) / size) + 1;
            rows = (int)((maxY - minY) / size) + 1;
            if (head.Length < cols * rows) head = new int[cols * rows];
            Array.Fill(head, -1, 0, cols * rows);
            if (next.Length < n) next = new int[n];
            // Pushed from the back, so every bucket lists its cells in ascending order.
            for (int k = n - 1; k >= 0; k--)
            {
                if (!free[k]) continue;
                int b = Row(centres[k].Y) * cols + Column(centres[k].X);
                next[k] = head[b];
                head[b] = k;
            }
        }

        int Column(float x) => Math.Clamp((int)MathF.Floor((x - minX) / size), 0, cols - 1);
        int Row(float y) => Math.Clamp((int)MathF.Floor((y - minY) / size), 0, rows - 1);

        public List<int> Near(Vector3 p, float radius)
        {
            found.Clear();
            if (cols == 0) return found;
            float r = radius + 1e-3f;
            int c0 = (int)MathF.Floor((p.X - r - minX) / size), c1 = (int)MathF.Floor((p.X + r - minX) / size);
            int r0 = (int)MathF.Floor((p.Y - r - minY) / size), r1 = (int)MathF.Floor((p.Y + r - minY) / size);
            c0 = Math.Max(c0, 0); r0 = Math.Max(r0, 0);
            c1 = Math.Min(c1, cols - 1); r1 = Math.Min(r1, rows - 1);
            for (int row = r0; row <= r1; row++)
                for (int col = c0; col <= c1; col++)
                    for (int k = head[row * cols + col]; k >= 0; k = next[k]) found.Add(k);
            if (found.Count > 1) found.Sort();
            return found;
        }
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
        var tray = PieceManager.Instance?.GetPiecesInGame;
        slot.piecesId = SavedTray.PadIds(slot.piecesId);
        slot.pieceItems = SavedTray.PadItems(slot.pieceItems);
        WriteTray(tray, slot.piecesId, slot.pieceItems);
        if (slot.dataPlacePieces != null && slot.dataPlacePieces.Count > 0)
        {
            var newest = slot.dataPlacePieces[^1];
            newest.pieces = SavedTray.PadIds(newest.pieces);
            newest.pieceItems = SavedTray.PadItems(newest.pieceItems);
            WriteTray(tray, newest.pieces, newest.pieceItems);
        }
        game.SaveDataMode();
    }

    /// <summary>Row test: every position of the cell's row is occupied (inactive positions count as occupied).</summary>
    public bool FullBlockY(BlockBoard cell)
    {
        var grid = PlayingManager.Instance?.gridInGame;
        int n = LineLength();
        if (grid == null || cell.x < 0 || cell.x >= grid.GetLength(0) || n > grid.GetLength(1)) return false;
        for (int i = 0; i < n; i++)
        {
            var entry = grid[cell.x, i];
            if (entry == null) return false;
            if (entry.CanPlace && entry.gameObject.activeSelf) return false;
        }
        for (int i = 0; i < n; i++) Highlight(grid[cell.x, i]);
        return true;
    }

    /// <summary>Column test (square boards): every cell of the cell's column is occupied.</summary>
    public bool FullBlockX(BlockBoard cell)
    {
        var grid = PlayingManager.Instance?.gridInGame;
        int n = LineLength();
        if (grid == null || cell.y < 0 || cell.y >= grid.GetLength(1) || n > grid.GetLength(0)) return false;
        for (int i = 0; i < n; i++)
        {
            var entry = grid[i, cell.y];
            if (entry == null || entry.CanPlace) return false;
        }
        for (int i = 0; i < n; i++) Highlight(grid[i, cell.y]);
        return true;
    }

    void Highlight(BlockBoard cell)
    {
        cell.VisibleHightLight(true);
        if (!blocksOnBoardHightLight.Contains(cell)) blocksOnBoardHightLight.Add(cell);
    }

    static int LineLength()
    {
        if (GameManager.Instance != null) return GameManager.Instance.currentBoard;
        return CurrentBoard?.width ?? 0;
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
