/*
 * Fills the start panel from one workout and keeps its total and its step rows in line with the
 * warm-up switch and the short-break slider. Awake wires the controls and Start folds the step
 * list; Show then writes the texts, rebuilds the rows from the pool and starts a routine that
 * unfolds the list once the panel is showing. The two settings live in the static Workouts, so
 * their handlers write there first and then refresh the label and the rows. Start and cancel both
 * hide the panel and change the app's state, start after a delay and cancel at once.
 */
using System.Collections;
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Pooling;
using Korvo.Engine.Routines;
using Korvo.Engine.UI;
using Korvo.UI;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.Training;

/// <summary>
/// The chosen workout before it starts: title, difficulty, total length and description, the warm-up switch
/// and the short-break slider, start and cancel, and the list of every step that slides out beside it.
/// </summary>
public sealed partial class WorkoutStartPanel : TarselPopup
{
    /// <summary>
    /// D2 formats integers only, so updateIntroLabel casts the seconds to int before they get here.
    /// </summary>
    public const string INTRO_LABEL_FORMAT = "Difficulty: <b>{0}</b>       Duration: <b>{1}</b> mins <i>{2:D2}</i>s";
    public const string SECONDS_LABEL_FORMAT = "{0}s";
    public const string SCREEN_NAME = "WorkoutsOverview";

    public RectTransform? _basicInfoBg;
    public Button? _startBtn, _cancelBtn, _detailsBtn;
    public Image? _detailsBtnImage;
    public ISprite? _detailsBtnNormal, _detailsBtnPressed;
    public Label? _titleLabel, _introLabel, _descriptionLabel, _shortBreakSecondsLabel;
    public Toggle? _warmupToggle;
    public RectTransform? _detailedInfoBg;
    public Slider? _shortBreakSlider;
    public int _minShortbreak;
    public int _maxShortbreak = 30;
    public CanvasGroup? _detailsScrollView_Content, _settingsCanvasGroup;
    public ScrollRect? _detailsScrollView;
    public ObjectPool? _pool;

    public Vector2 _shadowNormal = new(10f, -10f);
    public Vector2 _shadowExpanded = new(0f, -10f);
    public float _detailsExpandedPosX = 694.502f;
    public float _detailsCollapsedPosX = 20f;
    public float _detailsExpandedHeight = 700f;
    public float _detailsCollapsedHeight = 391f;

    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private Shadow? _basicInfoShadow;
    private TrainingProgramsData? _tpData;
    private float _duration;
    private readonly string[] _difficulties = ["Easy", "Medium", "Hard"];
    /// <summary>
    /// Begins as true so that collapseAtOnce, called from Start, does not skip its work and really
    /// puts the list into the folded layout.
    /// </summary>
    private bool _detailsShowing = true;
    /// <summary>
    /// Each row is kept in one place only, by step type, with the warm-up and its short break in
    /// the two fields below. allRows relies on this to return no row to the pool twice.
    /// </summary>
    private readonly List<TpStepDisplayItem> _breakItems = new(), _shortBreakItems = new(), _moveItems = new();
    private TpStepDisplayItem? _warmupItem, _warmupShortBreakItem;
    private Routine? _detailsAnimation;

    public TrainingProgramsData? Workout => _tpData;
    public float ShownDuration => _duration;
    public bool DetailsShowing => _detailsShowing;
    public bool DetailsAnimating => _detailsAnimation is { IsRunning: true };

    /// <summary>The rows of the step list, in list order.</summary>
    public List<TpStepDisplayItem> Rows
    {
        get
        {
            var rows = new List<TpStepDisplayItem>();
            // Inactive rows are included, so a switched-off warm-up or a short break of zero
            // length still counts as a row.
            _detailsScrollView?.Content?.SceneObject.GetComponentsInChildren(rows, includeInactive: true);
            return rows;
        }
    }

    public TpStepDisplayItem? WarmupRow => _warmupItem;
    public TpStepDisplayItem? WarmupShortBreakRow => _warmupShortBreakItem;

    public void Construct(IAnalyticsService analytics) => _analytics = analytics;

