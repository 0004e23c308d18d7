using System.Numerics;

namespace Korvo.Testing;

/// <summary>Measures and checks triangle lists: area, direction, bounds and whether any two overlap.</summary>
internal static class TriangleChecks
{
    public static double Area(ReadOnlySpan<Vector2> triangles)
    {
        var sum = 0.0;
        for (var i = 0; i < triangles.Length; i += 3) sum += Math.Abs(cross(triangles[i], triangles[i + 1], triangles[i + 2])) / 2;
        return sum;
    }

    /// <summary>Every triangle turns counter-clockwise as seen on screen (y down), the order Raylib draws.</summary>
    public static void AssertCounterClockwiseOnScreen(ReadOnlySpan<Vector2> triangles)
    {
        Assert.Equal(0, triangles.Length % 3);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var turn = cross(triangles[i], triangles[i + 1], triangles[i + 2]);
            Assert.True(turn < 0, $"triangle {i / 3} turns the wrong way or is flat ({turn})");
        }
    }

    public static void AssertInside(ReadOnlySpan<Vector2> triangles, float min, float max)
    {
        foreach (var v in triangles)
        {
            Assert.InRange(v.X, min, max);
            Assert.InRange(v.Y, min, max);
        }
    }

    /// <summary>
    /// Samples the box on a fine grid (offset so samples avoid round coordinates) and fails when a sample is
    /// strictly inside two triangles.
    /// </summary>
    public static void AssertNoOverlap(ReadOnlySpan<Vector2> triangles, float min = 0f, float max = 1f, int grid = 400)
    {
        var hits = new byte[grid * grid];
        var step = (max - min) / grid;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            Vector2 a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var x0 = Math.Max(0, (int)((Math.Min(a.X, Math.Min(b.X, c.X)) - min) / step) - 1);
            var x1 = Math.Min(grid - 1, (int)((Math.Max(a.X, Math.Max(b.X, c.X)) - min) / step) + 1);
            var y0 = Math.Max(0, (int)((Math.Min(a.Y, Math.Min(b.Y, c.Y)) - min) / step) - 1);
            var y1 = Math.Min(grid - 1, (int)((Math.Max(a.Y, Math.Max(b.Y, c.Y)) - min) / step) + 1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var p = new Vector2(min + (x + 0.3719f) * step, min + (y + 0.6173f) * step);
                    if (!strictlyInside(a, b, c, p)) continue;
                    Assert.True(++hits[y * grid + x] == 1, $"triangles overlap at {p}");
                }
            }
        }
    }

    /// <summary>
    /// Fails when a corner of one triangle sits inside an edge of another: such T-junctions let a GPU draw a
    /// row of samples twice or not at all.
    /// </summary>
    public static void AssertCornersMeetCorners(ReadOnlySpan<Vector2> triangles)
    {
        var corners = new HashSet<Vector2>(triangles.ToArray());
        for (var t = 0; t < triangles.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var from = triangles[t + e];
                var to = triangles[t + (e + 1) % 3];
                double dx = (double)to.X - from.X, dy = (double)to.Y - from.Y;
                var length = Math.Sqrt(dx * dx + dy * dy);
                foreach (var p in corners)
                {
                    double px = (double)p.X - from.X, py = (double)p.Y - from.Y;
                    var along = (dx * px + dy * py) / length;
                    if (along < 1e-4 || along > length - 1e-4) continue;
                    Assert.False(Math.Abs(dx * py - dy * px) / length < 1e-7, $"corner {p} lies on the edge {from}–{to}");
                }
            }
        }
    }

    private static bool strictlyInside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        double d1 = cross(a, b, p), d2 = cross(b, c, p), d3 = cross(c, a, p);
        return (d1 < 0 && d2 < 0 && d3 < 0) || (d1 > 0 && d2 > 0 && d3 > 0);
    }

    private static double cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
}
