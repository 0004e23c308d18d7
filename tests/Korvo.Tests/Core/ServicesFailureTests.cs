/*
 * Drives the app frame by frame with no services at all, or with a local services node that is
 * stopped during the session. Each test opens a LogCapture before the app, clicks through the
 * punches to produce analytics events, and asks the uploader to send them by hand. It then checks
 * that a repeated failure gave a single log line, that unsent events still wait in the store and
 * that no crash report was written.
 */
using Korvo.Core;
using Korvo.Engine.Logging;
using Korvo.Services;
using Korvo.Tests.Support;
using TarselAnalytics;

namespace Korvo.Tests.Core;

/// <summary>Runs without services, or losing them mid-way: the app goes on, and the log names each failure once.</summary>
public sealed class ServicesFailureTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>
    /// The constructor runs before the test body, so the marker file is already in the data folder
    /// when the app starts.
    /// </summary>
    public ServicesFailureTests() => File.WriteAllText(_data.File("log_enabled"), "");

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no frame. The 2 ms
    /// sleep leaves background work time to finish between frames, and 15 seconds of real time
    /// bound the wait.
    /// </summary>
    private static void runUntil(SceneDriver app, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The app did not get there in time.");
            app.Step();
            Thread.Sleep(2);
        }
    }

    private static IAnalyticsService analytics(SceneDriver app) =>
        (IAnalyticsService)app.Game.Services!.GetService(typeof(IAnalyticsService))!;

    // The ad controller writes a failed ad load as an error line of its channel, network failures included.
    private static bool adLoadFailure(Engine.Logging.LogEntry e) =>
        e.Channel == "Ads" && e.Message.Contains("OnAdFailedToLoad event received: Network error", StringComparison.Ordinal);

    /// <summary>
    /// Matches only the start of a message, so details after it may differ, and ignores entries
    /// below warning, so a plain notice with the same opening does not count.
    /// </summary>
    private static int count(LogCapture log, string start) =>
        log.Entries.Count(e => e.Severity >= LogSeverity.Warning && e.Message.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public async Task Offline_the_app_runs_on_its_defaults_and_names_each_failure_once()
    {
        // Listening from before the start: the fetch fails within the first frames.
        using var log = new LogCapture();
        using var app = new SceneDriver(_data.Path, "--offline");
        // The method group binds to the service found now, before the first step, so the service
        // must already be registered; the loop then polls that same instance.
        runUntil(app, analytics(app).IsInitialized);

        app.Click("Punches_Button");
        app.Wait(0.6);
        app.Click("jab_Button");
        // Two uploads are tried on purpose: both fail offline, yet the count below must be 1,
        // which shows that the repeat stays silent.
        await app.App.Analytics.Uploader!.UploadPendingAsync();
        await app.App.Analytics.Uploader!.UploadPendingAsync();
        app.Wait(1);

        Assert.True(Ads.RemoteConfig.ShowBanners);
        Assert.Equal(1, count(log, "Remote configuration fetch failed"));
        Assert.Equal(1, count(log, "Analytics upload failed"));
        // A failed ad load is logged as an error even when only the network is missing, so that
        // one kind is let through and any other error fails the test.
        Assert.DoesNotContain(log.Entries, e => e.Severity == LogSeverity.Error && !adLoadFailure(e));
        Assert.Equal(1, log.Entries.Count(e => e.Message.StartsWith("Interstitial: OnAdFailedToLoad event received: Network error", StringComparison.Ordinal)));
        Assert.False(app.App.Analytics.CrashReports.HasReport());
        Assert.True(app.App.Analytics.Store!.WaitingCount() > 0);
    }

    [Fact]
    public async Task Services_that_stop_mid_way_leave_the_events_waiting_and_one_line_in_the_log()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system pick a free port, so the address is known only after StartAsync.
        // The slash that Uri adds at the end is trimmed before the address goes to the app.
        var node = await ServicesApp.BuildAsync(new ServicesOptions { Urls = ["http://127.0.0.1:0"], DataDir = folder.Path, Log = _ => { } });
        await node.StartAsync();
        var address = ServicesApp.ListeningAddresses(node)[0].ToString().TrimEnd('/');
        using var log = new LogCapture();
        using var app = new SceneDriver(_data.Path, "--services", address);
        runUntil(app, analytics(app).IsInitialized);
        // The successful fetch and the upload two lines on prove that the services worked first,
        // so the later failures come from stopping the node.
        Assert.Equal(Ads.Remote.LastFetchStatus.Success, Ads.RemoteConfig.Service!.Info.LastFetchStatus);
        app.Click("Punches_Button");
        Assert.True(await app.App.Analytics.Uploader!.UploadPendingAsync());

        await node.StopAsync();
        await node.DisposeAsync();
        app.Wait(0.6);
        app.Click("jab_Button");
        var uploads = app.App.Analytics.Uploader!;
        Assert.False(await uploads.UploadPendingAsync());
        Assert.False(await uploads.UploadPendingAsync());
        // One more action after the failed uploads shows that the app still takes input while its
        // events cannot be sent.
        app.Click("FavoriteToggle");
        app.Wait(1);

        Assert.Equal(1, count(log, "Analytics upload failed"));
        Assert.DoesNotContain(log.Entries, e => e.Severity == LogSeverity.Error && !adLoadFailure(e));
        Assert.False(app.App.Analytics.CrashReports.HasReport());
        Assert.True(app.App.Analytics.Store!.WaitingCount() >= 1);
    }
}
