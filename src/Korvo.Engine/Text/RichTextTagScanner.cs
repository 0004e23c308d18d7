namespace Korvo.Engine.Text;

internal enum RichTextTagKind : byte
{
    Bold,
    Italic,
    Underline,
    Color,
    Size,
    Link,
    Style,
    LineBreak,
}

/// <summary>A tag as written: its kind, whether it closes, and where its value lies in the source.</summary>
internal readonly record struct ScannedTag(RichTextTagKind Kind, bool Closing, int ValueStart, int ValueLength, int End)
{
    public bool HasValue => ValueLength >= 0;
}

/// <summary>
/// Reads the syntax of one tag: <c>&lt;name&gt;</c>, <c>&lt;/name&gt;</c>, <c>&lt;name=value&gt;</c> with the value
/// bare or in single or double quotes, and <c>&lt;br/&gt;</c>. Names are known ones only, in any case. Whether the
/// value means something is the parser's business; anything that fails here is shown as text.
/// </summary>
internal static class RichTextTagScanner
{
    public static bool TryScan(string s, int start, out ScannedTag tag)
    {
        tag = default;
        var j = start + 1;
        if (j >= s.Length) return false;
        var closing = s[j] == '/';
        if (closing) j++;
        var nameStart = j;
        while (j < s.Length && char.IsAsciiLetter(s[j])) j++;
        if (j == nameStart || j >= s.Length) return false;
        if (!tryKind(s.AsSpan(nameStart, j - nameStart), out var kind)) return false;

        int valueStart = -1, valueLength = -1;
        var c = s[j];
        if (c == '=')
        {
            if (closing) return false;
            j++;
            if (j >= s.Length) return false;
            var quote = s[j];
            if (quote is '"' or '\'')
            {
                var close = s.IndexOf(quote, j + 1);
                if (close < 0) return false;
                valueStart = j + 1;
                valueLength = close - valueStart;
                j = close + 1;
            }
            else
            {
                var k = j;
                while (k < s.Length && s[k] != '>')
                {
                    // A bare value ends at '>'; these mean the '<' was not a tag at all.
                    if (s[k] is '<' or '\n' or '\r' or '"' or '\'') return false;
                    k++;
                }
                if (k == j) return false;
                valueStart = j;
                valueLength = k - j;
                j = k;
            }
        }
        else if (c == '/' && kind == RichTextTagKind.LineBreak && !closing)
        {
            j++;
        }
        if (j >= s.Length || s[j] != '>') return false;

        var needsValue = kind is RichTextTagKind.Color or RichTextTagKind.Size or RichTextTagKind.Link or RichTextTagKind.Style;
        var hasValue = valueLength >= 0;
        if (closing ? kind == RichTextTagKind.LineBreak : needsValue != hasValue) return false;

        tag = new ScannedTag(kind, closing, valueStart, valueLength, j + 1);
        return true;
    }

    private static bool tryKind(ReadOnlySpan<char> name, out RichTextTagKind kind)
    {
        kind = name.Length switch
        {
            1 when (name[0] | 0x20) == 'b' => RichTextTagKind.Bold,
            1 when (name[0] | 0x20) == 'i' => RichTextTagKind.Italic,
            1 when (name[0] | 0x20) == 'u' => RichTextTagKind.Underline,
            2 when name.Equals("br", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.LineBreak,
            4 when name.Equals("size", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.Size,
            4 when name.Equals("link", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.Link,
            5 when name.Equals("color", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.Color,
            5 when name.Equals("style", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.Style,
            _ => (RichTextTagKind)255,
        };
        return kind != (RichTextTagKind)255;
    }
}
