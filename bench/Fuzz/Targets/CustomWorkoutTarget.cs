using Korvo.Training;

namespace Korvo.Fuzz;

/// <summary>
/// A stored custom workout in the user's data folder: a damaged file is moved aside, a sound one is loaded,
/// and a loaded one written back reads the same.
/// </summary>
public sealed class CustomWorkoutTarget : FuzzTarget
{
    public override string Name => "custom-workouts";
    public override IReadOnlyList<string> Seeds => ["assets/workouts"];
    public override IReadOnlyList<string> Tokens => ["{", "}", "[", "]", "\"", ":", ",", "null", "0", "-1", "2147483648", "\"custom-", "\"\\ud800\""];

    public override void Run(byte[] input)
    {
        var data = Scratch(Name);
        var folder = Path.Combine(data, CustomWorkoutStore.FOLDER);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "fuzz.json"), input);
        var store = new CustomWorkoutStore(data, WorkoutTarget.Catalogue);
        var workouts = new TPsAccessor();
        store.LoadInto(workouts);
        var stillThere = File.Exists(Path.Combine(folder, "fuzz.json"));
        if (workouts.trainingPrograms.Count == 0)
        {
            if (stillThere) throw new FuzzFault("A refused workout file was left in place.");
            if (store.Problems.Count == 0) throw new FuzzFault("A refused workout file was moved aside without a reason.");
            return;
        }
        var workout = workouts.trainingPrograms[0];
        var json = CustomWorkoutStore.ToJson(workout);
        var again = WorkoutLoader.Parse([("again.json", json)], WorkoutTarget.Catalogue).trainingPrograms[0];
        if (CustomWorkoutStore.ToJson(again) != json) throw new FuzzFault("A loaded workout written back does not read the same.");
    }
}
