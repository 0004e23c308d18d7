/*
 * Maps the two short-link routes and declares the table behind them. A POST goes from a
 * size-bounded JSON read through ShortLinkCheck.Clean to the repository, and the code it returns
 * is appended to the domain prefix. A GET looks the code up and renders a page from the stored
 * components. The migration must have run before either route reaches the database.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Korvo.Services.Endpoints;
using Korvo.Services.Http;
using Korvo.Services.Storage;
using Korvo.Wire;

namespace Korvo.Services.ShortLinks;

/// <summary>
/// Short move links: POST the parts of a link to get its short form on the link domain; GET the short
/// form for a landing page that opens the app, or the product's web site where the app is missing.
/// </summary>
public sealed partial class ShortLinkEndpoints : IEndpointGroup
{
    public const int MAX_REQUEST_BYTES = 16 * 1024;

    /// <summary>
    /// MigrationRunner skips recorded steps, so a schema change needs a new entry with version 2,
    /// not an edit here. CodeForAsync's ON CONFLICT DO NOTHING relies on both the primary key and
    /// the UNIQUE long_key.
    /// </summary>
    public IEnumerable<Migration> Migrations =>
    [
        new("short_links", 1, "codes by long link",
            "CREATE TABLE short_links (code TEXT PRIMARY KEY, long_key TEXT NOT NULL UNIQUE, deep_link TEXT NOT NULL, " +
            "components_json TEXT NOT NULL, created_ms BIGINT NOT NULL)"),
    ];

    public void AddServices(IServiceCollection services, ServicesOptions options) => services.AddSingleton<ShortLinkRepository>();

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(ServiceRoutes.SHORT_LINKS, async (HttpRequest request, ShortLinkRepository repository, CancellationToken cancel) =>
        {
            var (document, error) = await BoundedBody.ReadJsonAsync(request, MAX_REQUEST_BYTES, cancel);
            if (error is not null) return error;
            ShortLinkRequest? asked;
            using (document)
            {
                try { asked = document!.Deserialize<ShortLinkRequest>(WireJson.Options); }
                catch (JsonException e) { return Problems.BadRequest("The link request is not readable: " + e.Message); }
            }
            // A body of JSON null deserializes to null without throwing, so it is refused here.
            if (asked is null) return Problems.BadRequest("The body must be a link request.");
            var warnings = new List<string>();
            var components = ShortLinkCheck.Clean(asked, warnings, out var refusal);
            if (components is null) return Problems.BadRequest(refusal!);
            // Any value but exactly "SHORT" gets the longer code: "short" yields at least 17
            // characters, not 4.
            var code = await repository.CodeForAsync(components, asked.PathLength != ShortLinkRequest.SHORT, cancel);
            return Results.Json(new ShortLinkAnswer(components.DomainUriPrefix + "/" + code, components.ToLongLink(), warnings), WireJson.Options);
        });

        routes.MapGet(ServiceRoutes.SHORT_LINK_PAGE, async (string code, HttpContext context, ShortLinkRepository repository, CancellationToken cancel) =>
        {
            var link = codePattern().IsMatch(code) ? await repository.FindAsync(code, cancel) : null;
            // Made afresh for each response; header and page must carry the same nonce, or the
            // browser blocks the page's script.
            var nonce = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
            context.Response.Headers.ContentSecurityPolicy =
                $"default-src 'none'; script-src 'nonce-{nonce}'; style-src 'unsafe-inline'; img-src https:; base-uri 'none'; form-action 'none'";
            context.Response.Headers["X-Content-Type-Options"] = "nosniff";
            context.Response.Headers["Referrer-Policy"] = "no-referrer";
            if (link is null) return Results.Content(LandingPage.NotFound(), "text/html; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
            return Results.Content(LandingPage.For(link.Components, nonce), "text/html; charset=utf-8");
        });
    }

    /// <summary>
    /// A 256-bit hash needs at most 43 base-62 digits, so longer codes get the 404 page without a
    /// query.
    /// </summary>
    [GeneratedRegex("^[0-9A-Za-z]{1,43}$")]
    private static partial Regex codePattern();
}
