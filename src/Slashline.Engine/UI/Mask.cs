using Slashline.Engine.Core;
namespace Slashline.Engine.UI;

/// <summary>
/// While enabled, clips its object's UI and everything under it to its layout rectangle, with
/// corners rounded by <see cref="CornerRadius"/> layout units. Masks nest: an element under two
/// masks shows only where both let it. The enabled switch is the component's own.
/// </summary>
public sealed class Mask : Component
{
    public float CornerRadius { get; set; }

    /// <summary>With false, the mask's own graphic is not drawn; it only clips.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
