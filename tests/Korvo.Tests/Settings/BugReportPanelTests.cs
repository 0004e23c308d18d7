/*
 * Starts the app through a SceneDriver on a temporary data folder, with or without a crash report
 * in it, and checks what the mail offer does with that report. The start helper writes the report
 * before it creates the driver, because the panel is decided while the app starts. The tests then
 * click a button or press the back key and read the folder again through Reports, so they judge
 * what is left on disk.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.Tests.Support;
using Korvo.UI;
using Tarsel.Config;
using TarselAnalytics.Crash;

namespace Korvo.Tests.Settings;

/// <summary>The crash report of an earlier run, offered by mail when the main screen opens.</summary>
public sealed class BugReportPanelTests : AppTestBase, IDisposable
{
    // The text tries to add a recipient and a field of its own to the mail link.
    private const string Failure = "Unhandled exception: boom &cc=someone@example.com?x=1 100%\nat Korvo.Viewer";

    private readonly TempFolder _data = new();
    private SceneDriver? _app;

    public void Dispose()
    {
        _app?.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Makes a new instance on each access. An instance passes over reports written after it was
    /// made, as the last test shows, so a kept one could miss a report that a new one finds.
    /// </summary>
    private CrashReports Reports => new(_data.Path);

    private SceneDriver start(bool withReport)
    {
        if (withReport) Reports.Write(Failure, new Dictionary<string, string> { ["screen"] = "Main" }, ["Opening Quit Panel"]);
        _app = new SceneDriver(_data.Path);
        // The recorder collects the links in Opened, and the sending test casts Links back to this
        // type to read them.
        _app.Game.Links = new RecordingLinkOpener();
        return _app;
    }

    private BugReportPanel Panel => MenuManager.instance!._bugReportPanel!;

    [Fact]
    public void Without_a_crash_report_the_panel_stays_shut_and_the_menu_takes_clicks()
    {
        var app = start(withReport: false);
        Assert.False(Panel.IsShowing);
        app.Click("Punches_Button");
        app.Wait(0.6);
        Assert.Equal(MenuStates.CATEGORY_SELECTED, MenuManager.instance!.CurrentMenuState);
    }

    [Fact]
    public void Sending_opens_a_mail_draft_with_the_escaped_report_and_deletes_the_reports()
    {
        var app = start(withReport: true);
        app.Wait(0.3);
        Assert.True(Panel.IsShowing);

        app.Click("SendReportButton");

        var link = Assert.Single(((RecordingLinkOpener)app.Game.Links).Opened);
        Assert.StartsWith("mailto:" + HostSettings.Defaults.SupportMail + "?subject=", link, StringComparison.Ordinal);
        // The raw query is split before anything is unescaped: an unescaped "&cc=" from Failure
        // would give a third part and fail the count of two.
        var query = new Uri(link).Query.TrimStart('?').Split('&');
        Assert.Equal(2, query.Length);
        Assert.Equal("subject=" + Uri.EscapeDataString("Crash Report for version " + AppRuntime.Facts.Version), query[0]);
        var body = Uri.UnescapeDataString(query[1]["body=".Length..]);
        Assert.StartsWith("Please let us know:\n- The steps you took", body, StringComparison.Ordinal);
        Assert.Contains(Failure, body, StringComparison.Ordinal);
        Assert.Null(Reports.LastCrashReport());
    }

    [Fact]
    public void Never_send_deletes_the_reports_and_later_or_the_back_key_keep_them()
    {
        var app = start(withReport: true);
        app.Wait(0.3);
        app.Back();
        app.Wait(0.4);
        Assert.False(Panel.IsShowing);
        Assert.NotNull(Reports.LastCrashReport());

        _app = app.Restart();
        _app.Wait(0.3);
        Assert.True(Panel.IsShowing);
        _app.Click("SendLaterButton");
        _app.Wait(0.4);
        Assert.False(Panel.IsShowing);
        Assert.NotNull(Reports.LastCrashReport());

        _app = _app.Restart();
        _app.Wait(0.3);
        _app.Click("NeverSendButton");
        Assert.Null(Reports.LastCrashReport());
        // The reports go with the click while the panel still shows; the restart below finds none
        // and leaves it shut.
        Assert.True(Panel.IsShowing);
        _app = _app.Restart();
        Assert.False(Panel.IsShowing);
    }

    [Fact]
    public void A_report_written_in_this_run_waits_for_the_next_start()
    {
        // The clock set back an hour dates this report before thisRun is made. The second is
        // written after that, so thisRun returns the first and a new instance the second.
        new CrashReports(_data.Path, new HourAgo()).Write("earlier run", new Dictionary<string, string>(), []);
        var thisRun = Reports;
        Assert.NotNull(thisRun.Write("this run", new Dictionary<string, string>(), []));

        Assert.Contains("earlier run", thisRun.LastCrashReport()!.Text, StringComparison.Ordinal);
        Assert.Contains("this run", Reports.LastCrashReport()!.Text, StringComparison.Ordinal);
    }

    private sealed class HourAgo : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UtcNow.AddHours(-1);
    }
}
