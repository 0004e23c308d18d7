/*
 * Checks how a stored quality level and frame rate cap reach the game's settings. The first test
 * runs StoredQuality.Apply on preferences held in memory, the second gives StartsMultisampled a
 * file on disk, and the third runs the app twice over one data folder. In the first two, a user's
 * value outranks a recommended one.
 */
using Korvo.Engine.Quality;
using Korvo.Tests.Support;
using Korvo.UI;
using Keys = Tarsel.Config.PP.QualitySettings;

namespace Korvo.Tests.UI;

public sealed class StoredQualityTests
{
    [Theory]
    // user level, recommended level, user rate, recommended rate -> level, rate (-1: not stored)
    [InlineData(-1, -1, -1, -1, 5, 60)]
    [InlineData(-1, 1, -1, 40, 1, 40)]
    [InlineData(3, 1, 30, 40, 3, 30)]
    [InlineData(0, -1, -1, 50, 0, 50)]
    [InlineData(9, 2, 0, 60, 5, QualitySettings.Uncapped)]
    public void The_users_choice_wins_over_the_recommendation_and_nothing_stored_keeps_the_defaults(
        int userLevel, int recommendedLevel, int userRate, int recommendedRate, int level, int rate)
    {
        var preferences = new MemoryPreferences();
        // Skips negative values, so -1 leaves the key absent while 0 is stored as a real choice;
        // the row with user level 0 depends on this.
        void store(string key, int value) { if (value >= 0) preferences.SetInt(key, value); }
        store(Keys.USERSET_QUALITY_PREFS_ID, userLevel);
        store(Keys.RECOMMENDED_QUALITY_PREFS_ID, recommendedLevel);
        store(Keys.USERSET_FPS_CAP_ID, userRate);
        store(Keys.RECOMMENDED_FPS_CAP_PREFS_ID, recommendedRate);
        var quality = new QualitySettings();

        // Level and rate are resolved separately. In the last row user level 9 ends as 5, and user
        // rate 0 beats the recommended 60 and becomes Uncapped.
        StoredQuality.Apply(preferences, quality);

        Assert.Equal((level, rate), (quality.Level, quality.TargetFrameRate));
    }

    [Theory]
    // the preferences file's text (null: no file) -> a multisampled window
    [InlineData(null, false)]
    [InlineData("{}", false)]
    [InlineData("{\"rqpid\": 5, \"rfpsid\": 30}", true)]
    [InlineData("{\"rqpid\": 5, \"usqpid\": 0}", false)]
    [InlineData("{\"rqpid\": 2, \"usqpid\": 9}", true)]
    [InlineData("{\"qsstd\": 0}", false)]
    [InlineData("{\"usqpid\": \"high\"}", false)]
    [InlineData("{ not json", true)]
    public void The_window_is_multisampled_only_when_the_level_it_starts_with_smooths_its_edges(string? file, bool multisampled)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        if (file is not null) File.WriteAllText(path, file);
        Assert.Equal(multisampled, StoredQuality.StartsMultisampled(path, QualityPresets.Standard));
        // Asking about the window must leave the file's text as it was, even when that text is not
        // valid JSON.
        if (file is not null) Assert.Equal(file, File.ReadAllText(path));
    }

    [Fact]
    public void The_app_starts_with_the_stored_level()
    {
        using var data = new TempFolder();
        using (var first = new SceneDriver(data.Path))
        {
            first.App.Preferences.SetInt(Keys.USERSET_QUALITY_PREFS_ID, 1);
            first.App.Preferences.SetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID, 30);
            // The first run quits and is disposed before the second driver opens the same folder,
            // so the level and rate seen there come from what was stored.
            first.Quit();
        }
        using var again = new SceneDriver(data.Path);
        Assert.Equal(("Low", 30), (again.Game.Quality.Current.Name, again.Game.Quality.TargetFrameRate));
    }
}
