using System.Diagnostics.CodeAnalysis;
using Korvo.Core;

namespace Tarsel.Config;

/// <summary>Privacy settings: policy addresses, the EEA check and the per-network consent to personalised ads.</summary>
public static class GDPR
{
    /// <summary>Facebook's page about its ads, opened from the privacy settings.</summary>
    public const string FB_ADS_INFO_URL = "https://www.facebook.com/about/ads/";

    // Addresses on a configurable host cannot be compile-time constants: they are read-only properties that
    // ConfigComposer builds from the host settings at start, holding the built-in hosts' addresses until then.

    /// <summary>The privacy policy page on the maker's web site.</summary>
    public static string PRIVACY_POLICY_URL { get; private set; }

    /// <summary>The ad provider's configuration service; answers whether the device is in the EEA.</summary>
    public static string MOBILE_ADS_SERVER_URL { get; private set; }

    /// <summary>Personalised ads allowed for AdMob.</summary>
    public static bool ADMOB_PERSONALIZED_ADS;

    /// <summary>Personalised ads allowed for the video ad network.</summary>
    public static bool VIDEOADS_PERSONALIZED_ADS;

    /// <summary>Personalised ads allowed for IronSource.</summary>
    public static bool IRONSRC_PERSONALIZED_ADS;

    /// <summary>Personalised ads allowed for Tappx.</summary>
    public static bool TAPPX_PERSONALIZED_ADS;

    /// <summary>The device is outside the EEA, so no consent notice is needed.</summary>
    public static bool OUTSIDE_EEA;

    static GDPR()
    {
        Reset();
        Compose(HostSettings.Defaults);
    }

    [MemberNotNull(nameof(PRIVACY_POLICY_URL), nameof(MOBILE_ADS_SERVER_URL))]
    internal static void Compose(HostSettings hosts)
    {
        PRIVACY_POLICY_URL = hosts.MakerSite + "/privacy-policy-korvo/?utm_campaign=Through_App&utm_source=korvoapp";
        MOBILE_ADS_SERVER_URL = hosts.AdConfigService + "/getconfig/pubvendors?pubs=&es=2";
    }

    /// <summary>Back to the run-time values the process starts with (the addresses are not touched).</summary>
    internal static void Reset()
    {
        ADMOB_PERSONALIZED_ADS = true;
        VIDEOADS_PERSONALIZED_ADS = true;
        IRONSRC_PERSONALIZED_ADS = true;
        TAPPX_PERSONALIZED_ADS = true;
        OUTSIDE_EEA = false;
    }
}
