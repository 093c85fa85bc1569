using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>A simulated shape that knows its collider: the collider's geometry placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    public readonly ColliderState Owner;

    public ColliderShape(RigidBodyShape inner, ColliderState owner) : base(inner, JVector.Zero, JMatrix.Identity) => Owner = owner;

    public int NodeIndex => ((IDynamicTreeProxy)this).NodePtr;

    // The tree stretches a shape's margin along this velocity when it puts the shape back. A body
    // that game code moves through its transform has no velocity in the simulation: its
    // transform's is added, so that the margin lasts several steps of the move instead of one.
    JVector IDynamicTreeProxy.Velocity
    {
        get
        {
            var b = Owner.Body;
            var v = RigidBody?.Velocity ?? JVector.Zero;
            return b == null ? v : v + b.Sweep.ToJ();
        }
    }
}

/// <summary>The world's record of one collider: its shapes, the body they live on and the placement last applied.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    public readonly Collider Collider;
    public readonly int Id;
    public BodyState? Body;
    public readonly List<ColliderShape> Shapes = new();
    public bool GeometryDirty = true;
    public bool Queued;
    public bool Removed;
    public bool IsTrigger;
    public int Layer;
    public Vector3 RelPos;
    public Quaternion RelRot = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    /// <summary>How often its shapes were placed in their body: a test of them at an unchanged count and body pose still holds.</summary>
    public int Placements;
    /// <summary>Index in the world's list of trigger or kinematic query colliders, or -1.</summary>
    public int QueryIndex = -1;

    public bool HasRigidBody => Body?.Component != null;
    public bool IsDynamic => Body is { Component: { IsKinematic: false } };
}

/// <summary>One simulated body: a rigid body's, or the static holder of a collider that has none.</summary>
internal sealed class BodyState
{
    public BodyState(RigidBody? component, Transform follow)
    {
        Component = component;
        Follow = follow;
    }

    public Jitter2.Dynamics.RigidBody? Jb;
    /// <summary>The rigid body, or null for a static holder.</summary>
    public readonly RigidBody? Component;
    /// <summary>The transform whose pose the body takes (and, when dynamic, writes back).</summary>
    public readonly Transform Follow;
    public readonly List<ColliderState> Colliders = new();
    /// <summary>Centre of mass in the follow transform's frame (rotation only): the simulated body sits there.</summary>
    public Vector3 ComLocal;
    public Vector3 LastPos;
    public Quaternion LastRot = Quaternion.Identity;
    /// <summary>The follow transform's pose at the last physics step: a kinematic body's velocity is measured from it.</summary>
    public Vector3 StepPos;
    public Quaternion StepRot = Quaternion.Identity;
    public Vector3 MeasuredVelocity;
    /// <summary>A dynamic body's velocity before the last step: what a collision that began in it reports.</summary>
    public Vector3 PreStepVelocity;
    public Vector3 MeasuredAngularVelocity;
    /// <summary>The velocity at which game code moved the body's transform in the last step (zero when it did not).</summary>
    public Vector3 Sweep;
    /// <summary>Left asleep where it was, its pose not kept up with its transform (see PhysicsWorld.Parkable).</summary>
    public bool Parked;
    public float AutoMass = 1f;
    public bool MassDirty = true;
    public bool Queued;
    public bool InWorld;
    public int ListIndex = -1;

    public bool IsStaticHolder => Component == null;
    public bool OnlyTriggers
    {
        get
        {
            foreach (var c in Colliders)
                if (!c.IsTrigger) return false;
            return true;
        }
    }
    public bool IsKinematic => Component is { IsKinematic: true };
    public bool IsDynamic => Component is { IsKinematic: false };
    /// <summary>A dynamic body with every motion locked: the simulation cannot move it.</summary>
    public bool IsPinned => Component is { IsKinematic: false, Locks: RigidBodyLocks.All };
}
