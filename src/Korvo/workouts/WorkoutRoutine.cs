/*
 * Plays a workout as a chain of iterators: the constructor queues one per step between a start-up
 * and a completion sequence, and the main sequence takes them off in order. The caller constructs
 * it, passes the display, animator and speech to SetReferences, then calls Begin; Stop ends it
 * early. Each step's length comes from its own waits, while countdowns run beside the chain as
 * separate routines that only show times and give cues. The queue is filled in the constructor
 * alone, so one instance plays one workout.
 */
using System.Collections;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Routines;
using Korvo.Viewer;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// Runs one workout from its first countdown to the completion popup: a queue of step sequences played one
/// after another on the controller, each setting the display's labels, the figure's move or stance, its own
/// countdown and the spoken cues. Every wait is in application time, so a time scale of 0 freezes it all.
/// </summary>
public sealed class WorkoutRoutine
{
    public const string GET_READY_CTA = "Get Ready!";
    public const string GET_READY_SPEECH = "Get Ready";
    public const string GO_COUNTER = "GO!";
    public const string GO_SPEECH = "Go";

    public WorkoutDisplay? _display;
    public MultipleAnimatorsManager? _animManager;
    public TTSWrapper? _tts;

    /// <summary>The beeps, end sounds and spoken time calls; none without it.</summary>
    public TrainingCues? Cues { get; set; }

    /// <summary>Where a finished workout is written down; nothing is kept without it.</summary>
    public TrainingHistory? History { get; set; }

    private readonly TrainingProgramsData _data;

    private readonly TrainingPrograms _trainingPrograms;
    /// <summary>
    /// Iterators not yet started: their bodies run only once the main sequence reaches them, so the
    /// display and animator may be set after construction.
    /// </summary>
    private readonly Queue<IEnumerator> _routineSteps = new();
    private readonly string _firstMoveName = "";
    private float _totalDuration;
    private Routine? _mainSequence;
    /// <summary>
    /// The routines started beside the main sequence, kept so that Stop can reach them.
    /// </summary>
    private readonly List<Routine> _countdowns = new();
    /// <summary>
    /// The latest step's countdown, which the next step has to end; the total countdown is not held
    /// here.
    /// </summary>
    private Routine? _stepCountdown;

