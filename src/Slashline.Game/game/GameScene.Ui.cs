using System.Numerics;
using Slashline.Game.Content;
using Slashline.Game.Settings;
using Slashline.Game.Flow;
using Slashline.Game.UI;
using Slashline.Game.Combat;
using Slashline.Game.Effects;

namespace Slashline.Game.Scenes;

// The four screens, the pointer hint and the popup text template. The canvas is laid out for a
// 1080 x 1920 portrait screen (as the end card's); the numbers below are in half units of it (a
// 540 x 960 design), doubled by U.
public static partial class GameScene
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    private const float U = 2f;

    private static readonly Color Ink = new(0.93f, 0.96f, 1f);
    private static readonly Color Accent = new(0.35f, 0.85f, 1f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Danger = new(1f, 0.42f, 0.45f);

    internal sealed class Screens
    {
        public SceneObject Root = null!;
        public SceneObject Start = null!, Play = null!, Clear = null!, Over = null!, ClearEffect = null!, PointerHint = null!;
        public UIText TitleText = null!, ScoreText = null!, ClearTitle = null!, ClearScore = null!, ClearRank = null!;
        public RichText OverTitle = null!, BadgeNormalText = null!;
        public SceneObject BadgeNormal = null!, BadgeMaster = null!;
        public Button PlayButton = null!, NextButton = null!, RetryButton = null!, OverRetryButton = null!;
        public WaveBanner Banner = null!;
        public AudioClip ClearSound = null!, MasterSound = null!;
        /// <summary>Where the clear screen's way into the end card goes: its largest button, above Next Level.</summary>
        public Vector2 EndCardButtonAnchor = new(0.5f, 0.22f), EndCardButtonSize = new Vector2(400, 90) * U;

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
    }

    private static Screens BuildScreens(Assets assets)
    {
        var s = new Screens { Root = new SceneObject("UI") };
        var canvas = s.Root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenSpace;
        canvas.ReferenceResolution = ReferenceResolution;
        // The whole portrait design fits every window; on a wider or taller one the canvas grows that
        // way and the anchors spread the screens over it, so nothing overlaps or leaves the screen.
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortOrder = 10;
        var white = GameTextures.White();

        // ---- start screen (shown by nothing in the game flow; kept for a start button) ----
        s.Start = Screen("StartScreen", s.Root);
        Image(s.Start, "Dim", null, new Color(0.01f, 0.01f, 0.04f, 0.85f)).GetComponent<LayoutRect>()!.Fill();
        Label(s.Start, "Title", "SLASHLINE", 64, Accent, new(0.5f, 0.62f), new(520, 90), bold: true);
        s.PlayButton = MakeButton(s.Start, "Play", "PLAY", new(0.5f, 0.4f), new(300, 84), Accent, white);

        // ---- play screen ----
        s.Play = Screen("PlayScreen", s.Root);
        var bar = Image(s.Play, "TopBar", null, new Color(0f, 0.02f, 0.08f, 0.55f));
        var barRect = bar.GetComponent<LayoutRect>()!;
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, 112f * U);
        s.TitleText = Label(s.Play, "Title", "Level 1", 34, Accent, new(0f, 1f), new(230, 60), bold: true, position: new(26, -44), align: TextAnchor.MiddleLeft);
        Label(s.Play, "ScoreCaption", "SCORE", 18, new Color(0.6f, 0.7f, 0.85f), new(1f, 1f), new(210, 26), position: new(-26, -16), align: TextAnchor.MiddleRight);
        s.ScoreText = Label(s.Play, "Score", "00000", 46, Ink, new(1f, 1f), new(210, 60), bold: true, position: new(-26, -62), align: TextAnchor.MiddleRight);

        s.PointerHint = Screen("PointerHint", s.Play);
        s.PointerHint.AddComponent<UIGroup>().BlocksPointer = false;
        var hintRect = s.PointerHint.GetComponent<LayoutRect>()!;
        hintRect.AnchorMin = hintRect.AnchorMax = new Vector2(0.5f, 0.16f);
        hintRect.SizeDelta = new Vector2(420, 170) * U;
        var hand = Image(s.PointerHint, "Hand", GameTextures.Hand(), Color.White, new(0.5f, 0.62f), new(92, 92));
        Label(s.PointerHint, "Caption", "DRAG TO SLASH", 30, Ink, new(0.5f, 0.13f), new(420, 44), bold: true);
        var swipe = s.PointerHint.AddComponent<HintSwipe>();
        swipe.hand = hand.Transform;
        s.PointerHint.AddComponent<HintWhileIdle>();

        s.Banner = BuildWaveBanner(s.Play, white);

        // ---- clear screen ----
        s.Clear = Screen("ClearScreen", s.Root);
        Image(s.Clear, "Dim", null, new Color(0.01f, 0.01f, 0.05f, 0.8f)).GetComponent<LayoutRect>()!.Fill();
        s.ClearEffect = Image(s.Clear, "ClearEffect", GameTextures.Rays(), new Color(1f, 0.85f, 0.45f, 0.75f), new(0.5f, 0.64f), new(540, 540)).SceneObject;
        s.ClearEffect.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 0f, 14f);
        s.Clear.AddComponent<ShowOnEnter>().target = s.ClearEffect;
        Label(s.Clear, "Header", "LEVEL CLEAR!", 56, Gold, new(0.5f, 0.9f), new(520, 80), bold: true);
        s.ClearTitle = Label(s.Clear, "Title", "Level 1", 32, Ink, new(0.5f, 0.825f), new(400, 50));

        s.BadgeNormal = Screen("BadgeNormal", s.Clear);
        Place(s.BadgeNormal, new(0.5f, 0.635f), new(240, 260));
        Image(s.BadgeNormal, "Badge", GameTextures.Badge(new Color(0.2f, 0.45f, 0.85f), new Color(0.75f, 0.88f, 1f), new Color(0.92f, 0.97f, 1f)), Color.White, new(0.5f, 0.6f), new(190, 190));
        Image(s.BadgeNormal, "Ribbon", white, new Color(0.1f, 0.25f, 0.55f, 0.95f), new(0.5f, 0.1f), new(230, 52), radius: 14f);
        s.BadgeNormalText = RichLabel(s.BadgeNormal, "Text", "Rookie", 32, Ink, new(0.5f, 0.1f), new(230, 52));

        s.BadgeMaster = Screen("BadgeMaster", s.Clear);
        Place(s.BadgeMaster, new(0.5f, 0.635f), new(250, 270));
        Image(s.BadgeMaster, "Badge", GameTextures.Badge(new Color(0.95f, 0.65f, 0.1f), new Color(1f, 0.95f, 0.6f), new Color(1f, 1f, 0.9f)), Color.White, new(0.5f, 0.6f), new(210, 210));
        Image(s.BadgeMaster, "Ribbon", white, new Color(0.55f, 0.3f, 0.02f, 0.95f), new(0.5f, 0.105f), new(250, 56), radius: 14f);
        RichLabel(s.BadgeMaster, "Text", "<b>MASTER</b>", 34, new Color(1f, 0.95f, 0.75f), new(0.5f, 0.105f), new(250, 56));

        s.ClearRank = Label(s.Clear, "Rank", "Rank C", 48, Gold, new(0.5f, 0.448f), new(400, 66), bold: true);
        Label(s.Clear, "ScoreCaption", "SCORE", 22, new Color(0.6f, 0.7f, 0.85f), new(0.5f, 0.394f), new(300, 30));
        s.ClearScore = Label(s.Clear, "Score", "0", 54, Ink, new(0.5f, 0.335f), new(400, 70), bold: true);
        // The end card's button (GameEffects) is the clear screen's main call to action; playing on comes second.
        s.NextButton = MakeButton(s.Clear, "NextLevel", "NEXT LEVEL", new(0.5f, 0.16f), new(280, 66), Accent, white);
        s.RetryButton = MakeButton(s.Clear, "Retry", "RETRY", new(0.5f, 0.085f), new(200, 54), new Color(0.25f, 0.3f, 0.42f), white, textColor: Ink);

        // ---- game-over screen ----
        s.Over = Screen("GameOverScreen", s.Root);
        Image(s.Over, "Dim", null, new Color(0.06f, 0.0f, 0.02f, 0.82f)).GetComponent<LayoutRect>()!.Fill();
        Label(s.Over, "Header", "GAME OVER", 62, Danger, new(0.5f, 0.64f), new(520, 90), bold: true);
        s.OverTitle = RichLabel(s.Over, "Title", "Level 1", 34, Ink, new(0.5f, 0.55f), new(400, 56));
        s.OverRetryButton = MakeButton(s.Over, "Retry", "RETRY", new(0.5f, 0.36f), new(300, 86), Danger, white);
        // Both retry buttons do the same: the one on the game-over screen presses the game's retry button.
        var retry = s.RetryButton;
        s.OverRetryButton.OnClick.AddListener(retry.Click);

        s.ClearSound = assets.ClearClip;
        s.MasterSound = assets.MasterClip;
        return s;
    }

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

    private static RichText RichLabel(SceneObject parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 box)
    {
        var o = new SceneObject(name, parent);
        Place(o, anchor, box);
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

    private static Button MakeButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Color color, Texture white, Color? textColor = null)
    {
        var o = new SceneObject(name, parent);
        Place(o, anchor, size);
        var img = o.AddComponent<RawImage>();
        img.Texture = white;
        img.Color = color;
        img.CornerRadius = size.Y * 0.5f * U;
        var b = o.AddComponent<Button>();
        Label(o, "Caption", caption, (int)(size.Y * 0.4f), textColor ?? new Color(0.02f, 0.05f, 0.12f), new(0.5f, 0.5f), size, bold: true);
        return b;
    }

    /// <summary>The popup text: a small world-space canvas that faces the camera, with a UI group for its fade.</summary>
    private static SpawnTemplate BuildPopupTemplate(GameSettings settings)
    {
        var root = new SceneObject("PopupText");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.SortOrder = 20;
        var rect = root.AddComponent<LayoutRect>();
        rect.SizeDelta = new Vector2(320, 90);
        root.AddComponent<UIGroup>();
        var c = root.AddComponent<UITextController>();
        // One layout unit is one local unit of the canvas: the designer scales the popup to about 1.4 x 0.4 world units.
        c.popupTextSize = 0.0045f;
        c.jumpPower = 0.45f;
        settings.Apply(c, "PopupText");
        // Combo and Miss often come within a second of each other: each takes its own step.
        root.AddComponent<PopupStack>();
        // A dark copy of the text just below it keeps the words readable over bright sparks and blades.
        var shadow = new SceneObject("Shadow", root);
        var shadowRect = shadow.AddComponent<LayoutRect>();
        shadowRect.Fill();
        shadowRect.AnchoredPosition = new Vector2(4f, -5f);
        var s = shadow.AddComponent<UIText>();
        s.FontSize = 64;
        s.Alignment = TextAnchor.MiddleCenter;
        s.Wrap = false;
        s.Color = new Color(0f, 0.02f, 0.08f, 0.75f);
        s.Font = Font.Default?.Bold ?? Font.Default;
        var text = new SceneObject("Text", root);
        text.AddComponent<LayoutRect>().Fill();
        var t = text.AddComponent<RichText>();
        t.Text = "Combo";
        t.FontSize = 64;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = false;
        t.Font = Font.Default?.Bold ?? Font.Default;
        shadow.AddComponent<MirrorText>().source = t;
        return new SpawnTemplate(root);
    }
}
