/*
 * Plays constant clips through a scene and a mixer, and checks the 16-bit samples that come out.
 * Frames steps the scene, then mixes the same stretch of time and appends it to output, so an
 * index in output is a time since the test began: frame n, counted from 0, starts at n * PerFrame.
 * Sounding finds where the sound begins and ends in it.
 */
namespace Slashline.Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    private const float Dt = 0.02f;
    /// <summary>
    /// 44100 samples per second * 0.02 s. It must change together with Dt or the mixer's rate.
    /// </summary>
    private const int PerFrame = 882;
    private readonly Scene scene = new("mixer");
    private readonly AudioMixer mixer = new(44100);
    private readonly List<short> output = new();
    public void Dispose() => scene.Dispose();

    private AudioSource Source(AudioClip clip)
    {
        var o = new SceneObject("speaker");
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        scene.Place(o);
        return s;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Frame(Dt);
            output.AddRange(mixer.Mix(scene.FindSystem<AudioSystem>(), Dt).ToArray());
        }
    }

    /// <summary>Output samples from the first to the last that is not silent.</summary>
    private (int first, int last) Sounding()
    {
        // Both are -1 when the whole output is silent.
        int first = output.FindIndex(s => s != 0), last = output.FindLastIndex(s => s != 0);
        return (first, last);
    }

    [Theory]
    // a constant clip of 0.1 s at 22.05 kHz, played from the third frame at this pitch and volume
    [InlineData(1f, 1f, 4410)]
    [InlineData(2f, 1f, 2205)]
    [InlineData(1f, 0.25f, 4410)]
    public void A_voice_sounds_from_the_frame_it_started_for_its_length_over_the_pitch_at_its_volume(float pitch, float volume, int samples)
    {
        // 2205 samples at 22050 Hz last 0.1 s, which is 4410 samples at the mixer's 44100; pitch 2
        // halves that to 2205.
        var s = Source(AudioClip.FromSamples("dc", Enumerable.Repeat(0.5f, 2205).ToArray(), 22050));
        s.Pitch = pitch;
        s.Volume = volume;
        Frames(2);
        s.Play();
        Frames(20);

        var (first, last) = Sounding();
        Assert.Equal(22 * PerFrame, output.Count);
        Assert.Equal(2 * PerFrame, first);
        // The last sample fades toward the clip's end (it is interpolated against silence).
        Assert.InRange(last - first + 1, samples - 1, samples + 1);
        // Read in the middle, away from the fading end. At volume 0.25 this is 0.5 * 0.25 * 32767,
        // rounded to 4096.
        Assert.Equal((short)MathF.Round(0.5f * volume * short.MaxValue), output[first + samples / 2]);
    }

    [Fact]
    public void Sources_that_sum_past_full_scale_are_held_under_it_by_the_limiter_and_a_silenced_mix_keeps_time()
    {
        var loud = AudioClip.FromSamples("loud", Enumerable.Repeat(0.8f, 44100).ToArray());
        Source(loud).Play();
        Source(loud).Play();
        Frames(5);
        // Two voices of 0.8 sum to 1.6 throughout, so each of the 4410 samples mixed so far needed
        // limiting. Peak, checked below, reports the sum before the limiter.
        Assert.Equal(5 * PerFrame, mixer.LimitedSamples);
        short ceiling = (short)MathF.Round(AudioMixer.Ceiling * short.MaxValue);
        Assert.Equal(ceiling, output[^1]);
        Assert.All(output, s => Assert.InRange(s, (short)-ceiling, ceiling));
        Assert.InRange(mixer.Peak, 1.59f, 1.61f);

        // Silenced for 0.4 s: the voices go on in time and end where they would have.
        mixer.Audible = false;
        Frames(20);
        // The first silenced block is left out of the check; the 19 after it must be exactly zero.
        Assert.All(output[^(19 * PerFrame)..], s => Assert.Equal(0, s));
        mixer.Audible = true;
        Frames(30);
        // The clip is 50 frames long and 55 have been mixed, 20 of them silenced. Had the voices
        // paused while silenced, they would still sound at the end. The small range allows for the
        // fading last sample.
        Assert.InRange(Sounding().last, 50 * PerFrame - 3, 50 * PerFrame - 1);
    }

    [Fact]
    public void A_voice_stopped_before_its_end_is_cut_in_the_next_block()
    {
        var s = Source(AudioClip.FromSamples("long", Enumerable.Repeat(0.5f, 44100).ToArray()));
        s.Play();
        Frames(5);
        s.Stop();
        Frames(5);

        // Stopped after five blocks, the voice sounds to the last sample of the fifth and not at
        // all in the sixth.
        Assert.Equal(5 * PerFrame - 1, Sounding().last);
    }
}
