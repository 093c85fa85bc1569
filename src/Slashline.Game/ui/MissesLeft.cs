using System.Globalization;

namespace Slashline.Game.UI;

/// <summary>
/// Shows what the player can still lose: one pip per miss the level allows (a life), dimmed as misses
/// come, and the lives left in words. Bound by the scene to the miss limit's <c>changed</c> event; hidden
/// when a level cannot be lost. A banner has room for the words only, beside the combo counter.
/// </summary>
public sealed class MissesLeft : Behaviour
{
    public List<RawImage> pips = new();
    public UIText? caption;
    public SceneObject? root;
    public Color full = new(1f, 0.42f, 0.45f, 1f);
    public Color spent = new(0.3f, 0.32f, 0.4f, 0.6f);
    /// <summary>Pips shown at most, and the room between their centres (layout units); more lives show in words only.</summary>
    public int maxPips = 4;
    public float spacing = 68f;

    /// <summary>The misses left changed; <paramref name="allowed"/> is how many the level allows.</summary>
    public void Show(int left, int allowed)
    {
        (shownLeft, shownAllowed) = (left, allowed);
        banner = OrientationLayout.ShapeOf(Screen.Width, Screen.Height) == ScreenShape.Banner;
        root?.SetActive(allowed > 0);
        int shown = !banner && allowed <= Math.Min(maxPips, pips.Count) ? allowed : 0;
        for (int i = 0; i < pips.Count; i++)
        {
            pips[i].SceneObject.SetActive(i < shown);
            pips[i].Color = i < left ? full : spent;
            if (pips[i].GetComponent<LayoutRect>() is { } r) r.AnchoredPosition = r.AnchoredPosition with { X = (i - (shown - 1) * 0.5f) * spacing };
        }
        if (caption != null) caption.Text = left == 1 ? "1 LIFE" : left.ToString(CultureInfo.InvariantCulture) + " LIVES";
    }

    [RuntimeState] private int shownLeft = -1, shownAllowed;
    [RuntimeState] private bool banner;

    // A resize into or out of the banner's arrangement shows or hides the pips.
    protected override void OnUpdate()
    {
        if (shownLeft < 0 || Screen.Width <= 0 || Screen.Height <= 0) return;
        if ((OrientationLayout.ShapeOf(Screen.Width, Screen.Height) == ScreenShape.Banner) != banner) Show(shownLeft, shownAllowed);
    }
}
