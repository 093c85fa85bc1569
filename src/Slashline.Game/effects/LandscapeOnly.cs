namespace Slashline.Game.Effects;

/// <summary>
/// Shows its targets only while the screen is landscape (or square): scenery that only a wide
/// screen sees, such as the ground beside the track, kept off a portrait phone's picture.
/// Presentation only: the targets carry no colliders, so nothing of the game depends on them.
/// </summary>
public sealed class LandscapeOnly : Behaviour
{
    public List<SceneObject> targets = new();

    [RuntimeState] private int shown = -1;

    protected override void OnFirstFrame() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        int now = Screen.Width >= Screen.Height ? 1 : 0;
        if (now == shown) return;
        shown = now;
        foreach (var t in targets)
            if (t.Exists) t.SetActive(now == 1);
    }
}
