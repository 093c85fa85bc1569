using System.Numerics;
using Slashline.Game.Content;

namespace Slashline.Game.Scenes;

// Particles, sounds and camera effects of the game scene.
public static partial class GameScene
{
    internal static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, samples, GameSounds.SampleRate);

    private static void AddSound(SceneObject root, AudioClip clip)
    {
        var s = root.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnCreate = false;
        s.Volume = 0.8f;
    }

    private static AnimationCurve Shrink() => new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));

    /// <summary>The burst an enemy plays when struck: bright sparks flying out of its centre, fading as they slow.</summary>
    private static ParticleSystem AddBurst(SceneObject root, Color color, int count, float speed)
    {
        var o = new SceneObject("Burst", root);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnCreate = false;
        p.Looping = false;
        p.Duration = 0.6f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, count)];
        p.StartLifetime = new ParticleRange(0.35f, 0.8f);
        p.StartSpeed = new ParticleRange(speed * 0.4f, speed);
        p.StartSize = new ParticleRange(0.05f, 0.12f);
        p.StartColor = color;
        p.SpreadAngle = 180f;
        p.ShapeRadius = 0.15f;
        p.Gravity = 0.6f;
        p.Drag = 2.5f;
        p.SizeOverLife = Shrink();
        p.ColorOverLife = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.3f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0f)));
        p.Intensity = 2.5f;
        p.VelocityStretch = 0.06f;
        p.MaxParticles = count + 10;
        return p;
    }

    private static void AddFuseSparks(SceneObject parent, Vector3 at)
    {
        var o = new SceneObject("FuseSparks", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathEx.FromToRotation(Vector3.UnitZ, Vector3.UnitY);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.EmissionRate = 30f;
        p.StartLifetime = new ParticleRange(0.15f, 0.35f);
        p.StartSpeed = new ParticleRange(0.6f, 1.6f);
        p.StartSize = new ParticleRange(0.02f, 0.05f);
        p.StartColor = new Color(1f, 0.7f, 0.2f);
        p.SpreadAngle = 50f;
        p.Gravity = 0.5f;
        p.SizeOverLife = Shrink();
        p.Intensity = 3f;
        p.MaxParticles = 24;
        p.WorldSpace = false;
    }

    internal static void AddForceSparks(SceneObject force)
    {
        var o = new SceneObject("ForceSparks", force);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.EmissionRate = 60f;
        p.StartLifetime = new ParticleRange(0.25f, 0.6f);
        p.StartSpeed = new ParticleRange(1f, 3f);
        p.StartSize = new ParticleRange(0.03f, 0.07f);
        p.StartColor = new Color(0.45f, 0.8f, 1f);
        p.SpreadAngle = 180f;
        p.ShapeRadius = 4f;
        p.SizeOverLife = Shrink();
        p.Intensity = 2.5f;
        p.MaxParticles = 60;
    }

    internal static void AddBladeSparks(SceneObject effect)
    {
        var o = new SceneObject("BladeSparks", effect);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.EmissionRate = 40f;
        p.StartLifetime = new ParticleRange(0.2f, 0.45f);
        p.StartSpeed = new ParticleRange(0.2f, 0.8f);
        p.StartSize = new ParticleRange(0.02f, 0.05f);
        p.StartColor = new Color(0.7f, 0.95f, 1f);
        p.SpreadAngle = 180f;
        p.ShapeRadius = GameSword.BladeLength * 0.45f;
        p.SizeOverLife = Shrink();
        p.Intensity = 3f;
        p.MaxParticles = 40;
    }

    internal static Material AuraMaterial(Assets assets) =>
        new("Glow", "Aura") { Color = new Color(0.25f, 0.55f, 1f, 0.45f), MainTexture = assets.GlowDisc, Blend = BlendMode.Additive };
}
