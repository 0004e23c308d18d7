using System.Globalization;
using Korvo.Ads.Remote;
using Korvo.Core;

namespace Korvo.Ads;

/// <summary>
/// The switches and texts the maker can change without a release, with their built-in defaults. The
/// getters read the active configuration at each call; before a fetch has been activated they give
/// the defaults, or the values activated in an earlier run.
/// </summary>
public static class RemoteConfig
{
    public const string USE_SMART_BANNERS_KEY = "use_smartbanners";
    public const string USE_ADAPTIVE_BANNERS_KEY = "use_adaptive_banners";
    public const string SHOW_INTERSTITIAL_KEY = "show_interstitial";
    public const string USE_UNIFIED_NATIVE_ADS_KEY = "use_unifiednative_ads";
    public const string SHOW_BANNERS_KEY = "show_banners";
    public const string KEYWORDS_VERSION_KEY = "kw_version";
    public const string KEYWORDS_KEY = "keywords";
    public const string DELAY_REWARDED_KEY = "delay_rewarded";
    public const string SHARE_SUBJECT_KEY = "share_subject";
    public const string SHARE_TEXT_KEY = "share_text";
    public const string SHARETEXT_VERSION_KEY = "share_text_version";
    public const string SHARE_DIALOG_TITLE_KEY = "share_title";
    public const string SHARE_SOCIALMEDIA_DESC_KEY = "share_social_desc";
    public const string SHARE_SOCIALMEDIA_IMG_KEY = "share_social_img";

    /// <summary>Prefix of the user properties under which analytics reports the remote switches.</summary>
    public const string UP_PREFIX = "rc_";

    private static readonly TimeSpan cacheExpiration = TimeSpan.FromHours(12);

    private static RemoteConfigClient? _service;
    private static bool _hasDefaults;
    private static SharingDefaults? _sharing;

    // Built-in sharing texts, copied from Tarsel.Config.Sharing at first use, before the analytics
    // start-up overwrites those with remote values: the defaults stay the built-in texts for the run.
    public static string SHARE_SUBJECT => sharing().Subject;
    public static string SHARE_TEXT => sharing().Text;
    public static string SHARETEXT_VERSION => sharing().Version;
    public static string SHARE_DIALOG_TITLE => sharing().DialogTitle;
    public static string SHARE_SOCIALMEDIA_DESC => sharing().Description;
    public static string SHARE_SOCIALMEDIA_IMG => sharing().ImageUrl;

    /// <summary>A new table of every key and its default, in the order of registration.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> DEFAULTS =>
    [
        new(USE_SMART_BANNERS_KEY, true),
        new(USE_ADAPTIVE_BANNERS_KEY, false),
        new(SHOW_INTERSTITIAL_KEY, true),
        new(USE_UNIFIED_NATIVE_ADS_KEY, false),
        new(SHOW_BANNERS_KEY, true),
        new(KEYWORDS_VERSION_KEY, -2),
        new(KEYWORDS_KEY, ""),
        new(DELAY_REWARDED_KEY, true),
        new(SHARE_SUBJECT_KEY, SHARE_SUBJECT),
        new(SHARE_TEXT_KEY, SHARE_TEXT),
        new(SHARETEXT_VERSION_KEY, SHARETEXT_VERSION),
        new(SHARE_DIALOG_TITLE_KEY, SHARE_DIALOG_TITLE),
        new(SHARE_SOCIALMEDIA_DESC_KEY, SHARE_SOCIALMEDIA_DESC),
        new(SHARE_SOCIALMEDIA_IMG_KEY, SHARE_SOCIALMEDIA_IMG),
    ];

    /// <summary>The service behind the getters, installed once at start; without one they give false, 0 and empty texts.</summary>
    public static RemoteConfigClient? Service => _service;

    public static void Install(RemoteConfigClient service) => _service = service;

