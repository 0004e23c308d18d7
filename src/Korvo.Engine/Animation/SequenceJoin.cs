using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// Joins clips into one. Without a blend the parts lie end to end. With a blend each part but the
/// last is cut where it comes to rest (its held tail would be a dead pause in a combination), the
/// next part starts that many seconds before the cut, and across the overlap the pose fades from the
/// one part to the other, so a punch winds up while the one before is still coming home.
/// </summary>
internal static class SequenceJoin
{
    // Overlaps are sampled at this rate; keys outside them are kept as authored.
    private const float SampleStep = 1f / 60f;

    public static MotionClip Build(string name, string? file, EffectorSet rig, IReadOnlyList<MotionClip> parts, float blend)
    {
        var layout = new Layout(parts, blend);
        var clip = new MotionClip(name, layout.Length, rig, parts[0].Interpolation, file);
        var s = rig.Skeleton;
        for (var j = 0; j < s.Count; j++)
        {
            var joint = j;
            clip.Rotations[j] = compose(layout, c => rotation(c, c.Rotations[joint]), RotationTrack.Slerp, (t, v) => new RotationTrack(t, v));
            clip.Offsets[j] = compose(layout, c => vector(c, c.Offsets[joint]), Vector3.Lerp, (t, v) => new Vector3Track(t, v));
        }
        for (var e = 0; e < rig.Count; e++)
        {
            var limb = e;
            var to = clip.Effectors[e];
            to.Target = compose(layout, c => vector(c, c.Effectors[limb].Target), Vector3.Lerp, (t, v) => new Vector3Track(t, v));
            to.RootTarget = compose(layout, c => vector(c, c.Effectors[limb].RootTarget), Vector3.Lerp, (t, v) => new Vector3Track(t, v));
            var anyRoot = false;
            foreach (var p in parts) anyRoot |= p.Effectors[e].RootTarget is not null;
            to.RootWeight = anyRoot ? compose(layout, c => weight(c, c.Effectors[limb]), float.Lerp, (t, v) => new FloatTrack(t, v)) : null;
            to.Pole = compose(layout, c => vector(c, c.Effectors[limb].Pole), Vector3.Lerp, (t, v) => new Vector3Track(t, v));
            to.Rotation = compose(layout, c => rotation(c, c.Effectors[limb].Rotation), RotationTrack.Slerp, (t, v) => new RotationTrack(t, v));
            var anyFollow = false;
            foreach (var p in parts) anyFollow |= p.Effectors[e].RotationWeight is not null || (p.Effectors[e].Rotation is null && to.Rotation is not null);
            to.RotationWeight = anyFollow ? compose(layout, c => rotationWeight(c, c.Effectors[limb]), float.Lerp, (t, v) => new FloatTrack(t, v)) : null;
        }
        return clip;
    }

