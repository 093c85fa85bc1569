/*
 * Assembles the blade demo's figure, its inset cameras and its button panel entirely in code,
 * without loading assets. Build makes the body first, because the clips address body parts by
 * their object names, then the animator, the sentry and the cameras. BuildPanel is independent of
 * it and only creates the canvas and buttons; neither method attaches click handlers.
 * BladeDemoScene calls both, hands the returned objects to the components that drive them and
 * places them in the scene.
 */
using System.Numerics;
using Slashline.Game.Effects;
using Slashline.Game.Scenes;
using static Slashline.Game.Content.SceneParts;

namespace Slashline.Game.Examples;

/// <summary>
/// The blade demo's character and panel: a figure of simple shapes with an animator whose triggers
/// "idle" and "hit" switch between a breathing idle and a recoil, the two cameras that show it in an
/// inset view, and the panel's four buttons.
/// </summary>
public static class BladeDemoCharacter
{
    /// <summary>
    /// World position of the figure, six units along x from the blade's swing area. The view
    /// cameras are positioned from it too, but are not children of the figure, so moving the root
    /// later would leave them behind.
    /// </summary>
    public static readonly Vector3 Spot = new(6f, 0f, 0f);

    /// <summary>The inset rectangle of the character views (normalised, origin bottom-left).</summary>
    public static readonly Vector4 Inset = new(0.03f, 0.74f, 0.4f, 0.22f);

    /// <summary>
    /// The caller must place the root and both camera objects in the scene, since the cameras hang
    /// under no parent. Both views share one inset rectangle, so the caller keeps only one of them
    /// active at a time.
    /// </summary>
    public static (SceneObject root, Animator animator, Camera idleView, Camera hitView) Build()
    {
        var root = new SceneObject("Demo Character");
        root.Transform.Position = Spot;
        var skin = new Material("Lit", "Character Suit") { Color = new Color(0.85f, 0.8f, 0.72f) };
        var dark = new Material("Lit", "Character Dark") { Color = new Color(0.2f, 0.22f, 0.3f) };
        var visor = new Material("Glow", "Character Visor") { Color = new Color(0.3f, 0.9f, 1f) * 1.4f, Blend = BlendMode.Additive };

        Shape("Stage", root, Primitives.Cylinder(0.7f, 0.08f, 32), dark, new Vector3(0, 0.04f, 0));
        var torso = Shape("Torso", root, Primitives.Capsule(0.22f, 0.75f, 16, 6), skin, new Vector3(0, 0.95f, 0));
        Shape("Head", torso, Primitives.Sphere(0.17f, 18, 12), skin, new Vector3(0, 0.55f, 0));
        // A unit cube, so the scale below is its size directly. It sits at negative z because that
        // is the side both cameras look from.
        var v = Shape("Visor", torso, Primitives.Cube(1f), visor, new Vector3(0, 0.57f, -0.14f));
        v.Transform.LocalScale = new Vector3(0.22f, 0.05f, 0.05f);
        // The pivot marks the shoulder and the arm shape hangs 0.22 below it, so turning the pivot
        // swings the arm from its top instead of spinning it about its middle.
        var armL = Pivot("Arm L", torso, new Vector3(-0.27f, 0.25f, 0));
        Shape("Upper", armL, Primitives.Capsule(0.06f, 0.5f, 10, 4), dark, new Vector3(0, -0.22f, 0));
        var armR = Pivot("Arm R", torso, new Vector3(0.27f, 0.25f, 0));
        Shape("Upper", armR, Primitives.Capsule(0.06f, 0.5f, 10, 4), dark, new Vector3(0, -0.22f, 0));
        Shape("Leg L", root, Primitives.Capsule(0.08f, 0.6f, 10, 4), dark, new Vector3(-0.11f, 0.36f, 0));
        Shape("Leg R", root, Primitives.Capsule(0.08f, 0.6f, 10, 4), dark, new Vector3(0.11f, 0.36f, 0));

        // Curve paths are object names relative to the root that carries the animator, so renaming
        // "Torso" or "Arm L" above means changing them here as well. The arms get opposite centres
        // and amplitudes, -8 + 2 sin and 8 - 2 sin, which keeps them mirrored.
        var idle = new AnimationClip("idle") { Loop = true };
        idle.Add("Torso", AnimatedProperty.LocalPositionY, Wave(2f, 0.95f, 0.015f));
        idle.Add("Torso", AnimatedProperty.LocalEulerX, Wave(2f, 0f, 1.5f));
        idle.Add("Torso/Arm L", AnimatedProperty.LocalEulerZ, Wave(2f, -8f, 2f));
        idle.Add("Torso/Arm R", AnimatedProperty.LocalEulerZ, Wave(2f, 8f, -2f));

        // Each curve starts at the centre of the matching idle wave or at the built pose (torso
        // height 0.95, arms at -8 and 8), so the recoil leaves from the resting stance. Unlike
        // idle, this clip does not set Loop.
        var hit = new AnimationClip("hit");
        hit.Add("Torso", AnimatedProperty.LocalEulerX, Keys((0, 0), (0.12f, -24f), (0.5f, -14f), (1f, -10f)));
        hit.Add("Torso", AnimatedProperty.LocalPositionY, Keys((0, 0.95f), (0.12f, 0.9f), (1f, 0.93f)));
        hit.Add("Torso", AnimatedProperty.LocalPositionZ, Keys((0, 0f), (0.12f, 0.12f), (1f, 0.08f)));
        hit.Add("Torso/Arm L", AnimatedProperty.LocalEulerZ, Keys((0, -8f), (0.15f, -75f), (1f, -55f)));
        hit.Add("Torso/Arm R", AnimatedProperty.LocalEulerZ, Keys((0, 8f), (0.15f, 75f), (1f, 55f)));

        // Transitions from any state let either trigger work whichever pose is playing. The
        // trigger names are what callers use to switch poses.
        var controller = new AnimatorController("Demo Character").AddTrigger("idle").AddTrigger("hit");
        var idleState = controller.AddState("idle", idle);
        var hitState = controller.AddState("hit", hit);
        controller.DefaultState = idleState;
        controller.AddAnyStateTransition(hitState).When("hit");
        controller.AddAnyStateTransition(idleState).When("idle");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        BuildTestModel(root, dark, visor);

        // The first view aims 0.4 to the side of the figure, between it and the sentry at 0.95.
        // The second stands closer and aims at the figure's upper body.
        var idleView = View("Character Camera 1", Spot + new Vector3(0.4f, 1.25f, -2.9f), Spot + new Vector3(0.4f, 0.8f, 0));
        var hitView = View("Character Camera 2", Spot + new Vector3(1.6f, 1.5f, -1.3f), Spot + new Vector3(0, 1.1f, 0));
        return (root, animator, idleView, hitView);
    }

