using Korvo.Core;
using Korvo.Engine.Storage;

namespace Korvo.Catalogue;

/// <summary>
/// The user's favourite moves, kept in the stored preferences as their animation names joined with ",".
/// The key is absent while there is no favourite.
/// </summary>
public static class Favorites
{
    private const string FAVORITES_KEY = Tarsel.Config.PP.FAVORITES_KEY;
    private const string FAVORITES_CATEGORY_NAME = "Favorites";

    private static CategoryData? _favData;

    // Stored order, then names added in this run; may hold names that match no move.
    private static List<string> _favNames = [];

    private static CategoryData favData => _favData ??= new CategoryData().Setup(FAVORITES_CATEGORY_NAME);

    /// <summary>The favourites category: what the menu opens from the favourites button.</summary>
    public static CategoryData GetFavorites() => favData;

    /// <summary>True when this very record is a favourite.</summary>
    public static bool HasFavorite(MoveData move)
    {
        foreach (MoveData favorite in favData.moves)
        {
            if (ReferenceEquals(favorite, move))
                return true;
        }
        return false;
    }

    public static bool HasAnyFavorites() => favData.moves.Count > 0;

    /// <summary>Appends the move to the favourites and saves.</summary>
    public static void AddFavorite(MoveData move)
    {
        _favNames.Add(move.animationName);
        favData.moves.Add(move);
        save();
    }

    /// <summary>
    /// Removes the move from the favourites and saves. Every occurrence goes: a move listed in two
    /// categories is loaded twice, and a stored name listed twice would bring it back at the next start.
    /// </summary>
    public static void RemoveFavorite(MoveData move)
    {
        _favNames.RemoveAll(name => name == move.animationName);
        favData.moves.RemoveAll(favorite => ReferenceEquals(favorite, move));
        save();
    }

    /// <summary>
    /// Loads the stored favourites against the catalogue: the moves whose names are stored, category by
    /// category in catalogue order. Meant to run once per process; it does not empty the favourites first.
    /// </summary>
    public static void LoadFavoriteNames(IEnumerable<CategoryData> categories)
    {
        IStoredPreferences preferences = AppRuntime.Preferences;
        if (!preferences.HasKey(FAVORITES_KEY))
            return;

        _favNames = [.. preferences.GetString(FAVORITES_KEY).Split(',')];
        var stored = new HashSet<string>(_favNames, StringComparer.Ordinal);
        foreach (CategoryData category in categories)
        {
            foreach (MoveData move in category.moves)
            {
                if (stored.Contains(move.animationName))
                    favData.moves.Add(move);
            }
        }
    }

    internal static void Reset()
    {
        _favData = null;
        _favNames = [];
    }

    private static void save()
    {
        IStoredPreferences preferences = AppRuntime.Preferences;
        if (favData.moves.Count == 0)
            preferences.DeleteKey(FAVORITES_KEY);
        else
            preferences.SetString(FAVORITES_KEY, string.Join(",", _favNames));
        preferences.Save();
    }
}
