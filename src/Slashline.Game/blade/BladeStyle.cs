using Kestrivane;
using static Slashline.Game.Content.SceneParts;

namespace Kestrivane;

/// <summary>How one blade looks and what it carries.</summary>
public sealed record BladeStyle
{
    public string Name { get; init; } = "LaserSword";
    public Color Color { get; init; } = new(0.25f, 0.75f, 1f);
    /// <summary>Length of the blade from the hilt's top to the tip.</summary>
    public float Length { get; init; } = 1.1f;
    public float CoreRadius { get; init; } = 0.02f;
    public float GlowRadius { get; init; } = 0.05f;
    /// <summary>Radius of the trigger volume around the blade.</summary>
    public float TriggerRadius { get; init; } = 0.06f;
    public bool WithHilt { get; init; } = true;
    public bool WithSounds { get; init; } = true;
    public bool WithParticles { get; init; } = true;
    public bool WithLight { get; init; } = true;
    public bool WithFlare { get; init; } = true;
    public bool EnableAtStart { get; init; } = true;
    public string SliceTag { get; init; } = "Player";
}
