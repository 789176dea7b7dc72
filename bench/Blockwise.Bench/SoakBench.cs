using System.Diagnostics;
using Blockwise.Engine;

/// <summary>
/// Three million frames (about 14 hours of game time) of the bot playing the endless game on the headless host,
/// on a store file as the game keeps it. The live managed heap and the resident memory are taken after the
/// start and then every half million frames: a run that keeps something per frame, per sound or per move grows
/// here.
/// </summary>
public static class SoakBench
{
    const int Frames = 3_000_000;
    const int SampleEvery = 500_000;
    const int WarmUp = 100_000;

    public static void Headless()
    {
        var directory = Path.Combine(Path.GetTempPath(), "blockwise-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = KeyValueStore.OpenFile(directory, Console.Error.WriteLine);
            var host = new HeadlessHost(new SceneOptions { RandomSeed = 11, Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)) }, scene =>
            {
                scene.UseStore(store);
                GameSceneBuilder.Build(scene, new GameLaunch { board = BoardType.Classic_10x10, mode = GameMode.CLASSIC, skipTutorial = true });
                new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
            });
            var bot = host.Scene.FindObjectOfType<AutoPlayer>();
            host.RunFrames(WarmUp);
            var samples = new List<(int frame, double liveMb, double residentMb)> { Sample(WarmUp) };
            var sw = Stopwatch.StartNew();
            for (int frame = WarmUp; frame < Frames;)
            {
                int run = Math.Min(SampleEvery - frame % SampleEvery, Frames - frame);
                host.RunFrames(run);
                frame += run;
                if (frame % SampleEvery == 0 || frame == Frames) samples.Add(Sample(frame));
            }
            sw.Stop();

            Console.WriteLine($"headless soak, {Frames:N0} frames of autoplay on a store file ({sw.Elapsed.TotalSeconds:0} s; " +
                              $"{bot.placements:N0} placements, {bot.gamesFinished:N0} games):");
            foreach (var (frame, live, resident) in samples)
                Console.WriteLine($"  frame {frame,9:N0}: live managed heap {live,6:0.00} MB, resident {resident,6:0.0} MB");
            var (first, last) = (samples[0], samples[^1]);
            double millions = (last.frame - first.frame) / 1e6;
            Console.WriteLine($"  growth per million frames: live heap {(last.liveMb - first.liveMb) / millions:+0.00;-0.00} MB, " +
                              $"resident {(last.residentMb - first.residentMb) / millions:+0.0;-0.0} MB (target: flat, under 0.5 MB of live heap)");
        }
        finally
        {
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }

    static (int, double, double) Sample(int frame)
    {
        double live = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using var process = Process.GetCurrentProcess();
        return (frame, live, process.WorkingSet64 / 1048576.0);
    }
}
