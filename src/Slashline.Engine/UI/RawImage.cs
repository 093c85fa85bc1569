using System.Numerics;
using Slashline.Engine.Rendering;

namespace Slashline.Engine.UI;

/// <summary>Shows a texture (plain white when it has none) stretched over its rectangle, tinted by its colour, with optionally rounded corners.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Radius of the rounded corners in layout units (0: square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>The part of the texture shown, in texture fractions (x, y of the bottom-left corner, width, height).</summary>
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Keep the texture's aspect ratio inside the rectangle (letterboxed) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle (in <paramref name="rect"/>'s coordinates) that the picture covers.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Texture == null || rect.Width <= 0 || rect.Height <= 0) return rect;
        float ta = Texture.Width * UVRect.Width / MathF.Max(Texture.Height * UVRect.Height, 1e-6f);
        float ra = rect.Width / rect.Height;
        var size = ta > ra ? new Vector2(rect.Width, rect.Width / ta) : new Vector2(rect.Height * ta, rect.Height);
        var c = rect.Center;
        return new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }
}
