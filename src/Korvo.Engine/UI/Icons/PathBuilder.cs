using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// A vector path of lines, arcs and Bézier curves, in any design units with y pointing down. The path keeps
/// its curves exact until <see cref="Flatten"/> turns them into polylines for a given tolerance.
/// Angles are in degrees, measured from the +x axis towards +y, so positive sweeps turn clockwise on screen.
/// Circles and rectangles run clockwise on screen; to cut a hole, use <see cref="FillRule.EvenOdd"/> or a cut.
/// </summary>
public sealed class PathBuilder
{
    private enum Verb
    {
        Move,
        Line,
        Quadratic,
        Cubic,
        Arc,
        Close,
    }

    private readonly record struct Command(Verb Verb, Vector2 A, Vector2 B = default, Vector2 C = default, float Radius = 0, float Start = 0, float Sweep = 0);

    private readonly List<Command> _commands = new();

    public bool IsEmpty => _commands.Count == 0;

    public PathBuilder MoveTo(float x, float y)
    {
        _commands.Add(new Command(Verb.Move, new Vector2(x, y)));
        return this;
    }

    public PathBuilder LineTo(float x, float y)
    {
        _commands.Add(new Command(Verb.Line, new Vector2(x, y)));
        return this;
    }

    public PathBuilder QuadraticTo(float controlX, float controlY, float x, float y)
    {
        _commands.Add(new Command(Verb.Quadratic, new Vector2(controlX, controlY), new Vector2(x, y)));
        return this;
    }

    public PathBuilder CubicTo(float control1X, float control1Y, float control2X, float control2Y, float x, float y)
    {
        _commands.Add(new Command(Verb.Cubic, new Vector2(control1X, control1Y), new Vector2(control2X, control2Y), new Vector2(x, y)));
        return this;
    }

