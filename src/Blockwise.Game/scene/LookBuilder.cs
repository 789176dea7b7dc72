/// <summary>
/// The finishing touches of the game scene's look: a panel behind each board, a tray behind the three
/// slots, a soft shadow under a held piece, and the <see cref="BlockPainter"/> that colours pieces and
/// the blocks they leave on the board. Called once, after the rest of the scene is built.
/// </summary>
public static class LookBuilder
{
    public const int ORDER_PANEL = 0;
    public const int ORDER_TRAY = 0;
    public const int ORDER_SHADOW = 1;
    /// <summary>Space between the outer cells and the panel's edge, world units.</summary>
    public const float PANEL_PADDING = 0.18f;
    public const float PANEL_CORNER = 0.035f;
    /// <summary>Margin of the hexagonal board's panel around its outer cells, in cell widths.</summary>
    public const float HEX_PANEL_PADDING = 0.2f;
    /// <summary>The tray band: its height, what it adds to the span of the slots, and how far under the slots it sits.</summary>
    public const float TRAY_HEIGHT = 2.7f;
    public const float TRAY_SIDE = 2.6f;
    public const float TRAY_DROP = 0.15f;
    public static readonly Vector3 ShadowOffset = new(0.12f, -0.22f, 0f);

    public static void Build(Scene scene)
    {
        Scene.Current = scene;
        var play = PlayingManager.Instance;
        if (play != null)
            foreach (var board in new[] { play.boardClassic8x8, play.boardClassic10x10, play.boardHexa })
                if (board != null) AddPanel(board);

        var dealer = PieceManager.Instance;
        if (dealer != null) AddTray(dealer);

        var templates = TemplatesManager.Instance;
        if (templates != null)
        {
            foreach (var piece in templates.piecesClassicTemplate) AddShadow(piece, false);
            foreach (var piece in templates.piecesHexaTemplate) AddShadow(piece, true);
        }

        new GameObject("BlockPainter").AddComponent<BlockPainter>();
    }

    /// <summary>The board's panel, a child of the board so it moves and shakes with it.</summary>
    public static SpriteRenderer AddPanel(BoardContainer board)
    {
        bool hexa = board.boardType == BoardType.Hexa;
        Sprite sprite;
        if (hexa)
        {
            // The panel follows the hexagon of cells; its corner radius carries the margin in cell widths.
            float pad = HEX_PANEL_PADDING;
            int across = BoardBuilder.HEX_SIDE;
            var size = new Vector2(across + 2f * pad, (across - 1) * BoardBuilder.HEX_ROW_PITCH + BoardBuilder.HexCellSize.Y + 2f * pad);
            sprite = new Sprite { name = "BoardPanel", shape = SpriteShape.Styled, style = SpriteStyles.HexBoard, color = Palette.PanelColor, secondaryColor = Palette.Rim, size = size, cornerRadius = pad };
        }
        else
        {
            float side = board.width + 2f * PANEL_PADDING - 0.04f;
            sprite = new Sprite { name = "BoardPanel", shape = SpriteShape.Styled, style = SpriteStyles.Panel, color = Palette.PanelColor, secondaryColor = Palette.Rim, size = new Vector2(side, side), cornerRadius = PANEL_CORNER };
        }
        return WorldBuild.Picture(board.transform, "Panel", sprite, BoardBuilder.SORTING_LAYER, ORDER_PANEL, true);
    }

    /// <summary>A quiet shelf behind the three tray slots, so the pieces waiting there read as one group; its ends fade out.</summary>
    static void AddTray(PieceManager dealer)
    {
        var slots = dealer.pointsPlaceBlock;
        if (slots.Count == 0) return;
        float minX = float.MaxValue, maxX = float.MinValue, y = 0;
        foreach (var s in slots)
        {
            var p = s.position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            y += p.Y;
        }
        y /= slots.Count;
        var tray = new GameObject("Tray", dealer.transform);
        // A little below the slots' line: pieces stand in the slot centres, and the band keeps clear of the board.
        tray.transform.position = new Vector3((minX + maxX) / 2f, y - TRAY_DROP, 0f);
        var sprite = new Sprite
        {
            name = "Tray", shape = SpriteShape.Styled, style = SpriteStyles.Tray,
            color = Palette.PanelColor.WithAlpha(0.6f), secondaryColor = Palette.Rim,
            size = new Vector2(maxX - minX + TRAY_SIDE, TRAY_HEIGHT), cornerRadius = 0.16f,
        };
        WorldBuild.Picture(tray.transform, "Band", sprite, BoardBuilder.SORTING_LAYER, ORDER_TRAY, true);
    }

