namespace Korvo.Engine.Storage;

/// <summary>
/// Reads one integer of a preferences file without the JSON library, for the moment before the window opens: the
/// library's first use costs a start about ten milliseconds of loading and compiling, which later work on other
/// threads pays anyway. It takes the plain form the store writes (UTF-8, an object of ASCII keys without escapes,
/// whose values are numbers, strings, true, false or null) and declines anything else, which the caller then reads
/// with the JSON library: its answer is then the same as the library's would be.
/// </summary>
public static class PreferencesPeek
{
    /// <summary>
    /// True when <paramref name="utf8"/> is of the plain form; then <paramref name="value"/> is the key's value if it is
    /// a JSON integer that fits an int (the last one, where a key is there twice), else null. False: read it otherwise.
    /// </summary>
    public static bool TryReadInt(byte[] utf8, string key, out int? value)
    {
        value = null;
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) return false;
        var at = skipSpace(utf8, 0);
        if (at >= utf8.Length || utf8[at] != '{') return false;
        at = skipSpace(utf8, at + 1);
        if (at < utf8.Length && utf8[at] == '}') return end(utf8, at + 1);
        while (true)
        {
            if (!readKey(utf8, ref at, key, out var isKey)) return false;
            at = skipSpace(utf8, at);
            if (at >= utf8.Length || utf8[at] != ':') return false;
            at = skipSpace(utf8, at + 1);
            if (at >= utf8.Length) return false;
            var c = utf8[at];
            if (c == '"')
            {
                if (!skipString(utf8, ref at)) return false;
                if (isKey) value = null;
            }
            else if (c == '-' || c is >= (byte)'0' and <= (byte)'9')
            {
                if (!readNumber(utf8, ref at, out var number)) return false;
                if (isKey) value = number;
            }
            else if (!skipWord(utf8, ref at, "true") && !skipWord(utf8, ref at, "false") && !skipWord(utf8, ref at, "null")) return false;
            else if (isKey) value = null;
            at = skipSpace(utf8, at);
            if (at >= utf8.Length) return false;
            if (utf8[at] == '}') return end(utf8, at + 1);
            if (utf8[at] != ',') return false;
            at = skipSpace(utf8, at + 1);
        }
    }

    private static bool end(byte[] utf8, int at) => skipSpace(utf8, at) == utf8.Length;

    private static int skipSpace(byte[] utf8, int at)
    {
        while (at < utf8.Length && utf8[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
        return at;
    }

    /// <summary>A key of plain ASCII, compared with <paramref name="key"/> as it goes.</summary>
    private static bool readKey(byte[] utf8, ref int at, string key, out bool isKey)
    {
        isKey = false;
        if (at >= utf8.Length || utf8[at] != '"') return false;
        var start = ++at;
        while (at < utf8.Length && utf8[at] != '"')
        {
            if (utf8[at] < 0x20 || utf8[at] >= 0x80 || utf8[at] == '\\') return false;
            at++;
        }
        if (at >= utf8.Length) return false;
        var length = at - start;
        isKey = length == key.Length;
        for (var i = 0; isKey && i < length; i++) isKey = utf8[start + i] == key[i];
        at++;
        return true;
    }

    /// <summary>A string value with well-formed escapes.</summary>
    private static bool skipString(byte[] utf8, ref int at)
    {
        at++;
        while (at < utf8.Length)
        {
            var c = utf8[at];
            if (c == '"')
            {
                at++;
                return true;
            }
            if (c < 0x20) return false;
            if (c != '\\')
            {
                at++;
                continue;
            }
            if (++at >= utf8.Length) return false;
            switch (utf8[at])
            {
                case (byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t':
                    at++;
                    break;
                case (byte)'u':
                    if (at + 4 >= utf8.Length) return false;
                    for (var i = 1; i <= 4; i++)
                        if (!Uri.IsHexDigit((char)utf8[at + i])) return false;
                    at += 5;
                    break;
                default:
                    return false;
            }
        }
        return false;
    }

    /// <summary>A JSON number; <paramref name="value"/> only for an integer that fits an int (no fraction, no exponent).</summary>
    private static bool readNumber(byte[] utf8, ref int at, out int? value)
    {
        value = null;
        var negative = utf8[at] == '-';
        if (negative) at++;
        if (at >= utf8.Length || utf8[at] is < (byte)'0' or > (byte)'9') return false;
        // No leading zeros in JSON.
        if (utf8[at] == '0' && at + 1 < utf8.Length && utf8[at + 1] is >= (byte)'0' and <= (byte)'9') return false;
        long magnitude = 0;
        var fits = true;
        while (at < utf8.Length && utf8[at] is >= (byte)'0' and <= (byte)'9')
        {
            magnitude = magnitude * 10 + (utf8[at] - '0');
            if (magnitude > (long)int.MaxValue + 1) fits = false;
            if (!fits) magnitude = 0;
            at++;
        }
        var integer = true;
        if (at < utf8.Length && utf8[at] == '.')
        {
            integer = false;
            if (!digits(utf8, ref at)) return false;
        }
        if (at < utf8.Length && utf8[at] is (byte)'e' or (byte)'E')
        {
            integer = false;
            if (at + 1 < utf8.Length && utf8[at + 1] is (byte)'+' or (byte)'-') at++;
            if (!digits(utf8, ref at)) return false;
        }
        var signed = negative ? -magnitude : magnitude;
        if (integer && fits && signed is >= int.MinValue and <= int.MaxValue) value = (int)signed;
        return true;
    }

    /// <summary>Steps over the sign or point at <paramref name="at"/> and at least one digit after it.</summary>
    private static bool digits(byte[] utf8, ref int at)
    {
        var start = ++at;
        while (at < utf8.Length && utf8[at] is >= (byte)'0' and <= (byte)'9') at++;
        return at > start;
    }

    private static bool skipWord(byte[] utf8, ref int at, string word)
    {
        if (at + word.Length > utf8.Length) return false;
        for (var i = 0; i < word.Length; i++)
            if (utf8[at + i] != word[i]) return false;
        at += word.Length;
        return true;
    }
}
