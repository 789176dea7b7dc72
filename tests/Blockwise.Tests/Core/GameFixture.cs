namespace Blockwise.Tests.Core;

/// <summary>The whole game scene on a headless host, on an in-memory or file store, with a fixed clock and seed.</summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public KeyValueStore Store { get; }
    public ManualClock Clock { get; }

    public GameFixture(GameLaunch launch = null, KeyValueStore store = null, bool autoplay = false, int seed = 7, DateTime? now = null,
        bool tutorial = false)
    {
        // A fresh store has the tutorial pending: plain games unless a test asks for it.
        launch ??= new GameLaunch();
        if (!tutorial) launch.skipTutorial = true;
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 10, 0, 0));
        Store = store ?? KeyValueStore.InMemory();
        Host = new HeadlessHost(new SceneOptions { Clock = Clock, RandomSeed = seed }, scene =>
        {
            scene.UseStore(Store);
            GameSceneBuilder.Build(scene, launch);
            if (autoplay) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        });
        // Let every component start and the game set itself up (saved cells show one frame later; the fit test after 0.1 s).
        Host.RunFor(0.5f);
    }

    public GameManager Game => GameManager.Instance;
    public PlayingManager Play => PlayingManager.Instance;
    public PieceManager Dealer => PieceManager.Instance;
    public BoardContainer Board => Play.GetCurrentBoard;

    /// <summary>Indices of every occupied cell of the current board, in order.</summary>
    public List<int> OccupiedCells() =>
        Board.blocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).OrderBy(i => i).ToList();

    public int[] TrayIds() => Dealer.piecesInGame.Select(p => p == null || !p.gameObject.activeSelf ? -1 : p.pieceID).ToArray();

    public void Dispose() => Scene.Current = null;
}
