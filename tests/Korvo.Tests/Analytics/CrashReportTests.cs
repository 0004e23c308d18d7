/*
 * Checks crash reporting from two sides: one test runs the app through SceneDriver and lets a
 * component throw, the other two write to a CrashReports on a temporary folder. The app test first
 * steps until the analytics store exists, because the custom key it expects in the report is set
 * on that store. The folder tests count the files as well as reading the last report, so each
 * works in a folder of its own.
 */
using Korvo.Core;
using Korvo.Engine.Scenes;
using Korvo.Tests.Support;
using TarselAnalytics;
using TarselAnalytics.Crash;

namespace Korvo.Tests.Analytics;

/// <summary>Failures become crash reports in the data folder, carrying the custom keys and the last log lines.</summary>
public sealed class CrashReportTests : AppTestBase
{
    private sealed class Failing : Component
    {
        protected override void Update() => throw new InvalidOperationException("the punch bag fell over");
    }

    [Fact]
    public void An_exception_in_a_components_update_becomes_one_crash_report_with_the_custom_keys()
    {
        using var app = new SceneDriver();
        app.Wait(0.5);
        var store = waitForStore(app);
        store.SetCustomKey("screen", "Main");
        CrashBreadcrumbs.Log("Opening Quit Panel");

        app.Game.CreateObject("Faulty").AddComponent<Failing>();
        app.Step(5);

        var reports = app.App.Analytics.CrashReports;
        var report = reports.LastReport();
        Assert.NotNull(report);
        Assert.Contains("'Faulty' (Failing) failed.", report);
        Assert.Contains("the punch bag fell over", report);
        Assert.Contains("screen = Main", report);
        Assert.Contains("Opening Quit Panel", report);
        // Five failing frames, one report.
        Assert.Single(Directory.GetFiles(reports.Folder));

        reports.DeleteAll();
        Assert.Null(reports.LastReport());
    }

    [Fact]
    public void Reports_beyond_the_limit_push_out_the_oldest()
    {
        using var folder = new TempFolder();
        var reports = new CrashReports(folder.Path);

        // The failures run from 0 to MAX_REPORTS + 2, three more than fit, so the last one written
        // must be the one LastReport returns.
        for (var i = 0; i < CrashReports.MAX_REPORTS + 3; i++) reports.Write($"failure {i}", new Dictionary<string, string>(), []);

        Assert.Equal(CrashReports.MAX_REPORTS, Directory.GetFiles(reports.Folder).Length);
        Assert.Contains($"failure {CrashReports.MAX_REPORTS + 2}", reports.LastReport());
        Assert.True(reports.HasReport());
    }

    [Fact]
    public void A_report_whose_write_was_cut_short_leaves_nothing_behind_at_the_next_start()
    {
        using var folder = new TempFolder();
        var first = new CrashReports(folder.Path);
        var kept = first.Write("failure kept", new Dictionary<string, string>(), []);
        // Stands for a write that ended before the report got its final name. Only the second
        // constructor call runs after it, so that call has to delete it.
        var stray = Path.Combine(first.Folder, "crash-001766000000000-000002-0badf00d.txt.tmp");
        File.WriteAllText(stray, "Time: half a rep");

        var next = new CrashReports(folder.Path);

        Assert.Contains("failure kept", next.LastReport());
        Assert.False(File.Exists(stray));
        Assert.Equal(kept, Assert.Single(Directory.GetFiles(first.Folder)));
    }

    /// <summary>
    /// Steps frames until the app has opened its store. The deadline is real time, so a store that
    /// never opens ends in a TimeoutException after about ten seconds and not in a hang.
    /// </summary>
    private static TarselAnalytics.Store.AnalyticsStore waitForStore(SceneDriver app)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (app.App.Analytics.Store is null)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The analytics store did not open.");
            app.Step();
            Thread.Sleep(2);
        }
        return app.App.Analytics.Store;
    }
}
