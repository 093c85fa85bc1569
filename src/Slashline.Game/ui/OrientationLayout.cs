using System.Numerics;

namespace Slashline.Game.UI;

/// <summary>
/// Gives a screen UI an arrangement for each <see cref="ScreenShape"/>. A canvas scaled from a
/// portrait design keeps its units, so on a wide screen the same anchors stack everything across the
/// middle, over the 3D scene, in type a quarter of its size; this gives the canvas on its object a
/// reference resolution per shape (a landscape design for wide screens, a small one for banners) and
/// swaps the listed rectangles between their poses, the listed texts between their sizes, and hides
/// what a banner has no room for, whenever the shape changes (checked every frame, so a resized
/// window follows). Square screens count as landscape, as on the end card.
/// </summary>
public sealed class OrientationLayout : Behaviour
{
    /// <summary>The game's designs: a portrait phone, a wide screen, an ad banner (layout units).</summary>
    public static readonly Vector2 PortraitDesign = new(1080, 1920), LandscapeDesign = new(1920, 1080), BannerDesign = new(720, 600);

    /// <summary>
    /// The smallest text of the game's screens, in layout units: at the smallest scale a portrait or
    /// landscape design is drawn at (<see cref="SmallestScale"/>, else the screen is a banner), 12 pixels.
    /// </summary>
    public const int SmallestText = 48;

    /// <summary>Screen pixels per layout unit under which the portrait or landscape design gives way to the banner's.</summary>
    public const float SmallestScale = 0.25f;

    public List<OrientedRect> rects = new();
    public List<OrientedText> texts = new();
    /// <summary>Objects shown except on a banner. Only for parts that nothing else switches on and off.</summary>
    public List<SceneObject> hiddenInBanner = new();
    /// <summary>Objects shown on a banner only (its compact forms). Only for parts that nothing else switches on and off.</summary>
    public List<SceneObject> shownInBannerOnly = new();

    /// <summary>The reference resolution of the canvas on this object per shape; zero leaves the canvas's own.</summary>
    public Vector2 portraitReference, landscapeReference, bannerReference;

    [RuntimeState] private int applied = -1;
    [RuntimeState] private Vector2 ownReference;

    /// <summary>Whether a screen of this size takes the landscape poses.</summary>
    public static bool IsLandscape(int width, int height) => width >= height;

    /// <summary>
    /// The shape of a screen: by its orientation, unless the orientation's design would be drawn so
    /// small that its smallest text fell under 12 pixels (a 300 x 250 banner, a 320 x 400 window).
    /// </summary>
    public static ScreenShape ShapeOf(int width, int height)
    {
        bool landscape = IsLandscape(width, height);
        var design = landscape ? LandscapeDesign : PortraitDesign;
        float scale = MathF.Min(width / design.X, height / design.Y);
        return scale < SmallestScale ? ScreenShape.Banner : landscape ? ScreenShape.Landscape : ScreenShape.Portrait;
    }

    /// <summary>The orientation last laid out for: null before the first frame.</summary>
    public bool? Landscape => applied < 0 ? null : (applied & 1) == 1;

    /// <summary>The shape last laid out for: null before the first frame.</summary>
    public ScreenShape? Shape => applied < 0 ? null : applied >= 2 ? ScreenShape.Banner : (ScreenShape)applied;

    /// <summary>Lists a rectangle: its current pose is its portrait one.</summary>
    public void Add(LayoutRect rect, RectPose landscape, RectPose? banner = null) =>
        rects.Add(new OrientedRect { rect = rect, portrait = RectPose.Of(rect), landscape = landscape, banner = banner });

    /// <summary>Lists a text: its current size is its portrait one.</summary>
    public void Add(TextGraphic text, int landscape, int banner) =>
        texts.Add(new OrientedText { text = text, portrait = text.FontSize, landscape = landscape, banner = banner });

    protected override void OnCreate() => ownReference = GetComponent<Canvas>()?.ReferenceResolution ?? Vector2.Zero;

    protected override void OnFirstFrame() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        bool landscape = IsLandscape(Screen.Width, Screen.Height);
        bool banner = ShapeOf(Screen.Width, Screen.Height) == ScreenShape.Banner;
        int now = (banner ? 2 : 0) + (landscape ? 1 : 0);
        if (now == applied) return;
        applied = now;
        if (GetComponent<Canvas>() is { } canvas)
        {
            var reference = banner ? bannerReference : landscape ? landscapeReference : portraitReference;
            canvas.ReferenceResolution = reference.X > 0 && reference.Y > 0 ? reference : ownReference;
        }
        foreach (var r in rects)
        {
            if (r.rect == null) continue;
            var pose = landscape ? r.landscape : r.portrait;
            (banner && r.banner is { } b ? b : pose).ApplyTo(r.rect);
        }
        foreach (var t in texts)
            if (t.text != null) t.text.FontSize = banner ? t.banner : landscape ? t.landscape : t.portrait;
        foreach (var o in hiddenInBanner)
            if (o.Exists) o.SetActive(!banner);
        foreach (var o in shownInBannerOnly)
            if (o.Exists) o.SetActive(banner);
    }
}
