using Korvo.Core;
using Tarsel.Config;

namespace Korvo.NewsFeed;

/// <summary>
/// Settles the ad keywords in force when the news popup closes: those of the news metadata when their version
/// differs, then those of the remote configuration when it offers a version of -1 or more that differs again.
/// </summary>
public static class KeywordUpdate
{
    /// <summary>Applies the metadata and remote keywords to <see cref="AdMob"/>, storing what changed; returns the version in force.</summary>
    public static int Apply(MetaData metaData, int remoteVersion, string remoteKeywords)
    {
        if (AdMob.KEYWORD_VERSION != metaData.kw_version)
        {
            AdMob.KEYWORDS = metaData.keywords;
            AdMob.KEYWORD_VERSION = metaData.kw_version;
            save(metaData.kw_version);
        }
        if (remoteVersion >= -1 && remoteVersion != AdMob.KEYWORD_VERSION)
        {
            AdMob.KEYWORD_VERSION = remoteVersion;
            AdMob.KEYWORDS = remoteKeywords ?? "";
            TarselLog.Ads.Log("Received keywords from RemoteConfig");
            save(metaData.kw_version);
        }
        AdMob.UseKeywords = AdMob.KEYWORD_VERSION >= 0;
        TarselLog.Ads.Log("Using keywords: {0} with version {1} and words: {2}", AdMob.UseKeywords, AdMob.KEYWORD_VERSION, AdMob.KEYWORDS);
        return AdMob.KEYWORD_VERSION;
    }

    private static void save(int metaDataVersion)
    {
        var preferences = AppRuntime.Preferences;
        preferences.SetInt(PP.KEYWORD_VERSION, AdMob.KEYWORD_VERSION);
        preferences.SetString(PP.KEYWORDS, AdMob.KEYWORDS);
        TarselLog.News.Log("Set and stored new keywords: {0}\nversion: {1}", AdMob.KEYWORDS, metaDataVersion);
        preferences.Save();
    }
}
