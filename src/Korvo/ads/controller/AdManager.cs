using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Korvo.Ads.MobileAds;
using Korvo.Core;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.Storage;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.Ads;

/// <summary>
/// The one ad controller of the run: starts the ad SDK, builds the shared ad request, owns the bottom
/// banner and makes room for it in the menu, handles the interstitial and the rewarded video, and keeps
/// banner and interstitial off for the rest of the day after a rewarded video was watched to its end.
/// SDK events arrive on worker threads; their handlers only set flags and state and talk to the SDK,
/// and <see cref="Update"/> does the rest on the main thread in a fixed order.
/// </summary>
public sealed partial class AdManager : Component
{
    // Ad units and test devices of the maker's ad account.
    public const string SMART_BANNER_ID = "korvo/banner/smart";
    public const string ADAPTIVE_BANNER_ID = "korvo/banner/adaptive";
    public const string BANNER_ID = "korvo/banner/standard";
    public const string INTERSTITIAL_ID = "korvo/interstitial/start";
    public const string REWARDED_AD_ID = "korvo/rewarded/adfree";
    public const string TEST_DEVICE_SIMULATOR = "SIMULATOR";
    public const string TEST_DEVICE_1 = "3F2A9C1D7E4B4A58B6C0D9E1F2A3B4C5";
    public const string TEST_DEVICE_2 = "A7D41E08C93B4F6E8D2C1B0A9F8E7D6C";

    public const string ADS_DISABLED_PREF_KEY = "korvo_ad_disabled";
    public const string DATE_PATTERN = "yyy.MM.dd";
    public const float DELAY_BEFORE_NEW_REQUEST = 30f;
    public const float SMART_BANNER_RETRY_DELAY = 15f;
    public const float MAX_BANNER_SCREEN_SHARE = 0.15f;
    public const string NO_FILL_MESSAGE = "There is NO video available at the moment.\nTry again later.";

    // Made by the source generator: building it at run time cost the splash's first frame about two milliseconds.
    [GeneratedRegex(@"^(\d{3,})\.(\d{2})\.(\d{2})$", RegexOptions.CultureInvariant)]
    private static partial Regex storedDate();

    private bool _showBannerAd = true;
    private bool _useInterstitial = true;
    private bool _useAdaptiveBanner;
    private IAdSpace? _menuManager;
    private volatile bool _shouldMakeSpaceForBanner;
    private volatile bool _shouldDisableBanner;
    private volatile bool _shouldUpdateAdDisableVideoButton;
    private volatile bool _bannerNoFill;
    private volatile bool _rewardedVidNoFill;
    private volatile bool _adsInitialized;
    private volatile bool _requestingBanner;
    private bool _bannerWaitsForInit;
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private MobileAdsSdk? _sdk;
    private IStoredPreferences? _prefs;
    private TimeProvider _time = TimeProvider.System;
    private Routine? _bannerTimer;
    private Vector2 __prevBannerSize;
    private int _screenVersion;
    private string __adId = "";

    // One per process, as the platform's SDK objects are.
    private static bool _useSmartBanner = true;
    private static int _timesToTrySmartBanner = 2;
    private static string[] _keywords = [];
    private static AdManager? _instance;
    private static BannerView? _bannerView;
    private static AdRequest? _adRequest;
    private static bool _adRequestPersonalized;
    private static int _prevKeywordVersion = AdMob.KEYWORD_VERSION;
    private static volatile bool _adsStillDisabledByVid;
    private static float _delay = DELAY_BEFORE_NEW_REQUEST;

    public void Construct(IAnalyticsService analytics, MobileAdsSdk sdk, IStoredPreferences preferences, TimeProvider time)
    {
        _analytics = analytics;
        _sdk = sdk;
        _prefs = preferences;
        _time = time;
    }

    public void SetAnalyticsObject(IAnalyticsService analytics) => _analytics = analytics;

    /// <summary>The SDK reported that its initialisation completed.</summary>
    public static bool AdsInitialized => _instance?._adsInitialized ?? false;

    /// <summary>The controller made by the start-up, once <see cref="Instantiate"/> ran.</summary>
    public static AdManager? Instance => _instance;

    /// <summary>The banner may be shown this run.</summary>
    public bool ShowsBanner => _showBannerAd;

