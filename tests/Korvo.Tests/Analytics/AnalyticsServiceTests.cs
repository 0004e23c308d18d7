/*
 * Checks what the analytics services record in the store and write to the log, and which service
 * the settings choose. AnalyticsHarness starts a platform on a folder; InitializedFirebase gives a
 * service ready for use, while tests of the start itself build the service, call Initialize and
 * run until IsInitialized. Results are read back from run.Store as events, user properties and
 * crash keys. Initialisation records and logs things of its own, so tests of a single report take
 * their starting point after it.
 */
using Korvo.Core;
using Korvo.Engine.Logging;
using Korvo.Tests.Support;
using Tarsel.Config;
using TarselAnalytics;
using TarselAnalytics.Store;

namespace Korvo.Tests.Analytics;

/// <summary>The analytics service as callers use it: what each report records in the store and writes to the log.</summary>
public sealed class AnalyticsServiceTests : AppTestBase
{
    /// <summary>
    /// Keeps the Analytics channel only; messages on other channels, such as Firebase, have to be
    /// looked up in the entries themselves.
    /// </summary>
    private static string[] analyticsLines(LogCapture log) =>
        log.Entries.Where(e => e.Channel == "Analytics").Select(e => e.Message).ToArray();

    /// <summary>
    /// Each row holds a name, the call, the expected event, its parameters as key=value pairs
    /// joined by commas in recorded order, and the log line. An empty line means that nothing may
    /// be logged. A later test also makes all these calls on the service that records nothing.
    /// </summary>
    public static readonly TheoryData<string, Action<IAnalyticsService>, string, string, string> Reports = new()
    {
        { "category", a => a.CategoryVisit("Punches"), "view_item_list", "item_category=Punches", "FirebaseAnalyticsService -> CategoryVisit (Punches)" },
        { "move", a => a.MoveVisit("Punches", "jab"), "view_item", "item_category=Punches,item_id=jab", "FirebaseAnalyticsService -> MoveVisit (Punches > jab)" },
        { "first tap", a => a.FirstInteraction(), "tutorial_complete", "item_name=tap_warning", "FirebaseAnalyticsService -> FirstInteraction" },
        { "date", a => a.StoredDateParseError(), "date_parse_error", "", "" },
        { "timer", a => a.TimerElapsed(75f), "timer_elapsed", "elapsed_time=Between_1_And_2_Minutes", "FirebaseAnalyticsService -> TimerElapsed (Between_1_And_2_Minutes)" },
        { "update", a => a.ForcedToUpdate(), "forced_to_update", "", "FirebaseAnalyticsService -> ForcedToUpdate" },
        { "link", a => a.ClickedLink("www"), "clicked_link", "l_id=www", "FirebaseAnalyticsService -> ClickedLink (www)" },
        { "favourite", a => a.FavoritedMove("jab"), "favorite", "m_id=jab", "FirebaseAnalyticsService -> Favorited move (jab)" },
        { "memory", a => a.LowMemoryWarningReceived(), "low_mem_warn", "", "FirebaseAnalyticsService -> Received Low Memory Warning" },
        { "rating", a => a.UserRated(3, 5), "rated", "stars=5,prev_stars=3", "FirebaseAnalyticsService -> User Rated the app with 5 stars, previous rating was 3" },
        { "share", a => a.SharedMove("Jab"), "share", "content_type=ShareMove,item_id=Jab", "FirebaseAnalyticsService -> Shared move (Jab)" },
        { "no ad", a => a.LogNoInterstitial(), "no_interstitial", "", "FirebaseAnalyticsService -> No Interstitial available to show." },
        { "no admob", a => a.SetAdMobCantInit(), "admob_cant_init", "", "FirebaseAnalyticsService -> AdMob couldn't be initialized." },
        { "full screen", a => a.LogFullScreenToggled(true), "fullscreen", "maximized=True", "FirebaseAnalyticsService -> FullScreen: (True)" },
        { "screen", a => a.ScreenVisit("Settings"), "screen_view", "screen_name=Settings", "FirebaseAnalyticsService -> ScreenVisit (Settings)" },
        { "left", a => a.LeftScreen("Main"), "screen_view", "screen_name=Main", "FirebaseAnalyticsService -> LeftScreen - Going to: Main" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public async Task Each_report_records_its_event_and_writes_its_line(string report, Action<IAnalyticsService> call, string eventName, string parameters, string line)
    {
        // The name only tells the rows apart in the test results; the discard counts as its use.
        _ = report;
        await using var run = await AnalyticsHarness.StartAsync();
        var analytics = run.InitializedFirebase();
        // Events recorded by the initialisation are skipped by count, so that only those of the
        // call remain.
        var before = run.Store.Events().Count;
        // Opened after the initialisation, so that the check for an empty log is not upset by its
        // lines.
        using var log = new LogCapture();

        call(analytics);

        var recorded = run.Store.Events().Skip(before).ToList();
        // Exactly one event for each report; a report that recorded twice would fail here.
        var e = Assert.Single(recorded);
        Assert.Equal(eventName, e.Name);
        Assert.Equal(parameters, string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)));
        if (line.Length > 0) Assert.Contains(line, analyticsLines(log));
        else Assert.Empty(analyticsLines(log));
    }

