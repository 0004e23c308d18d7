namespace Korvo.Engine.Audio;

/// <summary>The headless output: plays nothing and remembers what was asked, for tests and scripted runs.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<(AudioClip Clip, float Volume)> _played = new();

    public bool IsReady => false;

    public IReadOnlyList<(AudioClip Clip, float Volume)> Played => _played;

    public void Play(AudioClip clip, float volume) => _played.Add((clip, volume));

    public void Stop(AudioClip clip)
    {
    }

    public bool IsPlaying(AudioClip clip) => false;

    public void Clear() => _played.Clear();
}
