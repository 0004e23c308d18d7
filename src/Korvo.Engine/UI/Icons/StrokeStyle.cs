namespace Korvo.Engine.UI.Icons;

public enum LineJoin
{
    Round,
    Miter,
    Bevel,
}

public enum LineCap
{
    Butt,
    Round,
    Square,
}

/// <summary>How a path is outlined: the full line width, the shape of corners and of open ends.</summary>
/// <param name="MiterLimit">Longest miter, in line widths, before a corner falls back to a bevel.</param>
public readonly record struct StrokeStyle(float Width, LineJoin Join = LineJoin.Round, LineCap Cap = LineCap.Round, float MiterLimit = 4f);
