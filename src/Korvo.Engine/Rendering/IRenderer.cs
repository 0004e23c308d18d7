using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>
/// The drawing surface of the frame loop. The window host draws with Raylib; the headless host keeps
/// the size and counts what was asked of it, so every behaviour runs without a window.
/// </summary>
public interface IRenderer
{
    /// <summary>Drawable width and height in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>True when a real picture is made (screenshots are possible).</summary>
    bool ProducesPixels { get; }

    void BeginFrame(Color clearColor);

    void FillRectangle(float x, float y, float width, float height, Color color);

    void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular);

    Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular);

    void EndFrame();

    /// <summary>Saves the current frame as a PNG file; false where nothing is drawn.</summary>
    bool SaveScreenshot(string path);
}

[Flags]
public enum FontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}
