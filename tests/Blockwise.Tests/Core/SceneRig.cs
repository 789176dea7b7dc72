using Ormond.Level.Items;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Core;

/// <summary>
/// The game's own scene (<see cref="GameSceneBuilder"/>) without the automatic start, with a few additions
/// for looking on: recording popups for the ids the game screen has none for yet, a display object for each
/// plain mode, a seeded dealer and the errors of the scene log. The store can be seeded before the flow
/// controller reads it.
/// </summary>
class SceneRig
{
    public readonly HeadlessHost Host;
    public readonly GameManager Game;
    public readonly PlayingManager Playing;
    public readonly PieceManager Dealer;
    public readonly TemplatesManager Templates;
    public readonly SpriteManager Sprites;
    public readonly AnalyticsLog Analytics;
    public readonly PopupManager Popups;
    public readonly GameOverPopup GameOverPopup;
    public readonly BoardContainer Board8, Board9, BoardHexa;
    public readonly EmptyMode ClassicMode, HexaMode;
    public readonly Dictionary<string, RecordingPopup> Shown = new();
    public readonly List<string> Errors = new();

    /// <summary>Square templates by name: the single block, a three-block corner, the 2x2 square, a line of three.</summary>
    public static readonly int SINGLE = ContentId("single"), ELL = ContentId("corner_small_0"),
        SQUARE = ContentId("square2"), LINE3 = ContentId("line3_h");

    static List<PieceTemplateData> classicSet;

    static int ContentId(string name)
    {
        classicSet ??= PieceTemplateBuilder.LoadSet(null, false);
        int id = classicSet.FindIndex(t => t.name == name);
        if (id < 0) throw new InvalidOperationException($"no square template '{name}' in the content");
        return id;
    }

    public sealed class RecordingPopup : Popup
    {
        public readonly List<object[]> shownWith = new();
        public override void OnShowing(object[] inData) => shownWith.Add(inData);
    }

    public SceneRig(Action<KeyValueStore> seedStore = null, int seed = 7, bool tutorial = false, KeyValueStore store = null)
    {
        Host = new HeadlessHost(new SceneOptions
        {
            RandomSeed = seed,
            LogSink = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); },
        });
        var scene = Host.Scene;
        if (store != null) scene.UseStore(store);
        // A returning player: the privacy notice was agreed to long ago (a seeded store may say otherwise).
        scene.Store().SetInt(StoreKeys.PRIVACY_AGREE, 1);
        seedStore?.Invoke(scene.Store());
        GameSceneBuilder.Build(scene, new GameLaunch { startGame = false, skipTutorial = !tutorial });

        Game = GameManager.Instance;
        Playing = PlayingManager.Instance;
        Dealer = PieceManager.Instance;
        Dealer.SetRandom(new Random(seed));
        Templates = TemplatesManager.Instance;
        Sprites = SpriteManager.Instance;
        Analytics = AnalyticsLog.Instance;
        Popups = PopupManager.instance;
        GameOverPopup = (GameOverPopup)Popups.GetPopupById(PopupIds.GameOver);
        Board8 = Playing.boardClassic8x8;
        Board9 = Playing.boardClassic10x10;
        BoardHexa = Playing.boardHexa;
        ClassicMode = Mode(scene, GameMode.CLASSIC);
        HexaMode = Mode(scene, GameMode.HEXA);

        foreach (var (name, id) in new[] { ("single", SINGLE), ("corner_small_0", ELL), ("square2", SQUARE), ("line3_h", LINE3) })
            Assert.EndsWith("_" + name, Templates.piecesClassicTemplate[id].gameObject.name);

        var canvas = scene.FindObjectOfType<Canvas>().gameObject;
        foreach (var id in new[] { PopupIds.LevelFailed, PopupIds.SecondChance, PopupIds.SettingOut })
        {
            var go = new GameObject(id + "Recorder", canvas.transform);
            go.AddComponent<RectTransform>().Stretch();
            var popup = go.AddComponent<RecordingPopup>();
            go.SetActive(false);
            Shown[id] = popup;
            // Ahead of the game's own popup of that id, so the rig sees every opening.
            Popups.popupInfos.Insert(0, new PopupInfo { popupId = id, popup = popup });
        }

        // Start: subscriptions (dealer first), mode registration.
        Host.RunFrames(1);
        // The rig plays on the game screen, as a player does once a game is chosen (home would take the touches).
        ScreenManager.Instance?.Show(ScreenIds.Game, false, true);
        Host.RunFrames(1);
    }

    public Scene Scene => Host.Scene;
    public KeyValueStore Store => Scene.Store();
    public DataMode Slot => Game.GetCurrentDataMode();
    public BoardContainer Board => Playing.GetCurrentBoard;
    public IReadOnlyList<HapticStrength> Haptics => Scene.Service<Haptics>().Played;
    public int TemplateCount => Templates.piecesClassicTemplate.Count;
    /// <summary>The game-over popup: showing, and the score and best score it shows.</summary>
    public (bool, string, string) GameOverShown => (GameOverPopup.isShowing, GameOverPopup.scoreText.text, GameOverPopup.bestScoreText.text);

    static EmptyMode Mode(Scene scene, GameMode value)
    {
        var mode = scene.Index<EmptyMode>().Single(m => m.gameMode == value);
        var display = new GameObject(value + "Display");
        display.SetActive(false);
        mode.objsUsedInMode.Add(display);
        return mode;
    }

    public static bool InHexagon(int x, int y) => BoardBuilder.InHexagon(x, y);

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

    /// <summary>Places the square piece of a tray slot so that its blocks cover exactly these (row, column) cells.</summary>
    public void Place(int slot, params (int row, int col)[] cells)
    {
        var piece = TrayPiece(slot);
        int row0 = cells.Min(c => c.row) - (int)piece.blockCells.Min(b => b.Y);
        int col0 = cells.Min(c => c.col) - (int)piece.blockCells.Min(b => b.X);
        var targets = piece.blockCells.Select(b => CellAt(row0 + (int)b.Y, col0 + (int)b.X)).ToList();
        Assert.Equal(cells.Select(c => c.row * Board.width + c.col).ToHashSet(), targets.Select(t => t.blockIndex).ToHashSet());
        Place(piece, targets);
    }
}

/// <summary>A game mode that records the calls of the play controller.</summary>
sealed class RecordingMode : IGameMode
{
    public readonly GameMode value;
    public readonly List<string> calls = new();
    public RecordingMode(GameMode value) => this.value = value;
    public GameMode GetGameMode() => value;
    public bool NextPiece() => false;
    public void Setup() => calls.Add("Setup");
    public void ActionPlacePiece() => calls.Add("ActionPlacePiece");
    public void ActionDestroyBlock() => calls.Add("ActionDestroyBlock:" + PlayingManager.Instance.TotalLineDestroy);
    public void Reset() => calls.Add("Reset");
    public void ReturnHome() => calls.Add("ReturnHome");
    public void SetItemForBlockBoard(BlockBoard block, Item item) => calls.Add("SetItem");
}
