/*
 * Attaches a text to a field or property, readable through reflection.
 */
namespace Slashline.Engine.Core;

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
