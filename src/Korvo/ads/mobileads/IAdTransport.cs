using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>Where the ad SDK gets its fills and its adapter list.</summary>
public interface IAdTransport
{
    /// <summary>A fill or a no-fill answer; fails with an exception when the server cannot be reached or answers badly.</summary>
    Task<AdFillAnswer> FillAsync(AdFillRequest request, CancellationToken cancel = default);

    Task<AdAdaptersDocument> AdaptersAsync(CancellationToken cancel = default);
}
