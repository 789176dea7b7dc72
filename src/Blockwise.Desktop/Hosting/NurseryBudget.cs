namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Keeps the garbage the process holds small. The runtime sizes its young generation from the processor's
/// cache (about 25 MB on a processor with a 32 MB cache) and collects only once that much is allocated, so a game
/// that allocates a little every frame would hold that much memory for nothing; and the large scratch rasters of
/// the picture painter are only freed by a full collection, which the runtime runs rarely. So the young
/// generation is collected after every few megabytes (a fraction of a millisecond: little of it is alive),
/// and a full collection runs in the background after a few tens of megabytes.
/// </summary>
sealed class NurseryBudget
{
    public const long YoungBudget = 2L << 20, FullBudget = 24L << 20;
    long youngMark, fullMark;
    int youngCount, fullCount;

    public NurseryBudget()
    {
        youngMark = fullMark = GC.GetTotalAllocatedBytes();
        youngCount = GC.CollectionCount(0);
        fullCount = GC.CollectionCount(2);
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void AfterFrame()
    {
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
}
