using System.Reflection;

namespace Slashline.Game.Settings;

/// <summary>
/// The declaration of one settings field, read once from the field and its attributes: what it holds,
/// its limits (<see cref="LimitsAttribute"/>), its description (<see cref="TooltipAttribute"/>, else the
/// title it has in the ad host's panel, <see cref="PanelSettingAttribute"/>) and, for
/// a choice, its names. The loader validates against it and the JSON schema is written from it.
/// </summary>
public sealed class SettingField
{
    internal SettingField(FieldInfo field, SettingKind kind, int components, IReadOnlyList<string> choices, SettingRecord? element)
    {
        Field = field;
        Kind = kind;
        Components = components;
        Choices = choices;
        Element = element;
        var limits = field.GetCustomAttribute<LimitsAttribute>();
        if (limits != null)
        {
            HasLimits = true;
            Min = limits.Min;
            Max = limits.Max;
        }
        else if (kind == SettingKind.Colour)
        {
            HasLimits = true;
            Min = 0f;
            Max = 1f;
        }
        // The end card's settings carry the titles of the ad host's panel, which say what they are.
        Description = field.GetCustomAttribute<TooltipAttribute>()?.Text
            ?? (field.GetCustomAttribute<PanelSettingAttribute>() is { } panel ? $"{panel.Section}: {panel.Title}." : null);
    }

    public FieldInfo Field { get; }
    public string Name => Field.Name;
    public SettingKind Kind { get; }
    /// <summary>How many numbers a vector or list-written colour has (2 to 4), else 0.</summary>
    public int Components { get; }
    /// <summary>Whether numbers (a vector's or colour's components too) must lie in [<see cref="Min"/>, <see cref="Max"/>].</summary>
    public bool HasLimits { get; }
    public float Min { get; }
    public float Max { get; }
    public string? Description { get; }
    /// <summary>The names a choice accepts, in declaration order.</summary>
    public IReadOnlyList<string> Choices { get; }
    /// <summary>The row type of a list or record field.</summary>
    public SettingRecord? Element { get; }

    /// <summary>Whether the settings file may set this field.</summary>
    public bool IsSettable => Kind is not (SettingKind.RuntimeState or SettingKind.SceneReference);
}
