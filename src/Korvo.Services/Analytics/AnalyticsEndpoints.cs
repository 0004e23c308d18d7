/*
 * Takes in event batches over one POST route and declares the tables that hold them. A request is
 * read within a size bound, checked by AnalyticsBatchReader and only then handed to
 * AnalyticsRepository, whose receipt becomes the answer.
 */
using Korvo.Services.Endpoints;
using Korvo.Services.Http;
using Korvo.Services.Storage;
using Korvo.Wire;

namespace Korvo.Services.Analytics;

/// <summary>The analytics collector: batches of events from the app, each stored once by its id.</summary>
public sealed class AnalyticsEndpoints : IEndpointGroup
{
    /// <summary>
    /// The primary keys carry the rules: a batch id can stand only once, events are numbered by seq
    /// within their batch, and an app instance has one row per user property. An event row refers
    /// to its batch row. The parameters column takes no null, so an event without parameters still
    /// needs a text there.
    /// </summary>
    public IEnumerable<Migration> Migrations =>
    [
        new("analytics", 1, "batches, events and user properties",
            "CREATE TABLE analytics_batches (batch_id TEXT PRIMARY KEY, app_instance_id TEXT NOT NULL, user_id TEXT, " +
            "received_ms BIGINT NOT NULL, event_count INTEGER NOT NULL);" +
            "CREATE TABLE analytics_events (batch_id TEXT NOT NULL REFERENCES analytics_batches (batch_id), seq INTEGER NOT NULL, " +
            "name TEXT NOT NULL, time_ms BIGINT NOT NULL, screen TEXT, parameters_json TEXT NOT NULL, PRIMARY KEY (batch_id, seq));" +
            "CREATE INDEX analytics_events_by_name_time ON analytics_events (name, time_ms);" +
            "CREATE TABLE analytics_user_properties (app_instance_id TEXT NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL, " +
            "updated_ms BIGINT NOT NULL, PRIMARY KEY (app_instance_id, name))"),
    ];

    public void AddServices(IServiceCollection services, ServicesOptions options) => services.AddSingleton<AnalyticsRepository>();

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(ServiceRoutes.ANALYTICS_BATCHES, async (HttpRequest request, AnalyticsRepository repository, CancellationToken cancel) =>
        {
            var (document, error) = await BoundedBody.ReadJsonAsync(request, WireLimits.MAX_BATCH_BYTES, cancel);
            if (error is not null) return error;
            using (document)
            {
                var batch = AnalyticsBatchReader.Read(document!.RootElement, out var problem);
                // Read sets the problem whenever it returns null.
                if (batch is null) return Problems.BadRequest(problem!);
                var receipt = await repository.StoreAsync(batch, cancel);
                // A batch marked as a duplicate gets 200 and a new one 201. Both are success
                // codes, so an app that sends a batch again after losing the answer is not told
                // that it failed.
                return Results.Json(receipt, WireJson.Options, statusCode: receipt.Duplicate ? StatusCodes.Status200OK : StatusCodes.Status201Created);
            }
        });
    }
}
