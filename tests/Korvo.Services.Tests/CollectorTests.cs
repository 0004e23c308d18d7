/*
 * Posts batches of analytics events to running nodes and checks the status, the reason in the
 * answer and the counts the repository then reports. The batch helper writes a valid JSON body,
 * which tests send as it is or damage in one place, and post sends it with a chosen content type.
 * Storing once is checked against each listed database provider, with one node and with two nodes
 * sharing a database. The refusals run on SQLite and mostly also check that nothing was stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Korvo.Services.Analytics;
using Korvo.Services.Tests.Support;
using Korvo.Wire;

namespace Korvo.Services.Tests;

/// <summary>The analytics collector on a real node, against SQLite and PostgreSQL.</summary>
public sealed class CollectorTests
{
    /// <summary>
    /// Builds the JSON by hand so that a test can put in faults a serializer would not write. The
    /// events lie one millisecond apart, and extraEvent follows them, so it must bring its own
    /// leading comma and needs at least one event before it. With events at 1, the extra event has
    /// index 1, which is why the refusals below name events[1].
    /// </summary>
    private static string batch(string id, int events = 2, string extraEvent = "") =>
        "{\"batchId\":\"" + id + "\",\"appInstanceId\":\"install-0001\",\"userId\":\"user-1\",\"events\":[" +
        string.Join(",", Enumerable.Range(0, events).Select(i =>
            "{\"name\":\"favorite\",\"timeMs\":" + (1_700_000_000_000L + i) + ",\"screen\":\"Main\",\"parameters\":{\"m_id\":\"jab\",\"n\":" + i + "}}")) +
        extraEvent + "],\"userProperties\":{\"sfx\":\"True\"}}";

    private static Task<HttpResponseMessage> post(HttpClient client, string body, string type = "application/json") =>
        client.PostAsync(ServiceRoutes.ANALYTICS_BATCHES, new StringContent(body, Encoding.UTF8, type));

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Providers), MemberType = typeof(TestDatabase))]
    public async Task A_batch_sent_twice_is_stored_once(string provider)
    {
        await using var db = await TestDatabase.CreateAsync(provider);
        await using var node = await TestNode.StartAsync(db.Options());

        var first = await post(node.Client, batch("batch-0001", events: 3));
        var again = await post(node.Client, batch("batch-0001", events: 3));

        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        // The status tells the two apart: 201 for a batch that was stored, 200 for one already
        // known. A client that retries therefore sees success both times.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Contains("\"duplicate\":true", await again.Content.ReadAsStringAsync());
        // The pair counts batches, then events. Had the repeat been stored as well, it would read
        // 2 and 6.
        Assert.Equal((1L, 3L), await node.Get<AnalyticsRepository>().CountsAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Providers), MemberType = typeof(TestDatabase))]
    public async Task The_same_batches_through_two_nodes_over_one_database_are_stored_once(string provider)
    {
        await using var db = await TestDatabase.CreateAsync(provider);
        await using var a = await TestNode.StartAsync(db.Options());
        await using var b = await TestNode.StartAsync(db.Options());

        // Every batch goes to both nodes at the same moment, as a client retrying through a balancer might.
        var sends = Enumerable.Range(0, 20).SelectMany(i => new[]
        {
            post(a.Client, batch($"shared-{i:0000}")),
            post(b.Client, batch($"shared-{i:0000}")),
        }).ToList();
        // ToList has already started all the posts, so they overlap. This line just waits for
        // their answers.
        var answers = await Task.WhenAll(sends);

        Assert.All(answers, r => Assert.True(r.IsSuccessStatusCode, r.StatusCode.ToString()));
        // 20 ids through two nodes make 40 answers, of which exactly one per id may be Created,
        // whichever node wins. With two events in a batch, the store must end with 20 batches and
        // 40 events.
        Assert.Equal(20, answers.Count(r => r.StatusCode == HttpStatusCode.Created));
        Assert.Equal((20L, 40L), await a.Get<AnalyticsRepository>().CountsAsync());
    }

    /// <summary>
    /// Each row holds a label, the body, the expected status and a piece of the expected reason.
    /// Rows that use Replace depend on the exact text batch writes: if that text changes, Replace
    /// finds nothing and the body stays valid. The bounds are overstepped by one: 501 events
    /// against 500, 101 characters against 100, 26 parameters against 25. The deeply nested row has
    /// balanced brackets and is refused for its depth alone.
    /// </summary>
    public static readonly TheoryData<string, string, HttpStatusCode, string> Refused = new()
    {
        { "not JSON", "{\"batchId\":", HttpStatusCode.BadRequest, "not valid JSON" },
        { "an array", "[1,2]", HttpStatusCode.BadRequest, "must be a JSON object" },
        { "no id", batch("batch-0001").Replace("\"batchId\":\"batch-0001\",", ""), HttpStatusCode.BadRequest, "'batchId' must be" },
        { "a short id", batch("b1"), HttpStatusCode.BadRequest, "'batchId' must be" },
        { "an id with a quote", batch("batch'0001"), HttpStatusCode.BadRequest, "'batchId' must be" },
        { "no events", batch("batch-0001", events: 0), HttpStatusCode.BadRequest, "'events' must hold 1 to 500 events" },
        { "too many events", batch("batch-0001", events: 501), HttpStatusCode.BadRequest, "'events' must hold 1 to 500 events" },
        { "time as text", batch("batch-0001", 1, ",{\"name\":\"x\",\"timeMs\":\"soon\"}"), HttpStatusCode.BadRequest, "events[1].timeMs" },
        { "a name with a blank", batch("batch-0001", 1, ",{\"name\":\"a b\",\"timeMs\":5}"), HttpStatusCode.BadRequest, "events[1].name" },
        { "a parameter object", batch("batch-0001", 1, ",{\"name\":\"x\",\"timeMs\":5,\"parameters\":{\"p\":{}}}"), HttpStatusCode.BadRequest, "events[1].parameters.p must be a text or a number" },
        { "a long text", batch("batch-0001", 1, ",{\"name\":\"x\",\"timeMs\":5,\"parameters\":{\"p\":\"" + new string('a', 101) + "\"}}"), HttpStatusCode.BadRequest, "longer than 100" },
        { "too many parameters", batch("batch-0001", 1, ",{\"name\":\"x\",\"timeMs\":5,\"parameters\":{" + string.Join(",", Enumerable.Range(0, 26).Select(i => $"\"p{i}\":1")) + "}}"), HttpStatusCode.BadRequest, "more than 25" },
        { "a user property number", batch("batch-0001").Replace("\"sfx\":\"True\"", "\"sfx\":1"), HttpStatusCode.BadRequest, "user property sfx must be a text" },
        { "a lone surrogate escape", batch("batch-0001").Replace("install-0001", "install-\\ud800"), HttpStatusCode.BadRequest, "not valid Unicode" },
        { "too deep", new string('[', 100) + new string(']', 100), HttpStatusCode.BadRequest, "not valid JSON" },
        { "over the size bound", batch("batch-0001", 1, ",{\"name\":\"x\",\"timeMs\":5,\"screen\":\"" + new string('s', WireLimits.MAX_BATCH_BYTES) + "\"}"), HttpStatusCode.RequestEntityTooLarge, "larger than" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task A_faulty_batch_is_refused_with_a_reason_and_nothing_is_stored(string fault, string body, HttpStatusCode status, string reason)
    {
        // The label just names the case in the test output. The discard counts as a use, so the
        // analyzer does not report an unused theory parameter.
        _ = fault;
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());

        var answer = await post(node.Client, body);

        Assert.Equal(status, answer.StatusCode);
        var error = await answer.Content.ReadFromJsonAsync<ErrorBody>(WireJson.Options);
        Assert.Contains(reason, error!.Error);
        // Several faulty bodies hold a sound event before the bad one, so zero events here shows
        // that a batch is refused whole and not stored up to its fault.
        Assert.Equal((0L, 0L), await node.Get<AnalyticsRepository>().CountsAsync());
    }

    [SkippableFact]
    public async Task A_body_of_another_type_is_refused()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());

        // The body is a valid batch, so the content type alone must bring about the refusal.
        var answer = await post(node.Client, batch("batch-0001"), "text/plain");

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, answer.StatusCode);
        Assert.Equal((0L, 0L), await node.Get<AnalyticsRepository>().CountsAsync());
    }

    [SkippableFact]
    public async Task A_refused_batch_may_come_again_once_mended()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());

        // Both sends carry the same id. Had the refused one been remembered, the second would be
        // answered as a duplicate with 200 instead of 201.
        var broken = await post(node.Client, batch("batch-0001", 1, ",{\"name\":\"x\",\"timeMs\":-1}"));
        var mended = await post(node.Client, batch("batch-0001", 1));

        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
        Assert.Equal(HttpStatusCode.Created, mended.StatusCode);
    }
}
