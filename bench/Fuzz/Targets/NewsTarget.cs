using System.IO.Compression;
using System.Text.RegularExpressions;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.NewsFeed;
using Korvo.Scenes;

namespace Korvo.Fuzz;

/// <summary>
/// A news body through the whole reading: unpacking (when it is gzip), the markers, the metadata, the
/// cleaning, then the popup's markup and layout. An input whose first byte is odd is packed with gzip
/// first, so that the mutations of plain text reach the unpacking path too.
/// </summary>
public sealed class NewsTarget : FuzzTarget
{
    private static readonly IReadOnlyDictionary<string, string> GzipHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Encoding"] = "gzip" };
    private static readonly IReadOnlyDictionary<string, string> PlainHeaders = new Dictionary<string, string>();
    private static readonly Regex Backtracking = new(NewsDocument.META_DATA_REGEX, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(2));
    private static readonly HeadlessFontMetrics Metrics = new();
    private readonly TextLayout _layout = new();

    public override string Name => "news";
    public override IReadOnlyList<string> Seeds => ["tests/Korvo.Tests/News/corpus", "src/Korvo.Services/content/news/i/en.txt"];
    public override IReadOnlyList<string> Tokens =>
    [
        NewsDocument.NEWS_DOC_START, NewsDocument.NEWS_DOC_END, NewsDocument.META_DATA_START, NewsDocument.META_DATA_END,
        "{\"version\":", "\"keywords\":[", "]", "}", "\"", ",", ":", "null", "true", "1e999", "<b>", "</b>", "<link=x>", "</link>",
        "\n", "~~", "\u001f\u008b",
    ];

    public override void Run(byte[] input)
    {
        byte[] body;
        bool gzip;
        if (input.Length > 0 && (input[0] & 1) == 1)
        {
            using var packed = new MemoryStream();
            using (var zip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zip.Write(input, 1, input.Length - 1);
            body = packed.ToArray();
            gzip = true;
        }
        else
        {
            body = input;
            gzip = input.Length >= 2 && input[0] == 0x1f && input[1] == 0x8b;
        }
        var headers = gzip ? GzipHeaders : PlainHeaders;
        var reading = NewsDocument.Read(body, headers);
        if (!reading.Accepted) return;
        var text = RichText.Parse(reading.Cleaned, NewsRig.NewsTextOptions);
        _layout.Layout(text, new TextLayoutSettings(1000f, float.PositiveInfinity, 34f), Metrics);

        // On small texts the linear-time cleaning must remove exactly what the usual pattern does.
        var decoded = NewsDocument.DecodeBody(body, headers)!;
        if (decoded.Length > 4096) return;
        var stripped = decoded.Replace(NewsDocument.NEWS_DOC_START, "", StringComparison.Ordinal).Replace(NewsDocument.NEWS_DOC_END, "", StringComparison.Ordinal);
        if (Backtracking.Replace(stripped, "").Trim() != reading.Cleaned) throw new FuzzFault("The cleaning differs from the backtracking pattern's.");
    }
}
