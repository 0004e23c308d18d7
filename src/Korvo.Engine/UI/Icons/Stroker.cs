using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// Turns a polyline into the closed polygons that cover its stroke: a quadrilateral per segment, a wedge on
/// the outer side of each corner and a cap at each open end. The pieces overlap; they are meant to be
/// merged by a non-zero fill, so every piece is given the same (clockwise on screen) direction.
/// </summary>
internal static class Stroker
{
    public static void Stroke(Polyline line, StrokeStyle style, float tolerance, List<Vector2[]> polygons)
    {
        if (style.Width <= 0) throw new ArgumentOutOfRangeException(nameof(style), "A stroke needs a positive width.");
        var points = distinctPoints(line);
        var half = style.Width / 2f;
        if (points.Count == 1)
        {
            strokeDot(points[0], half, style.Cap, tolerance, polygons);
            return;
        }

        var closed = line.IsClosed && points.Count > 2;
        var segmentCount = closed ? points.Count : points.Count - 1;
        for (var i = 0; i < segmentCount; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var direction = Vector2.Normalize(b - a);
            if (!closed && style.Cap == LineCap.Square)
            {
                if (i == 0) a -= direction * half;
                if (i == segmentCount - 1) b += direction * half;
            }
            var offset = normal(direction) * half;
            add(polygons, [a + offset, b + offset, b - offset, a - offset]);
        }

        var firstJoin = closed ? 0 : 1;
        var lastJoin = closed ? points.Count - 1 : points.Count - 2;
        for (var i = firstJoin; i <= lastJoin; i++)
        {
            var previous = points[(i - 1 + points.Count) % points.Count];
            var next = points[(i + 1) % points.Count];
            addJoin(points[i], Vector2.Normalize(points[i] - previous), Vector2.Normalize(next - points[i]), half, style, tolerance, polygons);
        }

        if (!closed && style.Cap == LineCap.Round)
        {
            addRoundCap(points[0], Vector2.Normalize(points[0] - points[1]), half, tolerance, polygons);
            addRoundCap(points[^1], Vector2.Normalize(points[^1] - points[^2]), half, tolerance, polygons);
        }
    }

    private static void addJoin(Vector2 corner, Vector2 incoming, Vector2 outgoing, float half, StrokeStyle style, float tolerance, List<Vector2[]> polygons)
    {
        var turn = cross(incoming, outgoing);
        var dot = Vector2.Dot(incoming, outgoing);
        if (MathF.Abs(turn) < 1e-6f && dot > 0) return; // straight on: the two quadrilaterals already meet edge to edge

        // The gap between the two segments' outlines opens on the side away from the turn.
        var side = turn > 0 ? -1f : 1f;
        var n0 = normal(incoming) * side;
        var n1 = normal(outgoing) * side;
        var a = corner + n0 * half;
        var b = corner + n1 * half;

        if (style.Join == LineJoin.Round)
        {
            var start = MathF.Atan2(n0.Y, n0.X);
            var sweep = MathF.Atan2(cross(n0, n1), Vector2.Dot(n0, n1));
            if (MathF.Abs(turn) < 1e-6f) sweep = -MathF.PI * side; // a full reversal: half a disc around the tip
            var wedge = new List<Vector2> { corner };
            PathBuilder.ArcPoints(wedge, corner, half, start, sweep, tolerance, includeStart: true);
            add(polygons, wedge.ToArray());
            return;
        }

        var bisector = n0 + n1;
        var cosHalfAngle = bisector.Length() / 2f;
        if (style.Join == LineJoin.Miter && cosHalfAngle > 1e-6f && 1f / cosHalfAngle <= style.MiterLimit)
        {
            var tip = corner + bisector * (half / (2f * cosHalfAngle * cosHalfAngle));
            add(polygons, [corner, a, tip, b]);
            return;
        }
        add(polygons, [corner, a, b]);
    }

    private static void addRoundCap(Vector2 end, Vector2 outward, float half, float tolerance, List<Vector2[]> polygons)
    {
        var n = normal(outward);
        var start = MathF.Atan2(-n.Y, -n.X);
        var cap = new List<Vector2>();
        // From one side of the line, around the end, to the other side.
        PathBuilder.ArcPoints(cap, end, half, start, MathF.Atan2(cross(-n, outward), Vector2.Dot(-n, outward)) * 2f, tolerance, includeStart: true);
        add(polygons, cap.ToArray());
    }

    private static void strokeDot(Vector2 point, float half, LineCap cap, float tolerance, List<Vector2[]> polygons)
    {
        if (cap == LineCap.Round)
        {
            var disc = new List<Vector2>();
            PathBuilder.ArcPoints(disc, point, half, 0, 2 * MathF.PI, tolerance, includeStart: false);
            add(polygons, disc.ToArray());
        }
        else if (cap == LineCap.Square)
        {
            add(polygons, [point + new Vector2(-half, -half), point + new Vector2(half, -half), point + new Vector2(half, half), point + new Vector2(-half, half)]);
        }
    }

    private static List<Vector2> distinctPoints(Polyline line)
    {
        var points = new List<Vector2>(line.Points.Length);
        foreach (var p in line.Points)
        {
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-12f) points.Add(p);
        }
        if (line.IsClosed)
        {
            while (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-12f) points.RemoveAt(points.Count - 1);
        }
        return points;
    }

    private static void add(List<Vector2[]> polygons, Vector2[] polygon)
    {
        var area = SignedArea(polygon);
        if (MathF.Abs(area) < 1e-12f) return;
        if (area < 0) Array.Reverse(polygon);
        polygons.Add(polygon);
    }

    /// <summary>The shoelace area; positive for contours running clockwise on screen (y down).</summary>
    internal static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    private static Vector2 normal(Vector2 direction) => new(-direction.Y, direction.X);

    private static float cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
