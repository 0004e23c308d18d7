/*
 * Shows the stored sessions as pooled rows in a scrolling popup. Show reads the history through
 * refresh, which fits the number of row views to the sessions and binds each view again, so
 * sessions recorded while the panel is open appear at the next Show. HistoryRowView fills one row,
 * using the panel's static DateText and LengthText. Update turns keys into scroll positions, and
 * database errors end up as text in the status label instead of leaving the panel.
 */
using System.Globalization;
using Korvo.Engine.Input;
using Korvo.Engine.Pooling;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Training;

/// <summary>
/// Every finished session, newest first (date and time, workout, length, rounds), with the weekly streak and
/// the total time above and the CSV export beside them. Up, Down, Page Up, Page Down, Home and End scroll.
/// </summary>
public sealed class HistoryPanel : TarselPopup
{
    public const string ROW_TEMPLATE = "HistoryRow";
    public const string ROW_PREFIX = "HistoryRow_";
    public const string EMPTY = "No sessions yet. Finish a workout and it is written down here.";

    // Set by the scene's assembly.
    public TrainingHistory? _history;
    public Label? _summary, _status, _empty;
    public Button? _exportButton, _closeButton;
    public RectTransform? _rows;
    public ScrollRect? _scroll;
    public ObjectPool? _pool;
    /// <summary>Sessions are stored in UTC and shown in the user's time.</summary>
    public TimeZoneInfo _timeZone = TimeZoneInfo.Local;

    /// <summary>
    /// Index i holds the view in display place i. The views stay here between openings and are
    /// reused; refresh alone adds or removes them.
    /// </summary>
    private readonly List<HistoryRowView> _views = new();

    /// <summary>The sessions shown, newest first.</summary>
    public IReadOnlyList<HistoryRowView> Rows => _views;

    public event Action? Closed;

    protected override void Awake()
    {
        base.Awake();
        _exportButton?.OnClick.AddListener(Export);
        _closeButton?.OnClick.AddListener(Close);
    }

    public override void Show(bool animated = true)
    {
        refresh();
        base.Show(animated);
        // 1 is the top of the list, so each opening starts at the newest session.
        if (_scroll is not null) _scroll.VerticalNormalizedPosition = 1f;
    }

    public void Close()
    {
        // A call while the panel is not showing stops here and does not raise Closed.
        if (!IsShowing) return;
        Hide(true);
        Closed?.Invoke();
    }

    public void Export()
    {
        // With no status label to report the result, nothing is exported either.
        if (_history is null || _status is null) return;
        try
        {
            _history.ExportCsv(_history.CsvPath);
            _status.Text = "Saved as " + _history.CsvPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            _status.Text = "The history cannot be saved: " + e.Message;
        }
    }

    protected override void Update()
    {
        if (_scroll is null || IsFading) return;
        var input = Game.Input;
        // At least 1, so that an empty list does not divide by zero below.
        var rows = Math.Max(1, _views.Count);
        var content = _scroll.Content?.Rect.Height ?? 0f;
        // The visible share of the content: a 400 high viewport over 1000 of content gives 0.4 per
        // page.
        var page = content <= 0f ? 1f : Math.Clamp(_scroll.Viewport.Rect.Height / content, 0f, 1f);
        var step = 1f / rows;
        // Positions run from 1 at the top to 0 at the bottom, so moving down subtracts. With 20
        // rows an arrow key moves 0.05, and the clamp at the end stops it at either edge.
        var to = _scroll.VerticalNormalizedPosition;
        if (input.GetKeyDown(Key.Down)) to -= step;
        else if (input.GetKeyDown(Key.Up)) to += step;
        else if (input.GetKeyDown(Key.PageDown)) to -= page;
        else if (input.GetKeyDown(Key.PageUp)) to += page;
        else if (input.GetKeyDown(Key.Home)) to = 1f;
        else if (input.GetKeyDown(Key.End)) to = 0f;
        else return;
        _scroll.VerticalNormalizedPosition = Math.Clamp(to, 0f, 1f);
    }

