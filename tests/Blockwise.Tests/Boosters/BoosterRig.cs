using Blockwise.Tests.Core;

namespace Blockwise.Tests.Boosters;

/// <summary>
/// The game scene started into an endless game from a seeded store (saved board and booster counts), on a
/// manual clock, past the first-start tutorial, with every ad network off unless settings are given, and with
/// the errors of the scene log. A second rig on the same store and clock is the game
/// opened again.
/// </summary>
sealed class BoosterRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly KeyValueStore Store;
    public readonly ManualClock Clock;
    public readonly List<string> Errors = new();
    public readonly BoardType BoardType;

    public static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    /// <param name="occupied">Cells of the saved board (none: a new game).</param>
    /// <param name="seed">Anything else to put in the store before the game reads it.</param>
    public BoosterRig(BoardType board = BoardType.Classic_8x8, IEnumerable<int> occupied = null, Action<KeyValueStore> seed = null,
        KeyValueStore store = null, ManualClock clock = null, AdSettings ads = null)
    {
        BoardType = board;
        Store = store ?? KeyValueStore.InMemory();
        Clock = clock ?? new ManualClock(Noon);
        if (occupied != null)
        {
            var cells = occupied.ToList();
            SceneRig.SeedSlot(Store, SlotOf(board), s =>
            {
                s.blocksModeIndex = new List<int>(cells);
                // Single blocks in the tray: they fit anywhere, so the game never ends under a test.
                int single = board == BoardType.Hexa ? HexaSingle : SceneRig.SINGLE;
                s.piecesId = new[] { single, single, single, -1 };
            });
        }
        // Past the first-start tutorial, which would hold the buttons.
        if (!Store.HasKey(StoreKeys.GAME_SETTING))
            Store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(new GameSetting { tutorialClassic = false, tutorialHexa = false }));
        seed?.Invoke(Store);
        var mode = board == BoardType.Hexa ? GameMode.HEXA : GameMode.CLASSIC;
        Host = new HeadlessHost(new SceneOptions
        {
            Clock = Clock,
            RandomSeed = 11,
            LogSink = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); },
        }, scene =>
        {
            scene.UseStore(Store);
            // Without settings every ad network is off.
            if (ads != null) scene.SetService(ads);
            GameSceneBuilder.Build(scene, new GameLaunch { mode = mode, board = board });
        });
        Host.RunFor(0.5f);
    }

    static readonly int HexaSingle = PieceTemplateBuilder.LoadSet(null, true).FindIndex(t => t.name == "single");

    static DataGameMode SlotOf(BoardType board) => board switch
    {
        BoardType.Classic_8x8 => DataGameMode.CLASSIC_8X8,
        BoardType.Classic_10x10 => DataGameMode.CLASSIC_10X10,
        _ => DataGameMode.HEXA,
    };

    public Scene Scene => Host.Scene;
    public GameManager Game => GameManager.Instance;
    public PlayingManager Play => PlayingManager.Instance;
    public BoosterManager Boosters => BoosterManager.Instance;
    public MagneticButton Magnet => Scene.FindObjectOfType<MagneticButton>(true);
    public BoardContainer Board => Play.GetCurrentBoard;
    public DataMode Slot => Game.GetCurrentDataMode();
    public int Width => Board.width;

    public BlockBoard Cell(int row, int col) => Board.allBlocksInBoard[row * Width + col];

    public HashSet<int> Occupied() => Board.blocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).ToHashSet();

    public Button BoosterButton(int index) => Boosters.rectButtonsBooster[index];

    public void Press(int index) => Host.TapUI(BoosterButton(index));

    public void TapCell(BlockBoard cell) => Host.TapWorld(cell.transform.position);

    public List<AnalyticsEvent> Events(string name) => AnalyticsLog.Instance.Events.Where(e => e.Name == name).ToList();

    public void Dispose() => Scene.Current = null;
}
