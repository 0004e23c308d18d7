namespace Korvo.Engine.Audio;

/// <summary>Short interface sounds made from sine partials and noise, so none has to be recorded or shipped.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A soft, dry tap: a short noise burst through a low-pass with a fast decay.</summary>
    public static AudioClip Click(string name = "click")
    {
        var samples = new float[(int)(SampleRate * 0.045f)];
        var random = new Random(7);
        float low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            low += 0.35f * ((float)(random.NextDouble() * 2 - 1) - low);
            var body = MathF.Sin(2 * MathF.PI * 1400f * t) * 0.35f;
            samples[i] = (low * 0.9f + body) * MathF.Exp(-t * 120f) * 0.7f;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Notes in sequence (frequencies in Hz), each a bell-like tone of the given length.</summary>
    public static AudioClip Chime(string name, float[] notes, float noteSeconds, float decay = 9f)
    {
        var noteSamples = (int)(SampleRate * noteSeconds);
        var tail = (int)(SampleRate * noteSeconds * 2.5f);
        var samples = new float[noteSamples * (notes.Length - 1) + tail];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * noteSamples;
            for (var i = 0; start + i < samples.Length && i < tail; i++)
            {
                var t = (float)i / SampleRate;
                var attack = MathF.Min(1f, t / 0.004f);
                var tone = MathF.Sin(2 * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(2 * MathF.PI * notes[n] * 2.01f * t);
                samples[start + i] += tone * attack * MathF.Exp(-t * decay) * 0.32f;
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A ringing bell: inharmonic partials with a long decay, repeated.</summary>
    public static AudioClip Bell(string name = "bell", int strikes = 3, float interval = 0.6f)
    {
        var samples = new float[(int)(SampleRate * (interval * strikes + 1.2f))];
        // Every strike rings the same: one strike's sound, made once, is added at each start.
        var strike = BellStrike(samples.Length);
        for (var s = 0; s < strikes; s++)
        {
            var start = (int)(s * interval * SampleRate);
            for (var i = 0; start + i < samples.Length; i++) samples[start + i] += strike[i];
        }
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// One strike of the bell: 0.6 × the sum over the partials of level · sin(2π · 880 Hz · partial · t) · e^(−t · (3 + 2.5 p)).
    /// Each partial is a decaying phasor turned by one step per sample (in double precision, so that it stays
    /// within a millionth of the formula over the whole sound), which costs a few multiplications a sample
    /// where the formula costs a sine and an exponential per partial.
    /// </summary>
    public static float[] BellStrike(int length)
    {
        ReadOnlySpan<double> partials = [1.0, 2.76, 5.4, 8.93];
        ReadOnlySpan<double> levels = [0.5, 0.25, 0.12, 0.06];
        Span<double> stepRe = stackalloc double[4], stepIm = stackalloc double[4], gain = stackalloc double[4];
        for (var p = 0; p < 4; p++)
        {
            var omega = 2.0 * Math.PI * 880.0 * partials[p] / SampleRate;
            var decay = Math.Exp(-(3.0 + p * 2.5) / SampleRate);
            stepRe[p] = decay * Math.Cos(omega);
            stepIm[p] = decay * Math.Sin(omega);
            gain[p] = levels[p] * 0.6;
        }
        // The four phasors in locals, so that one pass writes each sample once.
        double r0 = 1, i0 = 0, r1 = 1, i1 = 0, r2 = 1, i2 = 0, r3 = 1, i3 = 0;
        double a0 = stepRe[0], b0 = stepIm[0], a1 = stepRe[1], b1 = stepIm[1], a2 = stepRe[2], b2 = stepIm[2], a3 = stepRe[3], b3 = stepIm[3];
        double g0 = gain[0], g1 = gain[1], g2 = gain[2], g3 = gain[3];
        var strike = new float[length];
        for (var i = 0; i < strike.Length; i++)
        {
            strike[i] = (float)(g0 * i0 + g1 * i1 + g2 * i2 + g3 * i3);
            var t = r0 * a0 - i0 * b0; i0 = r0 * b0 + i0 * a0; r0 = t;
            t = r1 * a1 - i1 * b1; i1 = r1 * b1 + i1 * a1; r1 = t;
            t = r2 * a2 - i2 * b2; i2 = r2 * b2 + i2 * a2; r2 = t;
            t = r3 * a3 - i3 * b3; i3 = r3 * b3 + i3 * a3; r3 = t;
        }
        return strike;
    }
}
