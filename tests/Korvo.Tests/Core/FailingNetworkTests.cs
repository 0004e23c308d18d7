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

    private readonly TempFolder _data = new();
    private readonly TempFolder _services = new();

    public FailingNetworkTests() => File.WriteAllText(_data.File("log_enabled"), "");

    public void Dispose()
    {
        _data.Dispose();
        _services.Dispose();
    }

    /// <summary>Runs frames at about the display's pace until the condition holds; the longest frame in ms.</summary>
    private static double runUntil(SceneDriver app, Func<bool> condition, double seconds = 20)
    {
        var until = Stopwatch.StartNew();
        var longest = 0.0;
        while (!condition())
        {
            if (until.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"The app did not get there within {seconds} s.");
            var frame = Stopwatch.StartNew();
            app.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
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

    /// <summary>No warning or error said twice.</summary>
    private static void eachFailureOnce(LogCapture log)
    {
        var repeated = log.Entries.Where(e => e.Severity >= LogSeverity.Warning).GroupBy(e => e.Channel + ": " + e.Message)
            .Where(g => g.Count() > 1).Select(g => $"{g.Key} (×{g.Count()})").ToList();
        Assert.True(repeated.Count == 0, "Said more than once: " + string.Join(" | ", repeated));
    }

    [Fact]
    public async Task Services_answering_garbage_leave_the_defaults_in_place_and_every_event_waiting()
    {
        await using var faults = await FaultServer.StartAsync(_services.Path, FaultServer.Fault.Garbage);
        using var log = new LogCapture();
        using var app = SceneDriver.Online(_data.Path, "--services", faults.Address);

        var longest = runUntil(app, () => analytics(app).IsInitialized() && fetched());
        app.Click("Punches_Button");
        longest = Math.Max(longest, runFor(app, 0.6));
        app.Click("jab_Button");
        var uploads = app.App.Analytics.Uploader!;
        Assert.False(await uploads.UploadPendingAsync());
        Assert.False(await uploads.UploadPendingAsync());
        longest = Math.Max(longest, runFor(app, 2));

        Assert.Equal(Ads.Remote.LastFetchStatus.Failure, Ads.RemoteConfig.Service!.Info.LastFetchStatus);
        Assert.True(Ads.RemoteConfig.ShowBanners);
        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
        Assert.True(app.App.Analytics.Store!.WaitingCount() > 0, "A garbage answer was taken for the collector's receipt and the events were dropped.");
        Assert.Equal(1, count(log, "Remote configuration fetch failed"));
        Assert.Equal(1, count(log, "Analytics upload failed"));
        eachFailureOnce(log);
        Assert.False(app.App.Analytics.CrashReports.HasReport());
        Assert.True(longest < LONGEST_FRAME_MS, $"A frame took {longest:F0} ms.");
    }

    [Fact]
    public async Task Slow_services_keep_the_frames_coming_and_their_late_answers_are_taken()
    {
        await using var faults = await FaultServer.StartAsync(_services.Path, FaultServer.Fault.Slow);
        using var log = new LogCapture();
        var started = Stopwatch.StartNew();
        using var app = SceneDriver.Online(_data.Path, "--services", faults.Address);

        var longest = runUntil(app, () => app.Game.Scenes.ActiveScene.BuildIndex == SceneIndex.MAIN);
        var atMenu = started.Elapsed;
        // The menu works while the answers are on their way.
        app.Click("Punches_Button");
        longest = Math.Max(longest, runFor(app, 0.6));
        app.Click("jab_Button");
        longest = Math.Max(longest, runUntil(app, () => analytics(app).IsInitialized() && fetched()));

        Assert.True(atMenu < FaultServer.SLOW, $"The menu came after {atMenu.TotalSeconds:F1} s: the start-up waited for an answer.");
        Assert.Equal(Ads.Remote.LastFetchStatus.Success, Ads.RemoteConfig.Service!.Info.LastFetchStatus);
        Assert.True(await app.App.Analytics.Uploader!.UploadPendingAsync());
        Assert.Equal(0, count(log, "Remote configuration fetch failed"));
        Assert.Equal(0, count(log, "Analytics upload failed"));
        eachFailureOnce(log);
        Assert.False(app.App.Analytics.CrashReports.HasReport());
        Assert.True(longest < LONGEST_FRAME_MS, $"A frame took {longest:F0} ms.");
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
