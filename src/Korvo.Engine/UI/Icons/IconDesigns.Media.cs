namespace Korvo.Engine.UI.Icons;

/// <summary>Playback and view controls.</summary>
internal static partial class IconDesigns
{
    private static IconGeometry play(string name)
    {
        // A filled triangle with softened corners, nudged right of centre so it looks centred.
        var triangle = path().Polygon(8.5f, 6f, 8.5f, 18f, 18.5f, 12f);
        return canvas().Fill(triangle).Stroke(triangle, _line).Build(name);
    }

    private static IconGeometry pause(string name) =>
        canvas()
            .Fill(path().RoundedRectangle(6f, 5f, 4f, 14f, 1f))
            .Fill(path().RoundedRectangle(14f, 5f, 4f, 14f, 1f))
            .Build(name);

    /// <summary>An open circle with a solid arrowhead at its end; the left turn is the right one mirrored.</summary>
    private static IconGeometry rotate(string name, bool clockwise)
    {
        const float cx = 12f, cy = 12.5f, radius = 7.5f, end = 300f, sweep = 290f;
        var endRadians = end * MathF.PI / 180f;
        var radial = new System.Numerics.Vector2(MathF.Cos(endRadians), MathF.Sin(endRadians));
        var tangent = new System.Numerics.Vector2(-radial.Y, radial.X);
        var tip = new System.Numerics.Vector2(cx, cy) + radial * radius;
        var outer = tip + radial * 3.2f;
        var inner = tip - radial * 3.2f;
        var point = tip + tangent * 4.2f;
        var head = path().Polygon(outer.X, outer.Y, point.X, point.Y, inner.X, inner.Y);
        return canvas(mirrored: !clockwise)
            .Stroke(path().Arc(cx, cy, radius, end - sweep, sweep), _line)
            .Fill(head)
            .Stroke(head, new StrokeStyle(1f))
            .Build(name);
    }

    /// <summary>A gauge: an arc open at the bottom, a needle towards the fast end and its hub.</summary>
    private static IconGeometry speed(string name)
    {
        const float cx = 12f, cy = 14.2f;
        var needleAngle = -45f * MathF.PI / 180f;
        return canvas()
            .Stroke(path().Arc(cx, cy, 8.5f, 150f, 240f), _line)
            .Stroke(path().Lines(cx, cy, cx + 5.5f * MathF.Cos(needleAngle), cy + 5.5f * MathF.Sin(needleAngle)), _line)
            .Fill(path().Circle(cx, cy, 2f))
            .Build(name);
    }

    /// <summary>Four corners pointing out.</summary>
    private static IconGeometry maximise(string name) =>
        canvas()
            .Stroke(path().Lines(4f, 9.5f, 4f, 4f, 9.5f, 4f), _line)
            .Stroke(path().Lines(14.5f, 4f, 20f, 4f, 20f, 9.5f), _line)
            .Stroke(path().Lines(20f, 14.5f, 20f, 20f, 14.5f, 20f), _line)
            .Stroke(path().Lines(9.5f, 20f, 4f, 20f, 4f, 14.5f), _line)
            .Build(name);

    /// <summary>Four corners pointing in.</summary>
    private static IconGeometry minimise(string name) =>
        canvas()
            .Stroke(path().Lines(4f, 9.5f, 9.5f, 9.5f, 9.5f, 4f), _line)
            .Stroke(path().Lines(14.5f, 4f, 14.5f, 9.5f, 20f, 9.5f), _line)
            .Stroke(path().Lines(20f, 14.5f, 14.5f, 14.5f, 14.5f, 20f), _line)
            .Stroke(path().Lines(9.5f, 20f, 9.5f, 14.5f, 4f, 14.5f), _line)
            .Build(name);
}
