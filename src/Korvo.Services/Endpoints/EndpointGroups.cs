using Korvo.Services.Ads;
using Korvo.Services.Analytics;
using Korvo.Services.Eea;
using Korvo.Services.News;
using Korvo.Services.RemoteConfig;
using Korvo.Services.ShortLinks;

namespace Korvo.Services.Endpoints;

/// <summary>
/// Every endpoint group of the services, in one list. To add endpoints, write a class implementing
/// <see cref="IEndpointGroup"/> in a file of its own under Endpoints/ and add it here.
/// </summary>
public static class EndpointGroups
{
    public static IReadOnlyList<IEndpointGroup> All { get; } =
    [
        new LandingEndpoints(),
        new HealthEndpoints(),
        new RemoteConfigEndpoints(),
        new AnalyticsEndpoints(),
        new NewsEndpoints(),
        new AdEndpoints(),
        new ShortLinkEndpoints(),
        new EeaEndpoints(),
    ];
}
