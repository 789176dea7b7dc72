using Blockwise.Desktop.Art;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Blockwise.Desktop.Hosting;

/// <summary>Time spent in the scene tick and in building the frame (before the swap waits for the display).</summary>
sealed class FrameStats
{
    readonly List<double> tick = new(), draw = new();
    readonly List<bool> shown = new();
    long peakCommitted;
    int drawn;
    readonly List<(int frame, long live, long resident)> flat = new();

    /// <summary>
    /// The live heap (after a full collection) and the resident memory: first once the start is over (every
    /// picture painted, the start's garbage handed back), then now and then to compare with.
    /// </summary>
    public void SampleLiveMemory(int frame) => flat.Add((frame, GC.GetTotalMemory(forceFullCollection: true), NativeMemory.Resident().resident));

    /// <summary>Whether the live memory was first taken, so that later samples follow.</summary>
    public bool SamplingLiveMemory => flat.Count > 0;

    /// <summary>Samples the managed heap now and then; cheap enough for every frame but needed only once a second.</summary>
    public void SampleMemory()
    {
        peakCommitted = Math.Max(peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    /// <param name="wasDrawn">Whether the frame was drawn, or skipped as the picture on screen already.</param>
    public void Add(long tickStart, long tickEnd, long drawEnd, bool wasDrawn)
    {
        if (wasDrawn) drawn++;
        shown.Add(wasDrawn);
        tick.Add(Stopwatch.GetElapsedTime(tickStart, tickEnd).TotalMilliseconds);
        draw.Add(Stopwatch.GetElapsedTime(tickEnd, drawEnd).TotalMilliseconds);
    }

    /// <summary>
    /// Every frame's tick and draw, in milliseconds, and whether it was drawn (1) or skipped as unchanged (0):
    /// "frame tick draw drawn", one frame a line.
    /// </summary>
    public void WriteLog(string path, Action<string> warn)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllLines(full, tick.Select((t, i) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{i + 1} {t:0.000} {draw[i]:0.000} {(shown[i] ? 1 : 0)}")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"the frame log was not written to '{path}': {e.Message}");
        }
    }

    public string Report(SpriteCache cache)
    {
        if (tick.Count == 0) return "no frames";
        // The first frame paints most pictures; the rest show the steady cost.
        var steadyTick = tick.Skip(1).DefaultIfEmpty(0).ToList();
        var steadyDraw = draw.Skip(1).DefaultIfEmpty(0).ToList();
        var memory = NativeMemory.Resident();
        var heap = GC.GetGCMemoryInfo();
        return $"frames {tick.Count} (drawn {drawn}): tick median {Median(steadyTick):0.00} ms, draw median {Median(steadyDraw):0.00} ms " +
               $"(max {steadyDraw.Max():0.00}); first frame tick {tick[0]:0.0} ms, draw {draw[0]:0.0} ms; " +
               $"pictures painted {cache.Painted} in {cache.PaintMilliseconds:0} ms, cached {cache.Count} ({cache.TextureBytes / 1048576.0:0.0} MB); " +
               $"managed heap {heap.HeapSizeBytes / 1048576.0:0.0} MB (peak committed {peakCommitted / 1048576.0:0.0} MB); " +
               $"resident {memory.resident / 1048576.0:0.0} MB, peak {memory.peak / 1048576.0:0.0} MB; " + Settled() + "slowest: " +
               string.Join(", ", cache.PaintLog.OrderByDescending(p => p.ms).Take(5).Select(p => $"{p.what} {p.w}x{p.h} {p.ms:0} ms"));
    }

    // A game that keeps something per frame shows it here: the live heap and resident memory climb.
    string Settled()
    {
        if (flat.Count == 0) return "";
        var samples = flat.ToList();
        if (samples[^1].frame != tick.Count) samples.Add((tick.Count, GC.GetTotalMemory(forceFullCollection: true), NativeMemory.Resident().resident));
        return "live managed / resident from the end of the start: " +
               string.Join(", ", samples.Select(m => $"frame {m.frame} {m.live / 1048576.0:0.00} / {m.resident / 1048576.0:0.0} MB")) + "; ";
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
