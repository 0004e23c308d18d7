using System.Collections;
using Korvo.Engine.Scenes;

namespace Korvo.Training;

/// <summary>
/// Speaks one utterance at a time: boots the engine on demand (giving it 2 s of application time), and drops a
/// request that arrives while another is being spoken. Nothing is queued and nobody waits for speech.
/// </summary>
public sealed class TTSWrapper : Component
{
    public const float MAX_BOOTUP_TIME = 2f;

    private TTS_State _state = TTS_State.UNKNOWN;
    private bool _watchingUtterance;

    public TTS_State State => _state;

    public bool Speak(string textToSpeak)
    {
        // Ready and free: spoken at once and watched after the frame's steps, as the speaking routine would, but
        // without building one, so that a call in a running round costs nothing.
        if (_state == TTS_State.READY && !string.IsNullOrEmpty(textToSpeak))
        {
            _state = TTS_State.BUSY;
            TTSManager.Speak(textToSpeak);
            _watchingUtterance = true;
            return true;
        }
        StartRoutine(speak(textToSpeak));
        return true;
    }

    protected override void LateUpdate()
    {
        if (!_watchingUtterance || TTSManager.IsUttering()) return;
        _watchingUtterance = false;
        _state = TTS_State.READY;
    }

    public void Init() => StartRoutine(initIfNeeded());

    public bool isState(TTS_State state) => _state == state;

    public IEnumerator initIfNeeded()
    {
        if (_state is TTS_State.READY or TTS_State.BUSY) yield break;
        if (TTSManager.IsBootedUp())
        {
            _state = TTS_State.READY;
            yield break;
        }
        TTSManager.BootUpTTS();
        var elapsed = 0f;
        while (true)
        {
            if (!TTSManager.IsBootedUp() && elapsed <= MAX_BOOTUP_TIME)
            {
                // Scaled time: a paused workout does not use up the boot allowance.
                elapsed += Time.DeltaTime;
                yield return null;
                continue;
            }
            _state = elapsed > MAX_BOOTUP_TIME ? TTS_State.NOT_READY : TTS_State.READY;
            yield return null;
            yield break;
        }
    }

    private IEnumerator speak(string text)
    {
        yield return initIfNeeded();
        if (_state != TTS_State.READY || string.IsNullOrEmpty(text)) yield break;
        _state = TTS_State.BUSY;
        TTSManager.Speak(text);
        while (TTSManager.IsUttering()) yield return null;
        _state = TTS_State.READY;
    }
}
