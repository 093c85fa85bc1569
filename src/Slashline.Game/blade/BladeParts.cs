/*
 * Assembles a ready-to-use blade object from a BladeStyle. Build creates the object tree, gives
 * the core and glow bodies their own BladeMesh tubes, and hands the light, flare, particles and
 * sounds to the LaserSword component on the root. BladeSkin later bends those tubes at run time:
 * it takes its rest shape from the mesh and its pivot from the bone placed here, so vertex layout,
 * bone height and rest angles must agree between the two. The blade starts at y = 0 of the root
 * and points along +y, with the hilt below.
 */
using System.Numerics;
using Kestrivane;
using Slashline.Game.Content;
using static Slashline.Game.Content.SceneParts;

namespace Kestrivane;

/// <summary>
/// Builds a blade as a designer would assemble it: the object carrying <see cref="LaserSword"/>, its
/// hilt, and the parts the blade expects — "Laser" (trigger capsule and relay), "rig" (the scaled
/// body), "Bone03" (the bend bone, part-way up the blade) and "origin" (the tip) — with the glowing
/// body skinned to the bone, its light, particles, contact flare, sounds and scaling curves.
/// </summary>
public static class BladeParts
{
    /// <summary>Segments around each ring of the blade body.</summary>
    public const int RingSegments = 12;
    /// <summary>
    /// Ring r sits at k = r / 27, so rings 0 to 20 fall on the straight part and 21 to 27 form the
    /// tip. BladeSkin derives its ring count from the vertex count, so this number can change
    /// without touching it.
    /// </summary>
    public const int Rings = 28;
    /// <summary>Height of the bend bone as a fraction of the blade's length.</summary>
    public const float BoneHeight = 0.28f;

    public static SceneObject Build(BladeStyle style)
    {
        float len = style.Length;
        var root = new SceneObject(style.Name);

        if (style.WithHilt) BuildHilt(root, style);

        var laser = new SceneObject("Laser", root);
        var trigger = laser.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Direction = 1;
        trigger.Radius = style.TriggerRadius;
        // With the default style the height is 1.1 + 0.06 = 1.16 about a centre at 0.55, which
        // shares the extra length equally between hilt end and tip.
        trigger.Height = len + style.TriggerRadius;
        trigger.Center = new Vector3(0, len * 0.5f, 0);
        laser.AddComponent<LaserCollider>();
        // Contacts need a body on one side; a kinematic one lets two blades (and static things) report.
        laser.AddComponent<RigidBody>().IsKinematic = true;

        var rig = new SceneObject("rig", laser);
        var bone = new SceneObject("Bone03", rig);
        // BladeSkin reads this local y as the pivot of the bend: 0.28 * 1.1 = 0.308 by default,
        // and rings at or below it stay straight.
        bone.Transform.LocalPosition = new Vector3(0, len * BoneHeight, 0);
        // BladeSkin measures the bend against these same angles, so a bone starting here gives no
        // turn and a straight blade.
        bone.Transform.LocalEulerAngles = LaserSword.RestBoneAngles;
        var origin = new SceneObject("origin", rig);
        origin.Transform.LocalPosition = new Vector3(0, len, 0);
        origin.Transform.LocalEulerAngles = LaserSword.RestBoneAngles;

        var core = new SceneObject("Core", rig);
        // Core and glow need separate meshes, because BladeSkin writes the deformed vertices back
        // into the mesh it finds on its own object.
        core.AddComponent<MeshComponent>().Mesh = BladeMesh(len, style.CoreRadius);
        core.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glow", "Blade Core")
        {
            Color = Color.Lerp(Color.White, style.Color, 0.25f) * 1.6f,
            Blend = BlendMode.Additive,
        };
        // Both transforms must be set before the skin's first frame, when it already reads them to
        // deform the body.
        var coreSkin = core.AddComponent<BladeSkin>();
        coreSkin.bone = bone.Transform;
        coreSkin.rig = rig.Transform;

        var glow = new SceneObject("Glow", rig);
        glow.AddComponent<MeshComponent>().Mesh = BladeMesh(len, style.GlowRadius);
        glow.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glow", "Blade Glow")
        {
            Color = style.Color.WithAlpha(0.55f) * 1.2f,
            Blend = BlendMode.Additive,
            RenderQueue = 1,
        };
        var glowSkin = glow.AddComponent<BladeSkin>();
        glowSkin.bone = bone.Transform;
        glowSkin.rig = rig.Transform;

        var sword = root.AddComponent<LaserSword>();
        sword.enableAtStart = style.EnableAtStart;
        sword.sliceTag = style.SliceTag;
        // Overshoots full size to 1.06 at three quarters of the time, then settles at exactly 1.
        sword.curveScaleUp = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(0.75f, 1.06f, 0, 0), new Keyframe(1, 1, 0, 0));
        // Swells slightly to 1.04 first, then falls to 0 at the end.
        sword.curveScaleDown = new AnimationCurve(new Keyframe(0, 1, 0, 0), new Keyframe(0.2f, 1.04f, 0, 0), new Keyframe(1, 0, -2, 0));

