namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Keeps the memory the process holds for nothing small.
/// <list type="bullet">
/// <item>The runtime sizes its young generation from the processor's cache (about 25 MB on a processor with a
/// 32 MB cache) and collects only once that much is allocated, so a game that allocates a little every frame
/// would hold that much for nothing: the young generation is collected after every 2 MB instead (a fraction of a
/// millisecond, since little of it is alive), and a full collection runs in the background after 24 MB.</item>
/// <item>The C allocator keeps the pages the graphics driver and the painters free; every ten seconds they go back to
/// the system (under a millisecond), and after each of the first frames, which paint most.</item>
/// </list>
/// </summary>
sealed class MemoryBudget
{
    public const long YoungBudget = 2L << 20, FullBudget = 24L << 20;
    const int TrimEveryFrames = 600, StartFrames = 30;
    long youngMark, fullMark;
    int youngCount, fullCount, frames;

    public MemoryBudget()
    {
        youngMark = fullMark = GC.GetTotalAllocatedBytes();
        youngCount = GC.CollectionCount(0);
        fullCount = GC.CollectionCount(2);
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void AfterFrame()
    {
        // The first frames paint most pictures, on many threads: their scratch goes back every frame of the start.
        if (++frames % TrimEveryFrames == 0 || frames <= StartFrames) NativeMemory.Trim();
        long allocated = GC.GetTotalAllocatedBytes();
        // Whatever the runtime collected by itself counts as done.
        if (GC.CollectionCount(2) != fullCount) { fullCount = GC.CollectionCount(2); fullMark = allocated; }
        if (GC.CollectionCount(0) != youngCount) { youngCount = GC.CollectionCount(0); youngMark = allocated; }

        if (allocated - fullMark >= FullBudget)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            fullMark = youngMark = allocated;
        }
        else if (allocated - youngMark >= YoungBudget)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            youngMark = allocated;
        }
        youngCount = GC.CollectionCount(0);
        fullCount = GC.CollectionCount(2);
    }

    /// <summary>Collects all garbage, compacting, and returns the free memory of both heaps to the system.</summary>
    public static void HandBack()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.Trim();
    }
}
