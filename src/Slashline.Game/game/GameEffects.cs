using System.Numerics;
using Slashline.Game.AdShell;
using Slashline.Game.Content;
using Slashline.Game.Effects;
using Slashline.Game.Services;

namespace Slashline.Game.Scenes;

/// <summary>
/// The camera and screen effects and the ad shell of the game scene: the camera controller with its
/// post-processing volume (bloom and screen shake) and the shake's renderer feature, the blinking
/// pointer hint, a wireframe ornament over the track, the end card, and a button on the clear
/// screen that opens it.
/// </summary>
public static class GameEffects
{
    /// <summary>The name the shake material looks its shader up by (the desktop's Shaders/CameraShake.fs).</summary>
    public const string ShakeShaderName = "CameraShake";

    /// <summary>
    /// Adds the effects to the game scene. <paramref name="mainCamera"/> gets the camera controller with
    /// its volume and the shake feature, unless the scene builder gave it one already;
    /// <paramref name="clearScreen"/> (a UI panel) gets the end-card button at <paramref name="buttonAnchor"/>
    /// (by default a small button above the clear screen's header);
    /// in <paramref name="pointerHint"/>, when given, its child named "Caption" (or the hint itself)
    /// blinks; one is built otherwise. The objects this makes are placed in <paramref name="ctx"/>'s scene.
    /// </summary>
    public static GameEffectsParts Add(SceneContext ctx, SceneObject mainCamera, Transform? player, SceneObject clearScreen,
        SceneObject? pointerHint = null, Vector2? buttonAnchor = null, Vector2? buttonSize = null)
    {
        var scene = ctx.Scene;
        var roots = new List<SceneObject>();
        var pp = scene.GetSystem<PostProcessingSystem>();

        // Post-processing: one global volume with the bloom and the shake, and the shake's feature.
        var cameraController = mainCamera.GetComponent<CameraController>();
        if (cameraController == null)
        {
            var volumeObject = new SceneObject("PostProcessVolume");
            var v = volumeObject.AddComponent<Volume>();
            v.IsGlobal = true;
            v.Profile = MakeProfile();
            roots.Add(volumeObject);
            cameraController = mainCamera.AddComponent<CameraController>();
            cameraController.player = player;
            cameraController.postProcessVolume = v;
        }
        var volume = cameraController.postProcessVolume!;
        var feature = pp.Features.OfType<CameraShakeRenderFeature>().FirstOrDefault();
        if (feature == null)
        {
            feature = new CameraShakeRenderFeature { _shader = Shader.Find(ShakeShaderName), _timing = PostprocessTiming.BeforePostprocess };
            pp.AddFeature(feature);
        }

        // The hint's caption blinks through a UI group of its own, so that whatever fades the whole
        // hint (its dismissal) still hides it.
        if (pointerHint == null)
        {
            var hintCanvas = SceneParts.PortraitCanvas("HintCanvas", 5);
            pointerHint = BuildPointerHint(hintCanvas);
            roots.Add(hintCanvas);
        }
        var blinking = pointerHint.Find("Caption") ?? pointerHint;
        if (blinking.GetComponent<UIGroup>() == null) blinking.AddComponent<UIGroup>().BlocksPointer = false;
        var blink = blinking.AddComponent<Blink>();

        roots.Add(BuildWireframeOrnament(out var wireframe));

        // The end card over everything, and the button on the clear screen that opens it.
        // The whole 1080 x 1920 design stays on screen at any shape; the card's fractions spread it over the rest.
        var cardCanvas = SceneParts.PortraitCanvas("EndCardCanvas", 100, CanvasScaleMode.Expand);
        var card = EndCardBuilder.BuildCard(cardCanvas);
        EndCardBuilder.ApplyPictures(card);
        ctx.Settings.Apply(card, GameSections.EndCardController);
        EndCardBuilder.ApplyPictureFiles(card, ctx.Settings.ResolveFile);
        EndCardBuilder.FitToScreenShapes(cardCanvas, card, AdHostStoreToast.Build(cardCanvas));
        // The card also opens by itself after some cleared levels: the scene binds this to the level's end.
        var afterLevels = cardCanvas.AddComponent<EndCardAfterLevels>();
        ctx.Settings.Apply(afterLevels, GameSections.EndCardAfterLevels);
        card.EndCardOpenedEvent.AddListener(afterLevels.CardOpened);
        roots.Add(cardCanvas);
        var button = BuildEndCardButton(clearScreen, card, buttonAnchor ?? new Vector2(0.5f, 0.99f), buttonSize ?? DefaultButtonSize(clearScreen));

        scene.Place([.. roots]);
        return new GameEffectsParts(cameraController, volume, feature, blink, wireframe, card, button, afterLevels);
    }

