using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// Makes a Raylib font of a few glyphs at a large size. Raylib's own atlas sizes its picture from the glyphs' total
/// width, which leaves no room for a second row when there are only a handful of them and then drops the ones that do
/// not fit; this one packs the glyphs in rows into a picture as high as they need, so every glyph asked for is held.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>The blank border around each glyph (Raylib draws a glyph with it, so that filtering never reaches a neighbour).</summary>
    public const int Padding = 4;

    /// <summary>A font of <paramref name="codePoints"/> rasterised at <paramref name="pixelSize"/>; one without a texture if the file cannot be read.</summary>
    public static Font Make(MappedFontFile file, int pixelSize, int[] codePoints)
    {
        GlyphInfo* glyphs;
        fixed (int* points = codePoints)
            glyphs = Raylib.LoadFontData(file.Start, file.Length, pixelSize, points, codePoints.Length, FontType.Default);
        if (glyphs == null) return default;

        var count = codePoints.Length;
        // Rows as wide as a square picture of all the glyphs would be, then as many rows as they take.
        long area = 0;
        var widest = 0;
        for (var i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * Padding) * (pixelSize + 2 * Padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        }
        var width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));
        width = (width + 3) & ~3;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = Padding, y = Padding, rowHeight = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight + 2 * Padding;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * Padding;
            rowHeight = Math.Max(rowHeight, image.Height);
        }
        var height = (y + rowHeight + Padding + 3) & ~3;

        // Grey and alpha, two bytes a pixel, as Raylib's own atlases: white, with the glyph's coverage as alpha.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var p = 0; p < width * height; p++) pixels[2 * p] = 255;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var source = (byte*)image.Data;
            if (source == null) continue;
            var r = recs[i];
            for (var row = 0; row < image.Height; row++)
                for (var column = 0; column < image.Width; column++)
                    pixels[2 * (((int)r.Y + row) * width + (int)r.X + column) + 1] = source[row * image.Width + column];
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = CoverageTexture.Load(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }
}
