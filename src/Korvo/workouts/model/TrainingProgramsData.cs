using Korvo.Catalogue;
using Korvo.Core;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// One workout: its authored entries and, once generated, the flat list of steps that the start panel
/// lists and the sequencer runs. Every short break of the workout is one shared step, so the short-break
/// slider changes them all at once.
/// </summary>
public sealed class TrainingProgramsData
{
    private readonly List<TPStepData> _workoutSteps = new();
    private readonly TPStepData _shortBreakStep;
    private bool _workoutStepsGenerated;
    private TPStepData? _warmupStepData;

    public TrainingProgramsData(string id, string name, int difficulty, string description, IEnumerable<TPMoveData> tpmoves, int duration = 0)
    {
        this.id = id;
        this.name = name;
        this.difficulty = difficulty;
        this.description = description;
        this.tpmoves = new List<TPMoveData>(tpmoves);
        this.duration = duration;
        _shortBreakStep = new TPStepData(TPStepType.SHORTBREAK, Workouts.ShortBreakTime, null);
    }

    public string id { get; }
    public string name { get; }

    /// <summary>1 easy, 2 medium, 3 hard.</summary>
    public int difficulty { get; }

    public string description { get; }
    public IReadOnlyList<TPMoveData> tpmoves { get; }

    /// <summary>Stored with the asset; the logic reads the steps instead.</summary>
    public int duration { get; }

    public IReadOnlyList<TPStepData> WorkoutSteps => _workoutSteps;

    /// <summary>The step every short break of this workout shares.</summary>
    public TPStepData ShortBreakStep => _shortBreakStep;

    public TPStepData? WarmupStep => _warmupStepData;

    public bool IsWarmup => name.ToLowerInvariant().Contains("warm", StringComparison.Ordinal);

    /// <summary>Expands the entries into steps: the warm-up and its short break first, short breaks between moves. Runs once.</summary>
    public void GenerateSteps(MoveData? warmupMove)
    {
        if (_workoutStepsGenerated) return;
        _workoutStepsGenerated = true;

        if (_warmupStepData is not null || _workoutSteps.Count > 0)
        {
            TarselLog.LogError("Can only add a Warmup once and at the beginning of the workout!");
        }
        else
        {
            _warmupStepData = new TPStepData(TPStepType.WARMUP, Workouts.WarmupTime, warmupMove);
            _workoutSteps.Add(_warmupStepData);
            _workoutSteps.Add(_shortBreakStep);
        }
        if (_warmupStepData is not null) _warmupStepData.NextUpName = nextUpName(-1);

        for (var i = 0; i < tpmoves.Count; i++)
        {
            var entry = tpmoves[i];
            if (entry.isBreak)
            {
                _workoutSteps.Add(new TPStepData(TPStepType.BREAK, entry.duration, null) { NextUpName = nextUpName(i) });
                continue;
            }
            _workoutSteps.Add(new TPStepData(TPStepType.MOVE, entry.duration, entry.move) { NextUpName = nextUpName(i) });
            if (i < tpmoves.Count - 1 && !tpmoves[i + 1].isBreak) _workoutSteps.Add(_shortBreakStep);
        }
    }

    public void UpdateShortBreakDuration(int newDuration) => _shortBreakStep.UpdateDuration(newDuration);

    public void UpdateWarmupDuration(int newDuration)
    {
        if (Workouts.WarmupEnabled && _warmupStepData is not null) _warmupStepData.UpdateDuration(newDuration);
    }

    /// <summary>Seconds of the whole workout as the steps stand now, without the warm-up and its short break when it is off.</summary>
    public int TotalWorkoutDuration()
    {
        var total = 0;
        foreach (var step in _workoutSteps) total += step.Duration;
        if (!Workouts.WarmupEnabled) total -= Workouts.WarmupTime + Workouts.ShortBreakTime;
        return total;
    }

    /// <summary>The name announced after entry <paramref name="i"/> (−1: the warm-up before the first entry).</summary>
    private string nextUpName(int i)
    {
        if (i == tpmoves.Count - 1) return Workouts.END_NAME;
        var next = tpmoves[i + 1];
        return next.isBreak ? Workouts.BREAK_NAME : next.move?.buttonName ?? "";
    }

    public override string ToString() => id;
}
