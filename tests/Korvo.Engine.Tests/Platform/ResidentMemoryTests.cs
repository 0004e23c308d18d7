/*
 * Checks the code that explains where a process's memory goes, along with the reading of thread
 * names and process start times. Literal kernel and glibc reports are parsed first, so every
 * expected number can be worked out from the text above it. On Linux, two further tests read the
 * running process itself and can only assert loose bounds. ResidentMemory sorts mappings by owner
 * or by file, NativeHeapArenas splits the C heap, ThreadNames groups threads by pool, and ProcStat
 * finds the start time.
 */
using Korvo.Engine.Platform;

namespace Korvo.Engine.Tests.Platform;

public sealed class ResidentMemoryTests
{
    /// <summary>
    /// A path prefix: files under it count as RuntimeFiles. The web framework's folder lies beside
    /// it rather than below it, and its files are counted apart as WebFiles.
    /// </summary>
    private const string RUNTIME = "/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/";
    private const string APP = "/opt/korvo/";

    /// <summary>One mapping of each kind, with the counts the kernel lists under each (only Rss is summed).</summary>
    private static readonly string[] Smaps =
    [
        "55c53e0ed000-55c540432000 rw-p 00000000 00:00 0                          [heap]",
        "Size:              35092 kB",
        "Rss:               33280 kB",
        "Pss:               33280 kB",
        "AnonHugePages:         0 kB",
        "7f825e800000-7f825ed80000 rw-p 00000000 00:00 0 ",
        "Rss:                5570 kB",
        "Anonymous:          5570 kB",
        "7f8260000000-7f8260400000 r-xs 00000000 00:01 1029                       /memfd:doublemapper (deleted)",
        "Rss:                4096 kB",
        "7f8261000000-7f8261100000 rw-s 00200000 00:01 1029                       /memfd:doublemapper (deleted)",
        "Rss:                1024 kB",
        "7f8262000000-7f8262d00000 r--p 00000000 08:01 5551                       " + RUNTIME + "System.Private.CoreLib.dll",
        "Rss:               13312 kB",
        "7f8263000000-7f8263200000 r--s 00000000 08:01 5552                       /usr/share/dotnet/shared/Microsoft.AspNetCore.App/10.0.12/Microsoft.AspNetCore.Server.Kestrel.Core.dll",
        "Rss:                2253 kB",
        "7f8264000000-7f8267600000 r-xp 00000000 08:01 5553                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
        "Rss:               55296 kB",
        "7f8268000000-7f8268800000 r-xp 00000000 08:01 5554                       /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
        "Rss:                8499 kB",
        "7f8269000000-7f8269100000 r--p 00000000 08:01 5555                       " + APP + "Korvo.dll",
        "Rss:                 716 kB",
        "7f826a000000-7f826a100000 r--p 00000000 08:01 5556                       " + APP + "assets/fonts/My Font Bold.ttf",
        "Rss:                 100 kB",
        "7f826b000000-7f826b180000 r-xp 00000000 08:01 5557                       /usr/lib/x86_64-linux-gnu/libc.so.6",
        "Rss:                1536 kB",
        "7ffc1e2a0000-7ffc1e2c1000 rw-p 00000000 00:00 0                          [stack]",
        "Rss:                 132 kB",
        "VmFlags: rd wr mr mw me gd ac",
    ];

    [Fact]
    public void Each_mapping_counts_for_its_owner_and_the_owners_add_up_to_the_whole()
    {
        var m = ResidentMemory.Parse(Smaps, RUNTIME, APP);

        Assert.Equal(33280L * 1024, m.Heap);
        // The unnamed mapping and the stack are counted together: 5570 + 132 = 5702 kB.
        Assert.Equal((5570L + 132) * 1024, m.Anonymous);
        // The doublemapper mappings hold generated code. They look like files in the listing but
        // count as Code, and both the executable and the writable view are added.
        Assert.Equal((4096L + 1024) * 1024, m.Code);
        Assert.Equal(13312L * 1024, m.RuntimeFiles);
        Assert.Equal(2253L * 1024, m.WebFiles);
        Assert.Equal((55296L + 8499) * 1024, m.DriverFiles);
        Assert.Equal((716L + 100) * 1024, m.AppFiles);
        Assert.Equal(1536L * 1024, m.OtherFiles);
        // Adds up the Rss lines independently of the parser, 125814 kB in all. A mapping that was
        // dropped or counted under two owners would break the equality.
        var every = Smaps.Where(l => l.StartsWith("Rss:", StringComparison.Ordinal)).Sum(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024);
        Assert.Equal(every, m.Heap + m.Anonymous + m.Code + m.RuntimeFiles + m.WebFiles + m.DriverFiles + m.AppFiles + m.OtherFiles);
    }

