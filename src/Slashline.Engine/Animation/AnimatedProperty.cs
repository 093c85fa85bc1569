using Slashline.Engine.Rendering;
using Slashline.Engine.UI;
namespace Slashline.Engine.Animation;

/// <summary>
/// The properties a clip can key. Transform properties act on the bound object's transform; the
/// others on the first component of their kind on that object (<see cref="UIGroup"/>,
/// <see cref="Graphic"/> for colours, <see cref="LayoutRect"/>, <see cref="Light"/>).
/// </summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>All three local scale axes from one curve.</summary>
    LocalScaleUniform,
    GroupAlpha,
    ColorR, ColorG, ColorB, ColorA,
    AnchoredPositionX, AnchoredPositionY,
    SizeDeltaX, SizeDeltaY,
    AnchorMinX, AnchorMinY, AnchorMaxX, AnchorMaxY,
    PivotX, PivotY,
    LightIntensity,
    /// <summary>The object's active switch: on where the curve is above 0.5.</summary>
    Active,
}