    public WorkoutRoutine(TrainingPrograms trainingPrograms, TrainingProgramsData data)
    {
        _trainingPrograms = trainingPrograms;
        _data = data;
        // Steps are generated only for data that has none yet, so a list already present is played
        // as it is.
        if (data.WorkoutSteps.Count == 0) data.GenerateSteps(trainingPrograms.WarmupMove);
        var steps = data.WorkoutSteps;
        if (steps.Count == 0)
        {
            TarselLog.LogError("WorkoutRoutine couldnt be created. No WorkoutSteps defined!");
            // Leaves the queue empty, which Begin then reports instead of starting.
            return;
        }

        _routineSteps.Enqueue(startUpSequence());
        // With the warm-up off, the loop below drops a leading warm-up and the step after it, so
        // the first move heard is at index 2. For warm-up, break, jab the name is that of the jab.
        // A list too short for that index, or a step without a move, gives an empty name.
        var first = Workouts.WarmupEnabled ? 0 : 2;
        _firstMoveName = first < steps.Count ? steps[first].Move?.buttonName ?? "" : "";
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            // A step without length is neither queued nor counted.
            if (step.Duration <= 0) continue;
            // The step at index 1 goes with the warm-up whatever its own type, as it only
            // separates the warm-up from the training.
            if (!Workouts.WarmupEnabled && (step.Type == TPStepType.WARMUP || (i == 1 && steps[0].Type == TPStepType.WARMUP))) continue;
            // Summed after the skips, so the total matches what is played; the start-up and
            // completion waits are not part of it.
            _totalDuration += step.Duration;
            switch (step.Type)
            {
                case TPStepType.MOVE:
                case TPStepType.WARMUP:
                    _routineSteps.Enqueue(moveSequence(step.Move, step.Duration, step.NextUpName ?? ""));
                    break;
                case TPStepType.SHORTBREAK:
                    _routineSteps.Enqueue(shortBreakSequence(step.Duration));
                    break;
                case TPStepType.BREAK:
                    _routineSteps.Enqueue(breakSequence(step.Duration, step.NextUpName ?? ""));
                    break;
            }
        }
        _routineSteps.Enqueue(completionSequence());
    }

    /// <summary>Seconds of the steps that will run.</summary>
    public float TotalDuration => _totalDuration;

    /// <summary>Sequences still waiting (start-up and completion included).</summary>
    public int QueuedCount => _routineSteps.Count;

    public string FirstMoveName => _firstMoveName;

    public bool IsRunning => _mainSequence is { IsRunning: true };

    public void SetReferences(WorkoutDisplay? workoutDisplay, MultipleAnimatorsManager? animationManager, TTSWrapper? tts)
    {
        _display = workoutDisplay;
        _animManager = animationManager;
        _tts = tts;
    }

    public void Begin()
    {
        if (_routineSteps.Count == 0)
        {
            TarselLog.LogError("WorkoutRoutine couldnt Begin! No RoutineSteps defined!");
            return;
        }
        if (_display is null || _animManager is null)
        {
            TarselLog.LogError("WorkoutRoutine couldnt Begin! Call SetReferences first!");
            return;
        }
        // The handle is not cleared when the workout ends or is stopped, so a second Begin is
        // refused.
        if (_mainSequence is not null)
        {
            TarselLog.LogError("WorkoutRoutine already running!");
            return;
        }
        // Every time text the countdowns will show, made now rather than once a second while the workout runs.
        WorkoutDisplay.PrepareTimes((int)MathF.Ceiling(_totalDuration));
        _mainSequence = _trainingPrograms.StartRoutine(mainSequence());
    }

    /// <summary>Ends the workout: the main sequence with the step under way, and the countdowns beside it.</summary>
    public void Stop()
    {
        _trainingPrograms.StopRoutine(_mainSequence);
        // Left running, a stopped workout's countdowns would go on writing into the next one's display.
        foreach (var countdown in _countdowns) _trainingPrograms.StopRoutine(countdown);
        _countdowns.Clear();
        _routineSteps.Clear();
    }

    private WorkoutDisplay display => _display!;
    private MultipleAnimatorsManager player => _animManager!;

    /// <summary>
    /// Without a speech wrapper the workout runs on silently.
    /// </summary>
    private void speak(string text) => _tts?.Speak(text);

    private void announce(string name) => speak(string.Format(Workouts.NEXTUP_SPEECH_FORMAT, name));

    private IEnumerator mainSequence()
    {
        TarselLog.Log("<color=#99CCFF>Main Sequence - Start</color>");
        display.SetTotalTime((int)MathF.Ceiling(_totalDuration));
        while (true)
        {
            // The queue is empty after the completion sequence, so the rest stance is set once the
            // popup has been asked for.
            if (_routineSteps.Count == 0)
            {
                player.SetRestStance();
                TarselLog.Log("<color=#99CCFF>Main Sequence - Complete</color>");
                yield break;
            }
            // Yielding the iterator makes the controller play it to its end before this loop goes
            // on, which is what keeps the steps in order.
            yield return _routineSteps.Dequeue();
        }
    }

    private IEnumerator startUpSequence()
    {
        // The start-up takes 0.5 + 1.5 + 1 + 1 + 1.2 + 1 = 6.2 seconds by its waits, and none of
        // it counts towards the workout's total.
        yield return new WaitForSeconds(0.5f);
        display.SetStepTime(3);
        display.SetCTA(GET_READY_CTA, 3f);
        speak(GET_READY_SPEECH);
        display.SetNextMoveLabel(_firstMoveName);
        player.SetDefaultRotation();
        player.SetDefaultStance();
        announce(_firstMoveName);
        yield return new WaitForSeconds(1.5f);
        display.SetCounter("3", false);
        speak("3");
        yield return new WaitForSeconds(1f);
        display.SetCounter("2", false);
        display.SetStepTime(2);
        speak("2");
        yield return new WaitForSeconds(1f);
        display.SetCounter("1", false);
        display.SetStepTime(1);
        speak("1");
        yield return new WaitForSeconds(1.2f);
        display.SetCounter(GO_COUNTER, true);
        display.SetStepTime(0);
        speak(GO_SPEECH);
        yield return new WaitForSeconds(1f);
        display.SetCounter("", false);
        // Started only now, so that the total begins to fall together with the first step rather
        // than during the get-ready.
        countdown(_totalDuration, total: true);
        yield return null;
    }

    private IEnumerator moveSequence(MoveData? move, int duration, string nextUpName)
    {
        // A step without a move still runs its full time, with an empty label and the figure's
        // animation left unchanged.
        var name = move?.buttonName ?? "";
        TarselLog.Log("<color=#BAC74A>Train <i>{0}</i> - for <b>{1}</b>s</color>", name, duration);
        // The countdown starts in the same go as the wait below, so both measure the same seconds.
        // Only moves pass round as true, which the cues receive with each second.
        countdown(duration, total: false, round: true);
        display.SetCurrentMoveLabel(name);
        display.SetNextMoveLabel(nextUpName);
        player.SetDefaultRotation();
        if (move is not null) player.SetAnimation(move);
        player.IsPlaying = true;
        yield return new WaitForSeconds(duration);
        Cues?.RoundEnded();
    }

    private IEnumerator shortBreakSequence(int duration)
    {
        TarselLog.Log("<color=orange>Shortbreak - Resting for <b>{0}</b>s</color>", duration);
        // The name is read back from the display, where the move before this break put it; this
        // sequence gets no name of its own and leaves that label alone.
        announce(display.GetNextUpName());
        display.SetCurrentMoveLabel(Workouts.SHORTBREAK_NAME);
        countdown(duration, total: false);
        player.SetRestStance();
        yield return new WaitForSeconds(duration);
    }

    private IEnumerator breakSequence(int duration, string nextUpName)
    {
        TarselLog.Log("<color=orange>Break - Resting for <b>{0}</b>s</color>", duration);
        display.SetCurrentMoveLabel(Workouts.BREAK_NAME);
        display.SetNextMoveLabel(nextUpName);
        player.SetRestStance();
        countdown(duration, total: false);
        // The next move is announced five seconds before the break ends: a break of 30 waits 25,
        // speaks, then waits 5. One of exactly 5 waits 0 first, and a shorter one passes without
        // an announcement.
        if (duration >= 5)
        {
            yield return new WaitForSeconds(duration - 5);
            announce(nextUpName);
            yield return new WaitForSeconds(5f);
        }
        else
        {
            yield return new WaitForSeconds(duration);
        }
    }

    private IEnumerator completionSequence()
    {
        Cues?.WorkoutEnded();
        // Recorded before the first wait, so stopping during the closing pause does not lose the
        // finished workout.
        recordFinished();
        display.SetCurrentMoveLabel(Workouts.END_NAME);
        display.SetNextMoveLabel("");
        Workouts.NeedsWarmup = false;
        yield return new WaitForSeconds(2f);
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_COMPLETED);
        display.Hide();
        yield return new WaitForSeconds(0.2f);
        display.ShowCompletedPopup();
    }

    private void recordFinished()
    {
        if (History is null) return;
        try
        {
            // Breaks and entries without a move are left out of the names, while the seconds are
            // the planned total of the steps played.
            History.Record(TrainingHistory.KIND_WORKOUT, _data.name, (int)MathF.Ceiling(_totalDuration),
                _data.tpmoves.Where(m => !m.isBreak && m.move is not null).Select(m => m.move!.buttonName), _data.Rounds);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // The workout is done either way; a full or locked disk only costs its history line.
            TarselLog.LogWarning("The finished workout cannot be written to the history: " + e.Message);
        }
    }

    private void countdown(float duration, bool total, bool round = false)
    {
        // Finished countdowns are dropped before a new one is added, so the list does not grow
        // with the number of steps.
        _countdowns.RemoveAll(static r => !r.IsRunning);
        // The step that ended showed its 0 and would show it again over the new step's first second.
        if (!total) _trainingPrograms.StopRoutine(_stepCountdown);
        var routine = _trainingPrograms.StartRoutine(countdownRoutine(duration, total, round));
        // Remembered for the next step to stop. The total countdown is left out, since it has to
        // run on across the steps.
        if (!total) _stepCountdown = routine;
        _countdowns.Add(routine);
    }

    private IEnumerator countdownRoutine(float duration, bool total, bool round)
    {
        var which = total ? "TotalTimer" : "StepTimer";
        TarselLog.Log("<color=#99CCFF>Timer - {0} Started with {1}s</color>", which, duration);
        var t = (int)MathF.Ceiling(duration);
        var length = t;
        var second = new WaitForSeconds(1f);
        // Zero is shown too and is followed by a wait of its own: 3 seconds show 3, 2, 1, 0 and
        // the routine lasts about 4. That extra second overlaps the next step, which is why
        // countdown stops the old one.
        while (t >= 0)
        {
            if (total) display.SetTotalTime(t);
            else
            {
                display.SetStepTime(t);
                Cues?.SecondsLeft(t, length, round);
            }
            yield return second;
            t--;
        }
        TarselLog.Log("<color=#99CCFF>Timer - " + which + " Complete</color>");
    }
}