    protected override void Awake()
    {
        base.Awake();
        _basicInfoShadow = _basicInfoBg?.SceneObject.GetComponent<Shadow>();
        _startBtn?.OnClick.AddListener(StartClicked);
        _cancelBtn?.OnClick.AddListener(CancelClicked);
        _detailsBtn?.OnClick.AddListener(DetailsClicked);
        _warmupToggle?.OnValueChanged.AddListener(warmupChanged);
        if (_shortBreakSlider is not null)
        {
            // The limits are set before the listener is added, so setting them cannot reach
            // shortBreakChanged.
            _shortBreakSlider.MinValue = _minShortbreak;
            _shortBreakSlider.MaxValue = _maxShortbreak;
            _shortBreakSlider.OnValueChanged.AddListener(shortBreakChanged);
        }
    }

    protected override void Start() => collapseAtOnce();

    public void Show(TrainingProgramsData tpData, bool animated)
    {
        // Set without notifying, so shortBreakChanged does not run while _tpData may still be the
        // workout shown before; the seconds label is therefore written by hand below.
        _shortBreakSlider?.SetValueWithoutNotify(Workouts.ShortBreakTime);
        if (_shortBreakSecondsLabel is not null) _shortBreakSecondsLabel.Text = string.Format(SECONDS_LABEL_FORMAT, Workouts.ShortBreakTime);
        // Each show resets the switch to what Workouts asks for. This must come before
        // rebuildDetails, which hides the warm-up rows by this flag.
        Workouts.WarmupEnabled = Workouts.NeedsWarmup;
        if (_warmupToggle is not null)
        {
            _warmupToggle.IsOn = Workouts.NeedsWarmup;
            _warmupToggle.SceneObject.Parent?.SetActive(!tpData.IsWarmup);
        }
        _tpData = tpData;
        if (_titleLabel is not null) _titleLabel.Text = tpData.name;
        updateIntroLabel();
        if (_descriptionLabel is not null) _descriptionLabel.Text = tpData.description;
        rebuildDetails();
        base.Show(animated);
        StartRoutine(expandWhenShown());
    }

    public override void Hide(bool animated = true)
    {
        // Folded before the panel hides, so that expandWhenShown finds the list closed at the next
        // show and its DetailsClicked opens it.
        collapseAtOnce();
        base.Hide(animated);
    }

    public void StartClicked()
    {
        TarselLog.Log("Start Button clicked");
        Hide(true);
        // On real time: nothing may hold back the start once it is pressed.
        Engine.Tweening.TweenGameExtensions.Tweens(Game)
            .DelayedCall(0.5f, static () => KorvoState.Machine.ChangeToState(AppStates.WORKOUT_STARTED), useRealTime: true);
    }

    public void CancelClicked()
    {
        _analytics.LeftScreen(SCREEN_NAME);
        KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
        Hide(true);
    }

    public void DetailsClicked()
    {
        if (_detailsBtnImage is not null) _detailsBtnImage.Sprite = _detailsShowing ? _detailsBtnNormal : _detailsBtnPressed;
        // A click during the movement starts nothing: a second routine would write the same
        // position and height as the first.
        if (DetailsAnimating) return;
        TarselLog.Log(_detailsShowing ? "Collapsing Details" : "Expanding Details");
        _detailsAnimation = StartRoutine(detailsAnimation(!_detailsShowing, immediate: false));
    }

    private IEnumerator expandWhenShown()
    {
        while (!IsShowing) yield return null;
        yield return new WaitForSeconds(0.2f);
        DetailsClicked();
    }

    private void updateIntroLabel()
    {
        if (_tpData is null) return;
        _duration = _tpData.TotalWorkoutDuration();
        // Difficulty counts from 1, so 1 picks index 0, "Easy". Values outside 1 to 3 are clamped:
        // 0 also reads "Easy" and 7 reads "Hard".
        var difficulty = _difficulties[Math.Clamp(_tpData.difficulty - 1, 0, _difficulties.Length - 1)];
        // A duration of 754 s gives 12 whole minutes and 754 - 720 = 34 seconds.
        var minutes = (int)MathF.Floor(_duration / 60f);
        var seconds = (int)MathF.Round(_duration - minutes * 60f);
        if (_introLabel is not null) _introLabel.Text = string.Format(INTRO_LABEL_FORMAT, difficulty, minutes, seconds);
    }

