namespace Slashline.Game.UI;

/// <summary>One rectangle that a <see cref="OrientationLayout"/> moves between its poses.</summary>
public sealed class OrientedRect
{
    public LayoutRect? rect;
    public RectPose portrait;
    public RectPose landscape;
    /// <summary>The banner's pose; without one the rectangle keeps the pose of the banner's orientation.</summary>
    public RectPose? banner;
}
