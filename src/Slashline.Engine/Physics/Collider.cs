using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>
/// The base of every collider: its shape sits in the object's local space (scaled with the object);
/// a trigger reports overlaps instead of colliding. A collider belongs to the nearest rigid body on
/// its object or a parent (<see cref="AttachedRigidBody"/>); without one it is static and follows
/// its transform. Disabling, removing or destroying a collider ends its contacts with an exit.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicsMaterial? material;

    /// <summary>A trigger volume reports enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; null means the default material.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>The world axis-aligned box around the collider at its object's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            var local = LocalBounds();
            var m = Transform.LocalToWorld;
            var c = Vector3.Transform(local.Center, m);
            var e = local.Extents;
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ext * 2f);
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>The rigid body this collider moves with: the nearest switched-on one on its object or a parent; null when static.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var b = o.GetComponent<RigidBody>();
                if (b != null && b.IsActiveAndEnabled) return b;
            }
            return null;
        }
    }

    /// <summary>The box around the shape in the collider's own (unscaled) local space.</summary>
    internal abstract Bounds LocalBounds();

    // ---- world bookkeeping (PhysicsWorld owns these) ----
    internal PhysicsWorld? World;
    internal ColliderState? State;

    /// <summary>Tells the world that the shape, its trigger flag or its size changed.</summary>
    protected void ShapeChanged() => World?.ColliderChanged(this);

    protected internal override void OnAttach()
    {
        var scene = Scene;
        if (scene == null) return;
        scene.GetSystem<PhysicsWorld>().AddCollider(this);
    }

    protected internal override void OnDetach() => World?.RemoveCollider(this);

    protected internal override void OnActivityChanged(bool activeAndEnabled) => World?.ColliderChanged(this);

    protected internal override void OnCopied(Component original)
    {
        // A copy is a new collider: it gets its own shape when it enters a scene.
        World = null;
        State = null;
    }
}
