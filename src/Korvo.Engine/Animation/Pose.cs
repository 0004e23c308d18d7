using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// One moment of a figure: each joint's rotation (and offset from its bind place) relative to its
/// parent, and for each limb placed by its end, the target, pole and end rotation. Buffers are made
/// once; sampling and solving write into them.
/// </summary>
public sealed class Pose
{
    public Pose(EffectorSet rig)
    {
        Rig = rig;
        var n = rig.Skeleton.Count;
        Rotations = new Quaternion[n];
        Offsets = new Vector3[n];
        Effectors = new EffectorPose[rig.Count];
        Reset();
    }

    public EffectorSet Rig { get; }

    public Skeleton Skeleton => Rig.Skeleton;

    public Quaternion[] Rotations { get; }

    /// <summary>Each joint's offset from its bind place, in its parent's axes (root motion is the root's).</summary>
    public Vector3[] Offsets { get; }

    public EffectorPose[] Effectors { get; }

    /// <summary>The bind pose, every limb by its joints.</summary>
    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
        Array.Clear(Effectors);
    }

    public void CopyTo(Pose other)
    {
        Rotations.CopyTo(other.Rotations, 0);
        Offsets.CopyTo(other.Offsets, 0);
        Effectors.CopyTo(other.Effectors, 0);
    }

    /// <summary>Writes this pose's mirror image (left and right swapped across X = 0) into another pose.</summary>
    public void MirrorInto(Pose target)
    {
        var s = Skeleton;
        for (var j = 0; j < s.Count; j++)
        {
            var m = s.MirrorOf[j];
            target.Rotations[m] = Mirror.Rotation(Rotations[j]);
            target.Offsets[m] = Mirror.Point(Offsets[j]);
        }
        for (var e = 0; e < Effectors.Length; e++)
        {
            var src = Effectors[e];
            target.Effectors[Rig.MirrorOf[e]] = src with
            {
                Target = Mirror.Point(src.Target),
                RootTarget = Mirror.Point(src.RootTarget),
                Pole = Mirror.Point(src.Pole),
                Rotation = Mirror.Rotation(src.Rotation),
            };
        }
    }
}

/// <summary>Where a limb's end goes, in its effector's space.</summary>
public struct EffectorPose
{
    /// <summary>False: the limb follows its joint rotations.</summary>
    public bool Active;
    /// <summary>The target in the effector's space.</summary>
    public Vector3 Target;
    /// <summary>The target in the root's space, taken by <see cref="RootWeight"/>.</summary>
    public Vector3 RootTarget;
    /// <summary>0: the target is <see cref="Target"/>; 1: it is <see cref="RootTarget"/>; between, a blend of the two.</summary>
    public float RootWeight;
    public bool HasPole;
    public Vector3 Pole;
    /// <summary>True: the end joint takes <see cref="Rotation"/> in the effector's space; else it keeps its own rotation.</summary>
    public bool HasRotation;
    public Quaternion Rotation;
    /// <summary>How much a foot follows its shin instead of taking <see cref="Rotation"/> (0: the angle alone).</summary>
    public float ShinWeight;
}

/// <summary>Mirror images across the figure's middle plane (X = 0).</summary>
public static class Mirror
{
    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>The rotation seen in the mirror: the same turn about X, the opposite turn about Y and Z.</summary>
    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
}
