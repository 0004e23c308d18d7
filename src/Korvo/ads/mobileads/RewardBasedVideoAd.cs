using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>
/// The process's one rewarded video: loaded for an ad unit, shown once, and rewarded only when watched
/// to its end. Its events are raised on worker threads.
/// </summary>
public sealed class RewardBasedVideoAd
{
    /// <summary>How long the video runs, in real seconds.</summary>
    public const float VIDEO_SECONDS = 8f;

    public const string REWARD_TYPE = "ad-free day";

    private readonly MobileAdsSdk _sdk;
    private readonly FullScreenAdState _state = new();

    internal RewardBasedVideoAd(MobileAdsSdk sdk) => _sdk = sdk;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        var generation = _state.Begin();
        _sdk.Load(_sdk.FillRequest(adUnitId, AdFormats.REWARDED, request), (answer, error) =>
        {
            if (!_state.IsCurrent(generation)) return;
            if (answer is not null && _state.Finish(generation, answer)) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else if (answer is null) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error!));
        });
    }

    public bool IsLoaded() => _state.IsLoaded;

    public ResponseInfo? GetResponseInfo() => _state.Response;

    /// <summary>Plays the loaded video over everything (main thread); nothing when none is loaded.</summary>
    public void Show()
    {
        if (_state.Take() is not { } creative) return;
        _sdk.Presenter.ShowFullScreen(new FullScreenShow(creative, VIDEO_SECONDS,
            Opened: () => _sdk.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty)),
            Clicked: () => _sdk.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty)),
            Started: () => _sdk.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty)),
            Rewarded: () => _sdk.Raise(() => OnAdRewarded?.Invoke(this, new Reward(REWARD_TYPE, 1))),
            Closed: () => _sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty))));
    }
}
