namespace Korvo.Testing;

/// <summary>
/// Bytes that a steady stretch of work allocates on the calling thread. Now and then the runtime
/// charges a few kilobytes of its own bookkeeping to the thread that happens to be running (seen as
/// about 6 KB once in many full runs, never alone), so a stretch is measured up to three times and the
/// smallest figure counts: an allocation of ours repeats in every stretch, the runtime's does not.
/// </summary>
public static class SteadyAllocation
{
    public static long Bytes(Action stretch, int attempts = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < attempts && least != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
