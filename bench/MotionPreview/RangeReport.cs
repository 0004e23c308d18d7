/*
 * Samples a clip at 241 evenly spaced moments and notes, for each joint with a range, its worst
 * excess and the first and last moments it was outside. A second loop poses the clip again at each
 * worst moment to print the joint's measured swing and twist.
 */
using System.Globalization;
using Korvo.Engine.Animation;

namespace Korvo.MotionPreview;

/// <summary>For authoring: every joint that passes its range in a clip, by how much at worst, and from when to when.</summary>
internal static class RangeReport
{
    public static void Print(MotionLibrary motions, string clipName)
    {
        var clip = motions[clipName];
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        var ranges = clip.Skeleton.Ranges;
        var worst = new float[ranges.Length];
        var at = new float[ranges.Length];
        var first = new float[ranges.Length];
        var last = new float[ranges.Length];
        // -1 marks a joint never seen outside its range; 0 would not do, as it is a real moment.
        Array.Fill(first, -1f);
        const int steps = 240;
        for (var i = 0; i <= steps; i++)
        {
            var t = clip.Length * i / steps;
            clip.Sample(t, pose);
            solver.Solve(pose);
            for (var j = 0; j < ranges.Length; j++)
            {
                if (ranges[j] is not { } range) continue;
                var excess = range.Excess(solver.LocalRotations[j]);
                // Less than 1 degree counts as within the range.
                if (excess < 1f) continue;
                if (first[j] < 0f) first[j] = t;
                // The span printed runs from first to last and may include moments inside the
                // range.
                last[j] = t;
                if (excess > worst[j]) { worst[j] = excess; at[j] = t; }
            }
        }
        var any = false;
        for (var j = 0; j < ranges.Length; j++)
        {
            if (first[j] < 0f) continue;
            any = true;
            // The solver holds just the last pose solved, so the worst one must be made again
            // before measuring.
            clip.Sample(at[j], pose);
            solver.Solve(pose);
            var (a, b, tw) = ranges[j]!.Measure(solver.LocalRotations[j]);
            Console.WriteLine($"{clipName}: {clip.Skeleton.Names[j],-12} {f(worst[j])}° at {f(at[j], "0.00")} s ({f(first[j], "0.00")}..{f(last[j], "0.00")} s; swing {f(a)}, {f(b)}, twist {f(tw)})");
        }
        if (!any) Console.WriteLine($"{clipName}: every joint within its range");
    }

    private static string f(float v, string format = "0") => v.ToString(format, CultureInfo.InvariantCulture);
}
