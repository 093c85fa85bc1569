using Slashline.Game.Flow;

namespace Slashline.Game.UI;

/// <summary>
/// Tells the player the wave is done while the clear line waits out its seconds: shown when the last
/// enemy is counted, with a bar that runs down to the clear screen; it goes with the play screen, or
/// when the next level starts.
/// </summary>
public sealed class WaveBanner : Behaviour
{
    public SceneObject? banner;
    public LayoutRect? bar;
    public float seconds = GameClearLineController.ClearDelay;

    [RuntimeState] private float left = -1f;
    [RuntimeState] private float fullWidth;

    protected override void OnFirstFrame()
    {
        if (bar != null) fullWidth = bar.SizeDelta.X;
        banner?.SetActive(false);
    }

    /// <summary>The wave is done: show the banner and start the bar.</summary>
    public void Show()
    {
        left = seconds;
        banner?.SetActive(true);
        Apply();
    }

    /// <summary>A level has started: a banner still up from the level before goes.</summary>
    public void Hide()
    {
        left = -1f;
        banner?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (left < 0f) return;
        // At the end of the wait the banner stays, its bar run out, until the clear screen takes over
        // from the play screen: hidden by its own clock it left a frame with neither.
        left = MathF.Max(0f, left - Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (bar != null) bar.SizeDelta = new System.Numerics.Vector2(fullWidth * Math.Clamp(left / seconds, 0f, 1f), bar.SizeDelta.Y);
    }
}
