/*
 * Measures what an idle scene costs: each of seven runs builds its own host and 200 objects, then
 * times 600 s of game time. The sorted times give the printed median, best and worst.
 */
using System.Diagnostics;
using Blockwise.Engine;

/// <summary>Ten minutes of idle game time on the headless host, with 200 active objects in the scene.</summary>
public static class HostBench
{
    sealed class Idle : Behaviour { }

    sealed class Ticking : Behaviour
    {
        public int frames;
        public override void Update() => frames++;
    }

    public static void Run()
    {
        var times = new List<double>();
        for (int run = 0; run < 7; run++)
        {
            var host = new HeadlessHost(new SceneOptions { RandomSeed = 1 });
            var sprite = new Sprite { shape = SpriteShape.RoundedRect };
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("obj" + i);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                go.AddComponent<BoxCollider2D>();
                // True for i = 0, 10, ..., 190, so 20 objects count frames in Update and 180 have
                // none.
                if (i % 10 == 0) go.AddComponent<Ticking>(); else go.AddComponent<Idle>();
            }
            // Two frames run before the watch starts, so the objects' first frames stay out of the
            // measured time.
            host.RunFrames(2);
            var sw = Stopwatch.StartNew();
            host.RunFor(600f);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"host idle 600 s, 200 objects (20 with Update): median {times[times.Count / 2]:0.0} ms, best {times[0]:0.0} ms, worst {times[^1]:0.0} ms (target < 200 ms)");
    }
}
