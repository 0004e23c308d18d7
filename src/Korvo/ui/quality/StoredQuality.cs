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

    private static int? stored(IStoredPreferences preferences, string chosen, string recommended) =>
        preferences.HasKey(chosen) ? preferences.GetInt(chosen)
        : preferences.HasKey(recommended) ? preferences.GetInt(recommended)
        : null;
}
