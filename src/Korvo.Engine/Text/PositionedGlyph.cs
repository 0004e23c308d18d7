namespace Korvo.Engine.Text;

/// <summary>
/// One laid-out code point. X is the left edge of its advance in the box; its baseline, size and look are
/// those of its <see cref="GlyphRun"/>. TextIndex is where it starts in <see cref="RichText.Text"/> (a surrogate
/// pair is one glyph).
/// </summary>
public readonly record struct PositionedGlyph(int CodePoint, int TextIndex, float X, float Advance);
