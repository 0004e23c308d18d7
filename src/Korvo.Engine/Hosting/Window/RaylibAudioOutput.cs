using Korvo.Engine.Audio;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// Plays clips through Raylib's audio device. Without a sound card the device never becomes ready;
/// then every call is silent and nothing else changes.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();

    public RaylibAudioOutput()
    {
        if (!mayHaveSound()) return;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
    }

    /// <summary>On Linux a machine with neither a sound card nor a sound server would only fill the console with audio errors.</summary>
    private static bool mayHaveSound()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public bool IsReady { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady) return;
        var sound = soundOf(clip);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Stop(AudioClip clip)
    {
        if (IsReady && _sounds.TryGetValue(clip, out var sound)) Raylib.StopSound(sound);
    }

    public bool IsPlaying(AudioClip clip) => IsReady && _sounds.TryGetValue(clip, out var sound) && Raylib.IsSoundPlaying(sound);

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    private Sound soundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        // 16-bit mono PCM; the wave's memory is copied by Raylib when the sound is made.
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }
}
