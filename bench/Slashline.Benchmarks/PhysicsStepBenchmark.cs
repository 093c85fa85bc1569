using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Slashline.Engine.Physics.RigidBody;

namespace Slashline.Benchmarks;

/// <summary>
/// One 0.02 s physics step of the same bodies and shapes (<see cref="PhysicsBenchLayout"/>), in one
/// run: through the engine (a scene frame of one step: behaviours move their transforms, the physics
/// world puts the bodies there, steps, writes dynamic poses back and reports contacts), and through
/// raw Jitter2 moving the same movers to the same places in its two usual ways, each stepping alone
/// and with what the engine's contact reports need besides (each trigger and kinematic box asks the
/// tree for what overlaps it and tests the candidates' shapes): its pose setters (each mover's
/// position set, then the world stepped), and velocities (each mover, kinematic, given the velocity
/// that takes it to its next position in the step).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private Scene scene = null!;
    private World raw = null!, rawGlide = null!;
    private JBody[] rawMovers = [], glideMovers = [];
    private Vector3[] rawPositions = [];
    private Vector3[] rawVelocities = [];
    private Vector3[] glidePositions = [];
    private readonly List<IDynamicTreeProxy> hits = new();
    private int overlaps;

    private sealed class Walker : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void OnPhysicsStep() =>
            Transform.Position = PhysicsBenchLayout.Advance(Transform.Position, Velocity, Time.FixedDeltaTime);
    }

    // Triggers never collide, as in the engine's broadphase filter.
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && sa.RigidBody.Tag is Trigger) && !(b is RigidBodyShape sb && sb.RigidBody.Tag is Trigger);
    }

    private sealed class Trigger;

    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Hits;
        public void Add(in IDynamicTreeProxy item) => Hits.Add(item);
    }

    [GlobalSetup]
    public void Setup()
    {
        var layout = new PhysicsBenchLayout();
        SetupEngine(layout);
        raw = SetupRaw(layout, glide: false, out rawMovers);
        rawGlide = SetupRaw(layout, glide: true, out glideMovers);
        rawPositions = layout.Movers.Select(m => m.Position).ToArray();
        glidePositions = (Vector3[])rawPositions.Clone();
        rawVelocities = layout.Movers.Select(m => m.Velocity).ToArray();
        // Settle past start-up allocations (first contacts, pair tables, pools).
        for (int i = 0; i < 200; i++)
        {
            Engine();
            RawWithQueries();
            RawGlideWithQueries();
        }
    }

    private void SetupEngine(PhysicsBenchLayout layout)
    {
        scene = new Scene("physics-bench", 1);
        var bouncy = new PhysicsMaterial("Bouncy", PhysicsBenchLayout.Friction, PhysicsBenchLayout.Bounce);
        foreach (var w in layout.Walls)
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = w.Position;
            var c = wall.AddComponent<BoxCollider>();
            c.Size = w.Size;
            c.Material = bouncy;
            scene.Place(wall);
        }
        for (int i = 0; i < layout.Pieces.Length; i++)
        {
            var d = layout.Pieces[i];
            var o = new SceneObject("Debris" + i);
            o.Transform.Position = d.Position;
            Collider c = d.IsBox
                ? o.AddComponent<BoxCollider>().Also(b => b.Size = PhysicsBenchLayout.DebrisBox)
                : o.AddComponent<SphereCollider>().Also(s => s.Radius = PhysicsBenchLayout.DebrisRadius);
            c.Material = bouncy;
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.Velocity = d.Velocity;
            scene.Place(o);
        }
        for (int i = 0; i < layout.Movers.Length; i++)
        {
            var m = layout.Movers[i];
            var o = new SceneObject(m.IsEnemy ? "Enemy" + i : "Line" + i);
            o.Transform.Position = m.Position;
            o.AddComponent<Walker>().Velocity = m.Velocity;
            if (m.IsEnemy)
            {
                o.AddComponent<BoxCollider>().Size = PhysicsBenchLayout.EnemyBox;
                o.AddComponent<RigidBody>().IsKinematic = true;
            }
            else
            {
                var t = o.AddComponent<BoxCollider>();
                t.Size = PhysicsBenchLayout.LineBox;
                t.IsTrigger = true;
            }
            scene.Place(o);
        }
    }

    private static World SetupRaw(PhysicsBenchLayout layout, bool glide, out JBody[] movers)
    {
        var raw = new World { BroadPhaseFilter = new TriggerFilter(), AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        raw.Gravity = new JVector(0, -9.81f, 0);
        foreach (var w in layout.Walls)
        {
            var b = raw.CreateRigidBody();
            b.AddShape(new BoxShape(J(w.Size)));
            b.Position = J(w.Position);
            b.MotionType = MotionType.Static;
            b.Friction = PhysicsBenchLayout.Friction;
            b.Restitution = PhysicsBenchLayout.Bounce;
        }
        foreach (var d in layout.Pieces)
        {
            var b = raw.CreateRigidBody();
            b.AddShape(d.IsBox ? new BoxShape(J(PhysicsBenchLayout.DebrisBox)) : new SphereShape(PhysicsBenchLayout.DebrisRadius));
            b.Position = J(d.Position);
            b.AffectedByGravity = false;
            b.Damping = (0f, 0f);
            b.Friction = PhysicsBenchLayout.Friction;
            b.Restitution = PhysicsBenchLayout.Bounce;
            b.Velocity = J(d.Velocity);
        }
        movers = new JBody[layout.Movers.Length];
        for (int i = 0; i < movers.Length; i++)
        {
            var m = layout.Movers[i];
            var b = raw.CreateRigidBody();
            if (m.IsEnemy)
            {
                b.AddShape(new BoxShape(J(PhysicsBenchLayout.EnemyBox)));
                b.MotionType = MotionType.Kinematic;
            }
            else
            {
                b.AddShape(new BoxShape(J(PhysicsBenchLayout.LineBox)));
                // A static body cannot be given a velocity.
                b.MotionType = glide ? MotionType.Kinematic : MotionType.Static;
                b.Tag = new Trigger();
            }
            b.Position = J(m.Position);
            movers[i] = b;
        }
        return raw;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [Benchmark(Description = "engine: one 0.02 s step, 300 moving colliders/triggers, 500 awake debris bodies")]
    public void Engine() => scene.Frame(Clock.PhysicsStep);

    [Benchmark(Baseline = true, Description = "raw Jitter2: the same bodies and shapes, movers' positions set, one step")]
    public void RawStep()
    {
        for (int i = 0; i < rawMovers.Length; i++)
        {
            var p = PhysicsBenchLayout.Advance(rawPositions[i], rawVelocities[i], Dt);
            rawPositions[i] = p;
            rawMovers[i].Position = J(p);
        }
        raw.Step(Dt, false);
    }

    [Benchmark(Description = "raw Jitter2: as above, plus the overlap queries contact reports need")]
    public int RawWithQueries()
    {
        RawStep();
        return Queries(raw, rawMovers);
    }

    [Benchmark(Description = "raw Jitter2: the movers moved by velocities that reach the same positions, one step")]
    public void RawGlide()
    {
        for (int i = 0; i < glideMovers.Length; i++)
        {
            var p = PhysicsBenchLayout.Advance(glidePositions[i], rawVelocities[i], Dt);
            glidePositions[i] = p;
            var b = glideMovers[i];
            b.Velocity = (J(p) - b.Position) * (1f / Dt);
        }
        rawGlide.Step(Dt, false);
    }

    [Benchmark(Description = "raw Jitter2: moved by velocities, plus the overlap queries contact reports need")]
    public int RawGlideWithQueries()
    {
        RawGlide();
        return Queries(rawGlide, glideMovers);
    }

    // What the engine's trigger and kinematic reports ask of the tree: candidates, then shapes.
    private int Queries(World world, JBody[] movers)
    {
        var sink = new Sink { Hits = hits };
        overlaps = 0;
        for (int i = 0; i < movers.Length; i++)
        {
            var b = movers[i];
            var shape = b.Shapes[0];
            var box = shape.WorldBoundingBox;
            hits.Clear();
            world.DynamicTree.Query(ref sink, in box);
            foreach (var h in hits)
            {
                if (h is not RigidBodyShape other || other.RigidBody == b) continue;
                var ob = other.RigidBody;
                if (b.Tag is not Trigger && ob.MotionType == MotionType.Dynamic) continue;
                if (NarrowPhase.Overlap(shape, other, b.Orientation, ob.Orientation, b.Position, ob.Position)) overlaps++;
            }
        }
        return overlaps;
    }

    /// <summary>
    /// Set-up, then <paramref name="steps"/> steps of one side ("engine", "raw": positions set with the
    /// queries, "glide": velocities with the queries): run under callgrind at two step counts, the
    /// difference is the instructions of the steps alone.
    /// </summary>
    public static void RunSteps(string side, int steps)
    {
        var b = new PhysicsStepBenchmark();
        b.Setup();
        Action step = side switch
        {
            "engine" => b.Engine,
            "raw" => () => b.RawWithQueries(),
            "glide" => () => b.RawGlideWithQueries(),
            _ => throw new ArgumentException($"no side '{side}': engine, raw or glide", nameof(side)),
        };
        for (int i = 0; i < steps; i++) step();
        b.Cleanup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        raw.Dispose();
        rawGlide.Dispose();
    }
}

internal static class ObjectExtensions
{
    public static T Also<T>(this T value, Action<T> configure)
    {
        configure(value);
        return value;
    }
}
