/*
 * Evaluates a keyed scalar curve: construction checks the keys and settles one slope per key, then
 * Sample blends the two keys around a time, using slopes only when not linear.
 */
namespace Korvo.Engine.Animation;

/// <summary>Keyed numbers over a clip's time.</summary>
public sealed class FloatTrack
{
    private readonly float[] _slopes;

    public FloatTrack(float[] times, float[] values)
    {
        TrackTimes.Check(times, values.Length);
        // The arrays are kept, not copied, so changing a value later leaves the slopes stale.
        Times = times;
        Values = values;
        _slopes = new float[values.Length];
        for (var i = 0; i < values.Length; i++) _slopes[i] = TrackTimes.MonotoneSlope(times, i, k => values[k]);
    }

    /// <summary>A track as another one holds it, slopes and all (read back from the cache folder): nothing is worked out again.</summary>
    internal FloatTrack(float[] times, float[] values, float[] slopes)
    {
        TrackTimes.Check(times, values.Length);
        if (slopes.Length != values.Length) throw new ArgumentException($"{slopes.Length} slopes for {values.Length} keys.", nameof(slopes));
        Times = times;
        Values = values;
        _slopes = slopes;
    }

    internal float[] Slopes => _slopes;

    public float[] Times { get; }

    public float[] Values { get; }

    public int Count => Times.Length;

    public float Sample(float t, Interpolation interpolation)
    {
        var i = TrackTimes.Segment(Times, t, out var u, out var span);
        // Stops before i + 1 is read, so i may be the last key here.
        if (u <= 0f) return Values[i];
        var a = Values[i];
        var b = Values[i + 1];
        if (interpolation == Interpolation.Linear) return a + (b - a) * u;
        var u2 = u * u;
        var u3 = u2 * u;
        // Cubic Hermite; span scales slopes from per time to per segment. With a = 0, b = 10, zero
        // slopes and u = 0.25 it gives 1.5625, against 2.5 for linear.
        return a * (2f * u3 - 3f * u2 + 1f) + _slopes[i] * span * (u3 - 2f * u2 + u) + b * (-2f * u3 + 3f * u2) + _slopes[i + 1] * span * (u3 - u2);
    }
}
