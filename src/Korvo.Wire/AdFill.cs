namespace Korvo.Wire;

/// <summary>The ad formats the services fill.</summary>
public static class AdFormats
{
    public const string BANNER = "banner";
    public const string INTERSTITIAL = "interstitial";
    public const string REWARDED = "rewarded";

    public static bool IsKnown(string? format) => format is BANNER or INTERSTITIAL or REWARDED;
}

/// <summary>
/// One ad request: the unit and format asked for, the targeting keywords, the extras (such as "npa" = "1"
/// for non-personalised ads), the child-directed tag, the test devices and each network's consent.
/// </summary>
public sealed record AdFillRequest(
    string AdUnit,
    string Format,
    IReadOnlyList<string>? Keywords = null,
    IReadOnlyDictionary<string, string>? Extras = null,
    bool ChildDirected = false,
    IReadOnlyList<string>? TestDevices = null,
    IReadOnlyDictionary<string, bool>? Consent = null);

/// <summary>
/// A house ad: texts, colours as "#rrggbb", an optional picture address, the address a click opens, and for
/// banners the height it asks for in density-independent pixels (none: the slot's own height).
/// </summary>
public sealed record HouseAdCreative(
    string Title,
    string Text,
    string Background,
    string Foreground,
    string Accent,
    string ClickUrl,
    string? ImageUrl = null,
    int? Height = null);

/// <summary>The answer to an ad request: a creative, or no fill with a message. Both carry a response id and the serving adapter.</summary>
public sealed record AdFillAnswer(bool Filled, string ResponseId, string Adapter, HouseAdCreative? Creative, string? Message);

/// <summary>One mediation adapter as the services describe it at initialisation.</summary>
public sealed record AdAdapterInfo(string Name, bool Ready, string Description);

/// <summary>The adapters the services serve through.</summary>
public sealed record AdAdaptersDocument(IReadOnlyList<AdAdapterInfo> Adapters);
