/*
 * Plays whole workouts and checks at which second each cue sound and spoken call is asked for.
 * Times are counted from the value Start returns and rounded to one decimal, so they can be
 * compared exactly with times worked out by hand. One test turns the optional calls on through
 * UserSettings; the other turns the sounds off through the settings panel, then listens for
 * silence.
 */
using Korvo.Core;
using Korvo.Engine.Audio;
using Korvo.Training;

namespace Korvo.Tests.Training;

public sealed class TrainingCueTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s;

    // Built here, not in a field initialiser, so that the statics are reset first.
    public TrainingCueTests() => _s = new WorkoutStage();

    public void Dispose() => _s.Dispose();

    private RecordingAudioOutput audio => (RecordingAudioOutput)_s.App.Game.Audio;

    /// <summary>Runs the workout to its end, noting when each cue sound was asked for (seconds after the beginning, one decimal).</summary>
    private List<(double At, string Sound)> runAndListen(double t0, double until)
    {
        var heard = new List<(double, string)>();
        // Starts from the sounds already recorded, so that earlier ones are not counted.
        var seen = audio.Played.Count;
        while (_s.Now < t0 + until)
        {
            _s.App.Step();
            // One step may ask for several sounds; each gets that step's time. Sounds whose names
            // lack the "cue-" prefix are passed over.
            for (; seen < audio.Played.Count; seen++)
            {
                var name = audio.Played[seen].Clip.Name;
                if (name.StartsWith("cue-", StringComparison.Ordinal)) heard.Add((Math.Round(_s.Now - t0, 1), name));
            }
        }
        return heard;
    }

    /// <summary>
    /// Three beeps for each end: 66.2 gives 63.2, 64.2 and 65.2. Rounding removes the small errors
    /// of the subtraction, which would spoil an exact comparison.
    /// </summary>
    private static IEnumerable<(double, string)> beeps(params double[] stepEnds) =>
        stepEnds.SelectMany(end => new[] { end - 3, end - 2, end - 1 }).Select(t => (Math.Round(t, 1), TrainingCues.BeepName));

    [Fact]
    public void Beeps_fall_in_the_last_three_seconds_of_each_step_and_rest_and_the_ends_sound_apart()
    {
        var settings = _s.App.App.Game.Services!.GetService(typeof(UserSettings)) as UserSettings;
        settings!.CueHalfTime.Value = true;
        settings.CueTenSeconds.Value = true;
        _s.Add("two", "jab:30", "cross:30");
        _s.Open("two");
        var t0 = _s.Start();

        // Warm-up 60 s from 6.2, a short break, jab 30 s, a short break, cross 30 s to 136.2.
        var heard = runAndListen(t0, 139);
        // Rests end at 71.2 and 106.2 with beeps only. The last step ends with two sounds at
        // 136.2, so both lists are sorted by time and then by name.
        var expected = beeps(66.2, 71.2, 101.2, 106.2, 136.2)
            .Concat([(66.2, TrainingCues.RoundEndName), (101.2, TrainingCues.RoundEndName), (136.2, TrainingCues.RoundEndName),
                (136.2, TrainingCues.WorkoutEndName)])
            .OrderBy(h => h.Item1).ThenBy(h => h.Item2);
        Assert.Equal(expected, heard.OrderBy(h => h.At).ThenBy(h => h.Sound));

        var calls = _s.Speech.Spoken.Where(s => s.Text is TrainingCues.HALF_TIME or TrainingCues.TEN_SECONDS)
            .Select(s => (Math.Round(s.At - t0, 1), s.Text));
        // Only moves and the warm-up get calls, not the rests: the warm-up from 6.2 to 66.2 is
        // halfway at 36.2 and has ten seconds left at 56.2.
        Assert.Equal([(36.2, TrainingCues.HALF_TIME), (56.2, TrainingCues.TEN_SECONDS), (86.2, TrainingCues.HALF_TIME),
            (91.2, TrainingCues.TEN_SECONDS), (121.2, TrainingCues.HALF_TIME), (126.2, TrainingCues.TEN_SECONDS)], calls);
    }

    [Fact]
    public void Switched_off_in_the_settings_panel_the_cues_stay_silent_and_the_choice_is_kept()
    {
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.5);
        _s.App.Click("CueSettingsButton");
        _s.App.Click("CueBeepsToggle");
        _s.App.Click("CueEndSoundsToggle");
        // The default of 7 shows that a zero was really stored: a missing key would give 7.
        Assert.Equal(0, AppRuntime.Preferences.GetInt(CueKeys.BEEPS, 7));
        _s.App.Click("CueSettingsDoneButton");
        _s.App.Back();
        _s.App.Wait(0.5);

        _s.Add("short", "jab:10");
        _s.Open("short");
        var t0 = _s.Start();
        // 80 s take in the end of the warm-up at 66.2 and of the rest at 71.2, where beeps would
        // otherwise be heard.
        Assert.Empty(runAndListen(t0, 80));
        Assert.DoesNotContain(_s.Speech.Texts, t => t is TrainingCues.HALF_TIME or TrainingCues.TEN_SECONDS);
    }
}
