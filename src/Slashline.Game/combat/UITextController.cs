using System.Numerics;

/// <summary>A popup text ("Combo 3", "Miss") near the sword: hops once, fades out over a second and removes itself.</summary>
public sealed class UITextController : Behaviour
{
    public Vector3 popupTextOffset = Vector3.Zero;
    public Vector3 popupTextRotation = Vector3.Zero;
    public float popupTextSize = 1f;
    public Color popupTextColor = new(1f, 1f, 1f, 1f);
    public float jumpPower = 1f;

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
        Tween.Fade(group, 0f, FadeDuration).OnComplete(OnFadeComplete);
    }

    private void OnFadeComplete() => SceneObject.Destroy(SceneObject);
}
