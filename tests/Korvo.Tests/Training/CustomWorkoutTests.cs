/*
 * Follows user-built workouts through the real app, from saving to listing and running. Each test
 * owns a temporary data folder that outlives the app, so a restart reads back what the previous
 * run wrote. Restart disposes the old driver and returns a new one, which must be stored in _app
 * before anything else is done. The store and the workout list are looked up on each access, so
 * they belong to the app now running.
 */
using Korvo.Core;
using Korvo.Tests.Support;
using Korvo.Training;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Training;

public sealed class CustomWorkoutTests : AppTestBase, IDisposable
{
    /// <summary>
    /// Passing its path in keeps the driver from making a folder of its own, which it would delete
    /// on restart.
    /// </summary>
    private readonly TempFolder _data = new();
    private SceneDriver _app;

    /// <summary>
    /// Built here because field initialisers run before the base constructor, which resets the
    /// app's statics.
    /// </summary>
    public CustomWorkoutTests() => _app = new SceneDriver(_data.Path);

    public void Dispose()
    {
        // The app goes first, as it works in the folder deleted next.
        _app.Dispose();
        _data.Dispose();
    }

    private CustomWorkoutStore Store => _app.Game.Services!.GetRequiredService<CustomWorkoutStore>();
    private TPsAccessor Workouts => _app.Game.Services!.GetRequiredService<TPsAccessor>();

    /// <summary>
    /// Takes its moves from the running app's catalogue; the steps add up to 20 + 10 + 25 = 55 s.
    /// </summary>
    private TrainingProgramsData built(string name) => new(Store.NewId(), name, 2, "Built by hand.",
    [
        TPMoveData.Move(_app.App.Catalogue.FindMove("jab")!, 20),
        TPMoveData.Break(10),
        TPMoveData.Move(_app.App.Catalogue.FindMove("roundhouse_kick")!, 25),
    ]);

    [Fact]
    public void A_saved_workout_comes_back_after_a_restart_after_the_shipped_ones_and_edits_duplicates_and_deletes_stay()
    {
        // Counted before anything is saved in the fresh folder, so it covers the shipped workouts
        // alone and Skip(shipped) leaves the custom ones.
        var shipped = Workouts.trainingPrograms.Count;
        var mine = built("My Rounds");
        Assert.True(Store.Save(mine));

        _app = _app.Restart();
        Assert.Equal(shipped + 1, Workouts.trainingPrograms.Count);
        var back = Workouts.trainingPrograms[^1];
        Assert.True(Store.IsCustom(back));
        Assert.Equal(("My Rounds", 2, "Built by hand."), (back.name, back.difficulty, back.description));
        Assert.Equal(["jab 20s", "break 10s", "roundhouse_kick 25s"], back.tpmoves.Select(m => m.ToString()));

        // Edited (a step longer, the order changed) and saved under its id; a copy beside it; then the original deleted.
        var edited = new TrainingProgramsData(back.id, "My Rounds", 3, back.description,
            [TPMoveData.Move(back.tpmoves[2].move!, 40), TPMoveData.Break(10), TPMoveData.Move(back.tpmoves[0].move!, 20)]);
        // Saving under an id already in use replaces that workout: after the restart there are two
        // custom ones, the edit and its copy, not three.
        Assert.True(Store.Save(edited));
        var copy = Store.Duplicate(edited);
        Assert.True(Store.Save(copy));
        _app = _app.Restart();
        var names = Workouts.trainingPrograms.Skip(shipped).Select(w => (w.name, w.tpmoves[0].ToString())).ToList();
        // Sorted by name, so the order in which custom workouts are listed among themselves is
        // left open.
        Assert.Equal([("My Rounds", "roundhouse_kick 40s"), ("My Rounds (copy)", "roundhouse_kick 40s")],
            names.OrderBy(n => n.name).ToList());

        Assert.True(Store.Delete(Workouts.trainingPrograms.First(w => w.id == edited.id)));
        _app = _app.Restart();
        Assert.Equal(["My Rounds (copy)"], Workouts.trainingPrograms.Skip(shipped).Select(w => w.name));
    }

    /// <summary>
    /// Three kinds of damage: text that doesn't parse, a move the catalogue lacks, and an id that a
    /// shipped workout already has.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "id": "custom-x", "name": "Bad", "difficulty": 2, "description": "", "entries": [ { "move": "no_such_move", "duration": 20 } ] }""")]
    [InlineData("""{ "id": "warm-up", "name": "Takes a shipped id", "difficulty": 1, "description": "", "entries": [ { "move": "jab", "duration": 20 } ] }""")]
    public void A_damaged_file_is_moved_aside_and_the_others_are_still_listed(string damaged)
    {
        var shipped = Workouts.trainingPrograms.Count;
        Assert.True(Store.Save(built("Good One")));
        var folder = Store.Folder;
        File.WriteAllText(Path.Combine(folder, "aaa-damaged.json"), damaged);

        _app = _app.Restart();
        Assert.Equal(["Good One"], Workouts.trainingPrograms.Skip(shipped).Select(w => w.name));
        Assert.Single(Store.Problems);
        Assert.False(File.Exists(Path.Combine(folder, "aaa-damaged.json")));
        // The file is renamed with its text unchanged, so the user's work can still be recovered
        // by hand.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(folder, "aaa-damaged.json" + CustomWorkoutStore.DAMAGED_SUFFIX)));

        // A second damaged file of the same name never overwrites the first one kept aside.
        File.WriteAllText(Path.Combine(folder, "aaa-damaged.json"), damaged + " ");
        // The first suffix is taken by now, so the second file gets the same suffix followed by 2.
        _app = _app.Restart();
        Assert.True(File.Exists(Path.Combine(folder, "aaa-damaged.json" + CustomWorkoutStore.DAMAGED_SUFFIX + "2")));
    }

    [Fact]
    public void A_saved_workout_runs_on_the_same_sequencer_as_the_shipped_ones()
    {
        Store.Save(built("Runs"));
        // The restart brings the saved workout into the list, where it stands last, after the
        // shipped ones.
        _app = _app.Restart();
        var stage = _app.Game.FindObjectOfType<TrainingPrograms>()!;
        var mine = Workouts.trainingPrograms[^1];
        stage.currentWorkout = mine.id;
        // The workout is chosen by id before the popup opens, and the wait gives the popup time to
        // appear before its button is clicked.
        stage.Show_WorkoutStartPopup();
        _app.Wait(0.8);
        _app.Click("WorkoutStartButton");
        _app.Wait(1);
        Assert.Equal(AppStates.WORKOUT_STARTED, KorvoState.Machine.CurrentState);
        Assert.NotNull(stage.Routine);
        // 60 + 5 + 55 = 120 s, compared after rounding to whole seconds.
        Assert.Equal(60 + 5 + 20 + 10 + 25, stage.Routine!.TotalDuration, 0); // the warm-up and its short rest, then the steps as built
    }
}
