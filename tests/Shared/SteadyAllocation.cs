namespace Korvo.Testing;

/// <summary>
/// Bytes that a stretch of work allocates on the calling thread, counted so that only the work's own
/// allocations show.
/// </summary>
/// <remarks>
/// The runtime counts a thread's allocations as what its allocation buffers held minus what is left of the
/// current one. A collection that another thread sets off (another test in the same process, a worker)
/// takes the buffer back, and then counts its unused rest as allocated: a stretch that allocates nothing
/// can read as up to one buffer, about 8 KB, now and then and more often under load. So the stretch begins
/// with the buffer handed back by a young collection on this thread: work that allocates nothing never takes
/// a new buffer, so no other thread's collection can charge it anything, and work that allocates is counted
/// at least what it allocated. One stretch, one figure: an allocation that happens only once still counts.
/// </remarks>
public static class SteadyAllocation
{
    public static long Bytes(Action stretch)
    {
        GC.Collect(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        stretch();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The bytes that one run of work which allocates by design (held to a budget, not to nothing) allocates,
    /// on average over <paramref name="runs"/> runs. Such work holds a buffer while it runs, so a pause of the
    /// runtime's threads during a run (a collection, or the runtime's own bookkeeping for another thread) may
    /// charge it the buffer's unused rest. A run that a pause overlapped is not counted, whatever it read, and
    /// another run takes its place; a run without a pause is counted exactly.
    /// </summary>
    public static long BytesPerRun(Action run, int runs)
    {
        long total = 0;
        var counted = 0;
        for (var tried = 0; counted < runs; tried++)
        {
            if (tried == runs * 4) throw new InvalidOperationException($"The runtime paused during {tried - counted} of {tried} runs: too few were left to count.");
            var paused = GC.GetTotalPauseDuration();
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.GetTotalPauseDuration() != paused) continue;
            total += bytes;
            counted++;
        }
        return total / runs;
    }
}