    private void refresh()
    {
        List<HistoryRow> sessions;
        var read = true;
        try
        {
            sessions = _history?.Rows() ?? [];
            if (_summary is not null) _summary.Text = _history?.Summary() ?? "";
            if (_status is not null) _status.Text = "";
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            sessions = [];
            read = false;
            if (_summary is not null) _summary.Text = "";
            if (_status is not null) _status.Text = "The history cannot be read: " + e.Message;
        }
        if (_pool is null || _rows is null) return;
        // Surplus views go back from the end, which leaves the remaining ones at their indexes.
        while (_views.Count > sessions.Count)
        {
            _pool.Return(_views[^1].SceneObject);
            _views.RemoveAt(_views.Count - 1);
        }
        while (_views.Count < sessions.Count)
        {
            var view = _pool.Take(ROW_TEMPLATE, _rows.SceneObject).SceneObject.GetComponent<HistoryRowView>()
                       ?? throw new InvalidOperationException($"The pool's '{ROW_TEMPLATE}' has no history row.");
            // Placed last among its siblings, so that the order on screen follows the order in
            // _views.
            view.SceneObject.SetAsLastSibling();
            _views.Add(view);
        }
        // Rows() gives the oldest first, so the index is mirrored: of 3 sessions, view 0 gets
        // sessions[2].
        for (var i = 0; i < sessions.Count; i++) _views[i].Bind(i, sessions[sessions.Count - 1 - i], _timeZone);
        // "No sessions yet" only when the history says so: a file that cannot be read is not an empty history.
        _empty?.SceneObject.SetActive(read && sessions.Count == 0);
        // Also hidden after a failed read, which leaves the session list empty.
        _exportButton?.SceneObject.SetActive(sessions.Count > 0);
    }

    /// <summary>"Fri 25 Dec 2026 · 18:30" in the given zone.</summary>
    public static string DateText(DateTime utc, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone).ToString("ddd d MMM yyyy · HH:mm", CultureInfo.InvariantCulture);

    /// <summary>"45 s", "1 min 40 s", "12 min", "1 h 05 min": to the second under an hour.</summary>
    public static string LengthText(int seconds)
    {
        if (seconds < 60) return $"{seconds} s";
        if (seconds < 3600) return seconds % 60 == 0 ? $"{seconds / 60} min" : $"{seconds / 60} min {seconds % 60} s";
        // Rounded before the split into hours, so 7199 s becomes 120 minutes and "2 h 00 min", not
        // "1 h 60 min".
        var minutes = (int)Math.Round(seconds / 60.0);
        return $"{minutes / 60} h {minutes % 60:D2} min";
    }
}

/// <summary>One session's row of the history panel.</summary>
public sealed class HistoryRowView : Component
{
    public Label? _date, _name, _length, _rounds;
    public Image? _plate;
    public Color _even = Color.FromBytes(46, 50, 58), _odd = Color.FromBytes(40, 44, 51);

    public string DateShown => _date?.Text ?? "";
    public string NameShown => _name?.Text ?? "";
    public string LengthShown => _length?.Text ?? "";
    public string RoundsShown => _rounds?.Text ?? "";

    public void Bind(int index, HistoryRow row, TimeZoneInfo zone)
    {
        // Named by place, not by session: the newest is HistoryRow_1. A reused view is renamed
        // here, along with its texts and stripe.
        SceneObject.Name = HistoryPanel.ROW_PREFIX + (index + 1);
        if (_date is not null) _date.Text = HistoryPanel.DateText(row.FinishedUtc, zone);
        if (_name is not null) _name.Text = row.Name;
        if (_length is not null) _length.Text = HistoryPanel.LengthText(row.Seconds);
        if (_rounds is not null) _rounds.Text = row.Rounds.ToString(CultureInfo.InvariantCulture);
        if (_plate is not null) _plate.Color = index % 2 == 0 ? _even : _odd;
    }
}
