namespace Slashline.Engine.Audio;

/// <summary>
/// A sound: mono PCM samples (−1 to 1) at a sample rate, made in code (see <see cref="Synth"/>).
/// An asset: clips are shared, never copied with the objects that play them. The samples are held,
/// not copied; call <see cref="MarkModified"/> after changing them in place.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>Mono samples, −1 to 1.</summary>
    public float[] Samples { get; }

    public int SampleCount => Samples.Length;

    /// <summary>The length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Bumped by <see cref="MarkModified"/>, for backends that cache uploaded sounds.</summary>
    public int Version { get; private set; }

    /// <summary>A clip of the given samples (held, not copied). Samples outside −1..1 are clipped when played.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = Synth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sample rate is above 0");
        foreach (var s in samples)
            if (!float.IsFinite(s)) throw new ArgumentException($"clip '{name}' has a sample that is not a finite number");
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A clip of silence.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = Synth.DefaultSampleRate) =>
        FromSamples(name, new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))], sampleRate);

    /// <summary>The samples changed in place.</summary>
    public void MarkModified() => Version++;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s at {SampleRate} Hz)";
}