    /// <summary>
    /// The test model beside the character: a small sentry whose "ShutDown", "WakeUp" and
    /// "Destroyed" states the test keys (s, w, d) play.
    /// </summary>
    private static void BuildTestModel(SceneObject character, Material body, Material eye)
    {
        // Parented to the character, so it is placed and moved with it, yet it has its own
        // animator and its clip paths start from this object.
        var model = new SceneObject("Test Model", character);
        model.Transform.LocalPosition = new Vector3(0.95f, 0f, 0.35f);
        var metal = new Material("Lit", "Sentry") { Color = new Color(0.55f, 0.6f, 0.68f) };
        Shape("Base", model, Primitives.Cylinder(0.18f, 0.12f, 20), body, new Vector3(0, 0.06f, 0));
        var neck = Pivot("Neck", model, new Vector3(0, 0.12f, 0));
        Shape("Post", neck, Primitives.Cylinder(0.04f, 0.3f, 12), metal, new Vector3(0, 0.15f, 0));
        var head = Pivot("Head", neck, new Vector3(0, 0.32f, 0));
        Shape("Shell", head, Primitives.Sphere(0.13f, 16, 12), metal, Vector3.Zero);
        Shape("Eye", head, Primitives.Sphere(0.045f, 10, 8), eye, new Vector3(0, 0.01f, -0.11f));

        // Scaling the neck also lowers the head, its child: at 0.3 the head sits 0.32 * 0.3 =
        // 0.096 above the neck's origin. WakeUp starts from the folded pose where ShutDown ends,
        // and overshoots before settling.
        var wake = new AnimationClip("WakeUp");
        wake.Add("Neck", AnimatedProperty.LocalScaleY, Keys((0, 0.3f), (0.4f, 1.1f), (0.6f, 1f)));
        wake.Add("Neck/Head", AnimatedProperty.LocalEulerX, Keys((0, 50f), (0.5f, -8f), (0.7f, 0f)));
        var shut = new AnimationClip("ShutDown");
        shut.Add("Neck", AnimatedProperty.LocalScaleY, Keys((0, 1f), (0.6f, 0.3f)));
        shut.Add("Neck/Head", AnimatedProperty.LocalEulerX, Keys((0, 0f), (0.6f, 50f)));
        var destroyed = new AnimationClip("Destroyed");
        destroyed.Add("Neck/Head", AnimatedProperty.LocalPositionY, Keys((0, 0.32f), (0.25f, 0.6f), (0.6f, 0.05f)));
        destroyed.Add("Neck/Head", AnimatedProperty.LocalEulerZ, Keys((0, 0f), (0.6f, 120f)));
        destroyed.Add("Neck", AnimatedProperty.LocalEulerZ, Keys((0, 0f), (0.5f, -35f)));

        // No triggers or transitions are added, so the controller itself never leaves a state; the
        // state names are the handle for playing them. With WakeUp as default, the sentry starts
        // by rising.
        var controller = new AnimatorController("Sentry");
        var awake = controller.AddState("WakeUp", wake);
        controller.AddState("ShutDown", shut);
        controller.AddState("Destroyed", destroyed);
        controller.DefaultState = awake;
        model.AddComponent<Animator>().Controller = controller;
        model.AddComponent<AnimContr>();
    }

