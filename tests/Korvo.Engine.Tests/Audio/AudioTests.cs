/*
 * Tests the synthesised sounds and the component that plays them. The sound tests examine the
 * samples themselves for length, loudness and a quiet ending, and compare the bell with a formula
 * written out in double precision. The source tests play through a Game whose audio output records
 * what it is given, so they assert on the recorded clips and volumes.
 */
using Korvo.Engine.Audio;

namespace Korvo.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// The two numbers are the shortest and longest length allowed, in seconds.
    /// </summary>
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

    [Theory]
    [InlineData(3, 0.6f)]
    [InlineData(3, 0.45f)]
    [InlineData(1, 0.5f)]
    public void The_bell_is_its_formula_summed_over_its_strikes(int strikes, float interval)
    {
        var clip = SoundSynth.Bell("bell", strikes, interval);
        double[] partials = [1.0, 2.76, 5.4, 8.93];
        double[] levels = [0.5, 0.25, 0.12, 0.06];
        // Value of one strike, i samples after it began. The four partials are multiples of 880 Hz
        // and fade at rates of 3, 5.5, 8 and 10.5 per second, so higher ones die sooner. The
        // levels add up to 0.93, which the factor 0.6 limits to 0.558 for a single strike.
        double strike(int i)
        {
            var t = (double)i / SoundSynth.SampleRate;
            var v = 0.0;
            for (var p = 0; p < partials.Length; p++)
                v += levels[p] * Math.Sin(2 * Math.PI * 880.0 * partials[p] * t) * Math.Exp(-t * (3.0 + p * 2.5));
            return v * 0.6;
        }
        var worst = 0.0;
        // Every 7th sample and the last ones: where the strikes overlap, where one starts, and the tail.
        for (var i = 0; i < clip.Samples.Length; i += i < clip.Samples.Length - 50 ? 7 : 1)
        {
            var expected = 0.0;
            for (var s = 0; s < strikes; s++)
            {
                // The start is cut down to a whole sample and the strike is timed from there.
                // Being one sample off would shift the waves far beyond the 1e-5 allowed.
                var start = (int)(s * interval * SoundSynth.SampleRate);
                if (i >= start) expected += strike(i - start);
            }
            worst = Math.Max(worst, Math.Abs(Math.Clamp(expected, -1.0, 1.0) - clip.Samples[i]));
        }
        Assert.True(worst < 1e-5, $"the bell is {worst} off its formula");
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
        // The volume scale gives 0.5 × 4 = 2, which must reach the output as 1.
        source.PlayOneShot(source.Clip, 4f);
        source.Mute = true;
        source.Play();
        // Unmuting first leaves the inactive object as the only reason for the last Play to stay
        // silent.
        source.Mute = false;
        obj.SetActive(false);
        source.Play();

        Assert.Equal([0.5f, 1f], output.Played.Select(p => p.Volume));
    }

    [Fact]
    public void A_clip_made_on_first_use_is_made_once_when_first_played_and_a_clip_set_later_replaces_it()
    {
        var game = new Game();
        var output = (RecordingAudioOutput)game.Audio;
        var source = game.CreateObject("Speaker").AddComponent<AudioSource>();
        var made = 0;
        source.MakeClipOnFirstUse(() =>
        {
            made++;
            return SoundSynth.Click();
        });
        // Handing over the factory must not run it; the first Play does.
        Assert.Equal(0, made);

        source.Play();
        source.Play();
        Assert.Equal(1, made);
        Assert.Equal(["click"], output.Played.Select(p => p.Clip.Name).Distinct());
        Assert.Equal(2, output.Played.Count);

        var chime = SoundSynth.Chime("other", [440f], 0.05f);
        // This factory throws if it is run, so the Play below passes only if setting Clip
        // displaces it.
        source.MakeClipOnFirstUse(() => throw new InvalidOperationException("never asked for"));
        source.Clip = chime;
        source.Play();
        Assert.Equal("other", output.Played[^1].Clip.Name);
    }
}
