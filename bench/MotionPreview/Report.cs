/*
 * Prints joint positions at the moments asked for, then figures for the clip as a whole. Each
 * position comes from sampling the clip into the shared pose and solving it, so the solver's
 * results hold until the next Solve. Foot slip, the worst range excess and the loop gap come from
 * MotionMeasures, which is given the clip itself.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Animation;

namespace Korvo.MotionPreview;

/// <summary>Numbers for judging a clip: where the fists, feet and hips are, how far the fists reach and how much planted feet slip.</summary>
internal static class Report
{
    public static void Print(MotionLibrary motions, string clipName, IReadOnlyList<float> times)
    {
        var clip = motions[clipName];
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        var s = clip.Skeleton;
        // The result is used directly as an array index, so the names listed below must exist in
        // the clip's skeleton.
        int j(string n) => s.IndexOf(n);
        var joints = new[] { "pelvis", "chest", "head", "upper_arm.L", "upper_arm.R", "lower_arm.L", "lower_arm.R", "hand.L", "hand.R", "thigh.L", "thigh.R", "shin.L", "shin.R", "foot.L", "foot.R", "toe.L", "toe.R" };
        Console.WriteLine($"{clip.Name}: {clip.Length.ToString("0.###", CultureInfo.InvariantCulture)} s ({clip.Source})");
        foreach (var t in times)
        {
            // Times are fractions of the clip: 0.5 in a clip of 0.8 s samples at 0.4 s. The
            // heading below prints the fraction, not the seconds.
            clip.Sample(t * clip.Length, pose);
            solver.Solve(pose);
            Console.Write($"  t={t.ToString("0.00", CultureInfo.InvariantCulture)}");
            foreach (var n in joints)
            {
                var p = solver.ModelPositions[j(n)];
                Console.Write($"\n    {n,-12} ({f(p.X)},{f(p.Y)},{f(p.Z)})");
            }
            var fistL = fist(solver, s, "L");
            var fistR = fist(solver, s, "R");
            Console.WriteLine($"\n    fist.L       ({f(fistL.X)},{f(fistL.Y)},{f(fistL.Z)})\n    fist.R       ({f(fistR.X)},{f(fistR.Y)},{f(fistR.Z)})");
        }
        // Foot slip: how far each ball of the foot travels while it is on the floor.
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var toe = j(HumanSkeleton.Toe(side));
            // Starting at the opposite extremes lets the first sample set both values.
            var lowest = float.MaxValue;
            var highest = float.MinValue;
            // Heights cover the whole clip in 241 samples, whatever times were asked for, and
            // include moments when the foot is in the air.
            for (var i = 0; i <= 240; i++)
            {
                clip.Sample(clip.Length * i / 240, pose);
                solver.Solve(pose);
                lowest = MathF.Min(lowest, solver.ModelPositions[toe].Y);
                highest = MathF.Max(highest, solver.ModelPositions[toe].Y);
            }
            var slip = MotionMeasures.FootSlip(clip, side);
            Console.WriteLine($"  ball.{(side == Side.Left ? "L" : "R")}: slip on the floor {f(slip)} m, height {f(lowest)} to {f(highest)} m");
        }
        var range = MotionMeasures.WorstRangeExcess(clip);
        // A negative joint index means that no joint passes its range.
        Console.WriteLine(range.Joint < 0 ? "  every joint within its range"
            : $"  {s.Names[range.Joint]} passes its range by {range.Degrees:0.0}° at {range.Time:0.00} s (swing {range.Turn.A:0}, {range.Turn.B:0}, twist {range.Turn.Twist:0}; range {s.Ranges[range.Joint]})");
        Console.WriteLine($"  loop: the end is {f(MotionMeasures.LoopGap(clip))} m from the start");
    }

    /// <summary>
    /// Gets the fist's place from the hand joint, going FistReach along the hand's own downward
    /// axis. A hand with no turn therefore has its fist straight below it.
    /// </summary>
    private static Vector3 fist(PoseSolver solver, Skeleton s, string side)
    {
        var hand = s.IndexOf("hand." + side);
        var dir = Vector3.Transform(-Vector3.UnitY, solver.ModelRotations[hand]);
        return solver.ModelPositions[hand] + dir * HumanSkeleton.FistReach;
    }

    private static string f(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
