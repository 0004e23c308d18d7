/*
 * Stands between the interface and the window's renderer: each drawing call is tallied while
 * Watching is set, copied into Recording when there is one, then forwarded unchanged to inner. The
 * two switches are independent, so a frame can be recorded without being counted. Tallies add up
 * across frames until Reset, while a recording is emptied at each BeginFrame and so holds one
 * frame. Print divides the totals by the frame count its caller passes, which must therefore match
 * the frames watched since Reset.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.ViewerBench;

/// <summary>
/// Passes every call on to the window's renderer and counts, for the frames it watches, what the interface asks
/// for: calls by kind, the pixels they cover, glyphs, clip changes, and the clip changes that set the clip it
/// already had. Raylib flushes its batch on every clip change, so those are the draw calls the interface causes.
/// </summary>
internal sealed class DrawCensus(IRenderer inner) : IRenderer
{
    /// <summary>
    /// Gates the tallies alone. Switch it between frames, since a change in mid-frame leaves that
    /// frame partly counted.
    /// </summary>
    public bool Watching;
    /// <summary>When set, the calls are also kept in order (cleared at each frame's start), for the plain loop to draw the same.</summary>
    public InterfaceFrame? Recording;
    /// <summary>
    /// These count calls, not primitives: a triangle list adds one whatever its length, and a clip
    /// adds one when pushed and one when popped, so a balanced pair makes two.
    /// </summary>
    public int Rectangles, RoundedFills, RoundedStrokes, Ellipses, Triangles, Lines, Textures, Glyphs, TextCalls, Clips;
    /// <summary>
    /// Areas come from the requested sizes, before clipping and with overlaps counted again, so a
    /// frame's sum can exceed the window. RoundedPixels takes in the fills' full rectangles,
    /// corners included, and nothing from outlines.
    /// </summary>
    public double RectanglePixels, RoundedPixels, TexturePixels, EllipsePixels;
    /// <summary>
    /// Keyed by the exact float, so 14 and 14.5 are two sizes.
    /// </summary>
    public readonly Dictionary<float, int> GlyphSizes = new();

    /// <summary>Fills of at least this many pixels are listed: on a software rasteriser their blending is what costs.</summary>
    private const float LargeFill = 20_000f;
    /// <summary>
    /// Gains one entry per call, so a panel drawn in 100 watched frames is here 100 times until
    /// Print removes the repeats.
    /// </summary>
    public readonly List<(RectangleF Rect, float Alpha)> LargeFills = new();

    /// <summary>
    /// Clears the tallies only; Watching, Recording and ShotPath keep their values.
    /// </summary>
    public void Reset()
    {
        Rectangles = RoundedFills = RoundedStrokes = Ellipses = Triangles = Lines = Textures = Glyphs = TextCalls = Clips = 0;
        RectanglePixels = RoundedPixels = TexturePixels = EllipsePixels = 0;
        GlyphSizes.Clear();
        LargeFills.Clear();
    }

    public void Print(int frames)
    {
        // The cast comes before the division to keep the fraction: 450 calls in 300 frames give
        // 1.5, where integer division would give 1.
        double per(int n) => (double)n / frames;
        Console.WriteLine($"interface per frame: {per(Rectangles):F0} rectangles ({RectanglePixels / frames / 1e3:F0} k px), " +
                          $"{per(RoundedFills):F0} rounded fills + {per(RoundedStrokes):F0} outlines ({RoundedPixels / frames / 1e3:F0} k px), " +
                          $"{per(Ellipses):F0} ellipses ({EllipsePixels / frames / 1e3:F0} k px), {per(Triangles):F0} triangle lists, {per(Lines):F0} lines, " +
                          $"{per(Textures):F0} textures ({TexturePixels / frames / 1e3:F0} k px), {per(TextCalls):F0} texts, {per(Glyphs):F0} glyphs " +
                          $"in {GlyphSizes.Count} sizes, {per(Clips):F0} clip changes (batch flushes)");
        // Repeats merge only when rectangle and alpha are exactly equal, so a panel that moves is
        // listed once for each place it was drawn.
        foreach (var (rect, alpha) in LargeFills.Distinct().OrderByDescending(f => f.Rect.Width * f.Rect.Height))
            Console.WriteLine($"  large rounded fill {rect.Width:F0} × {rect.Height:F0} at ({rect.X:F0}, {rect.Y:F0}), alpha {alpha:F2}");
    }

    public int Width => inner.Width;
    public int Height => inner.Height;
    public void Resize(int width, int height) => inner.Resize(width, height);
    public bool ProducesPixels => inner.ProducesPixels;
    public IFontMetrics FontMetrics => inner.FontMetrics;
    public void BeginFrame(Color clearColor)
    {
        // Empties the same object rather than replacing it, so whoever wants to keep a recorded
        // frame must set Recording to null before the next frame begins.
        Recording?.Clear();
        inner.BeginFrame(clearColor);
    }

    public void FillRectangle(float x, float y, float width, float height, Color color)
    {
        if (Watching) { Rectangles++; RectanglePixels += width * height; }
        Recording?.Rectangle(x, y, width, height, color);
        inner.FillRectangle(x, y, width, height, color);
    }

    public void FillRoundedRectangle(RectangleF rect, float radius, Color color)
    {
        if (Watching)
        {
            RoundedFills++;
            RoundedPixels += rect.Width * rect.Height;
            // The limit is inclusive: 200 × 100 is listed, 199 × 100 is not.
            if (rect.Width * rect.Height >= LargeFill) LargeFills.Add((rect, color.A));
        }
        Recording?.RoundedFill(rect, radius, color);
        inner.FillRoundedRectangle(rect, radius, color);
    }

    public void StrokeRoundedRectangle(RectangleF rect, float radius, float thickness, Color color)
    {
        if (Watching) RoundedStrokes++;
        Recording?.RoundedStroke(rect, radius, thickness, color);
        inner.StrokeRoundedRectangle(rect, radius, thickness, color);
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        if (Watching) { Ellipses++; EllipsePixels += MathF.PI * radiusX * radiusY; }
        Recording?.Ellipse(center, radiusX, radiusY, color);
        inner.FillEllipse(center, radiusX, radiusY, color);
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color)
    {
        if (Watching) Triangles++;
        Recording?.Triangles(vertices, color);
        inner.FillTriangles(vertices, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (Watching) Lines++;
        Recording?.Line(from, to, thickness, color);
        inner.DrawLine(from, to, thickness, color);
    }

    public void DrawTexture(TextureHandle texture, RectangleF source, RectangleF destination, Color tint)
    {
        // The destination size is what gets painted, so the source size plays no part.
        if (Watching) { Textures++; TexturePixels += destination.Width * destination.Height; }
        Recording?.Texture(texture, source, destination, tint);
        inner.DrawTexture(texture, source, destination, tint);
    }

    public void DrawGlyph(int codePoint, Vector2 position, float size, FontFace face, Color color)
    {
        if (Watching) { Glyphs++; GlyphSizes[size] = GlyphSizes.GetValueOrDefault(size) + 1; }
        Recording?.Glyph(codePoint, position, size, face, color);
        inner.DrawGlyph(codePoint, position, size, face, color);
    }

    public void PushClip(RectangleF rect)
    {
        if (Watching) Clips++;
        Recording?.PushClip(rect);
        inner.PushClip(rect);
    }

    public void PopClip()
    {
        if (Watching) Clips++;
        Recording?.PopClip();
        inner.PopClip();
    }

    public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        // Characters drawn this way raise neither Glyphs nor GlyphSizes, because inner draws them
        // without coming back through this object's DrawGlyph.
        if (Watching) TextCalls++;
        if (Recording is not null)
        {
            // Kept as the glyphs the window's renderer draws for it, at the places its advances give.
            var face = (FontFace)(int)style;
            var x = position.X;
            var y = position.Y;
            for (var i = 0; i < text.Length; i++)
            {
                int codePoint = text[i];
                // A surrogate pair becomes one code point, and ++i steps over its second half:
                // D83D DE00 is recorded as 0x1F600. The length check keeps a high surrogate at the
                // very end from reading past the string.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) codePoint = char.ConvertToUtf32(text[i], text[++i]);
                // A line is as tall as the text size: at size 16, text starting at y 10 continues
                // at y 26, back at the starting x.
                if (codePoint == '\n') { x = position.X; y += size; continue; }
                // A space leaves no glyph but still moves x on by its advance below.
                if (codePoint != ' ') Recording.Glyph(codePoint, new Vector2(x, y), size, face, color);
                x += inner.FontMetrics.GetAdvance(codePoint, size, face);
            }
        }
        inner.DrawText(text, position, size, color, style);
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => inner.MeasureText(text, size, style);
    public TextureHandle LoadTexture(string path) => inner.LoadTexture(path);
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);
    public void UnloadTexture(TextureHandle texture) => inner.UnloadTexture(texture);
    /// <summary>When set, the next frame is saved to this PNG file before it is shown.</summary>
    public string? ShotPath;

    public void EndFrame()
    {
        if (ShotPath is { } path) inner.SaveScreenshot(path);
        // Cleared whatever the save returned, so each request is tried for one frame only.
        ShotPath = null;
        inner.EndFrame();
    }
    public byte[]? CaptureRegionPng(Rectangle region) => inner.CaptureRegionPng(region);
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
}
