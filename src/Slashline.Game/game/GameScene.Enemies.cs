using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.Settings;
using static Slashline.Game.Content.SceneParts;

namespace Slashline.Game.Scenes;

// The six enemy templates, the broken copies that some of them leave, and the enemy-line marker.
// Every template's root carries the tag, the collider, the rigid body (no gravity, every motion locked:
// the enemy moves by its behaviour, and a falling hit releases it), the EnemyController, the sound source;
// a "Burst" child holds its particle burst, and "Light" children glow once the enemy is near the player.
public static partial class GameScene
{
    private static SceneObject EnemyRoot(string name, string tag, Vector3 colliderSize, bool sphere = false)
    {
        var root = new SceneObject(name) { Tag = tag };
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Locks = RigidBodyLocks.All;
        body.Mass = 1f;
        if (sphere)
        {
            var c = root.AddComponent<SphereCollider>();
            c.Radius = colliderSize.X * 0.5f;
        }
        else
        {
            var c = root.AddComponent<BoxCollider>();
            c.Size = colliderSize;
        }
        return root;
    }

    private static EnemyController AddEnemy(SceneObject root, float speed, int score, GameSettings settings, string section,
        SpawnTemplate enemyLine, SpawnTemplate? broken, AudioClip clip)
    {
        var e = root.AddComponent<EnemyController>();
        e.moveForwardSpeed = speed;
        e.score = score;
        e.breakForce = 2f;
        e.enemyLineDistance = 6f;
        e.enemyLinePrefab = enemyLine;
        e.brokenEnemyPrefab = broken;
        settings.Apply(e, section);
        AddSound(root, clip);
        return e;
    }

    /// <summary>A glowing "Light" child: an emissive part and a small point light, off until the enemy is near.</summary>
    private static void AddLight(SceneObject root, Assets assets, Material glow, Vector3 position, Vector3 scale, Color color, Mesh? mesh = null)
    {
        var light = Shape("Light", root, mesh ?? assets.Sphere, glow, position, scale);
        var point = new SceneObject("Lamp", light);
        var l = point.AddComponent<Light>();
        l.Color = color;
        l.Intensity = 1.2f;
        l.Range = 2.2f;
        light.SetActive(false);
    }

    // ---- cube: a glowing block in a frame, cut in two along the swing ----
    private static SpawnTemplate BuildCubeEnemy(Assets assets, GameSettings settings, SpawnTemplate enemyLine)
    {
        const float size = 0.7f;
        var root = EnemyRoot("EnemyCube", GameTags.Enemy, new Vector3(size));
        root.AddComponent<MeshComponent>().SharedMesh = assets.CubeBody;
        root.AddComponent<MeshRenderer>().SharedMaterial = assets.CubePiece;
        // A thin glowing frame around the cube: twelve edges.
        var frame = new SceneObject("Frame", root);
        for (int axis = 0; axis < 3; axis++)
            for (int a = -1; a <= 1; a += 2)
                for (int b = -1; b <= 1; b += 2)
                {
                    var pos = axis switch
                    {
                        0 => new Vector3(0, a, b),
                        1 => new Vector3(a, 0, b),
                        _ => new Vector3(a, b, 0),
                    } * (size * 0.5f);
                    var scale = axis switch
                    {
                        0 => new Vector3(size, 0.03f, 0.03f),
                        1 => new Vector3(0.03f, size, 0.03f),
                        _ => new Vector3(0.03f, 0.03f, size),
                    };
                    Shape("Edge", frame, assets.Cube, assets.CubeEdge, pos, scale);
                }
        AddBurst(root, new Color(0.4f, 1f, 1f), 40, 5f);
        AddLight(root, assets, assets.EyeCyan, new Vector3(0f, 0f, -size * 0.5f - 0.02f), new Vector3(0.18f), new Color(0.4f, 1f, 1f));
        var enemy = AddEnemy(root, 4.5f, 10, settings, GameSections.Enemy("Cube"), enemyLine, null, assets.ShatterClip);
        enemy.brokenEnemyPrefab = BuildCutCopy("BrokenCube", assets, assets.CubeBody, assets.CubePiece, Vector3.One, enemy.moveForwardSpeed);
        // The frame disappears with the hit; the halves of the cut fly apart.
        var hide = root.AddComponent<HideOnHit>();
        hide.target = frame;
        enemy.onDestroyingHit.AddListener(hide.Hide);
        return new SpawnTemplate(root);
    }

