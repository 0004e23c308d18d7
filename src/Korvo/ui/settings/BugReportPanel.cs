using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.Share;
using TarselAnalytics;
using TarselAnalytics.Crash;
using TarselAnalytics.Store;

namespace Korvo.UI;

/// <summary>
/// Offers to mail the last crash report: send (a mail draft with the report, then the reports are deleted),
/// send later (closes) or never send (deletes the reports).
/// </summary>
public sealed class BugReportPanel : TarselPopup
{
    public const string SUBJECT_FORMAT = "Crash Report for version {0}";
    public const string BODY_FORMAT = "Please let us know:\n- The steps you took and what you saw before the crash:\na. Opened the app\nb. ....\n\nData for us:\n----\n{0}\n----\n{1}";
    public const string LINK_ID = "bug_report";

    public Button? sendLaterBtn, neverSendBtn, sendBtn;

    private CrashReport? _crashReport;
    private CanvasGroup? _canvasGrp;
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private CrashReports? _reports;

    /// <summary>The mail link of the bug report; the address comes from the host settings.</summary>
    public static string URL_FORMAT => Tarsel.Config.SettingsScreen.URLs.BUG_REPORT;

    public CrashReport? Report => _crashReport;

    public void Construct(IAnalyticsService analytics, AnalyticsPlatform platform)
    {
        _analytics = analytics;
        _reports = platform.CrashReports;
    }

    protected override void Awake()
    {
        base.Awake();
        sendLaterBtn?.OnClick.AddListener(() => Hide(true));
        neverSendBtn?.OnClick.AddListener(deleteReports);
        sendBtn?.OnClick.AddListener(send);
        _crashReport = _reports?.LastCrashReport();
        _canvasGrp = GetComponent<CanvasGroup>();
        if (_canvasGrp is not null) _canvasGrp.BlocksRaycasts = false;
    }

    public bool HasReport => _crashReport is not null;

    public override void Show(bool animated = true)
    {
        if (IsShowing && (_canvasGrp is null || _canvasGrp.BlocksRaycasts)) return;
        if (_canvasGrp is not null) _canvasGrp.BlocksRaycasts = true;
        base.Show(animated);
        try
        {
            CrashBreadcrumbs.Log("Opening Bug Report Panel");
        }
        catch (Exception e)
        {
            CrashReporter.Report("Bug report panel: " + e);
        }
    }

    public override void Hide(bool animated = true)
    {
        if (_canvasGrp is not null) _canvasGrp.BlocksRaycasts = false;
        base.Hide(true);
    }

    /// <summary>The mail draft of a report: subject and body escaped, so the report's text cannot add fields or addresses to the link.</summary>
    public static string MailLink(CrashReport report, string version)
    {
        var subject = string.Format(SUBJECT_FORMAT, version);
        var body = string.Format(BODY_FORMAT, report.Time.ToString(System.Globalization.CultureInfo.InvariantCulture), report.Text);
        return string.Format(URL_FORMAT, Uri.EscapeDataString(subject), Uri.EscapeDataString(body));
    }

    private void send()
    {
        if (_crashReport is { } report) Util.OpenLink(_analytics, MailLink(report, AppRuntime.Facts.Version), LINK_ID);
        deleteReports();
    }

    private void deleteReports() => _reports?.DeleteAll();
}
