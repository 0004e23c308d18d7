namespace Korvo.Engine.Platform;

/// <summary>
/// The process's threads by the name each gave itself (/proc/self/task/*/comm), numbered ones of one pool
/// counted together ("llvmpipe-3" and "llvmpipe-12" as "llvmpipe-#"): who started how many threads.
/// </summary>
public static class ThreadNames
{
    /// <summary>Each name with its count, most first; empty where the system does not list them.</summary>
    public static List<KeyValuePair<string, int>> CountOwn()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    var name = Pool(File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n'));
                    counts[name] = counts.GetValueOrDefault(name) + 1;
                }
                // A thread that ended while the list was read.
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var list = counts.ToList();
        list.Sort((a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>A name with its trailing number after a dash or a dollar sign made "#".</summary>
    public static string Pool(string name)
    {
        var end = name.Length;
        while (end > 0 && char.IsAsciiDigit(name[end - 1])) end--;
        if (end == name.Length || end < 2 || (name[end - 1] != '-' && name[end - 1] != '$')) return name;
        return string.Concat(name.AsSpan(0, end), "#");
    }
}
