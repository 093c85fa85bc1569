namespace Slashline.Engine.PostProcessing;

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
