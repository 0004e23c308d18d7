/*
 * Drives the whole application through `SceneDriver`, with clicks and keys fed in as a user would
 * give them, and checks what the builder, the workouts list and the stored files then hold. Input
 * takes effect only as frames are stepped, so each gesture is followed by a step or a wait. xUnit
 * makes a new instance for each test, so each begins with its own temporary folder and an app
 * showing the main scene. A restart replaces `_app` and carries on with the workouts stored before
 * it. The helper properties look their objects up on each read, so they follow the app that is
 * running.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.Training;
using Korvo.UI;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Training;

/// <summary>The workout builder as a user works it: from the workouts list, by mouse and keys, through a restart.</summary>
public sealed class WorkoutBuilderTests : AppTestBase, IDisposable
{
    /// <summary>
    /// Holds what the app stores. It belongs to the test, not to the app, so it has to outlast each
    /// app run on it.
    /// </summary>
    private readonly TempFolder _data = new();
    /// <summary>
    /// Not readonly: a restart gives back a new driver, which must be assigned here so that the
    /// helpers and `Dispose` use the running app.
    /// </summary>
    private SceneDriver _app;

    public WorkoutBuilderTests() => _app = new SceneDriver(_data.Path, "--scene", "Main");

    public void Dispose()
    {
        // The app goes before its folder, since it works on files in there.
        _app.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Hidden panels are included because the tests also ask for the panel while it is closed, to
    /// see that `IsShowing` is false.
    /// </summary>
    private WorkoutBuilderPanel Builder => _app.Game.FindObjectOfType<WorkoutBuilderPanel>(includeInactive: true)!;
    private WorkoutsListPanel List => _app.Game.FindObjectOfType<WorkoutsListPanel>(includeInactive: true)!;
    private QuestionBox Question => _app.Game.FindObjectOfType<QuestionBox>(includeInactive: true)!;
    private TPsAccessor Workouts => _app.Game.Services!.GetRequiredService<TPsAccessor>();
    private CustomWorkoutStore Store => _app.Game.Services!.GetRequiredService<CustomWorkoutStore>();
    /// <summary>
    /// The folder may not exist before the first save. That counts as no files, so `Assert.Empty`
    /// holds instead of `GetFiles` throwing.
    /// </summary>
    private string[] StoredFiles => Directory.Exists(Store.Folder) ? Directory.GetFiles(Store.Folder, "*.json") : [];

    /// <summary>
    /// Hands over all the characters at once and then steps. They go to whatever field has the
    /// focus, so the caller must have put the focus there first.
    /// </summary>
    private void type(string text)
    {
        foreach (var c in text) _app.Game.Input.AddTypedChar(c);
        _app.Step(2);
    }

    /// <summary>
    /// The modifier stays down for the whole of the key press. The last step lets its release be
    /// seen before the next input, which would otherwise still count as a chord.
    /// </summary>
    private void chord(Key modifier, Key key)
    {
        _app.Game.Input.SetKey(modifier, true);
        _app.PressKey(key);
        _app.Game.Input.SetKey(modifier, false);
        _app.Step();
    }

    /// <summary>
    /// Needs the main menu in front with the workouts list closed. The waits let each panel come in
    /// before the next click. It leaves the focus in the name field, so a `type` straight after it
    /// names the workout.
    /// </summary>
    private void openNew()
    {
        _app.Click("WorkoutsButton");
        _app.Wait(0.5);
        _app.Click("NewWorkoutButton");
        _app.Wait(0.4);
        Assert.True(Builder.IsShowing);
    }

    /// <summary>Scrolls the workout's row into view, as a user would, and clicks one of its buttons.</summary>
    private void clickInRow(TrainingProgramsData workout, string button)
    {
        // Each row has buttons of the same names, so the row is found by its workout's id and the
        // button is then looked up inside it.
        var row = _app.Find(WorkoutsListPanel.ROW_PREFIX + workout.id);
        // Scrolling moves the row, so the button's rectangle is read only after the reveal and two
        // steps. Read earlier, it would give the old place and the click would miss.
        List._scroll!.Reveal(row.GetRectTransform()!);
        _app.Step(2);
        var target = row.FindChild(button)!.GetRectTransform()!.ScreenRect;
        _app.Game.Input.SetPointerPosition(new Vector2(target.X + target.Width / 2f, target.Y + target.Height / 2f));
        _app.Game.Input.SetPointerButton(PointerButton.Primary, true);
        // The press gets a frame of its own; set down and up within one frame, the button would
        // show no change.
        _app.Step();
        _app.Game.Input.SetPointerButton(PointerButton.Primary, false);
        _app.Step(2);
    }

    /// <summary>
    /// Writes the draft as one line for comparison, a step without a move as "break": jab for 35
    /// seconds and then a break of 20 give "jab 35, break 20".
    /// </summary>
    private string steps() => string.Join(", ", Builder.Draft.Steps.Select(s => (s.Move?.animationName ?? "break") + " " + s.Seconds));

    [Fact]
    public void A_workout_built_by_mouse_and_keys_is_saved_listed_kept_over_a_restart_edited_and_run()
    {
        openNew();
        Assert.Equal(WorkoutBuilderPanel.Focus.Name, Builder.CurrentFocus);
        type("Morning Rounds");
        _app.Click("BuilderSearchField");
        type("jab");
        Assert.Equal("jab", Builder.Found[0].animationName);
        _app.PressKey(Key.Enter);                     // the best match goes in
        _app.Back();                                  // the back key empties the search first
        Assert.True(Builder.IsShowing);
        // Emptying the search left the focus in it, so these letters go there and not into the
        // name.
        type("Rhk");                                  // a short form finds the roundhouse kick
        _app.PressKey(Key.Enter);
        _app.Click("BuilderAddBreak");
        // "Rhk" is still in the search, so this back empties it and leaves the builder open. The
        // full choice is then there for the click on cross.
        _app.Back();
        _app.Click("Pick_cross");                     // after the chosen step: the break
        _app.Click("StepLonger_1");                   // 30 -> 35
        _app.Click("BuilderRoundsPlus");
        _app.Click("BuilderDifficulty3");
        // New moves come in at 30 seconds and breaks at 20, and one press of longer adds 5. Names
        // such as `StepLonger_1` count steps from 1, while `Draft.Steps` counts from 0.
        Assert.Equal("jab 35, roundhouse_kick 30, break 20, cross 30", steps());

        chord(Key.LeftControl, Key.S);
        // The panel may still be fading out here, which is accepted as closed; the wait below lets
        // the fade end.
        Assert.False(Builder.IsShowing && !Builder.IsFading);
        _app.Wait(0.5);
        Assert.True(List.IsShowing);
        var saved = Assert.Single(Workouts.trainingPrograms, w => w.name == "Morning Rounds");
        Assert.NotNull(_app.Game.FindObject(WorkoutsListPanel.ROW_PREFIX + saved.id));
        Assert.Single(StoredFiles);

        _app = _app.Restart("--scene", "Main");
        // The user's own workout stands after the shipped ones, so the last entry is the one saved
        // before the restart.
        var back = Workouts.trainingPrograms[^1];
        Assert.Equal(("Morning Rounds", 3, 2, WorkoutDraft.DEFAULT_ROUND_REST), (back.name, back.difficulty, back.Rounds, back.RoundRest));
        Assert.Equal(4 * 2 + 1, back.tpmoves.Count); // two rounds with their rest between

        // Edited by keys: the break moved up one place, the first move a step shorter, one round only.
        _app.Click("WorkoutsButton");
        _app.Wait(0.5);
        clickInRow(back, "WorkoutEditButton");
        _app.Wait(0.4);
        Assert.Equal(WorkoutBuilderPanel.Focus.Steps, Builder.CurrentFocus);
        // The builder opens with the first step chosen, so Left takes jab from 35 back to 30. End
        // then chooses cross, Up chooses the break, and Up with Control carries the break above
        // the roundhouse kick.
        _app.PressKey(Key.Left);
        _app.PressKey(Key.End);
        _app.PressKey(Key.Up);
        chord(Key.LeftControl, Key.Up);
        _app.Click("BuilderRoundsMinus");
        Assert.Equal("jab 30, break 20, roundhouse_kick 30, cross 30", steps());
        _app.PressKey(Key.End);
        chord(Key.LeftControl, Key.D);                // the last step twice
        Assert.Equal("jab 30, break 20, roundhouse_kick 30, cross 30, cross 30", steps());
        _app.Click("BuilderSaveButton");
        _app.Wait(0.5);
        // Still one file: saving an edited workout replaces what was stored. The same id below
        // shows it is the same workout and not a second one.
        Assert.Single(StoredFiles);
        var edited = Workouts.trainingPrograms[^1];
        Assert.Equal((back.id, 1), (edited.id, edited.Rounds));

        clickInRow(edited, "Name");
        _app.Wait(0.8);
        _app.Click("WorkoutStartButton");
        _app.Wait(1);
        var routine = _app.Game.FindObjectOfType<TrainingPrograms>()!.Routine;
        Assert.Equal(AppStates.WORKOUT_STARTED, KorvoState.Machine.CurrentState);
        // The 5-second short breaks follow the warm-up and stand between two moves in a row, but
        // not beside the break that was built in. That makes 215 seconds, compared after rounding
        // to whole seconds.
        Assert.Equal(60 + 5 + 30 + 20 + 30 + 5 + 30 + 5 + 30, routine!.TotalDuration, 0); // warm-up and its rest, then the steps as built
    }

    [Fact]
    public void A_step_dragged_by_the_pointer_takes_the_place_it_is_dropped_on()
    {
        openNew();
        _app.Click("BuilderSearchField");
        foreach (var move in new[] { "jab", "cross", "lead_hook" }) _app.Click("Pick_" + move);
        // Both places are read before the press, because the rows may shift once the drag is under
        // way.
        var from = centre("StepGrip_1");
        var to = centre(WorkoutBuilderPanel.STEP_PREFIX + "3");
        var input = _app.Game.Input;
        input.SetPointerPosition(from);
        input.SetPointerButton(PointerButton.Primary, true);
        _app.Step();
        // The pointer travels in twelve small moves with a frame for each, as a hand would drag.
        // At t = 12 the fraction is 1, so it ends exactly on the target.
        for (var t = 1; t <= 12; t++)
        {
            input.SetPointerPosition(Vector2.Lerp(from, to, t / 12f));
            _app.Step();
        }
        input.SetPointerButton(PointerButton.Primary, false);
        _app.Step(2);
        // Jab takes the third place and the two steps it passed move up by one. The selection goes
        // with it, to index 2.
        Assert.Equal("cross 30, lead_hook 30, jab 30", steps());
        Assert.Equal(2, Builder.SelectedStep);
    }

    [Fact]
    public void A_step_held_at_the_bottom_edge_of_a_long_list_is_carried_down_past_what_shows()
    {
        openNew();
        _app.Click("BuilderSearchField");
        // Even turns add jab and odd ones cross, so the first of the twelve steps is jab and the
        // last is cross. The asserts at the end rely on this.
        for (var i = 0; i < 12; i++) _app.Click(i % 2 == 0 ? "Pick_jab" : "Pick_cross");
        // Tab takes the focus from the search to the steps and Home goes to the first of them, so
        // that its grip is in view to be grabbed.
        _app.PressKey(Key.Tab);
        _app.PressKey(Key.Home);
        _app.Step(3);
        var from = centre("StepGrip_1");
        var view = _app.Find("BuilderSteps").GetRectTransform()!.ScreenRect;
        // Six pixels inside the lower edge of the list, straight below the grip: near enough to
        // set off the scrolling, yet still within the list.
        var edge = new Vector2(from.X, view.Y + view.Height - 6f);
        var input = _app.Game.Input;
        input.SetPointerPosition(from);
        input.SetPointerButton(PointerButton.Primary, true);
        _app.Step();
        for (var t = 1; t <= 10; t++)
        {
            input.SetPointerPosition(Vector2.Lerp(from, edge, t / 10f));
            _app.Step();
        }
        // No pointer moves are sent during this time, so the list has to scroll by itself for the
        // step to get past what shows.
        _app.Wait(2);                                  // held still at the edge
        input.SetPointerButton(PointerButton.Primary, false);
        _app.Step(2);
        // Index 11 is the last of twelve places. Jab from the top now stands there, and cross,
        // which was second, has become first.
        Assert.Equal(11, Builder.SelectedStep);
        Assert.Equal("jab", Builder.Draft.Steps[11].Move!.animationName);
        Assert.Equal("cross", Builder.Draft.Steps[0].Move!.animationName);
    }

    /// <summary>
    /// Gives the middle of an object in the coordinates the pointer is set in. The answer holds
    /// only until the object moves or its list scrolls.
    /// </summary>
    private Vector2 centre(string name)
    {
        var r = _app.Find(name).GetRectTransform()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// The first value of each row picks the fault the test builds, the second is text that must
    /// appear among the problems shown.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "", WorkoutBuilderPanel.NAME_TAKEN },                    // a shipped workout's name
        { "no name", "Give the workout a name." },
        { "no moves", "Add at least one move." },
        { "break first", "A workout begins with a move" },
        { "too long", "Step 1 (Jab): a move lasts 1 to 600 seconds." },
        { "zero", "Step 1 (Jab): a move lasts 1 to 600 seconds." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_workout_with_a_problem_is_not_saved_and_the_problem_is_said(string fault, string said)
    {
        openNew();
        // The taken name is typed in capitals, so the check has to ignore case. Three blanks must
        // count as no name. The other rows get a good name, so that only their own fault is left
        // to report.
        type(fault switch { "" => Workouts.trainingPrograms[1].name.ToUpperInvariant(), "no name" => "   ", _ => "Faulty" });
        _app.Click("BuilderSearchField");
        // Added before jab, the break becomes step 1, which is the fault wanted here.
        if (fault == "break first") _app.Click("BuilderAddBreak");
        if (fault != "no moves") _app.Click("Pick_jab");
        if (fault is "too long" or "zero")
        {
            _app.Click("StepSeconds_1");
            // 0 and 900 lie on either side of the allowed 1 to 600. The field takes them as typed,
            // and the save is what refuses them.
            type(fault == "zero" ? "0" : "900");
            _app.PressKey(Key.Enter);
            Assert.Equal(WorkoutBuilderPanel.Focus.Steps, Builder.CurrentFocus);
        }
        _app.Click("BuilderSaveButton");
        _app.Step(2);
        Assert.True(Builder.IsShowing);
        Assert.Contains(said, Builder.ProblemsText);
        Assert.Empty(StoredFiles);

        // Mended, it saves.
        if (fault == "break first") _app.Click("StepRemove_1");
        // This pick is the draft's first move, which is all it lacked.
        if (fault == "no moves") _app.Click("Pick_cross");
        if (fault is "too long" or "zero")
        {
            _app.Click("StepSeconds_1");
            // The typed number replaces the old one. Added behind it, 45 would make 90045 and the
            // save below would fail again.
            type("45");
            _app.PressKey(Key.Enter);
        }
        if (fault is "" or "no name")
        {
            _app.Click("BuilderNameField");
            // One count serves both rows: presses beyond the length of the name find an empty
            // field and change nothing.
            for (var i = 0; i < 30; i++) _app.PressKey(Key.Backspace);
            type("Mended");
        }
        // Called directly for its result: true when the workout was stored. If it fails, the
        // problems shown become the test's message.
        Assert.True(Builder.Save(), Builder.ProblemsText);
        Assert.Single(StoredFiles);
    }

    [Fact]
    public void Leaving_with_unsaved_changes_asks_and_keeps_editing_discards_or_saves_as_answered()
    {
        // Nothing changed: no question.
        openNew();
        _app.Back();
        _app.Wait(0.4);
        Assert.False(Builder.IsShowing);
        Assert.True(List.IsShowing);

        // The list is already open, so `openNew`, which starts from the main menu, can't be used
        // here.
        _app.Click("NewWorkoutButton");
        _app.Wait(0.4);
        type("Half Done");
        _app.Back();
        Assert.True(Question.IsOpen);
        _app.Back();                                   // the back key answers "keep editing"
        Assert.False(Question.IsOpen);
        Assert.True(Builder.IsShowing);
        Assert.Equal("Half Done", Builder.Draft.Name);

        // The cancel button asks the same question as the back key when there are changes.
        _app.Click("BuilderCancelButton");
        Assert.True(Question.IsOpen);
        _app.Click("QuestionAnswer2");                 // discard
        _app.Wait(0.4);
        Assert.False(Builder.IsShowing);
        Assert.Empty(StoredFiles);

        _app.Click("NewWorkoutButton");
        _app.Wait(0.4);
        type("Kept");
        _app.Click("BuilderSearchField");
        _app.Click("Pick_jab");
        _app.Back();                                   // the search is empty: this is leaving
        Assert.True(Question.IsOpen);
        _app.PressKey(Key.Enter);                      // the first answer: save
        _app.Wait(0.4);
        Assert.False(Builder.IsShowing);
        Assert.Single(StoredFiles);
        Assert.Equal("Kept", Workouts.trainingPrograms[^1].name);
    }

    [Fact]
    public void Closing_the_window_while_building_saves_what_can_be_saved()
    {
        openNew();
        type("Closed Early");
        _app.Click("BuilderSearchField");
        _app.Click("Pick_jab");
        // The restart closes the app with the builder still open, and the draft is stored without
        // a question.
        _app = _app.Restart("--scene", "Main");
        Assert.Equal("Closed Early", Workouts.trainingPrograms[^1].name);

        // A draft that cannot be saved leaves nothing behind.
        openNew();
        type("No Moves Yet");
        _app = _app.Restart("--scene", "Main");
        // This is the file of "Closed Early". The second draft has a name but no move, so it fails
        // the same check as a save by hand.
        Assert.Single(StoredFiles);
    }

    [Fact]
    public void A_copy_of_a_shipped_workout_becomes_the_users_own_and_a_delete_asks_first()
    {
        var shipped = Workouts.trainingPrograms[0];
        _app.Click("WorkoutsButton");
        _app.Wait(0.5);
        // Copied twice to see that the second copy gets a name of its own.
        clickInRow(shipped, "WorkoutCopyButton");
        clickInRow(shipped, "WorkoutCopyButton");
        var copies = Workouts.trainingPrograms.Where(Store.IsCustom).Select(w => w.name).ToList();
        // The names first differ after "copy", where one has a space (code 32) and the other a
        // closing bracket (code 41), so "(copy 2)" comes first.
        Assert.Equal([shipped.name + " (copy 2)", shipped.name + " (copy)"], copies); // by name, as the next start lists them
        Assert.Equal(2, StoredFiles.Length);
        var first = Workouts.trainingPrograms.First(Store.IsCustom);
        // The copy's entries are compared as text, so this checks moves and seconds in order, not
        // that both workouts share the same objects.
        Assert.Equal(shipped.tpmoves.Select(m => m.ToString()), first.tpmoves.Select(m => m.ToString()));

        clickInRow(first, "WorkoutDeleteButton");
        Assert.True(Question.IsOpen);
        _app.Back();                                   // keep it
        Assert.Equal(2, StoredFiles.Length);
        clickInRow(first, "WorkoutDeleteButton");
        _app.Click("QuestionAnswer1");
        Assert.Single(StoredFiles);
        Assert.Null(_app.Game.FindObject(WorkoutsListPanel.ROW_PREFIX + first.id));
        Assert.True(List.IsShowing);
    }

    [Fact]
    public void The_list_is_worked_by_keys_alone_new_copy_edit_delete_and_open()
    {
        _app.Click("WorkoutsButton");
        _app.Wait(0.5);
        var menuFocus = _app.Game.FindObjectOfType<Korvo.Catalogue.MenuFocus>()!;
        _app.PressKey(Key.Down);
        // With no row chosen before, the first Down lands on row 0.
        Assert.Equal(0, List.FocusedRow);
        Assert.Null(menuFocus.Focused);                // the menu beneath keeps still
        chord(Key.LeftControl, Key.D);                 // a copy of the first workout
        var copy = Assert.Single(Workouts.trainingPrograms, Store.IsCustom);
        // The copy stands after the shipped workouts, so End reaches it.
        _app.PressKey(Key.End);
        Assert.Equal(copy.id, List.Rows[List.FocusedRow].Workout.id);
        _app.PressKey(Key.F2);
        _app.Wait(0.4);
        Assert.True(Builder.IsShowing);
        Assert.Equal(copy.id, Builder.Draft.Id);
        // Nothing was changed, so the builder closes without asking.
        _app.Back();
        _app.Wait(0.4);
        _app.PressKey(Key.End);
        _app.PressKey(Key.Delete);
        Assert.True(Question.IsOpen);
        _app.PressKey(Key.Enter);                      // the question's, not the list's
        Assert.Empty(StoredFiles);
        // Enter in the list opens the chosen workout. Had the list acted on the same key press as
        // the question, the start panel would be showing.
        Assert.False(_app.Game.FindObjectOfType<WorkoutStartPanel>(includeInactive: true)!.IsShowing);
        chord(Key.LeftControl, Key.N);
        _app.Wait(0.4);
        Assert.True(Builder.IsShowing);
        // A new draft has no id, whereas the draft opened with F2 above carried the copy's.
        Assert.Null(Builder.Draft.Id);
        _app.Back();
        _app.Wait(0.4);
        _app.PressKey(Key.Home);
        _app.PressKey(Key.Enter);
        _app.Wait(0.8);
        Assert.True(_app.Game.FindObjectOfType<WorkoutStartPanel>(includeInactive: true)!.IsShowing);
    }

    [Fact]
    public void Keys_typed_into_the_builder_never_reach_the_menu_search_or_the_viewer()
    {
        var settings = _app.Game.Services!.GetRequiredService<UserSettings>();
        // Remembered before typing, so the test holds whichever stance is set at the start.
        var southpaw = settings.Southpaw.Value;
        openNew();
        type("/m f");
        _app.PressKey(Key.Down);
        _app.PressKey(Key.Backspace);
        // Backspace took only the "f": Down had left the focus and the text alone, and the blank
        // at the end is kept in the draft.
        Assert.Equal("/m ", Builder.Draft.Name);
        Assert.False(_app.Game.FindObjectOfType<Korvo.Catalogue.SearchField>()!.IsOpen);
        Assert.Equal(southpaw, settings.Southpaw.Value);
        Assert.True(Builder.IsShowing);
    }
}