    private void rebuildDetails()
    {
        // The old rows go back first, since allRows reads the lists and fields that are cleared
        // next.
        foreach (var item in allRows()) _pool?.Return(item.SceneObject);
        _breakItems.Clear();
        _shortBreakItems.Clear();
        _moveItems.Clear();
        _warmupItem = _warmupShortBreakItem = null;
        if (_tpData is null || _pool is null || _detailsScrollView?.Content is not { } content) return;

        _detailsScrollView.Enabled = false;
        var steps = _tpData.WorkoutSteps;
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            var row = step.CreateDisplayItem(_pool, content.SceneObject);
            // Moving each new row to the end makes the order on screen follow the order of the
            // steps, wherever the pool's object was placed.
            row.SceneObject.SetAsLastSibling();
            // The step after a warm-up is taken as its short break without a look at its type.
            // With warm-up, short break, move, the pass at i = 0 makes two rows and the loop goes
            // on at i = 2; without the extra i++ the break would get a second row. A warm-up that
            // is the last step falls through to the switch.
            if (step.Type == TPStepType.WARMUP && i + 1 < steps.Count)
            {
                _warmupItem = row;
                _warmupShortBreakItem = steps[i + 1].CreateDisplayItem(_pool, content.SceneObject);
                _warmupShortBreakItem.SceneObject.SetAsLastSibling();
                i++;
                continue;
            }
            switch (step.Type)
            {
                case TPStepType.WARMUP: _warmupItem = row; break;
                case TPStepType.BREAK: _breakItems.Add(row); break;
                case TPStepType.SHORTBREAK: _shortBreakItems.Add(row); break;
                default: _moveItems.Add(row); break;
            }
        }
        // A warm-up switched off shows neither its row nor the short break after it.
        if (!Workouts.WarmupEnabled)
        {
            _warmupItem?.SceneObject.SetActive(false);
            _warmupShortBreakItem?.SceneObject.SetActive(false);
        }
        // Hidden rows stay in their list, so shortBreakChanged still passes them a new length.
        foreach (var row in _shortBreakItems) if (row.Duration <= 0) row.SceneObject.SetActive(false);
        if (_warmupShortBreakItem is { Duration: <= 0 }) _warmupShortBreakItem.SceneObject.SetActive(false);
        _detailsScrollView.Enabled = true;
        _detailsScrollView.VerticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// Yields the rows grouped by kind, not in screen order; use Rows where the order matters.
    /// </summary>
    private IEnumerable<TpStepDisplayItem> allRows()
    {
        if (_warmupItem is not null) yield return _warmupItem;
        if (_warmupShortBreakItem is not null) yield return _warmupShortBreakItem;
        foreach (var row in _breakItems) yield return row;
        foreach (var row in _shortBreakItems) yield return row;
        foreach (var row in _moveItems) yield return row;
    }

    private void warmupChanged(bool value)
    {
        Workouts.WarmupEnabled = value;
        updateIntroLabel();
        // While the switch is off shortBreakChanged leaves this row alone, so it catches up with
        // the current length before it appears.
        if (value) _warmupShortBreakItem?.UpdateDuration(Workouts.ShortBreakTime);
        _warmupItem?.Appear(value);
        _warmupShortBreakItem?.Appear(value);
    }

    private void shortBreakChanged(float value)
    {
        // The slider gives fractions: 12.4 rounds to 12, and if 12 is already the length, nothing
        // is refreshed.
        var n = (int)MathF.Round(value);
        if (n == Workouts.ShortBreakTime) return;
        Workouts.ShortBreakTime = n;
        if (_shortBreakSecondsLabel is not null) _shortBreakSecondsLabel.Text = string.Format(SECONDS_LABEL_FORMAT, n);
        // The workout takes the new length before updateIntroLabel asks it for the total.
        _tpData?.UpdateShortBreakDuration(n);
        foreach (var row in _shortBreakItems) row.UpdateDuration(n);
        // A panel without a switch counts as having the warm-up on.
        if (_warmupToggle is null || _warmupToggle.IsOn) _warmupShortBreakItem?.UpdateDuration(n);
        updateIntroLabel();
    }
}
