using Korvo.Engine.Scenes;

namespace Korvo.Engine.Audio;

/// <summary>Plays a clip through the engine's audio output.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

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
