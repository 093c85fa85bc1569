/*
 * Creates, configures and removes the simulated bodies behind rigid bodies and static holders.
 * EnterBody makes a body at its transform's pose and marks its mass dirty, and UpdateMass later
 * derives centre, mass and inertia from the attached shapes. LeaveBody undoes the entry and queues
 * the colliders again. Static holders have no component, so settings and mass calculation pass
 * them by.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

// The simulated bodies: entering and leaving the simulation, settings, material, mass.
public sealed partial class PhysicsWorld
{
    private void EnterBody(BodyState b)
    {
        var jb = world.CreateRigidBody();
        jb.Tag = b;
        b.Jb = jb;
        b.InWorld = true;
        // The index held here lets LeaveBody remove the entry without a search.
        b.ListIndex = bodies.Count;
        bodies.Add(b);
        var t = b.Follow;
        b.LastPos = b.StepPos = t.Position;
        b.LastRot = b.StepRot = t.Rotation;
        jb.Position = b.LastPos.ToJ();
        jb.Orientation = b.LastRot.ToJ();
        if (b.Component is { } rb)
        {
            ApplySettings(b);
            jb.Velocity = rb.PendingVelocity.ToJ();
            jb.AngularVelocity = rb.PendingAngularVelocity.ToJ();
        }
        else
        {
            jb.MotionType = MotionType.Static;
        }
        b.MassDirty = true;
    }

    private void LeaveBody(BodyState b)
    {
        var jb = b.Jb!;
        if (b.Component is { } rb)
        {
            // Keep the velocities, so that a body switched off and on again goes on as it was.
            rb.PendingVelocity = jb.Velocity.ToNumerics();
            rb.PendingAngularVelocity = jb.AngularVelocity.ToNumerics();
        }
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            DetachShapes(c);
            // The Queued flag keeps a collider from entering the dirty list twice.
            if (!c.Queued)
            {
                c.Queued = true;
                dirtyColliders.Add(c);
            }
        }
        world.Remove(jb);
        b.Jb = null;
        b.InWorld = false;
        // The last entry moves into the gap and takes over its index: removing index 1 of 4 puts
        // entry 3 at 1. The leaving body's own index is cleared last, because it may itself be
        // that last entry.
        int idx = b.ListIndex;
        int last = bodies.Count - 1;
        bodies[idx] = bodies[last];
        bodies[idx].ListIndex = idx;
        bodies.RemoveAt(last);
        b.ListIndex = -1;
    }

    private void ApplySettings(BodyState b)
    {
        var rb = b.Component;
        var jb = b.Jb;
        if (rb == null || jb == null) return;
        Unpark(b);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Locks);
        float dt = Clock.PhysicsStep;
        // Turns drag into a per-step fraction: drag 0 gives 0, and a step times drag of 1 gives
        // 0.5. The step length is baked in, so a changed step needs these settings applied again.
        jb.Damping = (1f - 1f / (1f + dt * rb.Drag), 1f - 1f / (1f + dt * rb.AngularDrag));
        if (rb.IsKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        jb.SetActivationState(true);
    }

    /// <summary>
    /// Locks name what is forbidden and the simulation wants what is allowed, so each lock clears
    /// one axis from the full set.
    /// </summary>
    private static MotionAxes ToMotionAxes(RigidBodyLocks locks)
    {
        var m = MotionAxes.All;
        if ((locks & RigidBodyLocks.PositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((locks & RigidBodyLocks.PositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((locks & RigidBodyLocks.PositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((locks & RigidBodyLocks.RotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((locks & RigidBodyLocks.RotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((locks & RigidBodyLocks.RotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>
    /// The first solid collider decides even when its material is null; friction is then 0.6 and
    /// restitution 0.
    /// </summary>
    private static void ApplyMaterial(BodyState b)
    {
        if (b.Jb == null) return;
        PhysicsMaterial? m = null;
        foreach (var c in b.Colliders)
            if (!c.IsTrigger) { m = c.Collider.Material; break; }
        b.Jb.Friction = m?.DynamicFriction ?? 0.6f;
        b.Jb.Restitution = Math.Clamp(m?.Bounciness ?? 0f, 0f, 1f);
    }

    /// <summary>Puts the simulated body at the colliders' centre of mass and gives it its mass and inertia.</summary>
    private void UpdateMass(BodyState b)
    {
        b.MassDirty = false;
        var jb = b.Jb;
        if (jb == null || b.Component is not { } rb) return;
        // Centre of mass of the solid shapes at unit density, measured with the shapes unshifted.
        var oldCom = b.ComLocal;
        // Zeroed before placing, so the centre is measured from the transform's origin and not
        // from the previous centre.
        b.ComLocal = Vector3.Zero;
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            Place(c, b);
            if (c.IsTrigger) continue;
            foreach (var sh in c.Shapes)
            {
                sh.CalculateMassInertia(out _, out var com, out var m);
                if (!(m > 0f) || float.IsNaN(m)) continue;
                total += m;
                weighted += com.ToNumerics() * m;
            }
        }
        // Mass-weighted mean: mass 1 at x = 0 and mass 3 at x = 2 give x = 1.5.
        var newCom = total > 1e-9f ? weighted / total : Vector3.Zero;
        b.ComLocal = newCom;
        // Triggers are placed again too, since they share the shifted frame.
        foreach (var c in b.Colliders) Place(c, b);
        if (newCom != oldCom)
        {
            var rot = b.Follow.Rotation;
            // The centre is stored unrotated: (1, 0, 0) under a quarter turn about Z lies at (0,
            // 1, 0) from the transform.
            jb.Position = (b.Follow.Position + Vector3.Transform(newCom, rot)).ToJ();
        }
        b.AutoMass = MathF.Max(total, 0.001f);
        // An explicitly set mass wins, while AutoMass stays available to AutomaticMass.
        float mass = rb.MassIsSet ? rb.SetMass : b.AutoMass;
        if (total > 1e-9f && HasSolidShapes(b))
        {
            try
            {
                jb.SetMassInertia(mass);
                return;
            }
            catch (InvalidOperationException)
            {
                // A needle-thin shape has an inertia too small to invert: fall through to a round one.
            }
        }
        // Also reached without usable solid shapes; mass 2 gives an inertia of 2 about each axis.
        jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass), mass, false);
    }

    private static bool HasSolidShapes(BodyState b)
    {
        foreach (var c in b.Colliders)
            if (!c.IsTrigger && c.Shapes.Count > 0) return true;
        return false;
    }

    /// <summary>
    /// Flushes before reading; a rigid body without state reports 1.
    /// </summary>
    internal float AutomaticMass(RigidBody rb)
    {
        Flush();
        return rb.State?.AutoMass ?? 1f;
    }
}
