using System.Numerics;
using Kestrivane;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.Flow;
using Slashline.Game.Settings;
using Slashline.Game.UI;
using static Slashline.Game.Content.SceneParts;

namespace Slashline.Game.Scenes;

/// <summary>
/// The game: a dark track toward the player, whose line lights glow as the light target sweeps; the
/// player holding the sword; six kinds of enemies coming down the track; the clear line just behind
/// the player and the damage line further back; and the four screens.
///
/// The layout is what makes every level completable. Enemies travel along -z at most about 6.5 units
/// per second; one that the sword breaks at z of about 1 is removed a second later, so it never gets
/// as far back as the damage line at z -7 (a hit never also counts as a miss), while every enemy that
/// is not struck keeps moving and reaches both lines. The clear line's volume reaches far below the
/// track so that falling enemies still cross it.
/// </summary>
public static partial class GameScene
{
    public const string Name = "game";

    // Layout along the track (world z).
    public const float PlayerLineZ = 0f;
    public const float SwordZ = 0.8f;
    public const float ClearLineZ = -1.8f;
    public const float DamageLineZ = -7f;
    public const float TrackStartZ = -9f;
    public const float TrackEndZ = 48f;
    public const float LightSweepStartZ = -2f;
    public const float LightSweepEndZ = 44f;

    /// <summary>The night sky is this many times the glow's width: wide enough for a 2.4 : 1 screen.</summary>
    private const int HorizonSpan = 3;

    public static readonly Vector3 PlayerStart = new(0f, 1f, PlayerLineZ);

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var settings = ctx.Settings;
        GameLayers.Define();
        Physics.SetLayersCollide(GameLayers.BeamTrigger, GameLayers.Lines, false);
        Physics.SetLayersCollide(GameLayers.BeamTrigger, GameLayers.BeamTrigger, false);
        Physics.SetLayersCollide(GameLayers.BeamTrigger, GameLayers.Track, false);
        Physics.SetLayersCollide(GameLayers.BeamTrigger, GameLayers.Debris, false);
        Physics.SetLayersCollide(GameLayers.Lines, GameLayers.Track, false);
        Physics.SetLayersCollide(GameLayers.Lines, GameLayers.Debris, false);
        Physics.SetLayersCollide(GameLayers.Lines, GameLayers.Lines, false);
        Physics.SetLayersCollide(GameLayers.Track, Layers.Default, false);
        Physics.SetLayersCollide(GameLayers.Track, GameLayers.LaserSword, false);
        Physics.SetLayersCollide(GameLayers.Debris, Layers.Default, false);
        Physics.SetLayersCollide(GameLayers.Debris, GameLayers.Debris, false);
        Physics.SetLayersCollide(GameLayers.Debris, GameLayers.LaserSword, false);

        var assets = new Assets();
        var camera = BuildCamera();
        var lights = BuildLights();
        var (track, lightTarget) = BuildTrack(assets, settings);

        var playerLine = new SceneObject("PlayerLine");
        playerLine.Transform.Position = new Vector3(0f, 0f, PlayerLineZ);

        var player = new SceneObject("Player");
        player.Transform.Position = PlayerStart;
        var playerController = player.AddComponent<PlayerController>();
        player.AddComponent<AudioSource>();
        settings.Apply(playerController, GameSections.PlayerController);
        FrameSword(camera, player);

        var sword = GameSword.Build(player, assets);
        // The popups rise from above the sword, but no higher than the middle of the view (they stack up).
        var popupPoint = new SceneObject("PopupPoint");
        var popupFollow = popupPoint.AddComponent<ClampedFollow>();
        popupFollow.target = player.Transform;
        popupFollow.offset = new Vector3(0f, 0.75f, SwordZ + 0.3f);
        popupFollow.maxY = 2.1f;
        popupPoint.Transform.Position = player.Transform.Position + popupFollow.offset;