    /// <summary>The ad-free day is still running.</summary>
    public static bool AdsStillDisabledByVideo => _adsStillDisabledByVid;

    /// <summary>Switching it on removes the banner for the rest of the day at the next frame.</summary>
    public bool ShouldDisableBanner
    {
        get => _shouldDisableBanner;
        set => _shouldDisableBanner = value;
    }

    protected override void Awake()
    {
        RemoteConfig.EnsureDefaults();
        if (AdMob.UseKeywords) extractKeywords();
        _rewardedVideoAvailable = false;
        _adsStillDisabledByVid = adFreeDayRunning();
        _showBannerAd = RemoteConfig.ShowBanners && !_adsStillDisabledByVid;
        _useInterstitial = RemoteConfig.ShowInterstitial && !_adsStillDisabledByVid;
        Game.KeepAcrossScenes(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Starts the SDK and sets up the rewarded video.</summary>
    public void Instantiate()
    {
        TarselLog.Ads.Log("AdManager Instantiating");
        var sdk = requireSdk();
        sdk.SetRequestConfiguration(new RequestConfiguration(false, [TEST_DEVICE_SIMULATOR, TEST_DEVICE_1, TEST_DEVICE_2]));
        // Consent settled before the controller existed reaches the networks now.
        sdk.Consent.SetIronSourceConsent(GDPR.IRONSRC_PERSONALIZED_ADS);
        sdk.Consent.SetTappxPrivacyAccepted(GDPR.TAPPX_PERSONALIZED_ADS);
        sdk.Consent.SetVideoAdsGdprConsent(GDPR.VIDEOADS_PERSONALIZED_ADS);
        sdk.Initialize(initializationCompleted);
        _instance = this;
        setUpRewardedVideo();
        TarselLog.Ads.Log("AdManager Instantiated");
    }

    private MobileAdsSdk requireSdk() => _sdk ?? throw new InvalidOperationException("The ad controller was made without the ad SDK.");

    private void initializationCompleted(InitializationStatus status)
    {
        foreach (var (name, adapter) in status.getAdapterStatusMap())
        {
            var text = adapter is null
                ? "Invalid Status Received!"
                : string.Format(CultureInfo.InvariantCulture, "{0}, {1}, latency {2} ms", adapter.InitializationState, adapter.Description, adapter.Latency);
            TarselLog.Ads.Log(name + " status: " + text);
        }
        requireSdk().ExecuteInUpdate(() =>
        {
            _adsInitialized = true;
            TarselLog.Ads.Log("AdMob Initialized");
            if (_useInterstitial) requestInterstitial();
            requestWaitingBanner();
        });
    }

    protected override void Update()
    {
        // A resized window resizes the banner: the menu follows when the size really changed.
        var screen = _sdk?.Presenter.ScreenVersion ?? 0;
        if (screen != _screenVersion)
        {
            _screenVersion = screen;
            if (_bannerView?.GetHeightInPixels() > 0f && _showBannerAd && !_shouldDisableBanner) _shouldMakeSpaceForBanner = true;
        }
        if (_shouldMakeSpaceForBanner) { _shouldMakeSpaceForBanner = false; makeSpaceForBanner(true); }
        if (_shouldDisableBanner) { _shouldDisableBanner = false; disableBanner(); }
        if (_bannerNoFill) { _bannerNoFill = false; bannerNoFill(); }
        if (_rewardedVidNoFill) { _rewardedVidNoFill = false; rewardedVideoNoFill(); }
        if (_shouldUpdateAdDisableVideoButton)
        {
            _shouldUpdateAdDisableVideoButton = false;
            findMenu()?.UpdateAdDisableVideo();
        }
    }

    private IAdSpace? findMenu()
    {
        if (_menuManager is Component { SceneObject.IsDestroyed: true }) _menuManager = null;
        return _menuManager ??= Game.FindObjectOfType<IAdSpace>();
    }

    // ---- the ad-free day ----

    private bool adFreeDayRunning()
    {
        var prefs = _prefs ?? AppRuntime.Preferences;
        if (!prefs.HasKey(ADS_DISABLED_PREF_KEY))
        {
            TarselLog.Ads.Log("Date check: no player prefs key found");
            return false;
        }
        if (parseStoredDate(prefs.GetString(ADS_DISABLED_PREF_KEY)) is not { } date)
        {
            prefs.DeleteKey(ADS_DISABLED_PREF_KEY);
            TarselLog.Ads.LogError("Date check: parse error");
            _analytics.StoredDateParseError();
            return false;
        }
        TarselLog.Log("Date check: Date stored in playerprefs:" + date.ToString(DATE_PATTERN, CultureInfo.InvariantCulture));
        if ((_time.GetLocalNow().DateTime - date).TotalDays > 1.0)
        {
            prefs.DeleteKey(ADS_DISABLED_PREF_KEY);
            TarselLog.Ads.Log("Date check: no longer disabled");
            return false;
        }
        TarselLog.Ads.Log("Date check: still disabled");
        return true;
    }

    /// <summary>Year (three digits or more), month and day separated by dots; null for anything else or an impossible date.</summary>
    internal static DateTime? parseStoredDate(string text)
    {
        var match = storedDate().Match(text);
        if (!match.Success) return null;
        if (!int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var year)) return null;
        var month = int.Parse(match.Groups[2].ValueSpan, CultureInfo.InvariantCulture);
        var day = int.Parse(match.Groups[3].ValueSpan, CultureInfo.InvariantCulture);
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateTime(year, month, day);
    }

    // ---- the shared request ----

    private AdRequest createAdRequest()
    {
        if (AdMob.UseKeywords && _prevKeywordVersion != AdMob.KEYWORD_VERSION)
        {
            _prevKeywordVersion = AdMob.KEYWORD_VERSION;
            _adRequest = null;
            extractKeywords();
        }
        var personalized = GDPR.ADMOB_PERSONALIZED_ADS;
        if (_adRequest is not null && _adRequestPersonalized != personalized) _adRequest = null;
        if (_adRequest is null)
        {
            var builder = new AdRequest.Builder().AddTestDevice(TEST_DEVICE_SIMULATOR).AddTestDevice(TEST_DEVICE_1).AddTestDevice(TEST_DEVICE_2);
            if (AdMob.UseKeywords)
                foreach (var keyword in _keywords) builder.AddKeyword(keyword);
            if (!personalized) builder.AddExtra("npa", "1");
            builder.TagForChildDirectedTreatment(false);
            _adRequest = builder.Build();
            _adRequestPersonalized = personalized;
        }
        return _adRequest;
    }

    /// <summary>The request every ad uses now.</summary>
    public AdRequest SharedRequest => createAdRequest();

    private static void extractKeywords()
    {
        _keywords = AdMob.KEYWORDS.Split('|');
        TarselLog.Ads.Log("Using keywords: {0}", string.Join(", ", _keywords));
    }

    // ---- consent ----

    public static void UpdateIronSrcConsent() => _instance?._sdk?.Consent.SetIronSourceConsent(GDPR.IRONSRC_PERSONALIZED_ADS);

    public static void UpdateTappXConsent() => _instance?._sdk?.Consent.SetTappxPrivacyAccepted(GDPR.TAPPX_PERSONALIZED_ADS);

    public static void UpdateVideoAdsConsent() => _instance?._sdk?.Consent.SetVideoAdsGdprConsent(GDPR.VIDEOADS_PERSONALIZED_ADS);

    private void logLastAdId(AdState state, ResponseInfo? info)
    {
        if (info is null) return;
        __adId = info.GetResponseId();
        if (!string.IsNullOrEmpty(__adId)) _analytics.LogLastAdId(state, __adId);
    }

    /// <summary>The process starts over: no SDK objects, smart banners first.</summary>
    internal static void ResetStatics()
    {
        _useSmartBanner = true;
        _timesToTrySmartBanner = 2;
        _keywords = [];
        _instance = null;
        _bannerView = null;
        _adRequest = null;
        _adRequestPersonalized = false;
        _prevKeywordVersion = AdMob.KEYWORD_VERSION;
        _adsStillDisabledByVid = false;
        _delay = DELAY_BEFORE_NEW_REQUEST;
        _interstitial = null;
        _rewardBasedVideo = null;
        _rewardBasedEventHandlersSet = false;
        _rewardedVideoAvailable = false;
        _rewardedVideoLoading = false;
    }
}
