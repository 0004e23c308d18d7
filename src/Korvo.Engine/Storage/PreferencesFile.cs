using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Korvo.Engine.Storage;

/// <summary>
/// The on-disk form of the stored preferences: one indented JSON object from key to value, keys in
/// ordinal order. Ints are JSON integers; floats always carry a decimal point or an exponent, which is
/// how a read tells the two apart; strings are JSON strings.
/// </summary>
internal static class PreferencesFile
{
    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is for people to read, never embedded in HTML: keep non-ASCII text as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes every value to the stream (keys sorted ordinal) followed by a final newline.</summary>
    public static void Write(Stream stream, Dictionary<string, StoredValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using (var writer = new Utf8JsonWriter(stream, _writerOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                var value = values[key];
                writer.WritePropertyName(key);
                switch (value.Kind)
                {
                    case StoredKind.Int:
                        writer.WriteNumberValue(value.Int);
                        break;
                    case StoredKind.Float:
                        writer.WriteRawValue(FormatFloat(value.Float));
                        break;
                    case StoredKind.Raw:
                        writer.WriteRawValue(value.Text!);
                        break;
                    default:
                        writer.WriteStringValue(value.Text);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
    }

    /// <summary>Shortest text that reads back to the same float, always with a point or an exponent.</summary>
    public static string FormatFloat(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>: every value that can be read; a value of another
    /// type is kept as its JSON text. False, with a short description, only when the text is no JSON
    /// object at all; then <paramref name="into"/> must be discarded. <paramref name="unreadableKeys"/>
    /// counts keys whose name cannot be decoded (a lone surrogate escape); they are left out.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> utf8, Dictionary<string, StoredValue> into, out string problem, out int unreadableKeys)
    {
        unreadableKeys = 0;
        // Editors on some systems put a byte-order mark in front; the JSON reader does not accept one.
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        // The JSON reader checks the bytes inside a text only when the text is read, and then throws.
        if (!Utf8.IsValid(utf8.Span))
        {
            problem = "it is not UTF-8 text";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(utf8);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"its top level is {describe(root.ValueKind)}, not an object";
                return false;
            }
            foreach (var property in root.EnumerateObject())
            {
                string name;
                try { name = property.Name; }
                catch (InvalidOperationException)
                {
                    unreadableKeys++;
                    continue;
                }
                into[name] = readValue(property.Value);
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }

        problem = "";
        return true;
    }

    /// <summary>An int, a float or a string where the value is one of those the store reads; else its JSON text, untouched.</summary>
    private static StoredValue readValue(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try { return StoredValue.Of(element.GetString()!); }
                // A lone surrogate escape has no string form; kept as written, never changed.
                catch (InvalidOperationException) { return StoredValue.RawJson(element.GetRawText()); }
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
                    return element.TryGetInt32(out var intValue) ? StoredValue.Of(intValue) : StoredValue.RawJson(raw);
                return float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var floatValue) && float.IsFinite(floatValue)
                    ? StoredValue.Of(floatValue)
                    : StoredValue.RawJson(raw);
            default:
                return StoredValue.RawJson(element.GetRawText());
        }
    }

    /// <summary>Whether the text is well-formed UTF-16 (no lone surrogate), and so has a JSON form.</summary>
    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    private static string describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
