/*
 * Loads an ad through MobileAdsSdk, keeps it in FullScreenAdState until Show takes it, and passes
 * it to the presenter with callbacks that become events. Each load takes a generation number, and
 * its answer counts only while that number is the newest. Destroy is final: later loads and shows
 * do nothing.
 */
using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>A full-window ad shown between screens; shown once per load. Its events are raised on worker threads.</summary>
public sealed class InterstitialAd
{
    private readonly MobileAdsSdk _sdk;
    private readonly FullScreenAdState _state = new();
    private volatile bool _destroyed;

    internal InterstitialAd(MobileAdsSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        var generation = _state.Begin();
        _sdk.Load(_sdk.FillRequest(AdUnitId, AdFormats.INTERSTITIAL, request), (answer, error) =>
        {
            if (_destroyed || !_state.IsCurrent(generation)) return;
            // Finish checks the generation again under its lock, since a newer load may begin
            // after the check above; a fill refused there raises neither event.
            if (answer is not null && _state.Finish(generation, answer)) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else if (answer is null) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error!));
        });
    }

    public bool IsLoaded() => !_destroyed && _state.IsLoaded;

    /// <summary>
    /// Outlives Show and Destroy, which clear only the creative.
    /// </summary>
    public ResponseInfo? GetResponseInfo() => _state.Response;

    /// <summary>Shows the loaded ad over everything (main thread); nothing when none is loaded.</summary>
    public void Show()
    {
        // Take empties the state, so a second Show does nothing until another load succeeds.
        if (_destroyed || _state.Take() is not { } creative) return;
        _sdk.Presenter.ShowFullScreen(new FullScreenShow(creative, VideoSeconds: 0f,
            Opened: () => _sdk.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty)),
            Clicked: () => _sdk.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty)),
            Started: null, Rewarded: null,
            Closed: () => _sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty))));
    }

    public void Destroy()
    {
        _destroyed = true;
        _state.Clear();
    }
}
