using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>
/// The physics world of a scene, on the Jitter2 simulation. It keeps one simulated body per rigid
/// body and one static body per collider that has no rigid body, and every physics step: applies
/// pending changes (colliders and bodies added, removed, switched), moves static and kinematic
/// bodies (and dynamic ones that game code moved) to their transforms, steps the simulation, writes
/// the poses of dynamic bodies back, finds contacts and notifies the behaviours. Split by phase:
/// this file holds the bookkeeping, PhysicsWorld.Step.cs the step, PhysicsWorld.Contacts.cs contact
/// reporting, PhysicsWorld.Queries.cs line tests and the rigid-body operations.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem, IBroadPhaseFilter
{
    private readonly World world;
    private readonly bool[] layerMatrix = new bool[32 * 32];
    private readonly List<BodyState> bodies = new();
    private readonly List<ColliderState> colliders = new();
    private readonly List<ColliderState> dirtyColliders = new();
    private readonly List<BodyState> dirtyBodies = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly List<JVector> scratchPoints = new();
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
        return layerMatrix[a.Owner.Layer * 32 + b.Owner.Layer];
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

    private void QueueCollidersBelow(SceneObject o)
    {
        scratchColliders.Clear();
        CollectColliders(o, scratchColliders);
        foreach (var c in scratchColliders)
            if (c.State is { } s && !s.Queued)
            {
                s.Queued = true;
                dirtyColliders.Add(s);
            }
    }

    private static void CollectColliders(SceneObject o, List<Collider> into)
    {
        foreach (var c in o.Components)
            if (c is Collider col && !c.Destroyed) into.Add(col);
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            // A child with its own rigid body keeps its colliders.
            if (child.GetComponent<RigidBody>() != null) continue;
            CollectColliders(child, into);
        }
    }

    private void EnterBody(BodyState b)
    {
        var jb = world.CreateRigidBody();
        jb.Tag = b;
        b.Jb = jb;
        b.InWorld = true;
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
            if (!c.Queued)
            {
                c.Queued = true;
                dirtyColliders.Add(c);
            }
        }
        world.Remove(jb);
        b.Jb = null;
        b.InWorld = false;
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
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Locks);
        float dt = Clock.PhysicsStep;
        jb.Damping = (1f - 1f / (1f + dt * rb.Drag), 1f - 1f / (1f + dt * rb.AngularDrag));
        if (rb.IsKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        jb.SetActivationState(true);
    }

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

    /// <summary>Moves a collider's shapes to the body it belongs to now (or out of the simulation), remaking them when its geometry changed.</summary>
    private void RehomeCollider(ColliderState s)
    {
        var c = s.Collider;
        bool alive = c.Exists && c.Scene == Scene;
        BodyState? target = null;
        if (alive && c.IsActiveAndEnabled)
        {
            var rb = FindBody(c);
            if (rb != null)
            {
                if (rb.State is { InWorld: true } bs) target = bs;
            }
            else target = s.Body is { IsStaticHolder: true } holder ? holder : new BodyState(null, c.Transform);
        }

        bool remake = s.GeometryDirty || s.Layer != c.SceneObject.Layer || s.IsTrigger != c.IsTrigger || (c is MeshCollider mc && mc.BuiltVersion != (mc.Mesh?.Version ?? -1));
        if (target != null && target == s.Body && !remake && s.Shapes.Count > 0)
        {
            bool wantQuery = s.IsTrigger || target.IsKinematic;
            if (wantQuery && s.QueryIndex < 0) AddQuery(s);
            else if (!wantQuery && s.QueryIndex >= 0) RemoveQuery(s);
            return;
        }

        var old = s.Body;
        DetachShapes(s);
        if (old is { IsStaticHolder: true } && old != target && old.InWorld) LeaveBody(old);

        if (!alive)
        {
            s.Removed = true;
            c.State = null;
            int i = colliders.IndexOf(s);
            if (i >= 0)
            {
                colliders[i] = colliders[^1];
                colliders.RemoveAt(colliders.Count - 1);
            }
            return;
        }
        if (target == null) return;

        if (target.IsStaticHolder && !target.InWorld) EnterBody(target);
        s.IsTrigger = c.IsTrigger;
        s.Layer = c.SceneObject.Layer;
        if (remake || s.Shapes.Count == 0)
        {
            try
            {
                BuildShapes(s, target);
            }
            catch (Exception e)
            {
                // A shape the simulation refuses leaves this collider out, not the whole world.
                s.Shapes.Clear();
                Scene.ReportHookError(c, e);
            }
        }
        AttachShapes(s, target);
        s.GeometryDirty = false;
    }

    private static RigidBody? FindBody(Collider c)
    {
        // The nearest switched-on rigid body on the collider's object or a parent.
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private void DetachShapes(ColliderState s)
    {
        var b = s.Body;
        if (b == null) return;
        if (b.Jb != null)
            foreach (var sh in s.Shapes)
            {
                shapeById.Remove(sh.ShapeId);
                if (sh.RigidBody != null) b.Jb.RemoveShape(sh, MassInertiaUpdateMode.Preserve);
            }
        b.Colliders.Remove(s);
        b.MassDirty = true;
        s.Body = null;
        if (s.QueryIndex >= 0) RemoveQuery(s);
    }

    private void AttachShapes(ColliderState s, BodyState b)
    {
        s.Body = b;
        b.Colliders.Add(s);
        Place(s, b);
        foreach (var sh in s.Shapes)
        {
            b.Jb!.AddShape(sh, MassInertiaUpdateMode.Preserve);
            shapeById[sh.ShapeId] = sh;
        }
        b.MassDirty = true;
        ApplyMaterial(b);
        if (s.IsTrigger || b.IsKinematic) AddQuery(s);
        if (!b.IsDynamic) b.Jb!.SetActivationState(true);
    }

    /// <summary>Makes the collider's shapes from its geometry, in its own unscaled local space.</summary>
    private void BuildShapes(ColliderState s, BodyState target)
    {
        s.Shapes.Clear();
        var c = s.Collider;
        switch (c)
        {
            case BoxCollider box:
                {
                    var size = Vector3.Max(Vector3.Abs(box.Size), new Vector3(1e-4f));
                    s.Shapes.Add(new ColliderShape(new BoxShape(size.ToJ()), s));
                    break;
                }
            case SphereCollider sphere:
                s.Shapes.Add(new ColliderShape(new SphereShape(MathF.Max(MathF.Abs(sphere.Radius), 1e-4f)), s));
                break;
            case CapsuleCollider cap:
                s.Shapes.Add(new ColliderShape(new CapsuleShape(MathF.Max(cap.EffectiveRadius, 1e-4f), cap.CylinderLength), s));
                break;
            case MeshCollider mesh:
                BuildMeshShapes(s, mesh, target);
                break;
        }
    }

    private void BuildMeshShapes(ColliderState s, MeshCollider mc, BodyState target)
    {
        var mesh = mc.Mesh;
        mc.BuiltVersion = mesh?.Version ?? -1;
        if (mesh == null || mesh.VertexCount == 0) return;
        var tris = mesh.Triangles;
        bool convex = mc.Convex || target.IsDynamic || tris.Length < 3;
        if (!mc.Convex && target.IsDynamic && !mc.WarnedConcave)
        {
            mc.WarnedConcave = true;
            Scene.Log.Warning($"MeshCollider on '{mc.Name}': a dynamic body needs a convex collider; its convex hull is used");
        }
        if (convex)
        {
            scratchPoints.Clear();
            var seen = new HashSet<Vector3>();
            foreach (var p in mesh.Positions)
                if (seen.Add(p)) scratchPoints.Add(p.ToJ());
            if (scratchPoints.Count < 4 || !Thicken(scratchPoints))
            {
                // Points on one line: a thin box around them keeps the collider usable.
                s.Shapes.Add(new ColliderShape(ThinBox(scratchPoints), s));
                return;
            }
            RigidBodyShape hull;
            try
            {
                if (scratchPoints.Count > 96)
                {
                    // Many points: sample the hull's surface instead of searching every vertex on every query.
                    var sampled = ShapeHelper.SampleHull(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchPoints), 3);
                    hull = new PointCloudShape(sampled);
                }
                else hull = new PointCloudShape(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchPoints));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException)
            {
                // The simulation refuses hulls it finds too thin (a near-flat cut sliver): a thin box
                // in the points' own plane keeps the piece solid, so it still lands and crosses lines.
                if (!mc.WarnedHull)
                {
                    mc.WarnedHull = true;
                    Scene.Log.Warning($"MeshCollider on '{mc.Name}': the physics refused its hull ({e.Message}); a thin box is used");
                }
                hull = ThinBox(scratchPoints);
            }
            s.Shapes.Add(new ColliderShape(hull, s));
            return;
        }
        var verts = new JVector[mesh.VertexCount];
        var pos = mesh.Positions;
        for (int i = 0; i < verts.Length; i++) verts[i] = pos[i].ToJ();
        var tm = new TriangleMesh(verts, tris);
        for (int i = 0; i < tm.Indices.Length; i++) s.Shapes.Add(new ColliderShape(new TriangleShape(tm, i), s));
    }

    /// <summary>
    /// A box around the points along their own longest and widest directions, at least a millimetre
    /// thick on every side: the stand-in for a hull too thin to simulate.
    /// </summary>
    private static RigidBodyShape ThinBox(List<JVector> points)
    {
        var p0 = points.Count > 0 ? points[0].ToNumerics() : Vector3.Zero;
        var u = Vector3.UnitX;
        float best = 0f;
        foreach (var q in points)
        {
            var d = q.ToNumerics() - p0;
            if (d.LengthSquared() > best) { best = d.LengthSquared(); u = d; }
        }
        u = best > 1e-12f ? Vector3.Normalize(u) : Vector3.UnitX;
        // Any direction across u to start from, then the widest one across it among the points.
        var v = Vector3.Cross(u, MathF.Abs(u.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        best = 0f;
        foreach (var q in points)
        {
            var d = q.ToNumerics() - p0;
            d -= u * Vector3.Dot(d, u);
            if (d.LengthSquared() > best) { best = d.LengthSquared(); v = d; }
        }
        v = Vector3.Normalize(v);
        var w = Vector3.Cross(u, v);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var q in points)
        {
            var d = q.ToNumerics() - p0;
            var local = new Vector3(Vector3.Dot(d, u), Vector3.Dot(d, v), Vector3.Dot(d, w));
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        if (points.Count == 0) min = max = Vector3.Zero;
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var mid = (min + max) * 0.5f;
        var centre = p0 + u * mid.X + v * mid.Y + w * mid.Z;
        // Columns are the box's axes in the collider's frame.
        var basis = new JMatrix(u.X, v.X, w.X, u.Y, v.Y, w.Y, u.Z, v.Z, w.Z);
        return new TransformedShape(new BoxShape(size.ToJ()), centre.ToJ(), basis);
    }

    /// <summary>
    /// Gives points that lie in one plane (a flat cut sliver, a quad) a thickness of a millimetre, so
    /// that their hull is a solid; false when they lie on one line.
    /// </summary>
    private static bool Thicken(List<JVector> points)
    {
        var p0 = points[0].ToNumerics();
        Vector3 p1 = p0;
        float best = 0f;
        foreach (var q in points)
        {
            float d = Vector3.DistanceSquared(q.ToNumerics(), p0);
            if (d > best) { best = d; p1 = q.ToNumerics(); }
        }
        float extent = MathF.Sqrt(best);
        if (extent < 1e-6f) return false;
        var axis = (p1 - p0) / extent;
        Vector3 p2 = p0;
        best = 0f;
        foreach (var q in points)
        {
            var v = q.ToNumerics() - p0;
            float d = (v - axis * Vector3.Dot(v, axis)).LengthSquared();
            if (d > best) { best = d; p2 = q.ToNumerics(); }
        }
        if (MathF.Sqrt(best) < 1e-6f * MathF.Max(1f, extent)) return false;
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        float depth = 0f;
        foreach (var q in points) depth = MathF.Max(depth, MathF.Abs(Vector3.Dot(q.ToNumerics() - p0, n)));
        if (depth > 1e-5f * MathF.Max(1f, extent)) return true;
        int count = points.Count;
        var half = (n * 5e-4f).ToJ();
        for (int i = 0; i < count; i++)
        {
            var q = points[i];
            points.Add(q - half);
            points[i] = q + half;
        }
        return true;
    }

    /// <summary>Places the collider's shapes in its body's frame from the current transforms (scale included).</summary>
    private static void Place(ColliderState s, BodyState b)
    {
        var ct = s.Collider.Transform;
        var ft = b.Follow;
        Vector3 relPos;
        Quaternion relRot;
        if (ct == ft)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        else
        {
            var inv = Quaternion.Inverse(ft.Rotation);
            relPos = Vector3.Transform(ct.Position - ft.Position, inv);
            relRot = Quaternion.Normalize(inv * ct.Rotation);
        }
        var scale = ct.LossyScale;
        s.RelPos = relPos;
        s.RelRot = relRot;
        s.Scale = scale;
        // A collider scaled to nothing (a blade shown from zero) stays a tiny solid, not a point.
        scale = new Vector3(AtLeast(scale.X), AtLeast(scale.Y), AtLeast(scale.Z));
        ShapeFrame(s.Collider, out var center, out var pre);
        var m = JitterMath.RotationScale(relRot, scale, pre);
        var t = (relPos + Vector3.Transform(center * scale, relRot) - b.ComLocal).ToJ();
        foreach (var sh in s.Shapes)
        {
            sh.Transformation = m;
            sh.Translation = t;
        }
    }

    private static float AtLeast(float v) => MathF.Abs(v) >= 1e-4f ? v : (v < 0f ? -1e-4f : 1e-4f);

    /// <summary>The centre of a collider's shape and the turn that takes the simulation's shape axes to the collider's.</summary>
    private static void ShapeFrame(Collider c, out Vector3 center, out Quaternion pre)
    {
        pre = Quaternion.Identity;
        switch (c)
        {
            case BoxCollider box: center = box.Center; break;
            case SphereCollider sphere: center = sphere.Center; break;
            case CapsuleCollider cap:
                center = cap.Center;
                // The simulation's capsules lie along y.
                if (cap.Direction == 0) pre = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                else if (cap.Direction == 2) pre = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default: center = Vector3.Zero; break;
        }
    }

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
        var newCom = total > 1e-9f ? weighted / total : Vector3.Zero;
        b.ComLocal = newCom;
        foreach (var c in b.Colliders) Place(c, b);
        if (newCom != oldCom)
        {
            var rot = b.Follow.Rotation;
            jb.Position = (b.Follow.Position + Vector3.Transform(newCom, rot)).ToJ();
        }
        b.AutoMass = MathF.Max(total, 0.001f);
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
        jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass), mass, false);
    }

    private static bool HasSolidShapes(BodyState b)
    {
        foreach (var c in b.Colliders)
            if (!c.IsTrigger && c.Shapes.Count > 0) return true;
        return false;
    }

    internal float AutomaticMass(RigidBody rb)
    {
        Flush();
        return rb.State?.AutoMass ?? 1f;
    }

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
