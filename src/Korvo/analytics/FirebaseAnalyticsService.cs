/*
 * Turns the app's reports into store calls once a start-up in stages has opened the gates.
 * Initialize starts the dependency check, dependencyCheckEnded takes its result on the main thread
 * and fills in the first properties, and fetchRemoteConfiguration and remoteConfigurationFetched
 * finish on worker threads. Volatile flags carry the state between these threads:
 * _firebaseAvailable lets events through, _crashlyticsAvailable lets crash keys through, and
 * _initialized says that start-up has ended, even if it failed. A report made before its flag is
 * set is dropped, not queued.
 */
using System.Globalization;
using Korvo.Ads;
using Korvo.Core;
using Korvo.Share;
using Tarsel.Config;
using TarselAnalytics.Store;

namespace TarselAnalytics;

/// <summary>
/// The shipped analytics: events, the current screen, user properties and the user id go to the
/// analytics store, and selected facts are mirrored as crash-reporter custom keys so that a crash
/// report carries the user's settings and the last ads seen. Initialising it also fetches the remote
/// configuration and copies remote values into user properties and the sharing texts.
/// </summary>
public sealed class FirebaseAnalyticsService : IAnalyticsService
{
    private const string PREFIX = "FirebaseAnalyticsService -> ";

    private readonly AnalyticsPlatform _platform;
    /// <summary>
    /// True only after the check came back as Available; the reports rely on it when they use the
    /// store without a null test.
    /// </summary>
    private volatile bool _firebaseAvailable;
    /// <summary>
    /// Means "nothing more to wait for", not "working": a failed check sets it too, with
    /// _firebaseAvailable left false.
    /// </summary>
    private volatile bool _initialized;
    /// <summary>
    /// Copied from the platform when the check ends and independent of _firebaseAvailable, so crash
    /// keys can be open while events are closed.
    /// </summary>
    private volatile bool _crashlyticsAvailable;

    public FirebaseAnalyticsService(AnalyticsPlatform platform)
    {
        _platform = platform;
        TarselLog.Analytics.Log("--- Creating Firebase Analytics Service ---");
    }

    /// <summary>The task of the whole initialisation (the check, then the fetch); done at once when there was nothing to do.</summary>
    public Task Initialization { get; private set; } = Task.CompletedTask;

    public bool IsInitialized() => _initialized;