    /// <summary>
    /// A circular arc around (centerX, centerY). With a contour open it continues it by a straight line to the
    /// arc's start; otherwise it starts a new contour there.
    /// </summary>
    public PathBuilder Arc(float centerX, float centerY, float radius, float startDegrees, float sweepDegrees)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "An arc needs a positive radius.");
        _commands.Add(new Command(Verb.Arc, new Vector2(centerX, centerY), Radius: radius, Start: degreesToRadians(startDegrees), Sweep: degreesToRadians(sweepDegrees)));
        return this;
    }

    /// <summary>Joins the current contour back to its first point.</summary>
    public PathBuilder Close()
    {
        _commands.Add(new Command(Verb.Close, default));
        return this;
    }

    /// <summary>A closed circle, as its own contour.</summary>
    public PathBuilder Circle(float centerX, float centerY, float radius) =>
        MoveTo(centerX + radius, centerY).Arc(centerX, centerY, radius, 0, 360).Close();

    /// <summary>A closed axis-aligned rectangle, as its own contour.</summary>
    public PathBuilder Rectangle(float x, float y, float width, float height) =>
        MoveTo(x, y).LineTo(x + width, y).LineTo(x + width, y + height).LineTo(x, y + height).Close();

    /// <summary>A closed rectangle with quarter-circle corners; the radius shrinks to fit small rectangles.</summary>
    public PathBuilder RoundedRectangle(float x, float y, float width, float height, float radius)
    {
        var r = MathF.Min(radius, MathF.Min(width, height) / 2f);
        if (r <= 0) return Rectangle(x, y, width, height);
        MoveTo(x + r, y);
        Arc(x + width - r, y + r, r, 270, 90);
        Arc(x + width - r, y + height - r, r, 0, 90);
        Arc(x + r, y + height - r, r, 90, 90);
        Arc(x + r, y + r, r, 180, 90);
        return Close();
    }

    /// <summary>A closed polygon from x, y pairs, as its own contour.</summary>
    public PathBuilder Polygon(params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("A polygon needs at least three x, y pairs.", nameof(xy));
        MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) LineTo(xy[i], xy[i + 1]);
        return Close();
    }

    /// <summary>An open polyline from x, y pairs, as its own contour (for strokes).</summary>
    public PathBuilder Lines(params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 4 || xy.Length % 2 != 0) throw new ArgumentException("A polyline needs at least two x, y pairs.", nameof(xy));
        MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) LineTo(xy[i], xy[i + 1]);
        return this;
    }

    /// <summary>
    /// Appends the contours as polylines whose distance from the true curves stays within tolerance
    /// (same units as the path). A contour drawn to its own start point comes out as one point, which a
    /// round or square cap turns into a dot; a bare move draws nothing.
    /// </summary>
    public void Flatten(float tolerance, List<Polyline> output)
    {
        if (tolerance <= 0) throw new ArgumentOutOfRangeException(nameof(tolerance), "The tolerance must be positive.");
        var points = new List<Vector2>();
        var drawn = false;
        foreach (var command in _commands)
        {
            if (command.Verb == Verb.Move)
            {
                finish(points, closed: false, drawn, output);
                points.Add(command.A);
                drawn = false;
                continue;
            }
            if (command.Verb == Verb.Close)
            {
                finish(points, closed: true, drawn, output);
                drawn = false;
                continue;
            }
            drawn = true;
            switch (command.Verb)
            {
                case Verb.Line:
                    addPoint(points, command.A);
                    break;
                case Verb.Quadratic:
                    flattenQuadratic(points, command.A, command.B, tolerance);
                    break;
                case Verb.Cubic:
                    flattenCubic(points, command.A, command.B, command.C, tolerance);
                    break;
                case Verb.Arc:
                    ArcPoints(points, command.A, command.Radius, command.Start, command.Sweep, tolerance, includeStart: true);
                    break;
            }
        }
        finish(points, closed: false, drawn, output);
    }

    /// <summary>Adds the points of an arc (angles in radians), each within tolerance of the circle.</summary>
    internal static void ArcPoints(List<Vector2> points, Vector2 center, float radius, float start, float sweep, float tolerance, bool includeStart)
    {
        var steps = ArcSteps(radius, MathF.Abs(sweep), tolerance);
        for (var i = includeStart ? 0 : 1; i <= steps; i++)
        {
            var angle = start + sweep * i / steps;
            addPoint(points, center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    /// <summary>Chords needed for an arc of the given sweep (radians) to stay within tolerance of it.</summary>
    internal static int ArcSteps(float radius, float sweep, float tolerance)
    {
        if (sweep <= 0) return 1;
        var ratio = 1f - MathF.Min(tolerance / radius, 1f);
        var maxStep = 2f * MathF.Acos(ratio);
        if (maxStep <= 1e-4f) maxStep = 1e-4f;
        return Math.Max(1, (int)MathF.Ceiling(sweep / MathF.Min(maxStep, MathF.PI / 2f)));
    }

    private static void flattenQuadratic(List<Vector2> points, Vector2 control, Vector2 end, float tolerance)
    {
        var start = points.Count > 0 ? points[^1] : control;
        // Wang's bound: the chord error of n uniform pieces is at most |p0 - 2p1 + p2| / (4 n²).
        var dd = (start - 2 * control + end).Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dd / (4f * tolerance))));
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var u = 1 - t;
            addPoint(points, u * u * start + 2 * u * t * control + t * t * end);
        }
    }

    private static void flattenCubic(List<Vector2> points, Vector2 control1, Vector2 control2, Vector2 end, float tolerance)
    {
        var start = points.Count > 0 ? points[^1] : control1;
        // Wang's bound for cubics: error ≤ 3/4 · max second difference / n².
        var dd = MathF.Max((start - 2 * control1 + control2).Length(), (control1 - 2 * control2 + end).Length());
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(0.75f * dd / tolerance)));
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var u = 1 - t;
            addPoint(points, u * u * u * start + 3 * u * u * t * control1 + 3 * u * t * t * control2 + t * t * t * end);
        }
    }

    private static void addPoint(List<Vector2> points, Vector2 point)
    {
        if (points.Count > 0 && Vector2.DistanceSquared(points[^1], point) < 1e-12f) return;
        points.Add(point);
    }

    private static void finish(List<Vector2> points, bool closed, bool drawn, List<Polyline> output)
    {
        if (closed && points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-12f) points.RemoveAt(points.Count - 1);
        if (points.Count >= 2 || (points.Count == 1 && drawn)) output.Add(new Polyline(points.ToArray(), closed));
        points.Clear();
    }

    private static float degreesToRadians(float degrees) => degrees * (MathF.PI / 180f);
}
