namespace Slashline.Engine.PostProcessing;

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
