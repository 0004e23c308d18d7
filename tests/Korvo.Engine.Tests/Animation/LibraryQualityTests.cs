/*
 * Runs each clip of the shipped figures' controllers through the measures in MotionMeasures: loop
 * gap, foot slip and joint range. Clips() supplies the clip names as theory data, and each test
 * looks its clip up in the shared ShippedLibrary by that name.
 */
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

/// <summary>What every shipped clip must hold to, on every figure that can play it.</summary>
public class LibraryQualityTests
{
    /// <summary>Every clip a figure plays under some state, once each.</summary>
    public static IEnumerable<object[]> Clips()
    {
        // Figures may share clips; Add returns false for a name already seen, so it yields no
        // second case.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var figure in new[] { "FIGHTER1", "FIGHTER2", "SHADOW1" })
            foreach (var state in ShippedLibrary.CreateController(figure).States)
                if (seen.Add(state.Clip.Name)) yield return [state.Clip.Name];
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_ends_in_the_pose_it_starts_in_so_it_loops(string name)
    {
        var gap = MotionMeasures.LoopGap(ShippedLibrary[name]);
        Assert.True(gap < 0.005f, $"{name}: a joint ends {gap:0.000} m from where it started.");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Feet_on_the_floor_do_not_slide(string name)
    {
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var slip = MotionMeasures.FootSlip(ShippedLibrary[name], side);
            // The limit is 0.02 m, shown as 2.0 cm in the message.
            Assert.True(slip < 0.02f, $"{name}: the {side.ToString().ToLowerInvariant()} ball of the foot slides {slip * 100f:0.0} cm over the floor.");
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void No_joint_turns_past_its_range(string name)
    {
        var worst = MotionMeasures.WorstRangeExcess(ShippedLibrary[name]);
        // The message is built even when the check passes, so a negative Joint must not reach
        // Names or Ranges as an index.
        Assert.True(worst.Degrees < 1f,
            $"{name}: {(worst.Joint >= 0 ? Human.Names[worst.Joint] : "")} passes its range by {worst.Degrees:0.0}° at {worst.Time:0.00} s " +
            $"(swing {worst.Turn.A:0}, {worst.Turn.B:0}, twist {worst.Turn.Twist:0}; range {(worst.Joint >= 0 ? Human.Ranges[worst.Joint] : null)}).");
    }
}
