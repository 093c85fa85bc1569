using Slashline.Engine.Core;
namespace Slashline.Engine.Particles;

/// <summary>
/// A colour over time 0..1 from keys, blended linearly between them and held before the first and
/// after the last. Alpha is part of each key's colour.
/// </summary>
public sealed class Gradient
{
    private GradientKey[] keys;

    public Gradient(params GradientKey[] keys)
    {
        this.keys = Sorted(keys);
    }

    /// <summary>A gradient from one colour to another.</summary>
    public static Gradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    /// <summary>The keys in time order (a copy).</summary>
    public GradientKey[] Keys
    {
        get => (GradientKey[])keys.Clone();
        set => keys = Sorted(value);
    }

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].Time) return k[0].Color;
        if (t >= k[^1].Time) return k[^1].Color;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
    }

    private static GradientKey[] Sorted(GradientKey[]? keys)
    {
        var k = keys == null ? [] : (GradientKey[])keys.Clone();
        foreach (var key in k)
            if (!float.IsFinite(key.Time)) throw new ArgumentException("a gradient key's time must be a finite number");
        // A stable sort: keys at the same time keep their order, giving a hard edge.
        return [.. k.OrderBy(x => x.Time)];
    }
}
