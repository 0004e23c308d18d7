namespace Korvo.Engine.Text;

/// <summary>
/// What a layout depends on besides the text and the font. The box's origin is its top-left corner, y grows
/// downwards. A width that is not finite (or word wrap off) keeps lines unwrapped; a height that is not finite
/// aligns as top. Compared by value, so a layout can tell when to lay out again.
/// </summary>
public readonly record struct TextLayoutSettings
{
    public TextLayoutSettings()
    {
    }

    public TextLayoutSettings(float width, float height, float fontSize)
    {
        Width = width;
        Height = height;
        FontSize = fontSize;
    }

    public float Width { get; init; } = float.PositiveInfinity;
    public float Height { get; init; } = float.PositiveInfinity;

    /// <summary>The label's size; markup sizes replace or scale it.</summary>
    public float FontSize { get; init; } = 20f;

    /// <summary>The label's own style, combined with the markup's (bold label and &lt;i&gt; give bold italic).</summary>
    public TextStyleFlags FontStyle { get; init; }

    public HorizontalTextAlignment HorizontalAlignment { get; init; }
    public VerticalTextAlignment VerticalAlignment { get; init; }

    /// <summary>Multiplies the distance between consecutive lines' tops; the last line keeps its own height.</summary>
    public float LineSpacing { get; init; } = 1f;

    public bool WordWrap { get; init; } = true;
}
