using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Content;
using Slashline.Game.Effects;
using Slashline.Game.Flow;
using Slashline.Game.Settings;
using Slashline.Game.UI;

namespace Slashline.Game.Scenes;

// The four screens, the pointer hint and the popup text template, in three arrangements
// (OrientationLayout): portrait on a 1080 x 1920 design (as the end card's), landscape on a 1920 x 1080
// one, and a compact banner on 720 x 600 for screens too small for either. The numbers below are in
// half units of them (a 540 x 960 portrait design), doubled by U. No text is under
// OrientationLayout.SmallestText (24 half units): 12 pixels at the smallest scale any design is drawn.
// The clear and game-over screens hang from the middle of the screen rather than from fractions of
// its height, so a tall or wide window spreads the screen around them instead of pulling them apart.
public static partial class GameScene
{
    public static readonly Vector2 ReferenceResolution = OrientationLayout.PortraitDesign;
    private const float U = 2f;

    private static readonly Color Ink = new(0.93f, 0.96f, 1f);
    private static readonly Color Accent = new(0.35f, 0.85f, 1f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Danger = new(1f, 0.42f, 0.45f);
    private static readonly Color Muted = new(0.6f, 0.7f, 0.85f);

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    internal sealed class Screens
    {
        public SceneObject Root = null!;
        public OrientationLayout Layout = null!;
        public SceneObject Start = null!, Play = null!, Clear = null!, Over = null!, ClearEffect = null!, PointerHint = null!;
        public UIText TitleText = null!, ScoreText = null!, ClearTitle = null!, ClearScore = null!, ClearRank = null!;
        public RichText OverTitle = null!, BadgeNormalText = null!;
        public SceneObject BadgeNormal = null!, BadgeMaster = null!;
        public Button PlayButton = null!, NextButton = null!, RetryButton = null!, OverRetryButton = null!;
        public TapHint OverTapHint = null!;
        public WaveBanner Banner = null!;
        public WaveTally Tally = null!;
        public ScreenOpening Opening = null!;
        public ComboCounter Combo = null!;
        public MissesLeft Lives = null!;
        public AudioClip ClearSound = null!, MasterSound = null!;
        /// <summary>Where the clear screen's way into the end card goes: its largest button, above Next Level.</summary>
        public Vector2 EndCardButtonAnchor = Middle, EndCardButtonSize = new Vector2(400, 90) * U;

        public void Wire(GameManager g)
        {
            g.gameStartUI = Start;
            g.gamePlayUI = Play;
            g.gameClearUI = Clear;
            g.gameOverUI = Over;
            g.gameClearEffect = ClearEffect;
            g.playableAdPointer = PointerHint;
            g.playButton = PlayButton;
            g.nextLevelButton = NextButton;
            g.retryButton = RetryButton;
            g.gameOverUITitleText = OverTitle;
            g.gameClearUITitleText = ClearTitle;
            g.gameScoreText = ClearScore;
            g.gameRankText = ClearRank;
            g.gameBadgeNormal = BadgeNormal;
            g.gameBadgeMaster = BadgeMaster;
            g.gameBadgeNormalText = BadgeNormalText;
            g.gameClearSound = ClearSound;
            g.gameClearSound2 = MasterSound;
        }

        /// <summary>
        /// The end card's button on the clear screen (made with the end card): the clear screen's main
        /// call to action, below the score in portrait, in the right-hand column in landscape.
        /// </summary>
        public void PlaceEndCardButton(Button button)
        {
            var rect = button.GetComponent<LayoutRect>()!;
            At(rect, Middle, new(0, -200), new(400, 90));
            Layout.Add(rect, Pose(Middle, new(220, -25), new(400, 90)), Pose(Middle, new(0, -40), new(320, 66)));
            if (button.SceneObject.GetComponentInChildren<UIText>() is { } caption)
            {
                caption.FontSize = 32 * (int)U;
                Layout.Add(caption, 30 * (int)U, 24 * (int)U);
            }
        }
    }

    private static Screens BuildScreens(Assets assets)
    {
        var s = new Screens { Root = new SceneObject("UI") };
        var canvas = s.Root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenSpace;
        canvas.ReferenceResolution = ReferenceResolution;
        // The whole design of the screen's shape fits every window; on a wider or taller one the canvas
        // grows that way and the anchors spread the screens over it, so nothing overlaps or leaves the screen.
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortOrder = 10;
        var layout = s.Layout = s.Root.AddComponent<OrientationLayout>();
        layout.portraitReference = OrientationLayout.PortraitDesign;
        layout.landscapeReference = OrientationLayout.LandscapeDesign;
        layout.bannerReference = OrientationLayout.BannerDesign;
        var white = GameTextures.White();

        // ---- start screen (shown by nothing in the game flow; kept for a start button) ----
        s.Start = Screen("StartScreen", s.Root);
        Image(s.Start, "Dim", null, new Color(0.01f, 0.01f, 0.04f, 0.85f)).GetComponent<LayoutRect>()!.Fill();
        Label(s.Start, "Title", "SLASHLINE", 64, Accent, new(0.5f, 0.62f), new(520, 90), bold: true);
        s.PlayButton = MakeButton(s.Start, "Play", "PLAY", new(0.5f, 0.4f), new(300, 84), Accent, white);

        BuildPlayScreen(s, layout, white);
        BuildClearScreen(s, layout, white);

        // ---- game-over screen ----
        s.Over = Screen("GameOverScreen", s.Root);
        Image(s.Over, "Dim", null, new Color(0.06f, 0.0f, 0.02f, 0.82f)).GetComponent<LayoutRect>()!.Fill();
        var overHeader = Label(s.Over, "Header", "GAME OVER", 62, Danger, Middle, new(520, 90), bold: true, position: new(0, 130));
        Shaped(layout, overHeader, new(0, 130), new(520, 90), 62, new(0, 85), new(340, 60), 44);
        s.OverTitle = RichLabel(s.Over, "Title", "Level 1", 34, Ink, Middle, new(400, 56), position: new(0, 45));
        Shaped(layout, s.OverTitle, new(0, 45), new(400, 56), 34, new(0, 25), new(300, 44), 28);
        s.OverRetryButton = MakeButton(s.Over, "Retry", "RETRY", Middle, new(300, 86), Danger, white, position: new(0, -110));
        ShapedButton(layout, s.OverRetryButton, new(0, -110), new(300, 86), new(0, -70), new(240, 70));
        // Both retry buttons do the same: the one on the game-over screen raises the game's retry
        // button's handlers (pressing that button itself would do nothing, hidden on the clear screen).
        var retry = s.RetryButton;
        s.OverRetryButton.OnClick.AddListener(retry.OnClick.Raise);
        // A player who stops looks at this screen until the end card: after a few idle seconds a hand
        // taps on RETRY, at its right end, clear of the caption.
        var tap = new SceneObject("TapHint", s.OverRetryButton.SceneObject);
        Place(tap, new(0.84f, 0.02f), new(66, 66));
        tap.AddComponent<UIGroup>().BlocksPointer = false;
        var tapHand = Image(tap, "Hand", GameTextures.Hand(), Color.White, Middle, new(66, 66));
        tapHand.GetComponent<LayoutRect>()!.Fill();
        tap.AddComponent<TapHint>().hand = tapHand.Transform;
        s.OverTapHint = tap.GetComponent<TapHint>()!;

        s.ClearSound = assets.ClearClip;
        s.MasterSound = assets.MasterClip;
        return s;
    }

    private static void BuildPlayScreen(Screens s, OrientationLayout layout, Texture white)
    {
        s.Play = Screen("PlayScreen", s.Root);
        var bar = Image(s.Play, "TopBar", null, new Color(0f, 0.02f, 0.08f, 0.55f));
        var barRect = bar.GetComponent<LayoutRect>()!;
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, 112f * U);
        layout.Add(barRect, RectPose.Of(barRect) with { SizeDelta = new Vector2(0f, 90f * U) }, RectPose.Of(barRect) with { SizeDelta = new Vector2(0f, 60f * U) });

        // Portrait: level and score in the top corners. Landscape: either side of the middle, by the
        // track rather than at the far ends of a wide screen. Banner: the level and the score only.
        var top = new Vector2(0.5f, 1f);
        s.TitleText = Label(s.Play, "Title", "Level 1", 34, Accent, new(0f, 1f), new(230, 60), bold: true, position: new(26, -46), align: TextAnchor.MiddleLeft);
        layout.Add(s.TitleText.GetComponent<LayoutRect>()!, new RectPose(top, top, new(0f, 0.5f), new Vector2(-340, -45) * U, new Vector2(230, 56) * U),
            new RectPose(new(0f, 1f), new(0f, 1f), new(0f, 0.5f), new Vector2(14, -30) * U, new Vector2(160, 44) * U));
        layout.Add(s.TitleText, 30 * (int)U, 26 * (int)U);
        var caption = Label(s.Play, "ScoreCaption", "SCORE", 24, Muted, new(1f, 1f), new(210, 30), position: new(-26, -22), align: TextAnchor.MiddleRight);
        layout.Add(caption.GetComponent<LayoutRect>()!, new RectPose(top, top, new(1f, 0.5f), new Vector2(340, -18) * U, new Vector2(210, 30) * U));
        layout.hiddenInBanner.Add(caption.SceneObject);
        s.ScoreText = Label(s.Play, "Score", "00000", 46, Ink, new(1f, 1f), new(210, 60), bold: true, position: new(-26, -72), align: TextAnchor.MiddleRight);
        layout.Add(s.ScoreText.GetComponent<LayoutRect>()!, new RectPose(top, top, new(1f, 0.5f), new Vector2(340, -62) * U, new Vector2(210, 52) * U),
            new RectPose(new(1f, 1f), new(1f, 1f), new(1f, 0.5f), new Vector2(-14, -30) * U, new Vector2(170, 48) * U));
        layout.Add(s.ScoreText, 40 * (int)U, 34 * (int)U);

        s.PointerHint = Screen("PointerHint", s.Play);
        s.PointerHint.AddComponent<UIGroup>().BlocksPointer = false;
        var hintRect = s.PointerHint.GetComponent<LayoutRect>()!;
        hintRect.AnchorMin = hintRect.AnchorMax = new Vector2(0.5f, 0.16f);
        hintRect.SizeDelta = new Vector2(420, 170) * U;
        layout.Add(hintRect, RectPose.Of(hintRect) with { AnchorMin = new(0.5f, 0.22f), AnchorMax = new(0.5f, 0.22f) }, RectPose.Of(hintRect) with { AnchorMin = new(0.5f, 0.22f), AnchorMax = new(0.5f, 0.22f), SizeDelta = new Vector2(320, 110) * U });
        var hand = Image(s.PointerHint, "Hand", GameTextures.Hand(), Color.White, new(0.5f, 0.62f), new(92, 92));
        layout.Add(hand.GetComponent<LayoutRect>()!, RectPose.Of(hand.GetComponent<LayoutRect>()!), RectPose.At(new(0.5f, 0.66f), Vector2.Zero, new Vector2(60, 60) * U));
        var hintCaption = Label(s.PointerHint, "Caption", "DRAG TO SLASH", 30, Ink, new(0.5f, 0.13f), new(420, 44), bold: true);
        layout.Add(hintCaption.GetComponent<LayoutRect>()!, RectPose.Of(hintCaption.GetComponent<LayoutRect>()!), RectPose.At(new(0.5f, 0.16f), Vector2.Zero, new Vector2(320, 36) * U));
        layout.Add(hintCaption, 30 * (int)U, 26 * (int)U);
        var swipe = s.PointerHint.AddComponent<HintSwipe>();
        swipe.hand = hand.Transform;
        s.PointerHint.AddComponent<HintWhileIdle>();

        s.Banner = BuildWaveBanner(s.Play, white, layout);
        s.Tally = s.Banner.banner!.GetComponent<WaveTally>()!;
        s.Combo = BuildComboCounter(s, layout, white);
        s.Lives = BuildMissesLeft(s, layout, white, 4);
    }

