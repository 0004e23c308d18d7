using System.Numerics;
using Korvo.Engine.Rendering3D;

namespace Korvo.Viewer;

/// <summary>The painting on the training mat, with the product's name along its front so that a mirrored picture shows.</summary>
public static class MatPainting
{
    /// <summary>Pixels along each side of the shipped painting.</summary>
    public const int TEXTURE_SIZE = 1024;

    /// <summary>
    /// The mat's painting: blue canvas, a red boundary band with a white line, an inner ring, and the
    /// letters KORVO along the front of the band (the −Z side, where the figures face), upright for a
    /// camera in front of them. u runs along +X and v along +Z of the mat.
    /// </summary>
    public static TextureData Texture(int size)
    {
        var t = new TextureData("training mat", size, size);
        var canvas = new Vector3(0.16f, 0.27f, 0.40f);
        var inner = new Vector3(0.19f, 0.31f, 0.45f);
        var band = new Vector3(0.52f, 0.13f, 0.15f);
        var line = new Vector3(0.93f, 0.93f, 0.90f);
        var pixel = 2f * TrainingPlatform.MatRadius / size;
        const float letterHeight = 0.21f;
        const float baseline = 1.90f;
        const string word = "KORVO";
        var wordWidth = (word.Length - 1) * StrokeFont.Advance + 0.64f;
        for (var y = 0; y < size; y++)
        {
            var z = ((y + 0.5f) / size - 0.5f) * 2f * TrainingPlatform.MatRadius;
            for (var x = 0; x < size; x++)
            {
                var px = ((x + 0.5f) / size - 0.5f) * 2f * TrainingPlatform.MatRadius;
                var r = MathF.Sqrt(px * px + z * z);
                var c = r > 1.60f ? band : r < 0.62f ? inner : canvas;
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 1.60f), 0.022f, pixel));
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 0.62f), 0.008f, pixel) * 0.85f);
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 0.12f), 0.008f, pixel) * 0.6f);
                if (r > baseline - letterHeight - 0.05f && r < baseline + 0.05f && z < 0f)
                {
                    // Along the front arc: s to the right as seen from the front (toward −X), h up toward the middle.
                    var s = MathF.Atan2(-px, -z) * baseline / letterHeight + wordWidth * 0.5f;
                    var h = (baseline - r) / letterHeight;
                    var k = (int)MathF.Floor(s / StrokeFont.Advance);
                    if (k >= 0 && k < word.Length)
                    {
                        var d = StrokeFont.Distance(word[k], new Vector2(s - k * StrokeFont.Advance, h)) * letterHeight;
                        c = Vector3.Lerp(c, line, cover(d, 0.013f, pixel));
                    }
                }
                // Canvas weave: a faint grain so that the mat does not look like plastic.
                var grain = 1f + (hash(x, y) - 0.5f) * 0.06f + ((x + y) % 4 < 2 ? 0.012f : -0.012f);
                c *= grain;
                t.SetPixel(x, y, toByte(c.X), toByte(c.Y), toByte(c.Z));
            }
        }
        // Painted once: the card's copy is enough once it is sent.
        t.KeepPixelsAfterUpload = false;
        return t;
    }

    private static float cover(float distance, float halfWidth, float pixel) => Math.Clamp(0.5f - (distance - halfWidth) / pixel, 0f, 1f);

    private static float hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte toByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
