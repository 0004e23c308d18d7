using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// A named motion of a given length: keyed rotations (and offsets) per joint, with the root's keys
/// as the root motion, and keyed targets for limbs placed by their ends. A joint or limb without
/// keys keeps its bind pose or follows its joints. Sampling past the end holds the last key.
/// </summary>
public sealed class MotionClip
{
    public MotionClip(string name, float length, EffectorSet rig, Interpolation interpolation = Interpolation.Smooth, string? source = null)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a positive number of seconds.");
        Name = name;
        Length = length;
        Rig = rig;
        Interpolation = interpolation;
        Source = source;
        Rotations = new RotationTrack?[rig.Skeleton.Count];
        Offsets = new Vector3Track?[rig.Skeleton.Count];
        Effectors = new EffectorTracks[rig.Count];
        for (var i = 0; i < Effectors.Length; i++) Effectors[i] = new EffectorTracks();
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public EffectorSet Rig { get; }

    public Skeleton Skeleton => Rig.Skeleton;

    public Interpolation Interpolation { get; }

    /// <summary>The file the clip came from, if any (for messages).</summary>
    public string? Source { get; }

    /// <summary>Rotation keys per joint (index as in the skeleton); null where none.</summary>
    public RotationTrack?[] Rotations { get; }

    /// <summary>Offset keys per joint; null where none.</summary>
    public Vector3Track?[] Offsets { get; }

    public EffectorTracks[] Effectors { get; }

    /// <summary>For a clip joined from others, the names of its parts in order; null for any other clip.</summary>
    public IReadOnlyList<string>? SequenceParts { get; internal set; }

    /// <summary>The pose at a time in seconds (clamped to the clip), written into <paramref name="pose"/>.</summary>
    public void Sample(float time, Pose pose)
    {
        var t = Math.Clamp(time, 0f, Length);
        var n = Skeleton.Count;
        for (var j = 0; j < n; j++)
        {
            var r = Rotations[j];
            pose.Rotations[j] = r is null ? Quaternion.Identity : r.Sample(t, Interpolation);
            var o = Offsets[j];
            pose.Offsets[j] = o is null ? Vector3.Zero : o.Sample(t, Interpolation);
        }
        for (var e = 0; e < Effectors.Length; e++)
        {
            var tracks = Effectors[e];
            ref var target = ref pose.Effectors[e];
            if (tracks.Target is null && tracks.RootTarget is null)
            {
                target = default;
                continue;
            }
            target.Active = true;
            target.Target = tracks.Target?.Sample(t, Interpolation) ?? Vector3.Zero;
            target.RootTarget = tracks.RootTarget?.Sample(t, Interpolation) ?? Vector3.Zero;
            target.RootWeight = tracks.Target is null ? 1f : tracks.RootTarget is null ? 0f
                : Math.Clamp(tracks.RootWeight?.Sample(t, Interpolation) ?? 0f, 0f, 1f);
            target.HasPole = tracks.Pole is not null;
            target.Pole = tracks.Pole?.Sample(t, Interpolation) ?? Vector3.Zero;
            target.HasRotation = tracks.Rotation is not null;
            target.Rotation = tracks.Rotation?.Sample(t, Interpolation) ?? Quaternion.Identity;
            target.ShinWeight = tracks.RotationWeight is { } w ? 1f - Math.Clamp(w.Sample(t, Interpolation), 0f, 1f) : 0f;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>
/// The keys of one limb placed by its end. A target may be keyed in the limb's own space or in the
/// root's; where both are keyed the weight track says how much of the root's to take (1 at keys
/// given in the root's space, 0 at the others), so a fist can leave a guard that rides with the chest
/// for a point in front of the figure and come back.
/// </summary>
public sealed class EffectorTracks
{
    public Vector3Track? Target { get; set; }

    public Vector3Track? RootTarget { get; set; }

    public FloatTrack? RootWeight { get; set; }

    public Vector3Track? Pole { get; set; }

    public RotationTrack? Rotation { get; set; }

    /// <summary>How much of <see cref="Rotation"/> a foot takes (1 at keys with an angle, 0 at keys that let it follow its shin); null: all of it.</summary>
    public FloatTrack? RotationWeight { get; set; }
}
