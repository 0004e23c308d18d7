namespace Korvo.Ads.MobileAds;

/// <summary>
/// The consent each partner network was given for personalised ads. Every ad request carries it, so a
/// change reaches the next request. Written by the consent panels on the main thread, read by requests on any.
/// </summary>
public sealed class AdConsent
{
    public const string IRONSOURCE = "ironsource";
    public const string VIDEO_ADS = "videoads";
    public const string TAPPX = "tappx";

    private volatile bool _ironSource = true, _videoAds = true, _tappx = true;

    /// <summary>The IronSource mediation adapter's consent setting.</summary>
    public void SetIronSourceConsent(bool consent) => _ironSource = consent;

    /// <summary>The video ad network adapter's GDPR consent.</summary>
    public void SetVideoAdsGdprConsent(bool consent) => _videoAds = consent;

    /// <summary>The Tappx SDK's acceptance of personal information.</summary>
    public void SetTappxPrivacyAccepted(bool accepted) => _tappx = accepted;

    public bool IronSource => _ironSource;
    public bool VideoAds => _videoAds;
    public bool Tappx => _tappx;

    public IReadOnlyDictionary<string, bool> Snapshot() => new Dictionary<string, bool>(StringComparer.Ordinal)
    {
        [IRONSOURCE] = _ironSource,
        [VIDEO_ADS] = _videoAds,
        [TAPPX] = _tappx,
    };
}
