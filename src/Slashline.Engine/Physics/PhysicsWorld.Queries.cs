using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

// Line tests and the operations behind RigidBody's members.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayMask;

    // The object's layer as it is now: game code may move an object off a layer just for one test.
    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && ((1 << s.Owner.Collider.SceneObject.Layer) & rayMask) != 0;

    /// <summary>
    /// Tests the line from <paramref name="from"/> to <paramref name="to"/> against the colliders on
    /// the layers of <paramref name="layerMask"/> (triggers included) and reports the nearest hit.
    /// Colliders are where their transforms are now, also between physics steps.
    /// </summary>
    public bool LineTest(Vector3 from, Vector3 to, out LineHit hit, int layerMask = Layers.All)
    {
        hit = default;
        if (disposed) return false;
        Flush();
        SyncTransforms(0f, checkLayers: false);
        var dir = to - from;
        float len = dir.Length();
        if (len < 1e-9f) return false;
        rayMask = layerMask;
        if (!world.DynamicTree.RayCast(from.ToJ(), dir.ToJ(), 1f, rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit.Point = from + dir * lambda;
        hit.Normal = normal.ToNumerics();
        hit.Distance = lambda * len;
        hit.Collider = s.Owner.Collider;
        return true;
    }

    // ---- rigid-body operations ----

    private BodyState? Simulated(RigidBody rb)
    {
        Flush();
        if (rb.State is not { InWorld: true } s) return null;
        Unpark(s);
        return s;
    }

    internal Vector3 GetVelocity(RigidBody rb)
    {
        var s = Simulated(rb);
        if (s == null) return rb.PendingVelocity;
        return s.IsKinematic ? s.MeasuredVelocity : s.Jb!.Velocity.ToNumerics();
    }

    internal void SetVelocity(RigidBody rb, Vector3 v)
    {
        var s = Simulated(rb);
        if (s == null) { rb.PendingVelocity = v; return; }
        if (s.IsKinematic) return;
        s.Jb!.Velocity = v.ToJ();
        s.Jb.SetActivationState(true);
    }

    internal Vector3 GetAngularVelocity(RigidBody rb)
    {
        var s = Simulated(rb);
        if (s == null) return rb.PendingAngularVelocity;
        return s.IsKinematic ? s.MeasuredAngularVelocity : s.Jb!.AngularVelocity.ToNumerics();
    }

    internal void SetAngularVelocity(RigidBody rb, Vector3 v)
    {
        var s = Simulated(rb);
        if (s == null) { rb.PendingAngularVelocity = v; return; }
        if (s.IsKinematic) return;
        s.Jb!.AngularVelocity = v.ToJ();
        s.Jb.SetActivationState(true);
    }

    internal Vector3 GetCenterOfMass(RigidBody rb)
    {
        var s = Simulated(rb);
        if (s == null) return rb.Transform.Position;
        return rb.Transform.Position + Vector3.Transform(s.ComLocal, rb.Transform.Rotation);
    }

    internal bool IsSleeping(RigidBody rb)
    {
        var s = Simulated(rb);
        return s != null && s.IsDynamic && !s.Jb!.IsActive;
    }

    internal void WakeUp(RigidBody rb) => Simulated(rb)?.Jb!.SetActivationState(true);

    internal void AddForce(RigidBody rb, Vector3 force, Vector3? at, ForceMode mode)
    {
        var s = Simulated(rb);
        if (s == null || !s.IsDynamic || !IsFinite(force)) return;
        var jb = s.Jb!;
        float mass = jb.Mass;
        var f = force.ToJ();
        // Continuous modes act over one physics step; the simulation's own force accumulator would
        // only reach the velocity a step later, so they become the impulse of one step here.
        if (mode is ForceMode.Force or ForceMode.Acceleration) f *= Clock.PhysicsStep;
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange) f *= mass;
        if (at is { } p) jb.ApplyImpulse(f, p.ToJ(), true);
        else jb.ApplyImpulse(f, true);
    }

    internal void AddTorque(RigidBody rb, Vector3 torque, ForceMode mode)
    {
        var s = Simulated(rb);
        if (s == null || !s.IsDynamic || !IsFinite(torque)) return;
        var jb = s.Jb!;
        float dt = Clock.PhysicsStep;
        // The change of angular velocity over one step (continuous modes) or at once (instant modes).
        Vector3 dw = mode switch
        {
            ForceMode.Force => JitterMath.Mul(jb.Data.InverseInertiaWorld, torque) * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => JitterMath.Mul(jb.Data.InverseInertiaWorld, torque),
            _ => torque,
        };
        dw = LockAngular(dw, rb.Locks);
        jb.AngularVelocity += dw.ToJ();
        jb.SetActivationState(true);
    }

    private static Vector3 LockAngular(Vector3 w, RigidBodyLocks locks)
    {
        if ((locks & RigidBodyLocks.RotationX) != 0) w.X = 0;
        if ((locks & RigidBodyLocks.RotationY) != 0) w.Y = 0;
        if ((locks & RigidBodyLocks.RotationZ) != 0) w.Z = 0;
        return w;
    }

    internal void AddExplosionForce(RigidBody rb, float strength, Vector3 centre, float radius, float upwardsModifier, ForceMode mode)
    {
        var s = Simulated(rb);
        if (s == null || !s.IsDynamic) return;
        var com = s.Jb!.Position.ToNumerics();
        float distance = Vector3.Distance(com, centre);
        if (radius > 0f && distance > radius) return;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        // Lowering the point the push comes from tilts it upward.
        var from = centre - new Vector3(0, upwardsModifier, 0);
        var d = com - from;
        var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        AddForce(rb, dir * (strength * falloff), null, mode);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
