using Slashline.Engine.Core;
namespace Slashline.Engine.UI;

/// <summary>
/// A pressable UI element. A press that goes down and comes up over the same button raises
/// <see cref="OnClick"/> (see <see cref="UISystem"/> for the routing). The button's rectangle is its
/// object's layout rectangle; graphics on its object and below it tint while it is held.
/// </summary>
public sealed class Button : Component
{
    public DesignerEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Multiplies the colour of the button's graphics while it is held down.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>True while a press that started on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Raises the click as a press would (for tests and for keyboard or bot input).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        OnClick.Raise();
    }

    protected internal override void OnCopied(Component original)
    {
        IsPressed = false;
    }
}
