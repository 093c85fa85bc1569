using Slashline.Engine.Core;
namespace Slashline.Engine.UI;

/// <summary>Something a UI element shows (an image or a text), tinted by <see cref="Color"/>, filling its object's layout rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it: a hit graphic takes the press for the button on it or above it, and hides what lies below.</summary>
    public bool PointerTarget { get; set; } = true;
}
