using System.Numerics;

namespace Slashline.Game.UI;

/// <summary>Where a layout rectangle sits: its anchors, pivot, offset and size.</summary>
public readonly record struct RectPose(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>A rectangle anchored at one point of its parent, pivoting about its centre.</summary>
    public static RectPose At(Vector2 anchor, Vector2 position, Vector2 size) =>
        new(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    public static RectPose Of(LayoutRect r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);

    public void ApplyTo(LayoutRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.AnchoredPosition = AnchoredPosition;
        r.SizeDelta = SizeDelta;
    }
}
