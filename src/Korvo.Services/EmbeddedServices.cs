using System.Net;
using System.Net.Sockets;

namespace Korvo.Services;

/// <summary>
/// A services node inside another process (the app's default): SQLite in the given data folder, a free
/// port on the loopback interface, warnings handed to the host's log.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedServices(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The node's own services (its repositories), for the host that wants to look inside.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>The node's address, for example http://127.0.0.1:41234 (no trailing slash).</summary>
    public Uri BaseAddress { get; }

    public static Task<EmbeddedServices> StartAsync(string dataDir, Action<string>? log, CancellationToken cancel = default) =>
        startAsync(new ServicesOptions { Urls = ["http://127.0.0.1:0"] }, dataDir, log, cancel);

    /// <summary>
    /// Starts a node on a socket from <see cref="ListenOnLoopback"/>: its address is known before the start, and
    /// requests sent meanwhile wait for it. The node owns the socket from here on.
    /// </summary>
    public static Task<EmbeddedServices> StartAsync(string dataDir, Socket listener, Action<string>? log, CancellationToken cancel = default) =>
        startAsync(new ServicesOptions { Listener = listener }, dataDir, log, cancel);

    /// <summary>A socket bound to a free loopback port and listening, for <see cref="StartAsync(string, Socket, Action{string}?, CancellationToken)"/>.</summary>
    public static Socket ListenOnLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static async Task<EmbeddedServices> startAsync(ServicesOptions where, string dataDir, Action<string>? log, CancellationToken cancel)
    {
        WebApplication app;
        try
        {
            app = await ServicesApp.StartAsync(where with
            {
                DataDir = dataDir,
                Log = log ?? (_ => { }),
                Embedded = true,
            }, cancel).ConfigureAwait(false);
        }
        catch
        {
            // Connections waiting in the backlog of a socket given to the node are refused, not left hanging.
            where.Listener?.Dispose();
            throw;
        }
        var address = ServicesApp.ListeningAddresses(app)[0];
        return new EmbeddedServices(app, new Uri(address.GetLeftPart(UriPartial.Authority)));
    }

    /// <summary>Stops listening, letting requests in flight finish for a moment.</summary>
    public async Task StopAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(grace.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
