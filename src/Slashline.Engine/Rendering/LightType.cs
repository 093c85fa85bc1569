/*
 * Tells apart the kinds of Light; a new Light is Point.
 */
namespace Slashline.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
