namespace Korvo.Training.Combo;

/// <summary>
/// How a difficulty calls: the rest between the end of one combination and the next call, drawn in
/// [<see cref="MinRest"/>, <see cref="MaxRest"/>] seconds, and the hardest catalogue move it may call.
/// </summary>
public sealed record ComboPace(float MinRest, float MaxRest, int MaxMoveDifficulty)
{
    public static readonly ComboPace Easy = new(3.0f, 5.0f, 1);
    public static readonly ComboPace Medium = new(1.8f, 3.2f, 2);
    public static readonly ComboPace Hard = new(0.8f, 1.8f, 4);

    public static ComboPace For(ComboDifficulty difficulty) => difficulty switch
    {
        ComboDifficulty.Easy => Easy,
        ComboDifficulty.Hard => Hard,
        _ => Medium,
    };

    /// <summary>"a call every 4–7 s" for a pool whose calls take about <paramref name="typicalSeconds"/> each.</summary>
    public string Describe(float typicalSeconds) =>
        $"a call every {MathF.Round(typicalSeconds + MinRest):0}–{MathF.Round(typicalSeconds + MaxRest):0} s";
}
