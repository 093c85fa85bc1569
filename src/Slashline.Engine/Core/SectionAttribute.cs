namespace Slashline.Engine.Core;

/// <summary>A section title shown above this field in the settings editor.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SectionAttribute(string title) : Attribute
{
    public string Title { get; } = title;
}
