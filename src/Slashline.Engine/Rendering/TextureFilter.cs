/*
 * Lists the filters for Texture.Filter; new textures start with Bilinear, not the zero value.
 */
namespace Slashline.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}
