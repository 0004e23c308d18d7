using System.Globalization;

namespace Korvo.Engine.Platform;

/// <summary>
/// The finer lines of a memory account, in the same words for the app and for a plain program it is set
/// beside: each mapped file's resident MiB ("memory-file 13.02 System.Private.CoreLib.dll"), each thread
/// name's count ("memory-thread 6 .NET TP Worker") and the C heap by arena ("memory-c-heap main-held …").
/// </summary>
public static class MemoryDetailLines
{
    /// <summary>Files under this many bytes resident are left out: dozens of them add up to less than one MiB.</summary>
    private const long SMALLEST_FILE = 16 * 1024;

    /// <summary>The lines for a process's smaps listing, with its threads and C heap read now.</summary>
    public static IEnumerable<string> Of(IEnumerable<string> smaps)
    {
        foreach (var (name, bytes) in ResidentMemory.ByFile(smaps))
            if (bytes >= SMALLEST_FILE)
                yield return string.Create(CultureInfo.InvariantCulture, $"memory-file {bytes / 1048576.0:F2} {name}");
        foreach (var (name, count) in ThreadNames.CountOwn())
            yield return string.Create(CultureInfo.InvariantCulture, $"memory-thread {count} {name}");
        if (NativeHeapArenas.TryReadOwn(out var a))
            yield return string.Create(CultureInfo.InvariantCulture,
                $"memory-c-heap main-held {mib(a.MainHeld)} main-free {mib(a.MainFree)} arenas {a.Arenas} arenas-held {mib(a.ArenasHeld)} " +
                $"arenas-free {mib(a.ArenasFree)} mapped-count {a.Mapped} mapped {mib(a.MappedBytes)}");
    }

    private static string mib(long bytes) => (bytes / 1048576.0).ToString("F2", CultureInfo.InvariantCulture);
}