        // When the style turns off this or one of the other optional extras below, the matching
        // LaserSword fields are simply not assigned here.
        if (style.WithLight)
        {
            var lightObj = new SceneObject("Blade Light", laser);
            lightObj.Transform.LocalPosition = new Vector3(0, len * 0.5f, 0);
            var light = lightObj.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = style.Color;
            light.Intensity = 2f;
            light.Range = 3f;
            light.Enabled = false;
            sword.laserLight = light;
        }

        if (style.WithFlare)
        {
            var flareObj = new SceneObject("Contact Flare", root);
            var flare = flareObj.AddComponent<LensFlare>();
            flare.Color = Color.Lerp(Color.White, style.Color, 0.35f);
            flare.Brightness = 60f;
            flare.Enabled = false;
            sword.contactLensFlare = flare;
        }

        if (style.WithParticles) BuildParticles(laser, sword, style);

        if (style.WithSounds)
        {
            // The looping hum has a source of its own, so its loop flag and lower volume do not
            // apply to the hit, swing and ignition clips.
            var hum = root.AddComponent<AudioSource>();
            hum.Clip = Clip("blade hum", BladeSounds.Hum());
            hum.Loop = true;
            hum.Volume = 0.35f;
            sword.audioIdle = hum;
            var fx = root.AddComponent<AudioSource>();
            fx.Volume = 0.8f;
            sword.audioInstant = fx;
            sword.clipHit = Clip("blade clash", BladeSounds.Clash());
            sword.clipMove = Clip("blade swing", BladeSounds.Swing());
            sword.clipShowHide = Clip("blade ignite", BladeSounds.ShowHide());
        }
        return root;
    }

    /// <summary>
    /// The rate must be the one the samples were synthesised at; another would change both pitch
    /// and duration.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, samples, BladeSounds.SampleRate);

    private static void BuildHilt(SceneObject root, BladeStyle style)
    {
        var metal = new Material("Lit", "Hilt Metal") { Color = new Color(0.55f, 0.57f, 0.62f) };
        metal.SetFloat("_Metallic", 0.8f);
        metal.SetFloat("_Smoothness", 0.7f);
        var dark = new Material("Lit", "Hilt Grip") { Color = new Color(0.08f, 0.08f, 0.1f) };
        var hilt = new SceneObject("Hilt", root);
        Shape("Grip", hilt, Primitives.Cylinder(0.032f, 0.22f, 16), dark, new Vector3(0, -0.13f, 0));
        Shape("Emitter", hilt, Primitives.Cylinder(0.04f, 0.06f, 16), metal, new Vector3(0, -0.02f, 0));
        Shape("Pommel", hilt, Primitives.Cylinder(0.036f, 0.04f, 16), metal, new Vector3(0, -0.25f, 0));
        Shape("Switch", hilt, Primitives.Cube(1f), new Material("Glow", "Hilt Switch") { Color = style.Color * 1.5f, Blend = BlendMode.Additive },
            new Vector3(0, -0.07f, -0.033f), new Vector3(0.014f, 0.03f, 0.01f));
    }

    /// <summary>
    /// Both emitters hang under "Laser" beside the rig, so scaling the rig does not scale them.
    /// They do not play on creation; the sword receives the references. Rate times lifetime gives
    /// the steady load: about 7 sparks (40 * 0.18) and 9 smoke puffs (10 * 0.9).
    /// </summary>
    private static void BuildParticles(SceneObject laser, LaserSword sword, BladeStyle style)
    {
        var sparks = new SceneObject("Lightning", laser);
        sparks.Transform.LocalPosition = new Vector3(0, style.Length * 0.5f, 0);
        sword.lightning_particle = new ParticleStyle
        {
            Looping = true,
            PlayOnCreate = false,
            Lifetime = 0.18f,
            Speed = 0.35f,
            Size = 0.025f,
            Color = Color.Lerp(Color.White, style.Color, 0.4f),
            EmissionRate = 40f,
            SpreadAngle = 180f,
            WorldSpace = false,
        }.AddTo(sparks);

        var smoke = new SceneObject("Smoke", laser);
        smoke.Transform.LocalPosition = new Vector3(0, style.Length * 0.3f, 0);
        sword.smoke_particle = new ParticleStyle
        {
            Looping = true,
            PlayOnCreate = false,
            Lifetime = 0.9f,
            Speed = 0.08f,
            Size = 0.12f,
            Color = style.Color.WithAlpha(0.12f),
            EmissionRate = 10f,
            SpreadAngle = 60f,
            WorldSpace = true,
        }.AddTo(smoke);
    }

    /// <summary>
    /// A glowing tube along +y from 0 to <paramref name="length"/>, rounded at the tip, in rings of
    /// <see cref="RingSegments"/> + 1 vertices (the seam doubled), ring after ring from the bottom:
    /// the layout <see cref="BladeSkin"/> relies on.
    /// </summary>
    public static Mesh BladeMesh(float length, float radius)
    {
        int ring = RingSegments + 1;
        var pos = new Vector3[Rings * ring];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var tan = new Vector4[pos.Length];
        // The rounded tip takes up the last 2.5 radii: a 1.1 blade of radius 0.05 is straight up
        // to 0.975. The length must exceed 2.5 radii, or the straight rings collapse or run
        // downwards.
        float capStart = length - radius * 2.5f;
        for (int r = 0; r < Rings; r++)
        {
            float k = r / (float)(Rings - 1);
            // Rings are spread evenly along the straight part, then packed into the rounded tip.
            float y, rad, ny;
            const float capShare = 0.25f;
            if (k <= 1f - capShare)
            {
                y = capStart * (k / (1f - capShare));
                rad = radius;
                ny = 0f;
            }
            else
            {
                // The angle runs from 10 degrees at ring 21 to 90 at ring 27 in equal steps, so
                // the radius shrinks to practically zero just as y reaches the full length.
                float a = (k - (1f - capShare)) / capShare * MathF.PI * 0.5f;
                y = capStart + (length - capStart) * MathF.Sin(a);
                rad = radius * MathF.Cos(a);
                ny = MathF.Sin(a);
            }
            for (int s = 0; s < ring; s++)
            {
                float th = s / (float)RingSegments * MathF.PI * 2f;
                var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                int i = r * ring + s;
                pos[i] = dir * rad + new Vector3(0, y, 0);
                // Blends from pointing outwards on the straight part (ny = 0) to straight up at
                // the tip (ny = 1).
                nrm[i] = Vector3.Normalize(dir * (1f - ny) + new Vector3(0, ny, 0) + new Vector3(0, 1e-4f, 0));
                // v follows the ring index, not the height: the tip's short stretch takes the last
                // quarter of the texture.
                uv[i] = new Vector2(s / (float)RingSegments, k);
                tan[i] = new Vector4(-MathF.Sin(th), 0, MathF.Cos(th), 1);
            }
        }
        var tris = new List<int>((Rings - 1) * RingSegments * 6);
        for (int r = 0; r < Rings - 1; r++)
            for (int s = 0; s < RingSegments; s++)
            {
                // b lies directly above a. The doubled seam vertex keeps a + 1 within the same
                // ring at the last segment, so no wrap-around is needed.
                int a = r * ring + s, b = a + ring;
                // Clockwise seen from outside (left-handed front faces).
                tris.Add(a); tris.Add(b); tris.Add(a + 1);
                tris.Add(a + 1); tris.Add(b); tris.Add(b + 1);
            }
        var m = new Mesh("Blade Body") { Positions = pos, Normals = nrm, Uv = uv, Uv2 = uv, Tangents = tan };
        m.SetTriangles(tris.ToArray(), 0);
        return m;
    }
}
