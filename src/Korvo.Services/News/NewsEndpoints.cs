using Korvo.Services.Endpoints;
using Korvo.Services.Http;
using Korvo.Wire;
using Microsoft.Net.Http.Headers;

namespace Korvo.Services.News;

/// <summary>
/// The news document for an app: GET /news/{platform}/{language}/{version}. 200 with the document (gzip when the
/// request accepts it), 404 when there is none. The answer depends only on the path and the encoding, so a CDN in
/// front of the nodes can serve it: a public cache lifetime, an ETag per representation, If-None-Match answered 304.
/// </summary>
public sealed class NewsEndpoints : IEndpointGroup
{
    public const string CACHE_CONTROL = "public, max-age=300";

    public void AddServices(IServiceCollection services, ServicesOptions options) =>
        services.AddSingleton(new NewsLibrary(options.ContentDir));

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ServiceRoutes.NEWS, (string platform, string language, string version, NewsLibrary library, HttpContext context) =>
        {
            var answer = library.Find(platform, language, version);
            if (answer is null) return Problems.Error(StatusCodes.Status404NotFound, "There is no news for this platform and language.");
            var gzip = acceptsGzip(context.Request);
            var tag = gzip ? answer.ETag.Insert(answer.ETag.Length - 1, "-gz") : answer.ETag;
            var headers = context.Response.Headers;
            headers.ETag = tag;
            headers.CacheControl = CACHE_CONTROL;
            headers.Vary = HeaderNames.AcceptEncoding;
            if (matches(context.Request, tag)) return Results.StatusCode(StatusCodes.Status304NotModified);
            if (!gzip) return Results.Bytes(answer.Plain, "text/plain; charset=utf-8");
            headers.ContentEncoding = "gzip";
            return Results.Bytes(answer.Gzip, "text/plain; charset=utf-8");
        });
    }

    /// <summary>Whether the request lists gzip (or any coding) with a quality above zero.</summary>
    private static bool acceptsGzip(HttpRequest request)
    {
        if (!StringWithQualityHeaderValue.TryParseList(request.Headers.AcceptEncoding, out var codings)) return false;
        foreach (var coding in codings)
        {
            var name = coding.Value.Value;
            if ((string.Equals(name, "gzip", StringComparison.OrdinalIgnoreCase) || name == "*") && (coding.Quality ?? 1d) > 0d) return true;
        }
        return false;
    }

    private static bool matches(HttpRequest request, string tag)
    {
        if (!EntityTagHeaderValue.TryParseList(request.Headers.IfNoneMatch, out var tags)) return false;
        var own = EntityTagHeaderValue.Parse(tag);
        foreach (var candidate in tags)
        {
            if (candidate.Equals(EntityTagHeaderValue.Any) || candidate.Compare(own, useStrongComparison: false)) return true;
        }
        return false;
    }
}
