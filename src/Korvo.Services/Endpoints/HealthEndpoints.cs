/*
 * Answers the health route by reading the schema versions through the store, so an "ok" proves a
 * database round trip and not merely a running process.
 */
using System.Data.Common;
using Korvo.Services.Http;
using Korvo.Services.Storage;
using Korvo.Wire;

namespace Korvo.Services.Endpoints;

/// <summary>Whether this node can answer: it runs and its database takes a query.</summary>
public sealed class HealthEndpoints : IEndpointGroup
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ServiceRoutes.HEALTH, async (IServiceStore store, HttpContext context, CancellationToken cancel) =>
        {
            // Set before the query, so the 503 carries it too and no cache replays an old state.
            context.Response.Headers.CacheControl = "no-store";
            try
            {
                var schema = await MigrationRunner.VersionsAsync(store, cancel);
                return Results.Json(new HealthReport("ok", store.Provider, schema), WireJson.Options);
            }
            catch (DbException)
            {
                // Only a DbException becomes this 503; other exceptions leave the handler.
                return Problems.Error(StatusCodes.Status503ServiceUnavailable, $"The {store.Provider} database cannot be reached.");
            }
        });
    }
}
