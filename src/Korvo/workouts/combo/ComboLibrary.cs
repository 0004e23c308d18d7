using Korvo.Catalogue;
using Korvo.Engine.Animation;

namespace Korvo.Training.Combo;

/// <summary>
/// The calls a session may make, drawn from the catalogue by the user's choice: the style's categories (boxing's
/// punches and combinations; kickboxing adds kicks, knees, elbows and its combinations), the defences when chosen,
/// and only moves up to the difficulty's limit that the figures have a clip for.
/// </summary>
public static class ComboLibrary
{
    public static readonly string[] BoxingCategories = ["Punches", "Step-In Punches", "Boxing Combinations"];

    public static readonly string[] KickboxingCategories =
    [
        "Kickboxing Combinations", "Kicks", "Low Kicks", "High Kicks", "Spinning & Hook Kicks", "Knees", "Elbows", "Spinning Strikes",
    ];

    public const string DEFENCE_CATEGORY = "Defence";

    /// <summary>Defences up to medium are offered from the easy level on: at easy alone there would be none.</summary>
    public const int MIN_DEFENCE_LIMIT = 2;

    public static List<ComboCall> Calls(CategoriesAccessor catalogue, MotionLibrary motions, ComboOptions options)
    {
        var pace = ComboPace.For(options.Difficulty);
        var calls = new List<ComboCall>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void add(string category, int limit)
        {
            foreach (var c in catalogue.Categories)
            {
                if (!string.Equals(c.name, category, StringComparison.Ordinal)) continue;
                foreach (var move in c.moves)
                {
                    if (move.difficulty > limit || !seen.Add(move.animationName)) continue;
                    if (!motions.TryGetClip(move.animationName, out var clip)) continue;
                    calls.Add(new ComboCall(move, clip.Length));
                }
            }
        }
        foreach (var category in BoxingCategories) add(category, pace.MaxMoveDifficulty);
        if (options.Style == ComboStyle.Kickboxing)
            foreach (var category in KickboxingCategories) add(category, pace.MaxMoveDifficulty);
        if (options.Defences) add(DEFENCE_CATEGORY, Math.Max(pace.MaxMoveDifficulty, MIN_DEFENCE_LIMIT));
        return calls;
    }
}
