using System.Text.Json;

namespace Korvo.Core;

/// <summary>Reads a JSON text whose top level is an array into plain records.</summary>
public static class JsonHelper
{
    // Plain records of the app keep their data in public fields; keys the text lacks keep the record's defaults.
    private static readonly JsonSerializerOptions _options = new() { IncludeFields = true };

    /// <summary>
    /// The elements of a top-level JSON array, read through a wrapping object whose only field is
    /// <c>array</c>. Anything but one array (a value of another kind, text after it, a fragment meant to
    /// slip extra members into the wrapper) is refused rather than read as something else.
    /// </summary>
    /// <exception cref="JsonException">The text is not one JSON array of <typeparamref name="T"/>.</exception>
    public static T[] getJsonArray<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using (var document = JsonDocument.Parse(json))
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException($"Expected a JSON array at the top level, found {document.RootElement.ValueKind}.");
            }
        }
        string wrapped = "{ \"array\": " + json + "}";
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(wrapped, _options);
        return wrapper?.array ?? [];
    }

    private sealed class Wrapper<T>
    {
        public T[]? array = null;
    }
}
