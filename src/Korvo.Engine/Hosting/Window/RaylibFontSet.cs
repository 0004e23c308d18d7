using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// The four faces of the bundled font for the window: glyph atlases rasterised at a ladder of pixel sizes, each
/// made on first use, and the measures layouts use. A glyph is drawn from the smallest atlas at least as large
/// as the asked size (so it is only ever scaled down, by at most a third), which keeps text crisp from small
/// labels to large counters without a distance-field shader. Advances come from the font's own tables, so
/// layouts measure the same at every size and drawing places each glyph where the layout put it.
/// </summary>
internal sealed class RaylibFontSet : IFontMetrics, IDisposable
{
    private static readonly int[] AtlasSizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 192, 256];
    /// <summary>
    /// Letters whose own glyph stands taller than the atlas's pixel size (an accent over a capital whose stem
    /// goes below the line), which an atlas cannot hold whole: drawn as the base letter with the accent lifted
    /// from small-letter to capital height.
    /// </summary>
    private static readonly (int Letter, int Base, int Mark)[] Composed = [(0x134, 'J', 0x2C6)];

    /// <summary>How far an accent over a small letter is lifted to sit over a capital, per unit of size.</summary>
    public const float CapitalAccentLift = 0.18f;

    private static readonly int[] Glyphs = glyphSet();

    /// <summary>Pixels left round each glyph in an atlas, as Raylib's own loading leaves (FONT_TTF_DEFAULT_GLYPH_PADDING).</summary>
    private const int GLYPH_PADDING = 4;
    private static readonly int MaxCodePoint = max(Glyphs);

    private readonly MappedFontFile?[] _files = new MappedFontFile?[4];
    private readonly string?[] _paths = new string?[4];
    private readonly Font[,] _atlases = new Font[4, AtlasSizes.Length];
    private readonly bool[,] _loaded = new bool[4, AtlasSizes.Length];
    private readonly float[]?[] _advances = new float[]?[4];
    private readonly float[] _ascent = new float[4];
    private readonly float[] _fallbackAdvance = new float[4];

    /// <param name="fontFiles">Regular, bold, italic and bold italic; a missing face falls back to regular, then to Raylib's own font.</param>
    public RaylibFontSet(IReadOnlyList<string?> fontFiles)
    {
        for (var i = 0; i < 4 && i < fontFiles.Count; i++)
        {
            var file = fontFiles[i];
            if (file is null || !File.Exists(file)) continue;
            _files[i] = MappedFontFile.TryOpen(file);
            _paths[i] = _files[i] is null ? null : file;
        }
        for (var face = 0; face < 4; face++)
        {
            // Read, not mapped: the whole file passes through once and none of it stays.
            var metrics = (_paths[face] ?? _paths[0]) is { } path ? readMetrics(path) : null;
            if (metrics is null)
            {
                _ascent[face] = 0.8f;
                _fallbackAdvance[face] = 0.6f;
                continue;
            }
            _ascent[face] = metrics.AscentPerSize;
            var advances = new float[MaxCodePoint + 1];
            var fallback = metrics.AdvancePerSize('?');
            Array.Fill(advances, fallback);
            foreach (var c in Glyphs) advances[c] = metrics.AdvancePerSize(c);
            foreach (var (letter, _, _) in Composed) advances[letter] = metrics.AdvancePerSize(letter);
            _advances[face] = advances;
            _fallbackAdvance[face] = fallback;
        }
    }

    public float GetAdvance(int codePoint, float size, FontFace face)
    {
        var i = (int)face & 3;
        var advances = _advances[i];
        if (advances is null) return _fallbackAdvance[i] * size;
        return ((uint)codePoint < (uint)advances.Length ? advances[codePoint] : _fallbackAdvance[i]) * size;
    }

    public float GetLineHeight(float size, FontFace face) => size;

    /// <summary>Whether a letter is drawn as a base letter and an accent (see <see cref="Composed"/>).</summary>
    public static bool TryGetComposition(int codePoint, out int baseLetter, out int mark)
    {
        foreach (var (letter, b, m) in Composed)
        {
            if (letter != codePoint) continue;
            baseLetter = b;
            mark = m;
            return true;
        }
        baseLetter = mark = 0;
        return false;
    }

    public float GetAscent(float size, FontFace face) => _ascent[(int)face & 3] * size;

    /// <summary>Bytes of the glyph atlases made so far, as kept on the graphics card.</summary>
    public long AtlasBytes { get; private set; }

    /// <summary>The atlas to draw <paramref name="pixelSize"/> pixels from, made now if it is the first use.</summary>
    public Font AtlasFor(float pixelSize, FontFace face)
    {
        var f = (int)face & 3;
        var s = 0;
        while (s < AtlasSizes.Length - 1 && AtlasSizes[s] < pixelSize) s++;
        if (!_loaded[f, s]) load(f, s);
        return _atlases[f, s];
    }

    public void Dispose()
    {
        for (var f = 0; f < 4; f++)
        {
            for (var s = 0; s < AtlasSizes.Length; s++)
            {
                if (!_loaded[f, s]) continue;
                var font = _atlases[f, s];
                if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
                _loaded[f, s] = false;
            }
        }
        foreach (var file in _files) file?.Dispose();
    }

    private MappedFontFile? fileOf(int face) => _files[face] ?? _files[0];

    private static TrueTypeMetrics? readMetrics(string path)
    {
        try { return TrueTypeMetrics.TryRead(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private unsafe void load(int face, int sizeIndex)
    {
        _loaded[face, sizeIndex] = true;
        var data = fileOf(face);
        var font = data is not null ? rasterise(data, AtlasSizes[sizeIndex]) : default;
        if (font.Texture.Id == 0)
        {
            if (font.Glyphs is not null) Raylib.UnloadFont(font);
            _atlases[face, sizeIndex] = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Raylib keeps glyph atlases as grey and alpha, two bytes a pixel.
        AtlasBytes += 2L * font.Texture.Width * font.Texture.Height;
        _atlases[face, sizeIndex] = font;
    }

    /// <summary>
    /// One face at one pixel size, as Raylib's own loading makes it (its rasteriser, its packing and padding),
    /// with two differences that only save memory: the atlas ends below its last row of glyphs (Raylib makes
    /// its height a power of two, up to half of it empty), and the glyphs' own pictures are freed once they
    /// are in the atlas (they serve drawing text into images, which the window never does). A font without
    /// glyphs comes back empty.
    /// </summary>
    private static unsafe Font rasterise(MappedFontFile file, int pixelSize)
    {
        GlyphInfo* glyphs;
        fixed (int* codePoints = Glyphs)
            glyphs = Raylib.LoadFontData(file.Start, file.Length, pixelSize, codePoints, Glyphs.Length, FontType.Default);
        if (glyphs is null) return default;
        Rectangle* places = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &places, Glyphs.Length, pixelSize, GLYPH_PADDING, 0);
        var used = 0f;
        for (var i = 0; i < Glyphs.Length; i++) used = MathF.Max(used, places[i].Y + places[i].Height + GLYPH_PADDING);
        var height = Math.Min(atlas.Height, (int)MathF.Ceiling(used));
        if (height > 0 && height < atlas.Height) Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, height));
        var font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = Glyphs.Length,
            GlyphPadding = GLYPH_PADDING,
            Texture = atlas.Data is not null ? Raylib.LoadTextureFromImage(atlas) : default,
            Recs = places,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        for (var i = 0; i < Glyphs.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return font;
    }

    private static int[] glyphSet()
    {
        // Latin-1, Latin Extended-A, general punctuation and a few symbols the screens use.
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        foreach (var (letter, _, mark) in Composed)
        {
            list.Remove(letter);
            list.Add(mark);
        }
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2022, 0x2713]);
        return list.ToArray();
    }

    private static int max(int[] values)
    {
        var m = 0;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }
}
