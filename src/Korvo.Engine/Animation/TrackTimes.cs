using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>Key lookup and curve pieces shared by the tracks.</summary>
internal static class TrackTimes
{
    public static void Check(float[] times, int valueCount)
    {
        if (times.Length == 0) throw new ArgumentException("A track needs at least one key.");
        if (times.Length != valueCount) throw new ArgumentException("A track needs one value per key time.");
        for (var i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException("Key times must rise strictly.");
    }

    /// <summary>The key before t (or at it), the fraction u of the way to the next key and the segment's length.</summary>
    public static int Segment(float[] times, float t, out float u, out float span)
    {
        var last = times.Length - 1;
        span = 0f;
        u = 0f;
        if (!(t > times[0])) return 0;
        if (t >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        span = times[lo + 1] - times[lo];
        u = (t - times[lo]) / span;
        return lo;
    }

    /// <summary>
    /// Slope at key i: the Catmull-Rom slope for uneven times, 0 at the ends and where the value turns,
    /// limited so that the curve never overshoots its keys (Fritsch and Carlson).
    /// </summary>
    public static float MonotoneSlope(float[] times, int i, Func<int, float> value)
    {
        if (i == 0 || i == times.Length - 1) return 0f;
        var before = (value(i) - value(i - 1)) / (times[i] - times[i - 1]);
        var after = (value(i + 1) - value(i)) / (times[i + 1] - times[i]);
        if (before * after <= 0f) return 0f;
        var slope = (value(i + 1) - value(i - 1)) / (times[i + 1] - times[i - 1]);
        var limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
        return Math.Clamp(slope, -limit, limit);
    }

    public static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return p0 * (2f * u3 - 3f * u2 + 1f) + m0 * (u3 - 2f * u2 + u) + p1 * (-2f * u3 + 3f * u2) + m1 * (u3 - u2);
    }

    public static Vector4 Hermite(Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return p0 * (2f * u3 - 3f * u2 + 1f) + m0 * (u3 - 2f * u2 + u) + p1 * (-2f * u3 + 3f * u2) + m1 * (u3 - u2);
    }
}
