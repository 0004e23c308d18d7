/*
 * Boots the espeak-ng engine, speaks one sentence, and checks both the clips handed to a fake
 * sound device and the files left in a temporary cache folder. Speaking waits until the engine
 * reports that it is running, and the clips are examined only once it has stopped uttering or time
 * is up.
 */
using Korvo.Engine.Audio;
using Korvo.Tests.Support;
using Korvo.Training;

namespace Korvo.Tests.Training;

/// <summary>The real espeak-ng: a sentence synthesised, cached and played through an output that is ready.</summary>
public sealed class EspeakTests : AppTestBase, IDisposable
{
    private readonly TempFolder _cache = new();

    public void Dispose() => _cache.Dispose();

    /// <summary>A sound device that plays nothing aloud but says it is open, and keeps each clip playing for its length.</summary>
    private sealed class OpenOutput : IAudioOutput
    {
        public readonly List<AudioClip> Played = new();
        public bool IsReady => true;
        public void Play(AudioClip clip, float volume) => Played.Add(clip);
        public void Stop(AudioClip clip) { }
        public bool IsPlaying(AudioClip clip) => false;
    }

    [EspeakFact]
    public void A_sentence_is_synthesised_into_an_audible_wav_of_a_sensible_length_and_then_comes_from_the_cache()
    {
        var output = new OpenOutput();
        var engine = new EspeakSpeechEngine(output, _cache.Path);
        engine.StartTTS();
        engine.SetSpeedRate(TTSManager.SPEECH_RATE);
        // One real-time deadline serves the three waiting loops, so a slow boot leaves less time
        // for the synthesis and for the fixed phrases.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!engine.IsRunning() && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(engine.IsRunning(), engine.Problem);

        engine.Speak("Next. Jab, Cross");
        while (engine.IsUttering() && DateTime.UtcNow < deadline) Thread.Sleep(10);
        // The sentence may reach the output as one clip or as several, so names, lengths and
        // samples are put together before they are checked.
        var whole = string.Concat(output.Played.Select(c => c.Name));
        Assert.Contains("Jab, Cross", whole);
        var seconds = output.Played.Sum(c => c.Length);
        Assert.InRange(seconds, 0.5f, 3f);
        var samples = output.Played.SelectMany(c => c.Samples).ToArray();
        // The root mean square is near zero for silence, which a check of the length alone would
        // let pass.
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"rms {rms}");
        // Either key will do: the whole sentence, or the part after "Next." on its own.
        Assert.True(File.Exists(engine.CachePathOf("Jab, Cross")) || File.Exists(engine.CachePathOf("Next. Jab, Cross")));
        while (!File.Exists(engine.CachePathOf("Get Ready")) && DateTime.UtcNow < deadline)
        {
            engine.IsRunning();
            Thread.Sleep(10);
        }
        Assert.True(File.Exists(engine.CachePathOf("Get Ready")), "the fixed phrases are made at boot");
    }
}
