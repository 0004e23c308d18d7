using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// A limb that clips can place by its end instead of by joint angles: two bones (upper, lower) and
/// an end joint. The target and the pole (the way the elbow or knee points) are given in the space of
/// another joint: hands in the chest's, so that the guard rides with the upper body; feet in the root's,
/// so that planted feet stay where they are. A foot's target is the ball of the foot, and its
/// rotation sets the foot's angle (heel up, toes out) with the ball kept in place.
/// </summary>
public sealed class Effector
{
    internal Effector(Skeleton skeleton, string end, string space, Vector3 bindHinge, Vector3 defaultPole, float reach, string? ball)
    {
        Name = end;
        End = index(skeleton, end);
        Lower = skeleton.Parents[End];
        Upper = skeleton.Parents[Lower];
        Space = index(skeleton, space);
        Ball = ball is null ? -1 : index(skeleton, ball);
        BindHinge = bindHinge;
        DefaultPole = defaultPole;
        Reach = reach;
        UpperLength = skeleton.BoneLength(Lower);
        LowerLength = skeleton.BoneLength(End) + reach;
        BindUpperDirection = Vector3.Normalize(skeleton.BindOffsets[Lower]);
        BindLowerDirection = Vector3.Normalize(skeleton.BindOffsets[End]);
        if (Ball >= 0) BallOffset = skeleton.BindOffsets[Ball];
    }

    /// <summary>The name clips use: the end joint's.</summary>
    public string Name { get; }

    public int Upper { get; }

    public int Lower { get; }

    public int End { get; }

    /// <summary>The joint whose axes the target, pole and rotation are given in.</summary>
    public int Space { get; }

    /// <summary>The ball of the foot (feet only; −1 for hands): the point the target places.</summary>
    public int Ball { get; }

    public Vector3 BallOffset { get; }

    /// <summary>The axis the middle joint bends about, in the bind pose.</summary>
    public Vector3 BindHinge { get; }

    /// <summary>Where the elbow or knee points when a clip does not say.</summary>
    public Vector3 DefaultPole { get; }

    /// <summary>How far past the end joint, along the lower bone, the target lies (the middle of a fist).</summary>
    public float Reach { get; }

    public float UpperLength { get; }

    public float LowerLength { get; }

    public Vector3 BindUpperDirection { get; }

    public Vector3 BindLowerDirection { get; }

    private static int index(Skeleton s, string name) =>
        s.IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"The skeleton has no joint '{name}'.");
}

/// <summary>The limbs of the human skeleton that clips may place by their ends.</summary>
public sealed class EffectorSet
{
    private static readonly Lazy<EffectorSet> HumanSet = new(() => new EffectorSet(HumanSkeleton.Instance, [
        new Effector(HumanSkeleton.Instance, "hand.L", HumanSkeleton.Chest, Vector3.UnitX, new Vector3(-0.35f, -1f, 0.45f), HumanSkeleton.FistReach, null),
        new Effector(HumanSkeleton.Instance, "hand.R", HumanSkeleton.Chest, Vector3.UnitX, new Vector3(0.35f, -1f, 0.45f), HumanSkeleton.FistReach, null),
        new Effector(HumanSkeleton.Instance, "foot.L", HumanSkeleton.Root, -Vector3.UnitX, new Vector3(-0.15f, 0f, -1f), 0f, "toe.L"),
        new Effector(HumanSkeleton.Instance, "foot.R", HumanSkeleton.Root, -Vector3.UnitX, new Vector3(0.15f, 0f, -1f), 0f, "toe.R"),
    ]));

    public EffectorSet(Skeleton skeleton, Effector[] effectors)
    {
        Skeleton = skeleton;
        Effectors = effectors;
        MirrorOf = new int[effectors.Length];
        for (var i = 0; i < effectors.Length; i++)
        {
            var mirror = Skeleton.MirrorName(effectors[i].Name);
            MirrorOf[i] = IndexOf(mirror) is var m and >= 0 ? m : throw new ArgumentException($"Effector '{effectors[i].Name}' has no mirror '{mirror}'.");
        }
    }

    public static EffectorSet Human => HumanSet.Value;

    public Skeleton Skeleton { get; }

    public Effector[] Effectors { get; }

    public int[] MirrorOf { get; }

    public int Count => Effectors.Length;

    public int IndexOf(string name)
    {
        for (var i = 0; i < Effectors.Length; i++)
            if (Effectors[i].Name == name) return i;
        return -1;
    }
}
