using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// Keyed rotations over a clip's time. Neighbouring keys are stored in the same hemisphere, so both
/// interpolations take the shorter way round.
/// </summary>
public sealed class RotationTrack
{
    private readonly Vector4[] _slopes;

    public RotationTrack(float[] times, Quaternion[] values) : this(stored(times, values), times)
    {
    }

    private RotationTrack(Quaternion[] stored, float[] times)
    {
        TrackTimes.Check(times, stored.Length);
        Times = times;
        Values = stored;
        _slopes = new Vector4[stored.Length];
        for (var c = 0; c < 4; c++)
            for (var i = 0; i < stored.Length; i++)
            {
                var s = TrackTimes.MonotoneSlope(times, i, k => component(stored[k], c));
                _slopes[i] = with(_slopes[i], c, s);
            }
    }

    /// <summary>
    /// A track as another one holds it (read back from the cache folder): its keys as stored (<see cref="Values"/>: normalised,
    /// each in the half of the one before; normalising again could move them by a rounding step) and its slopes.
    /// </summary>
    internal RotationTrack(float[] times, Quaternion[] stored, Vector4[] slopes)
    {
        TrackTimes.Check(times, stored.Length);
        if (slopes.Length != stored.Length) throw new ArgumentException($"{slopes.Length} slopes for {stored.Length} keys.", nameof(slopes));
        Times = times;
        Values = stored;
        _slopes = slopes;
    }

    internal Vector4[] Slopes => _slopes;

    /// <summary>The keys normalised, each turned into the half of the sphere of the one before, so that none takes the long way round.</summary>
    private static Quaternion[] stored(float[] times, Quaternion[] values)
    {
        TrackTimes.Check(times, values.Length);
        var stored = new Quaternion[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var q = Quaternion.Normalize(values[i]);
            if (i > 0 && Quaternion.Dot(stored[i - 1], q) < 0f) q = Quaternion.Negate(q);
            stored[i] = q;
        }
        return stored;
    }

    public float[] Times { get; }

    public Quaternion[] Values { get; }

    public int Count => Times.Length;

    public Quaternion Sample(float t, Interpolation interpolation)
    {
        var i = TrackTimes.Segment(Times, t, out var u, out var span);
        if (u <= 0f) return Values[i];
        var a = Values[i];
        var b = Values[i + 1];
        if (interpolation == Interpolation.Linear) return Slerp(a, b, u);
        var va = new Vector4(a.X, a.Y, a.Z, a.W);
        var vb = new Vector4(b.X, b.Y, b.Z, b.W);
        var v = TrackTimes.Hermite(va, _slopes[i] * span, vb, _slopes[i + 1] * span, u);
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>Spherical interpolation along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float u)
    {
        var dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, u));
        var theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - u) * theta) / sin;
        var wb = MathF.Sin(u * theta) / sin;
        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    private static float component(Quaternion q, int c) => c switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };

    private static Vector4 with(Vector4 v, int c, float s) => c switch
    {
        0 => v with { X = s },
        1 => v with { Y = s },
        2 => v with { Z = s },
        _ => v with { W = s },
    };
}
