using System.Diagnostics.CodeAnalysis;

namespace Tarsel.Config;

/// <summary>Ad targeting keywords.</summary>
public static class AdMob
{
    /// <summary>Add targeting keywords to ad requests.</summary>
    public static bool UseKeywords;

    /// <summary>Version of the keyword list; loaded by <see cref="PP.LoadValues"/>, replaced from news metadata.</summary>
    public static int KEYWORD_VERSION;

    /// <summary>Targeting keywords, separated by vertical bars.</summary>
    public static string KEYWORDS;

    static AdMob() => Reset();

    /// <summary>Back to the values the process starts with.</summary>
    [MemberNotNull(nameof(KEYWORDS))]
    internal static void Reset()
    {
        UseKeywords = false;
        KEYWORD_VERSION = -1;
        KEYWORDS = "Boxing|Fighting|Wrestling|Kickboxing|Fitness|Sport Gear|Sports|MMA|Judo";
    }
}
