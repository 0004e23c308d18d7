using System.Diagnostics;
using Korvo.Engine.Logging;
using Korvo.Scenes;
using Korvo.Tests.Support;
using TarselAnalytics;

namespace Korvo.Tests.Core;

/// <summary>
/// The app against services behind a failing network (slow, answering garbage, gone and back), in real
/// time: the frames keep coming, no exception escapes, each failure is named once, nothing is lost.
/// </summary>
public sealed class FailingNetworkTests : AppTestBase, IDisposable
{
    // A frame that waits on the network would be far longer than this, even on a loaded machine.
    private const double LONGEST_FRAME_MS = 500;

    /// <summary>
    /// The longest the start-up may take against services that answer slowly or badly: its
    /// waits (the EEA check's bound, the analytics start, which waits for the configuration fetch up to the
    /// request timeout, the bounded wait for the interstitial, its fixed pauses and fades) and the user's
    /// taps, with room for a loaded machine.
    /// </summary>
    private static readonly TimeSpan START_UP_BOUND = TimeSpan.FromSeconds(
        Korvo.Core.Startup.SplashscreenBehaviour.EEA_TIMEOUT + Korvo.Core.Services.ServicesConnection.REQUEST_TIMEOUT.TotalSeconds
        + Korvo.Core.Startup.SplashscreenBehaviour.INTERSTITIAL_WAIT + 10);

    private readonly TempFolder _data = new();
    private readonly TempFolder _services = new();

    public FailingNetworkTests() => File.WriteAllText(_data.File("log_enabled"), "");

    public void Dispose()
    {
        _data.Dispose();
        _services.Dispose();
    }

    /// <summary>Runs frames at about the display's pace until the condition holds; the longest frame in ms (a frame that loads a scene aside).</summary>
    private static double runUntil(SceneDriver app, Func<bool> condition, double seconds = 20)
    {
        var until = Stopwatch.StartNew();
        var longest = 0.0;
        while (!condition())
        {
            if (until.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"The app did not get there within {seconds} s.");
            var scene = app.Game.Scenes.ActiveScene;
            var frame = Stopwatch.StartNew();
            app.Step();
            if (app.Game.Scenes.ActiveScene == scene) longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(15);
        }
        return longest;
    }

    private static double runFor(SceneDriver app, double seconds)
    {
        var clock = Stopwatch.StartNew();
        return runUntil(app, () => clock.Elapsed.TotalSeconds >= seconds, seconds + 5);
    }

    private static IAnalyticsService analytics(SceneDriver app) =>
        (IAnalyticsService)app.Game.Services!.GetService(typeof(IAnalyticsService))!;

    private static bool fetched() => Ads.RemoteConfig.Service!.Info.LastFetchStatus != Ads.Remote.LastFetchStatus.NoFetchYet;

    private static int count(LogCapture log, string start) =>
        log.Entries.Count(e => e.Severity >= LogSeverity.Warning && e.Message.StartsWith(start, StringComparison.Ordinal));

    // The news' line for a request that ran out of time names no request: its connection probe and its
    // download, two requests, each say it once.
    private static readonly string[] PER_REQUEST_LINES = ["Webrequest Timeout."];

    /// <summary>No warning or error said twice.</summary>
    private static void eachFailureOnce(LogCapture log)
    {
        var repeated = log.Entries.Where(e => e.Severity >= LogSeverity.Warning && !PER_REQUEST_LINES.Contains(e.Message))
            .GroupBy(e => e.Channel + ": " + e.Message)
            .Where(g => g.Count() > 1).Select(g => $"{g.Key} (×{g.Count()})").ToList();
        Assert.True(repeated.Count == 0, "Said more than once: " + string.Join(" | ", repeated));
    }

    /// <summary>Acts as a user at each screen of the start-up until the menu: closes the consent notice, taps the disclaimer once it may go, closes the news. The longest frame.</summary>
    private static double throughStartUp(Startup.StartupStage stage, Stopwatch started)
    {
        var consent = new Startup.RecordingConsentPanel();
        stage.Splash._gdprPanel = consent;
        var app = stage.App;
        var disclaimerSince = TimeSpan.Zero;
        return runUntil(app, () =>
        {
            if (stage.InMainScene) return true;
            if (consent.IsShowing) consent.Close();
            if (stage.Disclaimer.Alpha >= 1f)
            {
                if (disclaimerSince == TimeSpan.Zero) disclaimerSince = started.Elapsed;
                else if ((started.Elapsed - disclaimerSince).TotalSeconds > stage.Splash.minVisibleTimeDisclaimer + 0.2) app.Click(Korvo.Scenes.SplashScene.DISCLAIMER_TAP_AREA_NAME);
            }
            if (stage.News.IsWaitingForScreenTap) app.Click(Korvo.Scenes.SplashScene.SCREEN_TAP_TARGET_NAME);
            else if (stage.News.LinksEnabled) app.Click(Korvo.NewsFeed.NewsPanel.BACKGROUND_LAYER_NAME);
            return false;
        }, START_UP_BOUND.TotalSeconds + 5);
    }