    [Fact]
    public void Each_file_is_counted_once_by_name_over_all_its_pieces_and_nothing_anonymous_is_a_file()
    {
        // A second mapping of Korvo.dll, so that one file name has two pieces to merge.
        var listing = Smaps.Concat([
            "7f826c000000-7f826c100000 r-xp 00001000 08:01 5555                       " + APP + "Korvo.dll",
            "Rss:                 300 kB",
        ]);

        var files = ResidentMemory.ByFile(listing);

        // Largest first: libLLVM leads with 55296 kB, and Korvo.dll comes after libc with 716 +
        // 300 = 1016 against 1536. The font shows that a path may contain spaces, so a name cannot
        // be taken as the last space-separated word. The heap, the stack and the memfd mappings
        // are left out.
        Assert.Equal(["libLLVM-15.so.1", "System.Private.CoreLib.dll", "swrast_dri.so", "Microsoft.AspNetCore.Server.Kestrel.Core.dll",
            "libc.so.6", "Korvo.dll", "My Font Bold.ttf"], files.Select(f => f.Key));
        Assert.Equal((716L + 300) * 1024, files.Single(f => f.Key == "Korvo.dll").Value);
        var m = ResidentMemory.Parse(listing, RUNTIME, APP);
        // The two views must agree: the files by name add up to the five file owners of Parse,
        // which leaves out Heap, Anonymous and Code.
        Assert.Equal(m.RuntimeFiles + m.WebFiles + m.DriverFiles + m.AppFiles + m.OtherFiles, files.Sum(f => f.Value));
    }

    /// <summary>
    /// Trailing digits become "#" only when a separator such as "-" or "$" stands before them and
    /// some name stands before that. This is why "-12" stays as it is while "llvmpipe-14" joins
    /// "llvmpipe-#".
    /// </summary>
    [Theory]
    [InlineData("llvmpipe-0", "llvmpipe-#")]
    [InlineData("llvmpipe-14", "llvmpipe-#")]
    [InlineData("dotnet:disk$0", "dotnet:disk$#")]
    [InlineData(".NET TP Worker", ".NET TP Worker")]
    [InlineData("dotnet", "dotnet")]
    // A number that is the whole name or not after a separator is part of the name.
    [InlineData("worker2", "worker2")]
    [InlineData("-12", "-12")]
    [InlineData("1234", "1234")]
    public void Numbered_threads_of_one_pool_share_a_name(string comm, string pool) => Assert.Equal(pool, ThreadNames.Pool(comm));

    /// <summary>glibc's report, cut to two arenas: the first arena's sizes hold a "total" of their own that is no free count.</summary>
    private const string MALLOC_INFO = """
        <malloc version="1">
        <heap nr="0">
        <sizes>
          <size from="33" to="33" total="1287" count="39"/>
          <unsorted from="4113" to="4113" total="4113" count="1"/>
        </sizes>
        <total type="fast" count="3" size="96"/>
        <total type="rest" count="173" size="5033164"/>
        <system type="current" size="33136640"/>
        <system type="max" size="33136640"/>
        <aspace type="total" size="33136640"/>
        <aspace type="mprotect" size="33136640"/>
        </heap>
        <heap nr="1">
        <sizes>
        </sizes>
        <total type="fast" count="0" size="0"/>
        <total type="rest" count="1" size="131408"/>
        <system type="current" size="135168"/>
        <system type="max" size="135168"/>
        <aspace type="total" size="135168"/>
        <aspace type="mprotect" size="135168"/>
        <aspace type="subheaps" size="1"/>
        </heap>
        <heap nr="2">
        <sizes>
        </sizes>
        <total type="fast" count="11" size="784"/>
        <total type="rest" count="218" size="44457"/>
        <system type="current" size="1376256"/>
        <system type="max" size="1376256"/>
        <aspace type="total" size="1376256"/>
        <aspace type="mprotect" size="1376256"/>
        <aspace type="subheaps" size="1"/>
        </heap>
        <total type="fast" count="14" size="880"/>
        <total type="rest" count="392" size="5209029"/>
        <total type="mmap" count="4" size="10493952"/>
        <system type="current" size="34648064"/>
        <system type="max" size="34648064"/>
        <aspace type="total" size="34648064"/>
        <aspace type="mprotect" size="34648064"/>
        </malloc>
        """;

