using System.Text;

namespace Korvo.Wire;

/// <summary>
/// The parts of a move link: the deep link it opens, the link domain, what the phone apps need, the
/// campaign it counts under and the tags a social site shows for it.
/// </summary>
public sealed record DynamicLinkComponents(
    string Link,
    string DomainUriPrefix,
    AndroidLinkParameters? Android = null,
    IosLinkParameters? Ios = null,
    CampaignParameters? Campaign = null,
    SocialTags? Social = null)
{
    /// <summary>
    /// The long form of the link: the domain followed by every part as a query parameter, in a fixed
    /// order, so that the same parts always give the same text (the services key short codes by it).
    /// </summary>
    public string ToLongLink()
    {
        var query = new StringBuilder();
        void add(string name, string? value)
        {
            if (string.IsNullOrEmpty(value)) return;
            query.Append(query.Length == 0 ? '?' : '&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
        }
        add("link", Link);
        add("apn", Android?.PackageName);
        if (Android is { MinimumVersion: > 0 } android) add("amv", android.MinimumVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        add("afl", Android?.FallbackUrl);
        add("ibi", Ios?.BundleId);
        add("imv", Ios?.MinimumVersion);
        add("ifl", Ios?.FallbackUrl);
        add("ipfl", Ios?.IPadFallbackUrl);
        add("utm_campaign", Campaign?.Campaign);
        add("utm_source", Campaign?.Source);
        add("utm_medium", Campaign?.Medium);
        add("utm_content", Campaign?.Content);
        add("st", Social?.Title);
        add("sd", Social?.Description);
        add("si", Social?.ImageUrl);
        return DomainUriPrefix.TrimEnd('/') + "/" + query;
    }
}

public sealed record AndroidLinkParameters(string PackageName, int MinimumVersion, string? FallbackUrl);

public sealed record IosLinkParameters(string BundleId, string? MinimumVersion, string? FallbackUrl, string? IPadFallbackUrl);

public sealed record CampaignParameters(string? Campaign, string? Source, string? Medium, string? Content);

public sealed record SocialTags(string? Title, string? Description, string? ImageUrl);

/// <summary>A request for a short link: the parts and how long its path may be ("SHORT" or "UNGUESSABLE").</summary>
public sealed record ShortLinkRequest(DynamicLinkComponents Components, string PathLength = ShortLinkRequest.SHORT)
{
    public const string SHORT = "SHORT";
    public const string UNGUESSABLE = "UNGUESSABLE";
}

/// <summary>The short link on the link domain, and what the services changed or left out (out-of-range parts).</summary>
public sealed record ShortLinkAnswer(string ShortLink, string LongLink, IReadOnlyList<string> Warnings);
