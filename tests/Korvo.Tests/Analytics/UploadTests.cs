/*
 * Calls AnalyticsUploader against the services' own collector, against an address where nobody
 * answers and against canned replies, then checks what still waits in the store. Events stop
 * waiting once the collector has accepted their batch or has itself refused it; the other answers
 * tried here keep them for a later attempt. A batch sent again keeps its id, which lets the
 * collector store it once. The last test leaves uploading to the platform, in the background and
 * on disposal.
 */
using Korvo.Core;
using Korvo.Services.Analytics;
using Korvo.Tests.Support;
using TarselAnalytics.Upload;

namespace Korvo.Tests.Analytics;

/// <summary>Recorded events reach the services' collector, once, and wait while it cannot be reached.</summary>
public sealed class UploadTests : AppTestBase
{
    /// <summary>
    /// Takes the repository from the services' container to see what really arrived. The run must
    /// have been started with services.
    /// </summary>
    private static AnalyticsRepository collector(AnalyticsHarness run) =>
        (AnalyticsRepository)run.Services!.Services.GetService(typeof(AnalyticsRepository))!;

    [Fact]
    public async Task Recorded_events_are_uploaded_once_with_the_user_properties()
    {
        await using var run = await AnalyticsHarness.StartAsync();
        var analytics = run.InitializedFirebase();
        analytics.CategoryVisit("Punches");
        analytics.FavoritedMove("jab");
        using var client = new HttpClient();
        var uploader = new AnalyticsUploader(run.Store, client, run.Services!.BaseAddress.ToString(), _ => { });

        Assert.True(await uploader.UploadPendingAsync());
        // With nothing left to send the uploader still reports success, and the single batch
        // counted below shows that this call sent none.
        Assert.True(await uploader.UploadPendingAsync());

        Assert.Equal(0, run.Store.WaitingCount());
        var (batches, events) = await collector(run).CountsAsync();
        Assert.Equal(1, batches);
        // Compared with the store's own count and not a fixed number, so events recorded besides
        // the two above do no harm.
        Assert.Equal(run.Store.Events().Count, events);
        Assert.All(run.Store.Events(), e => Assert.True(e.Uploaded));
    }

    [Fact]
    public async Task A_batch_whose_answer_was_lost_goes_again_under_its_id_and_is_stored_once()
    {
        await using var run = await AnalyticsHarness.StartAsync();
        var analytics = run.InitializedFirebase();
        analytics.FavoritedMove("jab");
        // The first upload reaches the collector, but the app never hears that it did.
        var batch = run.Store.NextBatch(500)!;
        using (var http = new HttpClient())
        {
            var answer = await http.PostAsync(run.Services!.BaseAddress + "v1/analytics/batches",
                System.Net.Http.Json.JsonContent.Create(batch, options: Korvo.Wire.WireJson.Options));
            Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
        }
        // Recorded after the first batch was formed, so it must travel in a second one and not
        // join the batch that is repeated.
        analytics.FavoritedMove("cross");

        using var client = new HttpClient();
        var uploader = new AnalyticsUploader(run.Store, client, run.Services!.BaseAddress.ToString(), _ => { });
        Assert.True(await uploader.UploadPendingAsync());

        var (batches, events) = await collector(run).CountsAsync();
        // Three deliveries make two stored batches: the one posted by hand, whose repeat is not
        // stored again, and the one with the later event.
        Assert.Equal(2, batches);
        Assert.Equal(run.Store.Events().Count, events);
    }

    [Fact]
    public async Task Without_the_collector_events_wait_and_the_failure_is_logged_once()
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        var analytics = run.InitializedFirebase();
        analytics.FavoritedMove("jab");
        var lines = new List<string>();
        using var client = new HttpClient();
        var uploader = new AnalyticsUploader(run.Store, client, AnalyticsHarness.NOWHERE, lines.Add);

        Assert.False(await uploader.UploadPendingAsync());
        // The second attempt fails like the first but adds no line, so a long time offline does
        // not fill the log.
        Assert.False(await uploader.UploadPendingAsync());

        Assert.True(run.Store.WaitingCount() > 0);
        Assert.Single(lines);
        Assert.StartsWith("Analytics upload failed: the collector cannot be reached", lines[0]);
    }

    /// <summary>Answers to every request with one canned status, type and body.</summary>
    private sealed class CannedHandler(System.Net.HttpStatusCode status, string type, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, System.Text.Encoding.UTF8, type) });
    }

    /// <summary>
    /// The status alone does not settle it. A 200 must come with a confirmation of this very batch,
    /// which a sign-in page, another batch's id or an empty object is not. A 400 or 413 without the
    /// collector's JSON error may come from something in between, so the events stay.
    /// </summary>
    [Theory]
    [InlineData(200, "text/html", "<html><body>Sign in to the Wi-Fi</body></html>")]
    [InlineData(200, "application/json", "{\"batchId\":\"another-batch-0001\",\"duplicate\":false,\"events\":1}")]
    [InlineData(200, "application/json", "{}")]
    [InlineData(400, "text/html", "<html><body>Bad Request</body></html>")]
    [InlineData(413, "text/plain", "")]
    public async Task An_answer_that_is_not_the_collectors_keeps_the_events(int status, string type, string body)
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        run.InitializedFirebase().FavoritedMove("jab");
        var waiting = run.Store.WaitingCount();
        var lines = new List<string>();
        using var client = new HttpClient(new CannedHandler((System.Net.HttpStatusCode)status, type, body));
        var uploader = new AnalyticsUploader(run.Store, client, AnalyticsHarness.NOWHERE, lines.Add);

        Assert.False(await uploader.UploadPendingAsync());
        Assert.False(await uploader.UploadPendingAsync());

        Assert.Equal(waiting, run.Store.WaitingCount());
        Assert.Single(lines);
        Assert.StartsWith("Analytics upload failed", lines[0]);
    }

    [Fact]
    public async Task A_batch_the_collector_itself_refuses_is_dropped_so_the_later_ones_can_go()
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        run.InitializedFirebase().FavoritedMove("jab");
        var lines = new List<string>();
        // Unlike the 400 in the table above, this one carries a JSON error, which marks it as the
        // collector's own verdict.
        using var client = new HttpClient(new CannedHandler(System.Net.HttpStatusCode.BadRequest, "application/json", "{\"error\":\"Event 1 has no name.\"}"));
        var uploader = new AnalyticsUploader(run.Store, client, AnalyticsHarness.NOWHERE, lines.Add);

        // True although the batch was refused: it would be refused again each time, so it is
        // dropped, and its reason goes to the log.
        Assert.True(await uploader.UploadPendingAsync());

        Assert.Equal(0, run.Store.WaitingCount());
        Assert.Contains(lines, line => line.Contains("Event 1 has no name.", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Uploads_run_in_the_background_and_the_last_ones_go_when_the_run_ends()
    {
        await using var run = await AnalyticsHarness.StartAsync(uploads: true);
        var analytics = run.InitializedFirebase();
        // Lets the background uploads empty the store first, so that only what is recorded after
        // this can still be waiting when the run ends.
        run.RunUntil(() => run.Store.WaitingCount() == 0);
        analytics.FavoritedMove("jab");
        var recorded = run.Store.Events().Count;

        // Disposal has to send what still waits; the collector's total is compared with the count
        // taken just before.
        await run.Platform.DisposeAsync();

        Assert.Equal((long)recorded, (await collector(run).CountsAsync()).Events);
    }
}
