/*
 * Downloads the news from a server that answers badly on purpose and checks what the player sees,
 * what is stored and what is logged. Each test starts the server first, because the stage needs
 * its address for both the connectivity probe and the news host. The handlers tell the two
 * requests apart by path: "/" is the probe, anything else is the news. Download then steps the
 * headless engine until the routine has finished, so the asserts read a final state. The stage
 * starts with empty preferences, so a stored key can only come from the download under test.
 */
using System.Text;
using Korvo.Engine.Logging;
using Korvo.Engine.Web;
using Korvo.NewsFeed;
using Korvo.Tests.Support;
using Tarsel.Config;

namespace Korvo.Tests.NewsFeed;

public sealed class NewsRetrievalTests : AppTestBase
{
    /// <summary>
    /// Stays on one line on purpose: the Documents case that splits its metadata over two lines
    /// brings no news. The values n7 and 4 are read back in the gzip test.
    /// </summary>
    private const string Meta = "~~META_START~~{\"new_news\":true,\"upgrade_required\":false,\"news_identifier\":\"n7\",\"kw_version\":4,\"keywords\":\"Boxing|MMA\"}~~META_END~~";
    private const string Document = "~~~START~~~\n<b>Hello</b> fighters\n" + Meta + "\n~~~END~~~\n";

    /// <summary>
    /// The run is 3,145,728 letters, three times the 1,048,576 bytes allowed, yet gzip shrinks one
    /// repeated letter to a few kilobytes. The body therefore passes the 262,144 byte limit, and
    /// only the check on the unpacked text can reject it.
    /// </summary>
    private static string gzipBomb()
    {
        // Far more than the text may unpack to, in a body well within the body limit.
        return "~~~START~~~\n" + new string('a', 3 * 1024 * 1024);
    }

