using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Animation;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Viewer;

namespace Korvo.Training.Combo;

/// <summary>
/// Runs a combo session: a get-ready countdown, then rounds in which combinations are called (shown large,
/// spoken, and thrown by the figure) at the difficulty's pace, with rests between them, and at the end the
/// session written to the history and the done panel. It lives in the workout states, so the menu steps aside,
/// and pausing (the pause button, Space, the back key, losing focus) freezes it through the time scale. Its clock
/// runs in application time, frame by frame; everything a session shows is made before it starts.
/// </summary>
public sealed class ComboCaller : Component
{
    public const string HISTORY_KIND = "combo";
    public const string GET_READY = "Get Ready!";
    public const string GET_READY_SPEECH = "Get ready";
    public const string GO = "GO!";
    public const string GO_SPEECH = "Go";
    public const string TIME_SPEECH = "Time";
    public const string REST = "Rest";
    public const string FIGHT = "Fight";
    public const float GET_READY_SECONDS = 5f;
    /// <summary>From the last bell to the done panel.</summary>
    public const float FINISH_SECONDS = 2f;

    private static readonly string[] Numbers = ["", "1", "2", "3"];
    private static readonly Color FightColor = Color.FromBytes(255, 196, 64);
    private static readonly Color RestColor = Color.FromBytes(120, 190, 255);

    public ComboDisplay? _display;
    public MultipleAnimatorsManager? _player;
    public TTSWrapper? _tts;
    public TrainingCues? _cues;
    public TrainingHistory? _history;
    public PausePanel? _pausePanel;
    public ComboDonePanel? _donePanel;

    private CategoriesAccessor? _catalogue;
    private MotionLibrary? _motions;

    private enum Phase { Idle, GetReady, Round, Rest, Finishing, Done }

    private Phase _phase = Phase.Idle;
    private ComboSession? _session;
    private int _round;
    private float _clock;
    private int _shownSecond;
    private int _nextCall;
    private float _guardAt = float.PositiveInfinity;
    private bool _paused;
    private int _roundsDone;
    private int _callsMade;

    private SimpleStateMachineBase<AppStates>.OnStateChanged? _onPaused, _onResumed, _onStopped;

    public void Construct(CategoriesAccessor catalogue, MotionLibrary motions)
    {
        _catalogue = catalogue;
        _motions = motions;
    }

    /// <summary>A session is under way (its get-ready, rounds, rests or closing seconds).</summary>
    public bool IsRunning => _phase is not (Phase.Idle or Phase.Done);

    public bool IsPaused => _paused;

    public ComboSession? Session => _session;

    /// <summary>The round under way or last run, counted from 0.</summary>
    public int Round => _round;

    public int RoundsDone => _roundsDone;

    public int CallsMade => _callsMade;

    /// <summary>Seconds into the current round or rest (application time).</summary>
    public float Clock => _clock;

    public string PhaseName => _phase.ToString();

    /// <summary>Raised at each call, with the round and the call's place in its plan (for the tests' record of a round).</summary>
    public event Action<int, int>? Called;

    protected override void Awake()
    {
        _onPaused = paused;
        _onResumed = resumed;
        _onStopped = stopped;
        var machine = KorvoState.Machine;
        machine.AddStateChangeListener(AppStates.WORKOUT_PAUSED, _onPaused);
        machine.AddStateChangeListener(AppStates.WORKOUT_RESUMED, _onResumed);
        machine.AddStateChangeListener(AppStates.WORKOUT_STOPPED, _onStopped);
    }

    protected override void OnDestroy()
    {
        if (_onPaused is null) return;
        var machine = KorvoState.Machine;
        machine.RemoveStateChangeListener(AppStates.WORKOUT_PAUSED, _onPaused);
        machine.RemoveStateChangeListener(AppStates.WORKOUT_RESUMED, _onResumed!);
        machine.RemoveStateChangeListener(AppStates.WORKOUT_STOPPED, _onStopped!);
        if (_paused) Time.TimeScale = 1f;
    }

