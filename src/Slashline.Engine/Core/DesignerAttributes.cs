using System.Runtime.CompilerServices;

namespace Slashline.Engine.Core;

// Attributes that describe designer values to the settings editor, the settings file loader and the
// ad host's customisation panel. They change nothing at run time.

/// <summary>A private field that designers set (shown in the settings editor and settable from the settings file).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerFieldAttribute : Attribute;

/// <summary>A run-time field that designers never set; the settings file may not name it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute;

/// <summary>A section title shown above this field in the settings editor.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SectionAttribute(string title) : Attribute
{
    public string Title { get; } = title;
}

/// <summary>The limits of a number field; the settings loader rejects values outside them.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LimitsAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}

/// <summary>The step of a number field in editors and the customisation panel.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StepAttribute(float step) : Attribute
{
    public float Step { get; } = step;
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>A text field edited in a box of several lines.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MultiLineAttribute(int minLines = 3, int maxLines = 3) : Attribute
{
    public int MinLines { get; } = minLines;
    public int MaxLines { get; } = maxLines;
}

/// <summary>A setting published to the ad host's customisation panel.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PanelSettingAttribute(string title, string section, int order, [CallerLineNumber] int line = 0) : Attribute
{
    public string Title { get; } = title;
    public string Section { get; } = section;
    public int Order { get; } = order;

    /// <summary>The source line of the declaration: the manifest lists a behaviour's settings in declaration order.</summary>
    public int Line { get; } = line;
}
