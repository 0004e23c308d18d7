/*
 * Sets effector targets by hand or samples a clip, runs PoseSolver, and checks the resulting model
 * positions, rotations and skin matrices. The limb tests cover a reachable target, an unreachable
 * one and a foot planted on its ball. The last two carry the solver's SkinMatrices on into mesh
 * skinning, for allocation and for the bind pose. A solver's results are those of its latest
 * Solve, so they are read after it.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Animation.Figures;
using Korvo.Testing;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class PoseSolverTests
{
    private static readonly EffectorSet Rig = EffectorSet.Human;

    /// <summary>
    /// A hand's target is for the fist, not the wrist joint: the fist lies FistReach along the
    /// hand's own -Y axis.
    /// </summary>
    private static Vector3 fist(PoseSolver s, string hand)
    {
        var j = Joint(hand);
        return s.ModelPositions[j] + Vector3.Transform(-Vector3.UnitY, s.ModelRotations[j]) * HumanSkeleton.FistReach;
    }

    [Fact]
    public void A_fist_within_reach_lands_on_its_target_with_the_elbow_toward_the_pole()
    {
        var pose = new Pose(Rig);
        var solver = new PoseSolver(Rig);
        var e = Rig.IndexOf("hand.L");
        // With RootWeight 1 the RootTarget alone decides the place; the foot test below leaves the
        // weight at zero and sets Target instead.
        pose.Effectors[e] = new EffectorPose { Active = true, RootTarget = new Vector3(-0.05f, 1.35f, -0.45f), RootWeight = 1f, HasPole = true, Pole = new Vector3(-1f, 0f, 0f) };
        solver.Solve(pose);
        Assert.True(Vector3.Distance(fist(solver, "hand.L"), new Vector3(-0.05f, 1.35f, -0.45f)) < 0.001f);
        var shoulder = solver.ModelPositions[Joint("upper_arm.L")];
        var elbow = solver.ModelPositions[Joint("lower_arm.L")];
        Assert.True(elbow.X < shoulder.X - 0.05f, "The elbow should point out to the left, toward the pole.");
        // Bones keep their lengths.
        Assert.Equal(Human.BoneLength("lower_arm.L"), Vector3.Distance(shoulder, elbow), 4);
    }

    [Fact]
    public void A_target_out_of_reach_straightens_the_limb_toward_it()
    {
        var pose = new Pose(Rig);
        var solver = new PoseSolver(Rig);
        var e = Rig.IndexOf("hand.R");
        // Straight ahead (-Z) and about 5 m away, far longer than an arm.
        var far = new Vector3(0.185f, 1.445f, -5f);
        pose.Effectors[e] = new EffectorPose { Active = true, RootTarget = far, RootWeight = 1f };
        solver.Solve(pose);
        var shoulder = solver.ModelPositions[Joint("upper_arm.R")];
        var toFist = Vector3.Normalize(fist(solver, "hand.R") - shoulder);
        // The fist cannot arrive, so only directions are compared; a dot above 0.9999 allows less
        // than 1° between them.
        Assert.True(Vector3.Dot(toFist, Vector3.Normalize(far - shoulder)) > 0.9999f);
    }

    [Fact]
    public void A_planted_ball_of_the_foot_stays_put_while_the_heel_lifts()
    {
        var pose = new Pose(Rig);
        var solver = new PoseSolver(Rig);
        var e = Rig.IndexOf("foot.R");
        var ball = new Vector3(0.18f, 0.02f, 0.22f);
        // From a flat foot to a heel raised by 30°: a negative pitch lifts the heel while the
        // target stays the same.
        foreach (var heel in new[] { 0f, -15f, -30f })
        {
            // Lowering the pelvis by 7 cm brings the hip nearer to the floor target.
            pose.Offsets[Joint("pelvis")] = new Vector3(0f, -0.07f, 0f);
            pose.Effectors[e] = new EffectorPose
            {
                Active = true, Target = ball, HasRotation = true,
                Rotation = Quaternion.CreateFromYawPitchRoll(-0.7f, heel * MathF.PI / 180f, 0f),
            };
            solver.Solve(pose);
            // The toe joint sits at the ball of the foot, so it must stay on the target while the
            // ankle moves around it.
            Assert.True(Vector3.Distance(solver.ModelPositions[Joint("toe.R")], ball) < 0.001f);
            var ankle = solver.ModelPositions[Joint("foot.R")];
            Assert.True(ankle.Y >= 0.084f, "The heel never goes below its standing height.");
            // The toes lie flat on the floor whatever the heel does.
            var toeDir = Vector3.Transform(-Vector3.UnitZ, solver.ModelRotations[Joint("toe.R")]);
            // The direction has length 1, so a Y below 0.01 keeps the toes within about 0.6° of
            // level.
            Assert.True(MathF.Abs(toeDir.Y) < 0.01f);
        }
    }

    [Fact]
    public void Sampling_solving_and_skinning_allocate_nothing_once_running()
    {
        var library = ShippedLibrary;
        var clip = library["jab_cross_hook_roundhouse"];
        var pose = new Pose(library.Rig);
        var solver = new PoseSolver(library.Rig);
        var meshes = HumanBody.Build("test", BodyShape.Average, 1);
        var outputs = meshes.Select(m => m.CreateOutput()).ToArray();
        // The order matters: Sample fills the pose, Solve turns it into SkinMatrices, and Skin
        // reads those. Outputs are created once beforehand, so their buffers do not count as
        // per-frame allocation.
        void frame(float t)
        {
            clip.Sample(t, pose);
            solver.Solve(pose);
            for (var i = 0; i < meshes.Length; i++) meshes[i].Skin(solver.SkinMatrices, outputs[i]);
        }
        // Once running: every path of the clip has been taken once (and compiled) before counting.
        for (var t = 0f; t < clip.Length; t += 0.05f) frame(t);
        // Repeats the same times as the warm-up, so no path is run here for the first time.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var t = 0f; t < clip.Length; t += 0.05f) frame(t);
        }));
    }

    [Fact]
    public void Skinning_the_bind_pose_gives_the_bind_mesh_back()
    {
        // Nothing is sampled into this pose and no effector is set, so the solver should leave
        // each joint at its bind place and skinning should move no vertex.
        var pose = new Pose(Rig);
        var solver = new PoseSolver(Rig);
        solver.Solve(pose);
        foreach (var mesh in HumanBody.Build("test", BodyShape.Average, 0))
        {
            var output = mesh.CreateOutput();
            mesh.Skin(solver.SkinMatrices, output);
            for (var i = 0; i < output.VertexCount; i++)
                Assert.True(Vector3.Distance(output.Positions[i], mesh.Bind.Positions[i]) < 1e-5f);
        }
    }
}
