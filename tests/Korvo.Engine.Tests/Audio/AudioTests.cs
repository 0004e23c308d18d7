using Korvo.Engine.Audio;

namespace Korvo.Engine.Tests.Audio;

public sealed class AudioTests
{
    public static TheoryData<string, AudioClip, float, float> Clips => new()
    {
        { "click", SoundSynth.Click(), 0.02f, 0.1f },
        { "chime", SoundSynth.Chime("up", [660f, 990f], 0.08f), 0.2f, 0.5f },
        { "bell", SoundSynth.Bell(), 1.5f, 4f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Synthesised_sounds_are_audible_short_and_never_clip(string name, AudioClip clip, float minSeconds, float maxSeconds)
    {
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak is > 0.05f and <= 1f, $"{name} peaks at {peak}");
        // Every sound dies away instead of stopping on a click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{name} ends at {clip.Samples[^1]}");
    }

    [Fact]
    public void A_source_plays_through_the_engine_output_unless_muted_or_inactive()
    {
        var game = new Game();
        var output = (RecordingAudioOutput)game.Audio;
        var obj = game.CreateObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = SoundSynth.Click();
        source.Volume = 0.5f;

        source.Play();
        source.PlayOneShot(source.Clip, 4f);
        source.Mute = true;
        source.Play();
        source.Mute = false;
        obj.SetActive(false);
        source.Play();

        Assert.Equal([0.5f, 1f], output.Played.Select(p => p.Volume));
    }
}
