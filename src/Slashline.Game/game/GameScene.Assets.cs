/*
 * Builds the meshes, textures, materials and sound clips of the game scene when an Assets instance
 * is constructed, so the scene's builders can put the same objects on many parts. Field
 * initialisers run first, in the order written, and make the meshes, the glow disc and the clips;
 * the constructor then makes the materials, some of which need those textures. The enemy builders
 * receive the instance as a parameter and pass its members to shapes, lights and broken copies.
 * Since these are shared references, changing one mesh or material changes every object that shows
 * it.
 */
using Slashline.Game.Content;

namespace Slashline.Game.Scenes;

public static partial class GameScene
{
    /// <summary>The meshes, materials, textures and sounds the game scene's objects share.</summary>
    internal sealed class Assets
    {
        public readonly Mesh Cube = Primitives.Cube();
        /// <summary>
        /// Radius 0.5 makes the ball 1 across, so an object's scale reads as its diameter: the
        /// bomb's fuse at scale 0.1 is 0.1 wide.
        /// </summary>
        public readonly Mesh Sphere = Primitives.Sphere(0.5f, 28, 18);
        public readonly Mesh LowSphere = Primitives.Sphere(0.5f, 12, 8);
        public readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 20);
        /// <summary>
        /// The capsule is 2 long, so a part needs half its wanted length as scale: the laser's
        /// glow, 1.3 long, is scaled by 0.65.
        /// </summary>
        public readonly Mesh Capsule = Primitives.Capsule(0.5f, 2f, 16, 6);
        public readonly Mesh Quad = Primitives.Quad();
        public readonly Mesh Dice = GameMeshes.Dice();
        public readonly Mesh Ring = GameMeshes.Torus(0.5f, 0.04f);
        public readonly Mesh Spike = GameMeshes.Cone(0.5f, 1f, 10);

        /// <summary>
        /// Sized in the vertices, not by the transform, because the mesh sits on the drone's root,
        /// where a scale would also resize the collider and the child parts.
        /// </summary>
        public readonly Mesh DroneHull = Scaled(Primitives.Sphere(0.5f, 20, 12), new System.Numerics.Vector3(0.42f, 0.2f, 0.42f));
        public readonly Mesh CubeCore = Primitives.Sphere(0.1f, 12, 8);
        /// <summary>
        /// Slightly smaller than the 0.7 frame of BuildCubeEnemy: the faces lie at 0.33 from the
        /// centre and the edges are centred at 0.35, so the frame stays outside the body.
        /// </summary>
        public readonly Mesh CubeBody = Scaled(Primitives.Cube(), new System.Numerics.Vector3(0.66f));
        public readonly Material SliceCap = Kestrivane.GameSlicing.CapMaterial();
        /// <summary>
        /// Radius 0.31 is half the 0.62 that BuildBombEnemy uses for its collider; change both
        /// together.
        /// </summary>
        public readonly Mesh BombShell = Primitives.Sphere(0.31f, 24, 16);
        private readonly Dictionary<float, Mesh> dice = new();

        /// <summary>
        /// Builds a die on the first request for a size and returns that same mesh for later
        /// requests. The key is the exact float, so sizes that differ by a rounding error get
        /// separate meshes.
        /// </summary>
        public Mesh DiceOf(float size)
        {
            if (!dice.TryGetValue(size, out var m)) dice[size] = m = GameMeshes.Dice(size);
            return m;
        }

        /// <summary>
        /// Changes the mesh it is given and returns it, so pass only a newly built one; passing the
        /// shared Cube would resize everything that uses it.
        /// </summary>
        private static Mesh Scaled(Mesh m, System.Numerics.Vector3 s)
        {
            var p = m.Positions;
            for (int i = 0; i < p.Length; i++) p[i] *= s;
            m.Positions = p;
            m.RecalculateBounds();
            // Unequal factors tilt the surface, as when the drone's sphere is flattened to 0.42 by
            // 0.2, so the old normals would light it wrongly.
            m.RecalculateNormals();
            return m;
        }

        /// <summary>
        /// Made in an initialiser so that it exists when the constructor gives it to BombWarning.
        /// </summary>
        public readonly Texture GlowDisc = GameTextures.GlowDisc();

        public readonly Material Floor;
        public readonly Material Rail;
        public readonly Material LineLight;
        public readonly Material Blade;
        public readonly Material BladeCore;
        public readonly Material Hilt;
        public readonly Material Guard;
        public readonly Material ForceGlow;
        public readonly Material CubePiece;
        public readonly Material CubeEdge;
        public readonly Material SphereBody;
        public readonly Material SphereShard;
        public readonly Material DiceBody;
        public readonly Material DroneBody;
        public readonly Material DroneRotor;
        public readonly Material Beam;
        public readonly Material BeamCore;
        public readonly Material BombBody;
        public readonly Material BombSpike;
        public readonly Material Fuse;
        public readonly Material EyeCyan;
        public readonly Material EyeRed;
        public readonly Material EyeGold;
        public readonly Material EyeGreen;
        public readonly Material EyeViolet;
        public readonly Material BombWarning;
        public readonly Material Horizon;
        public readonly Material Verge, VergeLight;
        public readonly Material GatePost;

        public readonly AudioClip HitClip = Clip("Hit", GameSounds.Hit());
        public readonly AudioClip ShatterClip = Clip("Shatter", GameSounds.Shatter());
        public readonly AudioClip KnockClip = Clip("Knock", GameSounds.Knock());
        public readonly AudioClip CrashClip = Clip("Crash", GameSounds.Crash());
        public readonly AudioClip ZapClip = Clip("Zap", GameSounds.Zap());
        public readonly AudioClip BoomClip = Clip("Boom", GameSounds.Boom());
        public readonly AudioClip ClearClip = Clip("Clear", GameSounds.Clear());
        public readonly AudioClip MasterClip = Clip("Master", GameSounds.Master());
        public readonly AudioClip MissClip = Clip("Miss", GameSounds.Miss());
        public readonly AudioClip LostClip = Clip("Lost", GameSounds.Lost());