    /// <summary>
    /// The time from which a clip holds still: the first key of the run of equal keys at the end of
    /// its slowest track (0 for a clip that never moves).
    /// </summary>
    public static float SettleTime(MotionClip clip)
    {
        var settle = 0f;
        void take(float[] times, int from) => settle = MathF.Max(settle, times[from]);
        foreach (var r in clip.Rotations)
            if (r is not null) take(r.Times, tail(r.Values, (a, b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f));
        foreach (var o in clip.Offsets)
            if (o is not null) take(o.Times, tail(o.Values, near));
        foreach (var e in clip.Effectors)
        {
            if (e.Target is { } t) take(t.Times, tail(t.Values, near));
            if (e.RootTarget is { } rt) take(rt.Times, tail(rt.Values, near));
            if (e.RootWeight is { } w) take(w.Times, tail(w.Values, (a, b) => MathF.Abs(a - b) < 1e-4f));
            if (e.Pole is { } p) take(p.Times, tail(p.Values, near));
            if (e.Rotation is { } q) take(q.Times, tail(q.Values, (a, b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f));
            if (e.RotationWeight is { } rw) take(rw.Times, tail(rw.Values, (a, b) => MathF.Abs(a - b) < 1e-4f));
        }
        return settle;
    }

    private static bool near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

    private static int tail<T>(T[] values, Func<T, T, bool> same)
    {
        var from = values.Length - 1;
        while (from > 0 && same(values[from - 1], values[^1])) from--;
        return from;
    }

    /// <summary>Where each part starts in the joined clip, how much of it is used, and the overlaps.</summary>
    private sealed class Layout
    {
        public Layout(IReadOnlyList<MotionClip> parts, float blend)
        {
            Parts = parts;
            var n = parts.Count;
            Starts = new float[n];
            Used = new float[n];
            Overlaps = new float[Math.Max(0, n - 1)];
            for (var i = 0; i < n; i++)
                Used[i] = blend > 0f && i < n - 1 ? MathF.Max(SettleTime(parts[i]), MathF.Min(parts[i].Length, blend)) : parts[i].Length;
            for (var i = 0; i + 1 < n; i++)
            {
                Overlaps[i] = blend > 0f ? MathF.Min(blend, MathF.Min(Used[i], Used[i + 1]) * 0.5f) : 0f;
                Starts[i + 1] = Starts[i] + Used[i] - Overlaps[i];
            }
            Length = Starts[n - 1] + Used[n - 1];
        }

        public IReadOnlyList<MotionClip> Parts { get; }

        public float[] Starts { get; }

        public float[] Used { get; }

        /// <summary>Seconds during which part i and part i + 1 both play.</summary>
        public float[] Overlaps { get; }

        public float Length { get; }
    }

    /// <summary>One channel of one part: its keys, and its value at any time of the part.</summary>
    private sealed record Channel<T>(float[] Times, T[] Values, Func<float, T> Sample);

    private static Channel<Quaternion>? rotation(MotionClip c, RotationTrack? r) =>
        r is null ? null : new(r.Times, r.Values, t => r.Sample(t, c.Interpolation));

    private static Channel<Vector3>? vector(MotionClip c, Vector3Track? v) =>
        v is null ? null : new(v.Times, v.Values, t => v.Sample(t, c.Interpolation));

    /// <summary>The root-space weight of a limb; a part that keys the target in one space only is 0 or 1 throughout.</summary>
    private static Channel<float>? weight(MotionClip c, EffectorTracks e)
    {
        if (e.RootWeight is { } w) return new(w.Times, w.Values, t => w.Sample(t, c.Interpolation));
        if (e.Target is null && e.RootTarget is null) return null;
        var v = e.Target is null ? 1f : 0f;
        return new([0f, c.Length], [v, v], _ => v);
    }

    /// <summary>How much of its angle a limb takes; a part that never gives one follows the shin throughout.</summary>
    private static Channel<float>? rotationWeight(MotionClip c, EffectorTracks e)
    {
        if (e.RotationWeight is { } w) return new(w.Times, w.Values, t => w.Sample(t, c.Interpolation));
        if (e.Target is null && e.RootTarget is null) return null;
        var v = e.Rotation is null ? 0f : 1f;
        return new([0f, c.Length], [v, v], _ => v);
    }

    /// <summary>
    /// One channel across the parts. Without an overlap, where one part ends on the time the next
    /// begins the next part's key wins; across a part without the channel the value moves from the
    /// key before to the key after. Across an overlap the two parts' values are faded into each other.
    /// </summary>
    private static TTrack? compose<T, TTrack>(Layout layout, Func<MotionClip, Channel<T>?> pick, Func<T, T, float, T> mix, Func<float[], T[], TTrack> make)
        where TTrack : class
    {
        var parts = layout.Parts;
        var channels = new Channel<T>?[parts.Count];
        var any = false;
        for (var i = 0; i < parts.Count; i++) any |= (channels[i] = pick(parts[i])) is not null;
        if (!any) return null;

        var times = new List<float>();
        var values = new List<T>();
        void add(float t, T v)
        {
            if (times.Count > 0 && t <= times[^1] + 1e-5f)
            {
                times.RemoveAt(times.Count - 1);
                values.RemoveAt(values.Count - 1);
            }
            times.Add(t);
            values.Add(v);
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var start = layout.Starts[i];
            var before = i > 0 ? layout.Overlaps[i - 1] : 0f;
            var after = i + 1 < parts.Count ? layout.Overlaps[i] : 0f;
            // This part alone plays from the end of the overlap before it to the start of the one after.
            var from = start + before;
            var to = start + layout.Used[i] - after;
            if (channels[i] is { } ch)
                for (var k = 0; k < ch.Times.Length; k++)
                {
                    var t = start + ch.Times[k];
                    var inside = before > 0f ? t > from + 1e-5f : t >= from - 1e-5f;
                    inside &= after > 0f ? t < to - 1e-5f : t <= to + 1e-5f;
                    if (inside) add(t, ch.Values[k]);
                }
            if (after > 0f) fade(i, to, after);
        }
        return make(times.ToArray(), values.ToArray());

        void fade(int i, float from, float seconds)
        {
            var a = channels[i];
            var b = channels[i + 1];
            if (a is null && b is null) return;
            var steps = Math.Max(2, (int)MathF.Ceiling(seconds / SampleStep));
            for (var k = 0; k <= steps; k++)
            {
                var u = (float)k / steps;
                var t = from + seconds * u;
                var w = u * u * (3f - 2f * u);
                T value;
                if (a is null) value = b!.Sample(t - layout.Starts[i + 1]);
                else if (b is null) value = a.Sample(t - layout.Starts[i]);
                else value = mix(a.Sample(t - layout.Starts[i]), b.Sample(t - layout.Starts[i + 1]), w);
                add(t, value);
            }
        }
    }
}
