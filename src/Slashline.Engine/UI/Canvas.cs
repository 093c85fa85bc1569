using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen: its layout units are pixels of
/// <see cref="ReferenceResolution"/>, scaled to the screen by <see cref="ScaleFactor"/>. A world-space
/// canvas lies in its object's local x-y plane (x right, y up, seen from -z), sized by its own
/// <see cref="LayoutRect"/>; one layout unit is one local unit of the canvas object.
/// Canvases are drawn by <see cref="SortOrder"/> (lower first): world-space ones with the 3D scene,
/// screen-space ones over every camera.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    /// <summary>The screen size the layout was designed for (portrait phone by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between: a logarithmic blend of both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>How the reference resolution meets the screen; <see cref="CanvasScaleMode.Expand"/> ignores <see cref="MatchWidthOrHeight"/>.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per layout unit of a screen-space canvas on a screen of this size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(screenWidth / r.X, screenHeight / r.Y);
        float lw = MathF.Log2(screenWidth / r.X), lh = MathF.Log2(screenHeight / r.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The rectangle of the canvas in its own layout units (origin at its bottom-left for screen space, around its pivot for world space).</summary>
    public Rect RectFor(int screenWidth, int screenHeight)
    {
        if (Mode == CanvasMode.ScreenSpace)
        {
            float s = ScaleFactor(screenWidth, screenHeight);
            return new Rect(0, 0, screenWidth / s, screenHeight / s);
        }
        var lr = GetComponent<LayoutRect>();
        var size = lr?.SizeDelta ?? new Vector2(100, 100);
        var pivot = lr?.Pivot ?? new Vector2(0.5f, 0.5f);
        return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
    }

    protected internal override void OnAttach() => Scene!.GetSystem<UISystem>().Add(this);

    protected internal override void OnDetach() => Scene?.FindSystem<UISystem>()?.Remove(this);
}
