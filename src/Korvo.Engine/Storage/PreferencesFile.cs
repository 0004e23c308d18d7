using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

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
    /// Reads a whole file into <paramref name="into"/>. On failure returns false with a short description
    /// of what is wrong, and <paramref name="into"/> must be discarded.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> utf8, Dictionary<string, StoredValue> into, out string problem)
    {
        // Editors on some systems put a byte-order mark in front; the JSON reader does not accept one.
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];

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
                if (!tryReadValue(property.Value, out var value, out var valueProblem))
                {
                    problem = $"the value of key \"{property.Name}\" {valueProblem}";
                    return false;
                }
                into[property.Name] = value;
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Text escapes that do not form valid UTF-16 (a lone surrogate) cannot become a string.
            problem = $"it holds text that cannot be decoded ({e.Message})";
            return false;
        }

        problem = "";
        return true;
    }

    private static bool tryReadValue(JsonElement element, out StoredValue value, out string problem)
    {
        value = default;
        problem = "";
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                value = StoredValue.Of(element.GetString()!);
                return true;
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
                {
                    if (!element.TryGetInt32(out var intValue))
                    {
                        problem = $"is the integer {raw}, outside the range of a 32-bit integer";
                        return false;
                    }
                    value = StoredValue.Of(intValue);
                    return true;
                }
                if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var floatValue)
                    || !float.IsFinite(floatValue))
                {
                    problem = $"is the number {raw}, outside the range of a float";
                    return false;
                }
                value = StoredValue.Of(floatValue);
                return true;
            default:
                problem = $"is {describe(element.ValueKind)}, which is neither an integer, a number nor a string";
                return false;
        }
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
