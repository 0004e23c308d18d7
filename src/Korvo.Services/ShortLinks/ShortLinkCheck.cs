/*
 * Turns a short-link request into the parts to store, in two stages. Clean first tests what can
 * refuse the whole request, returning null with a reason and no warnings added. It then passes the
 * optional groups through the helpers, which let null through silently and add to the caller's
 * warning list when they drop or cut a value. Clean keeps no state and builds new records, leaving
 * the request as it came.
 */
using Korvo.Wire;

namespace Korvo.Services.ShortLinks;

/// <summary>
/// What the services accept of a link's parts. A deep link or a domain that is not an absolute web
/// address refuses the request; a part out of range is left out (or cut) with a warning, as the
/// original link service did, so the app can tell a link that is not what it asked for.
/// </summary>
public static class ShortLinkCheck
{
    public const int MAX_ADDRESS_LENGTH = 2048;
    public const int MAX_TEXT_LENGTH = 300;
    public const int MAX_NAME_LENGTH = 200;

    /// <summary>The parts to store and their warnings, or null with the reason the request is refused.</summary>
    public static DynamicLinkComponents? Clean(ShortLinkRequest request, List<string> warnings, out string? refusal)
    {
        refusal = null;
        var parts = request.Components;
        if (parts is null) { refusal = "The request has no link components."; return null; }
        if (!isWebAddress(parts.Link)) { refusal = "The deep link must be an absolute http or https address."; return null; }
        // The address test comes first so that the Uri constructor only sees text that parses. A
        // prefix ending in ?a=1 has a Query of length 4 and is refused.
        if (!isWebAddress(parts.DomainUriPrefix) || new Uri(parts.DomainUriPrefix).Query.Length > 0)
        {
            refusal = "The link domain must be an absolute http or https address without a query.";
            return null;
        }
        // Only warns: the returned components carry no path length, so the choice of path is left
        // to the caller.
        if (request.PathLength is not (ShortLinkRequest.SHORT or ShortLinkRequest.UNGUESSABLE))
            warnings.Add($"Unknown path length '{request.PathLength}': an unguessable path was made.");

        var android = parts.Android;
        if (android is not null)
        {
            // Without a usable package name the whole group goes, its fallback address included,
            // and this one warning stands for all of it.
            if (string.IsNullOrWhiteSpace(android.PackageName) || android.PackageName.Length > MAX_NAME_LENGTH)
            {
                warnings.Add("Android parameters: the package name is missing or too long; the Android parameters were left out.");
                android = null;
            }
            else
            {
                // A version of -3 is stored as 0 with a warning; 0 and above pass unchanged.
                if (android.MinimumVersion < 0)
                {
                    warnings.Add($"Android parameters: the minimum version {android.MinimumVersion} is out of range and was left out.");
                    android = android with { MinimumVersion = 0 };
                }
                android = android with { FallbackUrl = fallback(android.FallbackUrl, "Android fallback address", warnings) };
            }
        }
        var ios = parts.Ios;
        if (ios is not null)
        {
            if (string.IsNullOrWhiteSpace(ios.BundleId) || ios.BundleId.Length > MAX_NAME_LENGTH)
            {
                warnings.Add("iOS parameters: the bundle id is missing or too long; the iOS parameters were left out.");
                ios = null;
            }
            else
            {
                // The iOS minimum version is text, so it is cut to 200 characters, not the default
                // 300, and is not checked as a number.
                ios = ios with
                {
                    MinimumVersion = text(ios.MinimumVersion, "iOS minimum version", warnings, MAX_NAME_LENGTH),
                    FallbackUrl = fallback(ios.FallbackUrl, "iOS fallback address", warnings),
                    IPadFallbackUrl = fallback(ios.IPadFallbackUrl, "iPad fallback address", warnings),
                };
            }
        }
        // A group that was sent stays even if each of its fields comes out null; only an absent
        // group gives null.
        var campaign = parts.Campaign is { } c
            ? new CampaignParameters(text(c.Campaign, "campaign", warnings), text(c.Source, "campaign source", warnings),
                text(c.Medium, "campaign medium", warnings), text(c.Content, "campaign content", warnings))
            : null;
        var social = parts.Social is { } s
            ? new SocialTags(text(s.Title, "social title", warnings), text(s.Description, "social description", warnings), image(s.ImageUrl, warnings))
            : null;
        // The deep link is stored exactly as sent, while the domain loses its trailing slashes: a
        // prefix ending in /s/ is kept as /s.
        return new DynamicLinkComponents(parts.Link, parts.DomainUriPrefix.TrimEnd('/'), android, ios, campaign, social);
    }

    /// <summary>
    /// Null and empty give false, and 2048 characters is the longest accepted. The scheme test is
    /// needed besides UriKind.Absolute, which also admits addresses such as mailto: or file:.
    /// </summary>
    private static bool isWebAddress(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= MAX_ADDRESS_LENGTH && !text.Any(char.IsControl)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && uri.Host.Length > 0;

    private static string? fallback(string? address, string what, List<string> warnings)
    {
        if (address is null) return null;
        if (isWebAddress(address)) return address;
        warnings.Add($"The {what} is not a web address and was left out.");
        return null;
    }

    private static string? image(string? address, List<string> warnings)
    {
        if (address is null) return null;
        // Stricter than the fallback addresses: plain http is dropped here. The scheme's case does
        // not matter.
        if (isWebAddress(address) && address.StartsWith("https:", StringComparison.OrdinalIgnoreCase)) return address;
        warnings.Add("The social image must be an https address and was left out.");
        return null;
    }

    private static string? text(string? value, string what, List<string> warnings, int max = MAX_TEXT_LENGTH)
    {
        if (value is null) return null;
        // Line breaks and tabs count as control characters. This runs before the length test, so a
        // long text holding one is dropped, not cut.
        if (value.Any(char.IsControl))
        {
            warnings.Add($"The {what} holds control characters and was left out.");
            return null;
        }
        if (value.Length <= max) return value;
        warnings.Add($"The {what} is longer than {max} characters and was cut.");
        // With the default limit, a text of 305 characters keeps its first 300.
        return value[..max];
    }
}
