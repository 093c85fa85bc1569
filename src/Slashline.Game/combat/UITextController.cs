using System.Numerics;

namespace Slashline.Game.Combat;

/// <summary>A popup text ("Combo 3", "Miss") near the sword: hops once, fades out over a second and removes itself.</summary>
public sealed class UITextController : Behaviour
{
    [Limits(-10f, 10f), Tooltip("Where a popup text appears, from its anchor.")] public Vector3 popupTextOffset = Vector3.Zero;
    [Limits(-360f, 360f), Tooltip("Turn of a popup text, in degrees.")] public Vector3 popupTextRotation = Vector3.Zero;
    [Limits(0.0001f, 1f), Tooltip("Scale of a popup text.")] public float popupTextSize = 1f;
    [Tooltip("Colour of a popup text.")] public Color popupTextColor = new(1f, 1f, 1f, 1f);
    [Limits(0f, 10f), Tooltip("Height of a popup text's jump.")] public float jumpPower = 1f;

    public const float JumpDuration = 0.5f;
    public const float FadeDuration = 1f;

    public void ShowPopupText(string text)
    {
        var t = Transform;
        t.Position += popupTextOffset;
        t.LocalScale = new Vector3(popupTextSize);
        t.RotateLocal(popupTextRotation);

        var rich = GetComponentInChildren<RichText>()!;
        if (text != "") rich.Text = text;
        rich.Color = popupTextColor;

        Tween.Jump(t, t.Position, jumpPower, 1, JumpDuration, false);

        var group = GetComponent<UIGroup>()!;
        group.Alpha = 1f;
        // Full strength while it is read, then out: the default ease dimmed it to grey within a third of a second.
        Tween.Fade(group, 0f, FadeDuration).SetEase(Ease.InCubic).OnComplete(OnFadeComplete);
    }

    private void OnFadeComplete() => SceneObject.Destroy(SceneObject);
}
