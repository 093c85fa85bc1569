namespace Slashline.Engine.Core;

/// <summary>A private field that designers set (shown in the settings editor and settable from the settings file).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerFieldAttribute : Attribute;
