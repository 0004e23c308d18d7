namespace Korvo.Engine.Rendering3D;

/// <summary>A camera's part of the screen in fractions of its width and height, measured from the bottom left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);

    /// <summary>The rectangle in whole pixels, clipped to the screen; Y still from the bottom.</summary>
    public PixelRect ToPixels(int screenWidth, int screenHeight)
    {
        var x0 = Math.Clamp(X, 0f, 1f);
        var y0 = Math.Clamp(Y, 0f, 1f);
        var x1 = Math.Clamp(X + Width, 0f, 1f);
        var y1 = Math.Clamp(Y + Height, 0f, 1f);
        var px = (int)MathF.Round(x0 * screenWidth);
        var py = (int)MathF.Round(y0 * screenHeight);
        return new PixelRect(px, py, Math.Max(0, (int)MathF.Round(x1 * screenWidth) - px), Math.Max(0, (int)MathF.Round(y1 * screenHeight) - py));
    }
}

/// <summary>A rectangle of pixels; Y counts from the bottom of the screen.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
