/*
 * Adds a group of effects to a scene that is being built. AddTo gathers its new objects in a list
 * and places them in one call. The orb carries a flare, a light and the LightPulse that drives
 * both, and the burst sits at the same spot, where BurstTimer replays its particles and chime. The
 * sound is synthesised by Chime, so no audio file is needed.
 */
using System.Numerics;
using Slashline.Game.Content;
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>
/// The effects corner of the showcase: a fountain of sparks and a timed burst with a chime, a
/// pulsing point light, a lens flare over a glowing emissive orb, and a global volume with bloom.
/// </summary>
public static class ShowcaseFx
{
    /// <summary>
    /// Call it after the scene's own volumes are placed, because the bloom check searches the
    /// scene. A volume without a profile counts as having no bloom.
    /// </summary>
    public static void AddTo(SceneContext ctx)
    {
        var scene = ctx.Scene;

        var roots = new List<SceneObject>();
        // Bloom comes from a global volume; the scene may have one with bloom already.
        if (!scene.FindAll<Volume>().Any(v => v.Profile?.Has<Bloom>() == true))
        {
            var volumeObject = new SceneObject("FxVolume");
            var volume = volumeObject.AddComponent<Volume>();
            volume.Profile = new VolumeProfile("ShowcaseProfile");
            var bloom = volume.Profile.Add<Bloom>();
            bloom.Intensity.Override(1f);
            bloom.Threshold.Override(0.9f);
            bloom.Scatter.Override(0.75f);
            roots.Add(volumeObject);
        }

        // The orb glows through its emission, above the bloom threshold.
        var orb = new SceneObject("GlowOrb");
        orb.Transform.Position = new Vector3(0.9f, 1.9f, 2.8f);
        orb.AddComponent<MeshComponent>().SharedMesh = Primitives.Sphere(0.28f);
        var orbMaterial = new Material("Lit", "GlowOrb") { Color = new Color(0.3f, 0.5f, 0.9f) };
        orbMaterial.EnableKeyword("_EMISSION");
        // Green and blue go above 1, well over the 0.9 threshold set above, while the base colour
        // stays below 1.
        orbMaterial.SetColor(ShaderProperty.EmissionColor, new Color(0.6f, 1.4f, 2.2f));
        orb.AddComponent<MeshRenderer>().SharedMaterial = orbMaterial;
        var flare = orb.AddComponent<LensFlare>();
        // LightPulse overwrites this and the light's intensity from its own constants, 35 and 2.5,
        // so a change of brightness belongs there as well.
        flare.Brightness = 35f;
        flare.Color = new Color(0.55f, 0.8f, 1f);
        var light = orb.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(0.5f, 0.8f, 1f);
        light.Intensity = 2.5f;
        light.Range = 4f;
        orb.AddComponent<LightPulse>();

        var fountain = new SceneObject("Sparks");
        fountain.Transform.Position = new Vector3(-1.1f, -0.95f, 2.4f);
        // Turns the object's local Z, the axis the sparks leave along, to point straight up.
        fountain.Transform.Rotation = MathEx.FromToRotation(Vector3.UnitZ, Vector3.UnitY);
        new ParticleStyle
        {
            // At 70 sparks a second living at most 1.2 s, about 84 are alive at once, well under
            // the limit of 200.
            Looping = true,
            EmissionRate = 70f,
            Lifetime = new ParticleRange(0.6f, 1.2f),
            Speed = new ParticleRange(3f, 5f),
            Size = new ParticleRange(0.05f, 0.1f),
            Color = new Color(1f, 0.65f, 0.2f),
            SpreadAngle = 18f,
            Gravity = 1f,
            Drag = 0.4f,
            SizeOverLife = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.2f)),
            ColorOverLife = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, new Color(1f, 0.6f, 0.3f)), new GradientKey(1f, new Color(1f, 0.2f, 0.1f, 0f))),
            Intensity = 2f,
            VelocityStretch = 0.035f,
            MaxParticles = 200,
        }.AddTo(fountain);

        var burstObject = new SceneObject("Burst");
        burstObject.Transform.Position = orb.Transform.Position;
        // Stays silent until BurstTimer plays it. With a rate of 0 the 40 particles of the burst
        // are its whole output, and a spread of 180 degrees sends them out in all directions.
        var burst = new ParticleStyle
        {
            PlayOnCreate = false,
            Looping = false,
            Duration = 0.5f,
            EmissionRate = 0f,
            Bursts = [new ParticleBurst(0f, 40)],
            Lifetime = new ParticleRange(0.4f, 0.9f),
            Speed = new ParticleRange(1.5f, 3.5f),
            Size = new ParticleRange(0.04f, 0.09f),
            Color = new Color(0.6f, 0.9f, 1f),
            SpreadAngle = 180f,
            Drag = 2f,
            Gravity = 0.3f,
            ColorOverLife = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0f))),
            Intensity = 2.5f,
            VelocityStretch = 0.05f,
        }.AddTo(burstObject);
        var chime = burstObject.AddComponent<AudioSource>();
        chime.Clip = Chime();
        chime.Volume = 0.5f;
        var pulse = burstObject.AddComponent<BurstTimer>();
        // Longer than the 0.9 s a particle can live, so one burst is gone before the next begins.
        pulse.Every = 1.6f;

        roots.Add(orb);
        roots.Add(fountain);
        roots.Add(burstObject);
        scene.Place([.. roots]);
    }

    /// <summary>A soft two-note bell: sines with a fifth above, decaying.</summary>
    private static AudioClip Chime()
    {
        // 1320 to 880 is 3:2, a fifth, and 2640 lies an octave above that. The falling weights
        // 0.5, 0.25 and 0.08 keep the lowest note in front; normalising comes last, so the level
        // holds whatever the mix and decay did.
        var a = Synth.Tone(Waveform.Sine, 880f, 0.9f, 0.5f);
        var b = Synth.Tone(Waveform.Sine, 1320f, 0.9f, 0.25f);
        var shimmer = Synth.Tone(Waveform.Triangle, 2640f, 0.9f, 0.08f);
        return AudioClip.FromSamples("Chime", Synth.Normalize(Synth.Decay(Synth.Mix(a, b, shimmer), 0.8f), 0.7f));
    }
}
