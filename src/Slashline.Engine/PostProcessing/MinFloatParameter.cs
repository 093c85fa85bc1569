namespace Slashline.Engine.PostProcessing;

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
