using System.Globalization;
using System.Numerics;
using Korvo.Engine.Animation;

namespace Korvo.MotionPreview;

/// <summary>
/// For authoring: the angle (in the root's axes, as a foot's "rot" is written) that each airborne foot
/// takes when it follows its shin at the given moments. A clip that sets a foot's angle anywhere sets
/// it everywhere, so keys in the air need the angle that follows the leg written out.
/// </summary>
internal static class FootFollow
{
    public static void Print(MotionLibrary motions, string clipName, IReadOnlyList<float> times)
    {
        var clip = motions[clipName];
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        foreach (var t in times)
        {
            clip.Sample(t * clip.Length, pose);
            Console.Write($"{clipName} t={(t * clip.Length).ToString("0.###", CultureInfo.InvariantCulture)}");
            for (var e = 0; e < clip.Rig.Count; e++)
            {
                var fx = clip.Rig.Effectors[e];
                if (fx.Ball < 0 || !pose.Effectors[e].Active) continue;
                pose.Effectors[e].HasRotation = false;
            }
            solver.Solve(pose);
            for (var e = 0; e < clip.Rig.Count; e++)
            {
                var fx = clip.Rig.Effectors[e];
                if (fx.Ball < 0) continue;
                var q = Quaternion.Normalize(Quaternion.Inverse(solver.ModelRotations[0]) * solver.ModelRotations[fx.End]);
                var (x, y, z) = Euler(q);
                var height = solver.ModelPositions[fx.Ball].Y - solver.ModelPositions[0].Y;
                Console.Write($" {fx.Name}=[{f(x)}, {f(y)}, {f(z)}]@{height.ToString("0.000", CultureInfo.InvariantCulture)}");
            }
            Console.WriteLine();
        }
    }

    /// <summary>[x, y, z] degrees of a turn made about Z, then X, then Y.</summary>
    public static (float X, float Y, float Z) Euler(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var rest = Quaternion.Inverse(Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f)) * q;
        var side = Vector3.Transform(Vector3.UnitX, rest);
        var roll = MathF.Atan2(side.Y, side.X);
        const float deg = 180f / MathF.PI;
        return (pitch * deg, yaw * deg, roll * deg);
    }

    private static string f(float v) => MathF.Round(v).ToString("0", CultureInfo.InvariantCulture);
}
