using Korvo.Engine.Quality;
using Korvo.Engine.Storage;
using Keys = Tarsel.Config.PP.QualitySettings;

namespace Korvo.UI;

/// <summary>
/// Puts the stored graphics setting into effect: the user's choice over the measured recommendation,
/// for the quality level and the frame-rate cap alike. With neither stored the engine keeps its
/// defaults (the highest level, 60 frames per second) until a measurement recommends something.
/// </summary>
public static class StoredQuality
{
    public static void Apply(IStoredPreferences preferences, QualitySettings quality)
    {
        if (stored(preferences, Keys.USERSET_QUALITY_PREFS_ID, Keys.RECOMMENDED_QUALITY_PREFS_ID) is { } level)
            quality.SetQualityLevel(level);
        if (stored(preferences, Keys.USERSET_FPS_CAP_ID, Keys.RECOMMENDED_FPS_CAP_PREFS_ID) is { } rate)
            quality.TargetFrameRate = rate;
    }

    /// <summary>
    /// Whether the window should be opened multisampled, decided before the app is built (a window cannot change
    /// it once open): only when the level in effect at this start smooths its edges. Multisampling the whole
    /// window costs a software renderer about as much again as the rest of a cheap level's frame. A first start
    /// searches from a level without it; an unreadable file answers as the engine's default level would.
    /// </summary>
    public static bool StartsMultisampled(string preferencesFile, IReadOnlyList<QualityLevel> levels)
    {
        var highest = levels[^1].Detail.Antialiasing;
        try
        {
            if (!File.Exists(preferencesFile)) return false;
            // Read only: the app's own opening of the file below handles a damaged one.
            var bytes = File.ReadAllBytes(preferencesFile);
            var level = PreferencesPeek.TryReadInt(bytes, Keys.USERSET_QUALITY_PREFS_ID, out var chosen)
                && PreferencesPeek.TryReadInt(bytes, Keys.RECOMMENDED_QUALITY_PREFS_ID, out var recommended)
                ? chosen ?? recommended
                : readByJson(bytes);
            // Nothing chosen or measured yet: the search starts from a level without it.
            if (level is null) return false;
            return levels[Math.Clamp(level.Value, 0, levels.Count - 1)].Detail.Antialiasing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return highest;
        }
    }

    /// <summary>The stored level of a file outside the plain form, read by the JSON library.</summary>
    /// <exception cref="System.Text.Json.JsonException">Not JSON.</exception>
    private static int? readByJson(byte[] bytes)
    {
        using var document = System.Text.Json.JsonDocument.Parse(bytes);
        var root = document.RootElement;
        int? read(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
        return read(Keys.USERSET_QUALITY_PREFS_ID) ?? read(Keys.RECOMMENDED_QUALITY_PREFS_ID);
    }

    /// <summary>
    /// The level the menu will open at: the stored choice or recommendation, else (a first start) where the search
    /// begins. Read ahead so that what the menu's first frame draws can be made before it.
    /// </summary>
    public static int LevelAtMenu(IStoredPreferences preferences, QualitySettings quality) =>
        stored(preferences, Keys.USERSET_QUALITY_PREFS_ID, Keys.RECOMMENDED_QUALITY_PREFS_ID) is { } level ? Math.Clamp(level, 0, quality.Count - 1)
        : preferences.HasKey(Keys.QUALITY_SCALER_STARTED) ? quality.Level
        : QualityScaler.SearchStartLevel(quality.Count - 1);

    private static int? stored(IStoredPreferences preferences, string chosen, string recommended) =>
        preferences.HasKey(chosen) ? preferences.GetInt(chosen)
        : preferences.HasKey(recommended) ? preferences.GetInt(recommended)
        : null;
}
