using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>A mask's clip region: the canvas-to-mask matrix and the mask's rectangle with its corner radius.</summary>
public readonly record struct MaskClip(Matrix3x2 CanvasToMask, Rect Rect, float CornerRadius)
{
    /// <summary>Whether a canvas point is inside the rounded rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => UILayout.InsideRounded(Vector2.Transform(canvasPoint, CanvasToMask), Rect, CornerRadius);
}
