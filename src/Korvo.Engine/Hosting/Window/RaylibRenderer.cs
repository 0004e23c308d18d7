using System.Numerics;
using Raylib_cs;
using EngineColor = Korvo.Engine.Rendering.Color;
using FontStyle = Korvo.Engine.Rendering.FontStyle;
using IRenderer = Korvo.Engine.Rendering.IRenderer;

namespace Korvo.Engine.Hosting.Window;

/// <summary>Draws into the Raylib window. Text goes through a reused code-point buffer, so drawing allocates nothing.</summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // Fonts are rasterised once at this size and scaled; bilinear filtering keeps smaller sizes smooth.
    private const int FontBaseSize = 64;
    private const float LetterSpacing = 0f;

    private readonly Font[] _fonts = new Font[4];
    private readonly bool[] _loaded = new bool[4];
    private int[] _codepoints = new int[256];

    /// <param name="fontFiles">Regular, bold, italic and bold italic font files; missing ones fall back to regular, then to Raylib's own font.</param>
    public RaylibRenderer(IReadOnlyList<string?> fontFiles)
    {
        var glyphs = glyphSet();
        for (var i = 0; i < 4 && i < fontFiles.Count; i++)
        {
            var file = fontFiles[i];
            if (file is null || !File.Exists(file)) continue;
            var font = Raylib.LoadFontEx(file, FontBaseSize, glyphs, glyphs.Length);
            if (font.Texture.Id == 0) continue;
            Raylib.GenTextureMipmaps(&font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _fonts[i] = font;
            _loaded[i] = true;
        }
        for (var i = 0; i < 4; i++)
            if (!_loaded[i]) _fonts[i] = _loaded[0] ? _fonts[0] : Raylib.GetFontDefault();
    }

    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();
    public bool ProducesPixels => true;

    public void BeginFrame(EngineColor clearColor)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(toRaylib(clearColor));
    }

    public void FillRectangle(float x, float y, float width, float height, EngineColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), toRaylib(color));

    public void DrawText(string text, Vector2 position, float size, EngineColor color, FontStyle style = FontStyle.Regular)
    {
        var count = toCodepoints(text);
        fixed (int* cp = _codepoints)
            Raylib.DrawTextCodepoints(_fonts[(int)style], cp, count, position, size, LetterSpacing, toRaylib(color));
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular)
    {
        var font = _fonts[(int)style];
        var scale = size / font.BaseSize;
        float width = 0f, widest = 0f;
        var lines = 1;
        var count = toCodepoints(text);
        for (var i = 0; i < count; i++)
        {
            var c = _codepoints[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }
            var glyph = Raylib.GetGlyphInfo(font, c);
            width += (glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, c).Width) * scale;
        }
        return new Vector2(MathF.Max(widest, width), lines * size);
    }

    public void EndFrame() => Raylib.EndDrawing();

    public bool SaveScreenshot(string path)
    {
        // Raylib's own screenshot call drops the folder from its path; read the screen back instead,
        // after drawing what is still batched.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        for (var i = 0; i < 4; i++)
        {
            if (!_loaded[i]) continue;
            Raylib.UnloadFont(_fonts[i]);
            _loaded[i] = false;
        }
    }

    private int toCodepoints(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else _codepoints[n++] = c;
        }
        return n;
    }

    private static int[] glyphSet()
    {
        // Latin-1, Latin Extended-A, general punctuation and a few symbols the screens use.
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2022, 0x00D7, 0x2713]);
        return list.ToArray();
    }

    private static Raylib_cs.Color toRaylib(EngineColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);
}
