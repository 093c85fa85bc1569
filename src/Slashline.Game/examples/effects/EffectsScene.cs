using System.Collections;
using System.Numerics;
using Slashline.Game.Content;
using Slashline.Game.Effects;
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>
/// The camera and screen effects on a small stage: the screen shake with bloom (a shake every
/// 1.5 s from 0.3 s on), a blinking hint, a wireframe object and the test model with its keys
/// (s, w, d). Nothing but the shake and the hint moves on its own, so frames a moment apart
/// differ only by the shake.
/// </summary>
public static class EffectsScene
{
    public const string Name = "effects";

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 1.25f, -2.7f);
        cam.Transform.LookAt(new Vector3(0f, 0.65f, 0.6f));
        cam.AddComponent<Camera>().ClearColor = new Color(0.03f, 0.03f, 0.07f);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = 1.1f;

        var floor = new SceneObject("Floor");
        // Wide enough that no edge of it shows against the background on a landscape screen.
        floor.AddComponent<MeshComponent>().SharedMesh = Primitives.Plane(30f, 30);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "Floor") { Color = new Color(0.14f, 0.15f, 0.22f) };
        floor.AddComponent<ShadowFloor>();

        var model = EffectsTestModel.Build();
        model.Transform.Position = new Vector3(-0.2f, 0f, 0.2f);
        model.Transform.EulerAngles = new Vector3(0f, -15f, 0f);
        // Stands on the floor: its shadow and contact core ground it.
        model.AddComponent<ShadowCaster>();

        var wire = new SceneObject("Wireframe");
        wire.Transform.Position = new Vector3(0.45f, 1.45f, 1.2f);
        wire.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        wire.AddComponent<MeshComponent>().SharedMesh = Primitives.Sphere(0.45f, 14, 8);
        wire.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glow", "WireGlow") { Color = new Color(0.3f, 0.85f, 1f), Blend = BlendMode.Additive };
        wire.AddComponent<Wireframe>();

        var volumeObject = new SceneObject("PostProcessVolume");
        var volume = volumeObject.AddComponent<Volume>();
        volume.Profile = GameEffects.MakeProfile();
        // Bloom at the level the first shake sets, so that shaken and unshaken frames differ by the shake alone.
        volume.Profile.TryGet<Bloom>(out var bloom);
        bloom.Intensity.Value = 1f;
        var controller = cam.AddComponent<CameraController>();
        controller.postProcessVolume = volume;
        scene.GetSystem<PostProcessingSystem>().AddFeature(new CameraShakeRenderFeature { _shader = Shader.Find(GameEffects.ShakeShaderName) });
        cam.AddComponent<ShakeDriver>();

        var canvas = SceneParts.PortraitCanvas("HintCanvas", 0);
        var hint = new SceneObject("Hint", canvas);
        var rect = hint.AddComponent<LayoutRect>();
        rect.PlaceAt(new Vector2(0.5f, 0.9f));
        rect.SizeDelta = new Vector2(1000, 120);
        hint.AddComponent<UIGroup>();
        var text = hint.AddComponent<UIText>();
        text.Text = "PRESS S, W OR D";
        text.FontSize = 64;
        text.Font = Font.Default?.Bold ?? Font.Default;
        text.Alignment = TextAnchor.MiddleCenter;
        hint.AddComponent<Blink>();

        scene.Place(cam, sun, floor, model, wire, volumeObject, canvas);
    }
}
