using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// Marks a floor that bodies cast soft shadows on: on the object whose <see cref="MeshRenderer"/>
/// is the floor, the top of its bounds is the plane and their x/z extent its edge. Each body (an
/// object with a rigid body, its meshes below it together) over the floor gets a dark blob under
/// it, pushed along the strongest downward directional light, wider and fainter (linearly) the higher it is,
/// gone at <see cref="FadeHeight"/>. Bodies larger than <see cref="MaxCasterSize"/> cast none.
/// </summary>
public sealed class ShadowFloor : Component
{
    /// <summary>How dark a blob is under a body resting on the floor (0 none, 1 black).</summary>
    public float Opacity { get; set; } = 0.7f;

    /// <summary>The height above the floor at which a body's blob has faded out, in metres.</summary>
    public float FadeHeight { get; set; } = 6f;

    /// <summary>How far a blob follows the key light's slant: 1 where the light puts it, 0 straight under its body (easier to read from a camera the light shines away from).</summary>
    public float FollowLight { get; set; } = 1f;

    /// <summary>Bodies whose bounds are longer than this on any axis (scenery) cast no blob.</summary>
    public float MaxCasterSize { get; set; } = 6f;
}
