/*
 * Checks generated sound by measurable traits of its sample arrays: pitch by counting zero
 * crossings, loudness by sample values and length by sample count. Synth's methods take and return
 * plain float arrays, so the tests chain them, passing the same sample rate to each step.
 */
namespace Slashline.Engine.Tests.Audio;

public class SynthTests
{
    private static int RisingZeroCrossings(float[] s)
    {
        int n = 0;
        // A step from below zero to zero or above comes once per period in these waves. The first
        // sample has none before it, so a tone starting at zero counts one fewer.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_frequency_and_stays_within_its_amplitude(Waveform wave)
    {
        var s = Synth.Tone(wave, 440f, 1f, 0.5f, 44100);
        Assert.Equal(44100, s.Length);
        Assert.InRange(RisingZeroCrossings(s), 438, 441);
        Assert.All(s, x => Assert.InRange(x, -0.5f, 0.5f));
    }

    [Fact]
    public void A_sweep_rises_and_noise_repeats_for_a_seed()
    {
        var sweep = Synth.Sweep(Waveform.Sine, 100f, 1000f, 1f, 1f, 8000);
        // If the pitch rises evenly, the halves average 325 and 775 Hz, or about 162 and 387
        // crossings in half a second each.
        int firstHalf = RisingZeroCrossings(sweep[..4000]), secondHalf = RisingZeroCrossings(sweep[4000..]);
        Assert.True(secondHalf > 2 * firstHalf, $"{firstHalf} then {secondHalf}");
        Assert.Equal(Synth.Noise(0.1f, seed: 7), Synth.Noise(0.1f, seed: 7));
        Assert.NotEqual(Synth.Noise(0.1f, seed: 7), Synth.Noise(0.1f, seed: 8));
    }

    [Fact]
    public void Envelopes_start_and_end_silent_and_hold_the_sustain_level()
    {
        // A square wave of amplitude 1 has magnitude 1 throughout, so the absolute value of a
        // sample is the envelope itself. Sample 500 lies in the sustain part, after 0.2 s of
        // attack and decay and before the last 0.2 s.
        var s = Synth.Envelope(Synth.Tone(Waveform.Square, 100f, 1f, 1f, 1000), 0.1f, 0.1f, 0.5f, 0.2f, 1000);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0.5f, MathF.Abs(s[500]), 4);
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
        var d = Synth.Decay(Synth.Tone(Waveform.Square, 100f, 1f, 1f, 1000), 1f, 0f, 1000);
        Assert.InRange(MathF.Abs(d[^1]), 0f, 0.0012f);
    }

    [Fact]
    public void Mixing_lengthens_to_the_longest_and_a_clip_knows_its_length()
    {
        var m = Synth.Mix(new float[] { 1, 1 }, new float[] { 0.5f, 0.5f, 0.5f });
        // Samples are added, a shorter input counts as silence past its end, and the sum is not
        // clipped at 1.
        Assert.Equal(new[] { 1.5f, 1.5f, 0.5f }, m);
        var c = AudioClip.FromSamples("c", new float[22050], 44100);
        Assert.Equal(0.5f, c.Length);
        // A sample that is not a number is refused when the clip is made, as is a rate of zero.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("bad", [0f, float.NaN]));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("bad", [0f], 0));
    }

    [Fact]
    public void A_loop_cross_fade_joins_the_end_to_the_start()
    {
        var s = Synth.Tone(Waveform.Saw, 3f, 1f, 1f, 300);
        var loop = Synth.LoopCrossfade(s, 0.1f, 300);
        // 0.1 s at 300 Hz is 30 samples, which are taken off the end and blended into the start:
        // 300 - 30.
        Assert.Equal(270, loop.Length);
        // The last sample leads into the first as the original continued past the cut.
        Assert.Equal(s[269], loop[269]);
        Assert.Equal(s[270], loop[0], 4);
    }
}
