using Korvo.Ads;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    /// <summary>The popup offering a rewarded video for a day without ads.</summary>
    public AdDisablePopup? _adDisablePopup;

    /// <summary>Opens (after the click sound) or closes the ad-free popup.</summary>
    public void ShowAdDisablePopup(bool show)
    {
        if (_adDisablePopup is null) return;
        if (show)
        {
            PlayClickAudio();
            _adDisablePopup.Show();
        }
        else _adDisablePopup.Hide(true);
    }

    /// <summary>
    /// The popup's video button: a loaded video plays (the popup closes first); otherwise, when videos
    /// load on demand and none is loading, one is requested; otherwise nothing.
    /// </summary>
    public void RewardedVideoButtonClicked()
    {
        var ads = AdManager.Instance;
        if (ads is null) return;
        if (AdManager.RewardedVideoAvailable)
        {
            ShowAdDisablePopup(false);
            ads.ShowRewardedVideo();
        }
        else if (Ads.RemoteConfig.DelayRewarded && !AdManager.RewardedVideoLoading)
        {
            ads.RequestRewardedVideo();
        }
    }
}
