using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Korvo.ServicesBench.Load;

/// <summary>
/// The smallest load balancer that behaves like a real one: round robin over the nodes, and a node that
/// refuses or drops the connection is left out for a few seconds while the request goes to the next.
/// Every request the services take is safe to send twice (reads; ad fills store nothing; links and
/// batches are stored by their own key), so a request cut off with its node is sent again.
/// </summary>
public sealed class LoopbackProxy : IAsyncDisposable
{
    private static readonly TimeSpan BENCHED = TimeSpan.FromSeconds(5);
    private static readonly string[] REQUEST_HEADERS = ["Content-Type", "If-None-Match", "Accept-Encoding", "Accept"];

    private readonly WebApplication _app;
    private readonly Uri[] _nodes;
    private readonly long[] _benchedUntil;
    private readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 256, AutomaticDecompression = System.Net.DecompressionMethods.None })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> REPORTED = new();
    private int _next;
    private long _resent;

    private LoopbackProxy(WebApplication app, Uri[] nodes)
    {
        _app = app;
        _nodes = nodes;
        _benchedUntil = new long[nodes.Length];
    }

    public Uri Address { get; private set; } = null!;

    /// <summary>Requests that went to a second node because the first failed them.</summary>
    public long Resent => Interlocked.Read(ref _resent);

    public static async Task<LoopbackProxy> StartAsync(IReadOnlyList<Uri> nodes)
    {
        var port = FreePort.Next();
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new LoopbackProxy(app, [.. nodes]) { Address = new Uri($"http://127.0.0.1:{port}") };
        app.Run(async context =>
        {
            try { await proxy.forwardAsync(context); }
            catch (Exception e)
            {
                // A fault of the proxy itself would pass for one of the services: it is shown, once.
                if (REPORTED.TryAdd(e.GetType().Name + e.Message, 0)) Console.WriteLine("  proxy failed: " + e);
                throw;
            }
        });
        await app.StartAsync();
        return proxy;
    }

    private async Task forwardAsync(HttpContext context)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        var bytes = body.ToArray();
        for (var attempt = 0; attempt < _nodes.Length; attempt++)
        {
            var index = pick();
            try
            {
                using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), new Uri(_nodes[index], context.Request.Path + context.Request.QueryString));
                if (bytes.Length > 0 || context.Request.ContentLength is not null) request.Content = new ByteArrayContent(bytes);
                foreach (var name in REQUEST_HEADERS)
                {
                    if (!context.Request.Headers.TryGetValue(name, out var values)) continue;
                    if (!request.Headers.TryAddWithoutValidation(name, (IEnumerable<string?>)values)) request.Content?.Headers.TryAddWithoutValidation(name, (IEnumerable<string?>)values);
                }
                using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, context.RequestAborted);
                context.Response.StatusCode = (int)answer.StatusCode;
                foreach (var header in answer.Headers.Concat(answer.Content.Headers))
                {
                    if (header.Key is "Transfer-Encoding" or "Connection" or "Content-Length") continue;
                    context.Response.Headers[header.Key] = header.Value.ToArray();
                }
                var content = await answer.Content.ReadAsByteArrayAsync(context.RequestAborted);
                if (content.Length > 0) await context.Response.Body.WriteAsync(content, context.RequestAborted);
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException && !context.RequestAborted.IsCancellationRequested)
            {
                if (e is not HttpRequestException) Console.WriteLine("  proxy: " + e.GetType().Name + " " + e.Message);
                Volatile.Write(ref _benchedUntil[index], Environment.TickCount64 + (long)BENCHED.TotalMilliseconds);
                Interlocked.Increment(ref _resent);
            }
        }
        context.Response.StatusCode = StatusCodes.Status502BadGateway;
    }

    /// <summary>The next node in turn that is not benched; when all are, the next in turn anyway.</summary>
    private int pick()
    {
        var now = Environment.TickCount64;
        for (var i = 0; i < _nodes.Length; i++)
        {
            var index = (int)((uint)Interlocked.Increment(ref _next) % (uint)_nodes.Length);
            if (Volatile.Read(ref _benchedUntil[index]) <= now) return index;
        }
        return (int)((uint)Interlocked.Increment(ref _next) % (uint)_nodes.Length);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _http.Dispose();
    }
}
