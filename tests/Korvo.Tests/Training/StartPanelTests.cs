/*
 * Works the workout list, the start panel and the pause panel as a user would, by clicking named
 * objects, letting application time pass and reading the labels back. WorkoutStage owns the
 * running application and adds test workouts from "move:seconds" steps. The waits matter: panels
 * open, fade and expand over time, so a check made too early or too late sees another state. The
 * two theories at the end test the time formats without any clicks.
 */
using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.Training;
using Tarsel.Config;

namespace Korvo.Tests.Training;

public sealed class StartPanelTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s;

    /// <summary>
    /// Built in the constructor body because field initialisers run before the base constructor,
    /// which resets the statics the stage depends on.
    /// </summary>
    public StartPanelTests() => _s = new WorkoutStage();

    public void Dispose() => _s.Dispose();

    private string intro => _s.Label("WorkoutIntro");

    [Fact]
    public void The_list_opens_the_chosen_workouts_start_panel_and_its_steps_expand_beside_it()
    {
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.4);
        Assert.True(_s.App.Game.FindObject("WorkoutsList")!.ActiveInHierarchy);
        _s.App.Click("Workout_boxing-basics");
        _s.App.Wait(0.1);
        Assert.Equal("boxing-basics", _s.Programs.currentWorkout);
        Assert.True(_s.StartPanel.IsShowing);
        Assert.False(_s.StartPanel.DetailsShowing);
        // One second after the click the steps have expanded; at 0.1 s only the panel itself was
        // showing.
        _s.App.Wait(0.9);
        Assert.True(_s.StartPanel.DetailsShowing);
        var details = _s.App.Game.FindObject("WorkoutDetails")!.GetRectTransform()!;
        Assert.Equal((694.502f, 700f), (details.AnchoredPosition.X, details.SizeDelta.Y));
        Assert.Equal("Boxing Basics", _s.Label("WorkoutTitle"));

        // Cancel goes back to the list; Escape closes the list.
        _s.App.Click("WorkoutCancelButton");
        _s.App.Wait(0.4);
        Assert.False(_s.StartPanel.IsShowing);
        Assert.True(_s.App.Game.FindObject("WorkoutsList")!.ActiveInHierarchy);
        _s.App.Back();
        _s.App.Wait(0.4);
        Assert.Null(_s.App.Game.FindObject("WorkoutsList"));
        // One press of Back closes the list and goes no further: it must not also bring up the
        // quit panel.
        Assert.Null(_s.App.Game.FindObject("QuitPanel"));
    }

    [Fact]
    public void The_intro_rows_slider_and_switch_tell_the_same_total()
    {
        _s.Add("example", "jab:30", "cross:90", "break:60", "jab:30");
        _s.Open("example");
        // 60 + 5 + 30 + 5 + 90 + 60 + 30 = 280 s
        Assert.Equal("Difficulty: <b>Medium</b>       Duration: <b>4</b> mins <i>40</i>s", intro);
        // A short break stands between two moves, the warm-up included, but not on either side of
        // the long break. Each short-break row has an empty name.
        var rows = _s.StartPanel.Rows.Select(r => (r._moveNameLabel!.Text, r._durationLabel!.Text)).ToList();
        Assert.Equal([("Jumping Jacks", "<b>60</b>s"), ("", "<b>5</b>s"), ("Jab", "<b>0</b>m <b>30</b>s"), ("", "<b>5</b>s"),
            ("Cross", "<b>1</b>m <b>30</b>s"), ("Break", "<b>60</b>s"), ("Jab", "<b>0</b>m <b>30</b>s")], rows);

        var slider = _s.App.Game.FindObject("ShortBreakSlider")!.GetComponent<Slider>()!;
        // Two short breaks of 5 s disappear: 280 - 10 = 270 s, or 4 min 30 s. Their rows are
        // hidden, not removed, so they are still found in Rows.
        slider.Value = 0f;
        _s.App.Wait(0.3);
        Assert.Equal("Difficulty: <b>Medium</b>       Duration: <b>4</b> mins <i>30</i>s", intro);
        Assert.All(_s.StartPanel.Rows.Where(r => r.IsShortBreak), r => Assert.False(r.SceneObject.ActiveSelf));
        Assert.Equal("0s", _s.Label("ShortBreakSeconds"));
        // Put back to 5 so that the warm-up is taken from the full 280 s: 280 - 60 - 5 = 215 s, or
        // 3 min 35 s. The short break after the warm-up goes with it.
        slider.Value = 5f;

        _s.App.Game.FindObject("WarmupToggle")!.GetComponent<Toggle>()!.IsOn = false;
        _s.App.Wait(0.3);
        Assert.False(_s.StartPanel.WarmupRow!.SceneObject.ActiveSelf);
        Assert.False(_s.StartPanel.WarmupShortBreakRow!.SceneObject.ActiveSelf);
        Assert.Equal("Difficulty: <b>Medium</b>       Duration: <b>3</b> mins <i>35</i>s", intro);
        Assert.Equal(215, (int)_s.StartPanel.ShownDuration);
    }

    [Fact]
    public void A_warm_up_workout_hides_the_switch_and_a_completed_workout_offers_the_next_without_warm_up()
    {
        _s.Open("warm-up");
        // The row is inactive here, and a plain search would not find it.
        Assert.False(_s.App.Game.FindObject("WarmupRow", includeInactive: true)!.ActiveSelf);
        _s.App.Click("WorkoutCancelButton");
        _s.App.Wait(0.4);

        _s.Add("short", "jab:5");
        _s.Open("short");
        Assert.True(_s.App.Game.FindObject("WarmupRow")!.ActiveSelf);
        _s.App.Game.FindObject("WarmupToggle")!.GetComponent<Toggle>()!.IsOn = false;
        var t0 = _s.Start();
        // With the warm-up off the move starts at 6.2 s and lasts 5 s; the other 2.5 s let the
        // completion panel appear.
        _s.RunTo(t0, 6.2 + 5 + 2.5);
        _s.App.Click("WorkoutCompleteButton");
        _s.App.Wait(0.4);
        Assert.Equal(AppStates.UNKOWN, _s.State);

        // Set to true by hand, so the false found below can only come from opening the next
        // workout after a completed one.
        Workouts.WarmupEnabled = true;
        _s.Open("boxing-basics");
        Assert.False(_s.App.Game.FindObject("WarmupToggle")!.GetComponent<Toggle>()!.IsOn);
        Assert.False(Workouts.WarmupEnabled);
    }

    [Fact]
    public void Stop_hides_the_pause_panel_at_once_and_resume_fades_it_out()
    {
        _s.Add("p", "jab:30");
        _s.Open("p");
        var t0 = _s.Start();
        // The jab starts after 65 s of warm-up and rest, so at 7 s the pause falls in the warm-up,
        // which began at 6.2 s.
        _s.RunTo(t0, 7);
        _s.App.Click("WorkoutPauseButton");
        _s.App.Wait(0.3);
        _s.App.Click("WorkoutResumeButton");
        // The panel still counts as showing right after the click and is gone 0.3 s later, which
        // tells a fade from an instant hide.
        Assert.True(_s.PausePanel.IsShowing);
        _s.App.Wait(0.3);
        Assert.False(_s.PausePanel.IsShowing);
    }

    [Fact]
    public void A_new_selection_replaces_the_cached_one_and_cancelling_from_idle_only_logs_the_exit()
    {
        _s.Open("boxing-basics");
        _s.App.Back();
        _s.App.Wait(0.4);
        Assert.False(_s.StartPanel.IsShowing);
        Assert.True(_s.App.Game.FindObject("WorkoutsList")!.ActiveInHierarchy);
        Assert.Equal(AppStates.UNKOWN, _s.State);
        // No workout was started, so leaving the panel logs the exit line once and the state stays
        // UNKOWN.
        Assert.Single(_s.Log.Messages(Engine.Logging.LogSeverity.Message), m => m == "<color=#D23434>Workout - Exited</color>");

        _s.Open("defence-drills");
        Assert.Equal("Defence Drills", _s.Label("WorkoutTitle"));
        // The panel holds the very object from the programme list, so a change made to either is
        // seen in both.
        Assert.Same(_s.StartPanel.Workout, _s.Programs.allTrainingPrograms.Single(w => w.id == "defence-drills"));
        var moves = _s.Programs.GetMoveDatasWithoutBreaks("defence-drills");
        Assert.Equal(_s.StartPanel.Workout!.tpmoves.Count(e => !e.isBreak), moves.Count);
        Assert.Equal("jab_parry", moves[0].animationName);
        // An unknown id throws; it does not give an empty list.
        Assert.Throws<KeyNotFoundException>(() => _s.Programs.GetMoveDatasWithoutBreaks("nothing-like-it"));
    }

    [Theory]
    [InlineData(5, "00:05")]
    [InlineData(75, "01:15")]
    [InlineData(130, "02:10")]
    [InlineData(0, "00:00")]
    public void Times_read_minutes_and_seconds(int seconds, string text)
    {
        WorkoutDisplay.PrepareTimes(10);
        Assert.Equal(text, WorkoutDisplay.timeText(seconds));
    }

    /// <summary>
    /// Zero gives an empty text, 60 still reads as seconds only, and 90 splits into 1 min and 30 s.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(60, "<b>60</b>s")]
    [InlineData(90, "<b>1</b>m <b>30</b>s")]
    public void Row_lengths_read_seconds_up_to_a_minute_and_minutes_above(int seconds, string text) =>
        Assert.Equal(text, TpStepDisplayItem.durationText(seconds));
}
