namespace Slashline.Game.UI;

/// <summary>One rectangle that a <see cref="OrientationLayout"/> moves between its two poses.</summary>
public sealed class OrientedRect
{
    public LayoutRect? rect;
    public RectPose portrait;
    public RectPose landscape;
}
