using System.IO.Hashing;
using Korvo.Services.Endpoints;
using Korvo.Services.Storage;
using Korvo.Wire;
using Microsoft.Net.Http.Headers;

namespace Korvo.Services.RemoteConfig;

/// <summary>
/// The remote-configuration document. Its ETag is a hash of its bytes, so every node over the same
/// database gives the same tag and a client that sends it back in If-None-Match gets 304 and no body.
/// </summary>
public sealed class RemoteConfigEndpoints : IEndpointGroup
{
    public const string SEED_FILE = "remote-config.json";

    public IEnumerable<Migration> Migrations =>
    [
        new("remote_config", 1, "values by key",
            "CREATE TABLE remote_config (key TEXT PRIMARY KEY, value_json TEXT NOT NULL, updated_ms BIGINT NOT NULL)"),
    ];

    public void AddServices(IServiceCollection services, ServicesOptions options) => services.AddSingleton<RemoteConfigRepository>();

    /// <summary>Values of the shipped document that the database does not hold yet are added; held ones are kept.</summary>
    public async Task InitializeAsync(IServiceStore store, ServicesOptions options, CancellationToken cancel)
    {
        var seed = Path.Combine(options.ContentDir, SEED_FILE);
        if (!File.Exists(seed)) return;
        var values = RemoteConfigRepository.ParseDocument(await File.ReadAllTextAsync(seed, cancel), seed);
        await new RemoteConfigRepository(store).AddMissingAsync(values, cancel);
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ServiceRoutes.REMOTE_CONFIG, async (RemoteConfigRepository repository, HttpContext context, CancellationToken cancel) =>
        {
            var body = await repository.DocumentAsync(cancel);
            var etag = new EntityTagHeaderValue("\"" + Convert.ToHexString(XxHash128.Hash(body)).ToLowerInvariant() + "\"");
            context.Response.Headers.ETag = etag.ToString();
            // Clients keep the document and ask again with its tag: revalidate, never serve stale.
            context.Response.Headers.CacheControl = "no-cache";
            if (matches(context.Request, etag)) return Results.StatusCode(StatusCodes.Status304NotModified);
            return Results.Bytes(body, "application/json");
        });
    }

    private static bool matches(HttpRequest request, EntityTagHeaderValue etag)
    {
        var header = request.Headers.IfNoneMatch;
        if (header.Count == 0) return false;
        if (!EntityTagHeaderValue.TryParseList(header, out var tags)) return false;
        foreach (var tag in tags)
        {
            if (tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(etag, useStrongComparison: false)) return true;
        }
        return false;
    }
}
