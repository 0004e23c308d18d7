using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Logging;
using Korvo.Testing;
using Korvo.Training;
using Korvo.Training.Combo;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Training.Combo;

public sealed class ComboCallerTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s;

    // Built here, not in a field initialiser, so that the statics are reset first.
    public ComboCallerTests() => _s = new WorkoutStage();

    public void Dispose() => _s.Dispose();

    private ComboCaller Caller => _s.App.Game.FindObjectOfType<ComboCaller>()!;
    private ComboSetupPanel Setup => _s.App.Game.FindObjectOfType<ComboSetupPanel>(includeInactive: true)!;
    private ComboDonePanel Done => _s.App.Game.FindObjectOfType<ComboDonePanel>(includeInactive: true)!;
    private ComboDisplay Display => _s.App.Game.FindObjectOfType<ComboDisplay>(includeInactive: true)!;
    private TrainingHistory History => _s.App.Game.Services!.GetRequiredService<TrainingHistory>();

    private void type(string text)
    {
        foreach (var c in text) _s.App.Game.Input.AddTypedChar(c);
        _s.App.Step();
    }

    /// <summary>Opens the choices from the menu, sets two rounds of 30 s with 15 s of rest and the seed, and starts.</summary>
    private void startFromTheMenu(string seed)
    {
        _s.App.Click("CombosButton");
        _s.App.Wait(0.5);
        Assert.True(Setup.IsShowing);
        for (var i = 0; i < 3; i++) _s.App.Click("ComboRoundLengthLess");
        for (var i = 0; i < 3; i++) _s.App.Click("ComboRestLess");
        _s.App.Click("ComboRoundsLess");
        _s.App.Click("ComboSeedValue"); // a label: nothing happens, the keys go on to the panel
        _s.App.PressKey(Key.Down);
        type(seed);
        _s.App.PressKey(Key.Enter);
    }

    /// <summary>Each call as the trainee meets it: seconds into its round, the round, what is shown and what is said.</summary>
    private List<(int Round, double At, string Shown)> recordCalls()
    {
        var calls = new List<(int, double, string)>();
        Caller.Called += (round, _) => calls.Add((round, Math.Round(Caller.Clock, 1), Display.Call));
        return calls;
    }

    private void runWhile(Func<bool> condition, double limit = 400)
    {
        var end = _s.Now + limit;
        while (condition() && _s.Now < end) _s.App.Step();
        Assert.True(_s.Now < end, "the session did not get there in time");
    }

    [Fact]
    public void A_session_started_from_the_menu_calls_its_seed_and_the_same_seed_calls_it_again()
    {
        var calls = recordCalls();
        startFromTheMenu("2026");
        Assert.Equal(new ComboOptions(ComboStyle.Boxing, false, ComboDifficulty.Medium, 30, 15, 2, 2026), Caller.Session!.Options);
        Assert.Equal(AppStates.WORKOUT_STARTED, _s.State);
        Assert.Equal("Seed 2026", _s.Label("ComboSeedLabel"));
        // The workouts controller kept out of it: no workout of its own started, nothing logged as missing.
        Assert.Null(_s.Programs.Routine);
        Assert.DoesNotContain(_s.Log.Messages(LogSeverity.Error), m => m.Contains("No Workout Selected", StringComparison.Ordinal));

        runWhile(() => !Done.IsShowing);
        Assert.Equal(AppStates.WORKOUT_COMPLETED, _s.State);
        var first = calls.ToList();
        Assert.Equal(Caller.Session.Plans.Sum(p => p.Count), first.Count);
        Assert.Contains(first, c => c.Round == 1);
        // What is shown is what is said, each call in its own words.
        var spoken = _s.Speech.Texts.ToHashSet();
        foreach (var plan in Caller.Session.Plans)
            for (var i = 0; i < plan.Count; i++)
            {
                Assert.Contains(plan.CallAt(i).Shown, first.Select(c => c.Shown));
                Assert.Contains(plan.CallAt(i).Spoken, spoken);
            }
        Assert.Contains("2026", _s.Label("ComboDoneSummary"));

        calls.Clear();
        _s.App.Click("ComboRepeatButton");
        _s.App.Wait(0.5);
        Assert.Equal(AppStates.WORKOUT_STARTED, _s.State);
        runWhile(() => !Done.IsShowing);
        Assert.Equal(first, calls);

        _s.App.Click("ComboDoneButton");
        _s.App.Wait(0.5);
        Assert.Equal(AppStates.UNKOWN, _s.State);
        Assert.False(Caller.IsRunning);
    }

    [Fact]
    public void Finished_rounds_are_written_to_the_history_and_a_stop_keeps_only_the_finished_ones()
    {
        startFromTheMenu("77");
        runWhile(() => !Done.IsShowing);
        var row = Assert.Single(History.Rows());
        Assert.Equal(ComboCaller.HISTORY_KIND, row.Kind);
        Assert.Equal(60, row.Seconds);
        Assert.Equal(2, row.Rounds);
        Assert.Contains("seed 77", row.Name);
        Assert.Equal(string.Join(", ", Caller.Session!.MovesCalled(2)), row.Moves);
        Assert.Contains("1 min in all", _s.Label("ComboDoneHistory"));
        // The done panel's History opens the list with these rounds on top.
        _s.App.Click("ComboHistoryButton");
        _s.App.Wait(0.5);
        var panel = _s.App.Game.FindObjectOfType<HistoryPanel>(includeInactive: true)!;
        Assert.True(panel.IsShowing);
        Assert.Equal(AppStates.UNKOWN, _s.State);
        _s.App.Back();
        _s.App.Wait(0.5);
        Assert.False(panel.IsShowing);

        // Stopped in the rest after the first round: that round counts.
        Assert.True(Caller.Begin(Caller.Session.Options));
        runWhile(() => Caller.PhaseName != "Rest");
        _s.App.Back();
        _s.App.Click("WorkoutStopButton");
        _s.App.Wait(0.5);
        Assert.Equal(AppStates.UNKOWN, _s.State);
        var stopped = History.Rows().Last();
        Assert.Equal(30, stopped.Seconds);
        Assert.Equal(1, stopped.Rounds);

        // Stopped inside the first round: nothing was finished, nothing is written.
        Assert.True(Caller.Begin(Caller.Session.Options));
        runWhile(() => Caller.PhaseName != "Round" || Caller.Clock < 10f);
        _s.App.Back();
        _s.App.Click("WorkoutStopButton");
        _s.App.Wait(0.5);
        Assert.Equal(2, History.Rows().Count);
        Assert.Equal(1f, _s.App.Game.Time.TimeScale);
        Assert.Equal(0f, Display.Group!.Alpha);
    }

    [Fact]
    public void Closing_the_app_in_a_rest_keeps_the_round_finished_before_it()
    {
        startFromTheMenu("12");
        runWhile(() => Caller.PhaseName != "Rest");
        _s.App.Quit();
        var row = Assert.Single(new TrainingHistory(_s.App.DataDir, () => DateTime.UtcNow).Rows());
        Assert.Equal((ComboCaller.HISTORY_KIND, 30, 1), (row.Kind, row.Seconds, row.Rounds));
    }

    [Fact]
    public void Pause_freezes_the_round_and_resume_goes_on_where_it_stood()
    {
        startFromTheMenu("5");
        runWhile(() => Caller.PhaseName != "Round" || Caller.Clock < 8f);
        var calls = Caller.CallsMade;

        _s.App.Back();
        Assert.Equal(AppStates.WORKOUT_PAUSED, _s.State);
        Assert.True(_s.PausePanel.IsShowing);
        var clock = Caller.Clock;
        var shown = _s.Label("ComboClock");
        _s.App.Wait(20);
        Assert.Equal(clock, Caller.Clock);
        Assert.Equal(calls, Caller.CallsMade);
        Assert.Equal(shown, _s.Label("ComboClock"));
        _s.App.Back(); // the back key again changes nothing while paused
        Assert.Equal(AppStates.WORKOUT_PAUSED, _s.State);

        _s.App.PressKey(Key.Space);
        Assert.Equal(AppStates.WORKOUT_RESUMED, _s.State);
        _s.App.Wait(6);
        Assert.InRange(Caller.Clock, clock + 5.9f, clock + 6.2f);
        Assert.True(Caller.CallsMade > calls);

        // Losing the window's focus pauses too; the pause button resumes through the panel.
        _s.App.Game.SetFocus(false);
        _s.App.Step();
        Assert.Equal(AppStates.WORKOUT_PAUSED, _s.State);
        _s.App.Game.SetFocus(true);
        _s.App.Wait(0.4);
        _s.App.Click("WorkoutResumeButton");
        Assert.False(Caller.IsPaused);
        Assert.Equal(1f, _s.App.Game.Time.TimeScale);
    }

    [Fact]
    public void The_choices_answer_the_keyboard_the_back_key_closes_them_and_they_are_kept()
    {
        // Reached from the menu by keys alone: the third button of the top row.
        for (var i = 0; i < 3; i++) _s.App.PressKey(Key.Down);
        _s.App.PressKey(Key.Enter);
        _s.App.Wait(0.5);
        Assert.True(Setup.IsShowing);
        _s.App.PressKey(Key.Right); // style
        _s.App.PressKey(Key.Down);
        _s.App.PressKey(Key.Right); // defences
        _s.App.PressKey(Key.Down);
        _s.App.PressKey(Key.Left);  // difficulty
        type("4711");
        _s.App.PressKey(Key.Backspace);
        Assert.Equal(ComboSetupPanel.Row.Seed, Setup.Focused);
        Assert.Equal(new ComboOptions(ComboStyle.Kickboxing, true, ComboDifficulty.Easy, 120, 60, 3, 471), Setup.Options);
        Assert.Equal("471", _s.Label("ComboSeedValue"));
        type("n");
        Assert.NotEqual(471, Setup.Options.Seed);

        // The menu behind kept still: its focus stayed on the button that opened the panel.
        Assert.Equal("CombosButton", _s.App.Game.FindObjectOfType<Korvo.Catalogue.MenuFocus>()!.Focused!.SceneObject.Name);
        _s.App.Back();
        _s.App.Wait(0.5);
        Assert.False(Setup.IsShowing);
        Assert.Equal(AppStates.UNSET, _s.State);

        _s.App.Click("CombosButton");
        _s.App.Wait(0.5);
        _s.App.PressKey(Key.Enter);
        Assert.True(Caller.IsRunning);
        var kept = Caller.Session!.Options;
        _s.App.Back();
        _s.App.Click("WorkoutStopButton");
        _s.App.Wait(0.5);
        // The next start of the app offers the choices made.
        Assert.Equal(kept, ComboChoices.Load(AppRuntime.Preferences));
    }
}
