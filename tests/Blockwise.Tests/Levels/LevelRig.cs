using Ormond.Level;
using Ormond.Level.Items;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Levels;

/// <summary>
/// The game's scene on a headless host for playing adventure levels: the real level controller, pool,
/// modes, bar and popups, on an in-memory store, reading the shipped levels or level files written by the
/// test (<see cref="WithLevels"/>). The game screen is shown as a player's would be.
/// </summary>
sealed class LevelRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly KeyValueStore Store;
    public readonly List<string> Errors = new();
    // Where the level files written by the test are; removed with the rig.
    string folder;

    public LevelRig(Action<KeyValueStore> seed = null, KeyValueStore store = null, int seed7 = 7, bool launchPage = false, bool ads = false)
    {
        Store = store ?? KeyValueStore.InMemory();
        Store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        seed?.Invoke(Store);
        Host = new HeadlessHost(new SceneOptions
        {
            RandomSeed = seed7,
            Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)),
            LogSink = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); },
        }, scene =>
        {
            scene.UseStore(Store);
            if (ads) scene.SetService(Ads.AdsRig.Filled());
            GameSceneBuilder.Build(scene, new GameLaunch { startGame = false, skipTutorial = true, launchPage = launchPage, analyticsDelay = 0f });
        });
        Dealer.SetRandom(new Random(seed7));
        Host.RunFrames(1);
        if (!launchPage) ScreenManager.Instance.Show(ScreenIds.Game, false, true);
        Host.RunFrames(1);
    }

    /// <summary>Reads levels from files written here: level number and text.</summary>
    public LevelRig WithLevels(params (int number, string text)[] levels)
    {
        string dir = folder ??= Path.Combine(Path.GetTempPath(), "blockwise-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        foreach (var (number, text) in levels)
            File.WriteAllText(Path.Combine(dir, "levels", $"level_{number:000}.txt"), text);
        Levels.levelContent = new ResourceLoader(dir, Scene.Log);
        return this;
    }

    public Scene Scene => Host.Scene;
    public GameManager Game => GameManager.Instance;
    public PlayingManager Play => PlayingManager.Instance;
    public PieceManager Dealer => PieceManager.Instance;
    public LevelManager Levels => LevelManager.Instance;
    public LevelGameManager LevelGame => LevelGameManager.Instance;
    public LevelProgressStore Progress => LevelGame.Progress;
    public PopupManager Popups => PopupManager.instance;
    public BoardContainer Board => Play.GetCurrentBoard;
    public DataMode Slot => Game.GetCurrentDataMode();
    public ItemKeepingMode Mode => (ItemKeepingMode)Play.CurrentGameMode;
    public List<TargetObject> Targets => Levels.targetObjects;

    public Popup Popup(string id) => Popups.GetPopupById(id);
    public bool Showing(string id) => Popup(id).isShowing;

    /// <summary>Plays a level as the level map would, and lets its items and bar come up.</summary>
    public LevelRig PlayLevel(int number)
    {
        Progress.CurrentLevel = number;
        Game.PlayLevel();
        Host.RunFor(0.3f);
        return this;
    }

    /// <summary>The cell at a row and column (row 0 at the bottom).</summary>
    public BlockBoard Cell(int row, int column) => Board.allBlocksInBoard[row * Board.width + column];

    /// <summary>The board as the player sees it, top row first: '.' free, '#' block, an item's symbol, '*' for ice.</summary>
    public string[] Picture()
    {
        int n = Board.width;
        var rows = new string[n];
        for (int r = 0; r < n; r++)
        {
            var line = new char[n];
            for (int c = 0; c < n; c++)
            {
                var cell = Cell(r, c);
                line[c] = cell.OverlapItem != null ? '*'
                    : cell.BlockItem != null ? cell.BlockItem.itemDetail.itemName[0]
                    : cell.IsBlockShown ? '#' : '.';
            }
            rows[n - 1 - r] = new string(line);
        }
        return rows;
    }

    /// <summary>Clears cells as a completed line would (one clearing pass), and waits for what follows.</summary>
    public void Clear(IEnumerable<BlockBoard> cells, float settle = 0.1f)
    {
        Play.DestroyBlock(cells.ToList(), false, true);
        Host.RunFor(settle);
    }

    public IEnumerable<BlockBoard> Row(int row) => Enumerable.Range(0, Board.width).Select(c => Cell(row, c));
    public IEnumerable<BlockBoard> Column(int column) => Enumerable.Range(0, Board.width).Select(r => Cell(r, column));

    /// <summary>
    /// Drags the piece of a tray slot through the pointer so that its first block lands on a cell (its other
    /// blocks follow its shape), as a player would; true when it was placed.
    /// </summary>
    public bool Place(int slot, int row, int column) => Core.FingerPlay.Place(Host, slot, row, column, 2 * Host.FrameStep);

    /// <summary>The level's record as it is in the store now (null when empty).</summary>
    public DataMode StoredLevel(int number)
    {
        var text = Store.GetString(StoreKeys.DataInLevel(number), "");
        if (string.IsNullOrEmpty(text)) return null;
        var root = SavedRecords.LoadLevelDataInGame(text, out var error);
        Assert.Null(error);
        return root.dataGameModes.FirstOrDefault();
    }

    public void Dispose()
    {
        Scene.Current = null;
        if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
