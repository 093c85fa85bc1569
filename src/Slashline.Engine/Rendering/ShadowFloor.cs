using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// Marks a floor that bodies cast soft shadows on: on the object whose <see cref="MeshRenderer"/>
/// is the floor, the top of its bounds is the plane and their x/z extent its edge. Each body (an
/// object with a rigid body or a <see cref="ShadowCaster"/>, its meshes below it together) over the
/// floor gets a soft dark ellipse shaped like its box seen along the key light (the strongest
/// downward directional light): tight and dark when it rests on the floor, with a darker contact
/// core there, wider and fainter the higher it is, gone at <see cref="FadeHeight"/>. Bodies larger
/// than <see cref="MaxCasterSize"/> cast none; meshes whose renderer has CastShadows off (glows,
/// halos) are left out of their body's shape.
/// </summary>
public sealed class ShadowFloor : Component
{
    /// <summary>How dark a shadow is under a body resting on the floor (0 none, 1 black).</summary>
    public float Opacity { get; set; } = 0.7f;

    /// <summary>How dark the contact core is where a body touches the floor (0 none); it fades out by <see cref="ContactHeight"/>.</summary>
    public float ContactOpacity { get; set; } = 0.5f;

    /// <summary>The height above the floor at which the contact core has faded out, in metres.</summary>
    public float ContactHeight { get; set; } = 0.35f;

    /// <summary>The height above the floor at which a body's shadow has faded out, in metres.</summary>
    public float FadeHeight { get; set; } = 6f;

    /// <summary>How much wider a shadow's soft edge grows per metre of height, in metres.</summary>
    public float Spread { get; set; } = 0.14f;

    /// <summary>How far a shadow follows the key light's slant: 1 where the light puts it, 0 straight under its body (easier to read from a camera the light shines away from).</summary>
    public float FollowLight { get; set; } = 1f;

    /// <summary>Bodies whose bounds are longer than this on any axis (scenery) cast no shadow.</summary>
    public float MaxCasterSize { get; set; } = 6f;
}
