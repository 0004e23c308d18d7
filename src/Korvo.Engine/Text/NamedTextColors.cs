/*
 * Looks a colour name up by linear scan; the markup parser asks here only after a value fails to
 * parse as hex, and a miss makes it keep the tag as visible text.
 */
namespace Korvo.Engine.Text;

/// <summary>The colour names markup may use (compared without regard to case); values follow the CSS names.</summary>
public static class NamedTextColors
{
    /// <summary>
    /// Packed as 0xRRGGBBAA with alpha in the low byte, so orange unpacks to R 255, G 165, B 0, A
    /// 255.
    /// </summary>
    private static readonly (string Name, uint Rgba)[] _colors =
    [
        ("red", 0xFF0000FF),
        ("green", 0x008000FF),
        ("blue", 0x0000FFFF),
        ("white", 0xFFFFFFFF),
        ("black", 0x000000FF),
        ("yellow", 0xFFFF00FF),
        ("orange", 0xFFA500FF),
        ("grey", 0x808080FF),
        ("gray", 0x808080FF),
        ("cyan", 0x00FFFFFF),
        ("magenta", 0xFF00FFFF),
        ("purple", 0x800080FF),
        ("brown", 0xA52A2AFF),
        ("lightblue", 0xADD8E6FF),
        ("darkblue", 0x00008BFF),
        ("lime", 0x00FF00FF),
        ("maroon", 0x800000FF),
        ("navy", 0x000080FF),
        ("olive", 0x808000FF),
        ("silver", 0xC0C0C0FF),
        ("teal", 0x008080FF),
        ("clear", 0x00000000),
    ];

    public static bool TryGet(ReadOnlySpan<char> name, out TextColor color)
    {
        foreach (var (n, rgba) in _colors)
        {
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = TextColor.FromRgba(rgba);
                return true;
            }
        }
        // This equals the colour of "clear", so only the returned bool tells a miss from a match.
        color = default;
        return false;
    }
}
