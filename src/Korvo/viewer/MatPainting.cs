using System.Globalization;
using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Storage;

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
    /// <param name="cache">Where the painted pixels are kept for later starts; none paints them every time.</param>
    public static TextureData Texture(int size, ComputedCache? cache = null)
    {
        var t = Blank(size);
        if (cache is null) PaintRows(t, 0, size);
        else if (!TryRead(t, cache))
        {
            PaintRows(t, 0, size);
            Keep(t, cache);
        }
        return t;
    }

    /// <summary>A mat picture not painted yet, to be filled by <see cref="TryRead"/> or <see cref="PaintRows"/>.</summary>
    public static TextureData Blank(int size) => new("training mat", size, size)
    {
        // Painted once: the card's copy is enough once it is sent.
        KeepPixelsAfterUpload = false,
    };

    /// <summary>
    /// Fills a blank picture from the cache, with its mipmap levels (made from it and kept when they are missing or
    /// damaged); false when it has to be painted.
    /// </summary>
    public static bool TryRead(TextureData blank, ComputedCache cache)
    {
        if (!cache.TryRead(entryName(blank.Width), stamp(blank.Width), blank.Pixels)) return false;
        var lower = new byte[MipmapChain.LowerByteCount(blank.Width, blank.Height)];
        if (!cache.TryRead(levelsName(blank.Width), levelsStamp(blank.Width), lower)) keepLevels(blank, lower, cache);
        blank.LowerLevels = lower;
        return true;
    }

    /// <summary>Keeps a picture painted in full for later starts, with its mipmap levels, which it takes along to the card.</summary>
    public static void Keep(TextureData painted, ComputedCache cache)
    {
        cache.Write(entryName(painted.Width), stamp(painted.Width), painted.Pixels);
        var lower = new byte[MipmapChain.LowerByteCount(painted.Width, painted.Height)];
        keepLevels(painted, lower, cache);
        painted.LowerLevels = lower;
    }

    // The levels are made the renderer's way (each the rounded mean of four texels above), once; a later start sends them
    // as they are read, instead of making them on the processor before the first frame.
    private static void keepLevels(TextureData picture, byte[] lower, ComputedCache cache)
    {
        MipmapChain.BuildLower(picture.Pixels, picture.Width, picture.Height, lower);
        cache.Write(levelsName(picture.Width), levelsStamp(picture.Width), lower);
    }

    private static string entryName(int size) => $"training-mat-{size}";

    private static string levelsName(int size) => $"training-mat-{size}-levels";

    private static string levelsStamp(int size) => ComputedCache.Stamp(typeof(MipmapChain), 1, stamp(size));

    private static string stamp(int size) =>
        ComputedCache.Stamp(typeof(MatPainting), 1, string.Create(CultureInfo.InvariantCulture, $"{size}|{TrainingPlatform.MatRadius:R}"));

    /// <summary>Paints the rows from <paramref name="fromRow"/> up to (not with) <paramref name="toRow"/>, so that the work can be spread over frames.</summary>
    /// <remarks>
    /// A million pixels: the loop stays in this class (code compiled ahead does not inline across assemblies) and
    /// blends a line's colour in only where it covers the pixel, which changes no pixel (a blend by 0 is the colour itself).
    /// </remarks>
    public static void PaintRows(TextureData t, int fromRow, int toRow)
    {
        if (t.PixelsDropped) throw new InvalidOperationException($"The texture '{t.Name}' was sent to the card without keeping its pixels; it cannot change.");
        var size = t.Width;
        var pixels = t.Pixels.AsSpan();
        var canvas = new Vector3(0.16f, 0.27f, 0.40f);
        var inner = new Vector3(0.19f, 0.31f, 0.45f);
        var band = new Vector3(0.52f, 0.13f, 0.15f);
        var line = new Vector3(0.93f, 0.93f, 0.90f);
        var pixel = 2f * TrainingPlatform.MatRadius / size;
        const float letterHeight = 0.21f;
        const float baseline = 1.90f;
        const string word = "KORVO";
        var wordWidth = (word.Length - 1) * StrokeFont.Advance + 0.64f;
        var across = new float[size];
        for (var x = 0; x < size; x++) across[x] = ((x + 0.5f) / size - 0.5f) * 2f * TrainingPlatform.MatRadius;
        for (var y = Math.Max(0, fromRow); y < Math.Min(size, toRow); y++)
        {
            var z = ((y + 0.5f) / size - 0.5f) * 2f * TrainingPlatform.MatRadius;
            var row = pixels.Slice(y * size * 4, size * 4);
            for (var x = 0; x < size; x++)
            {
                var px = across[x];
                var r = MathF.Sqrt(px * px + z * z);
                var c = r > 1.60f ? band : r < 0.62f ? inner : canvas;
                var boundary = cover(MathF.Abs(r - 1.60f), 0.022f, pixel);
                if (boundary > 0f) c = Vector3.Lerp(c, line, boundary);
                var ring = cover(MathF.Abs(r - 0.62f), 0.008f, pixel) * 0.85f;
                if (ring > 0f) c = Vector3.Lerp(c, line, ring);
                var centre = cover(MathF.Abs(r - 0.12f), 0.008f, pixel) * 0.6f;
                if (centre > 0f) c = Vector3.Lerp(c, line, centre);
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
                var i = x * 4;
                row[i] = toByte(c.X);
                row[i + 1] = toByte(c.Y);
                row[i + 2] = toByte(c.Z);
                row[i + 3] = 255;
            }
        }
    }

    private static float cover(float distance, float halfWidth, float pixel) => clamp01(0.5f - (distance - halfWidth) / pixel);

    private static float clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static float hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte toByte(float v)
    {
        var level = (int)(v * 255f + 0.5f);
        return (byte)(level < 0 ? 0 : level > 255 ? 255 : level);
    }
}