    private static void BuildClearScreen(Screens s, OrientationLayout layout, Texture white)
    {
        // Portrait: one column around the middle. Landscape: the header and badge on the left, the
        // rank, score and buttons on the right. Banner: header, rank, score and the buttons.
        s.Clear = Screen("ClearScreen", s.Root);
        Image(s.Clear, "Dim", null, new Color(0.01f, 0.01f, 0.05f, 0.8f)).GetComponent<LayoutRect>()!.Fill();
        s.ClearEffect = Image(s.Clear, "ClearEffect", GameTextures.Rays(), new Color(1f, 0.85f, 0.45f, 0.75f), Middle, new(540, 540)).SceneObject;
        var rays = s.ClearEffect.GetComponent<LayoutRect>()!;
        At(rays, Middle, new(0, 205), new(540, 540));
        layout.Add(rays, Pose(Middle, new(-220, -20), new(420, 420)), Pose(Middle, new(0, 40), new(300, 300)));
        s.ClearEffect.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 0f, 14f);
        s.Clear.AddComponent<ShowOnEnter>().target = s.ClearEffect;
        s.Opening = s.Clear.AddComponent<ScreenOpening>();
        var header = Label(s.Clear, "Header", "LEVEL CLEAR!", 56, Gold, Middle, new(520, 80), bold: true, position: new(0, 415));
        Shaped(layout, header, new(-220, 200), new(440, 80), 52, new(0, 118), new(340, 50), 36);
        s.ClearTitle = Label(s.Clear, "Title", "Level 1", 32, Ink, Middle, new(400, 50), position: new(0, 345));
        Shaped(layout, s.ClearTitle, new(-220, 130), new(400, 50), 30);
        layout.hiddenInBanner.Add(s.ClearTitle.SceneObject);

