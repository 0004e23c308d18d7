using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

/// <summary>
/// A monospaced stand-in font: at size 20 every glyph is 10 wide, a line 20 high with the baseline at 16;
/// everything scales with the size. Optional kerning pairs test that kerning is applied.
/// </summary>
internal sealed class FixedWidthFont : IFontMetrics
{
    private readonly (int Left, int Right, float Amount)[] _kerning;

    public FixedWidthFont(params (int Left, int Right, float Amount)[] kerning) => _kerning = kerning;

    public float GetAdvance(int codePoint, float size, FontFace face) => size * 0.5f;
    public float GetLineHeight(float size, FontFace face) => size;
    public float GetAscent(float size, FontFace face) => size * 0.8f;

    public float GetKerning(int leftCodePoint, int rightCodePoint, float size, FontFace face)
    {
        foreach (var (left, right, amount) in _kerning)
        {
            if (left == leftCodePoint && right == rightCodePoint) return amount * size / 20f;
        }
        return 0f;
    }
}
