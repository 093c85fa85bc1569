namespace Kestrivane;

/// <summary>
/// The blade's sounds, synthesised: a loopable hum, a swing whoosh, the ignition/retract sound and
/// the crackling clash of a contact. Mono samples at <see cref="SampleRate"/>, made once per clip kind.
/// </summary>
public static class BladeSounds
{
    public const int SampleRate = 22050;

    private static float[]? hum, swing, showHide, clash;

    /// <summary>One second of hum; every partial has a whole number of cycles, so it loops without a click.</summary>
    public static float[] Hum() => hum ??= MakeHum();

    public static float[] Swing() => swing ??= MakeSwing();

    public static float[] ShowHide() => showHide ??= MakeShowHide();

    public static float[] Clash() => clash ??= MakeClash();

    private static float[] MakeHum()
    {
        var s = new float[SampleRate];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            // A buzzy fundamental with a slow beat between two close partials.
            double v = Saw(t * 90) * 0.35 + Math.Sin(2 * Math.PI * 91 * t) * 0.25 + Math.Sin(2 * Math.PI * 180 * t) * 0.12
                + Math.Sin(2 * Math.PI * 270 * t) * 0.05;
            double wobble = 0.85 + 0.15 * Math.Sin(2 * Math.PI * 3 * t);
            s[i] = (float)(v * wobble * 0.45);
        }
        return s;
    }

    private static float[] MakeSwing()
    {
        int n = (int)(SampleRate * 0.42);
        var s = new float[n];
        var rng = new RandomGenerator(11);
        double phase = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            double k = i / (double)n;
            // The hum swept up and back down, as a blade passing close by.
            double f = 95 + 130 * Math.Sin(Math.PI * k);
            phase += f / SampleRate;
            double env = Math.Sin(Math.PI * Math.Min(1, k * 1.3)) * (1 - k * 0.3);
            double noise = rng.Range(-1f, 1f);
            lp += (noise - lp) * (0.05 + 0.25 * Math.Sin(Math.PI * k));
            double v = (Saw(phase) * 0.45 + Math.Sin(2 * Math.PI * phase * 2) * 0.2) + lp * 0.9;
            s[i] = (float)(v * env * 0.7);
        }
        return s;
    }

    private static float[] MakeShowHide()
    {
        int n = (int)(SampleRate * 0.55);
        var s = new float[n];
        var rng = new RandomGenerator(23);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double k = i / (double)n;
            double f = 40 + 120 * Math.Pow(k, 0.5);
            phase += f / SampleRate;
            double env = Math.Min(1, k * 12) * Math.Pow(1 - k, 1.4);
            double crackle = rng.Value < 0.02 * (1 - k) ? rng.Range(-1f, 1f) : 0;
            double v = Saw(phase) * 0.5 + Math.Sin(2 * Math.PI * phase * 3) * 0.15 + crackle * 0.8;
            s[i] = (float)(v * env * 0.8);
        }
        return s;
    }

    private static float[] MakeClash()
    {
        int n = (int)(SampleRate * 0.38);
        var s = new float[n];
        var rng = new RandomGenerator(37);
        double hp = 0, last = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double noise = rng.Range(-1f, 1f);
            // A high-passed noise burst with sparse sparks, over two metallic partials and a low thump.
            hp = 0.7 * (hp + noise - last);
            last = noise;
            double spark = rng.Value < 0.04 ? rng.Range(-1f, 1f) : 0;
            double metal = Math.Sin(2 * Math.PI * 2150 * t) * 0.25 + Math.Sin(2 * Math.PI * 3320 * t) * 0.15;
            double thump = Math.Sin(2 * Math.PI * 70 * t) * Math.Exp(-t * 25) * 0.6;
            double v = (hp * 0.6 + spark) * Math.Exp(-t * 14) + metal * Math.Exp(-t * 9) + thump;
            s[i] = (float)Math.Clamp(v * 0.65, -1, 1);
        }
        return s;
    }

    private static double Saw(double cycles) => 2 * (cycles - Math.Floor(cycles + 0.5));
}