        // The two badges share one place; the flow shows one of them, the layout moves (or drops) the place.
        var badge = Screen("Badge", s.Clear);
        At(badge.GetComponent<LayoutRect>()!, Middle, new(0, 180), new(250, 270));
        layout.Add(badge.GetComponent<LayoutRect>()!, Pose(Middle, new(-220, -50), new(250, 270)));
        layout.hiddenInBanner.Add(badge);
        s.BadgeNormal = Screen("BadgeNormal", badge);
        Place(s.BadgeNormal, Middle, new(240, 260));
        Image(s.BadgeNormal, "Badge", GameTextures.Badge(new Color(0.2f, 0.45f, 0.85f), new Color(0.75f, 0.88f, 1f), new Color(0.92f, 0.97f, 1f)), Color.White, new(0.5f, 0.6f), new(190, 190));
        Image(s.BadgeNormal, "Ribbon", white, new Color(0.1f, 0.25f, 0.55f, 0.95f), new(0.5f, 0.1f), new(230, 52), radius: 14f);
        s.BadgeNormalText = RichLabel(s.BadgeNormal, "Text", "Rookie", 32, Ink, new(0.5f, 0.1f), new(230, 52));

        s.BadgeMaster = Screen("BadgeMaster", badge);
        Place(s.BadgeMaster, Middle, new(250, 270));
        Image(s.BadgeMaster, "Badge", GameTextures.Badge(new Color(0.95f, 0.65f, 0.1f), new Color(1f, 0.95f, 0.6f), new Color(1f, 1f, 0.9f)), Color.White, new(0.5f, 0.6f), new(210, 210));
        Image(s.BadgeMaster, "Ribbon", white, new Color(0.55f, 0.3f, 0.02f, 0.95f), new(0.5f, 0.105f), new(250, 56), radius: 14f);
        RichLabel(s.BadgeMaster, "Text", "<b>MASTER</b>", 34, new Color(1f, 0.95f, 0.75f), new(0.5f, 0.105f), new(250, 56));

