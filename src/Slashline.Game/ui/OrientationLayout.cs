namespace Slashline.Game.UI;

/// <summary>
/// Gives a screen UI a second arrangement for landscape screens. A canvas scaled from a portrait
/// design keeps its units, so on a wide screen the same anchors stack everything across the middle,
/// over the 3D scene; this swaps the listed rectangles between their portrait and landscape poses
/// whenever the screen turns (checked every frame, so a resized window follows). Square screens
/// count as landscape, as on the end card.
/// </summary>
public sealed class OrientationLayout : Behaviour
{
    public List<OrientedRect> rects = new();

    [RuntimeState] private int applied = -1;

    /// <summary>Whether a screen of this size takes the landscape poses.</summary>
    public static bool IsLandscape(int width, int height) => width >= height;

    /// <summary>The orientation last laid out for: null before the first frame.</summary>
    public bool? Landscape => applied < 0 ? null : applied == 1;

    /// <summary>Lists a rectangle: its current pose is its portrait one.</summary>
    public void Add(LayoutRect rect, RectPose landscape) =>
        rects.Add(new OrientedRect { rect = rect, portrait = RectPose.Of(rect), landscape = landscape });

    protected override void OnFirstFrame() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        int now = IsLandscape(Screen.Width, Screen.Height) ? 1 : 0;
        if (now == applied) return;
        applied = now;
        foreach (var r in rects)
            if (r.rect != null) (now == 1 ? r.landscape : r.portrait).ApplyTo(r.rect);
    }
}
