using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>A renderer with a size and no pixels: it measures text with a fixed advance and counts draw calls.</summary>
public sealed class HeadlessRenderer(int width = 1280, int height = 720) : IRenderer
{
    // A glyph of DejaVu Sans averages a little over half its size in width.
    private const float AdvancePerSize = 0.6f;

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool ProducesPixels => false;
    public int FramesDrawn { get; private set; }
    public int DrawCallsLastFrame { get; private set; }

    private int _calls;

    public void BeginFrame(Color clearColor) => _calls = 0;

    public void FillRectangle(float x, float y, float width, float height, Color color) => _calls++;

    public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular) => _calls++;

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) =>
        new(text.Length * size * AdvancePerSize, size);

    public void EndFrame()
    {
        DrawCallsLastFrame = _calls;
        FramesDrawn++;
    }

    public bool SaveScreenshot(string path) => false;
}
