namespace Korvo.Engine.Text;

/// <summary>
/// The look of a run of rich text. Colour and size are null where the markup leaves them to the label.
/// Size is in the label's units; <see cref="SizeScale"/> carries percentages that had no absolute size
/// to apply to (so the label's size times the scale), and is 1 otherwise.
/// </summary>
public readonly record struct TextRunStyle(
    TextStyleFlags Flags,
    TextColor? Color,
    float? Size,
    float SizeScale,
    string? LinkId,
    int LinkIndex)
{
    /// <summary>Plain text: the label's colour and size, no link.</summary>
    public static TextRunStyle Plain => new(TextStyleFlags.None, null, null, 1f, null, -1);

    public bool Bold => (Flags & TextStyleFlags.Bold) != 0;
    public bool Italic => (Flags & TextStyleFlags.Italic) != 0;
    public bool Underline => (Flags & TextStyleFlags.Underline) != 0;
    public bool IsLink => LinkIndex >= 0;

    /// <summary>How much smaller or larger than its label markup may make text.</summary>
    public const float MinScale = 0.25f;
    public const float MaxScale = 4f;

    /// <summary>
    /// The size to draw at in a label of size <paramref name="labelSize"/>: within <see cref="MinScale"/> to
    /// <see cref="MaxScale"/> times the label's size, so that markup can neither hide text nor fill the screen with it.
    /// </summary>
    public float ResolveSize(float labelSize)
    {
        var size = (Size ?? labelSize) * SizeScale;
        if (!float.IsFinite(size)) return labelSize;
        return Math.Clamp(size, labelSize * MinScale, labelSize * MaxScale);
    }

    /// <summary>The colour to draw in a label of colour <paramref name="labelColor"/>; see <see cref="TextColor.WithAlphaScaled"/>.</summary>
    public TextColor ResolveColor(TextColor labelColor) =>
        Color is { } c ? c.WithAlphaScaled(labelColor.A) : labelColor;
}
