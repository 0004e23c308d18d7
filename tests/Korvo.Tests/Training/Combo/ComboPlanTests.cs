/*
 * Pins down how combo rounds are planned and worded, without starting the app. Pace and
 * repeatability are checked on plans made from a small fixed set of calls, so their results don't
 * move when the catalogue does. The rules on which moves may be called are checked on the shipped
 * catalogue and motion clips, loaded once and shared by the tests that need them. The rest covers
 * the wording of a call, out-of-range choices and an empty pool.
 */
using Korvo.Catalogue;
using Korvo.Engine.Animation;
using Korvo.Training;
using Korvo.Training.Combo;
using Korvo.Viewer;

namespace Korvo.Tests.Training.Combo;

public sealed class ComboPlanTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case; lazy so that
    /// tests using only the fixture never read the asset files.
    /// </summary>
    private static readonly Lazy<(CategoriesAccessor Catalogue, MotionLibrary Motions)> Shipped = new(() =>
    {
        var catalogue = CatalogueLoader.LoadShipped();
        var motions = MoveClips.Load(Path.Combine(AppContext.BaseDirectory, "assets", "motion"), catalogue, "catalogue.json");
        return (catalogue, motions);
    });

    private static ComboCall call(string name, float motion) => new(new MoveData().Setup(name, name, name, 1, "fighter1", ""), motion);

    /// <summary>Four calls whose words and motions take different times.</summary>
    private static readonly ComboCall[] Fixture = [call("Jab", 0.6f), call("Jab, Cross", 1.35f), call("Jab, Cross, Hook (L)", 2.1f), call("Low Kick (R)", 1.05f)];

    /// <summary>
    /// Uses the shown wording, not the button name: "Low Kick (R)" in the fixture comes out as
    /// "Rear Low Kick" in the expected lists.
    /// </summary>
    private static string[] names(ComboPlan plan) => Enumerable.Range(0, plan.Count).Select(i => plan.CallAt(i).Shown).ToArray();

    private static float[] times(ComboPlan plan) => Enumerable.Range(0, plan.Count).Select(i => plan.TimeOf(i)).ToArray();

    [Fact]
    public void A_seed_fixes_its_round_for_good_and_another_seed_or_round_calls_another()
    {
        var plan = ComboPlan.Make(Fixture, ComboPace.Medium, 60, seed: 2026, round: 0);
        // Worked out apart from this code (SplitMix64 by hand): a change of the generator or the planner would take every
        // seed written down in the history its round away.
        Assert.Equal(
            ["Jab, Cross", "Jab, Cross, Lead Hook", "Rear Low Kick", "Jab", "Rear Low Kick", "Jab, Cross", "Jab, Cross, Lead Hook", "Rear Low Kick",
                "Jab, Cross, Lead Hook", "Rear Low Kick", "Jab, Cross, Lead Hook", "Jab", "Rear Low Kick", "Jab, Cross", "Rear Low Kick"],
            names(plan));

        var again = ComboPlan.Make(Fixture, ComboPace.Medium, 60, seed: 2026, round: 0);
        Assert.Equal(names(plan), names(again));
        Assert.Equal(times(plan), times(again));
        // Only one input differs in each comparison, and the names are compared, so a plan with
        // the same calls at other times would not pass as different.
        Assert.NotEqual(names(plan), names(ComboPlan.Make(Fixture, ComboPace.Medium, 60, seed: 2027, round: 0)));
        Assert.NotEqual(names(plan), names(ComboPlan.Make(Fixture, ComboPace.Medium, 60, seed: 2026, round: 1)));
    }

    [Theory]
    [InlineData(ComboDifficulty.Easy)]
    [InlineData(ComboDifficulty.Medium)]
    [InlineData(ComboDifficulty.Hard)]
    public void Calls_keep_the_pace_of_their_difficulty_and_leave_the_voice_free_for_the_spoken_times(ComboDifficulty difficulty)
    {
        var pace = ComboPace.For(difficulty);
        // Three lengths by 40 seeds make 120 plans for each difficulty, with the round number
        // cycling through 0, 1 and 2.
        foreach (var length in new[] { 30, 120, 600 })
            for (var seed = 0; seed < 40; seed++)
            {
                var plan = ComboPlan.Make(Fixture, pace, length, seed, round: seed % 3);
                Assert.True(plan.Count > 0);
                Assert.True(plan.TimeOf(0) >= ComboPlan.FIRST_CALL_AT);
                var (half, ten) = ComboPlan.QuietMarks(length);
                for (var i = 0; i < plan.Count; i++)
                {
                    var t = plan.TimeOf(i);
                    // A call must end, not just start, before the closing margin. The 1e-4 allows
                    // for float rounding.
                    Assert.True(t + plan.CallAt(i).BusySeconds <= length - ComboPlan.END_MARGIN + 1e-4f, $"call {i} runs past the bell");
                    // Only the start of a call is tested, and the bounds are exclusive: a call
                    // starting exactly QUIET_AFTER seconds past the mark is allowed.
                    Assert.False(t > half - ComboPlan.QUIET_BEFORE && t < half + ComboPlan.QUIET_AFTER, $"call {i} at {t} talks over half time");
                    Assert.False(t > ten - ComboPlan.QUIET_BEFORE && t < ten + ComboPlan.QUIET_AFTER, $"call {i} at {t} talks over ten seconds");
                    if (i == 0) continue;
                    // Compared by reference, so two neighbours must not be the same object from
                    // the pool.
                    Assert.NotSame(plan.CallAt(i - 1), plan.CallAt(i));
                    // Free for the rest of the difficulty after the last call was thrown and heard; later only for a quiet mark.
                    var rest = t - plan.TimeOf(i - 1) - plan.CallAt(i - 1).BusySeconds;
                    // Rest counts from the end of the previous call, not its start: a call at 10 s
                    // that is busy for 2 s, followed by one at 13.5 s, gives a rest of 1.5 s.
                    Assert.True(rest >= pace.MinRest - 1e-4f, $"rest {rest} under {pace.MinRest}");
                    // The slack is the width of one whole quiet window, the most that a call due
                    // inside it can be put off.
                    Assert.True(rest <= pace.MaxRest + ComboPlan.QUIET_BEFORE + ComboPlan.QUIET_AFTER + 1e-4f, $"rest {rest} over {pace.MaxRest}");
                }
            }
    }

    [Fact]
    public void A_harder_round_calls_more()
    {
        // Summed over 20 seeds, so that a single sparse or crowded plan doesn't decide the
        // comparison.
        int count(ComboPace pace) => Enumerable.Range(0, 20).Sum(seed => ComboPlan.Make(Fixture, pace, 180, seed, 0).Count);
        Assert.True(count(ComboPace.Easy) < count(ComboPace.Medium));
        Assert.True(count(ComboPace.Medium) < count(ComboPace.Hard));
    }

    /// <summary>
    /// Crosses the enum values themselves, so a style or difficulty added later is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<ComboStyle, bool, ComboDifficulty> Choices()
    {
        var data = new TheoryData<ComboStyle, bool, ComboDifficulty>();
        foreach (var style in Enum.GetValues<ComboStyle>())
            foreach (var defences in new[] { false, true })
                foreach (var difficulty in Enum.GetValues<ComboDifficulty>())
                    data.Add(style, defences, difficulty);
        return data;
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void Calls_never_name_a_move_outside_the_choice(ComboStyle style, bool defences, ComboDifficulty difficulty)
    {
        var (catalogue, motions) = Shipped.Value;
        var options = ComboOptions.Default with { Style = style, Defences = defences, Difficulty = difficulty };
        // A copy, so that adding the kickboxing categories leaves the library's own list as it
        // was.
        var allowed = new List<string>(ComboLibrary.BoxingCategories);
        if (style == ComboStyle.Kickboxing) allowed.AddRange(ComboLibrary.KickboxingCategories);
        var limit = ComboPace.For(difficulty).MaxMoveDifficulty;
        bool inCategory(MoveData move, string category) => catalogue.Categories.Any(c => c.name == category && c.moves.Contains(move));

        var pool = ComboLibrary.Calls(catalogue, motions, options);
        Assert.NotEmpty(pool);
        foreach (var c in pool)
        {
            var strike = allowed.Any(category => inCategory(c.Move, category)) && c.Move.difficulty <= limit;
            // Defences have a floor under their limit: if the pace allowed difficulty 1 and the
            // floor were 2, a defence of 2 would pass where a strike of 2 would not.
            var defence = defences && inCategory(c.Move, ComboLibrary.DEFENCE_CATEGORY)
                && c.Move.difficulty <= Math.Max(limit, ComboLibrary.MIN_DEFENCE_LIMIT);
            Assert.True(strike || defence, $"{c.Move.animationName} is outside {options}");
            Assert.True(c.MotionSeconds > 0f);
        }
        // Checks both ways: no defence when they are switched off, and at least one when they are
        // on, at every difficulty.
        Assert.Equal(defences, pool.Any(c => inCategory(c.Move, ComboLibrary.DEFENCE_CATEGORY)));
        // Boxing throws no kick, knee or elbow; kickboxing at least one.
        var kicks = pool.Any(c => ComboLibrary.KickboxingCategories.Any(k => inCategory(c.Move, k)) && !ComboLibrary.BoxingCategories.Any(b => inCategory(c.Move, b)));
        Assert.Equal(style == ComboStyle.Kickboxing, kicks);

        // Three long rounds draw many calls from the pool. The session prepares its own calls, so
        // they are matched to this pool by move and not as objects.
        var session = ComboSession.Prepare(catalogue, motions, options with { Rounds = 3, RoundSeconds = 180 })!;
        foreach (var plan in session.Plans)
            for (var i = 0; i < plan.Count; i++) Assert.Contains(plan.CallAt(i), pool, ComboCallComparer.Instance);
    }

    [Fact]
    public void Every_category_the_caller_draws_from_is_in_the_catalogue()
    {
        // A category name missing from the catalogue would match no move at all, so a renamed
        // category shows up here by name.
        var names = Shipped.Value.Catalogue.Categories.Select(c => c.name).ToHashSet();
        foreach (var category in ComboLibrary.BoxingCategories.Concat(ComboLibrary.KickboxingCategories).Append(ComboLibrary.DEFENCE_CATEGORY))
            Assert.Contains(category, names);
    }

    /// <summary>
    /// The rows fix the wording rules: (L) and (R) become a leading "lead" or "rear", hyphens
    /// become spaces, and empty parts between commas are dropped, so " Knee (R) ,, Cross " is
    /// spoken as "rear knee, cross".
    /// </summary>
    [Theory]
    [InlineData("Jab", "jab", "Jab")]
    [InlineData("Jab, Cross, Hook (L)", "jab, cross, lead hook", "Jab, Cross, Lead Hook")]
    [InlineData("Jab, Uppercut (R), Hook (L)", "jab, rear uppercut, lead hook", "Jab, Rear Uppercut, Lead Hook")]
    [InlineData("Step-In Cross", "step in cross", "Step In Cross")]
    [InlineData("Roundhouse Kick High (L)", "lead roundhouse kick high", "Lead Roundhouse Kick High")]
    [InlineData(" Knee (R) ,, Cross ", "rear knee, cross", "Rear Knee, Cross")]
    public void A_call_is_spoken_and_shown_as_a_coach_says_it_lead_and_rear_for_either_stance(string buttonName, string spoken, string shown)
    {
        var c = new ComboCall(new MoveData().Setup("m", "m", buttonName, 1, "fighter1", ""), 1f);
        Assert.Equal(spoken, c.Spoken);
        Assert.Equal(shown, c.Shown);
    }

    [Fact]
    public void Choices_read_back_from_damaged_preferences_stay_inside_their_bounds()
    {
        // Undefined enum values fall back to Boxing and Medium, while numbers move to the nearest
        // bound: 5 s of round rises to MIN_ROUND, 9999 s of rest drops to MAX_REST, 0 rounds
        // become MIN_ROUNDS and seed -3 becomes 0.
        var bad = new ComboOptions((ComboStyle)9, true, (ComboDifficulty)(-4), 5, 9999, 0, -3).Clamped();
        Assert.Equal(new ComboOptions(ComboStyle.Boxing, true, ComboDifficulty.Medium, ComboOptions.MIN_ROUND, ComboOptions.MAX_REST,
            ComboOptions.MIN_ROUNDS, 0), bad);
        // An empty pool gives an empty plan instead of an exception.
        Assert.Equal(0, ComboPlan.Make([], ComboPace.Hard, 60, 1, 0).Count);
    }

    /// <summary>
    /// Treats calls as equal when they hold the same move object, whatever their motion time; the
    /// hash comes from the move too, so it agrees with Equals.
    /// </summary>
    private sealed class ComboCallComparer : IEqualityComparer<ComboCall>
    {
        public static readonly ComboCallComparer Instance = new();
        public bool Equals(ComboCall? x, ComboCall? y) => ReferenceEquals(x?.Move, y?.Move);
        public int GetHashCode(ComboCall obj) => obj.Move.GetHashCode();
    }
}
