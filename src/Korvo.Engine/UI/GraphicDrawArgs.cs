using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.UI;

/// <summary>
/// What a graphic draws with: its rectangle in window pixels, the colour to use (its own colour with the
/// transition tint and the canvas groups' opacity applied, or a shadow's colour), and how many pixels one
/// interface unit of the object spans on each axis (for sizes given in units, such as a corner radius).
/// </summary>
public readonly struct GraphicDrawArgs(IRenderer renderer, RectangleF rect, Color color, Vector2 scale, bool isShadow)
{
    public IRenderer Renderer { get; } = renderer;
    public RectangleF Rect { get; } = rect;
    public Color Color { get; } = color;
    public Vector2 Scale { get; } = scale;

    /// <summary>True for the pass that draws a <see cref="Shadow"/>: draw the shape only, all in <see cref="Color"/>.</summary>
    public bool IsShadow { get; } = isShadow;
}

internal static class ColorMath
{
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color ScaleAlpha(Color c, float alpha) => c with { A = c.A * alpha };
}
