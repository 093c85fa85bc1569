using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. The anchor box is the part of the parent
/// between the fractions <see cref="AnchorMin"/> and <see cref="AnchorMax"/>; the element's size is
/// the anchor box's size plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (a fraction of its own
/// rectangle) sits at the point <see cref="Pivot"/> of the anchor box, moved by
/// <see cref="AnchoredPosition"/>. Anchors at one point give a fixed size; anchors at (0,0)-(1,1)
/// with a zero size delta fill the parent.
/// The object's transform adds to this: its local position (x, y) moves the element, its local
/// rotation about z turns it and its local scale (x, y) scales it, all about the pivot.
/// </summary>
public sealed class LayoutRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Anchors at one point of the parent (both corners there) and the pivot at the same fraction of the element.</summary>
    public void PlaceAt(Vector2 fraction)
    {
        AnchorMin = AnchorMax = fraction;
        Pivot = fraction;
    }

    /// <summary>Stretches over the whole parent, with <paramref name="inset"/> layout units kept free on every side.</summary>
    public void Fill(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's size in layout units inside a parent rectangle of <paramref name="parentSize"/>.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>Where the pivot lands inside the parent rectangle <paramref name="parent"/>.</summary>
    public Vector2 PivotPositionIn(Rect parent)
    {
        var a0 = parent.PointAt(AnchorMin);
        var a1 = parent.PointAt(AnchorMax);
        return a0 + (a1 - a0) * Pivot + AnchoredPosition;
    }

    /// <summary>The element's rectangle in the parent rectangle's coordinates.</summary>
    public Rect RectIn(Rect parent)
    {
        var size = SizeIn(parent.Size);
        var p = PivotPositionIn(parent);
        return new Rect(p.X - size.X * Pivot.X, p.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>
    /// The element's rectangle in its own coordinates (origin at its pivot), for the screen its scene
    /// has now. Placed trees are laid out against their canvas; a detached tree against a 100 x 100 parent.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var screen = Scene?.Screen;
            var parentRect = UILayout.ParentRectOf(SceneObject, screen?.Width ?? 540, screen?.Height ?? 960);
            var size = SizeIn(parentRect.Size);
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }
}
