using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.UI;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// The way into the workouts: one row per workout with its name, difficulty, length and description. Choosing a
/// row selects that workout and opens its start panel; the start panel's cancel comes back here. The user's own
/// workouts carry edit, copy and delete buttons, and the list is built again whenever the workouts change.
/// Keys: Up and Down move a focus through the rows, Enter opens the focused workout, Ctrl+N makes a new one,
/// Ctrl+D copies the focused one, F2 edits and Delete deletes it when it is the user's.
/// </summary>
public sealed class WorkoutsListPanel : TarselPopup
{
    public const string ROW_PREFIX = "Workout_";

    /// <summary>One row as the scene built it; the buttons of a user's workout are null on shipped ones.</summary>
    public sealed record Row(TrainingProgramsData Workout, Button Choose, Label Length, Button? Edit = null, Button? Copy = null, Button? Delete = null);

    public TrainingPrograms? _trainingPrograms;
    public Button? _closeButton;
    public Button? _newButton;
    public ScrollRect? _scroll;
    /// <summary>The keyboard's focus, lent to the focused row; it lives under <see cref="_ringHome"/> otherwise.</summary>
    public RectTransform? _ring, _ringHome;
    /// <summary>True while something over the list (a question, the sound cues) has the keys.</summary>
    public Func<bool>? _keysTaken;
    /// <summary>Builds a row under the list's content (the scene's look); <see cref="Rebuild"/> calls it.</summary>
    public Func<TrainingProgramsData, Row>? _rowFactory;
    /// <summary>Tells the user's own workouts (with edit and delete) from the shipped ones.</summary>
    public Func<TrainingProgramsData, bool>? _isCustom;

    /// <summary>
    /// The rows, their texts refreshed at every show (the short-break length may have changed). Workouts given while
    /// the list is hidden are built into rows when it shows (or when the rows are first read): a start builds none.
    /// </summary>
    public List<Row> Rows
    {
        get
        {
            if (_pending is { } workouts)
            {
                _pending = null;
                build(workouts);
            }
            return _rows;
        }
    }

    private readonly List<Row> _rows = new();
    private IReadOnlyList<TrainingProgramsData>? _pending;
    private readonly HashSet<Button> _wired = new();
    private string? _revealId;
    private int _focused = -1;
    private long _shownInFrame = -1;

    /// <summary>The row the keyboard's focus is on, or -1.</summary>
    public int FocusedRow => _focused;

    /// <summary>Raised by the buttons of the list for the builder to answer.</summary>
    public event Action? NewRequested;
    public event Action<TrainingProgramsData>? EditRequested, CopyRequested, DeleteRequested;

    protected override void Awake()
    {
        base.Awake();
        _closeButton?.OnClick.AddListener(() => Hide(true));
        _newButton?.OnClick.AddListener(() => NewRequested?.Invoke());
        foreach (var row in _rows) wire(row);
    }

    public override void Show(bool animated = true)
    {
        foreach (var row in Rows) row.Length.Text = LengthText(row.Workout);
        _shownInFrame = Time.FrameCount;
        base.Show(animated);
    }

    /// <summary>Builds the rows again for <paramref name="workouts"/>, in their order: now when the list shows, else at its next show.</summary>
    public void Rebuild(IReadOnlyList<TrainingProgramsData> workouts)
    {
        _pending = workouts;
        if (SceneObject.ActiveInHierarchy) _ = Rows;
    }

    private void build(IReadOnlyList<TrainingProgramsData> workouts)
    {
        if (_rowFactory is null) return;
        var focusedId = _focused >= 0 && _focused < _rows.Count ? _rows[_focused].Workout.id : null;
        dropFocus();
        foreach (var row in _rows) Game.Destroy(row.Choose.SceneObject);
        _rows.Clear();
        _wired.Clear();
        foreach (var workout in workouts)
        {
            var row = _rowFactory(workout);
            row.Length.Text = LengthText(workout);
            _rows.Add(row);
            wire(row);
        }
        if (focusedId is not null) focus(_rows.FindIndex(r => r.Workout.id == focusedId));
    }

    /// <summary>Scrolls the workout's row into view once the list has been laid out (a new row has no place before).</summary>
    public void RevealSoon(string id) => _revealId = id;

