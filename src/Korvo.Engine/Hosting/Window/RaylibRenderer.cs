using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Raylib_cs;
using EngineColor = Korvo.Engine.Rendering.Color;
using FontStyle = Korvo.Engine.Rendering.FontStyle;
using IRenderer = Korvo.Engine.Rendering.IRenderer;
using Rectangle = Raylib_cs.Rectangle;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// Draws into the Raylib window. Text is drawn glyph by glyph from <see cref="RaylibFontSet"/>'s atlases; shapes
/// go through Raylib's shape functions or straight into its vertex batch. Nothing here allocates per frame.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFontSet _fonts;
    private readonly ClipStack _clips = new();
    private readonly Dictionary<int, Texture2D> _textures = new();

    /// <param name="fontFiles">Regular, bold, italic and bold italic font files; missing ones fall back to regular, then to Raylib's own font.</param>
    public RaylibRenderer(IReadOnlyList<string?> fontFiles)
    {
        _fonts = new RaylibFontSet(fontFiles);
    }

    /// <summary>Bytes of the interface's textures and glyph atlases on the graphics card.</summary>
    public long TextureBytes
    {
        get
        {
            var bytes = _fonts.AtlasBytes;
            foreach (var t in _textures.Values) bytes += 4L * t.Width * t.Height;
            return bytes;
        }
    }

    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public void Resize(int width, int height)
    {
        // A maximised or full-screen window keeps its size; give it back its own first.
        if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
        Raylib.SetWindowSize(width, height);
    }
    public bool ProducesPixels => true;
    public IFontMetrics FontMetrics => _fonts;

    public void BeginFrame(EngineColor clearColor)
    {
        _clips.Clear();
        followEpoch();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(toRaylib(clearColor));
    }

    public void FillRectangle(float x, float y, float width, float height, EngineColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), toRaylib(color));

    public void FillRoundedRectangle(RectangleF rect, float radius, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var roundness = roundnessOf(rect, radius);
        if (roundness <= 0f) FillRectangle(rect.X, rect.Y, rect.Width, rect.Height, color);
        else Raylib.DrawRectangleRounded(toRaylib(rect), roundness, 0, toRaylib(color));
    }

    public void StrokeRoundedRectangle(RectangleF rect, float radius, float thickness, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || thickness <= 0f) return;
        thickness = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius <= 0f)
        {
            FillRectangle(rect.X, rect.Y, rect.Width, thickness, color);
            FillRectangle(rect.X, rect.Bottom - thickness, rect.Width, thickness, color);
            FillRectangle(rect.X, rect.Y + thickness, thickness, rect.Height - 2f * thickness, color);
            FillRectangle(rect.Right - thickness, rect.Y + thickness, thickness, rect.Height - 2f * thickness, color);
            return;
        }
        // Raylib draws a rounded outline outside the rectangle it is given: give it the inner one.
        var inner = RectangleF.Inflate(rect, -thickness, -thickness);
        var innerRadius = MathF.Max(0f, radius - thickness);
        Raylib.DrawRectangleRoundedLinesEx(toRaylib(inner), roundnessOf(inner, innerRadius), 0, thickness, toRaylib(color));
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, EngineColor color)
    {
        if (radiusX <= 0f || radiusY <= 0f) return;
        // Enough segments that the polygon strays from the true curve by well under a pixel.
        var segments = Math.Clamp((int)(MathF.Max(radiusX, radiusY) * 0.75f) + 12, 16, 160);
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.RByte, color.GByte, color.BByte, color.AByte);
        var step = MathF.Tau / segments;
        var previous = new Vector2(center.X + radiusX, center.Y);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * step);
            var next = new Vector2(center.X + cos * radiusX, center.Y + sin * radiusY);
            // Counter-clockwise as seen on the screen: centre, next, previous.
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Vertex2f(next.X, next.Y);
            Rlgl.Vertex2f(previous.X, previous.Y);
            previous = next;
        }
        Rlgl.End();
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, EngineColor color)
    {
        var count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.RByte, color.GByte, color.BByte, color.AByte);
        for (var i = 0; i < count; i += 3)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross == 0f) continue;
            // Raylib culls triangles wound clockwise on the screen (a positive cross product with y down).
            if (cross > 0f) (b, c) = (c, b);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(c.X, c.Y);
        }
        Rlgl.End();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, EngineColor color) =>
        Raylib.DrawLineEx(from, to, thickness, toRaylib(color));

    public void DrawTexture(TextureHandle texture, RectangleF source, RectangleF destination, EngineColor tint)
    {
        if (!_textures.TryGetValue(texture.Id, out var t)) return;
        Raylib.DrawTexturePro(t, toRaylib(source), toRaylib(destination), Vector2.Zero, 0f, toRaylib(tint));
    }

    public void DrawGlyph(int codePoint, Vector2 position, float size, FontFace face, EngineColor color)
    {
        if (size <= 0f) return;
        // A whole-pixel line keeps horizontal strokes sharp; across, glyphs keep the layout's fractional places so
        // their spacing stays even at small sizes.
        var at = new Vector2(position.X, MathF.Round(position.Y));
        if (RaylibFontSet.TryGetComposition(codePoint, out var letter, out var mark))
        {
            Raylib.DrawTextCodepoint(_fonts.AtlasFor(size, face, letter), letter, at, size, toRaylib(color));
            var centred = (_fonts.GetAdvance(letter, size, face) - _fonts.GetAdvance(mark, size, face)) / 2f;
            Raylib.DrawTextCodepoint(_fonts.AtlasFor(size, face, mark), mark, at + new Vector2(centred, -MathF.Round(RaylibFontSet.CapitalAccentLift * size)), size, toRaylib(color));
            return;
        }
        Raylib.DrawTextCodepoint(_fonts.AtlasFor(size, face, codePoint), codePoint, at, size, toRaylib(color));
    }

    public void PrepareGlyphs(ReadOnlySpan<PositionedGlyph> glyphs, float size, FontFace face) => _fonts.Want(glyphs, size, face);

    /// <summary>
    /// While set, an atlas of a small size is first made with only the glyphs asked for so far, as large ones are, instead
    /// of the whole set: the first screen of a start draws a few dozen glyphs at two or three sizes, and the whole set at
    /// each takes milliseconds. <see cref="CompleteGlyphAtlases"/> makes them whole and ends it.
    /// </summary>
    public bool StartWithWantedGlyphs
    {
        get => _fonts.StartWithWantedGlyphs;
        set => _fonts.StartWithWantedGlyphs = value;
    }

    /// <summary>Makes every small atlas whole (work to put off past the first frame) and ends <see cref="StartWithWantedGlyphs"/>.</summary>
    public void CompleteGlyphAtlases() => _fonts.CompleteAtlases();

    public void PushClip(RectangleF rect)
    {
        if (_clips.Count > 0) rect = RectangleF.Intersect(rect, _clips.Top);
        _clips.Push(rect);
        applyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) applyClip(_clips.Top);
        else Raylib.EndScissorMode();
    }

    public void DrawText(string text, Vector2 position, float size, EngineColor color, FontStyle style = FontStyle.Regular)
    {
        var face = (FontFace)(int)style;
        var x = position.X;
        var y = position.Y;
        for (var i = 0; i < text.Length; i++)
        {
            var codePoint = nextCodePoint(text, ref i);
            if (codePoint == '\n')
            {
                x = position.X;
                y += size;
                continue;
            }
            if (codePoint != ' ') DrawGlyph(codePoint, new Vector2(x, y), size, face, color);
            x += _fonts.GetAdvance(codePoint, size, face);
        }
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular)
    {
        var face = (FontFace)(int)style;
        float width = 0f, widest = 0f;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var codePoint = nextCodePoint(text, ref i);
            if (codePoint == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }
            width += _fonts.GetAdvance(codePoint, size, face);
        }
        return new Vector2(MathF.Max(widest, width), lines * size);
    }

    public TextureHandle LoadTexture(string path)
    {
        if (!File.Exists(path)) return default;
        var texture = Raylib.LoadTexture(path);
        return keep(texture);
    }

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return default;
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return keep(Raylib.LoadTextureFromImage(image));
        }
    }

    public void UnloadTexture(TextureHandle texture)
    {
        if (!_textures.Remove(texture.Id, out var t)) return;
        Raylib.UnloadTexture(t);
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        // Raylib's own screenshot call drops the folder from its path; read the screen back instead,
        // after drawing what is still batched.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    public unsafe byte[]? CaptureRegionPng(System.Drawing.Rectangle region)
    {
        var cut = System.Drawing.Rectangle.Intersect(region, new System.Drawing.Rectangle(0, 0, Width, Height));
        if (cut.Width <= 0 || cut.Height <= 0) return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The screen can be larger than the drawable on high-density displays: scale the cut with it.
            var sx = (float)image.Width / Math.Max(1, Width);
            var sy = (float)image.Height / Math.Max(1, Height);
            Raylib.ImageCrop(ref image, new Rectangle(cut.X * sx, cut.Y * sy, cut.Width * sx, cut.Height * sy));
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var size = 0;
            using var kind = ".png".ToUtf8Buffer();
            var data = Raylib.ExportImageToMemory(image, kind.AsPointer(), &size);
            if (data is null || size <= 0) return null;
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        deleteLayers();
        _fonts.Dispose();
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }

    private TextureHandle keep(Texture2D texture)
    {
        if (texture.Id == 0) return default;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[(int)texture.Id] = texture;
        _textureStamps[(int)texture.Id] = ++_lastTextureStamp;
        return new TextureHandle((int)texture.Id, texture.Width, texture.Height);
    }

    private void applyClip(RectangleF rect)
    {
        // Inside a picture the scissor counts from the picture's corner; the drawing is moved there by the matrix.
        var left = (int)MathF.Floor(rect.Left) - _layerX;
        var top = (int)MathF.Floor(rect.Top) - _layerY;
        var right = (int)MathF.Ceiling(rect.Right) - _layerX;
        var bottom = (int)MathF.Ceiling(rect.Bottom) - _layerY;
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static float roundnessOf(RectangleF rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static int nextCodePoint(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    private static Rectangle toRaylib(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    private static Raylib_cs.Color toRaylib(EngineColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);
}
