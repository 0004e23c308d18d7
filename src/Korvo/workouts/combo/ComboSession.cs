using Korvo.Catalogue;
using Korvo.Engine.Animation;

namespace Korvo.Training.Combo;

/// <summary>
/// Everything a session needs, made before it starts so that running it builds nothing: the options, the pool
/// of calls, each round's plan and the texts the display will show.
/// </summary>
public sealed class ComboSession
{
    private ComboSession(ComboOptions options, List<ComboCall> pool, ComboPlan[] plans)
    {
        Options = options;
        Pool = pool;
        Plans = plans;
        RoundTexts = new string[plans.Length];
        NextRoundTexts = new string[plans.Length];
        for (var i = 0; i < plans.Length; i++)
        {
            RoundTexts[i] = $"Round {i + 1} of {plans.Length}";
            NextRoundTexts[i] = $"Next: round {i + 1} of {plans.Length}";
        }
        Choices = $"{options.StyleName}{(options.Defences ? " + defences" : "")} · {options.DifficultyName}";
        SeedText = $"Seed {options.Seed}";
    }

    public ComboOptions Options { get; }

    public IReadOnlyList<ComboCall> Pool { get; }

    public ComboPlan[] Plans { get; }

    public string[] RoundTexts { get; }

    /// <summary>What the rest before a round shows.</summary>
    public string[] NextRoundTexts { get; }

    public string Choices { get; }

    public string SeedText { get; }

    /// <summary>Null when the choice leaves nothing to call (an empty or changed catalogue).</summary>
    public static ComboSession? Prepare(CategoriesAccessor catalogue, MotionLibrary motions, ComboOptions options)
    {
        options = options.Clamped();
        var pool = ComboLibrary.Calls(catalogue, motions, options);
        if (pool.Count == 0) return null;
        var pace = ComboPace.For(options.Difficulty);
        var plans = new ComboPlan[options.Rounds];
        for (var round = 0; round < plans.Length; round++) plans[round] = ComboPlan.Make(pool, pace, options.RoundSeconds, options.Seed, round);
        return new ComboSession(options, pool, plans);
    }

    /// <summary>The history's name of a session: its choices and the seed to repeat it by (the rounds have a column of their own).</summary>
    public string HistoryName =>
        $"Combos: {Options.StyleName}{(Options.Defences ? ", defences" : "")}, {Options.DifficultyName}, seed {Options.Seed}";

    /// <summary>The moves called in the first <paramref name="rounds"/> rounds, each once, in the order first called.</summary>
    public List<string> MovesCalled(int rounds)
    {
        var moves = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var r = 0; r < rounds && r < Plans.Length; r++)
            for (var i = 0; i < Plans[r].Count; i++)
                if (seen.Add(Plans[r].CallAt(i).Move.animationName)) moves.Add(Plans[r].CallAt(i).Move.buttonName);
        return moves;
    }
}
