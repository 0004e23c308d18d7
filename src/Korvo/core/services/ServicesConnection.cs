using System.Net;
using System.Net.Sockets;
using Korvo.Services;

namespace Korvo.Core.Services;

/// <summary>
/// The app's way to the maker's services for one run: which host, the hosts it stands for, and the
/// one HTTP client that the app's own requests share. Disposing it stops embedded services.
/// </summary>
public sealed class ServicesConnection : IDisposable
{
    /// <summary>The host settings that point at the services (unless the command line set them one by one).</summary>
    public static readonly string[] SERVICE_HOSTS =
    [
        HostSettings.Keys.ServicesHost,
        HostSettings.Keys.NewsHost,
        HostSettings.Keys.ConnectivityProbe,
        HostSettings.Keys.AdConfigService,
    ];

    public static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(10);

    private readonly EmbeddedServices? _embedded;
    private readonly EarlyServices? _early;
    private readonly Socket? _refusing;
    private bool _disposed;

    private ServicesConnection(ServicesMode mode, string baseAddress, EmbeddedServices? embedded, Socket? refusing, EarlyServices? early = null)
    {
        Mode = mode;
        BaseAddress = baseAddress;
        _embedded = embedded;
        _early = early;
        _refusing = refusing;
        HttpMessageHandler handler = mode == ServicesMode.Offline ? new OfflineHandler() : new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(5),
        };
        Http = new HttpClient(new UserAgentHandler(handler, UserAgent))
        {
            Timeout = REQUEST_TIMEOUT,
        };
    }

    /// <summary>What the app's requests say they come from.</summary>
    public static string UserAgent => "Korvo/" + KorvoApp.ApplicationVersion;

    public ServicesMode Mode { get; }

    /// <summary>The services' base address without a trailing slash; offline, an address where nothing answers.</summary>
    public string BaseAddress { get; }

    public bool IsOffline => Mode == ServicesMode.Offline;

    /// <summary>
    /// The embedded node's own services (its settings and repositories), once it has started (this waits for a node
    /// started beside the window); null for a deployed host or offline.
    /// </summary>
    public IServiceProvider? EmbeddedNode => _embedded?.Services ?? _early?.Starting.GetAwaiter().GetResult().Services;

    /// <summary>
    /// Calls <paramref name="report"/> (on a worker thread) when embedded services started beside the window turn out
    /// unable to start; requests to them fail from then on. Connections opened otherwise have started or failed already.
    /// </summary>
    public void OnStartFailure(Action<StartException> report)
    {
        _early?.Starting.ContinueWith(static (start, state) => ((Action<StartException>)state!)(cannotStart(start.Exception!.GetBaseException())),
            report, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static StartException cannotStart(Exception e) =>
        new($"The services inside the app cannot start: {e.Message} (--offline or --services URL runs without them)");

    /// <summary>The client of the app's own requests to the services (remote configuration, analytics uploads).</summary>
    public HttpClient Http { get; }

    /// <summary>
    /// Opens the connection the options ask for: the embedded services (started now, SQLite under
    /// <paramref name="dataFolder"/>), a deployed host, or none.
    /// </summary>
    /// <exception cref="StartException">The embedded services cannot start, or the address is unusable.</exception>
    /// <param name="early">
    /// The embedded services if they were started before (for this data folder); taken over here without waiting for
    /// their start, whose failure <see cref="OnStartFailure"/> reports.
    /// </param>
    public static ServicesConnection Open(StartOptions options, string dataFolder, Action<string> log, EarlyServices? early = null)
    {
        if (options.Offline)
        {
            // A socket bound but never listening: connections to its port are refused at once, and no
            // other program can take the port while the app runs.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            return new ServicesConnection(ServicesMode.Offline, $"http://127.0.0.1:{port}", null, socket);
        }
        // The command line has checked the address.
        if (options.ServicesUrl is { } url) return new ServicesConnection(ServicesMode.Remote, url, null, null);
        try
        {
            if (early is not null && early.DataFolder == dataFolder)
            {
                var address = early.BaseAddress;
                early.LogTo(log);
                early.Taken();
                return new ServicesConnection(ServicesMode.Embedded, address, null, null, early);
            }
            var embedded = EmbeddedServices.StartAsync(Path.Combine(dataFolder, "services"), log).GetAwaiter().GetResult();
            return new ServicesConnection(ServicesMode.Embedded, embedded.BaseAddress.ToString().TrimEnd('/'), embedded, null);
        }
        catch (Exception e) when (e is IOException or System.Data.Common.DbException or InvalidOperationException or InvalidDataException or UnauthorizedAccessException or SocketException)
        {
            throw cannotStart(e);
        }
    }

    /// <summary>The host settings with every services host pointing here, except those set on the command line.</summary>
    public HostSettings Compose(HostSettings hosts, IEnumerable<string> setOnCommandLine)
    {
        var kept = new HashSet<string>(setOnCommandLine, StringComparer.Ordinal);
        foreach (var name in SERVICE_HOSTS)
        {
            if (!kept.Contains(name)) hosts = hosts.WithOverride(name, BaseAddress);
        }
        // Short links are made and answered by these services too, under their link path.
        if (!kept.Contains(HostSettings.Keys.DynamicLinkDomain))
            hosts = hosts.WithOverride(HostSettings.Keys.DynamicLinkDomain, BaseAddress.TrimEnd('/') + Korvo.Wire.ServiceRoutes.SHORT_LINK_PREFIX);
        return hosts;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Http.Dispose();
        _refusing?.Dispose();
        _early?.Stop();
        if (_embedded is not null)
        {
            try
            {
                _embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                // Requests still open when the grace time ran out; the process is leaving anyway.
            }
        }
    }

    /// <summary>Refuses every request: the offline mode's network.</summary>
    private sealed class OfflineHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(new HttpRequestException($"Offline: {request.RequestUri?.GetLeftPart(UriPartial.Authority)} is not reached."));
    }
}