    public void Initialize()
    {
        // Initialization begins as a completed task, so the first call passes; a call during the
        // check or the fetch finds it unfinished and returns, and one after a finished start-up is
        // stopped by the flag.
        if (_initialized || !Initialization.IsCompleted) return;
        Task<DependencyStatus> check;
        try
        {
            check = _platform.CheckAndFixDependenciesAsync();
        }
        catch (InvalidOperationException e)
        {
            // Catches only what the call throws at once; a check that fails later arrives as a
            // faulted task in dependencyCheckEnded. Setting the flag ends the start-up here, with
            // the reports still gated off.
            TarselLog.Analytics.LogError(e.ToString());
            _initialized = true;
            return;
        }
        var checkEnded = _platform.MainThread.ContinueOnMainThread(check, dependencyCheckEnded);
        // The continuation runs however the previous step ended, on the thread pool and off the
        // main thread. Without Unwrap, Initialization would complete as soon as the fetch had
        // started and not when it had ended.
        Initialization = checkEnded
            .ContinueWith(_ => fetchRemoteConfiguration(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            .Unwrap();
    }

    // Step 3, on the main thread.
    private void dependencyCheckEnded(Task<DependencyStatus> check)
    {
        // Reading Result of a faulted or cancelled task would throw, so such a check counts as
        // UnavailableOther.
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        _firebaseAvailable = status == DependencyStatus.Available;
        if (!_firebaseAvailable)
        {
            TarselLog.Analytics.LogError("Could not resolve all Firebase dependencies: {0}", _platform.Problem is { } why ? $"{status} ({why})" : status.ToString());
            // No fetch will follow: fetchRemoteConfiguration sees this flag and returns at once,
            // so readers of IsInitialized do not wait in vain.
            _initialized = true;
        }
        TarselLog.Analytics.Log("FireBase Analytics " + (_firebaseAvailable ? "enabled" : "disabled"));
        TarselLog.Analytics.Log("Install method: " + Global.INSTALL_METHOD);
        TarselLog.Analytics.Log("Installer name: " + Global.INSTALLER_NAME);
        // Must come before the SetPropertyAndKey calls below, which would otherwise set the
        // properties without their crash keys. It also stands before the return, so that
        // LogLastAdId can work when analytics is unavailable.
        _crashlyticsAvailable = _platform.CrashlyticsCollectionEnabled;
        if (!_firebaseAvailable) return;

        var store = _platform.Store!;
        // A stored 0 switches collection off, any other number on; 1 is the fallback handed to the
        // read.
        store.AnalyticsCollectionEnabled = AppRuntime.Preferences.GetInt(PP.FIREBASE_ENABLED, 1) != 0;
        store.CrashlyticsCollectionEnabled = true;
        SetPropertyAndKey(UserProperties.INSTALL_METHOD, Global.INSTALL_METHOD);
        SetPropertyAndKey(UserProperties.INSTALLER_NAME, Global.INSTALLER_NAME);
        store.SetUserId(Global.USER_ID);
        store.SetCrashlyticsUserId(Global.USER_ID);
        SetPropertyAndKey(UserProperties.IS_TABLET, text(Util.IsTablet()));
        SetPropertyAndKey(UserProperties.SFX_ENABLED, text(Global.SFX_ENABLED));
        SetPropertyAndKey(UserProperties.SYSTEM_ARCH, Util.GetArchString());
        SetPropertyAndKey(UserProperties.SYSTEM_LANG, Korvo.Engine.Platform.SystemLanguage.EnglishName());
    }

    // Step 4, on a worker thread.
    private Task fetchRemoteConfiguration()
    {
        if (_initialized) return Task.CompletedTask;
        TarselLog.FB.Log("RemoteConfig - Fetching Data");
        // The continuation also runs after a failed fetch, so start-up still ends, with whatever
        // values RemoteConfig then gives.
        return RemoteConfig.FetchDataASync().ContinueWith(_ => remoteConfigurationFetched(), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Step 5, on a worker thread: the sharing texts are written before the flag that readers wait for.
    private void remoteConfigurationFetched()
    {
        if (_initialized) return;
        SetPropertyAndKey(RemoteConfig.UP_PREFIX + RemoteConfig.SHOW_BANNERS_KEY, text(RemoteConfig.ShowBanners));
        SetPropertyAndKey(RemoteConfig.UP_PREFIX + RemoteConfig.SHOW_INTERSTITIAL_KEY, text(RemoteConfig.ShowInterstitial));
        SetPropertyAndKey(RemoteConfig.UP_PREFIX + RemoteConfig.USE_SMART_BANNERS_KEY, text(RemoteConfig.UseSmartBanners));
        SetPropertyAndKey(RemoteConfig.UP_PREFIX + RemoteConfig.USE_ADAPTIVE_BANNERS_KEY, text(RemoteConfig.UseAdaptiveBanners));
        SetPropertyAndKey(RemoteConfig.UP_PREFIX + RemoteConfig.USE_UNIFIED_NATIVE_ADS_KEY, text(RemoteConfig.UseUnifiedNativeAds));
        SetPropertyAndKey(RemoteConfig.UP_PREFIX + RemoteConfig.DELAY_REWARDED_KEY, text(RemoteConfig.DelayRewarded));
        Sharing.DIALOG_TITLE = RemoteConfig.ShareDialogTitle;
        Sharing.SUBJECT = RemoteConfig.ShareSubject;
        Sharing.TEXTFORMAT_TO_SHARE = RemoteConfig.ShareTextFormat;
        Sharing.SHARETEXT_VERSION_NAME = RemoteConfig.ShareTextVersion;
        Sharing.SOCIALMEDIA_IMAGEURL = RemoteConfig.ShareSocialMediaImageUrl;
        Sharing.SOCIALMEDIA_DESCRIPTION = RemoteConfig.ShareSocialMediaDescription;
        // Has to stay last: a thread that reads true from this volatile flag is then sure to see
        // the sharing texts written above.
        _initialized = true;
    }

    /// <summary>Sets the user property of that name and, while the crash reporter collects, its custom key.</summary>
    public void SetPropertyAndKey(string key, string value)
    {
        // Looks at no availability flag, only at whether there is a store; callers that need the
        // gate test it themselves.
        _platform.Store?.SetUserProperty(key, value);
        if (_crashlyticsAvailable) _platform.Store?.SetCustomKey(key, value);
    }

    public bool HasCrashReport() => false;

    public void ScreenVisit(string screenName)
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.SetCurrentScreen(screenName);
        TarselLog.Analytics.Log(PREFIX + "ScreenVisit ({0})", screenName);
    }

    public void LeftScreen(string newScreen)
    {
        if (!_firebaseAvailable) return;
        // The same store call as in ScreenVisit, given the screen being entered; only the log line
        // tells the two apart.
        _platform.Store!.SetCurrentScreen(newScreen);
        TarselLog.Analytics.Log(PREFIX + "LeftScreen - Going to: {0}", newScreen);
    }

    public void CategoryVisit(string category)
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent("view_item_list", ("item_category", category));
        TarselLog.Analytics.Log(PREFIX + "CategoryVisit ({0})", category);
    }

    public void MoveVisit(string category, string move)
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent("view_item", ("item_category", category), ("item_id", move));
        TarselLog.Analytics.Log(PREFIX + "MoveVisit ({0} > {1})", category, move);
    }

    public void FirstInteraction()
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent("tutorial_complete", ("item_name", Korvo_Events.FirsInteraction.TAPPED_WARNING));
        TarselLog.Analytics.Log(PREFIX + "FirstInteraction");
    }