    [Fact]
    public async Task Events_carry_the_screen_they_happened_on()
    {
        await using var run = await AnalyticsHarness.StartAsync();
        var analytics = run.InitializedFirebase();

        analytics.ScreenVisit("Main");
        analytics.CategoryVisit("Kicks");

        // The category event itself names no screen; it takes the one set by the visit before it.
        Assert.Equal("Main", run.Store.Events()[^1].Screen);
        Assert.Equal("Main", run.Store.CurrentScreen);
    }

    /// <summary>
    /// Upper limits belong to the lower bucket: 60 is still below a minute and 60.01 is not. NaN,
    /// which is neither above nor below any limit, must land in the last bucket together with
    /// infinity instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0f, "10Sec_Or_Lower")]
    [InlineData(10f, "10Sec_Or_Lower")]
    [InlineData(10.5f, "Below_1_Minute")]
    [InlineData(60f, "Below_1_Minute")]
    [InlineData(60.01f, "Between_1_And_2_Minutes")]
    [InlineData(300f, "Between_4_And_5_Minutes")]
    [InlineData(600f, "Between_5_And_10_Minutes")]
    [InlineData(1200f, "Between_10_And_20_Minutes")]
    [InlineData(1200.5f, "Over_20_Minutes")]
    [InlineData(float.NaN, "Over_20_Minutes")]
    [InlineData(float.PositiveInfinity, "Over_20_Minutes")]
    public void Elapsed_times_fall_into_their_buckets_at_the_edges(float seconds, string bucket)
    {
        Assert.Equal(bucket, Korvo_Events.Parameters.GetParamForElapsedTime(seconds));
    }

    /// <summary>
    /// The same values go under user_set_gfx when the user chose them and under recommended_gfx
    /// otherwise, and the other key must stay absent.
    /// </summary>
    [Theory]
    [InlineData(true, "user_set_gfx", "recommended_gfx", "FirebaseAnalyticsService -> SetQualitySetting (2 - 30) User Set?: True")]
    [InlineData(false, "recommended_gfx", "user_set_gfx", "FirebaseAnalyticsService -> SetQualitySetting (2 - 30) User Set?: False")]
    public async Task The_quality_setting_goes_to_the_property_and_key_of_who_chose_it(bool userSelected, string key, string otherKey, string line)
    {
        await using var run = await AnalyticsHarness.StartAsync();
        var analytics = run.InitializedFirebase();
        using var log = new LogCapture();

        analytics.SetQualitySetting(2, 30, userSelected);

        // Both numbers are stored as one text with a space between them, as a user property and
        // again as a crash key.
        Assert.Equal("2 30", run.Store.UserProperties()[key]);
        Assert.Equal("2 30", run.Store.CustomKeys()[key]);
        Assert.False(run.Store.UserProperties().ContainsKey(otherKey));
        Assert.Contains(line, analyticsLines(log));
    }

