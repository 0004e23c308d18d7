using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>A part of a pose as authored: only the channels it names.</summary>
internal sealed class PoseSpec
{
    public Dictionary<int, Quaternion> Rotations { get; } = new();

    public Dictionary<int, Vector3> Offsets { get; } = new();

    public Dictionary<int, EffectorSpec> Effectors { get; } = new();

    /// <summary>This part laid over <paramref name="under"/>: what this names wins, field by field.</summary>
    public PoseSpec Over(PoseSpec under)
    {
        var result = new PoseSpec();
        foreach (var (k, v) in under.Rotations) result.Rotations[k] = v;
        foreach (var (k, v) in under.Offsets) result.Offsets[k] = v;
        foreach (var (k, v) in under.Effectors) result.Effectors[k] = v;
        foreach (var (k, v) in Rotations) result.Rotations[k] = v;
        foreach (var (k, v) in Offsets) result.Offsets[k] = v;
        foreach (var (k, v) in Effectors)
            result.Effectors[k] = result.Effectors.TryGetValue(k, out var old) ? v.Over(old) : v;
        return result;
    }
}

/// <summary>
/// A limb's keyed values; <see cref="InRoot"/> says the target is given in the root's space;
/// <see cref="RotationWeight"/> is 1 where the key gives the end's angle, 0 where it lets a foot follow its shin.
/// </summary>
internal readonly record struct EffectorSpec(Vector3? Target, Vector3? Pole, Quaternion? Rotation, bool InRoot = false, float? RotationWeight = null)
{
    public EffectorSpec Over(EffectorSpec under) =>
        new(Target ?? under.Target, Pole ?? under.Pole, Rotation ?? under.Rotation, Target is null ? under.InRoot : InRoot,
            RotationWeight ?? under.RotationWeight);
}
