using Korvo.Services.Endpoints;
using Korvo.Wire;

namespace Korvo.Services.Eea;

/// <summary>
/// The EEA check the app makes at its first start: the ad provider's address form (its query is accepted
/// and ignored) answered with one boolean. Nothing is stored; the answer is never cached, because the
/// setting behind it may change.
/// </summary>
public sealed class EeaEndpoints : IEndpointGroup
{
    public void AddServices(IServiceCollection services, ServicesOptions options) =>
        services.AddSingleton(new EeaSetting(options.EeaRegion));

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ServiceRoutes.EEA_CHECK, (EeaSetting setting, HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            return Results.Json(new EeaAnswer(setting.Region != EeaRegion.Outside), WireJson.Options);
        });
    }
}
