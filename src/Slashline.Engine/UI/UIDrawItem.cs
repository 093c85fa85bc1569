using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>One graphic to draw: where its frame is on the canvas, its rectangle in that frame, its tint (colour with opacity and button state applied) and the masks clipping it.</summary>
public struct UIDrawItem
{
    public Graphic Graphic;
    public Matrix3x2 ToCanvas;
    public Rect Rect;
    /// <summary>The graphic's colour times the group opacity and the button tint.</summary>
    public Color Tint;
    /// <summary>Group opacity times button tint, without the graphic's own colour (rich text multiplies its tag colours by this).</summary>
    public Color Multiplier;
    public int MaskCount;
    public MaskClip Mask0, Mask1;
}
