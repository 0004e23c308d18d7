using Korvo.Core;
using Tarsel.Config;

namespace Korvo.NewsFeed;

// What the news needs from other subsystems: analytics, remote configuration and opening links.
public sealed partial class NewsPanel
{
    private void reportScreen(string screen)
    {
    }

    private void reportForcedUpdate()
    {
    }

    private void reportKeywordsVersion(int version)
    {
    }

    // The remote configuration's defaults: a version of -2 leaves the keywords alone.
    private static int remoteKeywordsVersion() => -2;

    private static string remoteKeywords() => "";

    private void openLink(string url)
    {
        var target = isStoreLink(url) ? ConfigComposer.Hosts.ProductSite : url;
        if (!Game.Links.Open(target)) TarselLog.News.LogWarning("Not opening the news link '" + url + "': only web and mail addresses are opened.");
    }

    // A store page has nothing to offer on a desktop; the product's web site has the desktop download.
    private static bool isStoreLink(string url) =>
        url.StartsWith("market:", StringComparison.OrdinalIgnoreCase)
        || url.StartsWith("itms-apps:", StringComparison.OrdinalIgnoreCase)
        || string.Equals(url, News.IPHONE_UPDATE_URL, StringComparison.Ordinal);
}
