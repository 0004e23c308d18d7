using System.Diagnostics.CodeAnalysis;
using Korvo.Core;

namespace Tarsel.Config;

/// <summary>Move sharing: the share sheet's texts and the deep-link addresses.</summary>
public static class Sharing
{
    public const string DEFAULT_MIME_TYPE = "image/png";

    /// <summary>Appended to the platform's temporary cache folder.</summary>
    public const string SS_FILENAME = "/ScreenShot.png";

    // The six texts below are defaults that remote configuration replaces at run time.

    public static string SUBJECT;

    /// <summary>{0}: move name, {1}: link.</summary>
    public static string TEXTFORMAT_TO_SHARE;

    /// <summary>The share text the process starts with, kept for a remote one that cannot be filled in.</summary>
    public const string BUILT_IN_TEXTFORMAT_TO_SHARE = "I'm training {0} using Korvo right now! Check it out for yourself: {1}";

    public static string DIALOG_TITLE;
    public static string SHARETEXT_VERSION_NAME;
    public static string SOCIALMEDIA_DESCRIPTION;

    /// <summary>Starts as the logo on the product's web site, built by ConfigComposer from the host settings.</summary>
    public static string SOCIALMEDIA_IMAGEURL;

    // Addresses on a configurable host cannot be compile-time constants: they are read-only properties that
    // ConfigComposer builds from the host settings at start, holding the built-in hosts' addresses until then.

    /// <summary>The product's web site.</summary>
    public static string DEFAULT_URL { get; private set; }

    /// <summary>The product's web site.</summary>
    public static string FALLBACK_URL { get; private set; }

    /// <summary>The dynamic-link domain.</summary>
    public static string DEEPLINK_DOMAIN { get; private set; }

    /// <summary>{0}: move identifier.</summary>
    public static string DEEPLINK_BASE_URL { get; private set; }

    static Sharing()
    {
        Reset();
        Compose(HostSettings.Defaults);
    }

    [MemberNotNull(nameof(SOCIALMEDIA_IMAGEURL), nameof(DEFAULT_URL), nameof(FALLBACK_URL), nameof(DEEPLINK_DOMAIN), nameof(DEEPLINK_BASE_URL))]
    internal static void Compose(HostSettings hosts)
    {
        SOCIALMEDIA_IMAGEURL = hosts.ProductSite + "/media/logo.png";
        DEFAULT_URL = hosts.ProductSite;
        FALLBACK_URL = hosts.ProductSite;
        DEEPLINK_DOMAIN = hosts.DynamicLinkDomain;
        DEEPLINK_BASE_URL = hosts.ProductSite + "/?move={0}";
    }

    /// <summary>Back to the texts the process starts with (the addresses, the image address among them, are not touched).</summary>
    [MemberNotNull(nameof(SUBJECT), nameof(TEXTFORMAT_TO_SHARE), nameof(DIALOG_TITLE), nameof(SHARETEXT_VERSION_NAME), nameof(SOCIALMEDIA_DESCRIPTION))]
    internal static void Reset()
    {
        SUBJECT = "Korvo";
        TEXTFORMAT_TO_SHARE = BUILT_IN_TEXTFORMAT_TO_SHARE;
        DIALOG_TITLE = "Share this move!";
        SHARETEXT_VERSION_NAME = "Default";
        SOCIALMEDIA_DESCRIPTION = "I'm using Korvo to practice Martial Arts!";
    }
}
