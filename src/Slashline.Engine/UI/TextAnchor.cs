namespace Slashline.Engine.UI;

/// <summary>Where a text sits in its rectangle: vertical band (upper, middle, lower), then horizontal (left, centre, right).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