    [Fact]
    public async Task Services_answering_garbage_leave_the_defaults_in_place_and_every_event_waiting()
    {
        await using var faults = await FaultServer.StartAsync(_services.Path, FaultServer.Fault.Garbage);
        using var log = new LogCapture();
        var started = Stopwatch.StartNew();
        using var stage = new Startup.StartupStage(online: true, _data.Path, Korvo.Services.Eea.EeaRegion.Unknown, "--services", faults.Address);
        var app = stage.App;

        var longest = throughStartUp(stage, started);
        var atMenu = started.Elapsed;
        longest = Math.Max(longest, runUntil(app, () => app.Game.FindObject("Punches_Button") is not null && fetched()));
        app.Click("Punches_Button");
        longest = Math.Max(longest, runFor(app, 0.6));
        app.Click("jab_Button");
        var uploads = app.App.Analytics.Uploader!;
        Assert.False(await uploads.UploadPendingAsync());
        Assert.False(await uploads.UploadPendingAsync());
        longest = Math.Max(longest, runFor(app, 2));

        Assert.True(atMenu <= START_UP_BOUND, $"The menu came after {atMenu.TotalSeconds:F1} s.");
        Assert.Equal(Ads.Remote.LastFetchStatus.Failure, Ads.RemoteConfig.Service!.Info.LastFetchStatus);
        Assert.True(Ads.RemoteConfig.ShowBanners);
        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
        Assert.True(app.App.Analytics.Store!.WaitingCount() > 0, "A garbage answer was taken for the collector's receipt and the events were dropped.");
        Assert.Equal(1, count(log, "Remote configuration fetch failed"));
        Assert.Equal(1, count(log, "Analytics upload failed"));
        eachFailureOnce(log);
        Assert.False(app.App.Analytics.CrashReports.HasReport());
        Assert.True(longest < LONGEST_FRAME_MS, $"A frame took {longest:F0} ms.");
        Console.WriteLine($"Start-up against services answering garbage: menu after {atMenu.TotalSeconds:F1} s, longest frame {longest:F0} ms.");
    }


    [Fact]
    public async Task With_slow_services_the_start_up_reaches_the_menu_within_its_bounds_and_takes_the_late_answers()
    {
        await using var faults = await FaultServer.StartAsync(_services.Path, FaultServer.Fault.Slow);
        using var log = new LogCapture();
        var started = Stopwatch.StartNew();
        using var stage = new Startup.StartupStage(online: true, _data.Path, Korvo.Services.Eea.EeaRegion.Unknown, "--services", faults.Address);
        var app = stage.App;
        var longest = throughStartUp(stage, started);
        var atMenu = started.Elapsed;
        longest = Math.Max(longest, runUntil(app, () => app.Game.FindObject("Punches_Button") is not null));
        app.Click("Punches_Button");
        longest = Math.Max(longest, runFor(app, 0.6));
        app.Click("jab_Button");
        longest = Math.Max(longest, runUntil(app, () => analytics(app).IsInitialized()));

        Assert.True(atMenu <= START_UP_BOUND, $"The menu came after {atMenu.TotalSeconds:F1} s.");
        Assert.True(analytics(app).IsInitialized());
        Assert.Equal(Ads.Remote.LastFetchStatus.Success, Ads.RemoteConfig.Service!.Info.LastFetchStatus);
        Assert.True(await app.App.Analytics.Uploader!.UploadPendingAsync());
        Assert.Equal(0, count(log, "Remote configuration fetch failed"));
        Assert.Equal(0, count(log, "Analytics upload failed"));
        eachFailureOnce(log);
        Assert.False(app.App.Analytics.CrashReports.HasReport());
        Assert.True(longest < LONGEST_FRAME_MS, $"A frame took {longest:F0} ms.");
        Console.WriteLine($"Start-up against services answering after {FaultServer.SLOW.TotalSeconds:F0} s: menu after {atMenu.TotalSeconds:F1} s (bound {START_UP_BOUND.TotalSeconds:F0} s), longest frame {longest:F0} ms.");
    }

    [Fact]
    public async Task Services_gone_mid_session_and_back_lose_nothing_and_say_so_once_each_way()
    {
        await using var faults = await FaultServer.StartAsync(_services.Path);
        using var log = new LogCapture();
        using var app = SceneDriver.Online(_data.Path, "--services", faults.Address);
        var longest = runUntil(app, () => analytics(app).IsInitialized() && fetched());
        var uploads = app.App.Analytics.Uploader!;
        Assert.True(await uploads.UploadPendingAsync());

        await faults.GoAsync();
        app.Click("Punches_Button");
        longest = Math.Max(longest, runFor(app, 0.6));
        app.Click("jab_Button");
        Assert.False(await uploads.UploadPendingAsync());
        Assert.False(await uploads.UploadPendingAsync());
        app.Click("FavoriteToggle");
        longest = Math.Max(longest, runFor(app, 1));
        var waiting = app.App.Analytics.Store!.WaitingCount();

        await faults.ComeBackAsync();
        Assert.True(await uploads.UploadPendingAsync());
        longest = Math.Max(longest, runFor(app, 0.5));

        Assert.True(waiting > 0);
        Assert.Equal(0, app.App.Analytics.Store!.WaitingCount());
        Assert.Equal(1, count(log, "Analytics upload failed"));
        Assert.Single(log.Entries, e => e.Message.StartsWith("Analytics upload works again", StringComparison.Ordinal));
        eachFailureOnce(log);
        Assert.False(app.App.Analytics.CrashReports.HasReport());
        Assert.True(longest < LONGEST_FRAME_MS, $"A frame took {longest:F0} ms.");
    }
}