    /// <summary>
    /// Columns: case name, news reply, status shown, log severity, start of the log line. Silence
    /// is logged as a warning, while a body that starts and never ends is an error, so the two
    /// time-outs need separate rows. The oversized body is a single byte past the limit.
    /// </summary>
    public static TheoryData<string, ServerReply, string, LogSeverity, string> Failures => new()
    {
        { "error status", ServerReply.Text(500, "oops"), NewsPanel.CONNECTION_FAILED, LogSeverity.Error, "Something went wrong: HTTP/1.1 500 Internal Server Error" },
        { "empty body", ServerReply.Text(200, ""), NewsPanel.CONNECTION_FAILED, LogSeverity.Error, "News was unavailable: " },
        { "no start marker", ServerReply.Text(200, "Hello\n" + Meta), NewsPanel.CONNECTION_FAILED, LogSeverity.Error, "News was unavailable: " },
        { "start marker without its line feed", ServerReply.Text(200, "~~~START~~~Hello"), NewsPanel.CONNECTION_FAILED, LogSeverity.Error, "News was unavailable: " },
        { "damaged gzip", new ServerReply.Answer(200, [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 3, 0xff, 0xfe, 0xfd, 0x00, 0x13], ("Content-Encoding", "gzip")),
            NewsPanel.CONNECTION_FAILED, LogSeverity.Error, "ERROR: Caught exception while decompressing KorvoNews: " },
        { "oversized body", new ServerReply.Answer(200, new byte[NewsDocument.MAX_BODY_BYTES + 1]), NewsPanel.CONNECTION_FAILED, LogSeverity.Error,
            "Something went wrong: The answer is larger than 262144 bytes." },
        { "text unpacking past 1 MiB", new ServerReply.Answer(200, ServerReply.Compress(Encoding.UTF8.GetBytes(gzipBomb())), ("Content-Encoding", "gzip")),
            NewsPanel.CONNECTION_FAILED, LogSeverity.Error, "News was unavailable: the text is larger than 1048576 bytes." },
        { "no answer within 5 s", new ServerReply.Silence(), NewsPanel.CONNECTION_FAILED, LogSeverity.Warning, "Webrequest Timeout." },
        { "a body that never ends", new ServerReply.EndlessBody("~~~START~~~\n"u8.ToArray()), NewsPanel.CONNECTION_FAILED, LogSeverity.Error,
            "Something went wrong: no answer within 5 seconds" },
        { "dropped connection", new ServerReply.HangUp(), NewsPanel.CONNECTION_FAILED, LogSeverity.Error, "Something went wrong: " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_news_download_is_logged_shows_no_connection_and_brings_no_news(string _, ServerReply news, string status, LogSeverity severity, string logLine)
    {
        // The probe must succeed here, or the news would never be asked for and the reply under
        // test would go unused.
        using var server = new MisbehavingServer(r => r.Path == "/" ? ServerReply.Text(200, "probe") : news);
        using var stage = new NewsStage(server.BaseUrl);
        using var log = new LogCapture();

        // The callback tells whether the probe found a connection, not whether news came, so it is
        // true although the news fails. A callback that never came gives null, which fails this
        // assert too.
        Assert.True(stage.Download());

        Assert.Equal(status, stage.Status);
        // Only the start is compared, since some messages go on with exception text that differs
        // between systems.
        Assert.Contains(log.Messages(severity), m => m.StartsWith(logLine, StringComparison.Ordinal));
        Assert.False(stage.Panel.NewsWasFound);
        Assert.False(stage.Preferences.HasKey(PP.CACHED_NEWS));
        Assert.Contains(log.Messages(LogSeverity.Message), m => m == "_www has been disposed");
    }

    [Fact]
    public void A_probe_without_an_answer_counts_as_connected_and_the_news_then_fails_on_its_own_time_out()
    {
        using var server = new MisbehavingServer(_ => new ServerReply.Silence());
        using var stage = new NewsStage(server.BaseUrl);
        using var log = new LogCapture();

        Assert.True(stage.Download());

        // One time-out belongs to the probe and one to the news request; a count of 1 would mean
        // that the silent probe had ended the download.
        Assert.Equal(2, log.Messages(LogSeverity.Warning).Count(m => m == "Webrequest Timeout."));
        Assert.Equal(NewsPanel.CONNECTION_FAILED, stage.Status);
        // The order shows the probe going first. The 1.2.3 is the app version that NewsStage
        // installs.
        Assert.Equal(["/", "/news/i/en/1.2.3"], server.Requests.Select(r => r.Path));
    }

    /// <summary>
    /// Unlike silence, which counts as connected, these definite failures end the download with
    /// false.
    /// </summary>
    public static TheoryData<string, ServerReply, string> ProbeFailures => new()
    {
        { "error status", ServerReply.Text(500, "down"), "NO INTERNET: HTTP/1.1 500 Internal Server Error" },
        { "dropped connection", new ServerReply.HangUp(), "NO INTERNET: " },
    };

    [Theory]
    [MemberData(nameof(ProbeFailures))]
    public void A_failed_probe_reports_no_connection_and_asks_for_no_news(string _, ServerReply probe, string logLine)
    {
        // Each path gets the probe's reply, so a news request made by mistake would still be
        // recorded and caught below.
        using var server = new MisbehavingServer(_ => probe);
        using var stage = new NewsStage(server.BaseUrl);
        using var log = new LogCapture();

        Assert.False(stage.Download());

        Assert.Contains(log.Messages(LogSeverity.Error), m => m.StartsWith(logLine, StringComparison.Ordinal));
        // The status keeps its retrieval text; CONNECTION_FAILED appears only when the probe has
        // passed and the news then fails.
        Assert.Equal(NewsPanel.NEWS_RETRIEVAL, stage.Status);
        Assert.All(server.Requests, r => Assert.Equal("/", r.Path));
    }

    [Fact]
    public void Without_a_network_the_callback_hears_false_at_once_and_no_request_is_made()
    {
        // The server holds a perfectly good document, so an empty request list proves that the
        // reachability check alone stopped the download.
        using var server = new MisbehavingServer(_ => ServerReply.Text(200, Document));
        using var stage = new NewsStage(server.BaseUrl, reachability: NetworkReachability.NotReachable);

        Assert.False(stage.Download());

        Assert.Empty(server.Requests);
        Assert.Equal(NewsPanel.NEWS_RETRIEVAL, stage.Status);
    }

    [Fact]
    public void A_gzip_document_is_asked_for_unpacked_cleaned_shown_and_cached_with_its_metadata_in_effect()
    {
        using var server = new MisbehavingServer(r => r.Path == "/" ? ServerReply.Text(200, "probe") : ServerReply.Gzip(Document));
        using var stage = new NewsStage(server.BaseUrl);

        Assert.True(stage.Download());

        // Index 0 is the probe and index 1 the news. Only the news request asks for gzip.
        var news = server.Requests[1];
        Assert.Equal("/news/i/en/1.2.3", news.Path);
        Assert.Equal("gzip", news.Headers["Accept-Encoding"]);
        Assert.False(server.Requests[0].Headers.ContainsKey("Accept-Encoding"));
        Assert.True(stage.Panel.NewsWasFound);
        // Both markers, the metadata line and the surrounding line feeds are gone, while the
        // markup in the text stays. The same cleaned text goes into the cache.
        Assert.Equal("<b>Hello</b> fighters", stage.Handles.Text.Text);
        Assert.Equal("<b>Hello</b> fighters", stage.Preferences.GetString(PP.CACHED_NEWS));
        Assert.Equal("n7", stage.Preferences.GetString(PP.PREV_NEWS_ID));
        Assert.Equal(4, stage.Panel.MetaData.kw_version);
        Assert.Equal(NewsPanel.NEWS_RETRIEVAL, stage.Status);
    }

    /// <summary>
    /// The last column is the text expected on screen: null means no news, while an empty string
    /// means news was announced without text. Leaving out new_news counts as announcing, so {}
    /// shows the text; false, broken JSON or a value of the wrong type does not.
    /// </summary>
    public static TheoryData<string, string, bool, string?> Documents => new()
    {
        { "without an end marker", "~~~START~~~\nJust this\n~~META_START~~{}~~META_END~~", false, "Just this" },
        { "metadata split over two lines", "~~~START~~~\nText\n~~META_START~~{\"new_news\":true,\n\"news_identifier\":\"x\"}~~META_END~~", false, null },
        { "metadata without new_news", "~~~START~~~\nFresh\n~~META_START~~{\"news_identifier\":\"x\"}~~META_END~~", false, "Fresh" },
        { "metadata that is not JSON", "~~~START~~~\nText\n~~META_START~~{new_news: yes~~META_END~~", false, null },
        { "metadata of the wrong types", "~~~START~~~\nText\n~~META_START~~{\"new_news\":\"yes\"}~~META_END~~", false, null },
        { "new_news false", "~~~START~~~\nOld\n~~META_START~~{\"new_news\":false}~~META_END~~", false, null },
        { "an empty announcement", "~~~START~~~\n~~META_START~~{}~~META_END~~\n~~~END~~~", false, "" },
        { "plain text, not gzip", "~~~START~~~\nPlain\n~~META_START~~{}~~META_END~~", true, "Plain" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_is_shown_only_when_its_metadata_announces_news_and_cached_only_when_not_empty(string _, string document, bool plain, string? shown)
    {
        using var server = new MisbehavingServer(r => r.Path == "/" ? ServerReply.Text(200, "probe")
            : plain ? ServerReply.Text(200, document) : ServerReply.Gzip(document));
        using var stage = new NewsStage(server.BaseUrl);
        using var log = new LogCapture();

        stage.Download();

        Assert.Equal(shown is not null, stage.Panel.NewsWasFound);
        if (shown is null)
        {
            Assert.Contains(log.Messages(LogSeverity.Message), m => m == "There's no new news to show");
            Assert.Equal("", stage.Handles.Text.Text);
        }
        else
        {
            Assert.Equal(shown, stage.Handles.Text.Text);
            Assert.True(stage.Handles.Text.SceneObject.ActiveSelf);
        }
        // False for both null and "": the empty announcement counts as found but leaves no cache
        // entry, whereas "Plain" is stored.
        Assert.Equal(shown is { Length: > 0 }, stage.Preferences.HasKey(PP.CACHED_NEWS));
    }

    /// <summary>
    /// The rows sit on both sides of the changes at 12 and 18 o'clock. The clock's zone is UTC+2,
    /// so reading UTC by mistake would show: 12:00 local is 10:00 UTC and would give the morning
    /// greeting.
    /// </summary>
    [Theory]
    [InlineData(11, 59, "Good morning!")]
    [InlineData(12, 0, "Good afternoon!")]
    [InlineData(17, 59, "Good afternoon!")]
    [InlineData(18, 0, "Good evening!")]
    [InlineData(0, 0, "Good morning!")]
    public void The_greeting_follows_the_local_hour_and_stays_for_the_minimum_time(int hour, int minute, string greeting)
    {
        using var server = new MisbehavingServer(_ => ServerReply.Text(500, "down"));
        using var stage = new NewsStage(server.BaseUrl, FixedClock.At(hour, minute));

        stage.Download();

        // The history gains an entry only when the text changes, so the entry after the greeting
        // marks the moment it was replaced. The difference of their times is how long it stayed,
        // in app time rather than real time.
        var first = stage.StatusHistory.FindIndex(s => s.Text == greeting);
        Assert.True(first >= 0, string.Join(" / ", stage.StatusHistory.Select(s => s.Text)));
        var next = stage.StatusHistory[first + 1];
        Assert.Equal(NewsPanel.NEWS_RETRIEVAL, next.Text);
        Assert.True(next.At - stage.StatusHistory[first].At > 1.0, $"the greeting stayed {next.At - stage.StatusHistory[first].At} s");
    }
}
