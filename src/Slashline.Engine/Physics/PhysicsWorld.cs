using System.Numerics;

namespace Slashline.Engine;

/// <summary>The physics world of a scene (interim: the simulation is being wired in).</summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    private readonly bool[] layerMatrix = CreateMatrix();

    private static bool[] CreateMatrix()
    {
        var m = new bool[32 * 32];
        Array.Fill(m, true);
        return m;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a));
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b));
        layerMatrix[a * 32 + b] = layerMatrix[b * 32 + a] = collide;
    }

    public bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && layerMatrix[a * 32 + b];

    public bool LineTest(Vector3 from, Vector3 to, out LineHit hit, int layerMask = Layers.All) { hit = default; return false; }

    internal void AddCollider(Collider c) { c.World = this; }
    internal void RemoveCollider(Collider c) { c.World = null; }
    internal void ColliderChanged(Collider c) { }
    internal void MaterialChanged(Collider c) { }
    internal void AddBody(RigidBody b) { b.World = this; }
    internal void RemoveBody(RigidBody b) { b.World = null; }
    internal void BodyChanged(RigidBody b) { }
    internal void BodyActivityChanged(RigidBody b) { }
    internal float AutomaticMass(RigidBody b) => 1f;
    internal Vector3 GetVelocity(RigidBody b) => b.PendingVelocity;
    internal void SetVelocity(RigidBody b, Vector3 v) => b.PendingVelocity = v;
    internal Vector3 GetAngularVelocity(RigidBody b) => b.PendingAngularVelocity;
    internal void SetAngularVelocity(RigidBody b, Vector3 v) => b.PendingAngularVelocity = v;
    internal Vector3 GetCenterOfMass(RigidBody b) => b.Transform.Position;
    internal bool IsSleeping(RigidBody b) => false;
    internal void WakeUp(RigidBody b) { }
    internal void AddForce(RigidBody b, Vector3 force, Vector3? at, ForceMode mode) { }
    internal void AddTorque(RigidBody b, Vector3 torque, ForceMode mode) { }
    internal void AddExplosionForce(RigidBody b, float strength, Vector3 centre, float radius, float up, ForceMode mode) { }
}

internal sealed class ColliderState;
internal sealed class BodyState;
