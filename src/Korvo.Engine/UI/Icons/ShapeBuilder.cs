using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// Composes a shape from filled and stroked paths in a square design grid (say 24 units a side), painted in
/// order: each fill or stroke adds to the shape, each cut removes from what is already there. The result is
/// one list of non-overlapping triangles in the unit box (0..1, y down).
/// </summary>
public sealed class ShapeBuilder
{
    /// <summary>Curve flattening tolerance in unit-box units: a quarter pixel at 160 pixels.</summary>
    public const float DEFAULT_TOLERANCE = 0.0015f;

    private readonly float _gridSize;
    private readonly float _designTolerance;
    private readonly Tessellator _tessellator = new();
    private readonly List<Polyline> _lines = new();
    private readonly List<Vector2[]> _polygons = new();
    private bool _built;

    /// <param name="gridSize">Design units across the unit box.</param>
    /// <param name="tolerance">Greatest distance of a flattened curve from the true one, in unit-box units.</param>
    /// <param name="mirrored">Mirror everything left to right (x becomes gridSize − x).</param>
    public ShapeBuilder(float gridSize = 1f, float tolerance = DEFAULT_TOLERANCE, bool mirrored = false)
    {
        if (gridSize <= 0) throw new ArgumentOutOfRangeException(nameof(gridSize));
        if (tolerance <= 0) throw new ArgumentOutOfRangeException(nameof(tolerance));
        _gridSize = gridSize;
        _designTolerance = tolerance * gridSize;
        Mirrored = mirrored;
    }

    public bool Mirrored { get; }

    /// <summary>Adds the inside of the path's contours (open contours are closed for filling).</summary>
    public ShapeBuilder Fill(PathBuilder path, FillRule rule = FillRule.NonZero) => area(path, rule, cuts: false);

    /// <summary>Removes the inside of the path's contours from everything painted before.</summary>
    public ShapeBuilder Cut(PathBuilder path, FillRule rule = FillRule.NonZero) => area(path, rule, cuts: true);

    /// <summary>Adds the outline of the path drawn with the given style.</summary>
    public ShapeBuilder Stroke(PathBuilder path, StrokeStyle style) => line(path, style, cuts: false);

    /// <summary>Removes a band along the path, as wide as the style's line: a gap where two parts would touch.</summary>
    public ShapeBuilder CutStroke(PathBuilder path, StrokeStyle style) => line(path, style, cuts: true);

    /// <summary>The triangles of everything painted, counter-clockwise as seen on screen; the builder is spent.</summary>
    public Vector2[] BuildTriangles()
    {
        if (_built) throw new InvalidOperationException("A shape is built once.");
        _built = true;
        return _tessellator.Tessellate();
    }

    public IconGeometry Build(string name) => new(name, BuildTriangles());

    private ShapeBuilder area(PathBuilder path, FillRule rule, bool cuts)
    {
        ensureOpen();
        var layer = _tessellator.AddLayer(rule, cuts);
        flatten(path);
        foreach (var contour in _lines) addContour(contour.Points, layer);
        return this;
    }

    private ShapeBuilder line(PathBuilder path, StrokeStyle style, bool cuts)
    {
        ensureOpen();
        // Every piece of a stroke runs the same way, so a non-zero fill merges them.
        var layer = _tessellator.AddLayer(FillRule.NonZero, cuts);
        flatten(path);
        _polygons.Clear();
        foreach (var contour in _lines) Stroker.Stroke(contour, style, _designTolerance, _polygons);
        foreach (var polygon in _polygons) addContour(polygon, layer);
        return this;
    }

    private void flatten(PathBuilder path)
    {
        _lines.Clear();
        path.Flatten(_designTolerance, _lines);
    }

    private void addContour(Vector2[] designPoints, int layer)
    {
        var unit = new Vector2[designPoints.Length];
        for (var i = 0; i < designPoints.Length; i++)
        {
            var p = designPoints[i] / _gridSize;
            unit[i] = Mirrored ? new Vector2(1f - p.X, p.Y) : p;
        }
        _tessellator.AddContour(unit, layer);
    }

    private void ensureOpen()
    {
        if (_built) throw new InvalidOperationException("The shape was already built.");
    }
}
