/*
 * Checks the human skeleton's bind pose against adult body proportions, and the structural rules
 * that joints must obey. Measurements come from bind positions and bone lengths, mostly on the
 * left side, since the mirror test ties the right side to it. The last test builds small broken
 * skeletons and expects the constructor to refuse them.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class SkeletonTests
{
    [Fact]
    public void The_skeleton_has_adult_proportions()
    {
        var s = Human;
        float y(string n) => s.BindPositions[s.IndexOf(n)].Y;
        float bone(string n) => s.BoneLength(n);
        var stature = y("head") + 0.19f; // skull base to crown
        Assert.InRange(stature, 1.70f, 1.90f);
        // Legs are about half the stature; thigh and shin are about equal; the upper arm a little longer than the forearm.
        Assert.InRange(y("thigh.L") / stature, 0.47f, 0.56f);
        // A bone goes by the joint at its far end, so shin.L measures the thigh and foot.L the
        // shin. Likewise lower_arm.L is the upper arm and hand.L the forearm.
        Assert.InRange(bone("shin.L") / bone("foot.L"), 0.9f, 1.15f);
        Assert.InRange(bone("lower_arm.L") / bone("hand.L"), 1.0f, 1.25f);
        // Arm span (wrist to wrist plus two hands) about equals the stature.
        var armSpan = 2f * (MathF.Abs(s.BindPositions[s.IndexOf("upper_arm.L")].X) + bone("lower_arm.L") + bone("hand.L") + 0.19f);
        Assert.InRange(armSpan / stature, 0.95f, 1.08f);
        var shoulders = 2f * MathF.Abs(s.BindPositions[s.IndexOf("upper_arm.L")].X);
        Assert.InRange(shoulders, 0.33f, 0.42f);
        var hips = 2f * MathF.Abs(s.BindPositions[s.IndexOf("thigh.L")].X);
        Assert.InRange(hips, 0.16f, 0.24f);
    }

    [Fact]
    public void Left_and_right_joints_are_mirror_images_and_every_joint_comes_after_its_parent()
    {
        var s = Human;
        for (var j = 0; j < s.Count; j++)
        {
            var m = s.MirrorOf[j];
            // Mirroring twice must lead back to the same joint. A joint on the centre line, such
            // as the chest, is its own mirror.
            Assert.Equal(j, s.MirrorOf[m]);
            Assert.True(Vector3.Distance(Mirror.Point(s.BindPositions[j]), s.BindPositions[m]) < 1e-6f, s.Names[j]);
            // Parents standing first let one forward pass meet a parent before its children. For
            // joint 0 this demands a negative parent index.
            Assert.True(s.Parents[j] < j);
            // The root is left out because it has no parent to measure from.
            if (j > 0) Assert.True(s.BoneLength(j) > 0.01f, s.Names[j]);
        }
        Assert.Equal("hand.R", s.Names[s.MirrorOf[s.IndexOf("hand.L")]]);
        Assert.Equal("chest", s.Names[s.MirrorOf[s.IndexOf("chest")]]);
    }

    [Fact]
    public void A_skeleton_refuses_a_joint_whose_mirror_is_missing_or_whose_parent_comes_later()
    {
        // There is no arm.R to pair with arm.L.
        Assert.Throws<ArgumentException>(() => new Skeleton("x", [new("root", null, Vector3.Zero), new("arm.L", "root", Vector3.One)]));
        // Joint a names b as its parent, but b is listed after it.
        Assert.Throws<ArgumentException>(() => new Skeleton("x", [new("root", null, Vector3.Zero), new("a", "b", Vector3.One), new("b", "root", Vector3.One)]));
    }
}
