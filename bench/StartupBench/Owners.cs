using System.Globalization;

namespace Korvo.StartupBench;

/// <summary>
/// The app's memory line ("memory peak-rss 213.3 rss … threads 50 …") as its owners, beside the plain window's line
/// of the same keys.
/// </summary>
internal static class Owners
{
    // The line's own names, with what each holds. The resident ones add up to the resident size (rss); the
    // counted ones (managed heap, C heap in use, textures, meshes) are what lies within them.
    private static readonly (string Key, string Name)[] Resident =
    [
        ("files-gl-driver", "GL driver's code (LLVM, the software renderer, GL libraries), mapped"),
        ("files-runtime", "the runtime's libraries and compiled framework, mapped"),
        ("rss-heap", "C heap, first arena (resident)"),
        ("rss-anonymous", "other private memory: managed heap, C heap's other arenas and large pieces, stacks"),
        ("code", "the runtime's double-mapped memory: type data of every type loaded, stubs, compiled methods"),
        ("files-other", "other system libraries (C, C++, X, SQLite), mapped"),
        ("files-web", "the embedded services' web framework, mapped"),
        ("files-app", "the app's own assemblies, native libraries and assets, mapped"),
    ];

    private static readonly (string Key, string Name)[] Counted =
    [
        ("c-heap-in-use", "C heap in use (GL driver's textures, buffers and programs; Raylib; SQLite)"),
        ("managed-committed", "managed heap"),
        ("textures-3d", "3D textures on the card"),
        ("textures-interface", "interface textures and glyph atlases on the card"),
        ("meshes", "meshes on the card"),
    ];

    /// <summary>
    /// The app's owners beside the plain window's (its memory line read by the same rules, where it has one),
    /// and the difference, largest difference first: where the memory above the plain window lies.
    /// </summary>
    public static IEnumerable<string> Describe(string memory, string? plainMemory = null)
    {
        var app = parse(memory);
        var plain = plainMemory is null ? null : parse(plainMemory);
        string plainColumns(string key) => plain is null ? "" : plain(key) is { } p ? $"{p,8:F1} {app(key) - p,8:+0.0;-0.0;0.0}" : $"{"-",8} {"",8}";
        if (plain is not null) yield return $"{"Korvo",6}  {"plain",8} {"Korvo −",8}  (the plain window's run of the same round)";
        var resident = Resident.Select(o => (o.Key, o.Name, Mib: app(o.Key))).Where(o => o.Mib is not null)
            .OrderByDescending(o => plain?.Invoke(o.Key) is { } p ? o.Mib - p : o.Mib).ToList();
        foreach (var (key, name, mib) in resident)
            yield return $"{mib,6:F1}  {plainColumns(key)}  {name}";
        if (plain is not null && app("rss") is { } rss && plain("rss") is { } plainRss)
            yield return $"{rss,6:F1}  {plainRss,8:F1} {rss - plainRss,8:+0.0;-0.0;0.0}  resident at the end, all owners";
        yield return "  within them:";
        foreach (var (key, name, mib) in Counted.Select(o => (o.Key, o.Name, Mib: app(o.Key))).Where(o => o.Mib is not null).OrderByDescending(o => o.Mib))
            yield return $"{mib,6:F1}  {plainColumns(key)}  {name}";
        if (app("threads") is { } threads)
            yield return $"{threads,6:F0}  {(plain?.Invoke("threads") is { } t ? $"{t,8:F0} {threads - t,8:+0;-0;0}" : "")}  threads";
    }

    private static Func<string, double?> parse(string memory)
    {
        var parts = memory.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return key =>
        {
            var at = Array.IndexOf(parts, key);
            return at >= 0 && at + 1 < parts.Length && double.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
        };
    }
}
