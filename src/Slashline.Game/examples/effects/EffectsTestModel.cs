/*
 * Builds a small robot from primitives together with the state machine that animates it. Build
 * makes the object tree, then gives its root an Animator, which gets its states from Controller,
 * and an AnimContr. The clips find their targets by path below the root, such as
 * "Body/Head/EyeLight", so the names in Build and the paths in Controller must change together.
 * The clips also repeat numbers of the built pose by hand: body height 0.45, head height 0.5, eye
 * height 0.08 and light intensity 0.6.
 */
using System.Numerics;
using Slashline.Game.Effects;
using Slashline.Game.Scenes;
using static Slashline.Game.Content.SceneParts;

namespace Slashline.Game.Examples;

/// <summary>
/// The test model for the animation keys: a small robot whose animator has the states "Idle",
/// "ShutDown" (it slumps and its eye goes dark), "WakeUp" (it rises and its eye lights) and
/// "Destroyed" (it falls apart), played by <see cref="AnimContr"/> from the keys s, w and d.
/// </summary>
public static class EffectsTestModel
{
    /// <summary>
    /// Returns the root without placing it in a scene; that is left to the caller. Materials and
    /// controller are made anew on each call, so recolouring one robot leaves another alone.
    /// </summary>
    public static SceneObject Build(string name = "TestModel")
    {
        var root = new SceneObject(name);
        var metal = new Material("Lit", "RobotMetal") { Color = new Color(0.42f, 0.46f, 0.56f) };
        var dark = new Material("Lit", "RobotJoint") { Color = new Color(0.16f, 0.17f, 0.22f) };
        var eyeMat = new Material("Glow", "RobotEye") { Color = new Color(0.3f, 0.95f, 1f), Blend = BlendMode.Additive };

        // Pivots carry the animation; their mesh children carry the sizes, so scales do not stack.
        var body = Pivot("Body", root, new Vector3(0f, 0.45f, 0f));
        Shape("BodyMesh", body, Primitives.Cube(), metal, Vector3.Zero, new Vector3(0.5f, 0.55f, 0.34f));
        var head = Pivot("Head", body, new Vector3(0f, 0.5f, 0f));
        Shape("HeadMesh", head, Primitives.Cube(), metal, Vector3.Zero, new Vector3(0.38f, 0.3f, 0.32f));
        // The head is 0.32 deep, so z = -0.17 puts the eye's centre just outside its front face at
        // -0.16.
        Shape("Eye", head, Primitives.Sphere(0.5f, 16, 10), eyeMat, new Vector3(0f, 0.02f, -0.17f), new Vector3(0.22f, 0.08f, 0.06f));
        // A child of Head and not of Eye, so that flattening the eye or switching it off does not
        // reach the light, which the clips dim on a track of its own.
        var eyeLight = new SceneObject("EyeLight", head);
        eyeLight.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        var light = eyeLight.AddComponent<Light>();
        light.Color = new Color(0.3f, 0.95f, 1f);
        light.Intensity = 0.6f;
        light.Range = 0.9f;
        // The pivot sits at the shoulder and the mesh hangs 0.22 below it, so a turn about Z
        // swings the arm from its top end.
        var armL = Pivot("ArmL", body, new Vector3(-0.33f, 0.22f, 0f));
        Shape("ArmMesh", armL, Primitives.Cube(), dark, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.46f, 0.12f));
        var armR = Pivot("ArmR", body, new Vector3(0.33f, 0.22f, 0f));
        Shape("ArmMesh", armR, Primitives.Cube(), dark, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.46f, 0.12f));
        // Hangs on the root and not on Body, so it stays on the ground while the body sinks and
        // tilts.
        Shape("Base", root, Primitives.Cylinder(0.3f, 0.14f, 20), dark, new Vector3(0f, 0.07f, 0f), Vector3.One);

        root.AddComponent<Animator>().Controller = Controller();
        root.AddComponent<AnimContr>();
        return root;
    }

    /// <summary>
    /// Adds no transitions or triggers, so moving between the states is up to code that plays them
    /// by name.
    /// </summary>
    public static AnimatorController Controller()
    {
        var ac = new AnimatorController("TestModel");
        // Idle holds the built pose.
        ac.AddState("Idle");

        // The light and the eye are done at 0.5 s, just before the slump ends at 0.6 s. WakeUp
        // starts from the end values here, so change them in both clips.
        ac.AddState("ShutDown", new AnimationClip("ShutDown")
            .Add("Body", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0.45f, 0.6f, 0.32f))
            .Add("Body", AnimatedProperty.LocalEulerX, AnimationCurve.EaseInOut(0f, 0f, 0.6f, 14f))
            .Add("Body/Head", AnimatedProperty.LocalEulerX, AnimationCurve.EaseInOut(0f, 0f, 0.6f, 35f))
            .Add("Body/Head/EyeLight", AnimatedProperty.LightIntensity, AnimationCurve.Linear(0f, 0.6f, 0.5f, 0f))
            .Add("Body/Head/Eye", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0f, 0.08f, 0.5f, 0.01f)));

        // The body overshoots to 0.52 before it settles at 0.45, and the light flares to 1.5
        // before it settles at 0.6. Tracks that run between equal values, such as the head's
        // height from 0.5 to 0.5, still matter: they write back what Destroyed changed.
        ac.AddState("WakeUp", new AnimationClip("WakeUp")
            .Add("Body", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0.32f), new Keyframe(0.35f, 0.52f), new Keyframe(0.6f, 0.45f)))
            .Add("Body", AnimatedProperty.LocalEulerX, AnimationCurve.EaseInOut(0f, 14f, 0.4f, 0f))
            .Add("Body/Head", AnimatedProperty.LocalEulerX, AnimationCurve.EaseInOut(0f, 35f, 0.4f, 0f))
            .Add("Body/Head/EyeLight", AnimatedProperty.LightIntensity, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1.5f), new Keyframe(0.6f, 0.6f)))
            .Add("Body/Head/Eye", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0f, 0.01f, 0.3f, 0.08f))
            // Also puts the robot back together after "Destroyed".
            .Add("Body/Head/Eye", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0.6f, 1f))
            .Add("Body/Head", AnimatedProperty.LocalPositionX, AnimationCurve.EaseInOut(0f, 0.7f, 0.4f, 0f))
            .Add("Body/Head", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0.5f, 0.4f, 0.5f))
            .Add("Body/Head", AnimatedProperty.LocalEulerZ, AnimationCurve.EaseInOut(0f, 0f, 0.4f, 0f))
            .Add("Body/ArmL", AnimatedProperty.LocalEulerZ, AnimationCurve.EaseInOut(0f, 0f, 0.4f, 0f))
            .Add("Body/ArmR", AnimatedProperty.LocalEulerZ, AnimationCurve.EaseInOut(0f, 0f, 0.4f, 0f)));

        // The head's path is relative to Body, which itself sinks to 0.22 and tips 80 degrees
        // meanwhile. The eye is off from time 0, so the light's fade from 1.5 is the last flash.
        ac.AddState("Destroyed", new AnimationClip("Destroyed")
            .Add("Body/Head", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.25f, 1.1f), new Keyframe(0.7f, -0.55f)))
            .Add("Body/Head", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 0.7f, 0.7f))
            .Add("Body/Head", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0f, 0f, 0.7f, -160f))
            .Add("Body/ArmL", AnimatedProperty.LocalEulerZ, AnimationCurve.EaseInOut(0f, 0f, 0.5f, 95f))
            .Add("Body/ArmR", AnimatedProperty.LocalEulerZ, AnimationCurve.EaseInOut(0f, 0f, 0.5f, -95f))
            .Add("Body", AnimatedProperty.LocalEulerX, AnimationCurve.EaseInOut(0f, 0f, 0.7f, 80f))
            .Add("Body", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0.45f, 0.7f, 0.22f))
            .Add("Body/Head/EyeLight", AnimatedProperty.LightIntensity, AnimationCurve.Linear(0f, 1.5f, 0.2f, 0f))
            .Add("Body/Head/Eye", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0.7f, 0f)));
        return ac;
    }
}
