using Korvo.Catalogue;

namespace Korvo.Training;

/// <summary>
/// A workout while the user builds it: name, difficulty, the steps of one round (moves and breaks with their
/// seconds), the rounds and the rest between them. Every change is allowed while editing, so a value can be
/// typed through an odd intermediate; <see cref="Problems"/> says what keeps it from being saved, in the
/// words the builder shows.
/// </summary>
public sealed class WorkoutDraft
{
    public const int DEFAULT_MOVE_SECONDS = 30;
    public const int DEFAULT_BREAK_SECONDS = 20;
    public const int DEFAULT_ROUND_REST = 60;
    public const int SECONDS_STEP = 5;
    public const int REST_STEP = 15;
    public const int MAX_NAME_LENGTH = 40;
    public const int MAX_STEPS = 60;

    public sealed class Step
    {
        /// <summary>Null for a break.</summary>
        public MoveData? Move { get; init; }
        public int Seconds { get; set; }
        public bool IsBreak => Move is null;
        public int MaxSeconds => IsBreak ? WorkoutLoader.MAX_BREAK_SECONDS : WorkoutLoader.MAX_MOVE_SECONDS;
        public string Name => Move?.displayName ?? "Break";
    }

    private readonly List<Step> _steps = new();

    /// <summary>The stored workout's id, or null until a new one is first saved.</summary>
    public string? Id { get; set; }
    public string Name { get; set; } = "";
    public int Difficulty { get; set; } = 2;
    public int Rounds { get; set; } = 1;
    public int RoundRest { get; set; } = DEFAULT_ROUND_REST;
    public IReadOnlyList<Step> Steps => _steps;

    public static WorkoutDraft From(TrainingProgramsData workout)
    {
        var draft = new WorkoutDraft
        {
            Id = workout.id, Name = workout.name, Difficulty = workout.difficulty,
            Rounds = workout.Rounds, RoundRest = workout.Rounds > 1 ? workout.RoundRest : DEFAULT_ROUND_REST,
        };
        foreach (var entry in workout.RoundEntries) draft._steps.Add(new Step { Move = entry.isBreak ? null : entry.move, Seconds = entry.duration });
        return draft;
    }

    /// <summary>Adds a move after <paramref name="after"/> (or at the end); returns its place.</summary>
    public int AddMove(MoveData move, int after = -1) => insert(new Step { Move = move, Seconds = DEFAULT_MOVE_SECONDS }, after);

    public int AddBreak(int after = -1) => insert(new Step { Seconds = DEFAULT_BREAK_SECONDS }, after);

    /// <summary>A copy of the step right after it (the same move or break, the same seconds); returns its place, or -1.</summary>
    public int DuplicateStep(int index)
    {
        if (index < 0 || index >= _steps.Count) return -1;
        return insert(new Step { Move = _steps[index].Move, Seconds = _steps[index].Seconds }, index);
    }

    public void Remove(int index)
    {
        if (index >= 0 && index < _steps.Count) _steps.RemoveAt(index);
    }

    /// <summary>Moves the step at <paramref name="from"/> to the place <paramref name="to"/> (both in the list as it is); false when nothing moved.</summary>
    public bool MoveStep(int from, int to)
    {
        if (from < 0 || from >= _steps.Count) return false;
        to = Math.Clamp(to, 0, _steps.Count - 1);
        if (to == from) return false;
        var step = _steps[from];
        _steps.RemoveAt(from);
        _steps.Insert(to, step);
        return true;
    }

    /// <summary>Changes a step's length by whole steps of <see cref="SECONDS_STEP"/>, kept within what it may last.</summary>
    public void Nudge(int index, int direction)
    {
        if (index < 0 || index >= _steps.Count) return;
        var step = _steps[index];
        var next = direction > 0 ? (step.Seconds / SECONDS_STEP + 1) * SECONDS_STEP : (step.Seconds - 1) / SECONDS_STEP * SECONDS_STEP;
        step.Seconds = Math.Clamp(next, SECONDS_STEP, step.MaxSeconds);
    }

    public void NudgeRounds(int direction) => Rounds = Math.Clamp(Rounds + direction, 1, WorkoutLoader.MAX_ROUNDS);

