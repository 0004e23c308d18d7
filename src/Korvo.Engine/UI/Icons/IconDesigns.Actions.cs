/*
 * Draws icons with directions, actions and marks as triangles on the 24-unit grid, where y grows
 * downwards. Each drawing method starts a new canvas, adds filled and stroked paths to it and ends
 * with Build, which receives the name that the switch in `Build(IconKind)` derived from the kind.
 * The line style is shared and read-only, so the drawings keep no state between calls.
 */
namespace Korvo.Engine.UI.Icons;

/// <summary>Navigation, actions and the menu's feature icons.</summary>
internal static partial class IconDesigns
{
    /// <summary>A cog of eight rounded teeth with a hole through the middle.</summary>
    private static IconGeometry gear(string name)
    {
        const float cx = 12f, cy = 12f, teeth = 8;
        var shape = canvas().Fill(path().Circle(cx, cy, 7.4f));
        // A 1-unit line reaches half a unit beyond the path, so a tooth's tip ends at 9.9 + 0.5 =
        // 10.4 units from the centre.
        var rounding = new StrokeStyle(1f);
        // Four corners as x, y pairs, allocated outside the loop because stack memory is released
        // only when the method returns.
        Span<float> tooth = stackalloc float[8];
        for (var i = 0; i < teeth; i++)
        {
            var angle = i * (2f * MathF.PI / teeth);
            var radial = new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The radial direction turned a quarter: (1, 0) gives (0, 1).
            var across = new System.Numerics.Vector2(-radial.Y, radial.X);
            var centre = new System.Numerics.Vector2(cx, cy);
            // Corners inset by half the rounding line, which then puts them back with round corners.
            var baseInner = centre + radial * 6.5f;
            var tipOuter = centre + radial * 9.9f;
            // The base corners lie about 6.8 units out, inside the 7.4 disc even with the line
            // added, so no gap shows between tooth and body.
            setPoint(tooth, 0, baseInner - across * 1.95f);
            setPoint(tooth, 1, tipOuter - across * 1.35f);
            setPoint(tooth, 2, tipOuter + across * 1.35f);
            setPoint(tooth, 3, baseInner + across * 1.95f);
            var toothPath = path().Polygon(tooth);
            shape.Fill(toothPath).Stroke(toothPath, rounding);
        }
        return shape.Cut(path().Circle(cx, cy, 3.1f)).Build(name);
    }

    /// <summary>
    /// Index 3 fills elements 6 and 7, the last of the eight.
    /// </summary>
    private static void setPoint(Span<float> xy, int index, System.Numerics.Vector2 point)
    {
        xy[2 * index] = point.X;
        xy[2 * index + 1] = point.Y;
    }

    private static IconGeometry backArrow(string name) =>
        canvas()
            .Stroke(path().Lines(19.5f, 12f, 4.5f, 12f), _line)
            .Stroke(path().Lines(11f, 5.5f, 4.5f, 12f, 11f, 18.5f), _line)
            .Build(name);

    /// <summary>Three dots joined by two lines, the common "share" mark.</summary>
    private static IconGeometry share(string name) =>
        canvas()
            .Stroke(path().Lines(17.5f, 5.5f, 6.5f, 12f, 17.5f, 18.5f), _line)
            .Fill(path().Circle(17.5f, 5.5f, 2.9f))
            .Fill(path().Circle(6.5f, 12f, 2.9f))
            .Fill(path().Circle(17.5f, 18.5f, 2.9f))
            .Build(name);

    private static IconGeometry close(string name) =>
        canvas()
            .Stroke(path().Lines(5.5f, 5.5f, 18.5f, 18.5f), _line)
            .Stroke(path().Lines(18.5f, 5.5f, 5.5f, 18.5f), _line)
            .Build(name);

    private static IconGeometry check(string name) =>
        canvas().Stroke(path().Lines(4.5f, 12.5f, 9.5f, 17.5f, 19.5f, 7f), _line).Build(name);

    /// <summary>
    /// The dot ends at y 8.95 and the stem's round end starts at 10, which keeps them apart.
    /// </summary>
    private static IconGeometry info(string name) =>
        canvas()
            .Stroke(path().Circle(12f, 12f, 9f), _line)
            .Fill(path().Circle(12f, 7.6f, 1.35f))
            .Stroke(path().Lines(12f, 11f, 12f, 16.8f), _line)
            .Build(name);

    /// <summary>A stopwatch: dial, hand, the winding crown on top and the side button.</summary>
    private static IconGeometry timer(string name)
    {
        const float cx = 12f, cy = 13.5f, radius = 7.5f;
        // Smaller y is higher: the crown's stem rises from the dial's top at 6 to 3.
        return canvas()
            .Stroke(path().Circle(cx, cy, radius), _line)
            .Stroke(path().Lines(cx, cy, cx, cy - 4f), _line)
            .Stroke(path().Lines(cx, cy - radius, cx, 3f), _line)
            .Stroke(path().Lines(9.5f, 3f, 14.5f, 3f), _line)
            .Stroke(path().Lines(18.3f, 7.2f, 19.7f, 5.8f), _line)
            .Build(name);
    }

    /// <summary>
    /// Both directions mirror each other about y 12; up has its point at 9.
    /// </summary>
    private static IconGeometry chevron(string name, bool up) =>
        canvas().Stroke(up ? path().Lines(6f, 15f, 12f, 9f, 18f, 15f) : path().Lines(6f, 9f, 12f, 15f, 18f, 9f), _line).Build(name);
}
