using Slashline.Engine.Core;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// The bloom settings block: pixels brighter than <see cref="Threshold"/> bleed light around them,
/// scaled by <see cref="Intensity"/>; <see cref="Scatter"/> widens the glow and <see cref="Tint"/>
/// colours it. Emissive and "Glow" materials go above the threshold and so glow. Active while the
/// block is enabled and the intensity is above 0.
/// </summary>
public sealed class Bloom : VolumeComponent
{
    public MinFloatParameter Intensity { get; } = new(0f, 0f);
    public MinFloatParameter Threshold { get; } = new(0.9f, 0f);
    public ClampedFloatParameter Scatter { get; } = new(0.7f, 0f, 1f);
    public ColorParameter Tint { get; } = new(Color.White);

    public override bool IsActive() => Active && Intensity.Value > 0f;
}
