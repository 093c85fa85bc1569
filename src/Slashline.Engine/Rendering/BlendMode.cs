namespace Slashline.Engine.Rendering;

/// <summary>How a material is blended when drawn.</summary>
public enum BlendMode
{
    Opaque,
    Transparent,
    Additive,
}
