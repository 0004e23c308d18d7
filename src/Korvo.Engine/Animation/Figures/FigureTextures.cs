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

    private static void paint(TextureData t, Color baseColor, Color trim, int size)
    {
        var b = new Vector3(baseColor.R, baseColor.G, baseColor.B);
        var k = new Vector3(trim.R, trim.G, trim.B);
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var c = b;
                // Side panels at u = 0.25 and 0.75, narrowing toward the hem.
                var panelHalf = 0.03f + 0.015f * v;
                var side = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
                c = Vector3.Lerp(c, k, cover(side, panelHalf, px));
                c = Vector3.Lerp(c, k, cover(MathF.Abs(v - 0.035f), 0.012f, px) * 0.9f);
                // The badge: a ring with a bar, on the figure's left chest (−X, u a little past 0.5).
                var d = new Vector2((u - 0.605f) * 2.2f, v - 0.70f);
                var ring = MathF.Abs(d.Length() - 0.05f);
                var bar = segment(d, new Vector2(-0.03f, -0.035f), new Vector2(0.035f, 0.03f));
                var flag = segment(d, new Vector2(0.035f, 0.03f), new Vector2(0.035f, -0.005f));
                c = Vector3.Lerp(c, k, cover(MathF.Min(ring, MathF.Min(bar, flag)), 0.009f, px));
                var grain = 1f + ((x * 7 + y * 13) % 5 - 2) * 0.006f;
                c *= grain;
                t.SetPixel(x, y, toByte(c.X), toByte(c.Y), toByte(c.Z));
            }
        }
    }

    private static string hex(Color c) => $"{c.RByte:x2}{c.GByte:x2}{c.BByte:x2}";

    private static string exact(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:R},{c.G:R},{c.B:R}");

    private static float segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var s = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * s);
    }

    private static float cover(float distance, float halfWidth, float pixel) => Math.Clamp(0.5f - (distance - halfWidth) / pixel, 0f, 1f);

    private static byte toByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
