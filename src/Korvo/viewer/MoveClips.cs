using Korvo.Catalogue;
using Korvo.Engine.Animation;

namespace Korvo.Viewer;

/// <summary>
/// The motion clips the app ships, loaded and checked once at start together with the catalogue, so
/// that a damaged clip or a move without its clip stops the start with a message instead of a viewer
/// that plays nothing.
/// </summary>
public static class MoveClips
{
    /// <summary>How many problems a start message lists before it only counts the rest.</summary>
    public const int LISTED_PROBLEMS = 20;

    /// <summary>Loads every clip of <paramref name="folder"/> and checks that each move of the catalogue has its clip on each model it names.</summary>
    /// <param name="cache">Where the clips built from these very files are kept for later starts (see <see cref="MotionLibrary.LoadFolder"/>).</param>
    /// <exception cref="MotionDataException">Every problem found, each naming its file, clip and key (or move and model).</exception>
    public static MotionLibrary Load(string folder, CategoriesAccessor catalogue, string catalogueFile, Engine.Storage.ComputedCache? cache = null)
    {
        var motions = MotionLibrary.LoadFolder(folder, cache: cache);
        var problems = new List<string>();
        var seen = new HashSet<MoveData>(ReferenceEqualityComparer.Instance);
        foreach (var category in catalogue.Categories)
            foreach (var move in category.moves)
            {
                if (!seen.Add(move)) continue;
                foreach (var model in move.animatedModels)
                    if (!motions.HasState(model.ToString(), move.animationName))
                        problems.Add($"{catalogueFile}: move \"{move.animationName}\": {model} has no motion clip '{move.animationName}'.");
            }
        if (problems.Count > 0) throw new MotionDataException(problems);
        return motions;
    }

    /// <summary>The problems of <paramref name="e"/> for a start message: the first ones in full, the rest counted.</summary>
    public static string Describe(MotionDataException e)
    {
        if (e.Problems.Count <= LISTED_PROBLEMS) return e.Message;
        var shown = string.Join("\n", e.Problems.Take(LISTED_PROBLEMS));
        return $"{e.Problems.Count} problems in the motion data:\n{shown}\n… and {e.Problems.Count - LISTED_PROBLEMS} more.";
    }
}
