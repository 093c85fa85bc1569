using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// A light: directional lights shine along their object's +z; point and spot lights fall off to
/// nothing at <see cref="Range"/>. The renderer lights meshes with the brightest few.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
}
