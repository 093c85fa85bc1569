namespace Slashline.Game.Content;

/// <summary>
/// The game's sound effects, synthesised: mono samples in [-1, 1] at <see cref="SampleRate"/>. The
/// noise is a fixed-seed generator of its own so that every run makes the same sounds.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>A crisp impact: a thump under a short burst of bright noise.</summary>
    public static float[] Hit() => Render(0.35f, (t, n) =>
        0.6f * Sine(t, 140f - 220f * t) * Env(t, 0.002f, 0.18f)
        + 0.38f * n.HighPass(n.Next()) * Env(t, 0.001f, 0.06f));

    /// <summary>Glass breaking: noise with ringing high partials that fade at different rates.</summary>
    public static float[] Shatter() => Render(0.6f, (t, n) =>
        0.3f * n.HighPass(n.Next()) * Env(t, 0.001f, 0.12f)
        + 0.15f * Sine(t, 2630f) * Env(t, 0.001f, 0.25f)
        + 0.12f * Sine(t, 3910f) * Env(t, 0.001f, 0.17f)
        + 0.1f * Sine(t, 5170f) * Env(t, 0.002f, 0.1f)
        + 0.4f * Sine(t, 110f) * Env(t, 0.001f, 0.08f));

    /// <summary>A die knocked apart: two woody knocks.</summary>
    public static float[] Knock() => Render(0.4f, (t, n) =>
        0.6f * Sine(t, 420f) * Env(t, 0.001f, 0.05f)
        + (t > 0.08f ? 0.4f * Sine(t - 0.08f, 510f) * Env(t - 0.08f, 0.001f, 0.04f) : 0f)
        + 0.25f * n.LowPass(n.Next()) * Env(t, 0.001f, 0.09f));

    /// <summary>A drone shot down: a falling electric whine with crackle.</summary>
    public static float[] Crash() => Render(0.7f, (t, n) =>
        0.35f * Saw(t, 900f * MathF.Exp(-3.5f * t)) * Env(t, 0.005f, 0.35f)
        + 0.3f * n.HighPass(n.Next()) * (n.Next() > 0.6f ? 1f : 0.2f) * Env(t, 0.001f, 0.25f)
        + 0.4f * Sine(t, 80f) * Env(t, 0.002f, 0.15f));

    /// <summary>A beam sent back: a bright rising zap.</summary>
    public static float[] Zap() => Render(0.4f, (t, n) =>
        0.4f * Square(t, 300f + 2400f * t) * Env(t, 0.002f, 0.18f)
        + 0.3f * Sine(t, 1200f + 3000f * t) * Env(t, 0.001f, 0.12f));

    /// <summary>A bomb: a deep boom with a rumbling tail.</summary>
    public static float[] Boom() => Render(1.2f, (t, n) =>
        0.6f * Sine(t, 60f * MathF.Exp(-1.8f * t) + 30f) * Env(t, 0.003f, 0.45f)
        + 0.4f * n.LowPass(n.Next()) * Env(t, 0.002f, 0.6f)
        + 0.17f * n.HighPass(n.Next()) * Env(t, 0.001f, 0.05f));

    /// <summary>A combo step: three quick rising notes (the game plays it higher at each step).</summary>
    public static float[] Step() => Arpeggio([784f, 988f, 1175f], 0.055f, 0.45f);

    /// <summary>The clear screen's jingle: a bright major arpeggio.</summary>
    public static float[] Clear() => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, 0.9f);

    /// <summary>The master badge's jingle: a longer arpeggio that ends on a sparkling chord.</summary>
    public static float[] Master() => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f, 1568f, 2093f], 0.085f, 1.6f);

    /// <summary>
    /// A miss: a short, muffled falling blip. Soft and low so that misses in a row stay a murmur
    /// under the hits rather than a nag.
    /// </summary>
    public static float[] Miss() => Render(0.22f, (t, n) =>
        0.34f * Sine(t, 330f - 420f * t) * Env(t, 0.006f, 0.06f)
        + 0.12f * Sine(t, 165f - 200f * t) * Env(t, 0.004f, 0.09f)
        + 0.05f * n.LowPass(n.Next()) * Env(t, 0.002f, 0.04f));

    /// <summary>A lost level: three falling minor notes and a low held tone under them.</summary>
    public static float[] Lost() => Render(1.3f, (t, n) =>
    {
        float[] notes = [392f, 311.13f, 233.08f];
        float s = 0.26f * (Sine(t, 116.54f) + 0.3f * Sine(t, 233.08f)) * Env(t - 0.36f, 0.05f, 0.45f);
        for (int i = 0; i < notes.Length; i++)
        {
            float lt = t - i * 0.16f;
            if (lt < 0f) break;
            float decay = i == notes.Length - 1 ? 0.42f : 0.14f;
            s += 0.32f * (Sine(lt, notes[i]) + 0.25f * Sine(lt, notes[i] * 2f) + 0.12f * Saw(lt, notes[i])) * Env(lt, 0.008f, decay);
        }
        return s;
    });

    private static float[] Arpeggio(float[] notes, float step, float length) => Render(length, (t, n) =>
    {
        float s = 0f;
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * step;
            if (t < start) break;
            float lt = t - start;
            float decay = i == notes.Length - 1 ? 0.6f : 0.25f;
            s += 0.22f * (Sine(lt, notes[i]) + 0.35f * Sine(lt, notes[i] * 2f) + 0.1f * Square(lt, notes[i])) * Env(lt, 0.004f, decay);
        }
        return s;
    });

    // ---- building blocks ----

    private static float[] Render(float seconds, Func<float, Noise, float> f)
    {
        var n = new Noise();
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float fade = MathF.Min(1f, (s.Length - i) / (SampleRate * 0.01f));
            s[i] = Math.Clamp(f(t, n) * fade, -1f, 1f);
        }
        return s;
    }

    private static float Sine(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    private static float Square(float t, float hz) => MathF.Sin(MathF.Tau * hz * t) >= 0f ? 0.6f : -0.6f;
    private static float Saw(float t, float hz) { float x = t * hz; return 2f * (x - MathF.Floor(x)) - 1f; }

    /// <summary>An attack-then-exponential-decay envelope.</summary>
    private static float Env(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private sealed class Noise
    {
        private uint state = 0x12345678u;
        private float low, lastIn, high;

        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }

        public float LowPass(float x) => low += (x - low) * 0.08f;

        public float HighPass(float x)
        {
            high = 0.85f * (high + x - lastIn);
            lastIn = x;
            return high;
        }
    }
}