    /// <summary>Bloom that the first shake raises to 1, and a shake strong enough to read on a phone.</summary>
    public static VolumeProfile MakeProfile()
    {
        var profile = new VolumeProfile("GameProfile");
        var bloom = profile.Add<Bloom>(overrides: true);
        bloom.Intensity.Value = 0.8f;
        bloom.Threshold.Value = 0.8f;
        bloom.Scatter.Value = 0.65f;
        var shake = profile.Add<CameraShake>(overrides: true);
        shake.xPower.Value = 0.035f;
        shake.yPower.Value = 0.035f;
        shake.shakeSpeed.Value = 45f;
        return profile;
    }

    /// <summary>260 x 44 pixels of a 540-wide screen, in the layout units of the clear screen's canvas.</summary>
    private static Vector2 DefaultButtonSize(SceneObject clearScreen)
    {
        var canvas = clearScreen.GetComponentInParent<Canvas>();
        float unitsPerPixel = canvas is { Mode: CanvasMode.ScreenSpace } ? canvas.ReferenceResolution.X / 540f : 1f;
        return new Vector2(260f, 44f) * unitsPerPixel;
    }

    private static Button BuildEndCardButton(SceneObject clearScreen, EndCardController card, Vector2 anchor, Vector2 size)
    {
        var o = new SceneObject("EndCardButton", clearScreen);
        var rect = o.AddComponent<LayoutRect>();
        rect.PlaceAt(anchor);
        rect.SizeDelta = size;
        var image = o.AddComponent<RawImage>();
        image.Texture = EndCardArt.Button(bottomColor: new Color(0.85f, 0.4f, 0.05f), topColor: new Color(1f, 0.78f, 0.25f));
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(card.OpenEndCard);
        var label = new SceneObject("Label", o);
        label.AddComponent<LayoutRect>().Fill(8f);
        var text = label.AddComponent<UIText>();
        text.Text = "GET THE FULL GAME";
        text.FontSize = (int)(size.Y * 0.36f);
        text.Font = Font.Default?.Bold ?? Font.Default;
        text.Color = new Color(0.1f, 0.05f, 0.02f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.PointerTarget = false;
        return button;
    }

    /// <summary>A pointer ring and "DRAG TO SLASH" low on the screen.</summary>
    private static SceneObject BuildPointerHint(SceneObject canvas)
    {
        var hint = new SceneObject("PointerHint", canvas);
        var rect = hint.AddComponent<LayoutRect>();
        rect.PlaceAt(new Vector2(0.5f, 0.22f));
        rect.SizeDelta = new Vector2(700, 260);
        hint.AddComponent<UIGroup>().BlocksPointer = false;

        var ring = new SceneObject("Ring", hint);
        var ringRect = ring.AddComponent<LayoutRect>();
        ringRect.PlaceAt(new Vector2(0.5f, 1f));
        ringRect.SizeDelta = new Vector2(150, 150);
        var ringImage = ring.AddComponent<RawImage>();
        ringImage.Texture = PointerRing();
        ringImage.PointerTarget = false;

        var label = new SceneObject("Label", hint);
        var labelRect = label.AddComponent<LayoutRect>();
        labelRect.PlaceAt(new Vector2(0.5f, 0f));
        labelRect.SizeDelta = new Vector2(700, 90);
        var text = label.AddComponent<UIText>();
        text.Text = "DRAG TO SLASH";
        text.FontSize = 60;
        text.Alignment = TextAnchor.MiddleCenter;
        text.PointerTarget = false;
        return hint;
    }

    /// <summary>A slowly turning wire sphere high over the far end of the track, drawn as glowing lines.</summary>
    private static SceneObject BuildWireframeOrnament(out Wireframe wireframe)
    {
        var o = new SceneObject("WireframeOrnament");
        o.Transform.Position = new Vector3(0f, 7f, 38f);
        o.AddComponent<MeshComponent>().SharedMesh = Primitives.Sphere(4f, 18, 10);
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glow", "WireGlow") { Color = new Color(0.25f, 0.8f, 1f, 0.6f), Blend = BlendMode.Additive };
        wireframe = o.AddComponent<Wireframe>();
        o.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 12f, 4f);
        return o;
    }

    /// <summary>A soft white ring with a filled centre: where to put a finger.</summary>
    private static Texture PointerRing(int size = 128)
    {
        var t = new Texture(size, size, "PointerRing");
        float r0 = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r0, r0)) / r0;
                float ring = Math.Clamp(1f - MathF.Abs(d - 0.82f) / 0.09f, 0f, 1f);
                float dot = Math.Clamp((0.36f - d) / 0.04f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Max(ring, dot * 0.9f)));
            }
        t.Apply();
        return t;
    }
}
