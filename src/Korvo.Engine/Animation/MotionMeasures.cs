using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>
/// Figures for judging a clip: how far planted feet slide, how closely its end meets its start (so
/// that it loops) and how far any joint passes its anatomical range.
/// </summary>
public static class MotionMeasures
{
    /// <summary>A ball of the foot lower than this (1 cm above its height when flat) counts as on the floor.</summary>
    public const float OnFloor = 0.03f;

    /// <summary>Metres the ball of one foot travels over the floor while it is down, sampled at <paramref name="steps"/> moments.</summary>
    public static float FootSlip(MotionClip clip, Side side, int steps = 240)
    {
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        var toe = clip.Skeleton.IndexOf(HumanSkeleton.Toe(side));
        Vector3? last = null;
        var slip = 0f;
        for (var i = 0; i <= steps; i++)
        {
            clip.Sample(clip.Length * i / steps, pose);
            solver.Solve(pose);
            var p = solver.ModelPositions[toe];
            if (p.Y < OnFloor && last is { } q && q.Y < OnFloor) slip += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
            last = p;
        }
        return slip;
    }

    /// <summary>The largest distance between a joint's place at the clip's start and at its end (metres).</summary>
    public static float LoopGap(MotionClip clip)
    {
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        clip.Sample(0f, pose);
        solver.Solve(pose);
        var start = (Vector3[])solver.ModelPositions.Clone();
        clip.Sample(clip.Length, pose);
        solver.Solve(pose);
        var gap = 0f;
        for (var j = 0; j < start.Length; j++) gap = MathF.Max(gap, Vector3.Distance(start[j], solver.ModelPositions[j]));
        return gap;
    }

    /// <summary>The moment and joint at which the clip passes a joint's range the most (degrees past it; 0 when it never does).</summary>
    public static RangeExcess WorstRangeExcess(MotionClip clip, float step = 1f / 120f)
    {
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        var ranges = clip.Skeleton.Ranges;
        var worst = new RangeExcess(0f, 0f, -1, default);
        var steps = Math.Max(1, (int)MathF.Ceiling(clip.Length / step));
        for (var i = 0; i <= steps; i++)
        {
            var t = clip.Length * i / steps;
            clip.Sample(t, pose);
            solver.Solve(pose);
            for (var j = 0; j < ranges.Length; j++)
            {
                if (ranges[j] is not { } range) continue;
                var excess = range.Excess(solver.LocalRotations[j]);
                if (excess > worst.Degrees) worst = new RangeExcess(excess, t, j, range.Measure(solver.LocalRotations[j]));
            }
        }
        return worst;
    }
}

/// <summary>How far a joint passed its range: degrees, when (seconds), which joint (−1 for none) and its swing and twist then.</summary>
public readonly record struct RangeExcess(float Degrees, float Time, int Joint, (float A, float B, float Twist) Turn);
