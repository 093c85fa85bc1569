namespace Slashline.Engine.UI;

/// <summary>How a screen-space canvas scales its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>By the width ratio, the height ratio or a logarithmic blend of both (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>By the smaller ratio: the whole reference rectangle fits on the screen, and the canvas grows along the other side.</summary>
    Expand,
}
