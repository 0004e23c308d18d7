/*
 * Covers remote configuration at two levels: the static RemoteConfig getters and fetch on top of
 * an AnalyticsHarness, and RemoteConfigClient alone with its cache in a temporary folder. A fetch
 * brings in a document, activation puts its values in use, and a later client on the same folder
 * plays the next start of the app. The failure tests supply damaged caches and unreadable,
 * oversized or throttled answers, and check that bad values reach neither the getters nor the
 * disk. Where cache age matters, the clock is moved by hand.
 */
using System.Net;
using Korvo.Ads;
using Korvo.Ads.Remote;
using Korvo.Core;
using Korvo.Engine.Logging;
using Korvo.Tests.Support;

namespace Korvo.Tests.Analytics;

/// <summary>Remote configuration: defaults, the fetch with its cache on disk, activation and what the log says.</summary>
public sealed class RemoteConfigTests : AppTestBase
{
    /// <summary>
    /// Leaves out other channels but keeps the order of the entries, so a test can compare a whole
    /// sequence of lines.
    /// </summary>
    private static string[] firebaseLines(LogCapture log) =>
        log.Entries.Where(e => e.Channel == "Firebase").Select(e => e.Message).ToArray();

    [Fact]
    public async Task A_failed_first_fetch_leaves_every_getter_on_its_default()
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        using var log = new LogCapture();

        await RemoteConfig.FetchDataASync();