    [Fact]
    public async Task Crash_keys_name_the_adapter_the_ads_and_what_failed()
    {
        await using var run = await AnalyticsHarness.StartAsync();
        var analytics = run.InitializedFirebase();

        // An empty adapter name is stored as "N/A", so the key still has a readable value.
        analytics.LogMediationAdapter("");
        analytics.LogLastAdId(AdState.clicked, "ad-7");
        // Clicked and loaded ads have separate keys, so this later load must not overwrite the
        // clicked id.
        analytics.LogLastAdId(AdState.loaded, "ad-8");
        analytics.SetAdMobCantInit();
        analytics.SetKeywordsVersion(4);
        analytics.SetUserRated(5);

        var keys = run.Store.CustomKeys();
        Assert.Equal("N/A", keys["mediation_adapter"]);
        Assert.Equal("ad-7", keys["last_clicked_adid"]);
        Assert.Equal("ad-8", keys["last_loaded_adid"]);
        Assert.Equal("True", keys["admob_not_initialized"]);
        // The keyword version and the rating are read from the user properties, not from the crash
        // keys checked above.
        Assert.Equal("4", run.Store.UserProperties()["kw_version"]);
        Assert.Equal("5", run.Store.UserProperties()["users_rating"]);
    }

    [Fact]
    public async Task Initialising_reports_the_device_and_the_remote_switches_and_copies_the_sharing_texts()
    {
        // Both values are set ahead of the initialisation, which reads them once to report them.
        Global.USER_ID = "user-42";
        Global.SFX_ENABLED = false;
        await using var run = await AnalyticsHarness.StartAsync();
        // Opened before the service is made, because the first expected line is written at its
        // creation.
        using var log = new LogCapture();

        run.InitializedFirebase();

        var properties = run.Store.UserProperties();
        Assert.Equal("NotSet", properties["install_method"]);
        Assert.Equal("False", properties["sfx"]);
        Assert.Equal("False", properties["is_tablet"]);
        // Only the ending is compared, as the start of the text depends on the processor the tests
        // run on.
        Assert.EndsWith("64bit", properties["arch"]);
        Assert.Equal("True", properties["rc_show_banners"]);
        Assert.Equal("False", properties["rc_use_adaptive_banners"]);
        Assert.Equal("True", properties["rc_delay_rewarded"]);
        Assert.Equal("user-42", run.Store.UserId);
        Assert.Equal("Share this move!", Sharing.DIALOG_TITLE);
        // The first four lines are checked in order; what the initialisation logs after them is
        // left open.
        Assert.Equal(["--- Creating Firebase Analytics Service ---", "FireBase Analytics enabled", "Install method: NotSet", "Installer name: NotSet"],
            analyticsLines(log).Take(4));
    }

