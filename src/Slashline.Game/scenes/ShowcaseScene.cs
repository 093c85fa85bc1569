/*
 * Builds a demonstration scene in code: a camera, two lights, a floor and three shapes, each shape
 * moved by a small behaviour. Build configures the objects first and hands them to the scene in
 * one Place call at the end. Spinner turns the cube and the capsule by elapsed frame time, while
 * Bobber sets the sphere's height from the game clock.
 */
using System.Numerics;
using Slashline.Engine;

namespace Slashline.Game.Scenes;

/// <summary>A small lit arrangement of primitives that moves: the first thing the window shows.</summary>
public static class ShowcaseScene
{
    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 1.5f, -6f);
        cam.Transform.EulerAngles = new Vector3(10, 0, 0);
        cam.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = 1.1f;

        var floor = MakeShape("Floor", Primitives.Plane(12, 12), new Color(0.15f, 0.16f, 0.22f), new Vector3(0, -1, 0));
        var cube = MakeShape("Cube", Primitives.Cube(), new Color(0.9f, 0.3f, 0.25f), new Vector3(-1.8f, 0, 0));
        cube.AddComponent<Spinner>().DegreesPerSecond = new Vector3(20, 45, 0);
        var sphere = MakeShape("Sphere", Primitives.Sphere(0.6f), new Color(0.25f, 0.6f, 0.95f), new Vector3(0, 0, 0));
        sphere.AddComponent<Bobber>();
        var capsule = MakeShape("Capsule", Primitives.Capsule(0.4f, 1.6f), new Color(0.35f, 0.85f, 0.45f), new Vector3(1.8f, 0, 0));
        capsule.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 0, 60);

        var glow = new SceneObject("Glow Light");
        glow.Transform.Position = new Vector3(0, 1.2f, -1.5f);
        var pl = glow.AddComponent<Light>();
        pl.Color = new Color(0.4f, 0.8f, 1f);
        pl.Intensity = 2f;
        pl.Range = 6f;

        scene.Place(cam, sun, floor, cube, sphere, capsule, glow);
    }

    private static SceneObject MakeShape(string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshComponent>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", name) { Color = color };
        return o;
    }

    /// <summary>Turns its object at a constant rate.</summary>
    public sealed class Spinner : Behaviour
    {
        public Vector3 DegreesPerSecond;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame rate: at 45 degrees per
        /// second, a 1/60 s frame turns 0.75 degrees.
        /// </summary>
        protected override void OnUpdate() => Transform.RotateLocal(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Bobs its object up and down.</summary>
    public sealed class Bobber : Behaviour
    {
        public float Height = 0.4f;
        public float Speed = 2f;
        private Vector3 rest;

        /// <summary>
        /// Read on the first frame, after Build has positioned the object, as the centre of the
        /// movement.
        /// </summary>
        protected override void OnFirstFrame() => rest = Transform.Position;

        /// <summary>
        /// Works from rest rather than adding to the last position, so errors do not build up, but
        /// other movement of the object is overwritten. The defaults swing 0.4 either side of rest,
        /// one cycle in about 3.14 s (2 pi / 2).
        /// </summary>
        protected override void OnUpdate() =>
            Transform.Position = rest + new Vector3(0, MathF.Sin(Time.GameTime * Speed) * Height, 0);
    }
}