    public void NudgeRoundRest(int direction) =>
        RoundRest = Math.Clamp(direction > 0 ? (RoundRest / REST_STEP + 1) * REST_STEP : Math.Max(0, RoundRest - 1) / REST_STEP * REST_STEP,
            0, WorkoutLoader.MAX_BREAK_SECONDS);

    /// <summary>Seconds the workout lasts as built: its rounds, the rests between them and the short rests between two moves.</summary>
    public int TotalSeconds(int shortBreak)
    {
        var round = 0;
        for (var i = 0; i < _steps.Count; i++)
        {
            round += _steps[i].Seconds;
            if (!_steps[i].IsBreak && i + 1 < _steps.Count && !_steps[i + 1].IsBreak) round += shortBreak;
        }
        return round * Rounds + (Rounds - 1) * RoundRest;
    }

    /// <summary>What stops the draft from being saved, each said once; empty when it can be.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var name = Name.Trim();
        if (name.Length == 0) problems.Add("Give the workout a name.");
        else if (name.Length > MAX_NAME_LENGTH) problems.Add($"The name may be at most {MAX_NAME_LENGTH} characters long.");
        if (!_steps.Any(s => !s.IsBreak)) problems.Add("Add at least one move.");
        else if (_steps[0].IsBreak) problems.Add("A workout begins with a move: move the break further down.");
        if (_steps.Count > MAX_STEPS) problems.Add($"A round may have at most {MAX_STEPS} steps.");
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (step.Seconds < 1 || step.Seconds > step.MaxSeconds)
                problems.Add($"Step {i + 1} ({step.Name}): {(step.IsBreak ? "a break" : "a move")} lasts 1 to {step.MaxSeconds} seconds.");
        }
        if (Rounds is < 1 or > WorkoutLoader.MAX_ROUNDS) problems.Add($"Choose 1 to {WorkoutLoader.MAX_ROUNDS} rounds.");
        if (Rounds > 1 && RoundRest is < 0 or > WorkoutLoader.MAX_BREAK_SECONDS)
            problems.Add($"The rest between rounds lasts 0 to {WorkoutLoader.MAX_BREAK_SECONDS} seconds.");
        return problems;
    }

    /// <summary>What the workout holds, in a sentence, for its description: "2 rounds of Jab, Cross and a break, 60 s of rest between."</summary>
    public string Summary()
    {
        var moves = _steps.Where(s => !s.IsBreak).Select(s => s.Name).ToList();
        var breaks = _steps.Count(s => s.IsBreak);
        var shown = string.Join(", ", moves.Take(6)) + (moves.Count > 6 ? $" and {moves.Count - 6} more" : "");
        if (breaks > 0) shown += breaks == 1 ? " and a break" : $" and {breaks} breaks";
        if (Rounds == 1) return shown + ".";
        return $"{Rounds} rounds of {shown}" + (RoundRest > 0 ? $", {RoundRest} s of rest between." : ", no rest between.");
    }

    /// <summary>The workout to store, described by its <see cref="Summary"/>; call only when <see cref="Problems"/> is empty.</summary>
    public TrainingProgramsData ToWorkout(string id) =>
        new(id, Name.Trim(), Math.Clamp(Difficulty, 1, 3), Summary(),
            _steps.Select(s => s.IsBreak ? TPMoveData.Break(s.Seconds) : TPMoveData.Move(s.Move!, s.Seconds)),
            rounds: Rounds, roundRest: Rounds > 1 ? RoundRest : 0);

    /// <summary>Everything a save would keep, to tell whether anything changed since.</summary>
    public string Fingerprint() =>
        string.Join("|", [Name.Trim(), Difficulty.ToString(), Rounds.ToString(), Rounds > 1 ? RoundRest.ToString() : "0",
            .. _steps.Select(s => (s.Move?.animationName ?? "~break") + ":" + s.Seconds)]);

    private int insert(Step step, int after)
    {
        var index = after < 0 || after >= _steps.Count ? _steps.Count : after + 1;
        _steps.Insert(index, step);
        return index;
    }
}
