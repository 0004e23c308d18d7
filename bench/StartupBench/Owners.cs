/*
 * Turns the memory accounts that the app and the plain window print as text into report lines that
 * set the two side by side. Describe works on the single memory line of keys and values,
 * DescribeFiner on the detail lines for files, threads and the C heap, and DescribePrivate on both
 * kinds together. The small readers at the end do the parsing: parse and cHeap give a lookup that
 * answers null for a missing key, files and threads give dictionaries. The public methods are
 * iterators, so nothing is read until the caller enumerates them, and they share no changing
 * state.
 */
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

    /// <summary>
    /// These overlap the resident owners, so they are listed apart and never added to them. A key
    /// missing from the app's line drops its row; one missing only from the plain window's line
    /// shows a dash.
    /// </summary>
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
        // Gives nothing without a plain line, a dash and blanks of the same width where the plain
        // line lacks the key, and otherwise the plain value with the signed difference: 80.0
        // against 62.5 gives 62.5 and +17.5. Callers pass only keys that the app's line has.
        string plainColumns(string key) => plain is null ? "" : plain(key) is { } p ? $"{p,8:F1} {app(key) - p,8:+0.0;-0.0;0.0}" : $"{"-",8} {"",8}";
        if (plain is not null) yield return $"{"Korvo",6}  {"plain",8} {"Korvo −",8}  (the plain window's run of the same round)";
        // An owner the plain window does not report is ranked by its full size, as if the plain
        // figure were zero. So 12 MiB with no counterpart comes before 40 MiB against 35, which
        // ranks as 5.
        var resident = Resident.Select(o => (o.Key, o.Name, Mib: app(o.Key))).Where(o => o.Mib is not null)
            .OrderByDescending(o => plain?.Invoke(o.Key) is { } p ? o.Mib - p : o.Mib).ToList();
        foreach (var (key, name, mib) in resident)
            yield return $"{mib,6:F1}  {plainColumns(key)}  {name}";
        // The total needs the resident size from both lines and is left out when either lacks it.
        if (plain is not null && app("rss") is { } rss && plain("rss") is { } plainRss)
            yield return $"{rss,6:F1}  {plainRss,8:F1} {rss - plainRss,8:+0.0;-0.0;0.0}  resident at the end, all owners";
        yield return "  within them:";
        // Ranked by the app's own size, not by the difference as the resident owners are.
        foreach (var (key, name, mib) in Counted.Select(o => (o.Key, o.Name, Mib: app(o.Key))).Where(o => o.Mib is not null).OrderByDescending(o => o.Mib))
            yield return $"{mib,6:F1}  {plainColumns(key)}  {name}";
        if (app("threads") is { } threads)
            yield return $"{threads,6:F0}  {(plain?.Invoke("threads") is { } t ? $"{t,8:F0} {threads - t,8:+0;-0;0}" : "")}  threads";
    }

    /// <summary>Whose each thread is, by the name it gave itself (numbered pools as "#").</summary>
    private static readonly (string Name, string Whose)[] ThreadOwners =
    [
        ("dotnet", "the main thread, and the GL driver's unnamed workers (they take the program's name)"),
        ("llvmpipe-#", "the GL driver's rasterisers, one a processor"),
        ("dotnet:disk$#", "the GL driver's shader cache writer"),
        (".NET TP Worker", "the thread pool's workers (the embedded services, the HTTP client, the start's work put off the main thread)"),
        (".NET TP Gate", "the thread pool's starvation watch"),
        (".NET Sockets", "the socket engine's event loop (the services' listener and the app's HTTP client)"),
        ("Kestrel Timer", "the embedded services' web server heartbeat"),
        (".NET Timer", "the runtime's timers (timeouts, delays, the HTTP client's pool cleaning)"),
        (".NET Tiered Com", "the runtime's background compiler (hot methods compiled again, optimised)"),
        (".NET Finalizer", "the runtime's"),
        (".NET SigHandler", "the runtime's"),
        (".NET SynchManag", "the runtime's"),
        (".NET EventPipe", "the runtime's diagnostics"),
        (".NET Debugger", "the runtime's diagnostics"),
        (".NET DebugPipe", "the runtime's diagnostics"),
    ];

    /// <summary>
    /// Files past this number are not dropped but summed into one closing row, so the columns still
    /// account for every file.
    /// </summary>
    private const int FILES_SHOWN = 15;

    /// <summary>
    /// The finer account beside the plain window's: the mapped files with the largest difference, the threads
    /// by name and whose they are, and the C heap by arena.
    /// </summary>
    public static IEnumerable<string> DescribeFiner(List<string> app, List<string> plain)
    {
        var appFiles = files(app);
        var plainFiles = files(plain);
        // Without file lines from the app the whole section is left out, even if the plain window
        // has some.
        if (appFiles.Count > 0)
        {
            yield return $"the mapped files, largest difference first (top {FILES_SHOWN}), MiB:";
            // The union keeps files that only one side maps; the missing side counts as 0. The
            // difference is signed, so a file at 0 against 12 ranks as −12, near the end. Equal
            // differences go by name, which keeps the order the same from run to run.
            var differences = appFiles.Keys.Union(plainFiles.Keys)
                .Select(f => (File: f, App: appFiles.GetValueOrDefault(f), Plain: plainFiles.GetValueOrDefault(f)))
                .OrderByDescending(f => f.App - f.Plain).ThenBy(f => f.File, StringComparer.Ordinal).ToList();
            foreach (var (file, a, p) in differences.Take(FILES_SHOWN))
                yield return $"{a,6:F1}  {p,8:F1} {a - p,8:+0.0;-0.0;0.0}  {file}";
            // With 15 files or fewer nothing remains, and the row shows zeros and "0 files".
            var rest = differences.Skip(FILES_SHOWN).ToList();
            yield return $"{rest.Sum(f => f.App),6:F1}  {rest.Sum(f => f.Plain),8:F1} {rest.Sum(f => f.App - f.Plain),8:+0.0;-0.0;0.0}  the other {rest.Count} files";
        }
        var appThreads = threads(app);
        var plainThreads = threads(plain);
        if (appThreads.Count > 0)
        {
            yield return "the threads by name:";
            // Threads with the largest surplus in the app come first, then those the app has most
            // of, then by name.
            foreach (var name in appThreads.Keys.Union(plainThreads.Keys).OrderByDescending(n => appThreads.GetValueOrDefault(n) - plainThreads.GetValueOrDefault(n))
                         .ThenByDescending(n => appThreads.GetValueOrDefault(n)).ThenBy(n => n, StringComparer.Ordinal))
            {
                // The match is exact, so the table must spell names as they are reported, cut ones
                // such as ".NET Tiered Com" included (Linux keeps 15 characters). An unknown name
                // still gets its row, with no owner beside it.
                var whose = ThreadOwners.FirstOrDefault(o => o.Name == name).Whose ?? "";
                var a = appThreads.GetValueOrDefault(name);
                var p = plainThreads.GetValueOrDefault(name);
                yield return $"{a,6}  {p,8} {a - p,8:+0;-0;0}  {name,-16} {whose}";
            }
        }
        var appHeap = cHeap(app);
        if (appHeap is not null)
        {
            // May be null when the plain window printed no C heap line; each row then shows a dash
            // in its place.
            var plainHeap = cHeap(plain);
            yield return "the C heap by arena (glibc's own report; held from the system, free within it), MiB:";
            string row(string key, string name)
            {
                // A key missing on the app's side counts as 0, while one missing on the plain side
                // shows a dash, so the two cases read differently.
                var a = appHeap(key) ?? 0;
                return plainHeap?.Invoke(key) is { } p ? $"{a,6:F1}  {p,8:F1} {a - p,8:+0.0;-0.0;0.0}  {name}" : $"{a,6:F1}  {"-",8} {"",8}  {name}";
            }
            // The indented rows lie within the row above them and must not be added to it. Counts
            // go through the same format as sizes, so 3 arenas print as 3.0.
            yield return row("main-held", "first arena, held (the main thread's: the window library, the GL driver, the runtime, SQLite)");
            yield return row("main-free", "  of it free pieces (resident until trimmed or reused)");
            yield return row("arenas", "other arenas (one a thread that allocated, up to glibc's limit), count");
            yield return row("arenas-held", "  held (reserved pieces: not all of it resident)");
            yield return row("arenas-free", "  of it free pieces");
            yield return row("mapped-count", "large pieces mapped on their own (the mat's texture, window buffers), count");
            yield return row("mapped", "  their size");
        }
    }

    /// <summary>
    /// The other private memory (anonymous mappings outside the C heap's first arena) split by what the two
    /// accounts count within it: the managed heap's committed memory, the C heap's large pieces mapped on their
    /// own, and the rest (the other arenas' touched pages, thread stacks, the runtime's own tables).
    /// </summary>
    public static IEnumerable<string> DescribePrivate(string memory, List<string> details, string plainMemory, List<string> plainDetails)
    {
        var app = parse(memory);
        var plain = parse(plainMemory);
        var appHeap = cHeap(details);
        var plainHeap = cHeap(plainDetails);
        // Both sides need this total, since the last row is what remains of it; without it not
        // even the heading is printed.
        if (app("rss-anonymous") is not { } anonymous || plain("rss-anonymous") is not { } plainAnonymous) yield break;
        var managed = app("managed-committed") ?? 0;
        // Stays null when absent, unlike the app's figure, so that the row can show a dash and the
        // last label can say that the plain window's managed heap is still within the rest.
        var plainManaged = plain("managed-committed");
        var mapped = appHeap?.Invoke("mapped") ?? 0;
        var plainMapped = plainHeap?.Invoke("mapped") ?? 0;
        string row(double a, double? p, string name) => p is { } q ? $"{a,6:F1}  {q,8:F1} {a - q,8:+0.0;-0.0;0.0}  {name}" : $"{a,6:F1}  {"-",8} {"",8}  {name}";
        yield return "the other private memory split, MiB:";
        yield return row(managed, plainManaged, "the managed heap (committed, at its last collection; the plain window never collected)");
        yield return row(mapped, plainMapped, "the C heap's large pieces mapped on their own");
        // A remainder, not a measurement: 120 anonymous less 40 managed and 30 mapped leaves 50.
        // With 30 anonymous, no managed figure and 5 mapped, the plain window leaves 25, a
        // difference of +25.
        yield return row(anonymous - managed - mapped, plainAnonymous - (plainManaged ?? 0) - plainMapped,
            "the rest: the other arenas' touched pages, thread stacks, the runtime's own tables (type data, GC bookkeeping)" +
            (plainManaged is null ? "; the plain window's managed heap among it" : ""));
    }

    /// <summary>
    /// Reads lines of the form "memory-file 1.5 name". Splitting into two parts at most keeps
    /// spaces within the name. A name that occurs several times has its sizes added up, and a line
    /// without a name is skipped.
    /// </summary>
    private static Dictionary<string, double> files(List<string> details) =>
        details.Where(l => l.StartsWith("memory-file ", StringComparison.Ordinal))
            .Select(l => l["memory-file ".Length..].Split(' ', 2))
            .Where(p => p.Length == 2)
            .GroupBy(p => p[1], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Sum(p => double.Parse(p[0], CultureInfo.InvariantCulture)), StringComparer.Ordinal);

    /// <summary>
    /// Cut the same way, so "memory-thread 4 .NET TP Worker" gives 4 under the full name. Here each
    /// name may occur only once, as a repeated key makes ToDictionary throw; the count must be a
    /// whole number.
    /// </summary>
    private static Dictionary<string, int> threads(List<string> details) =>
        details.Where(l => l.StartsWith("memory-thread ", StringComparison.Ordinal))
            .Select(l => l["memory-thread ".Length..].Split(' ', 2))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[1], p => int.Parse(p[0], CultureInfo.InvariantCulture), StringComparer.Ordinal);

    /// <summary>
    /// Takes the first such line. Its prefix stays in the text given to parse, where it is just one
    /// more word that no lookup asks for.
    /// </summary>
    private static Func<string, double?>? cHeap(List<string> details) =>
        details.FirstOrDefault(l => l.StartsWith("memory-c-heap ", StringComparison.Ordinal)) is { } line ? parse(line) : null;

    /// <summary>
    /// Splits the line once and returns a lookup over its words, where the value is the word after
    /// the key. In "peak-rss 213.3 rss 190.0" the key "rss" gives 190.0, because whole words are
    /// compared.
    /// </summary>
    private static Func<string, double?> parse(string memory)
    {
        var parts = memory.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return key =>
        {
            // The first occurrence of the key counts. The answer is null, not 0, when the key is
            // absent, is the last word or is followed by something that is no number; callers rely
            // on this to leave out rows or show a dash.
            var at = Array.IndexOf(parts, key);
            return at >= 0 && at + 1 < parts.Length && double.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
        };
    }
}
