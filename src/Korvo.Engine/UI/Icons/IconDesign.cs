namespace Korvo.Engine.UI.Icons;

/// <summary>
/// A named icon drawing. The engine's own icons come from <see cref="IconKind"/> (which converts to its design);
/// an application adds designs of its own with a drawing function, on the same grid as the built-in set
/// (<see cref="GridSize"/> units, <see cref="LineWidth"/>-unit lines). The geometry is built at its first use and
/// then kept; it is immutable, so one design serves every thread.
/// </summary>
public sealed class IconDesign
{
    /// <summary>The grid the built-in icons are drawn on; pass it to <see cref="ShapeBuilder"/>.</summary>
    public const float GridSize = 24f;

    /// <summary>The width of the built-in icons' lines on that grid.</summary>
    public const float LineWidth = 2f;

    private readonly Func<string, IconGeometry> _draw;
    private IconGeometry? _geometry;

    /// <param name="name">The icon's name (also its geometry's name).</param>
    /// <param name="draw">Builds the triangles; called once, with <paramref name="name"/>.</param>
    public IconDesign(string name, Func<string, IconGeometry> draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(draw);
        Name = name;
        _draw = draw;
    }

    public string Name { get; }

    public IconGeometry Geometry
    {
        get
        {
            var cached = Volatile.Read(ref _geometry);
            if (cached is not null) return cached;
            var built = _draw(Name);
            return Interlocked.CompareExchange(ref _geometry, built, null) ?? built;
        }
    }

    /// <summary>The geometry when it is built (or adopted) already, else null; never builds it.</summary>
    public IconGeometry? BuiltGeometry => Volatile.Read(ref _geometry);

    /// <summary>
    /// Takes triangles made earlier from this design (read from a cache) as its geometry, unless it is built
    /// already; false then, and the built one stays.
    /// </summary>
    public bool Adopt(IconGeometry geometry)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        if (geometry.Name != Name) throw new ArgumentException($"The geometry of '{geometry.Name}' is not the design '{Name}'.", nameof(geometry));
        return Interlocked.CompareExchange(ref _geometry, geometry, null) is null;
    }

    /// <summary>The built-in design of an engine icon, the same object every time.</summary>
    public static implicit operator IconDesign(IconKind kind) => Icons.Design(kind);

    public override string ToString() => Name;
}
