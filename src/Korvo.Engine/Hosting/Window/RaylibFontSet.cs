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
/// Large atlases hold only the glyphs drawn at their size so far (a title's few letters rasterise in well under a
/// millisecond, the whole set at 128 pixels takes tens of them): a glyph not yet held makes the atlas again with it,
/// and with every glyph a run about to be drawn wants (<see cref="Want"/>), so that a title's atlas is made once.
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
    private static readonly int MaxCodePoint = max(Glyphs);
    private static readonly bool[] InSet = membership(Glyphs);

    /// <summary>Atlases from this pixel size up are made with the glyphs drawn so far, not the whole set.</summary>
    public const int GlyphsOnDemandFrom = 64;

    private const string CounterGlyphs = "0123456789:.%";

    /// <summary>An atlas of glyphs on demand that would hold more than this takes the whole set at once.</summary>
    public const int GlyphsOnDemandLimit = 96;

    private readonly MappedFontFile?[] _files = new MappedFontFile?[4];
    private readonly string?[] _paths = new string?[4];
    private readonly Font[] _atlases = new Font[4 * AtlasSizes.Length];
    private readonly bool[] _loaded = new bool[4 * AtlasSizes.Length];
    /// <summary>The glyphs an atlas on demand holds (null: the whole set), in the order they were asked for.</summary>
    private readonly List<int>?[] _held = new List<int>?[4 * AtlasSizes.Length];
    private readonly bool[]?[] _holds = new bool[]?[4 * AtlasSizes.Length];
    /// <summary>Glyphs runs want from an atlas that does not hold them yet, added when it is next made.</summary>
    private readonly List<int>?[] _wanted = new List<int>?[4 * AtlasSizes.Length];
    private readonly bool[]?[] _wants = new bool[]?[4 * AtlasSizes.Length];
    private readonly float[]?[] _advances = new float[]?[4];
    private readonly float[] _ascent = new float[4];
    private readonly float[] _fallbackAdvance = new float[4];
    private readonly bool[] _measured = new bool[4];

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
    }

    /// <summary>
    /// A face's measures, read at its first use: a screen that sets no italic text (the start's first one) does not
    /// wait for the italic files to be read.
    /// </summary>
    private void measure(int face)
    {
        _measured[face] = true;
        // Read, not mapped: the whole file passes through once and none of it stays.
        var metrics = (_paths[face] ?? _paths[0]) is { } path ? readMetrics(path) : null;
        if (metrics is null)
        {
            _ascent[face] = 0.8f;
            _fallbackAdvance[face] = 0.6f;
            return;
        }
        _ascent[face] = metrics.AscentPerSize;
        var advances = new float[MaxCodePoint + 1];
        var fallback = metrics.AdvancePerSize('?');
        // A plain loop: the library's vectorised fill is compiled at every start, before the first frame.
        for (var c = 0; c < advances.Length; c++) advances[c] = fallback;
        foreach (var c in Glyphs) advances[c] = metrics.AdvancePerSize(c);
        foreach (var (letter, _, _) in Composed) advances[letter] = metrics.AdvancePerSize(letter);
        _advances[face] = advances;
        _fallbackAdvance[face] = fallback;
    }

    public float GetAdvance(int codePoint, float size, FontFace face)
    {
        var i = (int)face & 3;
        if (!_measured[i]) measure(i);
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

    public float GetAscent(float size, FontFace face)
    {
        var i = (int)face & 3;
        if (!_measured[i]) measure(i);
        return _ascent[i] * size;
    }

    /// <summary>
    /// While set, an atlas below <see cref="GlyphsOnDemandFrom"/> is first made with the glyphs asked for so far, as
    /// large ones are, instead of the whole set; <see cref="CompleteAtlases"/> makes them whole and ends it.
    /// </summary>
    public bool StartWithWantedGlyphs { get; set; }

    /// <summary>
    /// Notes the glyphs a run is about to draw at a size, so that an atlas that does not hold them all is made (or made
    /// again) once with all of them rather than once for each.
    /// </summary>
    public void Want(ReadOnlySpan<PositionedGlyph> glyphs, float pixelSize, FontFace face)
    {
        var f = (int)face & 3;
        var s = sizeIndex(pixelSize);
        var holds = _holds[at(f, s)];
        // Whole already, or to be made whole at its first use.
        if (_loaded[at(f, s)] ? holds is null : !makesOnDemand(f, s)) return;
        foreach (var glyph in glyphs)
        {
            if (TryGetComposition(glyph.CodePoint, out var letter, out var mark))
            {
                want(f, s, holds, letter);
                want(f, s, holds, mark);
            }
            else want(f, s, holds, glyph.CodePoint);
        }
    }

    /// <summary>Makes every small atlas made with only some glyphs whole, and ends <see cref="StartWithWantedGlyphs"/>.</summary>
    public void CompleteAtlases()
    {
        StartWithWantedGlyphs = false;
        for (var f = 0; f < 4; f++)
        {
            for (var s = 0; s < AtlasSizes.Length && AtlasSizes[s] < GlyphsOnDemandFrom; s++)
            {
                _wanted[at(f, s)] = null;
                _wants[at(f, s)] = null;
                if (!_loaded[at(f, s)] || _held[at(f, s)] is null) continue;
                // Glyphs already queued for drawing use the atlas about to go: they are drawn now.
                Rlgl.DrawRenderBatchActive();
                unload(f, s);
                _held[at(f, s)] = null;
                _holds[at(f, s)] = null;
                make(f, s, Glyphs);
            }
        }
    }

    /// <summary>Counts the atlases made again (an atlas on demand that grew): pictures of text drawn from the old one are dropped.</summary>
    public int Generation { get; private set; }

    /// <summary>Bytes of the glyph atlases made so far, as kept on the graphics card.</summary>
    public long AtlasBytes { get; private set; }

    /// <summary>
    /// The atlas to draw <paramref name="codePoint"/> at <paramref name="pixelSize"/> pixels from, made now if it is the
    /// first use, or made again with the glyph if it is an atlas on demand that lacks it.
    /// </summary>
    public Font AtlasFor(float pixelSize, FontFace face, int codePoint)
    {
        var f = (int)face & 3;
        var s = sizeIndex(pixelSize);
        if (!_loaded[at(f, s)]) load(f, s, codePoint);
        else if (_holds[at(f, s)] is { } holds && (uint)codePoint < (uint)holds.Length && InSet[codePoint] && !holds[codePoint]) grow(f, s, codePoint);
        return _atlases[at(f, s)];
    }

    /// <summary>How many glyphs the atlas for a size and face holds now (0 before its first use).</summary>
    public int GlyphsHeld(float pixelSize, FontFace face)
    {
        var f = (int)face & 3;
        var s = sizeIndex(pixelSize);
        if (!_loaded[at(f, s)]) return 0;
        return _held[at(f, s)]?.Count ?? Glyphs.Length;
    }

    public void Dispose()
    {
        for (var f = 0; f < 4; f++)
        {
            for (var s = 0; s < AtlasSizes.Length; s++)
            {
                if (!_loaded[at(f, s)]) continue;
                var font = _atlases[at(f, s)];
                if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
                _loaded[at(f, s)] = false;
            }
        }
        foreach (var file in _files) file?.Dispose();
    }

    private MappedFontFile? fileOf(int face) => _files[face] ?? _files[0];

    /// <summary>
    /// Where a face's atlas of a size is kept in the flat arrays (arrays of two dimensions would have their element
    /// setters compiled at every start, before the first frame).
    /// </summary>
    private static int at(int face, int sizeIndex) => face * AtlasSizes.Length + sizeIndex;

    /// <summary>The smallest atlas size at least as large as <paramref name="pixelSize"/> (the largest for larger ones).</summary>
    private static int sizeIndex(float pixelSize)
    {
        var s = 0;
        while (s < AtlasSizes.Length - 1 && AtlasSizes[s] < pixelSize) s++;
        return s;
    }

    /// <summary>Whether the atlas is made with the glyphs asked for rather than the whole set.</summary>
    private bool makesOnDemand(int face, int sizeIndex) =>
        (AtlasSizes[sizeIndex] >= GlyphsOnDemandFrom || StartWithWantedGlyphs) && fileOf(face) is not null;

    private void want(int face, int sizeIndex, bool[]? holds, int codePoint)
    {
        if ((uint)codePoint >= (uint)InSet.Length || !InSet[codePoint] || holds?[codePoint] == true) return;
        var wants = _wants[at(face, sizeIndex)] ??= new bool[MaxCodePoint + 1];
        if (wants[codePoint]) return;
        wants[codePoint] = true;
        (_wanted[at(face, sizeIndex)] ??= []).Add(codePoint);
    }

    /// <summary>Adds the glyphs wanted so far to an atlas's list, and forgets them.</summary>
    private void addWanted(int face, int sizeIndex, List<int> held, bool[] holds)
    {
        if (_wanted[at(face, sizeIndex)] is not { } wanted) return;
        foreach (var c in wanted) add(held, holds, c);
        wanted.Clear();
        Array.Clear(_wants[at(face, sizeIndex)]!);
    }

    private static TrueTypeMetrics? readMetrics(string path)
    {
        try { return TrueTypeMetrics.TryRead(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private void load(int face, int sizeIndex, int codePoint)
    {
        _loaded[at(face, sizeIndex)] = true;
        if (!makesOnDemand(face, sizeIndex))
        {
            _wanted[at(face, sizeIndex)] = null;
            _wants[at(face, sizeIndex)] = null;
            make(face, sizeIndex, Glyphs);
            return;
        }
        // '?' first: Raylib draws it for a code point the atlas does not hold.
        var held = new List<int> { '?' };
        var holds = new bool[MaxCodePoint + 1];
        holds['?'] = true;
        _held[at(face, sizeIndex)] = held;
        _holds[at(face, sizeIndex)] = holds;
        add(held, holds, codePoint);
        addWanted(face, sizeIndex, held, holds);
        if (held.Count > GlyphsOnDemandLimit)
        {
            _held[at(face, sizeIndex)] = null;
            _holds[at(face, sizeIndex)] = null;
            make(face, sizeIndex, Glyphs);
        }
        else make(face, sizeIndex, [.. held]);
    }

    private void grow(int face, int sizeIndex, int codePoint)
    {
        var held = _held[at(face, sizeIndex)]!;
        var holds = _holds[at(face, sizeIndex)]!;
        add(held, holds, codePoint);
        addWanted(face, sizeIndex, held, holds);
        // Glyphs already queued for drawing use the atlas about to go: they are drawn now.
        Rlgl.DrawRenderBatchActive();
        unload(face, sizeIndex);
        if (held.Count > GlyphsOnDemandLimit)
        {
            _held[at(face, sizeIndex)] = null;
            _holds[at(face, sizeIndex)] = null;
            make(face, sizeIndex, Glyphs);
        }
        else make(face, sizeIndex, [.. held]);
    }

    /// <summary>Adds a glyph of the set; a digit brings the other digits and the clock's signs (large digits are counters, which show them all soon).</summary>
    private static void add(List<int> held, bool[] holds, int codePoint)
    {
        if ((uint)codePoint >= (uint)InSet.Length || !InSet[codePoint]) return;
        if (codePoint is >= '0' and <= '9')
        {
            foreach (var c in CounterGlyphs)
            {
                if (holds[c]) continue;
                held.Add(c);
                holds[c] = true;
            }
        }
        if (holds[codePoint]) return;
        held.Add(codePoint);
        holds[codePoint] = true;
    }

    private unsafe void make(int face, int sizeIndex, int[] glyphs)
    {
        var data = fileOf(face);
        Font font = default;
        // A few glyphs go into an atlas of ours (Raylib's drops what its estimate finds no room for); the whole set into Raylib's.
        if (data is not null)
            font = glyphs.Length < Glyphs.Length ? GlyphAtlas.Make(data, AtlasSizes[sizeIndex], glyphs)
                : rasterise(data, AtlasSizes[sizeIndex], glyphs);
        if (font.Texture.Id == 0)
        {
            if (font.Glyphs is not null) Raylib.UnloadFont(font);
            _atlases[at(face, sizeIndex)] = Raylib.GetFontDefault();
            _held[at(face, sizeIndex)] = null;
            _holds[at(face, sizeIndex)] = null;
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        dropGlyphPictures(font);
        AtlasBytes += (long)CoverageTexture.BytesPerTexel * font.Texture.Width * font.Texture.Height;
        _atlases[at(face, sizeIndex)] = font;
    }

    private void unload(int face, int sizeIndex)
    {
        var font = _atlases[at(face, sizeIndex)];
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return;
        AtlasBytes -= (long)CoverageTexture.BytesPerTexel * font.Texture.Width * font.Texture.Height;
        Generation++;
        Raylib.UnloadFont(font);
        _atlases[at(face, sizeIndex)] = default;
    }

    /// <summary>
    /// One face at one pixel size, as Raylib's own loading makes it (its rasteriser, its packing and padding),
    /// with two differences that only save memory: the atlas ends below its last row of glyphs (Raylib makes
    /// its height a power of two, up to half of it empty), and the glyphs' own pictures are freed once they
    /// are in the atlas (they serve drawing text into images, which the window never does). A font without
    /// glyphs comes back empty.
    /// </summary>
    private static unsafe Font rasterise(MappedFontFile file, int pixelSize, int[] codePoints)
    {
        GlyphInfo* glyphs;
        fixed (int* points = codePoints)
            glyphs = Raylib.LoadFontData(file.Start, file.Length, pixelSize, points, codePoints.Length, FontType.Default);
        if (glyphs is null) return default;
        Rectangle* places = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &places, codePoints.Length, pixelSize, GlyphAtlas.Padding, 0);
        var used = 0f;
        for (var i = 0; i < codePoints.Length; i++) used = MathF.Max(used, places[i].Y + places[i].Height + GlyphAtlas.Padding);
        var height = Math.Min(atlas.Height, (int)MathF.Ceiling(used));
        if (height > 0 && height < atlas.Height) Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, height));
        var font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = codePoints.Length,
            GlyphPadding = GlyphAtlas.Padding,
            Texture = atlas.Data is not null ? CoverageTexture.Load(atlas) : default,
            Recs = places,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        for (var i = 0; i < codePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return font;
    }

    /// <summary>
    /// Frees the copy of each glyph's picture that Raylib keeps beside the atlas (for drawing text into images,
    /// which the window never does): text is drawn from the atlas alone.
    /// </summary>
    private static unsafe void dropGlyphPictures(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            Raylib.MemFree(image.Data);
            image.Data = null;
        }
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

    private static bool[] membership(int[] glyphs)
    {
        var set = new bool[max(glyphs) + 1];
        foreach (var c in glyphs) set[c] = true;
        return set;
    }

    private static int max(int[] values)
    {
        var m = 0;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }
}
