using System.Globalization;

namespace Korvo.StartupBench;

/// <summary>The app's memory line ("memory peak-rss 213.3 rss … threads 50 …") as its owners, largest first.</summary>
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
        ("code", "the runtime's compiled methods and stubs"),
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

    public static IEnumerable<string> Describe(string memory)
    {
        var parts = memory.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double? value(string key)
        {
            var at = Array.IndexOf(parts, key);
            return at >= 0 && at + 1 < parts.Length && double.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
        }
        foreach (var (key, name, mib) in Resident.Select(o => (o.Key, o.Name, value(o.Key))).Where(o => o.Item3 is not null).OrderByDescending(o => o.Item3))
            yield return $"{mib,6:F1}  {name}";
        yield return "  within them:";
        foreach (var (key, name, mib) in Counted.Select(o => (o.Key, o.Name, value(o.Key))).Where(o => o.Item3 is not null).OrderByDescending(o => o.Item3))
            yield return $"{mib,6:F1}  {name}";
    }
}
