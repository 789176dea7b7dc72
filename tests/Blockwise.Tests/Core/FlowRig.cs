using Ormond.Level.Items;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Core;

/// <summary>
/// A small hand-built game scene (the play and flow controllers' own tests use <see cref="SceneRig"/>, the game's scene): camera, managers, the three boards laid out
/// as in the game (cell pitch 1, boards at (0, 1.6), row 0 at the bottom), a square and a hexagonal
/// template set, the plain modes for CLASSIC and HEXA and recording popups. The store can be seeded
/// before the flow controller reads it.
/// </summary>
sealed class FlowRig
{
    public static readonly Vector3 BoardOrigin = new(0, 1.6f, 0);

    public readonly HeadlessHost Host;
    public readonly GameManager Game;
    public readonly PlayingManager Playing;
    public readonly PieceManager Dealer;
    public readonly TemplatesManager Templates;
    public readonly SpriteManager Sprites;
    public readonly AnalyticsLog Analytics;
    public readonly PopupManager Popups;
    public readonly BoardContainer Board8, Board9, BoardHexa;
    public readonly EmptyMode ClassicMode, HexaMode;
    public readonly Dictionary<string, RecordingPopup> Shown = new();
    public readonly List<string> Errors = new();

    /// <summary>Square templates: 0 single, 1 L of three (blocks at (0,0), (0,1), (1,0)), 2 square 2x2, 3 line of 3.</summary>
    public const int SINGLE = 0, ELL = 1, SQUARE = 2, LINE3 = 3;

    public sealed class RecordingPopup : Popup
    {
        public readonly List<object[]> shownWith = new();
        public override void OnShowing(object[] inData) => shownWith.Add(inData);
    }

