using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. A dynamic body is moved by gravity, forces and
/// contacts, and writes its pose back to its transform after every physics step; a kinematic body
/// follows its transform and pushes dynamic bodies. Its shape is every collider on its object and on
/// children that have no rigid body of their own. Velocities are in world space (angular in radians
/// per second); locks hold position and rotation per world axis.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool massSet;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidBodyLocks locks;
    private float drag;
    private float angularDrag = 0.05f;
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;

    /// <summary>
    /// Mass in kilograms. Until it is set, it follows the colliders: their volume at a density of
    /// 1 kg per cubic unit (a unit cube weighs 1), at least 0.001.
    /// </summary>
    public float Mass
    {
        get => massSet ? mass : World?.AutomaticMass(this) ?? mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mass must be positive and finite");
            mass = value;
            massSet = true;
            World?.BodyChanged(this);
        }
    }

    internal bool MassIsSet => massSet;
    internal float SetMass => mass;

    public bool UseGravity { get => useGravity; set { useGravity = value; World?.BodyChanged(this); } }

    /// <summary>A kinematic body is not moved by the simulation: it follows its transform and pushes dynamic bodies.</summary>
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; World?.BodyChanged(this); } }

    /// <summary>Position and rotation locks per world axis.</summary>
    public RigidBodyLocks Locks { get => locks; set { locks = value; World?.BodyChanged(this); } }

    /// <summary>Frees every position and rotation lock.</summary>
    public void ClearLocks() => Locks = RigidBodyLocks.None;

    /// <summary>Linear damping per second: the velocity shrinks by the factor 1 / (1 + dt × drag) every step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); World?.BodyChanged(this); } }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); World?.BodyChanged(this); } }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => World?.GetVelocity(this) ?? PendingVelocity;
        set { if (World != null) World.SetVelocity(this, value); else PendingVelocity = value; }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => World?.GetAngularVelocity(this) ?? PendingAngularVelocity;
        set { if (World != null) World.SetAngularVelocity(this, value); else PendingAngularVelocity = value; }
    }

    /// <summary>The body's centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => World?.GetCenterOfMass(this) ?? Transform.Position;

    /// <summary>Whether the simulation has put the body to sleep because it came to rest.</summary>
    public bool IsSleeping => World?.IsSleeping(this) ?? false;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => World?.WakeUp(this);

    /// <summary>Adds a force at the centre of mass (see <see cref="ForceMode"/> for how it is read). Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => World?.AddForce(this, force, null, mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => World?.AddForce(this, force, position, mode);

    /// <summary>Adds a torque in world space (see <see cref="ForceMode"/>; Force and Acceleration act over the next step).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => World?.AddTorque(this, torque, mode);

    /// <summary>
    /// An explosion at <paramref name="centre"/>. Nothing happens when the body's centre of mass lies
    /// farther than <paramref name="radius"/> from it. Otherwise the force along the line from the
    /// centre to the body's centre of mass is <paramref name="strength"/> × (1 − distance / radius),
    /// applied at the centre of mass as if the explosion sat <paramref name="upwardsModifier"/> units
    /// lower, so a positive modifier tilts the push upward; a radius of 0 or less means no fall-off and
    /// no limit. A body exactly at the centre is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) =>
        World?.AddExplosionForce(this, strength, centre, radius, upwardsModifier, mode);

    /// <summary>The velocity of the body at a world point (its linear velocity plus the turn).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- world bookkeeping ----
    internal PhysicsWorld? World;
    internal BodyState? State;

    protected internal override void OnAttach()
    {
        var scene = Scene;
        if (scene == null) return;
        scene.GetSystem<PhysicsWorld>().AddBody(this);
    }

    protected internal override void OnDetach() => World?.RemoveBody(this);

    protected internal override void OnActivityChanged(bool activeAndEnabled) => World?.BodyActivityChanged(this);

    protected internal override void OnCopied(Component original)
    {
        // The copy gets its own simulated body when it enters a scene, starting from the original's velocities.
        var o = (RigidBody)original;
        PendingVelocity = o.Velocity;
        PendingAngularVelocity = o.AngularVelocity;
        World = null;
        State = null;
    }
}
