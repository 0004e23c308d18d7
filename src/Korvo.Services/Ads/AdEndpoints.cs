/*
 * Serves two routes to the app's ad SDK: a GET that lists the configured adapters and a POST that
 * answers one ad request. Both work from one AdFillSettings instance, which the POST reaches
 * through the HouseAdPicker. The POST checks body size, JSON shape, ad unit, format and keyword
 * count before it asks the picker, so a refused request neither draws for a fill nor takes a turn
 * in the rotation of ads.
 */
using System.Text.Json;
using Korvo.Services.Endpoints;
using Korvo.Services.Http;
using Korvo.Wire;

namespace Korvo.Services.Ads;

/// <summary>
/// Ad fills for the app's ad SDK: for a unit, a format and a request, a house ad or "no fill". Nothing is
/// stored, so any node answers any request.
/// </summary>
public sealed class AdEndpoints : IEndpointGroup
{
    public const int MAX_REQUEST_BYTES = 8 * 1024;
    public const int MAX_KEYWORDS = 32;
    public const string NO_FILL = "No fill.";

    public void AddServices(IServiceCollection services, ServicesOptions options)
    {
        // The factory runs when the settings are first asked for, not here, so a damaged file
        // fails at that moment. The instance is then kept, and a later edit of the file shows only
        // after a restart.
        services.AddSingleton(_ => AdFillSettings.Load(options.ContentDir));
        services.AddSingleton<HouseAdPicker>();
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ServiceRoutes.AD_ADAPTERS, (AdFillSettings settings) =>
        {
            // Several formats may share an adapter, which is then listed once: two formats that
            // both map to "A" give one entry.
            var adapters = settings.Adapters.Values.Distinct(StringComparer.Ordinal)
                .Select(name => new AdAdapterInfo(name, settings.Ads.Count > 0, settings.Ads.Count > 0 ? "Serving house ads." : "No house ads configured."))
                .ToList();
            return Results.Json(new AdAdaptersDocument(adapters), WireJson.Options);
        });

        routes.MapPost(ServiceRoutes.AD_FILL, async (HttpRequest request, HouseAdPicker picker, CancellationToken cancel) =>
        {
            var (document, error) = await BoundedBody.ReadJsonAsync(request, MAX_REQUEST_BYTES, cancel);
            if (error is not null) return error;
            using (document)
            {
                AdFillRequest? fill;
                try { fill = document!.RootElement.Deserialize<AdFillRequest>(WireJson.Options); }
                catch (JsonException) { return Problems.BadRequest("The body is not an ad request."); }
                // A body that is the JSON literal null deserializes to null without an exception,
                // so it has to be caught here.
                if (fill is null || string.IsNullOrWhiteSpace(fill.AdUnit) || fill.AdUnit.Length > WireLimits.MAX_ID_LENGTH)
                    return Problems.BadRequest("The ad unit is missing or too long.");
                if (!AdFormats.IsKnown(fill.Format)) return Problems.BadRequest($"Unknown ad format '{fill.Format}'.");
                // An absent keyword list does not match the pattern and passes; 32 keywords pass
                // and 33 are refused.
                if (fill.Keywords is { Count: > MAX_KEYWORDS }) return Problems.BadRequest($"At most {MAX_KEYWORDS} keywords.");
                return Results.Json(picker.Answer(fill), WireJson.Options);
            }
        });
    }
}
