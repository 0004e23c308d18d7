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
            new(Spine, Pelvis, new Vector3(0f, 1.10f, 0.005f), Ranges.Spine),
            new(Chest, Spine, new Vector3(0f, 1.27f, 0.01f), Ranges.Chest),
            new(Neck, Chest, new Vector3(0f, 1.50f, 0.0f), Ranges.Neck),
            new(Head, Neck, new Vector3(0f, 1.60f, -0.01f), Ranges.Head),
        };
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var x = side == Side.Left ? -1f : 1f;
            var left = side == Side.Left;
            joints.Add(new(Shoulder(side), Chest, new Vector3(x * 0.035f, 1.455f, -0.01f), left ? Ranges.Shoulder : null));
            joints.Add(new(UpperArm(side), Shoulder(side), new Vector3(x * 0.185f, 1.445f, 0.0f), left ? Ranges.UpperArm : null));
            joints.Add(new(LowerArm(side), UpperArm(side), new Vector3(x * 0.185f, 1.155f, 0.0f), left ? Ranges.Elbow : null));
            joints.Add(new(Hand(side), LowerArm(side), new Vector3(x * 0.185f, 0.895f, 0.0f), left ? Ranges.Wrist : null));
        }
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var x = side == Side.Left ? -1f : 1f;
            var left = side == Side.Left;
            joints.Add(new(Thigh(side), Pelvis, new Vector3(x * 0.095f, 0.93f, 0.0f), left ? Ranges.Hip : null));
            joints.Add(new(Shin(side), Thigh(side), new Vector3(x * 0.095f, 0.50f, 0.0f), left ? Ranges.Knee : null));
            joints.Add(new(Foot(side), Shin(side), new Vector3(x * 0.095f, 0.085f, 0.0f), left ? Ranges.Ankle : null));
            joints.Add(new(Toe(side), Foot(side), new Vector3(x * 0.095f, 0.02f, -0.135f), left ? Ranges.Toes : null));
        }
        return new Skeleton("human", joints);
    }

    /// <summary>
    /// How far each joint turns in a trained adult, from the bind pose (standing straight, arms
    /// hanging), for the left side and the middle. Swing about X bends forward or back (for the spine
    /// negative X leans forward, for an arm or thigh positive X raises it to the front, for a knee
    /// negative X bends it); the second swing bends sideways; the twist turns about the bone. The pelvis
    /// turns freely against the root, which carries the figure's own turns.
    /// </summary>
    private static class Ranges
    {
        private static readonly Vector3 Up = Vector3.UnitY;
        private static readonly Vector3 Down = -Vector3.UnitY;
        private static readonly Vector3 ArmReference = Vector3.Normalize(new Vector3(-0.6f, -0.4f, -0.7f));
        private static readonly Vector3 LegReference = Vector3.Normalize(new Vector3(-0.5f, -0.6f, -0.6f));

        /// <summary>The shortest turn from one direction to another.</summary>
        private static Quaternion FromBind(Vector3 from, Vector3 to)
        {
            var axis = Vector3.Cross(from, to);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        }

        public static readonly JointRange Spine = new(Up, Vector3.UnitX, (-40, 25), (-30, 30), (-40, 40));
        public static readonly JointRange Chest = new(Up, Vector3.UnitX, (-35, 25), (-25, 25), (-40, 40));
        public static readonly JointRange Neck = new(Up, Vector3.UnitX, (-40, 40), (-35, 35), (-60, 60));
        public static readonly JointRange Head = new(Up, Vector3.UnitX, (-45, 35), (-30, 30), (-60, 60));
        // The collarbone: forward and back, then down and up (second swing positive lifts it).
        public static readonly JointRange Shoulder = new(-Vector3.UnitX, Vector3.UnitY, (-30, 30), (-15, 40), (-30, 30));
        // Measured from the arm held forward, out and a little down: it reaches overhead, across the
        // chest and behind the hip, but not straight back.
        public static readonly JointRange UpperArm = new(ArmReference, Vector3.UnitX, (-180, 180), (-180, 180), (-120, 120),
            FromBind(Down, ArmReference), cone: 120f);
        public static readonly JointRange Elbow = new(Down, Vector3.UnitX, (-8, 160), (-20, 20), (-30, 30));
        // The forearm's turn (palm down to palm up) is kept at the wrist.
        public static readonly JointRange Wrist = new(Down, Vector3.UnitX, (-70, 70), (-35, 35), (-120, 120));
        // Measured, like the arm, from the thigh held forward, out and down: it reaches a high kick in
        // front or out to the side, and back behind the hip, but not up behind the body.
        public static readonly JointRange Hip = new(LegReference, Vector3.UnitX, (-180, 180), (-180, 180), (-75, 75),
            FromBind(Down, LegReference), cone: 130f);
        public static readonly JointRange Knee = new(Down, Vector3.UnitX, (-165, 8), (-15, 15), (-35, 35));
        // Toes up is positive; the second swing turns the toes in or out, the twist rolls the sole.
        public static readonly JointRange Ankle = new(new Vector3(0f, -0.065f, -0.135f), Vector3.UnitX, (-75, 40), (-40, 40), (-35, 35));
        public static readonly JointRange Toes = new(-Vector3.UnitZ, Vector3.UnitX, (-40, 85), (-25, 25), (-25, 25));
    }
}

public enum Side
{
    Left,
    Right,
}
