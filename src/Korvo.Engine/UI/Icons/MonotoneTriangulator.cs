using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// Triangulates a polygon given as a left and a right chain, both running strictly downwards from a shared
/// top to a shared bottom (the chains' first and last points may coincide or be joined by a horizontal
/// edge). The sweep with a stack of unfinished corners gives n − 2 triangles for n corners.
/// </summary>
internal static class MonotoneTriangulator
{
    private const double SAME_POINT = 1e-12;
    private const double SLIVER = 1e-11;

    private readonly record struct Corner(double X, double Y, bool OnLeft);

    public static void Triangulate(List<(double X, double Y)> left, List<(double X, double Y)> right, List<Vector2> output)
    {
        var corners = merge(left, right);
        if (corners.Count < 3) return;

        var stack = new List<Corner> { corners[0], corners[1] };
        for (var j = 2; j < corners.Count - 1; j++)
        {
            var current = corners[j];
            if (current.OnLeft != stack[^1].OnLeft)
            {
                // Opposite chain: every corner waiting on the stack can see the current one.
                for (var k = stack.Count - 1; k > 0; k--) emit(current, stack[k], stack[k - 1], output);
                var previous = corners[j - 1];
                stack.Clear();
                stack.Add(previous);
                stack.Add(current);
            }
            else
            {
                var last = pop(stack);
                while (stack.Count > 0 && seesInside(current, stack[^1], last))
                {
                    emit(current, last, stack[^1], output);
                    last = pop(stack);
                }
                stack.Add(last);
                stack.Add(current);
            }
        }
        var bottom = corners[^1];
        for (var k = stack.Count - 1; k > 0; k--) emit(bottom, stack[k], stack[k - 1], output);
    }

    /// <summary>Both chains as one list ordered from top to bottom, left before right at equal heights.</summary>
    private static List<Corner> merge(List<(double X, double Y)> left, List<(double X, double Y)> right)
    {
        var rightStart = samePoint(left[0], right[0]) ? 1 : 0;
        var rightEnd = samePoint(left[^1], right[^1]) ? right.Count - 1 : right.Count;
        var corners = new List<Corner>(left.Count + right.Count);
        int l = 0, r = rightStart;
        while (l < left.Count || r < rightEnd)
        {
            var takeLeft = r >= rightEnd || (l < left.Count && (left[l].Y < right[r].Y || (left[l].Y == right[r].Y && left[l].X <= right[r].X)));
            if (takeLeft) corners.Add(new Corner(left[l].X, left[l].Y, true));
            else corners.Add(new Corner(right[r].X, right[r].Y, false));
            if (takeLeft) l++;
            else r++;
        }
        return corners;
    }

    /// <summary>True when the diagonal from the current corner to the stack's corner runs inside the polygon.</summary>
    private static bool seesInside(Corner current, Corner stackTop, Corner between)
    {
        var turn = cross(stackTop, current, between);
        // On the left chain the corner between must bulge out to the left of the diagonal, on the right chain to the right.
        return current.OnLeft ? turn > SAME_POINT : turn < -SAME_POINT;
    }

    private static void emit(Corner a, Corner b, Corner c, List<Vector2> output)
    {
        // Judge the triangle by the coordinates it will be drawn with: slivers that rounding to float
        // flattens would only draw as nothing, or turn the wrong way.
        var p = new Vector2((float)a.X, (float)a.Y);
        var q = new Vector2((float)b.X, (float)b.Y);
        var r = new Vector2((float)c.X, (float)c.Y);
        var turn = ((double)q.X - p.X) * ((double)r.Y - p.Y) - ((double)q.Y - p.Y) * ((double)r.X - p.X);
        if (Math.Abs(turn) < SLIVER) return;
        output.Add(p);
        // Counter-clockwise as seen on screen (y down) is a negative cross product.
        if (turn < 0)
        {
            output.Add(q);
            output.Add(r);
        }
        else
        {
            output.Add(r);
            output.Add(q);
        }
    }

    private static double cross(Corner a, Corner b, Corner c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool samePoint((double X, double Y) a, (double X, double Y) b) => Math.Abs(a.X - b.X) < SAME_POINT && Math.Abs(a.Y - b.Y) < SAME_POINT;

    private static Corner pop(List<Corner> stack)
    {
        var corner = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return corner;
    }
}
