/*
 * Compares the shirt texture from FigureTextures.Shirt with a slow reference that evaluates the
 * whole formula at each pixel. Both get the same colours and size, and no byte may differ. A
 * change to the picture therefore has to be made in plainPicture as well, down to the order of the
 * blends and the rounding.
 */
using System.Numerics;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Tests.Animation;

/// <summary>The shirt's picture, painted quickly, is pixel for pixel the picture by its plain formula.</summary>
public sealed class ShirtPaintingTests
{
    [Theory]
    [InlineData(38, 42, 54, 240, 122, 34, 256)]
    [InlineData(226, 229, 234, 32, 92, 200, 256)]
    [InlineData(20, 24, 38, 200, 30, 40, 97)]
    public void ThePictureIsThePlainFormulasToThePixel(byte r, byte g, byte b, byte tr, byte tg, byte tb, int size)
    {
        var shirt = Color.FromBytes(r, g, b);
        var trim = Color.FromBytes(tr, tg, tb);
        var painted = FigureTextures.Shirt(shirt, trim, size);
        var expected = plainPicture(shirt, trim, size);
        // Counting the differing bytes makes a failure report how many there are.
        Assert.Equal(0, Enumerable.Range(0, expected.Length).Count(i => painted.Pixels[i] != expected[i]));
    }

    /// <summary>Every pixel blended through the panels, the hem and the badge, as the picture is defined.</summary>
    private static byte[] plainPicture(Color baseColor, Color trim, int size)
    {
        var t = new TextureData("plain shirt", size, size);
        var b = new Vector3(baseColor.R, baseColor.G, baseColor.B);
        var k = new Vector3(trim.R, trim.G, trim.B);
        var px = 1f / size;
        // Gives an edge one pixel wide: 0.5 exactly on the outline, 1 from half a pixel inside and
        // 0 from half a pixel outside.
        float cover(float distance, float halfWidth) => Math.Clamp(0.5f - (distance - halfWidth) / px, 0f, 1f);
        // Clamping s to the segment's ends makes the distance beyond them run to the end point,
        // which rounds the stroke's caps.
        static float segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var s = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * s);
        }
        static byte toByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var c = b;
                var panelHalf = 0.03f + 0.015f * v;
                var side = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
                c = Vector3.Lerp(c, k, cover(side, panelHalf));
                c = Vector3.Lerp(c, k, cover(MathF.Abs(v - 0.035f), 0.012f) * 0.9f);
                // The factor 2.2 squeezes the badge horizontally: its radius of 0.05 spans 0.05 in
                // v but only about 0.023 in u.
                var d = new Vector2((u - 0.605f) * 2.2f, v - 0.70f);
                var ring = MathF.Abs(d.Length() - 0.05f);
                var bar = segment(d, new Vector2(-0.03f, -0.035f), new Vector2(0.035f, 0.03f));
                var flag = segment(d, new Vector2(0.035f, 0.03f), new Vector2(0.035f, -0.005f));
                // The smallest distance joins ring, bar and flag into one shape, so trim is not
                // blended twice where they overlap.
                c = Vector3.Lerp(c, k, cover(MathF.Min(ring, MathF.Min(bar, flag)), 0.009f));
                // The remainder less 2 runs from -2 to 2, so brightness varies between 0.988 and
                // 1.012. Pixel (0, 0) gets 0.988.
                c *= 1f + ((x * 7 + y * 13) % 5 - 2) * 0.006f;
                t.SetPixel(x, y, toByte(c.X), toByte(c.Y), toByte(c.Z));
            }
        }
        return t.Pixels;
    }
}
