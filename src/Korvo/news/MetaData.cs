using Tarsel.Config;

namespace Korvo.NewsFeed;

/// <summary>
/// The metadata block of a news document. A key missing from a received block keeps the default given here;
/// the keyword defaults are those in force when the app started, before stored keywords were loaded.
/// </summary>
public sealed class MetaData
{
    /// <summary>The document carries an announcement to show.</summary>
    public bool new_news = true;

    /// <summary>This version must be updated.</summary>
    public bool upgrade_required;

    /// <summary>Identifier of the announcement.</summary>
    public string news_identifier = "";

    /// <summary>Version of <see cref="keywords"/>.</summary>
    public int kw_version = BuiltInKeywords.Version;

    /// <summary>Ad targeting keywords separated by vertical bars.</summary>
    public string keywords = BuiltInKeywords.List;
}

/// <summary>
/// The ad keyword version and list that the app ships with, taken from <see cref="AdMob"/> before the stored
/// preferences replace them, so that news metadata without keyword keys falls back to these.
/// </summary>
public static class BuiltInKeywords
{
    public static int Version { get; private set; } = AdMob.KEYWORD_VERSION;

    public static string List { get; private set; } = AdMob.KEYWORDS;

    /// <summary>Takes the values in force now; the start calls it before loading the stored ones.</summary>
    public static void Capture()
    {
        Version = AdMob.KEYWORD_VERSION;
        List = AdMob.KEYWORDS;
    }
}