    public FlowRig(Action<KeyValueStore> seedStore = null, int seed = 7)
    {
        Host = new HeadlessHost(new SceneOptions
        {
            RandomSeed = seed,
            LogSink = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); },
        });
        var scene = Host.Scene;
        seedStore?.Invoke(scene.Store());

        var rig = new GameObject("CameraRig") { tag = "MainCamera" };
        rig.transform.position = new Vector3(0, 0, -10);
        rig.AddComponent<Camera>().orthographicSize = 9.11f;
        scene.SortingLayers.Define("Board", "Block", "Item", "Piece", "Effect");

        Sprites = new GameObject("SpriteManager").AddComponent<SpriteManager>();
        for (int i = 0; i < 4; i++)
        {
            Sprites.blocksContainer2D.Add(new Sprite { name = "placed" + i });
            Sprites.blocksContainer3D.Add(new Sprite { name = "piece" + i });
        }
        Sprites.textEffects.Add(new Sprite { name = "good" });
        Sprites.textEffects.Add(new Sprite { name = "great" });
        Sprites.SetupImage();

        Templates = new GameObject("TemplatesManager").AddComponent<TemplatesManager>();
        Templates.scoreTextEffect = EffectBuilder.ScoreText(Templates.transform);
        Templates.piecesClassicTemplate = new List<Piece>
        {
            Template("Single", false, (0, 0)),
            Template("Ell", false, (0, 0), (0, 1), (1, 0)),
            Template("Square", false, (0, 0), (0, 1), (1, 0), (1, 1)),
            Template("Line3", false, (0, 0), (0, 1), (0, 2)),
        };
        Templates.piecesHexaTemplate = new List<Piece>
        {
            Template("HexSingle", true, (0, 0)),
            Template("HexPair", true, (0, 0), (0, 1)),
            Template("HexPair2", true, (0, 0), (1, 0)),
            Template("HexLine3", true, (0, 0), (0, 1), (0, 2)),
        };

        new GameObject("EffectManager").AddComponent<EffectManager>();
        Analytics = new GameObject("AnalyticsLog").AddComponent<AnalyticsLog>();

        Game = new GameObject("GameManager").AddComponent<GameManager>();

        Dealer = new GameObject("PieceManager").AddComponent<PieceManager>();
        Dealer.scaleDefault = 0.5f;
        foreach (var x in new[] { -3.1f, 0f, 3.1f })
            Dealer.pointsPlaceBlock.Add(Anchor("Slot", x));
        Dealer.pointsPlaceHoldBlock = Anchor("Hold", -6f);
        Dealer.pointsPlaceNextBlock = Anchor("Next", 6f);
        Dealer.SetRandom(new Random(seed));

        Playing = new GameObject("PlayingManager").AddComponent<PlayingManager>();
        Board8 = SquareBoard(8);
        Board9 = SquareBoard(9);
        BoardHexa = HexBoard();
        Playing.boardClassic8x8 = Board8;
        Playing.boardClassic10x10 = Board9;
        Playing.boardHexa = BoardHexa;
        Game.boardPlaying = new[] { Board8.gameObject, Board9.gameObject, BoardHexa.gameObject };
        Game.HideAllBoard();

        ClassicMode = Mode("ClassicMode", GameMode.CLASSIC);
        HexaMode = Mode("HexaMode", GameMode.HEXA);

        Popups = new GameObject("PopupManager").AddComponent<PopupManager>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        foreach (var id in new[] { PopupIds.GameOver, PopupIds.LevelFailed, PopupIds.SecondChance, PopupIds.SettingOut })
        {
            var go = new GameObject(id + "Popup", canvas.transform);
            go.AddComponent<RectTransform>().Stretch();
            var popup = go.AddComponent<RecordingPopup>();
            go.SetActive(false);
            Shown[id] = popup;
            Popups.popupInfos.Add(new PopupInfo { popupId = id, popup = popup });
        }

        // Start: subscriptions (dealer first), mode registration.
        Host.RunFrames(1);
    }

    public Scene Scene => Host.Scene;
    public KeyValueStore Store => Scene.Store();
    public DataMode Slot => Game.GetCurrentDataMode();
    public BoardContainer Board => Playing.GetCurrentBoard;
    public IReadOnlyList<HapticStrength> Haptics => Scene.Service<Haptics>().Played;

    static Transform Anchor(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, -4.6f, 0);
        return go.transform;
    }

    EmptyMode Mode(string name, GameMode value)
    {
        var mode = new GameObject(name).AddComponent<EmptyMode>();
        mode.gameMode = value;
        var display = new GameObject(name + "Display");
        display.SetActive(false);
        mode.objsUsedInMode.Add(display);
        return mode;
    }

    /// <summary>A template: blocks at (row, column) cells of the piece, one unit apart; collider as in the game.</summary>
    static Piece Template(string name, bool hexa, params (int row, int col)[] blocks)
    {
        var go = new GameObject(name) { tag = PlayingManager.TAG_PIECE };
        go.SetActive(false);
        var piece = go.AddComponent<Piece>();
        piece.hexaBlock = hexa;
        for (int c = 0; c < 5; c++) piece.pieceShapes[c] = new PieceShape();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (row, col) in blocks)
        {
            piece.pieceShapes[col].shapes[row] = 1;
            var block = new GameObject("Block" + piece.blockObjs.Count, go.transform).AddComponent<BlockObj>();
            // Hex rows shift half a cell, as the hexagonal board does.
            var at = hexa ? new Vector2(col + row / 2f, row * 0.866f) : new Vector2(col, row);
            block.transform.localPosition = new Vector3(at, 0);
            block.block = block.gameObject.AddComponent<SpriteRenderer>();
            block.block.sortingLayerName = "Piece";
            block.block.sortingOrder = 10;
            block.blockDestroyLine = new GameObject("DestroyLine", block.transform).AddComponent<SpriteRenderer>();
            block.blockDestroyLine.sortingLayerName = "Piece";
            block.blockDestroyLine.sortingOrder = 11;
            block.blockDestroyLine.enabled = false;
            piece.blockObjs.Add(block);
            piece.blockPositions.Add(at);
            minX = Math.Min(minX, at.X); maxX = Math.Max(maxX, at.X);
            minY = Math.Min(minY, at.Y); maxY = Math.Max(maxY, at.Y);
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
        box.size = new Vector2(Math.Max(3f, maxX - minX + 2f), Math.Max(3f, maxY - minY + 2f));
        piece.collider2D = box;
        return piece;
    }

    static BoardContainer NewBoard(string name, int width)
    {
        var go = new GameObject(name);
        go.transform.position = BoardOrigin;
        var board = go.AddComponent<BoardContainer>();
        board.width = width;
        board.blockScale = 1f;
        board.marker = new GameObject("Marker", go.transform).transform;
        board.templateBlock = new GameObject("TemplateBlock", go.transform).transform;
        return board;
    }

    static BlockBoard Cell(BoardContainer board, int x, int y, Vector2 local, bool hexa)
    {
        int index = x * board.width + y;
        var go = new GameObject("Cell" + index, board.transform) { tag = PlayingManager.TAG_BLOCK };
        go.transform.localPosition = new Vector3(local, 0);
        var cell = go.AddComponent<BlockBoard>();
        cell.x = x;
        cell.y = y;
        cell.blockIndex = index;
        var shape = hexa ? SpriteShape.Hexagon : SpriteShape.RoundedRect;
        cell.blockEmpty = Picture(go, "Empty", shape, 4);
        cell.block = Picture(go, "Block", shape, 5);
        cell.block.enabled = false;
        cell.blockHightLight = Picture(go, "HighLight", shape, 6);
        cell.blockHightLight.enabled = false;
        go.AddComponent<BoxCollider2D>().size = Vector2.One;
        return cell;
    }

    static SpriteRenderer Picture(GameObject parent, string name, SpriteShape shape, int order)
    {
        var r = new GameObject(name, parent.transform).AddComponent<SpriteRenderer>();
        r.sprite = new Sprite { name = name, shape = shape };
        r.sortingLayerName = "Board";
        r.sortingOrder = order;
        return r;
    }

    static BoardContainer SquareBoard(int n)
    {
        var board = NewBoard("Board" + n, n);
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
            {
                var cell = Cell(board, x, y, new Vector2(y - (n - 1) / 2f, x - (n - 1) / 2f), false);
                board.blocks.Add(cell);
                board.allBlocksInBoard.Add(cell);
            }
        return board;
    }

    public static bool InHexagon(int x, int y) => Math.Max(Math.Abs(y - 4), Math.Max(Math.Abs(x - 4), Math.Abs(x + y - 8))) <= 4;

    static BoardContainer HexBoard()
    {
        var board = NewBoard("BoardHexa", 9);
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                var cell = Cell(board, x, y, new Vector2((y - 4) + (x - 4) / 2f, (x - 4) * 0.866f), true);
                board.allBlocksInBoard.Add(cell);
                if (InHexagon(x, y)) board.blocks.Add(cell);
                else cell.gameObject.SetActive(false);
            }
        foreach (var cell in board.blocks)
        {
            cell.blocksBoardCross1 = board.blocks.Where(c => c.y == cell.y).ToList();
            cell.blocksBoardCross2 = board.blocks.Where(c => c.x + c.y == cell.x + cell.y).ToList();
        }
        return board;
    }

    // ---- saved games ----

    /// <summary>A first-start endless record with one slot changed, stored under "DataInGame".</summary>
    public static void SeedSlot(KeyValueStore store, DataGameMode slotValue, Action<DataMode> change)
    {
        var root = SavedRecords.LoadDataInGame(store.GetString(StoreKeys.DATA_IN_GAME, ""));
        change(root.FindDataMode(slotValue));
        store.SetString(StoreKeys.DATA_IN_GAME, SavedRecords.SaveDataMode(root, null));
    }

    /// <summary>The endless record as it is in the store now.</summary>
    public DataMode StoredSlot(DataGameMode slotValue) =>
        SavedRecords.LoadDataInGame(Store.GetString(StoreKeys.DATA_IN_GAME, "")).FindDataMode(slotValue);

    /// <summary>Cell indices of (row, column) pairs on a board of width n.</summary>
    public static List<int> Cells(int n, IEnumerable<(int row, int col)> cells) => cells.Select(c => c.row * n + c.col).ToList();

    // ---- looking at the board ----

    public HashSet<int> ShownCells() =>
        Board.allBlocksInBoard.Where(c => c.gameObject.activeSelf && c.block.enabled).Select(c => c.blockIndex).ToHashSet();

    public HashSet<int> GridCells()
    {
        var set = new HashSet<int>();
        var grid = Playing.gridInGame;
        for (int i = 0; i < grid.GetLength(0); i++)
            for (int j = 0; j < grid.GetLength(1); j++)
                if (grid[i, j] != null && grid[i, j].gameObject.activeSelf) set.Add(grid[i, j].blockIndex);
        return set;
    }

    public BlockBoard CellAt(int row, int col) => Board.allBlocksInBoard[row * Board.width + col];

    public Piece TrayPiece(int slot) => Dealer.piecesInGame[slot];

    public int[] TrayIds() => Enumerable.Range(0, 4)
        .Select(i => Dealer.piecesInGame[i] != null && Dealer.piecesInGame[i].gameObject.activeSelf ? Dealer.piecesInGame[i].pieceID : -1)
        .ToArray();

    // ---- the finger ----

    /// <summary>
    /// Presses on the tray piece, waits for it to grow to the board's scale, moves the finger so that block i
    /// lies on cells[i] (the piece floats two units above the finger) and lets go.
    /// </summary>
    public void Place(Piece piece, IReadOnlyList<BlockBoard> cells)
    {
        var cam = Camera.main;
        var start = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        Host.PointerDown(start);
        Assert.Same(piece, Playing.selectedPiece);
        Host.RunFor(0.2f);
        float scale = piece.dragingScale;
        var origin = Vector3.Zero;
        for (int i = 0; i < cells.Count; i++)
            origin += cells[i].transform.position - piece.blockObjs[i].transform.localPosition * scale;
        origin /= cells.Count;
        var target = cam.WorldToScreenPoint(origin - new Vector3(0, 2f, 0));
        for (int i = 1; i <= 5; i++) Host.PointerMove(Vector2.Lerp(start, target, i / 5f));
        Host.RunFrames(1);
        Host.PointerUp(target);
    }

    public void Place(int slot, params (int row, int col)[] cells) =>
        Place(TrayPiece(slot), cells.Select(c => CellAt(c.row, c.col)).ToList());
}
