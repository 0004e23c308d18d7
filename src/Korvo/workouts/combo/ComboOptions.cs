namespace Korvo.Training.Combo;

public enum ComboStyle
{
    Boxing,
    Kickboxing,
}

public enum ComboDifficulty
{
    Easy = 1,
    Medium = 2,
    Hard = 3,
}

/// <summary>
/// What the user chose for a session of the combo caller. Every value is kept inside its bounds
/// (<see cref="Clamped"/>), whatever a stored preference or a caller hands in.
/// </summary>
public sealed record ComboOptions(ComboStyle Style, bool Defences, ComboDifficulty Difficulty, int RoundSeconds, int RestSeconds,
    int Rounds, int Seed)
{
    public const int MIN_ROUND = 30, MAX_ROUND = 600, ROUND_STEP = 30;
    public const int MIN_REST = 0, MAX_REST = 180, REST_STEP = 15;
    public const int MIN_ROUNDS = 1, MAX_ROUNDS = 12;
    public const int MAX_SEED = 999_999;

    public static ComboOptions Default { get; } = new(ComboStyle.Boxing, false, ComboDifficulty.Medium, 120, 60, 3, 1);

    public ComboOptions Clamped() => this with
    {
        Style = Enum.IsDefined(Style) ? Style : ComboStyle.Boxing,
        Difficulty = Enum.IsDefined(Difficulty) ? Difficulty : ComboDifficulty.Medium,
        RoundSeconds = Math.Clamp(RoundSeconds, MIN_ROUND, MAX_ROUND),
        RestSeconds = Math.Clamp(RestSeconds, MIN_REST, MAX_REST),
        Rounds = Math.Clamp(Rounds, MIN_ROUNDS, MAX_ROUNDS),
        Seed = Math.Clamp(Seed, 0, MAX_SEED),
    };

    /// <summary>A fresh seed from the clock and the system's generator, inside the shown range.</summary>
    public static int NewSeed() => Random.Shared.Next(1, MAX_SEED + 1);

    public string StyleName => Style == ComboStyle.Kickboxing ? "Kickboxing" : "Boxing";

    public string DifficultyName => Difficulty switch
    {
        ComboDifficulty.Easy => "Easy",
        ComboDifficulty.Hard => "Hard",
        _ => "Medium",
    };
}