    public void StoredDateParseError()
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.DATE_PARSE_ERROR);
    }

    public void TimerElapsed(float elapsedTime)
    {
        if (!_firebaseAvailable) return;
        // The exact time is not sent: the event and the log line both carry the parameter that
        // GetParamForElapsedTime picks for it.
        var bucket = Korvo_Events.Parameters.GetParamForElapsedTime(elapsedTime);
        _platform.Store!.LogEvent(Korvo_Events.TIMER_ELAPSED, (Korvo_Events.Parameters.SET_TIME, bucket));
        TarselLog.Analytics.Log(PREFIX + "TimerElapsed ({0})", bucket);
    }

    public void ForcedToUpdate()
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.FORCED_TO_UPDATE);
        TarselLog.Analytics.Log(PREFIX + "ForcedToUpdate");
    }

    public void SetKeywordsVersion(int version)
    {
        if (!_firebaseAvailable) return;
        SetPropertyAndKey(UserProperties.KEYWORD_VERSION, version.ToString(CultureInfo.InvariantCulture));
        TarselLog.Analytics.Log(PREFIX + "SetKeywordsVersion ({0})", version);
    }

    public void ClickedLink(string linkId)
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.LINK_CLICKED, (Korvo_Events.Parameters.LINK_ID, linkId));
        TarselLog.Analytics.Log(PREFIX + "ClickedLink ({0})", linkId);
    }

    public void FavoritedMove(string move)
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.FAVORITED, (Korvo_Events.Parameters.MOVE_ID, move));
        TarselLog.Analytics.Log(PREFIX + "Favorited move ({0})", move);
    }

    public void LowMemoryWarningReceived()
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.LOW_MEM);
        TarselLog.Analytics.Log(PREFIX + "Received Low Memory Warning");
    }

    public void UserRated(int prev_rating, int rating)
    {
        if (!_firebaseAvailable) return;
        // The new rating goes first here, though the method takes the previous one first:
        // UserRated(3, 5) sends RATING 5 and PREVIOUS_RATING 3.
        _platform.Store!.LogEvent(Korvo_Events.USER_RATED, (Korvo_Events.Parameters.RATING, (long)rating), (Korvo_Events.Parameters.PREVIOUS_RATING, (long)prev_rating));
        TarselLog.Analytics.Log(PREFIX + "User Rated the app with {0} stars, previous rating was {1}", rating, prev_rating);
    }

    public void SharedMove(string move)
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent("share", ("content_type", "ShareMove"), ("item_id", move));
        TarselLog.Analytics.Log(PREFIX + "Shared move ({0})", move);
    }

    public void LogNoInterstitial()
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.NO_INTERSTITIAL);
        TarselLog.Analytics.Log(PREFIX + "No Interstitial available to show.");
    }

    public void LogMediationAdapter(string adapter)
    {
        // Both gates are needed, since this writes a crash key and no event. A null or empty
        // adapter is recorded as "N/A".
        if (!_firebaseAvailable || !_crashlyticsAvailable) return;
        _platform.Store!.SetCustomKey(UserProperties.MEDIATION_ADAPTER, string.IsNullOrEmpty(adapter) ? "N/A" : adapter);
    }

    public void SetAdMobCantInit()
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.ADMOB_CANT_INIT);
        TarselLog.Analytics.LogError(PREFIX + "AdMob couldn't be initialized.");
        // The event above needs analytics alone; the key is added only while crash keys are open.
        if (_crashlyticsAvailable) _platform.Store.SetCustomKey(UserProperties.ADMOB_CANT_INIT, "True");
    }

    public void LogLastAdId(AdState adState, string adId)
    {
        // Gated by the crash reporter alone: a crash report should name the last ads even when analytics is off.
        if (!_crashlyticsAvailable) return;
        // The enum member's name, "loaded" or "clicked", goes into the key, so renaming a member
        // changes the recorded keys. The store may be null here, because _firebaseAvailable was
        // not tested.
        _platform.Store?.SetCustomKey(string.Format(CultureInfo.InvariantCulture, UserProperties.LAST_AD_ID_FORMAT, adState.ToString()), adId);
    }

    public void LogFullScreenToggled(bool maximized)
    {
        if (!_firebaseAvailable) return;
        _platform.Store!.LogEvent(Korvo_Events.FULLSCREEN, (Korvo_Events.Parameters.MAXIMIZED, text(maximized)));
        TarselLog.Analytics.Log(PREFIX + "FullScreen: ({0})", text(maximized));
    }

    public void SetQualitySetting(int qualitylevel, int framerate, bool userselected)
    {
        if (!_firebaseAvailable) return;
        // The user's choice and the other setting go under separate names, so neither overwrites
        // the other. Level 2 at 60 frames, chosen by the user, is stored as "2 60" under
        // GFX_SETTING_USER.
        SetPropertyAndKey(userselected ? UserProperties.GFX_SETTING_USER : UserProperties.GFX_SETTING_REC,
            qualitylevel.ToString(CultureInfo.InvariantCulture) + " " + framerate.ToString(CultureInfo.InvariantCulture));
        TarselLog.Analytics.Log(PREFIX + "SetQualitySetting ({0} - {1}) User Set?: {2}", qualitylevel, framerate, text(userselected));
    }

    public void SetUserRated(int rating)
    {
        if (!_firebaseAvailable) return;
        // Keeps the rating as a property and crash key, whereas UserRated logs an event; neither
        // method calls the other.
        SetPropertyAndKey(UserProperties.USER_RATED, rating.ToString(CultureInfo.InvariantCulture));
        TarselLog.Analytics.Log(PREFIX + "SetUserRated ({0})", rating);
    }

    /// <summary>
    /// This spelling ends up in recorded properties, keys and events, so a change would split new
    /// data from old.
    /// </summary>
    private static string text(bool value) => value ? "True" : "False";
}
