using System.Globalization;

namespace Korvo.Engine.Platform;

/// <summary>
/// The process's resident memory by owner, read from /proc/self/smaps: the runtime's compiled code and stubs,
/// the C heap's first arena, the other anonymous memory (the managed heap, the C heap's other arenas and its
/// large pieces, thread stacks, the runtime's own tables) and the mapped files of the runtime, the web
/// framework, the GL driver, the app's own folder and the rest. In bytes; all zero where there is no such file.
/// </summary>
public sealed record ResidentMemory(long Code, long Heap, long Anonymous, long RuntimeFiles, long WebFiles, long DriverFiles, long AppFiles, long OtherFiles)
{
    /// <summary>Reads this process's map; the folders are those of its runtime and of the app.</summary>
    public static ResidentMemory ReadOwn() =>
        Parse(ReadOwnMap(), System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), AppContext.BaseDirectory);

    /// <summary>This process's smaps listing as it is now; empty where the system has none.</summary>
    public static string[] ReadOwnMap()
    {
        try { return File.ReadAllLines("/proc/self/smaps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// Sums the resident size of each mapping of an smaps listing by owner. <paramref name="runtimeFolder"/> is
    /// the shared framework's folder of the runtime (its sibling folders, such as the web framework's, are
    /// told apart by name); <paramref name="appFolder"/> the app's.
    /// </summary>
    public static ResidentMemory Parse(IEnumerable<string> smaps, string runtimeFolder, string appFolder)
    {
        // …/shared/Microsoft.NETCore.App/10.0.1/ → …/shared/
        var shared = Path.GetDirectoryName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(runtimeFolder))) + "/";
        long code = 0, heap = 0, anonymous = 0, runtime = 0, web = 0, driver = 0, app = 0, other = 0;
        var owner = Owner.OtherFiles;
        foreach (var line in smaps)
        {
            if (line.Length == 0) continue;
            if (isMappingLine(line))
            {
                owner = ownerOf(pathOf(line), shared, appFolder);
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var bytes = kilobytes(line.AsSpan(4)) * 1024;
            switch (owner)
            {
                case Owner.Code: code += bytes; break;
                case Owner.Heap: heap += bytes; break;
                case Owner.Anonymous: anonymous += bytes; break;
                case Owner.RuntimeFiles: runtime += bytes; break;
                case Owner.WebFiles: web += bytes; break;
                case Owner.DriverFiles: driver += bytes; break;
                case Owner.AppFiles: app += bytes; break;
                default: other += bytes; break;
            }
        }
        return new ResidentMemory(code, heap, anonymous, runtime, web, driver, app, other);
    }

    /// <summary>
    /// The resident size of each mapped file of an smaps listing, by the file's name (a file mapped in several
    /// pieces summed), largest first; anonymous memory, the heaps and the runtime's memory file are left out.
    /// </summary>
    public static List<KeyValuePair<string, long>> ByFile(IEnumerable<string> smaps)
    {
        var files = new Dictionary<string, long>(StringComparer.Ordinal);
        string? file = null;
        foreach (var line in smaps)
        {
            if (line.Length == 0) continue;
            if (isMappingLine(line))
            {
                var path = pathOf(line);
                file = path.Length == 0 || path[0] == '[' || path.StartsWith("/memfd:", StringComparison.Ordinal) ? null : Path.GetFileName(path);
                continue;
            }
            if (file is null || !line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            files[file] = files.GetValueOrDefault(file) + kilobytes(line.AsSpan(4)) * 1024;
        }
        var list = files.ToList();
        list.Sort((a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private enum Owner { Code, Heap, Anonymous, RuntimeFiles, WebFiles, DriverFiles, AppFiles, OtherFiles }

    /// <summary>"7f…-7f… r-xp 00000000 08:01 1234   /path" (a mapping) against "Rss:   12 kB" (one of its counts).</summary>
    private static bool isMappingLine(string line)
    {
        var dash = line.IndexOf('-');
        if (dash <= 0 || line.IndexOf(' ') < dash) return false;
        foreach (var c in line.AsSpan(0, dash))
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>The sixth field and on (the path, which may hold spaces), or "" for an anonymous mapping.</summary>
    private static string pathOf(string line)
    {
        var at = 0;
        for (var field = 0; field < 5; field++)
        {
            at = line.IndexOf(' ', at);
            if (at < 0) return "";
            while (at < line.Length && line[at] == ' ') at++;
        }
        return line[at..].Trim();
    }

    private static Owner ownerOf(string path, string sharedFolder, string appFolder)
    {
        if (path.Length == 0) return Owner.Anonymous;
        if (path == "[heap]") return Owner.Heap;
        // The runtime writes its code through one mapping of this memory file and runs it through another.
        if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) return Owner.Code;
        if (path[0] == '[') return Owner.Anonymous;
        if (path.StartsWith(sharedFolder, StringComparison.Ordinal))
            return path.AsSpan(sharedFolder.Length).StartsWith("Microsoft.NETCore.App/") ? Owner.RuntimeFiles : Owner.WebFiles;
        if (path.StartsWith(appFolder, StringComparison.Ordinal)) return Owner.AppFiles;
        var name = Path.GetFileName(path);
        if (path.Contains("/dri/", StringComparison.Ordinal) || name.StartsWith("libLLVM", StringComparison.Ordinal)
            || name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libglapi", StringComparison.Ordinal)
            || name.StartsWith("libgallium", StringComparison.Ordinal))
            return Owner.DriverFiles;
        return Owner.OtherFiles;
    }

    private static long kilobytes(ReadOnlySpan<char> field)
    {
        field = field.Trim();
        var space = field.IndexOf(' ');
        if (space > 0) field = field[..space];
        return long.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }
}
