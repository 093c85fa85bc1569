using System.Runtime.CompilerServices;

namespace Slashline.Engine.Core;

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
