using Korvo.Wire;

namespace Korvo.Services.Ads;

/// <summary>
/// Chooses the house ad for a request. Personalised requests prefer an ad whose keywords meet the
/// request's; a request with "npa" = "1" is not targeted and takes the next ad in turn.
/// </summary>
public sealed class HouseAdPicker(AdFillSettings settings)
{
    private int _turn = -1;

    /// <summary>Draws for the fill; tests replace it to decide fills.</summary>
    public Func<double> Draw { get; set; } = Random.Shared.NextDouble;

    public AdFillAnswer Answer(AdFillRequest request)
    {
        var id = Guid.NewGuid().ToString("N");
        var adapter = settings.Adapter(request.Format);
        var rate = settings.FillRate(request.Format);
        if (settings.Ads.Count == 0 || rate <= 0d || (rate < 1d && Draw() >= rate))
            return new AdFillAnswer(false, id, adapter, null, AdEndpoints.NO_FILL);
        return new AdFillAnswer(true, id, adapter, pick(request).Creative, null);
    }

    private HouseAd pick(AdFillRequest request)
    {
        var ads = settings.Ads;
        var turn = (int)((uint)Interlocked.Increment(ref _turn) % (uint)ads.Count);
        var personalised = request.Extras is null || !request.Extras.TryGetValue("npa", out var npa) || npa != "1";
        if (personalised && request.Keywords is { Count: > 0 } keywords)
        {
            for (var i = 0; i < ads.Count; i++)
            {
                var ad = ads[(turn + i) % ads.Count];
                if (ad.Keywords.Any(k => keywords.Contains(k, StringComparer.OrdinalIgnoreCase))) return ad;
            }
        }
        return ads[turn];
    }
}
