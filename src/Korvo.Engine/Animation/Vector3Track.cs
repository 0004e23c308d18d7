using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>Keyed 3D values (positions, offsets, directions) over a clip's time, in seconds.</summary>
public sealed class Vector3Track
{
    private readonly Vector3[] _slopes;

    public Vector3Track(float[] times, Vector3[] values)
    {
        TrackTimes.Check(times, values.Length);
        Times = times;
        Values = values;
        _slopes = new Vector3[values.Length];
        for (var c = 0; c < 3; c++)
        {
            for (var i = 0; i < values.Length; i++)
            {
                var s = TrackTimes.MonotoneSlope(times, i, k => component(values[k], c));
                _slopes[i] = with(_slopes[i], c, s);
            }
        }
    }

    /// <summary>A track as another one holds it, slopes and all (read back from the cache folder): nothing is worked out again.</summary>
    internal Vector3Track(float[] times, Vector3[] values, Vector3[] slopes)
    {
        TrackTimes.Check(times, values.Length);
        if (slopes.Length != values.Length) throw new ArgumentException($"{slopes.Length} slopes for {values.Length} keys.", nameof(slopes));
        Times = times;
        Values = values;
        _slopes = slopes;
    }

    internal Vector3[] Slopes => _slopes;

    public float[] Times { get; }

    public Vector3[] Values { get; }

    public int Count => Times.Length;

    /// <summary>The value at time t; before the first key the first, after the last key the last.</summary>
    public Vector3 Sample(float t, Interpolation interpolation)
    {
        var i = TrackTimes.Segment(Times, t, out var u, out var span);
        if (u <= 0f) return Values[i];
        if (interpolation == Interpolation.Linear) return Vector3.Lerp(Values[i], Values[i + 1], u);
        return TrackTimes.Hermite(Values[i], _slopes[i] * span, Values[i + 1], _slopes[i + 1] * span, u);
    }

    private static float component(Vector3 v, int c) => c == 0 ? v.X : c == 1 ? v.Y : v.Z;

    private static Vector3 with(Vector3 v, int c, float s) => c == 0 ? v with { X = s } : c == 1 ? v with { Y = s } : v with { Z = s };
}
