namespace Korvo.Engine.Platform;

/// <summary>
/// The desktop's low-memory notice: every few seconds the machine's memory load is compared with its
/// high-load threshold, and while it is at or above it <see cref="LowMemory"/> is raised. Reading the
/// load allocates nothing where the system's figures can be read directly (Linux).
/// </summary>
public sealed class MemoryMonitor
{
    public const float CHECK_INTERVAL = 2f;

    /// <summary>
    /// Real seconds after a scene was loaded (its put-off work done) at which its leftovers are given back:
    /// once it is built, and once more after its first answers from the network and the user's first clicks.
    /// </summary>
    public static readonly double[] SettleDelays = [0.25, 3.0];

    private double _loadedAt = double.NaN;
    private int _scenesLoaded;
    private int _nextSettle = int.MaxValue;
    private double _lastRealTime;

    /// <summary>
    /// Gives the memory that building a scene used (parsed data, temporary buffers, the scene before it) back
    /// to the system once the scene has settled: one compacting collection and a trim of the C heap, about
    /// 15 ms once per scene. Without it the runtime keeps its start-up allocation budget committed for the
    /// whole run. A scene that replaces another also gives back, as soon as it is built and before its first
    /// frame sends its pictures and meshes to the card, what the scene before it and the build left (a few
    /// milliseconds): else those leftovers and the new scene's uploads stack up into the run's peak.
    /// Off unless the host asks (tests keep their frames free of full collections).
    /// Times are the engine's real time (<see cref="SettleDelays"/>).
    /// </summary>
    public bool SettleAfterSceneLoads { get; set; }

    /// <summary>How many times leftovers were given back this run.</summary>
    public int SettleCount { get; private set; }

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

    internal void SceneLoaded()
    {
        if (!SettleAfterSceneLoads) return;
        if (_scenesLoaded++ > 0)
        {
            FreeUnreferenced();
            SettleCount++;
        }
        _loadedAt = _lastRealTime;
        _nextSettle = 0;
    }

    internal void Poll(double realTime, bool laterWorkPending)
    {
        _lastRealTime = realTime;
        if (_nextSettle < SettleDelays.Length && !laterWorkPending && realTime >= _loadedAt + SettleDelays[_nextSettle])
        {
            _nextSettle++;
            FreeUnreferenced();
            NativeHeap.Trim();
            SettleCount++;
        }
        if (realTime < _nextCheck || LowMemory is null) return;
        _nextCheck = realTime + CHECK_INTERVAL;
        if (Load.TryRead(out var load, out var high) && high > 0 && load >= high) RaiseLowMemory();
    }
}

/// <summary>The C library's heap, where the window library and the GL driver allocate.</summary>
public static class NativeHeap
{
    private static readonly unsafe delegate* unmanaged<nuint, int> _trim = findTrim();

    private static readonly unsafe delegate* unmanaged<MallocInfo> _info = findExport<MallocInfo>("mallinfo2");

    /// <summary>Returns the heap's free pages to the system where the C library can (glibc); elsewhere nothing.</summary>
    public static unsafe bool Trim() => _trim is not null && _trim(0) != 0;

    /// <summary>
    /// The bytes the heap's callers hold (in use) and the bytes it has taken from the system (held, free
    /// pieces among them), from glibc's own count over all its arenas; false where it cannot be read.
    /// </summary>
    public static unsafe bool TryReadUsage(out long inUse, out long held)
    {
        inUse = held = 0;
        if (_info is null) return false;
        var info = _info();
        inUse = (long)(info.uordblks + info.hblkhd);
        held = (long)(info.arena + info.hblkhd);
        return true;
    }

    /// <summary>glibc's struct mallinfo2: ten counts of bytes or pieces, in this order.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    private static unsafe delegate* unmanaged<T> findExport<T>(string name) where T : unmanaged
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return System.Runtime.InteropServices.NativeLibrary.TryGetExport(libc, name, out var export) ? (delegate* unmanaged<T>)export : null;
    }

    private static unsafe delegate* unmanaged<nuint, int> findTrim()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return System.Runtime.InteropServices.NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)
            ? (delegate* unmanaged<nuint, int>)trim
            : null;
    }
}
