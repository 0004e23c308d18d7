using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// How far a joint can turn away from its bind orientation, as a body allows: a twist about the bone
/// and a swing of the bone about two axes across it, each bounded on either side (degrees). The turn is
/// measured from a reference orientation (the bind pose unless given) and may also be bounded by a cone
/// about it: the arm is measured from the arm held forward, out and down, so that the one direction
/// where swing and twist cannot be told apart (straight back across the body) lies where no arm goes. Ranges are written for the left side and the middle; a right joint uses its left
/// twin's range on the mirrored rotation.
/// </summary>
public sealed class JointRange
{
    private const float ToDegrees = 180f / MathF.PI;

    /// <param name="bone">the twist axis, along the bone in the parent's axes</param>
    /// <param name="swingA">the first swing axis, across the bone</param>
    /// <param name="a">bounds of the swing about <paramref name="swingA"/> (min ≤ 0 ≤ max)</param>
    /// <param name="b">bounds of the swing about the axis across both (bone × swingA)</param>
    /// <param name="twist">bounds of the twist about the bone</param>
    /// <param name="reference">the orientation, against the bind pose, from which the turn is measured</param>
    /// <param name="cone">the most the bone may swing away from its reference direction in any direction</param>
    public JointRange(Vector3 bone, Vector3 swingA, (float Min, float Max) a, (float Min, float Max) b, (float Min, float Max) twist,
        Quaternion? reference = null, float cone = 180f)
    {
        Cone = cone;
        Reference = reference ?? Quaternion.Identity;
        Bone = Vector3.Normalize(bone);
        SwingA = Vector3.Normalize(swingA - Bone * Vector3.Dot(swingA, Bone));
        SwingB = Vector3.Cross(Bone, SwingA);
        A = a;
        B = b;
        Twist = twist;
    }

    private JointRange(JointRange left)
    {
        Cone = left.Cone;
        Reference = left.Reference;
        Bone = left.Bone;
        SwingA = left.SwingA;
        SwingB = left.SwingB;
        A = left.A;
        B = left.B;
        Twist = left.Twist;
        Mirrored = true;
    }

    public Vector3 Bone { get; }

    public Quaternion Reference { get; }

    /// <summary>Degrees the bone may swing from its reference direction, whichever way.</summary>
    public float Cone { get; }

    public Vector3 SwingA { get; }

    public Vector3 SwingB { get; }

    public (float Min, float Max) A { get; }

    public (float Min, float Max) B { get; }

    public (float Min, float Max) Twist { get; }

    /// <summary>True for a right joint: the rotation is mirrored before it is measured.</summary>
    public bool Mirrored { get; }

    /// <summary>The same range for the joint's mirror twin.</summary>
    public JointRange ForMirror() => new(this);

    /// <summary>The turn of a rotation split into swing and twist, in degrees: (about A, about B, twist).</summary>
    public (float A, float B, float Twist) Measure(Quaternion rotation)
    {
        var q = Quaternion.Normalize((Mirrored ? Mirror.Rotation(rotation) : rotation) * Quaternion.Conjugate(Reference));
        if (q.W < 0f) q = Quaternion.Negate(q);
        var along = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), Bone);
        var twist = 2f * MathF.Atan2(along, q.W);
        var twistRotation = MathF.Abs(along) + MathF.Abs(q.W) < 1e-9f ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(Bone * along, q.W));
        var swing = q * Quaternion.Conjugate(twistRotation);
        if (swing.W < 0f) swing = Quaternion.Negate(swing);
        var v = new Vector3(swing.X, swing.Y, swing.Z);
        var sin = v.Length();
        var angle = 2f * MathF.Atan2(sin, swing.W);
        var axis = sin > 1e-9f ? v / sin : Vector3.Zero;
        var omega = axis * angle;
        return (Vector3.Dot(omega, SwingA) * ToDegrees, Vector3.Dot(omega, SwingB) * ToDegrees, wrap(twist * ToDegrees));
    }

    /// <summary>Degrees by which a rotation passes the range (0 inside it): the most that any of the three turns passes its bounds.</summary>
    public float Excess(Quaternion rotation)
    {
        var (a, b, t) = Measure(rotation);
        var swing = MathF.Sqrt(a * a + b * b);
        return MathF.Max(MathF.Max(beyond(a, A), beyond(b, B)), MathF.Max(beyond(t, Twist), swing - Cone));
    }

    private static float beyond(float value, (float Min, float Max) range) => MathF.Max(0f, MathF.Max(range.Min - value, value - range.Max));

    private static float wrap(float degrees)
    {
        while (degrees > 180f) degrees -= 360f;
        while (degrees < -180f) degrees += 360f;
        return degrees;
    }

    public override string ToString() => $"swing A {A.Min:0}..{A.Max:0}, B {B.Min:0}..{B.Max:0}, twist {Twist.Min:0}..{Twist.Max:0}";
}