    /// <summary>Prepares and starts a session; false (and nothing changes) when the choice leaves nothing to call.</summary>
    public bool Begin(ComboOptions options)
    {
        if (IsRunning || KorvoState.InsideWorkout) return false;
        if (_catalogue is null || _motions is null) return false;
        var session = ComboSession.Prepare(_catalogue, _motions, options);
        if (session is null)
        {
            TarselLog.LogWarning("The combo caller has nothing to call for " + options);
            return false;
        }
        _session = session;
        WorkoutDisplay.PrepareTimes(Math.Max(session.Options.RoundSeconds, session.Options.RestSeconds));
        _round = 0;
        _roundsDone = 0;
        _callsMade = 0;
        _paused = false;
        // Running before the state changes: the workouts controller asks, and must hear that this session is the caller's.
        enter(Phase.GetReady);
        TarselLog.Log("<color=#99CCFF>Combo caller - {0}, {1} rounds of {2}s, rest {3}s</color>", session.Choices, session.Options.Rounds,
            session.Options.RoundSeconds, session.SeedText);
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_STARTED);
        _display?.Show();
        _display?.SetChoices(session.Choices, session.SeedText);
        _display?.SetRound(session.RoundTexts[0]);
        _display?.SetClock(session.Options.RoundSeconds);
        _display?.SetPhase(GET_READY, FightColor);
        _display?.ShowCall(GET_READY);
        _tts?.Speak("");
        _player?.SetDefaultRotation();
        _player?.SetDefaultStance();
        return true;
    }

    protected override void Update()
    {
        if (_phase == Phase.Idle || _session is null) return;
        var input = Game.Input;
        if (IsRunning)
        {
            if (input.GetKeyDown(Key.Space))
            {
                if (_paused) _pausePanel?.ResumeClicked();
                else pauseFromOutside();
            }
            else if (input.GetKeyUp(Key.Escape) || input.GetPointerButtonUp(PointerButton.Back)) pauseFromOutside();
        }

        var before = _clock;
        _clock += Time.DeltaTime;
        switch (_phase)
        {
            case Phase.GetReady:
                getReady(before);
                break;
            case Phase.Round:
                round();
                break;
            case Phase.Rest:
                rest(before);
                break;
            case Phase.Finishing:
                if (_clock >= FINISH_SECONDS) finish();
                break;
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && IsRunning) pauseFromOutside();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsRunning) pauseFromOutside();
    }

    /// <summary>Closing the app mid-session keeps the rounds already finished, as a stop does.</summary>
    protected override void OnApplicationQuit()
    {
        if (!IsRunning) return;
        if (_phase != Phase.Finishing) record(_roundsDone);
        _phase = Phase.Idle;
    }

    private static void pauseFromOutside()
    {
        if (KorvoState.InsideWorkout && KorvoState.Machine.CurrentState != AppStates.WORKOUT_PAUSED)
            KorvoState.Machine.ChangeToState(AppStates.WORKOUT_PAUSED);
    }

    private void enter(Phase phase)
    {
        _phase = phase;
        _clock = 0f;
        _shownSecond = -1;
    }

    private static bool passed(float before, float now, float mark) => before < mark && now >= mark;

    private void getReady(float before)
    {
        if (passed(before, _clock, 0.5f)) speak(GET_READY_SPEECH);
        for (var n = 3; n >= 1; n--)
            if (passed(before, _clock, GET_READY_SECONDS - n)) count(n);
        if (_clock >= GET_READY_SECONDS) startRound();
    }

    private void count(int n)
    {
        _display?.SetCounter(Numbers[n], false);
        speak(Numbers[n]);
    }

    private void startRound()
    {
        var options = _session!.Options;
        enter(Phase.Round);
        _nextCall = 0;
        _guardAt = float.PositiveInfinity;
        _display?.SetCounter(GO, true);
        _display?.ClearCall();
        _display?.SetRound(_session.RoundTexts[_round]);
        _display?.SetPhase(FIGHT, FightColor);
        _player?.SetDefaultRotation();
        guard();
        speak(GO_SPEECH);
        tick(options.RoundSeconds, round: true);
    }

    private void round()
    {
        var plan = _session!.Plans[_round];
        var length = plan.RoundSeconds;
        if (_clock >= 1f) _display?.SetCounter("", false);
        while (_nextCall < plan.Count && _clock >= plan.TimeOf(_nextCall)) call(plan, _nextCall++);
        if (_clock >= _guardAt) guard();
        tick(length, round: true);
        if (_clock >= length) endRound();
    }

    private void call(ComboPlan plan, int index)
    {
        var call = plan.CallAt(index);
        _display?.ShowCall(call.Shown);
        speak(call.Spoken);
        if (_player is { } player)
        {
            player.SetAnimation(call.Move);
            player.IsPlaying = true;
            var speed = player.animationSpeed > 0.05f ? player.animationSpeed : 1f;
            _guardAt = _clock + call.MotionSeconds / speed;
        }
        _callsMade++;
        Called?.Invoke(_round, index);
    }

    /// <summary>The figure has thrown the call once and bounces alone in its guard until the next one.</summary>
    private void guard()
    {
        _guardAt = float.PositiveInfinity;
        if (_player is not { } player) return;
        player.EnableOnlyAnimator(0);
        player.SetAnimation(MultipleAnimatorsManager.DEFAULT_STANCE);
    }

    private void endRound()
    {
        var options = _session!.Options;
        _roundsDone = _round + 1;
        _display?.ClearCall();
        _display?.SetCounter("", false);
        _guardAt = float.PositiveInfinity;
        if (_roundsDone >= options.Rounds)
        {
            _cues?.WorkoutEnded();
            speak(TIME_SPEECH);
            _display?.SetPhase(TIME_SPEECH, FightColor);
            _player?.SetRestStance();
            record(_roundsDone);
            enter(Phase.Finishing);
            return;
        }
        _cues?.RoundEnded();
        speak(TIME_SPEECH);
        _round++;
        if (options.RestSeconds <= 0)
        {
            startRound();
            return;
        }
        enter(Phase.Rest);
        _display?.SetPhase(REST, RestColor);
        _display?.ShowCall(REST);
        _display?.SetRound(_session.NextRoundTexts[_round]);
        _player?.SetRestStance();
        tick(options.RestSeconds, round: false);
    }

    private void rest(float before)
    {
        var length = _session!.Options.RestSeconds;
        if (length >= 10 && passed(before, _clock, length - 5f)) speak(GET_READY_SPEECH);
        for (var n = 3; n >= 1; n--)
            if (length > n && passed(before, _clock, length - n)) _display?.SetCounter(Numbers[n], false);
        tick(length, round: false);
        if (_clock >= length) startRound();
    }

    /// <summary>The clock shows the whole seconds left; each new one is also heard by the cues (beeps, spoken times).</summary>
    private void tick(int length, bool round)
    {
        var left = Math.Max(0, length - (int)_clock);
        if (left == _shownSecond) return;
        _shownSecond = left;
        _display?.SetClock(left);
        _cues?.SecondsLeft(left, length, round);
    }

    private void finish()
    {
        _phase = Phase.Done;
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_COMPLETED);
        _display?.Hide();
        _donePanel?.ShowFor(this);
    }

    /// <summary>Leaves a finished session: the done panel was closed.</summary>
    public void Leave()
    {
        if (_phase != Phase.Done) return;
        _phase = Phase.Idle;
        if (KorvoState.Machine.CurrentState == AppStates.WORKOUT_COMPLETED) KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
    }

    /// <summary>Leaves a finished session and starts the same one again: same choices, same seed, same calls.</summary>
    public bool Repeat()
    {
        if (_session is not { } session || _phase != Phase.Done) return false;
        Leave();
        return Begin(session.Options);
    }

    private void paused(AppStates previous)
    {
        if (!IsRunning || _paused) return;
        _paused = true;
        _pausePanel?.Show(true);
        Time.TimeScale = 0f;
        TarselLog.Log("<color=#D23434>Combo caller - Paused</color>");
    }

    private void resumed(AppStates previous)
    {
        if (!IsRunning || !_paused) return;
        _paused = false;
        Time.TimeScale = 1f;
        TarselLog.Log("<color=#D23434>Combo caller - Resumed</color>");
    }

    private void stopped(AppStates previous)
    {
        if (!IsRunning || previous <= AppStates.WORKOUT_STARTED) return;
        _paused = false;
        Time.TimeScale = 1f;
        // Rounds finished before the stop were trained all the same.
        if (_phase != Phase.Finishing) record(_roundsDone);
        _phase = Phase.Idle;
        _guardAt = float.PositiveInfinity;
        TarselLog.Log("<color=#D23434>Combo caller - Stopped</color>");
        _display?.Hide();
        KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
    }

    private void record(int rounds)
    {
        if (_history is null || _session is null || rounds <= 0) return;
        try
        {
            _history.Record(HISTORY_KIND, _session.HistoryName, rounds * _session.Options.RoundSeconds, _session.MovesCalled(rounds), rounds);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // The rounds are done either way; a full or locked disk only costs their history line.
            TarselLog.LogWarning("The combo rounds cannot be written to the history: " + e.Message);
        }
    }

    private void speak(string text) => _tts?.Speak(text);
}
