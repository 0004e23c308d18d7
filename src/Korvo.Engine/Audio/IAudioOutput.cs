namespace Korvo.Engine.Audio;

/// <summary>
/// Where sounds are played. Without a sound device the output is silent but keeps working, so that no
/// behaviour depends on a sound being heard or on when it ends.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sounds are actually heard.</summary>
    bool IsReady { get; }

    void Play(AudioClip clip, float volume);

    void Stop(AudioClip clip);

    bool IsPlaying(AudioClip clip);
}
