namespace Slashline.Engine.Core;

/// <summary>A run-time field that designers never set; the settings file may not name it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute;
