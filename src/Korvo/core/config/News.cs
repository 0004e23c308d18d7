using System.Diagnostics.CodeAnalysis;
using Korvo.Core;

namespace Tarsel.Config;

/// <summary>News retrieval: addresses and the forced-update store links.</summary>
public static class News
{
    /// <summary>News content is fetched compressed.</summary>
    public const bool RETRIEVE_COMPRESSED = true;

    public const string ANDROID_UPDATE_URL = "market://details?id=com.tarsel.korvo&referrer=ourapp_forced_update";

    // Addresses on a configurable host cannot be compile-time constants: they are read-only properties that
    // ConfigComposer builds from the host settings at start, holding the built-in hosts' addresses until then.

    /// <summary>The web site that answers the connectivity check (its root).</summary>
    public static string GOOGLE_URL { get; private set; }

    /// <summary>{0}: platform letter of <see cref="Platform"/>, {1}: language code, {2}: app version.</summary>
    public static string NEWS_SCRIPT_FORMAT { get; private set; }

    /// <summary>The product's store page for iPhone.</summary>
    public static string IPHONE_UPDATE_URL { get; private set; }

    /// <summary>The platform letters of the news address.</summary>
    public static class Platform
    {
        public const string ANDROID = "a";
        public const string IPHONE = "i";
        public const string EDITOR = "a";
    }

    static News() => Compose(HostSettings.Defaults);

    [MemberNotNull(nameof(GOOGLE_URL), nameof(NEWS_SCRIPT_FORMAT), nameof(IPHONE_UPDATE_URL))]
    internal static void Compose(HostSettings hosts)
    {
        GOOGLE_URL = hosts.ConnectivityProbe;
        NEWS_SCRIPT_FORMAT = hosts.NewsHost + "/news/{0}/{1}/{2}";
        IPHONE_UPDATE_URL = hosts.IphoneStorePage;
    }
}