    /// <summary>One soft shadow per block, under the blocks of the same piece, shown while the piece is held.</summary>
    static void AddShadow(Piece piece, bool hexa)
    {
        if (piece == null || piece.GetComponent<PieceShadow>() != null) return;
        var shadow = piece.gameObject.AddComponent<PieceShadow>();
        var sprite = new Sprite
        {
            name = SpriteStyles.Shadow, shape = SpriteShape.Styled, style = hexa ? SpriteStyles.HexShadow : SpriteStyles.Shadow, color = Palette.Shade.WithAlpha(0.5f),
            size = hexa ? BoardBuilder.HexCellSize * 1.08f : new Vector2(1.08f, 1.08f), secondaryColor = Color.clear,
            cornerRadius = hexa ? 0.12f : 0.2f,
        };
        foreach (var block in piece.blockObjs)
        {
            var r = WorldBuild.Picture(block.transform, "Shadow", sprite, PieceTemplateBuilder.SORTING_LAYER, ORDER_SHADOW, false);
            r.transform.localPosition = ShadowOffset;
            shadow.shadows.Add(r);
        }
    }
}

/// <summary>The soft shadow of a piece, shown while the player holds it.</summary>
public class PieceShadow : MonoHandler
{
    public List<SpriteRenderer> shadows = new();
    bool shown;
    Piece piece;

    public override void OnDisable() => Show(false);

    public override void LateUpdate()
    {
        piece ??= GetComponent<Piece>();
        var play = PlayingManager.Instance;
        Show(piece != null && play != null && play.selectedPiece == piece && !play.IsGameOver);
    }

    void Show(bool on)
    {
        if (on == shown) return;
        shown = on;
        foreach (var r in shadows)
            if (r != null) r.enabled = on;
    }
}

/// <summary>
/// Gives every dealt piece a colour of the palette and makes the board's blocks keep the colour of the
/// piece that left them. Each piece takes the next palette colour that no other piece on the tray shows.
/// A cell takes its colour while a held piece previews over it, so the landing cells show the piece's
/// colour and the placed blocks keep it; fallen blocks keep theirs. Saved games store no colours: a block
/// restored from a saved game takes a colour of its own from its cell index, the same every time.
/// Runs at the very end of each frame, after the saved cells of a resumed game have been shown.
/// </summary>
public class BlockPainter : MonoHandler
{
    readonly Dictionary<Piece, int> pieceColors = new();
    readonly Dictionary<BlockBoard, int> cellColors = new();
    // What was last put on (or left on) each cell of the board in play, by cell index: a cell still showing it
    // needs nothing this frame.
    BoardContainer paintedBoard;
    Sprite[] painted = Array.Empty<Sprite>();
    readonly List<Piece> gone = new();
    int cursor, shapesVersion;
    GameManager subscribed;

    // The blocks-fall routine moves blocks down their column: the colours, bottom up, taken as it starts.
    BoardContainer falling;
    readonly List<List<BlockBoard>> fallColumns = new();
    readonly List<List<int>> fallColors = new();

    public override void Start()
    {
        subscribed = GameManager.Instance;
        if (subscribed != null) subscribed.SetupPlayGame += NewGame;
        scene.AddEndOfFrameHook(Paint);
    }

    public override void OnDestroy()
    {
        if (subscribed != null) subscribed.SetupPlayGame -= NewGame;
        subscribed = null;
    }

    void NewGame()
    {
        cellColors.Clear();
        Array.Clear(painted);
        falling = null;
    }

    void SetCellColor(BlockBoard cell, int color)
    {
        if (cellColors.TryGetValue(cell, out int old) && old == color) return;
        cellColors[cell] = color;
        if (cell.blockIndex >= 0 && cell.blockIndex < painted.Length) painted[cell.blockIndex] = null;
    }

    /// <summary>The colour a block restored from a saved game takes: a scramble of its cell index.</summary>
    public static int RestoredColor(int blockIndex)
    {
        uint h = unchecked((uint)blockIndex * 2654435761u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h % (uint)Palette.PieceColors.Length);
    }

    void Paint()
    {
        if (IsDestroyed || !isActiveAndEnabled) return;
        var sprites = SpriteManager.Instance;
        var play = PlayingManager.Instance;
        if (sprites == null || play == null) return;
        if (sprites.ShapesVersion != shapesVersion)
        {
            // Shapes on blocks was switched: every block takes its picture again.
            shapesVersion = sprites.ShapesVersion;
            Array.Clear(painted);
        }
        PaintPieces(sprites);
        var board = play.currentBoard;
        if (board != null && board.gameObject.activeInHierarchy) PaintBoard(sprites, board, play.selectedPiece);
    }

