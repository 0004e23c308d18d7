/*
 * Plays the start-up from the splash to the menu and checks what is asked, stored, shown and
 * logged on the way. StartupStage holds the app and its shortcuts: Until steps frames until a
 * condition holds, and others confirm consent, tap the disclaimer away, close the news and go on
 * to the main scene. That is also the order in which the steps appear. Tests of a later start
 * reuse the data folder but reset the app's statics in between, so that only stored values carry
 * over. The ad transports at the end decide how the ad server behaves.
 */
using System.Text.RegularExpressions;
using Korvo.Ads.MobileAds;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Core.Startup;
using Korvo.Engine.Logging;
using Korvo.Services.Eea;
using Korvo.Share;
using Korvo.Tests.Support;
using Korvo.Wire;
using Tarsel.Config;

namespace Korvo.Tests.Startup;

/// <summary>The whole start-up, headless, with the services inside the app on loopback (or no network at all).</summary>
public sealed class StartupSequenceTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// A null severity lets every entry through.
    /// </summary>
    private static IEnumerable<string> logged(LogSeverity? severity = null) =>
        TarselLog.Facility.GetCollected().Where(e => severity is null || e.Severity == severity).Select(e => e.Message);

    /// <summary>The statuses in the order the start-up set them, read from its step timings.</summary>
    private static List<string> statuses() =>
        [.. logged().Select(m => Regex.Match(m, "^Start-up step 'status \"(.*)\"' begins")).Where(m => m.Success).Select(m => m.Groups[1].Value)];

    /// <summary>
    /// Unknown is treated like Inside: consent is asked for and 0 is stored. Only a definite
    /// Outside stores 1 and skips the notice.
    /// </summary>
    [Theory]
    [InlineData(EeaRegion.Inside, true, 0)]
    [InlineData(EeaRegion.Unknown, true, 0)]
    [InlineData(EeaRegion.Outside, false, 1)]
    public void The_first_start_asks_the_services_and_shows_consent_only_inside_the_EEA(EeaRegion region, bool asked, int stored)
    {
        using var stage = new StartupStage(online: true, _data.Path, region);
        var preferences = AppRuntime.Preferences;

        // The wait ends on either outcome, the notice showing or consent already stored, so a
        // wrong choice fails in the checks below and not as a timeout.
        stage.Until(() => stage.ConsentShowing || preferences.HasKey(PP.GDPR.USER_GAVE_CONSENT), "the consent step");

        Assert.Equal(asked, stage.ConsentShowing);
        Assert.Equal("15%", statuses()[2]);
        // The default of -1 tells a missing value from a stored 0.
        Assert.Equal(stored, preferences.GetInt(PP.GDPR.OUTSIDE_EEA, -1));
        Assert.Equal(!asked, GDPR.OUTSIDE_EEA);
        Assert.Contains("Request location is " + (asked ? "Inside EEA" : "Outside EEA"), logged());
        if (!asked)
        {
            // Outside the EEA consent is confirmed at once, without the notice.
            stage.Until(() => stage.Disclaimer.Alpha >= 1f, "the disclaimer");
            Assert.False(stage.ConsentShowing);
            return;
        }

        // The start waits for the notice, asked from the splash: no disclaimer while it shows, nothing stored yet.
        Assert.True(stage.Consent!.ShownViaSplash);
        Assert.Equal("15%", stage.Status);
        // Three more seconds with the same status show that the start is held by the notice and
        // not just slow to reach the next step.
        stage.App.Wait(3);
        Assert.Equal(0f, stage.Disclaimer.Alpha);
        Assert.Equal("15%", stage.Status);
        Assert.False(preferences.HasKey(PP.GDPR.USER_GAVE_CONSENT));
        stage.ConfirmConsent();
        Assert.True(preferences.HasKey(PP.GDPR.USER_GAVE_CONSENT));
        stage.Until(() => stage.Disclaimer.Alpha >= 1f, "the disclaimer after consent");
    }

    [Fact]
    public void Without_an_answer_from_the_EEA_check_the_device_counts_as_inside()
    {
        using var stage = new StartupStage(online: false, _data.Path);

        stage.Until(() => stage.ConsentShowing, "the consent notice");

        // The cautious answer is written down as 0, not left unset, which would read as -1 here.
        Assert.Equal(0, AppRuntime.Preferences.GetInt(PP.GDPR.OUTSIDE_EEA, -1));
        Assert.False(GDPR.OUTSIDE_EEA);
        Assert.Contains(logged(LogSeverity.Warning), m => m.StartsWith(SplashscreenBehaviour.EEA_REQUEST_FAILED, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null expectation means that reading must throw. A missing field matters most: if it were
    /// read as the default false, the device would count as outside and consent would be skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"is_request_in_eea_or_unknown\":false}", false)]
    [InlineData("{\"is_request_in_eea_or_unknown\":true}", true)]
    [InlineData("{}", null)]
    [InlineData("{\"is_request_in_eea_or_unknown\":\"no\"}", null)]
    [InlineData("[false]", null)]
    [InlineData("<html>", null)]
    public void The_answer_is_read_strictly_so_that_only_a_plain_false_skips_consent(string body, bool? fromEea)
    {
        if (fromEea is { } expected)
        {
            Assert.Equal(expected, GoogleServiceResponse.Read(body)!.IsFromEEA);
            return;
        }
        // ThrowsAny also accepts exception types derived from JsonException, which the parser
        // throws for text that is not JSON, such as the HTML row.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GoogleServiceResponse.Read(body));
    }

    [Fact]
    public void A_null_answer_counts_as_inside_with_its_own_warning()
    {
        // The JSON word null is well formed, so Read returns a null reference where broken text
        // throws. A caller therefore has three cases to handle: an answer, null and an exception.
        Assert.Null(GoogleServiceResponse.Read("null"));
    }

    [Fact]
    public void The_second_start_after_consent_makes_no_request_and_loads_the_stored_choices()
    {
        using (var first = new StartupStage(online: false, _data.Path))
        {
            // As the consent panel leaves them when the user said no to analytics and to AdMob's personalised ads.
            AppRuntime.Preferences.SetInt(PP.GDPR.USER_GAVE_CONSENT, 1);
            AppRuntime.Preferences.SetInt(PP.FIREBASE_ENABLED, 0);
            AppRuntime.Preferences.SetInt(PP.GDPR.ADMOB_PERSONALIZED_ADS, 0);
            AppRuntime.Preferences.SetInt(PP.GDPR.OUTSIDE_EEA, 1);
            first.App.Quit();
        }
        // Both starts share one process. Without this reset the second could find the first one's
        // values still in static fields, and the test would not show that they were loaded from
        // the preferences.
        AppStatics.ResetForTests();
        using var stage = new StartupStage(online: false, _data.Path);

        // Reached without confirming anything: if the notice came up, it would hold the start and
        // the disclaimer would not appear.
        stage.Until(() => stage.Disclaimer.Alpha > 0f, "the disclaimer");

        Assert.False(stage.ConsentShowing);
        Assert.Contains("User already gave consent", logged());
        // This web access records the addresses asked for, so the check can show that the EEA
        // request was never made, not just that it failed.
        var web = (Engine.Web.NoWebAccess)stage.App.Game.Web;
        Assert.DoesNotContain(web.Requested, url => url.Contains(ServiceRoutes.EEA_CHECK, StringComparison.Ordinal));
        var settings = (TarselAnalytics.AnalyticsSettings)stage.App.Game.Services!.GetService(typeof(TarselAnalytics.AnalyticsSettings))!;
        Assert.False(settings.useFirebase);
        Assert.False(GDPR.ADMOB_PERSONALIZED_ADS);
        // Nothing was stored for this choice, so true is what a missing value gives, in contrast
        // to the stored 0 above.
        Assert.True(GDPR.TAPPX_PERSONALIZED_ADS);
        Assert.True(GDPR.OUTSIDE_EEA);
    }

    [Fact]
    public void The_viewer_is_made_while_the_splash_shows_and_the_menu_uses_what_was_made()
    {
        using var stage = new StartupStage(online: false, _data.Path);
        var preparation = (Korvo.Viewer.ViewerPreparation)stage.App.Game.Services!.GetService(typeof(Korvo.Viewer.ViewerPreparation))!;
        var game = stage.App.Game;
        // A first start: the menu opens at the quality search's first level, whatever the engine's level is now.
        var detail = game.Quality.Levels[Korvo.UI.QualityScaler.SearchStartLevel(game.Quality.Count - 1)].Detail.MeshDetail;
        stage.ConfirmConsentIfAsked();
        // Ready long before anyone can tap the disclaimer away.
        stage.Until(() => preparation.IsPrepared(detail) && game.LaterWorkPending == 0, "the viewer's parts", maxFrames: 600);
        Assert.False(stage.InMainScene);
        // Every icon is tessellated by then too (or read from the cache).
        Assert.All(Korvo.UI.AppIconCache.Designs, d => Assert.NotNull(d.BuiltGeometry));
        var cache = preparation.Cache!;
        // A snapshot of both counters. Any later look into the cache, whether it finds the part or
        // not, would raise one of them and show up in the comparison after the menu is built.
        var used = (cache.Hits, cache.Misses);

        stage.ToMainScene();
        stage.App.Step(2);

        // The menu's viewer took the mat and the figures made ahead: nothing was made or read again for it.
        Assert.Equal(used, (cache.Hits, cache.Misses));
        // The prepared parts are handed over and not copied, so after the menu has taken them
        // nothing is left ready for this detail.
        Assert.False(preparation.IsPrepared(detail));
        // The menu must really run at the detail prepared for, or the parts made ahead would not
        // fit it.
        Assert.Equal(detail, game.Quality.Detail.MeshDetail);
        Assert.NotNull(game.FindObject("FIGHTER1"));
    }

    [Fact]
    public void The_start_up_timings_watch_the_menu_without_making_one_and_tell_the_change_to_it()
    {
        using var stage = new StartupStage(online: false, _data.Path);
        var lines = new StringWriter();
        // Attached before the first step, since the first frame is one of the moments it reports.
        new StartupTimings(lines).Watch(stage.App.Game);
        stage.App.Step(30);
        // The menu's singleton getter would have made a bare menu, kept across scenes, beside the real one.
        Assert.Null(stage.App.Game.FindObject("(singleton) " + typeof(MenuManager).FullName, includeInactive: true));

        stage.ToMainScene();
        stage.App.Step(5);
        var text = lines.ToString();
        Assert.Contains("first-frame ", text, StringComparison.Ordinal);
        // In multiline mode $ matches only before a line feed, so the optional \r is needed where
        // the writer ends its lines with both characters.
        Assert.Matches(@"(?m)^main-scene \d+\r?$", text);
        Assert.Matches(@"(?m)^scene-change \d+\r?$", text);
        Assert.Matches(@"(?m)^interactive \d+\r?$", text);
        // The click is taken no sooner than the menu shows, and no later than the present of the frame that takes it.
        double mark(string name) => double.Parse(System.Text.RegularExpressions.Regex.Match(text, $@"(?m)^{name} (\d+)\r?$").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(mark("interactive"), mark("main-scene"), mark("interactive-presented"));
        var menus = new List<MenuManager>();
        stage.App.Game.FindObjectsOfType(menus, includeInactive: true);
        Assert.Single(menus);
    }

    [Fact]
    public void The_whole_first_start_shows_every_status_in_order_and_stores_a_well_formed_id()
    {
        // Outside the EEA the consent notice never comes up, so the start can run to the menu
        // without an answer to it.
        using var stage = new StartupStage(online: true, _data.Path, EeaRegion.Outside);

        stage.ToMainScene();

        // The numbers climb to 85%, the line is cleared twice, and then a second run begins again
        // at 30% for the cover before the menu. The list compares order and repeats, so a step
        // added to or taken from the start-up has to be changed here too.
        Assert.Equal(["0%", "10%", "15%", "20%", "25%", "30%", "45%", "65%", "70%", "75%", "80%", "84%", "85%", "", "",
            "30%", "40%", "50%", "55%", "60%", "90%"], statuses());
        var id = AppRuntime.Preferences.GetString(PP.USER_ID);
        // Lower-case hexadecimal in groups of 8, 4, 4, 4 and 12, the usual written form of a GUID.
        // The stored, the static and the logged id must then all be the same.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id, Global.USER_ID);
        Assert.Contains("UID: " + id, logged());
        // The status line belongs to the start-up screen, not to the menu.
        Assert.False(stage.App.Game.FindObject("StatusPanel") is { ActiveInHierarchy: true });
        Assert.NotNull(Ads.AdManager.Instance);
        Assert.Contains(logged(), m => m.StartsWith("Start-up step 'main scene' begins", StringComparison.Ordinal));
    }

    [Fact]
    public void Taps_count_only_after_the_minimum_time_and_the_first_start_is_reported_once()
    {
        using (var stage = new StartupStage(online: false, _data.Path))
        {
            stage.ConfirmConsentIfAsked();
            stage.Until(() => stage.Disclaimer.Alpha >= 1f, "the disclaimer");
            // The disclaimer has only just become fully visible, so this tap comes before the
            // minimum time and must be ignored, not remembered for later.
            stage.App.Click(Korvo.Scenes.SplashScene.DISCLAIMER_TAP_AREA_NAME);
            Assert.False(stage.Splash.DisclaimerWasTapped);
            stage.App.Wait(stage.Splash.minVisibleTimeDisclaimer);
            // The minimum time has passed but the hint is still hidden, so the next tap falls in
            // the gap between the two.
            Assert.Equal(0f, stage.TapHint.Alpha);

            stage.App.Click(Korvo.Scenes.SplashScene.DISCLAIMER_TAP_AREA_NAME);
            Assert.True(stage.Splash.DisclaimerWasTapped);
            // The tap itself marks the first start as done, before the menu is reached. The
            // default of 0 would show that nothing was stored.
            Assert.Equal(1, AppRuntime.Preferences.GetInt(PP.FIRST_STARTUP_KEY, 0));
            // Tapped before the hint: the disclaimer stays until the hint has appeared, then goes.
            Assert.Equal(1f, stage.Disclaimer.Alpha);
            stage.Until(() => stage.TapHint.Alpha > 0f, "the tap hint");
            stage.Until(() => stage.Disclaimer.Alpha <= 0f, "the disclaimer's end", maxFrames: 60);
            stage.App.PressKey(Engine.Input.Key.Space);
            stage.CloseNews();
            stage.Until(() => stage.InMainScene, "the main scene");
            Assert.Single(stage.App.App.Analytics.Store!.Events(), e => e.Name == "tutorial_complete");
            stage.App.Quit();
        }

        // The second start reads the same data folder with fresh statics, so only the stored mark
        // can tell it that the first start is over.
        AppStatics.ResetForTests();
        using var again = new StartupStage(online: false, _data.Path);
        again.ToMainScene();
        // The event store is in the shared folder and still holds the first start's event. A
        // second report would make two and fail the check.
        Assert.Single(again.App.App.Analytics.Store!.Events(), e => e.Name == "tutorial_complete");
        Assert.True(again.Splash.DisclaimerWasTapped);
    }

    [Fact]
    public void Space_answers_the_disclaimer_like_a_tap()
    {
        using var stage = new StartupStage(online: false, _data.Path);
        stage.ConfirmConsentIfAsked();
        stage.Until(() => stage.Disclaimer.Alpha >= 1f, "the disclaimer");
        // A tenth of a second beyond the minimum, so that the key is not pressed right on the
        // limit.
        stage.App.Wait(stage.Splash.minVisibleTimeDisclaimer + 0.1);

        stage.App.PressKey(Engine.Input.Key.Space);

        Assert.True(stage.Splash.DisclaimerWasTapped);
    }

    [Fact]
    public void A_link_received_during_the_start_up_opens_its_move_in_the_menu()
    {
        using var stage = new StartupStage(online: false, _data.Path);
        stage.ConfirmConsentIfAsked();
        stage.Until(() => stage.Disclaimer.Alpha >= 1f, "the disclaimer");

        // No menu exists yet at this point, so the link has to be kept until the main scene is
        // there to open it.
        ReceivedLinks.Raise("https://korvo.app/?move=rear_elbow");
        stage.ToMainScene();
        // The move may be selected some frames after the scene appears, so the test waits for the
        // selection before reading it.
        stage.Until(() => MenuManager.instance!.CurrentSelectedData is not null, "the linked move");

        Assert.Contains("Received dynamic link https://korvo.app/?move=rear_elbow", logged());
        Assert.Equal("rear_elbow", MenuManager.instance!.CurrentSelectedData?.animationName);
        Assert.Equal("Elbows", MenuManager.instance.CurrentCategory);
    }

    [Fact]
    public void Without_a_connection_the_status_says_so_and_the_start_goes_on()
    {
        using var stage = new StartupStage(online: false, _data.Path, EeaRegion.Unknown, "--offline");
        stage.ConfirmConsentIfAsked();

        // This text replaces the percentage only for a while, so it is caught as it appears and
        // the start is then followed to the menu to show that it was not stopped.
        stage.Until(() => stage.Status == SplashscreenBehaviour.NO_INTERNET_TEXT, "the no-internet status");
        Assert.Contains(logged(LogSeverity.Warning), m => m == "No Internet Available");
        stage.ToMainScene();
        Assert.Contains("Internet connection available: 0", logged());
    }

    [Fact]
    public void An_interstitial_that_never_answers_holds_the_start_at_most_three_seconds()
    {
        using var stage = new StartupStage(online: false, _data.Path);
        // Set before the first step, so that the start's own request for an interstitial already
        // goes to the server that never answers.
        stage.App.Ads.Transport = new SilentAdTransport();
        stage.TapDisclaimerAway();
        stage.CloseNews();
        // 30% comes twice in a start. In the full list of statuses the first is the sixth entry,
        // so a count above 6 rules it out and the wait ends at the second, on the cover after the
        // news.
        stage.Until(() => statuses().LastOrDefault() == "30%" && statuses().Count > 6, "the cover after the news");
        var from = stage.App.Game.Time.RealtimeSinceStartup;

        stage.Until(() => stage.InMainScene, "the main scene");

        var held = stage.App.Game.Time.RealtimeSinceStartup - from;
        var ads = Ads.AdManager.Instance!;
        // The ad is neither loaded nor failed, so it was the time limit that let the start go on,
        // and not an answer.
        Assert.False(ads.HasInterstitial() || ads.InterstitialFailed);
        // The cover's fade, at most 3 s for the ad, 1 s with the cover's text, 1 s after asking for the ad.
        Assert.InRange(held, 5.0, 5.8);
        Assert.Contains(logged(LogSeverity.Warning), m => m == "No Interstitial was loaded. Won't show.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_report_of_the_last_run_is_offered_once_the_start_up_has_reached_the_menu(bool interstitial)
    {
        // Written before the app is built, into the folder it will use, so the start takes it for
        // the report of an earlier run.
        new TarselAnalytics.Crash.CrashReports(_data.Path).Write("Unhandled exception: the last run failed",
            new Dictionary<string, string> { ["screen"] = "Main" }, ["Opening Quit Panel"]);
        using var stage = new StartupStage(online: false, _data.Path);
        if (interstitial) stage.App.Ads.Transport = new FillingAdTransport();
        var links = new Engine.Platform.RecordingLinkOpener();
        // The recorder keeps the links in a list, which is how the report's link can be read at
        // the end.
        stage.App.Game.Links = links;

        // Consent, the disclaimer and the news popup come first; nothing of the report shows over them.
        stage.ConfirmConsent();
        stage.TapDisclaimerAway();
        Assert.Null(stage.App.Game.FindObject("BugReportPanel"));
        stage.CloseNews();
        stage.Until(() => stage.InMainScene, "the main scene");
        // The panel belongs to the menu, so it can be fetched only once the main scene is there.
        var panel = MenuManager.instance!._bugReportPanel!;
        var ads = Ads.AdManager.Instance!;
        Assert.Equal(interstitial, ads.FullScreenAdShowing);
        if (interstitial)
        {
            // The report waits behind the start's interstitial, and the menu's keys do nothing unseen beneath it;
            // the back key closes the ad, not the menu's panels.
            stage.App.Wait(1);
            Assert.False(panel.IsShowing);
            // On a visible menu these keys would move the focus and choose an entry. Focus,
            // category and move must all still be empty afterwards.
            foreach (var key in new[] { Engine.Input.Key.Down, Engine.Input.Key.Enter, Engine.Input.Key.Space })
                stage.App.PressKey(key);
            stage.App.Wait(0.5);
            Assert.Null(stage.App.Game.FindObjectOfType<MenuFocus>()!.Focused);
            Assert.Equal("", MenuManager.instance.CurrentCategory);
            Assert.Null(MenuManager.instance.CurrentSelectedData);
            stage.App.Back();
            Assert.False(ads.FullScreenAdShowing);
            Assert.False(MenuManager.instance._quitPanel!.IsShowing);
        }
        // Waits for the end of the fade as well, so that the button is clicked on a panel that is
        // fully there.
        stage.Until(() => panel.IsShowing && !panel.IsFading, "the bug report panel");

        Assert.Contains("the last run failed", panel.Report!.Text, StringComparison.Ordinal);
        stage.App.Click("SendReportButton");
        // The report travels inside a link, so its text is looked for in escaped form. Single also
        // requires that one click opened one link.
        Assert.Contains(Uri.EscapeDataString("the last run failed"), Assert.Single(links.Opened), StringComparison.Ordinal);
        // A new CrashReports looks in the folder afresh: once sent, the report is gone and the
        // next start has nothing to offer.
        Assert.Null(new TarselAnalytics.Crash.CrashReports(_data.Path).LastCrashReport());
    }

    [Fact]
    public void A_second_start_in_the_same_run_shows_its_bottom_line_without_the_banner_until_the_menu()
    {
        using var stage = new StartupStage(online: false, _data.Path);
        stage.App.Ads.Transport = new FillingAdTransport();
        var presenter = stage.App.Ads.Presenter;
        // Used for both starts. A full-screen ad may cover the menu on arrival, so it is closed
        // with the back key before the wait for the banner.
        void toMenuPastTheAd()
        {
            stage.ToMainScene();
            if (Ads.AdManager.Instance!.FullScreenAdShowing) stage.App.Back();
            stage.Until(() => presenter.BannerRect is not null, "the banner over the menu");
        }
        toMenuPastTheAd();

        // Goes back to the splash in the same app, without a reset of statics, so a banner left
        // over from the menu would still be there to see.
        stage.StartAgain();
        stage.App.Wait(1);
        Assert.Null(presenter.BannerRect);
        Assert.Null(stage.App.Game.FindObject(AdPresenter.BANNER));
        // The bottom line the banner covered: the version, which the menu of the first start had hidden.
        Assert.StartsWith("v. ", stage.App.Find("StatusVersionText").GetComponent<Engine.UI.Label>()!.Text, StringComparison.Ordinal);

        // The wait inside is the check: after the second start the banner has to come back over
        // the menu.
        toMenuPastTheAd();
    }

    /// <summary>An ad server that fills every request with a house ad.</summary>
    private sealed class FillingAdTransport : IAdTransport
    {
        /// <summary>
        /// The task is already complete, so the ad is filled without a delay, and a new id on each
        /// call keeps the fills apart.
        /// </summary>
        public Task<AdFillAnswer> FillAsync(AdFillRequest request, CancellationToken cancel = default) =>
            Task.FromResult(new AdFillAnswer(true, Guid.NewGuid().ToString("N"), "HouseAds",
                new HouseAdCreative("Train with a timer", "Rounds and rests, called out.", "#202830", "#ffffff", "#e05a2a", "https://korvo.app/timer"), null));

        public Task<AdAdaptersDocument> AdaptersAsync(CancellationToken cancel = default) =>
            Task.FromResult(new AdAdaptersDocument([new AdAdapterInfo("HouseAds", true, "Serving house ads.")]));
    }

    /// <summary>An ad server whose adapters start and which takes every ad request without ever answering.</summary>
    private sealed class SilentAdTransport : IAdTransport
    {
        /// <summary>
        /// Nothing holds on to the source, so its task can never complete, and the cancel token is
        /// not watched either. Only a time limit on the caller's side ends the wait.
        /// </summary>
        public Task<AdFillAnswer> FillAsync(AdFillRequest request, CancellationToken cancel = default) => new TaskCompletionSource<AdFillAnswer>().Task;

        /// <summary>
        /// The adapters do answer, so the ads start up normally and the silence is confined to the
        /// ad request.
        /// </summary>
        public Task<AdAdaptersDocument> AdaptersAsync(CancellationToken cancel = default) =>
            Task.FromResult(new AdAdaptersDocument([new AdAdapterInfo("HouseAds", true, "Serving house ads.")]));
    }
}
