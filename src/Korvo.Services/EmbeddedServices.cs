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

    public static async Task<EmbeddedServices> StartAsync(string dataDir, Action<string>? log, CancellationToken cancel = default)
    {
        var app = await ServicesApp.StartAsync(new ServicesOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDir = dataDir,
            Log = log ?? (_ => { }),
            Embedded = true,
        }, cancel).ConfigureAwait(false);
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
