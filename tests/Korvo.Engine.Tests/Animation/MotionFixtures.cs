/*
 * Gives the animation tests their shared clips, skeleton lookups and angle helpers, which they
 * reach through a static using. The shipped library is loaded on first use and then shared; Load
 * and LoadOne build a new one per call.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Tests.Support;

namespace Korvo.Engine.Tests.Animation;

internal static class MotionFixtures
{
    private static readonly Lazy<MotionLibrary> Shipped = new(() => MotionLibrary.LoadFolder(RepositoryFiles.Folder("assets/motion")));

    /// <summary>The clips the app ships (loaded once; a library is read-only).</summary>
    public static MotionLibrary ShippedLibrary => Shipped.Value;

    public static MotionLibrary Load(params (string File, string Text)[] files) => MotionLibrary.Load(files);

    public static MotionLibrary LoadOne(string text) => MotionLibrary.Load([("test.json", text)]);

    public static Skeleton Human => HumanSkeleton.Instance;

    public static int Joint(string name) => HumanSkeleton.Instance.IndexOf(name);

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs; Min keeps rounding from pushing the dot above
        // 1, where Acos gives NaN. For turns 20° apart the dot is cos 10°, and doubling gives 20.
        var d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * 180f / MathF.PI;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
