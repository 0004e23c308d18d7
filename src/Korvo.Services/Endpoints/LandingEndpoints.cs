using Korvo.Wire;

namespace Korvo.Services.Endpoints;

/// <summary>
/// The landing page: a short page for a person who opens the address, and the answer the app asks for
/// to learn whether the services can be reached (a HEAD costs no body).
/// </summary>
public sealed class LandingEndpoints : IEndpointGroup
{
    private const string PAGE =
        "<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Korvo services</title></head>\n" +
        "<body><h1>Korvo services</h1><p>The services of the Korvo trainer: remote configuration, analytics collection, news and links.</p>\n" +
        "<p>Health: <a href=\"" + ServiceRoutes.HEALTH + "\">" + ServiceRoutes.HEALTH + "</a></p></body></html>\n";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods(ServiceRoutes.LANDING, [HttpMethods.Get, HttpMethods.Head], (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            return Results.Content(PAGE, "text/html; charset=utf-8");
        });
    }
}