        s.ClearRank = Label(s.Clear, "Rank", "Rank C", 48, Gold, Middle, new(400, 66), bold: true, position: new(0, 5));
        Shaped(layout, s.ClearRank, new(220, 190), new(400, 66), 48, new(0, 70), new(300, 44), 30);
        var caption = Label(s.Clear, "ScoreCaption", "SCORE", 24, Muted, Middle, new(300, 30), position: new(0, -45));
        Shaped(layout, caption, new(220, 135), new(300, 30), 24);
        layout.hiddenInBanner.Add(caption.SceneObject);
        s.ClearScore = Label(s.Clear, "Score", "0", 54, Ink, Middle, new(400, 70), bold: true, position: new(0, -95));
        Shaped(layout, s.ClearScore, new(220, 85), new(400, 70), 54, new(0, 20), new(300, 48), 36);
        // The end card's button (GameEffects, placed by PlaceEndCardButton) is the clear screen's main
        // call to action; playing on comes second.
        s.NextButton = MakeButton(s.Clear, "NextLevel", "NEXT LEVEL", Middle, new(280, 66), Accent, white, position: new(0, -300));
        ShapedButton(layout, s.NextButton, new(220, -120), new(280, 66), new(-74, -110), new(188, 50));
        s.RetryButton = MakeButton(s.Clear, "Retry", "RETRY", Middle, new(220, 60), new Color(0.25f, 0.3f, 0.42f), white, textColor: Ink, position: new(0, -380));
        ShapedButton(layout, s.RetryButton, new(220, -200), new(220, 60), new(98, -110), new(140, 50));
    }

    /// <summary>A pose anchored at one point, pivoting about its centre, in half units.</summary>
    private static RectPose Pose(Vector2 anchor, Vector2 position, Vector2 size) => RectPose.At(anchor, position * U, size * U);

    private static void At(LayoutRect r, Vector2 anchor, Vector2 position, Vector2 size) => Pose(anchor, position, size).ApplyTo(r);

    /// <summary>A text hung from the middle: its landscape place and size, and its banner ones (none: as in landscape).</summary>
    private static void Shaped(OrientationLayout layout, TextGraphic text, Vector2 landscapeAt, Vector2 landscapeBox, int landscapeSize,
        Vector2? bannerAt = null, Vector2? bannerBox = null, int? bannerSize = null)
    {
        var rect = text.GetComponent<LayoutRect>()!;
        layout.Add(rect, Pose(Middle, landscapeAt, landscapeBox), bannerAt is { } b ? Pose(Middle, b, bannerBox ?? landscapeBox) : null);
        layout.Add(text, landscapeSize * (int)U, (bannerSize ?? landscapeSize) * (int)U);
    }

    /// <summary>A button hung from the middle and its caption, whose size follows the button's height.</summary>
    private static void ShapedButton(OrientationLayout layout, Button button, Vector2 landscapeAt, Vector2 landscapeSize, Vector2 bannerAt, Vector2 bannerSize)
    {
        var rect = button.GetComponent<LayoutRect>()!;
        layout.Add(rect, Pose(Middle, landscapeAt, landscapeSize), Pose(Middle, bannerAt, bannerSize));
        var caption = button.SceneObject.Find("Caption")!;
        var captionRect = caption.GetComponent<LayoutRect>()!;
        layout.Add(captionRect, Pose(Middle, Vector2.Zero, CaptionBox(landscapeSize)), Pose(Middle, Vector2.Zero, CaptionBox(bannerSize)));
        layout.Add(caption.GetComponent<UIText>()!, CaptionSize(landscapeSize) * (int)U, CaptionSize(bannerSize) * (int)U);
        var image = button.GetComponent<RawImage>()!;
        image.CornerRadius = MathF.Min(image.CornerRadius, MathF.Min(landscapeSize.Y, bannerSize.Y) * 0.5f * U);
    }

    // The caption keeps a quarter of the button's height clear at each end: a word filling the box
    // edge to edge touched the rounded ends.
    private static Vector2 CaptionBox(Vector2 buttonSize) => buttonSize with { X = buttonSize.X - buttonSize.Y * 0.5f };

    private static int CaptionSize(Vector2 buttonSize) => Math.Max(OrientationLayout.SmallestText / (int)U, (int)(buttonSize.Y * 0.4f));

    private static SceneObject Screen(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<LayoutRect>().Fill();
        return o;
    }

    private static void Place(SceneObject o, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var r = o.GetComponent<LayoutRect>() ?? o.AddComponent<LayoutRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size * U;
        r.AnchoredPosition = position * U;
    }

    private static RawImage Image(SceneObject parent, string name, Texture? texture, Color color, Vector2 anchor = default, Vector2 size = default, float radius = 0f)
    {
        var o = new SceneObject(name, parent);
        Place(o, anchor, size);
        var img = o.AddComponent<RawImage>();
        img.Texture = texture;
        img.Color = color;
        img.CornerRadius = radius * U;
        img.PointerTarget = false;
        return img;
    }

    /// <summary>A dark, rounded panel filling <paramref name="parent"/>, drawn under what is added to it after.</summary>
    private static RawImage Backing(SceneObject parent, Texture white, float radius)
    {
        var img = Image(parent, "Backing", white, new Color(0f, 0.02f, 0.08f, 0.72f), radius: radius);
        img.GetComponent<LayoutRect>()!.Fill();
        return img;
    }

    private static UIText Label(SceneObject parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 box,
        bool bold = false, Vector2 position = default, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<LayoutRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = align switch
        {
            TextAnchor.MiddleLeft => new Vector2(0f, 0.5f),
            TextAnchor.MiddleRight => new Vector2(1f, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        r.SizeDelta = box * U;
        r.AnchoredPosition = position * U;
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = (int)(size * U);
        t.Color = color;
        t.Alignment = align;
        t.Wrap = false;
        t.PointerTarget = false;
        if (bold) t.Font = Font.Default?.Bold ?? Font.Default;
        return t;
    }

    private static RichText RichLabel(SceneObject parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 box, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        Place(o, anchor, box, position);
        var t = o.AddComponent<RichText>();
        t.Text = text;
        t.FontSize = (int)(size * U);
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = false;
        t.PointerTarget = false;
        t.Font = Font.Default?.Bold ?? Font.Default;
        return t;
    }

    private static Button MakeButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Color color, Texture white,
        Color? textColor = null, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        Place(o, anchor, size, position);
        var img = o.AddComponent<RawImage>();
        img.Texture = white;
        img.Color = color;
        img.CornerRadius = size.Y * 0.5f * U;
        var b = o.AddComponent<Button>();
        Label(o, "Caption", caption, CaptionSize(size), textColor ?? new Color(0.02f, 0.05f, 0.12f), new(0.5f, 0.5f), CaptionBox(size), bold: true);
        return b;
    }

    // 68 units at the designer's scale: at least 12 pixels on every screen, a 250 x 250 banner too.
    private const int PopupFontSize = 68;

    /// <summary>The popup text: a small world-space canvas that faces the camera, with a UI group for its fade.</summary>
    private static SpawnTemplate BuildPopupTemplate(GameSettings settings)
    {
        var root = new SceneObject("PopupText");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.SortOrder = 20;
        var rect = root.AddComponent<LayoutRect>();
        rect.SizeDelta = new Vector2(380, 96);
        root.AddComponent<UIGroup>();
        var c = root.AddComponent<UITextController>();
        // One layout unit is one local unit of the canvas: the designer scales the popup to about 1.4 x 0.4 world units.
        c.popupTextSize = 0.0045f;
        c.jumpPower = 0.45f;
        settings.Apply(c, GameSections.PopupText);
        // Combo and Miss often come within a second of each other: each takes its own step.
        root.AddComponent<PopupStack>();
        // A dark copy of the text just below it keeps the words readable over bright sparks and blades.
        var shadow = new SceneObject("Shadow", root);
        var shadowRect = shadow.AddComponent<LayoutRect>();
        shadowRect.Fill();
        shadowRect.AnchoredPosition = new Vector2(4f, -5f);
        var s = shadow.AddComponent<UIText>();
        s.FontSize = PopupFontSize;
        s.Alignment = TextAnchor.MiddleCenter;
        s.Wrap = false;
        s.Color = new Color(0f, 0.02f, 0.08f, 0.75f);
        s.Font = Font.Default?.Bold ?? Font.Default;
        var text = new SceneObject("Text", root);
        text.AddComponent<LayoutRect>().Fill();
        var t = text.AddComponent<RichText>();
        t.Text = "Combo";
        t.FontSize = PopupFontSize;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = false;
        t.Font = Font.Default?.Bold ?? Font.Default;
        shadow.AddComponent<MirrorText>().source = t;
        return new SpawnTemplate(root);
    }
}
