using Korvo.Catalogue;
using Korvo.Core;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// One workout: its authored entries and, once generated, the flat list of steps that the start panel
/// lists and the sequencer runs. Every short break of the workout is one shared step, so the short-break
/// slider changes them all at once. A workout of several rounds repeats its entries, with a rest between
/// rounds; <see cref="tpmoves"/> holds them all in order, <see cref="RoundEntries"/> one round.
/// </summary>
public sealed class TrainingProgramsData
{
    private readonly List<TPStepData> _workoutSteps = new();
    private readonly TPStepData _shortBreakStep;
    private bool _workoutStepsGenerated;
    private TPStepData? _warmupStepData;

    public TrainingProgramsData(string id, string name, int difficulty, string description, IEnumerable<TPMoveData> tpmoves, int duration = 0,
        int rounds = 1, int roundRest = 0)
    {
        this.id = id;
        this.name = name;
        this.difficulty = difficulty;
        this.description = description;
        var round = new List<TPMoveData>(tpmoves);
        RoundEntries = round;
        Rounds = Math.Max(1, rounds);
        RoundRest = Rounds > 1 ? Math.Max(0, roundRest) : 0;
        this.tpmoves = expand(round, Rounds, RoundRest);
        this.duration = duration;
        _shortBreakStep = new TPStepData(TPStepType.SHORTBREAK, Workouts.ShortBreakTime, null);
    }

    public string id { get; }
    public string name { get; }

    /// <summary>1 easy, 2 medium, 3 hard.</summary>
    public int difficulty { get; }

    public string description { get; }
    /// <summary>Every entry as it runs: the round's entries once per round, the rests between rounds as breaks.</summary>
    public IReadOnlyList<TPMoveData> tpmoves { get; }

    /// <summary>The entries of one round, as authored.</summary>
    public IReadOnlyList<TPMoveData> RoundEntries { get; }

    public int Rounds { get; }

    /// <summary>Seconds of rest between two rounds (0: none).</summary>
    public int RoundRest { get; }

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

    private static List<TPMoveData> expand(List<TPMoveData> round, int rounds, int rest)
    {
        if (rounds == 1) return round;
        var all = new List<TPMoveData>(round.Count * rounds + rounds);
        for (var r = 0; r < rounds; r++)
        {
            if (r > 0 && rest > 0) all.Add(TPMoveData.Break(rest));
            // Each round its own entries: a step is never shared between two places of the list.
            foreach (var entry in round) all.Add(entry.isBreak ? TPMoveData.Break(entry.duration) : TPMoveData.Move(entry.move!, entry.duration));
        }
        return all;
    }

    public override string ToString() => id;
}
