/*
 * Spawns short-lived texts above Anchor from Template, on its own timer or when other code calls
 * Show.
 */
using System.Numerics;

namespace Slashline.Game.Examples;

/// <summary>Makes popup texts on the world-space canvas that hop once, fade and remove themselves; one every two seconds on its own.</summary>
public sealed class PopupSpawner : Behaviour
{
    public SpawnTemplate? Template;
    public Transform? Anchor;
    private float next = 1f;
    private int shown;

    protected override void OnUpdate()
    {
        if (Time.GameTime < next) return;
        // Counted from now, so a long frame delays the next popup and causes no catch-up burst.
        next = Time.GameTime + 2f;
        shown++;
        Show(shown % 3 == 0 ? "<color=#FF7373>Miss</color>" : $"Combo <b>{shown}</b>", Color.White);
    }

    public void Show(string text, Color color)
    {
        if (Template == null || Anchor == null) return;
        var at = Anchor.Position + new Vector3(SharedRandom.Range(-0.6f, 0.6f), 1.1f, -0.2f);
        var popup = Scene!.Spawn(Template, at, Quaternion.Identity);
        var rt = popup.GetComponentInChildren<RichText>()!;
        rt.Text = text;
        rt.Color = color;
        // Ends where it starts, a hop in place. It takes 0.5 s, so it is over before the 1 s fade
        // destroys the popup.
        Tween.Jump(popup.Transform, at, 0.6f, 1, 0.5f);
        var g = popup.GetComponent<UIGroup>()!;
        g.Alpha = 1f;
        Tween.Fade(g, 0f, 1f).OnComplete(() => SceneObject.Destroy(popup));
    }
}
