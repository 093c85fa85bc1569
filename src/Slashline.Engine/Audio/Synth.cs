using Slashline.Engine.Core;
namespace Slashline.Engine.Audio;

/// <summary>
/// Sound synthesis for clips made in code: oscillators with frequency sweeps, noise, envelopes,
/// filters and mixing, all on plain sample arrays. Each call returns a new array (or works in place
/// where it says so); chain them and finish with <see cref="AudioClip.FromSamples"/>. Noise takes an
/// explicit seed so that a clip is the same in every run.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The number of samples in <paramref name="seconds"/>.</summary>
    public static int SampleCount(float seconds, int sampleRate = DefaultSampleRate) =>
        Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>A tone of one frequency.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate, int seed = 1) =>
        Sweep(wave, frequency, frequency, seconds, amplitude, sampleRate, seed);

    /// <summary>A tone whose frequency glides exponentially from <paramref name="startFrequency"/> to <paramref name="endFrequency"/>.</summary>
    public static float[] Sweep(Waveform wave, float startFrequency, float endFrequency, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        if (startFrequency < 0 || endFrequency < 0) throw new ArgumentOutOfRangeException(nameof(startFrequency), "frequencies are 0 or more");
        int n = SampleCount(seconds, sampleRate);
        var s = new float[n];
        if (wave == Waveform.Noise)
        {
            var rng = new RandomGenerator(seed);
            for (int i = 0; i < n; i++) s[i] = (rng.Value * 2f - 1f) * amplitude;
            return s;
        }
        double phase = 0;
        float f0 = MathF.Max(startFrequency, 1e-3f), f1 = MathF.Max(endFrequency, 1e-3f);
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            double f = f0 * Math.Pow(f1 / f0, t);
            s[i] = Oscillator(wave, (float)phase) * amplitude;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>White noise.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, int seed = 1, int sampleRate = DefaultSampleRate) =>
        Sweep(Waveform.Noise, 0, 0, seconds, amplitude, sampleRate, seed);

    /// <summary>One cycle of a wave at <paramref name="phase"/> (0..1).</summary>
    public static float Oscillator(Waveform wave, float phase)
    {
        phase -= MathF.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin(phase * MathF.Tau),
            Waveform.Square => phase < 0.5f ? 1f : -1f,
            Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
            Waveform.Saw => 2f * phase - 1f,
            _ => 0f,
        };
    }

    /// <summary>
    /// Shapes the samples in place with an attack-decay-sustain-release envelope: up to 1 over
    /// <paramref name="attack"/>, down to <paramref name="sustain"/> over <paramref name="decay"/>,
    /// held, and down to 0 over the last <paramref name="release"/> seconds. Returns the same array.
    /// </summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int sampleRate = DefaultSampleRate)
    {
        int n = samples.Length;
        int a = SampleCount(attack, sampleRate), d = SampleCount(decay, sampleRate), r = SampleCount(release, sampleRate);
        int releaseStart = Math.Max(0, n - r);
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = i / (float)a;
            else if (i < a + d) g = 1f + (sustain - 1f) * ((i - a) / (float)d);
            else g = sustain;
            if (i >= releaseStart && r > 0)
            {
                // Release from wherever the envelope is at its start.
                float k = 1f - (i - releaseStart) / (float)r;
                g *= k;
            }
            samples[i] *= g;
        }
        return samples;
    }

    /// <summary>Shapes the samples in place with an exponential decay to 1/1000 over <paramref name="seconds"/>, after a short click-free attack.</summary>
    public static float[] Decay(float[] samples, float seconds, float attack = 0.002f, int sampleRate = DefaultSampleRate)
    {
        float k = MathF.Log(1000f) / MathF.Max(seconds * sampleRate, 1f);
        int a = SampleCount(attack, sampleRate);
        for (int i = 0; i < samples.Length; i++)
        {
            float g = MathF.Exp(-k * i);
            if (i < a) g *= i / (float)a;
            samples[i] *= g;
        }
        return samples;
    }

    /// <summary>A one-pole low-pass filter in place (cut-off in Hz): takes the hiss off noise, softens squares.</summary>
    public static float[] LowPass(float[] samples, float cutoff, int sampleRate = DefaultSampleRate)
    {
        float dt = 1f / sampleRate, rc = 1f / (MathF.Tau * MathF.Max(cutoff, 1f));
        float alpha = dt / (rc + dt), y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>A one-pole high-pass filter in place (cut-off in Hz).</summary>
    public static float[] HighPass(float[] samples, float cutoff, int sampleRate = DefaultSampleRate)
    {
        float dt = 1f / sampleRate, rc = 1f / (MathF.Tau * MathF.Max(cutoff, 1f));
        float alpha = rc / (rc + dt), prevX = 0f, y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            y = alpha * (y + x - prevX);
            prevX = x;
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>Multiplies every sample in place by <paramref name="gain"/>.</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Scales the samples in place so that the loudest reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max > 0f ? Gain(samples, peak / max) : samples;
    }

    /// <summary>The sum of several signals (as long as the longest).</summary>
    public static float[] Mix(params float[][] signals)
    {
        int n = 0;
        foreach (var s in signals) n = Math.Max(n, s.Length);
        var m = new float[n];
        foreach (var s in signals)
            for (int i = 0; i < s.Length; i++) m[i] += s[i];
        return m;
    }

    /// <summary>Adds <paramref name="signal"/> into <paramref name="into"/> from <paramref name="atSeconds"/> on (cut at its end). Returns <paramref name="into"/>.</summary>
    public static float[] MixInto(float[] into, float[] signal, float atSeconds, float gain = 1f, int sampleRate = DefaultSampleRate)
    {
        int start = SampleCount(atSeconds, sampleRate);
        for (int i = 0; i < signal.Length && start + i < into.Length; i++)
            if (start + i >= 0) into[start + i] += signal[i] * gain;
        return into;
    }

    /// <summary>The signals one after the other.</summary>
    public static float[] Concat(params float[][] signals)
    {
        int n = 0;
        foreach (var s in signals) n += s.Length;
        var c = new float[n];
        int k = 0;
        foreach (var s in signals) { s.CopyTo(c, k); k += s.Length; }
        return c;
    }

    /// <summary>Makes a signal loop without a click: the last <paramref name="seconds"/> are cross-faded into the start, and the result is that much shorter.</summary>
    public static float[] LoopCrossfade(float[] samples, float seconds, int sampleRate = DefaultSampleRate)
    {
        int f = Math.Min(SampleCount(seconds, sampleRate), samples.Length / 2);
        if (f == 0) return (float[])samples.Clone();
        var o = new float[samples.Length - f];
        Array.Copy(samples, o, o.Length);
        for (int i = 0; i < f; i++)
        {
            float t = i / (float)f;
            o[i] = samples[i] * t + samples[o.Length + i] * (1f - t);
        }
        return o;
    }
}
