namespace Slashline.Engine.Core;

/// <summary>A text field edited in a box of several lines.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MultiLineAttribute(int minLines = 3, int maxLines = 3) : Attribute
{
    public int MinLines { get; } = minLines;
    public int MaxLines { get; } = maxLines;
}
