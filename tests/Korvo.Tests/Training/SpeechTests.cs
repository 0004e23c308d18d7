/*
 * Runs the TTSWrapper component in a headless game with a recording engine, and checks what it
 * passes on, what it drops and which state it reports. The engine takes its time from the game, so
 * booting and speaking advance only when the host is stepped. The last two theories test
 * EspeakSpeechEngine directly, without starting it.
 */
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Audio;
using Korvo.Engine.Hosting;
using Korvo.Engine.Logging;
using Korvo.Engine.Platform;
using Korvo.Tests.Support;
using Korvo.Training;

namespace Korvo.Tests.Training;

public sealed class SpeechTests : AppTestBase, IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Game _game = new();
    private readonly HeadlessHost _host;
    private readonly RecordingSpeechEngine _engine;
    private readonly TTSWrapper _tts;
    private readonly LogCapture _log;

    public SpeechTests()
    {
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", "", ""));
        AppRuntime.InstallGame(_game);
        _host = new HeadlessHost(_game, Frame);
        // Unscaled time keeps this engine's clock moving even when a test sets TimeScale to zero.
        _engine = new RecordingSpeechEngine(() => _game.Time.UnscaledTime, utteranceSeconds: 0.5, bootSeconds: 0.2);
        // The factory must be in place before a test makes the wrapper boot, or the bridge would
        // not get the recording engine.
        TTSManager.EngineFactory = () => _engine;
        _tts = _game.CreateObject("Speech").AddComponent<TTSWrapper>();
        _log = new LogCapture();
        _host.Step(1);
    }

    public void Dispose() => _log.Dispose();

    [Fact]
    public void One_utterance_at_a_time_and_requests_meanwhile_are_dropped_not_queued()
    {
        _tts.Speak("Get Ready");
        _tts.Speak("Next. Jab");
        // Booting takes 0.2 s and an utterance 0.5 s, so at 0.4 s the first text is still being
        // spoken and the second has been dropped.
        _host.StepSeconds(0.4);
        Assert.Equal(["Get Ready"], _engine.Texts);
        Assert.True(_tts.isState(TTS_State.BUSY));

        _tts.Speak("3");
        // At 0.9 s the utterance, due to end near 0.7 s, is over. "3" was asked for while busy and
        // does not turn up afterwards.
        _host.StepSeconds(0.5);
        Assert.Equal(["Get Ready"], _engine.Texts);
        Assert.True(_tts.isState(TTS_State.READY));
        _tts.Speak("2");
        _host.StepSeconds(0.1);
        Assert.Equal(["Get Ready", "2"], _engine.Texts);
        Assert.Equal(TTSManager.SPEECH_RATE, _engine.SpeedRate);
    }

    [Fact]
    public void An_empty_text_only_boots_the_engine()
    {
        _tts.Speak("");
        _host.StepSeconds(0.5);
        Assert.Empty(_engine.Texts);
        Assert.True(_tts.isState(TTS_State.READY));
    }

    [Fact]
    public void The_boot_allowance_counts_application_time_so_a_paused_workout_does_not_use_it_up()
    {
        _engine.CanStart = false;
        _game.Time.TimeScale = 0f;
        _tts.Init();
        _host.StepSeconds(5);
        Assert.True(_tts.isState(TTS_State.UNKNOWN));
        _game.Time.TimeScale = 1f;
        // Five seconds of steps at time scale zero left the state UNKNOWN; 2.2 s at normal scale
        // are enough to end the allowance.
        _host.StepSeconds(2.2);
        Assert.True(_tts.isState(TTS_State.NOT_READY));

        // The next request boots again, and speaks once the engine comes up.
        _engine.CanStart = true;
        _tts.Speak("Go");
        _host.StepSeconds(0.5);
        Assert.Equal(["Go"], _engine.Texts);
    }

    [Fact]
    public void Without_an_engine_the_bridge_answers_as_the_missing_class_and_warns_once()
    {
        TTSManager.EngineFactory = () => null;
        TTSManager.MissingReason = "espeak-ng is not installed";
        Assert.Equal("TTS Has not been initialized!", TTSManager.GetLocale());
        _tts.Speak("Get Ready");
        // 2.5 s outlasts the boot allowance, so the second request comes after a failed boot and
        // still adds no second warning.
        _host.StepSeconds(2.5);
        _tts.Speak("3");
        _host.StepSeconds(2.5);
        Assert.True(_tts.isState(TTS_State.NOT_READY));
        Assert.Single(_log.Messages(LogSeverity.Warning), m => m.Contains("espeak-ng is not installed", StringComparison.Ordinal));
        Assert.Equal((false, false, false, false, (string[]?)null),
            (TTSManager.IsBootedUp(), TTSManager.IsUttering(), TTSManager.SetLocale("en", "", "GB"), TTSManager.GetLanguageAvailability("en"),
             TTSManager.GetAvailableLocales()));
    }

    /// <summary>
    /// Tags and stray angle brackets both go. Markup removed inside a sentence can leave a space,
    /// hence the two before END, but none is left at the ends.
    /// </summary>
    [Theory]
    [InlineData("Next. Jab, Cross", "Next. Jab, Cross")]
    [InlineData("Next. <i>>END<</i>", "Next.  END")]
    [InlineData("<b>Go</b>", "Go")]
    public void Markup_is_not_read_out(string sentence, string spoken) => Assert.Equal(spoken, EspeakSpeechEngine.speakable(sentence));

    /// <summary>
    /// 175 words a minute times the rate, kept within 80 to 450: 0.8 gives 140, 0.1 would give 17.5
    /// and is raised to 80, and 5 would give 875 and is cut to 450.
    /// </summary>
    [Theory]
    [InlineData(1f, 175)]
    [InlineData(0.8f, 140)]
    [InlineData(0.1f, 80)]
    [InlineData(5f, 450)]
    public void The_speech_rate_scales_espeaks_normal_pace(float rate, int wordsPerMinute)
    {
        var engine = new EspeakSpeechEngine(new RecordingAudioOutput(), Path.GetTempPath());
        engine.SetSpeedRate(rate);
        Assert.Equal(wordsPerMinute, engine.WordsPerMinute);
    }
}
