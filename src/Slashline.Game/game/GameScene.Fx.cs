/*
 * Builds the game scene's particle systems, the sound sources and the glow material, all in code
 * with no loaded effect assets. Each particle helper hangs a new child object on the object it is
 * given and fills in a style there, so the effect belongs to that object. The struck burst and the
 * sounds are made silent and idle, and wait for a caller to play them; the fuse, force and blade
 * sparks loop instead.
 */
using System.Numerics;
using Slashline.Game.Content;

namespace Slashline.Game.Scenes;

// Particles, sounds and camera effects of the game scene.
public static partial class GameScene
{
    /// <summary>
    /// The samples must have been generated at GameSounds.SampleRate: at another rate the clip
    /// would play at the wrong pitch and length.
    /// </summary>
    internal static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, samples, GameSounds.SampleRate);

    /// <summary>
    /// Adds a further source on each call and returns nothing, so a caller reaches it through the
    /// object's components.
    /// </summary>
    private static void AddSound(SceneObject root, AudioClip clip)
    {
        var s = root.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnCreate = false;
        s.Volume = 0.8f;
    }

    /// <summary>The burst an enemy plays when struck: bright sparks flying out of its centre, fading as they slow.</summary>
    private static ParticleSystem AddBurst(SceneObject root, Color color, int count, float speed)
    {
        var o = new SceneObject("Burst", root);
        // With no steady emission, everything comes from the one burst at time zero. The cap
        // follows the count, so 20 sparks get room for 30 and none is dropped; a speed of 5
        // spreads them between 2 and 5.
        return new ParticleStyle
        {
            PlayOnCreate = false,
            Looping = false,
            Duration = 0.6f,
            EmissionRate = 0f,
            Bursts = [new ParticleBurst(0f, count)],
            Lifetime = new ParticleRange(0.35f, 0.8f),
            Speed = new ParticleRange(speed * 0.4f, speed),
            Size = new ParticleRange(0.05f, 0.12f),
            Color = color,
            SpreadAngle = 180f,
            ShapeRadius = 0.15f,
            Gravity = 0.6f,
            Drag = 2.5f,
            SizeOverLife = ParticleStyle.Shrink(),
            ColorOverLife = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.3f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0f))),
            Intensity = 2.5f,
            VelocityStretch = 0.06f,
            MaxParticles = count + 10,
        }.AddTo(o);
    }

    private static void AddFuseSparks(SceneObject parent, Vector3 at)
    {
        var o = new SceneObject("FuseSparks", parent);
        o.Transform.LocalPosition = at;
        // Turns the object's forward axis to its parent's up.
        o.Transform.LocalRotation = MathEx.FromToRotation(Vector3.UnitZ, Vector3.UnitY);
        // Simulated in local space, so sparks already out move along with the parent.
        new ParticleStyle
        {
            Looping = true,
            EmissionRate = 30f,
            Lifetime = new ParticleRange(0.15f, 0.35f),
            Speed = new ParticleRange(0.6f, 1.6f),
            Size = new ParticleRange(0.02f, 0.05f),
            Color = new Color(1f, 0.7f, 0.2f),
            SpreadAngle = 50f,
            Gravity = 0.5f,
            SizeOverLife = ParticleStyle.Shrink(),
            Intensity = 3f,
            MaxParticles = 24,
            WorldSpace = false,
        }.AddTo(o);
    }

    internal static void AddForceSparks(SceneObject force)
    {
        var o = new SceneObject("ForceSparks", force);
        new ParticleStyle
        {
            // At 60 a second living 0.6 seconds at most, about 36 are alive at once, below the cap
            // of 60.
            Looping = true,
            EmissionRate = 60f,
            Lifetime = new ParticleRange(0.25f, 0.6f),
            Speed = new ParticleRange(1f, 3f),
            Size = new ParticleRange(0.03f, 0.07f),
            Color = new Color(0.45f, 0.8f, 1f),
            SpreadAngle = 180f,
            ShapeRadius = 4f,
            SizeOverLife = ParticleStyle.Shrink(),
            Intensity = 2.5f,
            MaxParticles = 60,
        }.AddTo(o);
    }

    /// <summary>
    /// The radius follows GameSword.BladeLength, so a longer blade spreads its sparks further
    /// without a change here.
    /// </summary>
    internal static void AddBladeSparks(SceneObject effect)
    {
        var o = new SceneObject("BladeSparks", effect);
        new ParticleStyle
        {
            Looping = true,
            EmissionRate = 40f,
            Lifetime = new ParticleRange(0.2f, 0.45f),
            Speed = new ParticleRange(0.2f, 0.8f),
            Size = new ParticleRange(0.02f, 0.05f),
            Color = new Color(0.7f, 0.95f, 1f),
            SpreadAngle = 180f,
            ShapeRadius = GameSword.BladeLength * 0.45f,
            SizeOverLife = ParticleStyle.Shrink(),
            Intensity = 3f,
            MaxParticles = 40,
        }.AddTo(o);
    }

    /// <summary>
    /// Makes a new material on each call; additive blending means the disc only brightens what lies
    /// behind it.
    /// </summary>
    internal static Material AuraMaterial(Assets assets) =>
        new("Glow", "Aura") { Color = new Color(0.25f, 0.55f, 1f, 0.45f), MainTexture = assets.GlowDisc, Blend = BlendMode.Additive };
}
