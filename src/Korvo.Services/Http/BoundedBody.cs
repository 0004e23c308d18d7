using System.Text.Json;
using System.Text.Unicode;

namespace Korvo.Services.Http;

/// <summary>
/// Reads a JSON request body of at most a given size. A larger body is refused before it is parsed, by
/// its declared length when it has one and otherwise as soon as the bytes read pass the bound.
/// </summary>
public static class BoundedBody
{
    private static readonly JsonDocumentOptions _options = new() { MaxDepth = 16 };

    /// <summary>The parsed document, or the error to answer (413 for size, 415 for type, 400 for bad JSON).</summary>
    public static async Task<(JsonDocument? Document, IResult? Error)> ReadJsonAsync(HttpRequest request, int maxBytes, CancellationToken cancel)
    {
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Problems.Error(StatusCodes.Status415UnsupportedMediaType, "The body must be application/json."));
        if (request.ContentLength > maxBytes)
            return (null, tooLarge(maxBytes));

        var buffer = new MemoryStream(request.ContentLength is { } length ? (int)length : 4096);
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return (null, tooLarge(maxBytes));
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0) return (null, Problems.BadRequest("The body is empty."));
        // The JSON reader leaves the bytes inside strings unchecked until a string is read, and reading
        // one that is no UTF-8 throws: such a body is refused here, whole.
        if (!Utf8.IsValid(buffer.GetBuffer().AsSpan(0, (int)buffer.Length))) return (null, Problems.BadRequest("The body is not valid UTF-8."));
        try
        {
            return (JsonDocument.Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), _options), null);
        }
        catch (JsonException e)
        {
            return (null, Problems.BadRequest($"The body is not valid JSON (line {e.LineNumber + 1})."));
        }
    }

    private static IResult tooLarge(int maxBytes) =>
        Problems.Error(StatusCodes.Status413PayloadTooLarge, $"The body is larger than {maxBytes} bytes.");
}
