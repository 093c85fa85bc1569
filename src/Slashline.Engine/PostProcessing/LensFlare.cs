using Slashline.Engine.Core;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// A lens flare at its object's position: the renderer draws a glow, a star streak and a row of
/// ghosts through the screen centre for every camera that sees the point. Switched by
/// <see cref="Component.Enabled"/>. <see cref="Brightness"/> scales size and strength: around 1 is a
/// small glint, 50 to 70 a strong clash flare; it fades as the point nears the screen's edge.
/// </summary>
public sealed class LensFlare : Component
{
    public float Brightness { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>When set, the flare hides while a collider on these layers lies between the camera and it.</summary>
    public bool TestOcclusion { get; set; }
    public int OcclusionMask { get; set; } = Layers.All;
}