    [Fact]
    public void The_C_heap_report_reads_as_its_first_arena_the_others_and_the_pieces_mapped_alone()
    {
        Assert.True(NativeHeapArenas.TryParse(MALLOC_INFO, out var a));

        // In order: the first arena's held and free bytes, the count of other arenas with their
        // held and free bytes, then the count and bytes of the blocks mapped alone. Free is "fast"
        // plus "rest", so the first arena has 96 + 5033164 = 5033260. The report's closing totals
        // agree: 5033260 + 176649 free in the others is 880 + 5209029.
        Assert.Equal(new NativeHeapArenas(33136640, 96 + 5033164, 2, 135168 + 1376256, 131408 + 784 + 44457, 4, 10493952), a);
        // A report with no arena, or one cut off before its first arena closes, gives false rather
        // than a partial result.
        Assert.False(NativeHeapArenas.TryParse("<malloc version=\"1\">\n</malloc>", out _));
        Assert.False(NativeHeapArenas.TryParse(MALLOC_INFO[..MALLOC_INFO.IndexOf("</heap>", StringComparison.Ordinal)], out _));
    }

    [Fact]
    public void This_process_has_its_runtime_files_and_code_counted()
    {
        if (!OperatingSystem.IsLinux()) return;

        var m = ResidentMemory.ReadOwn();

        // The real figures vary from run to run, so only a floor of 1 MiB is asked of each group,
        // and the measured value is put in the failure message.
        Assert.True(m.RuntimeFiles > 1024 * 1024, $"runtime files {m.RuntimeFiles}");
        Assert.True(m.Heap + m.Anonymous + m.Code > 1024 * 1024, $"private {m.Heap + m.Anonymous + m.Code}");
        Assert.True(NativeHeap.TryReadUsage(out var inUse, out var held));
        Assert.InRange(inUse, 1, held);
        Assert.True(NativeHeapArenas.TryReadOwn(out var arenas));
        // At least one byte of the first arena must be in use, so its free bytes stay below the
        // bytes it holds.
        Assert.InRange(arenas.MainFree, 0, arenas.MainHeld - 1);
        // The runtime has a single finalizer thread, and its name has no trailing number, so it
        // appears unchanged with a count of one.
        Assert.Contains(ThreadNames.CountOwn(), t => t.Key == ".NET Finalizer" && t.Value == 1);
    }
}

/// <summary>
/// Checks ProcStat, which takes a process's start time from the text of /proc/&lt;pid&gt;/stat.
/// </summary>
public sealed class ProcStatTests
{
    /// <summary>
    /// The name is field 2, so counting begins with the state letter as field 3, and field 22 is
    /// the 20th value after the closing parenthesis. In the first case that is 8812345. A line with
    /// too few fields, or with no parenthesised name, gives -1.
    /// </summary>
    [Theory]
    [InlineData("4881 (dotnet) S 1 4881 4881 0 -1 4194560 9126 0 0 0 41 12 0 0 20 0 51 0 8812345 3620024320 55324 18446744073709551615", 8812345)]
    // A command's name may hold spaces and parentheses: only the last ")" ends it.
    [InlineData("77 (a (b) c) R 1 77 77 0 -1 4194560 1 0 0 0 0 0 0 0 20 0 1 0 1234 0 0 0", 1234)]
    [InlineData("77 (cut short) R 1 77", -1)]
    [InlineData("no name here", -1)]
    public void The_start_is_the_22nd_field_counted_after_the_name(string stat, long ticks) =>
        Assert.Equal(ticks, ProcStat.StartTicks(stat));

    [Fact]
    public void This_process_started_a_moment_ago_by_its_own_clock()
    {
        if (!OperatingSystem.IsLinux()) return;
        var byProc = ProcStat.MillisecondsSinceStart();
        var byRuntime = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // The same record read two ways (the runtime's through the boot time, to the second at worst); a wrong
        // field would be off by the machine's whole uptime or more.
        Assert.InRange(byProc, byRuntime - 1500, byRuntime + 1500);
    }
}
