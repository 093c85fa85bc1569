using System.Numerics;
using Kestrivane;
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>
/// The blade demo: a blade you swing by dragging (it swings itself when left alone), a second blade
/// standing in its way to clash with, shapes that fall through the blade and are cut, the demo
/// character with its idle and hit poses in an inset view, and the demo panel's four buttons.
/// </summary>
public static class BladeDemoScene
{
    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        GameLayers.Define();
        Physics.Gravity = new Vector3(0, -9.81f, 0);

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(-0.55f, 1.1f, -2.9f);
        cam.Transform.LookAt(new Vector3(-0.05f, 0.3f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.ClearColor = new Color(0.03f, 0.035f, 0.06f);

        // The blades' cores are brighter than white; bloom turns that into their glow.
        var post = new SceneObject("Post Processing");
        var volume = post.AddComponent<Volume>();
        volume.Profile = new VolumeProfile("Blade Demo");
        var bloom = volume.Profile.Add<Bloom>();
        bloom.Intensity.Override(1.2f);
        bloom.Threshold.Override(0.95f);
        bloom.Scatter.Override(0.7f);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -25, 0);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 0.75f;
        sunLight.Color = new Color(0.85f, 0.88f, 1f);

        var fill = new SceneObject("Fill Light");
        fill.Transform.Position = new Vector3(1.5f, 2.2f, -2f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Intensity = 0.9f;
        fillLight.Range = 9f;
        fillLight.Color = new Color(1f, 0.85f, 0.7f);

        var floorMat = new PhysicsMaterial { Name = "Floor", DynamicFriction = 0.7f, StaticFriction = 0.8f, Bounciness = 0.1f };
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.9f, 0.4f);
        // Wide enough that no edge of it shows against the background on a landscape screen.
        floor.AddComponent<MeshComponent>().SharedMesh = Primitives.Plane(30f, 30);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "Floor") { Color = new Color(0.12f, 0.13f, 0.17f) };
        floor.AddComponent<ShadowFloor>();
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.Center = new Vector3(0, -0.25f, 0);
        floorBox.Size = new Vector3(30f, 0.5f, 30f);
        floorBox.Material = floorMat;

        // The fan in which the blade swings is turned a little away from the camera, so that the
        // halves of a cut part sideways in view and their caps show.
        var pivot = new SceneObject("Swing Pivot");
        pivot.Transform.Position = new Vector3(0, -0.45f, 0);
        pivot.Transform.EulerAngles = new Vector3(0, -28f, 0);
        var hand = new SceneObject("Hand", pivot);
        var blade = BladeParts.Build(new BladeStyle { Name = "LaserSword", Color = new Color(0.25f, 0.7f, 1f), Length = 1.15f });
        blade.Transform.SetParent(hand.Transform, keepWorldPose: false);
        var driver = pivot.AddComponent<BladeDemoDriver>();
        driver.view = camera;
        driver.hand = hand.Transform;

        var rival = new SceneObject("Rival Pivot", pivot);
        rival.Transform.LocalPosition = new Vector3(-0.78f, 0.1f, 0.02f);
        rival.Transform.LocalEulerAngles = new Vector3(0, 0, -32f);
        var rivalBlade = BladeParts.Build(new BladeStyle { Name = "Rival Blade", Color = new Color(1f, 0.25f, 0.2f), Length = 1.1f });
        rivalBlade.Transform.SetParent(rival.Transform, keepWorldPose: false);
        rival.AddComponent<BladeSway>();

        var sword = blade.GetComponent<LaserSword>()!;
        var capMat = new Material("Lit", "Cut Face") { Color = new Color(0.95f, 0.6f, 0.32f) };
        capMat.EnableKeyword("_EMISSION");
        capMat.SetColor(ShaderProperty.EmissionColor, new Color(0.45f, 0.12f, 0.02f));
        sword.slicedMaterial = capMat;
        var piecesMat = new PhysicsMaterial { Name = "Pieces", DynamicFriction = 0.6f, StaticFriction = 0.7f, Bounciness = 0.15f };
        sword.slicedPhysicMaterial = piecesMat;
        sword.flickering = false;
        rivalBlade.GetComponent<LaserSword>()!.flickering = true;

        var dropperObj = new SceneObject("Dropper");
        dropperObj.Transform.Position = new Vector3(0, -0.6f, 0);
        dropperObj.Transform.EulerAngles = new Vector3(0, -28f, 0);
        var dropper = dropperObj.AddComponent<SliceDropper>();
        dropper.physicsMaterial = piecesMat;
        sword.OnSliceEnd!.AddListener(dropper.OnSliced);
        driver.targets = dropper;
        rivalBlade.GetComponent<LaserSword>()!.OnSliceEnd!.AddListener(dropper.OnSliced);
        rivalBlade.GetComponent<LaserSword>()!.slicedMaterial = capMat;

        var (character, animator, cam1, cam2) = BladeDemoCharacter.Build();
        var (canvas, show, hide, hit, idle) = BladeDemoCharacter.BuildPanel();
        var inset = character.AddComponent<InsetFraming>();
        inset.designInset = BladeDemoCharacter.Inset;
        inset.views.Add(cam1);
        inset.views.Add(cam2);

        var demo = new SceneObject("Demo Panel");
        var panel = demo.AddComponent<Example_Demo>();
        panel.show_btn = show;
        panel.hide_btn = hide;
        panel.character_hit_btn = hit;
        panel.character_idle_btn = idle;
        panel.LaserSword = sword;
        panel.character_animator = animator;
        panel.camera_1 = cam1;
        panel.camera_2 = cam2;

        scene.Place(cam, post, sun, fill, floor, pivot, dropperObj, character, cam1.SceneObject, cam2.SceneObject, canvas, demo);
        cam2.SceneObject.SetActive(false);
    }
}
