namespace Korvo.Training.Combo;

/// <summary>
/// The calls of one round, made before it starts: when each comes (seconds into the round) and which it is.
/// The same calls, options, seed and round always give the same plan.
/// </summary>
public sealed class ComboPlan
{
    /// <summary>The first call comes after "GO!" has been heard.</summary>
    public const float FIRST_CALL_AT = 1.5f;

    /// <summary>The last call is free before the round's bell.</summary>
    public const float END_MARGIN = 1.0f;

    /// <summary>
    /// A spoken "half time" or "ten seconds" (when switched on) needs the voice: no call starts from a little before
    /// such a mark until it has been said.
    /// </summary>
    public const float QUIET_BEFORE = 0.4f, QUIET_AFTER = 1.4f;

    private readonly float[] _times;
    private readonly ComboCall[] _calls;

    private ComboPlan(float[] times, ComboCall[] calls, int roundSeconds)
    {
        _times = times;
        _calls = calls;
        RoundSeconds = roundSeconds;
    }

    public int Count => _times.Length;

    public int RoundSeconds { get; }

    public float TimeOf(int index) => _times[index];

    public ComboCall CallAt(int index) => _calls[index];

    public static ComboPlan Make(IReadOnlyList<ComboCall> pool, ComboPace pace, int roundSeconds, int seed, int round)
    {
        var times = new List<float>();
        var calls = new List<ComboCall>();
        if (pool.Count > 0)
        {
            var random = ComboRandom.ForRound(seed, round);
            var previous = -1;
            var t = FIRST_CALL_AT;
            while (true)
            {
                var index = random.NextInt(pool.Count);
                // Never the same call twice in a row when there is another to call.
                if (index == previous) index = (index + 1 + random.NextInt(pool.Count - 1)) % pool.Count;
                var call = pool[index];
                t = outOfQuiet(t, roundSeconds);
                if (t + call.BusySeconds > roundSeconds - END_MARGIN) break;
                times.Add(t);
                calls.Add(call);
                previous = index;
                t += call.BusySeconds + pace.MinRest + (float)random.NextDouble() * (pace.MaxRest - pace.MinRest);
            }
        }
        return new ComboPlan([.. times], [.. calls], roundSeconds);
    }

    /// <summary>The moments, in seconds into the round, at which a spoken time call may come.</summary>
    public static (float HalfTime, float TenSeconds) QuietMarks(int roundSeconds) =>
        (roundSeconds - roundSeconds / 2, roundSeconds - 10);

    private static float outOfQuiet(float t, int roundSeconds)
    {
        if (roundSeconds < TrainingCues.MIN_HALF_TIME_ROUND) return t;
        var (half, ten) = QuietMarks(roundSeconds);
        // Taken in time order, so that moving past the first mark cannot land inside the second unseen.
        var first = MathF.Min(half, ten);
        var second = MathF.Max(half, ten);
        if (t > first - QUIET_BEFORE && t < first + QUIET_AFTER) t = first + QUIET_AFTER;
        if (t > second - QUIET_BEFORE && t < second + QUIET_AFTER) t = second + QUIET_AFTER;
        return t;
    }
}
