/*
 * Assembles the body from lofts, which are runs of rings with a centre, two radii and joint
 * weights, and from a few ellipsoids, all collected by one BodyBuilder. The shorter Build runs
 * torso, head, then arm and leg for each side; the longer one asks the cache first and hands it
 * the shorter one as the way to generate. Garments are separate tubes laid over the skin, so their
 * rings have to stay wider than what they cover and bend with similar weights, or the skin would
 * show through. BodyShape scales girth and leaves heights and joint positions alone, so differing
 * builds share one skeleton.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// The body of a fighter on the human skeleton, as skinned meshes per material slot: a fitted shirt
/// with short sleeves, training shorts, boxing gloves and light shoes over smooth limbs. Measures in
/// metres in the bind pose (arms hanging, facing −Z).
/// </summary>
public static class HumanBody
{
    /// <summary>Sides round each ring and rings between two sections, per detail level (coarse first).</summary>
    private static readonly (int Segments, int Subdivisions)[] Levels = [(12, 2), (16, 3), (24, 4)];

    /// <summary>
    /// Follows the Levels table, so an entry added there reaches Figure, which passes this count to
    /// its renderer, and FigureParts, which clamps to it.
    /// </summary>
    public static int LevelCount => Levels.Length;

    /// <param name="detail">0 for the coarsest mesh up to <see cref="LevelCount"/> − 1 for the finest.</param>
    public static SkinnedMesh[] Build(string figureName, BodyShape shape, int detail)
    {
        // The section methods look joints up by name in this skeleton, so the indices stored in
        // the meshes are valid only for its joint order.
        var s = HumanSkeleton.Instance;
        var (segments, subdivisions) = Levels[Math.Clamp(detail, 0, Levels.Length - 1)];
        var b = new BodyBuilder(FigureSlots.Count, segments, subdivisions);
        torso(b, s, shape);
        head(b, s, shape);
        // Both sides add to the same builder and slots, so a pair of gloves or shoes shares one
        // material slot.
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            arm(b, s, shape, side);
            leg(b, s, shape, side);
        }
        return b.Build(figureName, FigureSlots.Names);
    }

    /// <summary>
    /// <see cref="Build(string, BodyShape, int)"/> through the cache when there is one: the same meshes, read from
    /// the cache folder after the first start instead of generated.
    /// </summary>
    public static SkinnedMesh[] Build(string figureName, BodyShape shape, int detail, ComputedCache? cache)
    {
        // Clamping comes before the cache name and inputs are formed: detail 7 becomes 2 and
        // shares the entry of the finest level, and Levels[detail] below stays in range.
        detail = Math.Clamp(detail, 0, Levels.Length - 1);
        if (cache is null) return Build(figureName, shape, detail);
        // Lists what the generated meshes depend on from outside: name, shape, detail and the
        // level's ring counts. A new BodyShape property that alters the mesh has to join this
        // list, or two different bodies would give the same inputs. The R format and the invariant
        // culture make the text exact and independent of the machine's language.
        var inputs = string.Create(CultureInfo.InvariantCulture,
            $"{figureName}|{shape.Torso:R}|{shape.Arms:R}|{shape.Legs:R}|{shape.Hair}|{detail}|{Levels[detail]}");
        // Decoding is given the slot count and the skeleton's joint count, the same two limits
        // that generated meshes are built within.
        return cache.GetOrCompute($"body-{ComputedCache.NamePart(figureName)}-{detail}", ComputedCache.Stamp(typeof(HumanBody), 1, inputs),
            () => Build(figureName, shape, detail), SkinnedMeshCodec.Encode,
            bytes => SkinnedMeshCodec.Decode(bytes, FigureSlots.Count, HumanSkeleton.Instance.Count));
    }

    /// <summary>
    /// Turns joint names into the index and weight pairs of a ring. Without a second joint, wb is
    /// ignored; with one, callers pass two weights that add up to 1, such as 0.8 and 0.2.
    /// </summary>
    private static (int, float)[] w(Skeleton s, string a, float wa = 1f, string? b = null, float wb = 0f) =>
        b is null ? [(s.IndexOf(a), wa)] : [(s.IndexOf(a), wa), (s.IndexOf(b), wb)];

    /// <summary>
    /// The parts overlap instead of meeting edge to edge: the shirt starts at 1.040, below the top
    /// of the shorts at 1.085, and the neck starts at 1.455, inside a shirt that ends at 1.505.
    /// Shirt and shorts carry the same 0.8/0.2 pelvis and spine weights near the hem, so the
    /// overlap holds when the waist bends. The neck's girth follows the torso factor too.
    /// </summary>
    private static void torso(BodyBuilder b, Skeleton s, BodyShape shape)
    {
        var t = shape.Torso;
        const string P = HumanSkeleton.Pelvis, Sp = HumanSkeleton.Spine, C = HumanSkeleton.Chest, N = HumanSkeleton.Neck, H = HumanSkeleton.Head;
        Section at(float y, float halfWidth, float halfDepth, float z, (int, float)[] weights, float square = 2f) =>
            new(new Vector3(0f, y, z), halfDepth * t, halfWidth * t, weights, square);

        // Shorts: hips and seat, closed underneath.
        b.Loft(FigureSlots.Shorts, [
            at(0.860f, 0.150f, 0.104f, 0.012f, w(s, P)),
            at(0.920f, 0.174f, 0.116f, 0.010f, w(s, P)),
            at(0.985f, 0.180f, 0.118f, 0.006f, w(s, P)),
            at(1.045f, 0.168f, 0.112f, 0.002f, w(s, P, 0.8f, Sp, 0.2f)),
            at(1.085f, 0.160f, 0.109f, 0.000f, w(s, P, 0.55f, Sp, 0.45f)),
        ], Vector3.UnitZ, Vector3.UnitX, capStart: 0.05f);

        // Shirt: from a hem over the waistband up to the collar.
        b.Loft(FigureSlots.Shirt, [
            at(1.040f, 0.172f, 0.116f, 0.002f, w(s, P, 0.8f, Sp, 0.2f), 2.2f),
            at(1.100f, 0.157f, 0.108f, -0.004f, w(s, P, 0.35f, Sp, 0.65f), 2.2f),
            at(1.160f, 0.153f, 0.106f, -0.010f, w(s, Sp, 0.85f, C, 0.15f), 2.3f),
            at(1.225f, 0.160f, 0.111f, -0.016f, w(s, Sp, 0.45f, C, 0.55f), 2.4f),
            at(1.295f, 0.170f, 0.118f, -0.020f, w(s, C), 2.5f),
            at(1.365f, 0.176f, 0.120f, -0.020f, w(s, C), 2.5f),
            at(1.425f, 0.176f, 0.110f, -0.010f, w(s, C), 2.4f),
            at(1.470f, 0.150f, 0.088f, 0.000f, w(s, C), 2.2f),
            at(1.505f, 0.075f, 0.060f, 0.006f, w(s, C, 0.7f, N, 0.3f)),
        ], Vector3.UnitZ, Vector3.UnitX, capEnd: 0.01f);

        // Neck.
        b.Loft(FigureSlots.Skin, [
            new(new Vector3(0f, 1.455f, 0.012f), 0.052f * t, 0.056f * t, w(s, C)),
            new(new Vector3(0f, 1.520f, 0.008f), 0.050f * t, 0.053f * t, w(s, C, 0.4f, N, 0.6f)),
            new(new Vector3(0f, 1.575f, 0.000f), 0.048f * t, 0.050f * t, w(s, N, 0.8f, H, 0.2f)),
            new(new Vector3(0f, 1.620f, -0.010f), 0.046f * t, 0.048f * t, w(s, N, 0.3f, H, 0.7f)),
        ], Vector3.UnitZ, Vector3.UnitX);
    }

    /// <summary>
    /// Only shape.Hair matters here; the head keeps its size whatever the build. Its lowest ring at
    /// 1.565 lies below the neck's top at 1.620, which hides the join.
    /// </summary>
    private static void head(BodyBuilder b, Skeleton s, BodyShape shape)
    {
        const string N = HumanSkeleton.Neck, H = HumanSkeleton.Head;
        // Depth goes in before width because the lofts name UnitZ before UnitX, and each radius
        // belongs to the axis in the same place. Swapping them would turn the head's longer
        // front-to-back measure sideways.
        Section at(float y, float halfWidth, float halfDepth, float z, (int, float)[] weights) =>
            new(new Vector3(0f, y, z), halfDepth, halfWidth, weights);
        b.Loft(FigureSlots.Skin, [
            at(1.565f, 0.036f, 0.040f, -0.050f, w(s, H, 0.8f, N, 0.2f)),
            at(1.585f, 0.056f, 0.066f, -0.034f, w(s, H)),
            at(1.612f, 0.066f, 0.086f, -0.018f, w(s, H)),
            at(1.646f, 0.072f, 0.097f, -0.011f, w(s, H)),
            at(1.682f, 0.076f, 0.100f, -0.006f, w(s, H)),
            at(1.716f, 0.073f, 0.095f, -0.002f, w(s, H)),
            at(1.748f, 0.062f, 0.080f, 0.003f, w(s, H)),
            at(1.772f, 0.042f, 0.055f, 0.004f, w(s, H)),
        ], Vector3.UnitZ, Vector3.UnitX, capStart: 0.012f, capEnd: 0.014f);
        // Face, ears and hair hang on the head joint alone, so they move rigidly with the skull.
        var head = w(s, H);
        // Nose, ears and eyes give the head a front and sides; the eyes take the hair's dark colour.
        b.Ellipsoid(FigureSlots.Skin, new Vector3(0f, 1.648f, -0.103f), new Vector3(0.011f, 0.021f, 0.015f), head, 6);
        // The centre at 0.074 lies about on the side of the head, whose half width runs from 0.072
        // to 0.076 around this height, so roughly half of each ear stands out.
        foreach (var x in new[] { -0.074f, 0.074f })
            b.Ellipsoid(FigureSlots.Skin, new Vector3(x, 1.656f, 0.004f), new Vector3(0.011f, 0.027f, 0.017f), head, 6);
        foreach (var x in new[] { -0.031f, 0.031f })
            b.Ellipsoid(FigureSlots.Hair, new Vector3(x, 1.668f, -0.091f), new Vector3(0.011f, 0.006f, 0.006f), head, 6);
        // The offset along Z does the hiding: near 1.640 the cap's front is at 0.016 − 0.094 =
        // −0.078, behind the face at about −0.108, while its back at 0.110 stands clear of the
        // head's 0.086. The eyes use the hair slot as well, so that slot has geometry even without
        // hair.
        if (shape.Hair)
        {
            // A cap set back from the face: it shows over the top and the back only.
            b.Loft(FigureSlots.Hair, [
                at(1.640f, 0.070f, 0.094f, 0.016f, head),
                at(1.680f, 0.079f, 0.100f, 0.010f, head),
                at(1.716f, 0.077f, 0.098f, 0.006f, head),
                at(1.750f, 0.066f, 0.084f, 0.004f, head),
                at(1.776f, 0.045f, 0.058f, 0.004f, head),
            ], Vector3.UnitZ, Vector3.UnitX, capStart: 0.01f, capEnd: 0.016f);
        }
    }

    private static void arm(BodyBuilder b, Skeleton s, BodyShape shape, Side side)
    {
        var k = shape.Arms;
        // The arm's centre line does not scale with shape.Arms, so a stronger arm thickens around
        // the same joints.
        var x = side == Side.Left ? -0.185f : 0.185f;
        var sh = HumanSkeleton.Shoulder(side);
        var up = HumanSkeleton.UpperArm(side);
        var lo = HumanSkeleton.LowerArm(side);
        var ha = HumanSkeleton.Hand(side);
        // Multiplying dx by the sign of x makes a positive dx point away from the body on both
        // sides: −0.010 gives −0.175 on the left and 0.175 on the right, both inward.
        Section at(float y, float rSide, float rDepth, (int, float)[] weights, float dx = 0f, float z = 0f) =>
            new(new Vector3(x + dx * MathF.Sign(x), y, z), rDepth * k, rSide * k, weights);

        // Weights pass from shoulder to upper arm, lower arm and hand down the list. The elbow's
        // bend is spread over the rings from 1.200 to 1.115, with an even split at 1.155; a sudden
        // change of joint would crease it. The sleeve below repeats the weights of the skin rings
        // at 1.420 and 1.350 with larger radii, so it moves with the arm.
        b.Loft(FigureSlots.Skin, [
            at(1.470f, 0.050f, 0.050f, w(s, up, 0.6f, sh, 0.4f), -0.010f),
            at(1.420f, 0.054f, 0.054f, w(s, up, 0.85f, sh, 0.15f)),
            at(1.350f, 0.048f, 0.050f, w(s, up)),
            at(1.270f, 0.043f, 0.046f, w(s, up), 0f, -0.004f),
            at(1.200f, 0.038f, 0.040f, w(s, up, 0.8f, lo, 0.2f)),
            at(1.155f, 0.036f, 0.038f, w(s, up, 0.5f, lo, 0.5f), 0f, 0.004f),
            at(1.115f, 0.039f, 0.040f, w(s, up, 0.15f, lo, 0.85f)),
            at(1.050f, 0.041f, 0.039f, w(s, lo)),
            at(0.975f, 0.034f, 0.030f, w(s, lo)),
            at(0.915f, 0.027f, 0.023f, w(s, lo, 0.6f, ha, 0.4f)),
        ], Vector3.UnitZ, Vector3.UnitX, capStart: 0.04f);

        // The shirt's short sleeve.
        b.Loft(FigureSlots.Shirt, [
            at(1.478f, 0.056f, 0.056f, w(s, up, 0.6f, sh, 0.4f), -0.012f),
            at(1.420f, 0.061f, 0.061f, w(s, up, 0.85f, sh, 0.15f)),
            at(1.350f, 0.056f, 0.058f, w(s, up)),
            at(1.300f, 0.053f, 0.055f, w(s, up), 0f, -0.003f),
        ], Vector3.UnitZ, Vector3.UnitX, capStart: 0.03f, vScale: 0.2f);

        // Boxing glove: cuff round the wrist, the padded fist below it, a thumb along its front.
        var hand = w(s, ha);
        // The cuff starts at 0.960, above the arm's last ring at 0.915, and is wider (0.043
        // against 0.027 there), so the end of the arm stays hidden inside.
        b.Loft(FigureSlots.Gloves, [
            at(0.960f, 0.040f, 0.038f, w(s, lo, 0.7f, ha, 0.3f)),
            at(0.920f, 0.043f, 0.041f, w(s, lo, 0.3f, ha, 0.7f)),
            at(0.880f, 0.046f, 0.047f, hand),
            at(0.850f, 0.052f, 0.058f, hand, 0f, -0.004f),
            at(0.815f, 0.054f, 0.061f, hand, 0f, -0.006f),
            at(0.780f, 0.050f, 0.057f, hand, 0f, -0.006f),
        ], Vector3.UnitZ, Vector3.UnitX, capStart: 0.01f, capEnd: 0.035f);
        // Subtracting along the sign of x puts the thumb on the inner side of either hand, at
        // 0.163 from the middle. Its front reaches −0.070, just past the fist's −0.067 at an arm
        // factor of 1.
        b.Ellipsoid(FigureSlots.Gloves, new Vector3(x - 0.022f * MathF.Sign(x), 0.840f, -0.050f), new Vector3(0.020f, 0.040f, 0.020f), hand, 8);
    }

    private static void leg(BodyBuilder b, Skeleton s, BodyShape shape, Side side)
    {
        var k = shape.Legs;
        var x = side == Side.Left ? -0.095f : 0.095f;
        const string P = HumanSkeleton.Pelvis;
        var th = HumanSkeleton.Thigh(side);
        var sn = HumanSkeleton.Shin(side);
        var ft = HumanSkeleton.Foot(side);
        var toe = HumanSkeleton.Toe(side);
        // The optional arguments come as z, then dx, the reverse of the helper in arm, so rings
        // copied between the two methods need them swapped.
        Section at(float y, float rSide, float rDepth, (int, float)[] weights, float z = 0f, float dx = 0f) =>
            new(new Vector3(x + dx * MathF.Sign(x), y, z), rDepth * k, rSide * k, weights);

        // The knee is blended like the elbow, from 0.545 to 0.455 with an even split at 0.500. The
        // top ring shares its weight with the pelvis and sits inside the wider shorts leg, which
        // repeats the same weights.
        b.Loft(FigureSlots.Skin, [
            at(0.990f, 0.080f, 0.086f, w(s, P, 0.6f, th, 0.4f)),
            at(0.920f, 0.088f, 0.090f, w(s, th, 0.75f, P, 0.25f), 0f, 0.004f),
            at(0.840f, 0.084f, 0.085f, w(s, th)),
            at(0.740f, 0.075f, 0.076f, w(s, th), -0.004f),
            at(0.625f, 0.063f, 0.064f, w(s, th), -0.004f),
            at(0.545f, 0.053f, 0.055f, w(s, th, 0.78f, sn, 0.22f), -0.004f),
            at(0.500f, 0.050f, 0.053f, w(s, th, 0.5f, sn, 0.5f), -0.006f),
            at(0.455f, 0.050f, 0.053f, w(s, th, 0.2f, sn, 0.8f), -0.002f),
            at(0.380f, 0.053f, 0.060f, w(s, sn), 0.008f),
            at(0.280f, 0.046f, 0.050f, w(s, sn), 0.006f),
            at(0.180f, 0.036f, 0.038f, w(s, sn), 0.002f),
            at(0.120f, 0.031f, 0.033f, w(s, sn, 0.75f, ft, 0.25f)),
        ], Vector3.UnitZ, Vector3.UnitX);

        // Shorts leg, a little loose, ending above the knee.
        b.Loft(FigureSlots.Shorts, [
            at(1.010f, 0.086f, 0.094f, w(s, P, 0.6f, th, 0.4f), 0.004f),
            at(0.930f, 0.097f, 0.100f, w(s, th, 0.75f, P, 0.25f), 0.004f, 0.004f),
            at(0.840f, 0.096f, 0.097f, w(s, th), 0f, 0.002f),
            at(0.730f, 0.092f, 0.093f, w(s, th), -0.004f),
        ], Vector3.UnitZ, Vector3.UnitX);

        // Shoe: a low training shoe along −Z from the heel to the toes, flat underneath; a collar round the ankle.
        var foot = w(s, ft);
        // Centre and half height are both half of top, so each ring spans from the floor to top:
        // 0.096 gives a centre of 0.048 and reaches from 0 to 0.096. Only the width scales with
        // shape.Legs, which keeps the sole at y = 0 for any build.
        Section sole(float z, float halfWidth, float top, (int, float)[] weights) =>
            new(new Vector3(x, top * 0.5f, z), top * 0.5f, halfWidth * k, weights, 2.6f);
        // This loft runs along Z, so its rings lie in the plane of UnitY and UnitX, with height as
        // the first radius. The weights move to the toe joint from −0.130 on, which lets the front
        // of the shoe bend.
        b.Loft(FigureSlots.Shoes, [
            sole(0.055f, 0.034f, 0.078f, foot),
            sole(0.030f, 0.040f, 0.096f, foot),
            sole(-0.020f, 0.045f, 0.094f, foot),
            sole(-0.080f, 0.048f, 0.074f, foot),
            sole(-0.130f, 0.050f, 0.056f, w(s, ft, 0.5f, toe, 0.5f)),
            sole(-0.170f, 0.046f, 0.046f, w(s, toe)),
            sole(-0.195f, 0.038f, 0.038f, w(s, toe)),
        ], Vector3.UnitY, Vector3.UnitX, capStart: 0.02f, capEnd: 0.02f);
        // The collar is an upright tube again and hides the gap between shoe and leg: it rises to
        // 0.135, past the end of the skin at 0.120, and shifts its weight toward the shin to
        // follow the ankle.
        b.Loft(FigureSlots.Shoes, [
            at(0.060f, 0.040f, 0.046f, foot, 0.008f),
            at(0.110f, 0.038f, 0.042f, w(s, ft, 0.7f, sn, 0.3f), 0.004f),
            at(0.135f, 0.037f, 0.040f, w(s, ft, 0.4f, sn, 0.6f), 0.002f),
        ], Vector3.UnitZ, Vector3.UnitX);
    }
}
