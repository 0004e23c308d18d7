using Korvo.Core;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// The workouts the app lists, shipped and the user's, kept equal to what is stored: a save, copy or delete goes
/// to the <see cref="CustomWorkoutStore"/> first and changes the list only when the disk took it, then tells
/// <see cref="Changed"/> so the list on screen is built again.
/// </summary>
public sealed class WorkoutLibrary(CustomWorkoutStore store, TPsAccessor workouts)
{
    public event Action? Changed;

    public IReadOnlyList<TrainingProgramsData> All => workouts.trainingPrograms;

    public bool IsCustom(TrainingProgramsData workout) => store.IsCustom(workout);

    public TrainingProgramsData? Find(string id) => workouts.trainingPrograms.Find(w => w.id == id);

    /// <summary>True when a workout other than <paramref name="exceptId"/> is called <paramref name="name"/> (case aside).</summary>
    public bool NameTaken(string name, string? exceptId) =>
        workouts.trainingPrograms.Any(w => w.id != exceptId && string.Equals(w.name.Trim(), name.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>Stores the draft (under a new id the first time) and lists it; null when the disk refused.</summary>
    public TrainingProgramsData? Save(WorkoutDraft draft)
    {
        var workout = draft.ToWorkout(draft.Id ?? store.NewId(draft.Name));
        if (!store.Save(workout)) return null;
        draft.Id = workout.id;
        put(workout);
        TarselLog.Log("Workout \"" + workout.name + "\" saved");
        Changed?.Invoke();
        return workout;
    }

    /// <summary>A copy of any workout (a shipped one too) among the user's, under a name no other workout has.</summary>
    public TrainingProgramsData? Copy(TrainingProgramsData workout)
    {
        var name = workout.name + " (copy)";
        for (var n = 2; NameTaken(name, null); n++) name = $"{workout.name} (copy {n})";
        var copy = store.Duplicate(workout, name);
        if (!store.Save(copy)) return null;
        put(copy);
        Changed?.Invoke();
        return copy;
    }

    public bool Delete(TrainingProgramsData workout)
    {
        if (!store.Delete(workout)) return false;
        workouts.trainingPrograms.RemoveAll(w => w.id == workout.id);
        TarselLog.Log("Workout \"" + workout.name + "\" deleted");
        Changed?.Invoke();
        return true;
    }

    private void put(TrainingProgramsData workout)
    {
        var index = workouts.trainingPrograms.FindIndex(w => w.id == workout.id);
        if (index >= 0)
        {
            workouts.trainingPrograms[index] = workout;
            return;
        }
        // In the order the next start lists them: the user's after the shipped ones, by name.
        var list = workouts.trainingPrograms;
        var at = list.Count;
        while (at > 0 && store.IsCustom(list[at - 1]) && CustomWorkoutStore.ListOrder(list[at - 1], workout) > 0) at--;
        list.Insert(at, workout);
    }
}
