using System.Numerics;
using Kestrivane;
using Slashline.Game.Combat;
using Slashline.Game.Content;
using Slashline.Game.Effects;
using static Slashline.Game.Content.SceneParts;

namespace Slashline.Game.Scenes;

/// <summary>
/// The player's sword: a hilt, a guard and a laser blade held across the view, tilted up to the
/// right. The blade's box is a solid collider on a kinematic body, so that the engine reports its
/// collisions with the enemies' bodies; the laser blade's own trigger volume cuts the sliceable
/// enemies. The force effect and the two per-level sword effects sit on it.
/// </summary>
public static class GameSword
{
    public sealed record Parts(SceneObject Sword, SceneObject Force, SceneObject Effect1, SceneObject Effect2, HumFade Hum);

    public const float BladeLength = 1.9f;
    public const float BladeThickness = 0.14f;
    /// <summary>Tilt of the blade about the view axis, in degrees: its right end is higher.</summary>
    public const float Tilt = 22f;

    internal static Parts Build(SceneObject player, GameScene.Assets assets)
    {
        var sword = new SceneObject("Sword", player);
        sword.Transform.LocalPosition = new Vector3(0f, 0f, GameScene.SwordZ);
        sword.Transform.LocalRotation = MathEx.Euler(0f, 0f, Tilt);
        sword.Tag = SceneObject.Untagged;
        sword.AddComponent<SwordController>();
        var body = sword.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var collider = sword.AddComponent<BoxCollider>();
        collider.Size = new Vector3(BladeLength, BladeThickness * 1.6f, BladeThickness * 2.2f);

        // The blade: a laser blade from the guard along the sword's +x, which cuts the sliceable
        // enemies that the sword knocks down (see GameSlicing).
        var blade = BladeParts.Build(new BladeStyle
        {
            Name = "LaserSword",
            Color = new Color(0.35f, 0.8f, 1f),
            Length = BladeLength,
            CoreRadius = 0.032f,
            GlowRadius = 0.075f,
            TriggerRadius = 0.2f,
            WithHilt = false,
            WithFlare = false,
            SliceTag = GameTags.EnemySliced,
            // Lit by the first touch (SwordSheath), not at the start.
            EnableAtStart = false,
        });
        blade.Transform.SetParent(sword.Transform, keepWorldPose: false);
        blade.Transform.LocalPosition = new Vector3(-BladeLength * 0.5f, 0f, 0f);
        blade.Transform.LocalRotation = MathEx.Euler(0f, 0f, -90f);
        var laser = blade.GetComponent<Kestrivane.LaserSword>()!;
        GameSlicing.Configure(laser);
        var sheath = sword.AddComponent<SwordSheath>();
        sheath.swordCollider = collider;
        sheath.blade = laser;
        var hum = blade.AddComponent<HumFade>();
        hum.hum = laser.audioIdle;

        // The swing's trail: four emitters along the blade, fed by the sword's speed.
        var trail = sword.AddComponent<SwingTrail>();
        trail.sword = sword.GetComponent<SwordController>();
        for (int i = 0; i < 4; i++)
        {
            var at = new SceneObject("Trail", sword);
            at.Transform.LocalPosition = new Vector3(-BladeLength * 0.5f + BladeLength * (0.3f + 0.23f * i), 0f, 0f);
            trail.emitters.Add(new ParticleStyle
            {
                Looping = true,
                EmissionRate = 0f,
                Lifetime = new ParticleRange(0.12f, 0.22f),
                Speed = new ParticleRange(0f, 0.15f),
                Size = new ParticleRange(0.05f, 0.09f),
                Color = new Color(0.45f, 0.85f, 1f),
                SpreadAngle = 180f,
                ShapeRadius = 0.08f,
                SizeOverLife = ParticleStyle.Shrink(),
                Intensity = 2.2f,
                MaxParticles = 80,
            }.AddTo(at));
        }
        float hiltX = -BladeLength * 0.5f;
        Shape("Guard", sword, assets.Cube, assets.Guard, new Vector3(hiltX - 0.03f, 0f, 0f), new Vector3(0.07f, 0.34f, 0.2f));
        var hilt = Shape("Hilt", sword, assets.Cylinder, assets.Hilt, new Vector3(hiltX - 0.22f, 0f, 0f), new Vector3(0.09f, 0.36f, 0.09f));
        hilt.Transform.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        Shape("Pommel", sword, assets.Sphere, assets.Guard, new Vector3(hiltX - 0.42f, 0f, 0f), new Vector3(0.13f));

        // The force effect: an aura ring that the combo scales from 0.05 to 0.2; at 0.2 it circles the whole blade.
        var force = new SceneObject("Force", sword);
        force.Transform.LocalScale = new Vector3(0.05f);
        // Sized so that at the largest force (combo 10 on) the ring stays round the sword, out of the way of arriving enemies.
        var ring = Shape("ForceRing", force, assets.Ring, assets.ForceGlow, Vector3.Zero, new Vector3(6.5f));
        ring.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var aura = Shape("ForceAura", force, assets.Quad, GameScene.AuraMaterial(assets), Vector3.Zero, new Vector3(7f));
        // Glows cast no shadow: the sword's stays the shape of its hilt and blade.
        ring.GetComponent<MeshRenderer>()!.CastShadows = false;
        aura.GetComponent<MeshRenderer>()!.CastShadows = false;
        GameScene.AddForceSparks(force);
        force.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 0f, 120f);
        force.SetActive(false);

        // Two optional effects that the level table switches: sparks running along the blade, and a halo at the guard.
        var effect1 = new SceneObject("SwordEffect1", sword);
        GameScene.AddBladeSparks(effect1);
        var effect2 = new SceneObject("SwordEffect2", sword);
        effect2.Transform.LocalPosition = new Vector3(hiltX, 0f, 0f);
        var halo = Shape("Halo", effect2, assets.Ring, assets.EyeGold, Vector3.Zero, new Vector3(0.5f));
        halo.Transform.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        effect2.AddComponent<Spin>().degreesPerSecond = new Vector3(90f, 0f, 0f);
        return new Parts(sword, force, effect1, effect2, hum);
    }
}
