namespace Shardkeep.Tests.Support;

/// <summary>
/// The bytes this thread allocates over a window of frames. The count the runtime keeps includes
/// the unused rest of the thread's current allocation block; a background collection running on
/// another thread can hand that rest back and add it to the count (up to 8 KiB) though the thread
/// allocated nothing. A collection just before the window empties the block, so there is no rest
/// to hand back, while every byte the game allocates in the window still counts.
/// </summary>
public static class AllocationCount
{
    /// <summary>Starts a window: call right before the frames measured, then <see cref="Since"/>.</summary>
    public static long Start()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    public static long Since(long start) => GC.GetAllocatedBytesForCurrentThread() - start;
}
