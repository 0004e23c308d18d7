using Korvo.Ads;
using Korvo.Core;
using Korvo.Share;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.NewsFeed;

// What the news needs from other subsystems: analytics, remote configuration and opening links.
public sealed partial class NewsPanel
{
    private IAnalyticsService _analytics = null!;

    private void Construct(TimeProvider clock, IAnalyticsService analytics)
    {
        _clock = clock;
        _analytics = analytics;
    }

    private void reportScreen(string screen) => _analytics.ScreenVisit(screen);

    private void reportForcedUpdate() => _analytics.ForcedToUpdate();

    private void reportKeywordsVersion(int version) => _analytics.SetKeywordsVersion(version);

    private static int remoteKeywordsVersion() => RemoteConfig.KeywordsVersion;

    private static string remoteKeywords() => RemoteConfig.Keywords;

    /// <summary>Opens a link of the announcement, or the store page of a forced update, by the rule of every outside link.</summary>
    private void openLink(string url)
    {
        var address = isStorePage(url) ? ConfigComposer.Hosts.ProductSite : Util.DesktopAddress(url);
        if (address is null)
        {
            TarselLog.News.LogWarning("Not opening the news link '" + url + "': only web and mail addresses are opened.");
            return;
        }
        if (!Game.Links.Open(address)) TarselLog.News.LogWarning("The news link '" + address + "' could not be opened.");
    }

    // The store's page for phones has nothing to offer on a desktop; the product's web site has the desktop download.
    private static bool isStorePage(string url) =>
        url.StartsWith("itms-apps:", StringComparison.OrdinalIgnoreCase) || string.Equals(url, News.IPHONE_UPDATE_URL, StringComparison.Ordinal);
}
