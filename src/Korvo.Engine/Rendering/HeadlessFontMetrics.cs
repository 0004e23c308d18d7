using Korvo.Engine.Text;

namespace Korvo.Engine.Rendering;

/// <summary>
/// Font measures without a font: every code point advances 0.6 of the size (a glyph of DejaVu Sans averages a
/// little over half its size), a line is the size high and the baseline lies at 0.8 of it. Predictable for tests.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public const float ADVANCE_PER_SIZE = 0.6f;
    public const float ASCENT_PER_SIZE = 0.8f;

    public static HeadlessFontMetrics Instance { get; } = new();

    public float GetAdvance(int codePoint, float size, FontFace face) => size * ADVANCE_PER_SIZE;

    public float GetLineHeight(float size, FontFace face) => size;

    public float GetAscent(float size, FontFace face) => size * ASCENT_PER_SIZE;
}
