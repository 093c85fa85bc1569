namespace Slashline.Engine.Core;

/// <summary>The step of a number field in editors and the customisation panel.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StepAttribute(float step) : Attribute
{
    public float Step { get; } = step;
}
