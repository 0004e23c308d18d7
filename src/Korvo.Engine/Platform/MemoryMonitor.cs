namespace Korvo.Engine.Platform;

/// <summary>
/// The desktop's low-memory notice: every few seconds the runtime's memory load is compared with its
/// high-load threshold, and while it is at or above it <see cref="LowMemory"/> is raised.
/// </summary>
public sealed class MemoryMonitor
{
    public const float CHECK_INTERVAL = 2f;

    private double _nextCheck = CHECK_INTERVAL;

    public event Action? LowMemory;

    /// <summary>Raises the notice as the platform would (tests, and a user's "free memory" command).</summary>
    public void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>Frees what nothing refers to any more, compacting the large-object heap once.</summary>
    public static void FreeUnreferenced()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    internal void Poll(double realTime)
    {
        if (realTime < _nextCheck || LowMemory is null) return;
        _nextCheck = realTime + CHECK_INTERVAL;
        var info = GC.GetGCMemoryInfo();
        if (info.HighMemoryLoadThresholdBytes > 0 && info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes) RaiseLowMemory();
    }
}
