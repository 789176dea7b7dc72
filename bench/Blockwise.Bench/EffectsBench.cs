/*
 * Measures the update work of clear effects in headless games, in two independent parts.
 * ClearFrame has TimeClears repeatedly fill and clear the same cross of cells, once with effects
 * and once without, and reports the difference of the medians as the cost of the effects.
 * LiveEffectsFrame launches bursts and texts directly through EffectManager and times the frames
 * while enough particles live, beside an idle frame of the same game. Each pass starts its own
 * game through NewGame, and the managers are then reached through their static Instance, so they
 * have to be read after that call.
 */
using System.Diagnostics;
using Blockwise.Engine;

/// <summary>The presentation of a clear: the frame a big clear happens in, and frames full of shards and flying texts.</summary>
public static class EffectsBench
{
    const float Step = 1f / 60f;

    static HeadlessHost NewGame()
    {
        // The fixed seed and manual clock give every pass the same starting conditions, so the
        // runs with and without effects can be compared.
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 11, Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)) }, scene =>
        {
            scene.UseStore(KeyValueStore.InMemory());
            GameSceneBuilder.Build(scene, new GameLaunch { board = BoardType.Classic_10x10, mode = GameMode.CLASSIC, skipTutorial = true });
            GameBootstrap.PrewarmEffects();
        });
        host.RunFor(0.5f);
        return host;
    }

    public static void Run()
    {
        ClearFrame();
        LiveEffectsFrame();
    }

    /// <summary>Two rows and two columns of the 9x9 board: 32 cells, the largest clear of one placement there.</summary>
    static List<BlockBoard> Cross(BoardContainer board)
    {
        // Columns 4 and 5 hold 18 cells and rows 4 and 5 another 18; the 4 cells where they cross
        // are added once, hence 32.
        var cells = new List<BlockBoard>();
        foreach (var cell in board.blocks)
            if (cell.x is 4 or 5 || cell.y is 4 or 5) cells.Add(cell);
        return cells;
    }

    static void Fill(PlayingManager play, List<BlockBoard> cells)
    {
        // A filled cell is recorded in three places: its visible block, the grid entry and the
        // mode's saved index list. The Contains test keeps an index from being listed twice when
        // the same cells are filled again each round.
        var slot = GameManager.Instance.GetCurrentDataMode();
        foreach (var cell in cells)
        {
            play.currentBoard.VisibleBlock(cell.blockIndex, true);
            play.gridInGame[cell.x, cell.y] = cell;
            if (!slot.blocksModeIndex.Contains(cell.blockIndex)) slot.blocksModeIndex.Add(cell.blockIndex);
        }
    }

    static void ClearFrame()
    {
        // A first pass compiles the whole path; the second one's first clear is a game's first.
        TimeClears(effects: true);
        // Only this pass supplies the reported first clear; the result of the pass before it is
        // dropped.
        var (withEffects, first) = TimeClears(effects: true);
        var (without, _) = TimeClears(effects: false);
        Console.WriteLine($"clear of 32 cells with bursts and score text, frame it happens in: median {Median(withEffects):0.000} ms, " +
                          $"p95 {P95(withEffects):0.000} ms, first of a game {first:0.000} ms (target < 1 ms); " +
                          $"the same clear without effects: median {Median(without):0.000} ms, so the effects cost {Median(withEffects) - Median(without):0.000} ms");
    }

    /// <summary>
    /// Both helpers expect a sorted, non-empty list. For 299 samples the median is index 149 and
    /// the p95 index 284.
    /// </summary>
    static double Median(List<double> sorted) => sorted[sorted.Count / 2];
    static double P95(List<double> sorted) => sorted[(int)(sorted.Count * 0.95)];

    /// <summary>Times the frame each of 300 clears runs in; without effects the burst and text templates are taken away.</summary>
    static (List<double> times, double first) TimeClears(bool effects)
    {
        var host = NewGame();
        var scene = host.Scene;
        var play = PlayingManager.Instance;
        var cells = Cross(play.currentBoard);
        if (!effects)
        {
            // Templates and pools both have to go: a pooled object could still be shown without
            // its template, and an empty pool could be refilled from it. The game belongs to this
            // pass alone, so later passes are unaffected.
            var templates = TemplatesManager.Instance;
            templates.effDestroyBlockTemplate = null;
            templates.scoreTextEffect = null;
            // The pools were filled before the first game; empty them too.
            var pools = EffectManager.Instance;
            foreach (var e in pools.destroyBlocks) GameObject.Destroy(e.gameObject);
            foreach (var t in pools.scoresTextEffect) GameObject.Destroy(t.gameObject);
            // The burst count below walks this list, so the destroyed entries must leave it.
            pools.destroyBlocks.Clear();
            pools.scoresTextEffect.Clear();
        }
        var times = new List<double>();
        double first = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < 300; round++)
        {
            Fill(play, cells);
            host.RunFrames(1); // the painter colours the blocks
            play.LastPiece = cells[0].transform;
            play.DestroyBlock(cells, false, true);
            // The clear runs 0.02 s later: time every frame until it has, and keep the frame it ran in.
            for (int f = 0; f < 5; f++)
            {
                // Restarting on each tick means the watch holds only the latest one, not the wait
                // before the clear. At 1/60 s a tick, a delay of 0.02 s is passed on the second,
                // and five ticks cover about 0.083 s.
                sw.Restart();
                scene.Tick(Step);
                sw.Stop();
                // The first cell being hidden is the sign that the clear ran in this tick. A round
                // in which that does not happen within the five ticks adds no sample.
                if (!cells[0].IsBlockShown)
                {
                    int bursts = EffectManager.Instance.destroyBlocks.Count(e => e.gameObject.activeSelf);
                    // Guards the comparison: 32 active bursts are expected with effects and none
                    // without, otherwise the two medians would not measure what the report says.
                    if (bursts != (effects ? cells.Count : 0)) throw new InvalidOperationException($"{bursts} bursts for {cells.Count} cells");
                    // The first clear is kept apart, so the sorted times hold at most 299 of the
                    // 300 rounds.
                    if (round == 0) first = sw.Elapsed.TotalMilliseconds;
                    else times.Add(sw.Elapsed.TotalMilliseconds);
                    break;
                }
            }
            // The pause also matters to the burst check, which counts every active burst in the
            // pool: one left from this round would be added to the next round's 32.
            host.RunFor(1.5f); // bursts and text over, fit test and tutorial check done
        }
        times.Sort();
        return (times, first);
    }

    static void LiveEffectsFrame()
    {
        var host = NewGame();
        var scene = host.Scene;
        var effects = EffectManager.Instance;
        var board = PlayingManager.Instance.currentBoard;
        var random = new Random(3);
        var times = new List<double>();
        var idle = new List<double>();
        var sw = new Stopwatch();
        int liveSeen = 0;
        for (int round = 0; round < 300; round++)
        {
            sw.Restart();
            scene.Tick(Step);
            sw.Stop();
            // The idle sample is taken before this round's effects are launched and after the
            // previous round's have had 1.4 s to end.
            idle.Add(sw.Elapsed.TotalMilliseconds);

            var bursts = new List<EffectObj>();
            for (int i = 0; i < 25; i++)
            {
                var burst = effects.RegisterEffectDestroyBlock();
                var cell = board.blocks[random.Next(board.blocks.Count)];
                burst.transform.position = cell.transform.position + new Vector3(0, 0, -2);
                burst.SetColor(Palette.PieceColors[i % Palette.PieceColors.Length]);
                burst.Play();
                bursts.Add(burst);
            }
            for (int i = 0; i < 5; i++)
            {
                var text = effects.RegisterScoreTextEffect();
                // The five texts stand 1.5 apart, at x = -3, -1.5, 0, 1.5 and 3, and read 8, 16,
                // 24, 32 and 40.
                text.transform.position = new Vector3(-3 + 1.5f * i, 0, 0);
                text.AddForce(new Vector2(0, 22), ForceMode2D.Impulse);
                text.GetComponent<WorldText>().text = (8 * (i + 1)).ToString();
                SpriteManager.Instance.ShowTextEffect(text.GetComponentInChildren<SpriteRenderer>(), i, text.transform.position + new Vector3(0, 1, 0));
            }
            scene.Tick(Step); // the launch frame itself is not what is measured
            for (int f = 0; f < 12; f++)
            {
                int live = 0;
                foreach (var b in bursts) foreach (var ps in b.particleSystems) live += ps.particleCount;
                // Particles are counted before the watch starts, so the counting is not timed.
                // Once fewer than 200 live the round stops, so it gives between 0 and 12 samples
                // and the report prints how many there were.
                if (live < 200) break;
                liveSeen = Math.Max(liveSeen, live);
                sw.Restart();
                scene.Tick(Step);
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            host.RunFor(1.4f);
        }
        times.Sort();
        idle.Sort();
        Console.WriteLine($"frame with 200+ live particles (up to {liveSeen}) and 5 flying texts: median {times[times.Count / 2]:0.000} ms, " +
                          $"p95 {times[(int)(times.Count * 0.95)]:0.000} ms over {times.Count} frames; idle game frame median {idle[idle.Count / 2]:0.000} ms (target < 0.5 ms)");
    }
}
