using Korvo.Services.Endpoints;
using Korvo.Services.Http;
using Korvo.Services.Storage;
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

    public static async Task<WebApplication> BuildAsync(ServicesOptions options, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MAX_REQUEST_BODY;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        builder.Logging.ClearProviders();
        if (options.Log is { } log) builder.Logging.AddProvider(new CallbackLoggerProvider(log));
        else builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.Log is null ? LogLevel.Information : LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var store = createStore(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        foreach (var group in EndpointGroups.All) group.AddServices(builder.Services, options);

        await MigrationRunner.ApplyAsync(store, EndpointGroups.All.SelectMany(g => g.Migrations), cancel).ConfigureAwait(false);

        var app = builder.Build();
        app.UseExceptionHandler(failed => failed.Run(context =>
            Problems.WriteAsync(context, StatusCodes.Status500InternalServerError, "The services failed to answer; try again later.")));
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
        foreach (var group in EndpointGroups.All) await group.InitializeAsync(app.Services, cancel).ConfigureAwait(false);
        return app;
    }

    /// <summary>The addresses the started node listens on (with the real port where 0 was asked).</summary>
    public static IReadOnlyList<Uri> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.Select(a => new Uri(a)).ToList() ?? [];

    private static IServiceStore createStore(ServicesOptions options) =>
        options.PostgresConnection is { Length: > 0 } connection
            ? new PostgresServiceStore(connection)
            : new SqliteServiceStore(Path.Combine(options.DataDir, ServicesOptions.SQLITE_FILE));
}
