namespace Slashline.Engine.Core;

/// <summary>The limits of a number field; the settings loader rejects values outside them.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LimitsAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}