        var swordController = sword.Sword.GetComponent<SwordController>()!;
        swordController.force = sword.Force;
        swordController.popupTextTransform = popupPoint.Transform;
        swordController.popupTextPrefab = BuildPopupTemplate(settings);
        settings.Apply(swordController, GameSections.SwordController);

        var clearLine = BuildLine("GameClearLine", ClearLineZ, new Vector3(12f, 400f, 0.5f), new Vector3(0f, -190f, 0f));
        var clearLineController = clearLine.AddComponent<GameClearLineController>();
        var passLine = BuildPassLine(assets);
        var damageLine = BuildLine("DamageLine", DamageLineZ, new Vector3(12f, 7f, 0.5f), new Vector3(0f, 2f, 0f));
        damageLine.AddComponent<DamageLineController>();

        var ui = BuildScreens(assets);
        clearLineController.waveDone.AddListener(ui.Banner.Show);
        // Camera shake and bloom, the blinking pointer hint, and the end card with its button on the clear screen.
        var fx = GameEffects.Add(ctx, camera, player.Transform, ui.Clear, ui.PointerHint, ui.EndCardButtonAnchor, ui.EndCardButtonSize);
        ui.PlaceEndCardButton(fx.EndCardButton);
        ui.Opening.Prepare();

        var managers = new SceneObject("Managers");
        var gameObject = new SceneObject("GameManager", managers);
        var game = gameObject.AddComponent<GameManager>();
        gameObject.AddComponent<AudioSource>();
        ui.Wire(game);
        var levelObject = new SceneObject("LevelManager", managers);
        var levels = levelObject.AddComponent<LevelManager>();
        levels.titleText = ui.TitleText;
        levels.scoreText = ui.ScoreText;
        levels.playerLineTransform = playerLine.Transform;
        levels.playerSwordEffect1 = sword.Effect1;
        levels.playerSwordEffect2 = sword.Effect2;
        var enemyLine = BuildEnemyLineTemplate(assets);
        levels.enemyCubePrefab = BuildCubeEnemy(assets, settings, enemyLine);
        levels.enemySpherePrefab = BuildSphereEnemy(assets, settings, enemyLine);
        levels.enemyDicePrefab = GameSlicing.MakeSliceable(BuildDiceEnemy(assets, settings, enemyLine));
        levels.enemyDronePrefab = BuildDroneEnemy(assets, settings, enemyLine);
        levels.enemyLaserPrefab = BuildLaserEnemy(assets, settings, enemyLine);
        levels.enemyBombPrefab = BuildBombEnemy(assets, settings, enemyLine);
        var sheath = sword.Sword.GetComponent<SwordSheath>()!;
        levels.waveWaitsFor = sheath;
        levels.levelLost.AddListener(sheath.OutOfPlay);
        levels.levelStarted.AddListener(sheath.InPlay);
        levels.levels = DefaultLevels();
        settings.Apply(levels, GameSections.LevelManager);
        levels.levelCleared.AddListener(fx.EndCardAfterLevels.LevelCleared);
        levels.levelLost.AddListener(fx.EndCardAfterLevels.LevelLost);

