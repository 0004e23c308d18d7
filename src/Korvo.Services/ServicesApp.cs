using Korvo.Services.Endpoints;
using Korvo.Services.Http;
using Korvo.Services.Storage;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Korvo.Services;

/// <summary>
/// Builds one services node: Kestrel, the store with its schema brought up to date, every endpoint
/// group. A node keeps nothing in memory that another node needs, so any number can run behind a load
/// balancer over one PostgreSQL.
/// </summary>
public static class ServicesApp
{
    /// <summary>The largest body any request may carry; endpoints set tighter bounds of their own.</summary>
    public const long MAX_REQUEST_BODY = 1024 * 1024;

    /// <summary>A node ready to be started: its store open and its schema up to date.</summary>
    public static Task<WebApplication> BuildAsync(ServicesOptions options, CancellationToken cancel = default) =>
        prepareAsync(options, listen: false, cancel);

    /// <summary>
    /// A node built and listening. It listens while its store is still being opened, and requests that
    /// come meanwhile wait for it; a store that cannot be opened stops the node and throws, as
    /// <see cref="BuildAsync"/> does.
    /// </summary>
    public static Task<WebApplication> StartAsync(ServicesOptions options, CancellationToken cancel = default) =>
        prepareAsync(options, listen: true, cancel);

    private static async Task<WebApplication> prepareAsync(ServicesOptions options, bool listen, CancellationToken cancel)
    {
        // Opening the database, bringing its schema up to date and seeding it (native library, files, a
        // transaction per step) and building and starting the web host (configuration, container,
        // routes, sockets) share nothing, and in a fresh process both are mostly first-time
        // compilation: done side by side, the node answers sooner after its start.
        var storeReady = Task.Run(() => openStoreAsync(options, cancel), cancel);
        WebApplication? app = null;
        try
        {
            app = buildHost(options, storeReady);
            if (listen) await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            await discardAsync(storeReady).ConfigureAwait(false);
            throw;
        }
        try
        {
            await storeReady.ConfigureAwait(false);
        }
        catch
        {
            // Stopped before it is disposed: a request the node took meanwhile is answered by the gate's 503 rather
            // than failing inside a container being torn down.
            if (listen)
            {
                using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await app.StopAsync(grace.Token).ConfigureAwait(false);
            }
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return app;
    }

    /// <summary>
    /// A node on its own logs to the console. Kept apart so that a node inside the app, which logs through its
    /// callback, never loads the console logger's assembly.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void addConsoleLog(ILoggingBuilder logging) => logging.AddSimpleConsole(console => console.SingleLine = true);

    private static WebApplication buildHost(ServicesOptions options, Task<IServiceStore> storeReady)
    {
        var hostOptions = new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory };
        WebApplicationBuilder builder;
        if (options.Embedded)
        {
            // Inside the app the node's whole setting is its options: the bare host loads less of the web stack
            // (no configuration files, their watcher thread, host filtering or console logging), which the
            // app's memory shows.
            builder = WebApplication.CreateEmptyBuilder(hostOptions);
            builder.WebHost.UseKestrelCore();
            builder.Services.AddRoutingCore();
            builder.Services.AddLogging();
        }
        else builder = WebApplication.CreateSlimBuilder(hostOptions);
        if (options.Listener is { } listener)
        {
            // Kestrel asks its transport for a bound socket for the endpoint: it gets the one already listening.
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listener);
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen((System.Net.IPEndPoint)listener.LocalEndPoint!));
        }
        else builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MAX_REQUEST_BODY;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        builder.Logging.ClearProviders();
        if (options.Log is { } log) builder.Logging.AddProvider(new CallbackLoggerProvider(log));
        else addConsoleLog(builder.Logging);
        builder.Logging.SetMinimumLevel(options.Log is null ? LogLevel.Information : LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // Nothing resolves the store before it is open: requests pass the gate below first.
        builder.Services.AddSingleton(_ => storeReady.IsCompletedSuccessfully
            ? storeReady.Result
            : throw new InvalidOperationException("The services' store was asked for before it was open."));
        builder.Services.AddSingleton(options);
        foreach (var group in EndpointGroups.All) group.AddServices(builder.Services, options);

        var app = builder.Build();
        app.Use((context, next) => storeReady.IsCompletedSuccessfully ? next(context) : afterStoreAsync(storeReady, context, next));
        var outage = new StoreOutage(storeReady, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Korvo.Services.Storage"),
            app.Lifetime.ApplicationStopping);
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = context =>
            {
                var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
                if (error is not null && outage.Explains(error)) return outage.AnswerAsync(context, error);
                return Problems.WriteAsync(context, StatusCodes.Status500InternalServerError, "The services failed to answer; try again later.");
            },
            // An unreachable database is logged once by the outage, not once per request.
            SuppressDiagnosticsCallback = context => outage.Explains(context.Exception),
        });
        app.UseStatusCodePages(context =>
        {
            var response = context.HttpContext.Response;
            if (response.HasStarted || response.ContentLength > 0 || response.ContentType is not null) return Task.CompletedTask;
            return Problems.WriteAsync(context.HttpContext, response.StatusCode, response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "There is nothing at this address.",
                StatusCodes.Status405MethodNotAllowed => "This address does not take that method.",
                _ => "The request cannot be answered.",
            });
        });
        foreach (var group in EndpointGroups.All) group.Map(app);
        return app;
    }

    /// <summary>A request that came while the store was being opened: it goes on once the store is open.</summary>
    private static async Task afterStoreAsync(Task<IServiceStore> storeReady, HttpContext context, RequestDelegate next)
    {
        try
        {
            await storeReady.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The node is being stopped for it; the failure itself is reported by the start.
            await Problems.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "The services' database cannot be reached.").ConfigureAwait(false);
            return;
        }
        await next(context).ConfigureAwait(false);
    }

    private static async Task<IServiceStore> openStoreAsync(ServicesOptions options, CancellationToken cancel)
    {
        var store = createStore(options);
        try
        {
            await MigrationRunner.ApplyAsync(store, EndpointGroups.All.SelectMany(g => g.Migrations), cancel).ConfigureAwait(false);
            foreach (var group in EndpointGroups.All) await group.InitializeAsync(store, options, cancel).ConfigureAwait(false);
            return store;
        }
        catch
        {
            if (store is IAsyncDisposable disposable) await disposable.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>After a failed host build: the store, once open, is closed; its own failure is not the one to report.</summary>
    private static async Task discardAsync(Task<IServiceStore> storeReady)
    {
        try
        {
            if (await storeReady.ConfigureAwait(false) is IAsyncDisposable disposable) await disposable.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException or OperationCanceledException)
        {
        }
    }

    /// <summary>The addresses the started node listens on (with the real port where 0 was asked).</summary>
    public static IReadOnlyList<Uri> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.Select(a => new Uri(a)).ToList() ?? [];

    private static IServiceStore createStore(ServicesOptions options) =>
        options.PostgresConnection is { Length: > 0 } connection
            ? new PostgresServiceStore(connection)
            : new SqliteServiceStore(Path.Combine(options.DataDir, ServicesOptions.SQLITE_FILE));
}
