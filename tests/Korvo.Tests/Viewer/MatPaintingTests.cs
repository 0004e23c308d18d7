/*
 * Compares the quick painter of the mat texture with a slow reference that evaluates the whole
 * formula for each pixel. The results must agree to the byte, so the reference's constants, order
 * of blending and rounding are part of the contract: a change to the painting has to be made in
 * both. Painting in separate bands of rows is checked against painting in one go.
 */
using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

/// <summary>The mat's painting, made quickly, is pixel for pixel the painting by its plain formula.</summary>
public sealed class MatPaintingTests
{
    /// <summary>
    /// An odd size such as 333 puts a pixel centre exactly on the axes, which an even size never
    /// does.
    /// </summary>
    [Theory]
    [InlineData(96)]
    [InlineData(333)]
    [InlineData(512)]
    public void ThePaintingIsThePlainFormulasToThePixel(int size)
    {
        var painted = MatPainting.Texture(size);
        var expected = plainPainting(size);
        var differing = Enumerable.Range(0, expected.Length).Count(i => painted.Pixels[i] != expected[i]);
        Assert.Equal(0, differing);
    }

    [Fact]
    public void BandsPaintedApartMakeTheWholePainting()
    {
        var whole = MatPainting.Texture(128);
        var bands = MatPainting.Blank(128);
        // The bands start at 0, 48 and 96, so the last one asks for rows up to 144 and must stop
        // at 128.
        for (var row = 0; row < 128; row += 48) MatPainting.PaintRows(bands, row, row + 48);
        Assert.Equal(whole.Pixels, bands.Pixels);
    }

    [Fact]
    public void APictureWhosePixelsAreGoneIsNotPaintedInto()
    {
        var mat = MatPainting.Blank(8);
        mat.DropPixelsAfterUpload();
        Assert.Throws<InvalidOperationException>(() => MatPainting.PaintRows(mat, 0, 8));
    }

    /// <summary>Every pixel blended through every line, as the painting is defined.</summary>
    private static byte[] plainPainting(int size)
    {
        var t = new TextureData("plain mat", size, size);
        var canvas = new Vector3(0.16f, 0.27f, 0.40f);
        var inner = new Vector3(0.19f, 0.31f, 0.45f);
        var band = new Vector3(0.52f, 0.13f, 0.15f);
        var line = new Vector3(0.93f, 0.93f, 0.90f);
        // The width of one pixel in the mat's own units; edges are softened over this distance.
        var pixel = 2f * TrainingPlatform.MatRadius / size;
        const float letterHeight = 0.21f;
        const float baseline = 1.90f;
        const string word = "KORVO";
        // In letter heights: four advances between the five letters, plus the width of the last
        // letter.
        var wordWidth = (word.Length - 1) * StrokeFont.Advance + 0.64f;
        // Coverage is 0.5 on the line's edge, 1 half a pixel inside it and 0 half a pixel outside.
        float cover(float distance, float halfWidth) => Math.Clamp(0.5f - (distance - halfWidth) / pixel, 0f, 1f);
        static byte toByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        for (var y = 0; y < size; y++)
        {
            var z = ((y + 0.5f) / size - 0.5f) * 2f * TrainingPlatform.MatRadius;
            for (var x = 0; x < size; x++)
            {
                var px = ((x + 0.5f) / size - 0.5f) * 2f * TrainingPlatform.MatRadius;
                var r = MathF.Sqrt(px * px + z * z);
                var c = r > 1.60f ? band : r < 0.62f ? inner : canvas;
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 1.60f), 0.022f));
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 0.62f), 0.008f) * 0.85f);
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 0.12f), 0.008f) * 0.6f);
                if (r > baseline - letterHeight - 0.05f && r < baseline + 0.05f && z < 0f)
                {
                    // Distance along the baseline in letter heights, shifted so the middle of the
                    // word faces -Z. The height h is 0 at radius 1.90 and 1 at 1.69, so the
                    // letters' tops point to the centre.
                    var s = MathF.Atan2(-px, -z) * baseline / letterHeight + wordWidth * 0.5f;
                    var h = (baseline - r) / letterHeight;
                    // Floor sends a position just before the word to -1, where a plain cast would
                    // give 0 and the first letter.
                    var k = (int)MathF.Floor(s / StrokeFont.Advance);
                    if (k >= 0 && k < word.Length)
                        c = Vector3.Lerp(c, line, cover(StrokeFont.Distance(word[k], new Vector2(s - k * StrokeFont.Advance, h)) * letterHeight, 0.013f));
                }
                // The products pass the int range from x = 6 on, so the hash relies on
                // wrap-around.
                var hv = (uint)(x * 374761393 + y * 668265263);
                hv = (hv ^ (hv >> 13)) * 1274126177u;
                // The hash adds up to 0.03 either way and the diagonal stripes 0.012, keeping the
                // factor between 0.958 and 1.042.
                var grain = 1f + (((hv ^ (hv >> 16)) & 0xFFFF) / 65535f - 0.5f) * 0.06f + ((x + y) % 4 < 2 ? 0.012f : -0.012f);
                c *= grain;
                t.SetPixel(x, y, toByte(c.X), toByte(c.Y), toByte(c.Z));
            }
        }
        return t.Pixels;
    }
}