        // What a level can be lost by: the misses it allows, counted by a behaviour of its own.
        var missLimit = new SceneObject("MissLimit", managers).AddComponent<MissLimit>();
        settings.Apply(missLimit, GameSections.MissLimit);
        swordController.missed.AddListener(missLimit.Missed);
        // After the miss limit: the miss that loses the level sounds only as the sting.
        var lossObject = new SceneObject("LossSounds", managers);
        var lossSounds = lossObject.AddComponent<LossSounds>();
        lossSounds.source = lossObject.AddComponent<AudioSource>();
        lossSounds.missClip = assets.MissClip;
        lossSounds.lostClip = assets.LostClip;
        swordController.missed.AddListener(lossSounds.Missed);
        levels.levelLost.AddListener(lossSounds.Lost);
        missLimit.changed.AddListener(ui.Lives.Show);
        levels.levelStarted.AddListener(missLimit.LevelStarted);
        levels.levelStarted.AddListener(ui.Banner.Hide);
        // A miss after the wave is done or the level is lost shows nothing over the tally or the end screen.
        clearLineController.waveDone.AddListener(swordController.HideMissPopups);
        levels.levelLost.AddListener(swordController.HideMissPopups);
        levels.levelStarted.AddListener(swordController.ShowMissPopups);
        // Nor does any popup or miss ring stay over the game-over screen, or into the next attempt.
        void EndMarks()
        {
            PopupStack.EndAll(scene);
            MissMarker.EndAll(scene);
        }
        levels.levelLost.AddListener(EndMarks);
        levels.levelStarted.AddListener(EndMarks);
        // The pointer hint keeps off the tally.
        var hint = ui.PointerHint.GetComponent<HintWhileIdle>()!;
        clearLineController.waveDone.AddListener(hint.Quiet);
        levels.levelStarted.AddListener(hint.Wake);

        // Feedback that grows with the combo, the wave's tally, the hit-stop and the hum's fades.
        var hitStop = new SceneObject("HitStop", managers).AddComponent<HitStop>();
        settings.Apply(hitStop, GameSections.HitStop);
        ui.Combo.hitStop = hitStop;
        swordController.comboRaised.AddListener(ui.Combo.Raised);
        // The popups stay under the combo counter and the praise word below it: a popup at the point,
        // its hop and one stacked above it (a combo over a miss) all below the praise's slot.
        var popup = swordController.popupTextPrefab.Root.GetComponent<UITextController>()!;
        float popupHeight = swordController.popupTextPrefab.Root.GetComponent<LayoutRect>()!.SizeDelta.Y * popup.popupTextSize;
        popupFollow.keepBelow = ui.Combo.praiseGroup!.SceneObject.Parent;
        popupFollow.camera = camera.GetComponent<Camera>();
        popupFollow.clearance = popup.popupTextOffset.Y + popupHeight * 1.5f + popup.jumpPower * 2f + swordController.popupTextPrefab.Root.GetComponent<PopupStack>()!.gap;
        popupFollow.minY = player.Transform.Position.Y - 1f;
        swordController.comboRaised.AddListener(ui.Tally.Hit);
        swordController.comboReset.AddListener(ui.Combo.Reset);
        clearLineController.waveDone.AddListener(ui.Tally.WaveDone);
        levels.levelStarted.AddListener(ui.Tally.LevelStarted);
        levels.levelCleared.AddListener(sword.Hum.FadeOut);
        levels.levelLost.AddListener(sword.Hum.FadeOut);
        levels.levelStarted.AddListener(sword.Hum.FadeIn);
        fx.EndCard.EndCardOpenedEvent.AddListener(sword.Hum.AdEnded);
        // Once the ad has ended nothing plays on under the card: the host hears nothing after "game ended".
        fx.EndCard.EndCardOpenedEvent.AddListener(new SceneObject("PlayHalt", managers).AddComponent<PlayHalt>().Halt);
        new SceneObject("InputManager", managers).AddComponent<InputManager>();

