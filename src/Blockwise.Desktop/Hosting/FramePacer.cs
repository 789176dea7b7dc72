using Stopwatch = System.Diagnostics.Stopwatch;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Keeps frames at a steady rate by sleeping until each frame's deadline, without spinning the processor. The
/// deadlines are a fixed period apart, so waking a little early or late never adds up; a frame that ran past its
/// deadline starts the count afresh instead of hurrying the next ones. Where the display waits for its refresh in
/// the swap, the deadline has passed by then and nothing more is waited.
/// </summary>
sealed class FramePacer
{
    readonly long period;
    readonly long made = Stopwatch.GetTimestamp();
    long deadline, lastStart;
    float frameTime;

    public FramePacer(int framesPerSecond) { period = Stopwatch.Frequency / framesPerSecond; }

    /// <summary>
    /// Seconds between the start of the frame before and this one's, for the scene's clock; before the first frame
    /// has ended, the time since the pacer was made.
    /// </summary>
    public float FrameTime => lastStart == 0 ? Seconds(made, Stopwatch.GetTimestamp()) : frameTime;

    /// <summary>Waits for the end of the frame and starts the next one.</summary>
    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long left = deadline - now;
        if (left > 0)
        {
            // Whole milliseconds: the sleep may end up to one early, which the next deadline absorbs.
            int ms = (int)(left * 1000 / Stopwatch.Frequency);
            if (ms > 0) Thread.Sleep(ms);
            deadline += period;
        }
        else deadline = now + period;
        long start = Stopwatch.GetTimestamp();
        frameTime = Seconds(lastStart == 0 ? made : lastStart, start);
        lastStart = start;
    }

    static float Seconds(long from, long to) => (float)((to - from) / (double)Stopwatch.Frequency);
}