    protected override void Update()
    {
        if (_revealId is not null && _scroll is not null)
        {
            var row = Rows.Find(r => r.Workout.id == _revealId);
            _revealId = null;
            if (row is not null) _scroll.Reveal(row.Choose.RectTransform);
        }
        // The key that opened the list, and a hide under way, are not the list's.
        if (_shownInFrame == Time.FrameCount || IsFading && _canvasGroup is { Alpha: < 0.99f } || _keysTaken?.Invoke() == true) return;
        keys(Game.Input);
    }

    private void keys(InputState input)
    {
        if (input.ControlHeld)
        {
            if (input.GetKeyDown(Key.N)) NewRequested?.Invoke();
            else if (input.GetKeyDown(Key.D) && focusedRow() is { } copied) CopyRequested?.Invoke(copied.Workout);
            return;
        }
        if (input.GetKeyDown(Key.Down)) focus(_focused < 0 ? 0 : _focused + 1);
        else if (input.GetKeyDown(Key.Up)) focus(_focused < 0 ? Rows.Count - 1 : _focused - 1);
        else if (input.GetKeyDown(Key.Home)) focus(0);
        else if (input.GetKeyDown(Key.End)) focus(Rows.Count - 1);
        else if (focusedRow() is not { } row) return;
        else if (input.GetKeyDown(Key.Enter)) Choose(row.Workout.id);
        else if (input.GetKeyDown(Key.F2) && row.Edit is not null) EditRequested?.Invoke(row.Workout);
        else if (input.GetKeyDown(Key.Delete) && row.Delete is not null) DeleteRequested?.Invoke(row.Workout);
    }

    private Row? focusedRow() => _focused >= 0 && _focused < Rows.Count ? Rows[_focused] : null;

    private void focus(int index)
    {
        if (Rows.Count == 0) return;
        _focused = Math.Clamp(index, 0, Rows.Count - 1);
        var row = Rows[_focused].Choose.RectTransform;
        if (_ring is not null)
        {
            _ring.SetParent(row);
            _ring.SceneObject.SetActive(true);
        }
        _scroll?.Reveal(row);
    }

    /// <summary>Takes the ring back home (a row may be destroyed) and forgets the focus.</summary>
    private void dropFocus()
    {
        _focused = -1;
        if (_ring is null) return;
        _ring.SceneObject.SetActive(false);
        _ring.SetParent(_ringHome);
    }

    private void wire(Row row)
    {
        // Rows built before the panel first woke are wired once, whichever comes first.
        if (!_wired.Add(row.Choose)) return;
        var workout = row.Workout;
        row.Choose.OnClick.AddListener(() => Choose(workout.id));
        row.Edit?.OnClick.AddListener(() => EditRequested?.Invoke(workout));
        row.Copy?.OnClick.AddListener(() => CopyRequested?.Invoke(workout));
        row.Delete?.OnClick.AddListener(() => DeleteRequested?.Invoke(workout));
    }

    /// <summary>Selects the workout and opens its start panel in place of this list.</summary>
    public void Choose(string id)
    {
        if (_trainingPrograms is null) return;
        _trainingPrograms.currentWorkout = id;
        Hide(true);
        _trainingPrograms.Show_WorkoutStartPopup();
    }

    /// <summary>The workout's length as it would run now: with the warm-up while the start panel offers it switched on.</summary>
    public static string LengthText(TrainingProgramsData workout)
    {
        var seconds = 0;
        var entries = workout.tpmoves;
        for (var i = 0; i < entries.Count; i++)
        {
            seconds += entries[i].duration;
            if (!entries[i].isBreak && i + 1 < entries.Count && !entries[i + 1].isBreak) seconds += Workouts.ShortBreakTime;
        }
        if (Workouts.NeedsWarmup) seconds += Workouts.WarmupTime + Workouts.ShortBreakTime;
        var minutes = (int)Math.Round(seconds / 60.0);
        return minutes < 1 ? $"{seconds} s" : $"{minutes} min";
    }

    public static string DifficultyName(int difficulty) => difficulty switch
    {
        1 => "Easy",
        2 => "Medium",
        _ => "Hard",
    };
}
