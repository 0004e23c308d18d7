using Korvo.Tests.Support;
using Korvo.UI;
using Keys = Tarsel.Config.PP.QualitySettings;

namespace Korvo.Tests.Quality;

/// <summary>The first start's search for a graphics setting, its decisions, its crash marker and later starts.</summary>
public sealed class QualityScalerTests : AppTestBase
{
    // Six levels, as shipped: the search starts at level 2 with a cap of 30.
    private static readonly int[] Fast = [400, 400, 400, 400, 400, 400];

    [Theory]
    // level, cap, measured average -> level, cap after the step
    [InlineData(2, 40, 36, 2, 50)]   // target - 4 is kept up with: the cap goes up
    [InlineData(2, 60, 56, 3, 30)]   // at 60 the quality goes up instead
    [InlineData(2, 40, 35, 2, 30)]   // target - 5 above 30: the cap goes down
    [InlineData(2, 50, 40, 2, 40)]   // target - 10 still only lowers the cap
    [InlineData(2, 50, 39, 1, 60)]   // further behind: a level down at 60
    [InlineData(2, 30, 25, 1, 60)]   // at 30 target - 5 drops a level
    [InlineData(2, 30, 38, 2, 40)]   // up to 8 over: the next cap
    [InlineData(2, 30, 39, 3, 30)]   // more than 8 over: the next level
    [InlineData(0, 60, 40, 0, 50)]   // at the lowest level a cap not held is lowered, not kept
    public void One_measurement_steps_the_cap_or_the_level(int level, int cap, int average, int newLevel, int newCap)
    {
        var machine = new QualityMachine(Fast).Start();
        machine.Game.Quality.SetQualityLevel(level);
        machine.Game.Quality.TargetFrameRate = cap;

        machine.Scaler.Adjust(average);

        Assert.Equal((newLevel, newCap), machine.Setting);
        Assert.True(machine.Scaler.IsSearching);
    }

