/*
 * Keeps configuration values as JSON text in the remote_config table and joins them into one
 * document on request. SetAsync and AddMissingAsync both go through writeAsync and differ only in
 * the conflict clause they pass. CheckValue is the common gate: ParseDocument applies it to a
 * file's entries, and writeAsync applies it again to whatever it is given. Reads and writes each
 * open their own connection, and the table must exist before either is called.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Korvo.Services.Storage;

namespace Korvo.Services.RemoteConfig;

/// <summary>The remote-configuration values: one row per key holding the value as JSON (a Boolean, a number or a text).</summary>
public sealed partial class RemoteConfigRepository(IServiceStore store)
{
    /// <summary>
    /// Counted in UTF-16 units and inclusive: a text of 4096 is stored, one of 4097 is refused.
    /// </summary>
    public const int MAX_TEXT_LENGTH = 4096;

    /// <summary>The document as served, keys in order: {"values":{"key":value,…}}.</summary>
    public async Task<byte[]> DocumentAsync(CancellationToken cancel)
    {
        await using var connection = await store.OpenAsync(cancel);
        // The fixed order gives the same bytes for the same rows, which the ETag hashed from them
        // relies on.
        await using var command = connection.Command("SELECT key, value_json FROM remote_config ORDER BY key");
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending output into the buffer
        // before ToArray copies it.
        await using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartObject("values");
            while (await reader.ReadAsync(cancel))
            {
                json.WritePropertyName(reader.GetString(0));
                // The stored text is already JSON, so it goes in unquoted: true stays a Boolean.
                // With validation on, a malformed row throws instead of spoiling the document.
                json.WriteRawValue(reader.GetString(1), skipInputValidation: false);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Sets values (added or replaced), all in one transaction.</summary>
    public Task SetAsync(IReadOnlyDictionary<string, JsonElement> values, CancellationToken cancel = default) =>
        writeAsync(values, "ON CONFLICT (key) DO UPDATE SET value_json = excluded.value_json, updated_ms = excluded.updated_ms", cancel);

    /// <summary>Adds the values whose keys are not held yet.</summary>
    public Task AddMissingAsync(IReadOnlyDictionary<string, JsonElement> values, CancellationToken cancel = default) =>
        writeAsync(values, "ON CONFLICT (key) DO NOTHING", cancel);

    /// <summary>Reads {"values":{…}}; throws <see cref="InvalidDataException"/> naming the file and the key at fault.</summary>
    public static IReadOnlyDictionary<string, JsonElement> ParseDocument(string text, string origin)
    {
        using var document = parse(text, origin);
        // The root's kind is tested first because TryGetProperty throws on anything but an object.
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{origin}: must hold an object {{\"values\": {{…}}}}.");
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in values.EnumerateObject())
        {
            if (CheckValue(property.Name, property.Value) is { } problem) throw new InvalidDataException($"{origin}: {problem}");
            // Cloned because the element would otherwise die with the document, disposed on
            // return. A key given twice keeps its last value.
            result[property.Name] = property.Value.Clone();
        }
        return result;
    }

    /// <summary>Why a key or value cannot be stored, or null when it can.</summary>
    public static string? CheckValue(string key, JsonElement value)
    {
        if (!keyPattern().IsMatch(key)) return $"'{key}' is not a key (lower-case letters, digits and _, at most 40).";
        // The arm with the length guard must stay ahead of the plain String arm. Null, arrays and
        // objects fall through to the last one.
        return value.ValueKind switch
        {
            JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number => null,
            JsonValueKind.String when value.GetString()!.Length <= MAX_TEXT_LENGTH => null,
            JsonValueKind.String => $"'{key}' holds a text longer than {MAX_TEXT_LENGTH} characters.",
            _ => $"'{key}' must be true, false, a number or a text.",
        };
    }

    private static JsonDocument parse(string text, string origin)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the 1 added.
            throw new InvalidDataException($"{origin}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    private async Task writeAsync(IReadOnlyDictionary<string, JsonElement> values, string conflict, CancellationToken cancel)
    {
        // Everything is checked before the connection is opened, so one bad entry means nothing is
        // written.
        foreach (var (name, value) in values)
        {
            if (CheckValue(name, value) is { } problem) throw new ArgumentException(problem, nameof(values));
        }
        await using var connection = await store.OpenForWritingAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // The conflict clause becomes part of the SQL text, so it must stay a constant from the
        // two callers; keys and values travel as parameters.
        await using var command = connection.Command(
            "INSERT INTO remote_config (key, value_json, updated_ms) VALUES (@key, @value, @updated) " + conflict, transaction);
        // One command serves all rows: the loop replaces these two values, while the timestamp is
        // set once and shared by the whole batch.
        var keyParameter = command.AddParameter("@key", "");
        var json = command.AddParameter("@value", "");
        command.AddParameter("@updated", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        foreach (var (name, value) in values)
        {
            keyParameter.Value = name;
            json.Value = Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(value));
            await command.ExecuteNonQueryAsync(cancel);
        }
        // If a row fails, this is not reached and disposing the transaction rolls the earlier rows
        // back.
        await transaction.CommitAsync(cancel);
    }

    [GeneratedRegex("^[a-z0-9_]{1,40}$")]
    private static partial Regex keyPattern();
}
