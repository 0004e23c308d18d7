using Korvo.Engine.Scenes;

namespace Korvo.Engine.Audio;

/// <summary>Plays a clip through the engine's audio output.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private Func<AudioClip>? _makeClip;

    /// <summary>The clip it plays; one given to <see cref="MakeClipOnFirstUse"/> is made the first time it is asked for.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (_clip is null && _makeClip is { } make)
            {
                _makeClip = null;
                _clip = make();
            }
            return _clip;
        }
        set
        {
            _clip = value;
            _makeClip = null;
        }
    }

    /// <summary>
    /// The clip to play, made only when first played (or asked for): a synthesised sound costs milliseconds that
    /// a start need not spend on a sound nobody has asked for yet.
    /// </summary>
    public void MakeClipOnFirstUse(Func<AudioClip> make)
    {
        _clip = null;
        _makeClip = make ?? throw new ArgumentNullException(nameof(make));
    }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool IsPlaying => Clip is not null && Game.Audio.IsPlaying(Clip);

    public void Play()
    {
        if (Clip is not null) PlayOneShot(Clip);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Mute || !IsActiveAndEnabled) return;
        Game.Audio.Play(clip, Math.Clamp(Volume * volumeScale, 0f, 1f));
    }

    public void Stop()
    {
        if (Clip is not null) Game.Audio.Stop(Clip);
    }
}
