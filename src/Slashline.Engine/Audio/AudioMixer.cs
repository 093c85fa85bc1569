namespace Slashline.Engine.Audio;

/// <summary>
/// Mixes a scene's voices into one mono 16-bit stream on game time: each call renders the samples of
/// one frame's worth of seconds, so a headless run and a windowed one give the same sound for the same
/// frames. A voice starts in the block of the frame that started it and plays from its own playhead
/// (resampled from the clip's rate, at the source's pitch and volume) until the model drops it. The
/// same block goes to the speakers and to a file, so what is written is what is heard.
/// </summary>
public sealed class AudioMixer
{
    private sealed class Playhead
    {
        public AudioClip Clip = null!;
        public double Position, Step;
        public float Volume;
        public bool Loop;
        public int Seen;
    }

    /// <summary>The output rate: the rate the desktop audio stream is opened at.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Seconds over which muting or unmuting fades, so that it does not click.</summary>
    private const float GateFadeSeconds = 0.01f;

    private readonly Dictionary<long, Playhead> heads = new();
    private readonly Stack<Playhead> pool = new();
    private readonly List<long> gone = new();
    private float[] mix = new float[4096];
    private short[] pcm = new short[4096];
    private double time;
    private int stamp;
    private float gate = 1f;
    private bool audible = true;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sample rate is above 0");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>When false the output is silence (faded), while every voice keeps its place in time.</summary>
    public bool Audible
    {
        get => audible;
        set
        {
            audible = value;
            // Before the first sample there is nothing to fade from.
            if (SamplesMixed == 0) gate = value ? 1f : 0f;
        }
    }

    /// <summary>Samples produced so far.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>
    /// The master limiter's ceiling, 0.5 dB under full scale: no output sample reaches full scale,
    /// however many voices sum. A louder sample turns the gain down at once, and the gain comes back
    /// over <see cref="LimiterReleaseSeconds"/>.
    /// </summary>
    public const float Ceiling = 0.944f;

    /// <summary>The time constant over which the limiter's gain returns to 1.</summary>
    public const float LimiterReleaseSeconds = 0.05f;

    private float limiterGain = 1f;

    /// <summary>Samples the limiter turned down to stay under <see cref="Ceiling"/>.</summary>
    public long LimitedSamples { get; private set; }

    /// <summary>The loudest sample produced so far, 0 to 1 (before the limiter).</summary>
    public float Peak { get; private set; }

    /// <summary>
    /// Renders <paramref name="seconds"/> of game time of <paramref name="system"/>'s voices (none when
    /// null). The returned samples stay valid until the next call.
    /// </summary>
    public ReadOnlySpan<short> Mix(AudioSystem? system, double seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        time += seconds;
        long target = (long)Math.Round(time * SampleRate);
        int n = (int)Math.Max(0, target - SamplesMixed);
        if (mix.Length < n)
        {
            mix = new float[Math.Max(n, mix.Length * 2)];
            pcm = new short[mix.Length];
        }
        var block = mix.AsSpan(0, n);
        block.Clear();

        stamp++;
        if (system != null)
        {
            var voices = system.Voices;
            for (int i = 0; i < voices.Count; i++) Render(voices[i], block);
        }
        foreach (var (id, head) in heads)
            if (head.Seen != stamp) gone.Add(id);
        foreach (var id in gone)
        {
            var head = heads[id];
            // The model drops a clip in the frame it reaches its end: what is left of it sounds in this block.
            // A voice stopped early has more than a block left and is cut.
            if (!head.Loop && head.Clip.SampleCount - head.Position <= block.Length * head.Step)
                RenderHead(head, block, head.Volume, head.Volume);
            head.Clip = null!;
            pool.Push(head);
            heads.Remove(id);
        }
        gone.Clear();

        var output = pcm.AsSpan(0, n);
        float target01 = Audible ? 1f : 0f, fadeStep = 1f / (GateFadeSeconds * SampleRate);
        float release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            if (gate != target01) gate = gate < target01 ? MathF.Min(target01, gate + fadeStep) : MathF.Max(target01, gate - fadeStep);
            float s = block[i] * gate, a = MathF.Abs(s);
            if (a > Peak) Peak = a;
            limiterGain += (1f - limiterGain) * release;
            if (a * limiterGain > Ceiling)
            {
                LimitedSamples++;
                limiterGain = Ceiling / a;
            }
            output[i] = (short)MathF.Round(Math.Clamp(s * limiterGain, -Ceiling, Ceiling) * short.MaxValue);
        }
        SamplesMixed += n;
        return output;
    }

    /// <summary>Drops every playhead: the voices mixed so far are gone (their scene was replaced).</summary>
    public void ForgetVoices()
    {
        foreach (var head in heads.Values) pool.Push(head);
        heads.Clear();
    }

    private void Render(AudioVoice v, Span<float> block)
    {
        if (!heads.TryGetValue(v.Id, out var head))
        {
            head = pool.Count > 0 ? pool.Pop() : new Playhead();
            head.Position = 0;
            head.Volume = v.Volume;
            heads[v.Id] = head;
        }
        head.Seen = stamp;
        head.Clip = v.Clip;
        head.Loop = v.Loop;
        head.Step = (double)v.Pitch * v.Clip.SampleRate / SampleRate;
        float from = head.Volume;
        head.Volume = v.Volume;
        RenderHead(head, block, from, head.Volume);
    }

    private static void RenderHead(Playhead head, Span<float> block, float from, float to)
    {
        var samples = head.Clip.Samples;
        int length = samples.Length;
        double step = head.Step, pos = head.Position;
        bool loop = head.Loop;
        if (length == 0 || (from == 0f && to == 0f))
        {
            pos += block.Length * step;
            head.Position = loop && length > 0 ? pos % length : Math.Min(pos, length);
            return;
        }
        // The volume glides across the block, so a change between frames does not click.
        float volumeStep = block.Length > 0 ? (to - from) / block.Length : 0f;
        for (int i = 0; i < block.Length; i++, pos += step)
        {
            if (pos >= length)
            {
                if (!loop) { pos = length; break; }
                pos %= length;
            }
            int k = (int)pos;
            float frac = (float)(pos - k);
            float a = samples[k];
            float b = k + 1 < length ? samples[k + 1] : loop ? samples[0] : 0f;
            block[i] += (a + (b - a) * frac) * (from + volumeStep * i);
        }
        head.Position = pos;
    }
}
