using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// Turns a pose into places: each joint's rotation and position in figure space, after placing the
/// limbs that have targets (two-bone reach with the elbow or knee toward its pole), and the skinning
/// matrix of each joint. All buffers are made once.
/// </summary>
public sealed class PoseSolver
{
    // A limb never straightens completely, so that the bend keeps a direction.
    private const float MaxStretch = 0.9995f;
    private const float FlatToeHeight = 0.025f;
    private const float ToeLiftRange = 0.06f;

    private readonly int[][] _limbJoints;

    public PoseSolver(EffectorSet rig)
    {
        Rig = rig;
        var n = rig.Skeleton.Count;
        LocalRotations = new Quaternion[n];
        ModelRotations = new Quaternion[n];
        ModelPositions = new Vector3[n];
        SkinMatrices = new Matrix4x4[n];
        _limbJoints = new int[rig.Count][];
        for (var e = 0; e < rig.Count; e++)
        {
            var upper = rig.Effectors[e].Upper;
            var list = new List<int>();
            for (var j = upper; j < n; j++)
                if (j == upper || rig.Skeleton.IsAncestor(upper, j)) list.Add(j);
            _limbJoints[e] = list.ToArray();
        }
    }

    public EffectorSet Rig { get; }

    /// <summary>Each joint's final rotation relative to its parent (limbs placed by their ends included).</summary>
    public Quaternion[] LocalRotations { get; }

    public Quaternion[] ModelRotations { get; }

    public Vector3[] ModelPositions { get; }

    /// <summary>Bind-pose figure space to posed figure space, per joint (row vectors).</summary>
    public Matrix4x4[] SkinMatrices { get; }

    public void Solve(Pose pose)
    {
        var s = Rig.Skeleton;
        pose.Rotations.CopyTo(LocalRotations, 0);
        for (var j = 0; j < s.Count; j++) forward(pose, j);
        // Feet first: they hang from the root; hands hang from the chest, which they do not move.
        for (var e = 0; e < Rig.Count; e++)
        {
            ref var target = ref pose.Effectors[e];
            if (!target.Active) continue;
            solveLimb(pose, e, target);
            var joints = _limbJoints[e];
            for (var k = 0; k < joints.Length; k++) forward(pose, joints[k]);
        }
        for (var j = 0; j < s.Count; j++)
        {
            var m = Matrix4x4.CreateFromQuaternion(ModelRotations[j]);
            m.Translation = ModelPositions[j];
            SkinMatrices[j] = Matrix4x4.CreateTranslation(-s.BindPositions[j]) * m;
        }
    }

    private void forward(Pose pose, int j)
    {
        var s = Rig.Skeleton;
        var p = s.Parents[j];
        var offset = s.BindOffsets[j] + pose.Offsets[j];
        if (p < 0)
        {
            ModelRotations[j] = LocalRotations[j];
            ModelPositions[j] = offset;
            return;
        }
        ModelRotations[j] = Quaternion.Normalize(ModelRotations[p] * LocalRotations[j]);
        ModelPositions[j] = ModelPositions[p] + Vector3.Transform(offset, ModelRotations[p]);
    }

    private void solveLimb(Pose pose, int e, in EffectorPose target)
    {
        var fx = Rig.Effectors[e];
        var spaceRotation = ModelRotations[fx.Space];
        var spacePosition = ModelPositions[fx.Space];
        var goal = spacePosition + Vector3.Transform(target.Target, spaceRotation);
        if (target.RootWeight > 0f)
        {
            var inRoot = ModelPositions[0] + Vector3.Transform(target.RootTarget, ModelRotations[0]);
            goal = Vector3.Lerp(goal, inRoot, target.RootWeight);
        }
        var pole = Vector3.Transform(target.HasPole ? target.Pole : fx.DefaultPole, spaceRotation);

        if (fx.Ball < 0)
        {
            var (_, lowerRotation) = reach(fx, goal, pole);
            if (target.HasRotation)
                LocalRotations[fx.End] = Quaternion.Normalize(Quaternion.Inverse(lowerRotation) * Quaternion.Normalize(spaceRotation * target.Rotation));
            return;
        }

        // A foot is placed by the ball: the ankle goes where the ball ends up under the foot's angle.
        // With an angle given, that is one reach; a foot that follows its shin needs the shin first,
        // so it reaches once with the foot flat and again with the angle that gave.
        Quaternion foot;
        if (target.HasRotation && target.ShinWeight <= 0f)
        {
            foot = Quaternion.Normalize(spaceRotation * target.Rotation);
            reach(fx, goal - Vector3.Transform(fx.BallOffset, foot), pole);
        }
        else
        {
            var (_, flatShin) = reach(fx, goal - Vector3.Transform(fx.BallOffset, spaceRotation), pole);
            foot = Quaternion.Normalize(flatShin * pose.Rotations[fx.End]);
            var (_, shin) = reach(fx, goal - Vector3.Transform(fx.BallOffset, foot), pole);
            foot = Quaternion.Normalize(shin * pose.Rotations[fx.End]);
            if (target.HasRotation && target.ShinWeight < 1f)
            {
                // Between a key with an angle and one that follows the shin: part of each.
                foot = RotationTrack.Slerp(foot, Quaternion.Normalize(spaceRotation * target.Rotation), 1f - target.ShinWeight);
                reach(fx, goal - Vector3.Transform(fx.BallOffset, foot), pole);
            }
        }
        var lower = Quaternion.Normalize(ModelRotations[Rig.Skeleton.Parents[fx.Upper]] * LocalRotations[fx.Upper] * LocalRotations[fx.Lower]);
        LocalRotations[fx.End] = Quaternion.Normalize(Quaternion.Inverse(lower) * foot);

        // Toes stay flat on the floor while the ball is down and the heel comes up; in the air they follow the foot.
        var ballHeight = goal.Y - ModelPositions[0].Y;
        var flatWeight = Math.Clamp(1f - (ballHeight - FlatToeHeight) / ToeLiftRange, 0f, 1f);
        var own = Quaternion.Normalize(foot * pose.Rotations[fx.Ball]);
        var toe = flatWeight > 0f ? RotationTrack.Slerp(own, yawOnly(foot, ModelRotations[0]), flatWeight) : own;
        LocalRotations[fx.Ball] = Quaternion.Normalize(Quaternion.Inverse(foot) * toe);
    }