        public Assets()
        {
            Floor = new Material("Lit", "Floor") { Color = new Color(0.5f, 0.55f, 0.7f), MainTexture = GameTextures.TrackGrid() };
            Rail = Lit("Rail", new Color(0.08f, 0.09f, 0.14f));
            Verge = Lit("Verge", new Color(0.05f, 0.055f, 0.09f));
            VergeLight = Glow("VergeLight", new Color(0.2f, 0.45f, 0.8f, 0.55f));
            // Line lights start dark; their behaviour drives the emission every frame.
            LineLight = Lit("LineLight", new Color(0.05f, 0.07f, 0.12f));
            // Enabled although no emission colour is set here, so that the colours written later
            // can show.
            LineLight.EnableKeyword("_EMISSION");
            Blade = Glow("Blade", new Color(0.35f, 0.8f, 1f));
            BladeCore = Glow("BladeCore", new Color(0.92f, 0.98f, 1f));
            Hilt = Lit("Hilt", new Color(0.16f, 0.16f, 0.2f));
            Guard = Emissive("Guard", new Color(0.55f, 0.6f, 0.7f), new Color(0.1f, 0.4f, 0.8f), 0.6f);
            ForceGlow = Glow("Force", new Color(0.3f, 0.65f, 1f, 0.55f));
            CubePiece = Emissive("CubePiece", new Color(0.12f, 0.45f, 0.6f), new Color(0f, 0.22f, 0.3f), 1f);
            CubeEdge = Glow("CubeEdge", new Color(0.4f, 1f, 1f));
            // Targets read as friendly (cyan, lime, gold, violet); red is kept for what hurts: bombs and misses.
            SphereBody = Emissive("SphereBody", new Color(0.45f, 0.95f, 0.35f), new Color(0.1f, 0.42f, 0.05f), 1f);
            SphereShard = Emissive("SphereShard", new Color(0.6f, 1f, 0.5f), new Color(0.15f, 0.5f, 0.1f), 1f);
            // White leaves the atlas colours untinted. The pieces of the broken die use this
            // material too.
            DiceBody = new Material("Lit", "Dice") { Color = Color.White, MainTexture = GameTextures.DiceAtlas() };
            DroneBody = Emissive("DroneBody", new Color(0.28f, 0.3f, 0.36f), new Color(0.25f, 0.1f, 0.45f), 0.5f);
            DroneRotor = Glow("DroneRotor", new Color(0.75f, 0.45f, 1f, 0.7f));
            Beam = Glow("Beam", new Color(0.75f, 0.3f, 1f, 0.85f));
            BeamCore = Glow("BeamCore", new Color(0.95f, 0.85f, 1f));
            // The bomb: a dark red shell, spikes glowing hot red, and a pulsing red warning halo.
            BombBody = Emissive("Bomb", new Color(0.35f, 0.03f, 0.03f), new Color(0.5f, 0.02f, 0.01f), 1f);
            // The red emission comes to 1 x 1.2 = 1.2, above the bloom threshold of 0.8 set in
            // GameEffects.MakeProfile.
            BombSpike = Emissive("BombSpike", new Color(0.5f, 0.08f, 0.05f), new Color(1f, 0.12f, 0.02f), 1.2f);
            BombWarning = new Material("Glow", "BombWarning") { Color = new Color(1f, 0.1f, 0.05f, 0.6f), MainTexture = GlowDisc, Blend = BlendMode.Additive };
            Fuse = Glow("Fuse", new Color(1f, 0.6f, 0.1f));
            EyeCyan = Glow("EyeCyan", new Color(0.4f, 1f, 1f));
            EyeRed = Glow("EyeRed", new Color(1f, 0.25f, 0.3f));
            // Used by both the die and the drone; their lamps take a separate colour in AddLight,
            // so a new tint here needs matching there.
            EyeGold = Glow("EyeGold", new Color(1f, 0.8f, 0.25f));
            EyeGreen = Glow("EyeGreen", new Color(0.4f, 1f, 0.5f));
            EyeViolet = Glow("EyeViolet", new Color(0.8f, 0.45f, 1f));
            GatePost = Emissive("GatePost", new Color(0.16f, 0.17f, 0.26f), new Color(0.05f, 0.03f, 0.12f), 1f);
            // The width grows with HorizonSpan, 256 pixels per unit, so a larger span keeps its
            // detail: a span of 3 would give 768 x 128.
            Horizon = new Material("Unlit", "Horizon") { Color = Color.White, MainTexture = GameTextures.Horizon(256 * HorizonSpan, 128, HorizonSpan), Blend = BlendMode.Transparent };
        }

        private static Material Lit(string name, Color c) => new("Lit", name) { Color = c };

        /// <summary>
        /// Intensity is multiplied into the stored colour and not kept: Guard's (0.1, 0.4, 0.8) at
        /// 0.6 is stored as (0.06, 0.24, 0.48).
        /// </summary>
        private static Material Emissive(string name, Color c, Color emission, float intensity)
        {
            var m = new Material("Lit", name) { Color = c };
            m.EnableKeyword("_EMISSION");
            m.SetColor("_EmissionColor", emission * intensity);
            return m;
        }

        /// <summary>
        /// Additive blending adds the colour to what is behind it, so overlapping parts brighten
        /// and black would be invisible.
        /// </summary>
        private static Material Glow(string name, Color c) => new("Glow", name) { Color = c, Blend = BlendMode.Additive };
    }
}
