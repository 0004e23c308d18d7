/*
 * Checks how a workout's entries become the timed steps that are run: a warm-up, short breaks
 * between moves, the user's own breaks, and the name of what comes next. Most tests build the
 * small example, call `GenerateSteps` with the warm-up move, and compare the steps as one line of
 * text from `describe`. Steps exist only after that call, so it comes before lengths are read or
 * changed. The warm-up switch is a static setting, which is why the constructor installs new
 * preferences for each test.
 */
using Korvo.Catalogue;
using Korvo.Engine.Logging;
using Korvo.Engine.Platform;
using Korvo.Core;
using Korvo.Tests.Support;
using Korvo.Training;
using Tarsel.Config;

namespace Korvo.Tests.Training;

public sealed class WorkoutModelTests : AppTestBase, IDisposable
{
    /// <summary>
    /// Captures the log so that tests can look for the errors written when a step is misused.
    /// </summary>
    private readonly LogCapture _log;

    public WorkoutModelTests()
    {
        // xUnit runs this before each test, so each works on its own in-memory preferences and not
        // on stored ones.
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", "", ""));
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    internal static MoveData Move(string id, string name) => new MoveData().Setup(id, name, name, 1, "fighter1", "");

    /// <summary>
    /// The moves are shared by the tests, while `Example` builds a new workout on each call, so
    /// changed lengths don't carry over.
    /// </summary>
    private static readonly MoveData A = Move("a", "Move A"), B = Move("b", "Move B"), C = Move("c", "Move C");
    private static readonly MoveData Warmup = Move("Jumping Jacks", "Jumping Jacks");

    /// <summary>[A 30, B 30, break 60, C 30], the example every rule is checked on.</summary>
    internal static TrainingProgramsData Example(string name = "Example") => new("example", name, 2, "",
        [TPMoveData.Move(A, 30), TPMoveData.Move(B, 30), TPMoveData.Break(60), TPMoveData.Move(C, 30)]);

    /// <summary>
    /// A step without a move leaves its place blank, hence the two spaces in "BREAK 60  &gt; Move
    /// C".
    /// </summary>
    private static string describe(TrainingProgramsData w) =>
        string.Join(" | ", w.WorkoutSteps.Select(s => $"{s.Type} {s.Duration} {s.Move?.buttonName} > {s.NextUpName}"));

    [Fact]
    public void The_example_expands_into_warm_up_short_breaks_between_moves_and_next_up_names()
    {
        var w = Example();
        w.GenerateSteps(Warmup);
        Assert.Equal(
            "WARMUP 60 Jumping Jacks > Move A | SHORTBREAK 5  >  | MOVE 30 Move A > Move B | SHORTBREAK 5  >  | " +
            "MOVE 30 Move B > <i>>Break<</i> | BREAK 60  > Move C | MOVE 30 Move C > <i>>END<</i>", describe(w));
        // The short breaks are one and the same object, so a new length set on it shows at each
        // place it stands.
        Assert.Same(w.WorkoutSteps[1], w.WorkoutSteps[3]);
        // 60 + 5 + 30 + 5 + 30 + 60 + 30 = 220. With the warm-up switched off, it and the short
        // break after it no longer count: 220 - 65 = 155, without the steps being made again.
        Assert.Equal(220, w.TotalWorkoutDuration());
        Workouts.WarmupEnabled = false;
        Assert.Equal(155, w.TotalWorkoutDuration());
    }

    [Fact]
    public void Generating_twice_changes_nothing_and_one_short_break_length_changes_every_short_break()
    {
        var w = Example();
        w.GenerateSteps(Warmup);
        var before = describe(w);
        // A second call must replace the steps; if it added to them, the text would double.
        w.GenerateSteps(Warmup);
        Assert.Equal(before, describe(w));

        w.UpdateShortBreakDuration(10);
        Assert.All(w.WorkoutSteps.Where(s => s.Type == TPStepType.SHORTBREAK), s => Assert.Equal(10, s.Duration));
        // Two short breaks, each 5 seconds longer: 220 + 10.
        Assert.Equal(230, w.TotalWorkoutDuration());
    }

    [Fact]
    public void Only_short_breaks_and_the_warm_up_change_length()
    {
        var w = Example();
        w.GenerateSteps(Warmup);
        var move = w.WorkoutSteps.First(s => s.Type == TPStepType.MOVE);
        var brk = w.WorkoutSteps.First(s => s.Type == TPStepType.BREAK);
        move.UpdateDuration(99);
        brk.UpdateDuration(99);
        // The refused calls throw nothing. They leave the lengths as they were and log one error
        // each, hence the count of 2.
        Assert.Equal((30, 60), (move.Duration, brk.Duration));
        Assert.Equal(2, _log.Messages(LogSeverity.Error).Count(m => m == "Can only update duration of ShortBreaks or Warmup"));

        w.UpdateWarmupDuration(90);
        Assert.Equal(90, w.WarmupStep!.Duration);
        Workouts.WarmupEnabled = false;
        w.UpdateWarmupDuration(30);
        // While the warm-up is off, a new length for it is ignored, so the 90 set before stays.
        Assert.Equal(90, w.WarmupStep.Duration);
    }

    [Fact]
    public void A_move_step_without_a_move_is_made_and_logged()
    {
        // The missing move does not stop the step from being made; the error in the log is the
        // only sign of it.
        var step = new TPStepData(TPStepType.MOVE, 30, null);
        Assert.Null(step.Move);
        Assert.Contains("A TPStepData of type MOVE needs to have a move set!", _log.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// The workouts have no entries, so the name alone decides.
    /// </summary>
    [Theory]
    [InlineData("Morning Warm-Up", true)]
    [InlineData("WARMING UP", true)]
    [InlineData("Quick warmup", true)]
    [InlineData("Cooldown", false)]
    [InlineData("Boxing Basics", false)]
    public void A_workout_is_a_warm_up_when_its_name_holds_warm_in_any_case(string name, bool warm) =>
        Assert.Equal(warm, new TrainingProgramsData("x", name, 1, "", []).IsWarmup);

    [Fact]
    public void One_move_and_no_entries_give_the_short_forms()
    {
        var single = new TrainingProgramsData("one", "One", 1, "", [TPMoveData.Move(A, 30)]);
        single.GenerateSteps(Warmup);
        // Nothing follows the only move, so it is not given a short break and names the end as
        // next.
        Assert.Equal("WARMUP 60 Jumping Jacks > Move A | SHORTBREAK 5  >  | MOVE 30 Move A > <i>>END<</i>", describe(single));

        var empty = new TrainingProgramsData("none", "None", 1, "", []);
        empty.GenerateSteps(Warmup);
        // The warm-up and its short break are made even without entries, and the warm-up then
        // names the end as next.
        Assert.Equal("WARMUP 60 Jumping Jacks > <i>>END<</i> | SHORTBREAK 5  > ", describe(empty));
    }
}
