using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvo.Ads.MobileAds;
using Korvo.Core;
using Korvo.Engine.Routines;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.Ads;

public sealed partial class AdManager
{
    /// <summary>The banner view of the process (none until requested, or after it was given up or removed).</summary>
    public static BannerView? Banner => _bannerView;

    /// <summary>Smart banners are still tried.</summary>
    public static bool UsesSmartBanner => _useSmartBanner;

    /// <summary>The wait before the next banner request after a no-fill.</summary>
    public static float BannerRetryDelay => _delay;

    /// <summary>A banner request is in flight (or the SDK was not ready, which stops banners for the run).</summary>
    public bool RequestingBanner => _requestingBanner;

    /// <summary>Requests the banner when banners are allowed this run.</summary>
    public void ShowBannerAd()
    {
        if (!_showBannerAd) return;
        // Back on a screen with room for it after the start-up's screen took it away.
        if (_bannerView is { IsHidden: true } hidden) hidden.Show();
        _useAdaptiveBanner = RemoteConfig.UseAdaptiveBanners;
        _useSmartBanner = RemoteConfig.UseSmartBanners;
        if (Core.DevelopmentBuild.IsOn)
        {
            _useAdaptiveBanner = true;
            _useSmartBanner = false;
        }
        requestBanner();
    }

    /// <summary>
    /// Takes the banner off the screen until the menu asks for it again: a start-up screen shown again in the
    /// same run has no room for it and would lose its bottom line under it.
    /// </summary>
    public void HideBanner() => _bannerView?.Hide();

