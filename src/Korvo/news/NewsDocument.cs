using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Korvo.Core;

namespace Korvo.NewsFeed;

/// <summary>
/// The news document's wire format: the body (gzip or plain), the start and end markers, and the one-line
/// metadata block. Pure functions, so that the retrieval, the tests and the fuzzing share them.
/// </summary>
public static class NewsDocument
{
    public const string NEWS_DOC_START = "~~~START~~~\n";
    public const string NEWS_DOC_END = "\n~~~END~~~";
    public const string META_DATA_START = "~~META_START~~";
    public const string META_DATA_END = "~~META_END~~";
    /// <summary>What a metadata block is, as a pattern: a start marker and the last end marker after it on the same line.</summary>
    public const string META_DATA_REGEX = "~~META_START~~.*~~META_END~~";

    /// <summary>The largest news body taken from the server.</summary>
    public const int MAX_BODY_BYTES = 256 * 1024;

    /// <summary>The largest text a body may unpack to.</summary>
    public const int MAX_TEXT_BYTES = 1024 * 1024;

    public const int DECOMPRESSION_CHUNK = 4096;

    /// <summary>
    /// The text of the body: unpacked when a "Content-Encoding" header names gzip, else the body as UTF-8.
    /// Damaged gzip keeps what was unpacked before the damage (logged). Null when the text would pass
    /// <see cref="MAX_TEXT_BYTES"/>: such a download has failed (logged).
    /// </summary>
    public static string? DecodeBody(byte[] body, IReadOnlyDictionary<string, string> headers)
    {
        if (headers.Count == 0 || !headers.TryGetValue("Content-Encoding", out var encoding)
            || !encoding.Contains("gzip", StringComparison.OrdinalIgnoreCase))
        {
            if (body.Length > MAX_TEXT_BYTES) return tooLarge();
            return Encoding.UTF8.GetString(body);
        }

        var buffer = new MemoryStream();
        var chunk = new byte[DECOMPRESSION_CHUNK];
        try
        {
            using var gzip = new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
            while (true)
            {
                var read = gzip.Read(chunk, 0, chunk.Length);
                if (read < 1) break;
                if (buffer.Length + read > MAX_TEXT_BYTES) return tooLarge();
                buffer.Write(chunk, 0, read);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            TarselLog.News.LogError("ERROR: Caught exception while decompressing KorvoNews: " + e.Message);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a news body as the retrieval does: decodes it, checks the start marker, parses the last metadata
    /// block and cleans the announcement. <see cref="NewsReading.Accepted"/> is false when the body is no news
    /// document (or unpacks past the limit).
    /// </summary>
    public static NewsReading Read(byte[] body, IReadOnlyDictionary<string, string> headers)
    {
        var text = DecodeBody(body, headers);
        if (text is null || !HasStartMarker(text)) return new NewsReading(text is not null, false, null, "");
        var metaData = ExtractMetaData(text) is { } block ? ParseMetaData(block) : null;
        return new NewsReading(true, true, metaData, Clean(text));
    }

    /// <summary>Whether the text is a news document at all: not empty and starting with the start marker.</summary>
    public static bool HasStartMarker(string text) => text.Length > 0 && text.StartsWith(NEWS_DOC_START, StringComparison.Ordinal);

    /// <summary>
    /// The metadata string of the last block, or null when no block lies on one line. It is the text between
    /// the last start marker and the last end marker; when the last start marker comes after the last end
    /// marker, the last start marker before that end marker begins the block.
    /// </summary>
    public static string? ExtractMetaData(string text)
    {
        if (!hasBlock(text)) return null;
        var end = text.LastIndexOf(META_DATA_END, StringComparison.Ordinal);
        var start = text.LastIndexOf(META_DATA_START, StringComparison.Ordinal);
        if (start + META_DATA_START.Length > end)
        {
            // A stray start marker after the block (or one that overlaps its end marker): look before the end marker.
            start = end < 1 ? -1 : text.LastIndexOf(META_DATA_START, end - 1, StringComparison.Ordinal);
            if (start < 0) return null;
        }
        var from = start + META_DATA_START.Length;
        return text.Substring(from, end - from);
    }

    /// <summary>Parses a metadata string; null (logged) when it is not a JSON object of the metadata's keys and types.</summary>
    public static MetaData? ParseMetaData(string json)
    {
        try
        {
            var parsed = JsonSerializer.Deserialize(json, NewsMetaDataJson.Default.MetaData);
            if (parsed is null)
            {
                TarselLog.News.LogWarning("The news metadata is not an object and was ignored: " + shorten(json));
                return null;
            }
            // An explicit null is taken as an absent key.
            var defaults = new MetaData();
            parsed.news_identifier ??= defaults.news_identifier;
            parsed.keywords ??= defaults.keywords;
            return parsed;
        }
        catch (JsonException e)
        {
            TarselLog.News.LogWarning("The news metadata is malformed and was ignored (" + e.Message + "): " + shorten(json));
            return null;
        }
    }

    /// <summary>The announcement for display: without the markers and metadata blocks, trimmed.</summary>
    public static string Clean(string text)
    {
        var cleaned = text.Replace(NEWS_DOC_START, "", StringComparison.Ordinal).Replace(NEWS_DOC_END, "", StringComparison.Ordinal);
        return withoutBlocks(cleaned).Trim();
    }

    // The blocks are found by a scan of each line rather than by the pattern: linear in the text's length whatever
    // it holds (a document full of start markers cannot stall the start), and without a regular-expression
    // engine's automata built at every start.

    private static bool hasBlock(string text)
    {
        for (var line = 0; line <= text.Length; line = lineEnd(text, line) + 1)
            if (blockOnLine(text, line, out _, out _)) return true;
        return false;
    }

    /// <summary>The text with every block taken out (what replacing the pattern's matches by nothing gives).</summary>
    private static string withoutBlocks(string text)
    {
        StringBuilder? kept = null;
        var copied = 0;
        for (var line = 0; line <= text.Length; line = lineEnd(text, line) + 1)
        {
            if (!blockOnLine(text, line, out var start, out var end)) continue;
            kept ??= new StringBuilder(text.Length);
            kept.Append(text, copied, start - copied);
            copied = end;
        }
        return kept is null ? text : kept.Append(text, copied, text.Length - copied).ToString();
    }

    /// <summary>
    /// The block of the line that begins at <paramref name="line"/>: from its first start marker to the end of its last
    /// end marker after that (a later start marker on the line could only end at the same place, so there is at most
    /// one). Like the pattern's "." a line ends at a line feed only.
    /// </summary>
    private static bool blockOnLine(string text, int line, out int start, out int end)
    {
        var span = text.AsSpan(line, lineEnd(text, line) - line);
        start = span.IndexOf(META_DATA_START, StringComparison.Ordinal);
        var last = start < 0 ? -1 : span.LastIndexOf(META_DATA_END, StringComparison.Ordinal);
        if (start < 0 || last < start + META_DATA_START.Length)
        {
            end = start = -1;
            return false;
        }
        start += line;
        end = line + last + META_DATA_END.Length;
        return true;
    }

    private static int lineEnd(string text, int line)
    {
        var feed = text.IndexOf('\n', line);
        return feed < 0 ? text.Length : feed;
    }

    private static string? tooLarge()
    {
        TarselLog.News.LogError($"News was unavailable: the text is larger than {MAX_TEXT_BYTES} bytes.");
        return null;
    }

    private static string shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";
}

/// <summary>What a news body held: whether it decoded, whether it is a document, its metadata (null: none or malformed) and its announcement.</summary>
public sealed record NewsReading(bool Decoded, bool Accepted, MetaData? MetaData, string Cleaned);

/// <summary>The metadata block's reader, written by code generated at build (its fields by their own names).</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(MetaData))]
internal sealed partial class NewsMetaDataJson : System.Text.Json.Serialization.JsonSerializerContext;
