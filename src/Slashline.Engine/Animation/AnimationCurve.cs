namespace Slashline.Engine.Animation;

/// <summary>
/// A curve of designer keys. Between two keys it is the cubic Hermite segment through their values
/// with the left key's out-tangent and the right key's in-tangent; before the first key and after the
/// last it holds their values (evaluation is clamped to the keys). A curve without keys is 0.
/// Infinite tangents make a step: the segment keeps the left key's value until the right key.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Sort();
    }

    /// <summary>The keys in time order. Setting replaces them (they are sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = (Keyframe[])value.Clone();
            Sort();
        }
    }

    public int Length => keys.Length;
    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first and the last key (0 without keys).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Adds a key, keeping time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Length && keys[i].Time <= key.Time) i++;
        var n = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, n, 0, i);
        n[i] = key;
        Array.Copy(keys, i, n, i + 1, keys.Length - i);
        keys = n;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>, clamped to the first and last key.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float s = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, s, s), new Keyframe(t1, v1, s, s));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A curve that is <paramref name="value"/> everywhere between t0 and t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    private void Sort()
    {
        // Stable, so keys of equal time keep their order (a jump at that time).
        keys = keys.OrderBy(static k => k.Time).ToArray();
    }
}
