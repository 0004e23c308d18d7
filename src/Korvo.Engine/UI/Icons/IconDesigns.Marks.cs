namespace Korvo.Engine.UI.Icons;

/// <summary>Favourite, rating and difficulty marks.</summary>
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

    /// <summary>
    /// Three rising bars, the first <paramref name="level"/> solid and the rest hollow, so the scale is always
    /// visible and the level reads at a glance.
    /// </summary>
    private static IconGeometry difficultyBars(string name, int level)
    {
        const float width = 5f, gap = 1.5f, left = 3f, baseline = 20f, thin = 1.5f;
        ReadOnlySpan<float> heights = [6.5f, 11f, 15.5f];
        var shape = canvas();
        for (var i = 0; i < heights.Length; i++)
        {
            var x = left + i * (width + gap);
            var top = baseline - heights[i];
            if (i < level)
            {
                shape.Fill(path().RoundedRectangle(x, top, width, heights[i], 1f));
            }
            else
            {
                // The hollow bar's outer edge matches the solid bar's.
                var inset = thin / 2f;
                shape.Stroke(path().RoundedRectangle(x + inset, top + inset, width - thin, heights[i] - thin, 1f - inset), new StrokeStyle(thin));
            }
        }
        return shape.Build(name);
    }

    /// <summary>A crown: the top level stands apart from the bars by its shape alone.</summary>
    private static IconGeometry worldClass(string name)
    {
        var body = path().Polygon(4f, 17f, 3.5f, 8.5f, 8.5f, 12.5f, 12f, 5.5f, 15.5f, 12.5f, 20.5f, 8.5f, 20f, 17f);
        return canvas()
            .Fill(body)
            .Stroke(body, new StrokeStyle(1.5f))
            .Fill(path().Circle(3.5f, 7.2f, 1.6f))
            .Fill(path().Circle(12f, 4.4f, 1.6f))
            .Fill(path().Circle(20.5f, 7.2f, 1.6f))
            .Fill(path().RoundedRectangle(4f, 18.6f, 16f, 2.2f, 1.1f))
            .Build(name);
    }
}
