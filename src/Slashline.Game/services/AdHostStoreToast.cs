using System.Collections;
using System.Numerics;

namespace Slashline.Game.Services;

/// <summary>
/// On the desktop there is no store to open: when the game asks the ad host to install the full
/// game, this toast tells the player that the store would open now, then fades away.
/// </summary>
public sealed class AdHostStoreToast : Behaviour
{
    public const string Message = "The store would open here:\ninstall the full game";

    public float holdSeconds = 1.6f;
    public float fadeSeconds = 0.5f;

    [DesignerField] internal UIGroup? group;
    private AdHost? host;
    private Routine? showing;

    /// <summary>Builds a hidden toast near the bottom of <paramref name="canvas"/>.</summary>
    public static AdHostStoreToast Build(SceneObject canvas)
    {
        var o = new SceneObject("StoreToast", canvas);
        var rect = o.AddComponent<LayoutRect>();
        rect.PlaceAt(new Vector2(0.5f, 0.06f));
        rect.SizeDelta = new Vector2(960, 170);
        var g = o.AddComponent<UIGroup>();
        g.Alpha = 0f;
        g.BlocksPointer = false;
        var panel = o.AddComponent<RawImage>();
        panel.Color = new Color(0.05f, 0.05f, 0.08f, 0.85f);
        panel.CornerRadius = 36f;
        panel.PointerTarget = false;
        var label = new SceneObject("Label", o);
        label.AddComponent<LayoutRect>().Fill(10f);
        var text = label.AddComponent<UIText>();
        text.Text = Message;
        // 48 units: 12 pixels on the smallest screen a design is drawn at.
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;
        text.PointerTarget = false;
        var toast = o.AddComponent<AdHostStoreToast>();
        toast.group = g;
        return toast;
    }

    protected override void OnFirstFrame()
    {
        host = AdHost.Current;
        host.InstallRequested += Show;
    }

    protected override void OnDestroyed()
    {
        if (host != null) host.InstallRequested -= Show;
    }

    private void Show()
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(showing);
        Tween.KillAll(group!);
        showing = StartRoutine(ShowAndFade());
    }

    private IEnumerator ShowAndFade()
    {
        group!.Alpha = 1f;
        yield return new WaitSeconds(holdSeconds);
        Tween.Fade(group, 0f, fadeSeconds).SetEase(Ease.Linear);
    }
}
