using System.Diagnostics;
using Blockwise.Engine;

/// <summary>The board game core: a frame while a piece is dragged, the fit-test pass, and whole games played by the bot.</summary>
public static class CoreBench
{
    internal static HeadlessHost NewGame(BoardType board, GameMode mode, bool autoplay)
    {
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 11, Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)) }, scene =>
        {
            scene.UseStore(KeyValueStore.InMemory());
            GameSceneBuilder.Build(scene, new GameLaunch { board = board, mode = mode, skipTutorial = true });
            if (autoplay) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        });
        host.RunFor(0.5f);
        return host;
    }

    public static void Run()
    {
        if (Environment.GetEnvironmentVariable("COUNT_ANIMATORS") == "1")
        {
            var h = NewGame(BoardType.Classic_10x10, GameMode.CLASSIC, true);
            h.RunFor(30f);
            var all = h.Scene.Index<Animator>().ToList();
            Console.WriteLine($"animators {all.Count}, enabled {all.Count(a => a.isActiveAndEnabled)}");
            foreach (var g in all.Where(a => a.isActiveAndEnabled).GroupBy(a => a.gameObject.name).OrderByDescending(g => g.Count()).Take(10)) Console.WriteLine($"  {g.Key}: {g.Count()}");
            var beh = h.Scene.Index<Behaviour>().ToList();
            Console.WriteLine($"behaviours {beh.Count}, enabled {beh.Count(b => b.isActiveAndEnabled)}");
            foreach (var g in beh.Where(b => b.isActiveAndEnabled).GroupBy(b => b.GetType().Name).OrderByDescending(g => g.Count()).Take(15)) Console.WriteLine($"  {g.Key}: {g.Count()}");
            return;
        }
        DragFrame();
        FitTest();
        Autoplay(BoardType.Classic_10x10, GameMode.CLASSIC);
        Autoplay(BoardType.Hexa, GameMode.HEXA);
        Frames(BoardType.Classic_10x10, GameMode.CLASSIC);
        Frames(BoardType.Hexa, GameMode.HEXA);
    }

    /// <summary>
    /// Ten simulated minutes of autoplay (after the warm-up), every frame's update work timed: the frames
    /// in which a new tray is dealt (all three slots take new pieces) and every frame. Targets: the deal frames'
    /// p99 under 1 ms, no frame over 4 ms.
    /// </summary>
    static void Frames(BoardType board, GameMode mode)
    {
        var (host, bot) = WarmBot(board, mode);
        var dealer = PieceManager.Instance;
        var all = new List<double>();
        var deals = new List<double>();
        var before = new Piece[3];
        var sw = new Stopwatch();
        const float step = 1f / 60f;
        int frames = (int)(600f / step);
        for (int f = 0; f < frames; f++)
        {
            Array.Copy(dealer.piecesInGame, before, 3);
            sw.Restart();
            host.Scene.Tick(step);
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds;
            all.Add(ms);
            bool dealt = true;
            for (int s = 0; s < 3; s++)
                dealt &= dealer.piecesInGame[s] != null && dealer.piecesInGame[s] != before[s];
            if (dealt) deals.Add(ms);
        }
        all.Sort();
        deals.Sort();
        double P(List<double> v, double q) => v.Count == 0 ? 0 : v[Math.Min(v.Count - 1, (int)(v.Count * q))];
        Console.WriteLine($"frames of a 10-minute autoplay on {board} ({all.Count} frames, {bot.placements} placements so far): " +
                          $"deal frames ({deals.Count}) median {P(deals, 0.5):0.000} ms, p99 {P(deals, 0.99):0.000} ms, max {deals.LastOrDefault():0.000} ms " +
                          $"(target p99 < 1 ms); every frame p99 {P(all, 0.99):0.000} ms, max {all[^1]:0.000} ms, over 4 ms: {all.Count(t => t > 4)} (target 0)");
    }

    /// <summary>
    /// Five minutes of play, then on until the runtime has compiled no new method for three minutes of play: the
    /// optimising compiler works behind the game for a few seconds after it starts, and a timing taken before it
    /// is done measures the compiler, not the game.
    /// </summary>
    static void WarmUp(HeadlessHost host)
    {
        host.RunFor(300f);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int quiet = 0; quiet < 3;)
        {
            host.RunFor(60f);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
    }

    static void DragFrame()
    {
        var host = NewGame(BoardType.Classic_10x10, GameMode.CLASSIC, false);
        var cam = host.Scene.mainCamera;
        var piece = PieceManager.Instance.piecesInGame.First(p => p != null);
        var start = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        host.Scene.input.PointerDown(start);
        host.RunFrames(2);
        var board = PlayingManager.Instance.GetCurrentBoard;
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 2000; i++)
        {
            // Sweep the finger across the whole board, so every frame previews a new position.
            var cell = board.blocks[i % board.blocks.Count];
            host.Scene.input.PointerMove(cam.WorldToScreenPoint(cell.transform.position - new Vector3(0, 2, 0)));
            sw.Restart();
            host.Scene.Tick(1f / 60f);
            sw.Stop();
            if (i >= 200) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"drag frame over 9x9: median {times[times.Count / 2]:0.000} ms, p95 {times[(int)(times.Count * 0.95)]:0.000} ms (target median < 0.2 ms)");
    }

    static void FitTest()
    {
        var host = NewGame(BoardType.Classic_10x10, GameMode.CLASSIC, false);
        var pieces = PieceManager.Instance.piecesInGame.Where(p => p != null).ToArray();
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 500; i++)
        {
            sw.Restart();
            foreach (var p in pieces) p.CheckPieceCanPlaceBoard();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"fit test of a full tray (work of the routine): median {times[times.Count / 2]:0.000} ms, p95 {times[(int)(times.Count * 0.95)]:0.000} ms (target < 1 ms)");
    }

    /// <summary>
    /// A game played by the bot at the benches' pace (about 12 frames a placement), once the runtime has stopped
    /// compiling: a first game is played for as long as the compiler keeps working, which differs from run to run,
    /// and the game returned starts afresh from the seed, so that every run times the same play.
    /// </summary>
    static (HeadlessHost host, AutoPlayer bot) WarmBot(BoardType board, GameMode mode)
    {
        WarmUp(Bot(board, mode).host);
        return Bot(board, mode);
    }

    static (HeadlessHost host, AutoPlayer bot) Bot(BoardType board, GameMode mode)
    {
        var host = NewGame(board, mode, true);
        var bot = host.Scene.FindObjectOfType<AutoPlayer>();
        bot.thinkDelay = 0.05f;
        bot.dragFrames = 6;
        return (host, bot);
    }

    static void Autoplay(BoardType board, GameMode mode)
    {
        var (host, bot) = WarmBot(board, mode);
        int before = bot.placements, gamesBefore = bot.gamesFinished;
        const float simulated = 1800f;
        var sw = Stopwatch.StartNew();
        host.RunFor(simulated);
        sw.Stop();
        double speedUp = simulated / sw.Elapsed.TotalSeconds;
        int placements = bot.placements - before;
        Console.WriteLine($"autoplay {board}: {simulated / 60:0} simulated minutes in {sw.Elapsed.TotalSeconds:0.00} s = {speedUp:0}x real time, " +
                          $"{placements} placements ({placements / sw.Elapsed.TotalSeconds:0} per second), {bot.gamesFinished - gamesBefore} games " +
                          "(targets >= 5000 placements per second, >= 1000x real time)");
    }
}
