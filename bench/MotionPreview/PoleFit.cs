/*
 * Searches greedily for pole directions, then foot angles, that lower a clip's score, the summed
 * worst range excess of its joints. Each trial swaps one key in a cloned track, puts that track on
 * the clip and has score sample and solve the whole clip again. The best value is kept before the
 * next key is tried, so later keys build on earlier choices. The clip object taken from the
 * library is left holding the kept tracks, and the printed lines are read back from it.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Animation;

namespace Korvo.MotionPreview;

/// <summary>
/// For authoring: tries nearby directions for the knees' and elbows' poles at each key of a clip and
/// prints those that keep the joints inside their ranges better, as lines to write back into the
/// clip's keys. Only the clip's own keys change; the pose at the first and last key stays.
/// </summary>
internal static class PoleFit
{
    public static void Print(MotionLibrary motions, string clipName)
    {
        var clip = motions[clipName];
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        var before = score(clip, pose, solver);
        var candidates = new List<Vector3>();
        // Gives the 26 directions from the middle of a 3x3x3 cube to its other cells; zero is left
        // out because it cannot be normalised.
        for (var x = -1; x <= 1; x++)
            for (var y = -1; y <= 1; y++)
                for (var z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) candidates.Add(Vector3.Normalize(new Vector3(x, y, z)));
        // Score of the clip as it stands; it falls as trials are accepted and carries over from
        // the poles to the feet.
        var best = before;
        var changed = new HashSet<(int Limb, int Key)>();
        // The second pass tries early keys again with the later ones settled. It starts from what
        // the first pass kept, so each pass can turn a pole further.
        for (var pass = 0; pass < 2; pass++)
            for (var e = 0; e < clip.Rig.Count; e++)
            {
                var tracks = clip.Effectors[e];
                if (tracks.Pole is not { } poles) continue;
                for (var k = 0; k < poles.Count; k++)
                {
                    var time = poles.Times[k];
                    // Goes by time, not by index: a first key at 0.1 s is still tried.
                    if (time <= 0f || time >= clip.Length) continue;
                    var original = poles.Values[k];
                    // Only directions near the authored one: the knee or elbow keeps pointing the way it was drawn.
                    var tries = new List<Vector3>();
                    foreach (var c in candidates)
                    {
                        // The weight on the original limits the turn: with 2 the result lies at
                        // most 30 degrees away (sine 1/2), with 4 about 14.5 degrees (sine 1/4).
                        tries.Add(Vector3.Normalize(Vector3.Normalize(original) * 2f + c));
                        tries.Add(Vector3.Normalize(Vector3.Normalize(original) * 4f + c));
                    }
                    var keep = original;
                    foreach (var c in tries)
                    {
                        var values = (Vector3[])poles.Values.Clone();
                        values[k] = c;
                        tracks.Pole = new Vector3Track(poles.Times, values);
                        var s = score(clip, pose, solver);
                        // A gain must exceed 0.5: with best at 20, a score of 19.6 is refused and
                        // 19.4 taken, after which the next must be under 18.9.
                        if (s < best - 0.5f) { best = s; keep = c; }
                    }
                    if (keep != original) changed.Add((e, k));
                    // The track on the clip still holds the last trial, good or not, so the kept
                    // value is written back. The local poles moves on too, because the next key
                    // clones from it.
                    var kept = (Vector3[])poles.Values.Clone();
                    kept[k] = keep;
                    poles = new Vector3Track(poles.Times, kept);
                    tracks.Pole = poles;
                }
            }
        // The feet's own angles where a key gives one: small turns about the vertical and across.
        var turns = new List<Quaternion>();
        foreach (var yaw in new[] { -35f, -20f, -10f, 0f, 10f, 20f, 35f })
            foreach (var pitch in new[] { -20f, -10f, 0f, 10f, 20f })
                if (yaw != 0f || pitch != 0f) turns.Add(Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f));
        var turned = new HashSet<(int Limb, int Key)>();
        for (var e = 0; e < clip.Rig.Count; e++)
        {
            var tracks = clip.Effectors[e];
            if (clip.Rig.Effectors[e].Ball < 0 || tracks.Rotation is not { } rots) continue;
            for (var k = 0; k < rots.Count; k++)
            {
                var time = rots.Times[k];
                if (time <= 0f || time >= clip.Length) continue;
                var original = rots.Values[k];
                var keep = original;
                foreach (var turn in turns)
                {
                    var values = (Quaternion[])rots.Values.Clone();
                    // With the turn on the left it is applied after the key's own angle, so it
                    // goes about the outer axes and not the foot's own.
                    values[k] = Quaternion.Normalize(turn * original);
                    tracks.Rotation = new RotationTrack(rots.Times, values);
                    var sc = score(clip, pose, solver);
                    if (sc < best - 0.5f) { best = sc; keep = values[k]; }
                }
                if (keep != original) turned.Add((e, k));
                var kept = (Quaternion[])rots.Values.Clone();
                kept[k] = keep;
                rots = new RotationTrack(rots.Times, kept);
                tracks.Rotation = rots;
            }
        }
        Console.WriteLine($"{clipName}: range excess {before:0} -> {best:0}");
        for (var e = 0; e < clip.Rig.Count; e++)
            if (clip.Effectors[e].Rotation is { } r)
                for (var k = 0; k < r.Count; k++)
                    if (turned.Contains((e, k)))
                    {
                        var (x, y, z) = FootFollow.Euler(r.Values[k]);
                        Console.WriteLine($"ROT {clipName} {r.Times[k].ToString("0.###", CultureInfo.InvariantCulture)} {clip.Rig.Effectors[e].Name} [{x:0}, {y:0}, {z:0}]");
                    }
        for (var e = 0; e < clip.Rig.Count; e++)
            if (clip.Effectors[e].Pole is { } p)
                for (var k = 0; k < p.Count; k++)
                    if (changed.Contains((e, k)))
                        Console.WriteLine($"FIT {clipName} {p.Times[k].ToString("0.###", CultureInfo.InvariantCulture)} {clip.Rig.Effectors[e].Name} [{f(p.Values[k].X)}, {f(p.Values[k].Y)}, {f(p.Values[k].Z)}]");
    }

    /// <summary>The sum over joints of the most each passes its range.</summary>
    private static float score(MotionClip clip, Pose pose, PoseSolver solver)
    {
        var ranges = clip.Skeleton.Ranges;
        Span<float> worst = stackalloc float[ranges.Length];
        // The same moments the library's checks look at: every 1/120 s.
        var steps = Math.Max(1, (int)MathF.Ceiling(clip.Length * 120f));
        // Both ends are sampled: 0.5 s gives 60 steps and 61 poses. The minimum of one step keeps
        // the division valid for a clip of zero length.
        for (var i = 0; i <= steps; i++)
        {
            clip.Sample(clip.Length * i / steps, pose);
            solver.Solve(pose);
            for (var j = 0; j < ranges.Length; j++)
                if (ranges[j] is { } r) worst[j] = MathF.Max(worst[j], r.Excess(solver.LocalRotations[j]));
        }
        // Peaks add up even when they fall at different moments: two joints at worst 12 and 5
        // score 17.
        var sum = 0f;
        foreach (var w in worst) sum += w;
        return sum;
    }

    private static string f(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
