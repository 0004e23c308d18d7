using System.Text.RegularExpressions;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.NewsFeed;
using Korvo.Scenes;

namespace Korvo.NewsFuzz;

/// <summary>One body through the whole news pipeline: unpacking, markers, metadata, cleaning, markup and layout.</summary>
public static class NewsCase
{
    private static readonly IReadOnlyDictionary<string, string> GzipHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Encoding"] = "gzip" };
    private static readonly IReadOnlyDictionary<string, string> PlainHeaders = new Dictionary<string, string>();
    private static readonly Regex Backtracking = new(NewsDocument.META_DATA_REGEX, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(2));
    private static readonly HeadlessFontMetrics Metrics = new();

    /// <summary>Throws on a fault: an exception of the pipeline, or a cleaning that differs from the plain regular expression's.</summary>
    public static void Run(byte[] body, bool gzip)
    {
        var reading = NewsDocument.Read(body, gzip ? GzipHeaders : PlainHeaders);
        if (!reading.Accepted) return;
        var text = RichText.Parse(reading.Cleaned, NewsRig.NewsTextOptions);
        var layout = new TextLayout();
        layout.Layout(text, new TextLayoutSettings(1000f, float.PositiveInfinity, 34f), Metrics);

        // On small texts the linear-time pattern must remove exactly what the usual one does.
        var decoded = NewsDocument.DecodeBody(body, gzip ? GzipHeaders : PlainHeaders)!;
        if (decoded.Length > 4096) return;
        var stripped = decoded.Replace(NewsDocument.NEWS_DOC_START, "", StringComparison.Ordinal).Replace(NewsDocument.NEWS_DOC_END, "", StringComparison.Ordinal);
        var expected = Backtracking.Replace(stripped, "").Trim();
        if (expected != reading.Cleaned) throw new InvalidOperationException("The cleaning differs from the backtracking pattern's.");
    }
}
