namespace Korvo.Engine.Text;

/// <summary>
/// Measures of a font family, in the same units as the sizes asked for (a size is the height of the font's
/// line at that size, as renderers such as Raylib take it). Layout calls these per glyph, so keep them cheap
/// and free of allocation.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="codePoint"/> (a Unicode scalar value).</summary>
    float GetAdvance(int codePoint, float size, FontFace face);

    /// <summary>Distance from one line's top to the next one's at line spacing 1.</summary>
    float GetLineHeight(float size, FontFace face);

    /// <summary>Distance from the line's top to its baseline.</summary>
    float GetAscent(float size, FontFace face);

    /// <summary>Adjustment added between two adjacent glyphs of the same face and size; none by default.</summary>
    float GetKerning(int leftCodePoint, int rightCodePoint, float size, FontFace face) => 0f;
}
