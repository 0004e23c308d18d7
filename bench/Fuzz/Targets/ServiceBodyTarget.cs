/*
 * Sends each input as one HTTP request to a services node that runs inside the fuzzing process.
 * The first input starts the node and its client through a Lazy, and later inputs reuse both, so
 * data the node has stored can carry over from one input to the next. The first byte selects the
 * route, and the rest becomes a JSON body or a header value. The node's log lines gather in a
 * shared queue, which Run empties before sending and quotes when the answer is a 5xx.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Korvo.Services;
using Korvo.Wire;

namespace Korvo.Fuzz;

/// <summary>
/// Request bodies and request headers sent to a services node (SQLite, loopback) over HTTP: every request
/// is answered, a bad one with a 4xx and never with a 5xx. The first byte picks the route.
/// </summary>
public sealed class ServiceBodyTarget : FuzzTarget
{
    /// <summary>
    /// The order is part of the input format: indexes 0 to 2 are posted with a body, 3 and 4 are
    /// fetched with headers, and the first bytes in Samples follow the same numbering.
    /// </summary>
    private static readonly string[] Routes = [ServiceRoutes.ANALYTICS_BATCHES, ServiceRoutes.AD_FILL, ServiceRoutes.SHORT_LINKS, ServiceRoutes.REMOTE_CONFIG, "/news/desktop/en/1.0"];
    private static readonly Lazy<(EmbeddedServices Node, HttpClient Http)> Node = new(start);
    // The node's last log lines: a 5xx names its cause there.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> Log = new();

    public override string Name => "service-bodies";
    public override int MaxInput => 96 * 1024;
    public override IReadOnlyList<string> Tokens =>
        ["{", "}", "[", "]", "\"", ":", ",", "null", "true", "0", "-1", "9223372036854775807", "1e400", "\"\\ud800\"", "\"\\u0000\"", "gzip", "W/\"", "*", ";q=0", ","];

    /// <summary>One sound request of each route, to start from.</summary>
    public static IEnumerable<byte[]> Samples()
    {
        var batch = new AnalyticsBatch("b-1", "app-1", null,
            [new AnalyticsEventRecord("screen_view", 1_766_000_000_000, "main", new Dictionary<string, JsonElement> { ["n"] = JsonSerializer.SerializeToElement(3) })],
            new Dictionary<string, string> { ["level"] = "1" });
        var fill = new AdFillRequest("banner-main", AdFormats.BANNER, ["boxing"], new Dictionary<string, string> { ["npa"] = "1" });
        var link = new ShortLinkRequest(new DynamicLinkComponents("https://korvo.app/?move=jab", "https://korvo.page.link",
            new AndroidLinkParameters("com.tarsel.korvo", 45, null), null, new CampaignParameters("ShareFromApp", "ourapp_jab", "inapp", null), new SocialTags("Jab", "A jab", null)));
        yield return [0, .. JsonSerializer.SerializeToUtf8Bytes(batch, WireJson.Options)];
        yield return [1, .. JsonSerializer.SerializeToUtf8Bytes(fill, WireJson.Options)];
        yield return [2, .. JsonSerializer.SerializeToUtf8Bytes(link, WireJson.Options)];
        // The last two samples hold bare header values, not JSON: an entity tag, then a list of
        // encodings.
        yield return [3, .. "\"abc\""u8];
        yield return [4, .. "gzip, deflate;q=0.5"u8];
    }

    public override void Run(byte[] input)
    {
        if (input.Length == 0) return;
        var (node, http) = Node.Value;
        // The remainder lets every byte value reach a route: 7 % 5 = 2 posts to the short links.
        var route = input[0] % Routes.Length;
        var rest = input.AsSpan(1);
        using var request = new HttpRequestMessage(route < 3 ? HttpMethod.Post : HttpMethod.Get, new Uri(node.BaseAddress, Routes[route]));
        if (route < 3)
        {
            request.Content = new ByteArrayContent(rest.ToArray());
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        else
        {
            // Header values travel as text on one line; what a client cannot send is no test of the node.
            foreach (var b in rest) if (b is < 0x20 or > 0x7e) return;
            var value = Encoding.ASCII.GetString(rest);
            // Adding without validation keeps the client from rejecting a malformed value, so the
            // node's own header parsing gets to see it.
            request.Headers.TryAddWithoutValidation(route == 3 ? "If-None-Match" : "Accept-Encoding", value);
            if (route == 4) request.Headers.TryAddWithoutValidation("If-None-Match", value);
        }
        // Clearing must come before the send, so that lines from earlier requests are not quoted
        // as the cause of this one's failure.
        Log.Clear();
        using var response = http.Send(request);
        if ((int)response.StatusCode >= 500)
            throw new FuzzFault($"{request.Method} {Routes[route]} answered {(int)response.StatusCode} {response.StatusCode}: {string.Join(" | ", Log)}");
    }

    private static (EmbeddedServices, HttpClient) start()
    {
        // The process id keeps fuzzing processes that run side by side out of each other's data.
        var data = Path.Combine(Path.GetTempPath(), $"korvo-fuzz-services-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        var node = EmbeddedServices.StartAsync(data, line =>
        {
            // The queue is trimmed to 20 lines on every write, so a long run does not grow it
            // without end.
            Log.Enqueue(line);
            while (Log.Count > 20) Log.TryDequeue(out _);
        }).GetAwaiter().GetResult();
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // The node is stopped before its folder is deleted, because files it still holds open can
        // make the delete fail. The wait is bounded to two seconds so that a stuck node cannot
        // hold up the exit, and a folder that will not go is left behind.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            node.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        };
        return (node, http);
    }
}
