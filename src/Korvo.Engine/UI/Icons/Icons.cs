using System.Diagnostics.CodeAnalysis;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// The engine's icon set. Each icon is built the first time it is asked for and then kept for the life of the
/// process; geometry is immutable, so one copy serves every thread.
/// </summary>
public static class Icons
{
    private static readonly IconKind[] _kinds = Enum.GetValues<IconKind>();
    private static readonly string[] _names = Array.ConvertAll(_kinds, kind => kind.ToString());
    private static readonly IconDesign[] _designs = Array.ConvertAll(_kinds, kind => new IconDesign(kind.ToString(), _ => IconDesigns.Build(kind)));

    public static IReadOnlyList<IconKind> All { get; } = Array.AsReadOnly(_kinds);

    public static IconGeometry Get(IconKind kind) => Design(kind).Geometry;

    /// <summary>The design of a built-in icon; the same object at every call.</summary>
    public static IconDesign Design(IconKind kind)
    {
        var index = (int)kind;
        if ((uint)index >= (uint)_designs.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such icon.");
        return _designs[index];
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
