using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>
/// The physics world of a scene, on the Jitter2 simulation. It keeps one simulated body per rigid
/// body and one static body per collider that has no rigid body, and every physics step: applies
/// pending changes (colliders and bodies added, removed, switched), moves static and kinematic
/// bodies (and dynamic ones that game code moved) to their transforms, steps the simulation, writes
/// the poses of dynamic bodies back, finds contacts and notifies the behaviours. This file holds the
/// registration of components and the pending changes; the rest is split by what it owns
/// (PhysicsWorld.Bodies.cs the simulated bodies, .Shapes.cs the colliders' shapes, .Poses.cs the
/// poses between transforms and bodies) and by phase (.Step.cs the step, .Contacts.cs contact
/// reporting, .Queries.cs line tests and the rigid-body operations).
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem, IBroadPhaseFilter
{
    public override SystemOrder Order => SystemOrder.Physics;

    private readonly World world;
    private readonly bool[] layerMatrix = new bool[32 * 32];
    private readonly List<BodyState> bodies = new();
    private readonly List<ColliderState> colliders = new();
    private readonly List<ColliderState> dirtyColliders = new();
    private readonly List<BodyState> dirtyBodies = new();
    private bool structureDirty;
    private bool disposed;
    private int nextColliderId = 1;
    private Vector3 gravity = new(0, -9.81f, 0);

    public PhysicsWorld()
    {
        Array.Fill(layerMatrix, true);
        // The regular solver's contact order can differ between processes even on one thread, so a
        // seed would not always give one log; the repeatable order costs little at our body counts.
        world = new World { BroadPhaseFilter = this, AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        world.Gravity = gravity.ToJ();
        rayPre = RayFilter;
    }

    /// <summary>Gravity, (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = value.ToJ();
            // Sleeping bodies would otherwise ignore the change until something touches them.
            foreach (var b in bodies)
                if (b.IsDynamic && b.InWorld) b.Jb!.SetActivationState(true);
        }
    }

    /// <summary>The number of simulated bodies (static holders of colliders included).</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return bodies.Count;
        }
    }

    // ---- the collision matrix ----

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch; every pair does by default.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "layers are 0 to 31");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "layers are 0 to 31");
        if (layerMatrix[a * 32 + b] == collide) return;
        layerMatrix[a * 32 + b] = layerMatrix[b * 32 + a] = collide;
        // Pairs the simulation already accepted keep colliding until their shapes are made again.
        foreach (var c in colliders)
            if (c.Layer == a || c.Layer == b) MarkDirty(c, geometry: false);
    }

    public bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && layerMatrix[a * 32 + b];

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        // Triggers never collide: their overlaps are found by the world's own queries.
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
        if (a.Owner == b.Owner) return false;
        if (!layerMatrix[a.Owner.Layer * 32 + b.Owner.Layer]) return false;
        // Two bodies that cannot move (enemies held in place) gain nothing from the solver, and a
        // crowd of them overlapping one another was most of the simulation's work: their pairs are
        // tested and reported by the world itself (DetectPinnedContacts).
        if (a.Owner.Body is { IsPinned: true } && b.Owner.Body is { IsPinned: true })
        {
            pinnedCandidates.Add((a, b));
            return false;
        }
        return true;
    }

    // ---- registration (called by the components) ----

    internal void AddCollider(Collider c)
    {
        if (disposed) return;
        c.World = this;
        var s = new ColliderState(c, nextColliderId++);
        c.State = s;
        colliders.Add(s);
        MarkDirty(s, geometry: true);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.State is { } s) MarkDirty(s, geometry: false);
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.State is { } s) MarkDirty(s, geometry: true);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.State?.Body is { } b) ApplyMaterial(b);
    }

    internal void AddBody(RigidBody rb)
    {
        if (disposed) return;
        rb.World = this;
        var s = new BodyState(rb, rb.Transform);
        rb.State = s;
        MarkDirty(s);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.State is { } s) MarkDirty(s);
    }

    internal void BodyActivityChanged(RigidBody rb)
    {
        if (rb.State is { } s) MarkDirty(s);
    }

    internal void BodyChanged(RigidBody rb)
    {
        if (rb.State is not { } s) return;
        if (s.InWorld) ApplySettings(s);
        s.MassDirty = true;
        MarkDirty(s);
    }

    private void MarkDirty(ColliderState s, bool geometry)
    {
        if (geometry) s.GeometryDirty = true;
        structureDirty = true;
        if (s.Queued) return;
        s.Queued = true;
        dirtyColliders.Add(s);
    }

    private void MarkDirty(BodyState s)
    {
        structureDirty = true;
        if (s.Queued) return;
        s.Queued = true;
        dirtyBodies.Add(s);
    }

    // ---- applying pending changes ----

    /// <summary>Brings the simulation up to date with added, removed and switched colliders and bodies.</summary>
    internal void Flush()
    {
        if (!structureDirty || disposed) return;
        structureDirty = false;

        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var b = dirtyBodies[i];
            b.Queued = false;
            var rb = b.Component!;
            bool want = rb.Exists && rb.IsActiveAndEnabled && rb.Scene == Scene;
            if (want && !b.InWorld) EnterBody(b);
            else if (!want && b.InWorld) LeaveBody(b);
            if (!rb.Exists) rb.State = null;
            if (b.InWorld) ApplySettings(b);
            // Colliders below choose their body again: this one may have appeared or gone.
            if (rb.Exists) QueueCollidersBelow(rb.SceneObject);
        }
        dirtyBodies.Clear();

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.Queued = false;
            RehomeCollider(c);
        }
        dirtyColliders.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.MassDirty) UpdateMass(b);
        }
    }

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
