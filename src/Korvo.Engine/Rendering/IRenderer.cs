using System.Drawing;
using System.Numerics;
using Korvo.Engine.Text;

namespace Korvo.Engine.Rendering;

/// <summary>
/// The drawing surface of the frame loop. The window host draws with Raylib; the headless host keeps
/// the size and records what was asked of it, so every behaviour runs without a window.
/// Coordinates are window pixels with the origin at the top left and y growing downwards.
/// </summary>
public interface IRenderer
{
    /// <summary>Drawable width and height in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Asks for a drawable of this size: a window is resized (it follows in a frame or two), a headless one takes it at once.</summary>
    void Resize(int width, int height);

    /// <summary>True when a real picture is made (screenshots are possible).</summary>
    bool ProducesPixels { get; }

    /// <summary>Measures of the bundled font family, as <see cref="DrawGlyph"/> draws it.</summary>
    IFontMetrics FontMetrics { get; }

    void BeginFrame(Color clearColor);

    void FillRectangle(float x, float y, float width, float height, Color color);

    /// <summary>A rectangle with circular corners of <paramref name="radius"/> pixels (limited to half the shorter side).</summary>
    void FillRoundedRectangle(RectangleF rect, float radius, Color color);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, drawn inside the rectangle.</summary>
    void StrokeRoundedRectangle(RectangleF rect, float radius, float thickness, Color color);

    void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color);

    void FillCircle(Vector2 center, float radius, Color color) => FillEllipse(center, radius, radius, color);

    /// <summary>Filled triangles, three vertices each, in window pixels; either winding is drawn.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>The <paramref name="source"/> part of a texture (in texels) stretched over <paramref name="destination"/>, tinted.</summary>
    void DrawTexture(TextureHandle texture, RectangleF source, RectangleF destination, Color tint);

    /// <summary>
    /// One code point of the bundled font at <paramref name="size"/> pixels; <paramref name="position"/> is the top left of
    /// its line box (the baseline lies <see cref="IFontMetrics.GetAscent"/> below it).
    /// </summary>
    void DrawGlyph(int codePoint, Vector2 position, float size, FontFace face, Color color);

    /// <summary>
    /// The glyphs a run is about to draw at <paramref name="size"/> pixels, told before the first of them is drawn, so that
    /// a renderer that makes its glyph pictures as they are first needed can make them all at once. Drawing works without it.
    /// </summary>
    void PrepareGlyphs(ReadOnlySpan<PositionedGlyph> glyphs, float size, FontFace face) { }

    /// <summary>Limits drawing to the rectangle, intersected with the clip already in force, until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectangleF rect);

    void PopClip();

    /// <summary>Plain text at a position (top left), no markup, no wrapping.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular);

    Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular);

    /// <summary>Loads an image file (PNG) as a texture; an invalid handle when it cannot be read.</summary>
    TextureHandle LoadTexture(string path);

    /// <summary>Makes a texture of straight-alpha RGBA bytes, row by row from the top.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    void UnloadTexture(TextureHandle texture);

    void EndFrame();

    /// <summary>Saves the current frame as a PNG file; false where nothing is drawn.</summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// The pixels of <paramref name="region"/> of the current frame (window pixels, top left origin, cut to
    /// the drawable) as a 24-bit RGB PNG; null where nothing is drawn or the region lies outside.
    /// </summary>
    byte[]? CaptureRegionPng(Rectangle region) => null;
}

[Flags]
public enum FontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}
