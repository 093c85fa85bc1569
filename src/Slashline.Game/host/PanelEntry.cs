using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Slashline.Game.Host;

/// <summary>One setting as the ad host's customisation panel shows it.</summary>
public sealed record PanelEntry(
    string Field,
    string Title,
    string Section,
    int Order,
    string Type,
    object? Default,
    float? Min,
    float? Max,
    float? Step,
    int? MinLines,
    int? MaxLines,
    IReadOnlyList<string>? Options);
