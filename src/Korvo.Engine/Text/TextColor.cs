namespace Korvo.Engine.Text;

/// <summary>An 8-bit RGBA colour as rich text carries it; independent of any renderer's colour type.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Builds a colour from 0xRRGGBBAA.</summary>
    public static TextColor FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public uint ToRgba() => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    /// <summary>
    /// The colour with its alpha multiplied by <paramref name="alpha"/> (0..255). Markup colours keep their
    /// hue but follow the label's own alpha, so a label fading out fades its coloured words too.
    /// </summary>
    public TextColor WithAlphaScaled(byte alpha) => this with { A = (byte)((A * alpha + 127) / 255) };

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hex digits of either case).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out TextColor color)
    {
        color = default;
        if (text.Length < 2 || text[0] != '#') return false;
        var digits = text[1..];
        uint value = 0;
        foreach (var c in digits)
        {
            var d = hexValue(c);
            if (d < 0) return false;
            value = (value << 4) | (uint)d;
        }
        switch (digits.Length)
        {
            case 3:
                color = new(expand(value >> 8), expand(value >> 4), expand(value));
                return true;
            case 4:
                color = new(expand(value >> 12), expand(value >> 8), expand(value >> 4), expand(value));
                return true;
            case 6:
                color = FromRgba((value << 8) | 0xFF);
                return true;
            case 8:
                color = FromRgba(value);
                return true;
            default:
                return false;
        }
    }

    private static byte expand(uint nibble) => (byte)((nibble & 0xF) * 0x11);

    private static int hexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
