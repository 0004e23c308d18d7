using System.Collections;
using Korvo.Engine.Input;
using Korvo.Engine.Routines;
using Tarsel.Config;
using TarselAnalytics;
using TarselAnalytics.Crash;

namespace Korvo.Core.Startup;

public sealed partial class SplashscreenBehaviour
{
    /// <summary>The longest the start waits for an interstitial that neither loaded nor failed yet, and how often it looks.</summary>
    public const float INTERSTITIAL_WAIT = 3f;
    public const float INTERSTITIAL_POLL = 0.5f;

    private IEnumerator mainStep()
    {
        status("65%");
        if (!_analytics.IsInitialized())
        {
            TarselLog.Analytics.Log("Initializing Analytics");
            _analytics.Initialize();
            TarselLog.Analytics.Log("Waiting for initialization to finish...");
            while (!_analytics.IsInitialized()) yield return null;
        }

        status("70%");
        TarselLog.Analytics.Log("Analytics Initialized");
        yield return WaitForEndOfFrame.Instance;

        if (CrashReporter.IsCollectionEnabled) CrashReporter.SetCustomKey("screen", "title");
        status("75%");
        TarselLog.Analytics.Log("Logging Title screen visit");
        _analytics.ScreenVisit(Korvo_Events.Screens.TITLE);
        status("80%");

        createAdController();

        _firstStartup = !_preferences.HasKey(PP.FIRST_STARTUP_KEY);
        _internetConnection = -1;
        if (_newsPanel is not null)
        {
            // Beside the popup, on an object that outlives this scene: closing the popup stops the popup's routines
            // only, and the main scene's news button shows what arrives late.
            (_newsDownloadHost ?? _newsPanel).StartRoutine(_newsPanel.DownloadNewsContent(connected =>
            {
                _internetConnection = connected ? 1 : 0;
                if (connected) return;
                _statusPanel?.UpdateStatus(NO_INTERNET_TEXT);
                TarselLog.News.LogWarning("No Internet Available");
            }));
        }

        yield return new WaitForSeconds(1.7f);

        status("");
        yield return fade(fadeGroup, fadeIn: false);
        yield return fade(disclaimerGroup, fadeIn: true);
        status("");
        _steps.Begin("disclaimer");
        yield return firstDisclaimerPhase();
        yield return secondDisclaimerPhase();

        _steps.Begin("news popup");
        TarselLog.News.Log("Internet connection available: {0}", _internetConnection);
        if (_newsPanel is not null)
        {
            yield return _newsPanel.ShowNewsPopup(forceNotShowingNews: _internetConnection <= 0);
            while (_newsPanel.IsShowing) yield return null;
        }
        TarselLog.News.Log("News Popup closed (or never opened)");

        status("30%");
        setCoverText(SECONDLOADING_TEXT);
        yield return fade(fadeGroup, fadeIn: true);

        _steps.Begin("interstitial wait");
        if (_adManager is { UseInterstitial: true, InterstitialFailed: false } ads && !ads.HasInterstitial())
        {
            var waited = 0f;
            while (!ads.InterstitialFailed && !ads.HasInterstitial() && waited < INTERSTITIAL_WAIT)
            {
                yield return new WaitForSecondsRealtime(INTERSTITIAL_POLL);
                waited += INTERSTITIAL_POLL;
            }
        }

        status("40%");
        setCoverText(_adManager is not null && _adManager.HasInterstitial() ? GOINGTOSHOWAD_TEXT : SECONDLOADING_TEXT);
        status("50%");
        yield return new WaitForSeconds(1f);

        if (_adManager is null)
        {
            TarselLog.Ads.Log("Ads not Enabled - Not showing Interstitial");
            yield return goToMainScene();
            yield break;
        }
        TarselLog.Ads.Log("Showing Interstitial");
        status("55%");
        _adManager.ShowInterstitial();
        status("60%");
        yield return new WaitForSecondsRealtime(1f);
        setCoverText(SECONDLOADING_TEXT);
        yield return goToMainScene();
    }

    /// <summary>Ends by time alone (with <see cref="autoFade"/>), or at any key or the end of the first touch.</summary>
    private IEnumerator firstDisclaimerPhase()
    {
        while (true)
        {
            var input = Game.Input;
            if (autoFade && Time.TimeSinceLevelLoad >= visibleTime + fadeTime) yield break;
            if (input.AnyKey || input.AnyKeyDown) yield break;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended) yield break;
            yield return null;
        }
    }

    /// <summary>Counts the minimum time down; once the tap hint has appeared, ends at the first counted tap.</summary>
    private IEnumerator secondDisclaimerPhase()
    {
        var hintShown = false;
        while (true)
        {
            minVisibleTimeDisclaimer -= Time.DeltaTime;
            if (minVisibleTimeDisclaimer <= -visibleTime)
            {
                if (!hintShown)
                {
                    hintShown = true;
                    StartRoutine(fade(tapToContinueGroup, fadeIn: true));
                }
                if (_disclaimerTapped) break;
            }
            yield return null;
        }
        yield return fade(disclaimerGroup, fadeIn: false);
    }

    private void createAdController()
    {
        if (_services?.GetService(typeof(Ads.MobileAds.MobileAdsSdk)) is null)
        {
            TarselLog.Ads.LogWarning("This run has no ad SDK: no ad controller.");
            return;
        }
        if (Ads.AdManager.Instance is { SceneObject.IsDestroyed: false } kept)
        {
            // A second start of the splash scene in the same run finds the controller kept from the first.
            _adManager = kept;
            status("84%");
            status("85%");
            return;
        }
        var ads = new Ads.AdManager();
        // Handed over before the controller is added, so that it is in place when the controller wakes.
        ads.SetAnalyticsObject(_analytics);
        Game.CreateObject("AdManager").AddComponent(ads);
        _adManager = ads;
        status("84%");
        ads.Instantiate();
        status("85%");
    }

    private void setCoverText(string text)
    {
        if (_fadeGroupLoadingText is not null) _fadeGroupLoadingText.Text = text;
    }

    private IEnumerator goToMainScene()
    {
        // The menu's content loads in the frames after the first; it is long done by now, unless the machine crawls.
        if (_services?.GetService(typeof(AppContent)) is AppContent { IsLoaded: false } content)
        {
            _steps.Begin("content");
            while (!content.IsLoaded) yield return null;
        }
        status("90%");
        _steps.Begin("main scene");
        var statusLine = _statusPanel?.SceneObject;
        Game.Scenes.LoadScene(nextScene);
        // The status line belongs to the start-up screen: the menu shows its own version and news button.
        statusLine?.SetActive(false);
        _steps.Begin("in the main scene");
    }
}
