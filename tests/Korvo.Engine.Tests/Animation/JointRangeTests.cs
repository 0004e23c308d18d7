using System.Numerics;
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class JointRangeTests
{
    private static Quaternion euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    // Rotations in the joint's parent axes as clips write them ([x, y, z] degrees), and how far past
    // its range each one takes the joint (0 inside it).
    [Theory]
    [InlineData("lower_arm.L", 100f, 0f, 0f, 0f)]     // elbow bent
    [InlineData("lower_arm.L", -30f, 0f, 0f, 22f)]    // elbow bent backwards
    [InlineData("lower_arm.R", -30f, 0f, 0f, 22f)]    // the right side takes the left's range
    [InlineData("shin.L", -120f, 0f, 0f, 0f)]         // knee bent
    [InlineData("shin.R", 40f, 0f, 0f, 32f)]          // knee bent forwards
    [InlineData("head", 0f, 50f, 0f, 0f)]             // looking over the shoulder
    [InlineData("head", 0f, 95f, 0f, 35f)]            // an owl's turn
    [InlineData("spine", -35f, 0f, 0f, 0f)]           // leaning forward
    [InlineData("spine", 0f, 0f, 60f, 30f)]           // bent sideways far past the hip
    [InlineData("upper_arm.L", 90f, 0f, 0f, 0f)]      // arm raised to the front
    [InlineData("upper_arm.R", 0f, 0f, 170f, 0f)]     // arm overhead through the side
    [InlineData("upper_arm.L", -110f, 0f, 0f, 22f)]   // arm swung up behind the back
    [InlineData("hand.L", 0f, -80f, 0f, 0f)]          // fist turned over
    [InlineData("thigh.L", 110f, 0f, 0f, 0f)]         // knee up high in front
    [InlineData("thigh.R", 0f, 0f, 80f, 0f)]          // leg out to the side
    [InlineData("thigh.L", 0f, 100f, 0f, 25f)]        // leg twisted round a quarter turn and more
    public void A_joint_turned_past_what_a_body_allows_is_measured_by_how_far(string joint, float x, float y, float z, float expected)
    {
        var range = Human.Ranges[Joint(joint)];
        Assert.NotNull(range);
        Assert.Equal(expected, range.Excess(euler(x, y, z)), 0.5f + expected * 0.05f);
    }

    [Fact]
    public void The_root_and_pelvis_turn_freely_and_every_other_joint_has_a_range()
    {
        for (var j = 0; j < Human.Count; j++)
        {
            var name = Human.Names[j];
            if (name is HumanSkeleton.Root or HumanSkeleton.Pelvis) Assert.Null(Human.Ranges[j]);
            else Assert.NotNull(Human.Ranges[j]);
        }
    }

    [Fact]
    public void Mirror_twins_measure_mirrored_turns_alike()
    {
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var q = euler(random.Next(-150, 150), random.Next(-150, 150), random.Next(-150, 150));
            foreach (var left in new[] { "upper_arm.L", "hand.L", "thigh.L", "foot.L" })
            {
                var l = Human.Ranges[Joint(left)]!;
                var r = Human.Ranges[Human.MirrorOf[Joint(left)]]!;
                Assert.Equal(l.Excess(q), r.Excess(Mirror.Rotation(q)), 2);
            }
        }
    }
}
