namespace Korvo.Engine.UI.Icons;

/// <summary>Favourite and rating marks.</summary>
internal static partial class IconDesigns
{
    /// <summary>
    /// The classic heart: a square standing on its corner with a half circle on each upper side. The filled
    /// heart is the outline's fill plus its line, so both have the same silhouette.
    /// </summary>
    private static IconGeometry heart(string name, bool filled)
    {
        const float cx = 12f, bottom = 20.2f, d = 7.4f;
        var lobe = d / MathF.Sqrt(2f);
        var outline = path()
            .MoveTo(cx, bottom)
            .LineTo(cx - d, bottom - d)
            .Arc(cx - d / 2f, bottom - 1.5f * d, lobe, 135f, 180f)
            .Arc(cx + d / 2f, bottom - 1.5f * d, lobe, 225f, 180f)
            .Close();
        var shape = canvas();
        if (filled) shape.Fill(outline);
        return shape.Stroke(outline, _line).Build(name);
    }

    private static IconGeometry star(string name, bool filled)
    {
        const float cx = 12f, cy = 12.9f, outer = 9.5f, inner = outer * 0.48f;
        Span<float> points = stackalloc float[20];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-90f + 36f * i) * MathF.PI / 180f;
            var radius = i % 2 == 0 ? outer : inner;
            points[2 * i] = cx + radius * MathF.Cos(angle);
            points[2 * i + 1] = cy + radius * MathF.Sin(angle);
        }
        var outline = path().Polygon(points);
        var shape = canvas();
        if (filled) shape.Fill(outline);
        return shape.Stroke(outline, _line).Build(name);
    }
}
