/*
 * Checks mirroring at three levels: single rotations and points, sampled poses, and solved joint
 * positions. The clip tests load the shipped jab together with a clip declared as its mirror, then
 * compare that clip with the jab mirrored by hand through MirrorInto or Mirror.Point. Left and
 * right joints swap places as well, so solved positions are matched through Human.MirrorOf.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class MirrorTests
{
    /// <summary>
    /// The third file holds only a reference: "jab" is found by name in another file of the same
    /// load.
    /// </summary>
    private static MotionLibrary withSouthpawJab() => Load(
        ("poses.json", File.ReadAllText(Path.Combine(Support.RepositoryFiles.Folder("assets/motion"), "poses.json"))),
        ("jab.json", File.ReadAllText(Path.Combine(Support.RepositoryFiles.Folder("assets/motion"), "jab.json"))),
        ("southpaw.json", """{ "name": "jab_southpaw", "mirrorOf": "jab" }"""));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.09f)]
    [InlineData(0.12f)]
    [InlineData(0.21f)]
    [InlineData(0.6f)]
    public void A_mirrored_clip_samples_to_the_mirror_image_of_its_original(float time)
    {
        // Three separate poses are needed, since the original, its hand-made mirror and the
        // mirrored clip's sample are compared afterwards.
        var library = withSouthpawJab();
        var original = new Pose(library.Rig);
        var byHand = new Pose(library.Rig);
        var mirrored = new Pose(library.Rig);
        library["jab"].Sample(time, original);
        original.MirrorInto(byHand);
        library["jab_southpaw"].Sample(time, mirrored);

        for (var j = 0; j < Human.Count; j++)
        {
            Assert.True(AngleBetween(byHand.Rotations[j], mirrored.Rotations[j]) < 0.01f, Human.Names[j]);
            Assert.True(Vector3.Distance(byHand.Offsets[j], mirrored.Offsets[j]) < 1e-5f, Human.Names[j]);
        }
        // Effectors are compared apart from joints: targets within 1e-5, root weights to five
        // decimals, and Active exactly, so an effector may not switch sides or drop out.
        for (var e = 0; e < library.Rig.Count; e++)
        {
            Assert.Equal(byHand.Effectors[e].Active, mirrored.Effectors[e].Active);
            Assert.True(Vector3.Distance(byHand.Effectors[e].Target, mirrored.Effectors[e].Target) < 1e-5f);
            Assert.True(Vector3.Distance(byHand.Effectors[e].RootTarget, mirrored.Effectors[e].RootTarget) < 1e-5f);
            Assert.Equal(byHand.Effectors[e].RootWeight, mirrored.Effectors[e].RootWeight, 5);
        }
    }

    [Fact]
    public void The_solved_mirror_puts_every_joint_at_the_mirror_place_of_its_partner()
    {
        var library = withSouthpawJab();
        var pose = new Pose(library.Rig);
        var original = new PoseSolver(library.Rig);
        var mirror = new PoseSolver(library.Rig);
        library["jab"].Sample(0.12f, pose);
        original.Solve(pose);
        // The pose is reused, so the jab has to be solved before this line overwrites it. Each
        // solver keeps its own result for the comparison below.
        library["jab_southpaw"].Sample(0.12f, pose);
        mirror.Solve(pose);

        for (var j = 0; j < Human.Count; j++)
        {
            // Joint j of the mirrored clip is checked against its partner: for hand.R the jab's
            // hand.L position is taken and reflected.
            var expected = Korvo.Engine.Animation.Mirror.Point(original.ModelPositions[Human.MirrorOf[j]]);
            Assert.True(Vector3.Distance(expected, mirror.ModelPositions[j]) < 1e-4f,
                $"{Human.Names[j]} is at {mirror.ModelPositions[j]}, its mirror partner's image at {expected}.");
        }
        // The southpaw jab is thrown with the right hand: it reaches far forward, the left stays home.
        var right = mirror.ModelPositions[Joint("hand.R")];
        var left = mirror.ModelPositions[Joint("hand.L")];
        // Forward is -Z, so the smaller Z is the hand further in front, here by more than 0.25.
        Assert.True(right.Z < left.Z - 0.25f);
    }

    [Fact]
    public void Mirroring_a_rotation_keeps_its_turn_about_x_and_reverses_y_and_z()
    {
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        // A turn about x comes back unchanged, so the quaternions can be compared directly; for y
        // and z, 0.4 rad becomes -0.4 rad, which is the inverse.
        Assert.Equal(pitch, Korvo.Engine.Animation.Mirror.Rotation(pitch));
        Assert.True(AngleBetween(Korvo.Engine.Animation.Mirror.Rotation(yaw), Quaternion.Inverse(yaw)) < 1e-3f);
        Assert.True(AngleBetween(Korvo.Engine.Animation.Mirror.Rotation(roll), Quaternion.Inverse(roll)) < 1e-3f);
        // Mirroring a rotated point equals rotating the mirrored point by the mirrored rotation.
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f);
        // An arbitrary point and a rotation about all three axes check the rule where the
        // single-axis cases cannot.
        var p = new Vector3(0.2f, -0.5f, 0.9f);
        var a = Korvo.Engine.Animation.Mirror.Point(Vector3.Transform(p, q));
        var b = Vector3.Transform(Korvo.Engine.Animation.Mirror.Point(p), Korvo.Engine.Animation.Mirror.Rotation(q));
        Assert.True(Vector3.Distance(a, b) < 1e-5f);
    }
}