        scene.Place(camera, lights, track, lightTarget, playerLine, player, popupPoint, clearLine, passLine, damageLine, managers, ui.Root);
    }

    private static SceneObject BuildCamera()
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 3.1f, -3.8f);
        cam.Transform.LookAt(new Vector3(0f, 0.9f, 9f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClip = 120f;
        camera.ClearColor = new Color(0.012f, 0.012f, 0.03f, 1f);
        return cam;
    }

    /// <summary>
    /// The sword reaches about two units either side of the track's middle (its pommel sticks out left
    /// of the player and the player slides to meet enemies at x -1..1). A portrait phone at the designed
    /// pose shows only about 1.6 units either side at the sword, so there the camera backs away, and it
    /// slides after half of the player's sideways movement.
    /// </summary>
    private static void FrameSword(SceneObject camera, SceneObject player)
    {
        var framing = camera.AddComponent<CameraFraming>();
        framing.designAspect = 0.7f;
        // A wide screen: closer, so the track fills the width by the sword rather than a third of it.
        framing.wideAspect = 1f;
        framing.maxApproach = 0.12f;
        framing.focusDistance = Vector3.Dot(player.Transform.Position + new Vector3(0f, 0f, SwordZ) - camera.Transform.Position, camera.Transform.Forward);
        framing.follow = player.Transform;
        framing.followShare = new Vector2(0.5f, 0.25f);
    }

    private static SceneObject BuildLights()
    {
        var root = new SceneObject("Lights");
        var sun = new SceneObject("Moon", root);
        sun.Transform.EulerAngles = new Vector3(55f, -25f, 0f);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Color = new Color(0.55f, 0.62f, 0.9f);
        l.Intensity = 0.9f;

        var rim = new SceneObject("Rim", root);
        rim.Transform.EulerAngles = new Vector3(20f, 160f, 0f);
        var r = rim.AddComponent<Light>();
        r.Type = LightType.Directional;
        r.Color = new Color(0.9f, 0.35f, 0.8f);
        r.Intensity = 0.35f;

        var near = new SceneObject("PlayerGlow", root);
        near.Transform.Position = new Vector3(0f, 2.2f, -0.5f);
        var p = near.AddComponent<Light>();
        p.Color = new Color(0.35f, 0.7f, 1f);
        p.Intensity = 1.6f;
        p.Range = 7f;
        return root;
    }

    /// <summary>The floor, the side rails with their line lights, and the light target that sweeps along them.</summary>
    private static (SceneObject track, SceneObject lightTarget) BuildTrack(Assets assets, GameSettings settings)
    {
        var track = new SceneObject("Track");
        float length = TrackEndZ - TrackStartZ, midZ = (TrackStartZ + TrackEndZ) * 0.5f;

        var floor = Shape("Floor", track, assets.Cube, assets.Floor, new Vector3(0f, -0.75f, midZ), new Vector3(5.2f, 0.1f, length));
        floor.Layer = GameLayers.Track;
        // Enemies, pieces and the sword cast soft shadows on the track: they read as over it, not floating.
        // Dark shadows on the lane's glow (see TrackGrid), still there at the height enemies fly. The
        // moon shines away from the camera: pushed part of the way it says, a shadow lands up the
        // screen near its body (in landscape the floor right under the sword is out of view).
        var shadows = floor.AddComponent<ShadowFloor>();
        shadows.Opacity = 0.9f;
        shadows.FadeHeight = 7f;
        shadows.FollowLight = 0.6f;
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Size = Vector3.One;

        var lightTarget = new SceneObject("LightTarget");
        var start = new SceneObject("LightStart", track);
        start.Transform.Position = new Vector3(0f, 0f, LightSweepStartZ);
        var end = new SceneObject("LightEnd", track);
        end.Transform.Position = new Vector3(0f, 0f, LightSweepEndZ);
        var target = lightTarget.AddComponent<LightTargetController>();
        target.startPosition = start.Transform;
        target.endPosition = end.Transform;
        settings.Apply(target, GameSections.LightTargetController);

        for (int side = -1; side <= 1; side += 2)
        {
            Shape(side < 0 ? "RailLeft" : "RailRight", track, assets.Cube, assets.Rail,
                new Vector3(side * 2.65f, -0.45f, midZ), new Vector3(0.16f, 0.6f, length));
            for (float z = TrackStartZ + 1f; z < TrackEndZ; z += 2.4f)
            {
                var strip = Shape("LineLight", track, assets.Cube, assets.LineLight,
                    new Vector3(side * 2.56f, -0.25f, z), new Vector3(0.05f, 0.08f, 1.7f));
                AddLineLight(strip, lightTarget, settings);
            }
        }
        // Gates over the track: their frames are line lights too, so the sweep runs through them.
        for (float z = 6f; z < TrackEndZ - 2f; z += 8f)
        {
            var gate = new SceneObject("Gate", track);
            gate.Transform.Position = new Vector3(0f, 0f, z);
            for (int side = -1; side <= 1; side += 2)
            {
                Shape("Post", gate, assets.Cube, assets.GatePost, new Vector3(side * 2.75f, 1.2f, 0f), new Vector3(0.22f, 3.9f, 0.22f));
                var edge = Shape("LineLight", gate, assets.Cube, assets.LineLight, new Vector3(side * 2.62f, 1.2f, -0.12f), new Vector3(0.05f, 3.7f, 0.04f));
                AddLineLight(edge, lightTarget, settings);
            }
            Shape("Beam", gate, assets.Cube, assets.GatePost, new Vector3(0f, 3.2f, 0f), new Vector3(5.72f, 0.22f, 0.22f));
            var top = Shape("LineLight", gate, assets.Cube, assets.LineLight, new Vector3(0f, 3.07f, -0.12f), new Vector3(5.2f, 0.04f, 0.04f));
            AddLineLight(top, lightTarget, settings);
        }
        AddVerges(track, assets, length, midZ);
        // The quad faces -z, toward the camera.
        Shape("Horizon", track, assets.Quad, assets.Horizon, new Vector3(0f, 4f, 70f), new Vector3(90f * HorizonSpan, 40f, 1f));

        // Cross bars on the floor, further apart: the sweep reads as a wave running down the track.
        for (float z = TrackStartZ + 2.2f; z < TrackEndZ; z += 4.8f)
        {
            var bar = Shape("LineLight", track, assets.Cube, assets.LineLight,
                new Vector3(0f, -0.69f, z), new Vector3(4.9f, 0.02f, 0.08f));
            AddLineLight(bar, lightTarget, settings);
        }
        return (track, lightTarget);
    }

    /// <summary>
    /// Dark ground either side of the track with a row of dim lights down each, shown only on a wide
    /// screen: there the camera sees far beside the track, which was empty night.
    /// </summary>
    private static void AddVerges(SceneObject track, Assets assets, float length, float midZ)
    {
        var verges = new SceneObject("Verges", track);
        for (int side = -1; side <= 1; side += 2)
        {
            Shape(side < 0 ? "VergeLeft" : "VergeRight", verges, assets.Cube, assets.Verge,
                new Vector3(side * 10.8f, -0.85f, midZ), new Vector3(16f, 0.1f, length));
            for (float z = TrackStartZ + 3.4f; z < TrackEndZ; z += 4.8f)
                Shape("VergeLight", verges, assets.Cube, assets.VergeLight, new Vector3(side * 6.4f, -0.78f, z), new Vector3(0.12f, 0.04f, 1.2f));
        }
        track.AddComponent<LandscapeOnly>().targets.Add(verges);
    }

    private static void AddLineLight(SceneObject o, SceneObject lightTarget, GameSettings settings)
    {
        var line = o.AddComponent<LineLightController>();
        line.lightTargetObject = lightTarget;
        settings.Apply(line, GameSections.LineLightController);
    }

    private static SceneObject BuildLine(string name, float z, Vector3 size, Vector3 centre)
    {
        var o = new SceneObject(name) { Layer = GameLayers.Lines };
        o.Transform.Position = new Vector3(0f, 0f, z);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        c.Center = centre;
        return o;
    }

    /// <summary>The level table the scene ships when the settings file has none (the settings file normally replaces it).</summary>
    public static List<LevelData> DefaultLevels() =>
    [
        new LevelData
        {
            levelNumber = 1, enemyMoveSpeedMultiplier = 1f, playerMoveSpeed = 2.5f, playerRotationSpeed = 6f,
            enemyCubeSpawnNum = 6, enemyCubeSpawnInterval = 2f, enemySphereSpawnNum = 4, enemySphereSpawnInterval = 3f,
            enemySpawnPointZ = 28f, enablePlayerSwordEffect1 = true,
        },
    ];
}
