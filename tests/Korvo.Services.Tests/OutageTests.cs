/*
 * Takes a node's PostgreSQL away in mid-run and gives it back, checking that callers get a 503 and
 * that no batch is lost or counted twice. The node reaches the database through a TcpRelay, so
 * cutting it breaks the connections while the database itself keeps running. The order matters:
 * one batch is stored first, five are refused during the cut, and the same five ids are sent again
 * after the join.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Korvo.Services.Analytics;
using Korvo.Services.Tests.Support;
using Korvo.Wire;
using Npgsql;

namespace Korvo.Services.Tests;

/// <summary>A node whose database goes away and comes back, through a relay that is cut and joined again.</summary>
public sealed class OutageTests
{
    private static StringContent batch(string id) => new(
        "{\"batchId\":\"" + id + "\",\"appInstanceId\":\"install-0001\",\"events\":[{\"name\":\"favorite\",\"timeMs\":1700000000000,\"parameters\":{}}]}",
        Encoding.UTF8, "application/json");

    [SkippableFact]
    public async Task A_database_that_goes_away_is_answered_503_logged_once_and_recovered_from_with_nothing_lost()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.POSTGRES);
        var direct = new NpgsqlConnectionStringBuilder(db.PostgresConnection);
        await using var relay = new TcpRelay(new IPEndPoint(IPAddress.Loopback, direct.Port));
        var log = new ConcurrentQueue<string>();
        // Only the node goes through the relay; db keeps the direct address, so the database can
        // be dropped afterwards whatever state the relay is in.
        var options = db.Options() with
        {
            PostgresConnection = new NpgsqlConnectionStringBuilder(db.PostgresConnection) { Port = relay.Port, Timeout = 2 }.ToString(),
            Log = log.Enqueue,
        };
        await using var node = await TestNode.StartAsync(options);
        Assert.Equal(HttpStatusCode.Created, (await node.Client.PostAsync(ServiceRoutes.ANALYTICS_BATCHES, batch("before-0001"))).StatusCode);

        relay.Cut();
        var refused = new List<HttpResponseMessage>();
        for (var i = 0; i < 5; i++) refused.Add(await node.Client.PostAsync(ServiceRoutes.ANALYTICS_BATCHES, batch($"during-{i:D4}")));
        refused.Add(await node.Client.GetAsync(ServiceRoutes.REMOTE_CONFIG));
        var landing = await node.Client.GetAsync(ServiceRoutes.LANDING);

        Assert.All(refused, answer =>
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
            Assert.NotNull(answer.Headers.RetryAfter);
        });
        var body = await refused[0].Content.ReadAsStringAsync();
        Assert.StartsWith("{\"error\":", body);
        Assert.Contains("database", body);
        Assert.DoesNotContain("Npgsql", body);
        Assert.Equal(HttpStatusCode.OK, landing.StatusCode);
        // Six requests were refused, five posts and one read, yet one line is expected: it marks
        // the change of state, not a failed request.
        Assert.Single(log, line => line.Contains("cannot be reached", StringComparison.Ordinal));

        relay.Join();
        var until = DateTime.UtcNow.AddSeconds(10);
        HttpStatusCode status;
        // Any answer but 503 ends the loop, so another failure code fails the check below at once
        // instead of after ten seconds.
        do
        {
            await Task.Delay(200);
            status = (await node.Client.PostAsync(ServiceRoutes.ANALYTICS_BATCHES, batch("during-0000"))).StatusCode;
        }
        while (status == HttpStatusCode.ServiceUnavailable && DateTime.UtcNow < until);
        Assert.Equal(HttpStatusCode.Created, status);
        for (var i = 1; i < 5; i++) Assert.Equal(HttpStatusCode.Created, (await node.Client.PostAsync(ServiceRoutes.ANALYTICS_BATCHES, batch($"during-{i:D4}"))).StatusCode);

        // One batch before the cut and five resent make 6, with one event in each; a batch stored
        // twice would give more, a lost one fewer.
        Assert.Equal((6L, 6L), await node.Get<AnalyticsRepository>().CountsAsync());
        Assert.Single(log, line => line.Contains("cannot be reached", StringComparison.Ordinal));
        until = DateTime.UtcNow.AddSeconds(5);
        while (!log.Any(line => line.Contains("reachable again", StringComparison.Ordinal)) && DateTime.UtcNow < until) await Task.Delay(100);
        Assert.Single(log, line => line.Contains("reachable again", StringComparison.Ordinal));
    }
}
