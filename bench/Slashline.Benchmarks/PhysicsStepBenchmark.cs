using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Slashline.Benchmarks;

/// <summary>
/// One 0.02 s frame (one physics step) of a busy scene: 300 colliders that behaviours move through
/// their transforms every step (150 kinematic enemies with box colliders, 150 trigger lines without
/// bodies), and 500 dynamic debris bodies kept awake inside a closed room (no gravity, full bounce,
/// no drag) so that they never come to rest.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmark
{
    private Scene scene = null!;

    private sealed class Walker : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void OnPhysicsStep()
        {
            var p = Transform.Position + Velocity * Time.FixedDeltaTime;
            if (p.Z < -20f) p.Z += 40f;
            Transform.Position = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("physics-bench", 1);
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);

        var bouncy = new PhysicsMaterial("Bouncy", 0.1f, 1f);
        var room = new (Vector3 pos, Vector3 size)[]
        {
            (new Vector3(0, -0.5f, 0), new Vector3(44, 1, 44)),
            (new Vector3(0, 12.5f, 0), new Vector3(44, 1, 44)),
            (new Vector3(-22, 6, 0), new Vector3(1, 14, 44)),
            (new Vector3(22, 6, 0), new Vector3(1, 14, 44)),
            (new Vector3(0, 6, -22), new Vector3(44, 14, 1)),
            (new Vector3(0, 6, 22), new Vector3(44, 14, 1)),
        };
        foreach (var (pos, size) in room)
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = pos;
            var c = wall.AddComponent<BoxCollider>();
            c.Size = size;
            c.Material = bouncy;
            scene.Place(wall);
        }

        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("Debris" + i);
            o.Transform.Position = new Vector3(R(-20, 20), R(1, 11), R(-20, 20));
            Collider c;
            if (i % 2 == 0) c = o.AddComponent<BoxCollider>().Also(b => b.Size = new Vector3(0.3f));
            else c = o.AddComponent<SphereCollider>().Also(s => s.Radius = 0.2f);
            c.Material = bouncy;
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.Velocity = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            scene.Place(o);
        }

        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject(i < 150 ? "Enemy" + i : "Line" + i);
            o.Transform.Position = new Vector3(R(-18, 18), R(1, 11), R(-20, 20));
            o.AddComponent<Walker>().Velocity = new Vector3(0, 0, -R(1, 4));
            if (i < 150)
            {
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                o.AddComponent<RigidBody>().IsKinematic = true;
            }
            else
            {
                var t = o.AddComponent<BoxCollider>();
                t.Size = new Vector3(2f, 0.2f, 0.2f);
                t.IsTrigger = true;
            }
            scene.Place(o);
        }

        // Settle past start-up allocations (first contacts, pair tables, pools).
        for (int i = 0; i < 200; i++) scene.Frame(Clock.PhysicsStep);
    }

    [Benchmark(Description = "one 0.02 s step: 300 moving colliders/triggers, 500 awake debris bodies")]
    public void Step() => scene.Frame(Clock.PhysicsStep);

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}

internal static class ObjectExtensions
{
    public static T Also<T>(this T value, Action<T> configure)
    {
        configure(value);
        return value;
    }
}
