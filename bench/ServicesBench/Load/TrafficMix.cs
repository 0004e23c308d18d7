using System.Net.Http.Json;
using System.Text.Json;
using Korvo.Wire;

namespace Korvo.ServicesBench.Load;

/// <summary>The requests an installed base of apps makes, in the proportions they make them.</summary>
public enum RequestKind
{
    Collector,
    Configuration,
    News,
    AdFill,
    Link,
}

/// <summary>Builds one request of each kind; a batch gets a new id each time, as each upload does.</summary>
public static class TrafficMix
{
    public const int EVENTS_PER_BATCH = 10;

    /// <summary>Thirty collector uploads, twenty-five configuration checks, twenty news reads, fifteen ad fills and ten links in a hundred.</summary>
    public static RequestKind KindOf(long index) => (index % 100) switch
    {
        < 30 => RequestKind.Collector,
        < 55 => RequestKind.Configuration,
        < 75 => RequestKind.News,
        < 90 => RequestKind.AdFill,
        _ => RequestKind.Link,
    };

    public static HttpRequestMessage Request(RequestKind kind, long index, AnalyticsBatch? batch) => kind switch
    {
        RequestKind.Collector => new HttpRequestMessage(HttpMethod.Post, ServiceRoutes.ANALYTICS_BATCHES) { Content = JsonContent.Create(batch!, options: WireJson.Options) },
        RequestKind.Configuration => configuration(index),
        RequestKind.News => news(index),
        RequestKind.AdFill => new HttpRequestMessage(HttpMethod.Post, ServiceRoutes.AD_FILL)
        {
            Content = JsonContent.Create(new AdFillRequest("bench-unit", (index % 3) switch { 0 => AdFormats.BANNER, 1 => AdFormats.INTERSTITIAL, _ => AdFormats.REWARDED }, ["boxing"]), options: WireJson.Options),
        },
        _ => new HttpRequestMessage(HttpMethod.Post, ServiceRoutes.SHORT_LINKS)
        {
            // A few hundred different moves: most links are made again and find their code, some are new.
            Content = JsonContent.Create(new ShortLinkRequest(link("move" + index % 400)), options: WireJson.Options),
        },
    };

    public static AnalyticsBatch Batch(long index)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var events = new List<AnalyticsEventRecord>(EVENTS_PER_BATCH);
        for (var e = 0; e < EVENTS_PER_BATCH; e++)
        {
            events.Add(new AnalyticsEventRecord("view_item", now + e, "Main", new Dictionary<string, JsonElement>
            {
                ["item_category"] = JsonSerializer.SerializeToElement("Punches"),
                ["item_id"] = JsonSerializer.SerializeToElement("jab"),
            }));
        }
        return new AnalyticsBatch($"load-{index:D9}-{Guid.NewGuid():N}"[..40], $"install-{index % 500:D4}", null, events,
            new Dictionary<string, string> { ["sfx"] = "True" });
    }

    private static string? _configTag;

    /// <summary>Half the checks send the tag of the document they hold (answered 304), half ask afresh.</summary>
    public static void Remember(HttpResponseMessage answer)
    {
        if (answer.Headers.ETag is { } tag) _configTag = tag.ToString();
    }

    private static HttpRequestMessage configuration(long index)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, ServiceRoutes.REMOTE_CONFIG);
        if (index % 2 == 0 && _configTag is { } tag) request.Headers.TryAddWithoutValidation("If-None-Match", tag);
        return request;
    }

    private static HttpRequestMessage news(long index)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, index % 2 == 0 ? "/news/i/en/0.1.0" : "/news/a/en/0.1.0");
        request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip");
        return request;
    }

    private static DynamicLinkComponents link(string move) => new(
        "https://korvo.example/?move=" + move, "https://links.example/l",
        new AndroidLinkParameters("com.tarsel.korvo", 45, "https://korvo.example"),
        new IosLinkParameters("nl.tarsel.korvo", "1.2.9.45", "https://korvo.example", "https://korvo.example"),
        new CampaignParameters("ShareFromApp", "ourapp_" + move, "inapp", "Default"),
        new SocialTags("Korvo", "I'm using Korvo to practice Martial Arts!", "https://korvo.example/media/logo.png"));
}
