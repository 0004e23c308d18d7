using System.Globalization;
using System.Runtime.InteropServices;

namespace Korvo.Engine.Platform;

/// <summary>
/// The C heap as glibc holds it: the first arena (where the main thread, the window library and the GL
/// driver allocate), the other threads' arenas, and the large pieces it maps on their own (textures, window
/// buffers); for each, what it took from the system and what of that is free. Read from glibc's own report
/// (malloc_info), for the memory account at the end of a run, not per frame.
/// </summary>
public readonly record struct NativeHeapArenas(long MainHeld, long MainFree, int Arenas, long ArenasHeld, long ArenasFree, int Mapped, long MappedBytes)
{
    /// <summary>Reads this process's report; false where the C library gives none (not glibc).</summary>
    public static unsafe bool TryReadOwn(out NativeHeapArenas arenas)
    {
        arenas = default;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "malloc_info", out var info) || !NativeLibrary.TryGetExport(libc, "open_memstream", out var open)
            || !NativeLibrary.TryGetExport(libc, "fclose", out var close) || !NativeLibrary.TryGetExport(libc, "free", out var free))
            return false;
        byte* text = null;
        nuint length = 0;
        var stream = ((delegate* unmanaged<byte**, nuint*, nint>)open)(&text, &length);
        if (stream == 0) return false;
        var written = ((delegate* unmanaged<int, nint, int>)info)(0, stream);
        ((delegate* unmanaged<nint, int>)close)(stream);
        try
        {
            if (written != 0 || text is null) return false;
            return TryParse(Marshal.PtrToStringUTF8((nint)text, (int)length), out arenas);
        }
        finally { ((delegate* unmanaged<void*, void>)free)(text); }
    }

    /// <summary>
    /// Reads malloc_info's text: each &lt;heap nr="N"&gt; block's current system size and its free pieces (fast and
    /// rest), heap 0 being the first arena; after the blocks, the totals' count and size of mapped pieces.
    /// </summary>
    public static bool TryParse(string report, out NativeHeapArenas arenas)
    {
        arenas = default;
        long mainHeld = 0, mainFree = 0, othersHeld = 0, othersFree = 0;
        var others = 0;
        var seenMain = false;
        var at = 0;
        var afterHeaps = 0;
        while ((at = report.IndexOf("<heap nr=\"", afterHeaps, StringComparison.Ordinal)) >= 0)
        {
            var end = report.IndexOf("</heap>", at, StringComparison.Ordinal);
            if (end < 0) return false;
            var block = report.AsSpan(at, end - at);
            var main = block.StartsWith("<heap nr=\"0\"");
            var held = size(block, "<system type=\"current\"");
            var free = size(block, "<total type=\"fast\"") + size(block, "<total type=\"rest\"");
            if (main) { mainHeld = held; mainFree = free; seenMain = true; }
            else { others++; othersHeld += held; othersFree += free; }
            afterHeaps = end;
        }
        if (!seenMain) return false;
        var totals = report.AsSpan(afterHeaps);
        var mapped = totals.IndexOf("<total type=\"mmap\"");
        var count = mapped < 0 ? 0 : attribute(totals[mapped..], "count");
        arenas = new NativeHeapArenas(mainHeld, mainFree, others, othersHeld, othersFree, (int)count, size(totals, "<total type=\"mmap\""));
        return true;
    }

    /// <summary>The size attribute of the first element that starts with <paramref name="element"/>; 0 where there is none.</summary>
    private static long size(ReadOnlySpan<char> text, string element)
    {
        var at = text.IndexOf(element);
        return at < 0 ? 0 : attribute(text[at..], "size");
    }

    private static long attribute(ReadOnlySpan<char> element, string name)
    {
        var close = element.IndexOf('>');
        if (close > 0) element = element[..close];
        var at = element.IndexOf(" " + name + "=\"");
        if (at < 0) return 0;
        var value = element[(at + name.Length + 3)..];
        var quote = value.IndexOf('"');
        return quote > 0 && long.TryParse(value[..quote], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
