namespace Korvo.Engine.Text;

/// <summary>
/// Consecutive glyphs of one line in one style, ready to draw: glyph i of the run is
/// <c>Glyphs[FirstGlyph + i]</c>, drawn at (glyph.X, Baseline - Ascent) at <see cref="Size"/> with the face of
/// <see cref="Flags"/>. <see cref="Width"/> leaves out spaces hanging at the end of a wrapped line, so an
/// underline drawn from X over Width covers what is seen.
/// </summary>
public readonly record struct GlyphRun(
    int FirstGlyph,
    int GlyphCount,
    int LineIndex,
    int TextRunIndex,
    float X,
    float Width,
    float Baseline,
    float Ascent,
    float Size,
    TextStyleFlags Flags,
    TextColor? Color,
    int LinkIndex)
{
    public FontFace Face => Flags.Face();
    public bool Underline => (Flags & TextStyleFlags.Underline) != 0;
    public float Top => Baseline - Ascent;

    /// <summary>The colour to draw with in a label of colour <paramref name="labelColor"/>.</summary>
    public TextColor ResolveColor(TextColor labelColor) =>
        Color is { } c ? c.WithAlphaScaled(labelColor.A) : labelColor;
}
