namespace Korvo.Wire;

/// <summary>The paths the services answer, relative to the services' base address.</summary>
public static class ServiceRoutes
{
    /// <summary>The landing page; also what the app asks to learn whether the services can be reached.</summary>
    public const string LANDING = "/";

    /// <summary>Liveness and storage health, as JSON.</summary>
    public const string HEALTH = "/health";

    /// <summary>The remote-configuration document (ETag, If-None-Match).</summary>
    public const string REMOTE_CONFIG = "/v1/config";

    /// <summary>The analytics collector: POST one batch of events.</summary>
    public const string ANALYTICS_BATCHES = "/v1/analytics/batches";

    /// <summary>Ad fills: POST one ad request, get a house ad or no fill.</summary>
    public const string AD_FILL = "/v1/ads/fill";

    /// <summary>The mediation adapters the ad fills come through.</summary>
    public const string AD_ADAPTERS = "/v1/ads/adapters";

    /// <summary>Short move links: POST the link's parts, answered with the short link.</summary>
    public const string SHORT_LINKS = "/v1/links";

    /// <summary>Where a short link leads: a landing page that opens the app or the product's web site.</summary>
    public const string SHORT_LINK_PAGE = "/l/{code}";

    /// <summary>The path under the services' base address that the link domain stands for.</summary>
    public const string SHORT_LINK_PREFIX = "/l";

    /// <summary>The app's own address scheme: "korvo:" followed by the move link it opens.</summary>
    public const string APP_SCHEME = "korvo";

    /// <summary>The news document for an app: its platform letter, language and version.</summary>
    public const string NEWS = "/news/{platform}/{language}/{version}";

    /// <summary>The ad provider's configuration answer: whether the request comes from the EEA (or from nowhere known).</summary>
    public const string EEA_CHECK = "/getconfig/pubvendors";
}