    private void requestBanner()
    {
        if (_requestingBanner) return;
        _requestingBanner = true;
        if (!_adsInitialized)
        {
            // Reported, and asked again once the SDK is ready: a start a little faster than the SDK
            // would otherwise go without a banner for the whole run.
            _analytics.SetAdMobCantInit();
            _requestingBanner = false;
            _bannerWaitsForInit = true;
            return;
        }
        if (!_useSmartBanner && _timesToTrySmartBanner == 0 && _bannerView is { Size.Type: AdSize.Kind.Smart })
        {
            TarselLog.Ads.Log("Destroying BannerView for SmartBanners");
            destroyBannerView();
        }
        TarselLog.Ads.Log("Requesting Banner");
        if (_bannerView is null)
        {
            var sdk = requireSdk();
            _bannerView = _useSmartBanner
                ? sdk.CreateBannerView(SMART_BANNER_ID, AdSize.SmartBanner, AdPosition.Bottom)
                : _useAdaptiveBanner
                    ? sdk.CreateBannerView(ADAPTIVE_BANNER_ID, AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FULL_WIDTH), AdPosition.Bottom)
                    : sdk.CreateBannerView(BANNER_ID, AdSize.Banner, AdPosition.Bottom);
            _bannerView.OnAdLoaded += handleBannerLoaded;
            _bannerView.OnAdFailedToLoad += handleBannerFailedToLoad;
            _bannerView.OnAdOpening += handleBannerOpening;
            _bannerView.OnAdClosed += handleBannerClosed;
            _bannerView.OnAdLeavingApplication += handleBannerLeavingApplication;
        }
        _bannerView.LoadAd(createAdRequest());
    }

    private static void destroyBannerView()
    {
        var banner = _bannerView;
        _bannerView = null;
        if (banner is null) return;
        banner.ClearHandlers();
        banner.Destroy();
    }

    /// <summary>The banner asked for before the SDK was ready, once it is.</summary>
    private void requestWaitingBanner()
    {
        if (!_bannerWaitsForInit) return;
        _bannerWaitsForInit = false;
        requestBanner();
    }

    private void handleBannerLoaded(object? sender, EventArgs args)
    {
        requireSdk().ExecuteInUpdate(stopBannerTimer);
        TarselLog.Ads.Log("Banner: OnOnAdLoaded event received.");
        var banner = sender as BannerView;
        logLastAdId(AdState.loaded, banner?.GetResponseInfo());
        var screenHeight = requireSdk().ScreenSize.Height;
        var limit = MAX_BANNER_SCREEN_SHARE * screenHeight;
        if (_useAdaptiveBanner && banner is not null && banner.GetHeightInPixels() > limit)
        {
            TarselLog.Ads.LogError("Received a banner with a higher than allowed height. Max allowed: {0}, Received: {1}",
                limit.ToString(CultureInfo.InvariantCulture), banner.GetHeightInPixels().ToString(CultureInfo.InvariantCulture));
            TarselLog.Ads.LogError("Switching to Smart Banners instead of Adaptive Banners now");
            _useAdaptiveBanner = false;
            _useSmartBanner = true;
            destroyBannerView();
            _requestingBanner = false;
            requestBanner();
            return;
        }
        _shouldMakeSpaceForBanner = true;
        _requestingBanner = false;
    }

    private void handleBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        TarselLog.Ads.LogError("Banner: OnAdFailedToLoad event received: {0}", args.Message);
        _requestingBanner = false;
        if (!string.IsNullOrEmpty(args.Message) && args.Message.ToLowerInvariant().Contains("no fill", StringComparison.Ordinal)) _bannerNoFill = true;
    }

    private void handleBannerOpening(object? sender, EventArgs args) => TarselLog.Ads.Log("OnAdOpening event received.");

    private void handleBannerClosed(object? sender, EventArgs args) => TarselLog.Ads.Log("OnAdClosed event received.");

    private void handleBannerLeavingApplication(object? sender, EventArgs args) => TarselLog.Ads.Log("OnAdLeavingApplication event received.");

    private void stopBannerTimer()
    {
        if (_bannerTimer is null) return;
        StopRoutine(_bannerTimer);
        _bannerTimer = null;
    }

    private void bannerNoFill()
    {
        stopBannerTimer();
        TarselLog.Ads.Log("Ad request couldn't be filled. Requesting again in " + DELAY_BEFORE_NEW_REQUEST.ToString(CultureInfo.InvariantCulture) + " seconds.");
        if (_useSmartBanner && RemoteConfig.UseSmartBanners)
        {
            _timesToTrySmartBanner--;
            _useSmartBanner = _timesToTrySmartBanner > 0;
            _delay = SMART_BANNER_RETRY_DELAY;
            if (!_useSmartBanner) TarselLog.Ads.Log("Switching to using normal banners instead of smart banners");
        }
        else _delay = DELAY_BEFORE_NEW_REQUEST;
        _bannerTimer = StartRoutine(requestBannerAfter(_delay));
    }

    private IEnumerator requestBannerAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _bannerTimer = null;
        requestBanner();
    }

    /// <summary>Tells the menu the banner's size in reference units when it changed by more than 0.1, or takes the room back.</summary>
    private void makeSpaceForBanner(bool enable)
    {
        var menu = findMenu();
        if (menu is null) return;
        if (!enable)
        {
            menu.EnableBannerSpace(false, Vector2.Zero);
            return;
        }
        var banner = _bannerView;
        if (banner is null) return;
        // Pixels to the canvas's units at the scale the canvas really has, so that the room made is the
        // room the banner takes also in a window that is not 16:9.
        var scale = requireSdk().Presenter.PixelsPerUnit;
        var size = new Vector2(banner.GetWidthInPixels() / scale, banner.GetHeightInPixels() / scale);
        if (Vector2.Distance(size, __prevBannerSize) > 0.1f) menu.EnableBannerSpace(true, size);
        __prevBannerSize = size;
    }

    private void disableBanner()
    {
        stopBannerTimer();
        if (_bannerView is not null)
        {
            _bannerView.Hide();
            destroyBannerView();
        }
        TarselLog.Ads.Log("Disabling banner for the rest of the day");
        var prefs = _prefs ?? AppRuntime.Preferences;
        prefs.SetString(ADS_DISABLED_PREF_KEY, _time.GetLocalNow().DateTime.ToString(DATE_PATTERN, CultureInfo.InvariantCulture));
        prefs.Save();
        makeSpaceForBanner(false);
        __prevBannerSize = Vector2.Zero;
    }
}
