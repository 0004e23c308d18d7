/*
 * Checks how paths become polylines. Flatten appends one polyline for each subpath, with enough
 * points that no chord strays from the true curve by more than the tolerance. The tests compare
 * chord middles with the exact circle and with the cubic helper, then check the extent of a
 * rounded rectangle and the refusal of malformed input.
 */
using System.Numerics;
using Korvo.Engine.UI.Icons;

namespace Korvo.Engine.Tests.Icons;

public class PathBuilderTests
{
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.001f)]
    public void Flattened_curves_stay_within_the_tolerance(float tolerance)
    {
        var lines = new List<Polyline>();
        // One path with three subpaths, so the indices 0, 1 and 2 below are the circle, the cubic
        // and the quadratic.
        new PathBuilder()
            .Circle(0.5f, 0.5f, 0.4f)
            .MoveTo(0.1f, 0.9f).CubicTo(0.1f, 0.1f, 0.9f, 0.1f, 0.9f, 0.9f)
            .MoveTo(0.1f, 0.5f).QuadraticTo(0.5f, 0f, 0.9f, 0.5f)
            .Flatten(tolerance, lines);

        Assert.Equal(3, lines.Count);
        Assert.True(lines[0].IsClosed);
        foreach (var p in lines[0].Points) Assert.Equal(0.4f, Vector2.Distance(p, new Vector2(0.5f, 0.5f)), 5);
        // The remainder wraps the last point round to the first, because the closing chord of the
        // circle has to keep the tolerance too. The extra one per cent absorbs float rounding.
        for (var i = 0; i < lines[0].Points.Length; i++)
        {
            // A chord's middle is where it strays furthest from the circle.
            var middle = (lines[0].Points[i] + lines[0].Points[(i + 1) % lines[0].Points.Length]) / 2;
            Assert.True(0.4f - Vector2.Distance(middle, new Vector2(0.5f, 0.5f)) <= tolerance * 1.01f);
        }
        for (var i = 0; i + 1 < lines[1].Points.Length; i++)
        {
            // Relies on points spaced evenly in t: with 5 points there are 4 chords, and the first
            // has its middle at t = 0.5 / 4 = 0.125.
            var t = (i + 0.5f) / (lines[1].Points.Length - 1);
            var chordMiddle = (lines[1].Points[i] + lines[1].Points[i + 1]) / 2;
            Assert.True(Vector2.Distance(chordMiddle, cubic(t)) <= tolerance * 1.01f);
        }
        // Compared without tolerance: a curve must end exactly on its given end point, or the next
        // segment would not join it.
        Assert.Equal(new Vector2(0.9f, 0.9f), lines[1].Points[^1]);
        Assert.Equal(new Vector2(0.9f, 0.5f), lines[2].Points[^1]);
        Assert.False(lines[1].IsClosed);
    }

    [Fact]
    public void A_rounded_rectangle_keeps_its_size()
    {
        var lines = new List<Polyline>();
        new PathBuilder().RoundedRectangle(0.1f, 0.2f, 0.6f, 0.4f, 0.1f).Flatten(0.001f, lines);

        var points = Assert.Single(lines).Points;
        Assert.Equal(0.1f, points.Min(p => p.X), 5);
        Assert.Equal(0.7f, points.Max(p => p.X), 5);
        Assert.Equal(0.2f, points.Min(p => p.Y), 5);
        Assert.Equal(0.6f, points.Max(p => p.Y), 5);
    }

    [Fact]
    public void Malformed_input_is_refused()
    {
        // In order: a polygon of two points, an odd count of coordinates, an arc of radius 0 and a
        // tolerance of 0.
        Assert.Throws<ArgumentException>(() => new PathBuilder().Polygon(0, 0, 1, 1));
        Assert.Throws<ArgumentException>(() => new PathBuilder().Lines(0, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathBuilder().Arc(0, 0, 0, 0, 90));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathBuilder().Flatten(0, new List<Polyline>()));
    }

    private static Vector2 cubic(float t)
    {
        // The same control points as the cubic in the flattening test, so the two must change
        // together. At t = 0.5 the weights are 1, 3, 3 and 1 eighths, which gives (0.5, 0.3).
        Vector2 p0 = new(0.1f, 0.9f), p1 = new(0.1f, 0.1f), p2 = new(0.9f, 0.1f), p3 = new(0.9f, 0.9f);
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }
}
