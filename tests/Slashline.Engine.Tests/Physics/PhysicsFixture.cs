/*
 * Gives physics tests a scene of their own and a behaviour that writes down the contacts reported
 * to its object. A test places boxes or spheres, adds bodies or a recorder to them, calls Step to
 * let time pass, and then reads positions, events or log lines. The sink joins the scene's log in
 * the constructor, so it holds lines logged from then on. Disposing the fixture disposes its
 * scene.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.Physics;

/// <summary>Records every contact hook its object receives, in order.</summary>
internal sealed class ContactRecorder : Behaviour, IContactHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    public void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    public void OnCollisionBegin(Collision collision)
    {
        Events.Add("begin " + collision.Collider.Name);
        Collisions.Add(collision);
    }

    /// <summary>
    /// The added space makes the prefix match a whole word: Count("enter") counts "enter Wall" but
    /// would not count "entered Wall".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix + " ", StringComparison.Ordinal));
}

/// <summary>A scene stepped one physics step (0.02 s) per frame, with helpers to make bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly Scene Scene = new("physics-test");
    public readonly MemoryLogSink LogSink = new();

    public PhysicsFixture() => Scene.Log.AddSink(LogSink);

    public PhysicsWorld World => Scene.GetSystem<PhysicsWorld>();

    public void Step(int steps = 1)
    {
        // Time goes in as separate frames, not one long one, so Step(150) is 150 frames and 3 s.
        for (int i = 0; i < steps; i++) Scene.Frame(Clock.PhysicsStep);
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        // Size and trigger flag are set before Place, so the box enters the scene in its final
        // shape. A null size means 1 x 1 x 1.
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        Scene.Place(o);
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        Scene.Place(o);
        return o;
    }

    public static RigidBody Dynamic(SceneObject o, bool gravity = true)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        return rb;
    }

    public static RigidBody Kinematic(SceneObject o)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        return rb;
    }

    public static ContactRecorder Record(SceneObject o) => o.AddComponent<ContactRecorder>();

    public void Dispose() => Scene.Dispose();
}
