namespace Korvo.Engine.Curves;

/// <summary>One key of a curve: a value at a time, with the slopes on its two sides.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value over time through keys, joined by cubic Hermite segments. Before the first key and after
/// the last the curve holds their values. Authored data of the scenes (for example how a panel folds).
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        for (var i = 1; i < keys.Length; i++)
            if (!(keys[i].Time > keys[i - 1].Time))
                throw new ArgumentException($"Curve keys must have rising times; key {i} at {keys[i].Time} follows {keys[i - 1].Time}.", nameof(keys));
        _keys = (Keyframe[])keys.Clone();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A curve from (0, from) to (duration, to) that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float duration, float from, float to) =>
        new(new Keyframe(0f, from), new Keyframe(duration, to));

    public static AnimationCurve Linear(float duration, float from, float to)
    {
        var slope = (to - from) / duration;
        return new AnimationCurve(new Keyframe(0f, from, slope, slope), new Keyframe(duration, to, slope, slope));
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;

        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.Time - a.Time;
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value
             + (t3 - 2 * t2 + t) * span * a.OutTangent
             + (-2 * t3 + 3 * t2) * b.Value
             + (t3 - t2) * span * b.InTangent;
    }
}