    /// <summary>
    /// Registers the defaults (once per run), then fetches with the 12-hour cache. The task ends after
    /// the completion handler has run, whatever the outcome; the handler runs on a worker thread.
    /// </summary>
    public static Task FetchDataASync()
    {
        if (!_hasDefaults) setDefaults();
        TarselLog.FB.Log("Fetching data...");
        var service = _service;
        var fetch = service is null
            ? Task.FromException(new InvalidOperationException("No remote configuration service is installed."))
            : Task.Run(() => service.FetchAsync(cacheExpiration));
        return fetch.ContinueWith(fetchComplete, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    public static bool ShowBanners => boolean(SHOW_BANNERS_KEY);
    public static bool ShowInterstitial => boolean(SHOW_INTERSTITIAL_KEY);
    public static bool UseSmartBanners => boolean(USE_SMART_BANNERS_KEY);
    public static bool UseAdaptiveBanners => boolean(USE_ADAPTIVE_BANNERS_KEY);
    public static bool UseUnifiedNativeAds => boolean(USE_UNIFIED_NATIVE_ADS_KEY);
    public static bool DelayRewarded => boolean(DELAY_REWARDED_KEY);

    /// <summary>The 64-bit reading cut to 32 bits, as the service's integers are read everywhere else.</summary>
    public static int KeywordsVersion => unchecked((int)value(KEYWORDS_VERSION_KEY).LongValue);

    public static string Keywords => text(KEYWORDS_KEY);
    public static string ShareSubject => text(SHARE_SUBJECT_KEY);
    public static string ShareTextFormat => text(SHARE_TEXT_KEY);
    public static string ShareTextVersion => text(SHARETEXT_VERSION_KEY);
    public static string ShareDialogTitle => text(SHARE_DIALOG_TITLE_KEY);
    public static string ShareSocialMediaDescription => text(SHARE_SOCIALMEDIA_DESC_KEY);
    public static string ShareSocialMediaImageUrl => text(SHARE_SOCIALMEDIA_IMG_KEY);

    /// <summary>
    /// Registers the built-in defaults now if the fetch has not yet: components created before the
    /// fetch starts (the ad controller) read the built-in values, not false and empty ones.
    /// </summary>
    public static void EnsureDefaults()
    {
        if (!_hasDefaults) setDefaults();
    }

    private static void setDefaults()
    {
        _service?.SetDefaults(DEFAULTS);
        TarselLog.FB.Log("RemoteConfig Defaults are set.");
        _hasDefaults = true;
    }

    private static async Task fetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) TarselLog.FB.Log("Fetch canceled.");
        else if (fetchTask.IsFaulted) TarselLog.FB.Log("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) TarselLog.FB.Log("Fetch completed successfully!");
        _ = fetchTask.Exception; // observed: a failed fetch is a state of the service, told through its info

        var service = _service;
        if (service is null) return;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                await service.ActivateAsync().ConfigureAwait(false);
                TarselLog.FB.Log("Remote data loaded and ready (last fetch time {0}).", info.FetchTime.ToString("u", CultureInfo.InvariantCulture));
                TarselLog.FB.Log("Using values - Show Banners: {0}, Show Interstitials: {1}, Use Smart Banners: {2}, Use Adaptive Banners: {3}, Use Unified Native Ads: {4}",
                    ShowBanners, ShowInterstitial, UseSmartBanners, UseAdaptiveBanners, UseUnifiedNativeAds);
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                TarselLog.FB.Log("Fetch throttled until " + info.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                TarselLog.FB.Log("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                TarselLog.FB.Log("Latest Fetch call still pending.");
                break;
        }
    }

    private static ConfigValue value(string key) => _service?.GetValue(key) ?? default;

    private static bool boolean(string key) => value(key).BooleanValue;

    private static string text(string key) => value(key).StringValue;

    private static SharingDefaults sharing() => _sharing ??= new SharingDefaults(
        Tarsel.Config.Sharing.SUBJECT, Tarsel.Config.Sharing.TEXTFORMAT_TO_SHARE, Tarsel.Config.Sharing.SHARETEXT_VERSION_NAME,
        Tarsel.Config.Sharing.DIALOG_TITLE, Tarsel.Config.Sharing.SOCIALMEDIA_DESCRIPTION, Tarsel.Config.Sharing.SOCIALMEDIA_IMAGEURL);

    internal static void Reset()
    {
        _service = null;
        _hasDefaults = false;
        _sharing = null;
    }

    private sealed record SharingDefaults(string Subject, string Text, string Version, string DialogTitle, string Description, string ImageUrl);
}
