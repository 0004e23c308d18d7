/*
 * Runs whole workouts in the main scene frame by frame and checks the labels, speech, log and app
 * state against the expected timeline. Each test adds a workout through WorkoutStage, opens its
 * start panel and calls Start, whose return value is the zero point for the later RunTo calls. The
 * first move begins 6.2 s after that point, once the countdown is over. Pause, resume and stop are
 * then driven by keys, buttons and loss of focus, and the state machine is read to see their
 * effect.
 */
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Logging;
using Korvo.Training;
using Tarsel.Config;

namespace Korvo.Tests.Training;

public sealed class WorkoutRunTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s;

    // Built here, not in a field initialiser, so that the statics are reset first.
    public WorkoutRunTests() => _s = new WorkoutStage();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// These properties look the label up again on each read, so a value needed for a later
    /// comparison must first be copied into a local, as the pause test does.
    /// </summary>
    private string step => _s.Label("WorkoutStepTime");
    private string total => _s.Label("WorkoutTotalTime");
    private string current => _s.Label("WorkoutCurrentMove");
    private string next => _s.Label("WorkoutNextMove");
    private string counter => _s.Label("WorkoutCounter");

    /// <summary>
    /// After the countdown the stretches begin at 6.2 s (warm-up), 66.2 (break), 71.2 (jab), 101.2
    /// (break), 106.2 (cross) and 136.2 (end). The rows read the labels 0.05 s after a change, so
    /// that the change has surely been drawn, and once in the middle of the warm-up.
    /// </summary>
    [Fact]
    public void A_two_move_workout_follows_its_timeline_to_the_completion_panel_and_back_to_idle()
    {
        _s.Add("two", "jab:30", "cross:30");
        _s.Open("two");
        var t0 = _s.Start();
        _s.App.Step();
        // The added moves last only 60 s. A 60 s warm-up and a 5 s break before each of the two
        // moves bring the total to 130 s, shown as 02:10.
        Assert.Equal("02:10", total);

        // (seconds after the beginning, step label, counter, current, next)
        var timeline = new (double At, string Step, string Counter, string Current, string Next)[]
        {
            (0.55, "00:03", "", "", "Jumping Jacks"),
            (2.05, "00:03", "3", "", "Jumping Jacks"),
            (3.05, "00:02", "2", "", "Jumping Jacks"),
            (4.05, "00:01", "1", "", "Jumping Jacks"),
            (5.25, "00:00", "GO!", "", "Jumping Jacks"),
            (6.25, "01:00", "", "Jumping Jacks", "Jab"),
            (36.25, "00:30", "", "Jumping Jacks", "Jab"),
            (66.25, "00:05", "", Workouts.SHORTBREAK_NAME, "Jab"),
            (71.25, "00:30", "", "Jab", "Cross"),
            (101.25, "00:05", "", Workouts.SHORTBREAK_NAME, "Cross"),
            (106.25, "00:30", "", "Cross", Workouts.END_NAME),
            (136.25, "00:00", "", Workouts.END_NAME, ""),
        };
        foreach (var (at, stepText, counterText, currentText, nextText) in timeline)
        {
            // Offsets count from t0 and not from the row before, so the part of a frame by which
            // RunTo overshoots does not add up over the rows.
            _s.RunTo(t0, at);
            // The time stands on both sides of the comparison only so that a failure message tells
            // which row broke.
            Assert.Equal((at, stepText, counterText, currentText, nextText), (at, step, counter, current, next));
        }
        Assert.Equal("00:00", total);
        Assert.Equal(AppStates.WORKOUT_STARTED, _s.State);
        // The completed state comes about two seconds after the end at 136.2 s, and the panel a
        // moment after the state: still hidden at 138.25 s, showing at 138.45 s.
        _s.RunTo(t0, 138.25);
        Assert.Equal(AppStates.WORKOUT_COMPLETED, _s.State);
        Assert.False(_s.CompletePanel.IsShowing);
        _s.RunTo(t0, 138.45);
        Assert.True(_s.CompletePanel.IsShowing);

        // The announcement after "Get Ready" falls in the same frame and is dropped.
        Assert.Equal(["Get Ready", "3", "2", "1", "Go", "Next. Jab", "Next. Cross"], _s.Speech.Texts);
        // The speech engine stamps unscaled time while t0 is application time. The two can be
        // subtracted here because nothing has stopped the clock during the run.
        var at0 = _s.Speech.Spoken.Select(s => Math.Round(s.At - t0, 1)).ToList();
        Assert.Equal([0.5, 2.0, 3.0, 4.0, 5.2, 66.2, 101.2], at0);

        _s.App.Click("WorkoutCompleteButton");
        _s.App.Wait(0.4);
        Assert.Equal(AppStates.UNKOWN, _s.State);
        Assert.Null(_s.Programs.Routine);
        Assert.False(Workouts.NeedsWarmup);

        // A pause request outside a workout has no listener left to hear it.
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_PAUSED);
        _s.App.Step();
        Assert.Equal(1f, _s.App.Game.Time.TimeScale);
        Assert.False(_s.PausePanel.IsShowing);
    }

    /// <summary>
    /// Counted from the first move, the 60 s break runs from 10 to 70, so its announcement comes at
    /// 65. The 4 s break from 80 to 84 is too short for one. The 5 s break from 94 to 99 is just
    /// long enough and speaks as it begins, at 94.
    /// </summary>
    [Fact]
    public void Breaks_announce_what_follows_five_seconds_before_their_end_and_short_ones_stay_silent()
    {
        _s.Add("breaks", "jab:10", "break:60", "cross:10", "break:4", "jab:10", "break:5", "cross:10");
        // This has to be set before the panel opens; otherwise a 60 s warm-up would come first and
        // shift the times below.
        Workouts.NeedsWarmup = false;
        _s.Open("breaks");
        Assert.False(Workouts.WarmupEnabled);
        var t0 = _s.Start();
        var routine = _s.Programs.Routine!;
        // The total is 109 s, exactly the sum of the entries: no further breaks are put between
        // moves that already have one.
        Assert.Equal(10 + 60 + 10 + 4 + 10 + 5 + 10, routine.TotalDuration);
        Assert.Equal("Jab", routine.FirstMoveName);
        _s.RunTo(t0, 6.2 + 10 + 60 + 10 + 4 + 10 + 5 + 10 + 0.1);

        // The filter at 6 s drops the countdown's own words, the last of which is spoken at 5.2 s.
        // Subtracting 6.2 makes the times count from the first move.
        var after = _s.Speech.Spoken.Where(s => s.At > t0 + 6).Select(s => (Math.Round(s.At - t0 - 6.2, 1), s.Text)).ToList();
        Assert.Equal([(65.0, "Next. Cross"), (94.0, "Next. Cross")], after);
        Assert.DoesNotContain(_s.Log.Messages(LogSeverity.Message), m => m.Contains("Jumping Jacks", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_freezes_every_countdown_while_the_pause_panel_fades_in_on_real_time_and_resume_goes_on()
    {
        _s.Add("pause", "jab:30", "cross:30");
        _s.Open("pause");
        var t0 = _s.Start();
        _s.RunTo(t0, 10.5);
        var (stepBefore, totalBefore) = (step, total);

        _s.App.PressKey(Key.Space);
        Assert.Equal(AppStates.WORKOUT_PAUSED, _s.State);
        Assert.Equal(0f, _s.App.Game.Time.TimeScale);
        var group = _s.PausePanel.SceneObject.GetComponent<Engine.UI.CanvasGroup>()!;
        // An alpha strictly between 0 and 1 shows that the fade is already moving although the
        // time scale is 0.
        Assert.True(group.Alpha is > 0f and < 1f);
        _s.App.Wait(0.25);
        Assert.Equal(1f, group.Alpha);
        _s.App.Wait(3);
        // More than three real seconds have gone by, enough to change both labels if either
        // countdown still ran.
        Assert.Equal((stepBefore, totalBefore), (step, total));

        // Escape and focus loss while paused change nothing.
        _s.App.Back();
        _s.App.Game.SetFocus(false);
        _s.App.Step();
        _s.App.Game.SetFocus(true);
        Assert.Equal(AppStates.WORKOUT_PAUSED, _s.State);
        Assert.Contains(_s.Log.Messages(LogSeverity.Message), m => m == "<color=#D23434>Workout - Paused</color>");
        // Exactly one pause line in the log shows that neither Escape nor the loss of focus
        // entered the paused state a second time.
        Assert.Single(_s.Log.Messages(LogSeverity.Message), m => m == "<color=#D23434>Workout - Paused</color>");

        _s.App.Click("WorkoutResumeButton");
        Assert.Equal(AppStates.WORKOUT_RESUMED, _s.State);
        Assert.Equal(1f, _s.App.Game.Time.TimeScale);
        // The labels show whole seconds, so the wait must be longer than one second for the step
        // text to be sure to change.
        _s.App.Wait(2);
        Assert.NotEqual(stepBefore, step);

        // A resumed workout pauses again: by Escape, then by losing focus.
        _s.App.Back();
        Assert.Equal(AppStates.WORKOUT_PAUSED, _s.State);
        _s.App.PressKey(Key.Space);
        Assert.Equal(AppStates.WORKOUT_RESUMED, _s.State);
        _s.App.Game.SetFocus(false);
        _s.App.Step();
        Assert.Equal(AppStates.WORKOUT_PAUSED, _s.State);
    }

    /// <summary>
    /// The first workout is stopped during its warm-up. Anything it left running or listening would
    /// show in the second as a doubled log line or a repeated announcement.
    /// </summary>
    [Fact]
    public void Stop_returns_to_idle_and_a_second_workout_then_runs_exactly_once()
    {
        _s.Add("first", "jab:30", "cross:30");
        _s.Add("second", "cross:10");
        _s.Open("first");
        var t0 = _s.Start();
        _s.RunTo(t0, 20);
        _s.App.Click("WorkoutPauseButton");
        _s.App.Wait(0.3);
        _s.App.Click("WorkoutStopButton");
        Assert.False(_s.PausePanel.IsShowing);
        Assert.Equal(AppStates.UNKOWN, _s.State);
        Assert.Equal(1f, _s.App.Game.Time.TimeScale);
        Assert.Null(_s.Programs.Routine);
        _s.App.Wait(0.5);
        Assert.Equal(0f, _s.Display.Group!.Alpha);

        // Both recordings are emptied so that the single matches at the end count the second
        // workout alone.
        _s.Speech.Clear();
        _s.Log.Clear();
        Workouts.NeedsWarmup = false;
        _s.Open("second");
        var t1 = _s.Start();
        _s.RunTo(t1, 6.2 + 3.5);
        // 3.5 s into a 10 s move 6.5 s are left, which the label shows as 00:07.
        Assert.Equal(("Cross", "00:07"), (current, step));
        _s.RunTo(t1, 6.2 + 10 + 2.5);
        Assert.Equal(AppStates.WORKOUT_COMPLETED, _s.State);
        Assert.Single(_s.Log.Messages(LogSeverity.Message), m => m == "<color=#99CCFF>Main Sequence - Start</color>");
        Assert.Single(_s.Log.Messages(LogSeverity.Message), m => m.StartsWith("<color=#BAC74A>Train", StringComparison.Ordinal));
        Assert.Single(_s.Speech.Texts, t => t == "Get Ready");
    }

    [Fact]
    public void The_menu_list_favourite_and_viewer_controls_switch_off_for_the_whole_workout()
    {
        var parts = new[] { "MenuPanel", "Titlebar", "HintDisplay", "TitlebarControls", "BottomControls", "RotationControls" };
        // A part counts as on only if it is visible, interactable and blocks raycasts, so it
        // counts as off as soon as one of the three is missing.
        bool on(string name)
        {
            var g = _s.App.Game.FindObject(name, includeInactive: true)!.GetComponent<Engine.UI.CanvasGroup>()!;
            return g.Alpha > 0f && g.Interactable && g.BlocksRaycasts;
        }
        _s.Add("canvas", "jab:20");
        // A move chosen before the workout: its title, hint and heart must not stay over the workout's screens.
        _s.App.Click("Punches_Button");
        _s.App.Wait(0.6);
        _s.App.Click("jab_Button");
        _s.App.Wait(0.6);
        Assert.All(parts, p => Assert.True(on(p), p));
        _s.Open("canvas");
        var t0 = _s.Start();
        Assert.All(parts, p => Assert.False(on(p), p));
        _s.RunTo(t0, 8);
        _s.App.PressKey(Key.Space);
        Assert.All(parts, p => Assert.False(on(p), p));
        _s.App.PressKey(Key.Space);
        Assert.Equal(AppStates.WORKOUT_RESUMED, _s.State);
        Assert.All(parts, p => Assert.False(on(p), p));
        _s.App.PressKey(Key.Space);
        _s.App.Click("WorkoutStopButton");
        Assert.Equal(AppStates.UNKOWN, _s.State);
        Assert.All(parts, p => Assert.True(on(p), p));
        // The figure plays the chosen move again, as the title says.
        var player = _s.App.Game.FindObjectOfType<Korvo.Viewer.MultipleAnimatorsManager>()!;
        // The animation is compared by the hash of its name, the form in which the player keeps
        // the current one.
        Assert.Equal(Engine.Animation.Animator.StringToHash("jab"), player.currentAnimationNameHash);
    }
}
