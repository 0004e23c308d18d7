/*
 * Parses each input as a workout file against a catalogue loaded once, accepting a
 * WorkoutException as a refusal and requiring an id on every program that is read.
 */
using Korvo.Catalogue;
using Korvo.Training;

namespace Korvo.Fuzz;

/// <summary>A shipped workout file read against the shipped catalogue.</summary>
public sealed class WorkoutTarget : FuzzTarget
{
    internal static readonly CategoriesAccessor Catalogue = CatalogueLoader.LoadShipped();

    public override string Name => "workouts";
    public override IReadOnlyList<string> Seeds => ["assets/workouts"];
    public override IReadOnlyList<string> Tokens => ["{", "}", "[", "]", "\"", ":", ",", "null", "0", "-1", "2147483648", "1e9", "\"\\ud800\""];

    public override void Run(byte[] input)
    {
        // Entries in this list are not a fault; only a missing id or another kind of exception is.
        var problems = new List<string>();
        try
        {
            var workouts = WorkoutLoader.Parse([("fuzz.json", Text(input))], Catalogue, problems);
            foreach (var workout in workouts.trainingPrograms)
                if (string.IsNullOrEmpty(workout.id)) throw new FuzzFault("A workout was read without an id.");
        }
        catch (WorkoutException) { }
    }
}