    /// <summary>
    /// Bends the limb so that its end (plus the reach) lands on the goal with the middle joint toward
    /// the pole; sets the two bones' local rotations and returns their rotations in figure space.
    /// </summary>
    private (Quaternion Upper, Quaternion Lower) reach(Effector fx, Vector3 goal, Vector3 pole)
    {
        var start = ModelPositions[fx.Upper];
        var toGoal = goal - start;
        var distance = toGoal.Length();
        var l1 = fx.UpperLength;
        var l2 = fx.LowerLength;
        var axis = distance > 1e-6f ? toGoal / distance : Vector3.Transform(fx.BindUpperDirection, ModelRotations[fx.Upper]);
        distance = Math.Clamp(distance, MathF.Abs(l1 - l2) + 1e-4f, (l1 + l2) * MaxStretch);

        var bend = pole - axis * Vector3.Dot(pole, axis);
        if (bend.LengthSquared() < 1e-8f)
        {
            // The pole lies along the reach: keep the bend the limb already has.
            var current = ModelPositions[fx.Lower] - start;
            bend = current - axis * Vector3.Dot(current, axis);
            if (bend.LengthSquared() < 1e-8f) bend = Vector3.Transform(fx.BindHinge, ModelRotations[fx.Upper]);
        }
        bend = Vector3.Normalize(bend);

        var cosA = Math.Clamp((l1 * l1 + distance * distance - l2 * l2) / (2f * l1 * distance), -1f, 1f);
        var sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        var middle = start + l1 * (cosA * axis + sinA * bend);
        var end = start + axis * distance;
        var upperDir = Vector3.Normalize(middle - start);
        var lowerDir = Vector3.Normalize(end - middle);
        var hinge = Vector3.Normalize(Vector3.Cross(bend, axis));

        var upperRotation = FrameRotation(fx.BindUpperDirection, fx.BindHinge, upperDir, hinge);
        var lowerRotation = FrameRotation(fx.BindLowerDirection, fx.BindHinge, lowerDir, hinge);
        var parentRotation = ModelRotations[Rig.Skeleton.Parents[fx.Upper]];
        LocalRotations[fx.Upper] = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * upperRotation);
        LocalRotations[fx.Lower] = Quaternion.Normalize(Quaternion.Inverse(upperRotation) * lowerRotation);
        return (upperRotation, lowerRotation);
    }

    /// <summary>The rotation that takes one direction and a bend axis across it onto another pair.</summary>
    public static Quaternion FrameRotation(Vector3 fromDirection, Vector3 fromHinge, Vector3 toDirection, Vector3 toHinge)
    {
        var a0 = Vector3.Normalize(fromDirection);
        var h0 = Vector3.Normalize(fromHinge - a0 * Vector3.Dot(fromHinge, a0));
        var b0 = Vector3.Cross(a0, h0);
        var a1 = Vector3.Normalize(toDirection);
        var h1 = Vector3.Normalize(toHinge - a1 * Vector3.Dot(toHinge, a1));
        var b1 = Vector3.Cross(a1, h1);
        // Rows of the source frame, transposed, then the target frame: v·R takes a0 to a1, h0 to h1, b0 to b1.
        var from = new Matrix4x4(a0.X, h0.X, b0.X, 0f, a0.Y, h0.Y, b0.Y, 0f, a0.Z, h0.Z, b0.Z, 0f, 0f, 0f, 0f, 1f);
        var to = new Matrix4x4(a1.X, a1.Y, a1.Z, 0f, h1.X, h1.Y, h1.Z, 0f, b1.X, b1.Y, b1.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(from * to));
    }

    /// <summary>The turn about the root's up axis that points the same way as <paramref name="rotation"/> over the floor.</summary>
    private static Quaternion yawOnly(Quaternion rotation, Quaternion rootRotation)
    {
        var local = Quaternion.Inverse(rootRotation) * rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, local);
        var yaw = MathF.Atan2(-forward.X, -forward.Z);
        return Quaternion.Normalize(rootRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