    void PaintPieces(SpriteManager sprites)
    {
        gone.Clear();
        foreach (var (piece, _) in pieceColors)
            if (piece == null || piece.IsDestroyed || !piece.gameObject.activeInHierarchy) gone.Add(piece);
        foreach (var piece in gone) pieceColors.Remove(piece);

        var picture = sprites.GetBlocksShow3D(0);
        var litPicture = sprites.GetBlocksShow3D(1);
        foreach (var piece in scene.Index<Piece>())
        {
            if (piece.isClone || !piece.gameObject.activeInHierarchy) continue;
            if (!pieceColors.TryGetValue(piece, out int color)) pieceColors[piece] = color = NextColor();
            var body = sprites.GetColored(picture, color);
            var lit = sprites.GetColored(litPicture, color, lit: true);
            foreach (var block in piece.blockObjs)
            {
                if (block == null) continue;
                Recolor(sprites, block.block, picture, body);
                Recolor(sprites, block.blockDestroyLine, litPicture, lit);
            }
        }
    }

    /// <summary>Puts the coloured copy on a renderer that shows the style's picture or another coloured copy.</summary>
    static void Recolor(SpriteManager sprites, SpriteRenderer r, Sprite picture, Sprite wanted)
    {
        if (r == null || wanted == null || r.sprite == wanted) return;
        if (r.sprite != picture && !sprites.IsColored(r.sprite)) return;
        r.sprite = wanted;
    }

    int NextColor()
    {
        int n = Palette.PieceColors.Length;
        for (int k = 0; k < n; k++)
        {
            int c = (cursor + k) % n;
            if (pieceColors.ContainsValue(c)) continue;
            cursor = (c + 1) % n;
            return c;
        }
        int any = cursor;
        cursor = (cursor + 1) % n;
        return any;
    }

    void PaintBoard(SpriteManager sprites, BoardContainer board, Piece held)
    {
        var placed = sprites.GetBlockShow2D(0);
        var gameOver = sprites.GetBlockShow2D(1);
        if (placed == null) return;

        if (paintedBoard != board || painted.Length != board.allBlocksInBoard.Count)
        {
            paintedBoard = board;
            painted = new Sprite[board.allBlocksInBoard.Count];
        }

        FollowFall(board);

        if (held != null && pieceColors.TryGetValue(held, out int heldColor))
            foreach (var cell in held.blocksOnBoard)
                if (cell != null && cell.IsBlockShown) SetCellColor(cell, heldColor);

        foreach (var cell in board.blocks)
        {
            var r = cell.block;
            if (r == null || !r.enabled) continue;
            var sprite = r.sprite;
            int i = cell.blockIndex;
            bool indexed = i >= 0 && i < painted.Length;
            if (indexed && sprite == painted[i]) continue;
            // Leave the game-over picture and anything another part of the game put there.
            if (sprite == gameOver || (sprite != placed && !sprites.IsColored(sprite)))
            {
                if (indexed) painted[i] = sprite;
                continue;
            }
            if (!cellColors.TryGetValue(cell, out int color)) cellColors[cell] = color = RestoredColor(cell.blockIndex);
            var wanted = sprites.GetColored(placed, color);
            r.sprite = wanted;
            if (indexed) painted[i] = wanted;
        }
    }

    void FollowFall(BoardContainer board)
    {
        if (!board.IsFalling)
        {
            falling = null;
            return;
        }
        if (falling != board)
        {
            // The routine waits before it moves anything, so the board is still as it was here.
            falling = board;
            fallColumns.Clear();
            fallColors.Clear();
            for (int i = 0; i < board.width; i++)
            {
                var column = board.ColumnCells(i);
                var colors = new List<int>();
                foreach (var cell in column)
                    if (!cell.CanPlace) colors.Add(cellColors.TryGetValue(cell, out int c) ? c : RestoredColor(cell.blockIndex));
                fallColumns.Add(column);
                fallColors.Add(colors);
            }
            return;
        }
        for (int i = 0; i < fallColumns.Count; i++)
        {
            var column = fallColumns[i];
            var colors = fallColors[i];
            // A column the routine has reached shows its blocks packed from the bottom; one it has not
            // reached yet keeps its gaps and its colours.
            int shown = 0;
            bool packed = true;
            for (int row = 0; row < column.Count; row++)
            {
                if (!column[row].IsBlockShown) continue;
                if (row != shown) { packed = false; break; }
                shown++;
            }
            if (!packed) continue;
            for (int row = 0; row < shown && row < colors.Count; row++) SetCellColor(column[row], colors[row]);
        }
    }
}
