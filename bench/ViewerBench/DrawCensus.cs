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
    public bool Watching;
    public int Rectangles, RoundedFills, RoundedStrokes, Ellipses, Triangles, Lines, Textures, Glyphs, TextCalls, Clips;
    public double RectanglePixels, RoundedPixels, TexturePixels, EllipsePixels;
    public readonly Dictionary<float, int> GlyphSizes = new();

    /// <summary>Fills of at least this many pixels are listed: on a software rasteriser their blending is what costs.</summary>
    private const float LargeFill = 20_000f;
    public readonly List<(RectangleF Rect, float Alpha)> LargeFills = new();

    public void Reset()
    {
        Rectangles = RoundedFills = RoundedStrokes = Ellipses = Triangles = Lines = Textures = Glyphs = TextCalls = Clips = 0;
        RectanglePixels = RoundedPixels = TexturePixels = EllipsePixels = 0;
        GlyphSizes.Clear();
        LargeFills.Clear();
    }

    public void Print(int frames)
    {
        double per(int n) => (double)n / frames;
        Console.WriteLine($"interface per frame: {per(Rectangles):F0} rectangles ({RectanglePixels / frames / 1e3:F0} k px), " +
                          $"{per(RoundedFills):F0} rounded fills + {per(RoundedStrokes):F0} outlines ({RoundedPixels / frames / 1e3:F0} k px), " +
                          $"{per(Ellipses):F0} ellipses ({EllipsePixels / frames / 1e3:F0} k px), {per(Triangles):F0} triangle lists, {per(Lines):F0} lines, " +
                          $"{per(Textures):F0} textures ({TexturePixels / frames / 1e3:F0} k px), {per(TextCalls):F0} texts, {per(Glyphs):F0} glyphs " +
                          $"in {GlyphSizes.Count} sizes, {per(Clips):F0} clip changes (batch flushes)");
        foreach (var (rect, alpha) in LargeFills.Distinct().OrderByDescending(f => f.Rect.Width * f.Rect.Height))
            Console.WriteLine($"  large rounded fill {rect.Width:F0} × {rect.Height:F0} at ({rect.X:F0}, {rect.Y:F0}), alpha {alpha:F2}");
    }

    public int Width => inner.Width;
    public int Height => inner.Height;
    public void Resize(int width, int height) => inner.Resize(width, height);
    public bool ProducesPixels => inner.ProducesPixels;
    public IFontMetrics FontMetrics => inner.FontMetrics;
    public void BeginFrame(Color clearColor) => inner.BeginFrame(clearColor);

    public void FillRectangle(float x, float y, float width, float height, Color color)
    {
        if (Watching) { Rectangles++; RectanglePixels += width * height; }
        inner.FillRectangle(x, y, width, height, color);
    }

    public void FillRoundedRectangle(RectangleF rect, float radius, Color color)
    {
        if (Watching)
        {
            RoundedFills++;
            RoundedPixels += rect.Width * rect.Height;
            if (rect.Width * rect.Height >= LargeFill) LargeFills.Add((rect, color.A));
        }
        inner.FillRoundedRectangle(rect, radius, color);
    }

    public void StrokeRoundedRectangle(RectangleF rect, float radius, float thickness, Color color)
    {
        if (Watching) RoundedStrokes++;
        inner.StrokeRoundedRectangle(rect, radius, thickness, color);
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        if (Watching) { Ellipses++; EllipsePixels += MathF.PI * radiusX * radiusY; }
        inner.FillEllipse(center, radiusX, radiusY, color);
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color)
    {
        if (Watching) Triangles++;
        inner.FillTriangles(vertices, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (Watching) Lines++;
        inner.DrawLine(from, to, thickness, color);
    }

    public void DrawTexture(TextureHandle texture, RectangleF source, RectangleF destination, Color tint)
    {
        if (Watching) { Textures++; TexturePixels += destination.Width * destination.Height; }
        inner.DrawTexture(texture, source, destination, tint);
    }

    public void DrawGlyph(int codePoint, Vector2 position, float size, FontFace face, Color color)
    {
        if (Watching) { Glyphs++; GlyphSizes[size] = GlyphSizes.GetValueOrDefault(size) + 1; }
        inner.DrawGlyph(codePoint, position, size, face, color);
    }

    public void PushClip(RectangleF rect)
    {
        if (Watching) Clips++;
        inner.PushClip(rect);
    }

    public void PopClip()
    {
        if (Watching) Clips++;
        inner.PopClip();
    }

    public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        if (Watching) TextCalls++;
        inner.DrawText(text, position, size, color, style);
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => inner.MeasureText(text, size, style);
    public TextureHandle LoadTexture(string path) => inner.LoadTexture(path);
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);
    public void UnloadTexture(TextureHandle texture) => inner.UnloadTexture(texture);
    public void EndFrame() => inner.EndFrame();
    public byte[]? CaptureRegionPng(Rectangle region) => inner.CaptureRegionPng(region);
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
}
