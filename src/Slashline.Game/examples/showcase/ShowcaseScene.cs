/*
 * Builds a scene of moving shapes under a screen UI. Build makes the world objects first;
 * BuildScreenUI then returns the UI root and a ShowcaseController already holding the UI parts, to
 * which Build adds the sparks, the popup spawner and the cube. This wiring has to be complete
 * before the first frame, when the controller hooks up its buttons. The roots are placed before
 * ShowcaseFx.AddTo runs, so that its search for bloom finds the camera's volume. MakeShape and
 * Element are the shared helpers for world shapes and UI rectangles.
 */
using System.Numerics;
using Slashline.Game.Content;
using Slashline.Game.Effects;
using Slashline.Game.Scenes;
using Slashline.Game.UI;

namespace Slashline.Game.Examples;

/// <summary>
/// The engine's presentation layer in one scene: lit and glowing primitives that move, sparks, a light
/// with its flare and bloom; over them a screen UI with crisp text in the shipped font, rich text,
/// buttons, a group that fades, a rounded, masked picture, an animator that pulses a badge and plays a
/// state on each press, tweens that hop and scale things, and popup texts on a world-space canvas.
/// </summary>
public static class ShowcaseScene
{
    private static readonly Color Accent = new(0.31f, 0.76f, 1f);
    private static readonly Color Warm = new(1f, 0.55f, 0.2f);

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 1.6f, -6.5f);
        cam.Transform.EulerAngles = new Vector3(8, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = new Color(0.03f, 0.035f, 0.07f);
        var profile = new VolumeProfile("Showcase");
        // With overrides on, setting Value is enough here; ShowcaseFx adds its bloom without the
        // flag and calls Override on each parameter instead.
        var bloom = profile.Add<Bloom>(overrides: true);
        bloom.Intensity.Value = 1.1f;
        bloom.Threshold.Value = 0.75f;
        bloom.Scatter.Value = 0.7f;
        // This bloom makes ShowcaseFx skip its own volume, so the look of both parts is tuned
        // here.
        cam.AddComponent<Volume>().Profile = profile;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = 0.9f;

        var floor = MakeShape("Floor", Primitives.Plane(14, 14), new Color(0.12f, 0.13f, 0.19f), new Vector3(0, -1, 0));
        // The shapes float and hop by script: their shadows say how high.
        floor.AddComponent<ShadowFloor>();
        var cube = MakeShape("Cube", Primitives.Cube(), new Color(0.9f, 0.3f, 0.25f), new Vector3(-2f, 0, 0));
        cube.AddComponent<Spin>().degreesPerSecond = new Vector3(20, 45, 0);
        // With radius 0.6 and Bobber's height of 0.4, the lowest point of the sphere is -1, so it
        // just touches the floor.
        var sphere = MakeShape("Sphere", Primitives.Sphere(0.6f), new Color(0.25f, 0.6f, 0.95f), new Vector3(0, 0, 0.5f));
        sphere.AddComponent<Bobber>();
        var capsule = MakeShape("Capsule", Primitives.Capsule(0.35f, 1.6f), new Color(0.2f, 0.2f, 0.25f), new Vector3(2f, 0, 0));
        capsule.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 0, 60);
        // MakeShape gives each shape a material of its own, so switching on emission here leaves
        // the others dark.
        var glow = capsule.GetComponent<MeshRenderer>()!.SharedMaterial!;
        glow.EnableKeyword("_EMISSION");
        glow.SetColor(ShaderProperty.EmissionColor, new Color(0.2f, 1.4f, 0.6f));

        // A glowing orb that hops between two spots on tweens, throwing sparks as it lands.
        var orb = MakeShape("Orb", Primitives.Sphere(0.25f), new Color(1f, 0.6f, 0.2f), new Vector3(-0.9f, -0.75f, -1.6f));
        var orbMat = orb.GetComponent<MeshRenderer>()!.SharedMaterial!;
        orbMat.EnableKeyword("_EMISSION");
        orbMat.SetColor(ShaderProperty.EmissionColor, new Color(2.2f, 1.1f, 0.35f));
        // A child of the orb, so the source of the sparks travels with it. Hopper adds 30 sparks
        // per landing to the steady 14 a second.
        var sparks = new SceneObject("Sparks", orb);
        var ps = new ParticleStyle
        {
            PlayOnCreate = true,
            Looping = true,
            EmissionRate = 14f,
            Bursts = [new ParticleBurst(0f, 24)],
            Lifetime = new ParticleRange(0.35f, 0.8f),
            Speed = new ParticleRange(1.5f, 3.2f),
            Size = new ParticleRange(0.05f, 0.11f),
            Color = new Color(1f, 0.75f, 0.35f),
            SpreadAngle = 70f,
            Gravity = 6f,
            SizeOverLife = AnimationCurve.Linear(0, 1, 1, 0),
            Intensity = 2.5f,
        }.AddTo(sparks);
        // Turns the local Z axis upwards, so the sparks spray up from the floor.
        sparks.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        orb.AddComponent<Hopper>().Sparks = ps;

        var lamp = new SceneObject("Glow Light");
        // Orbiter takes its path from this point: a radius of about 1.7 at height 1.6, and 12 s a
        // lap at 30 degrees a second.
        lamp.Transform.Position = new Vector3(1.2f, 1.6f, 1.2f);
        var pl = lamp.AddComponent<Light>();
        pl.Color = new Color(0.45f, 0.8f, 1f);
        pl.Intensity = 1.4f;
        pl.Range = 7f;
        var flare = lamp.AddComponent<LensFlare>();
        flare.Color = new Color(0.6f, 0.85f, 1f);
        flare.Brightness = 0.9f;
        lamp.AddComponent<Orbiter>();

        var popups = new SceneObject("Popups");
        var spawner = popups.AddComponent<PopupSpawner>();
        // The template object is not placed in the scene itself; what appears are the instances
        // that PopupSpawner spawns from it.
        spawner.Template = new SpawnTemplate(PopupTemplate());
        // The sphere bobs, so each popup starts 1.1 above wherever the sphere is at that moment.
        spawner.Anchor = sphere.Transform;

        var ui = BuildScreenUI(out var controller);
        controller.Sparks = ps;
        controller.Popups = spawner;
        controller.Cube = cube.Transform;

        scene.Place(cam, sun, floor, cube, sphere, capsule, orb, lamp, popups, ui);
        ShowcaseFx.AddTo(ctx);
    }

    /// <summary>
    /// Gives back an unplaced shape with its own material and a shadow caster; the caller adds
    /// motion and places it.
    /// </summary>
    private static SceneObject MakeShape(string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshComponent>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", name) { Color = color };
        o.AddComponent<ShadowCaster>();
        return o;
    }

    // ---- the screen UI ----

    private static SceneObject BuildScreenUI(out ShowcaseController controller)
    {
        var root = new SceneObject("Screen UI");
        // A portrait reference: the positions and sizes below are in units of this 1080 by 1920
        // screen.
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080, 1920);
        controller = root.AddComponent<ShowcaseController>();

        var title = Element("Title", root, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 150));
        var titleText = title.AddComponent<RichText>();
        titleText.Text = "<b>SLASH</b><color=#4FC3FF><b>LINE</b></color>";
        titleText.FontSize = 118;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Wrap = false;
        titleText.ShadowColor = new Color(0, 0, 0, 0.55f);
        titleText.ShadowOffset = new Vector2(5, -6);

        var subtitle = Element("Subtitle", root, new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(900, 110));
        var sub = subtitle.AddComponent<UIText>();
        sub.Text = "Text, buttons, tweens and animators over lit, glowing shapes";
        sub.FontSize = 40;
        sub.Alignment = TextAnchor.UpperCenter;
        sub.Color = new Color(0.8f, 0.85f, 0.95f);

        // A card that fades in and out on a loop (its group's opacity carries everything on it).
        var card = Element("Card", root, new Vector2(0.5f, 0f), new Vector2(0, 500), new Vector2(960, 330));
        var cardImage = card.AddComponent<RawImage>();
        cardImage.Color = new Color(0.07f, 0.09f, 0.16f, 0.82f);
        cardImage.CornerRadius = 36;
        // The controller fades this group between 1 and 0.15, so the card dims but never vanishes.
        var group = card.AddComponent<UIGroup>();
        controller.Card = group;

        // Covers x from 50 to 280 on the card. The text starts at 310 and is 610 wide, which
        // leaves 40 free at the right edge.
        var iconMask = Element("Icon Mask", card, new Vector2(0f, 0.5f), new Vector2(165, 0), new Vector2(230, 230));
        var mask = iconMask.AddComponent<Mask>();
        mask.CornerRadius = 56;
        mask.ShowMaskGraphic = false;
        iconMask.AddComponent<RawImage>();
        // Larger than the mask because it spins. The farthest point of the rounded mask is about
        // 139 from the centre (59 times the root of 2, plus 56), and the picture reaches at least
        // 150 at any angle, so no gap shows in the corners.
        var icon = Element("Icon", iconMask, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        icon.AddComponent<RawImage>().Texture = IconTexture();
        icon.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 0, 25);
        controller.IconMask = mask;

        var cardText = Element("Card Text", card, new Vector2(0f, 0.5f), new Vector2(310, 0), new Vector2(610, 270));
        // Element sets a centred pivot; moving it to the left edge makes x = 310 the place where
        // the text begins.
        cardText.GetComponent<LayoutRect>()!.Pivot = new Vector2(0f, 0.5f);
        var ct = cardText.AddComponent<RichText>();
        ct.Text = "<b>Fading group</b>\nThis card's opacity is one tween on its UI group. " +
                  "The picture is clipped by a <color=#FFB347>rounded mask</color>.";
        ct.FontSize = 38;
        ct.LineSpacing = 1.05f;
        ct.Alignment = TextAnchor.MiddleLeft;
        ct.Color = new Color(0.92f, 0.94f, 1f);

        // The badge: its animator pulses it and plays a pop state on every press.
        var badge = Element("Badge", root, new Vector2(0.5f, 1f), new Vector2(0, -345), new Vector2(480, 120));
        var badgeImage = badge.AddComponent<RawImage>();
        badgeImage.Color = Warm;
        badgeImage.CornerRadius = 60;
        var badgeText = Element("Badge Text", badge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 110));
        var bt = badgeText.AddComponent<RichText>();
        bt.Text = "COMBO <b>x1</b>";
        bt.FontSize = 64;
        bt.Alignment = TextAnchor.MiddleCenter;
        bt.Wrap = false;
        bt.Color = new Color(0.12f, 0.05f, 0f);
        // The clips name no path, so they act on the badge itself: its scale, its turn and the
        // green of its image. The caption is a child and scales along.
        badge.AddComponent<Animator>().Controller = BadgeController();
        controller.Badge = badge.GetComponent<Animator>();
        controller.BadgeText = bt;

        // Buttons along the bottom.
        string[] names = ["Burst", "Fade", "Hop"];
        for (int i = 0; i < names.Length; i++)
        {
            // Gives x = -330, 0 and 330. Buttons 300 wide leave gaps of 30, and the row is 960
            // wide, the same as the card.
            var b = Element(names[i] + " Button", root, new Vector2(0.5f, 0f), new Vector2((i - 1) * 330, 200), new Vector2(300, 140));
            var img = b.AddComponent<RawImage>();
            img.Color = i == 0 ? Accent : new Color(0.2f, 0.24f, 0.36f);
            img.CornerRadius = 34;
            var button = b.AddComponent<Button>();
            var caption = Element("Caption", b, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 120));
            var t = caption.AddComponent<UIText>();
            t.Text = names[i];
            t.FontSize = 54;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = i == 0 ? new Color(0.02f, 0.08f, 0.15f) : Color.White;
            controller.Buttons.Add(button);
        }

        var counter = Element("Counter", root, new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(900, 60));
        var cnt = counter.AddComponent<UIText>();
        cnt.Text = "Press a button";
        cnt.FontSize = 34;
        cnt.Alignment = TextAnchor.MiddleCenter;
        cnt.Color = new Color(0.65f, 0.7f, 0.8f);
        controller.Counter = cnt;
        // Runs after the loop because it needs the finished list of buttons.
        AddLandscapeLayout(root, card, iconMask, cardText, controller.Buttons, counter);
        return root;
    }

    // Landscape: the shapes fill the middle of a wide screen, so the card stands upright in a column
    // on the left (picture above text) and the buttons stack in a column on the right. The title
    // and badge keep their places at the top.
    private static void AddLandscapeLayout(SceneObject root, SceneObject card, SceneObject iconMask, SceneObject cardText, List<Button> buttons, SceneObject counter)
    {
        // Elements without a pose here keep their portrait place, so a new one needs an entry only
        // if it has to move.
        var layout = root.AddComponent<OrientationLayout>();
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        layout.Add(Rect(card), RectPose.At(left, new Vector2(300, -40), new Vector2(520, 640)));
        // This pose and the next are relative to the card, their parent. The picture covers 40 to
        // 270 below the top of the 640 high card; the text, 310 high and 30 above the bottom,
        // begins at 300, which leaves 30 between them.
        layout.Add(Rect(iconMask), RectPose.At(new Vector2(0.5f, 1f), new Vector2(0, -155), new Vector2(230, 230)));
        // Written out in full because the text stands on the card's bottom edge, with its pivot at
        // bottom centre in place of the portrait one at the left.
        layout.Add(Rect(cardText), new RectPose(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(460, 310)));
        // Gives y = 170, 0 and -170, so buttons 140 high are 30 apart. The last one ends at -240
        // and the counter's box begins at -255.
        for (int i = 0; i < buttons.Count; i++)
            layout.Add(Rect(buttons[i].SceneObject), RectPose.At(right, new Vector2(-300, 170 - i * 170), new Vector2(300, 140)));
        layout.Add(Rect(counter), RectPose.At(right, new Vector2(-300, -285), new Vector2(560, 60)));
    }

    /// <summary>
    /// For objects that have a LayoutRect, as those from Element do.
    /// </summary>
    private static LayoutRect Rect(SceneObject o) => o.GetComponent<LayoutRect>()!;

    /// <summary>
    /// Equal anchors pin the element to one point of its parent, so size is its full size and
    /// position is the offset of its centre from that point, with y upwards. The title's (0, -70)
    /// from the top centre is thus 70 below the edge.
    /// </summary>
    private static SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<LayoutRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>Idle pulses the badge's scale and colour; the trigger "pop" plays a quick squash and returns.</summary>
    private static AnimatorController BadgeController()
    {
        var c = new AnimatorController("Badge").AddTrigger("pop");
        // The first and last keys are equal, so the loop closes without a jump. Green starts at
        // 0.55, the value in Warm; change the two together.
        var pulse = new AnimationClip("Pulse") { Loop = true }
            .Add(AnimatedProperty.LocalScaleUniform, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.6f, 1.06f), new Keyframe(1.2f, 1)))
            .Add(AnimatedProperty.ColorG, new AnimationCurve(new Keyframe(0, 0.55f), new Keyframe(0.6f, 0.72f), new Keyframe(1.2f, 0.55f)));
        // Widens to 1.3 while flattening to 0.8, then rocks from -6 to 4 degrees. Everything is
        // back at rest by 0.3 s, so the change to Pulse, which starts at scale 1, is not seen as a
        // jump.
        var pop = new AnimationClip("Pop")
            .Add(AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.08f, 1.3f), new Keyframe(0.3f, 1)))
            .Add(AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.08f, 0.8f), new Keyframe(0.3f, 1)))
            .Add(AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.1f, -6f), new Keyframe(0.2f, 4f), new Keyframe(0.3f, 0)));
        var idle = c.AddState("Pulse", pulse);
        var popped = c.AddState("Pop", pop);
        // Starting from any state lets a press interrupt the pulse, and the transition to itself
        // lets a quick second press restart a pop that is still playing.
        c.AddAnyStateTransition(popped).When("pop").CanTransitionToSelf = true;
        // Needs no trigger: once the pop has played out, the badge goes back to pulsing.
        popped.AddTransition(idle).AfterExitTime();
        return c;
    }

    /// <summary>A picture for the masked icon: a warm-to-cool diagonal with a bright blade stripe.</summary>
    private static Texture IconTexture()
    {
        const int n = 128;
        var t = new Texture(n, n, "Showcase Icon");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 makes the last pixel exactly 1, so the blend reaches both end
                // colours in opposite corners.
                float u = x / (n - 1f), v = y / (n - 1f);
                var c = Color.Lerp(new Color(1f, 0.45f, 0.2f), new Color(0.2f, 0.5f, 1f), (u + v) * 0.5f);
                // Full white where u = v, fading to nothing at a difference of 1/9, which is about
                // 14 pixels to either side.
                float stripe = MathF.Max(0f, 1f - MathF.Abs(u - v) * 9f);
                t.SetPixel(x, y, Color.Lerp(c, Color.White, stripe));
            }
        t.Apply();
        return t;
    }

    /// <summary>A popup for the world-space canvas: a group (for the fade) and a rich text.</summary>
    private static SceneObject PopupTemplate()
    {
        var root = new SceneObject("Popup");
        // Scales canvas units to world units: 300 by 100 becomes 1.95 by 0.65.
        root.Transform.LocalScale = new Vector3(0.0065f);
        root.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
        root.AddComponent<LayoutRect>().SizeDelta = new Vector2(300, 100);
        // PopupSpawner.Show looks for the group on this root and for the rich text among its
        // children, and relies on finding both, so keep them where they are.
        root.AddComponent<UIGroup>();
        var text = new SceneObject("Text", root);
        text.AddComponent<LayoutRect>().Fill();
        var rt = text.AddComponent<RichText>();
        rt.FontSize = 56;
        rt.Alignment = TextAnchor.MiddleCenter;
        rt.Wrap = false;
        rt.OutlineColor = new Color(0.02f, 0.03f, 0.08f, 0.8f);
        rt.OutlineWidth = 3f;
        return root;
    }
}
