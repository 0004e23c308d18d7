using Korvo.Ads.MobileAds;
using Korvo.Wire;

namespace Korvo.Tests.Support;

/// <summary>An ad server that cannot be reached: every request fails at once, as with no network.</summary>
public sealed class UnreachableAdTransport : IAdTransport
{
    public Task<AdFillAnswer> FillAsync(AdFillRequest request, CancellationToken cancel = default) =>
        Task.FromException<AdFillAnswer>(new HttpRequestException("This run has no network."));

    public Task<AdAdaptersDocument> AdaptersAsync(CancellationToken cancel = default) =>
        Task.FromException<AdAdaptersDocument>(new HttpRequestException("This run has no network."));
}
