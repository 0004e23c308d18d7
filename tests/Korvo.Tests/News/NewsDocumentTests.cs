/*
 * Checks how a downloaded news body becomes text: unpacking, finding the metadata block, and
 * cleaning markers and blocks away. NewsDocument's block handling is compared both with
 * hand-written results and with its own META_DATA_REGEX run as a reference, so the two must keep
 * agreeing. A corpus of stored bodies then goes through the complete reading, and through
 * rich-text parsing and layout when accepted.
 */
using System.Text.RegularExpressions;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.NewsFeed;
using Korvo.Scenes;

namespace Korvo.Tests.NewsFeed;

public sealed class NewsDocumentTests : AppTestBase
{
    /// <summary>
    /// The encoding is an alias inside a comma-separated list, so recognising gzip takes more than
    /// comparing the whole header value.
    /// </summary>
    private static readonly Dictionary<string, string> Gzip = new(StringComparer.OrdinalIgnoreCase) { ["content-encoding"] = "x-gzip, identity" };
    private static readonly Dictionary<string, string> Plain = new();

    /// <summary>
    /// Columns are case name, text, expected metadata (null for no block) and expected cleaned
    /// text. With two blocks on one line, removal runs from the first start marker to the last end
    /// marker and takes " B " along, although the metadata is the last block's "2". Overlapping
    /// markers share their tildes, so no complete end marker follows the start.
    /// </summary>
    public static TheoryData<string, string, string?, string> Blocks => new()
    {
        { "one block", "~~~START~~~\nA\n~~META_START~~{\"a\":1}~~META_END~~\n~~~END~~~", "{\"a\":1}", "A" },
        { "the last of two lines wins", "~~~START~~~\n~~META_START~~1~~META_END~~\nA\n~~META_START~~2~~META_END~~", "2", "A" },
        { "two blocks on one line go as one", "~~~START~~~\nA ~~META_START~~1~~META_END~~ B ~~META_START~~2~~META_END~~\nC", "2", "A \nC" },
        { "a stray start marker after the block", "~~~START~~~\nA\n~~META_START~~1~~META_END~~ ~~META_START~~", "1", "A\n ~~META_START~~" },
        { "markers that overlap are no block", "~~~START~~~\nA ~~META_START~~META_END~~", null, "A ~~META_START~~META_END~~" },
        { "a block split over two lines", "~~~START~~~\nA\n~~META_START~~{\n}~~META_END~~", null, "A\n~~META_START~~{\n}~~META_END~~" },
        { "the end marker with its line feed", "~~~START~~~\nA\n~~~END~~~\n", null, "A" },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_last_block_counts_and_cleaning_removes_markers_and_blocks(string _, string text, string? metaData, string cleaned)
    {
        Assert.Equal(metaData, NewsDocument.ExtractMetaData(text));
        Assert.Equal(cleaned, NewsDocument.Clean(text));
    }

    /// <summary>Texts where a scan for the blocks could part from the pattern: overlapping, adjacent and stray markers, other line breaks.</summary>
    public static TheoryData<string> MarkerTangles => new()
    {
        "~~META_START~~META_START~~1~~META_END~~",
        "~~META_START~~~~META_END~~",
        "~~META_START~~META_END~~~~META_END~~",
        "a ~~META_END~~ ~~META_START~~1~~META_END~~ b ~~META_END~~ c",
        "a ~~META_START~~1~~META_END~~ b ~~META_START~~ c\nd ~~META_START~~2~~META_END~~",
        "~~META_START~~1\r~~META_END~~\r\n~~META_START~~2\n~~META_END~~",
        "~~META_START~~~~META_START~~~~META_END~~~~META_END~~\n\n~~META_START~~",
        "~~META_END~~~~META_START~~",
        "",
        "\n",
    };

    [Theory]
    [MemberData(nameof(MarkerTangles))]
    public void Cleaning_takes_out_what_the_pattern_matches(string text)
    {
        // The timeout turns runaway backtracking into a failure instead of a hang. The tangles
        // contain no document start or end markers, so removing the pattern's matches and trimming
        // is the whole expected cleaning.
        var pattern = new Regex(NewsDocument.META_DATA_REGEX, RegexOptions.None, TimeSpan.FromSeconds(10));
        Assert.Equal(pattern.Replace(text, "").Trim(), NewsDocument.Clean(text));
        Assert.Equal(pattern.IsMatch(text), NewsDocument.ExtractMetaData(text) is not null);
    }

    [Fact]
    public void Damaged_gzip_keeps_what_was_unpacked_before_the_damage()
    {
        // Text that does not pack well, so that the first half of the stream already holds some of it.
        var random = new Random(7);
        // The fixed seed gives the same letters, and so the same cut, on each run.
        var letters = new string(Enumerable.Range(0, 20000).Select(_ => (char)('a' + random.Next(26))).ToArray());
        var whole = ServerReply.Compress(System.Text.Encoding.UTF8.GetBytes("~~~START~~~\n" + letters));
        var cut = whole[..(whole.Length / 2)];

        var text = NewsDocument.DecodeBody(cut, Gzip)!;

        Assert.StartsWith("~~~START~~~\n" + letters[..100], text);
        // The marker and line feed take 12 characters and the full text 20012, so the range
        // demands at least one letter and at least one missing.
        Assert.InRange(text.Length, 13, 20011);
    }

    [Fact]
    public void A_body_is_unpacked_only_when_its_encoding_names_gzip()
    {
        var packed = ServerReply.Compress("~~~START~~~\nhi"u8.ToArray());
        Assert.Equal("~~~START~~~\nhi", NewsDocument.DecodeBody(packed, Gzip));
        // Without the header the packed bytes are decoded as they are, so no start marker can be
        // found.
        Assert.False(NewsDocument.HasStartMarker(NewsDocument.DecodeBody(packed, Plain)!));
    }

    public static TheoryData<string> Corpus()
    {
        var data = new TheoryData<string>();
        // Sorted for a stable case order; just the file name is passed on, and the test rebuilds
        // the path.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "news-corpus")).Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>The bodies the fuzzing keeps: each goes through the whole pipeline, and the cleaning agrees with the plain pattern.</summary>
    [Theory]
    [MemberData(nameof(Corpus))]
    public void Every_body_of_the_fuzzing_corpus_goes_through_the_pipeline(string name)
    {
        var body = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "news-corpus", name));
        var headers = name.EndsWith(".gz", StringComparison.Ordinal) ? Gzip : Plain;

        var reading = NewsDocument.Read(body, headers);

        // A rejected body passes as long as reading it did not throw.
        if (!reading.Accepted) return;
        var layout = new TextLayout();
        // The layout's result is not examined; the step is here to fail if parsing or laying out
        // throws.
        layout.Layout(RichText.Parse(reading.Cleaned, NewsRig.NewsTextOptions), new TextLayoutSettings(1000f, float.PositiveInfinity, 34f), new HeadlessFontMetrics());
        var decoded = NewsDocument.DecodeBody(body, headers)!;
        // The document markers go before the blocks are matched, since taking them out can change
        // what the pattern sees.
        var stripped = decoded.Replace(NewsDocument.NEWS_DOC_START, "").Replace(NewsDocument.NEWS_DOC_END, "");
        var backtracking = new Regex(NewsDocument.META_DATA_REGEX, RegexOptions.None, TimeSpan.FromSeconds(10));
        Assert.Equal(backtracking.Replace(stripped, "").Trim(), reading.Cleaned);
    }
}
