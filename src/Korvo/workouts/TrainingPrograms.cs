/*
 * Drives a workout from the callbacks of the shared state machine, so the buttons, keys and focus
 * changes handled here only ask for a state and the callbacks do the work. The pre-start, started
 * and UNKOWN listeners last from Awake to OnDestroy, while those for pause, resume and stop are
 * added when a routine begins and removed when it is left. A run goes from selecting an id,
 * through started, which builds and begins the routine, to stopped, which moves the machine on to
 * UNKOWN, where exited drops the routine. The pause flag and the time scale change together along
 * the way.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Viewer;

namespace Korvo.Training;

/// <summary>
/// Owns the workouts: the list of all of them, the selected one, its start panel, and the reactions to the
/// workout states: a routine built and begun on start, the clock frozen on pause, the display cleared on
/// stop, and the routine dropped when the workout is left. The routine's sequences run on this component.
/// </summary>
public sealed class TrainingPrograms : Component
{
    public TPsAccessor? _allWorkouts;
    public WorkoutStartPanel? _workoutStartPanel;
    public WorkoutDisplay? _workoutDisplay;
    public PausePanel? _workoutPausePopup;
    public MultipleAnimatorsManager? _animationManager;
    public MoveData? _warmupMove;
    public TTSWrapper? _tts;
    public TrainingCues? _cues;
    public TrainingHistory? _history;
    /// <summary>Another trainer (the combo caller) runs its own session in the workout states; this controller then stays out.</summary>
    public Func<bool>? _otherSessionRunning;

    private string? _currentWorkout;
    /// <summary>
    /// Looked up from the id on first use and kept until another id is set; null means not looked
    /// up yet.
    /// </summary>
    private TrainingProgramsData? _currentWorkoutData;
    /// <summary>
    /// True from the routine's beginning until exited; it keeps a second start from adding the
    /// listeners again.
    /// </summary>
    private bool _workoutStarted;
    private WorkoutRoutine? _workoutRoutine;
    private bool _isPaused;

    /// <summary>
    /// Kept in fields so that removal hands the machine the same delegates that were added. They
    /// are null until Awake, which OnDestroy uses to tell whether there is anything to undo.
    /// </summary>
    private SimpleStateMachineBase<AppStates>.OnStateChanged? _onPreStart, _onStarted, _onExit, _onPaused, _onResumed, _onStopped;

    public IReadOnlyList<TrainingProgramsData> allTrainingPrograms => _allWorkouts?.trainingPrograms ?? (IReadOnlyList<TrainingProgramsData>)[];

    public string? currentWorkout
    {
        get => _currentWorkout;
        set
        {
            _currentWorkout = value;
            // Forces a new lookup for the new id. The id is not checked here: an unknown one
            // throws at the first use of the selection.
            _currentWorkoutData = null;
        }
    }

    public MoveData? WarmupMove => _warmupMove;

    /// <summary>The routine of the running workout, or null.</summary>
    public WorkoutRoutine? Routine => _workoutRoutine;

    public bool IsPaused => _isPaused;

    /// <summary>Raised once a workout has been left (stopped, or its completion panel closed).</summary>
    public event Action? WorkoutLeft;

    protected override void Awake()
    {
        _onPreStart = preStart;
        _onStarted = started;
        _onExit = exited;
        _onPaused = paused;
        _onResumed = resumed;
        _onStopped = stopped;
        var machine = KorvoState.Machine;
        machine.AddStateChangeListener(AppStates.WORKOUT_PRE_START, _onPreStart);
        machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, _onStarted);
        machine.AddStateChangeListener(AppStates.UNKOWN, _onExit);
    }

    protected override void OnDestroy()
    {
        // The machine outlives the scene: a destroyed controller must not hear it.
        if (_onPreStart is null) return;
        var machine = KorvoState.Machine;
        machine.RemoveStateChangeListener(AppStates.WORKOUT_PRE_START, _onPreStart);
        machine.RemoveStateChangeListener(AppStates.WORKOUT_STARTED, _onStarted!);
        machine.RemoveStateChangeListener(AppStates.UNKOWN, _onExit!);
        removeWorkoutListeners();
        // Destroyed while paused, the controller will not hear a resume, so the time scale would
        // otherwise stay at 0.
        if (_isPaused) Time.TimeScale = 1f;
    }

    public void Show_WorkoutStartPopup()
    {
        var workout = getCurrentSelectedWorkout();
        if (workout is null)
        {
            TarselLog.LogError("No Workout Selected. Aborting!");
            return;
        }
        workout.GenerateSteps(_warmupMove);
        _workoutStartPanel?.Show(workout, true);
    }

    public void Hide_WorkoutStartPopup() => _workoutStartPanel?.CancelClicked();

    public bool IsShowing_WorkoutStartPopup() => _workoutStartPanel?.IsShowing ?? false;

    public bool CurrentWorkoutIsWarmUp() => getCurrentSelectedWorkout()?.IsWarmup ?? false;

    /// <summary>
    /// Keeps the order and the repeats of the workout: move A, a break, then A again gives A, A. An
    /// unknown id throws.
    /// </summary>
    public List<MoveData> GetMoveDatasWithoutBreaks(string forTPwithId)
    {
        var moves = new List<MoveData>();
        foreach (var entry in getWorkout(forTPwithId).tpmoves)
            if (!entry.isBreak && entry.move is not null) moves.Add(entry.move);
        return moves;
    }

    public void StartCurrentWorkout()
    {
        if (_workoutStarted || _workoutRoutine is null) return;
        var machine = KorvoState.Machine;
        machine.AddStateChangeListener(AppStates.WORKOUT_PAUSED, _onPaused!);
        machine.AddStateChangeListener(AppStates.WORKOUT_RESUMED, _onResumed!);
        machine.AddStateChangeListener(AppStates.WORKOUT_STOPPED, _onStopped!);
        _workoutDisplay?.Show();
        _workoutRoutine.Begin();
        _workoutStarted = true;
    }

    protected override void Update()
    {
        var input = Game.Input;
        // The back key (Escape, the mouse's back button) pauses a running workout; the menu leaves it to us while inside one.
        if ((input.GetKeyUp(Key.Escape) || input.GetPointerButtonUp(PointerButton.Back)) && !_isPaused) pauseFromOutside();
        // Space pauses and resumes, as the pause and resume buttons do.
        if (input.GetKeyDown(Key.Space) && _workoutStarted)
        {
            // Goes through the panel, as a click would; without a panel Space does not resume.
            if (_isPaused) _workoutPausePopup?.ResumeClicked();
            else pauseFromOutside();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) pauseFromOutside();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) pauseFromOutside();
    }

    private static void pauseFromOutside()
    {
        // Looks at the machine only, not at whether a routine of this controller runs. The second
        // test keeps a further trigger, such as lost focus during a pause, from entering the
        // paused state again.
        if (KorvoState.InsideWorkout && KorvoState.Machine.CurrentState != AppStates.WORKOUT_PAUSED)
            KorvoState.Machine.ChangeToState(AppStates.WORKOUT_PAUSED);
    }

    private TrainingProgramsData getWorkout(string tpID)
    {
        foreach (var workout in allTrainingPrograms)
            if (string.Equals(workout.id, tpID, StringComparison.Ordinal)) return workout;
        throw new KeyNotFoundException($"There is no workout with the id '{tpID}'.");
    }

    private TrainingProgramsData? getCurrentSelectedWorkout()
    {
        if (_currentWorkoutData is not null) return _currentWorkoutData;
        if (_currentWorkout is null) return null;
        // Stores the result as it returns it, so the list is searched once for each selection.
        return _currentWorkoutData = getWorkout(_currentWorkout);
    }

    private bool createWorkoutRoutine()
    {
        var workout = getCurrentSelectedWorkout();
        if (workout is null)
        {
            TarselLog.LogError("No Workout Selected. Aborting!");
            return false;
        }
        _workoutRoutine = new WorkoutRoutine(this, workout);
        return true;
    }

    private void preStart(AppStates previous)
    {
        // Searched for only while none is set; if none is found, the workout goes on without it
        // and the next pre-start looks again.
        _tts ??= Game.FindObjectOfType<TTSWrapper>();
        if (_tts is not null) StartRoutine(_tts.initIfNeeded());
    }

    private void started(AppStates previous)
    {
        // Leaving here creates no routine and adds no pause, resume or stop listeners, so Space
        // does nothing in this controller during the other session.
        if (_otherSessionRunning?.Invoke() == true) return;
        if (!createWorkoutRoutine()) return;
        _tts?.Speak("");
        // The references, cues and history must be set before StartCurrentWorkout, because that
        // call begins the routine.
        _workoutRoutine!.SetReferences(_workoutDisplay, _animationManager, _tts);
        _workoutRoutine.Cues = _cues;
        _workoutRoutine.History = _history;
        StartCurrentWorkout();
    }

    private void paused(AppStates previous)
    {
        if (_isPaused) return;
        _isPaused = true;
        _workoutPausePopup?.Show(true);
        Time.TimeScale = 0f;
        TarselLog.Log("<color=#D23434>Workout - Paused</color>");
    }

    private void resumed(AppStates previous)
    {
        if (!_isPaused) return;
        _isPaused = false;
        Time.TimeScale = 1f;
        TarselLog.Log("<color=#D23434>Workout - Resumed</color>");
    }

    private void stopped(AppStates previous)
    {
        // Relies on the numeric order of AppStates: coming from WORKOUT_STARTED or any lower
        // state, nothing below runs. Reordering the enum changes which stops are handled.
        if (previous <= AppStates.WORKOUT_STARTED) return;
        _isPaused = false;
        // A stop can come straight from the pause without a resume, so the clock is set going here
        // too.
        Time.TimeScale = 1f;
        TarselLog.Log("<color=#D23434>Workout - Stopped</color>");
        _workoutDisplay?.Hide();
        KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
    }

    private void exited(AppStates previous)
    {
        TarselLog.Log("<color=#D23434>Workout - Exited</color>");
        // The same ordering test as in stopped: the routine and its listeners are dropped only
        // when the state left lies above WORKOUT_STARTED.
        if (previous <= AppStates.WORKOUT_STARTED) return;
        removeWorkoutListeners();
        _workoutRoutine?.Stop();
        _workoutStarted = false;
        _workoutRoutine = null;
        // Raised last, so handlers already find Routine null and the controller ready for another
        // start.
        WorkoutLeft?.Invoke();
    }

    private void removeWorkoutListeners()
    {
        if (_onPaused is null) return;
        var machine = KorvoState.Machine;
        machine.RemoveStateChangeListener(AppStates.WORKOUT_PAUSED, _onPaused);
        machine.RemoveStateChangeListener(AppStates.WORKOUT_RESUMED, _onResumed!);
        machine.RemoveStateChangeListener(AppStates.WORKOUT_STOPPED, _onStopped!);
    }
}
