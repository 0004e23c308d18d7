using System.Collections;
using System.Globalization;
using Korvo.Ads.MobileAds;
using Korvo.Core;
using Korvo.Engine.Routines;
using TarselAnalytics;

namespace Korvo.Ads;

public sealed partial class AdManager
{
    private volatile bool _requestingInterstitial;
    private volatile bool _interstitialFailedToLoad;
    private bool _delayedRequest;
    private Routine? _rewardedTimer;

    private static InterstitialAd? _interstitial;
    private static RewardBasedVideoAd? _rewardBasedVideo;
    private static bool _rewardBasedEventHandlersSet;
    private static volatile bool _rewardedVideoAvailable;
    private static volatile bool _rewardedVideoLoading;

    /// <summary>Interstitials are allowed this run.</summary>
    public bool UseInterstitial => _useInterstitial;

    /// <summary>The interstitial request failed.</summary>
    public bool InterstitialFailed => _interstitialFailedToLoad;

    /// <summary>A video can be shown now.</summary>
    public static bool RewardedVideoAvailable => _rewardedVideoAvailable;

    /// <summary>A video request is in flight.</summary>
    public static bool RewardedVideoLoading => _rewardedVideoLoading;

    /// <summary>Videos are loaded only when the user asks (as "delay_rewarded" was when the video was set up).</summary>
    public bool DelayedRewardedRequest => _delayedRequest;

    /// <summary>A full-window ad (the interstitial or a video) covers the app.</summary>
    public bool FullScreenAdShowing => _sdk?.Presenter.IsFullScreenShowing ?? false;

    /// <summary>
    /// The back key's answer while a full-window ad covers the app: the ad closes as its close button does (a
    /// video closed early earns nothing), instead of the key acting on a screen the user cannot see.
    /// </summary>
    public bool CloseFullScreenAd()
    {
        if (!FullScreenAdShowing) return false;
        _sdk!.Presenter.CloseFullScreen();
        return true;
    }

    /// <summary>An interstitial exists, its request did not fail and the SDK says it is loaded.</summary>
    public bool HasInterstitial() => _interstitial is not null && !_interstitialFailedToLoad && _interstitial.IsLoaded();

    private void requestInterstitial()
    {
        if (!_adsInitialized)
        {
            _analytics.SetAdMobCantInit();
            return;
        }
        if (_requestingInterstitial) return;
        _requestingInterstitial = true;
        _interstitialFailedToLoad = false;
        TarselLog.Ads.Log("Requesting Interstitial");
        var interstitial = requireSdk().CreateInterstitial(INTERSTITIAL_ID);
        interstitial.OnAdLoaded += (_, _) =>
        {
            TarselLog.Ads.Log("Interstitial: OnOnAdLoaded event received.");
            logLastAdId(AdState.loaded, interstitial.GetResponseInfo());
            _requestingInterstitial = false;
            _interstitialFailedToLoad = false;
        };
        interstitial.OnAdFailedToLoad += (_, args) =>
        {
            TarselLog.Ads.LogError("Interstitial: OnAdFailedToLoad event received: {0}", args.Message);
            _requestingInterstitial = false;
            _interstitialFailedToLoad = true;
        };
        interstitial.OnAdOpening += (_, _) => TarselLog.Ads.Log("OnAdOpening event received.");
        interstitial.OnAdClosed += (_, _) =>
        {
            TarselLog.Ads.Log("Interstitial: OnOnAdClosed event received.");
            _requestingInterstitial = false;
        };
        interstitial.OnAdLeavingApplication += (_, _) =>
        {
            TarselLog.Ads.Log("Interstitial: OnOnAdLeavingApp event received.");
            logLastAdId(AdState.clicked, interstitial.GetResponseInfo());
            _requestingInterstitial = false;
        };
        _interstitial = interstitial;
        interstitial.LoadAd(createAdRequest());
    }

    /// <summary>Shows the interstitial when one is loaded; otherwise reports that there was none.</summary>
    public void ShowInterstitial()
    {
        if (!_useInterstitial) return;
        if (_interstitial is null)
        {
            TarselLog.LogError("The _interstitial object is NULL somehow!");
            return;
        }
        if (_interstitial.IsLoaded())
        {
            TarselLog.Ads.Log("Requesting to show Interstitial");
            var adapter = _interstitial.GetResponseInfo()?.GetMediationAdapterClassName() ?? "NULL";
            TarselLog.Log("Interstitial will be shown by: {0}", adapter);
            _analytics.LogMediationAdapter(adapter);
            _interstitial.Show();
        }
        else
        {
            TarselLog.Ads.LogWarning("No Interstitial was loaded. Won't show.");
            _analytics.LogNoInterstitial();
        }
    }

    public void DestroyInterstitial()
    {
        if (!_useInterstitial) return;
        _interstitial?.Destroy();
        _interstitial = null;
    }