    // ---- sphere: a red orb with a ring, shattering into shards ----
    private static SpawnTemplate BuildSphereEnemy(Assets assets, GameSettings settings, SpawnTemplate enemyLine)
    {
        const float d = 0.72f;
        var root = EnemyRoot("EnemySphere", GameTags.Enemy, new Vector3(d), sphere: true);
        root.AddComponent<MeshComponent>().SharedMesh = assets.Sphere;
        root.AddComponent<MeshRenderer>().SharedMaterial = assets.SphereBody;
        root.Transform.LocalScale = Vector3.One;
        var ringHolder = new SceneObject("RingHolder", root);
        ringHolder.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 120f, 0f);
        var ring = Shape("Ring", ringHolder, assets.Ring, assets.EyeGreen, Vector3.Zero, new Vector3(d * 1.45f));
        ring.Transform.LocalRotation = MathEx.Euler(70f, 0f, 20f);
        var hide = root.AddComponent<HideOnHit>();
        hide.target = ringHolder;
        AddBurst(root, new Color(0.55f, 1f, 0.4f), 40, 5f);
        AddLight(root, assets, assets.EyeGreen, new Vector3(0f, 0f, -d * 0.5f), new Vector3(0.2f), new Color(0.5f, 1f, 0.4f));
        var enemy = AddEnemy(root, 4.5f, 10, settings, GameSections.Enemy("Sphere"), enemyLine, null, assets.ShatterClip);
        enemy.brokenEnemyPrefab = BuildCutCopy("BrokenSphere", assets, assets.Sphere, assets.SphereBody, root.Transform.LocalScale, enemy.moveForwardSpeed);
        enemy.onDestroyingHit.AddListener(hide.Hide);
        return new SpawnTemplate(root);
    }

    // ---- dice: a white die with pips, knocked into six slabs ----
    private static SpawnTemplate BuildDiceEnemy(Assets assets, GameSettings settings, SpawnTemplate enemyLine)
    {
        const float s = 0.62f;
        var root = EnemyRoot("EnemyDice", GameTags.Enemy, new Vector3(s));
        root.Transform.LocalRotation = MathEx.Euler(-20f, 35f, 10f);
        root.AddComponent<MeshComponent>().SharedMesh = assets.DiceOf(s);
        root.AddComponent<MeshRenderer>().SharedMaterial = assets.DiceBody;
        AddBurst(root, new Color(1f, 0.95f, 0.8f), 30, 4f);
        AddLight(root, assets, assets.EyeGold, new Vector3(0f, s * 0.6f, 0f), new Vector3(0.12f), new Color(1f, 0.8f, 0.3f));
        AddEnemy(root, 4f, 20, settings, GameSections.Enemy("Dice"), enemyLine, BuildShards("BrokenDice", assets, assets.Cube, assets.DiceBody, s, 8), assets.KnockClip);
        return new SpawnTemplate(root);
    }

    // ---- drone: a flat body on four arms with spinning rotors and two red eyes ----
    private static SpawnTemplate BuildDroneEnemy(Assets assets, GameSettings settings, SpawnTemplate enemyLine)
    {
        var root = EnemyRoot("EnemyDrone", GameTags.Enemy, new Vector3(0.9f, 0.3f, 0.9f));
        root.AddComponent<MeshComponent>().SharedMesh = assets.DroneHull;
        root.AddComponent<MeshRenderer>().SharedMaterial = assets.DroneBody;
        var visual = new SceneObject("Visual", root);
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * MathEx.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var arm = Shape("Arm", visual, assets.Cube, assets.DroneBody, dir * 0.24f, new Vector3(0.05f, 0.04f, 0.3f));
            arm.Transform.LocalRotation = MathEx.LookRotation(dir);
            var rotor = Shape("Rotor", visual, assets.Ring, assets.DroneRotor, dir * 0.4f + new Vector3(0f, 0.06f, 0f), new Vector3(0.3f));
            Shape("Blades", rotor, assets.Cube, assets.DroneRotor, Vector3.Zero, new Vector3(0.9f, 0.02f, 0.12f));
            rotor.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 900f + i * 60f, 0f);
        }
        var hide = root.AddComponent<HideOnHit>();
        hide.target = visual;
        AddBurst(root, new Color(0.8f, 0.5f, 1f), 45, 5.5f);
        AddLight(root, assets, assets.EyeGold, new Vector3(-0.09f, 0.02f, -0.2f), new Vector3(0.07f), new Color(1f, 0.8f, 0.3f));
        AddLight(root, assets, assets.EyeGold, new Vector3(0.09f, 0.02f, -0.2f), new Vector3(0.07f), new Color(1f, 0.8f, 0.3f));
        var enemy = AddEnemy(root, 5f, 15, settings, GameSections.Enemy("Drone"), enemyLine, null, assets.CrashClip);
        enemy.brokenEnemyPrefab = BuildCutCopy("BrokenDrone", assets, assets.DroneHull, assets.DroneBody, Vector3.One, enemy.moveForwardSpeed);
        enemy.onDestroyingHit.AddListener(hide.Hide);
        return new SpawnTemplate(root);
    }

    // ---- laser: the emitter's beam, a red bolt; the sword sends it back down the track ----
    private static SpawnTemplate BuildLaserEnemy(Assets assets, GameSettings settings, SpawnTemplate enemyLine)
    {
        const float length = 1.3f;
        var root = EnemyRoot("EnemyLaser", GameTags.LaserBeam, new Vector3(0.26f, 0.26f, length));
        // What the beam passes through, once deflected, is reported by this wider trigger volume: a
        // child of the beam's body, so the beam's behaviours hear it, on a layer the lines ignore.
        var passThrough = new SceneObject("PassThrough", root) { Layer = GameLayers.BeamTrigger };
        var volume = passThrough.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.7f, 0.7f, length + 0.4f);
        root.AddComponent<LaserController>();
        var glow = Shape("Glow", root, assets.Capsule, assets.Beam, Vector3.Zero, new Vector3(0.16f, length * 0.5f, 0.16f));
        glow.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var core = Shape("Core", root, assets.Capsule, assets.BeamCore, Vector3.Zero, new Vector3(0.06f, length * 0.48f, 0.06f));
        core.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var emitter = Shape("Emitter", root, assets.Ring, assets.EyeViolet, new Vector3(0f, 0f, length * 0.5f), new Vector3(0.34f));
        emitter.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var lamp = new SceneObject("BeamLight", root);
        var l = lamp.AddComponent<Light>();
        l.Color = new Color(0.75f, 0.35f, 1f);
        l.Intensity = 1.5f;
        l.Range = 3f;
        AddBurst(root, new Color(0.8f, 0.55f, 1f), 30, 4f);
        AddLight(root, assets, assets.BeamCore, new Vector3(0f, 0f, -length * 0.5f), new Vector3(0.2f), new Color(0.85f, 0.65f, 1f));
        AddEnemy(root, 5f, 30, settings, GameSections.Enemy("Laser"), enemyLine, null, assets.ZapClip);
        return new SpawnTemplate(root);
    }

    // ---- bomb: a spiked black ball with a burning fuse; striking it costs points and the combo ----
    private static SpawnTemplate BuildBombEnemy(Assets assets, GameSettings settings, SpawnTemplate enemyLine)
    {
        const float d = 0.62f;
        var root = EnemyRoot("EnemyBomb", GameTags.Bomb, new Vector3(d), sphere: true);
        root.AddComponent<MeshComponent>().SharedMesh = assets.BombShell;
        root.AddComponent<MeshRenderer>().SharedMaterial = assets.BombBody;
        var visual = new SceneObject("Visual", root);
        visual.AddComponent<Spin>().degreesPerSecond = new Vector3(30f, 60f, 0f);
        Vector3[] spikes =
        [
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
            Vector3.Normalize(new Vector3(1, 1, 1)), Vector3.Normalize(new Vector3(-1, 1, -1)),
            Vector3.Normalize(new Vector3(1, -1, -1)), Vector3.Normalize(new Vector3(-1, -1, 1)),
        ];
        foreach (var s in spikes)
        {
            var spike = Shape("Spike", visual, assets.Spike, assets.BombSpike, s * d * 0.42f, new Vector3(0.14f, 0.2f, 0.14f));
            spike.Transform.LocalRotation = MathEx.FromToRotation(Vector3.UnitY, s);
        }
        Shape("Fuse", visual, assets.Sphere, assets.Fuse, new Vector3(0f, d * 0.62f, 0f), new Vector3(0.1f));
        // A red halo that pulses behind the bomb and a red lamp on it: danger at first sight, from afar.
        var warning = new SceneObject("Warning", root);
        var halo = Shape("Halo", warning, assets.Quad, assets.BombWarning, Vector3.Zero, new Vector3(d * 2.4f));
        // Light, not matter: the bomb's shadow is its shell's.
        halo.GetComponent<MeshRenderer>()!.CastShadows = false;
        var pulse = halo.AddComponent<Pulse>();
        pulse.amount = 0.25f;
        pulse.perSecond = 3f;
        var lamp = new SceneObject("WarningLamp", warning);
        var warningLight = lamp.AddComponent<Light>();
        warningLight.Color = new Color(1f, 0.12f, 0.05f);
        warningLight.Intensity = 1.6f;
        warningLight.Range = 2.5f;
        AddFuseSparks(visual, new Vector3(0f, d * 0.65f, 0f));
        var burst = AddBurst(root, new Color(1f, 0.55f, 0.15f), 70, 7f);
        // A bomb that goes off vanishes in its blast (its reaction leaves the body to the scene).
        var hide = root.AddComponent<HideOnHit>();
        hide.target = visual;
        hide.burst = burst;
        AddLight(root, assets, assets.Fuse, new Vector3(0f, 0f, -d * 0.5f), new Vector3(0.14f), new Color(1f, 0.5f, 0.1f));
        var bomb = AddEnemy(root, 4f, -30, settings, GameSections.Enemy("Bomb"), enemyLine, null, assets.BoomClip);
        bomb.onDestroyingHit.AddListener(hide.Hide);
        var hideWarning = root.AddComponent<HideOnHit>();
        hideWarning.target = warning;
        bomb.onDestroyingHit.AddListener(hideWarning.Hide);
        return new SpawnTemplate(root);
    }

    /// <summary>
    /// A broken copy made from the cut: a body showing the enemy's own mesh, which <see cref="SwingCut"/>
    /// cuts in two along the strike as the copy is made; the hit's explosion then blows the halves apart.
    /// </summary>
    private static SpawnTemplate BuildCutCopy(string name, Assets assets, Mesh mesh, Material material, Vector3 scale, float enemySpeed)
    {
        var root = new SceneObject(name);
        var body = new SceneObject("Body", root) { Layer = GameLayers.Debris };
        body.Transform.LocalScale = scale;
        body.AddComponent<MeshComponent>().SharedMesh = mesh;
        body.AddComponent<MeshRenderer>().SharedMaterial = material;
        var cut = root.AddComponent<SwingCut>();
        cut.body = body;
        cut.capMaterial = assets.SliceCap;
        cut.enemySpeed = enemySpeed;
        return new SpawnTemplate(root);
    }

    /// <summary>A broken copy: pieces with rigid bodies that the hit blows apart; they fall and land on the track.</summary>
    private static SpawnTemplate BuildShards(string name, Assets assets, Mesh mesh, Material material, float size, int count)
    {
        var root = new SceneObject(name);
        for (int i = 0; i < count; i++)
        {
            // Pieces around the centre, on a fixed spiral so the template is the same every run.
            float a = i * 2.399963f, h = (i + 0.5f) / count * 2f - 1f, r = MathF.Sqrt(1f - h * h);
            var dir = new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r);
            float s = size * (0.26f + 0.08f * (i % 3));
            var p = Shape("Piece", root, mesh, material, dir * size * 0.28f, new Vector3(s, s * 0.8f, s * 0.9f));
            p.Transform.LocalRotation = MathEx.Euler(i * 37f, i * 53f, i * 11f);
            p.Layer = GameLayers.Debris;
            var body = p.AddComponent<RigidBody>();
            body.Mass = 0.5f;
            body.UseGravity = true;
            body.Drag = 0.8f;
            p.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        return new SpawnTemplate(root);
    }

    /// <summary>The enemy-line marker: a faint circle and square on the player line (its behaviour is not driven by the game yet).</summary>
    private static SpawnTemplate BuildEnemyLineTemplate(Assets assets)
    {
        var root = new SceneObject("EnemyLine");
        root.AddComponent<UIGroup>();
        Shape("Circle", root, assets.Ring, assets.EyeCyan, Vector3.Zero, new Vector3(0.01f));
        Shape("Square", root, assets.Cube, assets.CubeEdge, Vector3.Zero, new Vector3(0.01f));
        return new SpawnTemplate(root);
    }
}