    /// <summary>
    /// Position is set before LookAt because the rotation depends on where the camera stands.
    /// Post-processing is off, so the scene's bloom does not affect the inset.
    /// </summary>
    private static Camera View(string name, Vector3 at, Vector3 lookAt)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.Depth = 1;
        c.Viewport = Inset;
        c.FieldOfView = 40f;
        c.ClearColor = new Color(0.09f, 0.1f, 0.15f);
        c.PostProcessing = false;
        return c;
    }

    /// <summary>
    /// Samples one sine period at nine keys, the last repeating the first value and slope so that a
    /// loop has no jump. Each slope is the sine's derivative over time, amplitude * cos(a) * 2π /
    /// period. For Wave(2, 0.95, 0.015), key 2 falls at t = 0.5 with value 0.965 and slope 0.
    /// </summary>
    private static AnimationCurve Wave(float period, float centre, float amplitude)
    {
        var c = new AnimationCurve();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f * period;
            float a = i / 8f * MathF.PI * 2f;
            float slope = amplitude * MathF.Cos(a) * MathF.PI * 2f / period;
            c.AddKey(new Keyframe(t, centre + amplitude * MathF.Sin(a), slope, slope));
        }
        return c;
    }

    /// <summary>
    /// Passes only times and values, leaving the tangents to the curve, whereas Wave supplies its
    /// own.
    /// </summary>
    private static AnimationCurve Keys(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(t, v);
        return c;
    }

    /// <summary>A screen-space canvas with the panel's four buttons along the bottom: show, hide, hit, idle.</summary>
    public static (SceneObject canvas, Button show, Button hide, Button hit, Button idle) BuildPanel()
    {
        var root = new SceneObject("Demo Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.SortOrder = 10;
        root.AddComponent<LayoutRect>().Fill();

        var bar = new SceneObject("Buttons", root);
        var barRect = bar.AddComponent<LayoutRect>();
        // Anchored across the full bottom edge, so SizeDelta.X is a margin: at the reference width
        // the bar is 1080 - 40 = 1040 wide, 150 high and 30 above the edge.
        barRect.AnchorMin = new Vector2(0, 0);
        barRect.AnchorMax = new Vector2(1, 0);
        barRect.Pivot = new Vector2(0.5f, 0);
        barRect.SizeDelta = new Vector2(-40, 150);
        barRect.AnchoredPosition = new Vector2(0, 30);

        var blue = new Color(0.16f, 0.45f, 0.85f, 0.92f);
        var grey = new Color(0.25f, 0.27f, 0.33f, 0.92f);
        var amber = new Color(0.85f, 0.45f, 0.15f, 0.92f);
        var show = MakeButton(bar, "show_btn", "Show", 0, blue);
        var hide = MakeButton(bar, "hide_btn", "Hide", 1, grey);
        var hit = MakeButton(bar, "character_hit_btn", "Hit", 2, amber);
        var idle = MakeButton(bar, "character_idle_btn", "Idle", 3, grey);
        return (root, show, hide, hit, idle);
    }

    /// <summary>
    /// Slot runs from 0 to 3 and picks a quarter of the bar: slot 2 spans 0.5 to 0.75. With a 1040
    /// bar each quarter is 260, less 24 for the gap, giving a 236 wide button.
    /// </summary>
    private static Button MakeButton(SceneObject bar, string name, string label, int slot, Color color)
    {
        var o = new SceneObject(name, bar);
        var r = o.AddComponent<LayoutRect>();
        r.AnchorMin = new Vector2(slot / 4f, 0);
        r.AnchorMax = new Vector2((slot + 1) / 4f, 1);
        r.SizeDelta = new Vector2(-24, 0);
        var img = o.AddComponent<RawImage>();
        img.Color = color;
        img.CornerRadius = 28;
        var b = o.AddComponent<Button>();
        BladeDemoLabels.Add(o, label);
        return b;
    }
}
