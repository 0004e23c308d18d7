using System.Diagnostics.CodeAnalysis;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// The icon set. Each icon is built the first time it is asked for and then kept for the life of the
/// process; geometry is immutable, so one copy serves every thread.
/// </summary>
public static class Icons
{
    private static readonly IconKind[] _kinds = Enum.GetValues<IconKind>();
    private static readonly string[] _names = Array.ConvertAll(_kinds, kind => kind.ToString());
    private static readonly IconGeometry?[] _cache = new IconGeometry?[_kinds.Length];

    public static IReadOnlyList<IconKind> All { get; } = Array.AsReadOnly(_kinds);

    public static IconGeometry Get(IconKind kind)
    {
        var index = (int)kind;
        if ((uint)index >= (uint)_cache.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such icon.");
        var cached = Volatile.Read(ref _cache[index]);
        if (cached is not null) return cached;
        var built = IconDesigns.Build(kind);
        return Interlocked.CompareExchange(ref _cache[index], built, null) ?? built;
    }

    /// <summary>Looks an icon up by its <see cref="IconKind"/> name, ignoring case; false for unknown names.</summary>
    public static bool TryGet(string name, [NotNullWhen(true)] out IconGeometry? geometry)
    {
        // Compared by hand: enum parsing would also take numbers and comma-separated lists.
        for (var i = 0; i < _names.Length; i++)
        {
            if (!string.Equals(_names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            geometry = Get(_kinds[i]);
            return true;
        }
        geometry = null;
        return false;
    }
}
