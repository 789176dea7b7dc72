using System.Diagnostics;
using Blockwise.Engine;
using Ormond.Level;

/// <summary>
/// The adventure levels: a level's start (its record read, its slot and targets built, its items taken from the
/// pool, up to its first playable frame) and the frame of a clear that destroys ten items and sends them flying.
/// </summary>
public static class LevelBench
{
    const float Step = 1f / 60f;

    /// <summary>Every kind of item on the 9x9 board; row 3 holds nine gems and the column through its middle one more.</summary>
    const string EveryItem = """
        level 1
        items-on-pieces no
        target Gem 10
        target Ice 3
        target Crate 3
        target Box 1

        board
        BB.....s.
        BB...#...
        ..123#...
        .....#...
        ....g#...
        ggggggggg
        .f.a.#.#.
        .#...#...
        ###..#...

        ice
        .........
        .........
        .........
        .........
        .........
        .........
        .1.2.....
        .........
        ..2......
        """;

    public static void Run()
    {
        var host = NewScene(out string folder);
        try
        {
            LevelStart(host);
            ClearOfTenItems(host);
        }
        finally
        {
            Scene.Current = null;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static HeadlessHost NewScene(out string folder)
    {
        string dir = folder = Path.Combine(Path.GetTempPath(), "blockwise-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.WriteAllText(Path.Combine(dir, "levels", "level_001.txt"), EveryItem);
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 11, Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)) }, scene =>
        {
            scene.UseStore(KeyValueStore.InMemory());
            GameSceneBuilder.Build(scene, new GameLaunch { startGame = false, skipTutorial = true, analyticsDelay = 0f });
        });
        LevelManager.Instance.levelContent = new ResourceLoader(dir, host.Scene.Log);
        // The pool is filled as the launch page does before the first game.
        Ormond.Level.Pool.ObjectPooler.Instance.LoadObjects();
        host.RunFrames(2);
        ScreenFrameWork.ScreenManager.Instance.Show(ScreenIds.Game, false, true);
        host.RunFrames(2);
        return host;
    }

    static bool ItemsUp() => PlayingManager.Instance.GetCurrentBoard.GetItems(LevelItemNames.Gem).Count == 10;

    /// <summary>From the call that starts a level to the end of the frame in which its items are on the board.</summary>
    static void LevelStart(HeadlessHost host)
    {
        var game = GameManager.Instance;
        LevelGameManager.Instance.Progress.CurrentLevel = 1;
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int round = 0; round < 201; round++)
        {
            sw.Restart();
            game.ReplayLevel();
            for (int f = 0; f < 10 && !ItemsUp(); f++) host.Scene.Tick(Step);
            sw.Stop();
            if (!ItemsUp()) throw new InvalidOperationException("the level's items did not come up");
            if (round > 0) times.Add(sw.Elapsed.TotalMilliseconds);
            host.RunFor(0.3f);
        }
        times.Sort();
        Console.WriteLine($"level start to its first playable frame (record, slot, targets, items from the pool): median {times[times.Count / 2]:0.000} ms, " +
                          $"p95 {times[(int)(times.Count * 0.95)]:0.000} ms over {times.Count} starts (target < 5 ms)");
    }

    /// <summary>The frame a row and a column clear in, taking ten gems that fly to the bar; then the frames of their flight.</summary>
    static void ClearOfTenItems(HeadlessHost host)
    {
        var game = GameManager.Instance;
        var play = PlayingManager.Instance;
        var clear = new List<double>();
        var flight = new List<double>();
        var sw = new Stopwatch();
        for (int round = 0; round < 201; round++)
        {
            game.ReplayLevel();
            host.RunFor(0.3f);
            var board = play.GetCurrentBoard;
            // Row 3 (from the bottom) and column 4: every cell on them occupied, ten gems among them.
            var cells = board.blocks.Where(c => c.x == 3 || c.y == 4).ToList();
            foreach (var c in cells)
                if (c.CanPlace)
                {
                    board.VisibleBlock(c.blockIndex, true);
                    play.gridInGame[c.x, c.y] = c;
                }
            host.RunFrames(1);
            play.LastPiece = cells[0].transform;
            play.DestroyBlock(cells, false, true);
            bool cleared = false;
            for (int f = 0; f < 5 && !cleared; f++)
            {
                sw.Restart();
                host.Scene.Tick(Step);
                sw.Stop();
                cleared = board.GetItems(LevelItemNames.Gem).Count == 0;
                if (cleared && round > 0) clear.Add(sw.Elapsed.TotalMilliseconds);
            }
            if (!cleared) throw new InvalidOperationException("the clear took no gems");
            for (int f = 0; f < 30; f++)
            {
                sw.Restart();
                host.Scene.Tick(Step);
                sw.Stop();
                if (round > 0) flight.Add(sw.Elapsed.TotalMilliseconds);
            }
            host.RunFor(0.5f);
            if (LevelManager.Instance.targetObjects[0].Count != 0) throw new InvalidOperationException("the gems did not all arrive");
        }
        clear.Sort();
        flight.Sort();
        Console.WriteLine($"frame of a clear destroying 10 items with their flights: median {clear[clear.Count / 2]:0.000} ms, " +
                          $"p95 {clear[(int)(clear.Count * 0.95)]:0.000} ms (target < 1 ms); frames of the flights: median {flight[flight.Count / 2]:0.000} ms");
    }
}
