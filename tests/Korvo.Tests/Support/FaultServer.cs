/*
 * Runs two loopback servers: a real services node, and a front that the app talks to and that can
 * fail on demand. StartAsync brings up both; each request to the front goes through answerAsync,
 * which answers garbage, or waits, or goes straight on to forwardAsync, which replays the request
 * against the node. GoAsync and ComeBackAsync stop and rebuild the front alone, so the node keeps
 * running and keeps its data through an outage.
 */
using System.Text;
using Korvo.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Korvo.Tests.Support;

/// <summary>
/// The services as a failing network shows them to the app: a loopback server in front of a real node
/// that passes requests on, passes them on slowly, answers garbage, or is gone (its port refusing).
/// </summary>
public sealed class FaultServer : IAsyncDisposable
{
    public enum Fault
    {
        None,
        Slow,
        Garbage,
    }

    public static readonly TimeSpan SLOW = TimeSpan.FromSeconds(5);

    /// <summary>What a captive portal, a broken proxy or a wrong host sends back, in turn.</summary>
    private static readonly (string Type, string? Encoding, byte[] Body)[] GARBAGE =
    [
        ("text/html", null, Encoding.UTF8.GetBytes("<html><body><h1>Sign in to the Wi-Fi</h1></body></html>")),
        ("application/json", null, Encoding.UTF8.GetBytes("{\"values\":{\"show_banners\":")),
        ("application/json", null, Encoding.UTF8.GetBytes("{\"values\":[1,2,3],\"batchId\":7}")),
        ("application/json", "gzip", Encoding.UTF8.GetBytes("this is not gzip at all")),
        ("application/octet-stream", null, [0x00, 0xFF, 0xFE, 0x1F, 0x8B, 0x08, 0x00, 0x7B, 0x22]),
        ("text/plain", null, Encoding.UTF8.GetBytes("[KORVO_NEWS]\u0000\u0001broken")),
    ];

    private readonly WebApplication _node;
    private readonly Uri _nodeAddress;
    /// <summary>
    /// Decompression stays off so that a compressed body passes through as sent, still matching the
    /// Content-Encoding header copied with it.
    /// </summary>
    private readonly HttpClient _forward = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None });
    private readonly int _port;
    private WebApplication? _front;
    private int _garbageTurn;
    private long _requests;

    private FaultServer(WebApplication node, Uri nodeAddress, int port)
    {
        _node = node;
        _nodeAddress = nodeAddress;
        _port = port;
    }

    /// <summary>The address the app is given (no trailing slash).</summary>
    public string Address => $"http://127.0.0.1:{_port}";

    public Fault Mode { get; set; }

    /// <summary>Requests the front has taken (answered or not).</summary>
    public long Requests => Interlocked.Read(ref _requests);

    public static async Task<FaultServer> StartAsync(string dataDir, Fault mode = Fault.None)
    {
        // Port 0 lets the system choose the node's port, which is read back below from its
        // listening addresses.
        var node = await ServicesApp.StartAsync(new ServicesOptions { Urls = ["http://127.0.0.1:0"], DataDir = dataDir, Log = _ => { } });
        // The front needs a number fixed in advance, since Address must stay the same when it
        // comes back; a short-lived listener obtains a free one and releases it before the front
        // binds.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var server = new FaultServer(node, ServicesApp.ListeningAddresses(node)[0], port) { Mode = mode };
        await server.ComeBackAsync();
        return server;
    }

    /// <summary>The services' own repositories, to look at what they hold.</summary>
    public IServiceProvider NodeServices => _node.Services;

    /// <summary>The front stops listening: connections to its port are refused, those open are cut.</summary>
    public async Task GoAsync()
    {
        if (_front is null) return;
        // A token that is already cancelled makes StopAsync skip its wait for running requests, so
        // open connections are cut instead of drained.
        using var now = new CancellationTokenSource(TimeSpan.Zero);
        await _front.StopAsync(now.Token);
        await _front.DisposeAsync();
        _front = null;
    }

    /// <summary>The front listens again on the same port.</summary>
    public async Task ComeBackAsync()
    {
        // Calling this while the front is up does nothing, as does GoAsync while it is down. A
        // stopped WebApplication cannot be started again, hence the new one each time.
        if (_front is not null) return;
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(Address);
        builder.Logging.ClearProviders();
        var front = builder.Build();
        front.Run(answerAsync);
        await front.StartAsync();
        _front = front;
    }

    private async Task answerAsync(HttpContext context)
    {
        // Counted before the mode is looked at, so garbage answers and abandoned slow requests
        // count too.
        Interlocked.Increment(ref _requests);
        // Read once, so a change of Mode during a slow wait affects only later requests.
        var mode = Mode;
        if (mode == Fault.Garbage)
        {
            // The increment comes first, so the first answer is entry 1 (the cut-off JSON) and the
            // sixth is entry 0 (6 % 6). The cast to uint keeps the index from going negative once
            // the counter overflows.
            var (type, encoding, body) = GARBAGE[(int)((uint)Interlocked.Increment(ref _garbageTurn) % GARBAGE.Length)];
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = type;
            if (encoding is not null) context.Response.Headers.ContentEncoding = encoding;
            await context.Response.Body.WriteAsync(body, context.RequestAborted);
            return;
        }
        if (mode == Fault.Slow)
        {
            // If the client disconnects during the delay, the request is dropped here and the node
            // never sees it.
            try { await Task.Delay(SLOW, context.RequestAborted); }
            catch (OperationCanceledException) { return; }
        }
        await forwardAsync(context);
    }

    private async Task forwardAsync(HttpContext context)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), new Uri(_nodeAddress, context.Request.Path + context.Request.QueryString));
        if (body.Length > 0) request.Content = new ByteArrayContent(body.ToArray());
        foreach (var (name, values) in context.Request.Headers)
        {
            // These belong to the connection between app and front; HttpClient sets its own for
            // the one to the node.
            if (name is "Host" or "Content-Length" or "Transfer-Encoding" or "Connection") continue;
            // Request headers refuse content headers such as Content-Type, which then go to the
            // content; with an empty body there is none, and they are dropped.
            if (!request.Headers.TryAddWithoutValidation(name, (IEnumerable<string?>)values)) request.Content?.Headers.TryAddWithoutValidation(name, (IEnumerable<string?>)values);
        }
        try
        {
            using var answer = await _forward.SendAsync(request, context.RequestAborted);
            context.Response.StatusCode = (int)answer.StatusCode;
            foreach (var header in answer.Headers.Concat(answer.Content.Headers))
            {
                // The body is sent on in one piece after being read whole, so the node's framing
                // headers no longer apply.
                if (header.Key is "Transfer-Encoding" or "Connection" or "Content-Length") continue;
                context.Response.Headers[header.Key] = header.Value.ToArray();
            }
            var content = await answer.Content.ReadAsByteArrayAsync(context.RequestAborted);
            // Statuses such as 204 allow no body, so nothing is written for an empty one.
            if (content.Length > 0) await context.Response.Body.WriteAsync(content, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The app gave up waiting; nothing to answer.
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The front goes first, so that no new request arrives while the client and node it relies
        // on are shut down.
        await GoAsync();
        _forward.Dispose();
        await _node.StopAsync();
        await _node.DisposeAsync();
    }
}
