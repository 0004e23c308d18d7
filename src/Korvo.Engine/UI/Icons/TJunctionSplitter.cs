using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// Makes neighbouring triangles meet corner to corner. Rasterisers only guarantee that each pixel sample is
/// drawn exactly once along an edge whose two triangles share both end points; a corner resting on the
/// middle of a neighbour's edge can leave a row of samples drawn twice or not at all, a seam that shows
/// when the shape is translucent. Corners closer than rounding noise are first welded into one, then every
/// triangle with another corner on one of its edges is cut there.
/// </summary>
internal static class TJunctionSplitter
{
    /// <summary>Corners this close are the same corner (unit-box units; a two-hundredth of a pixel at 512).</summary>
    private const double WELD = 1e-5;

    /// <summary>A corner this close to an edge's line lies on it: well above float rounding, well below a pixel.</summary>
    private const double ON_EDGE = 2e-7;

    private const double SLIVER = 1e-11;

    public static Vector2[] Split(List<Vector2> triangles)
    {
        var welded = weld(triangles, out var corners);
        var pending = new Stack<(Vector2 A, Vector2 B, Vector2 C)>();
        for (var i = welded.Count - 3; i >= 0; i -= 3) pending.Push((welded[i], welded[i + 1], welded[i + 2]));

        var output = new List<Vector2>(welded.Count);
        // Every cut leaves smaller triangles between the same finite set of corners, so cutting ends; the
        // budget only keeps a numerical oddity from ever turning into a long loop.
        var cutsLeft = 16 * corners.Length + welded.Count;
        while (pending.Count > 0)
        {
            var (a, b, c) = pending.Pop();
            if (cutsLeft > 0 && tryCut(corners, a, b, c, pending))
            {
                cutsLeft--;
                continue;
            }
            output.Add(a);
            output.Add(b);
            output.Add(c);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Cuts the triangle in two at a corner lying on one of its edges. Both halves must be proper triangles
    /// turning the drawing way, so every cut makes strictly smaller triangles and the cutting ends.
    /// </summary>
    private static bool tryCut(Vector2[] corners, Vector2 a, Vector2 b, Vector2 c, Stack<(Vector2 A, Vector2 B, Vector2 C)> pending)
    {
        foreach (var p in corners)
        {
            if (p == a || p == b || p == c) continue;
            if (onEdge(p, a, b) && drawable(a, p, c) && drawable(p, b, c))
            {
                pending.Push((p, b, c));
                pending.Push((a, p, c));
                return true;
            }
            if (onEdge(p, b, c) && drawable(a, b, p) && drawable(a, p, c))
            {
                pending.Push((a, p, c));
                pending.Push((a, b, p));
                return true;
            }
            if (onEdge(p, c, a) && drawable(a, b, p) && drawable(p, b, c))
            {
                pending.Push((p, b, c));
                pending.Push((a, b, p));
                return true;
            }
        }
        return false;
    }

    /// <summary>Counter-clockwise on screen (y down) and not a sliver.</summary>
    private static bool drawable(Vector2 a, Vector2 b, Vector2 c) => turn(a, b, c) < -SLIVER;

    private static double turn(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    /// <summary>Replaces corners within <see cref="WELD"/> of an earlier corner by it; drops triangles that fold flat.</summary>
    private static List<Vector2> weld(List<Vector2> triangles, out Vector2[] corners)
    {
        var cells = new Dictionary<(long, long), Vector2>();
        var distinct = new List<Vector2>();
        var result = new List<Vector2>(triangles.Count);
        Span<Vector2> t = stackalloc Vector2[3];
        for (var i = 0; i < triangles.Count; i += 3)
        {
            for (var k = 0; k < 3; k++) t[k] = representative(triangles[i + k], cells, distinct);
            if (!drawable(t[0], t[1], t[2])) continue; // folded flat or turned over by the weld: a sliver, nothing to draw
            result.Add(t[0]);
            result.Add(t[1]);
            result.Add(t[2]);
        }
        corners = distinct.ToArray();
        return result;
    }

    private static Vector2 representative(Vector2 point, Dictionary<(long, long), Vector2> cells, List<Vector2> distinct)
    {
        var cx = (long)Math.Floor(point.X / WELD);
        var cy = (long)Math.Floor(point.Y / WELD);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                if (cells.TryGetValue((cx + dx, cy + dy), out var existing) && Vector2.Distance(existing, point) <= WELD) return existing;
            }
        }
        cells.TryAdd((cx, cy), point);
        distinct.Add(point);
        return point;
    }

    private static bool onEdge(Vector2 p, Vector2 from, Vector2 to)
    {
        if (p.X < Math.Min(from.X, to.X) - ON_EDGE || p.X > Math.Max(from.X, to.X) + ON_EDGE) return false;
        if (p.Y < Math.Min(from.Y, to.Y) - ON_EDGE || p.Y > Math.Max(from.Y, to.Y) + ON_EDGE) return false;
        double dx = (double)to.X - from.X, dy = (double)to.Y - from.Y;
        double px = (double)p.X - from.X, py = (double)p.Y - from.Y;
        var length = Math.Sqrt(dx * dx + dy * dy);
        if (Math.Abs(dx * py - dy * px) > ON_EDGE * length) return false; // off the line
        var along = (dx * px + dy * py) / length;
        return along > WELD && along < length - WELD; // inside, clear of both ends
    }
}
