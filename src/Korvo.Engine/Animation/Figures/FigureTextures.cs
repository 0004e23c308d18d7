using System.Globalization;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// The shirt's picture: u goes round the body (0 at the back, 0.5 at the front), v from the hem up to
/// the collar. Side panels under the arms, a trim at the hem and a badge on the left of the chest.
/// </summary>
public static class FigureTextures
{
    /// <param name="cache">Where the painted pixels are kept for later starts; none paints them every time.</param>
    public static TextureData Shirt(Color baseColor, Color trim, int size = 256, ComputedCache? cache = null)
    {
        var t = new TextureData("shirt", size, size);
        if (cache is null) paint(t, baseColor, trim, size);
        else
            cache.Fill($"shirt-{hex(baseColor)}-{hex(trim)}-{size}",
                ComputedCache.Stamp(typeof(FigureTextures), 1, $"{exact(baseColor)}|{exact(trim)}|{size}"),
                t.Pixels, _ => paint(t, baseColor, trim, size));
        return t;
    }

    /// <summary>
    /// The badge's reach from its centre: its ring, bar and flag lie within 0.05 of it, and a line covers no pixel further
    /// than its half width and half a pixel from its middle, so pixels beyond this need no distances worked out.
    /// </summary>
    private const float BADGE_REACH = 0.075f;

    // Blends a line's colour in only where it covers the pixel (a blend by 0 is the colour itself), so the picture is the
    // same as blending everywhere, in a fraction of the time: it is painted at a first start, before the first frame.
    private static void paint(TextureData t, Color baseColor, Color trim, int size)
    {
        var b = new Vector3(baseColor.R, baseColor.G, baseColor.B);
        var k = new Vector3(trim.R, trim.G, trim.B);
        var px = 1f / size;
        var pixels = t.Pixels.AsSpan();
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            // Side panels at u = 0.25 and 0.75, narrowing toward the hem.
            var panelHalf = 0.03f + 0.015f * v;
            var hem = cover(MathF.Abs(v - 0.035f), 0.012f, px) * 0.9f;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var c = b;
                var side = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
                var panel = cover(side, panelHalf, px);
                if (panel > 0f) c = Vector3.Lerp(c, k, panel);
                if (hem > 0f) c = Vector3.Lerp(c, k, hem);
                // The badge: a ring with a bar, on the figure's left chest (−X, u a little past 0.5).
                var d = new Vector2((u - 0.605f) * 2.2f, v - 0.70f);
                if (d.X * d.X + d.Y * d.Y < BADGE_REACH * BADGE_REACH)
                {
                    var ring = MathF.Abs(d.Length() - 0.05f);
                    var bar = segment(d, new Vector2(-0.03f, -0.035f), new Vector2(0.035f, 0.03f));
                    var flag = segment(d, new Vector2(0.035f, 0.03f), new Vector2(0.035f, -0.005f));
                    var badge = cover(MathF.Min(ring, MathF.Min(bar, flag)), 0.009f, px);
                    if (badge > 0f) c = Vector3.Lerp(c, k, badge);
                }
                var grain = 1f + ((x * 7 + y * 13) % 5 - 2) * 0.006f;
                c *= grain;
                var i = (y * size + x) * 4;
                pixels[i] = toByte(c.X);
                pixels[i + 1] = toByte(c.Y);
                pixels[i + 2] = toByte(c.Z);
                pixels[i + 3] = 255;
            }
        }
    }

    private static string hex(Color c) => $"{c.RByte:x2}{c.GByte:x2}{c.BByte:x2}";

    private static string exact(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:R},{c.G:R},{c.B:R}");

    private static float segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var s = clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * s);
    }

    private static float cover(float distance, float halfWidth, float pixel) => clamp01(0.5f - (distance - halfWidth) / pixel);

    private static float clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static byte toByte(float v)
    {
        var level = (int)(v * 255f + 0.5f);
        return (byte)(level < 0 ? 0 : level > 255 ? 255 : level);
    }
}
