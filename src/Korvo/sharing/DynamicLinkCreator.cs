using System.Text.RegularExpressions;
using Korvo.Core;
using Tarsel.Config;

namespace Korvo.Share;

/// <summary>
/// Move links: a received link that contains the move address form is parked here until the menu follows it.
/// </summary>
public static class DynamicLinkCreator
{
    public static bool ReceivedDeepLink;
    public static string ReceivedDeepLinkMoveId = "";
    public static string ReceivedDeepLinkCategory = "";

    private const string MOVE_QUERY = "?move=";

    /// <summary>Looks for the move address form anywhere in the received text and parks its move id.</summary>
    public static void CheckUrlForDeepLink(string? link)
    {
        if (string.IsNullOrEmpty(link)) return;
        var format = Sharing.DEEPLINK_BASE_URL;
        var at = format.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return;
        var pattern = Regex.Escape(format[..at]) + ".+" + Regex.Escape(format[(at + 3)..]);
        if (!Regex.IsMatch(link, pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100))) return;

        var query = link.IndexOf(MOVE_QUERY, StringComparison.Ordinal);
        if (query < 0) return;
        ReceivedDeepLink = true;
        ReceivedDeepLinkMoveId = link[(query + MOVE_QUERY.Length)..];
        TarselLog.Log("Found deeplink pointing to move with id: {0}", ReceivedDeepLinkMoveId);
    }

    internal static void Reset()
    {
        ReceivedDeepLink = false;
        ReceivedDeepLinkMoveId = "";
        ReceivedDeepLinkCategory = "";
    }
}
