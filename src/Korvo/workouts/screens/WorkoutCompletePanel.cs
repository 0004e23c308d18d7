/*
 * Closes a finished workout with a history summary and a CSV export. The back button only starts
 * the hide; the state change waits for onHideComplete, so the fade ends first.
 */
using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Training;

/// <summary>The end of a workout: its button closes the panel, and once it has faded the app leaves the workout.</summary>
public sealed class WorkoutCompletePanel : TarselPopup
{
    public Button? backButton;
    public TrainingHistory? _history;
    public Label? _historySummary;
    public Button? _exportButton;

    protected override void Awake()
    {
        base.Awake();
        backButton?.OnClick.AddListener(() => Hide(true));
        _exportButton?.OnClick.AddListener(export);
    }

    public override void Show(bool animated = true)
    {
        if (IsShowing) return;
        // Read anew on each opening, which also replaces an export message left from the last
        // time.
        if (_historySummary is not null && _history is not null) _historySummary.Text = _history.Summary();
        base.Show(animated);
    }

    private void export()
    {
        // The summary label is where success or failure is reported, so without it nothing is
        // exported.
        if (_history is null || _historySummary is null) return;
        try
        {
            _history.ExportCsv(_history.CsvPath);
            _historySummary.Text = "History saved as " + _history.CsvPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            _historySummary.Text = "The history cannot be saved: " + e.Message;
        }
    }

    protected override void onHideComplete() => KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
}
