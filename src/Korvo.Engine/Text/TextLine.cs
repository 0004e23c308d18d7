namespace Korvo.Engine.Text;

/// <summary>
/// One laid-out line: its glyph runs are <c>GlyphRuns[FirstGlyphRun .. FirstGlyphRun + GlyphRunCount]</c>.
/// X and Width span its visible content (hanging spaces left out); Y is its top, Height the tallest line
/// height on it, Baseline the y of its baseline. TextStart and TextLength locate it in <see cref="RichText.Text"/>
/// (without the line break that ends it).
/// </summary>
public readonly record struct TextLine(
    int FirstGlyphRun,
    int GlyphRunCount,
    int TextStart,
    int TextLength,
    float X,
    float Y,
    float Width,
    float Height,
    float Baseline);
