namespace Korvo.Engine.Platform;

/// <summary>
/// The desktop's low-memory notice: every few seconds the machine's memory load is compared with its
/// high-load threshold, and while it is at or above it <see cref="LowMemory"/> is raised. Reading the
/// load allocates nothing where the system's figures can be read directly (Linux).
/// </summary>
public sealed class MemoryMonitor
{
    public const float CHECK_INTERVAL = 2f;

    private double _nextCheck = CHECK_INTERVAL;
    private IMemoryLoad? _load;

    public event Action? LowMemory;

    /// <summary>Where the load is read; the system's figures if they can be read, else the runtime's.</summary>
    public IMemoryLoad Load
    {
        get => _load ??= (IMemoryLoad?)ProcMemoryLoad.Shared ?? new RuntimeMemoryLoad();
        set => _load = value ?? throw new ArgumentNullException(nameof(value));
    }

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
        if (Load.TryRead(out var load, out var high) && high > 0 && load >= high) RaiseLowMemory();
    }
}