    [Fact]
    public void A_machine_that_keeps_up_climbs_every_cap_and_level_and_saves_the_top_at_60()
    {
        var machine = new QualityMachine(Fast).Start();
        Assert.Equal((2, 30), machine.Setting);
        Assert.Equal(0, machine.Preferences.GetInt(Keys.QUALITY_SCALER_STARTED, -1));

        machine.RunUntilSettled();

        Assert.Equal((5, 60), machine.Setting);
        Assert.Equal((5, 60), (machine.Preferences.GetInt(Keys.RECOMMENDED_QUALITY_PREFS_ID), machine.Preferences.GetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID)));
        Assert.Contains("SetQualitySetting 5 60 False", machine.Analytics.Calls);
        Assert.False(machine.Preferences.HasKey(Keys.QUALITY_SCALER_STARTED));
        // Four caps at each of levels 2 to 5: about five seconds a measurement and one settling sample.
        Assert.InRange(machine.Game.Time.UnscaledTime, 16 * 5.0, 16 * 7.0);
    }

    [Fact]
    public void At_the_highest_level_a_good_frame_rate_finishes_at_once_and_saves()
    {
        var machine = new QualityMachine(Fast).Start();
        machine.Game.Quality.SetQualityLevel(5);
        machine.Game.Quality.TargetFrameRate = 60;

        machine.Scaler.Adjust(60);

        Assert.False(machine.Scaler.IsSearching);
        Assert.Equal(5, machine.Preferences.GetInt(Keys.RECOMMENDED_QUALITY_PREFS_ID));
        Assert.Equal(60, machine.Preferences.GetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID));
    }

    [Fact]
    public void A_machine_that_climbs_then_falls_behind_finishes_right_after_the_drop_with_the_lower_level_at_60()
    {
        // Level 2 holds 60; level 3 not even 30.
        var machine = new QualityMachine([400, 400, 64, 24, 20, 10]).Start();

        machine.RunUntilSettled();

        Assert.Equal((2, 60), machine.Setting);
        Assert.Equal(2, machine.Preferences.GetInt(Keys.RECOMMENDED_QUALITY_PREFS_ID));
        Assert.Equal(60, machine.Preferences.GetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID));
    }

    [Fact]
    public void A_rate_between_two_caps_settles_on_the_one_held_instead_of_going_up_and_down_for_ever()
    {
        // Level 3 holds 40 but not 50.
        var machine = new QualityMachine([400, 400, 400, 44, 20, 10]).Start();

        machine.RunUntilSettled();

        Assert.Equal((3, 40), machine.Setting);
    }

    [Fact]
    public void A_slow_machine_settles_on_the_lowest_level_at_a_cap_it_holds()
    {
        var machine = new QualityMachine([42, 30, 20, 15, 12, 9]).Start();

        machine.RunUntilSettled();

        Assert.Equal((0, 40), machine.Setting);
    }

    [Fact]
    public void Each_measurement_starts_after_a_sample_taken_wholly_under_the_new_setting()
    {
        // Level 2 holds 60 just (56 is within 4), which a sample left from the cap of 50 would spoil.
        var machine = new QualityMachine([400, 400, 56, 20, 10, 10]).Start();
        machine.RunUntilSettled();
        Assert.Equal((2, 60), machine.Setting);
    }

    [Fact]
    public void A_search_cut_short_settles_below_the_level_it_was_measuring_at_the_next_start()
    {
        var preferences = new MemoryPreferences();
        var first = new QualityMachine(Fast, preferences).Start();
        first.Run(12);
        Assert.True(first.Scaler.IsSearching);
        var measuring = first.Game.Quality.Level;
        // The process ends without an orderly quit: the marker stays.

        var next = new QualityMachine(Fast, preferences).Start();

        Assert.False(next.Scaler.IsSearching);
        Assert.Equal((measuring - 1, 30), next.Setting);
        Assert.Equal(measuring - 1, preferences.GetInt(Keys.RECOMMENDED_QUALITY_PREFS_ID));
        Assert.Equal(30, preferences.GetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID));
    }

    [Fact]
    public void Forgetting_an_unfinished_search_lets_the_next_start_search_again()
    {
        var preferences = new MemoryPreferences();
        var first = new QualityMachine(Fast, preferences).Start();
        first.Run(3);
        first.Scaler.ForgetUnfinishedSearch();
        Assert.False(preferences.HasKey(Keys.QUALITY_SCALER_STARTED));

        var next = new QualityMachine(Fast, preferences).Start();

        Assert.True(next.Scaler.IsSearching);
        Assert.Equal((2, 30), next.Setting);
    }

    [Theory]
    // stored user level, user cap -> level, cap at the start (the recommendation is level 1 at 40)
    [InlineData(-1, -1, 1, 40)]
    [InlineData(4, 60, 4, 60)]
    public void Later_starts_apply_the_users_choice_over_the_recommendation_and_do_not_search(int userLevel, int userCap, int level, int cap)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(Keys.RECOMMENDED_QUALITY_PREFS_ID, 1);
        preferences.SetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID, 40);
        if (userLevel >= 0) preferences.SetInt(Keys.USERSET_QUALITY_PREFS_ID, userLevel);
        if (userCap >= 0) preferences.SetInt(Keys.USERSET_FPS_CAP_ID, userCap);

        var machine = new QualityMachine(Fast, preferences).Start();
        machine.Run(12);

        Assert.False(machine.Scaler.IsSearching);
        Assert.Equal((level, cap), machine.Setting);
        Assert.DoesNotContain(machine.Analytics.Calls, c => c.StartsWith("SetQualitySetting", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_frame_counter_the_scaler_switches_itself_off_and_stores_nothing()
    {
        var machine = new QualityMachine(Fast, withCounter: false).Start();
        machine.Run(6);
        Assert.False(machine.Scaler.IsSearching);
        Assert.False(machine.Preferences.HasKey(Keys.RECOMMENDED_QUALITY_PREFS_ID));
    }

    [Theory]
    [InlineData(30, 0.5, 60)]
    [InlineData(29, 0.5, 58)]
    [InlineData(1, 0.4, 3)]    // 2.5 rounds away from zero
    [InlineData(5, 0.0, 0)]
    public void The_counter_gives_frames_over_real_seconds_to_the_nearest_frame(int frames, double seconds, int rate) =>
        Assert.Equal(rate, DisplayFPS.FrameRate(frames, seconds));
}