    /// <summary>
    /// Waits at most <paramref name="seconds"/> of real time while an interstitial may still come
    /// (allowed, not failed, not loaded yet), then shows it if it came.
    /// </summary>
    public IEnumerator WaitAndShowInterstitial(float seconds)
    {
        var waited = 0f;
        while (UseInterstitial && !InterstitialFailed && !HasInterstitial() && waited < seconds)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        if (UseInterstitial) ShowInterstitial();
    }

    private void setUpRewardedVideo()
    {
        var video = requireSdk().RewardBasedVideo;
        _rewardBasedVideo = video;
        _delayedRequest = RemoteConfig.DelayRewarded;
        if (!_rewardBasedEventHandlersSet)
        {
            video.OnAdLoaded += handleRewardedLoaded;
            video.OnAdFailedToLoad += handleRewardedFailedToLoad;
            video.OnAdOpening += (_, _) => TarselLog.Ads.Log("RewardedVid: OnAdOpening event received.");
            video.OnAdStarted += (_, _) => TarselLog.Ads.Log("RewardedVid: OnAdStarted event received:");
            video.OnAdRewarded += handleRewarded;
            video.OnAdClosed += handleRewardedClosed;
            video.OnAdLeavingApplication += (_, _) => TarselLog.Ads.Log("RewardedVid: OnAdLeavingApplication event received.");
            _rewardBasedEventHandlersSet = true;
        }
        if (!_delayedRequest) RequestRewardedVideo();
    }

    /// <summary>Starts loading a video.</summary>
    public void RequestRewardedVideo()
    {
        TarselLog.Ads.Log("Requesting Rewarded Video");
        _rewardedVideoLoading = true;
        if (_delayedRequest) _shouldUpdateAdDisableVideoButton = true;
        _rewardBasedVideo?.LoadAd(createAdRequest(), REWARDED_AD_ID);
    }

    /// <summary>Plays the video when the SDK has one loaded; otherwise nothing.</summary>
    public void ShowRewardedVideo()
    {
        if (_rewardBasedVideo is { } video && video.IsLoaded()) video.Show();
    }

    /// <summary>Marks the popup's video button for refresh, unless only on-demand videos are meant and videos load in advance.</summary>
    public void UpdateAdDisableVideoButton(bool onlyDelayed)
    {
        if (onlyDelayed && !_delayedRequest) return;
        _shouldUpdateAdDisableVideoButton = true;
    }

    private void handleRewardedLoaded(object? sender, EventArgs args)
    {
        TarselLog.Ads.Log("RewardedVid: OnAdLoaded event received.");
        _rewardedVideoAvailable = true;
        _rewardedVideoLoading = false;
        markVideoButton();
    }

    private void handleRewardedFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        TarselLog.Ads.LogError("RewardedVid: OnAdFailedToLoad event received: {0}", args.Message);
        _rewardedVideoAvailable = false;
        _rewardedVideoLoading = false;
        var manager = _instance ?? this;
        if (!string.IsNullOrEmpty(args.Message) && args.Message.ToLowerInvariant().Contains("no fill", StringComparison.Ordinal))
        {
            if (manager._delayedRequest)
            {
                TarselLog.Ads.Log("No Fill");
                // The user asked for this video: tell them, once, in the window.
                requireSdk().ExecuteInUpdate(() => Game.Notices.ShowToast(NO_FILL_MESSAGE, TOAST_LONG_SECONDS));
            }
            else manager._rewardedVidNoFill = true;
        }
        markVideoButton();
    }

    /// <summary>How long the long toast stays, in seconds.</summary>
    public const float TOAST_LONG_SECONDS = 3.5f;

    private void handleRewarded(object? sender, Reward reward)
    {
        TarselLog.Ads.Log("RewardedVid: OnAdRewarded event received.");
        if (_instance is { } manager) manager.ShouldDisableBanner = true;
        _rewardedVideoAvailable = false;
        markVideoButton();
    }

    private void handleRewardedClosed(object? sender, EventArgs args)
    {
        TarselLog.Ads.Log("RewardedVid: OnAdClosed event received.");
        _rewardedVideoAvailable = false;
        (_instance ?? this).RequestRewardedVideo();
    }

    private void markVideoButton() => (_instance ?? this)._shouldUpdateAdDisableVideoButton = true;

    private void rewardedVideoNoFill()
    {
        if (_rewardedTimer is not null) StopRoutine(_rewardedTimer);
        TarselLog.Ads.Log("Ad request couldn't be filled. Requesting again in " + DELAY_BEFORE_NEW_REQUEST.ToString(CultureInfo.InvariantCulture) + " seconds.");
        _rewardedTimer = StartRoutine(requestVideoAfter(DELAY_BEFORE_NEW_REQUEST));
    }

    private IEnumerator requestVideoAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _rewardedTimer = null;
        RequestRewardedVideo();
    }
}
