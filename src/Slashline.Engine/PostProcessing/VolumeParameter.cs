using Slashline.Engine.Core;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// One setting of a settings block: a value with an override switch. Only overriding parameters of
/// enabled blocks take part in the effective settings; every other parameter leaves the default.
/// </summary>
public abstract class VolumeParameter
{
    private static long made;

    /// <summary>Creation order, which within one block is declaration order.</summary>
    internal readonly long Sequence = Interlocked.Increment(ref made);

    /// <summary>Whether this value replaces the default in the effective settings.</summary>
    public bool OverrideState { get; set; }

    /// <summary>Copies the value (not the override switch) of a parameter of the same type.</summary>
    public abstract void SetValue(VolumeParameter other);

    /// <summary>Sets this value to a blend from <paramref name="from"/> to <paramref name="to"/> at <paramref name="t"/> (0..1).</summary>
    public abstract void Blend(VolumeParameter from, VolumeParameter to, float t);

    /// <summary>The value, boxed, for tools and messages.</summary>
    public abstract object? BoxedValue { get; }
}

/// <summary>A typed setting. Values that cannot be blended (bools, ints) switch at the halfway point of a blend.</summary>
public class VolumeParameter<T> : VolumeParameter
{
    protected T value;

    public VolumeParameter(T value = default!, bool overrideState = false)
    {
        this.value = value;
        OverrideState = overrideState;
    }

    public virtual T Value
    {
        get => value;
        set => this.value = value;
    }

    /// <summary>Sets the value and switches the override on.</summary>
    public void Override(T v)
    {
        OverrideState = true;
        Value = v;
    }

    public override object? BoxedValue => value;

    public override void SetValue(VolumeParameter other) => Value = ((VolumeParameter<T>)other).value;

    public override void Blend(VolumeParameter from, VolumeParameter to, float t) =>
        Interpolate(((VolumeParameter<T>)from).value, ((VolumeParameter<T>)to).value, t);

    /// <summary>Sets this value between two values; the default switches at one half.</summary>
    public virtual void Interpolate(T from, T to, float t) => Value = t >= 0.5f ? to : from;

    public static implicit operator T(VolumeParameter<T> p) => p.Value;

    public override string ToString() => $"{value} ({(OverrideState ? "overriding" : "default")})";
}

/// <summary>A float setting, blended linearly.</summary>
public class FloatParameter(float value = 0f, bool overrideState = false) : VolumeParameter<float>(value, overrideState)
{
    public override void Interpolate(float from, float to, float t) => Value = from + (to - from) * t;
}

/// <summary>A float setting held between <see cref="Min"/> and <see cref="Max"/> (the settings editor's range).</summary>
public class ClampedFloatParameter : FloatParameter
{
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false) : base(0f, overrideState)
    {
        if (min > max) throw new ArgumentException($"min {min} is above max {max}");
        Min = min;
        Max = max;
        Value = value;
    }

    public float Min { get; }
    public float Max { get; }

    public override float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, Min, Max);
    }
}

/// <summary>A float setting that never goes below <see cref="Min"/>.</summary>
public class MinFloatParameter : FloatParameter
{
    public MinFloatParameter(float value, float min, bool overrideState = false) : base(0f, overrideState)
    {
        Min = min;
        Value = value;
    }

    public float Min { get; }

    public override float Value
    {
        get => value;
        set => this.value = MathF.Max(value, Min);
    }
}

public class IntParameter(int value = 0, bool overrideState = false) : VolumeParameter<int>(value, overrideState);

public class BoolParameter(bool value = false, bool overrideState = false) : VolumeParameter<bool>(value, overrideState);

/// <summary>A colour setting, blended per channel.</summary>
public class ColorParameter(Color value, bool overrideState = false) : VolumeParameter<Color>(value, overrideState)
{
    public override void Interpolate(Color from, Color to, float t) => Value = Color.Lerp(from, to, t);
}
