using Korvo.Core;
using Korvo.Engine.Audio;
using Korvo.Engine.Scenes;

namespace Korvo.Training;

/// <summary>
/// The sounds that let someone train without watching the screen: a short beep in each of the last three
/// seconds of a step or a rest, a double tone when a round (a move step, a combo round) ends, a bell when the
/// workout ends, and, spoken, "half time" and "ten seconds" in a long enough round. Each is a switch of the
/// settings; every sound is made here, none is shipped.
/// </summary>
public sealed class TrainingCues : Component
{
    public const string HALF_TIME = "half time";
    public const string TEN_SECONDS = "ten seconds";
    /// <summary>Rounds shorter than these have no half-time or ten-second call (they would crowd the countdown).</summary>
    public const int MIN_HALF_TIME_ROUND = 20;
    public const int MIN_TEN_SECONDS_ROUND = 20;

    public static readonly string BeepName = "cue-beep";
    public static readonly string RoundEndName = "cue-round-end";
    public static readonly string WorkoutEndName = "cue-workout-end";

    private UserSettings? _settings;
    private AudioClip? _beep, _roundEnd, _workoutEnd;

    public TTSWrapper? _tts;

    public void Construct(UserSettings settings) => _settings = settings;

    // Each made at its first cue (a millisecond or a few): a start makes none of them.
    private AudioClip beep => _beep ??= SoundSynth.Chime(BeepName, [1320f], 0.09f, decay: 28f);
    private AudioClip roundEnd => _roundEnd ??= SoundSynth.Chime(RoundEndName, [988f, 659f], 0.16f, decay: 10f);
    private AudioClip workoutEnd => _workoutEnd ??= SoundSynth.Bell(WorkoutEndName, strikes: 3, interval: 0.45f);

    /// <summary>
    /// Called once for each whole second the step's countdown shows, from its length down to 0.
    /// <paramref name="round"/> is a move or combo round (a rest gets its beeps and nothing else).
    /// </summary>
    public void SecondsLeft(int left, int length, bool round)
    {
        if (_settings is not { } settings) return;
        if (left is >= 1 and <= 3 && length > left && settings.CueBeeps.Value) play(beep);
        if (!round) return;
        if (left == length / 2 && length >= MIN_HALF_TIME_ROUND && left != 10 && settings.CueHalfTime.Value) _tts?.Speak(HALF_TIME);
        if (left == 10 && length >= MIN_TEN_SECONDS_ROUND && settings.CueTenSeconds.Value) _tts?.Speak(TEN_SECONDS);
    }

    /// <summary>A round's time is up (heard from the sequence itself, so that it never depends on which routine runs first).</summary>
    public void RoundEnded()
    {
        if (_settings?.CueEndSounds.Value == true) play(roundEnd);
    }

    public void WorkoutEnded()
    {
        if (_settings?.CueEndSounds.Value == true) play(workoutEnd);
    }

    private void play(AudioClip clip) => Game.Audio.Play(clip, 0.8f);
}