        // These are the registered defaults and not mere empty values: KeywordsVersion is -2 here,
        // but 0 when no service is there at all.
        Assert.True(RemoteConfig.ShowBanners);
        Assert.True(RemoteConfig.ShowInterstitial);
        Assert.True(RemoteConfig.UseSmartBanners);
        Assert.False(RemoteConfig.UseAdaptiveBanners);
        Assert.False(RemoteConfig.UseUnifiedNativeAds);
        Assert.Equal(-2, RemoteConfig.KeywordsVersion);
        Assert.Equal("", RemoteConfig.Keywords);
        Assert.True(RemoteConfig.DelayRewarded);
        Assert.Equal("Share this move!", RemoteConfig.ShareDialogTitle);
        Assert.Equal("https://korvo.app/media/logo.png", RemoteConfig.ShareSocialMediaImageUrl);
        Assert.Equal(LastFetchStatus.Failure, run.Config.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, run.Config.Info.LastFetchFailureReason);
        // The line with the fetch failure's details is filtered out, which leaves four fixed lines
        // to compare exactly and in order.
        Assert.Equal(["RemoteConfig Defaults are set.", "Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"],
            firebaseLines(log).Where(l => !l.StartsWith("Remote configuration fetch failed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("fetchTimeMs")]
    [InlineData("activeFetchTimeMs")]
    [InlineData("throttleEndMs")]
    public void A_cache_with_a_time_out_of_range_starts_anew_with_a_warning(string field)
    {
        using var folder = new TempFolder();
        // The number is the largest signed 64-bit integer, far more milliseconds than a
        // DateTimeOffset can hold. The rest of the cache is well formed, so only the field under
        // test can cause the refusal.
        File.WriteAllText(Path.Combine(folder.Path, RemoteConfigClient.CACHE_FILE),
            "{\"" + field + "\":9223372036854775807,\"active\":{\"a\":1},\"status\":1,\"reason\":0}");
        var warnings = new List<string>();
        using var http = new HttpClient();

        // Nothing is fetched in this test; the cache is read, and the warning given, in the
        // constructor.
        var client = new RemoteConfigClient(http, "http://127.0.0.1:9", folder.Path, warn: warnings.Add);

        Assert.Equal(LastFetchStatus.NoFetchYet, client.Info.LastFetchStatus);
        // One bad time discards the whole cache, so the value "a" stored beside it is gone as
        // well.
        Assert.Equal(ValueSource.StaticValue, client.GetValue("a").Source);
        Assert.Contains("out of range", Assert.Single(warnings));
    }

    /// <summary>
    /// Each document looks like a normal answer apart from its one fault. In the second, 0xC8 opens
    /// a two-byte UTF-8 sequence, but a quotation mark follows where the second byte belongs.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableTexts => new()
    {
        { "a lone surrogate escape", "{\"values\":{\"keywords\":\"box\\ud800\",\"\\udc00\":1,\"show_banners\":false}}"u8.ToArray() },
        { "bytes that are no UTF-8", [.. "{\"values\":{\"keywords\":\"box"u8, 0xC8, .. "\",\"show_banners\":false}}"u8] },
        // The lookup of "values" goes from the last name back and unescapes each it meets.
        { "a lone surrogate escape in a name after the values", "{\"values\":{\"keywords\":\"box\"},\"\\udc00s\":1}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public async Task A_fetched_text_that_cannot_be_read_never_reaches_a_getter_nor_the_next_start(string fault, byte[] document)
    {
        // The text only labels the case in the test's name.
        _ = fault;
        using var folder = new TempFolder();
        using var server = new MisbehavingServer(_ => new ServerReply.Answer(200, document, ("Content-Type", "application/json")));
        using var http = new HttpClient();
        var client = new RemoteConfigClient(http, server.BaseUrl, folder.Path, warn: _ => { });

        // The fetch may either throw this exception or finish, as the test judges only what can be
        // read afterwards. An exception of another type still fails it.
        try { await client.FetchAsync(TimeSpan.Zero); }
        catch (RemoteConfigException) { }
        await client.ActivateAsync();

        Assert.Equal("", client.GetValue("keywords").StringValue);
        Assert.Equal(0, client.GetValue("keywords").LongValue);
        var warnings = new List<string>();
        // A second client on the same folder reads what the first one left. No warning means that
        // its cache, if there is one, could be read, so the bad text was not saved.
        var next = new RemoteConfigClient(http, server.BaseUrl, folder.Path, warn: warnings.Add);
        Assert.Equal("", next.GetValue("keywords").StringValue);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_oversized_answer_is_refused_with_a_warning_and_the_values_in_use_stay(bool announced)
    {
        using var folder = new TempFolder();
        // Past the bound by a little, in one piece with its length said, or streamed without one and never ending.
        var oversized = System.Text.Encoding.UTF8.GetBytes("{\"values\":{\"keywords\":\"" + new string('x', RemoteConfigClient.MAX_DOCUMENT_BYTES) + "\"}}");
        // The server's lambda reads this variable at each request, so assigning a new reply
        // further down changes the next answer without a new server.
        ServerReply reply = ServerReply.Text(200, "{\"values\":{\"keywords\":\"box\"}}", ("Content-Type", "application/json"));
        using var server = new MisbehavingServer(_ => reply);
        // A client that waits for the whole body would wait for the time-out: a short one, so that it fails soon.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        var warnings = new List<string>();
        var client = new RemoteConfigClient(http, server.BaseUrl, folder.Path, warn: warnings.Add);
        await client.FetchAsync(TimeSpan.Zero);
        await client.ActivateAsync();
        Assert.Equal("box", client.GetValue("keywords").StringValue);

        // The JSON around the MAX_DOCUMENT_BYTES letters adds 26 bytes, so the document is over
        // the bound by just that much.
        reply = announced ? new ServerReply.Answer(200, oversized, ("Content-Type", "application/json")) : new ServerReply.EndlessBody(oversized);
        var failure = await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));

        Assert.Equal(FetchFailureReason.Error, failure.Reason);
        Assert.Equal(LastFetchStatus.Failure, client.Info.LastFetchStatus);
        Assert.Contains(warnings, w => w.Contains($"larger than {RemoteConfigClient.MAX_DOCUMENT_BYTES} bytes", StringComparison.Ordinal));
        // Activating after a refused fetch must change nothing: "box" stays in use here, and the
        // new client below finds it on disk too.
        await client.ActivateAsync();
        Assert.Equal("box", client.GetValue("keywords").StringValue);
        Assert.Equal("box", new RemoteConfigClient(http, server.BaseUrl, folder.Path).GetValue("keywords").StringValue);
    }

    [Fact]
    public async Task The_defaults_are_registered_once_however_often_it_fetches()
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        using var log = new LogCapture();

        await RemoteConfig.FetchDataASync();
        await RemoteConfig.FetchDataASync();

        // Passes if exactly one line equals this text; other lines may stand around it.
        Assert.Single(firebaseLines(log), "RemoteConfig Defaults are set.");
        Assert.Equal(2, firebaseLines(log).Count(l => l == "Fetching data..."));
    }

    [Fact]
    public void Without_a_service_the_getters_give_empty_values()
    {
        // No harness is started here, so not even the defaults apply: ShowBanners is false where
        // its default is true.
        Assert.False(RemoteConfig.ShowBanners);
        Assert.Equal(0, RemoteConfig.KeywordsVersion);
        Assert.Equal("", RemoteConfig.ShareSubject);
    }

    [Fact]
    public async Task Fetched_values_are_activated_and_kept_on_disk_for_the_next_start()
    {
        // Both runs share this folder. The second harness is declared inside the try block, so it
        // is disposed before the finally block deletes the folder beneath it.
        var folder = new TempFolder();
        try
        {
            await using (var run = await AnalyticsHarness.StartAsync(folder: folder.Path))
            {
                await setRemote(run, """{"show_banners":false,"kw_version":7,"share_title":"Share it!"}""");
                using var log = new LogCapture();

                await RemoteConfig.FetchDataASync();

                Assert.False(RemoteConfig.ShowBanners);
                Assert.Equal(7, RemoteConfig.KeywordsVersion);
                Assert.Equal("Share it!", RemoteConfig.ShareDialogTitle);
                // The document does not set this value, so its default stands beside the fetched
                // ones.
                Assert.True(RemoteConfig.ShowInterstitial);
                Assert.Contains(firebaseLines(log), l => l.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
                Assert.Contains("Using values - Show Banners: False, Show Interstitials: True, Use Smart Banners: True, Use Adaptive Banners: False, Use Unified Native Ads: False", firebaseLines(log));
            }
            // Clears what the first run left in the static classes, so that the values below have
            // to come from the folder.
            AppStatics.ResetForTests();
            // The next start, offline: the values activated before are read before any fetch.
            await using var again = await AnalyticsHarness.StartAsync(withServices: false, folder: folder.Path);
            Assert.False(RemoteConfig.ShowBanners);
            Assert.Equal("Share it!", RemoteConfig.ShareDialogTitle);
        }
        finally
        {
            folder.Dispose();
        }
    }

    [Fact]
    public async Task A_fetch_within_twelve_hours_is_served_from_the_cache_and_a_later_one_asks_with_the_tag()
    {
        var time = new ManualTime(DateTimeOffset.Parse("2026-06-01T08:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        var counter = new CountingHandler();
        await using var run = await AnalyticsHarness.StartAsync(handler: counter, time: time);

        await RemoteConfig.FetchDataASync();
        // The second fetch comes 11.9 hours after the first and sends no request. Another 0.2
        // hours make 12.1, so the third one asks the server and gets 304.
        time.Advance(TimeSpan.FromHours(11.9));
        await RemoteConfig.FetchDataASync();
        Assert.Equal([HttpStatusCode.OK], counter.Answers);

        time.Advance(TimeSpan.FromHours(0.2));
        await RemoteConfig.FetchDataASync();

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.NotModified], counter.Answers);
        // An answer of "not modified" counts as a full success: the fetch time moves to now, which
        // starts a new cache period.
        Assert.Equal(time.GetUtcNow(), run.Config.Info.FetchTime);
        Assert.Equal(LastFetchStatus.Success, run.Config.Info.LastFetchStatus);
    }

    [Fact]
    public async Task A_throttled_fetch_is_logged_with_its_end_and_the_next_one_asks_nothing()
    {
        var time = new ManualTime(DateTimeOffset.Parse("2026-06-01T08:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        var throttling = new CountingHandler { Throttle = TimeSpan.FromMinutes(30) };
        await using var run = await AnalyticsHarness.StartAsync(handler: throttling, time: time);
        using var log = new LogCapture();

        await RemoteConfig.FetchDataASync();
        // The clock has not moved from 08:00, so this call falls within the thirty minutes of
        // throttling. It sends no request but logs the same end time, 08:30, again.
        await RemoteConfig.FetchDataASync();

        Assert.Single(throttling.Answers);
        Assert.Equal(FetchFailureReason.Throttled, run.Config.Info.LastFetchFailureReason);
        Assert.Equal(time.GetUtcNow().AddMinutes(30), run.Config.Info.ThrottledEndTime);
        Assert.Equal(2, firebaseLines(log).Count(l => l == "Fetch throttled until 2026-06-01 08:30:00Z"));
        Assert.True(RemoteConfig.ShowBanners);
    }

    /// <summary>
    /// Puts the values straight into the services' repository, so it works only for a run started
    /// with services. Each value is cloned because a JsonElement becomes unusable once its document
    /// is disposed, which happens when this method ends.
    /// </summary>
    private static async Task setRemote(AnalyticsHarness run, string json)
    {
        using var document = System.Text.Json.JsonDocument.Parse(json);
        var values = document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
        var repository = (Korvo.Services.RemoteConfig.RemoteConfigRepository)run.Services!.Services.GetService(typeof(Korvo.Services.RemoteConfig.RemoteConfigRepository))!;
        await repository.SetAsync(values);
    }
}
