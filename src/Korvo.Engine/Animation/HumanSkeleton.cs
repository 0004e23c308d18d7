using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// The one humanoid skeleton our figures share: an adult of about 1.79 m. Joint names are what clips
/// refer to. The figure stands on its root (on the floor), faces −Z and has its left side at −X.
/// </summary>
public static class HumanSkeleton
{
    public const string Root = "root";
    public const string Pelvis = "pelvis";
    public const string Spine = "spine";
    public const string Chest = "chest";
    public const string Neck = "neck";
    public const string Head = "head";

    public static string Shoulder(Side s) => s == Side.Left ? "shoulder.L" : "shoulder.R";
    public static string UpperArm(Side s) => s == Side.Left ? "upper_arm.L" : "upper_arm.R";
    public static string LowerArm(Side s) => s == Side.Left ? "lower_arm.L" : "lower_arm.R";
    public static string Hand(Side s) => s == Side.Left ? "hand.L" : "hand.R";
    public static string Thigh(Side s) => s == Side.Left ? "thigh.L" : "thigh.R";
    public static string Shin(Side s) => s == Side.Left ? "shin.L" : "shin.R";
    public static string Foot(Side s) => s == Side.Left ? "foot.L" : "foot.R";
    public static string Toe(Side s) => s == Side.Left ? "toe.L" : "toe.R";

    /// <summary>Distance from the wrist to the middle of the gloved fist, along the forearm.</summary>
    public const float FistReach = 0.075f;

    private static readonly Lazy<Skeleton> Shared = new(build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The skeleton; immutable and shared.</summary>
    public static Skeleton Instance => Shared.Value;

    private static Skeleton build()
    {
        var joints = new List<JointDefinition>
        {
            new(Root, null, Vector3.Zero),
            new(Pelvis, Root, new Vector3(0f, 0.98f, 0f)),
            new(Spine, Pelvis, new Vector3(0f, 1.10f, 0.005f)),
            new(Chest, Spine, new Vector3(0f, 1.27f, 0.01f)),
            new(Neck, Chest, new Vector3(0f, 1.50f, 0.0f)),
            new(Head, Neck, new Vector3(0f, 1.60f, -0.01f)),
        };
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var x = side == Side.Left ? -1f : 1f;
            joints.Add(new(Shoulder(side), Chest, new Vector3(x * 0.035f, 1.455f, -0.01f)));
            joints.Add(new(UpperArm(side), Shoulder(side), new Vector3(x * 0.185f, 1.445f, 0.0f)));
            joints.Add(new(LowerArm(side), UpperArm(side), new Vector3(x * 0.185f, 1.155f, 0.0f)));
            joints.Add(new(Hand(side), LowerArm(side), new Vector3(x * 0.185f, 0.895f, 0.0f)));
        }
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var x = side == Side.Left ? -1f : 1f;
            joints.Add(new(Thigh(side), Pelvis, new Vector3(x * 0.095f, 0.93f, 0.0f)));
            joints.Add(new(Shin(side), Thigh(side), new Vector3(x * 0.095f, 0.50f, 0.0f)));
            joints.Add(new(Foot(side), Shin(side), new Vector3(x * 0.095f, 0.085f, 0.0f)));
            joints.Add(new(Toe(side), Foot(side), new Vector3(x * 0.095f, 0.02f, -0.135f)));
        }
        return new Skeleton("human", joints);
    }
}

public enum Side
{
    Left,
    Right,
}