    [Fact]
    public async Task When_the_store_cannot_be_opened_initialisation_ends_at_once_and_nothing_is_recorded()
    {
        await using var run = await AnalyticsHarness.StartAsync();
        // A folder where the database file should be: it cannot be opened.
        Directory.CreateDirectory(AnalyticsStore.PathIn(run.Folder));
        using var log = new LogCapture();
        // Built by hand after the folder is in place, so that the first attempt to open the store
        // already fails.
        var analytics = new FirebaseAnalyticsService(run.Platform);

        analytics.Initialize();
        // The service must count as initialised even though the store failed, or callers waiting
        // for it would wait for ever.
        run.RunUntil(analytics.IsInitialized);
        // Reports made after the failed start must neither throw nor leave a line in the log.
        analytics.SharedMove("Jab");
        analytics.LogLastAdId(AdState.loaded, "ad-1");

        Assert.Null(run.Platform.Store);
        Assert.Contains(log.Messages(LogSeverity.Error), m => m.StartsWith("Could not resolve all Firebase dependencies: Unavailable", StringComparison.Ordinal));
        Assert.Contains("FireBase Analytics disabled", analyticsLines(log));
        // With no store, the start has to stop before it reaches the remote settings.
        Assert.DoesNotContain(log.Entries, e => e.Channel == "Firebase" && e.Message == "RemoteConfig - Fetching Data");
        Assert.DoesNotContain(analyticsLines(log), l => l.Contains("Shared move", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_opted_out_user_records_nothing_on_this_start_or_the_next()
    {
        // One folder and one set of preferences serve both starts, so the second meets whatever
        // the first left behind. The folder is disposed of only after both runs have closed.
        var folder = new TempFolder();
        try
        {
            var preferences = new MemoryPreferences();
            // Zero is the stored opt-out, and it is there before the first start.
            preferences.SetInt(PP.FIREBASE_ENABLED, 0);
            for (var start = 0; start < 2; start++)
            {
                // Clears the static state, so that the second pass begins as a fresh process
                // would.
                AppStatics.ResetForTests();
                // Disposed at the end of each pass, which closes this run before the next one
                // opens the same folder.
                await using var run = await AnalyticsHarness.StartAsync(folder: folder.Path, preferences: preferences);
                var analytics = run.InitializedFirebase();

                analytics.ScreenVisit("Main");
                analytics.FavoritedMove("jab");
                analytics.SetQualitySetting(1, 60, true);

                Assert.Empty(run.Store.Events());
                Assert.Empty(run.Store.UserProperties());
                Assert.False(run.Store.AnalyticsCollectionEnabled);
            }
        }
        finally
        {
            folder.Dispose();
        }
    }

    [Fact]
    public async Task The_crash_reporter_alone_gates_the_last_ad_ids()
    {
        await using var run = await AnalyticsHarness.StartAsync();
        // The check opens the store with the crash reporter switched off, as a user could have left it.
        _ = await run.Platform.CheckAndFixDependenciesAsync();
        // Needs the check above, which opens the store; the service is created only afterwards and
        // so meets the switch already off.
        run.Store.CrashlyticsCollectionEnabled = false;
        var analytics = new FirebaseAnalyticsService(run.Platform);
        analytics.Initialize();
        run.RunUntil(analytics.IsInitialized);
        // Collection is switched on by the start, but the service read it before: off for this run.
        analytics.LogLastAdId(AdState.clicked, "ad-3");
        // The adapter name is held back by the same switch as the ad ids.
        analytics.LogMediationAdapter("AdMob");

        Assert.False(run.Store.CustomKeys().ContainsKey("last_clicked_adid"));
        Assert.False(run.Store.CustomKeys().ContainsKey("mediation_adapter"));
        // User properties do not depend on the crash reporter, so the install method is recorded
        // all the same.
        Assert.True(run.Store.UserProperties().ContainsKey("install_method"));
    }

    /// <summary>
    /// All four combinations of the two switches; with both off there is still a service, so
    /// callers need no null check.
    /// </summary>
    public static readonly TheoryData<bool, bool, Type> Choices = new()
    {
        { true, false, typeof(FirebaseAnalyticsService) },
        { false, true, typeof(EngineAnalyticsService) },
        { true, true, typeof(CombinedAnalyticsService) },
        { false, false, typeof(DummyAnalyticsService) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public async Task The_settings_choose_the_service(bool useFirebase, bool useEngine, Type expected)
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        var settings = new AnalyticsSettings { useFirebase = useFirebase, useEngineAnalytics = useEngine };

        // IsType wants the exact type and would refuse a derived one.
        Assert.IsType(expected, new AnalyticsServiceFactory(settings, run.Platform).Create());
    }

    [Fact]
    public async Task Without_any_service_every_report_is_accepted_and_nothing_is_recorded()
    {
        await using var run = await AnalyticsHarness.StartAsync(withServices: false);
        var analytics = new AnalyticsServiceFactory(new AnalyticsSettings { useFirebase = false }, run.Platform).Create();

        // True before Initialize has been called, so code that waits for the service goes straight
        // on.
        Assert.True(analytics.IsInitialized());
        // The second column of the table is the call; rows come as plain objects, hence the cast.
        // A report added to the table is covered here too.
        foreach (var row in Reports) ((Action<IAnalyticsService>)row[1])(analytics);
        analytics.Initialize();

        Assert.Null(run.Platform.Store);
        // Not even an empty database may be left behind when no service is in use.
        Assert.False(File.Exists(AnalyticsStore.PathIn(run.Folder)));
    }

    [Fact]
    public async Task Both_services_together_record_once_and_are_initialised_when_both_are()
    {
        await using var run = await AnalyticsHarness.StartAsync();
        var analytics = new AnalyticsServiceFactory(new AnalyticsSettings { useFirebase = true, useEngineAnalytics = true }, run.Platform).Create();

        // The combined service may not claim to be ready before its parts are, so this comes ahead
        // of Initialize.
        Assert.False(analytics.IsInitialized());
        analytics.Initialize();
        run.RunUntil(analytics.IsInitialized);
        analytics.FavoritedMove("jab");

        // The report goes to both services, yet the store must hold a single event for it.
        Assert.Single(run.Store.Events(), e => e.Name == "favorite");
    }
}
